using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.ItemSystem;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// A power-up on its HUD button. Selecting it switches swap input and hints off, opens its selection pop-up and
/// activates its action; the action's completion deselects it and, unless its effect was cancelled, counts a
/// launch. At most one power-up is selected at a time (<see cref="usingPUP"/>). The board's lose condition and
/// free fall lock every button; the lose condition's resolution unlocks them.
/// </summary>
public abstract class AbstractPowerUp : Component
{
    public string powerUpKey = "";
    public Sprite? icon;
    public ObjectTemplate? powerUpActionPrefab;
    public Button? button;
    public ButtonGraphicSwaper? buttonGraphicSwaper;
    public Label? usesText;
    public bool hasDisabledInputAndHints;
    public bool isEnable;
    public bool isTempLocked;

    private AbstractPowerUpAction? powerUpActionInst;
    private bool listening;

    /// <summary>The selected power-up; none when none is selected.</summary>
    public static AbstractPowerUp? usingPUP;
    /// <summary>Power-up input as a whole; presses are ignored while it is false.</summary>
    public static bool isPowerUpsInputEnabled = true;

    public static event Action<AbstractPowerUp>? OnSelectedPowerUp;
    public static event Action<AbstractPowerUp>? OnPowerUpManualPartEnded;
    public static event Action<AbstractPowerUp>? OnLaunchedPowerUp;
    public static event Action<AbstractPowerUp>? OnCancelPowerUp;

    static AbstractPowerUp() => StaticStateRegistry.Register(() =>
    {
        usingPUP = null;
        isPowerUpsInputEnabled = true;
    });

    public AbstractPowerUpAction? PowerUpActionInst => powerUpActionInst;
    public bool isSelected => ReferenceEquals(usingPUP, this);

    /// <summary>The look switcher (kept under its older name for the HUD's callers).</summary>
    public ButtonGraphicSwaper? look { get => buttonGraphicSwaper; set => buttonGraphicSwaper = value; }

    public static void RaiseSelected(AbstractPowerUp powerUp) => OnSelectedPowerUp?.Invoke(powerUp);

    public static void RaiseCancelled(AbstractPowerUp powerUp) => OnCancelPowerUp?.Invoke(powerUp);

    protected static ItemController? Items => QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController : null;

    protected static GameUiController? Hud => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;

    private static Match3Manager? Board => BoardEngineLinks.Manager;

    protected override void OnCreate() => button ??= Get<Button>();

    public virtual void InitComponent()
    {
        hasDisabledInputAndHints = false;
        isTempLocked = false;
        usesText ??= GetInChildren<Label>(true);
        button ??= Get<Button>();
        buttonGraphicSwaper ??= Get<ButtonGraphicSwaper>();
        CheckPowerUpStatus();
        if (!listening)
        {
            listening = true;
            button?.OnClick.AddListener(PressPowerUpButton);
            if (powerUpActionPrefab != null)
            {
                var action = World.Current.Instantiate(powerUpActionPrefab, Transform);
                powerUpActionInst = action.Get<AbstractPowerUpAction>();
                if (powerUpActionInst != null)
                {
                    powerUpActionInst.OnActionComplete += HandleOnActionComplete;
                    powerUpActionInst.OnManualPartEnded += HandleOnManualPartEnded;
                }
            }
            Match3Logic.OnLoseConditionReached += HandleOnLoseConditionReached;
            Match3Logic.OnLoseConditionReachedSolved += HandleOnLoseConditionReachedSolved;
            Match3Logic.OnFreeFall += HandleOnFreeFall;
        }
        isEnable = true;
        UpdateUses();
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        if (powerUpActionInst != null)
        {
            powerUpActionInst.OnActionComplete -= HandleOnActionComplete;
            powerUpActionInst.OnManualPartEnded -= HandleOnManualPartEnded;
        }
        Match3Logic.OnLoseConditionReached -= HandleOnLoseConditionReached;
        Match3Logic.OnLoseConditionReachedSolved -= HandleOnLoseConditionReachedSolved;
        Match3Logic.OnFreeFall -= HandleOnFreeFall;
        if (isSelected) usingPUP = null;
    }

