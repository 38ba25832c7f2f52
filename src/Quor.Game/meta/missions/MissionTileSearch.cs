using QuorCasual.Game.Effects;
using TamblinGames.Core.Utils;

namespace QuorCasual.Missions;

/// <summary>The crystal bomb's extra candidates of a level with mission tiles: a cell's mission tile, ranked before the normal tiles.</summary>
public sealed class CustomSearchForCrystalBombFindMissionTile : AbstractCustomSearchForCrystalBomb
{
    public override AbstractTile? GetTilesBeforeBlockerTiles(AbstractBoardPiece piece) => null;

    public override AbstractTile? GetTilesBeforeNormalTiles(AbstractBoardPiece piece)
    {
        var tile = piece.Tile;
        return tile != null && AISearchController.FamilyOf(tile.tileType) == AppManager.QuorManager.MISSION_FAMILY ? tile : null;
    }
}

/// <summary>
/// The seeking special tile's search of a level with mission tiles: every valid cell's mission tile, shuffled.
/// It ranks after the blockers' search and before the normal tiles' (beside the special tiles').
/// </summary>
public sealed class MissionTileAISearch : AbstractAISearch
{
    public const int PRIORITY = 9;

    private readonly CustomSearchForCrystalBombFindMissionTile search = new();
    private readonly List<AbstractTile> tiles = new();
    private readonly AISearchController.AISearchResult result;

    public MissionTileAISearch() => result = new AISearchController.AISearchResult(tiles);

    public override AISearchController.AISearchResult GetCandidates()
    {
        Reset(tiles);
        foreach (var piece in Pieces())
            if (IsValidTarget(piece) && search.GetTilesBeforeNormalTiles(piece) is { } tile) tiles.Add(tile);
        tiles.Shuffle();
        return result;
    }
}
