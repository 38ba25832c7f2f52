/*
 * Tests HalvaneUtils on small boards built from text rows: queries for cells and tiles, the input
 * lock, and the flights of fake tiles. The three classes extend BoardFixture, and a test that
 * needs a board calls Build, directly or through Setup, before it reads cells with P or tiles with
 * T. Cells are named row first and then column, while the Vector2 rectangles give the column
 * first. Flights move only as the host steps, so those tests run frames or seconds and then look
 * at where the objects ended up.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.Board;
using QuorCasual.blackBoard;
using QuorCasual.Utils;
using Xunit;

namespace Quor.Game.Tests.Utils;

public sealed class BoardQueryTests : BoardFixture
{
    /// <summary>
    /// Six rows of six cells, so valid indexes run from 0 to 5. The # at row 2, column 2 becomes an
    /// EmptyBoardPiece.
    /// </summary>
    private static readonly string[] Rows =
    {
        "1 2 3 4 5 1",
        "2 3 . 5 1 2",
        "3 4 # 1 2 3",
        "4 5 1 2 3 4",
        "5 1 2 3 4 5",
        "1 2 3 4 5 1",
    };

    private HalvaneUtils U => HalvaneUtils.Instance!;

    [Fact]
    public void WithoutABoardQueriesAnswerNothing()
    {
        Assert.Null(U.GetBoardPiece(0, 0));
        Assert.Empty(U.GetBoardPieces(Vector2.Zero, new Vector2(3, 3)));
        Assert.Empty(U.GetBoardPieces<Match3BoardPiece>());
        Assert.Empty(U.GetTilesOnBoard(new TileSpawnInfo(), null));
        // With no cell to ask, the position is made of the numbers themselves, with the row as X
        // and the column as Y.
        Assert.Equal(new Vector3(2, 3, 0), U.GetBoardPosition(2, 3));
    }

    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 6, false)]
    [InlineData(6, 0, false)]
    [InlineData(0, 5, true)]
    [InlineData(5, 5, true)]
    public void CellsOutsideTheBoardAreNone(int row, int col, bool found)
    {
        Build(Rows);
        // An index outside the board gives null rather than an exception, on the low side as well
        // as the high one.
        Assert.Equal(found, U.GetBoardPiece(row, col) != null);
    }

    [Fact]
    public void RectanglesAreColumnsByRowsFromXAndY()
    {
        Build(Rows);
        // Start (1, 2) is column 1, row 2, and size (2, 1) is two columns by one row, which gives
        // cells 2,1 and 2,2.
        Assert.Equal(new[] { "2,1", "2,2" }, U.GetBoardPieces(new Vector2(1, 2), new Vector2(2, 1)).Select(At));
        // A start of 1.5 with a width of 1 ends at 2.5 and takes in both columns 1 and 2.
        Assert.Equal(new[] { "0,1", "0,2" }, U.GetBoardPieces(new Vector2(1.5f, 0), new Vector2(1, 1)).Select(At));
        // A hole is not a match-three cell of its own kind here: it stays in the list as a cell of the base kind.
        Assert.Equal(new[] { "5,4", "5,5" }, U.GetBoardPieces(new Vector2(4, 5), new Vector2(3, 3)).Select(At));
    }

    [Fact]
    public void PositionsComeFromTheCellsAndFallBackToTheNumbers()
    {
        Build(Rows);
        var cell = P(2, 3).Transform.Position;
        Assert.Equal(new Vector3(cell.X, cell.Y, 0), U.GetBoardPosition(2, 3));
        // Fractions are cut off, not rounded: 2.9 still means row 2, where rounding would give row
        // 3.
        Assert.Equal(new Vector3(cell.X, cell.Y, 0), U.GetBoardPosition(2.9f, 3.2f));
        // Row -1 is outside the board, so the numbers come back unchanged even though a board
        // exists.
        Assert.Equal(new Vector3(-1, 5, 0), U.GetBoardPosition(-1, 5));
    }

    /// <summary>
    /// The zone under test runs from row 2, column 2 to row 4, column 5. Both of those corners are
    /// inside, and the false cases lie one row or one column beyond an edge.
    /// </summary>
    public static TheoryData<int, int, bool> ZoneCases() => new()
    {
        { 2, 2, true }, { 4, 5, true }, { 3, 4, true }, { 5, 5, false }, { 1, 2, false }, { 2, 1, false },
    };

    [Theory]
    [MemberData(nameof(ZoneCases))]
    public void ExcludeZonesIncludeBothEnds(int row, int col, bool excluded)
    {
        // The first zone starts at -1 and is ignored. If it counted, its reach to 9, 9 would
        // exclude all of the cases and the false ones would fail.
        var zones = new List<BoardZone> { new(-1, 0, 9, 9), new(2, 2, 4, 5) };
        Assert.Equal(excluded, U.IsInExcludeZone(row, col, zones));
        Assert.False(U.IsInExcludeZone(row, col, new List<BoardZone> { new(-1, 0, 9, 9) }));
        Assert.False(U.IsInExcludeZone(row, col, null));
    }

    [Fact]
    public void TilesOnTheBoardSkipExcludeZonesAndRespectEveryExtraDescription()
    {
        Build(Rows);
        // Judging by the cells it returns, this description picks the tiles of colour 1, in row
        // order.
        var ones = new TileSpawnInfo(0, true, 1, false, false, true, false);
        var all = U.GetTilesOnBoard(ones, null);
        Assert.Equal(new[] { "0,0", "0,5", "1,4", "2,3", "3,2", "4,1", "5,0", "5,5" }, all.Select(t => At(t.BoardPiece)));
        // The zone covers rows 0 and 1 completely, so the three matches there drop out and the
        // five from row 2 on remain.
        var outside = U.GetTilesOnBoard(ones, new List<BoardZone> { new(0, 0, 1, 5) });
        Assert.Equal(new[] { "2,3", "3,2", "4,1", "5,0", "5,5" }, outside.Select(t => At(t.BoardPiece)));
        // An empty list of extra descriptions restricts nothing, and neither does one that the
        // tiles already meet.
        Assert.Equal(all, U.GetTilesOnBoard(ones, new List<TileSpawnInfo>(), null));
        Assert.Equal(all, U.GetTilesOnBoard(ones, new List<TileSpawnInfo> { new(TileTypeAsset.NORMAL, false, 0, false, false, true, false) }, null));
        // The two extra descriptions name different tile types, so no tile can meet both. The
        // empty answer shows that they are joined by "and", not "or".
        Assert.Empty(U.GetTilesOnBoard(ones, new List<TileSpawnInfo> { new(TileTypeAsset.NORMAL, false, 0, false, false, true, false), new(TileTypeAsset.NORMAL + 1, false, 0, false, false, true, false) }, null));
    }

    [Fact]
    public void CellsOfAKindRowByRow()
    {
        Build(Rows);
        Assert.Equal(new[] { "2,2" }, U.GetBoardPieces<EmptyBoardPiece>().Select(p => At(p)));
        // 6 times 6 is 36, so the hole is counted as a Match3BoardPiece as well.
        Assert.Equal(36, U.GetBoardPieces<Match3BoardPiece>().Count);
    }

    [Fact]
    public void ShufflesFollowTheSeededSharedRandomAndKeepEveryItem()
    {
        var items = Enumerable.Range(0, 40).ToList();
        List<int> ShuffleSeeded(int seed)
        {
            Quor.Engine.Maths.SharedRandom.Seed(seed);
            // ShuffleList takes the items out of the list it is given, so it gets a copy and items
            // stays intact for the comparisons below.
            var input = new List<int>(items);
            var output = U.ShuffleList(input);
            Assert.Empty(input);
            return output;
        }
        var first = ShuffleSeeded(7);
        Thread.Sleep(2); // a clock-seeded shuffle would differ by now
        Assert.Equal(first, ShuffleSeeded(7));
        // Equal results for one seed would also come from a shuffle that did nothing, so the order
        // must differ from the input. Sorting then shows that no item was lost or doubled.
        Assert.NotEqual(items, first);
        Assert.Equal(items, first.Order());
    }

    [Fact]
    public void IdleCharacterBehavioursAreAvailable()
    {
        Assert.Null(U.GetAvailableCageDestroyer());
        var destroyer = new SceneObject("Robot").Add<CageDestroyer>();
        // The state machine is set up before the first change of state. The destroyer is offered
        // while idle and no longer once disabled.
        destroyer.InitFSM();
        destroyer.ChangeStateToIdle();
        Assert.Same(destroyer, U.GetAvailableCageDestroyer());
        destroyer.ChangeStateToDisable();
        Assert.Null(U.GetAvailableCageDestroyer());
        Assert.Null(U.GetAvailableDropperDestroyer());
    }
}

public sealed class InputLockTests : BoardFixture
{
    private AbstractTileSwitchInput swap = null!;
    private EventSystem events = null!;

    /// <summary>
    /// Each test calls this first. It hangs a swap input on the manager and creates an EventSystem,
    /// so that the tests can observe what a lock touches: the swap input, the shuffle block and the
    /// event system.
    /// </summary>
    private void Setup()
    {
        Build("1 2", "2 1");
        swap = demo.manager.SceneObject.Add<TileSwitchInput>();
        demo.manager.tileSwitchInput = swap;
        events = new SceneObject("EventSystem").Add<EventSystem>();
        _ = BlackBoard.Instance;
        host.Step();
    }

    [Fact]
    public void TwoLocksAndOneUnlockLeaveEverythingActive()
    {
        Setup();
        var u = HalvaneUtils.Instance!;
        u.LockInput(true);
        u.LockInput(true);
        // The second lock is not added up: both counters stand at 1, which is why one unlock is
        // enough to free everything.
        Assert.Equal(1, swap.inputDisableLock);
        Assert.Equal(1, demo.manager.boardShuffleController!.shuffleBlock);
        Assert.False(events.Enabled);
        u.UnlockInput(true);
        Assert.True(swap.IsInputEnabled());
        Assert.Equal(0, demo.manager.boardShuffleController.shuffleBlock);
        Assert.True(events.Enabled);
        // An unlock without a lock changes nothing, so the counter stays at 0 and does not go
        // negative.
        u.UnlockInput(true);
        Assert.Equal(0, swap.inputDisableLock);
    }

    [Fact]
    public void OnlyTheLockingCallDecidesAboutTheEventSystem()
    {
        Setup();
        var u = HalvaneUtils.Instance!;
        u.LockInput(false);
        // The input is already locked, so this call is ignored together with its true. The event
        // system stays enabled because the first call passed false.
        u.LockInput(true);
        Assert.True(events.Enabled);
        Assert.False(swap.IsInputEnabled());
    }

    [Fact]
    public void OtherHoldersOfTheSwapLockKeepIt()
    {
        Setup();
        // The test itself holds the swap lock here. The utility's unlock gives back its own hold
        // only, so the input remains disabled.
        swap.DisableInput(this);
        var u = HalvaneUtils.Instance!;
        u.LockInput(false);
        u.UnlockInput(false);
        Assert.False(swap.IsInputEnabled());
    }
}

public sealed class FakeTileFlightTests : BoardFixture
{
    [Fact]
    public void AFlightLiftsGrowsWaitsThenCurvesToItsTargetWithThePendingMark()
    {
        Build("1 2 3", "2 3 1");
        var tile = T(0, 0);
        var picture = tile.tileModelTransform!.Owner.GetInChildren<SpriteRenderer>(true)!;
        picture.Sprite = Sprite.FromTexture(new Texture(4, 4, "gem"), 4f);
        var start = tile.Transform.Position;
        var dest = new Vector3(4, -3, 0);
        SceneObject? fake = null;
        var started = 0;
        var finished = 0;
        // Starts true and is combined with the mark on each frame, so a single frame without the
        // pending mark turns it false for good.
        var pendingDuringFlight = true;
        HalvaneUtils.Instance!.CreateFakeTileAndMoveTo(tile, dest, new HalvaneUtils.TweenMoveProperties(),
            go => { fake = go; started++; },
            go => { finished++; });
        // The start callback has run before the call returns, so fake is set before the loop reads
        // it.
        Assert.Equal(1, started);
        Assert.True(tile.GetPendingAction());
        Assert.Same(picture.Sprite, fake!.Get<SpriteRenderer>()!.Sprite);
        // The first leg ends half a unit below the start in Y, at the same X.
        var lift = new Vector3(start.X, start.Y - 0.5f, 0);
        // The value -1 means not seen yet. The loop fills in the first time the fake is at the
        // lift point and the first time after that when it is away from it.
        float maxScale = 0f, reachedLift = -1f, leftLift = -1f;
        // The limit of 600 frames ends the loop if the flight never finishes, and the check for
        // one finish then fails.
        for (var frame = 0; frame < 600 && finished == 0; frame++)
        {
            host.Step();
            // The frame that finishes the flight is not sampled, since the pending mark is gone by
            // the time the flight is over.
            if (finished > 0) break;
            pendingDuringFlight &= tile.GetPendingAction();
            var p = fake.Transform.Position;
            maxScale = MathF.Max(maxScale, fake.Transform.LocalScale.X);
            var now = Quor.Engine.Loop.GameTime.Now;
            if (reachedLift < 0 && Vector3.Distance(p, lift) < 1e-4f) reachedLift = now;
            if (reachedLift >= 0 && leftLift < 0 && Vector3.Distance(p, lift) > 1e-4f) leftLift = now;
        }
        Assert.Equal(1, finished);
        Assert.True(pendingDuringFlight);
        Assert.False(tile.GetPendingAction());
        // The scale is read once per frame, so the peak of about 1.3 may fall between two
        // readings. The lower bound of 1.25 leaves room for that.
        Assert.InRange(maxScale, 1.25f, 1.3f + 1e-3f);
        Assert.True(reachedLift > 0);
        // The wait at the lift point is 0.1 seconds. Arrival and departure are noticed at frame
        // ends, so up to two frames of 1/60 second are allowed on top.
        Assert.InRange(leftLift - reachedLift, 0.1f - 1e-3f, 0.1f + 2f / 60f);
        host.Step();
        Assert.False(fake.IsAlive());
    }

    /// <summary>
    /// Flights of objects the caller keeps, overlapping, each to a target of its own: once a few have flown, a flight
    /// (lift, curve and landing) allocates nothing, and each lands where it was sent however the records were shared.
    /// </summary>
    [Fact]
    public void OverlappingFlightsLandOnTheirOwnTargetsAndAllocateNothingOnceWarm()
    {
        Build("1 2 3", "2 3 1");
        var u = HalvaneUtils.Instance!;
        var props = new HalvaneUtils.TweenMoveProperties();
        var landed = new List<(SceneObject, Vector3)>();
        var flyers = Enumerable.Range(0, 3).Select(i => new SceneObject("Flyer " + i)).ToArray();
        // Made once, outside Round, so that creating the delegate is not counted among the bytes
        // of the measured round.
        Action<SceneObject?> onFinish = go => landed.Add((go!, go!.Transform.Position));
        void Round(int round)
        {
            for (var i = 0; i < flyers.Length; i++)
            {
                flyers[i].Transform.Position = new Vector3(i, 0, 0);
                // The target depends on the flyer and the round: flyer 1 goes to (4, -3) in round
                // 1 and to (4, -2) in round 2. A target left over from the warm-up would therefore
                // show.
                u.MoveTileTo(flyers[i], new Vector3(3 + i, round - 4, 0), props, null, onFinish, false);
                // Seven steps between launches are fewer than a flight takes, so the flights
                // overlap. The three seconds after the loop let the last one land.
                host.Step(7);
            }
            host.RunSeconds(3f);
        }
        // The tweens' path buffers grow as flights come to use them.
        for (var k = 0; k < 8; k++) Round(1);
        landed.Clear();
        // Room for the three landings is made before the byte count is read, so adding them cannot
        // grow the list during the measurement.
        landed.Capacity = 8;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The flyers land in the order they were launched, so entry i of landed belongs to flyer i
        // and can be checked against its own target.
        Assert.Equal(flyers, landed.Select(l => l.Item1));
        for (var i = 0; i < flyers.Length; i++)
            Assert.True(Vector3.Distance(new Vector3(3 + i, -2, 0), landed[i].Item2) < 1e-3f, $"flyer {i} landed at {landed[i].Item2}");
    }

    [Fact]
    public void AFakeIsBroughtBackForALaterFlightShowingItsOwnTileAsANewOneWould()
    {
        Build("1 2 3", "2 3 1");
        var u = HalvaneUtils.Instance!;
        SceneObject? first = null;
        // Each tile gets a sprite of its own, so a reused fake still showing the first tile's
        // picture would be caught.
        var sprites = new[] { T(0, 0), T(1, 2) }.Select(t =>
        {
            var picture = t.tileModelTransform!.Owner.GetInChildren<SpriteRenderer>(true)!;
            return picture.Sprite = Sprite.FromTexture(new Texture(4, 4, "gem " + t.tileColor), 4f);
        }).ToArray();
        u.CreateFakeTileAndMoveTo(T(0, 0), new Vector3(4, -3, 0), null, go => first = go, null);
        // The fake has to be gone from its first flight before a later one can take it. The limit
        // is 600 steps.
        Assert.True(host.RunUntil(() => !first!.IsAlive(), 600));
        host.RunSeconds(3.5f);

        SceneObject? again = null;
        u.CreateFakeTileAndMoveTo(T(1, 2), new Vector3(4, -3, 0), null, go => again = go, null);
        // Made while the reused fake is in flight, so it must be another object. It serves as the
        // model for parent, layer, name and scale.
        var fresh = u.CreateFakeTileAndInit(T(0, 1), true)!;
        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        Assert.Same(sprites[1], again!.Get<SpriteRenderer>()!.Sprite);
        Assert.True(again.ActiveSelf);
        Assert.Equal(fresh.Parent, again.Parent);
        Assert.Equal(fresh.Layer, again.Layer);
        Assert.Equal(fresh.Name, again.Name);
        Assert.Equal(T(1, 2).Transform.Position, again.Transform.Position);
        // Its growth starts from the scale a new fake has, not the one its last flight left.
        Assert.True(Vector3.Distance(fresh.Transform.LocalScale, again.Transform.LocalScale) < 1e-4f, $"{fresh.Transform.LocalScale} against {again.Transform.LocalScale}");
    }

    [Fact]
    public void AMissingObjectFinishesAtOnce()
    {
        var finished = 0;
        // With no object to move, the start callback is skipped and the finish callback runs
        // within the call, without a step of the host.
        HalvaneUtils.Instance!.MoveTileTo(null, Vector3.One, null, _ => Assert.Fail("no start"), _ => finished++, true);
        Assert.Equal(1, finished);
        Assert.Null(HalvaneUtils.Instance.CreateFakeTileAndInit(null, true));
    }

    [Fact]
    public void ShuffleListEmptiesItsInputAndKeepsEveryItem()
    {
        // A single item is the smallest list with something to move: it must come out once and
        // leave the input empty.
        var one = new List<int> { 7 };
        Assert.Equal(new[] { 7 }, HalvaneUtils.Instance!.ShuffleList(one));
        Assert.Empty(one);
        var many = Enumerable.Range(0, 20).ToList();
        var shuffled = HalvaneUtils.Instance.ShuffleList(many);
        Assert.Empty(many);
        Assert.Equal(Enumerable.Range(0, 20), shuffled.OrderBy(x => x));
        Assert.True(HalvaneUtils.Instance.Contains(new[] { "a", "b" }, "b"));
        Assert.False(HalvaneUtils.Instance.Contains(new[] { "a", "b" }, "c"));
    }
}
