using Quor.Engine.Platform;

namespace Quor.Engine.Rendering;

/// <summary>
/// The headless backend: keeps the last presented draw list for inspection and counts frames. It draws no
/// pixels; reading a render texture back answers the colour it was last cleared to in the last frame.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend, IRenderTargetReader
{
    private readonly int? width, height;

    /// <summary>Without a size the recorder follows <see cref="EngineServices.Screen"/>.</summary>
    public RecordingRenderBackend(int? width = null, int? height = null)
    {
        this.width = width;
        this.height = height;
    }

    public int ScreenWidth => width ?? EngineServices.Screen.Width;
    public int ScreenHeight => height ?? EngineServices.Screen.Height;

    /// <summary>The list of the last frame (the compositor reuses it, so it is valid until the next frame).</summary>
    public DrawList? Last { get; private set; }
    public int PresentCount { get; private set; }

    public void Present(DrawList list)
    {
        Last = list;
        PresentCount++;
    }

    public bool ReadPixels(RenderTexture source, Color32[] into)
    {
        var color = Color32.Transparent;
        if (Last != null)
            foreach (var c in Last.Clears)
                if (c.Target == source) color = c.Color;
        Array.Fill(into, color);
        return true;
    }
}
