// Thin stand-ins for the parts of the board engine not built yet (zones, layered cells, buried symbols,
// the metal-gem cage). They carry only the members the board model uses,
// with the signatures those parts will have; each is replaced, never duplicated, when its part is built.
using System.Collections;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>Stand-in: a rectangle of cells, both ends included; -1 in an origin switches the zone off.</summary>
[Serializable]
public sealed class BoardZone
{
    public int rangeOriginRow = -1;
    public int rangeOriginCol = -1;
    public int rangeEndRow = -1;
    public int rangeEndCol = -1;

    public BoardZone() { }

    public BoardZone(int rangeOriginRow, int rangeOriginCol, int rangeEndRow, int rangeEndCol)
    {
        this.rangeOriginRow = rangeOriginRow;
        this.rangeOriginCol = rangeOriginCol;
        this.rangeEndRow = rangeEndRow;
        this.rangeEndCol = rangeEndCol;
    }
}

/// <summary>Stand-in: a cell with floor layers; illumination goals count them.</summary>
public class LayeredBoardPiece : Match3BoardPiece
{
    public int NumLayers = 1;
    public int InitialNumLayers = 1;
    public bool isIlluminable = true;

    /// <summary>A layered cell has lost its last layer.</summary>
    public static event Action<AbstractBoardPiece>? OnLayeredBoardPieceHasNoLayersLeft;

    static LayeredBoardPiece() => StaticStateRegistry.Register(() => OnLayeredBoardPieceHasNoLayersLeft = null);

    public static void RaiseHasNoLayersLeft(AbstractBoardPiece piece) => OnLayeredBoardPieceHasNoLayersLeft?.Invoke(piece);
}

/// <summary>Stand-in: a symbol buried under layered cells; raises its release for the symbol goals.</summary>
public class BurriedSymbol : Component
{
    public List<LayeredBoardPiece> coveringPieces = new();

    public static event Action<BurriedSymbol>? OnBurriedMekkanReleased;

    static BurriedSymbol() => StaticStateRegistry.Register(() => OnBurriedMekkanReleased = null);

    public void RaiseReleased() => OnBurriedMekkanReleased?.Invoke(this);
}

/// <summary>Stand-in: the metal-gem cage; colour goals in sequence do not count it.</summary>
public class MetalGemBlockerTile : BlockerTile
{
    public bool usesLevelEditorLogic;
    public bool hasInnerTileData;
    public TileSpawnData? spawnData;
}
