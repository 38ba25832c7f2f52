using System.Numerics;
using Core.Json;
using Quor.Engine.Objects;

namespace QuorCasual.Maps.Cameras;

/// <summary>
/// A map's camera path: control points at path distances, each with a camera position and rotation. The path's
/// length is the configured path length (at least the last point's distance); between two points the pose is
/// interpolated by distance, before the first and after the last it holds.
/// </summary>
public sealed class CameraPath : Component
{
    public readonly struct ControlPoint(float distance, Vector3 position, Quaternion rotation)
    {
        public float Distance { get; } = distance;
        public Vector3 Position { get; } = position;
        public Quaternion Rotation { get; } = rotation;
    }

    private readonly List<ControlPoint> points = new();
    private float length;

    public IReadOnlyList<ControlPoint> Points => points;

    public float Length => length;

    /// <summary>Takes the camera poses of a chapter's node list; points are kept in ascending distance.</summary>
    public void SetNodes(IEnumerable<MapNodePosition>? nodes, float maxPathLength)
    {
        points.Clear();
        if (nodes != null)
            foreach (var n in nodes)
                points.Add(new ControlPoint(n.distance, new Vector3(n.xPos, n.yPos, n.zPos), Rotations.FromEuler(n.xRot, n.yRot, n.zRot)));
        points.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        length = Math.Max(maxPathLength, points.Count > 0 ? points[^1].Distance : 0f);
    }

    /// <summary>The camera pose at a distance along the path.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float distance)
    {
        if (points.Count == 0) return (Transform.Position, Transform.Rotation);
        if (distance <= points[0].Distance) return (points[0].Position, points[0].Rotation);
        for (var i = 1; i < points.Count; i++)
        {
            var b = points[i];
            if (distance > b.Distance) continue;
            var a = points[i - 1];
            var span = b.Distance - a.Distance;
            var t = span <= 0f ? 1f : (distance - a.Distance) / span;
            return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
        }
        return (points[^1].Position, points[^1].Rotation);
    }
}

/// <summary>Places its animated object at a fraction (0 to 1) of a camera path and reports that fraction as its time.</summary>
public sealed class CameraPathAnimator : Component
{
    public CameraPath? cameraPath;
    public Transform? animatedObject;

    /// <summary>The fraction of the path the animated object was last placed at.</summary>
    public float CurrentTime { get; private set; }

    public void Seek(float fraction)
    {
        CurrentTime = Math.Clamp(fraction, 0f, 1f);
        if (cameraPath == null || animatedObject == null) return;
        var (position, rotation) = cameraPath.PoseAt(CurrentTime * cameraPath.Length);
        animatedObject.SetPositionAndRotation(position, rotation);
    }
}
