using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Menu.Loading;
using TamblinGames.Core.Utils;

/// <summary>
/// The board scene's owner ("3_Game"), where a level enters the board engine. Once the application manager is
/// ready it has the HUD scene loaded, initialises the level's game flow and the engine manager (which loads the
/// level), and when the level, the HUD and the loading screen have all reported ready, in whatever order, it
/// initialises the HUD and puts the game flow into its first state, exactly once. It also holds the scene
/// references other components read (cameras, the world layout's parent, the full-screen quad), the level's world
/// layout, the art variant of each tile type and two first-play flags.
/// Lifecycle: one instance per load of the board scene; the ready flags are never cleared.
/// </summary>
public sealed class QuorGame : Singleton<QuorGame>
{
    public const string SCENE_NAME = QuorBoardScene.GAME_SCENE;

    public const string GAME_DIFFICULTY_TIER1 = "game_difficulty_tier1";
    public const string GAME_DIFFICULTY_TIER2 = "game_difficulty_tier2";
    public const string GAME_DIFFICULTY_TIER3 = "game_difficulty_tier3";
    public const string LEVEL_COMPLETE = "game_level_complete";
    public const string LEVEL_ABBREVIATED = "level_abbreviated";
    public const string LEVEL_LOCKED = "level_locked";
    public const string LEVEL_UNLOCKED = "level_unlocked";
    public const string GAME_MESSAGE_WELL_DONE = "game_message_welldone";
    public const string GAME_MESSAGE_ENEMY_TURN = "game_message_enemyturn";
    public const string GAME_MESSAGE_PLAYER_TURN = "game_message_yourturn";
    public const string GAME_MESSAGE_RESHUFFLE = "game_message_reshuffle";
    public const string GAME_MESSAGE_LAST_MOVES = "game_message_lastmoves";
    public const string VERSUS_STUNNED = "game_ui_versus_stunned";
    public const string VERSUS_PLAYER1_TEXT_EXTRA = "game_ui_versus_player1_extra";
    public const string VERSUS_PLAYER2_TEXT_EXTRA = "game_ui_versus_player2_extra";
    public const string MORE_LIVES_POPUP_TEXT_NO_LIFES = "morelivespopup_text_nolifes";
    public const string MORE_LIVES_POPUP_TEXT_SOME_LIFES = "morelivespopup_text_lifesleft";

    public GameFlowLogic? Logic;

    /// <summary>The level's scheduler of character turns (the game flow's director).</summary>
    public CharactersDirector? Characters => Logic?.levelDirector;

    /// <summary>The in-level cheat panel of a development run; null otherwise.</summary>
    public QuorCasual.DevTools.GameCheatsController? gameCheatController;
    public Match3Configuration? match3Configuration;
    public Transform? worldRepresentation;
    public Camera? worldMiddleGroundCamera;
    public Camera? renderBoardCamera;
    public Camera? ortographicCamera;
    public Camera? perspectiveCamera;
    public Camera? perspectiveFrontLayoutCamera;
    public Camera? perspectiveInBoardCamera;
    public Camera? ortographicCameraFront;
    public MeshRenderer? quadRenderer;
    public bool haveCustomExit;
    /// <summary>The sentence of the free-fall pop-up, from the level's win conditions.</summary>
    public QuorCasual.UI.LevelCompletedTextController? levelCompletedTextController;
    public bool haveHideBoardAfterFreeFall;
    public Dictionary<int, int> variantPerType = new();
    public bool uiInitializated;
    public bool loadingScreenFinished;
    public bool levelLoaded;
    public BaseLayout? baseLayout;
    private QuorCasual.UI.GameUiController? ui;
    private bool subscribed;
    private bool started;
    private bool managerSubscribed;

    /// <summary>How many times the HUD and the game flow were started (once per scene, whatever the order of the ready events).</summary>
    public int componentsInitialized { get; private set; }

    public bool layoutLoaded { get; set; }

    public BaseLayout? Layout
    {
        get
        {
            if (baseLayout.IsAlive()) return baseLayout;
            Debug.LogWarning("BaseLayout is Null. Find in scene.");
            baseLayout = World.Current.FindFirst<BaseLayout>();
            return baseLayout;
        }
        set => baseLayout = value;
    }

    public QuorCasual.UI.GameUiController? UI
    {
        get
        {
            if (!ui.IsAlive()) ui = World.Current.FindFirst<QuorCasual.UI.GameUiController>();
            return ui;
        }
        set => ui = value;
    }

    /// <summary>Starts at once when the application manager is ready; otherwise waits for it (the scene may be opened directly).</summary>
    protected override void OnCreate()
    {
        _ = Instance;
        variantPerType = new Dictionary<int, int>();
        if (QuorManager.IsInstanceValid && QuorManager.isReady)
        {
            InitQuorGame();
            return;
        }
        QuorManager.OnQuorManagerReady += HandleOnQuorManagerReady;
        managerSubscribed = true;
        QuorManager.Instance?.InitQuorManager();
    }

    public void HandleOnQuorManagerReady()
    {
        if (managerSubscribed) QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
        managerSubscribed = false;
        InitQuorGame();
    }

