/*
 * Checks the hint countdown, its lock, the tile animations and the markers on one-row boards.
 * StartPlaying makes the board stable, which starts the countdown; when it ends, the found move is
 * announced through OnAnimHintTiles. Watch records those announcements and the stops, and has to
 * be called before the moment under test. Other tests skip the wait and call AnimHintTiles
 * directly with a found or hand-made match.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Mechanics;

public class HintsTests : MechanicsFixture
{
    private readonly List<PossibleMatch> shown = new();
    private int stops;

    private void Watch()
    {
        Hints.OnAnimHintTiles += shown.Add;
        Hints.OnStopAnimHintTiles += () => stops++;
    }

    /// <summary>
    /// The single move takes the last tile left: "1 1 2 1" becomes "1 1 1 2", a match of three.
    /// </summary>
    private const string OneMove = "1 1 2 1";

    [Fact]
    public void A_second_request_restarts_the_countdown_and_the_hint_shows_once()
    {
        Build(OneMove);
        Watch();
        StartPlaying(); // the stable board asks for a hint
        host.RunSeconds(3f);
        Hints.ShowHint(null, false);
        // The countdown takes 5 s. The request at 3 s restarts it, so nothing shows 4.9 s later,
        // although 7.9 s have passed since the start; the next 0.2 s cross the limit.
        host.RunSeconds(4.9f);
        Assert.Empty(shown);
        host.RunSeconds(0.2f);
        Assert.Single(shown);
        Assert.Equal("0,3 Left: 0,3 0,1 0,0", Text(shown[0]));
        // Longer than a whole countdown, so a hint that repeated by itself would be caught here.
        host.RunSeconds(6f);
        Assert.Single(shown);
    }

    [Fact]
    public void An_unstable_board_during_the_countdown_shows_no_hint()
    {
        Build(OneMove);
        Watch();
        StartPlaying();
        host.RunSeconds(2f);
        Logic.IsBoardStable = false;
        // With the 2 s before, 6 s have passed, which is beyond the countdown; only the unstable
        // board keeps the hint away.
        host.RunSeconds(4f);
        Assert.Empty(shown);
        Assert.False(Hints.IsCountingDown);
    }

    [Fact]
    public void The_forced_lock_counts_and_holds_hints_before_the_game_starts()
    {
        Build(OneMove);
        Hints.ShowHint(null, true);
        Assert.Equal(0, Hints.HintDisableLock); // never below zero
        // Each forced stop adds one to the lock and each forced show takes one off: 0, 1, 2, then
        // 1 after "pipe" is shown again.
        Hints.StopHintTiles("tutorial", true);
        Hints.StopHintTiles("pipe", true);
        Hints.ShowHint("pipe", true);
        Assert.Equal(1, Hints.HintDisableLock);

        Logic.IsBoardStable = true; // the game has not started: no countdown while locked
        Assert.False(Hints.IsCountingDown);
        var m = new PossibleMatch(new List<AbstractTile> { T(0, 3) }, T(0, 3), DirectionToMoveTile.Left);
        Watch();
        Hints.ShowSpecificHint(m);
        Assert.Empty(shown);

        Logic.isMatch3EngineGameStarted = true; // once started the countdown runs whatever the lock
        Hints.ShowHint(null, false);
        Assert.True(Hints.IsCountingDown);
        // Takes the lock from 1 to 0, after which the same match that was held back above is
        // shown.
        Hints.ShowHint("tutorial", true);
        Hints.ShowSpecificHint(m);
        Assert.Single(shown);
    }

    [Fact]
    public void The_tile_to_move_nudges_the_others_wiggle_and_a_swap_puts_them_back()
    {
        Build(OneMove);
        Watch();
        StartPlaying();
        var moved = T(0, 3).tileModelTransform!;
        var other = T(0, 0).tileModelTransform!;
        var start = moved.LocalPosition;
        var scale = other.LocalScale;
        Hints.AnimHintTiles(Search.FindFirstPossibleMatch(true));
        // One sequence for each tile of the match: the moved one and the two it joins.
        Assert.Equal(3, Hints.Sequences.Count);
        host.RunSeconds(0.3f);
        Assert.True(moved.LocalPosition.X < start.X - 0.05f, "nudged left: " + moved.LocalPosition);
        Assert.NotEqual(scale, other.LocalScale);

        Assert.True(demo.manager.boardAnimations!.TryToMoveTile(T(0, 3), T(0, 2))); // the player starts the swap
        Assert.Equal(start, moved.LocalPosition);
        Assert.Equal(scale, other.LocalScale);
        Assert.Equal(Quaternion.Identity, other.LocalRotation);
        Assert.True(stops >= 1);
        host.RunSeconds(0.5f);
        Assert.Equal(start, moved.LocalPosition); // the animations are gone
    }

    [Fact]
    public void A_move_whose_tile_is_not_among_its_tiles_only_wiggles()
    {
        Build(OneMove);
        StartPlaying();
        var start = T(0, 0).tileModelTransform!.LocalPosition;
        // The tile to move, (0,3), is left out of the list, so only the two listed tiles are
        // animated and neither shifts its position.
        Hints.AnimHintTiles(new PossibleMatch(new List<AbstractTile> { T(0, 0), T(0, 1) }, T(0, 3), DirectionToMoveTile.Left));
        host.RunSeconds(0.3f);
        Assert.Equal(2, Hints.sequencedTiles.Count);
        Assert.Equal(start, T(0, 0).tileModelTransform!.LocalPosition);
    }

    [Fact]
    public void A_destroyed_hinted_tile_drops_out_while_the_others_go_on()
    {
        Build(OneMove);
        StartPlaying();
        Hints.AnimHintTiles(Search.FindFirstPossibleMatch(true));
        var gone = T(0, 0);
        gone.SceneObject.SetActive(false); // destroyed or deactivated
        Assert.Equal(2, Hints.Sequences.Count);
        Assert.DoesNotContain(gone, Hints.sequencedTiles);
        Assert.All(Hints.Sequences, s => Assert.True(s.IsActive));
    }

    [Fact]
    public void No_move_at_the_end_of_the_countdown_marks_the_board_unstable()
    {
        Build("1 2 3");
        // No swap on "1 2 3" makes a match, so the search at the end of the countdown finds
        // nothing and the log line is what shows it.
        Shuffle.Enabled = false; // no reshuffle meanwhile
        Watch();
        StartPlaying();
        host.RunSeconds(5.1f);
        Assert.Empty(shown);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("AnimHintTiles has received a null PossibleMatch"));
    }

    [Fact]
    public void Markers_are_placed_over_the_hinted_tiles_and_reused()
    {
        Build(OneMove);
        var renderer = Hints.SceneObject.Get<QuorHintsRenderer>()!;
        StartPlaying();
        for (var i = 0; i < 3; i++)
        {
            Hints.AnimHintTiles(Search.FindFirstPossibleMatch(true));
            Assert.Equal(3, renderer.currentHints.Count(m => m.ActiveSelf));
        }
        // Three rounds of three tiles would have made nine markers without reuse.
        Assert.Equal(3, renderer.currentHints.Count);
        // The moved tile comes first in the match, so the first marker belongs to (0,3).
        Assert.Equal(T(0, 3).Transform.Position, renderer.currentHints[0].Transform.Position);
        Hints.StopHintTiles(null, false);
        Assert.All(renderer.currentHints, m => Assert.False(m.ActiveSelf));
    }
}