    /// <summary>Locked look without the power-up in the save game, disabled without uses, normal otherwise.</summary>
    public void CheckPowerUpStatus()
    {
        var look = buttonGraphicSwaper;
        if (look == null) return;
        var items = Items;
        if (items != null && items.ExistsPowerUp(powerUpKey))
        {
            if (HasUsesLeft()) look.SetNormalSprite();
            else look.SetDisableSprite();
        }
        else look.SetLockedSprite();
    }

    public abstract void UpdateUses();

    public abstract bool HasUsesLeft();

    /// <summary>The button's click; ignored while locked by the board or while power-up input is off.</summary>
    public void PressPowerUpButton()
    {
        if (isTempLocked || !isPowerUpsInputEnabled) return;
        TogglePowerUp();
    }

    public virtual void TogglePowerUp()
    {
        if (!isEnable) return;
        if (usingPUP == null) ActivatePowerUp();
        else if (isSelected) DeactivatePowerUp();
    }

    public virtual void ActivatePowerUp()
    {
        usingPUP = this;
        var board = Board;
        if (board != null)
        {
            board.tileSwitchInput?.DisableInput(this);
            board.hintsController?.StopHintTiles(this, true);
            hasDisabledInputAndHints = true;
        }
        if (Hud is { } hud)
        {
            var index = hud.GetPowerUpIndexFromKey(powerUpKey);
            hud.PlayPowerUpGlowAnimation(index, UsesForGlow());
        }
        if (buttonGraphicSwaper != null && buttonGraphicSwaper.highlightSprite != null) buttonGraphicSwaper.SetHighlightSprite();
        // Announced before the action runs: an action that completes at once deselects within Activate, and the
        // selection must not be heard after its own cancel and launch.
        OnSelectedPowerUp?.Invoke(this);
        powerUpActionInst?.Activate();
    }

    /// <summary>The quantity the bar's glow shows while selected.</summary>
    protected virtual int UsesForGlow() => -1;

    public virtual void DeactivatePowerUp()
    {
        if (isSelected) usingPUP = null;
        if (hasDisabledInputAndHints)
        {
            var board = Board;
            if (board != null)
            {
                board.tileSwitchInput?.EnableInput(this);
                board.hintsController?.ShowHint(this, true);
            }
            hasDisabledInputAndHints = false;
        }
        if (Hud is { } hud) hud.StopPowerUpGlowAnimation(hud.GetPowerUpIndexFromKey(powerUpKey));
        CheckPowerUpStatus();
        powerUpActionInst?.Deactivate();
        OnCancelPowerUp?.Invoke(this);
    }

    public virtual void LaunchedPowerUp()
    {
        UpdateUses();
        Board?.logic?.TryCheckStableBoard();
        OnLaunchedPowerUp?.Invoke(this);
    }

    private void HandleOnActionComplete()
    {
        TogglePowerUp();
        if (powerUpActionInst is { wasDestroyEffectCanceled: true }) return;
        LaunchedPowerUp();
    }

    private void HandleOnManualPartEnded() => OnPowerUpManualPartEnded?.Invoke(this);

    private void Lock(bool locked)
    {
        isTempLocked = locked;
        if (isEnable && isSelected) DeactivatePowerUp();
    }

    private void HandleOnLoseConditionReached() => Lock(true);

    private void HandleOnLoseConditionReachedSolved() => Lock(false);

    private void HandleOnFreeFall() => Lock(true);

    /// <summary>Deselects the selected power-up, if any (the bar's cancel button when no pop-up is shown).</summary>
    public static void CancelSelected()
    {
        if (usingPUP is { } selected && selected.IsAlive()) selected.TogglePowerUp();
    }
}

/// <summary>
/// The standard power-up button: it shows and consumes the uses left in the save game, and has an infinite mode in
/// which launches take nothing. While selected it deselects itself when another power-up is selected or the
/// drawer closes.
/// </summary>
public class CommonPowerUp : AbstractPowerUp
{
    public Label? plusText;
    public int usesCounter;
    public bool isInfiniteMode;

    public static int activeCommonPowerUps;
    public static event Action<CommonPowerUp>? OnCommonPowerUpToggled;
    public static event Action<string, int>? OnUsesCounterUpdated;

