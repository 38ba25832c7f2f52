/*
 * Turns game events into voice-over lines, and keeps in the settings store which once-only lines
 * have been heard. InitComponent hooks the narrator's handlers to static game events, and
 * OnDestroy unhooks them. Handlers take one of two routes: PlayVO, which replaces the line it
 * started before and remembers the new one, or PlayIfNeeded, which checks and sets a stored flag.
 * Both go through Play, which drops names the audio facade does not know, and then Send. The
 * event-map component further down works apart from this, with its own list of lines and flags
 * keyed by map and level.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.UI;
using QuorCasual.Utils;

namespace QuorCasual.Audio;

/// <summary>
/// The robot narrator: answers game events with voice-over lines through the audio facade, plays some lines only
/// once per installation (remembered in the settings store), one only by chance, and keeps the voice-over switch
/// "Sound_VO_Enabled". The same line never starts twice in a row through <see cref="PlayVO"/>.
/// </summary>
public sealed class V7LAAudiosManager : Component
{
    public const string PLAYER_PREFS_KEY_VO = "Sound_VO_Enabled";
    public const string FIRST_TIME_BUY_PUP = "FirstTime_Buy_PUP";
    /// <summary>
    /// Filled in with string.Format to make a stored key, so changing this text would make lines
    /// already heard play once more.
    /// </summary>
    public const string FIRST_TIME_USE_PUP = "FirstTime_Use_PUP_{0}";
    public const string FIRST_TIME_GOLD_STARS = "FirstTime_GoldStars";
    public const string FIRST_TIME_PLANET = "FirstTime_Planet_{0}";
    public const int LEVEL_WIN_PERCENT = 60;

    public const string VO_BEATS_A_LEVEL = "KESTRO_VO_7VLA_BeatsALevel";
    public const string VO_RUNS_OUT_OF_MOVES = "KESTRO_VO_7VLA_RunsOutOfMoves";
    public const string VO_DECLINES_MORE_MOVES = "KESTRO_VO_7VLA_DeclinesToBuyMoreMoves";
    public const string VO_NO_LIVES = "KESTRO_VO_7VLA_Line_45";
    public const string VO_LIFE_BUY = "KESTRO_VO_7VLA_Line_46";
    public const string VO_BUYS_MORE_MOVES = "KESTRO_VO_7VLA_BuysMoreMoves";
    public const string VO_FIRST_PUP_BUY = "KESTRO_VO_7VLA_Line_36";
    public const string VO_FIRST_GOLD_STARS = "KESTRO_VO_7VLA_Line_42";
    public const string VO_PLANET = "KESTRO_VO_7VLA_{0}";

    /// <summary>Item ids of the store: lives, moves and the six power-ups.</summary>
    public const int ITEM_LIFES = 7, ITEM_MOVES = 9, ITEM_FIRST_POWER_UP = 1, ITEM_LAST_POWER_UP = 6;

    public List<Localization.ForceLanguagesEnum> disableOnLanguage = new();
    /// <summary>
    /// Set by PlayVO and cleared by StopVO; a line that ends by itself leaves it set. It must not
    /// be null, because PlayVO reads its length.
    /// </summary>
    public string lastVOEvent = "";

    private bool isEnabled = true;
    private bool subscribed;

    public bool IsEnabled => isEnabled;

    public void InitComponent()
    {
        // The events are static and each += adds another call, so without this guard a second
        // InitComponent would make every handler run twice per event.
        if (!subscribed)
        {
            Match3Logic.OnWinGame += LevelWin;
            SoftLosePanelWindowLogic.OnSoftLoseGame += LevelNoMoves;
            SoftLosePanelWindowLogic.OnLoseGame += LevelDeclineMoreMoves;
            QuorCasual.RewardsSystem.PowerUpEffect.OnPUPUsed += HandleOnPUPUsed;
            QuorCasual.UI.PopUps.MoreLivesWindowConfigurator.OnShowNoLifesPopup += NoLifes;
            QuorCasual.Payments.PaymentsManager.OnVirtualItemAdded += HandleOnVirtualItemAdded;
            QuorCasual.Maps.Bases.Abstract.AbstractLevelButton.OnNewAnimatedStars += HandleOnNewAnimatedStars;
            MekkanBay.MekkanBayFSM.OnStartLoadingPlanet += FirstPlanetWelcome;
            Localization.OnLanguageSetted += HandleOnLanguageSetted;
            subscribed = true;
        }
        isEnabled = false;
        // Unmutes without reading the stored switch; HandleOnLanguageSetted applies the stored
        // value once a language is set.
        if (MasterSoundManager.IsInstanceValid) MasterSoundManager.Instance?.SetVOMute(false);
    }

    protected override void OnDestroy()
    {
        // Static events would otherwise keep this destroyed component referenced and go on calling
        // it. Every += in InitComponent needs its -= here.
        if (!subscribed) return;
        Match3Logic.OnWinGame -= LevelWin;
        SoftLosePanelWindowLogic.OnSoftLoseGame -= LevelNoMoves;
        SoftLosePanelWindowLogic.OnLoseGame -= LevelDeclineMoreMoves;
        QuorCasual.RewardsSystem.PowerUpEffect.OnPUPUsed -= HandleOnPUPUsed;
        QuorCasual.UI.PopUps.MoreLivesWindowConfigurator.OnShowNoLifesPopup -= NoLifes;
        QuorCasual.Payments.PaymentsManager.OnVirtualItemAdded -= HandleOnVirtualItemAdded;
        QuorCasual.Maps.Bases.Abstract.AbstractLevelButton.OnNewAnimatedStars -= HandleOnNewAnimatedStars;
        MekkanBay.MekkanBayFSM.OnStartLoadingPlanet -= FirstPlanetWelcome;
        Localization.OnLanguageSetted -= HandleOnLanguageSetted;
        subscribed = false;
    }

    /// <summary>
    /// Stored as "enabled": 1 or a missing key means audible, 0 means muted.
    /// </summary>
    public bool IsVOMuted() => EngineServices.Settings.GetInt(PLAYER_PREFS_KEY_VO, 1) == 0;

    public void SetVOMuted(bool muted)
    {
        if (MasterSoundManager.IsInstanceValid) MasterSoundManager.Instance?.SetVOMute(muted);
        var settings = EngineServices.Settings;
        // Once written, the key exists, so later language changes restore this value instead of
        // going through the language list.
        settings.SetInt(PLAYER_PREFS_KEY_VO, muted ? 0 : 1);
        settings.Save();
    }

    /// <summary>Plays a line unless it is the last one started; the last one is stopped first.</summary>
    public void PlayVO(string? voEvent, float delay = 0f)
    {
        // Requests A, A, B, A start A, B, A: the second A is dropped even if the first has long
        // finished.
        if (string.IsNullOrEmpty(voEvent) || voEvent == lastVOEvent) return;
        // The stop gets the same delay as the new line, so with a delay of 2 the old line is left
        // running until the new one is due.
        if (lastVOEvent.Length > 0) StopVO(lastVOEvent, delay);
        Play(voEvent, delay);
        // Recorded even when Play found no such event, so asking again for that missing name
        // returns early without a second warning.
        lastVOEvent = voEvent;
    }

    /// <summary>Plays the line when a draw from 0 to 100 (both included) is at most the percent; 0 never plays.</summary>
    public void PlayVORandom(string key, int percent, float delay = 0f)
    {
        // Needed because a draw of 0 would satisfy "at most 0".
        if (percent <= 0) return;
        // At 60 percent, 61 of the 101 possible draws pass, slightly over 60%; at 100 every draw
        // passes.
        if (SharedRandom.Range(0, 101) <= percent) PlayVO(key, delay);
    }

    public void StopVO(string? voEvent, float delay = 0f)
    {
        // Lines started by Play or PlayIfNeeded are not recorded in lastVOEvent, so they have to
        // be stopped through Stop.
        if (string.IsNullOrEmpty(voEvent) || voEvent != lastVOEvent) return;
        Stop(voEvent, delay);
        lastVOEvent = "";
    }

    public void Play(string? voEvent, float delay = 0f)
    {
        if (string.IsNullOrEmpty(voEvent)) return;
        // Checked when the call is made, not when the delay runs out.
        if (!AudioEventsBroadcaster.ExistAudioEvent(voEvent))
        {
            global::Debug.LogWarning("---- NOT FOUND - AudioEvent '" + voEvent + "'");
            return;
        }
        Send(voEvent, EventOption.PLAY, delay);
    }

    /// <summary>
    /// Leaves lastVOEvent as it is, so a line stopped here still counts as the last one for PlayVO.
    /// </summary>
    public void Stop(string? voEvent, float delay = 0f)
    {
        if (string.IsNullOrEmpty(voEvent)) return;
        Send(voEvent, EventOption.STOP, delay);
    }

    /// <summary>A once-only line: played and remembered when its key is not set yet (remembered even when the line is missing).</summary>
    public void PlayIfNeeded(string key, string voEvent)
    {
        var settings = EngineServices.Settings;
        if (settings.GetInt(key, 0) != 0) return;
        // Uses Play rather than PlayVO, so it neither stops the narrator's previous line nor
        // changes which line counts as last.
        Play(voEvent, 0f);
        settings.SetInt(key, 1);
        settings.Save();
    }

    /// <summary>Sends the line now, or after the delay in scaled time.</summary>
    private static void Send(string voEvent, EventOption option, float delay)
    {
        if (delay <= 0f) AudioEventsBroadcaster.SendVOEvent(voEvent, option, null);
        else AudioEventsBroadcaster.SendVOEvent(voEvent, delay, option, null);
    }

    public void HandleOnLanguageSetted(string language)
    {
        // No key means the switch was never stored, so the language list is consulted.
        if (!EngineServices.Settings.HasKey(PLAYER_PREFS_KEY_VO))
        {
            foreach (var disabled in disableOnLanguage)
            {
                // Compares the enum member's name with the language text exactly, including case.
                if (disabled.ToString() != language) continue;
                isEnabled = false;
                global::Debug.LogWarning("DISABLE VO BY LANGUAGE!!!!!");
                break;
            }
            if (MasterSoundManager.IsInstanceValid) MasterSoundManager.Instance?.SetVOMute(false);
            return;
        }
        // Writes back the value just read; what matters is passing it on to the sound manager.
        SetVOMuted(IsVOMuted());
    }

    public void LevelWin() => PlayVORandom(VO_BEATS_A_LEVEL, LEVEL_WIN_PERCENT);
    public void LevelNoMoves() => PlayVO(VO_RUNS_OUT_OF_MOVES);
    public void LevelDeclineMoreMoves() => PlayVO(VO_DECLINES_MORE_MOVES);
    public void NoLifes() => PlayVO(VO_NO_LIVES);
    public void LifeBuy() => PlayVO(VO_LIFE_BUY);
    public void LevelBuyMoreMoves() => PlayVO(VO_BUYS_MORE_MOVES);
    public void FirstPUPBuy() => PlayIfNeeded(FIRST_TIME_BUY_PUP, VO_FIRST_PUP_BUY);

    private void HandleOnPUPUsed(QuorCasual.RewardsSystem.PowerUpEffect effect)
    {
        var tutorials = QuorCasual.AppManager.QuorManager.IsInstanceValid ? QuorCasual.AppManager.QuorManager.Instance?.tutorialsManager : null;
        FirstPUPUse(effect.SceneObject.Name, effect.firstTimeV7LAAudio, tutorials.IsAlive() && tutorials!.IsPlayingTutorial());
    }

    /// <summary>A power-up used on the board, outside tutorials: its own line, once per power-up.</summary>
    public void FirstPUPUse(string powerUpActionName, string firstTimeV7LAAudio, bool tutorialPlaying)
    {
        // Returns before the flag is set, so the line is still available for the first use after
        // the tutorial.
        if (tutorialPlaying) return;
        // An object named "Laser Action(Clone)" gives "Laser" and the key
        // "FirstTime_Use_PUP_Laser", so renaming the object starts a new flag.
        var name = powerUpActionName.Replace(" Action(Clone)", "", StringComparison.Ordinal);
        PlayIfNeeded(string.Format(FIRST_TIME_USE_PUP, name), firstTimeV7LAAudio);
    }

    /// <summary>New stars on a level button: the gold-stars line once, for two stars on a planet level that has tiers.</summary>
    public void FirstGoldStars(int stars, bool isPlanetLevel, bool isOnlyOneTier)
    {
        if (stars != 2 || !isPlanetLevel || isOnlyOneTier) return;
        PlayIfNeeded(FIRST_TIME_GOLD_STARS, VO_FIRST_GOLD_STARS);
    }

    /// <summary>New stars on a level button, judged by the level the play context holds.</summary>
    private void HandleOnNewAnimatedStars(int stars)
    {
        // Without a play context the level is null, both type tests below are false and no line
        // plays.
        var level = QuorCasual.blackBoard.BlackBoard.IsInstanceValid ? QuorCasual.blackBoard.BlackBoard.Instance?.Level : null;
        FirstGoldStars(stars, level is Core.Json.Levels.PlanetLevel, level is Core.Json.Levels.PlanetLevel { isOnlyOneTier: true });
    }

    public void FirstPlanetWelcome(string planet) => PlayIfNeeded(string.Format(FIRST_TIME_PLANET, planet), string.Format(VO_PLANET, planet));

    private void HandleOnVirtualItemAdded(QuorCasual.Payments.VirtualItemData.VirtualItemIds itemId, int amount) => ManageVirtualItemId((int)itemId);

    public void ManageVirtualItemId(int itemId)
    {
        // 7 and 9 may speak on every purchase, subject to PlayVO's repeat rule; 1 to 6 share one
        // flag, so the first power-up bought uses it up. Other ids, such as 8, do nothing.
        if (itemId == ITEM_LIFES) LifeBuy();
        else if (itemId == ITEM_MOVES) LevelBuyMoreMoves();
        else if (itemId >= ITEM_FIRST_POWER_UP && itemId <= ITEM_LAST_POWER_UP) FirstPUPBuy();
    }
}

/// <summary>An event map's voice-over: one configured line when a given level has been completed, once per map and level.</summary>
public sealed class VOAudioController : Component
{
    public sealed class VOAudioLevel
    {
        public int levelCompleted;
        public string audioKey = "";
    }

    public List<VOAudioLevel> levelAudios = new();

    /// <summary>
    /// Keeps the caller's list itself, so later changes to it show here; null would break both
    /// loops below.
    /// </summary>
    public void Init(List<VOAudioLevel> list) => levelAudios = list;

    /// <summary>
    /// Uses the map current at the time of the call: level 12 on map "X" gives "VO_Event_X_12".
    /// </summary>
    public static string GetMapEventKey(int level) => "VO_Event_" + SaveGame.QuorMemoryCard.CurrentMap + "_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void CheckVOAudio(int lastLevelCompleted, Action? onFinish)
    {
        var settings = EngineServices.Settings;
        foreach (var entry in levelAudios)
        {
            if (entry.levelCompleted != lastLevelCompleted) continue;
            var key = GetMapEventKey(entry.levelCompleted);
            // The flag is set inside this loop, so when two entries share a level, the first plays
            // and the second is skipped.
            if (settings.GetInt(key, 0) != 0)
            {
                global::Debug.Log("EVENT VO AUDIO NOT PLAYED, PLAYERPREFS");
                continue;
            }
            // The callback travels with the event; when no entry matches or all were played
            // before, nothing here calls it.
            AudioEventsBroadcaster.SendVOEvent(entry.audioKey, EventOption.PLAY, onFinish);
            settings.SetInt(key, 1);
        }
    }

    public void ResetVOAudios()
    {
        // Clears flags for the current map and the listed levels; those of other maps remain.
        foreach (var entry in levelAudios) EngineServices.Settings.DeleteKey(GetMapEventKey(entry.levelCompleted));
    }
}
