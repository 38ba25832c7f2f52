/*
 * Finds its sprite on creation, then at start either clears that sprite's alpha at once or hands
 * it to a tween, so the fade time has to be set before the start.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;

namespace QuorCasual.Game.Match3Engine.Effects;

/// <summary>On the hologram floor's break effect: fades the effect's first sprite out over <see cref="timeForSpriteToFade"/> from its start.</summary>
public sealed class HoloTileBreakEffectController : Component
{
    public bool sendToLevelCamera;
    public float timeForSpriteToFade;
    public SpriteRenderer? spriteToFade;

    /// <summary>
    /// Static delegates take the sprite as an argument, so starting a fade creates no closure; the
    /// target must be a SpriteRenderer or the cast throws.
    /// </summary>
    private static readonly Func<object, Color> spriteColor = static s => ((SpriteRenderer)s).Color;
    private static readonly Action<object, Color> setSpriteColor = static (s, c) => ((SpriteRenderer)s).Color = c;

    protected override void OnCreate() => spriteToFade = GetInChildren<SpriteRenderer>(true);

    protected override void OnStart()
    {
        if (spriteToFade == null) return;
        // A zero or negative time skips the tween: alpha becomes 0 immediately.
        if (timeForSpriteToFade <= 0f)
        {
            spriteToFade.Color = spriteToFade.Color.WithAlpha(0f);
            return;
        }
        Tweening.Alpha(spriteToFade, spriteColor, setSpriteColor, 0f, timeForSpriteToFade, spriteToFade);
    }
}
