using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Assets;
using Quor.Engine.Objects;

/// <summary>
/// The one place where the board's engine object is built in code: the manager with the engine's parts on one
/// object "Match3Manager" and the level-feature controllers on its child "Controllers", every controller slot of
/// the manager filled. The board scene, the demos and the test boards all build their engine here; only the level
/// loader and the containers differ.
/// </summary>
public static class BoardEngineTemplate
{
    public const string ENGINE_OBJECT = "Match3Manager";
    public const string CONTROLLERS_OBJECT = "Controllers";
    public const string BOARD_CONTAINER = "Board Container";
    public const string FX_POOL = "FxPool";

    /// <summary>
    /// Builds the engine with a level loader of class <typeparamref name="TLoader"/>. With <paramref name="containers"/>
    /// the engine object also holds the board container and the effect container ("FxPool"); without them the boards
    /// stay where their loader puts them and effects go to the scene's root. With <paramref name="gameSounds"/> the board
    /// has the game's sound library and its gameplay sound bindings; without, a plain sound library that only records.
    /// </summary>
    public static Match3Manager Build<TLoader>(bool containers = true, bool gameSounds = true, Transform? parent = null) where TLoader : AbstractMatch3Loader, new()
    {
        var root = new SceneObject(ENGINE_OBJECT, parent);
        var manager = root.Add<Match3Manager>();
        manager.configuration = root.Add<Match3Configuration>();
        manager.logic = root.Add<Match3Logic>();
        var director = root.Add<Match3TurnDirector>();
        director.movesController = root.Add<MovesController>();
        director.tilesDestroyedController = root.Add<TilesDestroyedController>();
        director.gravityStepsController = root.Add<GravityStepsController>();
        manager.match3TurnDirector = director;
        manager.scoreSystem = root.Add<QuorScoreSystem>();
        if (gameSounds)
        {
            var boardAudio = root.Add<QuorCasual.Audio.QuorMatch3BoardAudioLibrary>();
            QuorCasual.Audio.AudioTemplates.ConfigureBoard(boardAudio);
            manager.boardAudioLibrary = boardAudio;
            root.Add<QuorCasual.Audio.QuorGameplayAudioEventsBroadcaster>();
        }
        else manager.boardAudioLibrary = root.Add<Match3BoardAudioLibrary>();
        manager.boardAnimations = root.Add<BoardAnimations>();
        manager.gameLoader = root.Add<TLoader>();
        manager.tileTypeAsset = ResourceLibrary.Load<TileTypeAsset>(TileTypeAsset.RESOURCE_PATH);
        manager.colorsAsset = ResourceLibrary.Load<ColorsAsset>(ColorsAsset.RESOURCE_PATH);
        if (containers)
        {
            manager.boardVisualContainer = new SceneObject(BOARD_CONTAINER, root.Transform).Transform;
            manager.fxPool = new SceneObject(FX_POOL, root.Transform).Transform;
        }

        var controllers = new SceneObject(CONTROLLERS_OBJECT, root.Transform);
        manager.triggerTilesSpawner = controllers.Add<QuorTriggerTilesSpawner>();
        manager.triggersCombinedController = controllers.Add<TriggersCombinedController>();
        manager.tileSwitchInput = controllers.Add<QuorTileSwitchInput>();
        manager.probabilisticSpawnController = controllers.Add<ProbabilisticSpawnController>();
        manager.matchesController = controllers.Add<PossibleMatchesController>();
        manager.boardShuffleController = controllers.Add<BoardShuffleController>();
        manager.hintsController = controllers.Add<HintsController>();
        var hintsRenderer = controllers.Add<QuorHintsRenderer>();
        hintsRenderer.hintsController = manager.hintsController;
        hintsRenderer.hintPrefab = QuorHintsRenderer.HintMarker;
        manager.tileSpawnerController = controllers.Add<TileSpawnerController>();
        return manager;
    }
}
