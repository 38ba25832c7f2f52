/*
 * Turns configured tweaks into routines that change the running board game, its hud and its match
 * engine. SceneLoaded subscribes HandleOnLevelLoaded to the level-load event, and each call passes
 * the tweaks through CheckTweak and Applies to ExecuteTweak, which starts the routine chosen by
 * Routine on the owner. A routine first yields to one of the WaitFor helpers and then reads its
 * objects again through Game and Hud, since they may not exist when the level load is announced.
 * SceneUnloaded and Destroy end the subscription; stopping the routines is left to the owner.
 */
using System.Collections;
using Core.Json;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.LevelControllers;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.FTUESystem;

/// <summary>
/// The in-game first-play tweaks: while the board scene is loaded, each level load tests every tweak against the
/// level being played and starts the routine of each one that applies. A routine waits for what it changes, changes
/// it once and ends.
/// </summary>
public sealed class GameFTUE : AbstractFTUE
{
    public readonly FTUEController owner;
    public readonly IReadOnlyList<FTUEGameTweak> gameTweaks;
    /// <summary>
    /// Guards the event in both directions: a second subscription would run each tweak twice per
    /// level load.
    /// </summary>
    private bool subscribed;

    public GameFTUE(FTUEController owner, IReadOnlyList<FTUEGameTweak> gameTweaks)
    {
        this.owner = owner;
        this.gameTweaks = gameTweaks;
    }

    /// <summary>True while the board scene is loaded and level loads are heard.</summary>
    public bool IsListening => subscribed;

    public override void SceneLoaded(string scene)
    {
        if (subscribed) return;
        Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
        // Set before the direct call below, so the state is complete by the time tweaks run.
        subscribed = true;
        // The board scene can load its level while it is being built, before its load is announced.
        if (Game is { levelLoaded: true }) HandleOnLevelLoaded();
    }

    public override void SceneUnloaded(string scene) => Unsubscribe();

    public override void Destroy() => Unsubscribe();

    /// <summary>
    /// Can be called repeatedly, as an unload may be followed by Destroy; the second call finds
    /// nothing to remove. The event would otherwise keep this runner reachable and called.
    /// </summary>
    private void Unsubscribe()
    {
        if (!subscribed) return;
        Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        subscribed = false;
    }

    /// <summary>The level being played (1-based) from the play context, and the saved current map.</summary>
    public override bool CheckTweak(ValidationData? data)
    {
        if (data == null) return false;
        // Without a play context the level counts as 0 and is still put through the rule.
        var level = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 0 : 0;
        return Applies(data, QuorMemoryCard.CurrentMap, level);
    }

    /// <summary>
    /// The in-game rule: the tweak's chapter must be the current map; then "isOnlyOne" at exactly its level,
    /// "isUntil" up to it, "isRanged" from "fromLevel" up to it (deciding alone), and a record without flags at every
    /// level of its chapter. The flags are tested in that order and the first match wins.
    /// </summary>
    public static bool Applies(ValidationData data, string currentMap, int level)
    {
        // An exact, case-sensitive comparison; no flag can make a tweak apply on another map.
        if (data.chapterName != currentMap) return false;
        // With levelNumber 3, level 3 returns here. Level 4 falls through and, with no other flag
        // set, ends as false on the last line.
        if (data.isOnlyOne && level == data.levelNumber) return true;
        if (data.isUntil && level <= data.levelNumber) return true;
        // With fromLevel 2 and levelNumber 5, levels 2 to 5 pass and 6 fails. Both ends are
        // included.
        if (data.isRanged) return data.fromLevel <= level && level <= data.levelNumber;
        // Reached with a flag set only when that flag's own test failed, hence false; a record
        // with no flags gives true.
        return !data.isOnlyOne && !data.isUntil;
    }

    /// <summary>
    /// Runs on each level load, so a tweak can apply several times during one stay in the board
    /// scene. Null entries in the list are skipped.
    /// </summary>
    public void HandleOnLevelLoaded()
    {
        foreach (var tweak in gameTweaks)
            if (tweak != null && CheckTweak(tweak.validationData)) ExecuteTweak(tweak);
    }

    public void ExecuteTweak(FTUEGameTweak tweak)
    {
        // The routine runs on the owner, so nothing is started once that object is gone.
        if (!owner.IsAlive()) return;
        var routine = Routine(tweak);
        if (routine != null) owner.StartRoutine(routine);
    }

