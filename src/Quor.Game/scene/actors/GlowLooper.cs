using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>A pulsing glow: the alpha of a material colour rises and falls between two bounds, regular or at full power.</summary>
public class GlowLooper : Component
{
    public Renderer? _renderer;
    public string colorProperty = "_Color";
    public Material? myMaterial;
    public Routine? colorUpdate;
    public bool AutoInitComponent;
    public float minRegularValue = 0.1f, maxRegularValue = 0.5f, speedRegularValue = 0.5f;
    public float minFullValue = 0.5f, maxFullValue = 0.8f, speedFullValue = 1f;
    public bool startAtFullPower;

    protected override void OnEnable()
    {
        if (AutoInitComponent) InitComponent();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        colorUpdate = null;
    }

    public void InitComponent()
    {
        myMaterial = _renderer?.Material;
        if (startAtFullPower) FullPower();
        else RegularPower();
    }

    public void FullPower() => Restart(minFullValue, maxFullValue, speedFullValue);

    public void RegularPower() => Restart(minRegularValue, maxRegularValue, speedRegularValue);

    private void Restart(float min, float max, float speed)
    {
        StopRoutine(colorUpdate);
        colorUpdate = StartRoutine(GlowLoop(min, max, speed));
    }

    /// <summary>One frame of the glow: the alpha moves by the step, clamped, and turns at the bounds; answers whether it now rises.</summary>
    public static bool Step(ref float alpha, bool rising, float min, float max, float step)
    {
        alpha = Math.Clamp(alpha + (rising ? step : -step), 0f, 1f);
        if (alpha >= max) return false;
        if (alpha <= min) return true;
        return rising;
    }

    private IEnumerator GlowLoop(float min, float max, float speed)
    {
        if (myMaterial == null) yield break;
        // The renderers tint by the main colour: the glow starts from it unless the named colour is set, and shows through it.
        var color = myMaterial.HasProperty(colorProperty) ? myMaterial.GetColor(colorProperty) : myMaterial.Color;
        var alpha = color.A;
        var rising = alpha < max;
        while (true)
        {
            rising = Step(ref alpha, rising, min, max, GameTime.Delta * speed);
            var glow = new Color(color.R, color.G, color.B, alpha);
            myMaterial.SetColor(colorProperty, glow);
            myMaterial.Color = glow;
            yield return null;
        }
    }
}
