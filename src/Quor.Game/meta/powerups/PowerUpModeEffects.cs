using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The full-screen selection effect of the HUD: while a power-up is selected, <see cref="powerUpMode"/> shows
/// (restarted from its beginning at each selection); a launch or a cancel plays its "Exit", stops its particles and
/// hides it <see cref="timeToDeactivate"/> seconds later. A selection cancels every hiding still waiting, so a new
/// selection soon after a use keeps its effect.
/// Lifecycle: on the HUD; it hears the power-up events from its start until it is destroyed.
/// </summary>
public sealed class PowerUpModeEffects : Component
{
    public const string EXIT_TRIGGER = "Exit";

    public SceneObject? powerUpMode;
    public float timeToDeactivate = 2f;

    private Animator? animator;
    private readonly List<ParticleSystem> particles = new();
    private readonly List<Routine> pending = new();
    private bool listening;
    private readonly Action<AbstractPowerUp> selected, ended;

    public PowerUpModeEffects()
    {
        selected = HandleOnSelectedPowerUp;
        ended = HandleOnPowerUpEnded;
    }

    protected override void OnStart()
    {
        if (powerUpMode != null)
        {
            animator = powerUpMode.Get<Animator>();
            particles.AddRange(powerUpMode.GetAllInChildren<ParticleSystem>(includeInactive: true));
        }
        AbstractPowerUp.OnSelectedPowerUp += selected;
        AbstractPowerUp.OnLaunchedPowerUp += ended;
        AbstractPowerUp.OnCancelPowerUp += ended;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        AbstractPowerUp.OnSelectedPowerUp -= selected;
        AbstractPowerUp.OnLaunchedPowerUp -= ended;
        AbstractPowerUp.OnCancelPowerUp -= ended;
        listening = false;
    }

    /// <summary>The waits that will hide the effect; none while it shows for a selection.</summary>
    public int PendingDeactivations => pending.Count(r => r.IsRunning);

    private void HandleOnSelectedPowerUp(AbstractPowerUp powerUp)
    {
        foreach (var routine in pending) StopRoutine(routine);
        pending.Clear();
        if (powerUpMode == null) return;
        if (powerUpMode.ActiveSelf) powerUpMode.SetActive(false);
        powerUpMode.SetActive(true);
    }

    private void HandleOnPowerUpEnded(AbstractPowerUp powerUp)
    {
        animator?.SetTrigger(EXIT_TRIGGER);
        foreach (var system in particles)
            if (system.IsAlive()) system.Stop(withChildren: true);
        pending.RemoveAll(r => !r.IsRunning);
        pending.Add(StartRoutine(Deactivate()));
    }

    private IEnumerator Deactivate()
    {
        yield return Wait.Seconds(timeToDeactivate);
        powerUpMode?.SetActive(false);
    }
}
