using DebugTools.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Board;

/// <summary>A headless world with class-wide state reset, and helpers to build a board from text rows.</summary>
public abstract class BoardFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected BoardModelDemo demo = null!;

    protected BoardFixture()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        Debug.enableDebug = true;
    }

    public void Dispose()
    {
        StaticStateRegistry.ResetAll();
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected BoardModelDemo Build(params string[] rows)
    {
        demo = BoardModelDemo.Build(rows);
        return demo;
    }

    /// <summary>A board of <paramref name="rows"/> in five colours, shown, started and settled, with no appear delay.</summary>
    protected void StartSettledBoard(params string[] rows)
    {
        Build(rows);
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        host.Step(120);
    }

    protected Match3BoardPiece P(int row, int col) => (Match3BoardPiece)demo.grid[row, col]!;

    protected AbstractTile T(int row, int col) => demo.grid[row, col]!.Tile!;

    protected Match3TurnDirector Director => demo.manager.match3TurnDirector!;

    /// <summary>Adds a tile template of class T to the board and spawns one in the cell (outside set-up, with events).</summary>
    protected TTile Spawn<TTile>(int row, int col, int tileType, int color, Action<TTile>? configure = null) where TTile : AbstractTile, new()
    {
        var prefabs = demo.renderer.tilesPrefabs.ToList();
        prefabs.Add(TileTemplates.Prefab(typeof(TTile).Name, tileType, 0, configure));
        demo.renderer.tilesPrefabs = prefabs.ToArray();
        return (TTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), tileType, color, false);
    }

    /// <summary>Coordinate text "r,c" of a cell, or "none".</summary>
    protected static string At(AbstractBoardPiece? piece) => piece == null ? "none" : piece.BoardPosition.row + "," + piece.BoardPosition.col;
}
