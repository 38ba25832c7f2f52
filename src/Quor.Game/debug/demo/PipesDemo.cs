using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

namespace QuorCasual.Demo;

/// <summary>
/// Coins, pipes and crystal walls on an 8x8 board: four coins in a square link up and are collected at the first
/// stable board (1 s, then 0.4 s a coin from the bottom row up), three more link without being collected; at 2 s
/// a swap lines up three pipes, whose pipe effect assembles, turns upright and flies up; walls in a square (sprites) and
/// an L (meshes over shadows) draw one outline each, and lose their joins as they break. Each step is logged as "PipesDemo: ...".
/// </summary>
public static class PipesDemo
{
    public const string SCENE_NAME = "Pipes";

    public static readonly string[] Rows =
    {
        "2S 3S 1S 1S 2S 4S 5S 3S",
        "4 5 3 2 1 3 1 2",
        "1 2 4 5 3 5 2 4",
        "3 4 5 1 2 1 3 5",
        "5 1 2 3 4 2 4 1",
        "1 2 3 4 5 3 5 2",
        "2 3 4 5 1 4 1 3",
        "4 5 1 2 3 5 2 4",
    };

    private static readonly (int Row, int Col)[] Coins = { (6, 0), (6, 1), (7, 0), (7, 1), (7, 5), (7, 6), (6, 6) };
    private static readonly (int Row, int Col)[] Walls = { (3, 3), (3, 4), (4, 3), (4, 4), (2, 7), (3, 7), (3, 6) };
    private static readonly (int Row, int Col)[] Pipes = { (0, 2), (0, 3), (1, 4) };

    [DemoScene(SCENE_NAME, Order = 47)]
    public static void Build(Scene scene)
    {
        var camera = SpecialTilesDemo.BuildStage();
        camera.Transform.LocalPosition = new System.Numerics.Vector3(3.5f * 1.008f, -3.5f * 1.008f + 0.6f, -10f);
        BoardModelDemo.StartOnFirstFrame(() => Start(camera));
    }

    public static BoardModelDemo Start(Quor.Engine.Rendering.Camera? camera)
    {
        var demo = SpecialTilesDemo.Start(camera, Rows, false);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs
            .Append(PipeTemplates.Coin(PipeTemplates.COIN_TILE))
            .Append(PipeTemplates.Pipe(PipeTemplates.PIPE_TILE))
            .Append(PipeTemplates.JoinedWall(PipeTemplates.JOINED_WALL_TILE)).ToArray();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
            {
                var cell = (Match3BoardPiece)demo.grid[r, c]!;
                var background = new SceneObject("Neighbours", cell.Transform).Add<BoardPieceRenderer>();
                cell.pieceBackgroundRenderer = background;
                background.InitComponent();
            }
        var coins = new SceneObject("Coin collector", demo.board.Transform).Add<QuorConnectionSpawner>();
        coins.minTilesToDestroy = 4;
        coins.InitComponentPreLevel();
        coins.InitComponent();
        QuorConnectionSpawner.OnTilesCollected += () => EngineLog.Info("PipesDemo: coins collected");
        PipeEffect.OnPipesMatch += t => EngineLog.Info("PipesDemo: a pipe effect of " + t.Length);
        void Put((int Row, int Col)[] cells, int type, int colour)
        {
            foreach (var (r, c) in cells)
            {
                demo.grid[r, c]!.Tile?.DestroyGameObject();
                demo.renderer.SpawnSpecificTileAt(new BoardCoord(r, c), type, colour, false);
            }
        }
        Put(Coins, PipeTemplates.COIN_TYPE, 0);
        Put(Walls[..4], PipeTemplates.JOINED_WALL_TYPE, 0);
        // The L is drawn with the mesh look: the last template of a type is the one spawned.
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(PipeTemplates.JoinedWallMesh(PipeTemplates.JOINED_WALL_TILE + "Mesh")).ToArray();
        Put(Walls[4..], PipeTemplates.JOINED_WALL_TYPE, 0);
        Put(Pipes, PipeTemplates.PIPE_TYPE, 1);
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++) ((BoardPieceRenderer)((Match3BoardPiece)demo.grid[r, c]!).pieceBackgroundRenderer!).UpdateRenderer();
        new SceneObject("Pipes timeline").Add<PipesDemoDriver>().demo = demo;
        return demo;
    }
}

/// <summary>Swaps the lower pipe up into the row of the other two, 2 s in.</summary>
internal sealed class PipesDemoDriver : Component
{
    public BoardModelDemo? demo;
    private float time;
    private bool swapped;

    protected override void OnUpdate()
    {
        if (demo == null || swapped) return;
        time += GameTime.Delta;
        if (time < 2f) return;
        if (demo.grid[1, 4]?.Tile is not PipeTile pipe || pipe.IsMoving) return;
        swapped = true;
        EngineLog.Info("PipesDemo: the pipe moves up");
        demo.manager.boardAnimations!.TryToMoveTile(pipe, TileMoveDirection.Top);
    }
}
