namespace Quor.Engine.Tweens;

/// <summary>
/// Named easing curves. <see cref="Unset"/> means "the default": <see cref="Eases.Default"/>, which is
/// <see cref="OutQuad"/> (fast start, gentle stop; the look every plain move, fade and scale of the game wants).
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}
