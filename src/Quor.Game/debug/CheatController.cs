using System.Globalization;
using Core.Json.Levels;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Menu.Loading;
using QuorCasual.RewardsSystem;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

/// <summary>
/// The developer's cheat panel of a development run, over every scene: a show button at the right edge opens the
/// area of the current scene (home, hub, map or level), with resets of the game's stored data (each asked for twice),
/// the development / production switch, the clock's cheating mode, a forced language, both currencies, lives and
/// moves, tutorial generation, unlocking a planet, the levels of a chapter (all, or up to a number) and the
/// power-ups, a simulated win of the next level (also automatic, after each map flow), and the switch of the
/// level's in-level cheats. Outside a development run it switches itself off each
/// time it is enabled, so it is never drawn and none of its actions happens.
/// Lifecycle: a part of the application manager's object; draws through the development run's <see cref="DevGui"/>.
/// </summary>
public sealed class CheatController : Component
{
    public const string FORCE_DEV_KEY = "FORCE_DEV";
    public const string SOFT_CURRENCY_REWARD = "MemoryDiscs";
    public const string HARD_CURRENCY_REWARD = "Gems";
    public const int RECORDED_SCORE = 10000;
    public const int POWER_UP_USES = 3;

    /// <summary>What the player sees of the reset before it runs: the first press asks, the second does it.</summary>
    public enum PendingReset { None = 0, Reset = 1, SwitchMode = 2 }

    /// <summary>Raised after the panel asked the currency service to set the soft currency, whether or not it accepted.</summary>
    public static event Action? OnSoftCoinsValueChanged;

    /// <summary>Raised after the panel asked the currency service to set the hard currency, whether or not it accepted.</summary>
    public static event Action? OnHardCoinsValueChanged;

    public static readonly string[] toolbarDifficulty = { "OFF", "EASY", "MEDIUM", "HARD" };
    public static readonly string[] toolbarPowerUps = { "OFF", "ON" };
    private static readonly DifficultEnum[] Tiers = Enum.GetValues<DifficultEnum>();
    private static readonly string[] TierNames = Array.ConvertAll(Tiers, t => t.ToString());

    public bool isOn;
    /// <summary>The opacity of the map area, 0 to 1, edited by its slider so the map shows through.</summary>
    public float alphaMap = 1f;
    /// <summary>The force-difficulty toolbar's choice (0 off … 3 hard); nothing else reads it.</summary>
    public int forceDifficulty;
    /// <summary>The infinite power-ups toolbar's choice (0 off, 1 on); nothing else reads it.</summary>
    public int infinitePowerUps;
    public bool activeTutorials = true;
    public bool showMissionsProcess = true;
    public bool completeMissionTiles;
    public bool autoWinNext;
    /// <summary>Set when a map flow has ended, cleared by each simulated win; the automatic win waits for it.</summary>
    public bool mapFlowCompleted;
    public string levelToUnlock = "";
    public string softCoins = "";
    public string hardCoins = "";
    public DifficultEnum tierToUnlock = DifficultEnum.Normal;
    public bool isProduction;
    public PendingReset pending;

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    private bool drawing;
    private QuorCasual.Maps.Flow.FlowManager? watchedFlow;

    /// <summary>The switches start over; outside a development run the panel then turns itself off.</summary>
    protected override void OnEnable()
    {
        isOn = false;
        forceDifficulty = infinitePowerUps = 0;
        levelToUnlock = softCoins = hardCoins = "";
        pending = PendingReset.None;
        if (!DevToolsRunner.IsDevelopmentRun)
        {
            Enabled = false;
            return;
        }
        JoinPanel();
    }

    protected override void OnDisable()
    {
        WatchFlow(null);
        if (!drawing) return;
        DevToolsRunner.Gui?.RemovePanel(Draw);
        drawing = false;
    }

    /// <summary>Draws on the development run's panel from the next frame (once).</summary>
    public void JoinPanel()
    {
        if (drawing || DevToolsRunner.Gui is not { } gui) return;
        gui.AddPanel(Draw);
        drawing = true;
    }

    // ---- Drawing ----

