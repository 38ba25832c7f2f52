using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>COLLECT for levels of goals counted in frames, VERSUS for a level whose only goal is a battle.</summary>
public enum GoalType { COLLECT = 0, VERSUS = 1 }

/// <summary>The objects that together show the score; shown or hidden together.</summary>
public sealed class GameUIScoreGamoObject : Component
{
    public List<SceneObject>? ScoreGO;

    public void SetScoreGOVisible(bool visible)
    {
        if (ScoreGO == null) return;
        foreach (var o in ScoreGO)
            if (o.IsAlive()) o.SetActive(visible);
    }
}

/// <summary>
/// The in-level HUD's root, in the additive scene "Game UI": moves left (red for the last turns), the level number,
/// the counting score and the score bar, the goals of the active board, the pause button and the fast-forward
/// mark of the free fall; it also routes the end of a level to its pop-ups (free fall, win, soft lose, lose) and
/// opens the pause pop-up when the application is paused. One per board scene, reached through
/// <see cref="QuorGame.UI"/>.
/// </summary>
public partial class GameUiController : Component
{
    public const string EXTRA_MOVES_ITEM = "ExtraMoves";
    public const string LEVEL_KEY = "level";
    public const string FREE_FALL_TEXT = "You've matched all the tiles";
    public const string SECOND_END_PANEL_ERROR = "Alguien ha intentado lanzar un Win/Lose Panel cuando ya se habia solicitado un Win/Lose Panel";
    public const int LAST_TURNS = 5;
    public const float PROGRESS_BAR_WAIT = 0.1f;

    public Camera? uiCamera;
    public Transform? UIPanelsFather;
    public Quor.Engine.Animation.Animator? gameUiAnimator;
    public SceneObject? bottomContainer;
    public SceneObject? pausebuttonContainer;
    public InBoardMessageController? inBoardMessageController;
    public SceneObject? gameUiRoot;
    public Label? remainingMoves;
    public Label? remainingMovesRed;
    public Label? levelText;
    public CollectTypeConfig[] collectTypesConfig = Array.Empty<CollectTypeConfig>();
    public SceneObject? turnsIndicator;
    public Transform[] characterUiAnchors = Array.Empty<Transform>();
    public ObjectTemplate? UICounterPanelTemplate;
    public SceneObject? fastForward;
    public float timeToShowSoftLose = 2f;
    public bool isReady;
    public string animatorIdleState = "Base Layer.UI_Idle";
    /// <summary>Watches the HUD's animator on the same object: its first report of the idle state tells that the HUD is up.</summary>
    public AnimatorObserver? uiAnimatorObserver;
    public SceneObject? upperCanvas;
    public MultipleWinConditions? multipleWinConditions;
    public int actualScore;
    public bool alreadyShowingEndPanel;
    public float latestScore;
    public bool haveWon;
    public GoalType goalType;
    public bool hasReachedScore;
    public Image? progressBar;
    public CounterTweener? scoreLabel;
    public ObjectTemplate? SequenceUIPanelTemplate;
    public VersusGoalFrameUI? VersusUIPanel;
    public bool isOverrideSendSpecificTileToUIData;
    public Game.Match3Engine.LevelControllers.TravelToUISpeeds? specificTileToUIOverride;
    public bool waitingForWindowManagerToBeReadyToShowWinPopup;
    public ObjectTemplate? appliedGoalTemplate;
    public List<Transform> appliedGoalFrameAnchors = new();
    public Dictionary<AbstractWinCondition, List<SceneObject>> goalFramesByWinConditionDict = new();
    public bool pausePopupIsAlive;
    public bool pauseInQueue;
    public int movesLeftLastTime = int.MaxValue;
    public GameUIScoreGamoObject? goalScore;
    public bool mustShowScore = true;
    /// <summary>The star marks along the score bar, one per star tier the bar reaches (lit and unlit looks).</summary>
    public List<(Image Lit, Image Unlit, int Score)> starMarks = new();

    private readonly List<AbstractWinCondition> currentWinConditions = new();
    private bool initialized;
    private bool engineSubscribed;
    private bool windowsSubscribed;
    private bool panelShowed;
    private bool shown;
    private LoseMoves? followedMoves;
    private float progressBarTimer;
    private int waitForCounterTarget = -1;
    private bool waitForCounterFrame;

    public ScoreSpawner? scoreSpawner { get; set; }
    public global::GameUiAudioLibrary? audioLibrary { get; set; }
    public bool turnsPanelIsLocked { get; set; }
    public List<SceneObject> goalFrames { get; set; } = new();
    public List<SceneObject> goalsObjects { get; set; } = new();
    public bool avoidWinPopup { get; set; }
    public bool IsInitialized => initialized;
    public List<AbstractWinCondition> CurrentWinConditions => currentWinConditions;

    /// <summary>Whether the HUD is up (shown by the level flow, hidden by the game's panels).</summary>
    public bool IsShown => shown;

