using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.Feedback;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// The one place where tile templates are built in code: a tile object carries its tile class with the three
/// companions (graphics, gravity, sounds), a collider, and a child "Model" for the art. The look belongs to the
/// graphics companion and its renderer templates (a colour table of painted gems for the normal tile), so it can
/// change here without touching behaviour.
/// </summary>
public static class TileTemplates
{
    /// <summary>The normal tile of the layout documents; its colour comes from the cell's "tileColor" or the spawn.</summary>
    public const string NORMAL_TILE = "QuorNormalTile";
    public const string BLOCKER_TILE = "QuorBlockerTile";
    public const string METAL_BLOCKER_TILE = "QuorMetalBlockerTile";
    public const string METAL_GEM_BLOCKER_TILE = "QuorMetalGemBlockerTile";

    public const int BLOCKER_TYPE = 17;
    public const int METAL_BLOCKER_TYPE = 18;
    public const int METAL_GEM_BLOCKER_TYPE = 8;

    /// <summary>Side of a tile's collider: smaller than a cell (1.008), so effects reaching a cell centre catch only that cell's tile.</summary>
    public const float TILE_COLLIDER_SIZE = 0.8f;

    private static readonly ConditionalWeakTable<ObjectTemplate, TilePrefab> described = new();
    private static ObjectTemplate?[]? gemRenderers;
    private static ObjectTemplate?[]? gemBursts;
    private static ObjectTemplate?[]? gemHits;
    private static ObjectTemplate? hitByTrigger;

    /// <summary>A template for tile class T; <paramref name="configure"/> sets the template's values (type, colour, flags, points).</summary>
    public static ObjectTemplate Make<T>(string name, Action<T>? configure = null, Action<SceneObject>? graphics = null) where T : AbstractTile, new() =>
        new(name, root =>
        {
            // The gesture input and the board helpers know a tile by its layer.
            root.Layer = TamblinGames.Core.Utils.GameLayers.BOARD_TILE;
            var tile = root.Add<T>();
            root.Add<QuorTileGraphicController>();
            root.Add<TileGravityController>();
            QuorCasual.Audio.AudioTemplates.ConfigureTile(root.Add<BasicTileAudioLibrary>());
            var collider = root.Add<Quor.Engine.Physics.BoxCollider>();
            collider.Size = new Vector3(TILE_COLLIDER_SIZE, TILE_COLLIDER_SIZE, 0.2f);
            _ = new SceneObject("Model", root.Transform);
            graphics?.Invoke(root);
            configure?.Invoke(tile);
        });

    /// <summary>A template with the type and colour its tiles start with, for a board renderer's list.</summary>
    public static TilePrefab Prefab<T>(string name, int tileType, int tileColor = 0, Action<T>? configure = null, Action<SceneObject>? graphics = null) where T : AbstractTile, new()
    {
        var probe = new T();
        configure?.Invoke(probe);
        var canHaveColor = probe.canHaveColor;
        var template = Make<T>(name, t =>
        {
            t.tileType = tileType;
            t.tileColor = tileColor;
            configure?.Invoke(t);
        }, graphics);
        var prefab = new TilePrefab(template, tileType, tileColor, canHaveColor);
        described.AddOrUpdate(template, prefab);
        return prefab;
    }

    /// <summary>What a tile template was made with, or none for a template not built here.</summary>
    public static TilePrefab? Describe(ObjectTemplate? template) =>
        template != null && described.TryGetValue(template, out var p) ? p : null;

    /// <summary>
    /// The plain coloured tile (type 0, colour given at spawn, 60 points, taken by reshuffles; a colour bomb swapped
    /// with it fires on its colour) with the painted gem of its colour.
    /// </summary>
    public static TilePrefab Normal() => Normal("NormalTile");

    public static TilePrefab Normal(string name) =>
        Prefab<QuorNormalTile>(name, TileTypeAsset.NORMAL, 0, t =>
        {
            t.numPoints = 60;
            t.canBeShuffled = true;
            t.canInteractWithTriggerTiles = true;
        }, AddGemGraphics);

    /// <summary>Registers the tile templates that layout documents name.</summary>
    public static void RegisterLayoutTiles()
    {
        if (Describe(ResourceLibrary.LoadTemplate(NORMAL_TILE)) == null) ResourceLibrary.Register(NORMAL_TILE, Normal(NORMAL_TILE).template);
        BlockerTemplates.RegisterAll();
        FloorTemplates.RegisterTiles();
        PipeTemplates.RegisterTiles();
        MissionTileTemplates.Register();
    }

    /// <summary>The metal-gem cage with a normal tile inside (see <see cref="BlockerTemplates.MetalGemCage"/>).</summary>
    public static TilePrefab MetalGemCage(string name) => BlockerTemplates.MetalGemCage(name, null);

    /// <summary>The normal tile's colour table: a gem renderer, the hit graphic and a burst per colour.</summary>
    internal static void AddGemGraphics(SceneObject root)
    {
        var table = root.Add<RendererController>();
        table.tileRenderers = gemRenderers ??= MakePerColour(GemRenderer);
        table.tileDestroyRenderers = GemBursts();
        var hit = hitByTrigger ??= new ObjectTemplate(TileGraphicController.HIT_BY_TRIGGER_NAME, BuildHitGraphic);
        table.hitByTriggerRenderers = gemHits ??= MakePerColour(_ => hit);
        var graphics = root.Get<TileGraphicController>()!;
        graphics.tileHitByTriggerRendererPrefab = hit;
        if (graphics is QuorTileGraphicController withGlow) withGlow.allowGlow = true;
    }

