using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Characters;

/// <summary>What a thief's turns need, made before them: the flying picture of a stolen tile and the room of the target pickers.</summary>
public class TheftMadeAheadTests : ThiefFixture
{
    /// <summary>Frames until the theft's picture has arrived and the next theft may bring it back.</summary>
    private SceneObject Arrive(StealerBehaviour thief)
    {
        var picture = thief.copy!.SceneObject;
        for (var i = 0; i < 600 && thief.copy != null; i++) host.Step();
        Assert.Null(thief.copy);
        Assert.False(picture.IsAlive());
        host.Step((int)Math.Ceiling((World.Current.RecycleDelay + 0.1) / host.FrameDelta));
        return picture;
    }

    [Fact]
    public void The_stolen_tile_s_picture_is_the_copy_made_ahead_and_comes_back_for_the_next_theft()
    {
        var thief = Thief();
        var template = StealerBehaviour.CopyTemplate();
        World.Current.ReserveRecycledSpares(template, 1);
        Assert.Equal(1, World.Current.SpareCount(template));

        thief.EnterActionState(null);
        Assert.Equal(0, World.Current.SpareCount(template));
        var stolen = thief.copy!.Get<Quor.Engine.Rendering.SpriteRenderer>()!;
        Assert.NotNull(stolen.Sprite);
        Assert.Equal((SpriteUtils.COPY_SORTING_LAYER, SpriteUtils.COPY_SORTING_ORDER), (stolen.SortingLayerName, stolen.SortingOrder));
        var first = Arrive(thief);
        thief.ExitActionState(null);

        thief.EnterActionState(null);
        Assert.Same(first, thief.copy!.SceneObject);
        Assert.NotNull(thief.copy.Get<Quor.Engine.Rendering.SpriteRenderer>()!.Sprite);
    }

    private StealerBehaviour SecondThief()
    {
        var thief = new SceneObject("Thief 2").Add<StealerBehaviour>();
        thief.winConditionAction = CharacterTemplates.StealerTable();
        return thief;
    }

    private void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 1200 && !done(); i++) host.Step();
        Assert.True(done());
    }

    [Fact]
    public void Thieves_flying_at_once_each_follow_their_own_picture_and_one_that_stopped_follows_none()
    {
        var fast = Thief();
        var slow = SecondThief();
        fast.stealSpeed = 12f;
        slow.stealSpeed = 0.5f;
        fast.EnterActionState(null);
        slow.EnterActionState(null);
        var slowPicture = slow.copy!;
        StepUntil(() => fast.copy == null);
        Assert.Same(slowPicture, slow.copy); // another thief's picture landing leaves this one flying

        slow.ExitActionState(null); // stopped before its picture lands: the landing is nobody's now
        StepUntil(() => !slowPicture.IsAlive());
        Assert.Same(slowPicture, slow.copy);

        // The next thefts are followed again, each to its own picture's landing.
        fast.EnterActionState(null);
        slow.EnterActionState(null);
        StepUntil(() => fast.copy == null);
        Assert.NotNull(slow.copy);
        StepUntil(() => slow.copy == null);
    }

    public static TheoryData<string> Pickers => new() { nameof(SpawnDefault), nameof(StealDefault), nameof(DestroyInmortalBlocker), nameof(SpawnWinDestroyTiles), nameof(StealWinDestroyTiles) };

    [Theory]
    [MemberData(nameof(Pickers))]
    public void A_picker_given_room_for_the_board_answers_the_same_and_grows_nothing_on_its_first_turn(string name)
    {
        Build("1 2 3 1", "2 3 1 2", "3 1 2 3", "1 1 2 2");
        StartPlaying();
        object? condition = new[] { new DestroyTilesPair(TileTypeAsset.NORMAL, true, 1, 5, 0, null), new DestroyTilesPair(TileTypeAsset.NORMAL, true, 2, 5, 0, null) };
        var plain = AssetActionForWinCondition.Create(name)!;
        var expected = plain.GetTargets(condition).Select(g => string.Join(",", g.Select(t => t.SceneObject.Name))).ToList();
        // Twice, so that what the runtime sets up once (and the search's own pools) are ready.
        plain.GetTargets(condition);

        var roomy = AssetActionForWinCondition.Create(name)!;
        roomy.MakeRoom(16, condition);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var answer = roomy.GetTargets(condition);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, answer.Select(g => string.Join(",", g.Select(t => t.SceneObject.Name))).ToList());
        Assert.Equal(0, bytes);
    }
}