    /// <summary>Draws the panel; the map area is faded by <see cref="alphaMap"/>, and the opacity before it comes back after it.</summary>
    public void Draw(DevGui gui)
    {
        var before = gui.Opacity;
        try
        {
            DrawPanel(gui);
        }
        finally
        {
            gui.Opacity = before;
        }
    }

    private void DrawPanel(DevGui gui)
    {
        var screen = EngineServices.Screen;
        float width = screen.Width, height = screen.Height;
        var buttonWidth = Math.Max(width * 0.16f, 120f);
        gui.BeginArea(width - buttonWidth - 8, height * 0.18f, buttonWidth + 8, DevGui.ROW_HEIGHT + 8, "");
        if (gui.Button((isOn ? "HIDE" : "SHOW") + " CHEATS", buttonWidth))
        {
            isOn = !isOn;
            pending = PendingReset.None;
        }
        if (!isOn) return;
        var scene = World.Current.Scenes.ActiveScene.Name;
        var top = height * 0.6f;
        var map = AreaOf(scene) == Area.Map;
        if (map) gui.Opacity = alphaMap;
        gui.BeginArea(0, top, width, height - top, Title(scene));
        if (map)
        {
            gui.Space(20f);
            gui.Label("OPACITY");
            alphaMap = gui.Slider("alphaMap", alphaMap, 0f, 1f, 160f);
            gui.Opacity = alphaMap;
        }
        if (gui.Button("X", 30f, DevGui.Red))
        {
            // The exit button closes the panel for the rest of the run.
            Enabled = false;
            return;
        }
        if (pending != PendingReset.None)
        {
            DrawConfirmation(gui);
            return;
        }
        switch (AreaOf(scene))
        {
            case Area.Home:
                DrawResets(gui);
                DrawCloud(gui);
                DrawClockSwitch(gui);
                DrawLanguages(gui);
                return;
            case Area.Hub:
                gui.NewLine();
                DrawCurrency(gui, soft: true);
                DrawCurrency(gui, soft: false);
                DrawTutorials(gui);
                DrawUnlockPlanet(gui);
                DrawLanguages(gui);
                return;
            case Area.Map:
                gui.NewLine();
                DrawCurrency(gui, soft: true);
                DrawCurrency(gui, soft: false);
                DrawLives(gui);
                DrawMapUnlocks(gui);
                DrawResets(gui);
                return;
            case Area.Game:
                gui.NewLine();
                DrawCurrency(gui, soft: false);
                DrawLives(gui);
                DrawMoves(gui);
                if (QuorGame.IsInstanceValid && QuorGame.Instance?.gameCheatController is { } cheats && gui.Button("GAME CHEATS ON/OFF"))
                    cheats.Enabled = !cheats.Enabled;
                gui.NewLine();
                if (gui.Button("UNLOCK POWER UPS")) UnlockAllPowerUps();
                gui.Label("INFINITE POWERUPS");
                infinitePowerUps = Toolbar(gui, infinitePowerUps, toolbarPowerUps);
                DrawResets(gui);
                return;
        }
    }

    /// <summary>Which area a scene shows: home, else the hub while no map is loaded, else a map, else a level.</summary>
    public enum Area { None = 0, Home = 1, Hub = 2, Map = 3, Game = 4 }

    public static Area AreaOf(string scene)
    {
        if (scene == QuorManager.MAIN_SCENE) return Area.Home;
        var map = Singleton<QuorCasual.Maps.MapController>.IsInstanceValid;
        if (!map && Singleton<QuorCasual.MekkanBay.MekkanBayFSM>.IsInstanceValid) return Area.Hub;
        if (map) return Area.Map;
        return Singleton<Match3Manager>.IsInstanceValid ? Area.Game : Area.None;
    }

    private static string Title(string scene) => AreaOf(scene) switch
    {
        Area.Home => "Home Main Cheats",
        Area.Hub => "MekkanBay Cheats",
        Area.Map => "Map Cheats",
        Area.Game => "Game Cheats",
        _ => "Cheats",
    };

    /// <summary>A row of buttons of which one is chosen; answers the new choice.</summary>
    private static int Toolbar(DevGui gui, int selected, IReadOnlyList<string> labels)
    {
        for (var i = 0; i < labels.Count; i++)
            if (gui.Button((selected == i ? "[√] " : "") + labels[i], 0f, DevGui.ButtonColor)) selected = i;
        gui.NewLine();
        return selected;
    }

