/*
 * Opens three levels and plays the lesson each one carries, from its first pop-up to the moment
 * the board is free again. The tests make swaps and launch power-ups by calling the engine, and
 * close pop-ups through the window manager. Each wait has a frame limit, so a lesson that hangs
 * fails its test. At the end they check that the input is enabled and that the lesson's hold on
 * shuffling is gone.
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
    /// Translates a lesson's direction into the one the board animations take. Left has no arm of
    /// its own and falls into the default, as would any other value.
    /// </summary>
    private static TileMoveDirection Way(DirectionToMoveTile dir) => dir switch
    {
        DirectionToMoveTile.Up => TileMoveDirection.Top,
        DirectionToMoveTile.Right => TileMoveDirection.Right,
        DirectionToMoveTile.Down => TileMoveDirection.Bottom,
        _ => TileMoveDirection.Left,
    };

    /// <summary>
    /// Null when no pop-up is open, so comparing it with a pop-up's id is then simply false.
    /// </summary>
    private WindowId? TopPopUp => WindowManager.Instance!.CurrentPopup?.WindowId;

    /// <summary>
    /// The request is carried out when the window manager is ready, so a frame is stepped to let it
    /// start. Callers still wait for the result themselves.
    /// </summary>
    private void CloseTopPopUp()
    {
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
        Assert.True(host.RunUntil(() => input.IsInputEnabled() && Engine.logic!.IsBoardStable, 600));
        // The shuffle block is noted before the move, so the last check can show that the lesson
        // gave back exactly what it took.
        var blocks = Engine.boardShuffleController!.shuffleBlock;
        // The move is looked up on the board as it stands, so the test does not depend on
        // particular tiles lying in particular cells.
        var move = Engine.matchesController!.FindOneRandomPossibleMatch(false)!;
        Assert.True(Engine.boardAnimations!.TryToMoveTile(move.toMoveTile, Way(move.directionToMove)));
        Assert.True(host.RunUntil(() => trigger.abstractTutorial != null, 300), "the first match launched nothing");
        var info = Assert.IsType<TutorialInfo>(trigger.abstractTutorial);
        Assert.True(host.RunUntil(() => TopPopUp == info.tutorialPopUpId, 300));
        // The lesson must stay unfinished while its pop-up is open; closing the pop-up is what
        // finishes it.
        Assert.False(info.IsFinished());
        CloseTopPopUp();
        Assert.True(host.RunUntil(info.IsFinished, 300));
        // The lesson itself ends when its pop-up would have been continued by itself.
        Assert.True(info.HoldsShuffleBlock);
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
        Assert.Equal(3, involved.Count);
        Assert.All(involved, t => Assert.Equal(lesson.tutorialColor, t.tileColor));
        // The player reads the pop-up, closes it and makes the taught swap.
        CloseTopPopUp();
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable && WindowManager.Instance!.IsReady, 300));
        // The last of the three involved tiles is the one to move, in the direction the lesson's
        // configuration gives.
        Assert.True(Engine.boardAnimations!.TryToMoveTile(involved[^1], Way(lesson.tutorialTileToMove!.dir)));
        Assert.True(host.RunUntil(() => lesson.isTutorialMatchDone, 300), "the taught match was not recognised");
        // The closing pop-up has the same id as the opening one. The opening one was closed and
        // the match recognised before this wait, so it can only be met by the new pop-up.
        Assert.True(host.RunUntil(() => TopPopUp == lesson.tutorialPopUpId, 300), "the closing pop-up did not open");
        Assert.False(lesson.helperHand.ActiveSelf);
        CloseTopPopUp();
        Assert.True(host.RunUntil(lesson.IsFinished, 300));
        // The lesson counts as finished before its darkness is gone, so the checks on input, locks
        // and highlights wait for the darkness list to empty and the board to settle.
        Assert.True(host.RunUntil(() => lesson.darkness.Count == 0 && Engine.logic!.IsBoardStable, 600));
        Assert.True(input.IsInputEnabled());
        Assert.False(lesson.HoldsShuffleBlock || lesson.HoldsHintLock);
        Assert.Empty(lesson.highlightedSprites);
    }

    [Fact]
    public void Level_9_ends_its_power_up_lesson_once_the_robot_power_up_has_been_used()
    {
        // The power-ups are handed out before the level opens, so the robot is already in stock
        // when the lesson starts.
        manager.itemController!.NewPowerUp(PowerUpTemplates.MEKKAN, 2);
        Open(QuorManager.ORVESSALEVEL0_MAP, 9, DifficultEnum.Normal);
        var lesson = host.World.FindFirst<TutorialPowerUp>()!;
        Assert.True(host.RunUntil(() => TopPopUp == lesson.tutorialPopUpId, 600), "the lesson's pop-up did not open");
        // Two hundred frames would prove no more than these 120: the lesson does not count the
        // power-up as used just because time passes.
        host.Step(120);
        Assert.False(lesson.isPowerUpUsed);
        var robot = host.World.FindAll<CommonPowerUp>().Single(p => p.powerUpKey == PowerUpTemplates.MEKKAN);
        robot.LaunchedPowerUp();
        // Both pop-ups share one id, so informativePopUpIsFinished is what tells the closing one
        // from the opening one.
        Assert.True(host.RunUntil(() => TopPopUp == lesson.tutorialPopUpId && lesson.informativePopUpIsFinished, 300), "the closing pop-up did not follow the use");
        CloseTopPopUp();
        Assert.True(host.RunUntil(() => lesson.endTutorialPopUpIsFinished && Engine.logic!.IsBoardStable, 300));
        host.Step(5);
        Assert.True(Engine.tileSwitchInput!.IsInputEnabled(), "the game goes on after the lesson");
        Assert.False(lesson.HoldsShuffleBlock);
    }
}
