/*
 * Drives the animator of one character kind after another through its jumps, attacks, floor
 * opening or walk, and checks what it does to the board, the input lock and the step list. A test
 * makes the character, hangs an animation controller on its animator, publishes the cells or names
 * the kind reads, and then either calls the animation method directly or lets a stored
 * AnimationAction call it after Start. A manual "Next" step placed behind shows when the tested
 * step has ended. Input and shuffle locks are counters on the shared board, so tests note the
 * value first and compare against it.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.UI;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The character kinds' animators: jumps and platforms, the arrow, shots at cells and at characters, the floor, the walk.</summary>
public sealed class CharacterKindAnimatorTests : ScriptedStepFixture
{
    private const string SHOT = "Tests/Scripted/KindShot";

    public CharacterKindAnimatorTests()
    {
        ProbeAction.Register();
        // Eight columns by six rows, wide enough for the jumps and platforms that reach columns 5
        // and 6.
        Build("1 2 3 4 1 2 3 4", "2 3 4 1 2 3 4 1", "3 4 1 2 3 4 1 2", "4 1 2 3 4 1 2 3", "1 2 3 4 1 2 3 4", "2 3 4 1 2 3 4 1");
        ResourceLibrary.RegisterTemplate(SHOT, root => root.Add<ShotMark>());
    }

    /// <summary>
    /// Name and method get the same text, and the step's GetName shows it twice, as in "AttackAnim
    /// (AttackAnim)". The step stays current until the animator reports its end.
    /// </summary>
    private static string Manual(string method) => Stored("AnimationAction", "\"actionName\":\"" + method + "\",\"animType\":0,\"methodToCall\":\"" + method + "\"");

    /// <summary>
    /// It does not finish by itself, so finding "Next" current proves that the step before it is
    /// over.
    /// </summary>
    private static string Next => ActionListTests.Step("Next", ",\"manual\":true");

    /// <summary>Counts of the swap-input lock taken.</summary>
    private int InputLocks => demo.manager.tileSwitchInput!.inputDisableLock;

    /// <summary>An animation controller on the animator's object with the given triggers and booleans and one state of each name.</summary>
    private static Animator Controller(Component on, string[] triggers, string[]? bools = null, params string[] states)
    {
        var controller = new AnimatorController("Test");
        foreach (var t in triggers) controller.AddParameter(t, AnimatorParameterType.Trigger);
        foreach (var b in bools ?? Array.Empty<string>()) controller.AddParameter(b, AnimatorParameterType.Bool);
        // The clips loop, so a state lasts until a transition leads out of it. The floor test
        // counts on the controller starting in the first state named.
        foreach (var s in states) controller.AddState(s, new AnimationClip(s, 1f, loop: true));
        var animator = on.SceneObject.Add<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Finds shots by the mark on the registered template, so a test sees only those made from
    /// SHOT.
    /// </summary>
    private IEnumerable<SceneObject> Shots() => host.World.FindAll<ShotMark>().Select(m => m.SceneObject);

    private void Start()
    {
        // The board is declared stable before the list starts, which gives the attack tests a
        // known value to see changed.
        BoardEngineLinks.Logic!.IsBoardStable = true;
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
    }

    /// <summary>
    /// Publishes where the character stands and where it goes next. Both are read when an animation
    /// method is called, so this has to come first.
    /// </summary>
    private static void Place(Character character, Vector2 current, Vector2 next)
    {
        character.Actions!.SetTemporalData(AbstractAction.boardPieceKey, current);
        character.Actions.SetTemporalData(AbstractAction.nextBoardPieceKey, next);
    }

    // ---- Marbosk ----

    public static TheoryData<Vector2, Vector2, string> Jumps() => new()
    {
        { new Vector2(2, 2), new Vector2(6, 2), "jumpLong" },
        { new Vector2(2, 2), new Vector2(5, 2), "jumpShort" },
        { new Vector2(2, 2), new Vector2(4, 4), "jumpShort" },
        { new Vector2(1, 1), new Vector2(4, 4), "jumpLong" },
    };

    /// <summary>
    /// The length is the straight-line distance: two cells across and two down is about 2.83 and
    /// short, though four steps along the grid; three and three is about 4.24 and long. Exactly 3
    /// still counts as short.
    /// </summary>
    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_over_more_than_three_cells_is_a_long_one(Vector2 from, Vector2 to, string trigger)
    {
        var character = MakeCharacter<MarboskAnimator>("Marbosk");
        var marbosk = character.GetInChildren<MarboskAnimator>()!;
        var controller = Controller(marbosk, new[] { "jumpShort", "jumpLong" }, new[] { "walk" });
        Place(character, from, to);
        marbosk.JumpStartAnim();
        Assert.Equal(trigger, marbosk.jumpKey);
        Assert.True(controller.GetTrigger(trigger));
        Assert.False(controller.GetTrigger(trigger == "jumpLong" ? "jumpShort" : "jumpLong"));
    }

    public static TheoryData<Vector2[], Vector2, Vector2> SecondJumps() => new()
    {
        // Two cells: after A to B the platforms stand on each other's cells and change places.
        { new[] { new Vector2(1, 1), new Vector2(5, 2) }, new Vector2(5, 2), new Vector2(1, 1) },
        // Three cells: after the first jump they stay where they are.
        { new[] { new Vector2(1, 1), new Vector2(5, 2), new Vector2(3, 4) }, new Vector2(1, 1), new Vector2(5, 2) },
    };

    /// <summary>
    /// The first jump puts the platforms on (1,1) and (5,2). Going back from (5,2) to (1,1) needs
    /// the same two cells in reverse, so they swap. Going on to (3,4) needs a cell that neither
    /// platform holds, and both stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(SecondJumps))]
    public void Platforms_move_under_the_next_jump_only_when_they_stand_on_each_others_cells(Vector2[] path, Vector2 current, Vector2 next)
    {
        var character = MakeCharacter<MarboskAnimator>("Marbosk");
        var marbosk = character.GetInChildren<MarboskAnimator>()!;
        marbosk.platformCurrent = new SceneObject("Current").Add<BoardEffect>();
        marbosk.platformNext = new SceneObject("Next").Add<BoardEffect>();
        Place(character, path[0], path[1]);
        marbosk.JumpStartAnim();
        marbosk.JumpEndAnim();
        // The first jump has to be completed before the second begins; the expected cells belong
        // to a jump made with this flag already down.
        Assert.False(marbosk.firstExecute);
        // A route of two cells returns to its start, a route of three goes on to the third.
        Place(character, path[1], path.Length > 2 ? path[2] : path[0]);
        marbosk.JumpStartAnim();
        Assert.Equal(current, marbosk.platformCurrent.BoardPos);
        Assert.Equal(next, marbosk.platformNext.BoardPos);
    }

    [Fact]
    public void Without_its_effects_it_is_never_ready()
    {
        var root = new SceneObject("Marbosk");
        var character = root.Add<Character>();
        var marbosk = new SceneObject("Animator", root.Transform).Add<MarboskAnimator>();
        // The model itself is a registered template, so it is the missing bundle with the target
        // effect that keeps the animator from becoming ready. The character is built by hand
        // because both names must be set before InitComponent.
        marbosk.rendererPrefab = SHOT;
        marbosk.bundleName = "characters/no-such-bundle";
        character.InitComponent("", "[]");
        host.Step(3);
        Assert.False(marbosk.wasRendererInitializated);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Marbosk_Target_Effect is null", StringComparison.Ordinal));
    }

    // ---- Trevask ----

    public static TheoryData<Vector2, float> Arrows() => new()
    {
        { new Vector2(1, 4), 180f },
        { new Vector2(5, 4), 0f },
        { new Vector2(3, 2), 90f },
        { new Vector2(3, 6), 90f },
        { new Vector2(3, 4), 0f },
    };

    /// <summary>
    /// Seen from (3,4), a cell to the right gives 0 degrees and one to the left 180: (1,4) minus
    /// (3,4) is (-2,0), opposite to the axis pointing right. The angle has no sign, so the cells
    /// above and below both give 90, and the character's own cell gives 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrow_turns_from_the_left_by_the_unsigned_angle_to_the_next_cell(Vector2 next, float degrees)
    {
        var character = MakeCharacter<TrevaskAnimator>("Trevask", Stored("MatchesListenerAction", "\"actionName\":\"Stand\",\"numMatches\":3"));
        var trevask = character.GetInChildren<TrevaskAnimator>()!;
        var counter = World.Current.Instantiate(new ObjectTemplate("Counter", UICounterTemplate.BuildArrowCounter)).Get<UICounterTrevask>()!;
        counter.Init();
        // The listener step is the only link between this counter and the character, so it has to
        // be set before JumpEndAnim turns the arrow.
        StepOf<MatchesListenerAction>(character).uiCounter = counter;
        Place(character, new Vector2(3, 4), next);
        trevask.JumpEndAnim();
        var arrow = counter.GetInChildren<UIArrow>()!.uiImage!.Transform.LocalRotation;
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f), arrow, new QuaternionNear());
        Assert.Equal(degrees, TrevaskAnimator.ArrowAngle(new Vector2(3, 4), next), 3);
    }

    [Fact]
    public void Hits_flinch_it_a_jump_blocks_reshuffles_until_the_attack_and_completion_pulses_the_counter()
    {
        // A single match completes this listener, so one IncrementMatches below produces both the
        // flinch and the pulsing counter.
        var character = MakeCharacter<TrevaskAnimator>("Trevask", Stored("MatchesListenerAction", "\"actionName\":\"Stand\",\"numMatches\":1"));
        var trevask = character.GetInChildren<TrevaskAnimator>()!;
        var controller = Controller(trevask, new[] { "hit", "jumpShort" });
        var counter = World.Current.Instantiate(new ObjectTemplate("Counter", UICounterTemplate.BuildArrowCounter)).Get<UICounterTrevask>()!;
        var listener = StepOf<MatchesListenerAction>(character);
        listener.uiCounter = counter;
        var shuffle = BoardEngineLinks.ShuffleController!;
        // Noted before the jump, which adds one block; the attack must take exactly that one away
        // again, or reshuffling would stay off.
        var blocks = shuffle.ShuffleBlock;
        listener.IncrementMatches();
        Assert.True(controller.GetTrigger("hit"));
        Assert.True(counter.animator!.GetBool(counter.pulstateBool));
        trevask.JumpStartAnim();
        Assert.Equal(blocks + 1, shuffle.ShuffleBlock);
        Assert.True(controller.GetTrigger("jumpShort"));
        trevask.AttackAnim();
        Assert.Equal(blocks, shuffle.ShuffleBlock);
        character.ForceDestruction();
        host.Step();
        // The step object is still held here after its character is gone. Counting another match
        // on it must not end in an exception from the destroyed animator.
        listener.IncrementMatches();
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_arrow_points_at_the_first_cell_of_the_route()
    {
        var character = MakeCharacter<TrevaskAnimator>("Trevask",
            Stored("SelectBoardPieceAction", "\"actionName\":\"Route\",\"positionsOnBoard\":[{\"x\":3,\"y\":2},{\"x\":5,\"y\":4}]"),
            Stored("MatchesListenerAction", "\"actionName\":\"Stand\""));
        var trevask = character.GetInChildren<TrevaskAnimator>()!;
        var counter = World.Current.Instantiate(new ObjectTemplate("Counter", UICounterTemplate.BuildArrowCounter)).Get<UICounterTrevask>()!;
        counter.Init();
        StepOf<MatchesListenerAction>(character).uiCounter = counter;
        // Only the current cell is published. The next one has to come from the route's first
        // position (3,2), which lies above (3,4) and so gives 90 degrees.
        character.Actions!.SetTemporalData(AbstractAction.boardPieceKey, new Vector2(3, 4));
        Assert.True(trevask.SetInitialArrowRotation());
        Assert.Equal(new Vector2(3, 2), trevask.nextPos);
        var arrow = counter.GetInChildren<UIArrow>()!.uiImage!.Transform.LocalRotation;
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), arrow, new QuaternionNear());
    }

    // ---- The training robot ----

    [Fact]
    public void Shots_alternate_from_the_second_cannon_with_Shoot2_and_from_the_first_with_Shoot1_each_landing_ending_the_step()
    {
        var character = MakeCharacter<TrainingMekkanAnimator>("Mekkan", Manual("AttackAnim"), Manual("AttackAnim"), Next);
        var mekkan = character.GetInChildren<TrainingMekkanAnimator>()!;
        var controller = Controller(mekkan, new[] { "Shoot1", "Shoot2" });
        mekkan.spawnTransform = new SceneObject("Spawn", mekkan.Transform).Transform;
        // The two cannons stand at 10 and -10, so the sign of a new shot's X tells which of them
        // fired.
        mekkan.spawnTransform.Position = new Vector3(10f, 0f, 0f);
        mekkan.alternativeSpawnTransform = new SceneObject("Alternative", mekkan.Transform).Transform;
        mekkan.alternativeSpawnTransform.Position = new Vector3(-10f, 0f, 0f);
        mekkan.shootAnim.shotPrefab = ResourceLibrary.LoadTemplate(SHOT);
        mekkan.shootAnim.shotAnimSpeed = 20f;
        character.Actions!.SetTemporalData("TileToAttack", new Vector2(2, 1));
        Start();
        // The target is marked (and the shot's trigger set) after the targeting delay; the shot leaves the attack delay later.
        host.RunSeconds(0.55f);
        Assert.True(controller.GetTrigger("Shoot2"));
        Assert.False(controller.GetTrigger("Shoot1"));
        Assert.Empty(Shots());
        host.RunSeconds(0.5f);
        var first = Shots().Single();
        Assert.True(first.Transform.Position.X < 0f, "the first shot leaves from the alternative cannon");
        // The count reaches 2 when the second attack begins, and that can only happen once the
        // landing of the first shot has ended its step.
        Assert.True(host.RunUntil(() => mekkan.shootCount == 2, 120), "the first landing starts the second attack");
        host.RunSeconds(0.55f);
        Assert.True(controller.GetTrigger("Shoot1"));
        // The first shot has to be gone by now, otherwise Single below would find two.
        Assert.Empty(Shots());
        host.RunSeconds(0.5f);
        var second = Shots().Single();
        Assert.True(second.Transform.Position.X > 0f, "the second shot leaves from the first cannon");
        Assert.True(host.RunUntil(() => character.Actions.CurrentAction!.GetName() == "Next", 120));
    }

    [Fact]
    public void An_attack_without_a_target_cell_ends_its_step_at_once()
    {
        // No "TileToAttack" is published, so the attack ends its step without counting a shot.
        var character = MakeCharacter<TrainingMekkanAnimator>("Mekkan", Manual("AttackAnim"), Next);
        Start();
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
        Assert.Equal(0, character.GetInChildren<TrainingMekkanAnimator>()!.shootCount);
    }

    // ---- Brastavo ----

    [Theory]
    [InlineData("Drone-Hit", "Drone")]
    [InlineData("Drone", "Drone")]
    [InlineData("Drone-Hit-Again", "Drone")]
    [InlineData("-Hit", "")]
    public void The_target_is_the_state_change_text_before_its_first_dash(string changed, string name) =>
        Assert.Equal(name, BrastavoAnimator.TargetName(changed));

    /// <summary>
    /// A missing state change, an empty one, and one whose name "Nobody" belongs to no character.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Nobody-Hit")]
    public void An_attack_without_a_character_to_shoot_ends_its_step_at_once_and_locks_nothing(string? changed)
    {
        var character = MakeCharacter<BrastavoAnimator>("Brastavo", Manual("AttackAnim"), Next);
        if (changed != null) character.Actions!.SetTemporalData(AbstractAction.changeStateKey, changed);
        // Read before Start, so that a lock taken and kept by the attack would show as a
        // difference.
        var locks = InputLocks;
        Start();
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
        Assert.False(character.GetInChildren<BrastavoAnimator>()!.locked);
        Assert.Equal(locks, InputLocks);
    }

    [Fact]
    public void The_shot_at_the_named_character_leaves_with_the_animation_event_and_idle_gives_the_board_back()
    {
        var drone = MakeCharacter("Drone", Next);
        // The shot's destination is the other character's spawn anchor; its position (4,3,0) is
        // what the ship must remember in destPos.
        drone.Animator!.spawnTransform = new SceneObject("Drone Spawn", drone.Transform).Transform;
        drone.Animator.spawnTransform.Position = new Vector3(4f, 3f, 0f);
        var character = MakeCharacter<BrastavoAnimator>("Brastavo", Manual("AttackAnim"), Next);
        var ship = character.GetInChildren<BrastavoAnimator>()!;
        var controller = Controller(ship, new[] { "Shoot" });
        // The text before the dash, "Drone", is the name of the character made above, and that is
        // how the target is found.
        character.Actions!.SetTemporalData(AbstractAction.changeStateKey, "Drone-Hit");
        var locks = InputLocks;
        Start();
        Assert.True(ship.locked);
        Assert.Equal(new Vector3(4f, 3f, 0f), ship.destPos);
        Assert.True(controller.GetTrigger("Shoot"));
        // From aiming until IdleAnim the ship holds one input lock, and the board counts as
        // unstable meanwhile.
        Assert.Equal(locks + 1, InputLocks);
        Assert.False(BoardEngineLinks.Logic!.IsBoardStable);
        Assert.Equal("AttackAnim (AttackAnim)", character.Actions.CurrentAction!.GetName());
        // Sent by method name, as an animation event would be. The shot uses up the destination,
        // and the step ends within this call.
        ship.SceneObject.SendMessage(nameof(BrastavoAnimator.DoShot));
        Assert.Equal(BrastavoAnimator.NoShot, ship.destPos);
        Assert.Equal("Next", character.Actions.CurrentAction!.GetName());
        // A repeated event finds no destination left and must not disturb the count; the lock is
        // returned by IdleAnim, not by the shot.
        ship.DoShot();
        ship.IdleAnim();
        Assert.False(ship.locked);
        Assert.Equal(locks, InputLocks);
    }

    // ---- Harrask, the walking robot, the stamping creature, the random trigger ----

    [Fact]
    public void Opening_the_floor_waits_for_the_closed_state_and_without_a_cell_opens_nothing()
    {
        var character = MakeCharacter<HarraskAnimator>("Harrask", Manual("OpenFloor"), Next);
        var harrask = character.GetInChildren<HarraskAnimator>()!;
        var controller = Controller(harrask, new[] { "Open", "Close" }, null, "Opening", "Closed");
        var opening = controller.Controller!.BaseLayer.Find("Opening")!;
        // The only way out of "Opening" is the "Close" trigger, so the test decides when the
        // animator reaches the state that OpenFloor waits for.
        opening.AddTransition(controller.Controller.BaseLayer.Find("Closed")!).When("Close");
        var locks = InputLocks;
        Start();
        host.Step(5);
        // Five steps later the controller is still in "Opening", and the step must still be
        // waiting.
        Assert.Equal("OpenFloor (OpenFloor)", character.Actions!.CurrentAction!.GetName());
        controller.SetTrigger("Close");
        host.Step(3);
        Assert.Equal("Next", character.Actions.CurrentAction!.GetName());
        // No cell was published, so the wait ends the step without opening anything or taking an
        // input lock.
        Assert.False(controller.GetTrigger("Open"));
        Assert.Equal(locks, InputLocks);
    }

    [Fact]
    public void Opening_the_floor_at_a_cell_holds_the_input_until_its_time_is_over()
    {
        var character = MakeCharacter<HarraskAnimator>("Harrask", Manual("OpenFloor"), Next);
        var harrask = character.GetInChildren<HarraskAnimator>()!;
        harrask.timeToFinish = 1f;
        // With "Closed" as its only state there is nothing to wait for, and the floor opens at
        // once.
        var controller = Controller(harrask, new[] { "Open" }, null, "Closed");
        character.Actions!.SetTemporalData(AbstractAction.boardPieceKey, new Vector2(1, 1));
        var locks = InputLocks;
        Start();
        host.Step(3);
        Assert.True(controller.GetTrigger("Open"));
        Assert.Equal(locks + 1, InputLocks);
        // The opening lasts one second: a little over 0.8 seconds after the start the step is
        // still running, and with 0.3 more the time is up and the lock is returned.
        host.RunSeconds(0.8f);
        Assert.Equal("OpenFloor (OpenFloor)", character.Actions.CurrentAction!.GetName());
        host.RunSeconds(0.3f);
        Assert.Equal("Next", character.Actions.CurrentAction!.GetName());
        Assert.Equal(locks, InputLocks);
    }

    [Fact]
    public void The_walking_robot_ends_the_step_in_the_same_frame_when_its_destination_is_within_a_unit()
    {
        // Half a unit is already inside the stopping distance of one, so no walking is needed.
        var (character, _, _) = Walker(0.5f);
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
    }

    [Fact]
    public void The_walking_robot_walks_to_within_a_unit_of_its_destination_then_stops_and_ends_the_step()
    {
        // Of three units the robot has to cover two, which takes one second at speed 2. It is
        // therefore still walking at 0.5 seconds and has arrived by 1.5.
        var (character, drubb, controller) = Walker(3f);
        Match3Logic.RaiseLevelLoaded();
        host.RunSeconds(0.5f);
        Assert.Equal("TravelToDestination (TravelToDestination)", character.Actions!.CurrentAction!.GetName());
        Assert.True(controller.GetBool("Walk"));
        host.RunSeconds(1f);
        Assert.Equal("Next", character.Actions.CurrentAction!.GetName());
        Assert.False(controller.GetBool("Walk"));
        // It stops on the first frame inside one unit; the lower bound leaves room for the length
        // of that last move.
        Assert.InRange(Vector3.Distance(drubb.characterTranform!.Position, drubb.walkDestination!.Transform.Position), 0.9f, 1f);
    }

    /// <summary>A walking robot whose figure carries the animation controller and is its body, the destination that far to the right.</summary>
    private static (Character, DrubbMekkanAnimator, Animator) Walker(float distance)
    {
        var character = MakeCharacter<DrubbMekkanAnimator>("Drubb", Manual("TravelToDestination"), Next);
        var drubb = character.GetInChildren<DrubbMekkanAnimator>()!;
        var controller = Controller(new SceneObject("Figure", drubb.Transform).Add<Anchor>(), new[] { "Electrify" }, new[] { "Walk" });
        drubb.characterTranform = controller.Transform;
        drubb.walkSpeed = 2f;
        drubb.walkDestination = new SceneObject("Destination");
        // Measured from the figure, the part that walks, so the distance passed in is exactly what
        // lies ahead of it.
        drubb.walkDestination.Transform.Position = controller.Transform.Position + new Vector3(distance, 0f, 0f);
        return (character, drubb, controller);
    }

    [Fact]
    public void A_random_trigger_with_a_fixed_time_fires_every_that_many_seconds()
    {
        var owner = new SceneObject("Sender");
        var controller = new AnimatorController("Blink");
        controller.AddParameter("blink", AnimatorParameterType.Trigger);
        var animator = owner.Add<Animator>();
        animator.Controller = controller;
        var sender = owner.Add<RandomTriggerSender>();
        // Equal ends of the range leave nothing to chance: the trigger fires at about 2 and 4
        // seconds, and the waits look at 1.9, 2.1, 3.9 and 4.1.
        sender.randomTime = new Vector2(2f, 2f);
        sender.triggerName = "blink";
        sender.Initialize(animator);
        host.RunSeconds(1.9f);
        Assert.False(animator.GetTrigger("blink"));
        host.RunSeconds(0.2f);
        Assert.True(animator.GetTrigger("blink"));
        // No transition uses the trigger up, so it has to be reset by hand before the second
        // firing can be seen.
        animator.ResetTrigger("blink");
        host.RunSeconds(1.8f);
        Assert.False(animator.GetTrigger("blink"));
        host.RunSeconds(0.2f);
        Assert.True(animator.GetTrigger("blink"));
    }

    /// <summary>A bare component to hang an animation controller's object by.</summary>
    public sealed class Anchor : Component { }

    /// <summary>Marks the test's shots.</summary>
    public sealed class ShotMark : Component { }

    private sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// A quaternion and its negative describe the same rotation, hence the absolute value. A
        /// product above 0.9999 allows a difference of about 1.6 degrees.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

        /// <summary>
        /// Values that count as equal must share a hash code, and nearness offers no finer one than
        /// a constant.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
