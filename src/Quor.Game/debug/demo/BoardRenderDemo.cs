using System.Collections;
using System.Numerics;
using LevelLayoutEditor.Data;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.Art;
using QuorCasual.Demo;
using TamblinGames.Core.Utils;

namespace DebugTools.Demo;

/// <summary>
/// Builds the first level's board from its layout document and draws it: the board's shape with its background,
/// grid lines and outer border, and the painted tiles fading in once the appear hold is released.
/// </summary>
public static class BoardRenderDemo
{
    public const string SCENE_NAME = "BoardRenderDemo";
    public const string CHAPTER = "Orvessa Level 0";
    public const string LEVEL = "OrvessaLevel0_01";

    /// <summary>The chapter's board colour (tints the cell squares).</summary>
    public static readonly Color ChapterColor = new(0.78f, 0.86f, 1f);

    [DemoScene(SCENE_NAME, Order = 20)]
    public static void Build(Scene scene) => BoardModelDemo.StartOnFirstFrame(() => BuildNow(null));

    /// <summary>Builds the demo now; a layout text may be given (tests), otherwise the built-in document is read.</summary>
    public static BoardRenderDemoDriver? BuildNow(string? layoutText)
    {
        GameArt.EnsureBuilt();
        BoardTemplates.RegisterAll();

        var cam = new SceneObject("Main Camera").Add<Camera>();
        cam.SceneObject.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = 8.4f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.03f, 0.04f, 0.1f);

        var backdrop = new SceneObject("Backdrop").Add<SpriteRenderer>();
        backdrop.Sprite = GameArt.Get(GameArt.BackgroundPath("Chapter1"));
        SortingLayers.Set("Background");
        BoardTemplates.EnsureSortingLayers();
        backdrop.SortingLayerName = "Background";
        if (backdrop.Sprite != null)
        {
            var size = backdrop.Sprite.WorldSize;
            var scale = MathF.Max(16.8f * 0.5625f / size.X, 16.8f / size.Y) * 1.02f;
            backdrop.Transform.LocalScale = new Vector3(scale);
        }

        var driverObject = new SceneObject("Board Render Demo");
        BoardRegistries.RegisterResources();
        var manager = BoardEngineTemplate.Build<BasicLevelLoader>(gameSounds: false);

        var text = layoutText ?? LevelLayoutFiles.ReadBuiltIn(CHAPTER, LEVEL);
        if (text == null)
        {
            Debug.LogError("[BoardRenderDemo] no layout document for " + LEVEL);
            return null;
        }
        var layout = LevelInfo.CreateLevelFromString(text);
        var templates = layout == null ? null : Utils.CreatePrefabsFromNames(layout.GetRequiredPrefabs());
        var root = templates == null ? null : layout!.ToGameObject(LEVEL, templates);
        var level = root?.Get<MultiBoardLevel>();
        if (level == null || level.boards.Count == 0)
        {
            Debug.LogError("[BoardRenderDemo] the layout of " + LEVEL + " did not build");
            return null;
        }

        var board = level.boards[0];
        var renderer = board.boardRenderer!;
        var grid = board.Get<BoardData>()!;
        BoardTemplates.SetBackgroundColor(ChapterColor);
        board.OverrideBoardPieceBackgrounds(BoardTemplates.Background);
        // Centre the grid on the camera, a little below the middle as under a HUD.
        board.Transform.LocalPosition = new Vector3(-(grid.numColumns - 1) * renderer.horizontalTileDistance * 0.5f,
            (grid.numRows - 1) * renderer.verticalTileDistance * 0.5f - 0.6f, 0f);

        manager.gameLoader!.SetActiveBoard(board, false);
        renderer.InitializeBoardRenderer();
        board.Initialize();
        RecolourReadyMadeMatches(grid, renderer.maximumNumBoardColors);

        var driver = driverObject.Add<BoardRenderDemoDriver>();
        driver.board = board;
        driver.renderer = renderer;
        return driver;
    }

    /// <summary>
    /// The demo board is drawn without the spawn rules' match-free draw: the demo recolours each drawn tile that is
    /// part of a line of three.
    /// </summary>
    public static void RecolourReadyMadeMatches(BoardData grid, int colours)
    {
        int ColourAt(int r, int c) => grid.IsValidPos(r, c) && grid[r, c]?.Tile is QuorNormalTile t ? t.tileColor : -1;
        // Whether colour k at (r, c) would be part of a line of three, with the tiles around as they are.
        bool InLine(int r, int c, int k)
        {
            for (var o = -2; o <= 0; o++)
            {
                var row = true;
                var col = true;
                for (var i = o; i < o + 3; i++)
                {
                    if (i == 0) continue;
                    row &= ColourAt(r, c + i) == k;
                    col &= ColourAt(r + i, c) == k;
                }
                if (row || col) return true;
            }
            return false;
        }
        for (var pass = 0; pass < 4; pass++)
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    // Tiles the layout placed ("[row,col] name") keep their colour; drawn ones give way.
                    if (grid[r, c]?.Tile is not QuorNormalTile tile || tile.Name.StartsWith('[') || !InLine(r, c, tile.tileColor)) continue;
                    for (var k = 1; k <= colours; k++)
                    {
                        if (InLine(r, c, k)) continue;
                        tile.tileColor = k;
                        tile.tileGraphicController?.ForceUpdateGraphics(k);
                        break;
                    }
                }
    }
}

/// <summary>Shows the board, then releases the appear hold as the level start does once the objective panel has gone.</summary>
public sealed class BoardRenderDemoDriver : Component
{
    public const float HOLD_SECONDS = 0.35f;

    public Board? board;
    public Match3BoardRenderer? renderer;
    public bool appearEffectsFinished;

    protected override void OnStart()
    {
        AbstractTileRenderer.OnAppearEffectsFinished += HandleOnAppearEffectsFinished;
        StartRoutine(Show());
    }

    protected override void OnDestroy() => AbstractTileRenderer.OnAppearEffectsFinished -= HandleOnAppearEffectsFinished;

    private IEnumerator Show()
    {
        Match3Logic.RaiseShowBoard(0f, 0f);
        yield return Wait.Seconds(HOLD_SECONDS);
        if (renderer != null) renderer.HasToWaitToDoAppearEffect = false;
    }

    private void HandleOnAppearEffectsFinished()
    {
        appearEffectsFinished = true;
        Debug.Log("[BoardRenderDemo] the tiles have appeared");
    }
}
