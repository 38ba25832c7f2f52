using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using SaveGame;

namespace QuorCasual.Maps;

/// <summary>
/// The line of an event map, through the visible nodes, optionally smoothed into a Catmull-Rom curve that passes
/// through every node. The on line is the part of that curve up to the last opened node; an unlock fades the on
/// look in over the newest segment's curve points (there is no fading off look on event maps).
/// </summary>
public sealed class EventLineRenderer : AbstractLineRenderer
{
    public const string LINE_ON_NAME = "LineOn";
    public const string LINE_OFF_NAME = "LineOff";
    public const string LINE_ANIMATION_NAME = "LineOnAnimation";
    /// <summary>Points closer than this (squared distance) are the same point.</summary>
    public const float SAME_POINT_SQUARED = 1e-10f;

    public bool smoothLine;
    public int smoothSubdivisions = 10;
    public Ease lineAnimationEaseType = Ease.InOutQuad;
    public LineRenderer? lineRendererOn, lineRendererOff, lineRendererOnAnimation;
    /// <summary>The off line's points (smoothed when <see cref="smoothLine"/> is set), kept for the animation.</summary>
    public List<Vector3> pointsOff = new();

    private static QuorCasual.Events.EventsController? Events => QuorCasual.Events.EventsController.Instance;

    public override void DrawOrUpdatePathLine(List<AbstractLevelButton> buttons)
    {
        if (!Initialized) Init();
        lineRendererOn ??= CreateLine(Events?.lineRendererOn, LINE_ON_NAME);
        lineRendererOff ??= CreateLine(Events?.lineRendererOff, LINE_OFF_NAME);
        var visible = buttons.Where(b => b.IsVisible).Select(PositionOf).ToList();
        pointsOff = smoothLine ? CatmullRomPath(visible, smoothSubdivisions) : visible;
        SetPoints(lineRendererOff, pointsOff);
        var on = buttons.Where(IsOnNode).Select(PositionOf).ToList();
        var k = on.Count > 0 ? IndexOf(pointsOff, on[^1]) : -1;
        SetPoints(lineRendererOn, k < 0 ? new List<Vector3>() : pointsOff.GetRange(0, k + 1));
        if (holder != null) holder.Transform.LocalPosition = linesOffsetPosition;
    }

    /// <summary>
    /// Fades the on look in over the curve points between the last two on-nodes, both included. Without two
    /// on-nodes found on the line there is no segment: the animation ends at once.
    /// </summary>
    public override void StartLineAnimation(List<AbstractLevelButton> buttons)
    {
        if (!Initialized) Init();
        lineRendererOnAnimation ??= CreateLine(Events?.lineRendererOn, LINE_ANIMATION_NAME);
        var on = buttons.Where(IsOnNode).Select(PositionOf).ToList();
        var i = on.Count >= 2 ? IndexOf(pointsOff, on[^2]) : -1;
        var j = on.Count >= 2 ? IndexOf(pointsOff, on[^1]) : -1;
        if (i < 0 || j < i || lineRendererOnAnimation is not { } fadeIn)
        {
            AnimationCompleted();
            return;
        }
        SetPoints(fadeIn, pointsOff.GetRange(i, j - i + 1));
        SetAlpha(fadeIn, 0f);
        Tweening.Float(() => GetAlpha(fadeIn), v => SetAlpha(fadeIn, v), SHADER_MAX_VALUE, lineAnimationDuration, fadeIn)
            .WithEase(lineAnimationEaseType)
            .OnComplete(AnimationCompleted);
    }

    /// <summary>The first index whose point is <paramref name="point"/>; -1 when none is.</summary>
    public static int IndexOf(List<Vector3> points, Vector3 point)
    {
        for (var i = 0; i < points.Count; i++)
            if (Vector3.DistanceSquared(points[i], point) < SAME_POINT_SQUARED) return i;
        return -1;
    }

    /// <summary>
    /// An open Catmull-Rom curve through <paramref name="points"/>: each segment gives its start node and
    /// <paramref name="subdivisions"/> − 1 points between, and the last node ends the curve, so every node
    /// position is on it exactly.
    /// </summary>
    public static List<Vector3> CatmullRomPath(List<Vector3> points, int subdivisions)
    {
        if (points.Count < 2) return new List<Vector3>(points);
        var steps = Math.Max(1, subdivisions);
        var result = new List<Vector3>(points.Count * steps);
        for (var i = 0; i < points.Count - 1; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            result.Add(p1);
            for (var s = 1; s < steps; s++) result.Add(Tweener.CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        result.Add(points[^1]);
        return result;
    }
}
