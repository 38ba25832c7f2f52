using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// The pointer as the handlers see it. Positions are screen pixels, origin bottom-left, y up. One instance is
/// reused for the pointer, so a handler must copy what it wants to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }
    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>The object that took the pointer down (or will take the click); null once a drag took over.</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The topmost object hit when the pointer went down.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that receives the drag.</summary>
    public SceneObject? PointerDrag { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    /// <summary>Seconds (real time) when the pointer went down.</summary>
    public float PressTime { get; set; }
}
