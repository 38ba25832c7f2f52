/*
 * Runs flows of steps described by data rows through the flow manager and checks which steps
 * start, in which order they end and how often the flow completes. ProbeStep and OtherStep write
 * labels to shared static lists, while QuietStep records nothing, so that a run can be measured
 * for allocations. Static sets, filled by a test before it executes the flow, decide which ids
 * wait, fail, hold or break. The usual order is to assign the rows, call Init, add hooks, call
 * ExecuteFlow and then step the host until the flow stops running.
 */
using System.Collections;
using Quor.Engine.Objects;
using Quor.Game.Tests.Foundation;
using QuorCasual.Maps.Flow;

namespace Quor.Game.Tests.Map;

/// <summary>A step that ends after a number of frames given by its id (0: at once), failing its condition for the ids listed.</summary>
public sealed class ProbeStep : FlowAction
{
    /// <summary>
    /// Static because the flow manager creates the step objects, so a test can't hand them a list.
    /// The content outlives a test, and the test class constructor clears it.
    /// </summary>
    public static readonly List<string> Started = new();
    public static readonly List<string> Ended = new();
    public static readonly Dictionary<int, int> FramesById = new();
    public static readonly HashSet<int> FailingIds = new();

    public override void Init() { }

    public override IEnumerator CheckCondition(Action<bool> hasToRun)
    {
        // The answer goes back through the callback; the enumerator itself ends without waiting a
        // frame.
        hasToRun(!FailingIds.Contains(ActionID));
        yield break;
    }

    public override void Action()
    {
        Started.Add(Label());
        StartRoutine(Finish());
    }

    private IEnumerator Finish()
    {
        // An id without an entry counts as 0 frames, so the loop is skipped and the step ends
        // without waiting.
        for (var i = 0; i < FramesById.GetValueOrDefault(ActionID); i++) yield return null;
        // Recorded before completion is reported, so this label stands ahead of anything the next
        // steps record.
        Ended.Add(Label());
        ActionCompleted();
    }

    private string Label() => (IsInserted ? "I" : "P") + ActionID;
}

/// <summary>A second step class, completing at once.</summary>
public sealed class OtherStep : FlowAction
{
    public override void Init() { }

    public override IEnumerator CheckCondition(Action<bool> hasToRun)
    {
        hasToRun(true);
        yield break;
    }

    public override void Action()
    {
        // Written to ProbeStep's list with its own letter, so one string shows the order across
        // both classes. Nothing is added to the ended list.
        ProbeStep.Started.Add("O" + ActionID);
        ActionCompleted();
    }
}

/// <summary>
/// A step that answers at once and ends at once, quietly: it runs unless its id is failing, holds the flow while its id
/// is held (until let go), and fails in its action for the id that breaks.
/// </summary>
public sealed class QuietStep : FlowAction
{
    public static readonly HashSet<int> FailingIds = new();
    public static readonly HashSet<int> HeldIds = new();
    /// <summary>
    /// With -1 no step breaks, as long as no row uses that id.
    /// </summary>
    public static int BreakingId = -1;
    private bool holding;

    public override void Init() { }

    public override IEnumerator? CheckCondition(Action<bool> hasToRun)
    {
        hasToRun(!FailingIds.Contains(ActionID));
        // Returning null instead of being an iterator avoids creating an enumerator object per
        // check, which the test that expects zero allocated bytes depends on. The callback has
        // already been given the answer by then.
        return null;
    }

    public override void Action()
    {
        // Thrown before any completion is reported, so the flow never hears that this step ended.
        if (ActionID == BreakingId) throw new InvalidOperationException("the step broke");
        if (HeldIds.Contains(ActionID)) holding = true;
        else ActionCompleted();
    }

    protected override void OnUpdate()
    {
        // Polls the shared set each update: a test lets the step go by removing its id, and the
        // step completes on the next update.
        if (!holding || HeldIds.Contains(ActionID)) return;
        // Cleared before completing, so the step reports only once, and a new Action call made
        // from within the completion could set it again without being overwritten.
        holding = false;
        ActionCompleted();
    }
}

public sealed class FlowManagerTests : FoundationTest
{
    /// <summary>
    /// Registers the step classes that the rows name as strings, then empties the static state the
    /// steps share, since a failing or held id left by one test would change the next.
    /// </summary>
    public FlowManagerTests()
    {
        FlowAction.Register<ProbeStep>();
        FlowAction.Register<OtherStep>();
        FlowAction.Register<QuietStep>();
        QuietStep.FailingIds.Clear();
        QuietStep.HeldIds.Clear();
        QuietStep.BreakingId = -1;
        ProbeStep.Started.Clear();
        ProbeStep.Ended.Clear();
        ProbeStep.FramesById.Clear();
        ProbeStep.FailingIds.Clear();
    }

