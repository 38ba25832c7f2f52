using System.Collections;
using System.Text.Json;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using static TutorialTemplateFields;

/// <summary>
/// Shared reach of the power-up lesson steps: the board tutorial controller, the power-up button switchboard and the
/// level's HUD, each none when it does not exist. A step names a HUD button by its 1-based number
/// (<see cref="powerUp"/>), turned into the button index when the step is created.
/// </summary>
public abstract class AbstractPowerUpTutorialItem : AbstractTutorialItem
{
    public int powerUp;
    public int powerUpIndex;

    protected override void OnCreate()
    {
        base.OnCreate();
        powerUpIndex = powerUp - 1;
    }

    protected static TutorialBoardController? Board => TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance : null;

    protected static TutorialGameUIController? PowerUpButtons => TutorialGameUIController.IsInstanceValid ? TutorialGameUIController.Instance : null;

    protected static bool LevelExists => QuorGame.IsInstanceValid && QuorGame.Instance != null;

    protected static GameUiController? Hud => LevelExists && QuorGame.Instance!.UI is { } ui ? ui : null;

    protected bool ReadPowerUpField(string name, JsonElement value)
    {
        if (name != nameof(powerUp)) return false;
        powerUp = Whole(value);
        return true;
    }

    public override bool ReadTemplateField(string name, JsonElement value) => ReadPowerUpField(name, value) || base.ReadTemplateField(name, value);
}

/// <summary>
/// Has the player use the selected power-up on the listed cells: every other cell is blocked and the hand points at
/// the cells (travelling along several). It finishes at the first launch of any power-up; ended, it unlocks the board,
/// stops the rest of its tutorial, shows the cancel button again and, unless told not to, greys every power-up button.
/// </summary>
public class PowerUpUseTutorialItem : AbstractPowerUpTutorialItem
{
    public List<TutorialTileLayerInfo> tiles = new();
    public bool showCancelButtonAfterUse = true;
    public float handAnimationSpeed = 0.4f;
    public bool deactivateAllPowerUpAfterUse = true;
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        if (Board is { } board)
        {
            LockBoard(board);
            ShowHand(board);
        }
        StartListening();
    }

    protected virtual void LockBoard(TutorialBoardController board)
    {
        board.LockTilesLayer(false, false);
        board.UnlockTiles(Cells());
    }

    protected virtual void ShowHand(TutorialBoardController board)
    {
        if (tiles.Count > 1) board.LaunchWayHelperHand(Cells(), handAnimationSpeed);
        else if (tiles.Count == 1) board.LaunchSingleHelperHand(tiles[0]);
    }

    protected List<TutorialTileLayerInfo?> Cells() => tiles.ConvertAll<TutorialTileLayerInfo?>(t => t);

    /// <summary>Starts waiting for the use that finishes the step.</summary>
    protected virtual void StartListening() =>
        Listen(() => AbstractPowerUp.OnLaunchedPowerUp += HandleOnLaunchedPowerUp, () => AbstractPowerUp.OnLaunchedPowerUp -= HandleOnLaunchedPowerUp);

    private void HandleOnLaunchedPowerUp(AbstractPowerUp launched) => Finish();

    protected void Finish()
    {
        StopListening();
        tutorialFinished = true;
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Board?.UnLockBoard();
        GetTutorialManager()?.StopTutorialItem(ItemId);
        if (showCancelButtonAfterUse) ShowCancelButton();
        if (deactivateAllPowerUpAfterUse) PowerUpButtons?.DeactivateAllPowerUps(false);
    }

    protected virtual void ShowCancelButton() => Hud?.ShowPowerUpCancelButton();

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(tiles): tiles = TutorialTileLayerInfo.ReadList(value); return true;
            case nameof(showCancelButtonAfterUse): showCancelButtonAfterUse = Flag(value); return true;
            case nameof(handAnimationSpeed): handAnimationSpeed = Number(value); return true;
            case nameof(deactivateAllPowerUpAfterUse): deactivateAllPowerUpAfterUse = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// The use step of the robot's link-and-destroy power-up: the chain must be exactly as long as the listed cells, the
/// hand always travels along them, and it finishes when the chain starts its destruction (a cancelled chain changes
/// nothing).
/// </summary>
public sealed class MekkanPowerUpUseTutorialItem : PowerUpUseTutorialItem
{
    protected override void LockBoard(TutorialBoardController board)
    {
        board.LockTilesLayer(false, true);
        board.UnlockTiles(Cells());
        board.ActivateLinkAndDestroyTutorialHelper(tiles.Count);
    }

