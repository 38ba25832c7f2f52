using System.Numerics;
using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using QuorCasual.Art;

namespace QuorCasual.Demo;

/// <summary>
/// A 9x9 board with spawners whose first stable check finds two prepared matches: an L of five (a bomb appears at
/// its corner, in the corner's colour) and a horizontal run of four (a column tile). The merge animation holds each
/// new tile 0.3 s. Then, on a timeline of game time: at 1.5 s the bomb fires (its 3x3 square goes at 1.9 s and a
/// time bomb takes its cell, which blasts 3 s later); at 2.5 s the column tile sweeps; at 6 s two bombs are
/// swapped (two 5x5 blasts); at 8 s two line tiles (a cross); at 10 s a line tile and a bomb (three rows and three
/// columns). A swap step waits until no falling tile has claimed either of its cells. Each step is logged as "SpecialTilesDemo: ...".
/// </summary>
public static class SpecialTilesDemo
{
    public const string SCENE_NAME = "SpecialTiles";

    public static readonly string[] Rows =
    {
        "1S 2S 3S 4S 5S 1S 2S 3S 4S",
        "3 4 5 1 2 3 4 5 1",
        "5 1 2 3 4 5 1 2 3",
        "2 3 4 5 1 2 3 4 5",
        "4 5 1 1 1 4 5 1 2",
        "1 2 1 4 5 1 2 3 4",
        "3 4 1 5 2 2 2 2 1",
        "5 1 3 2 3 4 5 1 2",
        "2 3 4 5 1 2 3 4 5",
    };

    [DemoScene(SCENE_NAME, Order = 24)]
    public static void Build(Scene scene)
    {
        var camera = BuildStage();
        BoardModelDemo.StartOnFirstFrame(() => Start(camera));
    }

    /// <summary>The sorting layers and the camera framing a 9x9 board.</summary>
    public static Camera BuildStage()
    {
        GameArt.EnsureBuilt();
        SortingLayers.Set("Background", BoardTemplates.BOARD_LAYER, BoardTemplates.BORDER_LAYER, BoardTemplates.TILES_LAYER,
            "TileFront", BoardTemplates.TILE_PARTICLES_LAYER, "Effects");
        BoardTemplates.RegisterSpawnerMask();
        var camera = new SceneObject("Game Camera").Add<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(4f * 1.008f, -4f * 1.008f + 0.6f, -10f);
        camera.OrthographicSize = 8.2f;
        camera.BackgroundColor = new Color(0.07f, 0.06f, 0.16f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    public static BoardModelDemo Start(Camera? camera) => Start(camera, Rows, true);

    /// <summary>The board of the rows with the special tiles, started; with <paramref name="withTimeline"/> this demo's steps run on it.</summary>
    public static BoardModelDemo Start(Camera? camera, string[] rows, bool withTimeline)
    {
        var demo = BoardModelDemo.BuildWith(d =>
        {
            d.withSpecialTiles = true;
            var spawner = (QuorTriggerTilesSpawner)d.manager.triggerTilesSpawner!;
            spawner.mergeAnimation = true;
            spawner.addShippedSpecialTiles = true;
        }, rows);
        demo.manager.gameCamera = camera?.SceneObject;
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        demo.manager.boardAnimations!.isQuorAnimations = true;
        demo.DrawCells();
        if (withTimeline) new SceneObject("Special tiles timeline").Add<SpecialTilesDemoDriver>().demo = demo;
        TriggerTilesSpawner.OnTriggerTileCreation += t => EngineLog.Info("SpecialTilesDemo: created type " + t.tileType + " colour " + t.tileColor + " at " + t.BoardPiece?.BoardPosition.row + "," + t.BoardPiece?.BoardPosition.col);
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        return demo;
    }
}

/// <summary>Runs the demo's steps at their game times.</summary>
internal sealed class SpecialTilesDemoDriver : Component
{
    public BoardModelDemo? demo;
    private float time;
    private int step;

    private static readonly float[] Times = { 1.5f, 2.5f, 6f, 8f, 10f };

    protected override void OnUpdate()
    {
        if (demo == null || step >= Times.Length) return;
        time += GameTime.Delta;
        if (time < Times[step]) return;
        if (step == 2 && !CanPut(4, 2, 4, 3)) return;
        if (step == 3 && !CanPut(2, 4, 2, 5)) return;
        if (step == 4 && !CanPut(6, 4, 6, 5)) return;
        switch (step)
        {
            case 0: Fire(TileTypeAsset.BOMB, "the bomb fires"); break;
            case 1: Fire(TileTypeAsset.DIRECTIONAL_VER, "the column tile fires"); break;
            case 2: Swap(4, 2, TileTypeAsset.BOMB, 4, 3, TileTypeAsset.BOMB, "bomb with bomb"); break;
            case 3: Swap(2, 4, TileTypeAsset.DIRECTIONAL_HOR, 2, 5, TileTypeAsset.DIRECTIONAL_VER, "line with line"); break;
            case 4: Swap(6, 4, TileTypeAsset.DIRECTIONAL_HOR, 6, 5, TileTypeAsset.BOMB, "line with bomb"); break;
        }
        step++;
    }

    private void Fire(int type, string what)
    {
        var grid = demo!.grid;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var t = grid[r, c]?.Tile;
                if (t == null || t.tileType != type || t.isDestroying) continue;
                EngineLog.Info("SpecialTilesDemo: " + what + " at " + r + "," + c);
                t.Destroy(true, true, true, true);
                return;
            }
    }

    private void Swap(int r1, int c1, int type1, int r2, int c2, int type2, string what)
    {
        var a = Put(r1, c1, type1, 1);
        var b = Put(r2, c2, type2, 2);
        EngineLog.Info("SpecialTilesDemo: " + what + " at " + r1 + "," + c1);
        StartRoutine(SwapSoon(a, b));
    }

    /// <summary>Swaps once the new tiles have passed their 0.1 s immunity and stand still.</summary>
    private System.Collections.IEnumerator SwapSoon(AbstractTile a, AbstractTile b)
    {
        yield return Quor.Engine.Routines.Wait.Seconds(0.15f);
        while (a.IsAlive() && b.IsAlive() && (a.IsMoving || b.IsMoving)) yield return null;
        if (a.IsAlive() && b.IsAlive()) demo!.manager.boardAnimations!.TryToMoveTile(a, b);
    }

    /// <summary>
    /// A tile may replace a cell's tile only while no falling tile has claimed the cell and its tile stands still:
    /// a claimed cell is the falling tile's landing place, so a tile put there would be in that tile's way.
    /// </summary>
    private bool CanPut(int r1, int c1, int r2, int c2) => IsFree(r1, c1) && IsFree(r2, c2);

    private bool IsFree(int row, int col)
    {
        return demo!.grid[row, col] is Match3BoardPiece cell && !cell.IsReserved && cell.Tile is not { IsMoving: true };
    }

    private AbstractTile Put(int row, int col, int type, int color)
    {
        var cell = demo!.grid[row, col]!;
        var old = cell.Tile;
        if (old != null)
        {
            cell.Tile = null;
            old.DestroyGameObject();
        }
        return demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), type, color, false);
    }
}
