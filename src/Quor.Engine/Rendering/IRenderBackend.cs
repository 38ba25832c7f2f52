namespace Quor.Engine.Rendering;

/// <summary>
/// What draws a frame: the desktop backend rasterises the draw list to the window; the headless host
/// keeps it for inspection.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Size of the screen (window) in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Draws the frame's list.</summary>
    void Present(DrawList list);
}
