using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The pop-up shown while a power-up is selected: its picture, title and text, and the cancel button. It closes on
/// the launch, at the end of the manual part, on the free fall, on the lose condition and on cancel.
/// </summary>
public sealed class PowerUpPopUpController : Component
{
    public Image? powerUpImage;
    public Label? powerUpTitle;
    public Label? powerUpText;
    public bool hasToUseTutorial;
    public AbstractPowerUp? powerUp;
    /// <summary>The last title and text shown.</summary>
    public string title = "";
    public string text = "";

    public static event Action<PowerUpPopUpController>? OnPowerUpPopUpActivated;
    public static event Action<PowerUpPopUpController>? OnPowerUpPopUpDeactivated;

    private bool listening;

    public AbstractPowerUp? CurrentPowerUp => powerUp;

    public void InitComponent(AbstractPowerUp? powerUp, Sprite? powerUpSprite, string title, string text)
    {
        this.powerUp = powerUp;
        this.title = title;
        this.text = text;
        if (powerUpImage != null) powerUpImage.Sprite = powerUpSprite;
        if (powerUpTitle != null) powerUpTitle.Text = title;
        if (powerUpText != null) powerUpText.Text = text;
        OnPowerUpPopUpActivated?.Invoke(this);
        QuorGameHud()?.ShowPowerUpCancelButton();
        Listen(true);
    }

    private static GameUiController? QuorGameHud() => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on)
        {
            AbstractPowerUp.OnLaunchedPowerUp += HandleOnLaunchedPowerUp;
            AbstractPowerUp.OnPowerUpManualPartEnded += HandleOnPowerUpManualPartEnded;
            Match3Logic.OnFreeFall += HandleOnBoardEnd;
            Match3Logic.OnLoseConditionReached += HandleOnBoardEnd;
            AbstractPowerUp.OnCancelPowerUp += HandleOnCancelPowerUp;
        }
        else
        {
            AbstractPowerUp.OnLaunchedPowerUp -= HandleOnLaunchedPowerUp;
            AbstractPowerUp.OnPowerUpManualPartEnded -= HandleOnPowerUpManualPartEnded;
            Match3Logic.OnFreeFall -= HandleOnBoardEnd;
            Match3Logic.OnLoseConditionReached -= HandleOnBoardEnd;
            AbstractPowerUp.OnCancelPowerUp -= HandleOnCancelPowerUp;
        }
    }

    protected override void OnDestroy() => Listen(false);

    private void HandleOnLaunchedPowerUp(AbstractPowerUp launched)
    {
        DeactivatePopUp();
        hasToUseTutorial = false;
    }

    private void HandleOnPowerUpManualPartEnded(AbstractPowerUp ended)
    {
        if (!hasToUseTutorial) DeactivatePopUp();
    }

    private void HandleOnBoardEnd()
    {
        powerUp?.PressPowerUpButton();
        DeactivatePopUp();
    }

    /// <summary>
    /// The cancel button: deselects the power-up shown, except while a tutorial holds it. With no power-up shown (the
    /// pop-up closed, its power-up launched or deselected) it does nothing.
    /// </summary>
    public void PressCancelButton()
    {
        if (hasToUseTutorial || powerUp is not { isSelected: true }) return;
        powerUp.PressPowerUpButton();
        DeactivatePopUp();
    }

    /// <summary>A deselection from elsewhere (the drawer closing, another selection) closes the pop-up too, unless a tutorial holds it.</summary>
    public void HandleOnCancelPowerUp(AbstractPowerUp cancelled)
    {
        if (ReferenceEquals(cancelled, powerUp) && !hasToUseTutorial) DeactivatePopUp();
    }

    /// <summary>Closes the pop-up, which then shows no power-up; closing a closed pop-up changes nothing.</summary>
    public void DeactivatePopUp()
    {
        if (!listening && !SceneObject.ActiveSelf) return;
        OnPowerUpPopUpDeactivated?.Invoke(this);
        powerUp = null;
        SceneObject.SetActive(false);
        QuorGameHud()?.HidePowerUpCancelButton();
        Listen(false);
    }
}

/// <summary>The drawer of power-up buttons: a toggle that shows and hides them with the animator's triggers.</summary>
public sealed class PowerUpsUiButton : Component
{
    public const string SHOW_TRIGGER = "ShowButtons";
    public const string HIDE_TRIGGER = "HideButtons";

    public Animator? animator;
    public bool isShowing;

    public static event Action? OnHidePowerUps;
    public static event Action? OnShowPowerUps;

    private bool listening;

    protected override void OnCreate()
    {
        isShowing = false;
        CommonPowerUp.activeCommonPowerUps = 0;
        animator ??= Get<Animator>();
        AbstractPowerUp.OnLaunchedPowerUp += HandleOnLaunchedPowerUp;
        AbstractTile.OnTileSwitchAnimBegan += HandleOnTileSwitchAnimBegan;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        AbstractPowerUp.OnLaunchedPowerUp -= HandleOnLaunchedPowerUp;
        AbstractTile.OnTileSwitchAnimBegan -= HandleOnTileSwitchAnimBegan;
    }

    /// <summary>The drawer button's press: it does not open the drawer while power-up input is off; it always closes it.</summary>
    public void PressDrawerButton()
    {
        if (!isShowing && !AbstractPowerUp.isPowerUpsInputEnabled) return;
        TogglePowerUpsButtons();
    }

    public void TogglePowerUpsButtons()
    {
        var wasShowing = isShowing;
        isShowing = !isShowing;
        if (wasShowing)
        {
            animator?.SetTrigger(HIDE_TRIGGER);
            OnHidePowerUps?.Invoke();
        }
        else
        {
            animator?.SetTrigger(SHOW_TRIGGER);
            OnShowPowerUps?.Invoke();
        }
    }

    private void HandleOnLaunchedPowerUp(AbstractPowerUp powerUp)
    {
        if (isShowing) TogglePowerUpsButtons();
    }

    private void HandleOnTileSwitchAnimBegan(AbstractTile tile, AbstractTile? neighbour)
    {
        if (isShowing) TogglePowerUpsButtons();
    }
}
