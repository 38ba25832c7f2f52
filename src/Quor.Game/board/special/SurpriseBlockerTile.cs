/// <summary>
/// A layered blocker that may hide a tile: the destroy request that finds no layer left creates the hidden tile in
/// the blocker's cell, so the cell is refilled by the surprise instead of by gravity. The hidden tile comes from the
/// template (<see cref="toSpawnType"/>, <see cref="toSpawnColor"/>) or from the layout's "spawnData".
/// </summary>
public class SurpriseBlockerTile : BlockerTile
{
    public TileSpawnData? spawnData;
    public int toSpawnType;
    public int toSpawnColor;
    public bool hasSurprise;
    public bool usesLevelEditorLogic;

    /// <summary>Raised on every destroy request the blocker receives.</summary>
    public static event Action<SurpriseBlockerTile>? OnSurpriseBlockerTileDestroyed;

    public bool hasInnerTileData
    {
        get => hasSurprise;
        set => hasSurprise = value;
    }

    /// <summary>The hidden tile's type while there is one, else the blocker's own.</summary>
    public override int GetFinalTileType() => hasSurprise ? toSpawnType : tileType;

    public override void InitComponent()
    {
        base.InitComponent();
        tileGraphicController?.GetRendererComponent()?.Init(new object[] { NumLayers, hasSurprise });
    }

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (NumLayers == 0 && hasSurprise) SpawnSurprise();
        OnSurpriseBlockerTileDestroyed?.Invoke(this);
        base.TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    private void SpawnSurprise()
    {
        var renderer = boardRenderer as Match3BoardRenderer;
        if (renderer == null || BoardPiece == null) return;
        var type = usesLevelEditorLogic && spawnData != null ? spawnData.toSpawnType : toSpawnType;
        var color = usesLevelEditorLogic && spawnData != null ? spawnData.toSpawnColor : toSpawnColor;
        renderer.SpawnSpecificTileAt(BoardPiece.BoardPosition, type, color, false);
    }

    public override void HittingTile()
    {
        (tileGraphicController?.GetRendererComponent() as AbstractBlockerRenderer)?.HitBlocker();
        base.HittingTile();
    }
}
