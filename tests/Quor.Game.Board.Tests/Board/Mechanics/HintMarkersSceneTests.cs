/*
 * Waits on a shipped level until the idle hint arrives, then compares the markers of
 * QuorHintsRenderer with the tiles of the hinted match. HintOnce opens the level, captures the
 * match from the hint event, checks the markers and stops the hint. The test calls it twice to
 * cover a replay.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>The hint of an idle player on the board scene of a shipped level: a marker glows behind every hinted tile.</summary>
public sealed class HintMarkersSceneTests : BoardSceneTest
{
    [Fact]
    public void An_idle_player_on_Orvessa_2_sees_a_marker_behind_each_hinted_tile_until_the_hint_stops_also_when_the_level_is_played_again()
    {
        var first = HintOnce();
        // A different manager proves that the second pass ran on a newly opened level and not on
        // the first one.
        Assert.NotSame(first, HintOnce());
    }

    private Match3Manager HintOnce()
    {
        Open("Orvessa", 2, DifficultEnum.Normal);
        var hints = Engine.hintsController!;
        PossibleMatch? hinted = null;
        hints.OnAnimHintTiles += m => hinted = m;
        Assert.True(host.RunUntil(() => hinted != null, 900), "no hint came to the idle player");

        var renderer = host.World.FindFirst<QuorHintsRenderer>();
        Assert.NotNull(renderer);
        Assert.Single(host.World.FindAll<QuorHintsRenderer>());
        Assert.Same(hints, renderer!.hintsController);
        var shown = renderer.currentHints.Where(m => m.ActiveInHierarchy).ToList();
        var tiles = hinted!.matcheableTiles!.Where(t => t.IsAlive()).ToList();
        Assert.Equal(tiles.Count, shown.Count);
        // Both sides are sorted by position because only the places must agree, not the order of
        // the markers.
        Assert.Equal(tiles.Select(t => t.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Y),
            shown.Select(m => m.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.All(shown, m => Assert.NotNull(m.Get<SpriteRenderer>()?.Sprite));
        Assert.All(shown, m => Assert.Same(Engine.ActiveBoard!.SceneObject, m.Transform.Parent!.Owner));

        hints.StopHintTiles(null, false);
        Assert.DoesNotContain(renderer.currentHints, m => m.ActiveSelf);
        return Engine;
    }
}
