using System.Runtime.CompilerServices;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace Quor.Engine.Tweens;

/// <summary>
/// Colour and alpha tweens of UI graphics, sprite renderers, world text and canvas groups. Each tween is
/// targeted at the component's object (so <see cref="TransformTweens.KillTweens"/> and a destroyed object end
/// it). The getter and setter of a component are made once and kept with it, so tweening the same component
/// again allocates nothing.
/// </summary>
public static class ColorTweens
{
    private sealed class ColorAccess(Func<Color> get, Action<Color> set)
    {
        public readonly Func<Color> Get = get;
        public readonly Action<Color> Set = set;
    }

    private sealed class FloatAccess(Func<float> get, Action<float> set)
    {
        public readonly Func<float> Get = get;
        public readonly Action<float> Set = set;
    }

    private static readonly ConditionalWeakTable<Component, ColorAccess> colors = new();
    private static readonly ConditionalWeakTable<Component, FloatAccess> floats = new();

    public static Tweener ColorTo(this Graphic g, Color to, float duration) => ColorOf(g, Access(g), to, duration);
    /// <summary>Only the alpha; the other channels stay free for other tweens.</summary>
    public static Tweener FadeTo(this Graphic g, float alpha, float duration) => AlphaOf(g, Access(g), alpha, duration);

    public static Tweener ColorTo(this SpriteRenderer s, Color to, float duration) => ColorOf(s, Access(s), to, duration);
    public static Tweener FadeTo(this SpriteRenderer s, float alpha, float duration) => AlphaOf(s, Access(s), alpha, duration);

    public static Tweener ColorTo(this TextRenderer t, Color to, float duration) => ColorOf(t, Access(t), to, duration);
    public static Tweener FadeTo(this TextRenderer t, float alpha, float duration) => AlphaOf(t, Access(t), alpha, duration);

    /// <summary>The group's alpha, kept within 0..1.</summary>
    public static Tweener FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        var a = floats.GetValue(group, static c =>
        {
            var g = (CanvasGroup)c;
            return new FloatAccess(() => g.Alpha, v => g.Alpha = QMath.Clamp01(v));
        });
        return Tweening.Float(a.Get, a.Set, QMath.Clamp01(alpha), duration, group.SceneObject);
    }

    private static Tweener ColorOf(Component c, ColorAccess a, Color to, float duration) => Tweening.Color(a.Get, a.Set, to, duration, c.SceneObject);

    private static Tweener AlphaOf(Component c, ColorAccess a, float alpha, float duration) => Tweening.Alpha(a.Get, a.Set, alpha, duration, c.SceneObject);

    private static ColorAccess Access(Graphic g) => colors.GetValue(g, static c =>
    {
        var x = (Graphic)c;
        return new ColorAccess(() => x.Color, v => x.Color = v);
    });

    private static ColorAccess Access(SpriteRenderer s) => colors.GetValue(s, static c =>
    {
        var x = (SpriteRenderer)c;
        return new ColorAccess(() => x.Color, v => x.Color = v);
    });

    private static ColorAccess Access(TextRenderer t) => colors.GetValue(t, static c =>
    {
        var x = (TextRenderer)c;
        return new ColorAccess(() => x.Color, v => x.Color = v);
    });
}
