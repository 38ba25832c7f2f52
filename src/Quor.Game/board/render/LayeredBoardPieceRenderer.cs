using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.Art;

/// <summary>
/// The hologram floor of a layered cell: one painted sprite per layer index (count minus 1). Showing a layer
/// plays the hit sound; losing the last one shrinks the floor away (or hides it at once) with the break sound.
/// </summary>
public class LayeredBoardPieceRenderer : PieceSpriteRenderer
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public bool lastLayerHasAnim;
    public float lastLayerAnimDuration;
    public Ease lastLayerAnimCurve = Ease.Linear;
    public string hitLayerAudioEvent = "Board_HoloTileHit";
    public string breakAudioEvent = "Board_HoloTileBreak";
    private Vector3 shownScale = Vector3.One;

    public override void InitComponent()
    {
        base.InitComponent();
        if (spriteRenderer != null) shownScale = Transform.LocalScale;
    }

    /// <summary>The sprite shown for a layer index, or none outside the table.</summary>
    public Sprite? SpriteOf(int layerIndex) => layerIndex >= 0 && layerIndex < sprites.Length ? sprites[layerIndex] : null;

    public void SetLayer(int layerIndex)
    {
        spriteRenderer ??= Get<SpriteRenderer>();
        if (spriteRenderer != null)
        {
            Tweening.KillAll(SceneObject);
            Transform.LocalScale = shownScale;
            spriteRenderer.Enabled = true;
            spriteRenderer.Sprite = SpriteOf(Math.Clamp(layerIndex, 0, Math.Max(0, sprites.Length - 1)));
        }
        AudioEventsBroadcaster.SendAudioEvent(hitLayerAudioEvent, EventOption.PLAY, null);
    }

    public void DisableAllLayers()
    {
        spriteRenderer ??= Get<SpriteRenderer>();
        if (spriteRenderer != null)
        {
            if (!lastLayerHasAnim || lastLayerAnimDuration <= 0f) spriteRenderer.Enabled = false;
            else
            {
                var sr = spriteRenderer;
                Transform.ScaleTo(Vector3.Zero, lastLayerAnimDuration).WithEase(lastLayerAnimCurve).SetTarget(SceneObject)
                    .OnComplete(() => { if (sr.IsAlive()) sr.Enabled = false; });
            }
        }
        AudioEventsBroadcaster.SendAudioEvent(breakAudioEvent, EventOption.PLAY, null);
    }

    /// <summary>The painted hologram layers, index 0 the last one.</summary>
    public static Sprite?[] PaintedLayers()
    {
        var list = new Sprite?[BoardArt.HOLO_LAYERS];
        for (var i = 0; i < list.Length; i++) list[i] = GameArt.Get(GameArt.HoloLayerPath(i + 1));
        return list;
    }
}
