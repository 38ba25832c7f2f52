using Quor.Game.Tests.Board.Engine;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>A board that is shown and started, so gravity, spawners and swaps run.</summary>
public abstract class PlayFixture : EngineFixture
{
    protected BoardAnimations Animations => demo.manager.boardAnimations!;

    protected void Play(params string[] rows)
    {
        Build(rows);
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
    }

    /// <summary>Runs frames until no tile moves or switches for ten frames in a row.</summary>
    protected void Settle(int max = 600)
    {
        var quiet = 0;
        for (var i = 0; i < max; i++)
        {
            host.Step();
            var busy = false;
            foreach (var t in AbstractTile.allInstantiatedTiles)
                if (t.IsMoving || t.isTileSwitching) busy = true;
            quiet = busy ? 0 : quiet + 1;
            if (quiet >= 10) return;
        }
        throw new Xunit.Sdk.XunitException("the board did not settle in " + max + " frames");
    }

    protected static string Rows(params string[] rows) => string.Join("\n", rows);
}
