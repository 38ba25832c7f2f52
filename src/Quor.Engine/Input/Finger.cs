using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.Input;

/// <summary>
/// The mouse seen as one finger. Down, moved and up are true for the one frame they happened in (a quick click can
/// be down and up in the same frame); positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class Finger
{
    public int Index => 0;
    public bool IsDown { get; internal set; }
    public bool IsHeld { get; internal set; }
    public bool IsUp { get; internal set; }
    /// <summary>Held and at another position than in the last frame.</summary>
    public bool HasMoved { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PreviousPosition { get; internal set; }
    public Vector2 StartPosition { get; internal set; }
    public Vector2 Delta => Position - PreviousPosition;
    /// <summary>How far the finger is from where it went down.</summary>
    public Vector2 SwipeDelta => Position - StartPosition;
    /// <summary>Unscaled time at which it went down.</summary>
    public float DownTime { get; internal set; }
    /// <summary>The object under the finger when it went down (picked through the input system's cameras), or null.</summary>
    public SceneObject? StartSelection { get; internal set; }
    /// <summary>Where the pick at the down hit, in world space.</summary>
    public Vector3 StartHitPoint { get; internal set; }
}
