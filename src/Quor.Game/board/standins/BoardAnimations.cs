using Quor.Engine.Objects;

/// <summary>Stand-in: swap and move animations. Minimal for now: nothing is animated.</summary>
public class BoardAnimations : Component
{
}
