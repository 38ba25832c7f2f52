using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Game.Tests.Board.Mechanics;

namespace Quor.Game.Tests.Board.Moves;

/// <summary>What showing a hint again and restarting its countdown allocate once warm, and that they behave as the first time.</summary>
public class HintAllocationTests : MechanicsFixture
{
    private const string OneMove = "1 1 2 1";

    /// <summary>Short sequences of another feature, made and killed, so the ones they leave in the pool are handed to the next hint.</summary>
    private void ShortSequencesComeAndGo()
    {
        var seqs = new List<TweenHandle>();
        for (var i = 0; i < HintsController.MostHintedTiles + 2; i++)
        {
            var o = new SceneObject("shaken" + i);
            seqs.Add(Tweening.Sequence().Append(o.Transform.MoveLocalTo(Vector3.UnitX, 0.1f)).Append(o.Transform.MoveLocalTo(Vector3.Zero, 0.1f)));
        }
        host.Step();
        foreach (var s in seqs) s.Kill();
        host.Step();
    }

    [Fact]
    public void A_hint_shown_again_allocates_nothing_and_its_tiles_end_where_they_started()
    {
        Build(OneMove);
        StartPlaying();
        var match = Search.FindFirstPossibleMatch(true)!;
        var models = match.matcheableTiles!.Select(t => t.tileModelTransform!).ToList();
        var rest = models.Select(m => (m.LocalPosition, m.LocalScale, m.LocalRotation)).ToList();
        void ShowAndStop(bool measure)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Hints.AnimHintTiles(match);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measure) Assert.Equal(0, bytes);
            Assert.Equal(models.Count, Hints.Sequences.Count);
            host.RunSeconds(0.45f); // mid-way: the tile to move is off its cell, the others turned
            Assert.NotEqual(rest[0].LocalPosition, models[0].LocalPosition);
            Hints.StopHintTiles(null, false);
            Assert.Equal(rest, models.Select(m => (m.LocalPosition, m.LocalScale, m.LocalRotation)).ToList());
            host.Step(2);
        }
        ShowAndStop(false); // warm
        ShortSequencesComeAndGo();
        ShowAndStop(true);
        ShortSequencesComeAndGo();
        ShowAndStop(true);
        Assert.All(Hints.Sequences, s => Assert.False(s.IsActive));
    }

    [Fact]
    public void The_first_countdowns_of_a_board_take_records_made_with_it_and_the_hint_comes_after_the_delay()
    {
        Build(OneMove);
        StartPlaying();
        var shown = 0;
        Hints.OnAnimHintTiles += _ => shown++;
        long Started()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Hints.ShowHint(null, false);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var first = Started();
        host.Step();
        var second = Started(); // restarted a frame later
        Assert.Equal((0L, 0L), (first, second));
        Assert.True(Hints.IsCountingDown);
        host.RunSeconds(Hints.showNextHintDelay - 0.1f);
        Assert.Equal(0, shown);
        host.RunSeconds(0.2f);
        Assert.Equal(1, shown);
    }

    [Theory]
    [InlineData(false)] // a second request in the frame of the first
    [InlineData(true)]  // the hint stopped, then asked for again, in one frame
    public void A_countdown_restarted_in_the_frame_its_predecessor_stopped_allocates_nothing_and_waits_the_full_delay(bool stopFirst)
    {
        Build(OneMove);
        StartPlaying();
        var shown = 0;
        Hints.OnAnimHintTiles += _ => shown++;
        void Restart()
        {
            if (stopFirst) Hints.StopHintTiles(null, false);
            Hints.ShowHint(null, false);
        }
        // Warm: two countdowns, each restarted in its own frame.
        for (var i = 0; i < 2; i++)
        {
            Hints.ShowHint(null, false);
            Restart();
            host.Step();
        }
        host.RunSeconds(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Restart();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(Hints.IsCountingDown);
        Assert.Equal(0, shown);
        host.RunSeconds(Hints.showNextHintDelay - 0.1f);
        Assert.Equal(0, shown);
        host.RunSeconds(0.2f);
        Assert.Equal(1, shown);
        Assert.False(Hints.IsCountingDown);
        host.RunSeconds(6f);
        Assert.Equal(1, shown);
    }
}
