/*
 * Checks single tutorial steps on a real map that OpenMap reaches through the home and hub
 * screens. Make builds a step outside any shipped tutorial, and the test calls PlayTutorial on it
 * directly. The results are read from what the steps share with the game: the map controller's
 * camera and level buttons, the BlackBoard play context, the save and the window manager.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The pointing and window tutorial steps on the Orvessa map, reached as a player does.</summary>
public sealed class MapTutorialStepTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    private AbstractPathDrawer OpenMap()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // The path drawer is awaited along with the window, because the tests read its nodes
        // straight away and the window can be ready without it.
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady && MapController.Instance!.pathDrawer != null, 900));
        host.Step(2);
        return MapController.Instance!.pathDrawer!;
    }

    private static T Make<T>(Action<T> set) where T : Component, new()
    {
        // The fields are filled before the step joins a scene object, so anything that runs on
        // adding it already finds them set.
        var step = new T();
        set(step);
        new SceneObject(typeof(T).Name).Add(step);
        return step;
    }

    /// <summary>
    /// A null anywhere along the chain compares as false, so a node that does not exist counts as
    /// not tappable.
    /// </summary>
    private static bool Tappable(AbstractPathDrawer drawer, int index) =>
        drawer.GetAbstractLevelButtonFromLevelIndex(index)?.abtractLevelButtonRenderer?.buttonCollider?.Enabled == true;

    // node number → the node whose button answers taps while the pop-up shows (-1: none)
    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, -1)]
    public void A_node_pointing_step_points_half_a_unit_above_its_node_and_frees_only_that_node(int nodeNum, int free)
    {
        var drawer = OpenMap();
        var step = Make<UINodeTutorialItem>(s =>
        {
            s.text = "tutorial_continue";
            s.tutorialPopUpId = WindowId.BoxUpTutorialPopup;
            s.nodeNum = nodeNum;
        });
        // Node numbers start at 1 and drawer indexes at 0: node 3 looks up index 2, while node 0
        // looks up -1, finds nothing and leaves the expected target at zero.
        var expected = Vector3.Zero;
        if (drawer.GetAbstractLevelButtonFromLevelIndex(nodeNum - 1) is { } node)
        {
            var p = node.Transform.Position;
            expected = MapController.Instance!.ViewCamera!.WorldToViewportPoint(new Vector3(p.X, p.Y + 0.5f, p.Z));
        }
        Assert.Equal(expected, step.GetTargetViewportPosition());
        step.PlayTutorial();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.BoxUpTutorialPopup && Windows.IsReady, 300));
        host.Step();
        // For node 3 just index 2 may answer. With free at -1 no index matches, so the loop
        // demands that all buttons are shut.
        for (var i = 0; i < drawer.LevelCount; i++) Assert.Equal(i == free, Tappable(drawer, i));
        Assert.False(MapController.Instance!.moveCameraBehaviour!.isEnable);
        Windows.CurrentPopup!.SceneObject!.Get<TutorialPanelWindowLogic>()!.Continue();
        Assert.True(host.RunUntil(() => !step.IsPlayingTutorial(), 120));
        host.World.Destroy(step.SceneObject);
        host.Step();
        // Once the step is gone the whole map answers again.
        Assert.True(Tappable(drawer, 0) && Tappable(drawer, 4));
    }

    [Fact]
    public void Opening_a_level_s_information_fills_the_play_context_with_the_chapter_on_screen()
    {
        var drawer = OpenMap();
        // A different chapter is stored first, so that finding the drawer's chapter in the save
        // later proves that the step wrote it.
        QuorMemoryCard.Current!.user.SetCurrentMap("Velmoran");
        var step = Make<OpenLevelInfoPopup>(s =>
        {
            s.levelNumber = 2;
            s.difficulty = DifficultEnum.Expert;
            s.isFarthestLevel = true;
            s.popup = WindowId.LevelInfoPopup;
        });
        step.PlayTutorial();
        // The step is done as soon as it has asked for the pop-up, which appears some steps later.
        Assert.False(step.IsPlayingTutorial());
        var board = BlackBoard.Instance!;
        Assert.Equal((drawer.ChapterName, 2, DifficultEnum.Expert, true, false), (board.chapterName, board.LevelNumber, board.Difficulty, board.isFarthestLevel, board.wasAlreadyCompleted));
        Assert.Equal(drawer.nodeNumberToStart, board.LevelNumberToStart);
        // Level number 2 is the level at index 1.
        Assert.Equal(1, board.Level!.index);
        Assert.Equal(drawer.ChapterName, QuorMemoryCard.Current.user.GetCurrentMap());
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup, 120));
        Assert.Equal(new List<object?> { "", 2, DifficultEnum.Expert }, Windows.CurrentPopup!.SceneObject!.Get<WindowViewConfigurator>()!.Configuration!.parameters);
    }

    [Fact]
    public void Opening_a_level_s_information_while_a_level_loads_leaves_the_play_context_alone()
    {
        OpenMap();
        var board = BlackBoard.Instance!;
        // A value unlike the step's own 2, so that any write to the context would show.
        board.LevelNumber = 7;
        BlackBoard.isLoadingLevel = true;
        Make<OpenLevelInfoPopup>(s => s.levelNumber = 2).PlayTutorial();
        // The flag is static, so it is cleared right after the call; the 20 steps that follow give
        // a pop-up time to appear if one had been asked for.
        BlackBoard.isLoadingLevel = false;
        host.Step(20);
        Assert.Equal(7, board.LevelNumber);
        Assert.Null(Windows.CurrentPopup);
    }

    [Fact]
    public void The_more_lives_step_frees_the_map_and_ends_although_the_map_screen_s_lives_button_opens_nothing()
    {
        OpenMap();
        // The map is locked first; without that, the enabled camera at the end would not show that
        // the step freed it.
        TutorialMapController.Current!.LockMap();
        var step = Make<UINavigateToMoreLivesPopup>(_ => { });
        step.PlayTutorial();
        Assert.False(step.IsPlayingTutorial());
        Assert.True(MapController.Instance!.moveCameraBehaviour!.isEnable);
    }
}
