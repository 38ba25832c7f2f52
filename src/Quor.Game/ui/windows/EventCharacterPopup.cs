using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>
/// What the album's play button on a card of the event's robots says when the robot cannot simply be met: a robot
/// still locked wakes up in the event, a robot already woken grows there. Play enters the event; close goes back.
/// </summary>
public sealed class EventCharacterWindowLogic : HalvaneWindowLogic
{
    public static readonly (WindowId Id, string Title, string Text)[] Pages =
    {
        (WindowId.EventCharacterLockedPopup, "eventcharacter_locked_title", "eventcharacter_locked_text"),
        (WindowId.EventCharacterLevelupPopup, "eventcharacter_levelup_title", "eventcharacter_levelup_text"),
    };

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
