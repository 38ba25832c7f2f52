/*
 * Plays the scripted lessons of levels 7, 8 and 9 in the real board scene, then the information
 * lesson alone with different closing settings. A test opens a level, finds the lesson or its
 * trigger in the world, waits with RunUntil for a pop-up or a state, acts as the player would and
 * checks what the lesson gives back: input, shuffle block, hint lock and highlights. Opening and
 * closing pop-ups of a lesson can share one window id, so flags such as informativePopUpIsFinished
 * tell them apart. The numbers given to RunUntil are limits on the wait.
 */
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The scripted lessons the first-play chapter's levels 7 to 9 carry, played in the board scene.</summary>
public sealed class ShippedScriptedTutorialTests : Quor.Game.Tests.Board.Flow.BoardSceneTest
{
    /// <summary>
    /// The pop-up templates are installed before any test opens a level, since the lessons show
    /// their pop-ups through them.
    /// </summary>
    public ShippedScriptedTutorialTests() => QuorCasual.UI.Windows.TutorialPopupTemplates.Install();

    /// <summary>
    /// Translates between the two direction enums by case, so neither depends on the other's
    /// numeric values. Left is the fallback and also takes any value not listed.
    /// </summary>
    private static TileMoveDirection Way(DirectionToMoveTile dir) => dir switch
    {
        DirectionToMoveTile.Up => TileMoveDirection.Top,
        DirectionToMoveTile.Right => TileMoveDirection.Right,
        DirectionToMoveTile.Down => TileMoveDirection.Bottom,
        _ => TileMoveDirection.Left,
    };

    private WindowId? TopPopUp => WindowManager.Instance!.CurrentPopup?.WindowId;

    private void CloseTopPopUp()
    {
        // The request is carried out when the window manager is ready, so the pop-up may still be
        // leaving after the one step below; callers go on waiting with RunUntil.
        WindowManager.Instance!.Back(true, NavigationActionPriority.ExecuteWhenReady);
        host.Step();
    }

    [Fact]
    public void Level_7_shows_its_information_after_the_first_match_and_leaves_the_swap_input_as_it_was()
    {
        Open(QuorManager.ORVESSALEVEL0_MAP, 7, DifficultEnum.Normal);
        var controller = host.World.FindFirst<TutorialTriggerController>()!;
        var trigger = Assert.IsType<OnFirtMatchTutorialTrigger>(Assert.Single(controller.tutorialTriggers));
        var input = Engine.tileSwitchInput!;
        // The baseline below is read, and the move made, when the opening has given the input back
        // and the tiles are at rest.
        Assert.True(host.RunUntil(() => input.IsInputEnabled() && Engine.logic!.IsBoardStable, 600));
        // Kept for comparison at the end, where the lesson must have returned its own block.
        // Comparing with this value instead of zero allows for blocks held by others.
        var blocks = Engine.boardShuffleController!.shuffleBlock;
        // The board is random, so the move is looked up instead of being fixed to a cell.
        var move = Engine.matchesController!.FindOneRandomPossibleMatch(false)!;
        Assert.True(Engine.boardAnimations!.TryToMoveTile(move.toMoveTile, Way(move.directionToMove)));
        Assert.True(host.RunUntil(() => trigger.abstractTutorial != null, 300), "the first match launched nothing");
        var info = Assert.IsType<TutorialInfo>(trigger.abstractTutorial);
        Assert.True(host.RunUntil(() => TopPopUp == info.tutorialPopUpId, 300));
        // The lesson does not count as finished while its pop-up is still on top.
        Assert.False(info.IsFinished());
        CloseTopPopUp();
        Assert.True(host.RunUntil(info.IsFinished, 300));
        // The lesson itself ends when its pop-up would have been continued by itself.
        Assert.True(info.HoldsShuffleBlock);
        // The shuffle block outlasts IsFinished here, so the end of the lesson's routine is
        // awaited separately before the input and the block count are checked.
        Assert.True(host.RunUntil(() => !info.HoldsShuffleBlock && Engine.logic!.IsBoardStable, 600));
        Assert.True(input.IsInputEnabled(), "the lesson launched on the first match leaves the input enabled");
        Assert.Equal(blocks, Engine.boardShuffleController!.shuffleBlock);
    }

