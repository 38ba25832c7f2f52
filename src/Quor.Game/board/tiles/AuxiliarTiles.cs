using TamblinGames.Core.Utils;

/// <summary>The target tile of a cage panel, placed outside the grid at the panel's centre.</summary>
public class AuxiliarTile : AbstractTile
{
    public static List<AuxiliarTile> allAuxiliarTiles = new();

    static AuxiliarTile() => StaticStateRegistry.Register(() => allAuxiliarTiles = new List<AuxiliarTile>());

    public CagePanel? panel;
    public IrregularCagePanel? irregularPanel;

    protected override void OnCreate()
    {
        base.OnCreate();
        allAuxiliarTiles.Add(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        allAuxiliarTiles.Remove(this);
    }

    /// <summary>Only the hit that takes the panel's last life gives the tile's points.</summary>
    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if ((panel != null && panel.GetLivesLeft() > 1) || (irregularPanel != null && irregularPanel.GetLivesLeft() > 1)) numPoints = 0;
        base.TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }
}

/// <summary>The placeholder in a scripted character's cell: destroying it only tells the character, and the tile stays.</summary>
public class CharacterAuxiliarTile : AuxiliarTile
{
    public event Action? OnFakeDestroy;

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound) => OnFakeDestroy?.Invoke();
}
