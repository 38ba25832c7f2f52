using Quor.Engine.Loop;

namespace Quor.Engine.Rendering;

/// <summary>
/// A texture cameras draw into (<see cref="Camera.TargetTexture"/>) and sprites, meshes or raw images show.
/// Its pixels live with the backend; <see cref="ReadPixels"/> copies them into a CPU texture.
/// </summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture") : Texture(width, height, name)
{
    public override bool IsRenderTarget => true;

    /// <summary>
    /// Copies what was last drawn into this texture into <paramref name="destination"/> (same size) and applies
    /// it. Answers false when the backend cannot read back or the sizes differ. The headless recorder answers
    /// the colour the texture was last cleared to in the last presented frame, or transparent pixels.
    /// </summary>
    public bool ReadPixels(Texture destination)
    {
        if (destination.Width != Width || destination.Height != Height) return false;
        if (RenderPipeline.For(World.Current).Backend is not IRenderTargetReader reader) return false;
        if (!reader.ReadPixels(this, destination.Pixels)) return false;
        destination.Apply();
        return true;
    }
}
