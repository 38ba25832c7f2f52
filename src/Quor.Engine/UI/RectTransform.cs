using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed against its parent's rectangle. Anchors (normalised corners of the
/// parent's rectangle) give the reference area; <see cref="SizeDelta"/> is how much bigger the rectangle is than
/// the anchors' area; <see cref="Pivot"/> (normalised over the rectangle) is the point that sits at the object's
/// position and about which it rotates and scales.
///
/// The element's position is the object's <see cref="Transform"/> (so tweens of position move it): its local
/// position is the anchor reference point in the parent's rectangle plus <see cref="AnchoredPosition"/>. When the
/// parent's rectangle changes, the local position follows the anchor reference point, so the anchored
/// position stays. Canvas units: for a screen-space overlay canvas one unit is one screen pixel divided by the
/// scale factor, with the origin of world space at the screen's bottom-left and y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), sizeDelta = new(100, 100);
    private Transform? syncedParent;
    // The rectangle depends on this element's and its ancestors' anchors, pivot and size, on the parents and on
    // which of them carry a rect transform. It is kept until one of those changes anywhere.
    private static int layoutVersion;
    private UiRect keptRect;
    private int keptLayout = -1, keptHierarchy = -1, keptComponents = -1;
    private int syncedLayout = -1, syncedHierarchy = -1, syncedComponents = -1;
    private UiRect syncedParentRect;
    private bool synced;

    /// <summary>Makes a UI object (with a rect transform) under a parent, anchored to its centre.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        return o.Add<RectTransform>();
    }

    /// <summary>
    /// A new element made at the local origin starts at anchored position zero (its anchor point); a copy
    /// keeps the placement it was copied with.
    /// </summary>
    protected internal override void OnCreate()
    {
        // A copy must not take the original's kept rectangle.
        keptLayout = syncedLayout = -1;
        var fresh = !synced;
        Sync();
        if (fresh && Transform.LocalPosition == Vector3.Zero) AnchoredPosition = Vector2.Zero;
    }

    private UiParts parts;
    private int partsVersion;

    /// <summary>The UI components beside this one, looked up again only when the object's components change.</summary>
    internal ref readonly UiParts Parts
    {
        get
        {
            var o = SceneObject;
            if (partsVersion != o.ComponentsVersion)
            {
                parts = new UiParts(o.Get<Canvas>(), o.Get<CanvasGroup>(), o.Get<Graphic>(), o.Get<Mask>(), o.Get<ContentSizeFitter>(), o.Get<LayoutGroup>());
                partsVersion = o.ComponentsVersion;
            }
            return ref parts;
        }
    }

    // The parent's rect transform as last looked up: rectangles are read up the chain many times a frame.
    private RectTransform? parentRect;

    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent?.Owner;
            if (parent == null) return null;
            var known = parentRect;
            if (known != null && !known.IsDestroyed && ReferenceEquals(known.SceneObject, parent)) return known;
            return parentRect = parent.Get<RectTransform>();
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetKeepingPosition(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetKeepingPosition(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetKeepingPosition(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            layoutVersion++;
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(ParentRectOrEmpty());
        }
        set
        {
            Sync();
            var r = AnchorReference(ParentRectOrEmpty()) + value;
            Transform.LocalPosition = new Vector3(r.X, r.Y, Transform.LocalPosition.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, Transform.LocalPosition.Z); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle in the object's local space: its minimum corner is -pivot × size.</summary>
    public UiRect Rect
    {
        get
        {
            var hierarchy = Transform.HierarchyVersion;
            var components = SceneObject.LastComponentsVersion;
            if (keptLayout == layoutVersion && keptHierarchy == hierarchy && keptComponents == components) return keptRect;
            var size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            keptRect = new UiRect(-pivot * size, size);
            keptLayout = layoutVersion;
            keptHierarchy = hierarchy;
            keptComponents = components;
            return keptRect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var ps = ParentSize();
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - ps.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - ps.Y * (anchorMax.Y - anchorMin.Y);
        layoutVersion++;
    }

    /// <summary>Anchors (and pivot) at the parent's top-left; the rectangle placed <paramref name="left"/> and <paramref name="top"/> in from those edges.</summary>
    public void SetInsetFromTopLeft(float left, float top, float width, float height)
    {
        anchorMin = anchorMax = new Vector2(0, 1);
        sizeDelta = new Vector2(width, height);
        layoutVersion++;
        AnchoredPosition = new Vector2(left + pivot.X * width, -top - (1 - pivot.Y) * height);
    }

    /// <summary>
    /// Anchors one axis to the parent's left (horizontal) or top (vertical) edge and places the rectangle
    /// <paramref name="inset"/> in from that edge with the given size; the other axis is left alone.
    /// </summary>
    public void SetInsetAlongAxis(RectAxis axis, float inset, float size)
    {
        var ap = AnchoredPosition;
        if (axis == RectAxis.Horizontal)
        {
            anchorMin.X = anchorMax.X = 0;
            sizeDelta.X = size;
            layoutVersion++;
            ap.X = inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1;
            sizeDelta.Y = size;
            layoutVersion++;
            ap.Y = -inset - size * (1 - pivot.Y);
        }
        AnchoredPosition = ap;
    }

    /// <summary>Centre anchors and pivot and the given size, leaving the transform alone (a root canvas's rectangle).</summary>
    internal void SetCentred(Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // A root canvas is fitted to the screen every frame: only a real change may drop the kept rectangles.
        if (anchorMin == centre && anchorMax == centre && pivot == centre && sizeDelta == size) return;
        anchorMin = anchorMax = pivot = centre;
        sizeDelta = size;
        layoutVersion++;
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        layoutVersion++;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The rectangle's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        GetLocalCorners(corners);
        var m = Transform.LocalToWorld;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Brings this element and its ancestors in line with any change of their parents' rectangles.</summary>
    public void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    /// <summary>
    /// Moves the local position by how much the anchor reference point moved since the parent's rectangle was
    /// last seen. A new parent is taken as it is: the local position stays.
    /// </summary>
    internal void Sync()
    {
        // Nothing the parent's rectangle depends on changed since the last sync: it is the rectangle seen then.
        var hierarchy = Transform.HierarchyVersion;
        var components = SceneObject.LastComponentsVersion;
        if (synced && syncedLayout == layoutVersion && syncedHierarchy == hierarchy && syncedComponents == components) return;
        SyncWithParent();
        syncedLayout = layoutVersion;
        syncedHierarchy = hierarchy;
        syncedComponents = components;
    }

    private void SyncWithParent()
    {
        var parent = Transform.Parent;
        var pr = ParentRectOrEmpty();
        if (!synced || parent != syncedParent)
        {
            synced = true;
            syncedParent = parent;
            syncedParentRect = pr;
            return;
        }
        if (pr == syncedParentRect) return;
        var moved = AnchorReference(pr) - AnchorReference(syncedParentRect);
        syncedParentRect = pr;
        if (moved == Vector2.Zero) return;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(lp.X + moved.X, lp.Y + moved.Y, lp.Z);
    }

    /// <summary>Changes an anchor or the pivot where the rectangle stays: its anchored position is kept.</summary>
    private void SetKeepingPosition(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var ap = AnchoredPosition;
        field = value;
        layoutVersion++;
        AnchoredPosition = ap;
    }

    private Vector2 AnchorReference(UiRect parentRect) =>
        parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    private UiRect ParentRectOrEmpty() => ParentRect?.Rect ?? default;

    private Vector2 ParentSize() => ParentRect?.Rect.Size ?? Vector2.Zero;

    public override string ToString() => $"{Name} {Rect}";
}
