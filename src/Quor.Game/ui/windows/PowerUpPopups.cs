using System.Globalization;
using System.Numerics;
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Payments;

namespace QuorCasual.UI.Windows;

/// <summary>Plugs the power-up unlocked and achieved pop-ups into the window catalogue.</summary>
public static class PowerUpPopups
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.PowerUpUnlockedPopup, PowerUpUnlockedWindowLogic.Build);
        WindowCatalogue.SetContent(WindowId.PowerUpAchievePopup, PowerUpAchievePopupViewConfigurator.Build);
    }

    /// <summary>The virtual item configuration named by a power-up; none for a name that is not an id or without a record.</summary>
    public static VirtualItemConfig? ConfigOf(string powerUp)
    {
        if (!Enum.TryParse<VirtualItemData.VirtualItemIds>(powerUp, false, out _))
        {
            Debug.LogWarning("[PowerUpPopups] " + powerUp + " is not a virtual item id");
            return null;
        }
        var payments = QuorManager.IsInstanceValid ? QuorManager.Instance?.paymentsManager : null;
        return payments?.GetVirtualItemConfigFromString(powerUp);
    }

    /// <summary>The configuration's picture: the atlas sprite it names, else the painted picture of that name (the power-ups'), else its own sprite.</summary>
    public static Sprite? PictureOf(VirtualItemConfig config)
    {
        if (string.IsNullOrEmpty(config.uiSpriteName)) return config.uiSprite;
        var atlas = QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader : null;
        return atlas?.GetSpriteFromAtlas(config.uiSpriteName) ?? Art.GameArt.GetByName(config.uiSpriteName) ?? config.uiSprite;
    }

    public static string Translate(string key) => LocalizedTexts.Translate(key);

    /// <summary>A translated format with its arguments written in place of "{0}", "{1}", ...</summary>
    public static string Format(string key, params object[] arguments) => string.Format(CultureInfo.InvariantCulture, Translate(key), arguments);

    internal static LocalizeNonRomanicSelector Selector(SceneObject parent, string name, float size, Vector2 at, float width, float lines)
    {
        var holder = RectTransform.Create(name, parent.Transform);
        holder.AnchoredPosition = at;
        var selector = holder.SceneObject.Add<LocalizeNonRomanicSelector>();
        selector.romanic = WindowViews.Written(holder.SceneObject, "Text", size, Vector2.Zero, width, lines);
        return selector;
    }

    internal static void Header(SceneObject root, out SceneObject holder, Vector2 size)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, size, new Vector2(0, 40));
        holder = panel.SceneObject;
    }

    internal static Image Picture(SceneObject holder, Vector2 at)
    {
        var image = WindowCatalogue.Element<Image>("Picture", holder);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = new Vector2(260, 260);
        image.RectTransform.AnchoredPosition = at;
        return image;
    }
}
