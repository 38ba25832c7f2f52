/*
 * Runs the character pop-ups in the booted game and checks texts, models, animator states and
 * sounds frame by frame. The constructor boots the game and records each audio event with the time
 * of a test clock, which only the local Step advances, so tests that measure durations must run
 * their frames through Step or the local RunUntil. Open queues a pop-up with its parameters, and
 * Popup returns a component of the opened window. The progress tests collect results through the
 * static OnClose event, while the detail and dialogue tests read the window's logic and view
 * directly. The last test covers the robot icon, which needs no window.
 */
using Core.Json.Missions;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.CoinStore;
using QuorCasual.Audio;
using QuorCasual.Missions;
using QuorCasual.Missions.View;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Album;
using QuorCasual.UI.PopUps;
using SaveGame;

namespace Quor.Game.Tests.Windows;

/// <summary>The character progress, detail and dialogue pop-ups in the running game, with the shipped characters' models.</summary>
public sealed class CharacterPopupsTests : StoreTest
{
    private readonly List<(float Time, string Name, EventOption Option)> sounds = new();
    /// <summary>
    /// Seconds of game time at sixty frames a second. Frames run on the host directly do not move
    /// it.
    /// </summary>
    private float now;

    public CharacterPopupsTests()
    {
        Boot();
        global::Debug.DevelopmentLogs = true;
        // Orvessa is made the current map because the characters and missions used below belong to
        // it.
        QuorMemoryCard.Current!.user.SetCurrentMap("Orvessa");
        AudioEventsBroadcaster.EventSent += (name, option) => sounds.Add((now, name, option));
    }