    /// <summary>
    /// Builds one row: the step's class and id, its group, then the class and id to jump to on
    /// completion and, optionally, those to jump to when the condition is not met.
    /// </summary>
    private static ActionData Row(string type, int id, string group, string jump, int jumpId, string notMet = "", int notMetId = 0) =>
        new(id, "MapFlow/" + type, type, group, jump, jumpId, notMet, notMetId);

    /// <summary>
    /// Builds a flow and runs it until it stops or the limit of 600 is reached. The completion
    /// count comes back as a function over the captured counter, so a caller reads its value at the
    /// time of asking.
    /// </summary>
    private (FlowManager Flow, Func<int> Completions) Run(IEnumerable<ActionData> rows, Action<FlowManager>? beforeRun = null)
    {
        var flow = new SceneObject("Flow").Add<FlowManager>();
        flow.flowManagerData = new FlowManagerData { ActionData = rows.ToList() };
        var completions = 0;
        // Subscribed before the flow is executed, so a flow that completes inside ExecuteFlow is
        // counted too.
        flow.OnFlowCompleted += () => completions++;
        flow.Init(null);
        // Called after Init, when the steps exist, and before execution, which is the last moment
        // to hook the pre-check event.
        beforeRun?.Invoke(flow);
        flow.ExecuteFlow();
        host.RunUntil(() => !flow.IsRunning, 600);
        return (flow, () => completions);
    }

