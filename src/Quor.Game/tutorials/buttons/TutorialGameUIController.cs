using System.Collections;
using Quor.Engine.Objects;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// The level scene's switchboard for the HUD's power-up buttons. It keeps what it last asked of each button
/// (<see cref="powerUpsActivation"/>, built once with every button counted as active) and skips a request that would
/// repeat it unless forced; changes the HUD makes on its own are not seen. Indexes are positions among the HUD's
/// power-up buttons.
/// </summary>
public sealed class TutorialGameUIController : Singleton<TutorialGameUIController>
{
    public List<bool>? powerUpsActivation;
    private bool waitingForHud;

    private static GameUiController? Hud => QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { } ui && ui.IsAlive() ? ui : null;

    public void GenerateCachedButtonsActivation()
    {
        if (Hud is not { } hud) return;
        powerUpsActivation = new List<bool>();
        for (var i = 0; i < hud.GetPowerUpObjectCount(); i++) powerUpsActivation.Add(true);
    }

    /// <summary>Hands a button to the player; the running lesson then no longer holds power-up input.</summary>
    public void ActivatePowerUp(int powerUpIndex, bool playAnimation, bool force)
    {
        if (Hud is not { } hud || !Cached(powerUpIndex)) return;
        if (TutorialBoardController.ValidInstance is { } board) board.ReleasePowerUps();
        if (powerUpsActivation![powerUpIndex] && !force) return;
        hud.ActivatePowerUp(powerUpIndex, playAnimation);
        powerUpsActivation[powerUpIndex] = true;
    }

    public void DeactivatePowerUp(int powerUpIndex, bool force)
    {
        if (Hud is not { } hud || !Cached(powerUpIndex)) return;
        if (!powerUpsActivation![powerUpIndex] && !force) return;
        hud.DeactivatePowerUp(powerUpIndex);
        powerUpsActivation[powerUpIndex] = false;
    }

    /// <summary>Enables every button; before the HUD exists the request waits for it, frame by frame.</summary>
    public void ActivateAllPowerUps()
    {
        if (Hud is not { } hud)
        {
            Debug.LogError("UI ES NULL. RETRASA ACCION");
            if (!waitingForHud) StartRoutine(DelayedActivatePowerUp());
            return;
        }
        for (var i = 0; i < hud.GetPowerUpObjectCount(); i++) ActivatePowerUp(i, false, false);
    }

    private IEnumerator DelayedActivatePowerUp()
    {
        waitingForHud = true;
        while (Hud == null) yield return null;
        waitingForHud = false;
        Debug.LogError("DelayedActivatePowerUp");
        ActivateAllPowerUps();
    }

    public void DeactivateAllPowerUps(bool force)
    {
        if (Hud is not { } hud) return;
        for (var i = 0; i < hud.GetPowerUpObjectCount(); i++) DeactivatePowerUp(i, force);
    }

    public bool IsActivePowerUpButton(int powerUpIndex) => InRange(powerUpIndex) && powerUpsActivation![powerUpIndex];

    public void SetActivePowerUpButton(int powerUpIndex, bool activation)
    {
        if (InRange(powerUpIndex)) powerUpsActivation![powerUpIndex] = activation;
    }

    /// <summary>Builds the list when it is missing; false (logged) for an index outside it.</summary>
    private bool Cached(int powerUpIndex)
    {
        if (powerUpsActivation == null) GenerateCachedButtonsActivation();
        if (InRange(powerUpIndex)) return true;
        Debug.LogWarning("[TutorialGameUIController] No power-up button " + powerUpIndex);
        return false;
    }

    private bool InRange(int powerUpIndex) => powerUpsActivation != null && powerUpIndex >= 0 && powerUpIndex < powerUpsActivation.Count;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }
}
