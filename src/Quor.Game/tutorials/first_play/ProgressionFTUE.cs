/*
 * Changes the splash, hub and map screens according to how far the player has got in a chapter.
 * SceneLoaded stores the scene's name and tests the tweaks: CheckTweak gathers the progress, node
 * count and last play, and Applies decides on those plain values. Accepted tweaks go through
 * ExecuteTweak to Routine and run on the owner. Most routines compare sceneLoaded with the scene
 * they serve, so the name has to be stored before they start; many then poll once per frame for a
 * window or map. SceneUnloaded clears the name and stops the ones still waiting.
 */
using System.Collections;
using Core.Json;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;
using TamblinGames;
using TamblinGames.Core.Utils;
using TamblinGames.Engine.Splashes;
using static QuorCasual.Audio.MasterSoundManager;

namespace QuorCasual.FTUESystem;

/// <summary>
/// The progression first-play tweaks: on every scene load outside the board it tests every tweak against the
/// progress made in the tweak's chapter and starts the routine of each one that applies. A routine checks the scene
/// it was started in, waits for the screen or map it changes, changes it once and ends; every unload stops them.
/// </summary>
public sealed class ProgressionFTUE : AbstractFTUE
{
    public const string LEVEL_0_CHAPTER = QuorManager.ORVESSALEVEL0_MAP;
    public const string WELCOME_TUTORIAL = "MekkanBay_0_Tutorial_1_Welcome";
    public const string SCENE_LOG_CHANNEL = "SceneControl";

    public readonly FTUEController owner;
    public readonly IReadOnlyList<FTUEProgressionTweak> progressionTweak;
    /// <summary>
    /// Empty between an unload and the next load, so no scene test matches then.
    /// </summary>
    public string sceneLoaded = "";

    public ProgressionFTUE(FTUEController owner, IReadOnlyList<FTUEProgressionTweak> progressionTweak)
    {
        this.owner = owner;
        this.progressionTweak = progressionTweak;
    }

    public override void SceneLoaded(string scene)
    {
        sceneLoaded = scene;
        ChannelLog(SCENE_LOG_CHANNEL, "Current Active Scene: " + scene, new Color(1f, 0f, 1f));
        // The name is recorded for this scene, but no tweak is tested in it.
        if (scene == QuorManager.PERMISSIONS_SCENE) return;
        foreach (var tweak in progressionTweak)
            if (tweak != null && CheckTweak(tweak.validationData)) ExecuteTweak(tweak);
    }

    public override void SceneUnloaded(string scene)
    {
        sceneLoaded = "";
        // The owner also runs the in-game routines, so this stops whatever is running on it, not
        // just what this runner started.
        if (owner.IsAlive()) owner.StopAllRoutines();
    }

    /// <summary>
    /// Nothing to release: this runner subscribes to no event and is called directly by
    /// FTUEController.
    /// </summary>
    public override void Destroy() { }