    /// <summary>
    /// Each case holds the rows, the frames each id waits, and the expected start and end orders.
    /// In the first, 2 waits five frames and 3 waits two, so they start as P2 P3 but end as P3 P2,
    /// and P4 starts only after both.
    /// </summary>
    public static IEnumerable<object[]> Flows()
    {
        // A alone, then B and C together (C ends first), then D alone: started and ended orders.
        yield return new object[]
        {
            new[] { Row("ProbeStep", 1, "", "ProbeStep", 2), Row("ProbeStep", 2, "g", "ProbeStep", 4), Row("ProbeStep", 3, "g", "ProbeStep", 4), Row("ProbeStep", 4, "h", "", 0) },
            new Dictionary<int, int> { [1] = 1, [2] = 5, [3] = 2 },
            "P1 P2 P3 P4", "P1 P3 P2 P4",
        };
        // B ends last: its jump (to 5) is used and C's (to 4) is ignored.
        yield return new object[]
        {
            new[] { Row("ProbeStep", 2, "g", "ProbeStep", 5), Row("ProbeStep", 3, "g", "ProbeStep", 4), Row("ProbeStep", 4, "", "", 0), Row("ProbeStep", 5, "", "", 0) },
            new Dictionary<int, int> { [2] = 4, [3] = 1 },
            "P2 P3 P5", "P3 P2 P5",
        };
        // An empty completion class ends the flow although rows follow.
        yield return new object[]
        {
            new[] { Row("ProbeStep", 1, "", "", 0), Row("ProbeStep", 2, "", "", 0) },
            new Dictionary<int, int>(), "P1", "P1",
        };
        // A jump by class and id picks the step with that id among steps of one class.
        yield return new object[]
        {
            new[] { Row("ProbeStep", 1, "", "ProbeStep", 7), Row("ProbeStep", 3, "", "", 0), Row("ProbeStep", 7, "", "", 0) },
            new Dictionary<int, int>(), "P1 P7", "P1 P7",
        };
        // A jump to a missing step goes on after the batch.
        yield return new object[]
        {
            new[] { Row("ProbeStep", 1, "", "OtherStep", 9), Row("ProbeStep", 2, "", "", 0) },
            new Dictionary<int, int>(), "P1 P2", "P1 P2",
        };
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public void Batches_run_by_group_and_follow_the_last_jump(ActionData[] rows, Dictionary<int, int> frames, string started, string ended)
    {
        foreach (var (id, n) in frames) ProbeStep.FramesById[id] = n;
        var (flow, completions) = Run(rows);
        Assert.Equal(started, string.Join(" ", ProbeStep.Started));
        Assert.Equal(ended, string.Join(" ", ProbeStep.Ended));
        Assert.False(flow.IsRunning);
        // Exactly one completion, however many batches and jumps the flow went through.
        Assert.Equal(1, completions());
    }

    [Fact]
    public void A_backward_jump_runs_the_step_again_with_its_group()
    {
        // 1 and 2 share a group; 3 jumps back to 1 once, then ends the flow.
        var rows = new[] { Row("ProbeStep", 1, "g", "ProbeStep", 3), Row("ProbeStep", 2, "g", "ProbeStep", 3), Row("ProbeStep", 3, "", "ProbeStep", 1, "", 0) };
        var flow = new SceneObject("Flow").Add<FlowManager>();
        flow.flowManagerData = new FlowManagerData { ActionData = rows.ToList() };
        flow.Init(null);
        flow.OnFlowCompleted += () => { };
        // Index 2 is the third row, the step with id 3. The test relies on the same step object
        // serving both passes.
        var step3 = flow.mapFlowActionsReference[2];
        var passes = 0;
        step3.OnActionCompleted += (_, _, _) =>
        {
            // The first completion still jumps back to 1, as the expected order shows; the cleared
            // target counts only when step 3 completes the second time, and then ends the flow.
            // Without it the steps would go round until the limit.
            if (++passes == 1) step3.ActionWhenCompleted = null;
        };
        flow.ExecuteFlow();
        host.RunUntil(() => !flow.IsRunning, 600);
        Assert.Equal("P1 P2 P3 P1 P2 P3", string.Join(" ", ProbeStep.Started));
        Assert.False(flow.IsRunning);
    }

    [Fact]
    public void An_insertion_goes_after_the_first_step_of_the_class_and_becomes_its_jumps()
    {
        var rows = new[] { Row("OtherStep", 1, "", "ProbeStep", 5), Row("OtherStep", 2, "", "ProbeStep", 5), Row("ProbeStep", 5, "", "", 0) };
        FlowAction? inserted = null;
        // The insertion is made from the pre-check event, after Init has built the list and before
        // any step starts.
        var (flow, completions) = Run(rows, f => f.OnFlowPreChecks += () =>
            inserted = f.InsertAction(nameof(ProbeStep), typeof(OtherStep), new FlowActionConfiguration(typeof(ProbeStep), null, ""), true, true));
        Assert.NotNull(inserted);
        Assert.True(inserted!.IsInserted);
        Assert.Equal("[I] ProbeStep", inserted.SceneObject.Name);
        // Index 1 lies directly behind the first OtherStep, which pushes the second one, id 2,
        // back. That one never runs, because the inserted step jumps straight to 5.
        Assert.Same(inserted, flow.actionsToProcess[1]);
        Assert.Equal(typeof(ProbeStep), flow.actionsToProcess[0].ActionWhenCompleted);
        Assert.Equal(inserted.ActionID, flow.actionsToProcess[0].ActionWhenConditionNotMetID);
        // The inserted step's completion jump goes to the first ProbeStep of the flow, the row with id 5.
        Assert.Equal(5, inserted.ActionWhenCompletedID);
        // The inserted id is generated, so the expected text is built from it rather than written
        // out.
        Assert.Equal("O1 I" + inserted.ActionID + " P5", string.Join(" ", ProbeStep.Started));
        Assert.Equal(1, completions());
    }

    [Fact]
    public void An_insertion_after_a_class_not_in_the_flow_inserts_nothing_and_a_fresh_id_avoids_taken_ones()
    {
        var rows = new[] { Row("ProbeStep", 1, "", "", 0) };
        var (flow, _) = Run(rows);
        Assert.Null(flow.InsertAction(nameof(ProbeStep), typeof(OtherStep), null, true, false));
        Assert.True(Logged("There is no: OtherStep in flow. Skipping insert action."));
        // Id 1 belongs to the row, so both draws of 1 must be rejected and 42 taken. A fourth draw
        // would throw on the empty queue, so the search has to stop at the first free id.
        var draws = new Queue<int>(new[] { 1, 1, 42 });
        flow.idSource = () => draws.Dequeue();
        Assert.Equal(42, flow.GenerateNewID());
    }

    [Fact]
    public void Without_rows_the_flow_completes_at_once_and_the_shipped_flows_close_with_the_end_step()
    {
        var flow = new SceneObject("Flow").Add<FlowManager>();
        var completed = 0;
        flow.OnFlowCompleted += () => completed++;
        flow.Init(null);
        flow.ExecuteFlow();
        // No host step has run since ExecuteFlow, so the completion must have come from within
        // that call.
        Assert.Equal(1, completed);
        Assert.True(Logged("There is no flow manager data configured. Aborting"));
        var path = Path.Combine(AppContext.BaseDirectory, "data", "content", "Json", "MapFlow.json");
        // Prefers the copy beside the test binaries and otherwise searches the parent directories
        // for it.
        var text = File.Exists(path) ? File.ReadAllText(path) : File.ReadAllText(FindUp("data/content/Json/MapFlow.json"));
        foreach (var map in new[] { "Orvessa", "Velmoran" })
        {
            var data = FlowManagerData.Parse(text, map);
            Assert.NotNull(data);
            Assert.Equal("EndPoint", data!.ActionData[^1].type);
            Assert.Equal("", data.ActionData[^1].ActionCompleted);
        }
        // Malformed text and an unknown map name both give null rather than an exception.
        Assert.Null(FlowManagerData.Parse("{ not json", "Orvessa"));
        Assert.Null(FlowManagerData.Parse(text, "Nowhere"));
    }

    /// <summary>1 holds, then 2 runs, 3 fails its condition and jumps on to the group of 4 and 5, and the end step closes.</summary>
    private static ActionData[] QuietRows() => new[]
    {
        Row("QuietStep", 1, "", "QuietStep", 2), Row("QuietStep", 2, "", "QuietStep", 3), Row("QuietStep", 3, "", "", 0, "QuietStep", 4),
        Row("QuietStep", 4, "g", "EndPoint", 6), Row("QuietStep", 5, "g", "EndPoint", 6), Row("EndPoint", 6, "", "", 0),
    };

    [Fact]
    public void Steps_that_answer_and_end_at_once_run_on_in_the_frame_the_held_step_ends_allocating_nothing()
    {
        QuietStep.FailingIds.Add(3);
        QuietStep.HeldIds.Add(1);
        var flow = new SceneObject("Flow").Add<FlowManager>();
        flow.flowManagerData = new FlowManagerData { ActionData = QuietRows().ToList() };
        var completions = 0;
        flow.OnFlowCompleted += () => completions++;
        flow.Init(null);
        // As the player's program runs it: the game's logs off.
        var developmentBuild = Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild;
        // Turned off because writing log text would allocate and spoil the byte count. The switch
        // is static, so the finally block puts it back even when an assertion fails.
        Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = false;
        try
        {
            RunHeldFlowTwice(flow, () => completions);
        }
        finally
        {
            Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = developmentBuild;
        }
    }

    private void RunHeldFlowTwice(FlowManager flow, Func<int> completions)
    {
        // The first pass warms up compilation and lazily made objects, so only the second is held
        // to zero bytes.
        for (var run = 1; run <= 2; run++)
        {
            flow.ExecuteFlow();
            // Two frames bring the flow to step 1, where it must wait alone in its batch.
            host.Step(2);
            Assert.True(flow.IsRunning);
            Assert.Equal(1, flow.actionsBatch.Count);
            QuietStep.HeldIds.Remove(1);
            // Read after the id is let go and directly around the one step, so neither the set nor
            // the assertions enter the count. The counter covers this thread only.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            // A single frame has taken the flow from the held step through 2, the failed condition
            // of 3, the group of 4 and 5 and the end step.
            Assert.False(flow.IsRunning);
            Assert.Equal(run, completions());
            Assert.Empty(flow.actionsBatch);
            // because: the first run is the first time the code runs at all
            if (run == 2) Assert.Equal(0L, made);
            // Held again so that the next pass also stops at step 1.
            QuietStep.HeldIds.Add(1);
        }
    }

    [Fact]
    public void A_step_failing_in_its_action_stops_the_flow_there_and_the_failure_goes_no_further_than_the_log()
    {
        QuietStep.BreakingId = 2;
        var flow = new SceneObject("Flow").Add<FlowManager>();
        flow.flowManagerData = new FlowManagerData { ActionData = QuietRows().ToList() };
        flow.Init(null);
        flow.ExecuteFlow();
        host.Step(3);
        // The broken step never completed, so the flow stays running with step 2 alone in its
        // batch. Reaching this line also shows that the exception did not escape through the
        // host's steps.
        Assert.True(flow.IsRunning);
        Assert.Equal(nameof(QuietStep), flow.actionsBatch.Single().GetType().Name);
        Assert.Equal(2, flow.actionsBatch[0].ActionID);
        // Only the start is compared, which leaves room for whatever follows the exception's
        // message in the log.
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("The map step QuietStep failed: System.InvalidOperationException: the step broke", StringComparison.Ordinal));
    }

    private static string FindUp(string relative)
    {
        // Climbs from the binaries' directory and returns the nearest match; Parent is null at the
        // root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException(relative);
    }
}
