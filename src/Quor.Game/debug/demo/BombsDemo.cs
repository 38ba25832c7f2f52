using System.Globalization;
using System.Numerics;
using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using QuorCasual.Art;

namespace QuorCasual.Demo;

/// <summary>
/// The strongest special tiles at work on a 9x9 board that plays (gravity, refill, cascades), one scene per show.
/// A script makes the swaps through the swap input once the board is stable:
/// <list type="bullet">
/// <item>"BombsColorBomb": five in a row makes a colour bomb; it is then swapped with a red tile and, after its
/// charge-up, every red tile is destroyed;</item>
/// <item>"BombsColorBombBomb": a colour bomb swapped with a bomb turns every tile of the bomb's colour into bombs that
/// go off in the order the wave reached them;</item>
/// <item>"BombsColorBombColorBomb": two colour bombs swapped together clear every coloured tile;</item>
/// <item>"BombsCrystalBomb": a 2x2 square makes a crystal bomb, which is then fired: its magnet lifts toward the
/// viewer, arcs and strikes a searched target (a goal's tile first: the demo's goal wants yellow tiles);</item>
/// <item>"BombsCrystalBombBomb" and "BombsCrystalBombLine": a crystal bomb swapped with a bomb or a line tile sends
/// three magnets, and the partner's blast or line goes off at every target.</item>
/// </list>
/// Magnets fly in the perspective camera's space (layer <see cref="BombEffectTemplates.PERSPECTIVE_LAYER_NAME"/>),
/// which sees the board plane exactly where the orthographic game camera does.
/// </summary>
public static class BombsDemo
{
    public enum Show { ColorBomb, ColorBombBomb, ColorBombColorBomb, CrystalBomb, CrystalBombBomb, CrystalBombLine }

    public const int Size = 9;
    private const float CameraDistance = 10f;
    private const float OrthoSize = 8.2f;

    [DemoScene("BombsColorBomb", Order = 40)] public static void BuildColorBomb(Scene scene) => Build(Show.ColorBomb);
    [DemoScene("BombsColorBombBomb", Order = 41)] public static void BuildColorBombBomb(Scene scene) => Build(Show.ColorBombBomb);
    [DemoScene("BombsColorBombColorBomb", Order = 42)] public static void BuildColorBombColorBomb(Scene scene) => Build(Show.ColorBombColorBomb);
    [DemoScene("BombsCrystalBomb", Order = 43)] public static void BuildCrystalBomb(Scene scene) => Build(Show.CrystalBomb);
    [DemoScene("BombsCrystalBombBomb", Order = 44)] public static void BuildCrystalBombBomb(Scene scene) => Build(Show.CrystalBombBomb);
    [DemoScene("BombsCrystalBombLine", Order = 45)] public static void BuildCrystalBombLine(Scene scene) => Build(Show.CrystalBombLine);

    private static void Build(Show show)
    {
        var cameras = MakeCameras();
        BoardModelDemo.StartOnFirstFrame(() => Start(show, cameras.ortho));
    }

    /// <summary>
    /// The orthographic game camera, and the perspective camera at the same place whose field of view shows the board
    /// plane (z 0) at the same size; its child in front of it is the magnets' arc point, so magnets come toward the viewer.
    /// </summary>
    public static (Camera ortho, Camera perspective) MakeCameras()
    {
        GameArt.EnsureBuilt();
        SortingLayers.Set("Background", BoardTemplates.BOARD_LAYER, BoardTemplates.BORDER_LAYER, BoardTemplates.TILES_LAYER,
            "TileFront", BoardTemplates.TILE_PARTICLES_LAYER, "Effects");
        BoardTemplates.RegisterSpawnerMask();
        var at = new Vector3(4f * 1.008f, -4f * 1.008f + 0.6f, -CameraDistance);
        var ortho = new SceneObject("Game Camera").Add<Camera>();
        ortho.SceneObject.Tag = Camera.MainCameraTag;
        ortho.Transform.LocalPosition = at;
        ortho.OrthographicSize = OrthoSize;
        ortho.BackgroundColor = new Color(0.07f, 0.06f, 0.16f);
        ortho.ClearFlags = CameraClearFlags.SolidColor;
        ortho.CullingMask = ~(1 << BombEffectTemplates.PERSPECTIVE_LAYER);

        var perspective = BombEffectTemplates.AddPerspectiveCamera(ortho);
        var game = QuorGame.Instance!;
        game.ortographicCamera = ortho;
        game.perspectiveCamera = perspective;
        return (ortho, perspective);
    }

    public static BombsDemoDriver Start(Show show, Camera? camera)
    {
        var demo = BoardModelDemo.BuildWith(d =>
        {
            var loader = (BoardModelDemo.DemoLevelLoader)d.manager.gameLoader!;
            var buildBoard = loader.build;
            loader.build = () =>
            {
                buildBoard?.Invoke();
                Customise(d, show);
            };
        }, MakeRows(show));
        return Begin(demo, show, camera);
    }

