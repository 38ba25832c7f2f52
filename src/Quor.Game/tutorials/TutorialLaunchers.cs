using System.Collections;
using System.Text.Json;
using Quor.Engine.Input;
using Quor.Engine.Routines;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;
using QuorCasual.HealthSystem;
using QuorCasual.Missions;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using static TutorialTemplateFields;

/// <summary>The level moment an <see cref="OnInitLevelTutorialLauncher"/> waits for.</summary>
public enum InitLauncherType { LEVEL_LOADED = 0, BOARD_SHOW = 1, START_GAME = 2, OBJECTIVE_PANEL = 3, AWAKE = 4 }

public enum TutorialLauncherDestroyEffect { NONE = 0, LINK_AND_DESTROY = 1 }

/// <summary>
/// Plays at a level moment: at once when the board tutorial controller has seen it already, else when it comes
/// (after the board is shown: at the end of that frame). The objective-panel kind waits for the game's start on the
/// first board, like the start kind. Subclasses start listening to their own event at that moment instead.
/// </summary>
public class OnInitLevelTutorialLauncher : AbstractTutorialLauncher
{
    public InitLauncherType initType = InitLauncherType.AWAKE;

    protected override void OnCreate()
    {
        var board = TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance : null;
        switch (initType)
        {
            case InitLauncherType.LEVEL_LOADED:
                if (board is { levelLoaded: true }) ManageTutorialLaunching();
                else Listen(() => Match3Logic.OnLevelLoaded += HandleOnLevelLoaded, () => Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded);
                break;
            case InitLauncherType.BOARD_SHOW:
                if (board is { boardShowed: true }) ManageTutorialLaunching();
                else Listen(() => Match3Logic.OnShowBoard += HandleOnShowBoard, () => Match3Logic.OnShowBoard -= HandleOnShowBoard);
                break;
            case InitLauncherType.START_GAME:
            case InitLauncherType.OBJECTIVE_PANEL:
                if (board is { startedGame: true }) ManageTutorialLaunching();
                else Listen(() => Match3Logic.OnStartGame += HandleOnStartGame, () => Match3Logic.OnStartGame -= HandleOnStartGame);
                break;
            default:
                ManageTutorialLaunching();
                break;
        }
    }

    /// <summary>
    /// Plays; a subclass instead starts listening to its own event here (the level moment's subscription is over by
    /// then, so the one listening slot is free).
    /// </summary>
    public virtual void ManageTutorialLaunching() => PlayTutorialItems();

    private void HandleOnLevelLoaded()
    {
        StopListening();
        ManageTutorialLaunching();
    }

    private void HandleOnShowBoard(float delay, float duration)
    {
        StopListening();
        StartRoutine(LaunchAtEndOfFrame());
    }

