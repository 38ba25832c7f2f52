/*
 * Checks how the board reshuffles itself when no move is left: the demand, the shrinking and
 * exchange of tiles, the growth back, the count of consecutive shuffles and the giving up. A test
 * builds a small board from rows of colour numbers, subscribes through Watch and lets the host run
 * frames or seconds between assertions. Watch comes before StartPlaying or a direct reshuffle
 * call, because an event raised earlier would go uncounted. Some tests skip the demand and call
 * the shuffle controller themselves to reach one state directly.
 */
namespace Quor.Game.Tests.Board.Mechanics;

public class BoardShuffleTests : MechanicsFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so these counts start at zero
    /// each time.
    /// </summary>
    private int required, finished, failed;

    private void Watch()
    {
        BoardShuffleController.OnBoardShuffleRequired += () => required++;
        BoardShuffleController.OnBoardShuffleFinished += () => finished++;
        BoardShuffleController.OnBoardShuffleFailed += () => failed++;
    }

    /// <summary>A board without a move, whose set-up preparation (which would arrange one) is called off.</summary>
    private void BuildWithoutMove()
    {
        // Every row is the one above it shifted by one column, so no two equal colours touch by a
        // side.
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        Shuffle.StopAllRoutines();
    }

    [Fact]
    public void A_stable_board_with_a_move_is_not_reshuffled()
    {
        // The move is in the first row: swapping its last two tiles turns 1 1 2 1 into 1 1 1 2.
        Build("1 1 2 1", "3 4 5 6");
        Watch();
        StartPlaying();
        host.RunSeconds(2f);
        Assert.Equal(0, required);
        // Shows that the check has run and found the move, rather than still waiting when the two
        // seconds ended.
        Assert.False(Shuffle.hasPossibleMatchesCheckPending);
    }

    [Fact]
    public void A_board_without_a_move_shrinks_exchanges_gets_a_move_and_grows_back()
    {
        BuildWithoutMove();
        Watch();
        StartPlaying();
        host.Step(3);
        Assert.Equal(1, required);
        Assert.True(Shuffle.IsBoardReshuffling);
        Assert.False(T(0, 0).Enabled);
        host.RunSeconds(0.4f);
        Assert.True(T(1, 1).tileModelTransform!.LocalScale.X < 0.2f); // shrinking
        host.RunSeconds(1.2f);
        Assert.Equal(1, finished);
        Assert.True(Shuffle.possibleMatchExists);
        Assert.True(Search.IsThereFirstPossibleMatch(false), demo.Picture());
        Assert.All(AbstractTile.allInstantiatedTiles, t => Assert.True(t.Enabled));
        Assert.Equal(1f, T(1, 1).tileModelTransform!.LocalScale.X, 3);
        Assert.Equal(1, Shuffle.consecutiveShuffles);
    }

    [Fact]
    public void A_second_reshuffle_reuses_its_steps_and_waits_and_shrinks_and_grows_the_tiles_back_as_the_first()
    {
        BuildWithoutMove();
        Watch();
        StartPlaying();
        Assert.True(host.RunUntil(() => finished == 1, 600));
        // Starts at 2 because StartPlaying caused the first shuffle; until a round ends, finished
        // must therefore equal shuffle - 1.
        for (var shuffle = 2; shuffle <= 3; shuffle++)
        {
            // Called directly, since the first shuffle left a move on the board and a new demand
            // would not come by itself.
            Shuffle.ShuffleRequired();
            Assert.True(Shuffle.IsBoardReshuffling);
            host.RunSeconds(0.4f);
            Assert.True(T(1, 1).tileModelTransform!.LocalScale.X < 0.2f); // shrinking
            Assert.Equal(shuffle - 1, finished); // not before the second wait
            // About 0.7 seconds into the round the tile is growing but the finish is still to
            // come. A reused wait that kept its elapsed time from the previous round would end too
            // early and break this timing.
            host.RunSeconds(0.3f);
            Assert.True(T(1, 1).tileModelTransform!.LocalScale.X > 0.2f); // growing back
            Assert.Equal(shuffle - 1, finished);
            Assert.True(host.RunUntil(() => finished == shuffle, 120));
            Assert.False(Shuffle.IsBoardReshuffling);
            Assert.All(AbstractTile.allInstantiatedTiles, t => Assert.True(t.Enabled));
            Assert.Equal(1f, T(1, 1).tileModelTransform!.LocalScale.X, 3);
        }
    }

    [Fact]
    public void A_board_without_shufflable_tiles_finishes_at_once_and_still_counts()
    {
        Build("1 2 3");
        Watch();
        foreach (var t in AbstractTile.allInstantiatedTiles) t.canBeShuffled = false;
        // No host step follows, so the finish event and the count must come within this call.
        Shuffle.InitReshuffle();
        Assert.Equal(1, finished);
        Assert.False(Shuffle.possibleMatchExists);
        Assert.Equal(1, Shuffle.consecutiveShuffles);
        Assert.False(Shuffle.IsBoardReshuffling);
    }

    [Fact]
    public void Five_reshuffles_without_a_move_give_up_and_a_later_move_releases_the_block()
    {
        Build("1 2 3"); // too small for any arranged move
        Watch();
        StartPlaying();
        Assert.True(host.RunUntil(() => failed > 0, 3000));
        Assert.Equal(5, required);
        Assert.Equal(5, finished);
        Assert.Equal(1, Shuffle.ShuffleBlock);
        host.RunSeconds(3f);
        Assert.Equal(5, required); // held off while given up

        var old = T(0, 0);
        // The old tile has to be gone at once, because the colour bomb is put into the same cell
        // on the next line.
        Quor.Engine.Loop.World.Current.DestroyImmediate(old.SceneObject);
        Power(0, 0, TileTypeAsset.COLORBOMB, 7); // a colour bomb beside a tile: a move
        // Going to false first makes the next assignment a real change to stable; the block is
        // released on that change, with no frame run in between.
        Logic.IsBoardStable = false;
        Logic.IsBoardStable = true;
        Assert.Equal(0, Shuffle.ShuffleBlock);
        Assert.False(Shuffle.shuffleHasFailed);
        Assert.Equal(5, Shuffle.consecutiveShuffles); // only a player move resets the count
    }

    [Fact]
    public void A_player_move_resets_the_count()
    {
        Build("1 2 3");
        Shuffle.consecutiveShuffles = 4;
        Director.NewMove(T(0, 0), T(0, 1));
        host.Step(2);
        Assert.Equal(0, Shuffle.consecutiveShuffles);
    }

    [Fact]
    public void With_the_message_registered_the_tiles_move_one_second_later_whatever_other_actions_say()
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var message = QuorCasual.UI.HudWidgets.BuildMessageBanner(Quor.Engine.UI.Canvas.Create("Messages").SceneObject);
        message.InitComponent();
        Shuffle.AddActionBeforeReshuffle(() => true);
        Shuffle.ShuffleRequired();
        Assert.Equal(QuorCasual.UI.InBoardMessageController.Message.Reshuffle, message.currentMessage);
        Assert.False(message.isAvailable);
        Assert.Equal(0, Shuffle.consecutiveShuffles);
        // 0.9 and then 1.1 seconds bracket the one-second delay; the added action returned true
        // from the start and must not shorten it.
        host.RunSeconds(0.9f);
        Assert.Equal(0, Shuffle.consecutiveShuffles);
        host.RunSeconds(0.2f);
        Assert.Equal(1, Shuffle.consecutiveShuffles);
        Assert.True(message.isAvailable);
        Assert.All(Shuffle.ActionsBeforeShuffleFinished, Assert.False);
    }

    [Fact]
    public void A_held_block_waits_and_a_release_below_zero_is_reported()
    {
        BuildWithoutMove();
        Watch();
        Shuffle.BlockShuffle("effect");
        StartPlaying();
        host.RunSeconds(2f);
        Assert.Equal(0, required);
        Shuffle.UnblockShuffle("effect");
        host.RunSeconds(1f);
        Assert.Equal(1, required);

        Shuffle.UnblockShuffle("unpaired");
        Assert.Equal(-1, Shuffle.ShuffleBlock); // no floor
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("below zero"));
    }

    [Fact]
    public void During_the_preparation_tiles_the_reshuffle_disabled_still_count_as_moveable()
    {
        // The only move swaps the last two tiles, so disabling the tile at column 3 takes it away
        // until the stabilizing flag is set.
        Build("1 1 2 1");
        T(0, 3).Enabled = false;
        Assert.False(Search.IsThereFirstPossibleMatch(false));
        Shuffle.isBoardPostShuffleStabilizing = true;
        Assert.True(Search.IsThereFirstPossibleMatch(false));
    }
}
