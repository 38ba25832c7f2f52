using DebugTools.Demo;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Demo;

namespace Quor.Game.Tests.Board;

/// <summary>
/// What the board makes ahead for play as it loads. Power tiles, seen by nothing until a match makes one: the first of
/// each kind in play is handed out instead of built, allocating nothing, and is the same as a tile built new. Own
/// matched-with lists, for tiles brought back after a holder kept theirs.
/// </summary>
public class RecycledPowerTileTests : BoardFixture
{
    public static TheoryData<int, int> Kinds => new()
    {
        { TileTypeAsset.BOMB, 2 },
        { TileTypeAsset.COLORBOMB, 0 },
        { TileTypeAsset.DIRECTIONAL_HOR, 3 },
        { TileTypeAsset.DIRECTIONAL_VER, 1 },
        { TileTypeAsset.CRYSTALBOMB, 4 },
        { TileTypeAsset.TIMEBOMB, 5 },
    };

    /// <summary>
    /// The bomb, whose creation and initialisation make nothing of their own (a line tile's trails make their buffers at
    /// each creation, a time bomb starts its countdown, a crystal bomb announces itself).
    /// </summary>
    [Theory]
    [InlineData(TileTypeAsset.BOMB, 2)]
    [InlineData(TileTypeAsset.BOMB, 5)]
    public void The_first_power_tile_of_a_kind_comes_out_of_the_spares_without_allocating(int type, int color)
    {
        StartBoard();
        var template = Template(type);
        Assert.Equal(Match3BoardRenderer.SPARE_POWER_TILES, World.Current.SpareCount(template));
        // Made ahead, seen by nothing: no tile of the kind is counted or listed.
        Assert.Equal(0, demo.renderer.GetSpawnedCount(type));
        Assert.DoesNotContain(AbstractTile.allInstantiatedTiles, t => t.tileType == type);
        // The plain tiles' path warm (a spawn and a destroy), as in play.
        World.Current.DestroyImmediate(demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false).SceneObject);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var tile = demo.renderer.SpawnSpecificTile(type, color, false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Match3BoardRenderer.SPARE_POWER_TILES - 1, World.Current.SpareCount(template));
        Assert.Equal(type, tile.tileType);
        Assert.Equal(1, demo.renderer.GetSpawnedCount(type));
        Assert.Contains(tile, AbstractTile.allInstantiatedTiles);
        if (color > 0) Assert.NotNull(tile.tileGraphicController!.tileRenderer);
        Assert.Equal(0, bytes);
    }

    /// <summary>A line tile's look, out of the spares for its first life, finds its feedback and its trails without growing a list.</summary>
    [Theory]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 3)]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 1)]
    public void A_line_tiles_look_first_out_of_the_spares_starts_its_effects_without_allocating(int type, int color)
    {
        StartBoard();
        var tile = demo.renderer.SpawnSpecificTile(type, color, false);
        var graphics = tile.tileGraphicController!;
        var look = World.Current.InstantiateRecycled(graphics.tileRendererPrefab!, graphics.tileRenderer!.Transform.Parent);
        var renderer = look.Get<QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorTriggerRenderer>()!;
        var args = new object[] { tile };

        var before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Init(args);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(tile, renderer.ownerTile);
        Assert.All(look.GetAll<AbstractEffectsController>(), c => Assert.Same(tile, c.ownerTile));
        Assert.Equal(2, look.GetAll<AbstractEffectsController>().Count);
        Assert.Equal(0, bytes);
    }

    /// <summary>The last spare of a kind (its look a spare too) against the next tile, which is built new.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_power_tile_handed_out_of_the_spares_is_the_same_as_one_built_new(int type, int color)
    {
        StartBoard();
        var template = Template(type);
        AbstractTile? last = null;
        for (var i = 0; i < Match3BoardRenderer.SPARE_POWER_TILES; i++) last = demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, i % 7), type, color, true);
        Assert.Equal(0, World.Current.SpareCount(template));
        var fresh = demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 7), type, color, true);
        Assert.NotSame(last, fresh);
        fresh.Name = last!.Name;
        fresh.Transform.LocalPosition = last.Transform.LocalPosition;
        GraphComparer.AssertSameButBroughtBack(fresh.SceneObject, last.SceneObject);
        host.Step(3);
        GraphComparer.AssertSameButBroughtBack(fresh.SceneObject, last.SceneObject);
    }

    /// <summary>
    /// A tile whose matched-with list a holder kept past its frame comes back with a new list of its own, taken from the
    /// lists the board made as it loaded: the holder's list stays as the holder left it, and nothing is allocated.
    /// </summary>
    [Fact]
    public void A_tile_brought_back_after_its_list_was_kept_takes_a_waiting_list_without_allocating()
    {
        StartBoard();
        var first = T(demo.grid.numRows - 1, 2);
        var second = T(demo.grid.numRows - 1, 5);
        var neighbour = T(demo.grid.numRows - 2, 5);
        var keptFirst = first.KeepMatchedWithTiles();
        var kept = second.KeepMatchedWithTiles();
        kept.Add(neighbour);
        first.Destroy(false, false, false, false);
        second.Destroy(false, false, false, false);
        host.Step(200);
        Assert.False(second.IsAlive());

        // The first brings the path in use once, as play does; the second is measured.
        Assert.Same(first, demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false));
        Assert.NotSame(keptFirst, first.matchedWithTiles);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var reused = demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 2, false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(second, reused);
        Assert.NotSame(kept, reused.matchedWithTiles);
        Assert.Empty(reused.matchedWithTiles);
        Assert.Equal([neighbour], kept);
        Assert.Equal(0, bytes);

        // The list it took is its own from now on: kept again, the next life takes another.
        var taken = reused.KeepMatchedWithTiles();
        reused.Destroy(false, false, false, false);
        host.Step(200);
        Assert.Same(reused, demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 3, false));
        Assert.NotSame(taken, reused.matchedWithTiles);
        Assert.NotSame(keptFirst, reused.matchedWithTiles);
    }

    /// <summary>
    /// Every tile of the board goes with an effect (so none comes back), and then a whole board of one colour is made:
    /// the plain tiles and their looks all come out of what the board made as it loaded.
    /// </summary>
    [Fact]
    public void A_board_of_one_colour_after_the_board_went_for_good_is_made_without_allocating()
    {
        StartBoard();
        var cells = demo.grid.numRows * demo.grid.numColumns;
        foreach (var tile in AbstractTile.allInstantiatedTiles.ToList())
        {
            tile.destroyedBy = "Bomb";
            tile.Destroy(true, true, true, false);
        }
        host.Step(200);
        Assert.Empty(AbstractTile.allInstantiatedTiles);
        // The plain tiles' path warm (a spawn and a destroy), as in play.
        World.Current.DestroyImmediate(demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 2, false).SceneObject);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < cells; i++) demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(cells, AbstractTile.allInstantiatedTiles.Count(t => t.tileColor == 1 && t.tileGraphicController!.tileRenderer != null));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// As the free fall begins, the spares its moves can use are topped up: each move may make a line tile of one kind
    /// and one colour and clear a line across the board, which is refilled. Those line tiles then come out of the
    /// spares, looks and all, and a second top-up builds nothing more.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(20)]
    public void The_free_fall_tops_up_the_spares_its_moves_can_use(int moves)
    {
        StartBoard();
        var world = World.Current;
        var grid = demo.grid;
        var cells = grid.numRows * grid.numColumns;
        var lines = new[] { TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.DIRECTIONAL_VER };
        var plain = Template(TileTypeAsset.NORMAL);
        var plainBefore = world.SpareCount(plain);
        var colour = T(0, 0).tileColor;

        var built = demo.renderer.ReserveFreeFallTiles(moves, lines);
        if (moves == 0)
        {
            Assert.Equal(0, built);
            return;
        }
        foreach (var type in lines) Assert.Equal(Math.Max(moves, Match3BoardRenderer.SPARE_POWER_TILES), world.SpareCount(Template(type)));
        Assert.Equal(Math.Max(plainBefore, moves * Math.Max(grid.numRows, grid.numColumns) + cells), world.SpareCount(plain));
        Assert.Equal(0, demo.renderer.ReserveFreeFallTiles(moves, lines));

        var line = Template(TileTypeAsset.DIRECTIONAL_HOR);
        ObjectTemplate? look = null;
        for (var i = 0; i < moves; i++)
        {
            var tile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, i % grid.numColumns), TileTypeAsset.DIRECTIONAL_HOR, colour, true);
            look = tile.tileGraphicController!.tileRendererPrefab;
            Assert.NotNull(tile.tileGraphicController.tileRenderer);
        }
        Assert.Equal(Math.Max(moves, Match3BoardRenderer.SPARE_POWER_TILES) - moves, world.SpareCount(line));
        Assert.Equal(Math.Max(moves, Match3BoardRenderer.SPARE_POWER_LOOKS) - moves, world.SpareCount(look!));
    }

    private ObjectTemplate Template(int type) => demo.renderer.tilesPrefabs.Last(p => p!.tileType == type)!.template;

    private void StartBoard()
    {
        // No spawners: nothing refills the board, so only the test's own spawns make tiles.
        demo = BoardModelDemo.BuildWith(d => d.withSpecialTiles = true, GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        demo.renderer.HasToWaitToDoAppearEffect = false;
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        host.Step(120);
    }
}
