/*
 * Checks how layered blocker tiles lose layers, count quiet moves, regrow and spawn a hidden tile,
 * all on a real started board. PlayBlockers starts the board and adds the blocker templates to the
 * renderer's list. Place then swaps a cell's tile for a blocker, so the templates must be in
 * first. Most tests use a metal blocker with a recording renderer, whose log shows what the
 * blocker told its picture. They then call the blocker directly or play moves, and read NumLayers,
 * the static events and that log. The surprise crate and the metal plates are tested with their
 * own templates.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Special;

/// <summary>A started board that also carries the blocker templates given, placed by replacing a cell's tile.</summary>
public abstract class BlockerFixture : SpecialFixture
{
    /// <summary>
    /// The board has to be started first, because the renderer changed here is reached through it.
    /// Templates are appended, so the ones already in the list keep their places.
    /// </summary>
    protected void PlayBlockers(string[] rows, params TilePrefab[] blockers)
    {
        PlaySpecial(false, rows);
        demo.renderer.HasToWaitToDoAppearEffect = false; // tiles placed from now on appear at once
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Concat(blockers).ToArray();
    }

    /// <summary>
    /// The cast throws if the template of this type builds another tile class, so type and T must
    /// agree.
    /// </summary>
    protected T Place<T>(int row, int col, int type) where T : AbstractTile => (T)Put(row, col, type, 0);

    /// <summary>A renderer that records what its blocker told it.</summary>
    public sealed class RecordingBlockerRenderer : AbstractBlockerRenderer
    {
        /// <summary>
        /// Kept in call order, start-up entries included, so tests clear it, filter it or count one
        /// kind of entry.
        /// </summary>
        public readonly List<string> calls = new();

        public override void Init(object[] initParameters) => calls.Add("init " + LayersFrom(initParameters));
        public override void HitBlocker() => calls.Add("hit");
        public override void RegenBlocker() => calls.Add("regen");
        public override void SilentChangeOfLayers(int newLayers) => calls.Add("silent " + newLayers);
        public override void OneTurnFromRegenerating() => calls.Add("warn");
    }

    /// <summary>A metal blocker whose renderer records the handshake; type 31 keeps it apart from the shipped blockers.</summary>
    protected static TilePrefab Recorded(Action<MetalBlockerTile>? configure = null) =>
        TileTemplates.Prefab<MetalBlockerTile>("RecordedBlocker", 31, 0, t =>
        {
            // These defaults are set before configure runs, so a test can override them; the
            // collateral cases turn hasColateralHits off this way.
            t.canHaveColor = false;
            t.canBeTileMatched = false;
            t.isTileUserMoveable = false;
            t.hasColateralHits = true;
            configure?.Invoke(t);
        }, root =>
        {
            // The collateral tests reach the blocker through this listener. The renderer template
            // is replaced as well, or the cast in RendererOf would fail.
            root.Add<NeighbourMatchesListener>();
            root.Get<TileGraphicController>()!.tileRendererPrefab = new ObjectTemplate("RecordedRenderer", r => r.Add<RecordingBlockerRenderer>());
        });

    /// <summary>
    /// Works only for tiles made from the Recorded template; the cast throws for a tile with
    /// another renderer.
    /// </summary>
    protected static RecordingBlockerRenderer RendererOf(AbstractTile tile) => (RecordingBlockerRenderer)tile.tileGraphicController!.GetRendererComponent()!;
}

public sealed class BlockerTests : BlockerFixture
{
    /// <summary>
    /// No two equal colours touch in a row or column, so the board starts without a line and only
    /// the test's own actions reach the blocker.
    /// </summary>
    private static readonly string[] Board4 = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    /// <summary>
    /// The configure action runs on the template, so layer counts and regrowth limits are in place
    /// before the tile exists. The two frames let the tile and its renderer start up before the
    /// test uses them.
    /// </summary>
    private MetalBlockerTile Recorded(int row, int col, Action<MetalBlockerTile>? configure = null)
    {
        PlayBlockers(Board4, Recorded(configure));
        var tile = Place<MetalBlockerTile>(row, col, 31);
        host.Step(2);
        return tile;
    }

    // ---- Hits ----

    public static TheoryData<string, int, string, bool, int> HitCases => new()
    {
        { "each destroy request costs one layer, the third destroys a 3-layer blocker", 3, "ddd", true, 3 },
        { "two requests leave one layer", 3, "dd", false, 2 },
        { "a forced destruction takes every layer at once and is one hit", 3, "f", true, 1 },
        { "a one-layer blocker goes with its first hit", 1, "d", true, 1 },
    };

    /// <summary>
    /// Sends one request per letter and compares both logs. For "dd" on three layers that is two
    /// events, two renderer hits and a blocker that still stands.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitCases))]
    public void Hits_take_layers_and_announce_each_hit(string because, int layers, string requests, bool destroyed, int events)
    {
        var blocker = Recorded(1, 1, t => t.tileLayers = layers);
        var order = new List<string>();
        // The text is built inside the handler, so it holds the layer count and the destroying
        // flag as they were when the hit was announced.
        BlockerTile.OnWasBlockerHit += b => order.Add("hit " + b.NumLayers + (b.isDestroying ? " destroying" : ""));
        foreach (var r in requests)
        {
            if (r == 'd') blocker.Destroy(true, true, true, true);
            else blocker.ForceTileDestroy(true, true, true, true);
        }
        Assert.True(events == order.Count, because);
        Assert.Equal(destroyed, blocker.isDestroying);
        if (destroyed) Assert.EndsWith("destroying", order[^1]); // the hit that takes the last layer is announced after the request
        // The renderer is told once per request and not once per layer: "f" takes three layers but
        // logs one hit.
        Assert.Equal(requests.Length, RendererOf(blocker).calls.Count(c => c == "hit"));
    }

    /// <summary>
    /// The question is about the next hit, and none is made here: with two layers the answer is no,
    /// with one it is yes.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void WillBeDestroyed_only_on_the_last_layer(int layers, bool expected) =>
        Assert.Equal(expected, Recorded(1, 1, t => t.tileLayers = layers).WillBeDestroyed());

    [Fact]
    public void A_hit_clears_the_target_mark()
    {
        // Two layers, so that the blocker survives the hit and the mark is read on a standing
        // tile.
        var blocker = Recorded(1, 1, t => t.tileLayers = 2);
        blocker.cantBeTarget = true;
        blocker.HitTile();
        Assert.False(blocker.cantBeTarget);
    }

    // ---- Collateral hits ----

    public static TheoryData<string, bool, bool, int, string, bool> NeighbourCases => new()
    {
        { "a tile of a destroyed line of three beside it hits it", true, true, 3, "Basic", true },
        { "a blocker without collateral hits is not hit", false, true, 3, "Basic", false },
        { "a tile that is not matched does not hit", true, false, 3, "Basic", false },
        { "a group of two is no match", true, true, 2, "Basic", false },
        { "a match of blockers does not hit", true, true, 3, "Blocker", false },
    };

    [Theory]
    [MemberData(nameof(NeighbourCases))]
    public void Neighbour_matches_hit_by_the_collateral_rule(string because, bool collateral, bool matched, int group, string family, bool hit)
    {
        var blocker = Recorded(1, 1, t =>
        {
            t.tileLayers = 3;
            t.hasColateralHits = collateral;
        });
        // Cell (0,1) lies directly above the blocker at (1,1).
        var neighbour = T(0, 1);
        if (family == "Blocker") neighbour.tileType = TileTemplates.BLOCKER_TYPE;
        neighbour.IsMatched = matched;
        // The same tile is repeated to fill the group, as only the length of the list matters
        // here: three entries make a match, two do not.
        neighbour.matchedWithTiles = Enumerable.Range(0, group).Select(_ => neighbour).ToList();
        // The handler is called directly, so the outcome depends on its own checks and not on how
        // the listener finds neighbours.
        blocker.HandleOnNeighborTileMatched(blocker.neighbourListener!, P(0, 1), neighbour);
        Assert.True((hit ? 2 : 3) == blocker.NumLayers, because);
    }

    [Fact]
    public void Two_tiles_of_one_match_beside_it_cost_two_layers_and_a_forced_event_one()
    {
        var blocker = Recorded(1, 1, t => t.tileLayers = 4);
        // Cells (0,1) and (1,0) touch the blocker at (1,1), while (0,0) is only diagonal to it and
        // costs nothing. Four layers less two leaves two.
        var match = new List<AbstractTile> { T(0, 1), T(1, 0), T(0, 0) };
        foreach (var t in match)
        {
            t.IsMatched = true;
            t.matchedWithTiles = match;
        }
        blocker.neighbourListener!.OnDestroyMatch(match);
        Assert.Equal(2, blocker.NumLayers);
        // The tile at (1,2) was never marked as matched, yet the forced event still takes a layer.
        blocker.neighbourListener.NeihgbourForceLaunch(P(1, 2), T(1, 2));
        Assert.Equal(1, blocker.NumLayers);
    }

    [Fact]
    public void A_swap_that_makes_a_line_over_a_blocker_takes_one_layer_in_play()
    {
        PlayBlockers(new[] { "1 2 1 3", "3 1 4 2", "4 5 6 5" }, BlockerTemplates.Metal(TileTemplates.METAL_BLOCKER_TILE));
        var blocker = Place<MetalBlockerTile>(1, 2, TileTemplates.METAL_BLOCKER_TYPE);
        blocker.NumLayers = 3;
        // Runs after the layer count is set, so that this start already works with three layers.
        blocker.InitComponent();
        Settle();
        FreezeGravity();
        // Moving the 1 at (1,1) up turns the top row into 1 1 1 3. Of that line only (0,2) touches
        // the blocker at (1,2), so three layers become two. Gravity is frozen so that no falling
        // tile can make a further match.
        Assert.True(Animations.TryToMoveTile(T(1, 1), TileMoveDirection.Top));
        Run(1f);
        Assert.Equal(2, blocker.NumLayers);
        var plates = ((MetalBlockerRenderer)blocker.tileGraphicController!.GetRendererComponent()!).texLayerGraphics;
        Assert.Equal(new[] { true, true, false }, plates.Select(p => p.ActiveSelf));
    }

    // ---- Counting quiet moves ----

    public static TheoryData<string, string, string> CountCases => new()
    {
        { "the first move is not counted; warned after two quiet moves, due on the third", "qqqq", "- - warn due" },
        { "a hit restarts the count", "qqhqqq", "- - - - warn due" },
        { "a failed swap makes the next move uncounted", "qbqqq", "- - - warn due" },
        { "a reshuffle request makes the next move uncounted", "qqsqq", "- - - warn due" },
    };

    /// <summary>Moves: q quiet, h a hit during the move, b a failed swap before it, s a reshuffle request before it.</summary>
    [Theory]
    [MemberData(nameof(CountCases))]
    public void Quiet_moves_are_counted_with_a_warning_one_move_ahead(string because, string moves, string expected)
    {
        // Five layers under a limit of nine leave room to regrow, and the layers outlast the
        // single hit a case may make.
        var blocker = Recorded(1, 1, t =>
        {
            t.tileLayers = 5;
            t.canRegen = true;
            t.turnsToRegen = 3;
            t.maxRegenLayers = 9;
        });
        var renderer = RendererOf(blocker);
        var seen = new List<string>();
        // The flags are set before the check, as they would be during a real move. In "qqsqq" the
        // first move is not counted, the second makes one, the reshuffle leaves it at one, the
        // fourth makes two and warns, and the fifth makes three and is due. In "qqhqqq" the hit
        // sets the count back to zero and its own move adds nothing.
        foreach (var m in moves)
        {
            if (m == 'h') blocker.HitTile();
            if (m == 'b') blocker.isBadSwitch = true;
            if (m == 's') blocker.isShuffle = true;
            // Cleared before each check, so that a warning is credited to the move that gave it.
            renderer.calls.Clear();
            var due = blocker.BaseCheckForRegen();
            seen.Add(due ? "due" : renderer.calls.Contains("warn") ? "warn" : "-");
        }
        Assert.True(expected == string.Join(" ", seen), because + ": " + string.Join(" ", seen));
    }

    [Fact]
    public void A_blocker_that_regrows_by_itself_warns_and_regrows_on_real_moves()
    {
        var blocker = Recorded(1, 1, t =>
        {
            t.tileLayers = 1;
            t.canRegen = true;
            t.hasAutoRegen = true;
            t.turnsToRegen = 3;
            t.maxRegenLayers = 3;
        });
        var renderer = RendererOf(blocker);
        var regrown = 0;
        BlockerTile.OnHasBlockerRegenerated += _ => regrown++;
        // With three turns to regrow, move one is not counted, move two makes one, move three
        // makes two and warns, and move four makes three. The blocker then grows from one layer to
        // two and its count returns to zero.
        for (var move = 1; move <= 4; move++)
        {
            Director.NewMove(null, null);
            // The count is taken some frames after the move is announced, so time has to pass
            // before the next one.
            Run(0.5f);
        }
        Assert.Equal(1, regrown);
        Assert.Equal(2, blocker.NumLayers);
        Assert.Equal(0, blocker.turnsWithoutHits);
        Assert.Equal(new[] { "warn", "regen" }, renderer.calls.Where(c => c is "warn" or "regen"));
    }

    /// <summary>
    /// A move is counted two frames on (the next frame, then its end), and only once no lock keeps the board unstable;
    /// the count's steps are reused, so counting moves allocates nothing once warm.
    /// </summary>
    [Fact]
    public void A_move_is_counted_once_the_board_is_unlocked_and_counting_allocates_nothing_once_warm()
    {
        var blocker = Recorded(1, 1, t =>
        {
            // The regrowth limit is far above the four moves made here, so neither a warning nor a
            // regrowth disturbs the count or the byte measurement.
            t.tileLayers = 5;
            t.canRegen = true;
            t.turnsToRegen = 1000;
        });
        var logic = demo.manager.logic!;
        // Without this the first move would go uncounted and the figures would start one behind.
        blocker.isFirstTime = false;
        var counted = new List<int>();
        // Plays one move and notes the change in the count twice: after the locked frames and
        // again two frames after the lock is lifted. A locked move must show 0 and then 1. The
        // lock is raised before the move is announced, so the board is unstable from the start,
        // and it is lowered again so that the next call begins unlocked.
        long Move(int lockedFrames)
        {
            var before = blocker.turnsWithoutHits;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            if (lockedFrames > 0) logic.UnstableLock++;
            blocker.HandleOnNewMove(null, null);
            for (var f = 0; f < lockedFrames; f++) host.Step();
            counted.Add(blocker.turnsWithoutHits - before);
            if (lockedFrames > 0) logic.UnstableLock--;
            host.Step(2);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            counted.Add(blocker.turnsWithoutHits - before);
            return bytes;
        }
        Move(0);
        Move(5);
        // The two warm-up moves ran both paths and left four entries. Clear keeps the list's
        // capacity, so the four entries of the measured moves fit without a new array.
        counted.Clear();
        Assert.Equal((0L, 0L), (Move(0), Move(5)));
        Assert.Equal(new[] { 0, 1, 0, 1 }, counted);
    }

    // ---- Regrowth limits ----

    public static TheoryData<string, bool, int, int, int, bool, int[]> RegrowthCases => new()
    {
        { "the defaults allow no regrowth", false, 0, 1, 1, true, new[] { 1, 1 } },
        { "up to the ceiling, one layer a call", false, 0, 3, 1, true, new[] { 2, 3, 3 } },
        { "a floor of two and two regrowable layers: 3 grows to 4, never beyond", true, 2, 2, 3, true, new[] { 4, 4 } },
        { "down to the floor, regrowth stops for good", true, 2, 2, 2, true, new[] { 2, 2 } },
        { "a blocker that may not regrow never does", false, 0, 3, 1, false, new[] { 1, 1 } },
    };

    /// <summary>
    /// Each row lists the layers expected after each successive call. Without a floor the maximum
    /// is the ceiling, so 1 grows to 2, 3 and stays at 3. With a floor of two and a maximum of two
    /// the ceiling is their sum, so 3 grows to 4 and stays there. A blocker already down at its
    /// floor does not grow.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegrowthCases))]
    public void Regrowth_keeps_to_its_limits(string because, bool canStop, int floor, int max, int layers, bool canRegen, int[] after)
    {
        var blocker = Recorded(1, 1, t =>
        {
            t.tileLayers = layers;
            t.canRegen = canRegen;
            t.canStopRegen = canStop;
            t.finishRegenAt = floor;
            t.maxRegenLayers = max;
        });
        var seen = new List<int>();
        // Only the number of expected entries is used, to make one call for each.
        foreach (var _ in after)
        {
            blocker.RegenTile();
            seen.Add(blocker.NumLayers);
        }
        Assert.True(after.SequenceEqual(seen), because + ": " + string.Join(",", seen));
    }

    // ---- Surprise blocker ----

    [Fact]
    public void A_surprise_crate_spawns_its_hidden_tile_when_its_last_layer_goes()
    {
        PlayBlockers(Board4, BlockerTemplates.Surprise(BlockerTemplates.SURPRISE_BLOCKER_TILE));
        var crate = Place<SurpriseBlockerTile>(1, 1, BlockerTemplates.SURPRISE_BLOCKER_TYPE);
        crate.NumLayers = 2;
        crate.toSpawnType = TileTypeAsset.COLORBOMB;
        host.Step(2);
        var events = 0;
        SurpriseBlockerTile.OnSurpriseBlockerTileDestroyed += _ => events++;
        crate.Destroy(true, true, true, true);
        Assert.Equal((1, 1), (crate.NumLayers, events));
        crate.Destroy(true, true, true, true);
        // The first hit raised the event once and the last hit raises it twice more, which makes
        // three.
        Assert.Equal(3, events);
        Assert.Equal(TileTypeAsset.COLORBOMB, P(1, 1).Tile!.tileType);
        Assert.Equal(TileTypeAsset.COLORBOMB, crate.GetFinalTileType());
    }

    /// <summary>
    /// The crate is still the tile of its cell right after the call, so the forced path puts no
    /// hidden tile in its place.
    /// </summary>
    [Fact]
    public void A_forced_destruction_of_a_surprise_crate_spawns_nothing()
    {
        PlayBlockers(Board4, BlockerTemplates.Surprise(BlockerTemplates.SURPRISE_BLOCKER_TILE));
        var crate = Place<SurpriseBlockerTile>(1, 1, BlockerTemplates.SURPRISE_BLOCKER_TYPE);
        host.Step(2);
        crate.ForceTileDestroy(true, true, true, true);
        Assert.Same(crate, P(1, 1).Tile);
    }

    // ---- Metal plates ----

    [Fact]
    public void Metal_plates_hide_on_hits_show_on_regrowth_and_the_bottom_plate_stays()
    {
        PlayBlockers(Board4, BlockerTemplates.Metal(TileTemplates.METAL_BLOCKER_TILE));
        var blocker = Place<MetalBlockerTile>(1, 1, TileTemplates.METAL_BLOCKER_TYPE);
        blocker.NumLayers = 3;
        blocker.canRegen = true;
        blocker.maxRegenLayers = 3;
        blocker.InitComponent();
        host.Step(2);
        var renderer = (MetalBlockerRenderer)blocker.tileGraphicController!.GetRendererComponent()!;
        // Reads the plates in list order, bottom plate first, so "##." means that the top one is
        // hidden.
        string Plates() => string.Concat(renderer.texLayerGraphics.Select(p => p.ActiveSelf ? "#" : "."));
        Assert.Equal("###", Plates());
        blocker.HitTile();
        Assert.Equal("##.", Plates());
        blocker.RegenTile();
        // A regrown plate is checked a frame later, while the plate lost to a hit is already
        // hidden when HitTile returns.
        host.Step();
        Assert.Equal("###", Plates());
        // Only the renderer is told of zero layers; the blocker keeps its own count. The first
        // plate must still show.
        renderer.SilentChangeOfLayers(0);
        Assert.Equal("#..", Plates());
    }
}