    /// <summary>The board's tile list gets the special tiles; the scene gets its target search (and a goal for the crystal bomb).</summary>
    private static void Customise(BoardModelDemo d, Show show)
    {
        var prefabs = new List<TilePrefab?>(d.renderer.tilesPrefabs);
        prefabs.AddRange(EffectTemplates.SpecialTiles());
        d.renderer.tilesPrefabs = prefabs.ToArray();
        new SceneObject("AISearch").Add<AISearchController>();
        if (show == Show.CrystalBomb)
        {
            var goals = d.renderer.SceneObject.Add<MultipleWinConditions>();
            var goal = d.renderer.SceneObject.Add<WinDestroyTiles>();
            goal.destroyTiles = new[] { new DestroyTilesPair(TileTypeAsset.NORMAL, true, 4, 30, 0, null) };
            goals.winConditionsList.Add(goal);
            d.renderer.winConditions = goals;
        }
    }

    private static BombsDemoDriver Begin(BoardModelDemo demo, Show show, Camera? camera)
    {
        demo.manager.gameCamera = camera?.SceneObject;
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        demo.DrawCells();
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        var driver = new SceneObject("Bombs demo").Add<BombsDemoDriver>();
        driver.demo = demo;
        driver.show = show;
        demo.manager.tileSwitchInput!.EnableInput(driver);
        EngineLog.Info("BombsDemo: " + show);
        return driver;
    }

    /// <summary>Fixed colours laid into a board without ready-made runs of three; row 0 spawns.</summary>
    public static string[] MakeRows(Show show)
    {
        var fixedCells = new Dictionary<(int, int), int>();
        switch (show)
        {
            case Show.ColorBomb:
                // Row 5: 2 2 _ 2 2 with a 2 above the gap: swapping it down makes five in a row. Red (1) beside.
                foreach (var c in new[] { 2, 3, 5, 6 }) fixedCells[(5, c)] = 2;
                fixedCells[(4, 4)] = 2;
                fixedCells[(5, 4)] = 3;
                fixedCells[(6, 4)] = 1;
                break;
            case Show.CrystalBomb:
                // A 2 x 2 square of 3 once (7,5) and (7,6) swap.
                fixedCells[(6, 4)] = 3;
                fixedCells[(6, 5)] = 3;
                fixedCells[(7, 4)] = 3;
                fixedCells[(7, 5)] = 1;
                fixedCells[(7, 6)] = 3;
                break;
        }
        for (var seed = 1; seed < 500; seed++)
        {
            var rows = TryRows(seed, fixedCells);
            if (rows != null) return rows;
        }
        throw new InvalidOperationException("no board without runs");
    }

    private static string[]? TryRows(int seed, Dictionary<(int, int), int> fixedCells)
    {
        var random = new Random(seed);
        var colors = new int[Size, Size];
        foreach (var ((r, c), v) in fixedCells) colors[r, c] = v;
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
            {
                if (colors[r, c] != 0) continue;
                var tries = 0;
                do colors[r, c] = random.Next(1, 6);
                while (MakesRun(colors, r, c) && ++tries < 30);
            }
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
                if (MakesRun(colors, r, c)) return null;
        var rows = new string[Size];
        for (var r = 0; r < Size; r++)
        {
            var tokens = new string[Size];
            for (var c = 0; c < Size; c++) tokens[c] = colors[r, c].ToString(CultureInfo.InvariantCulture) + (r == 0 ? "S" : "");
            rows[r] = string.Join(' ', tokens);
        }
        return rows;
    }

    private static bool MakesRun(int[,] colors, int r, int c)
    {
        var v = colors[r, c];
        if (v == 0) return false;
        int At(int rr, int cc) => rr < 0 || cc < 0 || rr >= Size || cc >= Size ? -1 : colors[rr, cc];
        for (var k = -2; k <= 0; k++)
        {
            if (At(r, c + k) == v && At(r, c + k + 1) == v && At(r, c + k + 2) == v) return true;
            if (At(r + k, c) == v && At(r + k + 1, c) == v && At(r + k + 2, c) == v) return true;
        }
        // No 2 x 2 squares either: they make crystal bombs.
        for (var dr = -1; dr <= 0; dr++)
            for (var dc = -1; dc <= 0; dc++)
                if (At(r + dr, c + dc) == v && At(r + dr + 1, c + dc) == v && At(r + dr, c + dc + 1) == v && At(r + dr + 1, c + dc + 1) == v) return true;
        return false;
    }
}

/// <summary>Runs a demo's script: one step each time the board has settled.</summary>
public sealed class BombsDemoDriver : Component
{
    public BoardModelDemo? demo;
    public BombsDemo.Show show;
    public int step;
    public readonly List<string> log = new();
    private bool stable;
    private float settledFor;

    protected override void OnCreate() => Match3Logic.OnStableBoard += HandleStable;

