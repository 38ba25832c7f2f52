/*
 * Plays Orvessa's missions on the real map in three ways: the announcement in the opening flow, a
 * collect made over a level pop-up, and a collect made on the bare map. The first test follows the
 * flow window by window, while the other two start from OpenOrvessaMapWithSixLevelsFinished, where
 * the flow has already ended. Their frame loops play the part of the player, tapping through the
 * progress and rewards pop-ups until the collect process raises its finish event. What they check
 * along the way is which pop-up is current, and in the last test also what has been saved.
 */
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The missions sequence the map plays when it opens: a new mission's banner, its dialogue, then the missions list on it.</summary>
public sealed class MapMissionsSequenceTests : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;

    [Fact]
    public void A_new_mission_is_announced_its_dialogue_shown_and_the_list_opens_on_it_before_the_flow_ends()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // The progress has to be on the memory card before the map opens, because the sequence is
        // part of the map's opening flow.
        for (var i = 0; i < 3; i++) QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(QuorManager.ORVESSA_MAP, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.ORVESSA_MAP);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // Readiness is not asked for here and RunFlow is not called: running the flow to its end
        // would pass the banner and the dialogue this test wants to see.
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain, 900));
        var view = (MapMainViewConfigurator)Windows.CurrentWindow!.WindowViewConfigurator!;
        Assert.True(host.RunUntil(() => view.isMotivatorWorking, 900));
        // Compared with the translated key and not with fixed words, so an edit of the text does
        // not break the test.
        Assert.Equal(WindowViews.Translate("new_mission"), view.motivatorText[0].Text);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && Windows.IsReady, 600));
        Assert.True(MapController.Instance!.flowManager!.IsRunning); // because: the flow waits for the player to read the dialogue
        Windows.ClosePopup(WindowId.CharacterDialoguePopup, NavigationActionPriority.ExecuteWhenReady);
        // Looks among the active windows, so the list is found even if it is not the current
        // pop-up.
        Assert.True(host.RunUntil(() => Windows.GetActiveWindow(WindowId.MissionsPopup) != null, 600));
        // The list is left open, so the flow has to end without waiting for it to be closed.
        Assert.True(host.RunUntil(() => !MapController.Instance.flowManager.IsRunning, 600));
    }

    /// <summary>From home through the hub to Orvessa's map, with its first six levels finished and the map's flow ended.</summary>
    private void OpenOrvessaMapWithSixLevelsFinished()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        for (var i = 0; i < 6; i++) QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(QuorManager.ORVESSA_MAP, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.ORVESSA_MAP);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        Assert.True(MapPlayer.RunFlow(host));
    }

    [Fact]
    public void After_a_Collect_over_a_level_pop_up_the_pop_ups_Play_stays_under_a_shade_until_the_list_is_back()
    {
        OpenOrvessaMapWithSixLevelsFinished();
        // The flow may leave a pop-up behind; the scene below has to start from a bare map.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 600));
        // The next level's pop-up, and the missions list over it, as after a win.
        MapController.Instance!.pathDrawer!.GetAbstractLevelButtonFromLevelIndex(6)!.OpenButtonLevelInfo();
        // Index 6 is the seventh level, the first one not finished after indexes 0 to 5.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady, 600));
        var view = (MapMainViewConfigurator)Windows.CurrentWindow!.WindowViewConfigurator!;
        view.ShowMissionPopup(false, null, null);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady, 600));
        var missions = QuorManager.Instance!.missionsManager!;
        var mission = missions.GetMission("Sovri_Progress_1")!;
        // Guards the setup: six finished levels must have completed this mission, or there would
        // be nothing to collect.
        Assert.True(mission.GetIsCompleted());
        // Serves as flag and as value: null until the process ends, then the name the event
        // passes.
        string? finished = null;
        QuorCasual.Missions.MissionsViewController.OnFinishCollectRewardProcess += name => finished = name;
        missions.ExecuteRewardsSequenceForMissionId(mission.id, true);
        var back = false;
        for (var f = 0; f < 3600 && !back; f++)
        {
            // Collects at frames 239, 479 and so on, and only when the window manager is ready,
            // which leaves the pop-up about four seconds at 60 frames a second to play before each
            // try.
            if (Windows.GetActiveWindow(WindowId.CharacterProgressPopup)?.WindowLogic is QuorCasual.UI.PopUps.CharacterProgressPopupWindowLogic progress && Windows.IsReady && f % 240 == 239) progress.CollectLogic();
            if (Windows.GetActiveWindow(WindowId.RewardsPopup)?.SceneObject?.Get<QuorCasual.UI.PopUps.RewardsPopupWindowView>() is { tapToOpen: { Interactable: true } } rewards && f % 30 == 29) rewards.TapZone();
            host.Step();
            // Checked after each step and not once at the end, because a level pop-up that is on
            // top for a single frame already counts as a failure. The loop index in the message
            // tells when it happened.
            Assert.True(Windows.CurrentPopup?.WindowId != WindowId.LevelInfoPopup, "the level pop-up's Play stands bright and bare at frame " + f + (finished == null ? "" : ", after the Collect ended"));
            // The list was on top before the collect began, so its being current proves nothing
            // alone; the finish event must have come first, otherwise the loop would end at once.
            back = finished != null && Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady;
        }
        Assert.True(back, "the missions list did not come back");
    }

    [Fact]
    public void Collecting_a_completed_mission_shows_the_progress_then_the_level_rewards_and_grants_them()
    {
        OpenOrvessaMapWithSixLevelsFinished();
        var missions = QuorManager.Instance!.missionsManager!;
        var mission = missions.GetMission("Sovri_Progress_1")!;
        Assert.True(mission.GetIsCompleted());
        // The balance before the collect, which the file and the live balance are both measured
        // against.
        var soft = QuorManager.Instance.currencyController!.SoftCoins;
        string? finished = null;
        QuorCasual.Missions.MissionsViewController.OnFinishCollectRewardProcess += name => finished = name;
        // Keeps the order in which pop-ups came to the top. An id is added only when it differs
        // from the last one, so a pop-up that stays for many frames gives one entry.
        var seen = new List<WindowId>();
        (int Soft, bool Collected)? onDisk = null;
        missions.missionsViewController.ExecuteCollectRewardsProcess(mission.id, false);
        for (var f = 0; f < 2400 && finished == null; f++)
        {
            if (Windows.CurrentPopup?.WindowId is { } id && (seen.Count == 0 || seen[^1] != id)) seen.Add(id);
            if (Windows.GetActiveWindow(WindowId.CharacterProgressPopup)?.WindowLogic is QuorCasual.UI.PopUps.CharacterProgressPopupWindowLogic progress && Windows.IsReady && f % 240 == 239) progress.CollectLogic();
            if (Windows.GetActiveWindow(WindowId.RewardsPopup)?.SceneObject?.Get<QuorCasual.UI.PopUps.RewardsPopupWindowView>() is { tapToOpen: { Interactable: true } } rewards && f % 30 == 29)
            {
                rewards.TapZone();
                // Looks straight after the tap and before the next host step, so the file is read
                // as the grant itself left it and no later save can help. Only the first such
                // moment is kept.
                if (onDisk == null && QuorManager.Instance.currencyController.SoftCoins > soft)
                {
                    // Read back as a game closed right after the grant would find it.
                    var card = new Quor.Engine.Objects.SceneObject("Card").Add<QuorMemoryCard>();
                    // A second card is filled from the saved text, so the values come from the
                    // file and not from the card the game is using.
                    card.InitComponent(File.ReadAllText(QuorMemoryCard.FilePath));
                    onDisk = (card.currency.GetSoftCoins(), card.missions.GetMission(mission.id)?.isCollected ?? false);
                    // The extra card must be gone before the host steps again, so that the running
                    // game never meets two of them.
                    host.World.DestroyImmediate(card.SceneObject);
                }
            }
            host.Step();
        }
        Assert.Equal((soft + 100, true), onDisk); // because: the level's rewards and the collected mission are written together
        Assert.Equal("Sovri", finished);
        // The list itself is left out, repeats are dropped and only the first three pop-ups count,
        // so whatever follows the rewards does not matter here.
        Assert.Equal(new[] { WindowId.BackgroundPopup, WindowId.CharacterProgressPopup, WindowId.RewardsPopup }, seen.Where(w => w != WindowId.MissionsPopup).Distinct().Take(3));
        Assert.Equal(soft + 100, QuorManager.Instance.currencyController.SoftCoins); // because: the first level of the character gives 100 memory discs
    }
}
