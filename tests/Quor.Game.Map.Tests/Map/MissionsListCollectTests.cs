/*
 * Plays a mission's Collect with simulated taps and checks when the missions list and the map's
 * missions button show during and after it. OpenMapOnTheMissionsList brings each test to the same
 * start: the list on top with an active "Done" object, which WaitingCollect finds. Two tests tap
 * that object and step frames until OnFinishCollectRewardProcess reports the end; the node test
 * raises a node's static event instead. Windows, the save card and those events are shared static
 * state, so the levels won must be written before the map is opened.
 */
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Missions;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Map;

/// <summary>A Collect in the missions list, played with the finger: the list afterwards and the map's missions button.</summary>
public sealed class MissionsListCollectTests : MapFingerTest
{
    /// <summary>Taps, with the finger, what the collect shows over the list (the character's progress, the rewards) until it has ended.</summary>
    private void AnswerTheCollect()
    {
        // Call this right after the tap that starts the collect: an end counts only if it is
        // raised after this subscription.
        string? finished = null;
        MissionsViewController.OnFinishCollectRewardProcess += name => finished = name;
        for (var f = 0; f < 3000 && finished == null; f++)
        {
            // Taps fall on frames 19, 39, 59 and so on, leaving twenty frames for each pop-up to
            // react. The missions list itself is excluded, so that its own entries are not tapped.
            if (f % 20 == 19 && Windows.IsReady && Windows.CurrentPopup is { WindowId: not WindowId.MissionsPopup, SceneObject: { } top })
                foreach (var name in new[] { "Collect", "Continue", "Tap Zone" })
                    if (Find(top.Transform, name) is { } answer)
                    {
                        Tap(answer);
                        // One tap a round, in the order of the names: a pop-up with both "Collect"
                        // and "Tap Zone" gets its "Collect" tapped.
                        break;
                    }
            host.Step();
        }
        Assert.True(finished != null, "the collect did not end; on top: " + Windows.CurrentPopup?.WindowId);
    }

    /// <summary>
    /// The map with Orvessa's first nine levels won, reached from home and the hub; its flow announces a mission, whose
    /// dialogues the player taps through, and leaves the missions list open on a mission waiting for its Collect.
    /// Asks, at every frame, that the missions button does not show while the list is up.
    /// </summary>
    private MapMainViewConfigurator OpenMapOnTheMissionsList()
    {
        Assert.True(StartAndReach(QuorCasual.AppManager.QuorManager.MAIN_SCENE, 900));
        // Indices count from zero, so 0 to 8 are levels 1 to 9.
        for (var i = 0; i < 9; i++) SaveGame.QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(Chapter, QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        SaveGame.QuorMemoryCard.Current!.user.SetCurrentMap(Chapter);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Tap(Windows.CurrentWindow!.SceneObject!, "Play");
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        var map = Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!;
        for (var f = 0; f < 3000; f++)
        {
            // Checked before the return below, so the frame on which the list is handed over is
            // covered too.
            if (Windows.IsWindowActive(WindowId.MissionsPopup)) AssertNoButtonBesideTheList(map);
            if (Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady && WaitingCollect() != null) return map;
            if (Windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && Windows.IsReady && f % 30 == 29)
                Tap(Find(Windows.CurrentPopup.SceneObject!.Transform, "Tap Zone")!);
            host.Step();
        }
        // Assert.Fail throws, so the return after it only gives this path a value.
        Assert.Fail("the map's flow did not leave the missions list open on a Collect; on top: " + Windows.CurrentPopup?.WindowId);
        return map;
    }

    private static void AssertNoButtonBesideTheList(MapMainViewConfigurator map) =>
        Assert.False(map.missionsButton!.ActiveInHierarchy, "the missions button and its badge show beside the missions list");

    /// <summary>
    /// Gives the first "Done" child that is active together with its parents, or null when there is
    /// none or no pop-up is open. It searches whatever pop-up is on top, so callers make sure that
    /// it is the missions list.
    /// </summary>
    private static SceneObject? WaitingCollect() =>
        Windows.CurrentPopup?.SceneObject?.GetAllInChildren<MissionButtonController>().Select(e => e.SceneObject.FindChild("Done")).FirstOrDefault(d => d is { ActiveInHierarchy: true });

    [Fact]
    public void After_a_Collect_the_list_shows_its_cards_and_the_missions_button_waits_under_it_until_it_closes()
    {
        var map = OpenMapOnTheMissionsList();
        var list = Windows.CurrentPopup!.SceneObject!.Get<MissionsPopupConfigurator>()!;
        var scroll = list.scrollRect!;
        var view = scroll.Get<RectTransform>()!;
        Assert.True(scroll.Enabled, "the list does not scroll");
        // The list as the flow left it, scrolled to the completed mission: the player taps its Collect.
        Tap(WaitingCollect()!);
        string? finished = null;
        MissionsViewController.OnFinishCollectRewardProcess += name => finished = name;
        // Answers the pop-ups as AnswerTheCollect does, but with its own loop, because the button
        // has to be checked on each frame in between.
        for (var f = 0; f < 3000 && finished == null; f++)
        {
            if (Windows.IsWindowActive(WindowId.MissionsPopup)) AssertNoButtonBesideTheList(map);
            if (f % 20 == 19 && Windows.IsReady && Windows.CurrentPopup is { WindowId: not WindowId.MissionsPopup, SceneObject: { } top }
                && new[] { "Collect", "Continue", "Tap Zone" }.Select(n => Find(top.Transform, n)).FirstOrDefault(o => o != null) is { } answer)
                Tap(answer);
            host.Step();
        }
        Assert.True(finished != null, "the collect did not end; on top: " + Windows.CurrentPopup?.WindowId);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady, 900), "the list did not come back: " + Windows.CurrentPopup?.WindowId);
        host.Step(30);
        AssertNoButtonBesideTheList(map);

