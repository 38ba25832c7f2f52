/*
 * Checks small audio components one at a time on a host that is stepped by hand, by recording the
 * events they broadcast or by reading their state and the log. Tests about sent events call Listen
 * first, because the handler records only what is raised after it subscribes.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Audio;

namespace Quor.Game.Tests.Audio;

public class SmallComponentTests : AudioFixture
{
    private readonly List<string> sent = new();

    /// <summary>
    /// Each event becomes a single string of name and option, such as "UI_Button_click PLAY", so
    /// one list comparison checks content, order and count together.
    /// </summary>
    private void Listen() => AudioEventsBroadcaster.EventSent += (n, o) => sent.Add(n + " " + o);

    [Fact]
    public void A_click_sound_plays_on_each_press_and_a_once_only_button_stops_reacting()
    {
        Listen();
        var o = new SceneObject("button");
        var button = o.Add<Button>();
        var sound = o.Add<ButtonClickSound>();
        sound.markAsNotInteractableAfterFirstClick = true;
        host.Step();
        button.Press();
        button.Press();
        // One entry after two presses shows that the second press sent nothing.
        Assert.Equal(["UI_Button_click PLAY"], sent);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_send_component_plays_its_event_when_made_and_an_empty_one_plays_nothing()
    {
        Listen();
        var o = new SceneObject("sender");
        var send = o.Add<SendAudioEvent>();
        send.audioEventName = "Board_Appear";
        send.PlaySound();
        var empty = new SceneObject("empty").Add<SendAudioEvent>();
        empty.PlaySound();
        Assert.Equal(["Board_Appear PLAY"], sent);
        Assert.Same(o, send.cachedGO);
    }

    [Fact]
    public void Three_queued_requests_at_once_leave_the_queue_empty_within_their_spacing()
    {
        var queue = new SceneObject("queue").Add<PlayQueue>();
        queue.InitializePlayQueue(Quor.Engine.Audio.AudioClip.Create("c", new float[10], 1, 100), 0.2f, 0.05f);
        for (var i = 0; i < 3; i++) queue.PlayQueued();
        // Read before any step, so all three requests are still waiting; the 40 steps afterwards
        // outlast their spacing.
        Assert.Equal(3, queue.queries.Count);
        host.Step(40); // 0.66 s
        Assert.Empty(queue.queries);
        Assert.True(queue.timeLatestPlay > 0f);
    }

    [Fact]
    public void A_camera_with_unequal_trigger_lists_reports_the_set_up_fault_at_creation()
    {
        // One animator against no triggers is the smallest mismatch, 1 to 0.
        new SceneObject("bad camera").Add(new QuorCasual.Maps.Cameras.TriggerCamera { animators = [null], triggers = [] });
        Assert.True(host.Log.Contains("The two arrays must have the same length"));
    }
}
