/*
 * Builds the contents of three pop-ups in code. Install hands one builder per WindowId to the
 * WindowCatalogue, and a builder fills the root object it is given. Each puts a panel under the
 * root and adds a logic component, whose methods the buttons call, and a configurator component.
 * Elements that a configurator needs are created here and stored in its fields, while fixed texts
 * are given by localisation key.
 */
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.Promotions;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI.Windows;

/// <summary>
/// Adds nothing to its base: the generic pop-up's root carries this type, and its close button
/// calls the inherited ExitButton.
/// </summary>
public sealed class GenericInfoWindowLogic : HalvaneWindowLogic
{
}

/// <summary>The templates of the information pop-ups: the data conflict, the generic host and the messages.</summary>
public static class InfoPopups
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.DataConflictPopup, BuildDataConflict);
        WindowCatalogue.SetContent(WindowId.GenericInfoPopup, BuildGenericInfo);
        WindowCatalogue.SetContent(WindowId.MessagesPopup, BuildMessages);
    }

    private static void BuildDataConflict(SceneObject root)
    {
        // The panel is 900 wide. The two columns, each 400 wide and centred at -210 and 210, span
        // -410 to -10 and 10 to 410, leaving a gap of 20 between them. A wider column needs both
        // centres moved apart.
        var panel = LevelWindows.Panel(root, new Vector2(900, 900), Vector2.Zero);
        var logic = root.Add<DataConflictPopupWindowLogic>();
        var view = root.Add<DataConflictPopupConfigurator>();
        WindowViews.Text(panel, "Title", "dataconflict_title", 44, new Vector2(0, 360), 860).Color = WindowViews.TitleColor;
        WindowViews.Text(panel, "Text", "dataconflict_text", 40, new Vector2(0, 270), 800).Color = WindowViews.SoftColor;
        (view.hardCoinLocalText, view.levelLocalText, view.dateLocalText) = Column(panel, "Local", "dataconflict_local", -210, logic.SelectLocal);
        (view.hardCoinCloudText, view.levelCloudText, view.dateCloudText) = Column(panel, "Cloud", "dataconflict_cloud", 210, logic.SelectCloud);
    }

    /// <summary>One side of the comparison: its heading, hard coins, last level, date and its keep button.</summary>
    private static (Label Coins, Label Level, Label Date) Column(SceneObject panel, string name, string key, float x, Action keep)
    {
        // The column is the parent of all that follows, so the positions below are relative to it
        // and one layout serves both sides.
        var column = RectTransform.Create(name, panel.Transform);
        column.AnchoredPosition = new Vector2(x, -20);
        column.SizeDelta = new Vector2(400, 600);
        WindowViews.Text(column.SceneObject, "Heading", key, 46, new Vector2(0, 190), 380).Color = WindowViews.TitleColor;
        WindowViews.Icon(column.SceneObject, "Gem", "Gem", new Vector2(-60, 100), 64);
        // The three value labels get no localisation key. They are returned so that the caller can
        // store them in the configurator's local or cloud fields.
        var coins = WindowViews.Written(column.SceneObject, "Hard Coins", 42, new Vector2(50, 100), 180);
        coins.RichText = true;
        var level = WindowViews.Written(column.SceneObject, "Level", 40, new Vector2(0, 20), 380);
        var date = WindowViews.Written(column.SceneObject, "Date", 32, new Vector2(0, -50), 380);
        date.Color = WindowViews.SoftColor;
        WindowViews.Button(column.SceneObject, "Keep", "dataconflict_keep", new Vector2(0, -220), new Vector2(340, 130), "Green", keep);
        return (coins, level, date);
    }

    private static void BuildGenericInfo(SceneObject root)
    {
        var panel = LevelWindows.Panel(root, new Vector2(900, 1000), Vector2.Zero);
        var logic = root.Add<GenericInfoWindowLogic>();
        var view = root.Add<GenericInfoViewConfigurator>();
        var container = RectTransform.Create("Container", panel.Transform);
        container.StretchToParent();
        view.container = container.Transform;
        // The centre lies 75 in from the right edge and 65 below the top (450 - 375, 500 - 435).
        // The messages pop-up keeps the same inset, so a resized panel needs this position
        // recalculated.
        WindowViews.CloseButton(panel, new Vector2(375, 435), 110, logic.ExitButton);
    }

    private static void BuildMessages(SceneObject root)
    {
        var panel = LevelWindows.Panel(root, new Vector2(900, 800), Vector2.Zero);
        var logic = root.Add<HalvaneWindowLogic>();
        root.Add<MessagesWindowConfigurator>();
        WindowViews.Text(panel, "Title", "messages_title", 62, new Vector2(0, 300), 800).Color = WindowViews.TitleColor;
        WindowViews.Icon(panel, "Icon", "Check", new Vector2(0, 90), 150);
        WindowViews.Text(panel, "Empty", "messages_empty", 44, new Vector2(0, -60), 780).Color = WindowViews.SoftColor;
        WindowViews.CloseButton(panel, new Vector2(375, 335), 110, logic.ExitButton);
        // Both buttons leave through the same ExitButton. The caption's key is not one of the
        // messages_ keys, so rewording it affects whatever else uses that key.
        WindowViews.Button(panel, "OK", "morelivespopup_ok", new Vector2(0, -260), new Vector2(360, 140), "Blue", logic.ExitButton);
    }
}
