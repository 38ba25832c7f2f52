/*
 * Switches a power-up button between four looks and keeps the last one applied in currentStatus.
 * OnCreate gathers the image, the power-up and the pop-up's controller, starting a routine for the
 * controller when popUp is not assigned yet. Normal, disabled and locked all go through SetLook,
 * while the highlight takes its own path: it hands its sprite to the pop-up's controller and
 * leaves the button's image as it is.
 */
using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.RewardsSystem;

namespace QuorCasual.UI;

public enum SwaperStatus { NONE = 0, NORMAL = 1, HIGHLIGHT = 2, DISABLED = 3, LOCKED = 4 }

/// <summary>
/// The look of a power-up button: normal and disabled (clickable, counter shown), highlighted (not clickable, the
/// power-up's pop-up open), locked (not clickable, counter hidden).
/// </summary>
public sealed class ButtonGraphicSwaper : Component
{
    public Image? image;
    public Sprite? normalSprite, highlightSprite, disabledSprite, lockedSprite;
    public SceneObject? powerUpCounter;
    public SceneObject? popUp;
    public string popUpTitleText = "";
    public string popUpText = "";
    public SwaperStatus currentStatus;
    public PowerUpPopUpController? popUpController;
    public AbstractPowerUp? powerUp;

    protected override void OnCreate()
    {
        image ??= Get<Image>();
        if (popUpController == null)
        {
            if (popUp != null) popUpController = popUp.Get<PowerUpPopUpController>();
            else StartRoutine(WaitForPopUp());
        }
        // Replaces a power-up assigned beforehand, whereas image and popUpController keep theirs.
        powerUp = Get<AbstractPowerUp>();
    }

    private IEnumerator WaitForPopUp()
    {
        while (popUp == null) yield return null;
        popUpController = popUp.Get<PowerUpPopUpController>();
    }

    public void SetNormalSprite() => SetLook(normalSprite, true, true, SwaperStatus.NORMAL);

    public void SetDisableSprite() => SetLook(disabledSprite, true, true, SwaperStatus.DISABLED);

    public void SetLockedSprite() => SetLook(lockedSprite, false, false, SwaperStatus.LOCKED);

    /// <summary>Opens the power-up's pop-up with its translated title and text; a missing highlight sprite is a programming error.</summary>
    public void SetHighlightSprite()
    {
        // Checked before anything changes, so a throw leaves the pop-up, button and status as they
        // were.
        if (highlightSprite == null) throw new NullReferenceException("highLighSprite for powerUp must be set");
        popUp?.SetActive(true);
        if (powerUp?.button != null) powerUp.button.Interactable = false;
        var table = LocalizedTexts.Table();
        // Each text falls back to its own key when there is no table or the lookup gives null.
        popUpController?.InitComponent(powerUp, highlightSprite, table?.Get(popUpTitleText) ?? popUpTitleText, table?.Get(popUpText) ?? popUpText);
        powerUpCounter?.SetActive(true);
        currentStatus = SwaperStatus.HIGHLIGHT;
    }

    private void SetLook(Sprite? sprite, bool interactable, bool counterShown, SwaperStatus status)
    {
        // Without an image or sprite the whole change is dropped, clickability, counter and status
        // included, so currentStatus never names a look that was not applied.
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        if (powerUp?.button != null) powerUp.button.Interactable = interactable;
        powerUpCounter?.SetActive(counterShown);
        currentStatus = status;
    }
}
