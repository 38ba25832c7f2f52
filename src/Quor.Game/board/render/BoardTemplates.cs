using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// The one place where the board's object templates are built in code: the board template, the cell templates
/// and the cell background. Each is registered with the resource library under the name the layout documents use,
/// so the look changes here without touching behaviour. Tile templates are built in <see cref="TileTemplates"/>.
/// </summary>
public static class BoardTemplates
{
    public const string BOARD_TEMPLATE = "BoardTemplate";
    public const string NORMAL_PIECE = "QuorNormalBoardPiece";
    public const string HOLE_PIECE = "QuorEmptyBoardPiece";
    public const string PASS_THROUGH_PIECE = "QuorPassThroughBoardPiece";
    public const string LAYERED_PIECE = "QuorLayeredBoardPiece";
    public const string DROP_GOAL_PIECE = "QuorDropGoalBoardPiece";
    public const string BACKGROUND = "QuorBoardBackground";

    public const string BOARD_LAYER = "Board";
    public const string BORDER_LAYER = "BoardBorder";
    public const string TILES_LAYER = "Tiles";
    public const string TILE_PARTICLES_LAYER = "TileParticles";

    /// <summary>Half the side of a cell; the cell squares tile edge to edge.</summary>
    public const float HALF_CELL = 0.504f;

    /// <summary>Thickness of the outer border, drawn outside the cells.</summary>
    public const float BORDER = 0.2f;

    private const float LINE_WIDTH = 0.025f;

    private static readonly ConditionalWeakTable<ObjectTemplate, Type> pieceClasses = new();

