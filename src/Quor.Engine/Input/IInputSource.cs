using System.Numerics;

namespace Quor.Engine.Input;

/// <summary>
/// Where input comes from: the window backend, or <see cref="VirtualInputSource"/> in tests. Polled once per frame
/// at the start of the frame. Positions are in the engine's screen convention: pixels, origin at the bottom-left
/// corner, y growing upwards.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="sample"/> (cleared before the call) with the state since the last poll.</summary>
    void Poll(InputSample sample);
}
