/*
 * Offers two parameterless operations that a level's animation step calls by name, through the
 * table the static constructor fills. Each sets one trigger on the model's animation controller
 * and returns at once, without finishing the character's current step itself.
 */
using Quor.Engine.Rendering;

/// <summary>The stamping creature: it shakes, throwing off its particles, and stamps.</summary>
public class BruzzalAnimator : CharacterAnimator
{
    public string shakeTrigger = "Shake";
    public ParticleSystem? shakeParticles;
    public string stampTrigger = "Stamp";

    static BruzzalAnimator()
    {
        AnimatorMethods.Register<BruzzalAnimator>(nameof(DoShakeAnim), static a => a.DoShakeAnim());
        AnimatorMethods.Register<BruzzalAnimator>(nameof(DoStampAnim), static a => a.DoStampAnim());
    }

    public override void InitCustomRenderer() => wasRendererInitializated = true;

    [AnimatorMethod]
    public void DoShakeAnim()
    {
        Trigger(shakeTrigger);
        shakeParticles?.Play();
    }

    [AnimatorMethod]
    public void DoStampAnim() => Trigger(stampTrigger);
}