    [Fact]
    public void Level_8_holds_the_start_of_the_game_for_its_swap_lesson_which_ends_on_the_taught_match()
    {
        Open(QuorManager.ORVESSALEVEL0_MAP, 8, DifficultEnum.Normal);
        var lesson = host.World.FindFirst<TutorialMatch>()!;
        Assert.True(lesson.hasSpawnedTutorialMatch);
        Assert.True(host.RunUntil(() => TopPopUp == lesson.tutorialPopUpId, 600), "the lesson's pop-up did not open");
        Assert.True(lesson.helperHand!.ActiveSelf);
        var input = Engine.tileSwitchInput!;
        Assert.True(input.IsInputEnabled(), "the lesson gives the player the board");
        var involved = lesson.allInvolvedTiles;
        // Three tiles of the taught colour take part. The last in the list is the one dragged
        // below, and auxMatchTile is the tile it changes places with.
        Assert.Equal(3, involved.Count);
        Assert.All(involved, t => Assert.Equal(lesson.tutorialColor, t.tileColor));
        // With the pop-up still shown the player drags the lit tile onto its partner.
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable && WindowManager.Instance!.IsReady, 300));
        var finger = Quor.Engine.Input.VirtualInputSource.Install(host.World);
        var camera = Engine.gameCamera!.Get<Quor.Engine.Rendering.Camera>()!;
        System.Numerics.Vector2 Screen(AbstractTile t)
        {
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            return new System.Numerics.Vector2(p.X, p.Y);
        }
        var partner = lesson.auxMatchTile!;
        // The drag goes through the input source from one tile's screen point to the other's, so
        // the swap takes the same path as a player's.
        finger.Drag(host, Screen(involved[^1]), Screen(partner), frames: 6);
        Assert.True(host.RunUntil(() => lesson.isTutorialMatchDone, 300), "the taught match was not recognised");
        // The window id is the same as before the match, so it alone could be met by the opening
        // pop-up; the flag shows that this one is the closing pop-up.
        Assert.True(host.RunUntil(() => lesson.informativePopUpIsFinished && TopPopUp == lesson.tutorialPopUpId, 300), "the closing pop-up did not follow the match");
        Assert.False(lesson.helperHand.ActiveSelf);
        var view = WindowManager.Instance!.CurrentPopup!.SceneObject!.GetInChildren<QuorCasual.UI.Windows.TutorialViewConfigurator>(true)!;
        Assert.True(view.continueButton!.ActiveInHierarchy, "the closing pop-up can be closed by the player");
        CloseTopPopUp();
        Assert.True(host.RunUntil(lesson.IsFinished, 300));
        // The darkening goes after the lesson counts as finished, so the clean-up checks wait
        // until it has emptied.
        Assert.True(host.RunUntil(() => lesson.darkness.Count == 0 && Engine.logic!.IsBoardStable, 600));
        Assert.True(input.IsInputEnabled());
        Assert.False(lesson.HoldsShuffleBlock || lesson.HoldsHintLock);
        Assert.Empty(lesson.highlightedSprites);
    }

    [Fact]
    public void Level_9_ends_its_power_up_lesson_once_the_robot_power_up_has_been_used()
    {
        // Two robot power-ups are granted before the level opens, so that there is one to choose
        // when the lesson asks for it.
        manager.itemController!.NewPowerUp(PowerUpTemplates.MEKKAN, 2);
        Open(QuorManager.ORVESSALEVEL0_MAP, 9, DifficultEnum.Normal);
        var lesson = host.World.FindFirst<TutorialPowerUp>()!;
        Assert.True(host.RunUntil(() => TopPopUp == lesson.tutorialPopUpId, 600), "the lesson's pop-up did not open");
        // The lesson must wait for the player: 120 idle frames with its pop-up open may not count
        // as a use.
        host.Step(120);
        Assert.False(lesson.isPowerUpUsed);
        var robot = host.World.FindAll<CommonPowerUp>().Single(p => p.powerUpKey == PowerUpTemplates.MEKKAN);
        // The robot can be chosen while the lesson waits for it.
        robot.PressPowerUpButton();
        Assert.True(robot.isSelected, "the robot power-up could not be chosen during its lesson");
        // The use is reported by calling the power-up directly, without choosing a tile on the
        // board. The lesson has to notice it and follow with its closing pop-up.
        robot.TogglePowerUp();
        robot.LaunchedPowerUp();
        Assert.True(host.RunUntil(() => TopPopUp == lesson.tutorialPopUpId && lesson.informativePopUpIsFinished, 300), "the closing pop-up did not follow the use");
        CloseTopPopUp();
        Assert.True(host.RunUntil(() => lesson.endTutorialPopUpIsFinished && Engine.logic!.IsBoardStable, 300));
        host.Step(5);
        Assert.True(Engine.tileSwitchInput!.IsInputEnabled(), "the game goes on after the lesson");
        Assert.False(lesson.HoldsShuffleBlock);
    }
}