    // The chapter colour on the shared background material is the only state that changes; a new board scene starts white.
    static BoardTemplates() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => SetBackgroundColor(Color.White));

    /// <summary>The class of the cell a cell template carries, or none for a template that is not a cell.</summary>
    public static Type? PieceClassOf(ObjectTemplate template) => pieceClasses.TryGetValue(template, out var t) ? t : null;

    /// <summary>The board's sorting layers, in drawing order (added once; existing layers keep their place).</summary>
    public static void EnsureSortingLayers()
    {
        SortingLayers.Add(BOARD_LAYER);
        SortingLayers.Add(BORDER_LAYER);
        SortingLayers.Add(TILES_LAYER);
        SortingLayers.Add(TILE_PARTICLES_LAYER);
    }

    /// <summary>Registers every board, cell, background and tile template under its name (again after a library reset).</summary>
    public static void RegisterAll()
    {
        BoardRegistries.RegisterResources();
        TamblinGames.Core.Utils.GameLayers.EnsureNamed();
        EnsureSortingLayers();
        Register(BOARD_TEMPLATE, BuildBoard);
        RegisterPiece<Match3BoardPiece>(NORMAL_PIECE, p => p.pieceBackgroundRendererPrefab = Background);
        RegisterPiece<EmptyBoardPiece>(HOLE_PIECE, p =>
        {
            p.isEmpty = true;
            p.allowTileFalling = false;
            p.pieceBackgroundRendererPrefab = Background;
        });
        RegisterPiece<QuorCasual.Game.Match3Engine.BoardPieces.NormalEmptyBoardPiece>(PASS_THROUGH_PIECE, p =>
        {
            p.isEmpty = true;
            p.allowTileFalling = true;
            p.pieceBackgroundRendererPrefab = Background;
        });
        FloorTemplates.RegisterPieces();
        ExpandableTemplates.RegisterPieces();
        FeatureTemplates.RegisterAll();
        if (!ResourceLibrary.Exists(BACKGROUND)) ResourceLibrary.Register(BACKGROUND, Background);
        RegisterSpawnerMask();
        TileTemplates.RegisterLayoutTiles();
        LevelLayoutEditor.Data.ControllerTemplates.RegisterAll();
    }

    private static void Register(string name, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(name)) ResourceLibrary.Register(name, new ObjectTemplate(name, build));
    }

    internal static void RegisterPiece<T>(string name, Action<T> configure) where T : Match3BoardPiece, new()
    {
        if (ResourceLibrary.LoadTemplate(name) is { } existing && PieceClassOf(existing) != null) return;
        var template = PieceTemplate(name, configure);
        ResourceLibrary.Register(name, template);
    }

    /// <summary>A cell template of class T (with its class recorded for the renderer's template table).</summary>
    public static ObjectTemplate PieceTemplate<T>(string name, Action<T>? configure = null) where T : Match3BoardPiece, new()
    {
        var template = new ObjectTemplate(name, root =>
        {
            var piece = root.Add<T>();
            piece.initialTileSpawnRule = RandomTileRule();
            configure?.Invoke(piece);
        });
        pieceClasses.AddOrUpdate(template, typeof(T));
        return template;
    }

    /// <summary>The cell templates' own initial rule: a plain tile of a random generic colour.</summary>
    public static TileSpawnRule RandomTileRule()
    {
        var rule = new TileSpawnRule();
        rule.ruleEntries.Add(new RuleEntry { spawnType = TileTypeAsset.NORMAL, randomColor = true });
        return rule;
    }

    /// <summary>
    /// The board template: the board, its grid, renderer and framing data, a composite win condition the level
    /// loader fills, and the "Controllers" object the layout's controllers go under.
    /// </summary>
    private static void BuildBoard(SceneObject root)
    {
        root.Add<BoardData>();
        root.Add<Match3BoardRenderer>();
        root.Add<AspectRatioData>();
        root.Add<BoardAudioLibrary>();
        root.Add<Board>();
        root.Add<LevelProperties>().targetGameScene = TargetGameScene.Game;
        _ = new SceneObject("Controllers", root.Transform);
        new SceneObject("WinConditions", root.Transform).Add<QuorMultipleWinCondition>();
        new SceneObject("LoseConditions", root.Transform).Add<LoseMoves>();
    }

    /// <summary>
    /// The spawner mask: a cap in front of the tile waiting above a spawner (the spawner places and sizes it one
    /// cell against gravity), drawn over the board's top rim so refills come out from behind the board's edge.
    /// </summary>
    public static void RegisterSpawnerMask() => Register(TileSpawnerBehavior.DEFAULT_MASK_PATH, root =>
    {
        var sr = root.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get(GameArt.SPAWNER_CAP);
        sr.SortingLayerName = TILES_LAYER;
        root.Add<SpawnerMaskRenderer>();
        root.Transform.LocalScale = new Vector3(1.12f, 1.25f, 1f);
    });

    private static ObjectTemplate? background;

    /// <summary>
    /// The cell background: "Background" (the square), "Lines" (four half grid lines on the right and bottom
    /// edges) and "Edges" (four sides, each a straight piece and outer and inner corners at both ends).
    /// Every side is built as the top side and turned into place, so one set of positions serves all four.
    /// </summary>
    public static ObjectTemplate Background => background ??= new ObjectTemplate(BACKGROUND, BuildBackground);

    /// <summary>The one material every background made from the template shares; its colour tints the squares.</summary>
    public static readonly Material BackgroundMaterial = new("BoardBackground");

    /// <summary>The chapter's board colour, through a background renderer's colour step.</summary>
    public static void SetBackgroundColor(Color color) => BackgroundBoardPieceRenderer.ApplyColor(BackgroundMaterial, color);

    private static void BuildBackground(SceneObject root)
    {
        var renderer = root.Add<BackgroundBoardPieceRenderer>();
        renderer.defaultColoredMaterial = BackgroundMaterial;

        var bg = new SceneObject("Background", root.Transform);
        var square = bg.Add<SpriteRenderer>();
        square.Sprite = GameArt.Get("Sprites/Board/CellLight");
        square.SharedMaterial = BackgroundMaterial;
        square.SortingLayerName = BOARD_LAYER;
        square.DrawMode = SpriteDrawMode.Simple;
        bg.Transform.LocalScale = new Vector3(HALF_CELL * 2f);

        var lines = new SceneObject("Lines", root.Transform);
        // Right line halves: pivots at the edge's middle, growing up (RT) and down (RB); bottom halves left and right.
        Line(lines, "LineRightTop", new Vector3(HALF_CELL, 0, 0), 0f);
        Line(lines, "LineRightBottom", new Vector3(HALF_CELL, 0, 0), 180f);
        Line(lines, "LineBottomRight", new Vector3(0, -HALF_CELL, 0), -90f);
        Line(lines, "LineBottomLeft", new Vector3(0, -HALF_CELL, 0), 90f);

        var edges = new SceneObject("Edges", root.Transform);
        Edge(edges, "Left", 90f);
        Edge(edges, "Top", 0f);
        Edge(edges, "Right", -90f);
        Edge(edges, "Bottom", 180f);
    }

    private static void Line(SceneObject parent, string name, Vector3 at, float degrees)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, 0, degrees));
        // The half line is a unit-high strip from the pivot upwards, scaled to half a cell (its y scale is what shortens).
        obj.Transform.LocalScale = new Vector3(LINE_WIDTH, HALF_CELL, 1f);
        var sr = obj.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get("Sprites/Board/White");
        sr.Color = new Color(0.75f, 0.84f, 1f, 0.16f);
        sr.SortingLayerName = BOARD_LAYER;
        sr.SortingOrder = 1;
    }

    private static void Edge(SceneObject parent, string name, float degrees)
    {
        var side = new SceneObject(name, parent.Transform);
        side.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, 0, degrees));
        var y = HALF_CELL + BORDER * 0.5f;
        Part(side, "Line", "Sprites/Board/BorderStraight", new Vector3(0, y, 0), new Vector3(HALF_CELL * 2f, BORDER / 0.25f, 1f), false, 0);
        var convexScale = new Vector3(BORDER / 0.25f);
        Part(side, "Corner1", "Sprites/Board/BorderCornerConvex", new Vector3(-HALF_CELL - BORDER * 0.5f, y, 0), convexScale, false, 1);
        Part(side, "Corner2", "Sprites/Board/BorderCornerConvex", new Vector3(HALF_CELL + BORDER * 0.5f, y, 0), convexScale, true, 1);
        Part(side, "Corner1Inv", "Sprites/Board/BorderCornerConcave", new Vector3(-HALF_CELL + BORDER * 0.5f, y, 0), convexScale, false, 2);
        Part(side, "Corner2Inv", "Sprites/Board/BorderCornerConcave", new Vector3(HALF_CELL - BORDER * 0.5f, y, 0), convexScale, true, 2);
        side.Add<EdgeBackgroundBoardPieceRenderer>();
    }

    private static SpriteRenderer Part(SceneObject side, string name, string sprite, Vector3 at, Vector3 scale, bool flipX, int order)
    {
        var obj = new SceneObject(name, side.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        var sr = obj.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get(sprite);
        sr.FlipX = flipX;
        sr.SortingLayerName = BORDER_LAYER;
        sr.SortingOrder = order;
        return sr;
    }
}
