using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait(int order) => Order = order;

    /// <summary>Place in the end-of-frame pass (ascending); <see cref="Wait.EndOfFrame"/> is 0.</summary>
    public int Order { get; }
}