/// <summary>The information lesson's pop-ups in the board scene: when it finishes and when it counts as finished.</summary>
public sealed class ScriptedInfoPopUpTests : Quor.Game.Tests.Board.Flow.BoardSceneTest
{
    public ScriptedInfoPopUpTests() => QuorCasual.UI.Windows.TutorialPopupTemplates.Install();

    private WindowId? TopPopUp => WindowManager.Instance!.CurrentPopup?.WindowId;

    // auto close (s), closing pop-up → the lesson's own end comes before the player closes anything
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(1f, false, false)]
    [InlineData(1f, true, false)]
    public void The_information_lesson_ends_by_its_routine_and_counts_as_finished_when_its_pop_up_has_left(float autoClose, bool second, bool endsAtOnce)
    {
        Open(QuorManager.ORVESSALEVEL0_MAP, 7, DifficultEnum.Normal);
        // Any pop-up of the level itself must be gone first, or the waits below could take it for
        // the lesson's own.
        Assert.True(host.RunUntil(() => WindowManager.Instance!.IsReady && TopPopUp == null, 600));
        // Launching on start is turned off, so the lesson begins at the explicit LaunchTutorial
        // call, after its texts are set.
        var info = new Quor.Engine.Objects.SceneObject("Info").Add<TutorialInfo>();
        (info.launchOnStart, info.autoCloseTime, info.hasSecondTutorialPopUp) = (false, autoClose, second);
        info.informativePopUpText = "tutorial_scripted_first_match";
        info.endTutorialPopUpText = "tutorial_scripted_swap_done";
        info.LaunchTutorial();
        // No frame has passed since the launch. With no auto close and no closing pop-up the block
        // is already free; with a 1 s auto close it is still held.
        Assert.Equal(endsAtOnce, !info.HoldsShuffleBlock);
        Assert.True(host.RunUntil(() => TopPopUp == WindowId.TutorialPopup, 120));
        // In the first data row the routine has already ended, yet the lesson is unfinished
        // because its pop-up is open.
        Assert.False(info.IsFinished());
        if (autoClose > 0f)
        {
            // The pop-up is continued by itself; a closing pop-up is asked for one frame later.
            Assert.True(host.RunUntil(() => info.informativePopUpIsFinished, 200));
            // With a closing pop-up to come the block stays held; without one it is free as soon
            // as the first pop-up is done.
            Assert.Equal(second, info.HoldsShuffleBlock);
            if (second)
            {
                Assert.True(host.RunUntil(() => TopPopUp == WindowId.TutorialPopup, 120));
                WindowManager.Instance!.Back(true, NavigationActionPriority.ExecuteWhenReady);
                Assert.True(host.RunUntil(() => !info.HoldsShuffleBlock, 120));
                Assert.True(info.endTutorialPopUpIsFinished);
            }
        }
        else WindowManager.Instance!.Back(true, NavigationActionPriority.ExecuteWhenReady);
        // The three data rows meet here: whoever closed the last pop-up, the lesson finishes once
        // it has left.
        Assert.True(host.RunUntil(info.IsFinished, 200));
        Assert.False(info.HoldsShuffleBlock);
    }
}
