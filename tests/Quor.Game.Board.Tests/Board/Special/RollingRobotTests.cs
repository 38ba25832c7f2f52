using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The rolling robot: what a push does at edges, covers and other robots, what pushes it, and its looks.</summary>
public sealed class RollingRobotTests : SpecialFixture
{
    private VQKMekkanTile Robot(int row, int col)
    {
        if (!demo.renderer.tilesPrefabs.Any(p => p?.tileType == VQKMekkanTile.ShippedType))
            demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(BlockerTemplates.RollingMekkan("Robot")).ToArray();
        return (VQKMekkanTile)Put(row, col, VQKMekkanTile.ShippedType, 0);
    }

    /// <summary>Pushes the robot towards <paramref name="dir"/> (rows down, columns right) and runs until it rests.</summary>
    private void PushTowards(VQKMekkanTile robot, Vector2 dir)
    {
        robot.ReactToTileDestroy(-dir);
        Assert.True(host.RunUntil(() => !robot.isMovingMekkan && !robot.isMovingToPiece, 900), "the robot did not stop");
    }

    private static readonly Vector2 Left = new(0, -1);
    private static readonly Vector2 Right = new(0, 1);

    // Each case: the row drawn ("r" the robot, "R" another robot, "#" a hole, "b" a blocker that survives one hit),
    // the push's side, where the robot rests, and how many normal tiles it destroyed.
    public static TheoryData<string, string, int, int, int> Pushes => new()
    {
        { "free way: five cells, a tile destroyed in each", "r 1 2 3 1 2 3 1", 1, 5, 5 },
        { "at the edge with room behind: turns back and rolls five cells the other way", "2 3 1 2 3 1 2 r", 1, 2, 5 },
        { "at the edge with no room behind: stops at once", "r # 1 2 3 1 2 3", -1, 0, 0 },
        { "the board's end after three cells turns it back for the two steps left", "1 2 3 1 r 2 3 1", 1, 5, 3 },
        { "a hole ahead with room behind turns it back at once", "1 2 3 r # 2 3 1", 1, 0, 3 },
        { "a surviving blocker takes a hit, the refused step counts and the push turns", "1 2 r 3 b 2 3 1", 1, 0, 3 },
    };

    [Theory, MemberData(nameof(Pushes))]
    public void A_push_rolls_up_to_five_cells_and_turns_back_once_when_blocked(string because, string row, int side, int restsAt, int destroyed)
    {
        PlaySpecial(false, row.Replace('r', '1').Replace('b', '2'));
        FreezeGravity();
        Settle();
        var cells = row.Split(' ');
        VQKMekkanTile? robot = null;
        BlockerTile? blocker = null;
        for (var c = 0; c < cells.Length; c++)
        {
            if (cells[c] == "r") robot = Robot(0, c);
            if (cells[c] != "b") continue;
            demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(TileTemplates.Prefab<BlockerTile>("Plate", TileTemplates.BLOCKER_TYPE, 0,
                t => { t.canHaveColor = false; t.tileLayers = 2; t.isTileUserMoveable = false; })).ToArray();
            blocker = (BlockerTile)Put(0, c, TileTemplates.BLOCKER_TYPE, 0);
        }
        host.Step(2);
        var gone = 0;
        Match3TurnDirector.OnAnyTileDestroyed += t => { if (t.tileType == TileTypeAsset.NORMAL) gone++; };
        PushTowards(robot!, side > 0 ? Right : Left);
        host.Step(3);
        Assert.True(ReferenceEquals(P(0, restsAt).Tile, robot), because + ": rests at " + At(robot!.BoardPiece));
        Assert.Equal(destroyed, gone);
        if (blocker != null) Assert.Equal(1, blocker.tileLayers);
        Assert.Equal(0, Logic.UnstableLock);
        Assert.True(robot.IsUserMoveable);
    }

    [Theory]
    [InlineData("room behind: the other robot rolls away (and back from the edge) and this one turns back", "1 2 3 r R 2 3 1", 0, 5)]
    [InlineData("no room behind: both stay", "r R 1 2 3 1 2 3", 0, 1)]
    public void A_robot_ahead_is_pushed_on_only_when_the_pusher_can_turn_back(string because, string row, int restsAt, int otherRestsAt)
    {
        PlaySpecial(false, row.Replace('r', '1').Replace('R', '2'));
        FreezeGravity();
        Settle();
        var cells = row.Split(' ');
        var robot = Robot(0, Array.IndexOf(cells, "r"));
        var other = Robot(0, Array.IndexOf(cells, "R"));
        host.Step(2);
        PushTowards(robot, Right);
        Assert.True(host.RunUntil(() => !other.isMovingMekkan && !other.isMovingToPiece, 900));
        host.Step(3);
        Assert.True(ReferenceEquals(P(0, restsAt).Tile, robot), because + ": rests at " + At(robot.BoardPiece));
        Assert.True(ReferenceEquals(P(0, otherRestsAt).Tile, other), because + ": the other rests at " + At(other.BoardPiece));
        Assert.Equal(0, Logic.UnstableLock);
    }

