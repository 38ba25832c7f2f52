/*
 * Tests how blockers with several looks choose and change what they draw: the joined mass of
 * spreading blockers, sand over rocks and fire, together with the counter of matches made next to
 * a tile. The renderer tests place blockers on a small board, step the host so that the renderers
 * catch up, then hit, regrow or redraw and read the renderer's state. The piece table needs no
 * board, and the counter tests call the listener's handler directly instead of playing matches.
 */
using Quor.Engine.Rendering;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

namespace Quor.Game.Tests.Board.Special;

public sealed class BlockerLookTests : BlockerFixture
{
    /// <summary>
    /// Each row is the one above shifted by one, so no two equal colours touch and no match starts
    /// by itself.
    /// </summary>
    private static readonly string[] Board4 = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    // ---- The joined mass of spreading blockers ----

    /// <summary>Neighbours as letters: L R T B for the sides, l r for the lower-left and lower-right diagonals.</summary>
    public static TheoryData<string, bool, string> PieceTable => new()
    {
        { "", true, "alone.idle" }, { "", false, "alone.grow" }, { "T", true, "alone.idle" },
        { "B", true, "alone.idle_vertex after 1" }, { "TB", false, "alone.grow_vertex" },
        { "L", true, "right.idle" }, { "LT", false, "right.grow" },
        { "LBl", true, "right.idle_vertex after 1" }, { "LB", true, "center.down_vertex_Right_idle_2 after 0" },
        { "LB", false, "center.down_vertex_Right_grow_2" }, { "LTB", true, "right.idle_vertex" },
        { "R", true, "left.idle" }, { "RBr", true, "left.idle_vertex after 1" }, { "RB", true, "center.down_vertex_Left_idle_2 after 1" },
        { "RTBr", true, "left.idle_vertex" }, { "RTB", true, "center.down_vertex_Left_idle_2" },
        { "LR", true, "center.idle_vertex" }, { "LRT", false, "center.grow_vertex" },
        { "LRBl", true, "center.down_Right" }, { "LRBr", true, "center.down_Left" }, { "LRBlr", true, "center.idle" },
        { "LRB", true, "center.down_TwoSides" }, { "LRB", false, "center.down_Grow_TwoSides" },
        { "LRTBr", true, "inside.idle_Down_Left" }, { "LRTBl", false, "inside.idle_Down_Right" },
        { "LRTBlr", true, "center.idle" }, { "LRTB", true, "inside.idle_Down_TwoSides" },
    };

    /// <summary>
    /// The diagonals matter only beside a bottom neighbour: "LB" wants a corner piece, while "LBl",
    /// with the lower-left cell filled too, wants right.idle_vertex. The initiated flag usually
    /// picks idle over grow, but "LRTBl" expects an idle piece even when it is false.
    /// </summary>
    [Theory]
    [MemberData(nameof(PieceTable))]
    public void The_piece_table_over_neighbour_masks(string mask, bool initiated, string expected)
    {
        // Contains with a char is case-sensitive, which is what keeps the side L apart from the
        // diagonal l in one mask.
        var choice = QuorBlockerGrowerRenderer_v2.ChoosePiece(mask.Contains('L'), mask.Contains('R'), mask.Contains('T'), mask.Contains('B'),
            mask.Contains('l'), mask.Contains('r'), initiated);
        Assert.Equal(expected, choice.ToString());
    }

