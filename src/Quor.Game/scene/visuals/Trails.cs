using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>
/// Moves an object (the origin) to a destination as a step-wise routine the caller starts; what the number and the
/// parameters mean depends on the kind. Destroying the trail stops every routine running on it.
/// </summary>
public abstract class AbstractTrail : Component
{
    public abstract IEnumerator MoveTrail(Transform origin, Transform destination, float t, object?[] parameters);

    protected override void OnDestroy() => StopAllRoutines();

    /// <summary>The quadratic curve from <paramref name="p0"/> through the control point <paramref name="p1"/> to <paramref name="p2"/>, not clamped.</summary>
    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float u) =>
        (1 - u) * (1 - u) * p0 + 2 * (1 - u) * u * p1 + u * u * p2;
}

/// <summary>Along a curve through <c>parameters[0]</c> at <c>t</c> curve units per second, ending exactly on the (moving) destination.</summary>
public sealed class BezierTrail : AbstractTrail
{
    public override IEnumerator MoveTrail(Transform origin, Transform destination, float t, object?[] parameters)
    {
        var timer = 0f;
        var start = origin.Position;
        var middle = (Vector3)parameters[0]!;
        while (true)
        {
            if (!origin.Owner.IsAlive()) yield break;
            if (timer >= 1f)
            {
                origin.Position = destination.Position;
                yield break;
            }
            timer += GameTime.Delta * t;
            origin.Position = Bezier(start, middle, destination.Position, timer);
            yield return null;
        }
    }
}

/// <summary>
/// Along a curve in <c>t</c> seconds between two cameras: <c>parameters[0]</c> is the control point,
/// <c>parameters[1]</c> the orthographic camera that shows origin and destination, <c>parameters[2]</c> the
/// perspective camera in whose world the origin moves. Ends quietly when either end disappears.
/// </summary>
public sealed class BezierTrailFixedTime : AbstractTrail
{
    public override IEnumerator MoveTrail(Transform origin, Transform destination, float t, object?[] parameters)
    {
        var timer = 0f;
        var middle = (Vector3)parameters[0]!;
        var orthographic = (Camera)parameters[1]!;
        var perspective = (Camera)parameters[2]!;
        var start = OrtographicToScreen(origin.Position, orthographic, perspective);
        while (timer <= 1f && origin.Owner.IsAlive() && destination.Owner.IsAlive())
        {
            timer += GameTime.Delta / t;
            var end = OrtographicToScreen(destination.Position, orthographic, perspective);
            origin.Position = Bezier(start, middle, end, timer);
            yield return null;
        }
    }

    /// <summary>The point the perspective camera sees where the orthographic camera shows <paramref name="position"/>.</summary>
    public static Vector3 OrtographicToScreen(Vector3 position, Camera orthographic, Camera perspective) =>
        perspective.ScreenToWorldPoint(orthographic.WorldToScreenPoint(position));
}

/// <summary>In a straight line in <c>t</c> seconds, following the destination while it exists and its last place after.</summary>
public sealed class RectLineTrailFixedTime : AbstractTrail
{
    public override IEnumerator MoveTrail(Transform origin, Transform destination, float t, object?[] parameters)
    {
        var time = 0f;
        var rate = 1f / t;
        var start = origin.Position;
        var last = Vector3.Zero;
        while (time <= 1f && origin.Owner.IsAlive())
        {
            if (destination.Owner.IsAlive()) last = destination.Position;
            origin.Position = Vector3.Lerp(start, last, time);
            time += GameTime.Delta * rate;
            yield return null;
        }
    }
}
