using DebugTools.Demo;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Special;

/// <summary>A started board whose renderer carries the special tiles and their effects.</summary>
public abstract class SpecialFixture : PlayFixture
{
    protected readonly List<DestroyEffect> created = new();

    protected void PlaySpecial(bool mergeAnimation, params string[] rows)
    {
        demo = BoardModelDemo.BuildWith(d =>
        {
            d.withSpecialTiles = true;
            if (mergeAnimation)
                d.manager.triggerTilesSpawner = new Quor.Engine.Objects.SceneObject("Merge spawner", d.manager.Transform).Add<QuorTriggerTilesSpawner>();
        }, rows);
        demo.manager.boardAnimations!.isQuorAnimations = true; // the game's swap of two special tiles
        demo.manager.boardShuffleController!.Enabled = false; // boards without a move on purpose: no reshuffle
        DestroyEffect.OnDestroyEffectCreated += e => created.Add(e);
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
    }

    /// <summary>Stops tiles falling into cleared cells, so a picture shows exactly what an effect cleared.</summary>
    protected void FreezeGravity() => Director.updateGravity = false;

    /// <summary>Replaces the tile in a cell with a special tile of the type (and colour) given.</summary>
    protected AbstractTile Put(int row, int col, int type, int color)
    {
        var old = demo.grid[row, col]!.Tile;
        if (old != null)
        {
            demo.grid[row, col]!.Tile = null;
            old.DestroyGameObject();
        }
        return demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), type, color, false);
    }

    /// <summary>Puts a plain tile of the colours in the rows given into every cell again.</summary>
    protected void Refill(params string[] rows)
    {
        for (var r = 0; r < rows.Length; r++)
        {
            var colours = rows[r].Split(' ');
            for (var c = 0; c < colours.Length; c++) Put(r, c, TileTypeAsset.NORMAL, int.Parse(colours[c], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Runs frames for the given game time.</summary>
    protected void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / host.FrameDelta);
        host.Step(frames);
    }

    /// <summary>The board's tile types as text rows: per cell the type digit, "." for no tile.</summary>
    protected string Types()
    {
        var sb = new System.Text.StringBuilder();
        for (var r = 0; r < demo.grid.numRows; r++)
        {
            if (r > 0) sb.Append('\n');
            for (var c = 0; c < demo.grid.numColumns; c++)
            {
                if (c > 0) sb.Append(' ');
                var t = demo.grid[r, c]?.Tile;
                sb.Append(t == null ? "." : t.tileType.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }
}
