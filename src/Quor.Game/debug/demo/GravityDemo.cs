using System.Globalization;
using System.Numerics;
using DebugTools.Demo;
using Quor.Engine.Assets;
using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using QuorCasual.Art;

namespace QuorCasual.Demo;

/// <summary>
/// A 9x9 board that plays: drag a tile past 0.15 units to swap it with its neighbour; a swap without a match goes
/// back; a match is destroyed, the columns fall (accelerating), slide diagonally into the shadows under the two
/// holes, bounce on landing, and the spawners on the top row refill the board from behind their masks; cascades
/// follow. Tiles are drawn by their own graphics (the painted gem of their colour). With
/// <see cref="GravityDemoDriver.autoPlay"/> on (the default when no finger has touched the board) the demo makes a swap by itself every
/// time the board settles, through the same drag path as the finger, so a run with no one at the mouse still plays.
/// </summary>
public static class GravityDemo
{
    public const string SCENE_NAME = "Gravity";
    public const int Size = 9;

    /// <summary>A board without ready-made matches; two holes ("#") throw shadows that tiles fill by sliding.</summary>
    public static string[] MakeRows(int seed)
    {
        var random = new Random(seed);
        var colors = new int[Size, Size];
        var rows = new string[Size];
        for (var r = 0; r < Size; r++)
        {
            var tokens = new string[Size];
            for (var c = 0; c < Size; c++)
            {
                if ((r == 3 && c is 2 or 6) || (r == 4 && c is 2 or 6))
                {
                    tokens[c] = "#";
                    continue;
                }
                int color;
                do color = random.Next(1, 6);
                while ((c >= 2 && colors[r, c - 1] == color && colors[r, c - 2] == color) ||
                       (r >= 2 && colors[r - 1, c] == color && colors[r - 2, c] == color));
                colors[r, c] = color;
                tokens[c] = color.ToString(CultureInfo.InvariantCulture) + (r == 0 ? "S" : "");
            }
            rows[r] = string.Join(' ', tokens);
        }
        return rows;
    }

    public const string GESTURE_SCENE_NAME = "GestureSwap";

    [DemoScene(SCENE_NAME, Order = 20)]
    public static void Build(Scene scene) => BuildBoard(gestures: false);

    /// <summary>The same board played with the gesture input: tap a tile, then a neighbour, to swap them; or drag a tile.</summary>
    [DemoScene(GESTURE_SCENE_NAME, Order = 21)]
    public static void BuildWithGestures(Scene scene) => BuildBoard(gestures: true);

    private static void BuildBoard(bool gestures)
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
        BoardModelDemo.StartOnFirstFrame(() =>
        {
            var demo = Start(camera);
            if (gestures) UseGestureInput(demo, camera);
        });
    }

    /// <summary>
    /// Puts the gesture input in the drag input's place: it listens to a gesture recogniser on its own object, and the
    /// drag input stays switched off. The demo no longer plays by itself.
    /// </summary>
    public static TileSwitchInput UseGestureInput(BoardModelDemo demo, Camera camera)
    {
        var drag = demo.manager.tileSwitchInput!;
        var holder = drag.SceneObject;
        holder.Add<ScreenRaycaster>().Cameras = new Camera?[] { camera };
        holder.Add<GestureRecognizer>();
        var gestures = holder.Add<TileSwitchInput>();
        drag.DisableInput(gestures);
        demo.manager.tileSwitchInput = gestures;
        gestures.InitComponent();
        if (Quor.Engine.Loop.World.Current.FindFirst<GravityDemoDriver>() is { } driver) driver.autoPlay = false;
        EngineLog.Info("GestureSwap: tap two neighbouring tiles, or drag one, to swap");
        return gestures;
    }

    public static BoardModelDemo Start(Camera? camera, int seed = 7)
    {
        var demo = BoardModelDemo.Build(MakeRows(seed));
        demo.manager.gameCamera = camera?.SceneObject;
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false; // no level flow here to release the tiles' appear
        var look = new SceneObject("Gravity demo look").Add<GravityDemoDriver>();
        look.demo = demo;
        demo.DrawCells();
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        demo.manager.tileSwitchInput!.EnableInput(look);
        EngineLog.Info("GravityDemo: board of " + Size + "x" + Size + " playing");
        return demo;
    }

    private static void DrawCells(BoardModelDemo demo)
    {
        var cellSprite = ResourceLibrary.Load<Sprite>("Sprites/Board/CellLight");
        var grid = demo.grid;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var piece = grid[r, c];
                if (piece == null || piece.IsEmpty) continue;
                var sr = new SceneObject("Cell art", piece.Transform).Add<SpriteRenderer>();
                sr.Sprite = cellSprite;
                sr.SortingLayerName = "Board";
                sr.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            }
    }
}

