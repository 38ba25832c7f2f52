/*
 * Plays one level with the automatic player and checks when a board-extending behaviour acts and
 * what its action leaves behind. Two handlers on static events share a tally and a flag: one adds
 * up destroyed tiles of colours 2 and 5, the other copies that tally when the watched behaviour
 * starts its action. The run stops once the behaviour is disabled or the level has an outcome, and
 * the closing checks read the copy and the zone's cells.
 */
using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Characters;

/// <summary>The board extender of Velmoran 7: it waits for both its collect goals, then opens its zone of the board.</summary>
public sealed class BrontelTests : BoardSceneTest
{
    private const int MAX_FRAMES = 12_000;

    [Fact]
    public void Once_both_collect_goals_are_full_Brontel_opens_its_zone_and_is_switched_off()
    {
        UseAutoplay();
        Open("Velmoran", 7, DifficultEnum.Normal);
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        var trigger = host.World.FindFirst<MultipleCollectTilesActionController>()!;
        var behaviour = (BaseBehaviour)trigger.GetBehaviour()!;
        var helper = behaviour.Get<ExpandBoardBaseBehaviourHelper>()!;
        Assert.Equal(new[] { (2, 8), (5, 8) }, trigger.tilePairs.Select(p => (p.tileColor, p.number)));
        Assert.True(behaviour.uiCounterPanel != null, "Brontel has no counter panel");
        // The level's board has no dormant cells yet: the zone opens whatever dormant cells it holds.
        var dormant = helper.expandablePieces.ToList();
        // The list is a copy, so the same cells are checked before, during and after the action,
        // whatever the helper does to its own collection.
        Assert.All(dormant, p => Assert.True(p.IsEmpty && !p.isAwaken));
        Assert.Single(helper.zonesToExpand);

        // Count what the board destroys of each goal's colour until Brontel acts.
        var destroyed = new Dictionary<int, int> { [2] = 0, [5] = 0 };
        var acted = false;
        Dictionary<int, int>? atAction = null;
        void Count(AbstractTile tile)
        {
            // Adds the tile's value rather than one, and stops once the action has begun, so later
            // destruction cannot raise the tally.
            if (!acted && destroyed.ContainsKey(tile.tileColor)) destroyed[tile.tileColor] += tile.TileValue;
        }
        void Started(AbstractBaseBehaviour b)
        {
            // The event is static and other behaviours on the board can raise it, so it is matched
            // by reference, and a second start is ignored.
            if (!ReferenceEquals(b, behaviour) || acted) return;
            acted = true;
            atAction = new Dictionary<int, int>(destroyed);
            Assert.All(dormant, p => Assert.False(p.isAwaken));
        }
        Match3TurnDirector.OnAnyTileDestroyed += Count;
        AbstractBaseBehaviour.OnActionStarted += Started;
        try
        {
            Assert.True(host.RunUntil(() => behaviour.isDisabled || AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), "Brontel never acted");
        }
        finally
        {
            // Static events outlive the test, so the handlers come off even when an assertion
            // throws.
            Match3TurnDirector.OnAnyTileDestroyed -= Count;
            AbstractBaseBehaviour.OnActionStarted -= Started;
        }

        Assert.True(acted, "the level ended before Brontel's goals were full");
        // At least 8, not exactly 8: a goal at 7 that gains 3 in one go stands at 10.
        Assert.All(atAction!, kv => Assert.True(kv.Value >= 8, "Brontel acted with " + kv.Value + " tiles of colour " + kv.Key));
        Assert.True(behaviour.isDisabled);
        Assert.Empty(helper.zonesToExpand);
        Assert.All(dormant, p => Assert.True(p.isAwaken && !p.IsEmpty));
    }
}
