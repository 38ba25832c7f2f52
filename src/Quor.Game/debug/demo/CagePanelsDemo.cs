using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;

namespace QuorCasual.Demo;

/// <summary>
/// A 9x9 board with three cage panels over its bottom rows: a 3x3 plain panel (layer 0, 2 lives) under a 2x2 one
/// (layer 1, 1 life) on the left, and a 4x3 barred panel (layer 1, 3 lives) on the right. Every 2 s of game time a
/// row tile fires in row 7 between them, until the left panels are gone; each hit and death is logged as
/// "CagePanelsDemo: ...".
/// </summary>
public static class CagePanelsDemo
{
    public const string SCENE_NAME = "CagePanels";

    /// <summary>The board of the effect families demo: no ready matches.</summary>
    public static readonly string[] Rows = EffectFamiliesDemo.Rows;

    [DemoScene(SCENE_NAME, Order = 26)]
    public static void Build(Scene scene)
    {
        var camera = SpecialTilesDemo.BuildStage();
        BoardModelDemo.StartOnFirstFrame(() =>
        {
            var demo = SpecialTilesDemo.Start(camera, Rows, false);
            var creator = new SceneObject("Cage panels").Add<PanelCreatorController>();
            creator.cagePanels = new List<CagePanelConfiguration>
            {
                new() { originRow = 6, originColumn = 0, horizontalSize = 3, verticalSize = 3, lives = 2, layer = 0 },
                new() { originRow = 7, originColumn = 0, horizontalSize = 2, verticalSize = 2, lives = 1, layer = 1 },
                new() { originRow = 6, originColumn = 5, horizontalSize = 4, verticalSize = 3, lives = 3, layer = 1, variant = 1 },
            };
            creator.InitComponent();
            creator.HandleOnShowBoard(0);
            CagePanel.OnDie += p => EngineLog.Info("CagePanelsDemo: the layer " + p.Layer + " panel at " + At(p) + " died");
            new SceneObject("Cage panels timeline").Add<CagePanelsDemoDriver>().demo = demo;
        });
    }

    private static string At(CagePanel p) => p.coveredPieces.Count > 0 ? p.coveredPieces[0].BoardPosition.row + "," + p.coveredPieces[0].BoardPosition.col : "?";

    /// <summary>Fires a row tile in row 7, column 3, every 2 s while a panel on the left lives.</summary>
    internal sealed class CagePanelsDemoDriver : Component
    {
        public BoardModelDemo? demo;
        private float time;
        private int shots;

        protected override void OnUpdate()
        {
            if (demo == null || shots >= 4) return;
            time += GameTime.Delta;
            if (time < 1.5f + 2f * shots) return;
            if (demo.grid[7, 3] is not Match3BoardPiece { IsReserved: false } cell || cell.Tile is { IsMoving: true }) return;
            var old = cell.Tile;
            if (old != null)
            {
                cell.Tile = null;
                old.DestroyGameObject();
            }
            var line = demo.renderer.SpawnSpecificTileAt(new BoardCoord(7, 3), TileTypeAsset.DIRECTIONAL_HOR, 1, false);
            shots++;
            StartRoutine(FireSoon(line));
        }

        private System.Collections.IEnumerator FireSoon(AbstractTile line)
        {
            yield return Quor.Engine.Routines.Wait.Seconds(0.15f);
            if (!line.IsAlive()) yield break;
            EngineLog.Info("CagePanelsDemo: a row tile fires in row 7; lives " + string.Join(" ", CagePanel.allCagePanels.Select(p => p.Layer + ":" + p.Lives)));
            line.Destroy(true, true, true, true);
        }
    }
}
