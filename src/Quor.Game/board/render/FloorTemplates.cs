/*
 * Registers the floor cells, the buried symbols and the drop tile, and assembles the scene objects
 * behind them. RegisterPieces covers the cells, the symbols and the drop's exit graphic, while
 * RegisterTiles covers the drop tile and its particles. Renderer templates are created on first
 * use and kept in static fields, so cells of one kind share a template. On the board layer the
 * sorting orders form one stack: symbols at 2, sand and hologram at 3, the robot in the sand at 4
 * and the stone at 5. Changing one of them can bring a buried picture to the top or hide it.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// The templates of the floor features that layout documents name: the layered cell with its hologram floor and
/// the drop goal cell. Looks come from the picture catalogue.
/// </summary>
public static class FloorTemplates
{
    public const string LAYERED_RENDERER = "QuorLayeredBoardPieceRenderer";
    /// <summary>The layered cells' part of a chapter's board-piece bundles ("boardpieces/{chapter}/layered").</summary>
    public const string LAYERED_BUNDLE = "layered";
    public const string DROP_TILE = "QuorDropTile";
    public const string MEKKAN_PIECE = "QuorIlluminableMekkanBoardPiece";
    public const int DROP_TYPE = 7;

    private static ObjectTemplate? layeredRenderer;
    private static ObjectTemplate? mekkanRenderer;
    /// <summary>
    /// Kept apart from the renderer template because it is requested inside that template's
    /// builder; the field makes repeated builds point at one burst template.
    /// </summary>
    private static ObjectTemplate? mekkanBurst;

    /// <summary>The stone, the sand, the sand with a robot picture, and a burst of grains for each lost layer.</summary>
    public static ObjectTemplate MekkanRenderer => mekkanRenderer ??= new ObjectTemplate("QuorIlluminableMekkanRenderer", root =>
    {
        // Creates one cell-sized sprite under the root. Twice HALF_CELL is the full cell width,
        // and children of a layer inherit that scale.
        SceneObject Layer(string name, string sprite, int order)
        {
            var obj = new SceneObject(name, root.Transform);
            obj.Transform.LocalScale = new Vector3(BoardTemplates.HALF_CELL * 2f);
            var sr = obj.Add<SpriteRenderer>();
            sr.Sprite = GameArt.Get(sprite);
            sr.SortingLayerName = BoardTemplates.BOARD_LAYER;
            sr.SortingOrder = order;
            return obj;
        }
        var renderer = root.Add<QuorCasual.Game.Match3Engine.BoardPieces.Renderers.IlluminableMekkanRenderer>();
        renderer.sandLayer = Layer("Sand", GameArt.FLOOR_SAND, 3);
        renderer.sandMekkanLayer = Layer("SandMekkan", GameArt.FLOOR_SAND, 3);
        // The robot hangs under the SandMekkan layer, so it is shown and hidden with it. Its
        // offset and size are fractions of the cell: the scale of 0.45 becomes 0.45 * 2 *
        // HALF_CELL. Order 4 puts it over the sand and under the stone.
        var robot = new SceneObject("Robot", renderer.sandMekkanLayer.Transform);
        robot.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        robot.Transform.LocalScale = new Vector3(0.45f);
        var rsr = robot.Add<SpriteRenderer>();
        rsr.Sprite = GameArt.Get(GameArt.RobotPath(RobotArt.Looks[0].Name));
        rsr.SortingLayerName = BoardTemplates.BOARD_LAYER;
        rsr.SortingOrder = 4;
        renderer.stoneLayer = Layer("Stone", GameArt.FLOOR_STONE, 5);
        // This object is left empty here; the grains come from the burst template assigned next.
        renderer.sandEffect = new SceneObject("SandEffect", root.Transform);
        renderer.particle = mekkanBurst ??= new ObjectTemplate("QuorSandBurst", b => EffectTemplates.Burst(b, new Quor.Engine.Maths.Color(0.9f, 0.78f, 0.5f, 1f), 16));
    });

    public static void RegisterPieces()
    {
        // The chapters ship the layered floor built in (their board-piece bundles are kept out of bundles).
        if (!ResourceLibrary.Exists(LAYERED_RENDERER)) ResourceLibrary.Register(LAYERED_RENDERER, LayeredRenderer);
        // The piece refers to its renderer twice, as a template and by name. The name is the key
        // registered just above, so the two have to stay in step.
        BoardTemplates.RegisterPiece<QuorLayeredBoardPiece>(BoardTemplates.LAYERED_PIECE, p =>
        {
            p.pieceBackgroundRendererPrefab = BoardTemplates.Background;
            p.pieceRendererPrefab = LayeredRenderer;
            p.rendererName = LAYERED_BUNDLE;
            p.namePrefab = LAYERED_RENDERER;
            p.isIlluminable = true;
            p.pointsOnTileDestroyed = 100;
        });
        BoardTemplates.RegisterPiece<QuorCasual.Game.Match3Engine.BoardPieces.IlluminableMekkanBoardPiece>(MEKKAN_PIECE, p =>
        {
            p.pieceBackgroundRendererPrefab = BoardTemplates.Background;
            p.pieceRendererPrefab = MekkanRenderer;
        });
        RegisterSymbols();
        BoardTemplates.RegisterPiece<DropGoalBoardPiece>(BoardTemplates.DROP_GOAL_PIECE, p => p.pieceBackgroundRendererPrefab = BoardTemplates.Background);
        // The library key is the path that the win condition declares, while "DropExitGraphic"
        // only names the template, so lookups have to use the path.
        if (!ResourceLibrary.Exists(QuorDropWinCondition.EXIT_GRAPHIC_PATH))
            ResourceLibrary.Register(QuorDropWinCondition.EXIT_GRAPHIC_PATH, new ObjectTemplate("DropExitGraphic", BuildExitGraphic));
    }

    /// <summary>The buried symbol templates, one robot picture per variant (1 to the number of robots).</summary>
    public static void RegisterSymbols()
    {
        // Variants count from 1 but the looks from 0, so variant 1 shows Looks[0]. The two strings
        // are declared inside the loop so that each builder captures its own robot.
        for (var v = 1; v <= RobotArt.Looks.Count; v++)
        {
            var name = BurriedSymbolCreatorController.TEMPLATE_PREFIX + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var robot = "robot_" + RobotArt.Looks[v - 1].Name.ToLowerInvariant();
            if (!ResourceLibrary.Exists(name)) ResourceLibrary.Register(name, new ObjectTemplate(name, root => BuildSymbol(root, robot)));
        }
        // The weapon shares the number range of the robots and is registered after them. With 50
        // or more looks the loop would already have taken this name, and the check below would
        // then skip the weapon, so the robots have to stay below VONDREL_VARIANT.
        var vondrel = BurriedSymbolCreatorController.TEMPLATE_PREFIX + VONDREL_VARIANT.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!ResourceLibrary.Exists(vondrel)) ResourceLibrary.Register(vondrel, new ObjectTemplate(vondrel, BuildVondrel));
    }

    /// <summary>The variant of the buried weapon.</summary>
    public const int VONDREL_VARIANT = 50;

    // The weapon: a flat look on the board and a perspective look over it, each under its own animator, whose "show"
    // shrinks it away upwards for the length of the flight clip.
    private static void BuildVondrel(SceneObject root)
    {
        var weapon = PowerUpArt.PicturePath(PowerUpArt.Names[0]);
        // The scale swells to 1.2 at 0.25 s and then drops to nothing at 0.8 s. The tracks have no
        // path, so they drive the object that holds the animator. Both looks and gotoUIAnimation
        // use this one clip, which keeps their lengths equal.
        var fly = new Quor.Engine.Animation.AnimationClip("GoToUI", 0.8f)
            .Add(new Quor.Engine.Animation.TransformTrack(Quor.Engine.Animation.TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.25f, new Vector3(1.2f)).Key(0.8f, Vector3.Zero))
            .Add(new Quor.Engine.Animation.TransformTrack(Quor.Engine.Animation.TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0f, 4f, 0f)));
        Quor.Engine.Animation.Animator Look(string name, Vector3 at, out SceneObject picture, float size, int order)
        {
            var obj = new SceneObject(name, root.Transform);
            obj.Transform.LocalPosition = at;
            var animator = obj.Add<Quor.Engine.Animation.Animator>();
            var controller = new Quor.Engine.Animation.AnimatorController(name).AddParameter(BurriedVondrel.SHOW, Quor.Engine.Animation.AnimatorParameterType.Trigger);
            var idle = controller.AddState("Idle");
            var show = controller.AddState("Show", fly);
            idle.AddTransition(show).When(BurriedVondrel.SHOW);
            animator.Controller = controller;
            // The picture is a child of its own because the clip overwrites the scale of the
            // animated parent. The two multiply, so the look over the board peaks at 0.9 * 1.2 =
            // 1.08 and still ends at 0.
            picture = new SceneObject("Look", obj.Transform);
            picture.Transform.LocalScale = new Vector3(size);
            var sr = picture.Add<SpriteRenderer>();
            sr.Sprite = GameArt.Get(weapon);
            // The order also picks the layer: 2 stays on the board layer, while 12 goes to the
            // particle layer above the tiles.
            sr.SortingLayerName = order > 10 ? BoardTemplates.TILE_PARTICLES_LAYER : BoardTemplates.BOARD_LAYER;
            sr.SortingOrder = order;
            return animator;
        }
        var half = Match3BoardRenderer.halfHorizTileDistance;
        // Both looks get the same offset, half a tile right and down, so swapping one for the
        // other does not move the weapon. The perspective picture starts hidden, leaving only the
        // flat one visible.
        var board = Look("Board", new Vector3(half, -half, 0f), out var orto, 0.55f, 2);
        var over = Look("OverBoard", new Vector3(half, -half, 0f), out var pers, 0.9f, 12);
        pers.SetActive(false);
        // The sparks hang under the look over the board and so follow its flight and shrinking.
        // They are inactive and do not play on awake, so building the weapon emits nothing.
        var sparks = new SceneObject("Particles", over.Transform);
        sparks.SetActive(false);
        var ps = sparks.Add<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.EmissionRate = 30f;
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(0.4f, 1.2f);
        ps.StartLifetime = new ParticleRange(0.4f, 0.9f);
        ps.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.StartColor = new Quor.Engine.Maths.Color(1f, 0.85f, 0.4f, 1f);
        ps.Material.Blend = BlendMode.Additive;
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        // The component is filled in before it is added, so its references are already set when it
        // joins the root.
        root.Add(new BurriedVondrel
        {
            boardAnimator = board,
            overBoardAnimator = over,
            vondrelOrto = orto,
            vondrelPers = pers,
            vondrelParticles = ps,
            gotoUIAnimation = fly,
        });
    }

    // The robot picture is 1.6 by 2 units with its pivot at its feet; each entry fits it into its shape of cells.
    private static void BuildSymbol(SceneObject root, string robot)
    {
        // The sprite itself is not set here: the ratio entries carry its name. All three name the
        // same robot, so the shape of the cells changes only the width value.
        var symbol = root.Add<BurriedSymbol>();
        var pivot = new SceneObject("Pivot", root.Transform);
        var picture = new SceneObject("Picture", pivot.Transform);
        var sr = picture.Add<SpriteRenderer>();
        sr.SortingLayerName = BoardTemplates.BOARD_LAYER;
        sr.SortingOrder = 2;
        sr.Color = new Quor.Engine.Maths.Color(1f, 1f, 1f, 0.85f);
        symbol.pivot = pivot.Transform;
        symbol.spriteRenderer = sr;
        symbol.pictureCentreHeight = 0.9f;
        symbol.rendererRatios = new[]
        {
            new BurriedSymbol.RendererRatio { ratio = new Vector2(1, 1), spriteName = robot, widthSize = 0.45f },
            new BurriedSymbol.RendererRatio { ratio = new Vector2(2, 1), spriteName = robot, widthSize = 0.6f },
            new BurriedSymbol.RendererRatio { ratio = new Vector2(1, 2), spriteName = robot, widthSize = 0.45f },
        };
    }

    /// <summary>Registers the drop tile that layout documents name.</summary>
    public static void RegisterTiles()
    {
        // This runs before the early return, so the particles are registered even when the drop
        // tile already exists.
        RegisterDropParticles();
        // The test asks whether the loaded template can be described as a tile, not merely whether
        // the name is taken, so an entry that is no tile does not stop the registration.
        if (TileTemplates.Describe(ResourceLibrary.LoadTemplate(DROP_TILE)) != null) return;
        ResourceLibrary.Register(DROP_TILE, Drop(DROP_TILE).template);
    }

    /// <summary>The drop tile's template values: no colour, never matched or shuffled, movable until it arrives.</summary>
    public static void ConfigureDrop(DropTile t)
    {
        t.canHaveColor = false;
        t.canBeTileMatched = false;
        t.canBeShuffled = false;
        t.isTileUserMoveable = true;
        t.numPoints = 1000;
        t.destroyOnBoardLimit = true;
        t.destroyOnColumnLimit = true;
        t.destroyOnManualLimit = true;
    }

    /// <summary>
    /// Each call makes a new prefab, but all of them point at the one renderer template. The last
    /// callback needs the root to have its TileGraphicController already; without it the assignment
    /// throws.
    /// </summary>
    public static TilePrefab Drop(string name) =>
        TileTemplates.Prefab<DropTile>(name, DROP_TYPE, 0, ConfigureDrop,
            root => root.Get<TileGraphicController>()!.tileRendererPrefab = DropRendererTemplate);

    private static ObjectTemplate? dropRenderer;

    private static ObjectTemplate DropRendererTemplate => dropRenderer ??= new ObjectTemplate("QuorDropRenderer", root =>
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.Sprite = GameArt.Get(GameArt.DROP_TILE);
        var renderer = root.Add<QuorDropRenderer>();
        renderer.spriteOptions.Add(GameArt.Get(GameArt.DROP_TILE));
        // The tile's own effect pairs the glow with sparks at a rate of 4, both built under this
        // root and both inactive. The names on the next line refer to separate library copies,
        // which RegisterDropParticles provides.
        renderer.effectOptions.Add(new DoubleParticles(DropGlow(root.Transform), DropSparks(new SceneObject("Shine", root.Transform), 4f)));
        renderer.particles = new[] { DROP_GLOW, DROP_SPARKS };
        renderer.hasAppearEffect = true;
        renderer.appearTime = 0.6f;
    });

    /// <summary>The names of the drop's particles among the built-in resources (the chapters' dropper bundles are kept out of the bundles).</summary>
    public const string DROP_GLOW = "QuorDropGlow";
    public const string DROP_SPARKS = "QuorDropSparks";

    /// <summary>A soft warm glow behind the drop, inactive until its look switches it on.</summary>
    private static SceneObject DropGlow(Transform parent)
    {
        var obj = new SceneObject("Glow", parent);
        obj.Transform.LocalScale = new Vector3(1.35f);
        var glow = obj.Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.Color = new Color(1f, 0.78f, 0.4f, 0.45f);
        glow.SortingLayerName = BoardTemplates.TILES_LAYER;
        // A negative order on the tiles layer puts the glow behind a drop sprite left at order 0.
        glow.SortingOrder = -1;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Slow golden sparks rising off the drop, inactive until switched on.</summary>
    private static SceneObject DropSparks(SceneObject obj, float rate)
    {
        var sparks = obj.Add<ParticleSystem>();
        sparks.Looping = true;
        sparks.Duration = 1f;
        // At a rate of 4 and lifetimes of 0.6 to 1.1 s, roughly 2.4 to 4.4 sparks are alive at
        // once.
        sparks.EmissionRate = rate;
        sparks.Shape = ParticleShape.Circle;
        sparks.StartSpeed = new ParticleRange(0.15f, 0.35f);
        sparks.StartLifetime = new ParticleRange(0.6f, 1.1f);
        sparks.StartSize = new ParticleRange(0.05f, 0.12f);
        sparks.StartColor = new Color(1f, 0.9f, 0.55f, 0.9f);
        // Each spark shrinks from full size to nothing over its life, so none vanishes abruptly.
        sparks.SizeOverLifetime = Curve.Linear(0, 1, 1, 0f);
        sparks.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        sparks.Material.Blend = BlendMode.Additive;
        obj.SetActive(false);
        return obj;
    }

    private static void RegisterDropParticles()
    {
        if (!ResourceLibrary.Exists(DROP_GLOW)) ResourceLibrary.Register(DROP_GLOW, new ObjectTemplate(DROP_GLOW, root =>
        {
            // DropGlow returns an inactive child, so the child is switched on and the root
            // switched off instead. Activating the root is then enough to show the glow. The
            // sparks below need no such step, because DropSparks works on the root itself and
            // leaves it inactive.
            DropGlow(root.Transform).SetActive(true);
            root.SetActive(false);
        }));
        if (!ResourceLibrary.Exists(DROP_SPARKS)) ResourceLibrary.Register(DROP_SPARKS, new ObjectTemplate(DROP_SPARKS, root => DropSparks(root, 6f)));
    }

    private static void BuildExitGraphic(SceneObject root)
    {
        var sr = root.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get(GameArt.DROP_EXIT);
        sr.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        root.Transform.LocalScale = new Vector3(0.8f);
    }

    /// <summary>The hologram floor: a sprite over the cell square and under the tiles, shrinking away with its last layer.</summary>
    public static ObjectTemplate LayeredRenderer => layeredRenderer ??= new ObjectTemplate(LAYERED_RENDERER, root =>
    {
        var sr = root.Add<SpriteRenderer>();
        sr.SortingLayerName = BoardTemplates.BOARD_LAYER;
        sr.SortingOrder = 3;
        // Layer 1 is only the starting picture; the renderer holds the whole set of painted layers
        // in sprites.
        sr.Sprite = GameArt.Get(GameArt.HoloLayerPath(1));
        root.Transform.LocalScale = new Vector3(BoardTemplates.HALF_CELL * 2f);
        var renderer = root.Add<LayeredBoardPieceRenderer>();
        renderer.spriteRenderer = sr;
        renderer.sprites = LayeredBoardPieceRenderer.PaintedLayers();
        renderer.lastLayerHasAnim = true;
        renderer.lastLayerAnimDuration = 0.3f;
        // The InQuad curve starts slowly and speeds up, so most of the shrinking falls late in the
        // 0.3 s: halfway through, only a quarter of it is done.
        renderer.lastLayerAnimCurve = Quor.Engine.Tweens.Ease.InQuad;
    });
}
