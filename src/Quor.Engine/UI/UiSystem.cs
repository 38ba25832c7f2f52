using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

/// <summary>
/// The canvases of a world: lays them out, draws them into the frame's draw list and finds the elements under
/// a screen point. The frame compositor calls <see cref="Draw"/> after the cameras.
///
/// Drawing order: canvas roots (root canvases, and nested canvases with override sorting) in ascending order
/// of camera canvases by camera depth then sorting order, then overlay canvases by sorting order; equal ones
/// in the order they were enabled. Inside a canvas: hierarchy order, parents before children. The topmost
/// element under a point is the one drawn last.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<World, UiSystem> perWorld = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<RaycastResult> hits = new();
    private readonly UiPainter painter = new();
    private int registrations;
    private DrawList? drawing;
    private int width, height;
    private Vector2 hitPoint;
    internal EventSystem? eventSystem;

    public static UiSystem Current => For(World.Current);

    public static UiSystem For(World world) => perWorld.GetValue(world, _ => new UiSystem());

    /// <summary>Size of the screen of the last frame drawn (the platform's screen before the first).</summary>
    public int ScreenWidth => width > 0 ? width : EngineServices.Screen.Width;
    public int ScreenHeight => height > 0 ? height : EngineServices.Screen.Height;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (canvases.IndexOfSame(c) >= 0) return;
        c.registrationOrder = registrations++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.RemoveSame(c);

    /// <summary>Lays out and draws every active canvas into the list for a screen of the given size.</summary>
    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        Prepare(screenWidth, screenHeight);
        drawing = list;
        try
        {
            for (var i = 0; i < roots.Count; i++)
            {
                var c = roots[i];
                painter.Begin(list, screenHeight, c.DrawsAsOverlay ? null : c.RootCanvas.WorldCamera);
                var (alpha, _) = Inherited(c.SceneObject, out var clip);
                Walk(c.SceneObject, true, alpha, true, clip);
            }
        }
        finally
        {
            list.ClearClip();
            list.SetTexture(null);
            drawing = null;
        }
    }

    /// <summary>Sizes the canvases to the screen and runs the layout of every canvas.</summary>
    public void UpdateLayout(int screenWidth, int screenHeight) => Prepare(screenWidth, screenHeight);

    /// <summary>
    /// The UI elements under a screen point (pixels, origin bottom-left), topmost first: graphics that are
    /// raycast targets, not under a canvas group that lets rays through, and inside their masks.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Prepare(ScreenWidth, ScreenHeight);
        hits.Clear();
        hitPoint = new Vector2(screenPoint.X, ScreenHeight - screenPoint.Y);
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            painter.Begin(null!, ScreenHeight, c.DrawsAsOverlay ? null : c.RootCanvas.WorldCamera);
            var (alpha, blocks) = Inherited(c.SceneObject, out var clip);
            Walk(c.SceneObject, true, alpha, blocks, clip);
        }
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            results.Add(h with { Depth = hits.Count - 1 - i });
        }
    }

    /// <summary>A screen point in the local space of a rect transform (on the canvas plane for camera canvases).</summary>
    public Vector2 ScreenToLocal(RectTransform rt, Vector2 screenPoint)
    {
        var canvas = rt.GetInParentCanvas();
        Vector3 world;
        if (canvas == null || canvas.DrawsAsOverlay) world = new Vector3(screenPoint, 0);
        else world = canvas.RootCanvas.WorldCamera!.ScreenToWorldPoint(new Vector3(screenPoint, canvas.RootCanvas.PlaneDistance));
        rt.SyncChain();
        var local = rt.Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private void Prepare(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var isRoot = c.IsRootCanvas;
            if (isRoot) c.FitScreen(screenWidth, screenHeight);
            if (isRoot || c.OverrideSorting) Insert(c);
        }
        for (var i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsRootCanvas) continue;
            var rt = roots[i].RectTransform;
            LayoutPass(rt.SceneObject, RectAxis.Horizontal);
            LayoutPass(rt.SceneObject, RectAxis.Vertical);
        }
    }

    /// <summary>Stable insertion by drawing order.</summary>
    private void Insert(Canvas c)
    {
        var i = roots.Count;
        while (i > 0 && Compare(roots[i - 1], c) > 0) i--;
        roots.Insert(i, c);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var ao = a.DrawsAsOverlay;
        var bo = b.DrawsAsOverlay;
        if (ao != bo) return ao ? 1 : -1;
        if (!ao)
        {
            var d = a.RootCanvas.WorldCamera!.Depth.CompareTo(b.RootCanvas.WorldCamera!.Depth);
            if (d != 0) return d;
        }
        var s = a.SortingOrder.CompareTo(b.SortingOrder);
        return s != 0 ? s : a.registrationOrder.CompareTo(b.registrationOrder);
    }

    private static void LayoutPass(SceneObject o, RectAxis axis)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = RectOf(o);
        if (rt == null) return;
        rt.Sync();
        ref readonly var parts = ref rt.Parts;
        if (parts.Fitter is { IsActiveAndEnabled: true } fitter) fitter.Fit(axis);
        if (parts.Layout is { IsActiveAndEnabled: true } group) group.Arrange(axis);
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++) LayoutPass(children[i].Owner, axis);
    }

    /// <summary>The object's rect transform, as <see cref="SceneObject.Get{T}"/> finds it, without the generic type test.</summary>
    private static RectTransform? RectOf(SceneObject o)
    {
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectTransform rt && !rt.IsDestroyed) return rt;
        return null;
    }

    /// <summary>Alpha and raycast blocking of the groups above a canvas root, and the clip of the masks above it.</summary>
    private (float Alpha, bool Blocks) Inherited(SceneObject root, out ClipRect clip)
    {
        clip = ClipRect.None;
        for (var p = root.Parent; p != null; p = p.Parent)
        {
            var m = p.Get<Mask>();
            if (m is { IsActiveAndEnabled: true }) clip = clip.Intersect(MaskRect(m));
        }
        if (root.Parent == null) return (1f, true);
        return CanvasGroup.Combined(root.Parent);
    }

    private ClipRect MaskRect(Mask m)
    {
        var rt = m.RectTransform;
        rt.SyncChain();
        painter.SetElement(rt.Transform.LocalToWorld);
        var r = rt.Rect;
        var a = painter.ToDraw(r.Min);
        var b = painter.ToDraw(r.Max);
        var c = painter.ToDraw(new Vector2(r.X, r.YMax));
        var d = painter.ToDraw(new Vector2(r.XMax, r.Y));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new ClipRect(min, max);
    }

    private void Walk(SceneObject o, bool isRoot, float alpha, bool blocks, ClipRect clip)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = RectOf(o);
        if (rt == null) return;
        ref readonly var parts = ref rt.Parts;
        if (!isRoot && parts.Canvas is { IsActiveAndEnabled: true, OverrideSorting: true }) return; // drawn as its own root
        rt.Sync();
        var group = parts.Group;
        if (group is { IsActiveAndEnabled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        var graphic = parts.Graphic;
        var mask = parts.Mask;
        var hasMask = mask is { IsActiveAndEnabled: true };
        if (graphic is { IsActiveAndEnabled: true } && !clip.IsEmpty)
        {
            painter.SetElement(rt.Transform.LocalToWorld);
            if (drawing != null)
            {
                if (!hasMask || mask!.ShowMaskGraphic)
                {
                    painter.Alpha = alpha;
                    ApplyClip(clip);
                    graphic.Paint(painter);
                }
            }
            else if (blocks && graphic.RaycastTarget && clip.Contains(hitPoint) && Hit(graphic, rt))
            {
                hits.Add(new RaycastResult(o, graphic, rt.GetInParentCanvas()!, 0));
            }
        }
        if (hasMask) clip = clip.Intersect(MaskRect(mask!));
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].Owner, false, alpha, blocks, clip);
    }

    private void ApplyClip(ClipRect clip)
    {
        if (clip.IsNone) drawing!.ClearClip();
        else
        {
            var x0 = (int)MathF.Floor(clip.Min.X);
            var y0 = (int)MathF.Floor(clip.Min.Y);
            var x1 = (int)MathF.Ceiling(clip.Max.X);
            var y1 = (int)MathF.Ceiling(clip.Max.Y);
            drawing!.SetClip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// <summary>Whether the hit point (draw-list pixels) falls in the graphic's rectangle as drawn.</summary>
    private bool Hit(Graphic g, RectTransform rt)
    {
        var r = rt.Rect;
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = painter.ToDraw(r.Min);
        q[1] = painter.ToDraw(new Vector2(r.X, r.YMax));
        q[2] = painter.ToDraw(r.Max);
        q[3] = painter.ToDraw(new Vector2(r.XMax, r.Y));
        float sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) & 3];
            var cross = (b.X - a.X) * (hitPoint.Y - a.Y) - (b.Y - a.Y) * (hitPoint.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        if (sign == 0) return false;
        // A graphic may narrow the hit to part of its rectangle.
        var local = ScreenToLocalFromDraw(rt);
        return g.HitTest(local);
    }

    private Vector2 ScreenToLocalFromDraw(RectTransform rt) => ScreenToLocal(rt, new Vector2(hitPoint.X, ScreenHeight - hitPoint.Y));

    /// <summary>An axis-aligned clip in draw-list pixels; <see cref="None"/> clips nothing.</summary>
    private readonly record struct ClipRect(Vector2 Min, Vector2 Max, bool IsNone = false)
    {
        public static readonly ClipRect None = new(Vector2.Zero, Vector2.Zero, true);
        public bool IsEmpty => !IsNone && (Max.X <= Min.X || Max.Y <= Min.Y);
        public bool Contains(Vector2 p) => IsNone || p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

        public ClipRect Intersect(ClipRect o)
        {
            if (IsNone) return o;
            if (o.IsNone) return this;
            return new ClipRect(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max));
        }
    }
}
