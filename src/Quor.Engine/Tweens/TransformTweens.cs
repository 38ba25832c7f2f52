using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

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
