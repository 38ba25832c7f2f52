using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

public enum RenderTextureGenerationMode { PRECONFIGURED = 0, FROM_RENDERER = 1, FIXED_SIZE = 2 }

/// <summary>
/// A camera draws into a texture that becomes the alpha texture of a copy of a renderer's material, so the camera's
/// picture decides where the renderer shows. Plays on the first frame and on every enabling (by default); disabling
/// gives the renderer its material back. The material and texture it made are destroyed by the next play and when
/// the component goes, and never while the renderer still draws with them.
/// The renderer draws one picture, so the mask is baked into it: after each frame the mask camera's picture is read
/// back and, when it or the renderer's own picture changed, a masked copy of the picture is made again (its alpha
/// times the mask's brightness, white showing and black hiding). A mesh renderer draws the copy as its material's
/// main texture, a sprite renderer as its sprite (given back with the material).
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

    /// <summary>The renderer's picture with the mask baked in; null until the first bake.</summary>
    public Texture? maskedTexture;
    private Texture? maskPixels;
    private Color32[]? bakedMask;
    private Texture? bakedSource;
    private int bakedSourceVersion = -1;
    private Sprite? originalSprite;
    private Sprite? maskedSprite;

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
        maskedTexture = null;
        maskPixels = null;
        bakedMask = null;
        bakedSource = null;
        bakedSourceVersion = -1;
    }

    public void RestoreToOriginal()
    {
        if (originalRendererMaterial == null || !rendererToApplyMask.IsAlive()) return;
        rendererToApplyMask.SharedMaterial = originalRendererMaterial;
        originalRendererMaterial = null;
        if (rendererToApplyMask is SpriteRenderer sprite && maskedSprite != null && sprite.Sprite == maskedSprite) sprite.Sprite = originalSprite;
        originalSprite = null;
        maskedSprite = null;
    }

    protected override void OnLateUpdate()
    {
        if (generatedMaterial != null && rendererToApplyMask.IsAlive() && rendererToApplyMask.SharedMaterial == generatedMaterial) Bake();
    }

    /// <summary>
    /// Reads the mask camera's last picture and, when it or the renderer's picture changed since the last bake, bakes
    /// the masked picture again. False when the mask cannot be read back (the renderer keeps its last picture).
    /// </summary>
    public bool Bake()
    {
        if (appliedRenderTexture == null || generatedMaterial == null || !rendererToApplyMask.IsAlive()) return false;
        if (maskPixels == null || maskPixels.Width != appliedRenderTexture.Width || maskPixels.Height != appliedRenderTexture.Height)
            maskPixels = new Texture(appliedRenderTexture.Width, appliedRenderTexture.Height, "BlackWhiteMask pixels");
        if (!appliedRenderTexture.ReadPixels(maskPixels)) return false;
        // A sprite changed by someone else while masked becomes the picture to mask.
        var spriteRenderer = rendererToApplyMask as SpriteRenderer;
        if (spriteRenderer != null && spriteRenderer.Sprite != maskedSprite) originalSprite = spriteRenderer.Sprite;
        var source = spriteRenderer != null ? originalSprite?.Texture : originalRendererMaterial?.MainTexture;
        var rect = spriteRenderer != null && originalSprite != null ? originalSprite.Rect : (0, 0, source?.Width ?? maskPixels.Width, source?.Height ?? maskPixels.Height);
        var sourceVersion = source?.Version ?? 0;
        var unchanged = bakedMask != null && maskedTexture != null && source == bakedSource && sourceVersion == bakedSourceVersion
            && maskedTexture.Width == rect.Item3 && maskedTexture.Height == rect.Item4 && maskPixels.Pixels.AsSpan().SequenceEqual(bakedMask);
        if (unchanged) return true;
        if (maskedTexture == null || maskedTexture.Width != rect.Item3 || maskedTexture.Height != rect.Item4)
            maskedTexture = new Texture(Math.Max(1, rect.Item3), Math.Max(1, rect.Item4), "BlackWhiteMask masked");
        BakeMask(source, rect, maskPixels, maskedTexture);
        bakedMask ??= new Color32[maskPixels.Pixels.Length];
        if (bakedMask.Length != maskPixels.Pixels.Length) bakedMask = new Color32[maskPixels.Pixels.Length];
        maskPixels.Pixels.AsSpan().CopyTo(bakedMask);
        (bakedSource, bakedSourceVersion) = (source, sourceVersion);
        if (spriteRenderer != null)
        {
            if (maskedSprite == null || maskedSprite.Texture != maskedTexture)
                maskedSprite = originalSprite == null ? Sprite.FromTexture(maskedTexture)
                    : new Sprite(maskedTexture, (0, 0, maskedTexture.Width, maskedTexture.Height), originalSprite.Pivot, originalSprite.PixelsPerUnit, originalSprite.Name, originalSprite.Border);
            spriteRenderer.Sprite = maskedSprite;
        }
        else generatedMaterial.MainTexture = maskedTexture;
        return true;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the <paramref name="rect"/> of <paramref name="picture"/> (white without
    /// one) with each pixel's alpha multiplied by the brightness (red channel) of the mask pixel over it, the mask
    /// stretched over the whole picture.
    /// </summary>
    public static void BakeMask(Texture? picture, (int X, int Y, int W, int H) rect, Texture mask, Texture into)
    {
        for (var y = 0; y < into.Height; y++)
        {
            var my = Math.Min(mask.Height - 1, y * mask.Height / into.Height);
            for (var x = 0; x < into.Width; x++)
            {
                var mx = Math.Min(mask.Width - 1, x * mask.Width / into.Width);
                var c = picture != null ? picture.GetPixel(Math.Clamp(rect.X + x, 0, picture.Width - 1), Math.Clamp(rect.Y + y, 0, picture.Height - 1)) : Color32.White;
                var m = mask.GetPixel(mx, my).R;
                into.SetPixel(x, y, c with { A = (byte)((c.A * m + 127) / 255) });
            }
        }
        into.Apply();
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
