/*
 * Drives one value from start to end for every kind of tween. PrepareDuration and Begin read the
 * current value into the start fields, and for speed-based tweens turn the speed into seconds
 * once. Paths and shakes also fill the samples list at that point, and later steps only read it.
 * ApplyLoop then turns the time within a loop into a 0..1 ratio, and Apply eases it and writes the
 * result through the transform or the setter. The start has to be captured before anything is
 * applied, because Apply works from the captured values.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

/// <summary>
/// One value tweened from its value at the start (taken when the delay has passed) to an end value. A speed-based
/// tweener reads its duration as units per second (degrees per second for rotations) and works out the real
/// duration from the distance when it starts. Punches and shakes return to the start value and ease linearly
/// unless an ease is set.
/// </summary>
public sealed class Tweener : Tween
{
    /// <summary>
    /// Selects which fields are used. CaptureStart, ApplySpeed and Apply each switch on it, so a
    /// new kind needs looking at in all three.
    /// </summary>
    internal enum Kind
    {
        Position, LocalPosition, Path, LocalPath, Rotation, LocalRotation, RotateBy, LocalRotateBy, Scale,
        Float, Color, Alpha, PunchPosition, PunchScale, PunchRotation, ShakePosition, ShakeScale, ShakeRotation, Callback,
    }

    internal Kind kind;
    internal Transform? transform;
    /// <summary>
    /// The meaning of "to" depends on the kind: an end value for moves and scales, Euler angles for
    /// the rotate-by kinds, the amplitude of a punch, or the strength per axis of a shake.
    /// </summary>
    internal Vector3 from, to;
    internal Quaternion qFrom, qTo;
    internal float fFrom, fTo;
    internal Color cFrom, cTo;
    internal Func<float>? getF;
    internal Action<float>? setF;
    // A fill amount: what the setter gets is kept within 0..1.
    internal bool clampF;
    internal Func<Color>? getC;
    internal Action<Color>? setC;
    /// <summary>A getter and setter taking <see cref="access"/>, kept instead of closures over it.</summary>
    internal Func<object, Color>? getCOf;
    internal Action<object, Color>? setCOf;
    internal object? access;
    internal bool speedBased;
    internal int vibrato;
    internal float elasticity;
    internal int resolution;
    internal PathKind pathKind;
    // Made with room for a short path (or a shake), so that the first paths of play sample into lists they have.
    internal readonly List<Vector3> waypoints = new(PathRoomWaypoints);
    /// <summary>
    /// Holds points along a path, or the successive offsets of a shake. TweenSystem.Recycle reads
    /// its capacity to choose the pool.
    /// </summary>
    internal readonly List<Vector3> samples = new(PathRoomSamples);
    /// <summary>
    /// For paths, entry i is the distance travelled from the first sample to sample i, so both
    /// lists must have equal counts.
    /// </summary>
    internal readonly List<float> lengths = new(PathRoomSamples);

    /// <summary>
    /// The waypoints of the path every tweener has room for, and its samples: a start and three segments at the usual
    /// resolution of 10 (31), rounded up to the size the lists would grow to.
    /// </summary>
    private const int PathRoomWaypoints = 4;
    internal const int PathRoomSamples = 32;
    /// <summary>
    /// Stops the speed being converted twice: a distance of 10 at speed 5 gives 2 seconds, and a
    /// second pass would read that 2 as a speed and give 5.
    /// </summary>
    private bool durationPrepared;

    /// <summary>Reads the duration as a speed: units (or degrees) per second.</summary>
    public Tweener SpeedBased(bool value = true)
    {
        // Has an effect only before the duration is prepared; Begin marks it as prepared even for
        // tweens that are not speed-based.
        speedBased = value;
        return this;
    }

    public bool IsSpeedBased => speedBased;

    internal override void PrepareDuration()
    {
        if (!speedBased || durationPrepared) return;
        CaptureStart();
        ApplySpeed();
        durationPrepared = true;
    }

    /// <summary>
    /// Captures the start again even after PrepareDuration, so motion sets off from the value at
    /// this moment while the duration already worked out is kept.
    /// </summary>
    internal override void Begin()
    {
        if (TargetGone) return;
        CaptureStart();
        if (speedBased && !durationPrepared) ApplySpeed();
        durationPrepared = true;
    }

    private void ApplySpeed()
    {
        var speed = duration;
        // Avoids dividing by zero; with zero duration ApplyLoop goes straight to a ratio of 1.
        if (speed <= 0f)
        {
            duration = 0f;
            return;
        }
        // Rotate-by kinds use the largest axis, so (90, -180, 0) at 90 per second takes 2 seconds.
        // Kinds without a distance here, such as colors and punches, divide the speed by itself
        // and last 1 second.
        float distance = kind switch
        {
            Kind.Position or Kind.LocalPosition or Kind.Scale => Vector3.Distance(from, to),
            Kind.Path or Kind.LocalPath => lengths.Count > 0 ? lengths[^1] : 0f,
            Kind.Rotation or Kind.LocalRotation => Rotations.Angle(qFrom, qTo),
            Kind.RotateBy or Kind.LocalRotateBy => MathF.Max(MathF.Abs(to.X), MathF.Max(MathF.Abs(to.Y), MathF.Abs(to.Z))),
            Kind.Float => MathF.Abs(fTo - fFrom),
            Kind.Alpha => MathF.Abs(fTo - cFrom.A),
            _ => speed,
        };
        duration = distance / speed;
    }

    private void CaptureStart()
    {
        var tr = transform;
        switch (kind)
        {
            case Kind.Position: from = tr!.Position; break;
            case Kind.LocalPosition: from = tr!.LocalPosition; break;
            // The start must be read before BuildPath, which uses it as the first sample.
            case Kind.Path: from = tr!.Position; BuildPath(); break;
            case Kind.LocalPath: from = tr!.LocalPosition; BuildPath(); break;
            case Kind.Rotation: qFrom = tr!.Rotation; break;
            case Kind.LocalRotation: qFrom = tr!.LocalRotation; break;
            case Kind.RotateBy: qFrom = tr!.Rotation; break;
            case Kind.LocalRotateBy: qFrom = tr!.LocalRotation; break;
            case Kind.Scale: from = tr!.LocalScale; break;
            case Kind.Float: fFrom = getF!(); break;
            case Kind.Color: cFrom = GetColor(); break;
            case Kind.Alpha: cFrom = GetColor(); break;
            case Kind.PunchPosition or Kind.ShakePosition: from = tr!.LocalPosition; break;
            case Kind.PunchScale or Kind.ShakeScale: from = tr!.LocalScale; break;
            case Kind.PunchRotation or Kind.ShakeRotation: qFrom = tr!.LocalRotation; break;
        }
        // Draws new random offsets on each capture, so a shake that begins again differs.
        if (kind is Kind.ShakePosition or Kind.ShakeScale or Kind.ShakeRotation) BuildShake();
    }

    /// <summary>Samples the path start, then each waypoint, with <see cref="resolution"/> points per Catmull-Rom segment.</summary>
    private void BuildPath()
    {
        samples.Clear();
        lengths.Clear();
        samples.Add(from);
        var n = waypoints.Count;
        for (var i = 0; i < n; i++)
        {
            var p1 = i == 0 ? from : waypoints[i - 1];
            var p2 = waypoints[i];
            if (pathKind == PathKind.Linear)
            {
                samples.Add(p2);
                continue;
            }
            // The curve needs a neighbour on both sides, so the end points are doubled. With
            // waypoints A and B the segments use (start, start, A, B) and (start, A, B, B).
            var p0 = i == 0 ? p1 : i == 1 ? from : waypoints[i - 2];
            var p3 = i + 1 < n ? waypoints[i + 1] : p2;
            var steps = Math.Max(1, resolution);
            for (var s = 1; s <= steps; s++) samples.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        var total = 0f;
        lengths.Add(0f);
        for (var i = 1; i < samples.Count; i++)
        {
            total += Vector3.Distance(samples[i - 1], samples[i]);
            lengths.Add(total);
        }
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1. The slope at p1 is half of p2 - p0, so neighbouring
    /// segments join without a kink.
    /// </summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// Looks up by distance rather than by sample index, so speed along the path follows the ease
    /// even where samples are unevenly spaced. Eased values outside 0..1 stop at the path's ends.
    /// </summary>
    private Vector3 PathPoint(float e)
    {
        if (samples.Count == 0) return from;
        var total = lengths[^1];
        if (total <= 0f || e <= 0f) return samples[0];
        if (e >= 1f) return samples[^1];
        var d = e * total;
        int lo = 0, hi = lengths.Count - 1;
        // Halves the range while keeping lengths[lo] at or below d. With lengths 0, 1, 4 and e =
        // 0.5, d is 2, lo ends at 1 and k is 1/3.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        var seg = lengths[hi] - lengths[lo];
        var k = seg <= 0f ? 0f : (d - lengths[lo]) / seg;
        return Vector3.Lerp(samples[lo], samples[hi], k);
    }

    /// <summary>
    /// Fills one sample per step with shrinking strength: vibrato 4 gives factors 1, 0.75 and 0.5,
    /// then a zero that brings the value back to its start.
    /// </summary>
    private void BuildShake()
    {
        samples.Clear();
        var steps = Math.Max(2, vibrato);
        for (var k = 1; k < steps; k++)
        {
            var r = SharedRandom.InsideUnitSphere;
            var decay = 1f - (k - 1) / (float)steps;
            samples.Add(new Vector3(r.X * to.X, r.Y * to.Y, r.Z * to.Z) * decay);
        }
        samples.Add(Vector3.Zero);
    }

    /// <summary>
    /// Spreads the samples evenly over 0..1, the first span leading from zero. With 4 samples, r =
    /// 0.375 gives x = 1.5, halfway from sample 0 to sample 1.
    /// </summary>
    private Vector3 ShakeOffset(float r)
    {
        var n = samples.Count;
        if (n == 0 || r >= 1f) return Vector3.Zero;
        var x = MathF.Max(0f, r) * n;
        var i = Math.Min((int)x, n - 1);
        var a = i == 0 ? Vector3.Zero : samples[i - 1];
        return Vector3.Lerp(a, samples[i], x - i);
    }

    /// <summary>
    /// A sine of "vibrato" half waves that fades linearly, with elasticity scaling the swings to
    /// the opposite side. With vibrato 2 and elasticity 0.5, r = 0.25 gives 0.75 and r = 0.75 gives
    /// -0.125.
    /// </summary>
    private float PunchFactor(float r)
    {
        if (r <= 0f || r >= 1f) return 0f;
        var s = MathF.Sin(r * MathF.PI * Math.Max(1, vibrato));
        if (s < 0f) s *= elasticity;
        return s * (1f - r);
    }

    internal override void ApplyLoop(int loopIndex, float t)
    {
        var r = duration > 0f ? t / duration : 1f;
        // Odd yoyo loops run backwards: 0.5 seconds into loop 1 of a 2 second tween, 0.25 becomes
        // 0.75. Flipping before the ease makes the way back retrace the way out.
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) r = 1f - r;
        Apply(r);
    }

    internal override void RewindValues()
    {
        // Before the start no value has been captured, so applying would write leftovers to the
        // target.
        if (started) Apply(0f);
    }

    private void Apply(float r)
    {
        if (TargetGone || kind == Kind.Callback) return;
        if (transform != null && transform.Owner.IsDestroyed) return;
        // A curve takes precedence over the ease, which is why WithEase with an Ease clears it.
        var e = curve != null ? curve.Evaluate(r) : Eases.Evaluate(ease, r);
        var tr = transform;
        switch (kind)
        {
            case Kind.Position: tr!.Position = Vector3.Lerp(from, to, e); break;
            case Kind.LocalPosition: tr!.LocalPosition = Vector3.Lerp(from, to, e); break;
            case Kind.Path: tr!.Position = PathPoint(e); break;
            case Kind.LocalPath: tr!.LocalPosition = PathPoint(e); break;
            case Kind.Rotation: tr!.Rotation = Quaternion.Slerp(qFrom, qTo, e); break;
            case Kind.LocalRotation: tr!.LocalRotation = Quaternion.Slerp(qFrom, qTo, e); break;
            // Scaling the angles rather than slerping keeps whole turns, so 360 degrees really
            // spins. Multiplying on the left turns about world axes; the local kind multiplies on
            // the right, turning about the object's own axes.
            case Kind.RotateBy: tr!.Rotation = Rotations.FromEuler(to * e) * qFrom; break;
            case Kind.LocalRotateBy: tr!.LocalRotation = qFrom * Rotations.FromEuler(to * e); break;
            case Kind.Scale: tr!.LocalScale = Vector3.Lerp(from, to, e); break;
            case Kind.Float:
                var f = QMath.LerpUnclamped(fFrom, fTo, e);
                setF!(clampF ? QMath.Clamp01(f) : f);
                break;
            case Kind.Color: SetColor(Color.Lerp(cFrom, cTo, e)); break;
            // Reads the color afresh at each step, so changes made elsewhere to its other channels
            // survive.
            case Kind.Alpha: SetColor(GetColor().WithAlpha(QMath.LerpUnclamped(cFrom.A, fTo, e))); break;
            case Kind.PunchPosition: tr!.LocalPosition = from + to * PunchFactor(e); break;
            case Kind.PunchScale: tr!.LocalScale = from + to * PunchFactor(e); break;
            case Kind.PunchRotation: tr!.LocalRotation = qFrom * Rotations.FromEuler(to * PunchFactor(e)); break;
            case Kind.ShakePosition: tr!.LocalPosition = from + ShakeOffset(e); break;
            case Kind.ShakeScale: tr!.LocalScale = from + ShakeOffset(e); break;
            case Kind.ShakeRotation: tr!.LocalRotation = qFrom * Rotations.FromEuler(ShakeOffset(e)); break;
        }
    }

    /// <summary>
    /// The form taking "access" wins when set; otherwise getC must be present.
    /// </summary>
    private Color GetColor() => getCOf != null ? getCOf(access!) : getC!();

    private void SetColor(Color c)
    {
        if (setCOf != null) setCOf(access!, c);
        else setC!(c);
    }

    /// <summary>
    /// Drops references so that a pooled tweener keeps no target or closure alive. Clearing the
    /// lists keeps their capacity for the next path. The kind, path kind and start and end values
    /// are left as they were, so whoever rents the tweener must set those it uses.
    /// </summary>
    internal override void ResetForPool()
    {
        base.ResetForPool();
        transform = null;
        getF = null;
        setF = null;
        clampF = false;
        getC = null;
        setC = null;
        getCOf = null;
        setCOf = null;
        access = null;
        speedBased = false;
        durationPrepared = false;
        waypoints.Clear();
        samples.Clear();
        lengths.Clear();
        vibrato = 0;
        elasticity = 1f;
        resolution = 10;
    }
}
