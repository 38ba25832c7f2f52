using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// A crystal bomb fired on the board scene the program builds, on shipped levels: it finds the scene's target search
/// and strikes other tiles, the goal's first.
/// </summary>
public sealed class CrystalBombInPlayTests : BoardSceneTest
{
    private readonly List<AbstractTile> destroyed = new();

    private Match3BoardRenderer Renderer => (Match3BoardRenderer)Engine.BoardRenderer!;

    /// <summary>Opens the level, waits for a still board and listens to every tile destroyed from then on.</summary>
    private void OpenSettled(string chapter, int number)
    {
        Open(chapter, number, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 1200), "the board settles");
        Match3TurnDirector.OnAnyTileDestroyed += destroyed.Add;
    }

    /// <summary>Puts a crystal bomb in place of the plain tile nearest the board's middle and fires it as a match does.</summary>
    private CrystalBombTile FireCrystalBomb()
    {
        var grid = Renderer.boardData!;
        var cell = Enumerable.Range(0, grid.numRows * grid.numColumns)
            .Select(i => grid[i / grid.numColumns, i % grid.numColumns])
            .OfType<Match3BoardPiece>()
            .Where(p => p.Tile is { tileType: TileTypeAsset.NORMAL })
            .OrderBy(p => Math.Abs(p.BoardPosition.row - grid.numRows / 2) + Math.Abs(p.BoardPosition.col - grid.numColumns / 2))
            .First();
        var old = cell.Tile!;
        cell.Tile = null;
        old.DestroyGameObject();
        var bomb = (CrystalBombTile)Renderer.SpawnSpecificTileAt(cell.BoardPosition, TileTypeAsset.CRYSTALBOMB, 1, false);
        host.Step();
        bomb.Destroy(true, true, true, true);
        return bomb;
    }

    [Theory]
    [InlineData("Orvessa", 3)]     // score goal
    [InlineData("Orvessa", 16)]    // the generic family of effects
    [InlineData("Velmoran", 21)]
    public void A_fired_crystal_bomb_destroys_tiles_besides_itself(string chapter, int number)
    {
        OpenSettled(chapter, number);
        Assert.NotNull(AISearchController.Find());
        var bomb = FireCrystalBomb();
        host.RunSeconds(5f);
        Assert.False(bomb.IsAlive());
        // The board was still before the bomb went off: whatever else went, the bomb's strikes began it.
        Assert.Contains(destroyed, t => !ReferenceEquals(t, bomb));
    }

    [Fact]
    public void On_a_collect_level_a_fired_crystal_bomb_strikes_the_goals_tiles()
    {
        OpenSettled("Orvessa", 2);
        var goal = Assert.IsAssignableFrom<WinCollectTiles>(((MultipleWinConditions)Engine.WinConditions!).winConditionsList[0]);
        var wanted = goal.destroyTiles[0];
        Assert.True(wanted.isByColor);
        var before = wanted.current;
        var bomb = FireCrystalBomb();
        host.RunSeconds(1f);
        // The bomb has chosen its targets by now, each reserved on the board.
        var targets = host.World.FindAll<AbstractTile>().Where(t => t.cantBeTarget && !ReferenceEquals(t, bomb) && t.BoardPiece != null).ToList();
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.Equal(wanted.tileColor, t.tileColor));
        host.RunSeconds(4f);
        Assert.All(targets, t => Assert.Contains(t, destroyed));
        Assert.True(wanted.current >= before + targets.Count, "the struck tiles count for the goal");
    }

    /// <summary>Puts a tile of the type and colour in place of a cell's tile.</summary>
    private AbstractTile Put(Match3BoardPiece cell, int type, int color)
    {
        var old = cell.Tile;
        if (old != null)
        {
            cell.Tile = null;
            old.DestroyGameObject();
        }
        return Renderer.SpawnSpecificTileAt(cell.BoardPosition, type, color, false);
    }

    [Fact]
    public void A_collect_goal_by_colour_offers_the_special_tiles_of_its_colour_too()
    {
        OpenSettled("Orvessa", 2);
        var wanted = ((WinCollectTiles)((MultipleWinConditions)Engine.WinConditions!).winConditionsList[0]).destroyTiles[0];
        var cell = host.World.FindAll<Match3BoardPiece>().First(p => p.Tile is { tileType: TileTypeAsset.NORMAL } t && t.tileColor == wanted.tileColor);
        var line = Put(cell, TileTypeAsset.DIRECTIONAL_HOR, wanted.tileColor);
        host.Step();
        var search = Assert.IsType<CollectTilesWinConditionAISearch>(AISearchController.Find()!.winConditionsAISearch[0]);
        Assert.Contains(line, search.GetCandidates().Tiles!);
    }

    [Fact]
    public void The_drop_goal_of_Orvessa_39_has_the_dropper_search_which_offers_the_cell_below_a_drop_tile()
    {
        OpenSettled("Orvessa", 39);
        var controller = AISearchController.Find()!;
        var goals = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList;
        var index = goals.FindIndex(g => g is DropWinCondition);
        Assert.True(index >= 0, "the level carries the older drop goal");
        var search = Assert.IsType<DropperWinConidtionAISearch>(controller.winConditionsAISearch[index]);
        // A scrap canister as the level's spawner brings it in, at the top of a column of plain tiles.
        var top = host.World.FindAll<Match3BoardPiece>().Where(p => p.Tile is { tileType: TileTypeAsset.NORMAL } && p.Bottom?.Tile is { tileType: TileTypeAsset.NORMAL })
            .OrderBy(p => p.BoardPosition.row).First();
        var drop = Put(top, TileTypeAsset.CreateShipped().GetTileByName(QuorDropWinCondition.DROP_TYPE_NAME), 1);
        host.Step();
        var result = search.GetCandidates();
        Assert.True(result.Count > 0);
        var below = (result.Pieces ?? new()).Concat((result.Tiles ?? new()).Select(t => (AbstractBoardPiece)t.BoardPiece!)).ToList();
        Assert.All(below, p => Assert.Equal(drop.BoardPiece!.BoardPosition.col, p.BoardPosition.col));
        Assert.All(below, p => Assert.True(p.BoardPosition.row > drop.BoardPiece!.BoardPosition.row));
    }

    [Fact]
    public void A_strike_on_a_layered_cell_whose_tile_went_meanwhile_hits_the_cell()
    {
        OpenSettled("Orvessa", 18);
        var hits = new List<AbstractBoardPiece>();
        var cleared = new List<AbstractBoardPiece>();
        LayeredBoardPiece.OnLayeredBoardPieceHit += hits.Add;
        LayeredBoardPiece.OnLayeredBoardPieceHasNoLayersLeft += cleared.Add;
        FireCrystalBomb();
        host.RunSeconds(0.5f);
        // The illumination goal sends the magnets to lit cells; one cell's tile goes before its magnet arrives.
        var target = host.World.FindAll<LayeredBoardPiece>().First(p => p.cantBeTarget && p.NumLayers > 0 && p.Tile != null);
        var layers = target.NumLayers;
        Director.updateGravity = false;
        var tile = target.Tile!;
        target.Tile = null;
        tile.DestroyGameObject();
        hits.Clear();
        host.RunSeconds(3f);
        Assert.Equal(layers - 1, target.NumLayers);
        Assert.Contains(target, hits);
        Assert.Equal(target.NumLayers == 0, cleared.Contains(target));
    }

    private static Match3TurnDirector Director => Match3Manager.Instance!.match3TurnDirector!;
}
