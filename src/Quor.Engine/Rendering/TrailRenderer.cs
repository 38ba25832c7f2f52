using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// A ribbon left behind by a moving object: after each frame's updates the object's position is recorded
/// when it has moved at least <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/>
/// seconds (scaled time) drop off. Width and colour run from the head (t = 0, the object) to the tail (t = 1).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] points = new Vector3[64];
    private float[] times = new float[64];
    private int start, count;
    private Vector3[] scratch = new Vector3[65];
    private float[] widths = new float[65];
    private Color32[] colors = new Color32[65];

    public float Time { get; set; } = 1f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Curve? WidthCurve { get; set; }
    public Gradient? ColorGradient { get; set; }
    public Texture? Texture { get; set; }
    /// <summary>While false no new points are added; existing ones still age out.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => count;

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        start = 0;
        count = 0;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // A copied trail must not write into the original's buffers; a brought-back one owns its own, and no point is
        // read before it is recorded again.
        if (!KeepsLastLife)
        {
            points = new Vector3[64];
            times = new float[64];
            scratch = new Vector3[65];
            widths = new float[65];
            colors = new Color32[65];
        }
        start = count = 0;
    }

    protected internal override void OnLateUpdate()
    {
        var now = GameTime.Now;
        while (count > 0 && now - times[start] > Time)
        {
            start = (start + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(points[(start + count - 1) % points.Length], p) < MinVertexDistance * MinVertexDistance) return;
        if (count == points.Length) Grow();
        var i = (start + count) % points.Length;
        points[i] = p;
        times[i] = now;
        count++;
    }

    private void Grow()
    {
        var n = points.Length * 2;
        var np = new Vector3[n];
        var nt = new float[n];
        for (var i = 0; i < count; i++)
        {
            np[i] = points[(start + i) % points.Length];
            nt[i] = times[(start + i) % points.Length];
        }
        points = np;
        times = nt;
        start = 0;
        scratch = new Vector3[n + 1];
        widths = new float[n + 1];
        colors = new Color32[n + 1];
    }

    protected internal override bool Draw(CameraView view, DrawList list)
    {
        if (count == 0) return false;
        var now = GameTime.Now;
        var head = Transform.Position;
        // Head first: the object itself, then recorded points from newest to oldest.
        var n = 0;
        scratch[n] = head;
        widths[n] = Width(0);
        colors[n++] = Tint(ColorGradient?.Evaluate(0) ?? Color.White, MaterialTint);
        for (var k = count - 1; k >= 0; k--)
        {
            var i = (start + k) % points.Length;
            if (k == count - 1 && Vector3.DistanceSquared(points[i], head) < 1e-8f) continue;
            var t = Time > 0 ? QMath.Clamp01((now - times[i]) / Time) : 1f;
            scratch[n] = points[i];
            widths[n] = Width(t);
            colors[n++] = Tint(ColorGradient?.Evaluate(t) ?? Color.White, MaterialTint);
        }
        return StripBuilder.Emit(view, list, scratch.AsSpan(0, n), widths.AsSpan(0, n), colors.AsSpan(0, n), false,
            Texture ?? SharedMaterial?.MainTexture, MaterialBlend);
    }

    private float Width(float t) => WidthCurve != null ? StartWidth * WidthCurve.Evaluate(t) : QMath.LerpUnclamped(StartWidth, EndWidth, t);
}