    [Fact]
    public void Two_robots_side_by_side_between_blockers_that_refuse_them_bump_each_other_once_and_stop()
    {
        // "b r R b": each robot's way on is refused by a blocker of many layers, its way back is the other robot.
        PlaySpecial(false, "1 2 1 2 3 1");
        FreezeGravity();
        Settle();
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(TileTemplates.Prefab<BlockerTile>("Wall", TileTemplates.BLOCKER_TYPE, 0,
            t => { t.canHaveColor = false; t.tileLayers = 50; t.isTileUserMoveable = false; })).ToArray();
        var left = (BlockerTile)Put(0, 1, TileTemplates.BLOCKER_TYPE, 0);
        var robot = Robot(0, 2);
        var other = Robot(0, 3);
        var right = (BlockerTile)Put(0, 4, TileTemplates.BLOCKER_TYPE, 0);
        host.Step(2);
        PushTowards(robot, Right);
        Assert.True(host.RunUntil(() => !other.isMovingMekkan && !other.isMovingToPiece, 900));
        host.Step(3);
        Assert.True(ReferenceEquals(P(0, 2).Tile, robot) && ReferenceEquals(P(0, 3).Tile, other));
        // The pushed robot's refused turn hits the left wall once; the bumped robot is refused by the right wall twice
        // (its own push, and the bump when the first turns back), each time without bumping the first again.
        Assert.Equal(49, left.tileLayers);
        Assert.Equal(48, right.tileLayers);
        Assert.True(robot.IsUserMoveable && other.IsUserMoveable);
        Assert.Equal(0, Logic.UnstableLock);
    }

    private sealed class CountingCover : BoardCoverer
    {
        public int hits;

        public override void HitCover() => hits++;

        public override AISearchController.AISearchTarget? GetAISearchTarget() => null;
    }

    [Theory]
    [InlineData("room behind: the cover takes one hit and the robot turns back", "1 2 3 r c 2 3 1", 0, 1)]
    [InlineData("no room behind: it stops and the cover is not hit", "r c 1 2 3 1 2 3", 0, 0)]
    public void A_covered_cell_ahead_is_hit_only_when_the_robot_can_turn_back(string because, string row, int restsAt, int hits)
    {
        PlaySpecial(false, row.Replace('r', '1').Replace('c', '2'));
        FreezeGravity();
        Settle();
        var cells = row.Split(' ');
        var robot = Robot(0, Array.IndexOf(cells, "r"));
        var cover = new SceneObject("Cover").Add<CountingCover>();
        cover.AddToCoverer(P(0, Array.IndexOf(cells, "c")));
        host.Step(2);
        PushTowards(robot, Right);
        host.Step(3);
        Assert.True(ReferenceEquals(P(0, restsAt).Tile, robot), because + ": rests at " + At(robot.BoardPiece));
        Assert.Equal(hits, cover.hits);
    }

    /// <summary>
    /// Gravity on, and the cell under the robot's first cell loses its tile: as the robot sets off (the cell it leaves
    /// is emptied under it), or while the robot is already falling into it. Either way the roll alone moves it: five
    /// cells along its row, into one cell that holds it, with no cell left reserved or holding it besides (a cell that
    /// kept it, reserved, froze the board: the tiles above it fell for ever).
    /// </summary>
    [Theory]
    [InlineData("emptied as it sets off: it rolls on and does not fall from the cell it left", false)]
    [InlineData("pushed while it falls: the roll takes over from the cell it was leaving", true)]
    public void With_room_below_the_cell_it_leaves_it_rolls_along_its_row_and_stays_one_tile_in_one_cell(string because, bool fallingFirst)
    {
        PlaySpecial(false, "1 2 3 1 2 3", "2 3 1 2 3 1", "3 1 2 3 1 2");
        Settle();
        var robot = Robot(0, 0);
        P(1, 0).ignoredByDiagonalFall = true; // only the robot may fall into it
        host.Step(2);
        if (fallingFirst)
        {
            T(1, 0).DestroyGameObject();
            Assert.True(host.RunUntil(() => robot.gravity!.isInMotion, 60), "the robot did not start falling");
            host.Step(3);
            Assert.True(robot.IsMoving && robot.gravity!.hasActiveGravity, "the robot is still on its way down");
            PushTowards(robot, Right);
        }
        else
        {
            robot.ReactToTileDestroy(-Right);
            T(1, 0).DestroyGameObject();
            Assert.True(host.RunUntil(() => !robot.isMovingMekkan && !robot.isMovingToPiece, 900), "the robot did not stop");
        }
        Settle();
        Assert.True(robot.IsAlive() && !robot.isDestroying, because + ": the robot is gone");
        Assert.True(ReferenceEquals(P(0, 5).Tile, robot) && ReferenceEquals(robot.BoardPiece, P(0, 5)), because + ": rests at " + At(robot.BoardPiece));
        var holding = new List<string>();
        var reserved = new List<string>();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
            {
                if (ReferenceEquals(P(r, c).Tile, robot)) holding.Add(At(P(r, c)));
                if (P(r, c).IsReserved) reserved.Add(At(P(r, c)));
            }
        Assert.True(holding.Count == 1, because + ": cells holding the robot " + string.Join(", ", holding));
        Assert.True(reserved.Count == 0, because + ": cells left reserved " + string.Join(", ", reserved));
        Assert.Equal(P(0, 5).Transform.LocalPosition, robot.Transform.LocalPosition);
        Assert.False(robot.IsMoving);
        Assert.Equal(0, Logic.UnstableLock);
    }

