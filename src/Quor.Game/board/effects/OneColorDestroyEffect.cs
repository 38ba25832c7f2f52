/*
 * Grows a trigger sphere from the tapped tile and destroys the tiles of its colour that the sphere
 * touches. InitAndLaunchEffect starts LaunchRoutine, which freezes the gravity of matching tiles,
 * switches the sphere on and starts both the growth and a waiting routine. Every tile caught
 * raises tilesToDestroyCount and runs its own delayed destruction, which lowers it again. When
 * growth time is over and the count is back at zero, the finished callback stops the shakes,
 * restores gravity and destroys the effect. OneColorTemplates builds the scene objects this needs,
 * with the sphere disabled until launch.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Art;

/// <summary>
/// Clears one colour: a trigger area grows from the tapped tile for <see cref="colliderScaleDuration"/>; every tile of
/// the tapped tile's colour it reaches shakes, gets a marker and is destroyed <see cref="effectOnTileDelay"/> later,
/// with the side-hit blockers beside it. Tiles of the colour hold still (no gravity) until the effect ends.
/// </summary>
public class OneColorDestroyEffect : QuorDestroyEffect
{
    public const string TAG = "LaserCanon";
    public const float AREA_SCALE = 20f;

    public ObjectTemplate? graphicEffectPrefab;
    public ObjectTemplate? affectedTileGraphicPrefab;
    public TilesTriggerListener? triggerListener;
    public float effectOnTileDelay = 0.6f;
    public float colliderScaleDuration = 0.4f;
    public float vibrateTime = 0.02f;
    public float shakeAmount = 0.05f;

    public List<TweenHandle> vibrateSequences = new();
    public List<AbstractTile> toResetGravityTiles = new();
    /// <summary>
    /// Tiles caught but not yet dealt with; the effect may not end while this is above zero.
    /// </summary>
    public int tilesToDestroyCount;

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG;
        vibrateSequences = new List<TweenHandle>();
        toResetGravityTiles = new List<AbstractTile>();
        // The listener has to be assigned before this runs, otherwise no tile entry reaches the
        // effect.
        if (triggerListener != null) triggerListener.OnTileEntered = OnTileEnteredColorBombTrigger;
        OnEffectFinished = _ => OnColorBombDestroyEffectFinished();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (!TakeOwner(owner, "no colour to clear")) return;
        PlaceUnderFxPool();
        StartRoutine(LaunchRoutine());
    }

    /// <summary>
    /// IsAlive comes first because it also turns away null, which the reads after it depend on.
    /// cantBeTarget is what keeps a tile that is already caught from being caught twice.
    /// </summary>
    public bool IsValidTarget(AbstractTile? tile, int color) =>
        tile.IsAlive() && tile!.isDestructible && tile.tileColor == color && !tile.isDestroying && !tile.isBroken && !tile.cantBeTarget;

    private IEnumerator LaunchRoutine()
    {
        RequestSFX(0);
        // Must come before the sphere is enabled: a caught tile gets cantBeTarget, fails
        // IsValidTarget and would then be left out of the gravity freeze.
        LoadPreAffectedTiles();
        if (triggerListener?.triggerCollider != null) triggerListener.triggerCollider.Enabled = true;
        if (graphicEffectPrefab != null) World.Current.Instantiate(graphicEffectPrefab, Transform).Transform.LocalPosition = Vector3.Zero;
        StartRoutine(WaitForAllTilesDestroyedToDestroyEffect());
        if (triggerListener != null)
            triggerListener.Transform.ScaleTo(new Vector3(AREA_SCALE), colliderScaleDuration).OnComplete(() =>
            {
                // Growth is over, so later entries are ignored and the count can only fall from
                // here.
                if (triggerListener.IsAlive()) triggerListener.OnTileEntered = null;
            });
        yield return null;
    }

    private void LoadPreAffectedTiles()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var tile = grid[r, c]?.Tile;
                // Takes only tiles whose gravity is on at this moment, so the restore at the end
                // does not switch on gravity that was already off.
                if (!IsValidTarget(tile, destroyColor) || tile!.gravity is not { AffectsGravity: true } gravity) continue;
                gravity.AffectsGravity = false;
                toResetGravityTiles.Add(tile);
                CageTraps.CountOutOfMatch(tile);
            }
    }

    public void OnTileEnteredColorBombTrigger(AbstractTile tile)
    {
        if (!IsValidTarget(tile, destroyColor)) return;
        vibrateSequences.Add(VibrateTargetTile(tile, vibrateTime, shakeAmount));
        if (affectedTileGraphicPrefab != null && tile.tileModelTransform != null)
            World.Current.Instantiate(affectedTileGraphicPrefab, tile.tileModelTransform).Transform.LocalPosition = Vector3.Zero;
        // Paired with the decrement in DelayedTileDestruction. Setting cantBeTarget right after it
        // means a second entry by the same tile is not counted again.
        tilesToDestroyCount++;
        tile.cantBeTarget = true;
        StartRoutine(DelayedTileDestruction(tile));
    }

    private IEnumerator DelayedTileDestruction(AbstractTile tile)
    {
        yield return Wait.Seconds(effectOnTileDelay);
        if (tile.IsAlive())
        {
            // Blockers are hit before the tile is destroyed, since the helper looks at what the
            // cell holds to decide whether to act.
            if (tile.BoardPiece is Match3BoardPiece cell) TryToColateralHitBlockers(cell);
            tile.destroyedBy = TAG;
            tile.Destroy(true, true, true, true);
        }
        // Runs even if the tile died during the delay; without that the waiting routine would
        // never finish.
        tilesToDestroyCount--;
    }

    /// <summary>Destroys the side-hit blockers in the four orthogonal neighbours of a caught tile's cell.</summary>
    public static void TryToColateralHitBlockers(Match3BoardPiece cell)
    {
        if (cell.Tile is BlockerTile) return;
        // Steps over indexes 0, 2, 4 and so on, so the orthogonal neighbours must sit at the even
        // indexes.
        for (var i = 0; i < cell.neighbors.Length; i += 2)
            if (cell.neighbors[i]?.Tile is BlockerTile { hasColateralHits: true } blocker)
            {
                blocker.destroyedBy = TAG;
                blocker.Destroy(true, true, true, true);
            }
    }

    private IEnumerator WaitForAllTilesDestroyedToDestroyEffect()
    {
        // The count is zero at launch too, so the growth time has to pass before zero can mean
        // done. With the default times, a tile caught at 0.3 s goes at 0.9 s and holds the effect
        // open until then; with no tile caught it ends after 0.4 s.
        yield return Wait.Seconds(colliderScaleDuration);
        while (tilesToDestroyCount >= 1) yield return null;
        RaiseEffectFinished();
    }

    private void OnColorBombDestroyEffectFinished()
    {
        foreach (var seq in vibrateSequences)
        {
            // Rewound before being killed, so a tile still shaking is not left at a shaken offset.
            seq.Rewind();
            seq.Kill();
        }
        vibrateSequences.Clear();
        foreach (var tile in toResetGravityTiles)
            if (tile.IsAlive() && tile.gravity != null) tile.gravity.AffectsGravity = true;
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        triggerListener?.ClearCallbacks();
        OnEffectFinished = null;
        StopAllRoutines();
    }
}

/// <summary>The one-colour effect's template: a growing sphere area, a ring graphic and the marker on caught tiles.</summary>
public static class OneColorTemplates
{
    /// <summary>
    /// Built on first use and then shared by later launches.
    /// </summary>
    private static ObjectTemplate? effect, ring, mark;

    public static ObjectTemplate Effect => effect ??= new ObjectTemplate("OneColorDestroyEffect", root =>
    {
        var trigger = new SceneObject("Trigger", root.Transform);
        var sphere = trigger.Add<SphereCollider>();
        sphere.IsTrigger = true;
        // Scaled from 0.1 to AREA_SCALE, this gives a reach of 0.05 growing to 10 units under an
        // unscaled parent.
        sphere.Radius = 0.5f;
        sphere.Enabled = false;
        trigger.Transform.LocalScale = new Vector3(0.1f);
        var listener = trigger.Add<TilesTriggerListener>();
        listener.triggerCollider = sphere;
        var e = root.Add<OneColorDestroyEffect>();
        e.triggerListener = listener;
        e.graphicEffectPrefab = ring ??= new ObjectTemplate("OneColorRing", r => EffectTemplates.Burst(r, new Color(0.4f, 1f, 0.9f, 1f), 36));
        e.affectedTileGraphicPrefab = mark ??= new ObjectTemplate("OneColorMark", r =>
        {
            var sprite = r.Add<SpriteRenderer>();
            sprite.Sprite = GameArt.Get("Sprites/UI/FrameRound");
            sprite.Color = new Color(0.5f, 1f, 0.95f, 0.8f);
            sprite.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
            r.Transform.LocalScale = new Vector3(0.9f);
        });
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Board_Powerup_Ray" };
    });
}
