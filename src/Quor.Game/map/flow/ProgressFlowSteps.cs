using System.Collections;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Cameras;
using QuorCasual.Menu.Loading;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace QuorCasual.Maps.Flow;

/// <summary>The inbox rewards of the current map are granted one by one; completes when the reward controller reports the end.</summary>
public sealed class ShowRewards : PathFlowAction
{
    private bool listening;
    private readonly Action rewardsCompleted;

    public ShowRewards() => rewardsCompleted = HandleOnRewardsCompleted;

    public override void Action()
    {
        var rewards = QuorManager.IsInstanceValid ? QuorManager.Instance?.rewardController : null;
        if (rewards == null)
        {
            ActionCompleted();
            return;
        }
        RewardController.OnRewardsCompleted += rewardsCompleted;
        listening = true;
        LockInput();
        rewards.CheckRewards(QuorMemoryCard.CurrentMap);
    }

    private void HandleOnRewardsCompleted()
    {
        StopListening();
        UnlockInput();
        ActionCompleted();
    }

    private void StopListening()
    {
        if (listening) RewardController.OnRewardsCompleted -= rewardsCompleted;
        listening = false;
    }

    protected override void OnDestroy() => StopListening();
}

/// <summary>Once the player holds the soft coins to open the very next gate, the camera travels there and the gate becomes purchasable.</summary>
public sealed class NotificateNextGateCanBeUnlocked : PathFlowAction
{
    public float autoMoveSpeed = 30f;
    public float delayBeforeAutoMove = 1.1f;
    public float delayAfterAutoMove = 2f;
    private int nextLevelIndex;
    private HeroicLevelButton? nextHeroicLevelButton;
    private bool listening;

    public override void Init()
    {
        nextLevelIndex = NextLevelIndex;
        nextHeroicLevelButton = null;
        if (Map?.pathDrawer is PathDrawerPlanet planet) nextHeroicLevelButton = planet.NextHeroicLevelButton;
        else global::Debug.LogError("Path drawer is not PlanetPathDrawer or is null.");
    }

    protected override bool Condition()
    {
        var coins = QuorManager.IsInstanceValid ? QuorManager.Instance?.currencyController?.SoftCoins ?? 0 : 0;
        return nextHeroicLevelButton is { IsUnlocked: false } gate && gate.levelNumber == nextLevelIndex + 1 && coins >= gate.KeysToUnlock;
    }

    public override void Action() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return Wait.Seconds(delayBeforeAutoMove);
        if (Map?.moveCameraBehaviour is not { } mover || nextHeroicLevelButton == null)
        {
            ActionCompleted();
            yield break;
        }
        MovePathCameraBehaviour.OnAutoMovingEnded += HandleOnAutoMovingEnded;
        listening = true;
        mover.StartAutoMove(nextHeroicLevelButton.levelNumber - 1, autoMoveSpeed, true);
    }

    private void HandleOnAutoMovingEnded(bool interrupted)
    {
        StopListening();
        nextHeroicLevelButton?.SetAsPurchasable();
        StartRoutine(CompleteAfter(delayAfterAutoMove));
    }

    private IEnumerator CompleteAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ActionCompleted();
    }

    private void StopListening()
    {
        if (listening) MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        listening = false;
    }

    protected override void OnDestroy() => StopListening();
}

/// <summary>The camera tweens to the next node (or, back from a level, to the node played) at <see cref="movingSpeed"/>.</summary>
public sealed class SetCameraInNodeWithAnimation : PathFlowAction
{
    public int movingSpeed = 3;
    private int nextLevelIndex;
    private bool listening;

    public override void Init() => nextLevelIndex = NextLevelIndex;