    /// <summary>The device clock trusted as it is (time cheating) or the protected clock.</summary>
    private static void DrawClockSwitch(DevGui gui)
    {
        var manager = Manager;
        if (manager == null) return;
        gui.NewLine();
        var cheating = manager.enableTimeCheating;
        if (!gui.Button(" THE TIME IS " + (cheating ? "UNPROTECTED" : "PROTECTED") + ". " + (cheating ? "DISABLE TIME CHEATING?" : "ENABLE TIME CHEATING?"))) return;
        SetTimeCheating(!cheating);
    }

    public static void SetTimeCheating(bool enabled)
    {
        if (Manager is not { } manager) return;
        manager.enableTimeCheating = enabled;
        EngineServices.Clock.FollowDeviceClock = enabled;
        EngineLog.Info("Current Time is " + EngineServices.Clock.UtcNow.ToString("u", CultureInfo.InvariantCulture));
    }

    private void DrawTutorials(DevGui gui)
    {
        gui.NewLine();
        if (!gui.Button(activeTutorials ? "DEACTIVATE TUTORIALS" : "ACTIVATE TUTORIALS")) return;
        var tutorials = Manager?.tutorialsManager;
        if (activeTutorials) tutorials?.DeactivateGenerator();
        else tutorials?.ActivateGenerator();
        activeTutorials = !activeTutorials;
    }

    /// <summary>Only for a locked chapter: while shown, the reachable chapters' bundles are queued.</summary>
    private static void DrawUnlockPlanet(DevGui gui)
    {
        if (!Singleton<QuorCasual.MekkanBay.MekkanBayFSM>.IsInstanceValid || QuorCasual.MekkanBay.MekkanBayFSM.Instance is not { } hub) return;
        var chapter = hub.CurrentMemoryData.memoryName;
        if (QuorMemoryCard.Current?.planetProgression is not { } progression || !progression.IsLockedProgression(chapter, QuorManager.CORE_MEMORY_KEY)) return;
        Manager?.configuration?.assetBundles?.AutoLoadBundles();
        gui.NewLine();
        if (gui.Button("UNLOCK PLANET")) UnlockPlanet(chapter);
    }

    /// <summary>Unlocks the chapter and records every level of the chapter it follows, at the normal tier.</summary>
    public static void UnlockPlanet(string chapter)
    {
        var manager = Manager;
        if (manager == null || QuorMemoryCard.Current?.planetProgression is not { } progression) return;
        progression.LockProgression(chapter, QuorManager.CORE_MEMORY_KEY, false);
        var previous = manager.configuration?.progression?.GetChapterInfo(chapter)?.previousChapterCompleted;
        if (!string.IsNullOrEmpty(previous))
            AddLevelsToProgression(manager.configuration!.progression!.GetNodeCount(previous), previous, DifficultEnum.Normal, includeLast: true);
        else manager.SaveGame(false);
    }

    private void DrawMapUnlocks(DevGui gui)
    {
        if (QuorCasual.Maps.MapController.Instance is not { } map) return;
        WatchFlow(map.flowManager);
        gui.Label("TIER TO UNLOCK WHEN PUSH 'UNLOCK' OR 'UNLOCK ALL'");
        gui.NewLine();
        tierToUnlock = Tiers[Toolbar(gui, Array.IndexOf(Tiers, tierToUnlock), TierNames)];
        showMissionsProcess = gui.Toggle("SHOW MISSION PROCESS WHEN PUSH 'UNLOCK' OR 'UNLOCK ALL'", showMissionsProcess);
        gui.NewLine();
        completeMissionTiles = gui.Toggle("COMPLETE MISSION TILES WHEN PUSH 'UNLOCK' OR 'UNLOCK ALL'", completeMissionTiles);
        gui.NewLine();
        if (gui.Button("UNLOCK ALL", 0f, DevGui.Yellow)) UnlockAll(map);
        gui.NewLine();
        gui.Label("UNLOCK UNTIL", 0f);
        levelToUnlock = gui.TextField("unlock", levelToUnlock, 60f, digitsOnly: true);
        autoWinNext = gui.Toggle("AUTOWIN", autoWinNext);
        var flowRunning = map.flowManager?.IsRunning == true;
        if (levelToUnlock.Length > 0 || flowRunning)
        {
            if (gui.Button("UNLOCK", 0f, DevGui.Yellow) && levelToUnlock.Length > 0)
            {
                if (UnlockUntil(CurrentChapter(), levelToUnlock, tierToUnlock, map.pathDrawer?.nodeNumberToStart ?? 0)) RefreshPath(map);
                levelToUnlock = "";
                gui.ReleaseFocus();
            }
        }
        else if (gui.Button("WIN NEXT", 0f, DevGui.Yellow)) SimulateWin();
        if (autoWinNext && !flowRunning && mapFlowCompleted) AutoWin();
        gui.NewLine();
        gui.Label("FORCE DIFFICULTY");
        forceDifficulty = Toolbar(gui, forceDifficulty, toolbarDifficulty);
    }

