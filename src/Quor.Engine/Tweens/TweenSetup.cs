using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

/// <summary>Chainable set-up of a tween, keeping the tween's own type (so a tweener stays a tweener).</summary>
public static class TweenSetup
{
    public static T WithEase<T>(this T t, Ease value) where T : Tween { t.ease = value; t.curve = null; return t; }
    /// <summary>Eases through a curve over 0..1.</summary>
    public static T WithEase<T>(this T t, Curve value) where T : Tween { t.curve = value; return t; }
    public static T WithDelay<T>(this T t, float seconds) where T : Tween { t.delay = MathF.Max(0f, seconds); return t; }
    /// <summary>Number of loops; -1 loops without end.</summary>
    public static T WithLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = count < 0 ? -1 : Math.Max(1, count);
        t.loopType = type;
        return t;
    }
    public static T UseUnscaledTime<T>(this T t, bool value = true) where T : Tween { t.unscaled = value; return t; }
    /// <summary>The object whose destruction kills the tween and by which it is found.</summary>
    public static T SetTarget<T>(this T t, EngineObject? value) where T : Tween { t.target = value; return t; }
    public static T WithId<T>(this T t, object? value) where T : Tween { t.id = value; return t; }
    /// <summary>With auto-kill off a completed tween stays alive (rewind or restart it later); kill it yourself.</summary>
    public static T AutoKill<T>(this T t, bool value) where T : Tween { t.autoKill = value; return t; }
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.onStart = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween
    {
        t.onComplete = action;
        t.onCompleteWith = null;
        t.onCompleteArg = null;
        return t;
    }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="argument"/> at the end, in place of any other completion
    /// callback: a static method and its argument need no closure, so a tween made every frame allocates nothing.
    /// </summary>
    public static T OnComplete<T>(this T t, Action<object> action, object argument) where T : Tween
    {
        t.onComplete = null;
        t.onCompleteWith = action;
        t.onCompleteArg = argument;
        return t;
    }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.onKill = action; return t; }
}