    protected override void ShowHand(TutorialBoardController board) => board.LaunchWayHelperHand(Cells(), handAnimationSpeed);

    protected override void StartListening() => Listen(
        () =>
        {
            LinkAndDestroyEffect.OnLaunchedDestructionAnimation += HandleOnLaunchedDestructionAnimation;
            DestroyEffect.OnDestroyEffectCanceled += HandleOnDestroyEffectCanceled;
        },
        () =>
        {
            LinkAndDestroyEffect.OnLaunchedDestructionAnimation -= HandleOnLaunchedDestructionAnimation;
            DestroyEffect.OnDestroyEffectCanceled -= HandleOnDestroyEffectCanceled;
        });

    private void HandleOnLaunchedDestructionAnimation(LinkAndDestroyEffect effect) => Finish();

    private static void HandleOnDestroyEffectCanceled(DestroyEffect effect) { }

    protected override void ShowCancelButton()
    {
        if (LevelExists) Hud?.ShowPowerUpCancelButton();
    }
}

/// <summary>Waits for the first selection of any power-up; then stops its parent's item and hides the cancel button, as set.</summary>
public sealed class PowerUpPushedTutorialItem : AbstractTutorialItem
{
    public bool stopParent = true;
    public bool hideCancelButton = true;
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        Listen(() => AbstractPowerUp.OnSelectedPowerUp += HandleOnSelectedPowerUp, () => AbstractPowerUp.OnSelectedPowerUp -= HandleOnSelectedPowerUp);
    }

    private void HandleOnSelectedPowerUp(AbstractPowerUp selected)
    {
        StopListening();
        tutorialFinished = true;
        if (stopParent && SceneObject.Parent?.Get<AbstractTutorialItem>() is { } parent) parent.StopTutorial();
        if (hideCancelButton && QuorGame.IsInstanceValid) QuorGame.Instance?.UI?.HidePowerUpCancelButton();
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(stopParent): stopParent = Flag(value); return true;
            case nameof(hideCancelButton): hideCancelButton = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// Waits for the first toggle of a usable power-up button; then stops its tutorial and hides the cancel button, as set.
/// Ended, it greys every power-up button unless told not to.
/// </summary>
public sealed class CommonPowerUpPushedTutorialItem : AbstractPowerUpTutorialItem
{
    public bool stopFullTutorial = true;
    public bool hideCancelButton = true;
    public bool deactivateAllPowerUpAfterUse = true;
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        Listen(() => CommonPowerUp.OnCommonPowerUpToggled += HandleOnCommonPowerUpToggled, () => CommonPowerUp.OnCommonPowerUpToggled -= HandleOnCommonPowerUpToggled);
    }

    private void HandleOnCommonPowerUpToggled(CommonPowerUp toggled)
    {
        StopListening();
        tutorialFinished = true;
        if (stopFullTutorial) GetTutorialManager()?.StopTutorialItem(ItemId);
        if (hideCancelButton) Hud?.HidePowerUpCancelButton();
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (deactivateAllPowerUpAfterUse) PowerUpButtons?.DeactivateAllPowerUps(false);
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(stopFullTutorial): stopFullTutorial = Flag(value); return true;
            case nameof(hideCancelButton): hideCancelButton = Flag(value); return true;
            case nameof(deactivateAllPowerUpAfterUse): deactivateAllPowerUpAfterUse = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Waits for a launch of the power-up with its key (any power-up when the key is empty).</summary>
public sealed class WaitForLaunchedPowerUpTutorialItem : AbstractTutorialItem
{
    public string powerUpKey = "";
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        Listen(() => AbstractPowerUp.OnLaunchedPowerUp += HandleOnLaunchedPowerUp, () => AbstractPowerUp.OnLaunchedPowerUp -= HandleOnLaunchedPowerUp);
    }

    private void HandleOnLaunchedPowerUp(AbstractPowerUp launched)
    {
        if (powerUpKey.Length > 0 && launched.powerUpKey != powerUpKey) return;
        StopListening();
        tutorialFinished = true;
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(powerUpKey)) { powerUpKey = Text(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Greys every power-up button, or only its own, forced.</summary>
public sealed class LockPowerUpTutorialItem : AbstractPowerUpTutorialItem
{
    public bool deactivateAllPowerUps = true;

    public override void PlayTutorial()
    {
        if (deactivateAllPowerUps) PowerUpButtons?.DeactivateAllPowerUps(true);
        else PowerUpButtons?.DeactivatePowerUp(powerUpIndex, true);
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(deactivateAllPowerUps)) { deactivateAllPowerUps = Flag(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Gives its power-up button back, with its glow when asked.</summary>
public sealed class ActivatePowerUpTutorialItem : AbstractPowerUpTutorialItem
{
    public bool force;
    public bool animate = true;

    public override void PlayTutorial() => PowerUpButtons?.ActivatePowerUp(powerUpIndex, animate, force);

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(force): force = Flag(value); return true;
            case nameof(animate): animate = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Ends the infinite uses of its power-up button and stops the button's glow.</summary>
public sealed class PowerUpDeactivateInfiniteModeTutorialItem : AbstractPowerUpTutorialItem
{
    public override void PlayTutorial()
    {
        if (Hud is not { } hud) return;
        hud.GetPowerUpObject(powerUpIndex)?.Get<CommonPowerUp>()?.DeactivateInfiniteMode();
        hud.StopPowerUpGlowAnimation(powerUpIndex);
    }

    public override bool IsPlayingTutorial() => false;
}

/// <summary>Makes the robot's link-and-destroy power-up take exactly one tile.</summary>
public sealed class LockMekkanPowerUpTutorialItem : AbstractTutorialItem
{
    public override void PlayTutorial()
    {
        if (TutorialBoardController.IsInstanceValid) TutorialBoardController.Instance?.ActivateLinkAndDestroyTutorialHelper(1);
    }

    public override bool IsPlayingTutorial() => false;
}

/// <summary>Takes one more of the HUD's counted power-up input locks (nothing without a level).</summary>
public sealed class PowerUpsInputLockItem : AbstractPowerUpTutorialItem
{
    public override void PlayTutorial() => Hud?.DisablePowerUpsInput(this);

    public override bool IsPlayingTutorial() => false;
}

/// <summary>Releases one of the HUD's counted power-up input locks (nothing without a level).</summary>
public sealed class PowerUpsInputUnlockItem : AbstractPowerUpTutorialItem
{
    public override void PlayTutorial() => Hud?.EnablePowerUpsInput(this);

    public override bool IsPlayingTutorial() => false;
}

/// <summary>
/// Gives the player a power-up: adds the amount to the stock (or sets the stock to it), writes the save game, then
/// waits for the level's HUD and has every power-up button check its state again. With no name or an amount below 1
/// it changes nothing and ends at once.
/// </summary>
public sealed class SetPowerUpAmountTutorialItem : AbstractTutorialItem
{
    public string powerUpName = "";
    public int amount = 1;
    public bool incremental = true;
    public bool updatedPowerUp;
    private bool done;

    public override void PlayTutorial()
    {
        if (powerUpName.Length == 0 || amount < 1)
        {
            done = true;
            return;
        }
        StartRoutine(Grant());
    }

    private IEnumerator Grant()
    {
        while (!(QuorManager.isReady && QuorManager.IsInstanceValid && QuorManager.Instance is { itemController: not null })) yield return null;
        var manager = QuorManager.Instance!;
        var items = manager.itemController!;
        if (!items.ExistsPowerUp(powerUpName)) items.AddPowerUp(powerUpName);
        if (incremental) items.IncrementPowerUp(powerUpName, amount);
        else items.SetPowerUp(powerUpName, amount);
        manager.SaveGame(false);
        while (!(QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { isReady: true })) yield return null;
        QuorGame.Instance!.UI!.CheckPowerUpStatus();
        updatedPowerUp = true;
        done = true;
    }

    public override bool IsPlayingTutorial() => !done;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(powerUpName): powerUpName = Text(value); return true;
            case nameof(amount): amount = Whole(value); return true;
            case nameof(incremental): incremental = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Gives every power-up button back at the end of a lesson.</summary>
public sealed class FinishTutorialItem : AbstractTutorialItem
{
    public override void PlayTutorial()
    {
        if (TutorialGameUIController.IsInstanceValid) TutorialGameUIController.Instance?.ActivateAllPowerUps();
    }

    public override bool IsPlayingTutorial() => false;
}