    [Fact]
    public void Spreading_blockers_join_into_one_mass_and_redraw_when_one_arrives()
    {
        PlayBlockers(Board4, BlockerTemplates.BlockerGrower(BlockerTemplates.BLOCKER_GROWER_TILE));
        // The gap at (1, 1) keeps the two apart, so both start as alone pieces until the third
        // blocker joins them.
        var left = Place<BlockerTile>(1, 0, BlockerTemplates.BLOCKER_GROWER_TYPE);
        var right = Place<BlockerTile>(1, 2, BlockerTemplates.BLOCKER_GROWER_TYPE);
        host.Step(5);
        QuorBlockerGrowerRenderer_v2 Mass(AbstractTile t) => t.GetInChildren<QuorBlockerGrowerRenderer_v2>(true)!;
        Assert.Equal("alone.grow", Mass(left).shown.ToString()); // drawn once, while appearing
        Place<BlockerTile>(1, 1, BlockerTemplates.BLOCKER_GROWER_TYPE);
        host.Step(5);
        var middle = Mass(P(1, 1).Tile!);
        Assert.Equal("center.grow_vertex", middle.shown.ToString()); // a new blocker keeps its grow piece until a later redraw
        Assert.True(middle.center.grow_vertex!.ActiveSelf);
        // Pieces are named for the end of the mass they draw: the blocker at column 2 has a
        // neighbour on its left and so shows the right piece.
        Assert.Equal("right.idle", Mass(right).shown.ToString());
        Assert.Equal("left.idle", Mass(left).shown.ToString());
        Assert.True(Mass(left).left.idle!.ActiveSelf);
        Assert.False(Mass(left).alone.idle!.ActiveSelf);
        middle.UpdateRenderer(false);
        Assert.Equal("center.idle_vertex", middle.shown.ToString());
    }

    [Fact]
    public void The_mass_and_the_fire_wait_for_the_board_to_let_tiles_appear()
    {
        PlayBlockers(Board4, BlockerTemplates.BlockerGrower(BlockerTemplates.BLOCKER_GROWER_TILE), BlockerTemplates.GrowerRegenerable(BlockerTemplates.GROWER_REGENERABLE_TILE));
        // Set before the blockers are placed, so that they arrive while the board is still holding
        // appearances back.
        demo.renderer.HasToWaitToDoAppearEffect = true;
        var grower = Place<BlockerTile>(1, 1, BlockerTemplates.BLOCKER_GROWER_TYPE);
        var fire = Place<MetalBlockerTile>(2, 2, BlockerTemplates.GROWER_REGENERABLE_TYPE);
        host.Step(5);
        var mass = ((QuorBlockerGrowerRenderer)grower.tileGraphicController!.GetRendererComponent()!).tileGO!;
        var flames = ((QuorGrowerRegenerableRenderer)fire.tileGraphicController!.GetRendererComponent()!).regenGOs;
        Assert.False(mass.ActiveSelf);
        Assert.All(flames, f => Assert.False(f.ActiveSelf));
        demo.renderer.HasToWaitToDoAppearEffect = false;
        Run(1.5f);
        Assert.True(mass.ActiveSelf);
        Assert.Contains(flames, f => f.ActiveSelf);
    }

    // ---- Sand over rocks ----

    private QuickSandRenderer Sand(int layers, out MetalBlockerTile tile)
    {
        PlayBlockers(Board4, BlockerTemplates.Sand(BlockerTemplates.SAND_BLOCKER_TILE, false));
        tile = Place<MetalBlockerTile>(1, 1, BlockerTemplates.REGENERABLE_SAND_TYPE);
        // The layer count is changed after placing, so InitComponent has to run again, followed by
        // two steps, before the renderer is read. Two of the layers are rocks and the rest sand: 2
        // gives no sand, 3 gives one layer and 4 gives two.
        tile.NumLayers = layers;
        tile.InitComponent();
        host.Step(2);
        return (QuickSandRenderer)tile.tileGraphicController!.GetRendererComponent()!;
    }

    [Fact]
    public void Sand_wears_first_then_the_rocks_one_by_one()
    {
        var sand = Sand(3, out var tile);
        Assert.Equal((1, 2), (sand.layersRegen, sand.layersNonRegen));
        // Taken before the first hit, so the later checks look at the same rock objects even after
        // one is switched off.
        var rocks = sand.nonRegenSpriteRenderers.Select(r => r!.SceneObject).ToArray();
        tile.HitTile();
        Assert.Equal((0, 2), (sand.layersRegen, sand.layersNonRegen));
        Assert.False(sand.spriteRenderer!.Enabled);
        Assert.True(rocks.All(r => r.ActiveSelf));
        tile.HitTile();
        // The rocks go from the end of the array: of three layers, the first hit takes the sand
        // and the second takes the last rock.
        Assert.Equal(new[] { true, false }, rocks.Select(r => r.ActiveSelf));
    }

