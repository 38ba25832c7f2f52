using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

public enum RenderTextureGenerationMode { PRECONFIGURED = 0, FROM_RENDERER = 1, FIXED_SIZE = 2 }

/// <summary>
/// A camera draws into a texture that becomes the alpha texture of a copy of a renderer's material, so the camera's
/// picture decides where the renderer shows. Plays on the first frame and on every enabling (by default); disabling
/// gives the renderer its material back. The material and texture it made are destroyed by the next play and when
/// the component goes, and never while the renderer still draws with them.
/// </summary>
public class BlackWhiteMask : Component
{
    public const string SHADER_NAME_TRANSPARENT_ALPHA = "Unlit/UnlitTransparentSeparatedAlpha";
    public const string MATERIAL_PARAM_ALPHA_TEXTURE = "_Alpha";
    public const string MATERIAL_PARAM_MAIN_TEXTURE = "_MainTex";
    public const int RENDER_TEXTURE_DEPTH = 16;

    public Camera? cameraMask;
    public Renderer? rendererToApplyMask;
    public RenderTextureGenerationMode renderTextureGenerationMode = RenderTextureGenerationMode.FROM_RENDERER;
    public RenderTexture? preconfiguredRenderTexture;
    public int renderTexturePixelsSizeX = 256;
    public int renderTexturePixelsSizeY = 256;
    public bool playOnStart = true;
    public bool restoreOnDisable = true;
    public bool playOnEnable = true;
    public Material? originalRendererMaterial;
    public Material? generatedMaterial;
    public RenderTexture? appliedRenderTexture;
    public RenderTexture? generatedMaskRenderTexture;

    protected override void OnStart()
    {
        if (playOnStart) PlayEffect();
    }

    protected override void OnEnable()
    {
        if (playOnEnable) PlayEffect();
    }

    protected override void OnDisable()
    {
        if (restoreOnDisable) RestoreToOriginal();
    }

    protected override void OnDestroy()
    {
        RestoreToOriginal();
        Clean();
    }

    public virtual void PlayEffect()
    {
        // A second play while the mask is applied keeps the material the renderer had before the mask, and gives
        // it back before the masked copy it draws with is destroyed.
        var before = originalRendererMaterial;
        RestoreToOriginal();
        Clean();
        if (!GenerateRenderTexture()) return;
        if (!GenerateAppliedMaterial()) return;
        Apply();
        if (before != null) originalRendererMaterial = before;
    }

    public void Clean()
    {
        generatedMaterial = null;
        generatedMaskRenderTexture = null;
    }

    public void RestoreToOriginal()
    {
        if (originalRendererMaterial == null || !rendererToApplyMask.IsAlive()) return;
        rendererToApplyMask.SharedMaterial = originalRendererMaterial;
        originalRendererMaterial = null;
    }

    /// <summary>The mask texture for the mode; false (logged) when the configuration lacks what the mode needs.</summary>
    public bool GenerateRenderTexture()
    {
        switch (renderTextureGenerationMode)
        {
            case RenderTextureGenerationMode.PRECONFIGURED:
                if (preconfiguredRenderTexture == null) return Error("Wrong configuration. preconfiguredRenderTexture is null");
                appliedRenderTexture = preconfiguredRenderTexture;
                return true;
            case RenderTextureGenerationMode.FROM_RENDERER:
                if (!rendererToApplyMask.IsAlive()) return Error("Wrong configuration. rendererToApplyMask is null");
                appliedRenderTexture = GenerateRenderTextureFromRenderer(rendererToApplyMask);
                return true;
            default:
                appliedRenderTexture = GenerateRenderTexture(renderTexturePixelsSizeX, renderTexturePixelsSizeY);
                return true;
        }
    }

    public RenderTexture GenerateRenderTexture(int width, int height) =>
        generatedMaskRenderTexture = new RenderTexture(Math.Max(1, width), Math.Max(1, height), "BlackWhiteMask");

    /// <summary>A texture with the renderer's aspect, <see cref="renderTexturePixelsSizeX"/> setting its size (halves round to even).</summary>
    public RenderTexture GenerateRenderTextureFromRenderer(Renderer renderer)
    {
        var scale = renderer.Transform.LocalScale;
        var aspect = scale.X / scale.Y;
        var height = (int)MathF.Round(renderTexturePixelsSizeX / aspect, MidpointRounding.ToEven);
        var width = (int)MathF.Round(aspect * height, MidpointRounding.ToEven);
        return GenerateRenderTexture(width, height);
    }

    public bool GenerateAppliedMaterial()
    {
        if (!rendererToApplyMask.IsAlive()) return Error("Wrong configuration. rendererToApplyMask is null");
        if (appliedRenderTexture == null) return Error("Wrong configuration. appliedRenderTexture is null");
        generatedMaterial = new Material(rendererToApplyMask.SharedMaterial ?? new Material()) { Name = SHADER_NAME_TRANSPARENT_ALPHA };
        generatedMaterial.SetTexture(MATERIAL_PARAM_ALPHA_TEXTURE, appliedRenderTexture);
        return true;
    }

    public void Apply()
    {
        if (!cameraMask.IsAlive() || !rendererToApplyMask.IsAlive())
        {
            Error("Wrong configuration. cameraMask or rendererToApplyMask is null");
            return;
        }
        originalRendererMaterial = rendererToApplyMask.SharedMaterial;
        cameraMask.TargetTexture = appliedRenderTexture;
        rendererToApplyMask.SharedMaterial = generatedMaterial;
    }

    private bool Error(string message)
    {
        Debug.LogError("[" + nameof(BlackWhiteMask) + "] " + message);
        return false;
    }
}
