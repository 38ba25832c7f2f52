using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

/// <summary>A custom wait: the routine resumes once <see cref="KeepWaiting"/> answers false (tested every frame).</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}