    /// <summary>
    /// Calling an iterator method only creates it: parameters are read and parsed when the routine
    /// runs, after its wait. A condition without an arm gives null and starts nothing.
    /// </summary>
    private IEnumerator? Routine(FTUEGameTweak tweak) => tweak.gameCondition switch
    {
        FTUEGameCondition.MultiplierBlockedToOne => MultiplierBlockedToOne(),
        FTUEGameCondition.HideWinPopup => HideWinPopup(),
        FTUEGameCondition.GiveNStars => GiveNStars(tweak.parameters),
        FTUEGameCondition.ForceSquareHints => ForceSquareHints(),
        FTUEGameCondition.HidePowerUps => HidePowerUps(),
        FTUEGameCondition.HidePausePopup => HidePausePopup(),
        FTUEGameCondition.HideObjectivePanel => HideObjectivePanel(tweak.parameters),
        FTUEGameCondition.CancelShowGameUI => CancelShowGameUI(tweak.parameters),
        FTUEGameCondition.OverrideSendSpecifictTileToUI => OverrideSendSpecifictTileToUI(tweak.parameters),
        FTUEGameCondition.DisableFreeFallAtTheEnd => DisableFreeFallAtTheEnd(tweak.parameters),
        FTUEGameCondition.ChangeHintsPriority => ChangeHintsPriority(tweak.parameters),
        FTUEGameCondition.CustomExitAfterWin => CustomExitAfterWin(),
        FTUEGameCondition.HideBoardAfterFreeFall => HideBoardAfterFreeFall(),
        _ => null,
    };

    // ---- What the routines wait for ----

    private static QuorGame? Game => QuorGame.IsInstanceValid ? QuorGame.Instance : null;

    /// <summary>
    /// Null while there is no game as well as while the game has no hud yet, so one test covers
    /// both.
    /// </summary>
    private static QuorCasual.UI.GameUiController? Hud => Game?.UI;

    private static bool IsGameLoaded => QuorManager.IsInstanceValid && QuorManager.Instance?.sceneManager is { IsGameLoaded: true };

    /// <summary>
    /// Checks once per frame with no time limit; if the game never appears, the wait lasts until
    /// the owner stops its routines.
    /// </summary>
    private static IEnumerator WaitForGame()
    {
        while (Game == null) yield return null;
    }

    private static IEnumerator WaitForGameAndHud()
    {
        while (Game == null || Hud == null) yield return null;
    }

    private static IEnumerator WaitForGameScene()
    {
        while (!IsGameLoaded) yield return null;
    }

    // ---- The routines ----

    private static IEnumerator MultiplierBlockedToOne()
    {
        // Waits for the scene flag rather than for Game, because this routine works on
        // Match3Manager and not on the game object.
        yield return WaitForGameScene();
        if (Match3Manager.IsInstanceValid && Match3Manager.Instance is { } engine)
        {
            // The score system takes its cap from the level's engine configuration again whenever it is reset.
            if (engine.configuration != null) engine.configuration.scoreMaxMultiplier = 1;
            // Also sets the score system that may already exist, so the cap holds without waiting
            // for a reset.
            if (engine.scoreSystem != null) engine.scoreSystem.MaxMultiplier = 1;
        }
        TweakLog("FTUE Tweak: Multiplier Score to One");
    }

    private static IEnumerator HideWinPopup()
    {
        yield return WaitForGameAndHud();
        if (Hud is { } hud) hud.avoidWinPopup = true;
        TweakLog("FTUE Tweak: Avoid Win Popup");
    }

    private static IEnumerator GiveNStars(string[]? parameters)
    {
        yield return WaitForGame();
        // A missing or malformed number ends the routine here, after Whole has logged it, and the
        // stars stay as the game counts them.
        if (Whole(parameters, 0, nameof(GiveNStars)) is not { } stars) yield break;
        Game?.Logic?.endingGameState.OverrideStars(stars);
        // Whole returned a number, so the array and its first entry cannot be null at this point.
        TweakLog("FTUE Tweak: Give N Stars:  " + parameters![0]);
    }

    private static IEnumerator ForceSquareHints()
    {
        yield return WaitForGameScene();
        // Only writes this message; the hints are left as they are.
        Debug.LogError("ForceSquareHints logic is deprecated, and unactive. Use the DisableHints GameTweek for this");
    }

