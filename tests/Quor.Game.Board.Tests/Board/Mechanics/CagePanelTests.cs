/*
 * Checks cage panels, which cover a rectangle of cells, trap the tiles under it and lose lives
 * until they die and release them. Lives go through a match beside the panel, victims listed by
 * hand, the effects of special tiles, or the destruction of the panel's auxiliary tile. A test
 * first starts a board, then has Creator turn configurations into panels, and usually lets the
 * board settle before acting and reading the lives left. The remaining tests cover layers,
 * counters, refused input and the size of frames and decorators.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Mechanics;

public class CagePanelTests : PlayFixture
{
    // The trapped 1s would match among themselves; the swap at (3,2) upwards makes "2 2 2" under the panel.
    private static readonly string[] besidePanel = { "1 1 4 5", "1 1 5 4", "2 2 3 4", "5 4 2 5" };

    /// <summary>
    /// Calls InitComponent itself, so the panels exist on return without a frame being run. The
    /// instances follow the creator's sorted order and not the argument order: index 0 is a panel
    /// of the lowest layer. A board must already be in play, since panels look up their cells on
    /// it.
    /// </summary>
    private PanelCreatorController Creator(params CagePanelConfiguration[] panels)
    {
        var creator = new SceneObject("Creator").Add<PanelCreatorController>();
        creator.cagePanels = panels.ToList();
        creator.InitComponent();
        return creator;
    }

    /// <summary>
    /// The origin is the top left cell, the horizontal size counts columns and the vertical size
    /// rows: Conf(2, 0, 2, 2) covers rows 2 and 3 in columns 0 and 1. The default of two lives lets
    /// a panel survive a single hit.
    /// </summary>
    private static CagePanelConfiguration Conf(int row, int col, int w, int h, int lives = 2, int layer = 0, int variant = 0) =>
        new() { originRow = row, originColumn = col, horizontalSize = w, verticalSize = h, lives = lives, layer = layer, variant = variant };

    /// <summary>
    /// Rows are numbered from the top, so this swaps the tile with the one at row - 1. The
    /// assertion stops the test at a refused swap, which would otherwise show up later as a
    /// puzzling picture or life count.
    /// </summary>
    private void SwapUp(int row, int col)
    {
        Assert.True(Animations.TryToMoveTile(T(row, col), TileMoveDirection.Top));
        Settle();
    }

    [Fact]
    public void Trapped_tiles_cannot_move_match_or_fall_and_a_match_of_three_beside_the_panel_takes_one_life()
    {
        Play(besidePanel);
        var panel = Creator(Conf(0, 0, 2, 2)).cagePanelInstances![0];
        Settle();
        Assert.False(T(0, 0).CanBeMatched);
        Assert.False(T(1, 1).IsUserMoveable);
        Assert.False(T(1, 0).isDestructible);
        Assert.True(P(1, 0).IsBlocked);
        Assert.False(Animations.TryToMoveTile(T(1, 1), TileMoveDirection.Right));

        // Row 2 becomes 2 2 2 4. Two of the three matched tiles lie directly under the panel, yet
        // the match as a whole costs one life, 2 to 1.
        SwapUp(3, 2);

        Assert.Equal(1, panel.Lives);
        Assert.Equal("Hit", panel.cagePanelRenderer!.lastTrigger);
        // The trapped 1s stay put, so column 0 gets nothing from above and (2,0) remains empty.
        // The 4 of column 2 slides diagonally to (2,1) under the panel, and the 5 from the top of
        // column 3 takes its place at (1,2).
        Assert.Equal(Rows("1 1 . .", "1 1 5 4", ". 4 5 4", "5 4 3 5"), demo.Picture());
    }

    [Fact]
    public void The_last_life_releases_the_cells_plays_Die_raises_OnDie_and_lets_the_tiles_fall()
    {
        Play(besidePanel);
        var panel = Creator(Conf(0, 0, 2, 2, lives: 1)).cagePanelInstances![0];
        var died = new List<CagePanel>();
        CagePanel.OnDie += died.Add;
        // The reference is taken now because the tile falls and is matched away later; its flags
        // are still read from this object afterwards.
        var trapped = T(1, 0);
        Settle();

        SwapUp(3, 2);
        // SwapUp has settled the board once already; the second wait leaves time for the released
        // tiles to fall and match.
        Settle();

        Assert.Equal(new[] { panel }, died);
        Assert.Empty(CagePanel.allCagePanels);
        Assert.Empty(CagePanel.alreadyBlockedPieces);
        Assert.Empty(CagePanel.alreadyBlockedTiles);
        Assert.True(trapped.canBeTileMatched);
        Assert.True(trapped.isTileUserMoveable);
        Assert.True(trapped.isDestructible);
        Assert.False(P(1, 0).IsBlocked);
        // Released, the four 1s fell and matched as a square.
        Assert.Equal(Rows(". . . .", ". . 5 4", ". 4 5 4", "5 4 3 5"), demo.Picture());
    }

    /// <summary>
    /// Four listed victims border the panel and cost four lives. With six the loss is still four,
    /// because (2,2) touches only the panel's corner and (2,3) lies farther off.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(6, 4)]
    public void Each_victim_listed_to_count_outside_a_match_takes_one_life(int victims, int expectedLost)
    {
        Play("1 1 2 3 4 5", "1 1 3 4 5 2", "2 3 4 5 2 3");
        var panel = Creator(Conf(0, 0, 2, 2, lives: 9)).cagePanelInstances![0];
        Settle();
        // The cells beside the border: right of both rows, below both columns, then one farther away.
        var cells = new[] { (0, 2), (1, 2), (2, 0), (2, 1), (2, 2), (2, 3) }.Take(victims).ToList();
        // The whole list is filled before the first Destroy, so every tile is already listed when
        // it goes.
        foreach (var (r, c) in cells) CagePanel.tilesToCountOutOfMatch.Add(T(r, c));
        foreach (var (r, c) in cells) T(r, c).Destroy(false, false, false, false);
        host.Step();

        Assert.Equal(9 - expectedLost, panel.Lives);
    }

    [Theory]
    [InlineData(QuorCasual.Game.Effects.EffectFamily.Game, TileTypeAsset.DIRECTIONAL_HOR, 3, 3)]
    [InlineData(QuorCasual.Game.Effects.EffectFamily.Generic, TileTypeAsset.DIRECTIONAL_HOR, 3, 3)] // because: levels of the generic family have cages too
    [InlineData(QuorCasual.Game.Effects.EffectFamily.Game, TileTypeAsset.BOMB, 1, 2)]
    [InlineData(QuorCasual.Game.Effects.EffectFamily.Generic, TileTypeAsset.BOMB, 1, 2)]
    public void A_row_tile_or_bomb_fired_through_the_panel_takes_one_life_when_its_effect_ends(QuorCasual.Game.Effects.EffectFamily family, int type, int row, int col)
    {
        var stage = QuorCasual.Demo.SpecialTilesDemo.BuildStage();
        demo = QuorCasual.Demo.SpecialTilesDemo.Start(stage, new[] { "1 2 3 4 5", "2 3 4 5 1", "3 4 5 1 2", "4 5 1 2 3" }, false);
        if (family == QuorCasual.Game.Effects.EffectFamily.Generic)
        {
            // Keeps empty slots, normal tiles and types above TIMEBOMB, and drops the special
            // tiles between them, so that the ones EnsureSpecialTiles supplies for the chosen
            // family are used.
            demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Where(p => p == null || p.tileType == TileTypeAsset.NORMAL || p.tileType > TileTypeAsset.TIMEBOMB).ToArray();
            EffectTemplates.EnsureSpecialTiles(demo.renderer, family);
        }
        // The panel covers rows 2 and 3 in columns 0 and 1. The row tile at (3,3) sweeps two of
        // its cells, (3,1) and (3,0), while the bomb at (1,2) sits diagonally off its corner
        // (2,1).
        var panel = Creator(Conf(2, 0, 2, 2, lives: 3)).cagePanelInstances![0];
        Settle();
        var cell = P(row, col);
        var old = cell.Tile!;
        // The cell lets go of its tile before that tile is destroyed, which leaves it free for the
        // special tile spawned next.
        cell.Tile = null;
        old.DestroyGameObject();
        var special = demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), type, 1, false);
        host.Step(10);
        var livesWhileFiring = new List<int>();
        special.Destroy(true, true, true, true);
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            livesWhileFiring.Add(panel.Lives);
        }
        // Long enough for the effect to finish. Only then is a life taken, and just one, even
        // where the effect crossed two cells: 3 becomes 2.
        host.Step(150);

        Assert.All(livesWhileFiring, lives => Assert.Equal(3, lives)); // touched, not yet ended
        Assert.Equal(2, panel.Lives);
    }

    [Theory]
    [InlineData(QuorCasual.Game.Effects.EffectFamily.Game)]
    [InlineData(QuorCasual.Game.Effects.EffectFamily.Generic)] // because: the generic colour bomb's victims count as well
    public void Each_colour_bomb_victim_beside_the_panel_takes_one_life(QuorCasual.Game.Effects.EffectFamily family)
    {
        var stage = QuorCasual.Demo.SpecialTilesDemo.BuildStage();
        // The 1s beside the panel's border: (2,2) and (3,2) on its right, (1,0) above it; (0,4) is far from it.
        demo = QuorCasual.Demo.SpecialTilesDemo.Start(stage, new[] { "2 3 4 5 1", "1 4 5 2 3", "3 4 1 3 2", "4 5 1 2 3" }, false);
        if (family == QuorCasual.Game.Effects.EffectFamily.Generic)
        {
            demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Where(p => p == null || p.tileType == TileTypeAsset.NORMAL || p.tileType > TileTypeAsset.TIMEBOMB).ToArray();
            EffectTemplates.EnsureSpecialTiles(demo.renderer, family);
        }
        var panel = Creator(Conf(2, 0, 2, 2, lives: 9)).cagePanelInstances![0];
        Settle();
        var cell = P(0, 2);
        var old = cell.Tile!;
        cell.Tile = null;
        old.DestroyGameObject();
        var bomb = (ColorBombTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 2), TileTypeAsset.COLORBOMB, 0, false);
        host.Step(10);
        // The bomb is not swapped with a tile here, so the colour it clears has to be set by hand
        // before Destroy.
        bomb.destroyColor = 1;
        bomb.Destroy(true, true, true, true);
        host.Step(300);

        // Four 1s are cleared, but the one at (0,4) is far from the border, so three lives go and
        // six remain.
        Assert.Equal(9 - 3, panel.Lives);
    }

    [Fact]
    public void Stacked_panels_the_lowest_layer_owns_the_shared_cells_and_only_the_upper_is_hit_through_them()
    {
        Play("1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3");
        // The upper panel is passed first on purpose: sorting by layer must still create the lower
        // one first, and the first created claims the shared cells.
        var creator = Creator(Conf(0, 0, 2, 2, layer: 1), Conf(0, 0, 3, 3, layer: 0));
        var (lower, upper) = (creator.cagePanelInstances![0], creator.cagePanelInstances[1]);

        Assert.Equal((0, 1), (lower.Layer, upper.Layer));
        // The lower panel claims its 3 by 3 cells. The four under the upper panel are then taken,
        // so that one affects none and only lists them as covered.
        Assert.Equal(9, lower.affectedPieces.Count);
        Assert.Empty(upper.affectedPieces);
        Assert.Equal(4, upper.coveredPieces.Count);
        Assert.False(lower.CanEffectHitPanel(P(0, 0)));
        Assert.True(upper.CanEffectHitPanel(P(0, 0)));
        // (2,2) lies outside the 2 by 2 upper panel, so there the lower one can be hit.
        Assert.True(lower.CanEffectHitPanel(P(2, 2)));
        Assert.Equal(20, upper.SortingOrder);
    }

    /// <summary>
    /// Letters name the configurations in the order given. Layers 0, 1, 1, 0 are A, B, C, D: layer
    /// 0 holds A and D, layer 1 holds B and C, and reversing within each layer gives D A C B.
    /// </summary>
    public static TheoryData<int[], string> Orders => new()
    {
        { new[] { 0, 1, 1, 0 }, "D A C B" },
        { new[] { 2, 0, 1 }, "B C A" },
        { new[] { 0, 0, 0 }, "C B A" },
        { new int[0], "" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_creator_orders_by_ascending_layer_and_reverses_equal_layers(int[] layers, string expected)
    {
        Play("1 2 3 4", "2 3 4 1");
        // The column equals the index, so the panels never share a cell and only their layers can
        // decide the order.
        var confs = layers.Select((layer, i) => Conf(i % 2, i, 1, 1, layer: layer)).ToArray();
        var names = confs.Select((c, i) => (c, ((char)('A' + i)).ToString())).ToDictionary(p => p.c, p => p.Item2);
        var creator = Creator(confs);

        Assert.Equal(expected, string.Join(" ", creator.cagePanels.Select(c => names[c])));
        Assert.Equal(layers.Length, creator.cagePanelInstances!.Count);
    }

    [Fact]
    public void Counters_show_the_top_layer_at_the_start_and_the_layer_below_after_a_death()
    {
        Play("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var creator = Creator(Conf(0, 0, 1, 1, layer: 0), Conf(0, 1, 1, 1, layer: 1), Conf(0, 2, 1, 1, layer: 2), Conf(0, 3, 1, 1, layer: 2));
        var byLayer = creator.cagePanelInstances!;
        // Lists the layers of the panels that own a counter, in instance order. IsAlive does not
        // look at isDead, so a panel marked dead below is still listed while its object and
        // counter exist.
        string Shown() => string.Join(" ", byLayer.Where(p => p.IsAlive() && p.uiCounterPanelInstance != null).Select(p => p.Layer));

        // The argument matters: 1 brings up no counter, while 0 brings up those of the top layer,
        // here both panels of layer 2.
        creator.HandleOnShowBoard(1);
        Assert.Equal("", Shown());
        creator.HandleOnShowBoard(0);
        Assert.Equal("2 2", Shown());

        var dying = byLayer.First(p => p.Layer == 2);
        // The death is staged by setting the flag and calling the handler, without hits. One death
        // in layer 2 is enough to bring up layer 1, although another layer 2 panel lives on and
        // none of the panels overlap.
        dying.isDead = true;
        creator.HandleOnDie(dying);
        Assert.Equal("1 2 2", Shown());
    }

    [Fact]
    public void A_hit_before_the_set_up_is_refused_and_an_origin_off_the_board_leaves_the_panel_inert()
    {
        Play("1 2", "2 1");
        // Row 5, column 5 does not exist on a 2 by 2 board. The creator still returns an instance,
        // but it stays uninitialized, and the hit is answered with a log line only.
        var panel = Creator(Conf(5, 5, 1, 1)).cagePanelInstances![0];
        panel.HitCagePanel();
        Assert.False(panel.IsInit);
        Assert.True(host.Log.Contains("The cage panel can not be configured with this coords"));
        Assert.True(host.Log.Contains("[CagePanel] HIT CAGE CANCELED FOR LAYER 0"));
    }

    /// <summary>
    /// With shift 0 the 3 by 3 panel spans columns 0 to 2 and hides the smaller one. With shift 1
    /// it spans columns 1 to 3, column 0 stays visible, and the answer is false.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_panel_is_covered_by_a_larger_one_over_it(int shift, bool covered)
    {
        Play("1 2 3 4 5", "2 3 4 5 1", "3 4 5 1 2", "4 5 1 2 3");
        var creator = Creator(Conf(0, 0, 2, 2), Conf(0, shift, 3, 3, layer: 1));
        Assert.Equal(covered, CagePanel.IsPanelCoveredByPanel(creator.cagePanelInstances![0], creator.cagePanelInstances[1]));
    }

    [Fact]
    public void A_failure_while_testing_the_cover_is_logged_and_counts_as_covered()
    {
        Play("1 2");
        // This panel never went through a creator, so the test for cover fails inside; the failure
        // is caught and answered with true.
        var bare = new SceneObject("Bare").Add<CagePanel>();
        Assert.True(CagePanel.IsPanelCoveredByPanel(bare, bare));
        Assert.True(host.Log.Contains("Failed to check if IsPanelCoveredByPanel"));
    }

    [Fact]
    public void An_effect_missing_or_without_an_owner_is_not_redundant_and_leaves_a_line_in_the_log()
    {
        Play("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var panel = Creator(Conf(0, 0, 2, 2)).cagePanelInstances![0];
        var ownerless = new SceneObject("Ownerless").Add<QuorDestroyEffect_Bomb>();
        Assert.False(panel.IsEffectRedundant(null));
        Assert.False(panel.IsEffectRedundant(ownerless));
        Assert.True(host.Log.Contains("IsEffectRedundant effect == null"));
        Assert.True(host.Log.Contains("IsEffectRedundant effect.ownertile == null"));
    }

    /// <summary>
    /// The three cases come to 1.008 units per cell in both directions: three columns give 3.024
    /// and two rows 2.016, also for variant 0, whose numbers are written as a product.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, 1.5f * 1.008f * 2f, 1.5f * 1.008f * 4f / 3f)]
    [InlineData(1, 3, 2, 3.024f, 2.016f)]
    [InlineData(1, 6, 3, 6.048f, 3.024f)]
    public void The_frame_follows_the_panel_size(int variant, int w, int h, float width, float height)
    {
        Play("1 2 3 4 5 1", "2 3 4 5 1 2", "3 4 5 1 2 3");
        var panel = Creator(Conf(0, 0, w, h, variant: variant)).cagePanelInstances![0];
        var frame = panel.cagePanelRenderer!.graphicTransform!.Size;
        Assert.Equal(width, frame.X, 3);
        Assert.Equal(height, frame.Y, 3);
        var centre = panel.cagePanelRenderer.GetSpriteCenter()!.Position;
        // The middle of a rectangle of cells is halfway between its first and last cell, which
        // also holds for even sizes, where no cell lies in the centre.
        var expected = (P(0, 0).Transform.Position + P(h - 1, w - 1).Transform.Position) / 2f;
        Assert.Equal(expected.X, centre.X, 3);
        Assert.Equal(expected.Y, centre.Y, 3);
        if (panel.cagePanelRenderer is TiledBackgroundCagePanelRenderer tiled)
        {
            var plate = tiled.decorators[0];
            Assert.Equal(width, plate.decoratorSprite!.Size.X, 3);
            // The plate takes the frame's width but keeps this height whatever the number of rows.
            Assert.Equal(0.22f, plate.decoratorSprite.Size.Y, 3);
        }
    }

    /// <summary>
    /// Columns are the decorator kind, width, height and the groups expected to show. The plain
    /// kind has two opposite corners on a single cell, four from 2 by 2, edges along a side of
    /// four, and the centre at 4 by 4.
    /// </summary>
    public static TheoryData<bool, int, int, string> Decorations => new()
    {
        { false, 1, 1, "ul dr" },
        { false, 2, 2, "ul ur dl dr" },
        { false, 4, 2, "up down ul ur dl dr" },
        { false, 4, 4, "up down left right ul ur dl dr center" },
        { true, 1, 1, "up down left right" },
    };

    [Theory]
    [MemberData(nameof(Decorations))]
    public void Decorators_follow_the_panel_size(bool metalBorders, int w, int h, string expected)
    {
        Play("1 2 3 4 5", "2 3 4 5 1", "3 4 5 1 2", "4 5 1 2 3");
        var names = new[] { "up", "down", "left", "right", "ul", "ur", "dl", "dr", "center" };
        // Two objects per group, so the test can tell one chosen variant from both being shown.
        var groups = names.ToDictionary(n => n, n => new SceneObject?[] { new SceneObject(n), new SceneObject(n) });
        var obj = new SceneObject("Decorated");
        var decorator = metalBorders ? obj.Add<MetalBordersPanelDecorator>() : obj.Add<PanelDecorator>();
        (decorator.upperDecorators, decorator.downDecorators, decorator.leftDecorators, decorator.rightDecorators) = (groups["up"], groups["down"], groups["left"], groups["right"]);
        (decorator.ulDecorators, decorator.urDecorators, decorator.dlDecorators, decorator.drDecorators) = (groups["ul"], groups["ur"], groups["dl"], groups["dr"]);
        decorator.centerDecorators = groups["center"];
        host.Step(3);
        Assert.DoesNotContain(groups.Values.SelectMany(g => g), o => o!.ActiveSelf); // no panel yet: all hidden

        // The panel is assigned after the decorator has already run without one, so it must pick
        // the panel up on a later frame.
        decorator.panel = Creator(Conf(0, 0, w, h)).cagePanelInstances![0];
        host.Step(2);

        var shown = names.Where(n => groups[n].Count(o => o!.ActiveSelf) == 1).ToList();
        Assert.Equal(expected, string.Join(" ", shown));
        Assert.DoesNotContain(groups.Values, g => g.Count(o => o!.ActiveSelf) > 1);
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 4)]
    [InlineData(3, true, 4)]
    public void A_plain_frame_gets_the_general_decorator_and_a_barred_look_its_four_edge_bolts(int variant, bool metalBorders, int shown)
    {
        Play("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var panel = Creator(Conf(0, 0, 1, 1, variant: variant)).cagePanelInstances![0];
        host.Step(3);

        // Asking for the base type also finds the derived MetalBordersPanelDecorator, so one
        // lookup serves both kinds.
        var decorator = panel.Get<PanelDecorator>()!;
        Assert.Equal(metalBorders, decorator is MetalBordersPanelDecorator);
        // Corners are left out: a plain decorator shows two of them on a single cell, yet must
        // count zero here.
        var edges = decorator.upperDecorators.Concat(decorator.downDecorators).Concat(decorator.leftDecorators).Concat(decorator.rightDecorators);
        Assert.Equal(shown, edges.Count(o => o!.ActiveSelf));
    }

    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 0, false)]
    public void Destroying_the_auxiliary_tile_takes_one_life_and_respawns_it_while_lives_are_left(int lives, int left, bool respawned)
    {
        Play(besidePanel);
        var panel = Creator(Conf(0, 0, 2, 2, lives: lives)).cagePanelInstances![0];
        Settle();
        var aux = (AuxiliarTile)panel.auxiliarTile!;
        Assert.Same(panel, aux.panel);
        Assert.Same(panel.auxiliarBoardPiece, aux.BoardPiece);
        Assert.True(panel.auxiliarBoardPiece!.IsEmpty);
        Assert.Same(aux, panel.GetAISearchTarget()!.tile);
        var score = Score.Score;

        aux.Destroy(true, true, true, true);
        host.Step(3);

        Assert.Equal(left, panel.Lives);
        // Being alive is not enough, as the old tile might still be in the field; a respawn means
        // a live tile that is a different object from aux.
        Assert.Equal(respawned, panel.auxiliarTile.IsAlive() && !ReferenceEquals(panel.auxiliarTile, aux));
        // While the panel survives, destroying its auxiliary tile must cost a life without earning
        // points.
        if (respawned) Assert.Equal(score, Score.Score);
        else Assert.True(panel.IsDead);
    }
}
