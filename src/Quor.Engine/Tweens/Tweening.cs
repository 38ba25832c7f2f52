using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

/// <summary>
/// Makes tweens in the current world. Every tween starts playing at once with the default ease
/// (<see cref="Eases.Default"/>, out-quad); the <c>duration</c> of a speed-based tween is its speed.
/// Transform tweens are targeted at the transform's object; getter and setter tweens at the object passed in.
/// </summary>
public static class Tweening
{
    private static TweenSystem System => TweenSystem.Current;

    public static Sequence Sequence() => System.NewSequence();

    /// <summary>Any float through a getter and a setter (a fill amount, a material value, a field).</summary>
    public static Tweener Float(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? target = null)
    {
        var t = New(Tweener.Kind.Float, null, duration, target);
        t.getF = getter;
        t.setF = setter;
        t.fTo = to;
        return t;
    }

    /// <summary>A fill amount: a float kept within 0..1.</summary>
    public static Tweener FillAmount(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? target = null)
    {
        var t = Float(getter, setter, QMath.Clamp01(to), duration, target);
        t.clampF = true;
        return t;
    }

    /// <summary>A colour through a getter and a setter (a sprite, an image, a material colour).</summary>
    public static Tweener Color(Func<Color> getter, Action<Color> setter, Color to, float duration, EngineObject? target = null)
    {
        var t = New(Tweener.Kind.Color, null, duration, target);
        t.getC = getter;
        t.setC = setter;
        t.cTo = to;
        return t;
    }

    /// <summary>Only the alpha of a colour; the other channels are read back every step, so other tweens may change them.</summary>
    public static Tweener Alpha(Func<Color> getter, Action<Color> setter, float to, float duration, EngineObject? target = null)
    {
        var t = New(Tweener.Kind.Alpha, null, duration, target);
        t.getC = getter;
        t.setC = setter;
        t.fTo = to;
        return t;
    }

    /// <summary>
    /// As <see cref="Alpha(Func{Color}, Action{Color}, float, float, EngineObject?)"/>, through a getter and setter that
    /// take <paramref name="access"/>: static ones need no closure, so fading a new object allocates nothing.
    /// </summary>
    public static Tweener Alpha(object access, Func<object, Color> getter, Action<object, Color> setter, float to, float duration,
        EngineObject? target = null)
    {
        var t = New(Tweener.Kind.Alpha, null, duration, target);
        t.access = access;
        t.getCOf = getter;
        t.setCOf = setter;
        t.fTo = to;
        return t;
    }

    /// <summary>Nothing but time: an interval with callbacks, to wait inside tween code.</summary>
    public static Tweener Delay(float seconds, Action? onComplete = null, EngineObject? target = null)
    {
        var t = New(Tweener.Kind.Callback, null, seconds, target);
        t.onComplete = onComplete;
        return t;
    }

    public static bool IsTweening(EngineObject target) => System.IsTweening(target);
    public static int KillAll(EngineObject target, bool complete = false) => System.KillAll(target, complete);
    public static int FindByTarget(EngineObject target, List<Tween> into) => System.FindByTarget(target, into);

    internal static Tweener New(Tweener.Kind kind, Transform? transform, float duration, EngineObject? target)
    {
        var t = System.RentTweener(kind is Tweener.Kind.Path or Tweener.Kind.LocalPath or Tweener.Kind.ShakePosition or Tweener.Kind.ShakeScale or Tweener.Kind.ShakeRotation);
        t.kind = kind;
        t.transform = transform;
        t.duration = MathF.Max(0f, duration);
        t.target = target ?? transform?.Owner;
        return t;
    }

    internal static Tweener ForTransform(Tweener.Kind kind, Transform transform, Vector3 to, float duration)
    {
        var t = New(kind, transform, duration, null);
        t.to = to;
        return t;
    }
}