    [Fact]
    public void The_warning_shows_once_and_stops_on_regrowth_and_the_full_top_fades_in()
    {
        var sand = Sand(4, out var tile);
        sand.OneTurnFromRegenerating();
        Assert.False(sand.IsWarning); // a full top part gives no warning
        // The hit takes the top part from two layers to one, and only then can a warning start.
        // The repeated call must keep the same preRegenPart object instead of making another.
        tile.HitTile();
        sand.OneTurnFromRegenerating();
        var warning = sand.preRegenPart;
        sand.OneTurnFromRegenerating();
        Assert.NotNull(warning);
        Assert.Same(warning, sand.preRegenPart);
        tile.canRegen = true;
        tile.RegenTile();
        host.Step(2);
        Assert.False(sand.IsWarning);
        Assert.Equal(2, sand.layersRegen);
        Run(0.5f);
        // About 0.5 s in, _Alpha is midway, and it ends at 0 rather than 1. By then the main
        // sprite carries the look for two sand layers, which is index 1 of sandSprites.
        Assert.InRange(sand.topLayerAppearRenderer!.Material!.GetFloat("_Alpha"), 0.3f, 0.7f);
        Run(1f);
        Assert.Equal(0f, sand.topLayerAppearRenderer.Material.GetFloat("_Alpha"));
        Assert.Same(sand.sandSprites[1], sand.spriteRenderer!.Sprite);
    }

    [Fact]
    public void A_regrowth_order_for_a_top_part_that_is_gone_does_nothing()
    {
        var sand = Sand(2, out _);
        // With two layers there are only rocks, so neither the regrowth order nor the warning has
        // a top part to act on.
        Assert.Equal(0, sand.layersRegen);
        sand.RegenBlocker();
        Assert.Equal(0, sand.layersRegen);
        sand.OneTurnFromRegenerating();
        Assert.False(sand.IsWarning);
    }

    [Fact]
    public void The_island_announcement_starts_the_warning_of_its_blocker_only()
    {
        // Three layers leave one sand layer out of two, a state that can warn without a hit first,
        // so a missing warning after the first call can only come from the blocker not matching.
        var sand = Sand(3, out var tile);
        var other = Place<MetalBlockerTile>(2, 2, BlockerTemplates.REGENERABLE_SAND_TYPE);
        sand.HandleOnBlockerIsOneTurnToRegen(other);
        Assert.False(sand.IsWarning);
        sand.HandleOnBlockerIsOneTurnToRegen(tile);
        Assert.True(sand.IsWarning);
    }

    // ---- Fire growers ----

    [Fact]
    public void Fire_shows_low_for_one_layer_and_high_for_two_and_warns_again_after_a_hit()
    {
        PlayBlockers(Board4, BlockerTemplates.GrowerRegenerable(BlockerTemplates.GROWER_REGENERABLE_TILE));
        var tile = Place<MetalBlockerTile>(1, 1, BlockerTemplates.GROWER_REGENERABLE_TYPE);
        tile.NumLayers = 2;
        tile.InitComponent();
        host.Step(2);
        var fire = (QuorGrowerRegenerableRenderer)tile.tileGraphicController!.GetRendererComponent()!;
        // The flame index is the layer count minus one: two layers light the second object, and
        // one layer after the hit lights the first.
        Assert.Equal(new[] { false, true }, fire.regenPrefabs.Select(f => f!.ActiveSelf));
        tile.HitTile();
        Assert.Equal(new[] { true, false }, fire.regenPrefabs.Select(f => f!.ActiveSelf));
        // Read straight after the hit with no warning call in between, so the hit itself has to
        // leave the fire warning.
        Assert.True(fire.IsWarning);
    }