    private static IEnumerator HidePowerUps()
    {
        yield return WaitForGameAndHud();
        var items = QuorMemoryCard.Current?.items;
        // One power-up is enough to keep the container. Without a memory card or items the player
        // counts as having none, and it is hidden.
        if (items != null && items.powerUps.GetAllPowerUps().Count > 0) yield break;
        Hud?.bottomContainer?.SetActive(false);
        TweakLog("FTUE Tweak: HidePowerUps ");
    }

    private static IEnumerator HidePausePopup()
    {
        yield return WaitForGameAndHud();
        if (Hud is { } hud)
        {
            if (hud.pausebuttonContainer.IsAlive()) hud.pausebuttonContainer!.Destroy();
            // Cleared so the hud does not keep a reference to the destroyed object; the liveness
            // test above also covers a container that is already gone.
            hud.pausebuttonContainer = null;
        }
        TweakLog("FTUE Tweak: HidePausePopup ");
    }

    private static IEnumerator HideObjectivePanel(string[]? parameters)
    {
        yield return WaitForGame();
        if (Whole(parameters, 0, nameof(HideObjectivePanel)) is not { } board) yield break;
        Game?.Logic?.HideObjectivePanelUntilBoard(board);
        TweakLog("FTUE Tweak: HideObjectivePanel ");
    }

    private static IEnumerator CancelShowGameUI(string[]? parameters)
    {
        yield return WaitForGameAndHud();
        // Needs no parameter; the board number read next serves only the call on the game logic.
        Hud?.CancelShowGameUI(true);
        if (Whole(parameters, 0, nameof(CancelShowGameUI)) is not { } board) yield break;
        Game?.Logic?.HideGameUiUntilBoard(board);
        TweakLog("FTUE Tweak: CancelShowGameUI ");
    }

    private static IEnumerator OverrideSendSpecifictTileToUI(string[]? parameters)
    {
        yield return WaitForGameAndHud();
        const string name = nameof(OverrideSendSpecifictTileToUI);
        // All three numbers are required, in this order, and the test stops at the first bad one,
        // so one warning is logged. "1.5", "2", "0.8" give a pop-out speed of 1.5, a travel speed
        // of 2 and a scale speed of 0.8.
        if (Decimal(parameters, 0, name) is not { } popOut || Decimal(parameters, 1, name) is not { } travel
            || Decimal(parameters, 2, name) is not { } scale) yield break;
        Hud?.OverrideSpecificTileToUI(new TravelToUISpeeds { popOutAnimSpeed = popOut, travelToUiAnimSpeed = travel, scaleAnimSpeed = scale });
        TweakLog("FTUE Tweak: OverrideSendSpecifictTileToUI ");
    }

    private static IEnumerator DisableFreeFallAtTheEnd(string[]? parameters)
    {
        yield return WaitForGame();
        if (Decimal(parameters, 0, nameof(DisableFreeFallAtTheEnd)) is not { } seconds) yield break;
        // Negative times are raised to zero, so "-2" is passed on as 0.
        Game?.Logic?.endingGameState.DisableFreeFall(Math.Max(0f, seconds));
        TweakLog("FTUE Tweak: DisableFreeFall ");
    }

    private static IEnumerator ChangeHintsPriority(string[]? parameters)
    {
        yield return WaitForGame();
        var names = new List<string>();
        // Null and empty entries are dropped. With no parameters the empty list is still handed to
        // the matches controller.
        foreach (var p in parameters ?? Array.Empty<string>())
            if (!string.IsNullOrEmpty(p)) names.Add(p);
        if (Match3Manager.IsInstanceValid && Match3Manager.Instance?.matchesController is { } hints)
            hints.ModifyTemporarillyPossibleMatchedFinderPriorities(names);
        TweakLog("FTUE Tweak: DisableHints ");
    }

    private static IEnumerator CustomExitAfterWin()
    {
        yield return WaitForGame();
        // Game is read again after the wait, and the call is skipped if it is null by then.
        Game?.SetCustomExit();
        TweakLog("FTUE Tweak: CustomExitAfterWin ");
    }

    private static IEnumerator HideBoardAfterFreeFall()
    {
        yield return WaitForGame();
        Game?.SetHideBoardAfterFreeFall();
        TweakLog("FTUE Tweak: HideBoardAfterFreeFall ");
    }
}
