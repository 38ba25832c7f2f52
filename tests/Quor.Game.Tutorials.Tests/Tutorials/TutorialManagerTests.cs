/*
 * Checks how the tutorial manager queues, plays, finishes and records items, and supplies the base
 * class and fake steps used by the other tutorial tests. A TestStep registers when added to a
 * scene object, plays when the manager reaches it, and ends when the test clears its playing flag
 * and runs another frame. The TutorialTest constructor builds a host with a manager and logs the
 * manager's static events as text, so order can be compared as a list. Further classes cover
 * sequences and parallel items, and the manager of a fully started game with its generator.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using SaveGame;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Tutorials;

/// <summary>A step that plays until told to stop, counting its starts.</summary>
public sealed class TestStep : AbstractTutorialItem
{
    /// <summary>
    /// Counts starts, so a test can tell a step that was played twice from one that was played
    /// once.
    /// </summary>
    public int played;
    /// <summary>
    /// Set when the step starts and cleared by the test. Clearing it is how a test says the step is
    /// finished; the manager notices in the next frame.
    /// </summary>
    public bool playing;
    /// <summary>
    /// Game time of the latest start. It is -1 until then, so an unplayed step cannot pass for one
    /// started at time zero.
    /// </summary>
    public float playedAt = -1f;

    public override void PlayTutorial()
    {
        played++;
        playing = true;
        playedAt = GameTime.Now;
    }

    public override bool IsPlayingTutorial() => playing;
}

/// <summary>A launcher that plays only when told.</summary>
public sealed class TestLauncher : AbstractTutorialLauncher
{
}

/// <summary>An application manager whose tutorial manager runs, with its save game in memory and no start-up of its own.</summary>
public abstract class TutorialTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly TutorialsManager manager;
    protected readonly QuorMemoryCard card;
    /// <summary>
    /// One line per manager event in the order raised, such as "play A" or "finish".
    /// </summary>
    protected readonly List<string> events = new();

    protected TutorialTest()
    {
        // Static state is reset before the host is built, so that nothing left by an earlier test
        // reaches this one. The event handlers further down are added after the reset for the same
        // reason.
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        QuorManager.isReady = true;
        var app = QuorManager.Instance!;
        manager = app.tutorialsManager!;
        card = app.memoryCard!;
        manager.InitComponent();
        TutorialsManager.OnPlayTutorialItem += i => events.Add("play " + i.SceneObject.Name);
        TutorialsManager.OnStopTutorialItem += i => events.Add("stop " + i.ObjectName);
        TutorialsManager.OnStartRunningTutorials += () => events.Add("start");
        TutorialsManager.OnFinishRunningTutorials += () => events.Add("finish");
    }

    public void Dispose()
    {
        // The host goes first, while the static state it works with still exists; the reset then
        // clears that state for the next test.
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    /// <summary>A top-level step object, registered at once.</summary>
    protected TestStep Step(string name, string itemId = "", string groupId = "")
    {
        var o = new SceneObject(name);
        // Id and group are set before Add because the step registers at once when added. An empty
        // id falls back to the object's name, which is why tests can launch a step made with just
        // a name.
        var step = new TestStep { ItemId = itemId, groupId = groupId };
        o.Add(step);
        return step;
    }
}

/// <summary>
/// The tests share one rhythm: register steps, ask for an id, run a frame to let the manager act,
/// clear playing, and run another frame to let it finish and record.
/// </summary>
public sealed class TutorialManagerTests : TutorialTest
{
    [Fact]
    public void Two_items_of_one_id_play_one_after_the_other_in_registration_order()
    {
        var first = Step("A", "lesson");
        var second = Step("B", "lesson");
        manager.PlayTutorialItemId("lesson");
        host.Step();
        Assert.Equal((1, 0), (first.played, second.played));
        Assert.True(manager.IsPlayingTutorial());
        // Extra frames show that the second item waits for the first to end and not for a fixed
        // time.
        host.Step(3);
        Assert.Equal(0, second.played);
        first.playing = false;
        // One frame does the whole change: the manager sees that A has ended, destroys it and
        // starts B.
        host.Step();
        Assert.False(first.IsAlive());
        Assert.Equal(1, second.played);
        second.playing = false;
        host.Step();
        // "start" follows the first play and "finish" follows the last stop. Neither appears
        // between A and B, because the run covers both items.
        Assert.Equal(new[] { "play A", "start", "stop A", "play B", "stop B", "finish" }, events);
        Assert.False(manager.IsPlayingTutorial());
        Assert.Contains("lesson", card.tutorials.slot.tutorials.executedTutorialItems);
    }

    [Fact]
    public void An_id_recorded_as_executed_queues_nothing_and_a_grouped_item_records_its_group_only()
    {
        // The id is recorded before the step registers, so the request is refused because of the
        // record and not because the id is unknown.
        card.tutorials.SetExecutedTutorialItem("done");
        var done = Step("Done", "done");
        manager.PlayTutorialItemId("done");
        host.Step(2);
        Assert.Equal(0, done.played);
        var grouped = Step("Grouped", "lesson", "welcome");
        manager.PlayTutorialItemId("lesson");
        host.Step();
        grouped.playing = false;
        host.Step();
        // With a group set, the group is what goes into the record. The item id stays unrecorded
        // and could still be used by an item outside the group.
        Assert.True(card.tutorials.IsExecutedTutorialGroup("welcome"));
        Assert.False(card.tutorials.IsExecutedTutorialItem("lesson"));
    }

    [Fact]
    public void A_launch_delay_makes_the_item_current_and_recorded_at_once_and_starts_it_two_seconds_later()
    {
        var o = new SceneObject("Delayed");
        var launcher = new SceneObject("Launcher", o.Transform).Add<TestLauncher>();
        launcher.timeToLaunch = 2f;
        var step = new TestStep();
        o.Add(step);
        // The launcher was given no id; it ends up with the name of the step's object, which is
        // its parent.
        Assert.Equal("Delayed", launcher.itemId);
        launcher.PlayTutorialItems();
        host.Step();
        // Taken after the frame in which the manager accepted the item, so the delay is measured
        // from there and not from the request.
        var taken = GameTime.Now;
        Assert.Same(step, manager.currentItem);
        Assert.Contains("play Delayed", events);
        // The record is written when the item is taken, before its own start, so it exists during
        // the two seconds in which played is still 0.
        Assert.True(card.tutorials.IsExecutedTutorialItem("Delayed"));
        Assert.Equal(0, step.played);
        Assert.True(host.RunUntil(() => step.played == 1, 200));
        // The window allows for the delay ending between two frames: slightly under 2 seconds for
        // rounding, slightly over for the frame that notices it.
        Assert.InRange(step.playedAt - taken, 1.95f, 2.1f);
        Assert.True(step.IsAlive());
    }

    // inside a level, manager records in levels, item overrides, item executes once → recorded
    [Theory]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, false, true, true, true)]
    [InlineData(false, false, true, false, false)]
    public void Items_are_recorded_outside_levels_or_as_the_manager_and_the_item_say(bool inLevel, bool recordInLevels, bool overrides, bool once, bool recorded)
    {
        // The presence of a Match3Manager is what counts as being inside a level; no level is
        // loaded.
        if (inLevel) _ = new SceneObject("Engine").Add<Match3Manager>();
        manager.exectueOnceTutorialsItemsInLevels = recordInLevels;
        var step = Step("Lesson");
        // When the item overrides the default, executeOnlyOnce alone decides. It yields a record
        // inside a level where the manager keeps none, and no record outside a level where one is
        // otherwise made.
        step.overrideDefaultSaving = overrides;
        step.executeOnlyOnce = once;
        manager.PlayTutorialItemId("Lesson");
        host.Step();
        step.playing = false;
        host.Step();
        Assert.Equal(recorded, card.tutorials.IsExecutedTutorialItem("Lesson"));
    }

    [Fact]
    public void A_testing_item_is_never_recorded_and_plays_at_every_launch()
    {
        var step = Step("Test", "test");
        step.isTesting = true;
        manager.PlayTutorialItemId("test");
        host.Step();
        step.playing = false;
        host.Step();
        Assert.False(card.tutorials.IsExecutedTutorialItem("test"));
        // A finished item is destroyed, so a second launch needs a new registration under the same
        // id.
        var again = Step("Test", "test");
        again.isTesting = true;
        manager.PlayTutorialItemId("test");
        host.Step();
        Assert.Equal(1, again.played);
    }

    [Fact]
    public void After_stopping_everything_a_launch_of_a_known_id_does_nothing_until_new_registrations()
    {
        var step = Step("Lesson", "lesson");
        manager.PlayTutorialItemId("lesson");
        host.Step();
        manager.StopCurrentTutorials();
        // No frame is run after the stop: the step is destroyed and the registrations are emptied
        // within the call.
        Assert.False(step.IsAlive());
        Assert.False(manager.HasRegisters());
        // This request is dropped because its id was known before the stop. It does not wait,
        // unlike a launcher's request made before anything was registered.
        manager.PlayTutorialItemId("lesson");
        host.Step();
        Assert.Null(manager.currentItem);
        Step("Other", "other");
        Assert.True(manager.HasRegisters());
    }

    [Fact]
    public void Dropping_the_last_item_of_a_group_clears_the_current_group_even_when_another_group_is_current()
    {
        var a = Step("A", "a", "first");
        Step("B", "b", "second");
        manager.PlayTutorialItemId("b");
        host.Step();
        Assert.Equal("second", manager.currentGroupId);
        // A is the sole member of "first", so its loss empties that group. The current group is
        // "second" at that moment and is cleared all the same, while B stays registered.
        host.World.Destroy(a.SceneObject);
        host.Step();
        Assert.Null(manager.currentGroupId);
    }

    [Fact]
    public void A_current_item_destroyed_from_outside_leaves_the_manager_idle_and_announces_the_finish()
    {
        var step = Step("Lesson", "lesson");
        manager.PlayTutorialItemId("lesson");
        host.Step();
        Assert.True(manager.runningAnyTutorial);
        // Destroyed between frames, behind the manager's back. The manager finds out in the next
        // frame and announces the finish, but no stop for the lost item.
        host.World.DestroyImmediate(step.SceneObject);
        host.Step();
        Assert.False(manager.IsPlayingTutorial());
        Assert.False(manager.runningAnyTutorial);
        Assert.Equal("finish", events[^1]);
        Assert.DoesNotContain("stop Lesson", events);
        // The next run is announced again from its start.
        var next = Step("Next", "next");
        manager.PlayTutorialItemId("next");
        host.Step();
        // One "start" belongs to Lesson and one to Next, so the interrupted run did not leave the
        // manager thinking it was still running.
        Assert.Equal(2, events.Count(e => e == "start"));
        Assert.Equal(1, next.played);
    }

    // object name → item id
    [Theory]
    [InlineData("Welcome(Clone)", "Welcome")]
    [InlineData("Welcome (Clone)", "Welcome ")]
    [InlineData("  Welcome(Clone)  ", "Welcome")]
    [InlineData("Welcome", "Welcome")]
    public void An_items_id_is_its_objects_name_trimmed_without_the_clone_mark(string name, string id) =>
        Assert.Equal(id, AbstractTutorialItem.IdFromName(name));
}

/// <summary>
/// Composite items own child steps. The children share the composite's id and do not register by
/// themselves, so the manager sees one item and the composite drives the rest.
/// </summary>
public sealed class TutorialCompositeTests : TutorialTest
{
    private static T Composite<T>(string name, int children, out List<TestStep> steps) where T : AbstractCompositeTutorialItem, new()
    {
        // An out parameter cannot be captured by a lambda, so the children are gathered in a local
        // list and handed over after the batch.
        var made = new List<TestStep>();
        T? composite = null;
        // Root and children are created in one batch so that the composite finds its children
        // below it when the creation hooks run.
        World.Current.RunBatched(() =>
        {
            var root = new SceneObject(name);
            composite = root.Add<T>();
            for (var i = 0; i < children; i++)
            {
                var step = new TestStep();
                new SceneObject("Step " + (i + 1), root.Transform).Add(step);
                made.Add(step);
            }
        });
        steps = made;
        return composite!;
    }

    [Fact]
    public void A_sequence_plays_its_children_strictly_one_after_another_and_names_each_finished_step()
    {
        var finished = new List<(string, int, int)>();
        SequentialTutorialItem.OnFinishStep += (id, step, depth) => finished.Add((id, step, depth));
        var sequence = Composite<SequentialTutorialItem>("Lesson", 3, out var steps);
        // The children's objects are named "Step 1" to "Step 3", yet each takes the composite's
        // id, so a single id is registered.
        Assert.All(steps, s => Assert.Equal("Lesson", s.ItemId));
        Assert.All(steps, s => Assert.Equal(1, s.parentIndex));
        Assert.Equal(new[] { "Lesson" }, manager.itemsIds);
        manager.PlayTutorialItemId("Lesson");
        host.Step(2);
        Assert.Equal(new[] { 1, 0, 0 }, steps.Select(s => s.played));
        steps[0].playing = false;
        host.Step();
        Assert.Equal(new[] { 1, 1, 0 }, steps.Select(s => s.played));
        Assert.False(steps[0].IsAlive());
        steps[1].playing = false;
        host.Step();
        // Step numbers count from 1 and name the step that has just ended. Step 3 is still
        // playing, so it has no entry. The depth is 1 for children directly below the outermost
        // composite.
        Assert.Equal(new[] { ("Lesson", 1, 1), ("Lesson", 2, 1) }, finished);
        Assert.Equal(1, steps[2].played);
        Assert.True(sequence.IsPlayingTutorial());
    }

    [Fact]
    public void Stopping_a_sequence_stops_its_child_and_the_children_not_played_yet_still_play()
    {
        var sequence = Composite<SequentialTutorialItem>("Lesson", 2, out var steps);
        manager.PlayTutorialItemId("Lesson");
        host.Step(2);
        // Stopping reaches the child being played, but the sequence keeps its remaining children:
        // once the first step ends, the second one starts.
        sequence.StopTutorial();
        steps[0].playing = false;
        host.Step(2);
        Assert.Equal(1, steps[1].played);
    }

    [Fact]
    public void A_parallel_item_plays_its_children_together_and_drops_a_finished_one_at_its_next_step()
    {
        var parallel = Composite<ParallelTutorialItem>("Both", 2, out var steps);
        manager.PlayTutorialItemId("Both");
        host.Step();
        Assert.Equal(new[] { 1, 1 }, steps.Select(s => s.played));
        steps[0].playing = false;
        // The composite counts as playing while one child still is. The finished child stays alive
        // until the composite's next update, which is why it is checked both before and after the
        // frames.
        Assert.True(parallel.IsPlayingTutorial());
        Assert.True(steps[0].IsAlive());
        host.Step(2);
        Assert.False(steps[0].IsAlive());
        Assert.True(steps[1].IsAlive());
        Assert.True(parallel.IsAlive());
        steps[1].playing = false;
        host.Step(2);
        // When the last child has ended, the composite ends too and the manager destroys it.
        Assert.False(parallel.IsAlive());
    }

    [Fact]
    public void A_launcher_without_an_id_on_a_child_step_plays_the_whole_composite()
    {
        TestLauncher? launcher = null;
        World.Current.RunBatched(() =>
        {
            var root = new SceneObject("Lesson");
            root.Add<SequentialTutorialItem>();
            var child = new SceneObject("Step", root.Transform);
            child.Add(new TestStep());
            launcher = new SceneObject("Launcher", child.Transform).Add<TestLauncher>();
        });
        // The nearest step is the child, but it carries the composite's id, so the launcher gets
        // "Lesson" and not "Step".
        Assert.Equal("Lesson", launcher!.itemId);
    }
}

/// <summary>The tutorial manager of the application manager the game starts, with the generator beside it.</summary>
public sealed class StartedTutorialManagerTests : Quor.Game.Tests.App.AppTest
{
    // switches in order → the generator's switch after each
    [Theory]
    [InlineData(new[] { false }, new[] { false })]
    [InlineData(new[] { false, true }, new[] { false, true })]
    [InlineData(new[] { true, false, false }, new[] { true, false, false })]
    public void The_started_manager_switches_the_generator_beside_it(bool[] activate, bool[] expected)
    {
        firstPlay = true;
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        var app = QuorManager.Instance!;
        var tutorials = app.tutorialsManager!;
        // Both managers must refer to the same generator instance; otherwise the switches below
        // would act on one and be read from another.
        Assert.Same(app.tutorialsItemsGenerator, tutorials.tutorialItemsGenerator);
        Assert.True(app.tutorialsItemsGenerator!.active);
        // Both arrays of a row must have equal length, since expected is read at the same index.
        // The last row deactivates twice to show that a repeated switch leaves the generator off.
        for (var i = 0; i < activate.Length; i++)
        {
            if (activate[i]) tutorials.ActivateGenerator();
            else tutorials.DeactivateGenerator();
            Assert.Equal(expected[i], app.tutorialsItemsGenerator.active);
        }
    }
}