    // ---- Neighbour match counter ----

    [Fact]
    public void The_near_counter_counts_matched_neighbours_once_and_completes_every_third()
    {
        PlayBlockers(Board4, Recorded());
        var owner = Place<MetalBlockerTile>(1, 1, 31);
        host.Step(2);
        using var counter = new NearListenerHelper(owner, 3);
        var log = new List<string>();
        counter.OnNearTileDestroyed += _ => log.Add("near");
        counter.OnNearMatchReceived += _ => log.Add("match " + counter.currentMatches);
        counter.OnNearMatchesCompleted += () => log.Add("done");
        AbstractTile Neighbour(int row, int col, bool matched, int group)
        {
            var t = T(row, col);
            t.IsMatched = matched;
            // Repeating the tile gives the list the wanted length without building a real match;
            // the log shows that lengths 3 and 4 count and 2 does not.
            t.matchedWithTiles = Enumerable.Repeat(t, group).ToList();
            return t;
        }
        var listener = counter.matchesListener;
        // The handler is called by hand, so even the diagonal cells (0, 0) and (0, 2) count as
        // near.
        counter.Listener_OnNeighborTileDestroy(listener, P(0, 1), Neighbour(0, 1, false, 0));
        counter.Listener_OnNeighborTileDestroy(listener, P(1, 0), Neighbour(1, 0, true, 3));
        counter.Listener_OnNeighborTileDestroy(listener, P(1, 0), T(1, 0));
        counter.Listener_OnNeighborTileDestroy(listener, P(1, 2), Neighbour(1, 2, true, 2));
        counter.Listener_OnNeighborTileDestroy(listener, P(2, 1), Neighbour(2, 1, true, 4));
        counter.Listener_OnNeighborTileDestroy(listener, P(0, 0), Neighbour(0, 0, true, 3));
        counter.Listener_OnNeighborTileDestroy(listener, P(0, 2), Neighbour(0, 2, true, 3));
        // The unmatched tile gives only "near". The repeat of (1, 0) and the group of two at (1,
        // 2) add one "near" between them and no match. The third match is reported as 3 before
        // "done", after which currentMatches starts again at 1 while globalMatches goes on to 4.
        Assert.Equal("near|near|match 1|near|near|match 2|near|match 3|done|near|match 1", string.Join("|", log));
        Assert.Equal(4, counter.globalMatches);
    }

    [Fact]
    public void A_tile_object_that_went_and_comes_back_as_a_later_tile_is_counted_again()
    {
        PlayBlockers(Board4, Recorded());
        var owner = Place<MetalBlockerTile>(1, 1, 31);
        host.Step(2);
        using var counter = new NearListenerHelper(owner, 3);
        var neighbour = T(1, 0);
        neighbour.IsMatched = true;
        neighbour.matchedWithTiles = Enumerable.Repeat(neighbour, 3).ToList();
        counter.Listener_OnNeighborTileDestroy(counter.matchesListener, P(1, 0), neighbour);
        // The same object reported twice without leaving the board must count once.
        counter.Listener_OnNeighborTileDestroy(counter.matchesListener, P(1, 0), neighbour);
        Assert.Equal(1, counter.globalMatches);

        // The object goes (kept to be brought back); when it comes back beside the owner and is matched, it is a new tile.
        neighbour.SceneObject.Destroy();
        host.Step(2);
        counter.Listener_OnNeighborTileDestroy(counter.matchesListener, P(1, 0), neighbour);
        Assert.Equal(2, counter.globalMatches);
        // The returned tile must hold a single entry, so its earlier one may not linger beside the
        // new one; ReferenceEquals compares the object itself, whatever equality the tile type
        // defines.
        Assert.Single(counter.tilesAffected, t => ReferenceEquals(t, neighbour));
    }
}
