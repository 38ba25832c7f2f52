/*
 * Runs the power-up buttons through parallel arrays, where one index names the same power-up's
 * button, glow animator and quantity text. The HUD's set-up initialises the active power-ups;
 * board events then switch all buttons off when a win is attempted or the lose condition is
 * reached, and on again once that condition is solved. Starting a glow records its index in a
 * shared list, which decides whether use-counter events are followed and which texts they may
 * rewrite. Input locking is separate: a counter on this HUD drives a static flag on the power-ups.
 */
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.RewardsSystem;

namespace QuorCasual.UI;

/// <summary>
/// The power-up bar at the bottom of the HUD: its buttons by index (interactable or not; a locked button keeps its
/// flag), the selected glow of a button with the uses left (followed while one quantity glow is the only glow), the
/// cancel button, and a counting lock on power-up input.
/// </summary>
public partial class GameUiController
{
    public const string POWER_UPS_GLOW_ANIMATOR_TRIGGER = "Glow";
    public const string POWER_UPS_DISABLE_GLOW_ANIMATOR_TRIGGER = "DisableGlow";

    public SceneObject?[]? powerUpsObjects;
    public Animator?[]? powerUpsSelectedAnimators;
    public Label?[]? powerUpsSelectedTexts;
    public Button? powerUpsCancelButton;
    /// <summary>
    /// Number of outstanding disable requests; input is open below 1.
    /// </summary>
    public int powerUpsInputLock;
    /// <summary>
    /// Indices now glowing, each held once because PlayPowerUpGlowAnimation refuses an index
    /// already listed.
    /// </summary>
    public List<int> powerUpGlowing = new();
    private bool followingUses;

    private IEnumerable<AbstractPowerUp> ActivePowerUps()
    {
        foreach (var powerUp in GetAllInChildren<AbstractPowerUp>(true))
            if (powerUp.IsAlive() && powerUp.SceneObject.ActiveSelf) yield return powerUp;
    }

    public void InitializePowerUps()
    {
        foreach (var powerUp in ActivePowerUps()) powerUp.InitComponent();
    }

    public void CheckPowerUpStatus()
    {
        foreach (var powerUp in ActivePowerUps())
        {
            powerUp.CheckPowerUpStatus();
            powerUp.UpdateUses();
        }
    }

    public void ActivateAllPowerUps()
    {
        for (var i = 0; i < GetPowerUpObjectCount(); i++) ApplyPowerUpActivation(i, true);
    }

    public void DeactivateAllPowerUps()
    {
        for (var i = 0; i < GetPowerUpObjectCount(); i++) ApplyPowerUpActivation(i, false);
    }

    /// <summary>
    /// The glow started here passes -1 as quantity, so it neither writes a number nor starts
    /// following the use counter.
    /// </summary>
    public void ActivatePowerUp(int index, bool playGlow)
    {
        ApplyPowerUpActivation(index, true);
        if (playGlow) PlayPowerUpGlowAnimation(index, -1);
    }

    /// <summary>Makes the button not interactable; a running glow goes on.</summary>
    public void DeactivatePowerUp(int index) => ApplyPowerUpActivation(index, false);

    public void ApplyPowerUpActivation(int powerUpIndex, bool activation)
    {
        var button = GetPowerUpObject(powerUpIndex);
        // Locked buttons are skipped, so ActivateAllPowerUps cannot make one interactable.
        if (button == null || IsLockedPowerUp(button)) return;
        if (button.Get<Button>() is { } control) control.Interactable = activation;
    }

    /// <summary>
    /// A button without a ButtonGraphicSwaper counts as unlocked.
    /// </summary>
    public static bool IsLockedPowerUp(SceneObject powerUp) => powerUp.Get<ButtonGraphicSwaper>() is { currentStatus: SwaperStatus.LOCKED };

    public bool GetPowerUpActivation(int powerUpIndex) => GetPowerUpObject(powerUpIndex)?.Get<Button>() is { Interactable: true };

    /// <summary>
    /// Gives null for an index out of range, a missing array or a destroyed object, so callers need
    /// only a null check.
    /// </summary>
    public SceneObject? GetPowerUpObject(int index) =>
        index < 0 || powerUpsObjects == null || index >= powerUpsObjects.Length || !powerUpsObjects[index].IsAlive() ? null : powerUpsObjects[index];

    public int GetPowerUpObjectCount() => powerUpsObjects?.Length ?? 0;

