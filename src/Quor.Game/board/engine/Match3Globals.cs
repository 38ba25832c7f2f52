using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>Two values of the swap input shared by the whole process; made on first access and kept until a reset of class-wide state.</summary>
public sealed class Match3Globals
{
    private static Match3Globals? instance;

    public static Match3Globals Instance => instance ??= new Match3Globals();

    // The board-tile layer is looked up by name when the values are made; a reset of class-wide state makes them again.
    static Match3Globals() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () => instance = null);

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
