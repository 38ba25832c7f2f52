/*
 * Drives a worm character that digs through one column of the board, destroying tiles as it passes
 * and holding the cells behind it closed to falling tiles. The Worm helper assembles the
 * character, with a tunnel configurator and optionally an animation scene; the first tests then
 * call its path, target-count and cluster methods directly. Later tests start whole turns with
 * DoAction, step the host until OnCharacterDone is raised for that character, and compare the
 * board before and after. The last group plays the worm's scenes: death, a lost level, and the
 * robot's stopping place.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Characters;

/// <summary>The tunnelling worm: the column it picks, the cells held against falling, its turn, and its scenes.</summary>
public class TunnellingWormTests : MechanicsFixture
{
    /// <summary>A worm character on the demo board; <paramref name="addScene"/> gives it an animation scene before it is set up.</summary>
    private (CharacterBehaviour Character, TunnelThroughBoardBehaviour Worm) Worm(bool withConfigurator = true, Action<SceneObject>? addScene = null, params SpecificSenderData[] targets)
    {
        // The configurator hangs below the board and has to exist before the worm is set up;
        // without it the worm digs nothing, which one test below relies on.
        if (withConfigurator) new SceneObject("Tunnel", demo.board.SceneObject.Transform).Add<TunnelThroughConfiguratorController>();
        var o = new SceneObject("Worm");
        var condition = o.Add<CharacterDestroyTilesCondition>();
        condition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 5, number = 7 };
        var character = o.Add<CharacterBehaviour>();
        character.destroyTilesCondition = condition;
        o.Add<TurnActionController>();
        var worm = o.Add<TunnelThroughBoardBehaviour>();
        worm.seekTargetsData = targets.ToList();
        // Short times let a whole turn finish well within the 900 steps that the turn tests allow.
        worm.travelTimeBetweenPieces = 0.02f;
        worm.blockedPathPieceTime = 0.05f;
        if (addScene != null)
        {
            // The scene has to be on the object, and gets one step to start, before InitComponent
            // runs.
            addScene(o);
            host.Step(1);
        }
        worm.InitComponent(Record(), 0);
        character.UpdateState(true);
        return (character, worm);
    }

    /// <summary>A life of seven tiles of a colour the boards here do not hold.</summary>
    private static Core.Json.Levels.CharactersSerializer.CharacterCollectSerializer Record() =>
        new() { destroyTilePair = new DestroyTilesPair { isByColor = true, tileColor = 5, number = 7 } };

    /// <summary>
    /// A colour filter: the flag picks matching by colour, so the type stays 0. The blocker filter
    /// further down does the reverse, with the flag false and a type given.
    /// </summary>
    private static SpecificSenderData Colour(int colour) => new(true, 0, colour);

    private static string Cells(IEnumerable<Match3BoardPiece> path) => string.Join(" ", path.Select(p => At(p)));

    /// <summary>
    /// In the first board, colour 3 appears 0, 1 and 3 times in columns 0, 1 and 2, so column 2
    /// wins; going up visits the same cells in reverse. In the last board, column 0 has three
    /// matches, and its rows 1 and 3 are skipped because they hold no usable cell.
    /// </summary>
    public static TheoryData<string, string[], DirectionToMoveTile, string> Columns => new()
    {
        { "the column with most tiles of the sought colour, top to bottom", new[] { "1 2 3", "1 3 3", "2 1 3" }, DirectionToMoveTile.Down, "0,2 1,2 2,2" },
        { "tunnelling up runs the column bottom to top", new[] { "1 2 3", "1 3 3", "2 1 3" }, DirectionToMoveTile.Up, "2,2 1,2 0,2" },
        { "holes and missing cells are left out of the path", new[] { "3 1", "# 2", "3 1", "- 2", "3 1" }, DirectionToMoveTile.Down, "0,0 2,0 4,0" },
    };

    [Theory, MemberData(nameof(Columns))]
    public void The_worm_tunnels_the_column_richest_in_its_targets(string because, string[] rows, DirectionToMoveTile direction, string expected)
    {
        Build(rows);
        var (_, worm) = Worm(true, null, Colour(3));
        worm.initialDirection = direction;
        Assert.True(expected == Cells(worm.GetPath()), because);
    }

    /// <summary>
    /// Columns 0 and 2 of the first board hold one tile of colour 3 each and column 1 holds none.
    /// The second board has no such tile, so its columns all tie at zero.
    /// </summary>
    public static TheoryData<string, string[], int[]> Ties => new()
    {
        { "two columns tie for the most targets", new[] { "3 1 3", "1 2 1" }, new[] { 0, 2 } },
        { "no column holds a target: every column may be chosen", new[] { "1 2 1", "2 1 2" }, new[] { 0, 1, 2 } },
    };

    [Theory, MemberData(nameof(Ties))]
    public void Tied_columns_are_drawn_with_the_same_chance(string because, string[] rows, int[] tied)
    {
        Build(rows);
        var (_, worm) = Worm(true, null, Colour(3));
        worm.initialDirection = DirectionToMoveTile.Down;
        var counts = new int[rows[0].Split(' ').Length];
        const int draws = 600;
        // The path stays in one column here, so the column of its first cell names the column that
        // was drawn.
        for (var i = 0; i < draws; i++) counts[worm.GetPath()[0].BoardPosition.col]++;
        for (var c = 0; c < counts.Length; c++)
        {
            // Two tied columns expect 300 draws each and pass from 220 to 380; three expect 200
            // and pass from 120 to 280. The margin of 80 is more than six standard deviations, so
            // a fair draw practically never fails.
            if (tied.Contains(c)) Assert.InRange(counts[c], draws / tied.Length - 80, draws / tied.Length + 80);
            else Assert.True(counts[c] == 0, because);
        }
    }

    [Fact]
    public void A_filter_by_type_counts_blockers_and_a_tile_counts_once()
    {
        Build("1 2", "1 2", "1 2");
        var blocker = Spawn<BlockerTile>(0, 1, TileTemplates.BLOCKER_TYPE, 0);
        var (_, worm) = Worm(true, null, new SpecificSenderData(false, TileTemplates.BLOCKER_TYPE, 0), Colour(1), Colour(1));
        // Each of the three tiles matches both copies of the colour 1 filter, yet the count is 3
        // and not 6.
        Assert.Equal(3, worm.CountTargets(new List<Match3BoardPiece> { P(0, 0), P(1, 0), P(2, 0) }));
        // The blocker matches by its type, and the tile of colour 2 beside it in the list matches
        // no filter, which leaves 1.
        Assert.Equal(1, worm.CountTargets(new List<Match3BoardPiece> { (Match3BoardPiece)blocker.BoardPiece!, P(1, 1) }));
    }

    /// <summary>
    /// The initial direction tells how the worm enters the first cell, and so it alone decides
    /// whether a one-cell path is vertical. In the fourth case the worm goes down to 1,0 and then
    /// right, so the turning cell closes the cluster. In the fifth it enters rightwards and turns
    /// down at 0,1, so 0,0 is left out and the cluster opens at 0,1.
    /// </summary>
    public static TheoryData<string, DirectionToMoveTile, (int, int)[], string[]> Clusters => new()
    {
        { "a column is one cluster, held until the far end", DirectionToMoveTile.Down, new[] { (0, 1), (1, 1), (2, 1) }, new[] { "0,1 1,1 2,1" } },
        { "a one-cell column is a cluster of its own", DirectionToMoveTile.Up, new[] { (2, 0) }, new[] { "2,0" } },
        { "a horizontal run belongs to no cluster", DirectionToMoveTile.Left, new[] { (1, 2), (1, 1), (1, 0) }, Array.Empty<string>() },
        { "a vertical stretch that turns closes at the turn", DirectionToMoveTile.Down, new[] { (0, 0), (1, 0), (1, 1), (1, 2) }, new[] { "0,0 1,0" } },
        { "a stretch that turns down starts at the turning cell", DirectionToMoveTile.Right, new[] { (0, 0), (0, 1), (1, 1), (2, 1) }, new[] { "0,1 1,1 2,1" } },
    };

    [Theory, MemberData(nameof(Clusters))]
    public void Vertical_stretches_of_the_path_form_the_drop_clusters(string because, DirectionToMoveTile direction, (int, int)[] cells, string[] expected)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var (_, worm) = Worm();
        worm.initialDirection = direction;
        worm.CalculateDropClusters(cells.Select(c => P(c.Item1, c.Item2)).ToList());
        // Compares the clusters in order, including their number, so an extra or a split cluster
        // fails too.
        Assert.True(expected.SequenceEqual(worm.dropClusters.Select(Cells)), because);
    }

    [Fact]
    public void A_turn_closes_the_column_behind_the_worm_destroys_its_tiles_and_reopens_it_at_the_end()
    {
        // Colour 3 fills column 2 and appears nowhere else, so the worm has just one column to
        // choose.
        Build("1 2 3", "2 1 3", "1 2 3");
        host.Step(2);
        var (character, worm) = Worm(true, null, Colour(3));
        worm.initialDirection = DirectionToMoveTile.Down;
        // The tiles are remembered before the turn, because afterwards the same cells may hold
        // others.
        var column = new[] { T(0, 2), T(1, 2), T(2, 2) };
        var done = 0;
        // The event is shared between characters, so the count rises only for this worm.
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        var closedWhileDigging = false;
        worm.DoAction();
        Assert.True(host.RunUntil(() =>
        {
            // Sampled while the host runs and kept once seen, because the state passes: the first
            // cell already closed, the last one still open, and the worm busy.
            if (!worm.IsIdle() && !P(0, 2).AllowTileFalling && P(2, 2).AllowTileFalling) closedWhileDigging = true;
            return done == 1;
        }, 900));
        Assert.True(closedWhileDigging, "the first cell stays closed while the worm is further down and the cells ahead are still open");
        // A tile counts as gone when it is dead or its destruction has begun, so the check does
        // not depend on how long the destruction takes.
        Assert.All(column, t => Assert.False(t.IsAlive() && !t.isDestroying));
        Assert.True(T(0, 0).IsAlive());
        // The extra steps leave time for the cells to reopen and the worm to come to rest, which
        // need not coincide with the done event.
        host.Step(30);
        Assert.True(P(0, 2).AllowTileFalling && P(1, 2).AllowTileFalling && P(2, 2).AllowTileFalling);
        Assert.True(worm.IsIdle());
        Assert.Same(worm.exitIdleTransform, worm.toPopWormTransform);
    }

    [Fact]
    public void Each_later_turn_tunnels_the_other_way_and_a_cell_closed_by_something_else_stays_closed()
    {
        Build("1 2 3", "2 1 3", "1 2 3");
        host.Step(2);
        var (character, worm) = Worm(true, null, Colour(3));
        worm.initialDirection = DirectionToMoveTile.Up;
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        worm.DoAction();
        Assert.True(host.RunUntil(() => done == 1, 900));
        // The first turn keeps the direction it was given; the reversal to Down shows only after
        // the second turn.
        Assert.Equal(DirectionToMoveTile.Up, worm.initialDirection);
        host.Step(30);
        // Closed by hand between the turns, so the hold does not come from the worm. Whichever
        // column the second turn takes, reopening its own cells must not open this one.
        P(1, 0).AllowTileFalling = false;
        worm.DoAction();
        Assert.True(host.RunUntil(() => done == 2, 900));
        host.Step(30);
        Assert.Equal(DirectionToMoveTile.Down, worm.initialDirection);
        Assert.False(P(1, 0).AllowTileFalling);
    }

    [Fact]
    public void A_tile_the_pass_leaves_gets_its_size_and_gravity_back_and_a_blocker_is_hit_unswollen()
    {
        Build("1 2 3", "2 1 3", "1 2 3");
        host.Step(2);
        var blocker = Spawn<BlockerTile>(2, 2, TileTemplates.BLOCKER_TYPE, 0);
        var (character, worm) = Worm(true, null, Colour(3));
        worm.initialDirection = DirectionToMoveTile.Down;
        var swapping = T(1, 2);
        // Marks the tile as being swapped, which makes the pass leave it alive. Its size is read
        // before the turn so that any swelling on the way must have been undone by the end.
        swapping.isTileSwitching = true;
        var size = swapping.Transform.LocalScale;
        var blockerSize = blocker.Transform.LocalScale;
        var blockerGrew = false;
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        worm.DoAction();
        Assert.True(host.RunUntil(() =>
        {
            // Checked during the run, because the blocker may be gone by the end. The small margin
            // keeps rounding from counting as growth.
            if (blocker.IsAlive() && blocker.Transform.LocalScale.X > blockerSize.X + 0.001f) blockerGrew = true;
            return done == 1;
        }, 900));
        Assert.True(swapping.IsAlive() && !swapping.isDestroying);
        Assert.Equal(size, swapping.Transform.LocalScale);
        // A tile without a gravity component has nothing to restore, so null passes as well.
        Assert.True(swapping.gravity == null || swapping.gravity.AffectsGravity);
        Assert.False(blockerGrew);
        Assert.False(blocker.IsAlive() && !blocker.isDestroying);
    }

    [Fact]
    public void Without_the_tunnel_configurator_the_worm_stays_inert()
    {
        Build("1 2 3", "2 1 3", "1 2 3");
        host.Step(2);
        var (character, worm) = Worm(false, null, Colour(3));
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        var tiles = new[] { T(0, 2), T(1, 2), T(2, 2) };
        worm.DoAction();
        host.Step(60);
        // The turn does nothing to the column but still reports its end exactly once, so whoever
        // waits for the character is not left waiting.
        Assert.Equal(1, done);
        Assert.True(worm.IsIdle());
        Assert.All(tiles, t => Assert.True(t.IsAlive()));
    }

    // ---- The scenes ----

    private T WithScene<T>() where T : AbstractWormAnimationBehaviour, new()
    {
        T? scene = null;
        // The callback runs inside Worm, before the worm is set up, so the variable is filled by
        // the time Worm returns. The scene needs a body object to show, and the short delay keeps
        // the tests quick.
        Worm(true, o =>
        {
            scene = o.Add<T>();
            scene.vorlaganObject = new SceneObject("Body", o.Transform);
            scene.wormHideAndShowDelay = 0.05f;
        });
        return scene!;
    }

    [Theory]
    [InlineData(false, "a worm that dies between its turns")]
    [InlineData(true, "a worm whose death waited for the end of its turn")]
    public void A_dead_worm_keeps_its_turns_off_for_good(bool duringTurn, string because)
    {
        Build("1 2 3", "2 1 3", "1 2 3");
        host.Step(2);
        // The world's camera the scenes place the body with.
        new SceneObject("Game").Add<QuorGame>().worldMiddleGroundCamera = new SceneObject("World Camera").Add<Quor.Engine.Rendering.Camera>();
        var scene = WithScene<VorlaganAloneAnimationBehaviour>();
        var behaviour = (TunnelThroughBoardBehaviour)scene.baseBehaviour!;
        var turns = (TurnActionController)behaviour.actionController!;
        // Confirms that the turns start out active, so the check at the end proves a change and
        // not just a starting state.
        Assert.True(turns.isActive);
        if (duringTurn)
        {
            // The follow-up scene of the turn's end is under way when the death comes.
            behaviour.characterBehaviour!.RaiseOnCharacterDone();
            // Here death arrives while the character's end-of-turn scene is running, so it has to
            // wait; in the other branch nothing is under way.
            behaviour.Die();
        }
        else behaviour.Die();
        // Long enough for a delayed step of the scene or the death to finish, and so to reveal a
        // late switch that turns the controller back on.
        host.Step(120);
        Assert.True(behaviour.IsDead(), because);
        Assert.False(turns.isActive, because);
    }

    [Fact]
    public void A_scene_asked_for_while_the_level_is_lost_waits_until_moves_are_given_back()
    {
        Build("1 2 3", "2 1 3", "1 2 3");
        host.Step(2);
        var scene = WithScene<VorlaganAloneAnimationBehaviour>();
        var moves = new SceneObject("Moves").Add<LoseMoves>();
        // Gives the renderer a lose condition whose remaining moves the test can change by hand.
        demo.renderer.loseCondition = moves;
        var done = 0;
        scene.OnAnimationActionDone += _ => done++;
        Match3Logic.RaiseLoseConditionReached();
        scene.DoAnimationAction();
        host.Step(30);
        Assert.Equal(0, done);
        moves.remainingMoves = 0;
        // The solved event alone is not enough: with 0 moves remaining the scene keeps waiting. It
        // plays only when the event comes again with 5 moves left.
        Match3Logic.RaiseLoseConditionReachedSolved();
        host.Step(30);
        Assert.Equal(0, done);
        moves.remainingMoves = 5;
        Match3Logic.RaiseLoseConditionReachedSolved();
        Assert.True(host.RunUntil(() => done == 1, 120));
    }

    /// <summary>
    /// The robot turns when its entry side differs from the last one, as in the first case; with
    /// both sides equal it keeps the yaw of 0 it started with.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float> RobotStops => new()
    {
        { "coming from the left for the first time, the robot turns and stops left of the worm", true, false, 135f, -3f },
        { "coming from the right again, it keeps its turn and stops right of the worm", false, false, 0f, 3f },
    };

    [Theory, MemberData(nameof(RobotStops))]
    public void The_robot_stops_beside_the_place_the_worm_went_under(string because, bool enterLeft, bool lastEnterLeft, float yaw, float offset)
    {
        var robot = new SceneObject("Robot");
        var scene = new SceneObject("Scene").Add<KJ7ScaresVorlaganWormAnimationBehaviour>();
        scene.kj7Object = robot;
        // The stop is 3 units to the side of this place: x is 1.5 - 3 = -1.5 from the left and 1.5
        // + 3 = 4.5 from the right. Depth comes from the worm too, while the robot keeps its own
        // height of -4.
        scene.cachedWormPosBeforeHiding = new System.Numerics.Vector3(1.5f, -2f, 0.5f);
        scene.enterLeft = enterLeft;
        scene.lastEnterLeft = lastEnterLeft;
        robot.Transform.Position = new System.Numerics.Vector3(9f, -4f, 0f);
        scene.OnExitKJ7AnimatorState();
        Assert.True(Math.Abs(robot.Transform.LocalEulerAngles.Y - yaw) < 0.01f, because);
        Assert.Equal(new System.Numerics.Vector3(1.5f + offset, -4f, 0.5f), robot.Transform.Position);
    }
}
