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
    public static Tweener FillAmount(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? target = null) =>
        Float(getter, v => setter(QMath.Clamp01(v)), QMath.Clamp01(to), duration, target);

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
        var t = System.RentTweener();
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

/// <summary>Tweens of a transform's position, rotation and scale, and its punches and shakes.</summary>
public static class TransformTweens
{
    public static Tweener MoveTo(this Transform t, Vector3 to, float duration) =>
        Tweening.ForTransform(Tweener.Kind.Position, t, to, duration);

    public static Tweener MoveLocalTo(this Transform t, Vector3 to, float duration) =>
        Tweening.ForTransform(Tweener.Kind.LocalPosition, t, to, duration);

    /// <summary>Moves through <paramref name="points"/> from where the object is when the tween starts, at a steady speed along the curve.</summary>
    public static Tweener MoveAlongPath(this Transform t, IReadOnlyList<Vector3> points, float duration, PathKind kind = PathKind.CatmullRom,
        int resolution = 10, bool local = false)
    {
        var tw = Tweening.ForTransform(local ? Tweener.Kind.LocalPath : Tweener.Kind.Path, t, Vector3.Zero, duration);
        tw.pathKind = kind;
        tw.resolution = Math.Max(1, resolution);
        for (var i = 0; i < points.Count; i++) tw.waypoints.Add(points[i]);
        if (points.Count > 0) tw.to = points[^1];
        return tw;
    }

    public static Tweener RotateTo(this Transform t, Quaternion to, float duration)
    {
        var tw = Tweening.ForTransform(Tweener.Kind.Rotation, t, Vector3.Zero, duration);
        tw.qTo = Quaternion.Normalize(to);
        return tw;
    }

    public static Tweener RotateTo(this Transform t, Vector3 eulerDegrees, float duration) => t.RotateTo(Rotations.FromEuler(eulerDegrees), duration);

    public static Tweener LocalRotateTo(this Transform t, Quaternion to, float duration)
    {
        var tw = Tweening.ForTransform(Tweener.Kind.LocalRotation, t, Vector3.Zero, duration);
        tw.qTo = Quaternion.Normalize(to);
        return tw;
    }

    public static Tweener LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) => t.LocalRotateTo(Rotations.FromEuler(eulerDegrees), duration);

    /// <summary>Turns by Euler degrees on top of the rotation at the start (more than a full turn is kept), in world space.</summary>
    public static Tweener RotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweening.ForTransform(Tweener.Kind.RotateBy, t, eulerDegrees, duration);

    public static Tweener LocalRotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweening.ForTransform(Tweener.Kind.LocalRotateBy, t, eulerDegrees, duration);

    /// <summary>The local scale.</summary>
    public static Tweener ScaleTo(this Transform t, Vector3 to, float duration) => Tweening.ForTransform(Tweener.Kind.Scale, t, to, duration);

    public static Tweener ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    /// <summary>
    /// Swings the local position towards <paramref name="strength"/> and back, <paramref name="vibrato"/> half-swings
    /// shrinking to the start; <paramref name="elasticity"/> (0..1) is how far the swings go to the other side.
    /// </summary>
    public static Tweener PunchPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Tweener.Kind.PunchPosition, t, strength, duration, vibrato, elasticity);

    public static Tweener PunchScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Tweener.Kind.PunchScale, t, strength, duration, vibrato, elasticity);

    /// <summary>As <see cref="PunchPosition"/>, with the strength in Euler degrees.</summary>
    public static Tweener PunchRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Tweener.Kind.PunchRotation, t, strength, duration, vibrato, elasticity);

    /// <summary>
    /// Jumps the local position between <paramref name="vibrato"/> random points (from the shared random source,
    /// drawn when the shake starts) within <paramref name="strength"/> per axis, shrinking to the start.
    /// </summary>
    public static Tweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Shake(Tweener.Kind.ShakePosition, t, strength, duration, vibrato);

    public static Tweener ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Shake(Tweener.Kind.ShakeScale, t, strength, duration, vibrato);

    public static Tweener ShakeRotation(this Transform t, float duration, Vector3 strengthDegrees, int vibrato = 10) =>
        Shake(Tweener.Kind.ShakeRotation, t, strengthDegrees, duration, vibrato);

    private static Tweener Punch(Tweener.Kind kind, Transform t, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        var tw = Tweening.ForTransform(kind, t, strength, duration);
        tw.vibrato = Math.Max(1, vibrato);
        tw.elasticity = QMath.Clamp01(elasticity);
        tw.ease = Ease.Linear;
        return tw;
    }

    private static Tweener Shake(Tweener.Kind kind, Transform t, Vector3 strength, float duration, int vibrato)
    {
        var tw = Tweening.ForTransform(kind, t, strength, duration);
        tw.vibrato = Math.Max(2, vibrato);
        tw.ease = Ease.Linear;
        return tw;
    }

    /// <summary>Kills every tween of the transform's object.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweening.KillAll(t.Owner, complete);
}