    /// <summary>
    /// Each missing source of progress refuses the tweak with its own error. A missing
    /// configuration or play context does not: it counts as 0 nodes, or as level 0 without a win.
    /// </summary>
    public override bool CheckTweak(ValidationData? data)
    {
        if (data == null) return Refuse("Data is NULL");
        if (!QuorManager.IsInstanceValid || QuorManager.Instance is not { } manager) return Refuse("QuorManager instance is NULL");
        if (manager.memoryCard is not { } card) return Refuse("memoryCard is NULL");
        if (card.planetProgression is not { } progression) return Refuse("progression is NULL");
        var chapter = data.chapterName ?? "";
        // The farthest finished level is a zero-based index, so adding one turns it into a count:
        // index 4 means 5 levels finished.
        var finished = progression.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY) + 1;
        var nodes = manager.configuration?.progression?.GetNodeCount(chapter) ?? 0;
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        return Applies(data, finished, nodes, context?.LevelNumber ?? 0, context?.isWin ?? false);
    }

    /// <summary>
    /// Returns false so that a caller can log and refuse in a single return statement.
    /// </summary>
    private static bool Refuse(string why)
    {
        Debug.LogError("[ProgressionFTUE] - CheckTweak: " + why);
        return false;
    }

    /// <summary>
    /// The progression rule over the levels finished in the tweak's chapter (N), its node count (C) and the last level
    /// played (L) and won (W): after a win of the last level exactly; once complete but not right after that win; else
    /// "isOnlyOne" at N, "isUntil" up to N, "isRanged" between "fromLevel" and N, and a record without flags always.
    /// </summary>
    public static bool Applies(ValidationData data, int finished, int nodes, int lastLevel, bool won)
    {
        // With 20 nodes, 20 levels finished and level 20 just won, this gives true and the rule
        // below gives false. After a replay of level 7 the two swap, because the last level played
        // is no longer 20. Either flag decides alone, before the level flags are looked at.
        if (data.onlyAfterWinLastLevel) return finished == nodes && lastLevel == finished && won;
        if (data.onlyAfterLastLevel) return finished == nodes && (lastLevel != finished || !won);
        if (data.isOnlyOne && finished == data.levelNumber) return true;
        // With levelNumber 3 this accepts 0 to 3 finished levels, so a player who has finished
        // none is included.
        if (data.isUntil && finished <= data.levelNumber) return true;
        // With fromLevel 2 and levelNumber 4, counts of 2, 3 and 4 pass; 1 and 5 fail.
        if (data.isRanged) return data.fromLevel <= finished && finished <= data.levelNumber;
        // A failed isOnlyOne or isUntil ends as false here, and a record without flags as true.
        return !data.isOnlyOne && !data.isUntil;
    }

    public void ExecuteTweak(FTUEProgressionTweak tweak)
    {
        if (!owner.IsAlive()) return;
        var routine = Routine(tweak);
        if (routine != null) owner.StartRoutine(routine);
    }

    /// <summary>
    /// The three counter locks share one routine and differ in the call they pass; the two audio
    /// conditions share another and differ in the voice flag. An unlisted condition gives null and
    /// is ignored by ExecuteTweak.
    /// </summary>
    private IEnumerator? Routine(FTUEProgressionTweak tweak) => tweak.progressionCondition switch
    {
        FTUEProgressionCondition.SplashToGameLevel0 => SplashToGameLevel0(),
        FTUEProgressionCondition.LockBasicUIMekkanBay => LockBasicUIMekkanBay(),
        FTUEProgressionCondition.LockUIMemoryShard => LockMapCounter(m => m.DisableShards(), "FTUE Tweak: LockUIMemoryShard"),
        FTUEProgressionCondition.LockUIGems => LockMapCounter(m => m.DisableGems(), "FTUE Tweak: LockUIGems"),
        FTUEProgressionCondition.LockLives => LockMapCounter(m => m.DisableLives(), "FTUE Tweak: LockUILives"),
        FTUEProgressionCondition.LockTips => LockTips(tweak.parameters),
        FTUEProgressionCondition.LoadMapInSpecificNode => LoadMapInSpecificNode(tweak.parameters),
        FTUEProgressionCondition.OverrideLevelPopup => OverrideLevelPopup(tweak.parameters),
        FTUEProgressionCondition.HideOffer => HideOffer(),
        FTUEProgressionCondition.HideAlbumButton => HideAlbumButton(),
        FTUEProgressionCondition.SendAudioEvent => SendAudio(tweak, voice: false),
        FTUEProgressionCondition.SendVOAudioEvent => SendAudio(tweak, voice: true),
        _ => null,
    };

    // ---- What the routines test and wait for ----

    private bool InScene(string a, string? b = null) => sceneLoaded == a || (b != null && sceneLoaded == b);

    private static bool IsHub(string scene) => scene is QuorManager.MEKKANBAY_SCENE or QuorManager.MEKKANBAY_SCENE_FTUE;

    /// <summary>
    /// Null while no window is open. Routines cast it with "as" in a loop, so a window of another
    /// type just means waiting another frame.
    /// </summary>
    private static WindowViewConfigurator? CurrentConfigurator =>
        WindowManager.IsInstanceValid ? WindowManager.Instance?.CurrentWindow?.WindowViewConfigurator : null;

    private static SceneManagement.SceneManager? Tracker => QuorManager.IsInstanceValid ? QuorManager.Instance?.sceneManager : null;

    private static bool IsMapLoaded => Tracker is { IsMapLoaded: true };

    /// <summary>
    /// The loaded map is identified by the name of its path drawer's object, which the routines
    /// compare with a chapter name.
    /// </summary>
    private static string? LoadedMapChapter =>
        MapController.IsInstanceValid && MapController.Instance?.pathDrawer is { } path && path.IsAlive() ? path.SceneObject.Name : null;

    private static BlackBoard? Context => BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;

    // ---- The routines ----

    private IEnumerator SplashToGameLevel0()
    {
        if (!InScene(QuorManager.SPLASH_SCENE)) yield break;
        // Looks once and does not wait: without a launcher in the scene the tweak ends unapplied.
        if (World.Current.FindFirst<SplashesLauncher>() is not { } launcher) yield break;
        // Both destinations of the launcher are set, so the first-play hub follows whichever one
        // it uses.
        launcher.nextLevelName = QuorManager.MEKKANBAY_SCENE_FTUE;
        launcher.alternativeScene = QuorManager.MEKKANBAY_SCENE_FTUE;
        // The chapter goes into the play context and into the saved current map, so the two name
        // the same chapter.
        if (BlackBoard.Instance is { } context) context.chapterName = LEVEL_0_CHAPTER;
        QuorMemoryCard.Current?.user.SetCurrentMap(LEVEL_0_CHAPTER);
        TweakLog("FTUE Tweak: SplashToGameLevel0");
    }

    private IEnumerator LockBasicUIMekkanBay()
    {
        if (!IsHub(sceneLoaded)) yield break;
        // Kept in a local because sceneLoaded is a shared field, while the tutorial calls after
        // the wait need the scene this routine started in.
        var hubScene = sceneLoaded;
        MekkanBayWindow? hub;
        while ((hub = CurrentConfigurator as MekkanBayWindow) == null) yield return null;
        // A player coming back from the board skips these checks and goes straight to the minimal
        // layout.
        if (Context is not { cameFromGame: true })
        {
            var card = QuorMemoryCard.Current;
            // Zero-based again, with -1 standing in when there is no memory card. A value of 0
            // means exactly the first level is finished, and the hub then keeps its full layout.
            var farthest = card?.planetProgression.FarthestLevelFinished(LEVEL_0_CHAPTER, QuorManager.CORE_MEMORY_KEY) ?? -1;
            if (farthest == 0) yield break;
            if (card != null && card.tutorials.IsExecutedTutorialItem(WELCOME_TUTORIAL))
            {
                card.tutorials.RemoveExecutedTutorialItem(WELCOME_TUTORIAL);
                // The scene's tutorials were generated at its load, while the record still kept the welcome out:
                // without it now, a player who never finished the first level is led to it again.
                if (QuorManager.IsInstanceValid && QuorManager.Instance?.tutorialsItemsGenerator is { } generator) generator.GenerateSceneTutorials(hubScene);
            }
            // Only the welcome leads out of the minimal layout (to level 1): a hub without it keeps its buttons.
            if (!HasWelcome(hubScene)) yield break;
        }
        // Applied as soon as the window exists; the galaxy and zoom calls have to wait until the
        // hub itself is reported loaded.
        hub.Minimalist();
        TweakLog("FTUE Tweak: LockBasicUIMekkanBay");
        while (Tracker is not { IsMekkanBayLoaded: true }) yield return null;
        if (MekkanBayFSM.IsInstanceValid && MekkanBayFSM.Instance is { } fsm)
        {
            fsm.DisableGalaxyObject();
            fsm.ZoomToPlanet();
        }
    }

    /// <summary>
    /// Without a tutorial configuration or a list for the scene this is false, which leaves the
    /// hub's buttons in place.
    /// </summary>
    private static bool HasWelcome(string hubScene) =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.tutorials?.GetTutorialsForScene(hubScene) is { } names && names.Contains(WELCOME_TUTORIAL);

    private IEnumerator LockMapCounter(Action<MapMainViewConfigurator> hide, string line)
    {
        // Only the regular hub scene counts here, not its first-play variant, which IsHub would
        // also accept.
        if (!InScene(QuorManager.MEKKANBAY_SCENE)) yield break;
        MapMainViewConfigurator? map;
        while ((map = CurrentConfigurator as MapMainViewConfigurator) == null) yield return null;
        hide(map);
        TweakLog(line);
    }

    private static IEnumerator LockTips(string[]? parameters)
    {
        if (Whole(parameters, 0, nameof(LockTips)) is not { } value) yield break;
        // A cast from int to an enum accepts any number, so the result has to be checked with
        // IsDefined before it is used.
        var tip = (TipsController.TipsEnum)value;
        if (!Enum.IsDefined(tip))
        {
            Debug.LogWarning("[LockTips] There is no tip " + value + "; the tweak is skipped");
            yield break;
        }
        // Needs no scene test or wait, since the tips controller hangs on the manager and not on a
        // screen.
        if (QuorManager.IsInstanceValid && QuorManager.Instance?.tipsController is { } tips) tips.DisableTip(tip);
        TweakLog("FTUE Tweak: LockTip: " + tip);
    }

    private IEnumerator LoadMapInSpecificNode(string[]? parameters)
    {
        if (!InScene(QuorManager.MEKKANBAY_SCENE)) yield break;
        const string name = nameof(LoadMapInSpecificNode);
        // The first three parameters are the chapter, the node and whether a win is needed. The
        // first one missing or malformed is logged and ends the routine.
        if (Text(parameters, 0, name) is not { } chapter || Whole(parameters, 1, name) is not { } node || Text(parameters, 2, name) is not { } needsWin)
            yield break;
        if (needsWin.ToLowerInvariant() == "yes")
        {
            // The fourth parameter is read only when the third is "yes" in any letter case. With
            // "yes" and "5" the tweak goes on only if the last play was a win of level 5.
            if (Whole(parameters, 3, name) is not { } level) yield break;
            if (Context is not { isWin: true } context || context.LevelNumber != level) yield break;
        }
        // Done before the wait below, so the node is already fixed when the map opens.
        if (MekkanBayFSM.IsInstanceValid && MekkanBayFSM.Instance is { } fsm) fsm.LockEndNodePosition(chapter, node);
        TweakLog("FTUE Tweak: SpecificNode " + parameters![1]);
        while (!IsMapLoaded) yield return null;
        // The player may open another chapter's map; the move lock and the progress entry are then
        // left out.
        if (LoadedMapChapter != chapter) yield break;
        // The fifth parameter is optional: when it is absent, or is anything but "yes", movement
        // stays as it was.
        if (parameters.Length > 4 && parameters[4]?.ToLowerInvariant() == "yes" && MapController.Instance is { } map) map.lockMove = true;
        // Written under LEVEL_0_CHAPTER, whichever chapter the parameters name.
        QuorMemoryCard.Current?.planetProgression.AddOrUpdateProgression(LEVEL_0_CHAPTER, QuorManager.CORE_MEMORY_KEY, 1, 1, 1000);
    }

    private IEnumerator OverrideLevelPopup(string[]? parameters)
    {
        if (!InScene(QuorManager.MEKKANBAY_SCENE)) yield break;
        if (Text(parameters, 0, nameof(OverrideLevelPopup)) is not { } chapter) yield break;
        while (!IsMapLoaded) yield return null;
        // The second parameter is optional and appears only in the log line.
        if (LoadedMapChapter == chapter) TweakLog("FTUE Tweak: OverrideLevelPopup " + (parameters!.Length > 1 ? parameters[1] : ""));
    }

    private static IEnumerator HideOffer()
    {
        yield break;
    }

    private IEnumerator HideAlbumButton()
    {
        // Accepts both hub scenes, as each can show the hub window that carries the album button.
        if (!IsHub(sceneLoaded)) yield break;
        var hubScene = sceneLoaded;
        MekkanBayWindow? hub;
        while ((hub = CurrentConfigurator as MekkanBayWindow) == null) yield return null;
        hub.DisableAlbum();
        TweakLog("FTUE Tweak: HideAlbumButton");
    }

    private IEnumerator SendAudio(FTUEProgressionTweak tweak, bool voice)
    {
        if (!InScene(QuorManager.MEKKANBAY_SCENE)) yield break;
        var name = voice ? "SendVOAudioEvent" : "SendAudioEvent";
        var parameters = tweak.parameters;
        // Text refuses only a missing entry, so an empty event name still passes.
        if (Text(parameters, 0, name) is not { } audioEvent) yield break;
        while (!IsMapLoaded) yield return null;
        var data = tweak.validationData;
        // The open map must be the tweak's chapter and the last level played exactly its
        // levelNumber, even if its flags let CheckTweak accept a wider range.
        if (data == null || LoadedMapChapter != data.chapterName || Context?.LevelNumber != data.levelNumber) yield break;
        // The third parameter is optional; left out or empty, it drops both the outcome test and
        // the star test.
        var outcome = parameters!.Length > 2 ? parameters[2] ?? "" : "";
        var won = Context?.isWin ?? false;
        // "win" is refused after a loss and "lose" after a win. The comparison is case-sensitive.
        if ((outcome == "win" && !won) || (outcome == "lose" && won)) yield break;
        if (outcome.Length > 0)
        {
            if (Whole(parameters, 1, name) is not { } stars) yield break;
            // levelNumber counts from 1 and saved levels from 0, so level 5 is read at index 4.
            var saved = QuorMemoryCard.Current?.planetProgression.GetLevelInfo(data.chapterName!, QuorManager.CORE_MEMORY_KEY, data.levelNumber - 1);
            // The saved stars must equal the second parameter exactly; more stars do not pass, and
            // neither does a level without a saved record.
            if (saved == null || saved.stars != stars) yield break;
        }
        if (voice)
        {
            // An empty event name plays no voice line.
            if (audioEvent.Length > 0 && QuorManager.IsInstanceValid) QuorManager.Instance?.v7LAAudiosManager?.PlayVO(audioEvent, 0f);
        }
        else AudioEventsBroadcaster.SendAudioEvent(audioEvent, EventOption.PLAY, null);
        TweakLog("FTUE Tweak: " + name + " " + (parameters.Length > 1 ? parameters[1] : ""));
    }
}
