using System.Numerics;
using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;

namespace QuorCasual.Demo;

/// <summary>
/// The tile hop on a shown board that is not started (nothing falls): every 1.5 s of game time the tile in one of
/// two cells of the bottom row hops into the other, shrinking away at its from end and growing back at its to end.
/// Each hop is logged as "TileTeleportDemo: hop r,c -> r,c".
/// </summary>
public static class TileTeleportDemo
{
    public const string SCENE_NAME = "TileTeleport";

    public static readonly string[] Rows =
    {
        "1 1 2 1 3",
        "2 3 4 5 1",
        "3 4 5 1 2",
        "4 5 1 . 3",
    };

    [DemoScene(SCENE_NAME, Order = 47)]
    public static void Build(Scene scene)
    {
        var camera = SpecialTilesDemo.BuildStage();
        camera.Transform.LocalPosition = new Vector3(2f * 1.008f, -1.5f * 1.008f, -10f);
        camera.OrthographicSize = 5f;
        BoardModelDemo.StartOnFirstFrame(() =>
        {
            var demo = BoardModelDemo.Build(Rows);
            demo.manager.gameCamera = camera.SceneObject;
            demo.renderer.maximumNumBoardColors = 5;
            demo.renderer.HasToWaitToDoAppearEffect = false;
            demo.DrawCells();
            demo.manager.logic!.ChangeStateToShowBoard(0f, 0f);
            new SceneObject("Tile teleport timeline").Add<TileTeleportDemoDriver>().demo = demo;
        });
    }
}

/// <summary>Hops the tile between the two cells, one way then back.</summary>
internal sealed class TileTeleportDemoDriver : Component
{
    public const float PERIOD = 1.5f;

    public BoardModelDemo? demo;
    private TeleportTileBehavior? hop;
    private float time;

    protected override void OnUpdate()
    {
        if (demo == null) return;
        time += GameTime.Delta;
        if (time < PERIOD) return;
        time = 0f;
        hop ??= SceneObject.Add<TeleportTileBehavior>();
        if (hop.IsTeleporting) return;
        var left = (Match3BoardPiece)demo.grid[3, 2]!;
        var right = (Match3BoardPiece)demo.grid[3, 3]!;
        var (from, to) = left.Tile != null ? (left, right) : (right, left);
        hop.Init(new TeleportTileBehavior.TeleportInfo(from, new Vector3(0f, -0.35f, 0f)), new TeleportTileBehavior.TeleportInfo(to, new Vector3(0f, 0.35f, 0f)), false);
        if (hop.TryTeleport(null))
            EngineLog.Info("TileTeleportDemo: hop " + from.BoardPosition.row + "," + from.BoardPosition.col + " -> " + to.BoardPosition.row + "," + to.BoardPosition.col);
    }
}