    [Fact]
    public void After_a_fall_its_picture_stands_on_the_cell_it_landed_in()
    {
        PlaySpecial(false, "1 2 3 1", "2 3 1 2", "3 1 2 3");
        Settle();
        var robot = Robot(0, 0);
        P(1, 0).ignoredByDiagonalFall = true; // only the robot may fall into it
        host.Step(2);
        var picture = robot.MekkanRenderer!;
        Assert.True(System.Numerics.Vector3.Distance(picture.GetWorldPositionFromBoardPosition(P(0, 0).Transform.Position), picture.Transform.Position) < 0.05f);
        T(1, 0).DestroyGameObject();
        Assert.True(host.RunUntil(() => robot.gravity!.isInMotion, 60), "the robot did not start falling");
        Settle();
        Assert.True(ReferenceEquals(P(1, 0).Tile, robot), "the robot fell into the cell emptied under it");
        var landed = picture.GetWorldPositionFromBoardPosition(P(1, 0).Transform.Position);
        Assert.True(System.Numerics.Vector3.Distance(landed, picture.Transform.Position) < 0.05f,
            "the picture stands at " + picture.Transform.Position + ", its cell at " + landed);
    }

    [Fact]
    public void A_line_sweep_that_reaches_it_rolls_it_away_and_leaves_it_falling_and_targetable_like_any_tile()
    {
        PlaySpecial(false, "1 2 3 1 2 3", "2 3 1 2 3 1", "3 1 2 3 1 2");
        Settle();
        var robot = Robot(1, 3);
        var line = Put(1, 0, TileTypeAsset.DIRECTIONAL_HOR, 2);
        host.Step(2);
        var pushedFrom = 0;
        AbstractTile.OnGlobalBoardPieceChanged += t => { if (ReferenceEquals(t, robot)) pushedFrom++; };
        line.Destroy(true, true, true, true);
        Assert.True(host.RunUntil(() => host.World.FindFirst<QuorDestroyEffect_Directional>() != null, 60), "the line did not sweep");
        Assert.True(host.RunUntil(() => host.World.FindFirst<QuorDestroyEffect_Directional>() == null, 600), "the sweep did not end");
        Assert.True(host.RunUntil(() => !robot.isMovingMekkan && !robot.isMovingToPiece, 900), "the robot did not stop");
        Settle();
        Assert.True(pushedFrom > 0, "the sweep did not move the robot");
        Assert.True(robot.gravity!.AffectsGravity, "the robot rests with its gravity switched off at " + At(robot.BoardPiece));
        Assert.False(robot.cantBeTarget);
    }

    [Fact]
    public void A_destroy_request_never_destroys_it_and_moves_it_one_way_or_another()
    {
        PlaySpecial(false, "1 2 3 1 2", "2 3 1 2 3", "3 1 2 3 1", "1 2 3 1 2", "2 3 1 2 3");
        FreezeGravity();
        Settle();
        var robot = Robot(2, 2);
        host.Step(2);
        robot.Destroy(true, true, true, true);
        Assert.True(host.RunUntil(() => !robot.isMovingMekkan && !robot.isMovingToPiece, 900));
        host.Step(3);
        Assert.True(robot.IsAlive());
        Assert.False(robot.isDestroying);
        var at = robot.BoardPiece!.BoardPosition;
        Assert.True(at.row == 2 ^ at.col == 2, "moved along one axis: " + At(robot.BoardPiece));
    }

