/*
 * Covers irregular cage panels: which cells they trap, how their corners are drawn, when effects
 * reach them and what their end releases. Play sets up the board first, then Zones or Cells
 * describes a panel by rectangles or by single cells, and Creator turns the descriptions into live
 * panels in cagePanelInstances. Panels of equal layer come out in reverse order, so tests pick
 * them by index with that in mind or by the cells they cover. Blocked tiles and cells are also
 * kept in class-wide lists, which a panel has to leave when it goes.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;
using Look = IrregularPanelTriggerListener.spriteEnum;

namespace Quor.Game.Tests.Board.Mechanics;

public class IrregularCagePanelTests : PlayFixture
{
    /// <summary>
    /// Each row is the one above shifted by one, so no two side neighbours share a colour and the
    /// board starts without matches.
    /// </summary>
    private static readonly string[] board = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    private IrregularPanelCreatorController Creator(params IrregularCagePanelConfiguration[] panels)
    {
        var creator = new SceneObject("Creator").Add<IrregularPanelCreatorController>();
        // The panels are assigned before InitComponent, which creates the instances from them.
        creator.cagePanels = panels.Cast<IrregularCagePanelConfiguration?>().ToList();
        creator.InitComponent();
        return creator;
    }

    private static IrregularCagePanelConfiguration Zones(int lives, int layer, params BoardZone[] zones) =>
        new() { useZones = true, zones = zones.ToList(), lives = lives, layer = layer };

    /// <summary>
    /// Reads cells from the board, so Play must come first, and at least one cell is needed for the
    /// minimum and maximum. The bounds are only the enclosing box: for (0,0), (1,0), (1,1) they
    /// span 2 by 2, although (0,1) is not in the panel.
    /// </summary>
    private IrregularCagePanelConfiguration Cells(int lives, int layer, params (int Row, int Col)[] cells) => new()
    {
        useZones = false, lives = lives, layer = layer, pieces = cells.Select(c => (AbstractBoardPiece)P(c.Row, c.Col)).ToList(),
        minRow = cells.Min(c => c.Row), maxRow = cells.Max(c => c.Row), minCol = cells.Min(c => c.Col), maxCol = cells.Max(c => c.Col),
    };

    /// <summary>
    /// The cell (1,0) in the bend shows each kind: top left has a covered cell only above (Top@90),
    /// top right has covered cells above and to the right (Full), bottom left has none (Round), and
    /// bottom right has one only to the right (Top@0).
    /// </summary>
    public static TheoryData<int, int, string> Corners => new()
    {
        // cell: topLeft, topRight, bottomLeft, bottomRight as look@turn
        { 0, 0, "Round@0 Round@0 Top@-90 Top@90" },
        { 1, 1, "Top@0 Round@0 Top@0 Round@0" },
        { 1, 0, "Top@90 Full@0 Round@0 Top@0" },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void An_L_shaped_panel_draws_its_corners_from_the_shape(int row, int col, string expected)
    {
        Play(board);
        var panel = Creator(Cells(2, 0, (0, 0), (1, 0), (1, 1))).cagePanelInstances![0];
        // Cover graphics and covered pieces share their index, so the position of a cell in one
        // list finds its graphic in the other.
        var piece = panel.allCoverGraphics[panel.allCoveredPieces.IndexOf(P(row, col))].Get<IrregularPanelTriggerListener>()!;
        string Show(Quor.Engine.Rendering.SpriteRenderer r)
        {
            var (look, turn) = IrregularPanelTriggerListener.Describe(r, piece.sprites);
            return look + "@" + turn;
        }
        Assert.Equal(expected, string.Join(" ", new[] { piece.topLeft!, piece.topRight!, piece.bottomLeft!, piece.bottomRight! }.Select(Show)));
    }

    [Fact]
    public void The_cells_of_its_zones_are_trapped_and_a_cell_visited_twice_stops_the_collection()
    {
        Play(board);
        // The first panel's zones give (0,0), (0,1) and (1,1). The second's both contain (3,1), so
        // its collection stops after (3,0) and (3,1). Because of the reversed order, `whole` holds
        // this second panel and `cut` the first.
        var creator = Creator(Zones(2, 0, new BoardZone(0, 0, 0, 1), new BoardZone(1, 1, 1, 1)), Zones(1, 0, new BoardZone(3, 0, 3, 1), new BoardZone(3, 1, 3, 2)));
        var whole = creator.cagePanelInstances![0];
        var cut = creator.cagePanelInstances[1];
        // Equal layers come out in the reverse of their stored order.
        Assert.Equal(3, cut.allCoveredPieces.Count);
        Assert.Equal(2, whole.allCoveredPieces.Count);
        Assert.False(T(0, 1).CanBeMatched);
        Assert.True(P(1, 1).IsBlocked);
        Assert.True(host.Log.Contains("This panel is out of bounds"));
        Assert.Empty(whole.affectedPieces);
        Assert.True(T(3, 0).CanBeMatched);
    }

    /// <summary>
    /// Only a strictly higher layer shields a panel: 0 under 1 is not hit, while equal layers and a
    /// lower other panel let the effect through.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, true)]
    public void Effects_hit_a_panel_only_while_no_irregular_panel_lies_higher(int layer, int otherLayer, bool hit)
    {
        Play(board);
        var creator = Creator(Cells(2, layer, (0, 0)), Cells(2, otherLayer, (3, 3)));
        var panel = creator.cagePanelInstances!.First(p => p.allCoveredPieces.Contains(P(0, 0)));
        Assert.Equal(hit, panel.CanEffectHitPanel());
    }

    [Fact]
    public void The_last_life_releases_the_cells_at_once_and_the_panel_goes_with_its_event()
    {
        Play(board);
        var destroyed = new List<IrregularCagePanel>();
        IrregularCagePanel.OnIrregularCagePanelDestroyed += destroyed.Add;
        var creator = Creator(Cells(1, 1, (0, 0), (0, 1)), Cells(1, 1, (3, 3)));
        // Equal layers are created in the reverse of their stored order; the first created shows its counter.
        var first = creator.cagePanelInstances![0];
        var second = creator.cagePanelInstances[1];
        Assert.Contains(P(3, 3), first.allCoveredPieces);
        Assert.NotNull(first.counter);
        Assert.Null(second.counter);

        // One life each, so this hit is fatal. The event, the released cell and the second panel's
        // counter are checked before a frame is stepped; only the object itself needs the frame to
        // go.
        first.HitCagePanel();

        Assert.Equal(new[] { first }, destroyed);
        Assert.True(T(3, 3).CanBeMatched);
        Assert.False(P(3, 3).IsBlocked);
        Assert.False(T(0, 0).CanBeMatched);
        Assert.NotNull(second.counter);
        host.Step();
        Assert.False(first.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_gone_by_its_death_or_with_its_board_drops_its_own_entries_of_the_class_wide_lists_once(bool dies)
    {
        Play(board);
        var panel = Creator(Cells(1, 0, (0, 0), (0, 1))).cagePanelInstances![0];
        // Another cover holding the same tile keeps its own entry.
        _ = new CachedTileProperties(T(0, 0));

        if (dies) panel.HitCagePanel();
        else panel.SceneObject.Destroy();
        host.Step();

        Assert.False(panel.IsAlive());
        Assert.Empty(IrregularCagePanel.alreadyBlockedTiles);
        Assert.Empty(IrregularCagePanel.alreadyBlockedPieces);
        // The tile had two entries, the panel's and the extra one made above, and exactly one must
        // remain. (0,1) was held by the panel alone and must be gone from the list.
        Assert.Equal(1, CachedTileProperties.allCachedTiles.Count(t => t == T(0, 0)));
        Assert.DoesNotContain(T(0, 1), CachedTileProperties.allCachedTiles);
        // Only a death gives the tiles and cells their flags back.
        Assert.Equal(dies, T(0, 1).CanBeMatched);
        Assert.Equal(!dies, P(0, 1).IsBlocked);
    }

    [Fact]
    public void Destroying_the_auxiliary_tile_takes_a_life_and_always_spawns_a_new_one()
    {
        Play(board);
        var panel = Creator(Cells(2, 0, (0, 0))).cagePanelInstances![0];
        var aux = (AuxiliarTile)panel.auxiliarTile!;
        Assert.True(aux.cantBeTarget);
        Assert.Same(panel, aux.irregularPanel);
        Settle();
        // The auxiliary tile starts out untargetable and becomes a target only after the board has
        // been stable for a while, hence the 40 frames.
        host.Step(40);
        Assert.False(aux.cantBeTarget); // a stable board with every listener valid

        // The first of two lives is spent through the tile and not by hitting the panel; the panel
        // survives with one life and a different auxiliary tile.
        aux.Destroy(true, true, true, true);
        host.Step(3);

        Assert.Equal(1, panel.Lives);
        Assert.NotSame(aux, panel.auxiliarTile);
        Assert.True(panel.auxiliarTile.IsAlive());
    }
}
