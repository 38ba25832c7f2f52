/*
 * Tests the special-tile effects on a small board: which pairs of special tiles combine, what a
 * blast may claim, how line tiles sweep, how long an effect holds its locks, and how a newly made
 * special tile waits before falling. Most tests call Start for a still board, place tiles by hand
 * with Put, trigger them with Destroy or instantiate an effect template directly, then advance
 * time with Run and read the grid. The living-effect count, the set of claimed tiles and the
 * effect events are static, so they belong to no single effect or board. The listener test uses
 * bare scene objects and no board, and the creation test deals its own layout with gravity
 * running.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// Cells are addressed row first, with row 0 at the top and row 6 at the bottom. Put takes row,
/// column, tile type and then colour.
/// </summary>
public class EffectFrameworkTests : SpecialFixture
{
    /// <summary>
    /// Colours step by 1 along a row and by 2 down a column, wrapping after 5, so no two neighbours
    /// are equal and no match exists at the start. Row 1 begins 3, 4, 5 under row 0's 1, 2, 3. Keep
    /// this property when changing the layout, or tiles would go before a test acts.
    /// </summary>
    private static readonly string[] Board7 =
    {
        "1 2 3 4 5 1 2",
        "3 4 5 1 2 3 4",
        "5 1 2 3 4 5 1",
        "2 3 4 5 1 2 3",
        "4 5 1 2 3 4 5",
        "1 2 3 4 5 1 2",
        "3 4 5 1 2 3 4",
    };

    /// <summary>
    /// The order matters: the board is dealt, comes to rest, and only then is gravity frozen. The
    /// blast and line tests depend on the freeze, because they recognise a destroyed tile by its
    /// cell still being empty later.
    /// </summary>
    private void Start()
    {
        PlaySpecial(false, Board7);
        Settle();
        FreezeGravity();
    }

    // ---- The combination table ----

    // Every pair of types 1 to 5, main tile first: the handler that takes it, or none. A pair of different kinds is
    // taken only with the higher kind as main tile (colour bomb, crystal bomb, line, bomb).
    [Theory]
    [InlineData(1, 1, "CombinedBombWithBomb")]
    [InlineData(2, 1, "CombinedColorBombWithBomb")]
    [InlineData(1, 2, "none")]
    [InlineData(2, 2, "CombinedColorBombWithColorBomb")]
    [InlineData(2, 3, "CombinedColorBombWithDirectional")]
    [InlineData(2, 4, "CombinedColorBombWithDirectional")]
    [InlineData(3, 2, "none")]
    [InlineData(4, 2, "none")]
    [InlineData(2, 5, "CombinedColorBombWithCrystalBomb")]
    [InlineData(5, 2, "none")]
    [InlineData(5, 1, "CombinedCrystalBombWithBomb")]
    [InlineData(1, 5, "none")]
    [InlineData(5, 5, "CombinedCrystalBombWithCrystalBomb")]
    [InlineData(5, 3, "CombinedCrystalBombWithDirectional")]
    [InlineData(5, 4, "CombinedCrystalBombWithDirectional")]
    [InlineData(3, 5, "none")]
    [InlineData(4, 5, "none")]
    [InlineData(3, 1, "CombinedDirectionalWithBomb")]
    [InlineData(4, 1, "CombinedDirectionalWithBomb")]
    [InlineData(1, 3, "none")]
    [InlineData(1, 4, "none")]
    [InlineData(3, 3, "CombinedDirectionalWithDirectional")]
    [InlineData(3, 4, "CombinedDirectionalWithDirectional")]
    [InlineData(4, 3, "CombinedDirectionalWithDirectional")]
    [InlineData(4, 4, "CombinedDirectionalWithDirectional")]
    [InlineData(6, 1, "none")]
    [InlineData(1, 6, "none")]
    [InlineData(0, 1, "none")]
    [InlineData(1, 0, "none")]
    public void Each_pair_of_types_has_its_one_handler(int main, int combined, string handler)
    {
        Start();
        var table = demo.manager.triggersCombinedController!;
        var a = Put(1, 1, main, 1);
        var b = Put(1, 2, combined, 2);
        // FindHandler gives null for a refused pair, which becomes "none" to match the table.
        // Types 0 and 6 lie outside the range of special kinds and are refused on either side.
        Assert.Equal(handler, table.FindHandler(a, b)?.GetType().Name ?? "none");
        // Preparing must agree with the lookup: it succeeds exactly when a handler was found, and
        // a missing partner counts as a refusal instead of an error.
        Assert.Equal(handler != "none", table.PrepareCombinedTriggerTiles(a, b));
        Assert.False(table.PrepareCombinedTriggerTiles(a, null));
    }

    // ---- The blast's exclusions ----

    [Theory]
    [InlineData("plain", true)]
    [InlineData("indestructible", false)]
    [InlineData("destroying", false)]
    [InlineData("time bomb", false)]
    [InlineData("out of camera", false)]
    [InlineData("other board", false)]
    [InlineData("owner", false)]
    [InlineData("claimed", false)]
    [InlineData("combined partner", false)]
    [InlineData("partner, owner not combined", true)]
    [InlineData("Dropper", false)]
    public void A_blast_claims_only_what_it_may(string kind, bool claimed)
    {
        Start();
        var owner = (BombTile)Put(3, 3, TileTypeAsset.BOMB, 5);
        var tile = T(3, 4);
        // "plain" has no case, so the neighbour at (3,4) stays as dealt and shows that a blast
        // claims an ordinary tile. The other rows each change one condition from there.
        switch (kind)
        {
            case "indestructible": tile.isDestructible = false; break;
            case "destroying": tile.isDestroying = true; break;
            case "time bomb": tile = Put(3, 4, TileTypeAsset.TIMEBOMB, 2); break;
            case "out of camera": tile.outOfCamera = true; break;
            case "other board": tile.board = new SceneObject("Other board").Add<BoardData>(); break;
            case "owner": tile = owner; break;
            case "claimed": QuorDestroyEffect.alreadyHitByEffectTile.Add(tile); break;
            // Being the switched partner is not enough to be spared: the owner must also be
            // flagged as combined. The next case sets the partner alone, and the tile is claimable
            // again.
            case "combined partner":
                owner.theOtherTileSwitched = tile;
                owner.isTriggerCombined = true;
                break;
            case "partner, owner not combined": owner.theOtherTileSwitched = tile; break;
            case "Dropper":
                // A tile type is an index into tileNames, so the appended entry's id is the new
                // count minus one. The exclusion is thus tested through the entry's data, not a
                // built-in type number.
                demo.manager.tileTypeAsset!.tileNames!.Add(new TileTypeAsset.TileTypeClass("Drop", "Drop", "Dropper"));
                tile.tileType = demo.manager.tileTypeAsset.tileNames.Count - 1;
                break;
        }
        // The effect is instantiated but not launched, and its owner is set by hand, so
        // IsClaimable can be asked on its own without anything being destroyed.
        var blast = World.Current.Instantiate(EffectTemplates.Bomb).Get<QuorDestroyEffect_Bomb>()!;
        blast.ownerTile = owner;
        Assert.Equal(claimed, blast.IsClaimable(tile));
        blast.SceneObject.Destroy();
    }

    [Fact]
    public void A_blast_in_a_corner_takes_only_the_three_existing_neighbours_and_chains_into_a_second_bomb()
    {
        Start();
        var bomb = Put(0, 0, TileTypeAsset.BOMB, 5);
        var second = Put(1, 1, TileTypeAsset.BOMB, 4);
        Run(0.2f);
        bomb.Destroy(true, true, true, true);
        // This wait is long enough for the first blast to empty its neighbours, but the second
        // bomb has only been caught by then. Its own square is checked after another 0.45 seconds.
        Run(0.45f);
        Assert.Null(demo.grid[0, 1]!.Tile);
        Assert.Null(demo.grid[1, 0]!.Tile);
        // A fired bomb does not leave its cell empty: a time bomb stands there. The second blast,
        // covering rows and columns 0 to 2, reaches this cell as well and must leave it alone.
        Assert.Equal(TileTypeAsset.TIMEBOMB, T(0, 0).tileType);
        Assert.True(second.isDestroying); // caught: fired, its own blast running
        Run(0.45f);
        Assert.Null(demo.grid[2, 2]!.Tile); // the second bomb's square, around (1,1)
        Assert.Equal(TileTypeAsset.TIMEBOMB, T(1, 1).tileType);
        Assert.Equal(TileTypeAsset.TIMEBOMB, T(0, 0).tileType); // time bombs survive blasts
    }

    // ---- Line tiles ----

    [Fact]
    public void Line_tiles_of_the_same_direction_in_the_swept_line_do_not_fire_again_but_a_crossing_one_does()
    {
        Start();
        var first = Put(3, 1, TileTypeAsset.DIRECTIONAL_HOR, 5);
        var same = Put(3, 5, TileTypeAsset.DIRECTIONAL_HOR, 4);
        var crossing = Put(3, 3, TileTypeAsset.DIRECTIONAL_VER, 2);
        Run(0.2f);
        first.Destroy(true, true, true, true);
        // The flag is read before any time passes, so Destroy itself must mark the same-direction
        // tiles along the line, not the sweep when it arrives.
        Assert.True(((DirectionalDestroyTile)same).dontLaunchEffect);
        Assert.False(((DirectionalDestroyTile)crossing).dontLaunchEffect);
        Run(1.5f);
        // Only two sweeps are expected, in firing order. The tile at (3,5) is still destroyed, but
        // as an ordinary tile in the path of the first sweep.
        var sweeps = created.OfType<QuorDestroyEffect_Directional>().Select(e => e.ownerTile).ToList();
        Assert.Equal(new[] { first, crossing }, sweeps);
        Assert.Null(demo.grid[3, 5]!.Tile);
        Assert.Null(demo.grid[0, 3]!.Tile); // the crossing tile swept its column
    }

    // ---- Effect lifetime ----

    [Fact]
    public void An_effect_holds_the_unstable_lock_and_the_shuffle_block_for_as_long_as_it_exists()
    {
        Start();
        var shuffle = demo.manager.boardShuffleController!;
        // The starting count is kept so that the checks measure only what this effect adds and
        // later gives back.
        var blocks = shuffle.shuffleBlock;
        var line = Put(3, 3, TileTypeAsset.DIRECTIONAL_HOR, 5);
        Run(0.2f);
        line.Destroy(true, true, true, true);
        Assert.Equal(1, DestroyEffect.LivingEffects);
        Assert.True(Logic.UnstableLock >= 1);
        Assert.Equal(blocks + 1, shuffle.shuffleBlock);
        var stableWhileAlive = false;
        // The flag latches: a single stable report while an effect lives keeps it true, even if
        // later reports come after the effect has ended.
        Match3Logic.OnStableBoard += () => stableWhileAlive |= DestroyEffect.LivingEffects > 0;
        Run(1.5f);
        Assert.False(stableWhileAlive);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, Logic.UnstableLock);
        Assert.Equal(blocks, shuffle.shuffleBlock);
    }

    [Theory]
    [InlineData("line")]
    [InlineData("blast")]
    [InlineData("cross")]
    [InlineData("bomb with bomb")]
    public void An_effect_launched_without_an_owner_removes_itself_and_releases_its_locks(string which)
    {
        Start();
        var template = which switch
        {
            "line" => EffectTemplates.Line,
            "blast" => EffectTemplates.Bomb,
            "cross" => EffectTemplates.Cross,
            _ => EffectTemplates.BombBomb,
        };
        var finished = 0;
        DestroyEffect.OnDestroyEffectFinished += _ => finished++;
        var effect = World.Current.Instantiate(template).Get<DestroyEffect>()!;
        // The lock is taken on instantiation, before InitAndLaunchEffect runs. An effect that
        // cannot launch must therefore still release it, or the board would never count as stable.
        Assert.Equal(1, Logic.UnstableLock);
        effect.InitAndLaunchEffect(null, Array.Empty<object>());
        host.Step();
        Assert.Equal(0, Logic.UnstableLock);
        Assert.Equal(0, demo.manager.boardShuffleController!.shuffleBlock);
        // The finished event is raised exactly once even though nothing was launched, so listeners
        // that count effects stay in balance.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Claims_left_by_effects_are_forgotten_when_a_level_starts()
    {
        Start();
        var tile = T(2, 2);
        // The set is static and would outlive the board. A tile left in it is refused by
        // IsClaimable, as the "claimed" case above shows, so loading a level has to empty it.
        QuorDestroyEffect.alreadyHitByEffectTile.Add(tile);
        Logic.ChangeStateToLoadLevel(null);
        Assert.Empty(QuorDestroyEffect.alreadyHitByEffectTile);
    }

    // ---- Trigger listener ----

    [Fact]
    public void The_listener_reports_a_tile_alone_when_tiles_are_wanted_and_otherwise_cell_then_detector()
    {
        var calls = new List<string>();
        var listenerObject = new SceneObject("Trigger");
        var listener = listenerObject.Add<TilesTriggerListener>();
        var tileObject = new SceneObject("Tile and cell");
        // One collider stands for an object that is tile, cell and detector at once, so the calls
        // list reveals which component is reported first and which are skipped. The trigger
        // methods are called directly, without physics.
        var box = tileObject.Add<BoxCollider>();
        tileObject.Add<QuorNormalTile>();
        tileObject.Add<Match3BoardPiece>();
        tileObject.Add<DestroyEffectDetector>();
        listener.OnTileEntered = _ => calls.Add("tile");
        listener.OnBoardPieceEntered = _ => calls.Add("cell");
        listener.OnDetectorEnter = _ => calls.Add("detector");
        listener.OnDetectorStay = _ => calls.Add("stay");
        listener.OnTileExit = _ => calls.Add("tile exit");
        listener.OnBoardPieceExit = _ => calls.Add("cell exit");
        listener.OnDetectorExit = _ => calls.Add("detector exit");

        listener.OnTriggerEnter(box);
        Assert.Equal(new[] { "tile" }, calls);
        calls.Clear();
        // Clearing this handler is what switches entry to cells and detectors. Exit follows no
        // such choice: it reports tile, cell and detector in turn.
        listener.OnTileEntered = null;
        listener.OnTriggerEnter(box);
        listener.OnTriggerStay(box);
        listener.OnTriggerExit(box);
        Assert.Equal(new[] { "cell", "detector", "stay", "tile exit", "cell exit", "detector exit" }, calls);
        Assert.Null(listener.currentDetector);

        calls.Clear();
        listener.OnTriggerEnter(box);
        // The listener is disabled after one full entry, so the first two expected calls come from
        // before that point, and only "stay" from after it.
        listener.Enabled = false;
        listener.OnTriggerEnter(box);
        listener.OnTriggerStay(box);
        listener.OnTriggerExit(box);
        Assert.Equal(new[] { "cell", "detector", "stay" }, calls); // disabled: no entry or exit, stays still reported
    }

    // ---- Creation and the merge animation ----

    [Fact]
    public void A_created_special_tile_is_held_while_the_merge_copies_fly_then_falls()
    {
        // The 1s form an L of five: row 4, columns 2 to 4, and column 2, rows 4 to 6, meeting at
        // (4,2). That match makes a bomb of colour 1.
        PlaySpecial(true,
            "1 2 3 4 5 1 2",
            "3 4 5 1 2 3 4",
            "5 1 2 3 4 5 1",
            "2 3 4 5 1 2 3",
            "4 5 1 1 1 4 5",
            "1 2 1 4 5 1 2",
            "3 4 1 5 2 2 4");
        AbstractTile? made = null;
        TriggerTilesSpawner.OnTriggerTileCreation += t => made = t;
        float? createdAt = null, fellAt = null;
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            if (made != null && createdAt == null) createdAt = GameTime.Now;
            // Times are sampled once per step, so they are exact only to a step, which is why the
            // delay is checked as a range. A tile free to fall at once would give 0 and fail.
            if (made != null && fellAt == null && made.gravity!.AffectsGravity) fellAt = GameTime.Now;
        }
        Assert.NotNull(made);
        Assert.Equal(TileTypeAsset.BOMB, made!.tileType);
        Assert.Equal(1, made.tileColor);
        Assert.NotNull(fellAt);
        Assert.InRange(fellAt!.Value - createdAt!.Value, 0.28f, 0.34f);
        Assert.Same(made, demo.grid[6, 2]!.Tile); // fell to the bottom of its emptied column
    }
}