/// <summary>Plays a swap by itself on a settled board until a finger touches it.</summary>
internal sealed class GravityDemoDriver : Component
{
    public BoardModelDemo? demo;
    public bool autoPlay = true;
    private float settledFor;
    private int seed = 1;

    protected override void OnCreate()
    {
        Match3Logic.OnStableBoard += HandleStable;
        AbstractTile.OnTileMovingChanged += _ => settledFor = 0f;
    }

    protected override void OnDestroy() => Match3Logic.OnStableBoard -= HandleStable;

    private bool stable;

    private void HandleStable() => stable = true;

    protected override void OnLateUpdate()
    {
        if (Quor.Engine.Input.InputSystem.Current.Finger.IsHeld) autoPlay = false;
        if (!autoPlay || demo == null) return;
        settledFor += Quor.Engine.Loop.GameTime.Delta;
        if (!stable || settledFor < 0.4f) return;
        stable = false;
        settledFor = 0f;
        PlayOneSwap();
    }

    /// <summary>Tries swaps in a fixed pseudo-random order and makes the first that matches, through the drag input's evaluation.</summary>
    private void PlayOneSwap()
    {
        var grid = demo!.grid;
        var input = demo.manager.tileSwitchInput as QuorTileSwitchInput;
        if (input == null) return;
        for (var attempt = 0; attempt < 200; attempt++)
        {
            seed = (seed * 1103515245 + 12345) & 0x7fffffff;
            var r = seed % grid.numRows;
            var c = (seed / 7) % grid.numColumns;
            var right = (seed & 1) == 0;
            var a = grid[r, c]?.Tile;
            var b = right ? (c + 1 < grid.numColumns ? grid[r, c + 1]?.Tile : null) : (r + 1 < grid.numRows ? grid[r + 1, c]?.Tile : null);
            if (a == null || b == null || !WouldMatch(grid, a, b)) continue;
            input.dragSelectedTile = a;
            input.initialFingerPosition = Vector2.Zero;
            var offset = right ? new Vector2(0.3f, 0f) : new Vector2(0f, -0.3f);
            input.Evaluate(offset, offset);
            input.dragSelectedTile = null;
            return;
        }
    }

    private static bool WouldMatch(BoardData grid, AbstractTile a, AbstractTile b)
    {
        var pa = a.BoardPiece!.BoardPosition;
        var pb = b.BoardPiece!.BoardPosition;
        return Runs(grid, pb, a.tileColor, pa) || Runs(grid, pa, b.tileColor, pb);
    }

    private static bool Runs(BoardData grid, BoardCoord at, int color, BoardCoord vacated)
    {
        int Color(int r, int c)
        {
            if (r < 0 || c < 0 || r >= grid.numRows || c >= grid.numColumns) return -1;
            if (r == vacated.row && c == vacated.col) return -2;
            return grid[r, c]?.Tile?.tileColor ?? -1;
        }
        int Count(int dr, int dc)
        {
            var n = 0;
            for (var k = 1; Color(at.row + dr * k, at.col + dc * k) == color; k++) n++;
            return n;
        }
        return Count(0, 1) + Count(0, -1) >= 2 || Count(1, 0) + Count(-1, 0) >= 2;
    }
}