    public override void Action()
    {
        if (Map is not { moveCameraBehaviour: { } mover } map)
        {
            ActionCompleted();
            return;
        }
        MovePathCameraBehaviour.OnAutoMovingEnded += HandleOnAutoMovingEnded;
        listening = true;
        var lostInEvent = QuorCasual.Events.EventsController.InEvent && !map.isWinBlackboardCached;
        var target = !map.cameFromGameBlackBoardCached || lostInEvent ? nextLevelIndex : map.levelNumberBlackBoardCached - 1;
        mover.StartAutoMoveTween(target, movingSpeed, true, Ease.InOutQuad);
    }

    private void HandleOnAutoMovingEnded(bool interrupted)
    {
        StopListening();
        ActionCompleted();
    }

    private void StopListening()
    {
        if (listening) MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        listening = false;
    }

    protected override void OnDestroy() => StopListening();
}

/// <summary>Places the camera at the path distance <see cref="distance"/>.</summary>
public sealed class SetCameraInPathDistance : PathFlowAction
{
    public float distance;

    public override void Action()
    {
        Map?.moveCameraBehaviour?.SetCameraAtDistance(distance);
        ActionCompleted();
    }
}

/// <summary>Frees the map flow input lock and one count of the map's input lock.</summary>
public sealed class SetInputsEnable : PathFlowAction
{
    public override void Action()
    {
        UnlockInput();
        Map?.EnableInput(this);
        ActionCompleted();
    }
}

public sealed class EnablePathDrawer : PathFlowAction
{
    public override void Action()
    {
        Map?.pathDrawer?.SetPathDrawerActive(true);
        ActionCompleted();
    }
}

public sealed class DisablePathDrawer : PathFlowAction
{
    public override void Action()
    {
        Map?.pathDrawer?.SetPathDrawerActive(false);
        ActionCompleted();
    }
}

/// <summary>What the counter steps share: the map screen's configurator when the current window is the map screen.</summary>
public abstract class CounterButtonsFlowAction : PathFlowAction
{
    protected MapMainViewConfigurator? mapMain;

    public override void Init()
    {
        var current = WindowManager.Instance?.CurrentWindow;
        mapMain = current is { WindowId: WindowId.MapMain } ? current.SceneObject?.Get<MapMainViewConfigurator>() : null;
    }
}

/// <summary>The map screen's top buttons answer taps again and the map's flow lock is cleared.</summary>
public sealed class EnableCounterButtonsInteractable : CounterButtonsFlowAction
{
    public override void Action()
    {
        mapMain?.InteractableTopPanelButtons(true);
        if (Map is { } map) map.MapFlowInputLock = false;
        ActionCompleted();
    }
}

/// <summary>The map screen's top buttons stop answering taps and the map's flow lock is set.</summary>
public sealed class DisableCounterButtonsInteractable : CounterButtonsFlowAction
{
    public override void Action()
    {
        mapMain?.InteractableTopPanelButtons(false);
        if (Map is { } map) map.MapFlowInputLock = true;
        ActionCompleted();
    }
}

/// <summary>Tells the loading screen that the map is ready and completes when it has gone.</summary>
public sealed class DisableLoadingScreen : PathFlowAction
{
    private bool listening;

    protected override bool Condition() => LoadingScreen.isInstanced();

    public override void Action()
    {
        LoadingScreen.OnEndedLoadingScreen += HandleOnEndedLoadingScreen;
        listening = true;
        // Asking for the instance would make a loading screen when the one checked for has gone meanwhile.
        if (LoadingScreen.isInstanced() && LoadingScreen.Instance is { } screen) screen.SetSceneReady();
        else HandleOnEndedLoadingScreen();
    }

    private void HandleOnEndedLoadingScreen()
    {
        StopListening();
        ActionCompleted();
    }

    private void StopListening()
    {
        if (listening) LoadingScreen.OnEndedLoadingScreen -= HandleOnEndedLoadingScreen;
        listening = false;
    }

    protected override void OnDestroy() => StopListening();
}

/// <summary>A branch point: runs (and completes at once) when the map opened back from a lost level.</summary>
public sealed class CheckLevelLose : PathFlowAction
{
    protected override bool Condition() => Map is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: false };

    public override void Action() => ActionCompleted();
}
