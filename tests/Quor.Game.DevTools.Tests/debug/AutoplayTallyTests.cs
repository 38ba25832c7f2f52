/*
 * Checks the tally kept during automatic play against what happens on real boards. One test stops
 * the player, fires a crystal bomb and compares the tally with its own count taken from the game's
 * events. The other lets a level play to its end and reads the tally from the log.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.DevTools;

/// <summary>The automatic player's tally of what its play did on the board, which the every-level sweep reads.</summary>
public sealed class AutoplayTallyTests : ShippedBoardTest
{
    [Fact]
    public void A_fired_crystal_bomb_counts_its_firing_and_the_tiles_it_destroyed_besides_itself()
    {
        UseAutoplay("999");
        Open("Orvessa", 3, DifficultEnum.Normal);
        // The automatic player stands still: only the bomb (and what it sets off) acts.
        host.World.FindFirst<QuorAutoMatcherTester>()!.Enabled = false;
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 1200), "the board settles");
        var tally = host.World.FindFirst<AutoplayTally>()!;
        Assert.NotNull(tally);
        var firings = 0;
        DestroyEffect.OnDestroyEffectCreated += e => { if (e is AbstractQuorDestroyEffect_CrystalBomb) firings++; };
        var bombs = new List<AbstractTile>();
        var struck = 0;
        Match3TurnDirector.OnAnyTileDestroyed += t =>
        {
            // Crystal bombs are sorted out first, so neither the fired bomb nor another one it
            // hits adds to struck.
            if (t is CrystalBombTile) bombs.Add(t);
            else if (t.destroyedBy == AbstractQuorDestroyEffect_CrystalBomb.TAG_CRYSTAL_BOMB) struck++;
        };
        var bomb = FireCrystalBomb();
        host.RunSeconds(5f);
        Assert.Contains(bomb, bombs);
        var crystal = tally.strikes[AbstractQuorDestroyEffect_CrystalBomb.TAG_CRYSTAL_BOMB];
        Assert.Equal(firings, crystal.fired);
        Assert.True(struck >= 1, "the bomb struck another tile");
        Assert.Equal(struck, crystal.destroyed);
        // The text form is firings, a slash, then destroyed tiles: one firing that struck three
        // tiles reads "strike:CrystalBomb=1/3".
        Assert.Contains(" strike:CrystalBomb=" + firings + "/" + struck, tally.Line());
    }

    [Fact]
    public void A_level_played_by_itself_logs_its_tally_after_its_result_with_the_mechanics_it_carries()
    {
        UseAutoplay();
        QuorBoardScene.FillPlayContext("Velmoran", 29, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        // Set before the level can end, so that the driver does not quit and the log can still be
        // read.
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, 12_000), "the level ends");
        var lines = host.Log.Lines.Select(l => l.Text).ToList();
        var result = lines.FindIndex(l => l.Contains("[Autoplay] Level Velmoran 29 ", StringComparison.Ordinal));
        Assert.True(result >= 0);
        // The tally must be the line directly after the result, with nothing logged between them.
        var tally = lines[result + 1];
        Assert.StartsWith("[Autoplay] Tally ", tally);
        // The pushed-robots figure must be at least 1, while the count of empties below may be 0.
        Assert.Matches(@" mechanic:robots-pushed=[1-9]\d*( |$)", tally);
        Assert.Matches(@" empty:\d+", tally);
    }
}
