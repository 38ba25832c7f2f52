/*
 * Plays the actors beside the board through their events and reads which animations they asked
 * for. Recorder gives an actor an animator whose flags stay set, Actor builds the actor and
 * reports the level as loaded, and Fired lists the flags afterwards. Handlers are called directly
 * or reached through the static Match3Logic events, and the host's clock is run forward for
 * whatever happens after a delay. Battles are put together from four such actors with a fixed
 * draw, while the shot tests use real templates and positions. Static state is reset before and
 * after each test, because the events outlive a world.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>The actors beside the board: what each kind plays on which event, Zuffin's walk, the battles and the shots.</summary>
public sealed class IdleActorFamilyTests : IDisposable
{
    /// <summary>
    /// The names a recorder knows. An animation missing from this list would not show up in Fired,
    /// and the order here is the order in which Fired reports, so expected arrays with two names
    /// must follow it.
    /// </summary>
    private static readonly string[] Triggers =
    {
        "Win", "Alert", "Up", "Down", "GoBack", "GoFront", "OnGoalCompleted", "isCutting", "Happy Hacking", "Very Happy", "Enter",
        "Attack", "Hit", "Electrocuted", "AttackLeft", "AttackRight", "Destroy", "Walk", "Still", "ShortFlight", "Anim alt", "Faint", "Expand",
    };

    private readonly HeadlessHost host;

    /// <summary>
    /// The reset comes before the host is made, so that the new world does not start with listeners
    /// or values left by an earlier test.
    /// </summary>
    public IdleActorFamilyTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        global::Debug.DevelopmentLogs = true;
    }

    /// <summary>
    /// The host goes first, while the static state its objects may use is still there; only then is
    /// that state reset for the next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        global::Debug.DevelopmentLogs = false;
        StaticStateRegistry.ResetAll();
    }

    /// <summary>An animator with one still state: triggers stay set, so a test can read what was fired.</summary>
    private static Animator Recorder(SceneObject o)
    {
        var controller = new AnimatorController("Recorder");
        // Bool parameters, not triggers: GetBool can read them, no transition uses them up, and a
        // test can clear one with SetBool to see whether it is fired again.
        foreach (var t in Triggers) controller.AddParameter(t, AnimatorParameterType.Bool);
        controller.AddState("Still", new AnimationClip("Still", 1f, loop: true));
        var animator = o.Add<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Gives the set names in the order of the list, not of firing, and a name fired twice appears
    /// once. Tests that need to see a second firing clear the flag in between.
    /// </summary>
    private static string[] Fired(Animator a) => Triggers.Where(a.GetBool).ToArray();

    /// <summary>
    /// The setup runs when the animator is in place but before the level is reported loaded, so a
    /// handler called in it reaches an actor that has not yet had that event. The event is static
    /// and goes to every listener, including actors made earlier in the same test.
    /// </summary>
    private static T Actor<T>(Action<T>? setup = null) where T : AbstractIdleActorController, new()
    {
        var o = new SceneObject(typeof(T).Name);
        var animator = Recorder(o);
        var actor = o.Add<T>();
        actor.myAnimator = animator;
        setup?.Invoke(actor);
        // The board engine is ready: waiting actors start.
        Match3Logic.RaiseLevelLoaded();
        return actor;
    }

    private static AbstractTile TileOfColor(int color)
    {
        var tile = new SceneObject("Tile").Add<QuorNormalTile>();
        tile.tileColor = color;
        return tile;
    }

    /// <summary>
    /// The first text does more than name the row: the test chooses its path from it and looks for
    /// words such as "player", "enemy", "win" and "its colour" in it. A reworded row can therefore
    /// run another case, and an unknown one falls through to the compactor.
    /// </summary>
    public static TheoryData<string, string[]> Reactions => new()
    {
        { "sovri alert on a goal reached", new[] { "Alert" } },
        { "sovri win", new[] { "Win" } },
        { "rescue goal reached", new[] { "OnGoalCompleted" } },
        { "rescue player turn", new[] { "isCutting" } },
        { "rescue enemy turn", Array.Empty<string>() },
        { "rescue none turn", Array.Empty<string>() },
        { "compactor tile of its colour", new[] { "Happy Hacking" } },
        { "compactor tile of another colour", Array.Empty<string>() },
        { "compactor win", new[] { "Very Happy" } },
        { "in-board actor expands then is won", new[] { "Expand" } },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void Each_kind_plays_its_reaction_to_its_event(string @case, string[] expected)
    {
        Animator animator;
        switch (@case)
        {
            case "sovri alert on a goal reached":
                animator = Actor<GromdalSovriController>(a => a.HandleOnGoalCompleted(null)).myAnimator!;
                break;
            case "sovri win":
                animator = Actor<GromdalSovriController>().myAnimator!;
                Match3Logic.RaiseWinGame();
                break;
            case "rescue goal reached":
                animator = Actor<ZuffinRescueHeroicController>(a => { a.onWinTrigger = ""; a.HandleOnGoalCompleted(null); }).myAnimator!;
                break;
            case "rescue player turn":
            case "rescue enemy turn":
            case "rescue none turn":
                // The row's name decides the turn; only the player's turn is expected to make the
                // hero cut.
                var turn = @case.Contains("player") ? BattleController.TurnStates.playerTurn : @case.Contains("enemy") ? BattleController.TurnStates.enemyTurn : BattleController.TurnStates.none;
                animator = Actor<ZuffinRescueHeroicController>(a => a.HandleOnTurnChanged(turn)).myAnimator!;
                break;
            case "in-board actor expands then is won":
                var board = new SceneObject("InBoard");
                animator = Recorder(board);
                var expanding = board.Add<InBoardActorController>();
                expanding.myAnimator = animator;
                Match3Logic.RaiseLevelLoaded();
                // The win comes after the expansion, and the row expects Expand alone, so an actor
                // that has expanded must not play a win animation on top.
                expanding.HandleOnPreAwakeAllExpandableBoardPieces(new());
                Match3Logic.RaiseWinGame();
                break;
            default:
                var o = new SceneObject("T5K9");
                animator = Recorder(o);
                var compactor = o.Add<TrashCompactorT5K9Behaviour>();
                compactor.myAnimator = animator;
                compactor.myTileColor = 3;
                host.Step();
                // The compactor fires Enter when it starts in the step above. Clearing it leaves
                // only the reaction under test in the result.
                animator.SetBool("Enter", false);
                if (@case.EndsWith("win", StringComparison.Ordinal)) Match3Logic.RaiseWinGame();
                else compactor.HandleOnAnyTileDestroyed(TileOfColor(@case.Contains("its colour") ? 3 : 2));
                break;
        }
        Assert.Equal(expected, Fired(animator));
    }

    /// <summary>
    /// Uses a real state machine in place of the recorder, because a flag that stays set could not
    /// show three separate reactions.
    /// </summary>
    [Fact]
    public void The_compactor_hacks_for_each_tile_of_its_colour_in_a_cascade()
    {
        var o = new SceneObject("T5K9");
        var controller = new AnimatorController("Count");
        controller.AddParameter(TrashCompactorT5K9Behaviour.HAPPY_HACKING_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(TrashCompactorT5K9Behaviour.ENTER_TRIGGER, AnimatorParameterType.Trigger);
        var hacks = 0;
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        // The hack lasts a single frame and then returns to idle, so the next tile of the cascade
        // finds the animator ready for a new transition.
        var hack = controller.AddState("Hack", new AnimationClip("Hack", 1f / 60f));
        hack.AddTransition(idle).AtExitTime(1f);
        idle.AddTransition(hack).When(TrashCompactorT5K9Behaviour.HAPPY_HACKING_TRIGGER);
        var animator = o.Add<Animator>();
        animator.Controller = controller;
        var compactor = o.Add<TrashCompactorT5K9Behaviour>();
        compactor.myTileColor = 3;
        host.Step();
        // Three of these four tiles have the compactor's colour, so three hacks are expected. Each
        // tile gets up to four frames to show its state, and the loop stops at the first sight so
        // that one hack is not counted twice.
        foreach (var color in new[] { 3, 1, 3, 3 })
        {
            compactor.HandleOnAnyTileDestroyed(TileOfColor(color));
            for (var i = 0; i < 4; i++)
            {
                host.Step();
                if (animator.GetCurrentStateInfo().IsName("Hack")) { hacks++; break; }
            }
        }
        Assert.Equal(3, hacks);
    }

    /// <summary>
    /// By the first frame the compactor has entered and is no longer entering. Ending an entrance
    /// that is not running does nothing. Started by hand, DoEnterT5K9 returns false but still marks
    /// the compactor as entering until the end call clears the mark.
    /// </summary>
    [Fact]
    public void Without_a_game_flow_to_hold_the_compactor_enters_at_once_and_its_end_gives_nothing_back()
    {
        var o = new SceneObject("T5K9");
        var animator = Recorder(o);
        var compactor = o.Add<TrashCompactorT5K9Behaviour>();
        compactor.myAnimator = animator;
        host.Step();
        Assert.Contains("Enter", Fired(animator));
        Assert.False(compactor.Entering);
        compactor.EndDoEnterT5K9();
        Assert.False(compactor.DoEnterT5K9());
        Assert.True(compactor.Entering);
        compactor.EndDoEnterT5K9();
        Assert.False(compactor.Entering);
    }

    /// <summary>
    /// The checks fall at 2.9, 3.1, 8.1 and 11.1 seconds, just beside the expected moments. The
    /// worm stays up for 5 seconds and down for 3, and each flag is cleared after its check so that
    /// the next one is seen as new. The win at 3.1 seconds must not break this cycle.
    /// </summary>
    [Fact]
    public void The_worm_comes_up_at_3_s_goes_down_at_8_s_and_up_again_at_11_s_also_after_the_win()
    {
        var worm = Actor<IdleWormController>(a => a.onWinTrigger = "");
        worm.InitComponent();
        var a = worm.myAnimator!;
        host.RunSeconds(2.9f);
        Assert.Empty(Fired(a));
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "Up" }, Fired(a));
        a.SetBool("Up", false);
        Match3Logic.RaiseWinGame();
        host.RunSeconds(5f);
        Assert.Equal(new[] { "Down" }, Fired(a));
        a.SetBool("Down", false);
        host.RunSeconds(3f);
        Assert.Equal(new[] { "Up" }, Fired(a));
    }

    /// <summary>
    /// The checks come at 10.05 and 20.05 seconds. The 25 seconds after the win would hold two more
    /// turns, at about 30 and 40 seconds, so the empty result shows that the win ended the cycle.
    /// </summary>
    [Fact]
    public void The_rolling_robot_goes_back_at_10_s_front_at_20_s_and_stops_at_the_win()
    {
        var robot = Actor<OrvessaUstrelKJ7Controller>(a => a.onWinTrigger = "");
        robot.InitComponent();
        var a = robot.myAnimator!;
        host.RunSeconds(10.05f);
        Assert.Equal(new[] { "GoBack" }, Fired(a));
        a.SetBool("GoBack", false);
        host.RunSeconds(10f);
        Assert.Equal(new[] { "GoFront" }, Fired(a));
        a.SetBool("GoFront", false);
        Match3Logic.RaiseWinGame();
        host.RunSeconds(25f);
        Assert.Empty(Fired(a));
    }

    /// <summary>
    /// The case of the word does not matter, and the second word, "still", must have no effect. An
    /// unknown word such as "hover" gives no pose but leaves the engines on; only the still pose
    /// turns them off.
    /// </summary>
    [Theory]
    [InlineData("Still", "Still", false)]
    [InlineData("STILL", "Still", false)]
    [InlineData("shortFlight", "ShortFlight", true)]
    [InlineData("hover", null, true)]
    public void A_parked_ship_takes_the_pose_its_first_configuration_word_names(string word, string? pose, bool enginesOn)
    {
        var ship = Actor<ShipIdleFlyingActorController>();
        var engine = new SceneObject("Engine", ship.Transform);
        ship.engineObjects.Add(engine);
        ship.Configure(new List<string> { word, "still" });
        Assert.Equal(pose == null ? Array.Empty<string>() : new[] { pose }, Fired(ship.myAnimator!));
        Assert.Equal(enginesOn, engine.ActiveSelf);
    }

    /// <summary>
    /// Counted from InitComponent, the calls come at 1, 3, 4 and 4.5 seconds, and only the one at 3
    /// gets through. The last uses the other trigger, because Hit is already set: Attack staying
    /// unset shows that both reactions share one waiting time.
    /// </summary>
    [Fact]
    public void The_bar_guest_reacts_at_most_once_every_two_seconds_and_not_in_the_first_two()
    {
        var guest = Actor<VelmoranBarCharacterController>(a =>
        {
            a.triggerOnCreate = "Hit";
            a.triggerOnCollected = "Attack";
        });
        guest.InitComponent();
        var a = guest.myAnimator!;
        host.RunSeconds(1f);
        guest.React(guest.triggerOnCreate);
        Assert.Empty(Fired(a));
        host.RunSeconds(2f);
        guest.React(guest.triggerOnCreate);
        host.RunSeconds(1f);
        guest.React(guest.triggerOnCreate);
        Assert.Equal(new[] { "Hit" }, Fired(a));
        host.RunSeconds(0.5f);
        guest.React(guest.triggerOnCollected);
        Assert.Equal(new[] { "Hit" }, Fired(a));
    }

    /// <summary>
    /// The checks at 0.9 and 1.1 seconds enclose the delay, so both an early and a late throw would
    /// fail.
    /// </summary>
    [Fact]
    public void The_net_thrower_throws_one_second_after_the_win()
    {
        var thrower = Actor<ZuffinLaunchNetActorController>();
        Match3Logic.RaiseWinGame();
        host.RunSeconds(0.9f);
        Assert.Empty(Fired(thrower.myAnimator!));
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "Win" }, Fired(thrower.myAnimator!));
    }

    // ---- Zuffin's walk ----

    private ZuffinHeroicController Zuffin(float distance, float clip = 0.5f)
    {
        // The goal lies to the left, so progress shows as a negative x. With speed 1 and a clip of
        // 0.5 seconds a step covers 0.5 units. The walk animator is the recorder itself, which
        // lets a test read the walking flag.
        var origin = new SceneObject("Origin").Transform;
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(-distance, 0, 0);
        return Actor<ZuffinHeroicController>(z =>
        {
            z.displacementOrigin = origin;
            z.displacementEnd = end;
            z.zuffinAnimator = z.myAnimator;
            z.walkAnimation = new AnimationClip("Walk", clip);
            z.speed = 1f;
        });
    }

    /// <summary>
    /// Each round lasts 0.6 seconds, longer than the 0.5 second clip, so Zuffin stands again before
    /// the next move. Steps fall on moves 1, 3 and 5, and three steps of 0.5 bring it to -1.5.
    /// </summary>
    [Fact]
    public void Zuffin_standing_between_moves_steps_on_the_odd_moves_only()
    {
        var zuffin = Zuffin(100f);
        var steps = new List<bool>();
        for (var move = 1; move <= 6; move++)
        {
            zuffin.DecideStep();
            steps.Add(zuffin.isWalking);
            host.RunSeconds(0.6f);
            Assert.False(zuffin.isWalking);
        }
        Assert.Equal(new[] { true, false, true, false, true, false }, steps);
        Assert.Equal(-1.5f, zuffin.Transform.Position.X, 1);
    }

    /// <summary>
    /// The second move comes 0.2 seconds into the first step and is queued, not skipped as it would
    /// be when standing. At 0.95 seconds Zuffin is still walking, at 1.05 it has stopped, and two
    /// clips of 0.5 seconds have carried it to -1.
    /// </summary>
    [Fact]
    public void A_move_made_during_a_step_queues_one_and_the_walk_lasts_two_clips_without_stopping()
    {
        var zuffin = Zuffin(100f);
        zuffin.DecideStep();
        host.RunSeconds(0.2f);
        zuffin.DecideStep();
        Assert.Equal(1, zuffin.queuedSteps);
        host.RunSeconds(0.75f);
        Assert.True(zuffin.isWalking);
        Assert.True(zuffin.zuffinAnimator!.GetBool(ZuffinHeroicController.WALK_BOOL));
        host.RunSeconds(0.1f);
        Assert.False(zuffin.isWalking);
        Assert.Equal(-1f, zuffin.Transform.Position.X, 1);
    }

    /// <summary>
    /// A distance of 0.6 is slightly more than one step of 0.5, yet it already counts as near: the
    /// first move, which would otherwise start a step, leaves Zuffin where it is.
    /// </summary>
    [Fact]
    public void Zuffin_near_its_goal_never_walks()
    {
        var zuffin = Zuffin(0.6f);
        zuffin.DecideStep();
        Assert.False(zuffin.isWalking);
        Assert.Equal(0f, zuffin.Transform.Position.X);
    }

    // ---- Battles ----

    private (T Battle, BattleActorController P1, BattleActorController P2, BattleActorController F1, BattleActorController F2) Battle<T>(int draw) where T : BattleCoreMemController, new()
    {
        var battle = new SceneObject("Battle").Add<T>();
        battle.draw = () => draw;
        battle.player1Controller = Actor<BattleActorController>(a => a.onWinTrigger = "");
        battle.player2Controller = Actor<BattleActorController>(a => a.onWinTrigger = "");
        battle.foe1Controller = Actor<ShipBattleActorController>(a => a.onWinTrigger = "");
        battle.foe2Controller = Actor<ShipBattleActorController>(a => a.onWinTrigger = "");
        return (battle, battle.player1Controller, battle.player2Controller, battle.foe1Controller, battle.foe2Controller);
    }

    /// <summary>
    /// For the scavengers and the air battle a draw of 0 or less picks foe 2 on the enemy's turn
    /// and 1 or more picks foe 1, which is why 0 and 1 are both listed. The Zuffin battle sends foe
    /// 1 even at -100. In the air the player's draw picks the side instead: 1 is left, 0 is right.
    /// </summary>
    public static TheoryData<string, BattleController.TurnStates, int, string[], string[], string[]> Turns => new()
    {
        // member, turn, draw, player 1, foe 1, foe 2
        { "scavengers", BattleController.TurnStates.playerTurn, -50, new[] { "Attack" }, new[] { "Hit" }, Array.Empty<string>() },
        { "scavengers", BattleController.TurnStates.enemyTurn, -100, Array.Empty<string>(), Array.Empty<string>(), new[] { "Attack" } },
        { "scavengers", BattleController.TurnStates.enemyTurn, 0, Array.Empty<string>(), Array.Empty<string>(), new[] { "Attack" } },
        { "scavengers", BattleController.TurnStates.enemyTurn, 1, Array.Empty<string>(), new[] { "Attack" }, Array.Empty<string>() },
        { "scavengers", BattleController.TurnStates.enemyTurn, 99, Array.Empty<string>(), new[] { "Attack" }, Array.Empty<string>() },
        { "scavengers", BattleController.TurnStates.none, 1, Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>() },
        { "zuffin", BattleController.TurnStates.enemyTurn, -100, Array.Empty<string>(), new[] { "Attack" }, Array.Empty<string>() },
        { "zuffin", BattleController.TurnStates.none, 1, Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>() },
        { "air", BattleController.TurnStates.playerTurn, 1, new[] { "AttackLeft" }, Array.Empty<string>(), Array.Empty<string>() },
        { "air", BattleController.TurnStates.playerTurn, 0, new[] { "AttackRight" }, Array.Empty<string>(), Array.Empty<string>() },
        { "air", BattleController.TurnStates.enemyTurn, 0, new[] { "Hit" }, Array.Empty<string>(), new[] { "Attack" } },
        { "air", BattleController.TurnStates.enemyTurn, 1, new[] { "Hit" }, new[] { "Attack" }, Array.Empty<string>() },
        { "air", BattleController.TurnStates.none, 1, Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Each_battle_animates_the_turn_it_is_given(string member, BattleController.TurnStates turn, int draw, string[] player, string[] foe1, string[] foe2)
    {
        // The switch needs one tuple type for all its arms. The last arm casts its battle to the
        // base class to provide it; "is var b" always matches and only gives the tuple a name
        // inside the expression.
        var (battle, p1, p2, f1, f2) = member switch
        {
            "scavengers" => Battle<OrvessaScavengersBattleCoreMemController>(draw),
            "zuffin" => Battle<OrvessaZuffinBattleController>(draw),
            _ => Battle<VelmoranAirBattleController>(draw) is var b ? ((BattleCoreMemController)b.Battle, b.P1, b.P2, b.F1, b.F2) : default,
        };
        battle.HandleOnTurnChanged(turn);
        Assert.Equal(player, Fired(p1.myAnimator!));
        // No row names the second player, because it has to stay still on every turn in every
        // battle.
        Assert.Empty(Fired(p2.myAnimator!));
        Assert.Equal(foe1, Fired(f1.myAnimator!));
        Assert.Equal(foe2, Fired(f2.myAnimator!));
    }

    /// <summary>
    /// The win is reported twice on purpose. The checks at 5.9, 6.1 and 9.1 seconds see nothing,
    /// then both attacks, then the pose. The flags are cleared each time, so the last 10 seconds
    /// would reveal a celebration that ran again.
    /// </summary>
    [Fact]
    public void The_air_battle_celebrates_once_after_six_seconds_and_poses_three_later()
    {
        var (battle, p1, _, _, _) = Battle<VelmoranAirBattleController>(1);
        battle.HandleOnWin();
        battle.HandleOnWin();
        host.RunSeconds(5.9f);
        Assert.Empty(Fired(p1.myAnimator!));
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "AttackLeft", "AttackRight" }, Fired(p1.myAnimator!));
        p1.myAnimator!.SetBool("AttackLeft", false);
        p1.myAnimator.SetBool("AttackRight", false);
        host.RunSeconds(3f);
        Assert.Equal(new[] { "Win" }, Fired(p1.myAnimator));
        p1.myAnimator.SetBool("Win", false);
        host.RunSeconds(10f);
        Assert.Empty(Fired(p1.myAnimator));
    }

    /// <summary>
    /// The battle is destroyed 2 seconds in, with the celebration due at 6 and the pose at 9.
    /// Running on to 12 seconds passes both moments, and a call on a destroyed fighter would
    /// surface there.
    /// </summary>
    [Fact]
    public void A_battle_left_before_its_celebration_calls_nothing_on_the_destroyed_fighters()
    {
        var (battle, p1, _, _, _) = Battle<VelmoranAirBattleController>(1);
        battle.HandleOnWin();
        host.RunSeconds(2f);
        World.Current.Destroy(battle.SceneObject);
        World.Current.Destroy(p1.SceneObject);
        host.RunSeconds(10f);
        Assert.True(p1.IsDestroyed);
    }

    /// <summary>
    /// Before the win a foe keeps its place and only plays its own hit animation. Afterwards foe 1
    /// is thrown 100 units to the left and foe 2 150 to the right. The run of 5.1 seconds gives
    /// that flight time to end before the position is read.
    /// </summary>
    [Theory]
    [InlineData(false, 1, -0f, "Hit")]
    [InlineData(false, 2, 0f, "Electrocuted")]
    [InlineData(true, 1, -100f, "Destroy")]
    [InlineData(true, 2, 150f, "Destroy")]
    public void A_foe_shot_before_the_win_is_hit_and_after_it_is_blown_away(bool won, int foe, float dx, string trigger)
    {
        var (battle, _, _, f1, f2) = Battle<VelmoranAirBattleController>(1);
        battle.haveWon = won;
        var target = foe == 1 ? f1 : f2;
        var start = target.Transform.Position.X;
        if (foe == 1) battle.OnPlayerShootsFoe1();
        else battle.OnPlayerShootsFoe2();
        host.RunSeconds(5.1f);
        Assert.Equal(start + dx, target.Transform.Position.X, 2);
        Assert.Contains(trigger, Fired(target.myAnimator!));
    }

    /// <summary>
    /// The sender is the animator of the fighter that was hit, and through it the battle finds
    /// whose particles to play. PlayOnAwake is off, so the particles can only be running because of
    /// the second message.
    /// </summary>
    [Fact]
    public void A_hit_message_without_a_sender_says_so_and_plays_nothing()
    {
        var (battle, _, _, f1, _) = Battle<OrvessaScavengersBattleCoreMemController>(1);
        var hit = new SceneObject("Hit").Add<Quor.Engine.Rendering.ParticleSystem>();
        hit.PlayOnAwake = false;
        f1.hitParticle = hit;
        battle.HenchmanReceiveHit(null);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("sender is null", StringComparison.Ordinal));
        Assert.False(hit.IsPlaying);
        battle.HenchmanReceiveHit(f1.myAnimator);
        Assert.True(hit.IsPlaying);
    }

    // ---- Shots ----

    private static ObjectTemplate ShotTemplate(string name)
    {
        // Templates are registered by name and may still be there from an earlier test, so an
        // existing one is used again instead of being registered twice.
        if (!ResourceLibrary.Exists(name)) ResourceLibrary.RegisterTemplate(name, o => o.Add<ShotController>());
        return ResourceLibrary.LoadTemplate(name)!;
    }

    private static ShooterController Shooter(int cannons, ShooterController.NextCannonMethod method)
    {
        var shooter = new SceneObject("Shooter").Add<ShooterController>();
        shooter.nextCannonMethod = method;
        shooter.cannons = Enumerable.Range(0, cannons).Select(i =>
        {
            var c = new SceneObject("Cannon " + i, shooter.Transform).Transform;
            c.LocalPosition = new Vector3(0, i, 0);
            // Each cannon faces along positive x, so a shot's x position is the distance it has
            // flown. The cannons differ in height only, which does not affect that reading.
            c.Rotation = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitZ);
            return c;
        }).ToArray();
        return shooter;
    }

    /// <summary>
    /// Lineal moves on before it returns: starting from cannon 0 it gives 1, 2, then wraps to 0.
    /// None keeps giving the current cannon, which stays 0.
    /// </summary>
    [Theory]
    [InlineData(ShooterController.NextCannonMethod.Lineal, new[] { 1, 2, 0, 1 })]
    [InlineData(ShooterController.NextCannonMethod.None, new[] { 0, 0, 0, 0 })]
    public void The_cannons_are_taken_in_turn_or_always_the_current_one(ShooterController.NextCannonMethod method, int[] expected)
    {
        var shooter = Shooter(3, method);
        var used = Enumerable.Range(0, 4).Select(_ => Array.IndexOf(shooter.cannons, shooter.GetNextCannon(method))).ToArray();
        Assert.Equal(expected, used);
    }

    /// <summary>
    /// At speed 20 the shot is 5 units out after 0.25 seconds and has covered its 10 units at 0.5,
    /// so at 0.6 it must be inactive. The second shot has to be the same object, switched on again
    /// and back at the cannon.
    /// </summary>
    [Fact]
    public void A_fired_shot_flies_its_distance_is_put_back_and_the_next_shot_reuses_it()
    {
        var shooter = Shooter(1, ShooterController.NextCannonMethod.None);
        shooter.shotTemplate = ShotTemplate("Tests/Shot");
        shooter.shotSpeed = 20f;
        shooter.shotDistance = 10f;
        shooter.Shoot();
        var shot = World.Current.FindAll<ShotController>().Single();
        Assert.True(shot.SceneObject.ActiveSelf);
        host.RunSeconds(0.25f);
        Assert.Equal(5f, shot.Transform.Position.X, 0);
        host.RunSeconds(0.35f);
        Assert.False(shot.SceneObject.ActiveSelf);
        shooter.Shoot();
        Assert.Same(shot, World.Current.FindAll<ShotController>().Single());
        Assert.True(shot.SceneObject.ActiveSelf);
        Assert.Equal(0f, shot.Transform.Position.X, 1);
    }

    [Fact]
    public void Shots_made_at_the_start_go_out_where_new_ones_would_and_take_their_seeds_then_and_a_shot_put_back_goes_out_first()
    {
        const string name = "Tests/SparkShot";
        if (!ResourceLibrary.Exists(name)) ResourceLibrary.RegisterTemplate(name, o => { o.Add<ShotController>(); o.Add<Quor.Engine.Rendering.ParticleSystem>(); });
        var template = ResourceLibrary.LoadTemplate(name)!;
        // Measures how many seeds one new copy takes by making and destroying one. The checks
        // below compare with this amount, so they do not depend on how many seeds a particle
        // system uses.
        var before = Quor.Engine.Rendering.ParticleSystem.SeedSequence;
        World.Current.DestroyImmediate(World.Current.Instantiate(template));
        var newCopySeeds = Quor.Engine.Rendering.ParticleSystem.SeedSequence - before;
        var shooter = Shooter(1, ShooterController.NextCannonMethod.None);
        shooter.shotTemplate = template;
        shooter.shotSpeed = 20f;
        shooter.shotDistance = 10f;
        // Works only while exactly one shot is active; Single throws otherwise. It is therefore
        // not called after the last shot, when two are in the air.
        ShotController Flying() => World.Current.FindAll<ShotController>().Single(s => s.SceneObject.ActiveSelf);
        // Gives the number of seeds taken during one action, as the difference of the static
        // sequence before and after. Nothing else may make particles meanwhile.
        uint Seeds(Action shoot)
        {
            var at = Quor.Engine.Rendering.ParticleSystem.SeedSequence;
            shoot();
            return Quor.Engine.Rendering.ParticleSystem.SeedSequence - at;
        }

        Assert.Equal(0u, Seeds(() => host.Step())); // the start makes the shots ahead without taking seeds
        Assert.Equal(newCopySeeds, Seeds(shooter.Shoot));
        var first = Flying();
        // The flight takes 10 / 20 = 0.5 seconds, so after 0.6 the first shot is back and must be
        // chosen before an unused copy.
        host.RunSeconds(0.6f);
        Assert.Equal(0u, Seeds(shooter.Shoot)); // the shot put back goes out again, as it always did
        Assert.Same(first, Flying());
        Assert.Equal(newCopySeeds, Seeds(shooter.Shoot)); // one more in flight: a copy made at the start, as a new one
    }

    /// <summary>
    /// Two separate refusals: without a template the shooter logs its object's name, and with a
    /// template but canShot off it stays silent. The single check at the end covers both.
    /// </summary>
    [Fact]
    public void A_shooter_that_may_not_shoot_or_has_no_shot_fires_nothing()
    {
        var shooter = Shooter(1, ShooterController.NextCannonMethod.None);
        shooter.Shoot();
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("SHOT NOT DEFINED FOR Shooter", StringComparison.Ordinal));
        shooter.shotTemplate = ShotTemplate("Tests/Shot2");
        shooter.canShot = false;
        shooter.Shoot();
        Assert.Empty(World.Current.FindAll<ShotController>());
    }

    /// <summary>
    /// The target is moved to -7 after firing, so an x that grows towards 4 shows that the aim was
    /// fixed at the start. With the curve at 1 the shot covers 2 of the 4 units in 0.25 seconds,
    /// arrives at 0.5 and is gone by 0.55.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 0.02f)]
    public void A_self_moving_shot_flies_to_where_its_target_was_when_fired_and_a_zero_curve_still_moves_it(float curveValue, float fractionPerSecond)
    {
        var origin = new SceneObject("Origin").Transform;
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(4, 0, 0);
        var shot = new SceneObject("Shot").Add<SelfMoveShotController>();
        shot.speedCurve = new Quor.Engine.Maths.Curve(new Quor.Engine.Maths.CurveKey(0f, curveValue), new Quor.Engine.Maths.CurveKey(1f, curveValue));
        shot.StartMovingToTarget(origin, target, 2f);
        target.Position = new Vector3(-7, 0, 0);
        host.RunSeconds(0.25f);
        Assert.Equal(4f * fractionPerSecond * 0.25f, shot.Transform.Position.X, 1);
        // At 0.02 of the way per second the flight would take 50 seconds, so the arrival is
        // checked only for the other curve.
        if (curveValue == 0f) return;
        host.RunSeconds(0.3f);
        Assert.True(shot.IsDestroyed);
    }
}
