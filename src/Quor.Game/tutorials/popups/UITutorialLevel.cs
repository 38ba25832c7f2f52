using System.Collections;
using System.Text.Json;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.MekkanBay;
using QuorCasual.Menu.Loading;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;
using TamblinGames.Core.Utils;
using static TutorialTemplateFields;

/// <summary>
/// The step that sends the player from a tutorial pop-up straight into a level: it shows its pop-up with a text
/// and, once that pop-up has played its exit animation and the step is destroyed, fills the play context with its
/// chapter, level and difficulty, makes the chapter the current map, saves, stops its audio events and has its
/// loader open the board scene.
/// </summary>
public sealed class UITutorialLevel : AbstractTutorialItem
{
    public string text = "";
    public string audioVO = "";
    public string chapter = "";
    public int levelNumber;
    public DifficultEnum difficulty = DifficultEnum.Normal;
    public WindowId tutorialPopUpId = WindowId.None;
    public UITutorialLevelLoader? levelLoader;
    public float autoCloseTime = -1f;
    public bool allowUserToClose = true;
    public string[] stopAudioEvent = Array.Empty<string>();
    public float audioDelay = 0.5f;
    public bool tutorialFinished;
    public bool waitingForOtherPopup;

    private WindowManager? windows;

    private static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        levelLoader ??= SceneObject.GetInChildren<UITutorialLevelLoader>(true);
    }

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        var manager = Windows;
        if (manager == null || !UITutorialItem.IsPopup(manager, tutorialPopUpId))
        {
            Debug.LogWarning("[UITutorialLevel] " + ItemId + ": there is no pop-up " + tutorialPopUpId + " to open; the level is not started");
            tutorialFinished = true;
            return;
        }
        windows = manager;
        manager.OnWindowAnimationEnd += HandleWindowAnimationEnd;
        waitingForOtherPopup = manager.CurrentPopup is { } current && current.WindowId != tutorialPopUpId;
        StartRoutine(LogicChain());
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    public override void StopTutorial() => StopPopup();

    private IEnumerator LogicChain()
    {
        while (Windows is { Initialized: false }) yield return Wait.EndOfFrame;
        while (waitingForOtherPopup)
        {
            if (Windows is not { CurrentPopup: not null }) waitingForOtherPopup = false;
            else yield return Wait.EndOfFrame;
        }
        // A busy window manager drops a request made only if it is ready: ask again each frame until it is taken.
        while (!tutorialFinished && !LaunchInformativePopUp()) yield return null;
        if (tutorialFinished || autoCloseTime <= 0f) yield break;
        yield return Wait.Seconds(autoCloseTime);
        StopPopup();
    }

    /// <summary>Asks for the pop-up with its text, continue switch and empty item slots; answers whether the request was taken.</summary>
    public bool LaunchInformativePopUp()
    {
        var manager = Windows;
        if (manager == null) return tutorialFinished = true;
        if (manager.CurrentPopup?.WindowId == tutorialPopUpId) return true;
        if (!manager.IsReady) return false;
        var parameters = new List<object?> { text, allowUserToClose, new[] { "", "" } };
        if (audioVO.Length > 0 && QuorManager.IsInstanceValid) QuorManager.Instance?.v7LAAudiosManager?.PlayVO(audioVO, audioDelay);
        if (manager.NavigateTo(tutorialPopUpId, new WindowViewConfiguration(parameters), NavigationActionPriority.ExecuteIfReady)) return true;
        Debug.LogWarning("[UITutorialLevel] " + ItemId + ": the window manager refused " + tutorialPopUpId + "; the level is not started");
        return tutorialFinished = true;
    }

    private void HandleWindowAnimationEnd(Window window, GUIAnimationContext context)
    {
        if (context != GUIAnimationContext.Exit) return;
        if (window.WindowId != tutorialPopUpId)
        {
            waitingForOtherPopup = false;
            return;
        }
        Unsubscribe();
        closed = true;
        tutorialFinished = true;
    }

    private bool closed;

    public void StopPopup()
    {
        if (Windows?.CurrentPopup is { } popup && popup.WindowId == tutorialPopUpId && popup.SceneObject?.Get<WindowLogic>() is TutorialPanelWindowLogic logic) logic.Continue();
    }

    private void Unsubscribe()
    {
        if (windows != null && WindowManager.IsInstanceValid) windows.OnWindowAnimationEnd -= HandleWindowAnimationEnd;
        windows = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
        Unsubscribe();
        // Only a step whose pop-up the player saw close sends the player on: a step dropped with its scene does not.
        if (!closed) return;
        StartLevel();
    }

    /// <summary>Fills the play context with the step's level, saves the current map, stops the audio events and loads the board scene.</summary>
    public void StartLevel()
    {
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { } board)
        {
            var app = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
            board.chapterName = chapter;
            QuorMemoryCard.Current?.user.SetCurrentMap(chapter);
            board.LevelNumber = levelNumber;
            board.LevelNumberToStart = app?.configuration?.progression?.GetNodeNumberToStart(chapter) ?? 0;
            app?.SaveGame(false);
            board.Difficulty = difficulty;
            board.isRestart = false;
            board.Level = app?.gameLevels is { } levels ? Core.Json.Levels.LevelDataController.GetPlanetLevel(levels, chapter, levelNumber - 1) : null;
            if (chapter == QuorManager.ORVESSALEVEL0_MAP && levelNumber == 1 && MekkanBayFSM.IsInstanceValid)
                MekkanBayFSM.Instance?.ForceReloadSoundAssets(MasterSoundManager.SoundLocationType.GAME, null);
        }
        foreach (var name in stopAudioEvent) AudioEventsBroadcaster.SendAudioEvent(name, EventOption.STOP, null);
        // The step's object (and the loader under it) is going away: the load runs from a loader of its own at the root.
        var loader = new SceneObject("Level Loader").Add<UITutorialLevelLoader>();
        loader.seconds = levelLoader?.seconds ?? 0f;
        loader.LoadSceneDelayed();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(text): text = Text(value); return true;
            case nameof(audioVO): audioVO = Text(value); return true;
            case nameof(chapter): chapter = Text(value); return true;
            case nameof(levelNumber): levelNumber = Whole(value); return true;
            case nameof(difficulty): difficulty = Enum<DifficultEnum>(value); return true;
            case nameof(tutorialPopUpId): tutorialPopUpId = Enum<WindowId>(value); return true;
            case nameof(autoCloseTime): autoCloseTime = Number(value); return true;
            case nameof(allowUserToClose): allowUserToClose = Flag(value); return true;
            case nameof(stopAudioEvent): stopAudioEvent = Texts(value).ToArray(); return true;
            case nameof(audioDelay): audioDelay = Number(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// Opens the board scene after a delay, from the root of the scene so that it outlives the step that asked; the
/// power-up unlocked pop-up also starts the current chapter's next level through it.
/// </summary>
public sealed class UITutorialLevelLoader : Component, ITutorialTemplatePart
{
    public float seconds;

    /// <summary>Raised with the 1-based number of the level that <see cref="LoadNextLevelDelayed"/> chose.</summary>
    public static event Action<int>? OnLoadedNextLevel;

    public void LoadSceneDelayed()
    {
        SceneObject.SetParent(null, true);
        StartRoutine(LoadAfter());
    }

    private IEnumerator LoadAfter()
    {
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        if (LoadingScreen.LoadScene(QuorManager.GAME_SCENE, ScreenOrientation.Portrait, -1, true, true)) BlackBoard.isLoadingLevel = true;
    }

    /// <summary>The 1-based number of the level after the farthest finished one (-1 when none is finished gives level 1).</summary>
    public static int NextLevelNumber(int farthestFinished) => farthestFinished + 2;

    /// <summary>Plays the current chapter's next level at a difficulty; the saved current map stays as it is.</summary>
    public void LoadNextLevelDelayed(DifficultEnum difficulty)
    {
        var app = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        var card = app?.memoryCard;
        var chapter = card?.user.GetCurrentMap() ?? "";
        var farthest = card?.GetProgression.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { } board)
        {
            board.LevelNumber = NextLevelNumber(farthest);
            board.LevelNumberToStart = app?.configuration?.progression?.GetNodeNumberToStart(chapter) ?? 0;
            board.Difficulty = difficulty;
            board.isRestart = false;
            board.Level = app?.gameLevels is { } levels ? Core.Json.Levels.LevelDataController.GetPlanetLevel(levels, chapter, farthest + 1) : null;
        }
        LoadSceneDelayed();
        OnLoadedNextLevel?.Invoke(NextLevelNumber(farthest));
    }

    public bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(seconds)) return false;
        seconds = Number(value);
        return true;
    }
}
