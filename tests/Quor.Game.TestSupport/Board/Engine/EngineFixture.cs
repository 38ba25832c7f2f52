namespace Quor.Game.Tests.Board.Engine;

/// <summary>The board fixture with the engine's parts at hand and text forms of match groups.</summary>
public abstract class EngineFixture : BoardFixture
{
    protected Match3Logic Logic => demo.manager.logic!;
    protected MatchesFinder Finder => Logic.matchesFinder!;
    protected ScoreSystem Score => demo.manager.scoreSystem!;

    /// <summary>Groups as "r,c r,c ..." joined by " | ", in the finder's group order.</summary>
    protected static string Groups(MatchesFinder finder) =>
        string.Join(" | ", finder.lastFoundAllMatchesCollection.Select(g => string.Join(" ", g.Select(t => At(t.BoardPiece)))));

    protected static string Counters(AbstractTile tile) => string.Join("", tile.matchCount);

    /// <summary>Runs frames until the engine declares the board stable; the number of frames it took.</summary>
    protected int StepUntilStable(int max = 600)
    {
        for (var i = 1; i <= max; i++)
        {
            host.Step();
            if (Logic.IsBoardStable) return i;
        }
        throw new Xunit.Sdk.XunitException("the board did not become stable in " + max + " frames");
    }
}