    protected override void OnDestroy() => Match3Logic.OnStableBoard -= HandleStable;

    private void HandleStable() => stable = true;

    protected override void OnLateUpdate()
    {
        if (demo == null) return;
        settledFor += Quor.Engine.Loop.GameTime.Delta;
        if (placedFor >= 0f)
        {
            // Tiles placed by the script: the swap follows once they are in, whether or not the board reports again.
            placedFor += Quor.Engine.Loop.GameTime.Delta;
            if (placedFor < 0.4f) return;
            placedFor = -1f;
        }
        else if (!stable || settledFor < 0.2f) return;
        stable = false;
        settledFor = 0f;
        RunStep();
        step++;
    }

    private float placedFor = -1f;

    private AbstractTile? At(int r, int c) => demo!.grid[r, c]?.Tile;

    private AbstractTile Place(int r, int c, int type, int color)
    {
        placedFor = 0f;
        var old = At(r, c);
        var tile = demo!.renderer.SpawnSpecificTileAt(new BoardCoord(r, c), type, color, false);
        if (old.IsAlive() && !ReferenceEquals(old, tile)) old.DestroyGameObject();
        return tile;
    }

    /// <summary>The combination shows: two special tiles placed side by side in a row (step 0), then swapped (step 1).</summary>
    private static readonly Dictionary<BombsDemo.Show, (int Row, int Type, int Color, int PartnerType, int PartnerColor)> Pairs = new()
    {
        [BombsDemo.Show.ColorBombBomb] = (5, TileTypeAsset.COLORBOMB, 5, TileTypeAsset.BOMB, 3),
        [BombsDemo.Show.ColorBombColorBomb] = (5, TileTypeAsset.COLORBOMB, 5, TileTypeAsset.COLORBOMB, 5),
        [BombsDemo.Show.CrystalBombBomb] = (6, TileTypeAsset.CRYSTALBOMB, 2, TileTypeAsset.BOMB, 3),
        [BombsDemo.Show.CrystalBombLine] = (6, TileTypeAsset.CRYSTALBOMB, 2, TileTypeAsset.DIRECTIONAL_HOR, 3),
    };

    private void RunStep()
    {
        switch (show, step)
        {
            case (BombsDemo.Show.ColorBomb, 0):
                Swap(4, 4, 5, 4);
                break;
            case (BombsDemo.Show.ColorBomb, 1):
                SwapColorBombWith(1);
                break;
            case (BombsDemo.Show.CrystalBomb, 0):
                Swap(7, 5, 7, 6);
                break;
            case (BombsDemo.Show.CrystalBomb, 1):
                FireCrystalBomb();
                break;
            default:
                if (!Pairs.TryGetValue(show, out var pair)) break;
                if (step == 0)
                {
                    Place(pair.Row, 4, pair.Type, pair.Color);
                    Place(pair.Row, 5, pair.PartnerType, pair.PartnerColor);
                }
                else if (step == 1) Swap(pair.Row, 4, pair.Row, 5);
                break;
        }
    }

    /// <summary>Swaps a tile with its right or lower neighbour through the drag input, as a finger would.</summary>
    public void Swap(int r, int c, int r2, int c2)
    {
        var input = demo!.manager.tileSwitchInput as QuorTileSwitchInput;
        var tile = At(r, c);
        if (input == null || tile == null) return;
        input.dragSelectedTile = tile;
        input.initialFingerPosition = Vector2.Zero;
        var offset = c2 > c ? new Vector2(0.3f, 0f) : c2 < c ? new Vector2(-0.3f, 0f) : r2 > r ? new Vector2(0f, -0.3f) : new Vector2(0f, 0.3f);
        input.Evaluate(offset, offset);
        input.dragSelectedTile = null;
        log.Add("swap " + r + "," + c + " " + r2 + "," + c2);
    }

    private void SwapColorBombWith(int color)
    {
        var grid = demo!.grid;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (At(r, c) is not ColorBombTile) continue;
                foreach (var (dr, dc) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
                {
                    var n = grid.IsValidPos(r + dr, c + dc) ? At(r + dr, c + dc) : null;
                    if (n == null || n.tileColor != color || n.isTrigger) continue;
                    Swap(r, c, r + dr, c + dc);
                    return;
                }
                // No red beside it: make one.
                var (rr, cc) = c + 1 < grid.numColumns ? (r, c + 1) : (r, c - 1);
                Place(rr, cc, TileTypeAsset.NORMAL, color);
                Swap(r, c, rr, cc);
                return;
            }
        log.Add("no colour bomb");
    }

    private void FireCrystalBomb()
    {
        var grid = demo!.grid;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (At(r, c) is CrystalBombTile bomb)
                {
                    bomb.Destroy(true, true, true, true);
                    log.Add("fire crystal bomb " + r + "," + c);
                    EngineLog.Info("BombsDemo: crystal bomb fired at " + r + "," + c);
                    return;
                }
        log.Add("no crystal bomb");
    }
}
