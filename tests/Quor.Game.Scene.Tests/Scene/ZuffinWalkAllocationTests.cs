using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>What Zuffin's steps and walks allocate once warm, and that a later walk goes as the first one did.</summary>
public sealed class ZuffinWalkAllocationTests : IDisposable
{
    private readonly HeadlessHost host;

    public ZuffinWalkAllocationTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    private static ZuffinHeroicController Zuffin(float distance)
    {
        var origin = new SceneObject("Origin").Transform;
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(-distance, 0, 0);
        var o = new SceneObject("Zuffin");
        var controller = new AnimatorController("Zuffin");
        controller.AddParameter(ZuffinHeroicController.WALK_BOOL, AnimatorParameterType.Bool);
        controller.AddState("Still", new AnimationClip("Still", 1f, loop: true));
        var animator = o.Add<Animator>();
        animator.Controller = controller;
        var zuffin = o.Add<ZuffinHeroicController>();
        zuffin.myAnimator = animator;
        zuffin.zuffinAnimator = animator;
        zuffin.displacementOrigin = origin;
        zuffin.displacementEnd = end;
        zuffin.walkAnimation = new AnimationClip("Walk", 0.5f);
        zuffin.speed = 1f;
        Match3Logic.RaiseLevelLoaded();
        return zuffin;
    }

    /// <summary>
    /// Two moves: the first steps, and with <paramref name="queued"/> a move made during that step adds one more; the
    /// second move of the pair only counts. Answers the bytes the moves and the frames of the walk allocated, how far
    /// Zuffin went and whether it walked through the middle of the pair.
    /// </summary>
    private (long Bytes, float Distance, bool WalkedMidway) TwoMoves(ZuffinHeroicController zuffin, bool queued)
    {
        var start = zuffin.Transform.Position.X;
        var before = GC.GetAllocatedBytesForCurrentThread();
        zuffin.DecideStep();
        host.RunSeconds(0.2f);
        if (queued) zuffin.DecideStep();
        host.RunSeconds(0.55f);
        var walkedMidway = zuffin.isWalking && zuffin.zuffinAnimator!.GetBool(ZuffinHeroicController.WALK_BOOL);
        host.RunSeconds(0.5f);
        zuffin.DecideStep();
        host.RunSeconds(0.5f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(zuffin.isWalking);
        Assert.Equal(0, zuffin.queuedSteps);
        return (bytes, start - zuffin.Transform.Position.X, walkedMidway);
    }

    /// <summary>How far Zuffin walks in one frame: where a clip's end falls between frames moves a walk's end by up to that.</summary>
    private const double OneFrame = 1.0 / 60 + 1e-4;

    [Theory]
    [InlineData(false, 0.5f)] // one step, standing again before the next move
    [InlineData(true, 1f)]    // a move during the step: the walk lasts two clips
    public void Steps_and_walks_after_the_first_allocate_nothing_and_go_as_far_as_the_first(bool queued, float distance)
    {
        var zuffin = Zuffin(100f);
        var first = TwoMoves(zuffin, queued);
        Assert.Equal(distance, first.Distance, OneFrame);
        Assert.Equal(queued, first.WalkedMidway);
        for (var round = 0; round < 2; round++)
        {
            var again = TwoMoves(zuffin, queued);
            Assert.Equal(0, again.Bytes);
            Assert.Equal(first.Distance, again.Distance, OneFrame);
            Assert.Equal(first.WalkedMidway, again.WalkedMidway);
        }
    }

    [Fact]
    public void A_walk_that_reaches_the_goal_stops_there_for_good_and_drops_owed_steps()
    {
        var zuffin = Zuffin(1.2f);
        zuffin.DecideStep();
        host.RunSeconds(0.2f);
        zuffin.DecideStep();
        host.RunSeconds(2f);
        Assert.False(zuffin.isWalking);
        Assert.Equal(0, zuffin.queuedSteps);
        Assert.True(zuffin.AtGoal);
        var reached = zuffin.Transform.Position;
        for (var move = 0; move < 4; move++)
        {
            zuffin.DecideStep();
            host.RunSeconds(0.6f);
        }
        Assert.Equal(reached, zuffin.Transform.Position);
        Assert.False(zuffin.zuffinAnimator!.GetBool(ZuffinHeroicController.WALK_BOOL));
    }
}
