namespace Quor.Engine.Platform;

/// <summary>A screen of a fixed size; the headless default is a 540x960 portrait screen.</summary>
public sealed class FixedScreen(int width = 540, int height = 960, float dpi = 160f) : IScreenInfo
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public float Dpi { get; set; } = dpi;
}
