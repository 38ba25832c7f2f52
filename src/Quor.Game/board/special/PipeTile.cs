using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

/// <summary>
/// A collectable pipe piece that matches like a coloured tile. Its destruction is stepped: hints are held for one
/// frame, then the first pipe tile of a matched group hands the group's pipe tiles, once, to a pipe effect, and the
/// tile leaves the board without a destroy effect and without points. Hits never break it.
/// </summary>
public class PipeTile : SpecialTile
{
    public const string HINTS_SENDER = "PipeTile";

    public ObjectTemplate? pipeEffectPrefab;
    public bool isInPipeEffect;
    public Vector3 originalTileScale;

    public PipeRenderer? TileRenderer => tileGraphicController?.GetRendererComponent() as PipeRenderer;

    protected override void OnCreate()
    {
        base.OnCreate();
        isInPipeEffect = false;
    }

    protected override void OnStart()
    {
        base.OnStart();
        originalTileScale = Transform.LocalScale;
        tileGraphicController?.UpdateGraphics(tileColor);
    }

    /// <summary>Every request starts the stepped destruction; the flags are ignored.</summary>
    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound) => StartRoutine(SteppedDestroy());

    public override bool BreakGem(bool isForceBreak) => isForceBreak;

    private IEnumerator SteppedDestroy()
    {
        var hints = BoardEngineLinks.Manager?.hintsController;
        hints?.StopHintTiles(HINTS_SENDER, true);
        yield return Wait.NextFrame;
        AddTilesToPipeEffect();
        hints?.ShowHint(HINTS_SENDER, true);
        base.TileDestroy(false, false, true, true);
    }

    /// <summary>The first tile of a group to get here marks the group's pipe tiles and makes their one effect.</summary>
    public void AddTilesToPipeEffect()
    {
        if (isInPipeEffect) return;
        var group = PipesOf(matchedWithTiles.Count > 0 ? matchedWithTiles : new List<AbstractTile> { this });
        foreach (var tile in group) ((PipeTile)tile).isInPipeEffect = true;
        SpawnPipeEffect(group);
    }

    /// <summary>The pipe tiles of a match, in match order; the effect shows only pipe pieces.</summary>
    public static List<AbstractTile> PipesOf(List<AbstractTile> match)
    {
        var pipes = new List<AbstractTile>(match.Count);
        foreach (var tile in match)
            if (tile is PipeTile && tile.IsAlive() && !pipes.Contains(tile)) pipes.Add(tile);
        return pipes;
    }

    public void SpawnPipeEffect(List<AbstractTile> pipesMatch)
    {
        if (pipeEffectPrefab == null) return;
        var obj = World.Current.Instantiate(pipeEffectPrefab, BoardEngineLinks.Manager?.fxPool);
        obj.Get<PipeEffect>()?.InitializeEffect(pipesMatch);
    }
}

/// <summary>The pipe piece's look: one of its first three sprites, drawn when the renderer wakes.</summary>
public class PipeRenderer : TileSpriteRenderer
{
    public List<Sprite?> sprites = new();
    public Transform? leftEdge;
    public Transform? rightEdge;

    public float destroyDelayTime { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (spriteRenderer != null && sprites.Count > 0) spriteRenderer.Sprite = sprites[Math.Min(SharedRandom.Range(0, 3), sprites.Count - 1)];
    }

    public override void Init(object[] initParameters) { }
}

/// <summary>The shield tile's look: a plain sprite.</summary>
public class ShieldRenderer : TileSpriteRenderer
{
    public override void Init(object[] initParameters) { }
}
