namespace Quor.Engine.Rendering;

/// <summary>A backend that can copy a render texture's pixels back to the CPU (row 0 at the top).</summary>
public interface IRenderTargetReader
{
    bool ReadPixels(RenderTexture source, Color32[] into);
}
