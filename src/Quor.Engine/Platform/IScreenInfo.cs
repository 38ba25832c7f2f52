namespace Quor.Engine.Platform;

/// <summary>The size of the screen (the window on the desktop) in pixels.</summary>
public interface IScreenInfo
{
    int Width { get; }
    int Height { get; }
    float Dpi { get; }
}
