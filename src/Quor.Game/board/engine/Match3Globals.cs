using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>Two values of the swap input shared by the whole process; made on first access and kept.</summary>
public sealed class Match3Globals
{
    private static Match3Globals? instance;

    public static Match3Globals Instance => instance ??= new Match3Globals();

    /// <summary>The one shared wait that resumes a routine at the end of the frame.</summary>
    public readonly EndOfFrameWait waitEndFrame = Wait.EndOfFrame;

    /// <summary>Index of the layer named "BoardTile", or -1 when there is none.</summary>
    public readonly int layerBoardTile;

    private Match3Globals()
    {
        TamblinGames.Core.Utils.GameLayers.EnsureNamed();
        layerBoardTile = Layers.NameToLayer(TamblinGames.Core.Utils.GameLayers.BOARD_TILE_NAME);
    }
}