    private IEnumerator LaunchAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        ManageTutorialLaunching();
    }

    private void HandleOnStartGame(int boardNumber)
    {
        if (boardNumber != 0) return;
        StopListening();
        ManageTutorialLaunching();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(initType)) { initType = Enum<InitLauncherType>(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Plays at its first frame.</summary>
public sealed class OnStartSceneTutorialLauncher : AbstractTutorialLauncher
{
    private bool played;

    protected override void OnUpdate()
    {
        if (played) return;
        played = true;
        PlayTutorialItems();
    }
}

/// <summary>Plays at the first start of the game, on any board.</summary>
public sealed class OnStartGameTutorialTrigger : AbstractTutorialLauncher
{
    protected override void OnCreate() => Listen(() => Match3Logic.OnStartGame += HandleOnStartGame, () => Match3Logic.OnStartGame -= HandleOnStartGame);

    private void HandleOnStartGame(int boardNumber)
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>Plays at the first match destroyed.</summary>
public sealed class OnMatchTutorialLauncher : AbstractTutorialLauncher
{
    protected override void OnCreate() => Listen(() => Match3Logic.OnDestroyMatch += HandleOnDestroyMatch, () => Match3Logic.OnDestroyMatch -= HandleOnDestroyMatch);

    private void HandleOnDestroyMatch(List<AbstractTile> tiles)
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>Plays at once when the board has been shown already, else at the next objective panel.</summary>
public sealed class OnShowObjectivePanelTutorialLauncher : AbstractTutorialLauncher
{
    protected override void OnCreate()
    {
        if (TutorialBoardController.IsInstanceValid && TutorialBoardController.Instance is { boardShowed: true }) PlayTutorialItems();
        else Listen(() => Match3Logic.OnShowObjectivePanel += HandleOnShowObjectivePanel, () => Match3Logic.OnShowObjectivePanel -= HandleOnShowObjectivePanel);
    }

    private void HandleOnShowObjectivePanel()
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>Plays when the active board changes to the board at its level position (any board for -1).</summary>
public sealed class OnChangeBoardTutorialLauncher : AbstractTutorialLauncher
{
    public int levelPosition;

    protected override void OnCreate() => Listen(() => AbstractMatch3Loader.OnActiveBoardChange += HandleOnActiveBoardChange, () => AbstractMatch3Loader.OnActiveBoardChange -= HandleOnActiveBoardChange);

    private void HandleOnActiveBoardChange(Board board)
    {
        if (levelPosition != -1 && board.levelPosition != levelPosition) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(levelPosition)) { levelPosition = Whole(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>After its level moment, plays at the first tile of the listed types created (by the player's move, when asked).</summary>
public sealed class OnCreateTileTutorialLauncher : OnInitLevelTutorialLauncher
{
    public List<int> tileTypes = new();
    public int levelPosition = -1;
    public bool createdByPlayer = true;

    public override void ManageTutorialLaunching() =>
        Listen(() => Match3TurnDirector.OnTileCreated += HandleOnTileCreated, () => Match3TurnDirector.OnTileCreated -= HandleOnTileCreated);

    private void HandleOnTileCreated(AbstractTile tile)
    {
        if (!tileTypes.Contains(tile.GetTileType())) return;
        var active = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.ActiveBoard : null;
        if (levelPosition != -1 && active?.levelPosition != levelPosition) return;
        if (createdByPlayer && !tile.isCreatedByPlayer) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(tileTypes): tileTypes = Wholes(value); return true;
            case nameof(levelPosition): levelPosition = Whole(value); return true;
            case nameof(createdByPlayer): createdByPlayer = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Plays, from its first frame on, when the board is prepared to work.</summary>
public sealed class OnBoardPreparedToWorkTutorialTrigger : AbstractTutorialLauncher
{
    protected override void OnStart() =>
        Listen(() => BoardShuffleController.OnBoardPreparedToWork += HandleOnBoardPreparedToWork,
            () => BoardShuffleController.OnBoardPreparedToWork -= HandleOnBoardPreparedToWork);

    private void HandleOnBoardPreparedToWork()
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>
/// Counts the versus opponent's matches: a destroyed match holding the tile the opponent moved last adds one; it plays
/// when the count reaches <see cref="enemyMatchNumber"/>. The remembered tile is forgotten after every match.
/// </summary>
public sealed class OnEnemyDoMatchTutorialLauncher : AbstractTutorialLauncher
{
    public int enemyMatchNumber = 1;
    public int enemyMatches;
    private AbstractTile? lastEnemyTile;

    protected override void OnCreate() => Listen(
        () =>
        {
            BattleMatcherController.OnEnemyMoved += HandleOnEnemyMoved;
            Match3Logic.OnDestroyMatch += HandleOnDestroyMatch;
        },
        () =>
        {
            BattleMatcherController.OnEnemyMoved -= HandleOnEnemyMoved;
            Match3Logic.OnDestroyMatch -= HandleOnDestroyMatch;
        });

    public void HandleOnEnemyMoved(AbstractTile tile) => lastEnemyTile = tile;

    public void HandleOnDestroyMatch(List<AbstractTile> tiles)
    {
        if (lastEnemyTile != null && tiles.Contains(lastEnemyTile)) enemyMatches++;
        lastEnemyTile = null;
        if (enemyMatches < enemyMatchNumber) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(enemyMatchNumber)) { enemyMatchNumber = Whole(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>After its level moment, plays when the board's connection spawner has a group of tiles collected.</summary>
public sealed class OnConnectionSpawnerCollectedTutorialLauncher : OnInitLevelTutorialLauncher
{
    public override void ManageTutorialLaunching()
    {
        if (ConnectionSpawner() == null) return;
        Listen(() => QuorConnectionSpawner.OnTilesCollected += HandleOnTilesCollected, () => QuorConnectionSpawner.OnTilesCollected -= HandleOnTilesCollected);
    }

    private void HandleOnTilesCollected()
    {
        StopListening();
        PlayTutorialItems();
    }

    internal static QuorConnectionSpawner? ConnectionSpawner() => Quor.Engine.Loop.World.Current.FindFirst<QuorConnectionSpawner>();
}

/// <summary>After its level moment, plays when the connection spawner links a group of at least the given size (any for -1).</summary>
public sealed class OnConnectionSpawnerConnectedTutorialLauncher : OnInitLevelTutorialLauncher
{
    public int connectedNumber = -1;
    public bool stopConnectionWhenLaunch;
    private QuorConnectionSpawner? spawner;

    public override void ManageTutorialLaunching()
    {
        if (IsListening || (spawner = OnConnectionSpawnerCollectedTutorialLauncher.ConnectionSpawner()) == null) return;
        Listen(() => QuorConnectionSpawner.OnTilesConnected += HandleOnTilesConnected, () => QuorConnectionSpawner.OnTilesConnected -= HandleOnTilesConnected);
    }

    private void HandleOnTilesConnected(List<QuorConnectionTile> tiles)
    {
        if (connectedNumber != -1 && tiles.Count < connectedNumber) return;
        StopListening();
        if (stopConnectionWhenLaunch && spawner != null) spawner.canConnectTiles = false;
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(connectedNumber): connectedNumber = Whole(value); return true;
            case nameof(stopConnectionWhenLaunch): stopConnectionWhenLaunch = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Plays at the first mission tile created.</summary>
public sealed class OnCreatedMissionTileTutorialLauncher : AbstractTutorialLauncher
{
    protected override void OnCreate() => Listen(() => MissionTile.OnCreated += Handle, () => MissionTile.OnCreated -= Handle);

    private void Handle(MissionTile tile)
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>Plays at the first mission tile about to be destroyed.</summary>
public sealed class OnWillDestroyMissionTileTutorialLauncher : AbstractTutorialLauncher
{
    protected override void OnCreate() => Listen(() => MissionTile.OnWillDestroy += Handle, () => MissionTile.OnWillDestroy -= Handle);

    private void Handle(MissionTile tile)
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>Plays when mission tiles start to be collected in the level and then the game starts (any board).</summary>
public sealed class OnActivateMissionTileCollectingTutorialLauncher : AbstractTutorialLauncher
{
    protected override void OnCreate() =>
        Listen(() => MissionsManager.OnActivateMissionTileCollecting += HandleOnActivate, () => MissionsManager.OnActivateMissionTileCollecting -= HandleOnActivate);

    private void HandleOnActivate(string missionId)
    {
        StopListening();
        Listen(() => Match3Logic.OnStartGame += HandleOnStartGame, () => Match3Logic.OnStartGame -= HandleOnStartGame);
    }

    private void HandleOnStartGame(int boardNumber)
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>Plays at the first finished link-and-destroy effect (with that kind chosen; never with none).</summary>
public sealed class OnDestroyEffectFinishedTutorialLauncher : AbstractTutorialLauncher
{
    public TutorialLauncherDestroyEffect destroyEffectType = TutorialLauncherDestroyEffect.NONE;

    protected override void OnCreate() => Listen(() => DestroyEffect.OnDestroyEffectFinished += Handle, () => DestroyEffect.OnDestroyEffectFinished -= Handle);

    private void Handle(DestroyEffect effect)
    {
        if (destroyEffectType != TutorialLauncherDestroyEffect.LINK_AND_DESTROY || effect is not LinkAndDestroyEffect) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(destroyEffectType)) { destroyEffectType = Enum<TutorialLauncherDestroyEffect>(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Plays at the first finished link-and-destroy effect, the power-up of the board's robot.</summary>
public sealed class OnMekkanPowerUpUsedTutorialLauncher : AbstractTutorialLauncher
{
    protected override void OnCreate() => Listen(() => DestroyEffect.OnDestroyEffectFinished += Handle, () => DestroyEffect.OnDestroyEffectFinished -= Handle);

    private void Handle(DestroyEffect effect)
    {
        if (effect is not LinkAndDestroyEffect) return;
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>Plays at the first toggle of a power-up button.</summary>
public sealed class OnCommonPowerUpPushedTutorialLauncher : AbstractTutorialLauncher
{
    protected override void OnCreate() => Listen(() => CommonPowerUp.OnCommonPowerUpToggled += Handle, () => CommonPowerUp.OnCommonPowerUpToggled -= Handle);

    private void Handle(CommonPowerUp powerUp)
    {
        StopListening();
        PlayTutorialItems();
    }
}

/// <summary>
/// From its first frame, and only when the play context then shows the given level of the given chapter won (at the
/// given difficulty unless -1): plays when the given window's entry animation ends.
/// </summary>
public sealed class OnPopupShownInAfterWonLevelLauncher : AbstractTutorialLauncher
{
    public int levelNumber;
    public string chapter = "";
    public int difficulty = -1;
    public WindowId windowId;

    protected override void OnStart()
    {
        if (!BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } context) return;
        if (context.chapterName != chapter || context.LevelNumber != levelNumber || !context.isWin) return;
        if (difficulty != -1 && (int)context.Difficulty != difficulty) return;
        if (!WindowManager.IsInstanceValid || WindowManager.Instance is not { } windows) return;
        Listen(() => windows.OnWindowAnimationEnd += Handle, () => windows.OnWindowAnimationEnd -= Handle);
    }

    private void Handle(Window window, GUIAnimationContext context)
    {
        if (window.WindowId != windowId || context != GUIAnimationContext.Entry) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(levelNumber): levelNumber = Whole(value); return true;
            case nameof(chapter): chapter = Text(value); return true;
            case nameof(difficulty): difficulty = Whole(value); return true;
            case nameof(windowId): windowId = Enum<WindowId>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Plays every time unlimited lives are activated (which nothing in the game announces).</summary>
public sealed class OnUnlimitedLivesActivated : AbstractTutorialLauncher
{
    protected override void OnCreate() =>
        Listen(() => HealthController.OnUnlimitedLivesActivated += PlayTutorialItems, () => HealthController.OnUnlimitedLivesActivated -= PlayTutorialItems);
}

/// <summary>A developer launcher: plays every time its key goes down (Y unless set).</summary>
public sealed class TestTutorialLauncher : AbstractTutorialLauncher
{
    public Key key = Key.Y;

    protected override void OnUpdate()
    {
        if (InputSystem.Current.GetKeyDown(key)) PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(key)) { key = Enum<Key>(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}
