using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>The walking robot: it walks to its destination beside the board and gives off an electric charge.</summary>
public class DrubbMekkanAnimator : CharacterAnimator
{
    public const float ARRIVAL_DISTANCE = 1f;
    public const float PARTICLES_SECONDS = 5f;

    public string chargeTrigger = "Electrify";
    public ObjectTemplate? chargeParticlesPrefab;
    public string walkTrigger = "Walk";
    public SceneObject? walkDestination;
    public float walkSpeed = 0.2f;

    static DrubbMekkanAnimator()
    {
        AnimatorMethods.Register<DrubbMekkanAnimator>(nameof(TravelToDestination), static a => a.TravelToDestination());
        AnimatorMethods.Register<DrubbMekkanAnimator>(nameof(DoChargeAnim), static a => a.DoChargeAnim());
    }

    public override void InitCustomRenderer() => wasRendererInitializated = true;

    /// <summary>Walks until within a unit of the destination, then ends the step; without a destination, a body or a speed it ends at once.</summary>
    [AnimatorMethod]
    public void TravelToDestination()
    {
        SetBool(walkTrigger, true);
        if (walkDestination == null || characterTranform == null || walkSpeed <= 0f)
        {
            Arrived();
            return;
        }
        // The walk's first step runs at once: a walk that starts within reach ends in this same frame.
        StartRoutine(Walk());
    }

    private IEnumerator Walk()
    {
        while (walkDestination.IsAlive() && characterTranform != null && Vector3.Distance(walkDestination!.Transform.Position, characterTranform.Position) > ARRIVAL_DISTANCE)
        {
            var direction = Vector3.Normalize(walkDestination.Transform.Position - characterTranform.Position);
            var from = MyAnimator?.Transform.Position ?? characterTranform.Position;
            characterTranform.Position = from + direction * walkSpeed * GameTime.Delta;
            yield return null;
        }
        Arrived();
    }

    private void Arrived()
    {
        SetBool(walkTrigger, false);
        RaiseManualFinish();
    }

    [AnimatorMethod]
    public void DoChargeAnim()
    {
        Trigger(chargeTrigger);
        if (chargeParticlesPrefab == null) return;
        var pool = BoardEngineLinks.Manager?.fxPool;
        var particles = World.Current.Instantiate(chargeParticlesPrefab, pool);
        particles.Transform.Position = characterTranform != null ? characterTranform.Position : Transform.Position;
        particles.Destroy(PARTICLES_SECONDS);
    }
}
