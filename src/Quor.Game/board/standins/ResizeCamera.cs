using Quor.Engine.Objects;

/// <summary>Stand-in: the board camera sizing. Minimal for now: nothing is framed.</summary>
public class ResizeCamera : Component
{
}
