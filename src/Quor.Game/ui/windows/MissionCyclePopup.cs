using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The help of the missions pop-up and the album: how missions, their robots' experience and levels and the album's
/// cards go together, in three short paragraphs under a title, with a close button.
/// </summary>
public sealed class MissionCycleWindowLogic : WindowLogic
{
    public const string TITLE_KEY = "missioncycle_title";
    public static readonly string[] ParagraphKeys = { "missioncycle_missions", "missioncycle_experience", "missioncycle_album" };

    public void ExitButton() => WindowManager.Instance?.ClosePopup(WindowId.MissionCyclePopup, NavigationActionPriority.ExecuteWhenReady);

    public static void Build(SceneObject root)
    {
        var logic = root.Add<MissionCycleWindowLogic>();
        TextPanel(root, TITLE_KEY, ParagraphKeys, logic.ExitButton);
    }

    /// <summary>A painted panel with a title, paragraphs one under the other and a close button; answers the panel.</summary>
    public static SceneObject TextPanel(SceneObject root, string titleKey, IReadOnlyList<string> paragraphKeys, Action close)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, new Vector2(900, 1000), Vector2.Zero);
        var holder = panel.SceneObject;
        WindowViews.Text(holder, "Title", titleKey, 60, new Vector2(0, 400), 620).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(365, 425), 110, close);
        for (var i = 0; i < paragraphKeys.Count; i++)
        {
            var text = WindowViews.Text(holder, "Text " + i, paragraphKeys[i], 42, new Vector2(0, 190 - i * 230), 760);
            text.RectTransform.SizeDelta = new Vector2(760, 200);
        }
        return holder;
    }
}

/// <summary>
/// What the album's play button on a card of the event's robots says when the robot cannot simply be met: a robot
/// still locked wakes up in the event, a robot already woken grows there. Play enters the event; close goes back.
/// </summary>
public sealed class EventCharacterWindowLogic : WindowLogic
{
    public static readonly (WindowId Id, string Title, string Text)[] Pages =
    {
        (WindowId.EventCharacterLockedPopup, "eventcharacter_locked_title", "eventcharacter_locked_text"),
        (WindowId.EventCharacterLevelupPopup, "eventcharacter_levelup_title", "eventcharacter_levelup_text"),
    };

    public void ExitButton() => WindowManager.Instance?.ClosePopup(Window?.WindowId ?? WindowId.None, NavigationActionPriority.ExecuteWhenReady);

    public void PlayButton()
    {
        ExitButton();
        Events.EventsController.GoToEventScene();
    }

    // Made once: installing again, at a later start in the same process, hands the catalogue the same builders.
    private static readonly Action<SceneObject>[] builders = Pages.Select(page => (Action<SceneObject>)(root => Build(root, page))).ToArray();

    public static void Install()
    {
        for (var i = 0; i < Pages.Length; i++) WindowCatalogue.SetContent(Pages[i].Id, builders[i]);
    }

    private static void Build(SceneObject root, (WindowId Id, string Title, string Text) page)
    {
        var logic = root.Add<EventCharacterWindowLogic>();
        var holder = MissionCycleWindowLogic.TextPanel(root, page.Title, new[] { page.Text }, logic.ExitButton);
        WindowViews.Button(holder, "Play", "album_play_event", new Vector2(0, -330), new Vector2(390, 150), "Green", logic.PlayButton);
    }
}