    /// <summary>Follows the end of the map's flow (the automatic win waits for it).</summary>
    private void WatchFlow(QuorCasual.Maps.Flow.FlowManager? flow)
    {
        if (ReferenceEquals(flow, watchedFlow)) return;
        if (watchedFlow != null) watchedFlow.OnFlowCompleted -= MapFlowCompleted;
        watchedFlow = flow;
        if (flow != null) flow.OnFlowCompleted += MapFlowCompleted;
    }

    public void MapFlowCompleted() => mapFlowCompleted = true;

    /// <summary>With no pop-up, or one other than the next-planet and coming-soon pop-ups, the next level is won; with one of those, the toggle goes off.</summary>
    private void AutoWin()
    {
        var popup = QuorCasual.UI.WindowManager.Instance?.CurrentPopup?.WindowId;
        if (popup is QuorCasual.UI.WindowId.NextPlanetPopup or QuorCasual.UI.WindowId.ComingSoonPopup) autoWinNext = false;
        else SimulateWin();
    }

    /// <summary>Every level of the map but the last recorded at the chosen tier; the path and missions follow.</summary>
    public void UnlockAll(QuorCasual.Maps.MapController map)
    {
        var chapter = CurrentChapter();
        var levels = Manager?.gameLevels is { } catalogue ? LevelDataController.GetCoreLevelsCount(catalogue, chapter) : 0;
        var count = Math.Min(map.pathDrawer?.LevelCount ?? 0, levels);
        AddLevelsToProgression(count, chapter, tierToUnlock, includeLast: false);
        RefreshPath(map);
        UnlockPowerUpsUpTo(count);
    }

    /// <summary>The path's buttons from the save game, the map missions replayed, the camera's reach updated.</summary>
    public void RefreshPath(QuorCasual.Maps.MapController map)
    {
        map.pathDrawer?.UpdatePathStatus(true);
        Manager?.missionsManager?.CheatMapMissions(completeMissionTiles, showMissionsProcess);
        map.flowManager?.SceneObject.GetInChildren<QuorCasual.Maps.Flow.SetCameraMaxDistance>(true)?.ApplyLimit();
    }