    private bool followsSelections;
    /// <summary>
    /// Whether the handlers are in the selection and hide events. A power-up that stops following (the HUD hides at
    /// the level's end) stays in them, not heard, since taking a handler out of a class-wide event makes its list
    /// anew; it leaves them when it goes, and following again puts it last in them as a new subscriber.
    /// </summary>
    private bool inSelectionEvents;

    static CommonPowerUp() => StaticStateRegistry.Register(() =>
    {
        activeCommonPowerUps = 0;
    });

    public static void RaiseUsesCounterUpdated(string powerUpKey, int uses) => OnUsesCounterUpdated?.Invoke(powerUpKey, uses);

    /// <summary>The uses left in the save game (0 without the power-up).</summary>
    public int Uses => Items is { } items && items.ExistsPowerUp(powerUpKey) ? items.GetPowerUpUsesLeft(powerUpKey) : 0;

    public override void InitComponent()
    {
        base.InitComponent();
        isInfiniteMode = false;
        activeCommonPowerUps++;
        if (followsSelections) return;
        followsSelections = true;
        LeaveSelectionEvents();
        OnSelectedPowerUp += HandleOnSelectedPowerUp;
        PowerUpsUiButton.OnHidePowerUps += HandleOnHidePowerUps;
        inSelectionEvents = true;
    }

    protected override void OnDisable() => followsSelections = false;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        followsSelections = false;
        LeaveSelectionEvents();
    }

    private void LeaveSelectionEvents()
    {
        if (!inSelectionEvents) return;
        inSelectionEvents = false;
        OnSelectedPowerUp -= HandleOnSelectedPowerUp;
        PowerUpsUiButton.OnHidePowerUps -= HandleOnHidePowerUps;
    }

    public override bool HasUsesLeft() => usesCounter > 0;

    public override void UpdateUses()
    {
        var items = Items;
        if (items == null || !items.ExistsPowerUp(powerUpKey)) return;
        usesCounter = items.GetPowerUpUsesLeft(powerUpKey);
        if (usesText != null)
        {
            var counter = usesText.SceneObject;
            if (usesCounter < 1) counter.SetActive(false);
            else
            {
                counter.SetActive(true);
                if (!isInfiniteMode) usesText.Text = HudNumbers.Plain(usesCounter);
            }
        }
        plusText?.SceneObject.SetActive(false);
        if (buttonGraphicSwaper != null && buttonGraphicSwaper.currentStatus != SwaperStatus.HIGHLIGHT)
        {
            if (usesCounter != 0) buttonGraphicSwaper.SetNormalSprite();
            else buttonGraphicSwaper.SetDisableSprite();
        }
        OnUsesCounterUpdated?.Invoke(powerUpKey, usesCounter);
    }

    protected override int UsesForGlow() => isInfiniteMode ? -1 : usesCounter;

    public override void TogglePowerUp()
    {
        var items = Items;
        if (items != null && !items.CanUsePowerUp(powerUpKey)) return;
        OnCommonPowerUpToggled?.Invoke(this);
        base.TogglePowerUp();
    }

    public override void LaunchedPowerUp()
    {
        if (!isInfiniteMode && QuorManager.IsInstanceValid && QuorManager.Instance is { } manager)
        {
            manager.itemController?.ReduceUsesOfPowerUp(powerUpKey);
            manager.SaveGame(false);
        }
        base.LaunchedPowerUp();
    }

    public void ActivateInfiniteMode()
    {
        isInfiniteMode = true;
        if (usesText != null) usesText.Text = "";
        Items?.ActivatePowerUpInfiniteMode(powerUpKey);
        Hud?.CheckPowerUpStatus();
    }

    public void DeactivateInfiniteMode()
    {
        isInfiniteMode = false;
        if (usesText != null) usesText.Text = "";
        Items?.DeactivatePowerUpInfiniteMode(powerUpKey);
        Hud?.CheckPowerUpStatus();
    }

    public void SetQuantity(int quantity)
    {
        Items?.SetPowerUp(powerUpKey, quantity);
        Hud?.CheckPowerUpStatus();
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
    }

    private void HandleOnSelectedPowerUp(AbstractPowerUp powerUp)
    {
        if (followsSelections && !ReferenceEquals(powerUp, this) && isSelected) TogglePowerUp();
    }

    private void HandleOnHidePowerUps()
    {
        if (followsSelections && isSelected) TogglePowerUp();
    }
}