        // Lays the UI out now, so that the corners read next belong to the list's present content.
        UiSystem.For(World.Current).UpdateLayout(Quor.Engine.Platform.EngineServices.Screen.Width, Quor.Engine.Platform.EngineServices.Screen.Height);
        var (vMin, vMax) = Box(view);
        var (cMin, cMax) = Box(scroll.Content!);
        // The cards cover the list's view: none waits above it over an empty foot.
        Assert.True(cMax.Y >= vMax.Y - 1f, "the list's top lies below its view's top");
        // Y grows upwards. With a view of 0..800, cards 500 high must have their top at 801 or
        // lower, which with the check above pins it to the view's top. Cards 1200 high must reach
        // down to 1 or lower: -400..800 passes, while 100..1300 leaves an empty foot and fails.
        Assert.True(cMax.Y - cMin.Y < vMax.Y - vMin.Y ? cMax.Y <= vMax.Y + 1f : cMin.Y <= vMin.Y + 1f,
            "the list's cards lie above its view: content " + cMin.Y + ".." + cMax.Y + ", view " + vMin.Y + ".." + vMax.Y);

        Tap(Find(Windows.CurrentPopup!.SceneObject!.Transform, "Close")!);
        Assert.True(host.RunUntil(() => !Windows.IsWindowActive(WindowId.MissionsPopup) && Windows.IsReady, 600));
        // No extra frames are allowed here: the button must be back by the time the list is gone
        // and the windows are ready.
        Assert.True(map.missionsButton!.ActiveInHierarchy, "the missions button did not come back");
    }

    [Fact]
    public void A_Collect_while_a_tutorial_plays_leaves_the_list_closed_at_its_end()
    {
        OpenMapOnTheMissionsList();
        // The tutorial is held until the block ends, so both the collect and the wait after it
        // must stay inside.
        using (App.HeldTutorial.Start())
        {
            Tap(WaitingCollect()!);
            AnswerTheCollect();
            // A list that returns late would slip past a single check, so its absence is asserted
            // over 300 frames.
            for (var f = 0; f < 300; f++)
            {
                Assert.False(Windows.IsWindowActive(WindowId.MissionsPopup), "the missions list came back over a tutorial");
                host.Step();
            }
        }
    }

    /// <summary>
    /// Pairs a node type with the name of its static event. The names are looked up by reflection,
    /// so renaming an event breaks the test at run time, not at build time.
    /// </summary>
    public static TheoryData<Type, string> NodesOpening() => new()
    {
        { typeof(QuorCasual.Maps.Bases.PlanetLevelButton), "OnOpenedLevelInfo" },
        { typeof(QuorCasual.Maps.Bases.HeroicLevelButton), "OnOpenedLevelInfo" },
        { typeof(QuorCasual.Maps.Bases.HeroicLevelButton), "OnOpenedMemoryKeyRequest" },
        { typeof(QuorCasual.Maps.Bases.EventLevelButton), "OnOpenedLevelInfo" }, // because: the event map is the map screen too
        { typeof(QuorCasual.Maps.Bases.EventCheckpointLevelButton), "OnOpenedLevelInfo" },
    };

    /// <summary>Every kind of node that opens its level's pop-up (or a gate's key request) closes the missions list.</summary>
    [Theory]
    [MemberData(nameof(NodesOpening))]
    public void A_node_opening_its_pop_up_closes_the_missions_list(Type node, string opened)
    {
        var map = OpenMapOnTheMissionsList();
        // An event can be raised only by its own type, so its private static delegate is read
        // instead. GetField does not return inherited private fields, so each row must name the
        // type that declares the event.
        var handlers = (Delegate?)node.GetField(opened, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null);
        // The delegate is null while nobody listens, so this also proves that opening the map
        // subscribed a handler.
        Assert.NotNull(handlers);
        handlers!.DynamicInvoke(3);
        Assert.True(host.RunUntil(() => !Windows.IsWindowActive(WindowId.MissionsPopup) && Windows.IsReady, 600), "the missions list stayed open");
        Assert.True(host.RunUntil(() => map.missionsButton!.ActiveInHierarchy, 120), "the missions button did not come back");
    }

    /// <summary>
    /// Takes the smallest and largest coordinates, so the order of the corners does not matter:
    /// corners (10,20), (10,80), (50,80), (50,20) give Min (10,20) and Max (50,80).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }
}