    // Each case: the board, the robot's cell, the cell whose new tile of colour 1 makes the match, and the row the
    // robot rests in (pushed away from the match, downwards here).
    [Theory]
    [InlineData("a line of three above it pushes it five cells down", new[] { "4 2 1 1", "5 6 4 5", "6 4 5 6", "4 5 6 4", "5 6 4 5", "6 4 5 6", "4 5 6 4" }, 1, 2, 0, 1, 6)]
    [InlineData("a square of four above it pushes it five cells down", new[] { "4 1 1 5", "5 1 2 4", "6 4 5 6", "4 5 6 4", "5 6 4 5", "6 4 5 6", "4 5 6 4", "5 6 4 5" }, 2, 1, 1, 2, 7)]
    public void A_match_beside_it_pushes_it_away_from_the_match(string because, string[] rows, int row, int col, int matchRow, int matchCol, int restRow)
    {
        PlaySpecial(false, rows);
        FreezeGravity();
        Settle();
        var robot = Robot(row, col);
        host.Step(2);
        Put(matchRow, matchCol, TileTypeAsset.NORMAL, 1);
        Assert.True(Logic.matchesFinder!.FindMatches(false));
        Logic.DestroyLastFoundMatches();
        Assert.True(host.RunUntil(() => robot.BoardPiece?.BoardPosition.row == restRow && !robot.isMovingMekkan && !robot.isMovingToPiece, 900),
            because + ": rests at " + At(robot.BoardPiece));
        Assert.Equal(col, robot.BoardPiece!.BoardPosition.col);
        Assert.Equal(0, Logic.UnstableLock);
    }

    [Fact]
    public void During_a_swap_its_picture_follows_the_tile_and_stops_following_after_the_swap_returns()
    {
        PlaySpecial(false, "1 2 3 1", "2 3 1 2");
        Settle();
        var robot = Robot(0, 0);
        host.Step(2);
        var picture = robot.MekkanRenderer!;
        Assert.True(Animations.TryToMoveTile(robot, T(0, 1)));
        host.Step(4);
        Assert.NotEqual(P(0, 0).Transform.Position, robot.Transform.Position);
        // The picture takes the tile's place each frame before the swap's tween moves the tile on: a frame behind.
        Assert.NotEqual(P(0, 0).Transform.Position, picture.Transform.Position);
        Assert.True(System.Numerics.Vector3.Distance(robot.Transform.Position, picture.Transform.Position) < 0.1f);
        Settle();
        host.RunSeconds(0.3f);
        Assert.True(ReferenceEquals(P(0, 0).Tile, robot), "a swap without a match goes back");
        Assert.False(picture.overrideRoutine is { IsRunning: true });
        Assert.Equal(P(0, 0).Transform.Position, picture.Transform.Position);
    }

    [Theory]
    [InlineData(0, 1, 0, 1, 0f)]
    [InlineData(0, 1, 0, -1, 180f)]
    [InlineData(0, 1, 1, 0, 90f)]
    [InlineData(0, 1, -1, 0, -90f)]
    [InlineData(1, 0, 0, 1, -90f)]
    public void The_model_turns_half_for_a_reversal_and_a_quarter_by_the_cross_product(float cx, float cy, float tx, float ty, float degrees) =>
        Assert.Equal(degrees, QuorVQKMekkanRenderer.TurnAngle(new Vector2(cx, cy), new Vector2(tx, ty)));

    // Hits on a charger of three layers, the picture shown (its layer count) and how many side-spark pairs are lit;
    // the hit that takes the last layer leaves the look of one layer while the tile goes.
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 1)]
    public void The_charger_shows_a_picture_and_spark_pairs_per_layer_left(int hits, int picture, int lit)
    {
        var tile = Quor.Engine.Loop.World.Current.Instantiate(BlockerTemplates.MekkanCharger("Charger").template, null);
        var look = Quor.Engine.Loop.World.Current.Instantiate(tile.Get<TileGraphicController>()!.tileRendererPrefab!, null);
        host.Step(1);
        var renderer = look.Get<QuorMekkanChargerRenderer>()!;
        renderer.Init(new object[] { 3 });
        renderer.ExecuteAppearEffect();
        host.Step(60);
        for (var i = 0; i < hits; i++) renderer.HitBlocker();
        Assert.Same(renderer.texLayerGraphics[picture - 1], renderer.spriteRenderer!.Sprite);
        Assert.Equal(lit, renderer.particleLayers.Count(p => p.particleLeft!.ActiveSelf && p.particleRight!.ActiveSelf));
    }
}