    /// <summary>The burst of each colour that a destroyed gem leaves.</summary>
    public static ObjectTemplate?[] GemBursts() => gemBursts ??= MakePerColour(GemBurst);

    internal static ObjectTemplate?[] MakePerColour(Func<string, ObjectTemplate> make)
    {
        var list = new ObjectTemplate?[GemArt.ColorNames.Count];
        for (var i = 0; i < list.Length; i++) list[i] = make(GemArt.ColorNames[i]);
        return list;
    }

    private static ObjectTemplate GemRenderer(string colour)
    {
        var path = GameArt.GemPath(colour);
        return new("QuorGem_" + colour, root => BuildGemRenderer(root, path));
    }

    /// <summary>The painted gem at a catalogue path (see <see cref="GameArt.GemPath"/>) with its appear sparkle and its touch feedback, on a renderer's root.</summary>
    /// <param name="trigger">the special tiles' renderer, whose fade-in waits the first eighth of its appear time</param>
    internal static void BuildGemRenderer(SceneObject root, string gemPath, bool trigger = false)
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(gemPath);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        root.Transform.LocalScale = new Vector3(0.9f);
        var appear = gemAppear ??= new ObjectTemplate("QuorGemAppear", BuildAppearSparkle);
        TileSpriteRenderer renderer;
        if (trigger)
        {
            var special = root.Add<QuorTriggerRenderer>();
            special.appearParticlesPrefab = appear;
            renderer = special;
        }
        else
        {
            var normal = root.Add<QuorNormalRenderer>();
            normal.appearParticlesPrefab = appear;
            renderer = normal;
        }
        renderer.hasAppearEffect = true;
        renderer.appearTime = 0.6f;
        FeedbackTemplates.AddNormalFeedback(root);
    }

    /// <summary>
    /// The painted gem drawn by a plain sprite renderer <typeparamref name="T"/>: it fades in over its appear time,
    /// with no appear sparkle and no touch feedback (a plain renderer initialises no effects controllers).
    /// </summary>
    internal static void BuildPlainGemRenderer<T>(SceneObject root, string gemPath) where T : TileSpriteRenderer, new()
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(gemPath);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        root.Transform.LocalScale = new Vector3(0.9f);
        var renderer = root.Add<T>();
        renderer.hasAppearEffect = true;
        renderer.appearTime = 0.6f;
    }

    private static readonly Dictionary<Type, ObjectTemplate?[]> plainGemRenderers = new();

    /// <summary>The gem of each colour drawn by the plain renderer <typeparamref name="T"/> (the generic family's special tiles).</summary>
    public static ObjectTemplate?[] PlainGemRenderers<T>() where T : TileSpriteRenderer, new()
    {
        if (plainGemRenderers.TryGetValue(typeof(T), out var made)) return made;
        made = MakePerColour(colour => new ObjectTemplate(typeof(T).Name + "Gem_" + colour, root => BuildPlainGemRenderer<T>(root, GameArt.GemPath(colour))));
        plainGemRenderers[typeof(T)] = made;
        return made;
    }

    /// <summary>The special tiles' colour renderers: the gem of each colour drawn by the trigger renderer.</summary>
    public static ObjectTemplate?[] TriggerGemRenderers() =>
        triggerGemRenderers ??= MakePerColour(colour => new ObjectTemplate("QuorTriggerGem_" + colour, root => BuildGemRenderer(root, GameArt.GemPath(colour), true)));

    private static ObjectTemplate?[]? triggerGemRenderers;

    private static ObjectTemplate? gemAppear;

    /// <summary>A few sparks thrown out as a gem fades in.</summary>
    private static void BuildAppearSparkle(SceneObject root)
    {
        var ps = root.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 6));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(0.6f, 1.6f);
        ps.StartLifetime = new ParticleRange(0.25f, 0.45f);
        ps.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.Drag = 2.5f;
        ps.StartColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
    }

    private static ObjectTemplate GemBurst(string colour) => new("QuorGemBurst_" + colour, root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 14));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(1.2f, 3.2f);
        ps.StartLifetime = new ParticleRange(0.25f, 0.55f);
        ps.StartSize = new ParticleRange(0.12f, 0.3f);
        ps.Drag = 2f;
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        Color.TryParseHex(ColorsAsset.SHIPPED_HEX[Math.Min(ColorsAsset.SHIPPED_HEX.Length - 1, GemArt.ColorNames.ToList().IndexOf(colour) + 1)], out var tint);
        ps.StartColor = tint;
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
    });

    /// <summary>The hit-by-special graphic: a bright ring over the struck tile.</summary>
    private static void BuildHitGraphic(SceneObject root)
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(GameArt.SpecialPath("Bomb"));
        sprite.Color = new Color(1f, 1f, 1f, 0.55f);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 2;
    }
}