    public static event Action? OnGameUiLoaded;
    public static event Action? OnQuorUiInitialized;
    public static event Action<int>? OnUiTurnsNeedRefresh;
    public static event Action? OnGameUIPanelShowed;
    public static event Action? OnSetAsLastTurns;

    /// <summary>The "ExtraMoves" consumables the player holds, from the item controller.</summary>
    public static Func<int> ExtraMovesHeld = HeldExtraMoves;

    static GameUiController()
    {
        StaticStateRegistry.Register(() =>
        {
            ExtraMovesHeld = HeldExtraMoves;
        });
        MethodRegistry.Register<GameUiController>(nameof(ShowSoftLosePanel), static c => c.ShowSoftLosePanel());
    }

    private static int HeldExtraMoves() =>
        QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController?.GetConsumibleQuantiy(EXTRA_MOVES_ITEM) ?? 0 : 0;

    private static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    private static Match3Logic? Engine => BoardEngineLinks.Logic;

    // ---- Creation ----

    protected override void OnCreate()
    {
        scoreSpawner ??= Get<ScoreSpawner>();
        audioLibrary ??= Get<global::GameUiAudioLibrary>();
        uiAnimatorObserver ??= Get<AnimatorObserver>();
        if (uiAnimatorObserver == null) Debug.LogError("[GameUiController] There is no AnimatorObserver: the HUD cannot tell when it is up");
        else uiAnimatorObserver.OnStateChange += HandleAnimatorObserverChangeState;
        // The steps of the HUD's exit, which comes in play (the level's end), are made with it.
        WaitThen<GameUiController, Quor.Engine.Animation.Animator>.Reserve(1);
        var windows = WindowManager.Instance;
        if (windows == null) Debug.LogError("[GameUiController] There is no WindowManager: the level's pop-ups cannot open");
        else if (windows.Initialized) windows.NavigateTo(WindowId.GameMain, null, NavigationActionPriority.ExecuteIfReady);
        else windows.Init(WindowId.GameMain);
        // The level's pop-ups are built with the HUD, under the loading screen, rather than at their first showing.
        windows?.LoadAhead(WindowCatalogue.LevelPopups);
        if (QuorGame.IsInstanceValid && QuorGame.Instance is { } game) game.UI = this;
        initialized = true;
        OnGameUiLoaded?.Invoke();
    }

    protected override void OnEnable()
    {
        var windows = Windows;
        if (windows == null || windowsSubscribed) return;
        windows.OnStateChanged += WindowManagerStateChanged;
        windows.OnWindowHidden += OnWindowHidden;
        windows.OnWindowShown += OnWindowShown;
        windows.OnWindowPreShow += OnWindowPreShow;
        windowsSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (!windowsSubscribed) return;
        windowsSubscribed = false;
        var windows = Windows;
        if (windows == null) return;
        windows.OnStateChanged -= WindowManagerStateChanged;
        windows.OnWindowHidden -= OnWindowHidden;
        windows.OnWindowShown -= OnWindowShown;
        windows.OnWindowPreShow -= OnWindowPreShow;
    }

    // ---- Initialisation ----

    /// <summary>Readies the HUD for the level; the level flow starts right after.</summary>
    public void InitComponent()
    {
        var manager = BoardEngineLinks.Manager;
        if (manager?.logic == null)
        {
            Debug.LogError("[ERROR] No Match3Board found. This component will be disabled");
            Enabled = false;
            return;
        }
        turnsPanelIsLocked = false;
        var flow = QuorGame.IsInstanceValid ? QuorGame.Instance?.Logic : null;
        if (flow != null)
        {
            flow.AddActionBeforeFreeFall(ShowFinishPanelBeforeFreeFall);
            flow.AddActionLoseConditionReached(DelayedShowSoftLosePanel);
        }
        progressBarTimer = 0f;
        if (remainingMoves != null && manager.LoseCondition is LoseMoves moves) remainingMoves.Text = HudNumbers.Plain(moves.RemainingMoves);
        if (levelText != null) levelText.Text = LevelLabel();
        InitializeMultipleWinCondition(manager);
        SetGoalType();
        InitializePowerUps();
        Subscribe();
        inBoardMessageController?.InitComponent();
        OnQuorUiInitialized?.Invoke();
        isReady = true;
        if (flow == null || flow.ShouldShowGameUINow(0)) DoShowGameUI(true);
        else CancelShowGameUI(true);
    }

