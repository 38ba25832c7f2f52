using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// A ribbon through a list of points (world space, or the object's local space), facing the camera, with a
/// width from <see cref="StartWidth"/> to <see cref="EndWidth"/> (or <see cref="WidthCurve"/> times
/// <see cref="StartWidth"/>) and a colour from <see cref="ColorGradient"/> along its length.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];
    private Vector3[] world = [];
    private float[] widths = [];
    private Color32[] colors = [];
    private int count;

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    /// <summary>When set, the width at fraction t of the line is StartWidth times the curve at t.</summary>
    public Curve? WidthCurve { get; set; }
    /// <summary>Colour along the line (0 at the first point); white when unset.</summary>
    public Gradient? ColorGradient { get; set; }
    public Texture? Texture { get; set; }

    public int PositionCount
    {
        get => count;
        set
        {
            var n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, n);
            count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {count} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index), $"the line has {count} points");

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public override Vector3 SortPoint
    {
        get
        {
            if (count == 0) return Transform.Position;
            var p = (positions[0] + positions[count - 1]) * 0.5f;
            return UseWorldSpace ? p : Transform.TransformPoint(p);
        }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        positions = (Vector3[])positions.Clone();
        world = [];
        widths = [];
        colors = [];
    }

    protected internal override bool Draw(CameraView view, DrawList list)
    {
        if (count < 2) return false;
        if (world.Length < count)
        {
            world = new Vector3[positions.Length];
            widths = new float[positions.Length];
            colors = new Color32[positions.Length];
        }
        var m = Transform.LocalToWorld;
        var tint = MaterialTint;
        for (var i = 0; i < count; i++)
        {
            world[i] = UseWorldSpace ? positions[i] : Vector3.Transform(positions[i], m);
            var t = count > 1 ? (float)i / (count - 1) : 0f;
            widths[i] = WidthCurve != null ? StartWidth * WidthCurve.Evaluate(t) : QMath.LerpUnclamped(StartWidth, EndWidth, t);
            colors[i] = Tint(ColorGradient?.Evaluate(t) ?? Color.White, tint);
        }
        return StripBuilder.Emit(view, list, world.AsSpan(0, count), widths.AsSpan(0, count), colors.AsSpan(0, count), Loop,
            Texture ?? SharedMaterial?.MainTexture, MaterialBlend);
    }
}
