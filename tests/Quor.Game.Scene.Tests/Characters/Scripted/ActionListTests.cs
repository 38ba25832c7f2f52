/*
 * Checks the order in which a scripted character's action list enters, skips, destroys and jumps
 * between its steps. A test writes its steps as JSON text, builds a character from them, raises
 * the level-loaded event and steps the host, then reads the names that ProbeAction logged on
 * entry. That log is static and shared by all probes, so the test constructor clears it before
 * each test. The probe must be registered before a character is built from text that names it.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>A step that logs its entries; it finishes as soon as it is entered, or when the test says so ("manual").</summary>
public sealed class ProbeAction : AbstractAction
{
    public static readonly List<string> Log = new();
    public ProbeActionData editorData = new();

    public ProbeActionData Data => (ProbeActionData)data;

    /// <summary>
    /// Copies editorData into a separate object, whereas Deserialize leaves both fields on the same
    /// one; calling this after Deserialize splits them again.
    /// </summary>
    public override void InitData() => data = new ProbeActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        Log.Add(GetName());
        // Must come after the log entry: finishing can enter the next step within this same call,
        // and that step's name would otherwise be logged ahead of this one.
        if (!Data.manual) RaiseOnFinishAction();
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(ProbeAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new ProbeActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public sealed class ProbeActionData : AbstractActionData
    {
        public bool manual;

        public ProbeActionData() { }

        public ProbeActionData(ProbeActionData other) : base(other) => manual = other.manual;

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["manual"] = manual;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            // A value that is not a map leaves the flag as it was, which is false on a fresh
            // object.
            if (value is IDictionary<string, object?> map) manual = RecordValues.Flag(map, "manual");
        }
    }

    public static void Register() => ActionCatalogue.Register<ProbeAction>(() => new ProbeActionData());
}

/// <summary>An animator without a model of its own: ready as soon as it is initialised.</summary>
public sealed class ProbeAnimator : CharacterAnimator
{
    public int customSetUps;

    public override void InitCustomRenderer() => customSetUps++;
}

/// <summary>The action list of a scripted character built by hand, run frame by frame after the level-loaded event.</summary>
public sealed class ActionListTests : BoardFixture
{
    public ActionListTests()
    {
        ProbeAction.Register();
        ProbeAction.Log.Clear();
        Build("1 2 3", "2 3 1", "3 1 2");
    }

    internal static string Step(string name, string extra = "") => "{\"ProbeAction\":{\"actionName\":\"" + name + "\"" + extra + "}}";

    /// <summary>
    /// Children are passed in the form Step and Group return, but the group's list keys them by
    /// data type, so the outer key is renamed. The replacement also runs over text nested deeper,
    /// which does no harm: a grandchild already reads ProbeActionData, and the pattern with its
    /// closing quote no longer matches it.
    /// </summary>
    internal static string Group(string name, bool loop, params string[] children) =>
        "{\"ActionsGroup\":{\"actionName\":\"" + name + "\",\"loop\":" + (loop ? "true" : "false") + ",\"actionsDatas\":["
        + string.Join(",", children.Select(c => c.Replace("{\"ProbeAction\":", "{\"ProbeActionData\":").Replace("{\"ActionsGroup\":", "{\"ActionsGroupData\":"))) + "]}}";

    /// <summary>
    /// Hangs the model with its animator under the root before InitComponent reads the step array;
    /// afterwards Actions holds the list. No step is entered until the level-loaded event, so tests
    /// that need the list at rest call this instead of Run.
    /// </summary>
    private CharacterActions Make(params string[] steps)
    {
        var root = new SceneObject("Probe Character");
        var character = root.Add<Character>();
        character.characterName = "Probe";
        new SceneObject("Model", root.Transform).Add<ProbeAnimator>();
        character.InitComponent("", "[" + string.Join(",", steps) + "]");
        return character.Actions!;
    }

    private CharacterActions Run(int frames, params string[] steps)
    {
        var list = Make(steps);
        Match3Logic.RaiseLevelLoaded();
        host.Step(frames);
        return list;
    }

    /// <summary>
    /// Each row holds a label, the steps and the first names expected in the log. The probes finish
    /// on entry, so the list wraps round by itself. With executeAfterLoops 1 on B, pass one gives A
    /// C and later passes give A B C. If B is also marked destroyAfterExecute, its skip in pass one
    /// already removes it, so it never logs. With 3 on A and 2 on B, two passes log nothing, the
    /// third logs B and the fourth A B.
    /// </summary>
    public static TheoryData<string, string[], string> RunOrders() => new()
    {
        { "wrap", new[] { Step("A"), Step("B"), Step("C") }, "A B C A B C" },
        { "after one loop", new[] { Step("A"), Step("B", ",\"executeAfterLoops\":1"), Step("C") }, "A C A B C A B C" },
        { "after one loop, destroyed at its skip", new[] { Step("A"), Step("B", ",\"executeAfterLoops\":1,\"destroyAfterExecute\":true"), Step("C") }, "A C A C A C" },
        { "destroyed after its run", new[] { Step("A", ",\"destroyAfterExecute\":true"), Step("B"), Step("C") }, "A B C B C B" },
        { "on a key set by a later step", new[] { Step("A"), Step("B", ",\"executeOnKey\":\"k\""), Step("C", ",\"keySettedOnFinish\":\"k\"") }, "A C A B C A B C" },
        { "every step waits for the third pass", new[] { Step("A", ",\"executeAfterLoops\":2"), Step("B", ",\"executeAfterLoops\":2") }, "A B A B A B" },
        { "the steps wait for later passes", new[] { Step("A", ",\"executeAfterLoops\":3"), Step("B", ",\"executeAfterLoops\":2") }, "B A B A B" },
        { "group once", new[] { Group("G", false, Step("X"), Step("Y")), Step("Z") }, "X Y Z X Y Z" },
        { "group, every child skipped", new[] { Group("G", false, Step("X", ",\"executeAfterLoops\":1"), Step("Y", ",\"executeAfterLoops\":1")), Step("Z") }, "Z X Y Z X Y Z" },
        { "looping group, every child skipped", new[] { Group("G", true, Step("X", ",\"executeAfterLoops\":1"), Step("Y", ",\"executeAfterLoops\":1")), Step("Z") }, "X Y X Y X Y" },
        { "nested groups", new[] { Group("G", false, Step("X"), Group("H", false, Step("Y"), Step("W"))), Step("Z") }, "X Y W Z X Y W Z" },
        { "group child destroyed after its run", new[] { Group("G", false, Step("X", ",\"destroyAfterExecute\":true"), Step("Y")), Step("Z") }, "X Y Z Y Z Y" },
    };

    [Theory]
    [MemberData(nameof(RunOrders))]
    public void The_list_runs_its_steps_in_order(string _, string[] steps, string expected)
    {
        Run(20, steps);
        var wanted = expected.Split(' ');
        // The list goes on cycling after the expected entries, so only the head of the log is
        // compared. Checking the length first makes a short log fail with its whole content shown.
        Assert.True(ProbeAction.Log.Count >= wanted.Length, string.Join(" ", ProbeAction.Log));
        Assert.Equal(expected, string.Join(" ", ProbeAction.Log.Take(wanted.Length)));
    }

    [Fact]
    public void A_list_whose_every_step_waits_on_a_key_nothing_sets_stays_idle()
    {
        // Later passes could satisfy B's loop count of 3, but the key stays unset, so counting
        // passes frees neither step. The list logs that it stops, yet the component itself stays
        // alive.
        var list = Run(20, Step("A", ",\"executeOnKey\":\"k\""), Step("B", ",\"executeOnKey\":\"k\",\"executeAfterLoops\":3"));
        Assert.Empty(ProbeAction.Log);
        Assert.True(list.IsAlive());
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("was skipped in a full pass; the list stops", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_runs_before_the_level_is_loaded_and_the_list_is_gone_the_frame_after_a_win()
    {
        var list = Make(Step("A"), Step("B"));
        host.Step(5);
        Assert.Empty(ProbeAction.Log);
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        Assert.NotEmpty(ProbeAction.Log);
        // The list is not gone within this call, so frames are stepped before IsAlive is read. The
        // entry count is taken only after that, to show that five further frames add nothing.
        Match3Logic.RaiseWinGame();
        host.Step(2);
        Assert.False(list.IsAlive());
        var count = ProbeAction.Log.Count;
        host.Step(5);
        Assert.Equal(count, ProbeAction.Log.Count);
    }

    [Fact]
    public void A_list_whose_steps_are_all_skipped_stops_after_one_pass()
    {
        var list = Run(10, Step("A", ",\"executeOnKey\":\"never\""), Step("B", ",\"executeOnKey\":\"never\""));
        Assert.Empty(ProbeAction.Log);
        // Ten frames leave room for many more passes, so a low loop count shows that the list gave
        // up and did not spin.
        Assert.True(list.executedLoops <= 2, "loops " + list.executedLoops);
    }

    [Fact]
    public void A_step_held_for_the_game_start_enters_only_after_it()
    {
        // The step stays out for ten frames after loading and enters only once the start event is
        // raised. Being manual, it then holds the list; otherwise the list would wrap and log A
        // again.
        Run(10, Step("A", ",\"executeOnEvent\":2,\"manual\":true"));
        Assert.Empty(ProbeAction.Log);
        Match3Logic.RaiseStartGame(0);
        host.Step(2);
        Assert.Equal(new[] { "A" }, ProbeAction.Log);
    }

    [Fact]
    public void A_step_finishes_once_per_entry()
    {
        var list = Run(2, Step("A", ",\"manual\":true"), Step("B", ",\"manual\":true"));
        // The reference to A is kept because CurrentAction already points to B once the first
        // finish returns. If the second finish on A counted as well, the list would leave B and
        // the log would gain a third entry.
        var a = list.CurrentAction!;
        a.RaiseOnFinishAction();
        a.RaiseOnFinishAction();
        Assert.Equal("B", list.CurrentAction!.GetName());
        Assert.Equal(new[] { "A", "B" }, ProbeAction.Log);
    }

    /// <summary>
    /// Each row holds a label, the steps, the state asked for, the expected current step as
    /// name@index, and how many steps remain. The index is the one after any removal: when A at 0
    /// is destroyed, S moves from 2 to 1, which gives S@1 with two steps left. A name without @
    /// skips the index check.
    /// </summary>
    public static TheoryData<string, string[], string, string, int> Jumps() => new()
    {
        { "no step of that name", new[] { Step("A", ",\"manual\":true"), Step("B", ",\"manual\":true") }, "ReceiveHit", "A", 2 },
        { "duplicates: the last wins", new[] { Step("A", ",\"manual\":true"), Step("S", ",\"manual\":true"), Step("S", ",\"manual\":true,\"executeAfterLoops\":-1") }, "S", "S@2", 3 },
        { "current destroyed before the named step", new[] { Step("A", ",\"manual\":true,\"destroyAfterExecute\":true"), Step("B", ",\"manual\":true"), Step("S", ",\"manual\":true") }, "S", "S@1", 2 },
        { "the current step itself: entered again", new[] { Step("A", ",\"manual\":true"), Step("B", ",\"manual\":true") }, "A", "A@0", 2 },
        { "the current step itself, destroyed: the next one comes", new[] { Step("A", ",\"manual\":true,\"destroyAfterExecute\":true"), Step("B", ",\"manual\":true") }, "A", "B@0", 1 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_state_change_jumps_to_the_named_step(string _, string[] steps, string state, string current, int count)
    {
        // Two frames are enough to enter A, and as a manual step it stays current, so every row
        // jumps away from A at index 0.
        var list = Run(2, steps);
        list.ChangeState(state);
        var parts = current.Split('@');
        Assert.Equal(parts[0], list.CurrentAction!.GetName());
        if (parts.Length > 1) Assert.Equal(int.Parse(parts[1]), list.currentActionIndex);
        Assert.Equal(count, list.actions.Count);
        Assert.True(list.CurrentAction.IsExecuting);
    }

    [Fact]
    public void A_group_asked_for_its_current_child_enters_it_again_and_goes_on_from_it()
    {
        var list = Run(2, Group("G", true, Step("X", ",\"manual\":true"), Step("Y", ",\"manual\":true")), Step("Z"));
        var group = (ActionsGroup)list.CurrentAction!;
        // X is already current and, being manual, has not finished, so the second X in the log can
        // come only from this jump.
        group.ChangeState("X");
        host.Step(2);
        Assert.Equal("X X", string.Join(" ", ProbeAction.Log));
        Assert.True(group.CurrentAction!.IsExecuting);
        group.CurrentAction.RaiseOnFinishAction();
        host.Step(2);
        Assert.Equal("X X Y", string.Join(" ", ProbeAction.Log));
    }

    [Fact]
    public void A_finish_asked_of_a_looping_group_finishes_its_current_child_and_the_group_goes_on()
    {
        var list = Run(2, Group("G", true, Step("X", ",\"manual\":true"), Step("Y", ",\"manual\":true")), Step("Z"));
        var group = (ActionsGroup)list.CurrentAction!;
        for (var i = 0; i < 3; i++)
        {
            // The group hands the finish to its current child. Three calls finish X, Y and X in
            // turn, which together with the first entry logs X Y X Y; Z is never reached while the
            // group loops.
            group.RaiseOnFinishAction();
            host.Step();
        }
        Assert.Equal("X Y X Y", string.Join(" ", ProbeAction.Log));
        Assert.Same(group, list.CurrentAction);
        // A group's name is its own followed by those of its children, joined with plus signs.
        Assert.Equal("G+X+Y", group.GetName());
    }

    [Fact]
    public void An_entry_delay_runs_in_game_time_after_the_previous_step_finished()
    {
        var list = Run(2, Step("A", ",\"manual\":true"), Step("B", ",\"manual\":true,\"enterAfterDelay\":1.0"));
        list.CurrentAction!.RaiseOnFinishAction();
        // The delay of 1.0 counts from A's finish: after 0.5 seconds B is still out, and after 1.2
        // seconds in all it has entered.
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "A" }, ProbeAction.Log);
        host.RunSeconds(0.7f);
        Assert.Equal(new[] { "A", "B" }, ProbeAction.Log);
    }

    [Fact]
    public void Temporal_data_answers_the_default_for_missing_and_mistyped_values()
    {
        var list = Make(Step("A"));
        list.SetTemporalData("flag", true);
        list.SetTemporalData("pos", new System.Numerics.Vector2(2, 3));
        list.SetTemporalData("none", null);
        Assert.True(list.GetTemporalData("flag", false));
        Assert.False(list.GetTemporalData("missing", false));
        Assert.False(list.GetTemporalData("none", false));
        Assert.Equal(new System.Numerics.Vector2(2, 3), list.GetTemporalData("pos", AbstractAction.defaultVector));
        // The stored value is a bool, so asking for it as a vector gives back the caller's default
        // instead of failing on the cast.
        Assert.Equal(AbstractAction.defaultVector, list.GetTemporalData("flag", AbstractAction.defaultVector));
    }

    [Fact]
    public void A_second_init_builds_nothing_and_unknown_steps_are_left_out()
    {
        // The unknown name in the middle is dropped without stopping the build, so three entries
        // make two actions.
        var list = Make(Step("A"), "{\"NoSuchAction\":{}}", Step("B"));
        Assert.Equal(2, list.actions.Count);
        // Offers a different step on purpose: a rebuilt or extended list would change the count,
        // and a second list component would break the single match below.
        list.MyCharacter!.InitComponent("", "[" + Step("C") + "]");
        Assert.Equal(2, list.actions.Count);
        Assert.Single(list.MyCharacter.SceneObject.GetAllInChildren<CharacterActions>());
    }
}