    public void InitQuorGame()
    {
        if (started) return;
        started = true;
        Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
        QuorCasual.UI.GameUiController.OnGameUiLoaded += HandleOnGameUiLoaded;
        LoadingScreen.OnEndedLoadingScreen += HandleOnEndedLoadingScreen;
        QuorLevelLoader.OnLevelLoadFailed += HandleOnLevelLoadFailed;
        BaseLayout.OnLayoutLoaded += HandleOnLayoutLoaded;
        subscribed = true;

        if (World.Current.FindAllByTag("UI").Count == 0)
        {
            if (LoadingScreen.isInstanced()) StartRoutine(LoadGameUiAfterThisFrame());
            else QuorBoardScene.LoadGameUi(overFrames: true);
        }
        if (!LoadingScreen.isInstanced()) HandleOnEndedLoadingScreen();
        if (Logic == null) Logic = Get<GameFlowLogic>();
        levelCompletedTextController ??= Get<QuorCasual.UI.LevelCompletedTextController>();
        levelCompletedTextController?.InitComponent();
        Logic?.InitComponent();
        UpdateMatch3Manager();
        var manager = BoardEngineLinks.Manager;
        if (manager == null)
        {
            Debug.LogError("[QuorGame] The board scene has no Match3Manager: no level is loaded");
            return;
        }
        manager.InitComponent();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (managerSubscribed) QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
        managerSubscribed = false;
        if (!subscribed) return;
        Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        QuorCasual.UI.GameUiController.OnGameUiLoaded -= HandleOnGameUiLoaded;
        LoadingScreen.OnEndedLoadingScreen -= HandleOnEndedLoadingScreen;
        QuorLevelLoader.OnLevelLoadFailed -= HandleOnLevelLoadFailed;
        BaseLayout.OnLayoutLoaded -= HandleOnLayoutLoaded;
        subscribed = false;
    }

    public void HandleOnLevelLoaded()
    {
        BoardEngineLinks.Manager?.ShowLog("LEVEL LOADED");
        Debug.Log("[QuorGame] LEVEL LOADED");
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { } context)
            Quor.Engine.Diagnostics.EngineLog.Info("[QuorGame] Level loaded: " + context.chapterName + " " + context.LevelNumber.ToString(CultureInfo.InvariantCulture));
        levelLoaded = true;
        TryInitComponents();
    }

    public void HandleOnGameUiLoaded()
    {
        if (BoardEngineLinks.Manager == null) return;
        BoardEngineLinks.Manager.ShowLog("UI LOADED");
        Debug.Log("[QuorGame] UI LOADED");
        uiInitializated = true;
        TryInitComponents();
    }

    public void HandleOnEndedLoadingScreen()
    {
        BoardEngineLinks.Manager?.ShowLog("LOADING FINISHED");
        Debug.Log("[QuorGame] LOADING FINISHED");
        loadingScreenFinished = true;
        TryInitComponents();
    }

    public void HandleOnLayoutLoaded(Camera? camera)
    {
        worldMiddleGroundCamera = camera;
        layoutLoaded = true;
    }

    /// <summary>
    /// Under the loading screen, the HUD scene is built at the start of the next frame, while the level is still
    /// loading: its windows are made then, not once play has begun, and the level's music has had its frame before
    /// the windows' own music calls. (A board opened without the loading screen starts its flow as soon as the HUD is
    /// in, so there the HUD keeps coming over a few frames.)
    /// </summary>
    private IEnumerator LoadGameUiAfterThisFrame()
    {
        yield return Wait.EndOfFrame;
        QuorBoardScene.LoadGameUi(overFrames: false);
    }

    /// <summary>After the last of the three; a ready event repeated later does not start the flow a second time.</summary>
    private void TryInitComponents()
    {
        if (componentsInitialized == 0 && levelLoaded && uiInitializated && loadingScreenFinished) InitComponents();
    }

    public void InitComponents()
    {
        componentsInitialized++;
        UI?.InitComponent();
        Logic?.ChangeStateToInitGame();
    }

    /// <summary>The configuration's board settings: the score multiplier's ceiling and its wait.</summary>
    public void UpdateMatch3Manager()
    {
        var config = match3Configuration ?? BoardEngineLinks.Manager?.configuration;
        var settings = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.settings?.Match3 : null;
        if (config == null || settings == null) return;
        config.scoreMaxMultiplier = settings.maxMultiplier;
        config.scoreMultiplierWait = settings.multiplierWait;
    }

    /// <summary>The first variant recorded for a type stays.</summary>
    public void AddVariant(int type, int variant) => variantPerType.TryAdd(type, variant);

    public int GetVariant(int type) => variantPerType.TryGetValue(type, out var v) ? v : 1;

    public void SetCustomExit() => haveCustomExit = true;

    public void SetHideBoardAfterFreeFall() => haveHideBoardAfterFreeFall = true;

    /// <summary>
    /// A level that cannot be built leaves the board scene: the message is shown, the loading screen may finish
    /// (the layout counts as in place), and after a moment the previous screen is opened again.
    /// </summary>
    public void HandleOnLevelLoadFailed(string message)
    {
        layoutLoaded = true;
        QuorBoardScene.ShowMessage("This level could not be loaded.\n" + message);
        StartRoutine(LeaveAfterFailure());
    }

    private IEnumerator LeaveAfterFailure()
    {
        yield return Wait.RealSeconds(QuorBoardScene.FAILURE_MESSAGE_SECONDS);
        QuorBoardScene.LeaveToPreviousScene();
    }
}
