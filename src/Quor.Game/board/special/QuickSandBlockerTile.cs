using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>
/// Quicksand lying over another blocker: at start-up it creates the covered blocker from its template, gives it its
/// own layer count and keeps it immune under the sand. Hits wear the sand down; when the sand's last layer goes the
/// covered blocker takes the cell (briefly immune) and can be hit in turn. A cover without a covered-blocker
/// template logs and leaves its cell empty when it goes, like a plain blocker.
/// </summary>
public class QuickSandBlockerTile : HoldingBlockerTile
{
    public ObjectTemplate? cagedBlockerTile;
    public int cagedBlockerLayers = 1;
    /// <summary>What <see cref="cagedBlockerTile"/> was made with (its type and colour).</summary>
    public TilePrefab? toSpawnTile;
    public AbstractTile? spawnedTile;
    public bool originalIsDestructible;
    public bool originalCantBeTarget;

    /// <summary>Raised on every destroy request the cover receives.</summary>
    public static event Action<QuickSandBlockerTile>? OnQuickSandTileDestroyed;

    public override void InitComponent()
    {
        base.InitComponent();
        if (cagedBlockerTile != null) toSpawnTile = TileTemplates.Describe(cagedBlockerTile);
        StartRoutine(WhenRendererExists(r => r.Init(new object[] { NumLayers })));
        CoverBlocker();
    }

    private void CoverBlocker()
    {
        if (toSpawnTile != null && boardRenderer is Match3BoardRenderer renderer && EnsureTileTemplate(renderer, toSpawnTile.tileType, toSpawnTile))
            spawnedTile = renderer.SpawnSpecificTile(toSpawnTile.tileType, toSpawnTile.tileColor, false);
        else Debug.Log("The QuickSand doesn't have the blocker to cover asigned", this, Debug.Priority.Low);
        if (spawnedTile == null) return;
        HoldInModel(spawnedTile);
        if (spawnedTile is BlockerTile blocker)
        {
            blocker.NumLayers = cagedBlockerLayers;
            StartRoutine(WhenRendererOf(blocker, r => (r as AbstractBlockerRenderer)?.SilentChangeOfLayers(cagedBlockerLayers)));
        }
        originalIsDestructible = spawnedTile.isDestructible;
        spawnedTile.isDestructible = false;
        originalCantBeTarget = spawnedTile.cantBeTarget;
        spawnedTile.cantBeTarget = true;
    }

    /// <summary>Hands the covered blocker's renderer over once it exists (after its own set-up, which would show its template layers).</summary>
    private static System.Collections.IEnumerator WhenRendererOf(AbstractTile tile, Action<TileSpriteRenderer> then)
    {
        while (tile.IsAlive() && tile.tileGraphicController?.GetRendererComponent() == null) yield return Quor.Engine.Routines.Wait.NextFrame;
        yield return Quor.Engine.Routines.Wait.NextFrame;
        var renderer = tile.IsAlive() ? tile.tileGraphicController?.GetRendererComponent() : null;
        if (renderer != null) then(renderer);
    }

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (NumLayers == 0) BecomeNonImmuneAndAttachToBoard();
        OnQuickSandTileDestroyed?.Invoke(this);
        base.TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    /// <summary>The covered blocker takes the cover's cell, listens to its neighbours and is briefly immune.</summary>
    public void BecomeNonImmuneAndAttachToBoard()
    {
        var tile = spawnedTile;
        spawnedTile = null;
        if (!tile.IsAlive()) return;
        tile!.isDestructible = originalIsDestructible;
        tile.cantBeTarget = originalCantBeTarget;
        var cell = BoardPiece;
        HandOver(tile, cell, true);
        tile.InitAfterAttachedToBoard();
        BoardPiece = null;
        tile.MakeTemporallyImmune();
    }

}

/// <summary>The quicksand's look: one sprite per layer count (entry i at i + 1 layers), a puff of sand on every lost layer.</summary>
public class QuickSandCageRenderer : BlockerGrowerRenderer
{
    public List<Sprite?> layersSprites => texLayerGraphics;

    public override void HitBlocker()
    {
        if (particlesObject != null)
        {
            var puff = World.Current.Instantiate(particlesObject, BoardEngineLinks.Manager?.fxPool, Transform.Position, Quaternion.Identity);
            puff.Transform.LocalScale = Transform.LocalScale;
            puff.SetActive(true);
            puff.Get<Quor.Engine.Rendering.ParticleSystem>()?.Play();
            puff.Destroy(3f);
        }
        base.HitBlocker();
    }
}
