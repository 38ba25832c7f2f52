using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI;

/// <summary>
/// What the two extra-moves offers share: the hard coins, the lives display with its clock, what was left of the
/// goals, and the class-wide events each offer raises when it is set up and when the player gave up.
/// </summary>
public abstract class AbstractSoftLoseWindowLogic : GamePanelWindowLogic
{
    public Button? moreMovesButton;
    public Label? coinCounter;
    public Label? timeCounter;
    public Label? unlimitedTimeCounter;
    public Label? liveCounter;
    public SceneObject? batteryIcon;
    public SceneObject? lifeContainer;
    public SceneObject? unlimitedLifeContainer;
    public RemainGoalUIConfigurator? remainGoalUIConfigurator;
    public bool doLose;
    public bool isUnlimitedTime;

    private static Core.Json.Areas.Settings? Settings => QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.settings : null;

    private static int MaxLives => Settings?.MaxLives ?? SaveGame.Areas.Health.PINNED_LIVES;

    /// <summary>The lives the counter shows: those left plus one, within 0 and the configured maximum.</summary>
    public static int LivesShown(int livesLeft, int maxLives) => (int)Math.Clamp((long)livesLeft + 1, 0, Math.Max(0, maxLives));

    private static int LivesLeft() => (QuorManager.IsInstanceValid ? QuorManager.Instance?.healthController?.GetLivesLeft() : null) ?? 0;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public virtual void Initialize()
    {
        RefreshCoinCounter();
        if (liveCounter != null) liveCounter.Text = HudNumbers.Plain(LivesShown(LivesLeft(), MaxLives));
        var unlimited = LevelWindows.UnlimitedLives();
        lifeContainer?.SetActive(!unlimited);
        batteryIcon?.SetActive(!unlimited);
        unlimitedLifeContainer?.SetActive(unlimited);
        ShowLivesButtons(unlimited);
        if (remainGoalUIConfigurator != null)
        {
            LevelWindows.ClearChildren(remainGoalUIConfigurator.goalsContent);
            remainGoalUIConfigurator.InitComponent();
        }
    }

    /// <summary>The offer's own part of the lives display.</summary>
    protected abstract void ShowLivesButtons(bool unlimited);

    public override void WindowOnForeground(Window window)
    {
        RefreshCoinCounter();
        base.WindowOnForeground(window);
    }

    private void RefreshCoinCounter()
    {
        if (coinCounter == null) return;
        var coins = (QuorManager.IsInstanceValid ? QuorManager.Instance?.currencyController?.HardCoins : null) ?? 0;
        coinCounter.Text = LevelWindows.Table.GetNumberFormatted(coins);
    }

    /// <summary>With unlimited lives the time left of the period; otherwise the time to the next life, or "full" at the maximum.</summary>
    protected override void OnUpdate()
    {
        if (!QuorManager.IsInstanceValid || QuorManager.Instance?.healthController is not { } health) return;
        if (LevelWindows.UnlimitedLives())
        {
            if (unlimitedTimeCounter == null) return;
            // An unlimited-lives period with no time left to count shows no clock.
            var time = health.HealthTimeToString(out isUnlimitedTime);
            unlimitedTimeCounter.Text = time == "00:00:00" ? "" : time;
            return;
        }
        if (timeCounter == null) return;
        timeCounter.Text = LivesShown(LivesLeft(), MaxLives) == MaxLives ? LevelWindows.Table.Get(QuorCasual.HealthSystem.HealthController.FULL_LIVES_KEY) : health.HealthTimeToString(out isUnlimitedTime);
    }

    /// <summary>Plays on: the lose condition hears "continue", and the next run-out offers again.</summary>
    protected void ContinuePlaying()
    {
        if (moreMovesButton != null) moreMovesButton.Interactable = false;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(true);
        if (Hud is { } hud) LevelWindows.Flow?.AddActionLoseConditionReached(hud.DelayedShowSoftLosePanel);
    }

    /// <summary>Gives up: the level is reported lost at once and the offer closes.</summary>
    public override void Retry()
    {
        base.Retry();
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        ForceBack();
    }

    protected static WindowViewConfiguration OutOfMoves() =>
        new(WindowContext.Lose_OutOfMoves, new List<object?> { BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null });
}
