using Quor.Engine.Diagnostics;
using Quor.Engine.Objects;

namespace Quor.Engine.Rendering;

/// <summary>
/// A camera image effect: a component on a camera's object that, every frame after the camera has drawn, passes
/// the camera's picture (its viewport of its target, with what earlier cameras drew there) through a material.
/// Effects of one camera run in the order they were enabled. Created, then enabled (it joins its camera's effects),
/// then asked for its material in each frame's render phase; disabled or destroyed, it leaves them.
/// Headless, the steps are only recorded in the draw list; a backend without shaders leaves the picture as it is.
/// </summary>
public abstract class ImageEffect : Component
{
    private Camera? camera;

    /// <summary>False when the backend cannot draw image effects (no shaders); effects may then switch themselves off.</summary>
    public static bool Supported { get; set; } = true;

    /// <summary>The camera this effect runs on while enabled.</summary>
    public Camera? Camera => camera;

    protected internal override void OnEnable()
    {
        camera = Get<Camera>();
        if (camera == null)
        {
            EngineLog.Error($"[{GetType().Name}] An image effect needs a camera on its object", this);
            return;
        }
        (camera.imageEffects ??= new List<ImageEffect>()).Add(this);
    }

    protected internal override void OnDisable()
    {
        camera?.imageEffects?.Remove(this);
        camera = null;
    }

    /// <summary>
    /// Called in the render phase after the camera has drawn, with its view: the material to draw the picture
    /// through (its values set for this frame), or null to leave the picture unchanged this frame.
    /// </summary>
    protected internal abstract ImageEffectMaterial? RenderImage(CameraView view);

    /// <summary>Appends the steps of a camera's effects to the list, after the camera's own drawing.</summary>
    internal static void AppendSteps(List<ImageEffect> effects, CameraView view, DrawList list, Texture? target)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(view.ViewX));
        var y0 = Math.Max(0, (int)MathF.Floor(view.ViewY));
        var x1 = Math.Min(view.TargetWidth, (int)MathF.Ceiling(view.ViewX + view.ViewW));
        var y1 = Math.Min(view.TargetHeight, (int)MathF.Ceiling(view.ViewY + view.ViewH));
        if (x1 <= x0 || y1 <= y0) return;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            ImageEffectMaterial? material;
            try { material = effect.RenderImage(view); }
            catch (Exception e)
            {
                EngineLog.Error($"Image effect {effect.GetType().Name} on '{effect.Name}' failed: {e}", effect);
                continue;
            }
            if (material != null) list.AddImageEffect(target, (x0, y0, x1 - x0, y1 - y0), material);
        }
    }
}
