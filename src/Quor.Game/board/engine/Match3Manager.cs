using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// The board scene's single owner of the board engine: holds the engine's parts and the level-feature controllers
/// below it, starts them in one fixed order (<see cref="InitComponent"/>), and answers which board is played, with
/// which grid, goals and lose condition. Reached as <c>Singleton&lt;Match3Manager&gt;.Instance</c>.
/// Lives as long as the board scene; InitComponent runs once per scene.
/// </summary>
public sealed class Match3Manager : Singleton<Match3Manager>
{
    public bool isAutoInit;
    public int maxBoardSize = 9;
    public Match3Configuration? configuration;
    public BoardAnimations? boardAnimations;
    public Match3BoardAudioLibrary? boardAudioLibrary;
    public AbstractMatch3Loader? gameLoader;
    public Match3Logic? logic;
    public ScoreSystem? scoreSystem;
    public Match3TurnDirector? match3TurnDirector;
    public TriggerTilesSpawner? triggerTilesSpawner;
    public TriggersCombinedController? triggersCombinedController;
    public AbstractTileSwitchInput? tileSwitchInput;
    public ProbabilisticSpawnController? probabilisticSpawnController;
    public PossibleMatchesController? matchesController;
    public BoardShuffleController? boardShuffleController;
    public HintsController? hintsController;
    public TileSpawnerController? tileSpawnerController;
    public ResizeCamera? resizeCamera;
    public TileTypeAsset? tileTypeAsset;
    public ColorsAsset? colorsAsset;
    public Transform? boardVisualContainer;
    public Transform? fxPool;
    /// <summary>The board camera's object (cameras are objects of the scene until the engine has a camera component).</summary>
    public SceneObject? gameCamera;

    /// <summary>The level's HUD is ready; the goals then create their HUD entries.</summary>
    public static event Action? OnLevelUIInitialized;

    private bool initialized;

    /// <summary>Camera of the world layout around the board; set by the layout when it initialises.</summary>
    public SceneObject? layoutCamera { get; set; }

    /// <summary>Claims the class's instance at once (so the model's existence checks see it in its first frame); auto-starts when asked to.</summary>
    protected override void OnCreate()
    {
        _ = Instance;
        if (isAutoInit) InitComponent();
    }

    /// <summary>
    /// Starts the engine once, in this order: controller references, engine logic, power-tile creation rules,
    /// combinations, swap input, spawn colours, possible moves, reshuffle, hints, score, turn director; then the
    /// engine enters LoadLevel. A missing reference is a scene set-up error and fails loudly.
    /// </summary>
    public void InitComponent()
    {
        if (initialized) throw new InvalidOperationException("Match3Manager.InitComponent runs once per board scene");
        GetReferencesToBoardControllers();
        var missing = MissingReference();
        if (missing != null) throw new InvalidOperationException("Match3Manager '" + Name + "' has no " + missing + ": the board scene is not set up");
        initialized = true;

        logic!.InitComponents();
        triggerTilesSpawner!.InitComponent();
        triggersCombinedController!.InitComponent();
        tileSwitchInput!.InitComponent();
        probabilisticSpawnController!.InitComponent();
        matchesController!.InitComponent();
        boardShuffleController!.InitComponent();
        hintsController!.InitComponent();
        scoreSystem!.InitComponent();
        match3TurnDirector!.InitComponent();
        logic.ChangeStateToLoadLevel(null);
    }

    private string? MissingReference()
    {
        foreach (var (name, part) in Slots())
            if (part == null) return name;
        return null;
    }

    /// <summary>The parts and controllers <see cref="InitComponent"/> needs, by field name, in the order they are checked.</summary>
    public IEnumerable<(string Name, Component? Part)> Slots()
    {
        yield return (nameof(logic), logic);
        yield return (nameof(scoreSystem), scoreSystem);
        yield return (nameof(match3TurnDirector), match3TurnDirector);
        yield return (nameof(gameLoader), gameLoader);
        yield return (nameof(triggerTilesSpawner), triggerTilesSpawner);
        yield return (nameof(triggersCombinedController), triggersCombinedController);
        yield return (nameof(tileSwitchInput), tileSwitchInput);
        yield return (nameof(probabilisticSpawnController), probabilisticSpawnController);
        yield return (nameof(matchesController), matchesController);
        yield return (nameof(boardShuffleController), boardShuffleController);
        yield return (nameof(hintsController), hintsController);
        yield return (nameof(tileSpawnerController), tileSpawnerController);
    }

    /// <summary>Each controller reference still empty takes the first component of its class on this object or below; set ones stay.</summary>
    public void GetReferencesToBoardControllers()
    {
        triggerTilesSpawner ??= GetInChildren<TriggerTilesSpawner>(true);
        triggersCombinedController ??= GetInChildren<TriggersCombinedController>(true);
        tileSwitchInput ??= GetInChildren<AbstractTileSwitchInput>(true);
        probabilisticSpawnController ??= GetInChildren<ProbabilisticSpawnController>(true);
        matchesController ??= GetInChildren<PossibleMatchesController>(true);
        boardShuffleController ??= GetInChildren<BoardShuffleController>(true);
        hintsController ??= GetInChildren<HintsController>(true);
        tileSpawnerController ??= GetInChildren<TileSpawnerController>(true);
    }

    public Board? ActiveBoard => gameLoader != null ? gameLoader.ActiveBoard : null;

    public AbstractBoardRenderer? BoardRenderer => ActiveBoard?.boardRenderer;

    public BoardData? boardData => BoardRenderer?.boardData;

    public AbstractWinCondition? WinConditions => BoardRenderer?.winConditions;

    public AbstractLoseCondition? LoseCondition => BoardRenderer?.loseCondition;

    public void LaunchOnLevelUIInitialized() => OnLevelUIInitialized?.Invoke();

    /// <summary>The scene entry reports its progress words here; nothing is done with them.</summary>
    public void ShowLog(string gameFlow) { }
}