    /// <summary>
    /// The next level of the current map counts as won: its button fills the blackboard, every level up to it is
    /// recorded, and the game goes back to the hub (or the event) as from a won level.
    /// </summary>
    public void SimulateWin()
    {
        if (!BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } board || QuorMemoryCard.Current is not { } card) return;
        board.isWin = true;
        mapFlowCompleted = false;
        var chapter = QuorMemoryCard.CurrentMap;
        var next = card.GetProgression.GetNextLevelFromChapter(chapter);
        if (QuorCasual.Maps.MapController.Instance?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(next) is { } button) button.ConfigureBlackboard();
        AddLevelsToProgression(next + 2, chapter, DifficultEnum.Normal, includeLast: false);
        board.cameFromGame = true;
        board.cameFromMap = false;
        var inEvent = QuorCasual.Events.EventsController.InEvent;
        LoadingScreen.LoadScene(inEvent ? QuorManager.EVENT_SCENE : QuorManager.MEKKANBAY_SCENE, ScreenOrientation.Portrait, -1, true, !inEvent);
    }

    /// <summary>The cloud row: there is no cloud save, so its button does nothing.</summary>
    private static void DrawCloud(DevGui gui)
    {
        gui.NewLine();
        gui.Button("Remove save game from cloud".ToUpperInvariant());
    }

    // ---- Scene-object switches ----

    public SceneObject? backgroundCamera, world3d, mainCanvas, upperCanvas, boardCameras, windowManager, renderCamera, worldRepresentation, _light, kj7;

    /// <summary>Two rows of buttons, each flipping one scene object found by name (and cached once found); no area draws them.</summary>
    public void Performance(DevGui gui)
    {
        gui.NewLine();
        Switch(gui, "Background", "Background Camera", ref backgroundCamera);
        Switch(gui, "3DWorld", "3D World", ref world3d);
        Switch(gui, "WorldRepre", "_WorldRepresentation", ref worldRepresentation);
        Switch(gui, "MainCanvas", "MainCanvas", ref mainCanvas);
        Switch(gui, "UpperCanvas", "UpperCanvas", ref upperCanvas);
        Switch(gui, "boardCameras", "Board Cameras", ref boardCameras);
        Switch(gui, "windowManager", "WindowManager", ref windowManager);
        Switch(gui, "RenderCamera", "Render Camera", ref renderCamera);
        gui.NewLine();
        Switch(gui, "Light", "Directional light", ref _light);
        Switch(gui, "Kj7", "KJ7_Geo", ref kj7);
    }

    private static void Switch(DevGui gui, string label, string objectName, ref SceneObject? cached)
    {
        if (!gui.Button(label)) return;
        FlipSceneObject(objectName, ref cached);
    }

    /// <summary>Flips the object's active state, looking it up by name while none is cached; nothing when it is not found.</summary>
    public static void FlipSceneObject(string objectName, ref SceneObject? cached)
    {
        if (!cached.IsAlive()) cached = World.Current.FindByName(objectName);
        cached?.SetActive(!cached.ActiveSelf);
    }

    private void DrawResets(DevGui gui)
    {
        gui.NewLine();
        if (gui.Button("RESET AND SHUT DOWN", 0f, DevGui.Red)) pending = PendingReset.Reset;
        isProduction = EngineServices.Settings.GetInt(FORCE_DEV_KEY) == 1;
        if (gui.Button(isProduction ? "FORCE TO DEVELOPMENT" : "FORCE TO PRODUCTION")) pending = PendingReset.SwitchMode;
    }

    /// <summary>One button per language; the translation table switches at its next lookup.</summary>
    private static void DrawLanguages(DevGui gui)
    {
        var manager = Manager;
        if (manager == null) return;
        gui.NewLine();
        gui.Label("LANGUAGES SELECTION");
        gui.NewLine();
        foreach (var language in Enum.GetValues<QuorCasual.UI.Localization.ForceLanguagesEnum>())
        {
            var label = (manager.forceLanguage && manager.languangesAvailables == language ? "[√] " : "") + language;
            if (gui.RowWidthLeft < DevGui.Measure(label)) gui.NewLine();
            if (!gui.Button(label)) continue;
            manager.forceLanguage = true;
            manager.languangesAvailables = language;
        }
    }

    private void DrawConfirmation(DevGui gui)
    {
        gui.NewLine();
        gui.Label("Delete the save game and the settings of this data folder, then quit?", 0f, DevGui.Yellow);
        gui.NewLine();
        if (gui.Button("YES, RESET", 0f, DevGui.Red))
        {
            var mode = pending;
            pending = PendingReset.None;
            if (mode == PendingReset.SwitchMode) SwitchMode();
            else ResetAndQuit();
        }
        if (gui.Button("NO")) pending = PendingReset.None;
    }

    private void DrawCurrency(DevGui gui, bool soft)
    {
        var currency = Manager?.currencyController;
        if (currency == null) return;
        gui.Label((soft ? "MEMORYDISCS " : "GEMS ") + (soft ? currency.SoftCoins : currency.HardCoins).ToString(CultureInfo.InvariantCulture), 0f, DevGui.Yellow);
        var text = gui.TextField(soft ? "soft" : "hard", soft ? softCoins : hardCoins, 90f, digitsOnly: true);
        if (soft) softCoins = text;
        else hardCoins = text;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && gui.Button("SET " + value.ToString(CultureInfo.InvariantCulture)))
        {
            if (soft) SetSoftCoins(value);
            else SetHardCoins(value);
            gui.ReleaseFocus();
        }
        gui.NewLine();
    }

    private static void DrawLives(DevGui gui)
    {
        var health = Manager?.healthController;
        if (health == null || Manager?.memoryCard == null) return;
        gui.Label("Lifes: " + health.GetLivesLeft().ToString(CultureInfo.InvariantCulture));
        if (gui.Button("Add Life")) health.IncrementLives(1);
        if (gui.Button("Remove Life") && health.GetLivesLeft() > 0) health.ConsumeLife();
        gui.NewLine();
    }

    private static void DrawMoves(DevGui gui)
    {
        var moves = Singleton<Match3Manager>.IsInstanceValid ? Match3Manager.Instance?.LoseCondition as LoseMoves : null;
        if (moves == null) return;
        gui.Label("Moves: " + moves.RemainingMoves.ToString(CultureInfo.InvariantCulture));
        if (gui.Button("Add Move")) moves.RemainingMoves += 1;
        if (gui.Button("Remove Move") && moves.RemainingMoves > 0) moves.RemainingMoves -= 1;
        gui.NewLine();
    }

    /// <summary>The chapter being played, else the current map's.</summary>
    public static string CurrentChapter()
    {
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { chapterName: { Length: > 0 } name }) return name;
        return QuorMemoryCard.Current != null ? QuorMemoryCard.CurrentMap : "";
    }

    // ---- Actions ----

    public static void SetSoftCoins(int value)
    {
        Manager?.currencyController?.SetSoftCoins(value);
        OnSoftCoinsValueChanged?.Invoke();
    }

    public static void SetHardCoins(int value)
    {
        Manager?.currencyController?.SetHardCoins(value);
        OnHardCoinsValueChanged?.Invoke();
    }

    /// <summary>
    /// The typed level number (counted from the map's first node number) becomes the next to play: every level before it is recorded at each
    /// tier up to the given one. A text that is not a number does nothing.
    /// </summary>
    public static bool UnlockUntil(string chapter, string text, DifficultEnum tier, int nodeNumberToStart = 0)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return false;
        var count = number - nodeNumberToStart;
        AddLevelsToProgression(count, chapter, tier, includeLast: false);
        UnlockPowerUpsUpTo(count);
        return true;
    }

    /// <summary>Records levels 0 to count − 1 (count − 2 without the last) at every tier up to the highest; then sets the summed currencies and saves.</summary>
    public static void AddLevelsToProgression(int count, string chapter, DifficultEnum highest, bool includeLast)
    {
        var manager = Manager;
        var card = manager?.memoryCard;
        if (manager == null || card == null) return;
        if (chapter.Length == 0) chapter = QuorMemoryCard.CurrentMap;
        card.GetProgression.ClearAllLevels(chapter, QuorManager.CORE_MEMORY_KEY);
        manager.itemController?.ClearKeys(chapter);
        if (count != 1)
        {
            var last = includeLast ? count - 1 : count - 2;
            int hard = 0, soft = 0;
            for (var index = 0; index <= last; index++)
                for (var tier = DifficultEnum.Normal; tier <= highest; tier++)
                {
                    var (h, s) = UpdateLevelProgression(chapter, tier, index, RECORDED_SCORE);
                    hard += h;
                    soft += s;
                }
            manager.currencyController?.SetHardCoins(hard);
            manager.currencyController?.SetSoftCoins(soft);
        }
        manager.SaveGame(false);
    }

    /// <summary>Records one level at a tier; answers the hard and soft currency of its tier's rewards.</summary>
    public static (int Hard, int Soft) UpdateLevelProgression(string chapter, DifficultEnum tier, int levelIndex, int score)
    {
        var manager = Manager;
        var card = manager?.memoryCard;
        if (manager == null || card == null) return (0, 0);
        var record = manager.gameLevels != null ? LevelDataController.GetAbstractLevel(manager.gameLevels, chapter, levelIndex) : null;
        int hard = 0, soft = 0, stars = 1;
        if (record is PlanetLevel planet)
        {
            var rewards = tier switch { DifficultEnum.Master => planet.tier3, DifficultEnum.Expert => planet.tier2, _ => planet.tier1 };
            soft = rewards.Find(r => r.name == SOFT_CURRENCY_REWARD)?.quantity ?? 0;
            hard = rewards.Find(r => r.name == HARD_CURRENCY_REWARD)?.quantity ?? 0;
            stars = planet.isOnlyOneTier ? 2 : tier switch { DifficultEnum.Master => 3, DifficultEnum.Expert => 2, _ => 1 };
            if (planet.isBlocked)
            {
                soft -= planet.quantityKey;
                manager.itemController?.AddKey(chapter);
            }
        }
        card.GetProgression.AddOrUpdateProgression(chapter, QuorManager.CORE_MEMORY_KEY, levelIndex, stars, score);
        return (hard, soft);
    }

    /// <summary>Every power-up of the configuration: added when missing, then given three more uses; saved once.</summary>
    public static void UnlockAllPowerUps()
    {
        var manager = Manager;
        var items = manager?.itemController;
        if (manager == null || items == null) return;
        foreach (var name in items.GetAllPowerUpsNames())
        {
            if (!items.ExistsPowerUp(name)) items.AddPowerUp(name);
            items.IncrementPowerUp(name, POWER_UP_USES);
        }
        manager.SaveGame(false);
    }

    /// <summary>The configured power-ups unlocked by the level count that the player does not own yet.</summary>
    public static void UnlockPowerUpsUpTo(int count)
    {
        var manager = Manager;
        var items = manager?.itemController;
        if (manager == null || items == null) return;
        foreach (var unlock in PowerUpsUnlockData)
        {
            if (unlock.unlockLevel > count || items.ExistsPowerUp(unlock.powerUpKey)) continue;
            items.AddPowerUp(unlock.powerUpKey);
            items.IncrementPowerUp(unlock.powerUpKey, POWER_UP_USES);
            manager.SaveGame(false);
        }
    }

    /// <summary>Which power-up becomes available from which chapter-local level count.</summary>
    public sealed record PowerUpsUnlockInfo(string powerUpKey, int unlockLevel);

    public static List<PowerUpsUnlockInfo> PowerUpsUnlockData { get; } = new();

    /// <summary>
    /// Deletes the game's own stored data: the save game, the downloaded documents folder and the downloaded bundles
    /// inside this data folder, and every key of the game's settings; the in-memory save game is dropped. A deletion
    /// that fails is logged and the rest goes on.
    /// </summary>
    public static void FullReset()
    {
        var data = Path.GetFullPath(EngineServices.Paths.PersistentDataPath);
        try
        {
            var save = Path.GetFullPath(QuorMemoryCard.FilePath);
            if (IsInside(save, data) && File.Exists(save)) File.Delete(save);
            var json = Path.GetFullPath(PersistentFolders.JSON_PERSISTENT_FULL_PATH);
            if (IsInside(json, data) && Directory.Exists(json)) Directory.Delete(json, recursive: true);
            AssetBundleDownloadManager.Loader?.Cache?.Clear();
            var bundles = Path.GetFullPath(Path.Combine(data, AssetBundleDownloadManager.CACHE_FOLDER));
            if (IsInside(bundles, data) && Directory.Exists(bundles)) Directory.Delete(bundles, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[CheatController] The stored data could not be deleted: " + e.Message);
        }
        EngineServices.Settings.DeleteAll();
        EngineServices.Settings.Save();
        Manager?.memoryCard?.ResetData();
    }

    private static bool IsInside(string path, string folder)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal) && path.Length > root.Length;
    }

    private static void ResetAndQuit()
    {
        FullReset();
        EngineLog.Info("[CheatController] The game's data was reset; quitting");
        World.Current.RequestQuit();
    }

    private void SwitchMode()
    {
        isProduction = !isProduction;
        FullReset();
        EngineServices.Settings.SetInt(FORCE_DEV_KEY, isProduction ? 1 : 0);
        EngineServices.Settings.Save();
        World.Current.RequestQuit();
    }
}