    /// <summary>"Level n" with n the level's number in its chapter plus the chapter's first number (none known: 0).</summary>
    public static string LevelLabel()
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var n = context == null ? 0 : context.LevelNumber + Math.Max(0, context.LevelNumberToStart);
        var table = LocalizedTexts.Table() ?? LocalizedTexts.BuiltInTable;
        return table.GetFormatted(LEVEL_KEY, (object)HudNumbers.Plain(n));
    }

    private void InitializeMultipleWinCondition(Match3Manager manager)
    {
        multipleWinConditions = manager.WinConditions as MultipleWinConditions;
        currentWinConditions.Clear();
        if (multipleWinConditions != null) currentWinConditions.AddRange(multipleWinConditions.winConditionsList);
    }

    /// <summary>
    /// VERSUS for a level whose one goal is a battle, COLLECT for any other number of goals (a single goal of
    /// another kind keeps the type as it was); for COLLECT, the layout of the level's goal count, for VERSUS the
    /// score label and bar of the one-goal layout.
    /// </summary>
    public void SetGoalType()
    {
        var goals = multipleWinConditions?.GetWinConditions() ?? currentWinConditions.ToArray();
        if (goals.Length == 1 && goals[0] is QuorBattleModeWinCondition) goalType = GoalType.VERSUS;
        else if (goals.Length != 1) goalType = GoalType.COLLECT;
        // A versus level has no goal frames (its versus panel shows the battle) but scores like any level: it takes
        // the score label and bar of a one-goal layout, so the points it makes are counted up on the HUD.
        var versus = goalType == GoalType.VERSUS;
        var count = 0;
        foreach (var goal in goals) count += GoalCount(goal);
        var config = GetCollectTypeConfig(versus ? 1 : count);
        if (config == null) return;
        config.progressBarObject?.SetActive(true);
        if (config.scoreLabel != null) scoreLabel = config.scoreLabel;
        if (config.progressBarImage != null) progressBar = config.progressBarImage;
        goalScore = config.progressBarObject?.Get<GameUIScoreGamoObject>();
        goalScore?.SetScoreGOVisible(mustShowScore);
        PlaceStarMarks();
        if (versus) return;
        if (config.goalFrameTemplate != null) appliedGoalTemplate = config.goalFrameTemplate;
        if (config.goalFrameAnchors != null)
        {
            appliedGoalFrameAnchors = config.goalFrameAnchors;
            if (appliedGoalFrameAnchors.Count > 0) appliedGoalFrameAnchors[0].Parent?.Owner.SetActive(true);
        }
    }

    /// <summary>How many goals a condition counts: one per tile entry of a tile goal (collecting or destroying), one otherwise.</summary>
    public static int GoalCount(AbstractWinCondition goal) => goal switch
    {
        WinCollectTiles collect => collect.destroyTiles.Length,
        WinDestroyTiles destroy => destroy.destroyTiles.Length,
        _ => 1,
    };

    public CollectTypeConfig? GetCollectTypeConfig(int goalNum)
    {
        foreach (var c in collectTypesConfig)
            if (c.goalNum == goalNum) return c;
        return null;
    }

    private void Subscribe()
    {
        if (engineSubscribed) return;
        engineSubscribed = true;
        Match3Logic.OnLoseGame += HandleOnLoseGame;
        Match3Logic.OnTryToWinGame += HandleOnTryToWinGame;
        Match3Logic.OnWinGame += HandleOnWinGame;
        Match3Logic.OnLoseConditionReached += HandleOnLoseConditionReached;
        Match3Logic.OnLoseConditionReachedSolved += HandleOnLoseConditionReachedSolved;
        Match3Logic.OnShowObjectivePanel += HandleOnShowObjectiveMatch3Engine;
        Match3Logic.OnFreeFall += HandleOnFreeFall;
        Match3Logic.OnFreeFallFinished += HandleOnFreeFallFinished;
        ScoreSystem.OnScoreUpdated += HandleOnScoreUpdated;
        Match3Logic.OnEndBoard += HandleOnEndBoard;
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        AbstractWinCondition.OnCreateAndInitializeGoalInfo += HandleOnCreateAndInitializeGoalInfo;
        BoardShuffleController.OnBoardShuffleFailed += HandleOnBoardShuffleFailed;
        WindowManager.OnPopupDiscarded += HandleOnPopupDiscarded;
    }

    protected override void OnDestroy()
    {
        FollowMoves(null);
        ResetPowerUpsInput(this);
        if (engineSubscribed)
        {
            Match3Logic.OnLoseGame -= HandleOnLoseGame;
            Match3Logic.OnTryToWinGame -= HandleOnTryToWinGame;
            Match3Logic.OnWinGame -= HandleOnWinGame;
            Match3Logic.OnLoseConditionReached -= HandleOnLoseConditionReached;
            Match3Logic.OnLoseConditionReachedSolved -= HandleOnLoseConditionReachedSolved;
            Match3Logic.OnShowObjectivePanel -= HandleOnShowObjectiveMatch3Engine;
            Match3Logic.OnFreeFall -= HandleOnFreeFall;
            Match3Logic.OnFreeFallFinished -= HandleOnFreeFallFinished;
            ScoreSystem.OnScoreUpdated -= HandleOnScoreUpdated;
            Match3Logic.OnEndBoard -= HandleOnEndBoard;
            Match3Logic.OnShowBoard -= HandleOnShowBoard;
            AbstractWinCondition.OnCreateAndInitializeGoalInfo -= HandleOnCreateAndInitializeGoalInfo;
            BoardShuffleController.OnBoardShuffleFailed -= HandleOnBoardShuffleFailed;
            WindowManager.OnPopupDiscarded -= HandleOnPopupDiscarded;
            engineSubscribed = false;
        }
        FollowUses(false);
        if (uiAnimatorObserver != null) uiAnimatorObserver.OnStateChange -= HandleAnimatorObserverChangeState;
        OnDisable();
        StopAllRoutines();
    }

    // ---- Showing and hiding ----

    /// <summary>Brings the HUD up (quick entry: at once, as after a panel that hid it).</summary>
    public void DoShowGameUI(bool quickEntry)
    {
        shown = true;
        if (gameUiRoot != null) gameUiRoot.SetActive(true);
        if (gameUiAnimator != null)
        {
            if (quickEntry) gameUiAnimator.SetTrigger(HudAnimation.QUICK_ENTER);
            else gameUiAnimator.SetBool(HudAnimation.ENTER, true);
        }
    }

    /// <summary>The HUD's animator first reaches its idle state: the HUD is up, said once.</summary>
    private void HandleAnimatorObserverChangeState(string state)
    {
        if (panelShowed || state != animatorIdleState) return;
        panelShowed = true;
        if (uiAnimatorObserver != null) uiAnimatorObserver.OnStateChange -= HandleAnimatorObserverChangeState;
        OnGameUIPanelShowed?.Invoke();
    }

    /// <summary>Takes the HUD away: it slides out, then goes (at once without an animator or when it is not up).</summary>
    public void DoHideGameUI()
    {
        CancelShowGameUI(false);
        shown = false;
        if (gameUiAnimator == null || gameUiRoot == null || !gameUiRoot.ActiveInHierarchy)
        {
            if (gameUiRoot != null) gameUiRoot.SetActive(false);
            return;
        }
        gameUiAnimator.SetTrigger(HudAnimation.EXIT);
        // From the next frame on, until the HUD is shown again, its animator is gone or has reached the out state; then
        // the HUD goes unless it is shown.
        RunRoutine(WaitThen.For(this, gameUiAnimator,
            static (o, animator) => o.shown || !animator.IsAlive() || animator.GetCurrentStateInfo().IsName(HudAnimation.OUT_STATE),
            static (o, _) => { if (!o.shown && o.gameUiRoot != null) o.gameUiRoot.SetActive(false); }).AfterFrames(1));
    }

    public void CancelShowGameUI(bool force)
    {
        gameUiAnimator?.SetBool(HudAnimation.ENTER, false);
        if (!force) return;
        shown = false;
        gameUiAnimator?.Play(HudAnimation.OUT_STATE);
        if (gameUiRoot != null) gameUiRoot.SetActive(false);
    }

    public void ShowScoreContainer(bool visible)
    {
        mustShowScore = visible;
        goalScore?.SetScoreGOVisible(visible);
    }

    public void UpdateTurnsAnimated(int turnsToAdd)
    {
        if (!haveWon) OnUiTurnsNeedRefresh?.Invoke(turnsToAdd);
    }

    public void OverrideSpecificTileToUI(Game.Match3Engine.LevelControllers.TravelToUISpeeds speeds)
    {
        specificTileToUIOverride = speeds;
        isOverrideSendSpecificTileToUIData = true;
    }

    public SceneObject? GetAppliedGoalFrameParent() =>
        appliedGoalFrameAnchors.Count > 0 ? appliedGoalFrameAnchors[0].Parent?.Owner : null;

    /// <summary>A counter panel from the HUD's template under the panels' parent, set up with the owner's data; none without a template.</summary>
    public UICounterPanel? InstantiateUICounterPanel(UICounterPanelData data)
    {
        if (UICounterPanelTemplate == null) return null;
        var instance = World.Current.Instantiate(UICounterPanelTemplate, UIPanelsFather ?? Transform);
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        var panel = instance.Get<UICounterPanel>();
        panel?.InitComponent(data);
        return panel;
    }

    public Transform? GetAnchorAvailable()
    {
        foreach (var anchor in characterUiAnchors)
            if (anchor.ChildCount == 0) return anchor;
        Debug.LogError("No UIPanels anchors left, returning null");
        return null;
    }

    /// <summary>Gives the pause button back after a board lesson; it answers again while the board is being played.</summary>
    public void EnablePauseButton()
    {
        pauseHeldByLesson = false;
        SetPauseInteractable(true);
    }

    /// <summary>Keeps the pause button dead, whatever the board's state, until <see cref="EnablePauseButton"/>.</summary>
    public void DisablePauseButton()
    {
        pauseHeldByLesson = true;
        SetPauseInteractable(false);
    }

    private bool pauseHeldByLesson;

    private void SetPauseInteractable(bool value)
    {
        if (pausebuttonContainer.IsAlive() && pausebuttonContainer!.Get<Button>() is { } button) button.Interactable = value;
    }

    // ---- The board engine's events ----

    public void HandleOnShowObjectiveMatch3Engine()
    {
        // Queued while the window manager is busy, so the panel and a tutorial pop-up asked for meanwhile take turns.
        if (!Open(WindowId.ObjectivePopup, null, NavigationActionPriority.ExecuteWhenReady)) ObjectivePanelWindowLogic.RaiseClosed();
    }

    /// <summary>A queued goals panel that the window manager discards (no screen can show it) lets the level go on as a closed one.</summary>
    private void HandleOnPopupDiscarded(WindowId popup)
    {
        if (popup == WindowId.ObjectivePopup) ObjectivePanelWindowLogic.RaiseClosed();
    }

    public void HandleOnShowBoard(float delayedTime, float durationTime)
    {
        // Each board of a level has goals of its own: the pop-ups that read them (the lose summary, the free-fall
        // text) read those of the board being played.
        if (BoardEngineLinks.Manager is { WinConditions: MultipleWinConditions goals } manager && !ReferenceEquals(goals, multipleWinConditions))
            InitializeMultipleWinCondition(manager);
        UpdateProgressBar();
        FollowMoves(BoardEngineLinks.Manager?.ActiveBoard?.loseCondition as LoseMoves);
        BoardEngineLinks.Manager?.LaunchOnLevelUIInitialized();
    }

    public void HandleOnEndBoard()
    {
        FollowMoves(null);
        ClearGoalFrames();
    }

    private void FollowMoves(LoseMoves? moves)
    {
        if (ReferenceEquals(followedMoves, moves)) return;
        if (followedMoves != null) followedMoves.OnMoveSetted -= HandleOnMoveSetted;
        followedMoves = moves;
        if (moves != null) moves.OnMoveSetted += HandleOnMoveSetted;
    }

    public void HandleOnTryToWinGame() => DeactivateAllPowerUps();

    public void HandleOnWinGame()
    {
        haveWon = true;
        SetTurnCounterAsNormal();
        Quor.Engine.Diagnostics.EngineLog.Info("[QuorGame] Level won: " + LevelName() + ", goals met with " + (followedMoves?.RemainingMoves ?? 0) + " moves left");
    }

    public void HandleOnLoseGame() => haveWon = false;

    public void HandleOnLoseConditionReached()
    {
        DeactivateAllPowerUps();
        Quor.Engine.Diagnostics.EngineLog.Info("[QuorGame] Level lost: " + LevelName() + ", no moves left");
    }

    public void HandleOnLoseConditionReachedSolved()
    {
        alreadyShowingEndPanel = false;
        ActivateAllPowerUps();
    }

    public void HandleOnFreeFall()
    {
        if (fastForward != null) fastForward.SetActive(true);
    }

    private static string LevelName() =>
        BlackBoard.IsInstanceValid && BlackBoard.Instance is { } c ? c.chapterName + " " + HudNumbers.Plain(c.LevelNumber) : "";

    public void HandleOnBoardShuffleFailed() =>
        Open(WindowId.DialogPopup, new WindowViewConfiguration(WindowContext.Dialog_NoPossibleMatchedFound, new List<object?>()), NavigationActionPriority.ExecuteWhenReady);

    // ---- Moves ----

    public void HandleOnMoveSetted()
    {
        var moves = BoardEngineLinks.Manager?.LoseCondition as LoseMoves ?? followedMoves;
        if (moves == null) return;
        var left = moves.RemainingMoves;
        var text = HudNumbers.Plain(left);
        if (remainingMoves != null) remainingMoves.Text = text;
        if (remainingMovesRed != null) remainingMovesRed.Text = text;
        var freeFall = Engine is { } logic && ReferenceEquals(logic.CurrentState, logic.freeFallState);
        if (left <= LAST_TURNS && !freeFall && movesLeftLastTime > LAST_TURNS) SetTurnCounterAsLastTurns();
        movesLeftLastTime = left;
    }

    /// <summary>Whether the moves counter switches to its last-turns look: at 5 or fewer, outside the free fall, coming from 6 or more.</summary>
    public static bool SwitchesToLastTurns(int movesLeft, int movesLeftLastTime, bool inFreeFall) =>
        movesLeft <= LAST_TURNS && !inFreeFall && movesLeftLastTime > LAST_TURNS;

    public bool IsShowingLastTurns => remainingMovesRed != null && remainingMovesRed.SceneObject.ActiveSelf;

    private void SetTurnCounterAsLastTurns()
    {
        if (remainingMoves != null) remainingMoves.SceneObject.SetActive(false);
        if (remainingMovesRed != null) remainingMovesRed.SceneObject.SetActive(true);
        OnSetAsLastTurns?.Invoke();
    }

    private void SetTurnCounterAsNormal()
    {
        if (remainingMoves != null) remainingMoves.SceneObject.SetActive(true);
        if (remainingMovesRed != null) remainingMovesRed.SceneObject.SetActive(false);
    }

    // ---- Score ----

    private int TargetScore => (multipleWinConditions as QuorMultipleWinCondition)?.targetScore ?? 0;

    public void HandleOnScoreUpdated()
    {
        if (scoreLabel == null) return;
        var target = TargetScore;
        actualScore = BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;
        if (!hasReachedScore && actualScore >= target)
        {
            hasReachedScore = true;
            waitForCounterTarget = target;
            waitForCounterFrame = false;
        }
        scoreLabel.SetCounter(actualScore);
    }

    /// <summary>The score bar's share: the score over the level's target score, clamped to 0..1 (a target of 0 is full).</summary>
    public static float ProgressOf(int score, int target) => target <= 0 ? 1f : Math.Clamp((float)score / target, 0f, 1f);

    public void UpdateProgressBar()
    {
        if (multipleWinConditions == null)
        {
            Debug.LogError("no multiple Win Conditions");
            return;
        }
        if (progressBar == null) return;
        progressBar.FillAmount = ProgressOf(actualScore, TargetScore);
        foreach (var (lit, unlit, score) in starMarks)
        {
            var reached = actualScore >= score;
            if (lit.SceneObject.ActiveSelf != reached) lit.SceneObject.SetActive(reached);
            if (unlit.SceneObject.ActiveSelf == reached) unlit.SceneObject.SetActive(!reached);
        }
    }

    /// <summary>One star mark per star tier up to the bar's target, at its share of the bar.</summary>
    private void PlaceStarMarks()
    {
        if (progressBar == null || multipleWinConditions is not QuorMultipleWinCondition goals) return;
        var marks = progressBar.SceneObject.Transform.Parent?.Owner.FindChild("Star Marks");
        if (marks == null) return;
        var tiers = new[] { goals.tier1, goals.tier2, goals.tier3 };
        var target = goals.targetScore;
        starMarks.Clear();
        for (var i = 0; i < tiers.Length; i++)
        {
            var mark = marks.FindChild("Star " + (i + 1));
            if (mark == null) continue;
            var within = tiers[i] > 0 && tiers[i] <= target;
            mark.SetActive(within);
            if (!within) continue;
            var rt = mark.Get<RectTransform>()!;
            var share = ProgressOf(tiers[i], target);
            rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(share, 0.5f);
            if (mark.FindChild("Lit")?.Get<Image>() is { } lit && mark.FindChild("Unlit")?.Get<Image>() is { } unlit) starMarks.Add((lit, unlit, tiers[i]));
        }
    }

    protected override void OnUpdate()
    {
        if (!isReady) return;
        progressBarTimer += GameTime.Delta;
        if (progressBarTimer >= PROGRESS_BAR_WAIT)
        {
            progressBarTimer = 0f;
            if (latestScore != actualScore)
            {
                UpdateProgressBar();
                latestScore = actualScore;
            }
        }
        WaitForCounterToUpdateToChange();
        var playing = !pauseHeldByLesson && Engine is { } logic && ReferenceEquals(logic.CurrentState, logic.playingGameState);
        if (pausebuttonContainer.IsAlive() && pausebuttonContainer!.Get<Button>() is { } pause && pause.Interactable != playing) pause.Interactable = playing;
    }

    /// <summary>Once the label shows the target it first reached, its count restarts toward the latest score.</summary>
    private void WaitForCounterToUpdateToChange()
    {
        if (waitForCounterTarget < 0 || scoreLabel == null) return;
        if (waitForCounterFrame)
        {
            waitForCounterTarget = -1;
            return;
        }
        if (scoreLabel.currentCounter < waitForCounterTarget) return;
        actualScore = BoardEngineLinks.Manager?.scoreSystem?.Score ?? actualScore;
        scoreLabel.SetCounter(actualScore);
        waitForCounterFrame = true;
    }

    // ---- Goals ----

    /// <summary>Creates what one announced goal entry shows: the sequence panel, the frames of a sequential goal, the versus panel, or one frame.</summary>
    public void HandleOnCreateAndInitializeGoalInfo(AbstractWinCondition winCond, string text, bool usesSendSpecific, DestroyTilesPair? tilePair)
    {
        switch (winCond)
        {
            case SequenceWinCondition:
                CreateAndInitializeSequenceWinCondUI();
                return;
            case WinCollectTilesSequential sequential:
                for (var i = 0; i < sequential.destroyTiles.Length; i++)
                {
                    var entry = sequential.destroyTiles[i];
                    CreateAndInitializeGoalFrame(sequential, GoalFrame.PictureOf(entry), i == 0 ? HudNumbers.Plain(entry.number - entry.current) : "?", true, entry);
                }
                return;
            case QuorBattleModeWinCondition battle:
                if (VersusUIPanel == null) return;
                VersusUIPanel.SceneObject.SetActive(true);
                VersusUIPanel.InitComponent(new[] { battle.player01Key, battle.player02Key }, battle.GetCurrentTilesToReach());
                goalsObjects.Add(VersusUIPanel.SceneObject);
                return;
        }
        var index = goalFramesByWinConditionDict.TryGetValue(winCond, out var made) ? made.Count : 0;
        CreateAndInitializeGoalFrame(winCond, winCond.GetThumbnail(index) ?? GoalPictures.OfCondition(winCond, tilePair), text, usesSendSpecific, tilePair);
    }

    /// <summary>The sequence goal's panel, when the HUD has its template.</summary>
    public void CreateAndInitializeSequenceWinCondUI()
    {
        if (SequenceUIPanelTemplate == null) return;
        var panel = World.Current.Instantiate(SequenceUIPanelTemplate, UIPanelsFather ?? Transform);
        goalFrames.Add(panel);
        ConfigureGoalFrame();
        panel.Get<SequenceWinCondUI>()?.InitComponent();
    }

    public void CreateAndInitializeGoalFrame(AbstractWinCondition winCond, Sprite? spr, string text, bool usesSendSpecific, DestroyTilesPair? tilePair)
    {
        if (appliedGoalTemplate == null || goalType != GoalType.COLLECT) return;
        var frameObject = World.Current.Instantiate(appliedGoalTemplate, UIPanelsFather ?? Transform);
        var frame = frameObject.Get<GoalFrame>();
        if (frame == null)
        {
            Debug.LogError("[GameUiController] the goal frame template has no GoalFrame");
            World.Current.Destroy(frameObject);
            return;
        }
        CheckOverrideSpeeds(frame);
        goalFrames.Add(frameObject);
        goalsObjects.Add(frameObject);
        if (!goalFramesByWinConditionDict.TryGetValue(winCond, out var list)) goalFramesByWinConditionDict[winCond] = list = new List<SceneObject>();
        list.Add(frameObject);
        ConfigureGoalFrame();
        var order = goalFrames.Count - 1;
        frame.InitComponent(winCond, spr, text, usesSendSpecific, tilePair, order);
        // Only the first frame of a sequential goal counts at first.
        if (winCond is WinCollectTilesSequential && list.Count > 1) frame.DesubscribeAndShutDownSpecificTileSender();
    }

    /// <summary>A speed override replaces every flight batch's speeds of the frame's sender.</summary>
    public void CheckOverrideSpeeds(GoalFrame frame)
    {
        if (!isOverrideSendSpecificTileToUIData || specificTileToUIOverride == null || frame.sendSpecificTileToUI is not { } sender) return;
        for (var i = 0; i < sender.animBulkDurations.Count; i++) sender.animBulkDurations[i] = specificTileToUIOverride;
    }

    /// <summary>Puts the newest goal object on the anchor of its index, filling it at scale 1; without an anchor it stays where it was made.</summary>
    public void ConfigureGoalFrame()
    {
        var index = goalFrames.Count - 1;
        if (index < 0 || index >= appliedGoalFrameAnchors.Count) return;
        var anchor = appliedGoalFrameAnchors[index];
        if (goalFrames[index].Get<RectTransform>() is not { } rt) return;
        SetParent(rt.Transform, anchor);
        rt.AnchoredPosition3D = System.Numerics.Vector3.Zero;
        if (anchor.Owner.Get<RectTransform>() is { } anchorRect) rt.SizeDelta = anchorRect.Rect.Size;
        rt.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private static void SetParent(Transform son, Transform father) => son.SetParent(father, false);

    public void ClearGoalFrames()
    {
        foreach (var frame in goalFrames)
            if (frame.IsAlive()) World.Current.Destroy(frame);
        goalFrames.Clear();
        goalsObjects.Clear();
    }

    // ---- End of the level ----

    /// <summary>The free-fall pop-up opens and the free fall does not wait for it.</summary>
    public bool ShowFinishPanelBeforeFreeFall()
    {
        Open(WindowId.FreeFallPopup, new WindowViewConfiguration(WindowContext.None, new List<object?> { FREE_FALL_TEXT }), NavigationActionPriority.ExecuteWhenReady);
        return true;
    }

    public void HandleOnFreeFallFinished()
    {
        if (fastForward != null) fastForward.SetActive(false);
        if (!haveWon) return;
        if (avoidWinPopup)
        {
            HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
            return;
        }
        if (alreadyShowingEndPanel)
        {
            Debug.LogError(SECOND_END_PANEL_ERROR);
            return;
        }
        alreadyShowingEndPanel = true;
        var windows = Windows;
        if (windows != null && windows.IsReady && windows.CurrentPopup == null) OpenWinPopup();
        else waitingForWindowManagerToBeReadyToShowWinPopup = true;
    }

    private static void OpenWinPopup() =>
        Open(EventsController.InEvent ? WindowId.EventWinPopup : WindowId.WinPopup, null, NavigationActionPriority.ExecuteIfReady);

    public void WindowManagerStateChanged(bool ready)
    {
        if (!ready || !waitingForWindowManagerToBeReadyToShowWinPopup || Windows?.CurrentPopup != null) return;
        waitingForWindowManagerToBeReadyToShowWinPopup = false;
        OpenWinPopup();
    }

    /// <summary>The lose pop-ups come after <see cref="timeToShowSoftLose"/> seconds; the flow waits for them.</summary>
    public bool DelayedShowSoftLosePanel()
    {
        var utils = HalvaneUtils.Instance;
        if (utils != null) utils.Invoke(this, ShowSoftLosePanel, timeToShowSoftLose, false);
        else Schedule(nameof(ShowSoftLosePanel), timeToShowSoftLose);
        alreadyShowingEndPanel = true;
        return false;
    }

    public void ShowSoftLosePanel()
    {
        if (ExtraMovesHeld() >= 1 && Open(WindowId.SoftLosePopupConsumable, new WindowViewConfiguration(WindowContext.None, new List<object?>()), NavigationActionPriority.ExecuteIfReady))
            return;
        ShowRetryPanel();
    }

    /// <summary>Which pop-up a lost level opens: the soft-lose offer, the mission pop-up, the event or plain lose pop-up.</summary>
    public static WindowId LoseRoute(int extraMoves, bool missionTilesAtStake, bool inEvent) =>
        extraMoves >= 1 ? WindowId.SoftLosePopupConsumable
        : missionTilesAtStake ? WindowId.LoseMissionExpertPopup
        : inEvent ? WindowId.EventLosePopup : WindowId.LosePopup;

    /// <summary>The mission pop-up when this level's collect-tiles mission has unsaved tiles, else the lose pop-up with the level record.</summary>
    public void ShowRetryPanel()
    {
        if (MissionTilesAtStake())
        {
            Open(WindowId.LoseMissionExpertPopup, null, NavigationActionPriority.ExecuteIfReady);
            return;
        }
        var level = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null;
        var parameters = new List<object?> { level };
        var opened = EventsController.InEvent
            ? Open(WindowId.EventLosePopup, new WindowViewConfiguration(WindowContext.None, parameters), NavigationActionPriority.ExecuteIfReady)
            : Open(WindowId.LosePopup, new WindowViewConfiguration(WindowContext.Lose_OutOfMoves, parameters), NavigationActionPriority.ExecuteIfReady);
        // Without a window to show it the level ends as lost, rather than waiting for a pop-up that never comes.
        if (!opened && Windows is not { Initialized: true }) QuorGame.Instance?.Logic?.FinishOneActionLoseConditionReached(false);
    }

    public static bool MissionTilesAtStake()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        if (missions == null) return false;
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var map = SaveGame.QuorMemoryCard.CurrentMap;
        var active = missions.GetActiveCollectTileMissionsForLevel(map, context?.LevelNumber ?? 0, true);
        return active is { Count: > 0 } && missions.GetCurrentCollectedTilesNotSaved() > 0;
    }

    // ---- Pause ----

    /// <summary>Closes the pause pop-up, or opens it while the board is in play and the window manager is idle.</summary>
    public void TogglePausePanel()
    {
        var windows = Windows;
        if (windows == null) return;
        if (windows.CurrentPopup?.WindowId == WindowId.PausePopup)
        {
            windows.ClosePopup(WindowId.PausePopup, NavigationActionPriority.ExecuteIfReady);
            return;
        }
        if (Engine is { } logic && ReferenceEquals(logic.CurrentState, logic.playingGameState) && windows.IsReady) NavigateToPausePopup();
    }

    private static void NavigateToPausePopup() =>
        Open(WindowId.PausePopup, new WindowViewConfiguration(WindowContext.UI_Android, new List<object?>()), NavigationActionPriority.ExecuteIfReady);

    public void OnWindowPreShow(Window window, bool forward)
    {
        if (window.WindowId == WindowId.PausePopup) pausePopupIsAlive = true;
    }

    public void OnWindowShown(Window window)
    {
        if (window.WindowId == WindowId.PausePopup) pauseInQueue = false;
    }

    public void OnWindowHidden(Window window)
    {
        if (window.WindowId != WindowId.PausePopup) return;
        pausePopupIsAlive = false;
        if (!pauseInQueue) return;
        pauseInQueue = false;
        TogglePausePanel();
    }

    /// <summary>The game comes back paused: losing the focus or being minimised opens the pause pop-up.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        var windows = Windows;
        if (paused && pausebuttonContainer.IsAlive() && windows != null && windows.CurrentPopup == null) TogglePausePanel();
        if (windows != null && !windows.IsReady && pausePopupIsAlive) pauseInQueue = true;
    }

    private static bool Open(WindowId id, WindowViewConfiguration? configuration, NavigationActionPriority priority)
    {
        var windows = Windows;
        return windows is { Initialized: true } && windows.NavigateTo(id, configuration, priority);
    }
}
