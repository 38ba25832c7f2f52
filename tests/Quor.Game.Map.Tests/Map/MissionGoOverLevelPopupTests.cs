using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Missions;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Map;

/// <summary>
/// A mission's entry tapped while the pop-up of another level is open under the missions list (as after a win): the
/// map glides to the mission's level, and the Play of whatever level pop-up is then on top plays that level and tier.
/// </summary>
public sealed class MissionGoOverLevelPopupTests : MapFingerTest
{
    public static TheoryData<int, string, int, int, int?> Cases => new()
    {
        // levels won, mission tapped, the level it went to last (0: none), its target now, the pop-up then on top (none: the target is locked)
        { 3, "Sovri_Collect_1", 0, 4, 4 },
        { 5, "Sovri_Collect_1", 4, 7, null },
        { 6, "Sovri_Master_1", 0, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Play_after_a_missions_go_plays_the_level_its_pop_up_shows_and_never_a_locked_one(int won, string missionId, int lastGone, int target, int? onTop)
    {
        var map = OpenMapWithLevelsWon(won);
        var missions = QuorManager.Instance!.missionsManager!;
        if (lastGone > 0) missions.SetLastLevelNumberGoneByMissionId(missionId, lastGone);

        TapNode(map, won + 1);
        Assert.True(host.RunUntil(() => LevelPopupOnTop()?.levelNumber == won + 1 && Windows.IsReady, 300), "node " + (won + 1) + " opened no pop-up");
        var view = (MapMainViewConfigurator)Windows.CurrentWindow!.WindowViewConfigurator!;
        view.ShowMissionPopup(false, null, null);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady, 300), "no missions list over the level pop-up");
        var list = (MissionsPopupWindowLogic)Windows.CurrentPopup!.WindowLogic!;
        list.FocusOnMission(missionId);
        host.Step(90);
        var entry = ((MissionsPopupConfigurator)Windows.CurrentPopup.WindowViewConfigurator!).MissionButtons
            .Single(e => e.Get<MissionButtonController>()?.MissionId == missionId);

        var arrived = false;
        void Arrived(bool interrupted) => arrived = true;
        QuorCasual.Maps.Cameras.MovePathCameraBehaviour.OnAutoMovingEnded += Arrived;
        Tap(entry);
        var glided = host.RunUntil(() => arrived, 300);
        QuorCasual.Maps.Cameras.MovePathCameraBehaviour.OnAutoMovingEnded -= Arrived;
        Assert.True(glided, "the map did not glide");
        Assert.Equal(QuorManager.Instance.configuration!.progression!.GetNodeDistance(Chapter, target - 1), map.moveCameraBehaviour!.T_CurrentDistance, 3);
        host.Step(60);
        Assert.True(Windows.IsReady && !Windows.IsWindowActive(WindowId.MissionsPopup), "still open: " + string.Join(", ", Windows.PopupStack.Select(p => p.WindowId)));
        Assert.Equal(onTop, LevelPopupOnTop()?.levelNumber);
        Assert.DoesNotContain(Windows.PopupStack, p => p.WindowId == WindowId.LevelInfoPopup && p != Windows.CurrentPopup);
        if (LevelPopupOnTop() is not { } shown) return;

        var tier = (DifficultEnum)shown.levelDifficulty;
        Tap(shown.SceneObject, "Play");
        Assert.True(LoadingALevel, "Play started nothing");
        Assert.Equal((Chapter, shown.levelNumber, tier), (BlackBoard.Instance!.chapterName, BlackBoard.Instance.LevelNumber, BlackBoard.Instance.Difficulty));
        var record = Core.Json.Levels.LevelDataController.GetAbstractLevel(QuorManager.Instance.gameLevels!, Chapter, shown.levelNumber - 1)!;
        Assert.Equal((record.description, record.layoutPrefab), (BlackBoard.Instance.Level?.description, BlackBoard.Instance.Level?.layoutPrefab));
    }

    [Fact]
    public void Play_plays_the_shown_level_and_tier_whatever_was_written_into_the_play_context_since()
    {
        var map = OpenMapWithLevelsWon(4);
        TapNode(map, 5);
        Assert.True(host.RunUntil(() => LevelPopupOnTop()?.levelNumber == 5 && Windows.IsReady, 300));
        // Another node fills the play context while the pop-up stays open, as a node reached by a glide does.
        map.pathDrawer!.GetAbstractLevelButtonFromLevelIndex(1)!.ConfigureBlackboard();
        Assert.Equal((2, DifficultEnum.Expert), (BlackBoard.Instance!.LevelNumber, BlackBoard.Instance.Difficulty));

        Tap(LevelPopupOnTop()!.SceneObject, "Play");
        Assert.True(LoadingALevel, "Play started nothing");
        Assert.Equal((5, DifficultEnum.Normal), (BlackBoard.Instance.LevelNumber, BlackBoard.Instance.Difficulty));
        Assert.True(host.RunUntil(() => Active == QuorManager.GAME_SCENE, 1200));
        Assert.Equal(5, BlackBoard.Instance.LevelNumber);
    }
}
