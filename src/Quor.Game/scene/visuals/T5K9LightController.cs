/*
 * Each update advances a wrapping clock and paints the renderer's material with the gradient's
 * colour at that time; without a gradient, the material keeps its colour until SetColor changes
 * it.
 */
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Runs a robot's light colour through a gradient, once per 1 / <see cref="gradientChangeSpeed"/> seconds.</summary>
public sealed class T5K9LightController : Component
{
    public Color lightColor = Color.White;
    public Renderer? t5k9Renderer;
    public int materialIndex = 1;
    public Gradient? colorGradient;
    public float gradientTime;
    public float gradientChangeSpeed = 1f;

    protected override void OnStart()
    {
        if (t5k9Renderer != null) lightColor = t5k9Renderer.Material.Color;
    }

    protected override void OnUpdate()
    {
        gradientTime += GameTime.Delta * gradientChangeSpeed;
        // The overshoot is dropped, not carried over: 0.98 plus 0.05 restarts at 0, not 0.03.
        if (gradientTime >= 1f) gradientTime = 0f;
        if (t5k9Renderer != null && colorGradient != null) t5k9Renderer.Material.Color = colorGradient.Evaluate(gradientTime);
    }

    /// <summary>
    /// While a gradient is set, the next update repaints the material over this colour.
    /// </summary>
    public void SetColor(Color color)
    {
        lightColor = color;
        if (t5k9Renderer != null) t5k9Renderer.Material.Color = color;
    }
}