    private Animator? GlowAnimator(int index) =>
        index < 0 || powerUpsSelectedAnimators == null || index >= powerUpsSelectedAnimators.Length ? null : powerUpsSelectedAnimators[index].OrNull();

    public void PlayPowerUpGlowAnimation(int index, int quantity)
    {
        var animator = GlowAnimator(index);
        if (animator == null || powerUpGlowing.Contains(index)) return;
        powerUpGlowing.Add(index);
        if (quantity > 0)
        {
            // The index was just added, so a count of 1 means no other button glows. Following
            // then lasts until the list is empty.
            if (powerUpGlowing.Count == 1) FollowUses(true);
            SetSelectedPowerUpQuantity(index, quantity);
        }
        animator.SetTrigger(POWER_UPS_GLOW_ANIMATOR_TRIGGER);
    }

    public void StopPowerUpGlowAnimation(int index)
    {
        var animator = GlowAnimator(index);
        if (animator == null || !powerUpGlowing.Contains(index)) return;
        animator.SetTrigger(POWER_UPS_DISABLE_GLOW_ANIMATOR_TRIGGER);
        powerUpGlowing.Remove(index);
        if (powerUpGlowing.Count == 0) FollowUses(false);
    }

    private void FollowUses(bool on)
    {
        // Keeps the handler subscribed at most once to the static event, however often this is
        // called. OnDestroy passes false so the event does not keep a destroyed HUD.
        if (on == followingUses) return;
        followingUses = on;
        if (on) CommonPowerUp.OnUsesCounterUpdated += HandleOnUsesCounterUpdated;
        else CommonPowerUp.OnUsesCounterUpdated -= HandleOnUsesCounterUpdated;
    }

    /// <summary>Writes the quantity as a plain number; a translation on the text is switched off so it cannot overwrite it.</summary>
    public void SetSelectedPowerUpQuantity(int index, int quantity)
    {
        if (index < 0 || powerUpsSelectedTexts == null || index >= powerUpsSelectedTexts.Length || powerUpsSelectedTexts[index].OrNull() is not { } text) return;
        if (text.Get<Localize>() is { } localize) localize.Enabled = false;
        text.Text = HudNumbers.Plain(quantity);
    }

    public void HandleOnUsesCounterUpdated(string powerUpKey, int counter)
    {
        var index = GetPowerUpIndexFromKey(powerUpKey);
        // An unknown key gives -1, which PlayPowerUpGlowAnimation never lists, so the update is
        // ignored.
        if (powerUpGlowing.Contains(index)) SetSelectedPowerUpQuantity(index, counter);
    }

    public int GetPowerUpIndexFromKey(string powerUpKey)
    {
        // Empty or destroyed slots are passed over, and the first matching key wins.
        for (var i = 0; i < GetPowerUpObjectCount(); i++)
            if (GetPowerUpObject(i)?.Get<CommonPowerUp>() is { } common && common.powerUpKey == powerUpKey) return i;
        return -1;
    }

    /// <summary>Shows the cancel button, only while a power-up is selected: with nothing to cancel it stays hidden.</summary>
    public void ShowPowerUpCancelButton()
    {
        if (AbstractPowerUp.usingPUP == null) return;
        if (powerUpsCancelButton.IsAlive()) powerUpsCancelButton!.SceneObject.SetActive(true);
    }

    public void HidePowerUpCancelButton()
    {
        if (powerUpsCancelButton.IsAlive()) powerUpsCancelButton!.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Calls nest: after two disables, one enable leaves the lock at 1 and input stays off. Sender
    /// is not read, so locks are not tied to their caller.
    /// </summary>
    public void DisablePowerUpsInput(object? Sender)
    {
        powerUpsInputLock++;
        if (powerUpsInputLock > 0) AbstractPowerUp.isPowerUpsInputEnabled = false;
    }

    public void EnablePowerUpsInput(object? Sender)
    {
        powerUpsInputLock--;
        if (powerUpsInputLock > 0) return;
        // Clamps surplus enables. Left at -1, the next disable would only reach 0 and fail to turn
        // input off.
        powerUpsInputLock = 0;
        AbstractPowerUp.isPowerUpsInputEnabled = true;
    }

    /// <summary>
    /// Drops all outstanding locks at once. OnDestroy calls it because the static flag outlives
    /// this HUD and would otherwise stay off.
    /// </summary>
    public void ResetPowerUpsInput(object? Sender)
    {
        powerUpsInputLock = 0;
        AbstractPowerUp.isPowerUpsInputEnabled = true;
    }

    public bool IsPowerUpsInputEnabled() => powerUpsInputLock < 1;
}