    public override void Dispose()
    {
        // The flag is global and would otherwise stay on for tests in other classes.
        global::Debug.DevelopmentLogs = false;
        base.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            // The clock moves after the frame, so a sound sent during a frame is stamped with the
            // time at which that frame began.
            now += 1f / 60f;
        }
    }

    /// <summary>
    /// Goes through Step so that the clock keeps up. The condition is tested before each frame and
    /// once more after the last, so even 0 frames test it once.
    /// </summary>
    private bool RunUntil(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Null and nothing are different openings: Open(id, null) passes no configuration at all,
    /// while Open(id) passes one with an empty list. A null among several arguments stays in the
    /// list as an element.
    /// </summary>
    private void Open(WindowId id, params object?[]? parameters) =>
        Windows.NavigateTo(id, parameters == null ? null : new WindowViewConfiguration(parameters.ToList()), NavigationActionPriority.ExecuteWhenReady);

    /// <summary>
    /// Fixed values here return in the expectations: the next target of 50 in texts such as "0/50",
    /// and the mission id "m" in the logged error.
    /// </summary>
    private static CharacterProgressPopupInfo Info(int level, int current, int reward, int target, bool levelUp, bool last = false) => new()
    {
        missionId = "m", characterLevel = level, currentXP = current, rewardXP = reward, targetXP = target, nextTargetXP = 50, isLastLevel = last,
        characterName = "Sovri", characterKey = "Sovri", chapterName = "Orvessa", levelUp = levelUp,
        characterPrefabBundle = "characters/sovri", characterPrefabName = "Sovri-CharacterProgress",
    };

    // ---- Progress ----

    /// <summary>Opens the progress pop-up and records every counter text and the outcome until it has closed.</summary>
    private (List<(float Time, string Text)> Counter, bool? Outcome, CharacterProgressWindowConfigurator View) Play(CharacterProgressPopupInfo info)
    {
        bool? outcome = null;
        CharacterProgressPopupWindowLogic.OnClose += up => outcome = up;
        Open(WindowId.CharacterProgressPopup, info);
        var view = Popup<CharacterProgressWindowConfigurator>(WindowId.CharacterProgressPopup);
        var counter = new List<(float, string)>();
        // At most 900 frames, fifteen seconds of game time; if the pop-up has not closed by then,
        // the outcome stays null and the caller's assertion fails.
        for (var i = 0; i < 900 && outcome == null; i++)
        {
            var text = view.characterCoinsCounter!.Text;
            // A text is stored only when it differs from the last one, with the time it was first
            // seen. The loop ends before reading the text of the closing frame, so callers take
            // the final text from the view.
            if (counter.Count == 0 || counter[^1].Item2 != text) counter.Add((now, text));
            Step();
        }
        return (counter, outcome, view);
    }

    [Fact]
    public void Collecting_five_of_twenty_five_from_ten_counts_up_over_two_seconds_and_closes_without_a_level_up()
    {
        var (counter, outcome, view) = Play(Info(1, 10, 5, 25, levelUp: false));
        Assert.False(outcome);
        // Five points give six texts, the starting value included; a skipped or repeated number
        // would break the sequence.
        Assert.Equal(new[] { "10/25", "11/25", "12/25", "13/25", "14/25", "15/25" }, counter.Select(c => c.Text));
        var start = sounds.Single(s => s.Name == CharacterProgressWindowConfigurator.progressBarAudioKey && s.Option == EventOption.PLAY).Time;
        var end = sounds.Single(s => s.Name == CharacterProgressWindowConfigurator.progressBarAudioKey && s.Option == EventOption.STOP).Time;
        // Start and stop of the bar's sound bracket the count, so their distance is its duration,
        // about 120 frames.
        Assert.InRange(end - start, 1.95f, 2.1f);
        Assert.InRange(counter.Single(c => c.Text == "15/25").Time - start, 1.9f, 2.1f);
        // 15 of 25 is a fill of 0.6, compared to two decimals.
        Assert.Equal(15f / 25f, view.coinsProgress!.FillAmount, 2);
        Assert.Equal("+5", view.experienceWonText!.Text);
        Assert.Equal("Level 1", view.currentLevelText!.Text);
        Assert.Contains(sounds, s => s.Name == "UI_Rewards_coinZoomOut");
        Assert.Contains(sounds, s => s.Name == "UI_Rewards_coinExpValue");
        // The outcome arrives only when the window is already gone from the active ones.
        Assert.Null(Windows.GetActiveWindow(WindowId.CharacterProgressPopup));
    }

    public static TheoryData<int, bool, string, string, string> LevelUps => new()
    {
        { 1, false, "Level 2", "0/50", "a level-up shows the next level and the next level's bar" },
        { 4, false, "Level 5", "0/50", "from level 4 the fifth level" },
        { 5, false, "Max level", "0/50", "from level 5 the maximum-level text" },
        { 2, true, "Level 3", "Max level", "on the last level the counter shows the maximum" },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void A_level_up_fills_the_bar_then_shows_the_next_level_and_closes_collecting(int level, bool last, string levelText, string counterText, string because)
    {
        // The gain of 25 from 0 meets the target exactly, so nothing is carried over and the next
        // bar starts at "0/50".
        var (counter, outcome, view) = Play(Info(level, 0, 25, 25, levelUp: true, last));
        Assert.True(outcome, because);
        Assert.Contains(counter, c => c.Text == "25/25");
        Assert.Equal(levelText, view.currentLevelText!.Text);
        Assert.Equal(counterText, view.characterCoinsCounter!.Text);
        Assert.Contains(sounds, s => s.Name == "UI_LevelUp");
        Assert.Contains(sounds, s => s.Name == "UI_Rewards_coinShine");
    }

    /// <summary>
    /// Compares the vertical extents of the banner and the character's name in each frame of the
    /// burst, because a scaling banner can be clear of the name at rest and cover it midway.
    /// </summary>
    [Fact]
    public void Level_up_stands_clear_of_the_robots_name_over_the_whole_burst()
    {
        bool? outcome = null;
        CharacterProgressPopupWindowLogic.OnClose += up => outcome = up;
        Open(WindowId.CharacterProgressPopup, Info(1, 0, 25, 25, levelUp: true));
        var view = Popup<CharacterProgressWindowConfigurator>(WindowId.CharacterProgressPopup);
        var banner = view.SceneObject.GetAllInChildren<Label>().Single(l => l.SceneObject.Name == "Banner");
        static (float Low, float High) Band(RectTransform rt)
        {
            // Lowest and highest of the world corners, so scale and position are already included.
            var corners = rt.GetWorldCorners();
            return (corners.Min(c => c.Y), corners.Max(c => c.Y));
        }
        var seen = false;
        for (var i = 0; i < 900 && outcome == null; i++)
        {
            Step();
            // Below a twentieth of its size the burst counts as not showing, and the frame is
            // skipped.
            if (view.levelUpAnimator!.Transform.LocalScale.X < 0.05f) continue;
            seen = true;
            var (low, high) = Band(banner.RectTransform);
            var (nameLow, nameHigh) = Band(view.characterNameText!.RectTransform);
            // The bands may touch but not overlap.
            Assert.True(high <= nameLow || low >= nameHigh, "\"Level up!\" (" + low + " to " + high + ") lies over the name (" + nameLow + " to " + nameHigh + ")");
        }
        // Guards against an empty pass: if the burst never grew, no frame would have been
        // compared.
        Assert.True(seen, "no level-up burst");
    }

    [Fact]
    public void A_gain_beyond_the_target_is_logged_counts_to_the_levels_target_and_carries_the_rest_to_the_next_level()
    {
        // because: the album shows the level's own target; the pop-up must not show another one for the same experience
        var (counter, outcome, view) = Play(Info(1, 20, 10, 25, levelUp: true));
        Assert.True(outcome);
        Assert.Equal("20/25", counter[0].Text);
        Assert.Contains(counter, c => c.Text == "25/25");
        // 30 is the sum of 20 and 10, which must not replace the level's own target of 25 on the
        // counter.
        Assert.DoesNotContain(counter, c => c.Text.EndsWith("/30", StringComparison.Ordinal));
        // Of the 30 points 25 fill this level, and the remaining 5 open the next one against its
        // target of 50.
        Assert.Equal("5/50", view.characterCoinsCounter!.Text);
        Assert.True(Logged("ERROR ON COLLECTINFO DATA: The targetXP not match with the calculated total. PLEASE REVISE 'm' DATA!"));
    }

    /// <summary>
    /// The flag chooses between no configuration and one with an empty list; the logged line tells
    /// the two apart.
    /// </summary>
    public static TheoryData<bool, string> WrongOpenings => new()
    {
        { true, "conf True  parametersTrue countFalse" },
        { false, "conf False  parametersFalse countTrue" },
    };

    [Theory]
    [MemberData(nameof(WrongOpenings))]
    public void Opened_without_its_record_the_progress_pop_up_logs_and_closes_at_once(bool noConfiguration, string log)
    {
        var closed = false;
        CharacterProgressPopupWindowLogic.OnClose += _ => closed = true;
        if (noConfiguration) Open(WindowId.CharacterProgressPopup, null);
        else Open(WindowId.CharacterProgressPopup);
        Assert.True(RunUntil(() => closed, 120));
        Assert.True(Logged(log));
        // The bar's sound was never requested, so the pop-up closed without starting a count.
        Assert.DoesNotContain(sounds, s => s.Name == CharacterProgressWindowConfigurator.progressBarAudioKey);
    }

    [Fact]
    public void The_progress_model_is_the_characters_painted_robot_and_follows_the_fade_triggers()
    {
        Open(WindowId.CharacterProgressPopup, Info(1, 10, 5, 25, levelUp: false));
        var logic = Popup<CharacterProgressPopupWindowLogic>(WindowId.CharacterProgressPopup);
        // The animator is null until the model has loaded; comparing with true makes that count as
        // not yet visible.
        Assert.True(RunUntil(() => logic.CharacterAnimator?.GetCurrentStateInfo().IsName("Visible") == true, 120));
        Assert.Equal("Sovri-CharacterProgress", logic.model!.Name);
        Assert.True(RunUntil(() => logic.CharacterAnimator!.GetCurrentStateInfo().IsName("Fade Out"), 300));
    }

    /// <summary>
    /// Follows the real path from saved progress to the pop-up: five progress entries complete the
    /// mission, and its reward sequence opens the progress pop-up with the shipped data and then
    /// the rewards pop-up.
    /// </summary>
    [Fact]
    public void Collecting_a_completed_mission_plays_the_characters_progress_and_level_up_before_its_rewards()
    {
        var progression = QuorMemoryCard.Current!.planetProgression;
        progression.AddProgression("Orvessa", "coreMemories");
        progression.LockProgression("Orvessa", "coreMemories", false);
        for (var i = 0; i < 5; i++) progression.AddOrUpdateProgression("Orvessa", "coreMemories", i, 1, 100);
        var missions = manager.missionsManager!;
        // Missions take in the new progress on this call, so it has to come before the completion
        // check.
        missions.UpdateMapMissionsData();
        Assert.True(missions.GetMission("Sovri_Progress_1")!.GetIsCompleted());
        bool? outcome = null;
        CharacterProgressPopupWindowLogic.OnClose += up => outcome = up;
        missions.ExecuteRewardsSequenceForMissionId("Sovri_Progress_1", false);
        var view = Popup<CharacterProgressWindowConfigurator>(WindowId.CharacterProgressPopup);
        // Read right after opening, while the counter still shows its starting value.
        Assert.Equal("0/100", view.characterCoinsCounter!.Text);
        Assert.Equal("Sovri-CharacterProgress", view.collectInfo!.characterPrefabName);
        Assert.True(RunUntil(() => outcome != null, 900));
        Assert.True(outcome);
        Assert.Equal("Level 2", view.currentLevelText!.Text);
        // The rewards are awaited only after the progress pop-up has reported its outcome, which
        // fixes the order of the two.
        Assert.True(RunUntil(() => Windows.GetActiveWindow(WindowId.RewardsPopup) != null, 120), "the level's rewards follow");
    }

    // ---- Detail ----

    public static TheoryData<int, bool, CharacterLevelStatus[]> Rows => new()
    {
        { 3, false, new[] { CharacterLevelStatus.COMPLETED, CharacterLevelStatus.COMPLETED, CharacterLevelStatus.UNLOCKED, CharacterLevelStatus.LOCKED, CharacterLevelStatus.LOCKED } },
        { 1, false, new[] { CharacterLevelStatus.UNLOCKED, CharacterLevelStatus.LOCKED, CharacterLevelStatus.LOCKED, CharacterLevelStatus.LOCKED, CharacterLevelStatus.LOCKED } },
        { 4, true, Enumerable.Repeat(CharacterLevelStatus.COMPLETED, 5).ToArray() },
    };

    /// <summary>
    /// Rows count from 0 and levels from 1: at level 3, rows 0 and 1 are completed, row 2 is
    /// unlocked, rows 3 and 4 are locked. With the maximum reached all five are completed, even
    /// when the level passed in is 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_detail_rows_are_done_below_the_level_current_at_it_and_locked_above(int level, bool max, CharacterLevelStatus[] rows) =>
        Assert.Equal(rows, Enumerable.Range(0, 5).Select(i => CharacterDetailWindowConfigurator.RowStatus(i, level, max)));

    [Fact]
    public void The_detail_pop_up_shows_the_model_the_name_and_a_row_per_level_with_its_rewards_and_progress()
    {
        var sovri = manager.missionsManager!.GetCharacter("Orvessa", "Sovri")!;
        sovri.SetIsStarted(true);
        sovri.GetCharacterSaveGame().accumulatedXp = 350; // level 3, 50 of 300
        var data = AlbumCharacterData.Of(sovri, "Orvessa", manager.missionsManager);
        var coin = QuorCasual.Art.GameArt.Get(QuorCasual.Art.MissionArt.PicturePath("MissionTile_Sovri"));
        Open(WindowId.CharacterDetailPopup, data, coin);
        var view = Popup<CharacterDetailWindowConfigurator>(WindowId.CharacterDetailPopup);
        var logic = view.Get<CharacterDetailPopupWindowLogic>()!;
        Assert.True(RunUntil(() => logic.model != null, 30));
        Assert.Equal("Sovri-CharacterPopUpDetail", logic.model!.Name);
        Assert.Equal("Sovri", view.characterNameSelector!.text);

        var slots = view.characterLevelsSlots;
        // Only rows up to the current level are shown; those for levels 4 and 5 are switched off.
        Assert.Equal(new[] { true, true, true, false, false }, slots.Select(s => s.SceneObject.ActiveSelf));
        Assert.True(slots[0].completedItem!.SceneObject.ActiveSelf);
        Assert.True(slots[1].completedItem!.SceneObject.ActiveSelf);
        var current = slots[2].unlockedItem!;
        Assert.True(current.SceneObject.ActiveSelf);
        Assert.False(slots[2].lockedItem!.SceneObject.ActiveSelf);
        Assert.Equal("Level 3", current.levelText!.Text);
        Assert.Equal("50/300", current.progressText!.Text);
        Assert.Same(coin, current.characterPortrait!.Sprite);
        // Level 3 gives a chest and gems: the two-reward card, the chest still closed.
        var card = current.rewardPlaceholder!.Owner.GetInChildren<AlbumDetailItem>()!;
        // Instantiating may add "(Clone)" to the name, so it is removed before the comparison.
        Assert.Equal("AlbumDetailItem_x2", card.SceneObject.Name.Replace("(Clone)", ""));
        Assert.False(card.wasOpened);
        // A completed level shows its reward as already opened, unlike the card of the current
        // level above.
        Assert.True(slots[0].completedItem!.rewardPlaceholder!.Owner.GetInChildren<AlbumDetailItem>()!.wasOpened);
    }

    [Fact]
    public void Opening_the_details_of_another_character_replaces_the_model_and_the_reward_cards()
    {
        var missions = manager.missionsManager!;
        Open(WindowId.CharacterDetailPopup, AlbumCharacterData.Of(missions.GetCharacter("Orvessa", "Sovri")!, "Orvessa", missions), null);
        var logic = Popup<CharacterDetailPopupWindowLogic>(WindowId.CharacterDetailPopup);
        Assert.True(RunUntil(() => logic.model != null, 30));
        Windows.ClosePopup(WindowId.CharacterDetailPopup, NavigationActionPriority.ExecuteWhenReady);
        // Waits until the window has closed and the manager is idle, so the second opening starts
        // from a finished close.
        Assert.True(RunUntil(() => Windows.GetActiveWindow(WindowId.CharacterDetailPopup) == null && Windows.IsReady, 120));
        Open(WindowId.CharacterDetailPopup, AlbumCharacterData.Of(missions.GetCharacter("Orvessa", "Vorbul")!, "Orvessa", missions), null);
        var view = Popup<CharacterDetailWindowConfigurator>(WindowId.CharacterDetailPopup);
        // The logic found at the first opening is asked again, so the window is expected to be
        // reused. The wait is for the new name, since a model that is merely present could be the
        // old one.
        Assert.True(RunUntil(() => logic.model?.Name == "Vorbul-CharacterPopUpDetail", 30));
        // One child means that the first model was removed and not just covered by the second.
        Assert.Equal(1, logic.characterReference!.ChildCount);
        foreach (var slot in view.characterLevelsSlots.Where(s => s.SceneObject.ActiveSelf))
        {
            // Single also checks that exactly one of the three states is shown in each visible
            // slot.
            var shown = new[] { slot.lockedItem!, slot.unlockedItem!, slot.completedItem! }.Single(i => i.SceneObject.ActiveSelf);
            Assert.Equal(1, shown.rewardPlaceholder!.ChildCount);
        }
    }

    /// <summary>
    /// The window outlives its closing, so an opening with an argument of the wrong type must clear
    /// the model, the rows and the name left from Sovri.
    /// </summary>
    [Fact]
    public void Opened_again_without_a_record_the_detail_pop_up_shows_nothing_of_the_last_character()
    {
        var missions = manager.missionsManager!;
        Open(WindowId.CharacterDetailPopup, AlbumCharacterData.Of(missions.GetCharacter("Orvessa", "Sovri")!, "Orvessa", missions), null);
        var view = Popup<CharacterDetailWindowConfigurator>(WindowId.CharacterDetailPopup);
        var logic = view.Get<CharacterDetailPopupWindowLogic>()!;
        Assert.True(RunUntil(() => logic.model != null, 30));
        Windows.ClosePopup(WindowId.CharacterDetailPopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(RunUntil(() => Windows.GetActiveWindow(WindowId.CharacterDetailPopup) == null && Windows.IsReady, 120));
        Open(WindowId.CharacterDetailPopup, "not a record");
        Popup<CharacterDetailWindowConfigurator>(WindowId.CharacterDetailPopup);
        // A few frames give a model that was still loading the chance to show up and fail the
        // check.
        Step(3);
        Assert.Null(logic.model);
        Assert.Equal(0, logic.characterReference!.ChildCount);
        Assert.All(view.characterLevelsSlots, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Equal("", view.characterNameSelector!.text);
    }

    // ---- Dialogue ----

    private static CharacterDialoguePopupInfo Dialogue(string vo, params string[] prefabs) => new()
    {
        audioVOKey = vo,
        dialogs = prefabs.Select((p, i) => new MissionDialogConfig { prefabName = p, text = "line " + (i + 1) }).ToList(),
    };

    /// <summary>
    /// Looks at inactive animators too. A change of state is read after a frame has run, which is
    /// why the dialogue test steps after each tap.
    /// </summary>
    private static string StateOf(SceneObject model) => model.GetInChildren<Animator>(true)!.GetCurrentStateInfo().Name;

    [Fact]
    public void A_dialogue_enters_its_lines_one_tap_at_a_time_and_leaves_with_its_voice_over()
    {
        Open(WindowId.CharacterDialoguePopup, Dialogue("VO_Sovri_Done", "Sovri_Dialog", "Vorbul_Dialog", "Sovri_Dialog"));
        var logic = Popup<CharacterDialoguePopupWindowLogic>(WindowId.CharacterDialoguePopup);
        var view = logic.Get<CharacterDialogueWindowConfigurator>()!;
        Assert.True(RunUntil(() => logic.currentCharacterDialogIndex == 0, 30));
        var models = logic.characterDialogsInstances;
        Assert.Equal(3, models.Count);
        Step();
        // The first line enters with the full "Entry"; lines that follow a tap use the quick
        // states.
        Assert.Equal(("Entry", "line 1"), (StateOf(models[0]), logic.messageText!.Text));

        // Each tuple holds the state of the leaving model, the state of the arriving one and the
        // text after that tap. The first tap concerns models 0 and 1, the second models 1 and 2.
        var taps = new[] { ("QuickExit", "QuickEntry", "line 2"), ("QuickExit", "QuickEntry", "line 3") };
        for (var i = 0; i < taps.Length; i++)
        {
            logic.ChangeDialog();
            Step();
            Assert.Equal(taps[i], (StateOf(models[i]), StateOf(models[i + 1]), logic.messageText.Text));
        }
        // With no line left, a tap ends the dialogue: the last model and the background both leave
        // with the full "Exit".
        logic.ChangeDialog();
        Step();
        Assert.Equal("Exit", StateOf(models[2]));
        Assert.Equal("Exit", view.backgroundAnimator!.GetCurrentStateInfo().Name);
        var left = now;
        Assert.True(RunUntil(() => Windows.GetActiveWindow(WindowId.CharacterDialoguePopup) == null, 200));
        var vo = sounds.Single(s => s.Name == "VO_Sovri_Done");
        // The voice-over comes about 1.6 seconds after the exit has begun, not with the lines, and
        // Single proves that it is sent once.
        Assert.InRange(vo.Time - left, 1.55f, 1.7f);
    }

    [Fact]
    public void A_line_without_a_model_drops_out_of_the_pairing_so_the_models_play_the_first_texts()
    {
        Open(WindowId.CharacterDialoguePopup, Dialogue("", "Sovri_Dialog", "", "Vorbul_Dialog"));
        var logic = Popup<CharacterDialoguePopupWindowLogic>(WindowId.CharacterDialoguePopup);
        Assert.True(RunUntil(() => logic.currentCharacterDialogIndex == 0, 30));
        Assert.Equal(new[] { "Sovri_Dialog", "Vorbul_Dialog" }, logic.characterDialogsInstances.Select(m => m.Name));
        Assert.Equal("line 1", logic.messageText!.Text);
        logic.ChangeDialog();
        Assert.Equal("line 2", logic.messageText.Text);
        logic.ChangeDialog();
        Assert.True(RunUntil(() => Windows.GetActiveWindow(WindowId.CharacterDialoguePopup) == null, 200));
        Assert.DoesNotContain(sounds, s => s.Name.StartsWith("VO_", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null prefab opens the window without any configuration; the other row names a model that
    /// cannot be loaded.
    /// </summary>
    public static TheoryData<string?, string> Unplayable => new()
    {
        { null, "no record" },
        { "Nowhere_Dialog", "a model that is nowhere" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_dialogue_with_nothing_to_play_still_closes_on_a_tap(string? prefab, string because)
    {
        if (prefab == null) Open(WindowId.CharacterDialoguePopup, null);
        else Open(WindowId.CharacterDialoguePopup, Dialogue("", prefab));
        var logic = Popup<CharacterDialoguePopupWindowLogic>(WindowId.CharacterDialoguePopup);
        Step(3);
        Assert.Empty(logic.characterDialogsInstances);
        // The tap must close the window even though there is no model whose exit could be played.
        logic.ChangeDialog();
        Assert.True(RunUntil(() => Windows.GetActiveWindow(WindowId.CharacterDialoguePopup) == null, 200), because);
        // Only the missing model is an error worth a log line; an opening without a record is not
        // checked for one.
        if (prefab != null) Assert.True(Logged("[CharacterDialoguePopupWindowLogic] ERROR: Character prefab could not be loaded"));
    }

    [Fact]
    public void A_second_dialogue_plays_its_own_lines_in_the_window_kept_from_the_first()
    {
        Open(WindowId.CharacterDialoguePopup, Dialogue("", "Sovri_Dialog"));
        var logic = Popup<CharacterDialoguePopupWindowLogic>(WindowId.CharacterDialoguePopup);
        Assert.True(RunUntil(() => logic.currentCharacterDialogIndex == 0, 30));
        logic.ChangeDialog();
        Assert.True(RunUntil(() => Windows.GetActiveWindow(WindowId.CharacterDialoguePopup) == null && Windows.IsReady, 200));
        Open(WindowId.CharacterDialoguePopup, Dialogue("", "Vorbul_Dialog", "Sovri_Dialog"));
        // The same logic object comes back, so the lines and models of the first dialogue must
        // have been cleared for the new ones.
        Assert.Same(logic, Popup<CharacterDialoguePopupWindowLogic>(WindowId.CharacterDialoguePopup));
        Assert.True(RunUntil(() => logic.currentCharacterDialogIndex == 0, 30));
        Assert.Equal(new[] { "Vorbul_Dialog", "Sovri_Dialog" }, logic.characterDialogsInstances.Select(m => m.Name));
        Assert.Equal("line 1", logic.messageText!.Text);
    }

    // ---- Robot icon ----

    public static TheoryData<string[], bool, string?> Icons => new()
    {
        { new[] { "T5K9", "KJ7" }, false, "KJ7" },
        { new[] { "T5K9", "KJ7" }, true, "T5K9" },
        { new[] { "T5K9" }, false, null },
        { Array.Empty<string>(), true, null },
    };

    /// <summary>
    /// The order of the list is the priority. T5K9 comes first but is passed over for KJ7 until its
    /// chapter progress exists; if nothing in the list is unlocked, the icon keeps the sprite it
    /// had.
    /// </summary>
    [Theory]
    [MemberData(nameof(Icons))]
    public void The_robot_icon_shows_the_first_unlocked_robot_of_its_list(string[] robots, bool korvathWon, string? shown)
    {
        if (korvathWon)
        {
            var progression = QuorMemoryCard.Current!.planetProgression;
            // This saved progress is what unlocks T5K9; KJ7 needs nothing of the kind in this
            // test.
            progression.AddProgression(MekkanIcon.T5K9_CHAPTER, MekkanIcon.PROGRESSION_KEY);
            progression.AddOrUpdateProgression(MekkanIcon.T5K9_CHAPTER, MekkanIcon.PROGRESSION_KEY, 0, 1, 100);
        }
        // A named sprite makes an untouched icon recognisable in the rows that expect null.
        var before = new Sprite(new Texture(1, 1), (0, 0, 1, 1), System.Numerics.Vector2.Zero, name: "before");
        var root = new SceneObject("Icon");
        var icon = root.Add<MekkanIcon>();
        icon.icon = new SceneObject("Icon Sprite", root.Transform).Add<SpriteRenderer>();
        icon.icon.Sprite = before;
        icon.image = new SceneObject("Icon Image", root.Transform).Add<Image>();
        icon.image.Sprite = before;
        // With autoSet on, the icon sets itself in the frame run below without a call from the
        // test, so its fields and its list are filled before that frame.
        icon.autoSet = true;
        foreach (var r in robots)
            icon.mekkansByPriority.Add(new MekkanIcon.RewardIcon { mekkan = Enum.Parse<MekkanIcon.MekkanReward>(r), spriteIcon = new Sprite(new Texture(1, 1), (0, 0, 1, 1), System.Numerics.Vector2.Zero, name: r) });
        Step();
        // The world sprite and the interface image must agree, as the icon serves both.
        Assert.Equal(shown ?? "before", icon.icon.Sprite!.Name);
        Assert.Equal(shown ?? "before", icon.image.Sprite!.Name);
    }
}
