using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// The one place where the layered blockers' templates are built: each tile class with its regrowth settings and its
/// renderer template (plates, sand over rocks, fire over rocks, the surprise crate, the spreading mass). Layouts name
/// the templates and may set "NumLayers"; every other value is the template's.
/// </summary>
public static class BlockerTemplates
{
    public const string SURPRISE_BLOCKER_TILE = "QuorSurpriseBlockerTile";
    public const string SAND_BLOCKER_TILE = "QuorSandBlockerTile";
    public const string SAND_ISLAND_TILE = "QuorSandIslandTile";
    public const string GROWER_REGENERABLE_TILE = "QuorGrowerRegenerableTile";
    public const string BLOCKER_GROWER_TILE = "QuorBlockerGrowerTile";
    public const string METAL_GEM_BOMB_TILE = "QuorMetalGemBombCageTile";
    public const string QUICKSAND_TILE = "QuorQuickSandTile";
    public const string INMORTAL_BLOCKER_TILE = "QuorInmortalBlockerTile";
    public const int INMORTAL_BLOCKER_TYPE = 14;
    public const string VQK_MEKKAN_TILE = "QuorVQKMekkanTile";
    public const string MEKKAN_CHARGER_TILE = "QuorMekkanChargerTile";
    public const string MEKKAN_CHARGER_NAME = "MekkanCharger";

    public const int GROWER_REGENERABLE_TYPE = 9;
    public const int SURPRISE_BLOCKER_TYPE = 20;
    public const int BLOCKER_GROWER_TYPE = 21;
    public const int REGENERABLE_SAND_TYPE = 22;
    public const int QUICKSAND_TYPE = 11;

    /// <summary>Rocks under the sand and under the fire: the floor that never regrows.</summary>
    public const int ROCK_LAYERS = 2;

    /// <summary>Quiet moves before a regrowing sand blocker regrows by itself.</summary>
    public const int SAND_TURNS_TO_REGEN = 3;

    /// <summary>Registers every blocker template that layouts name (each built once).</summary>
    public static void RegisterAll()
    {
        Register(TileTemplates.BLOCKER_TILE, () => Plain(TileTemplates.BLOCKER_TILE));
        Register(TileTemplates.METAL_BLOCKER_TILE, () => Metal(TileTemplates.METAL_BLOCKER_TILE));
        Register(SURPRISE_BLOCKER_TILE, () => Surprise(SURPRISE_BLOCKER_TILE));
        Register(SAND_BLOCKER_TILE, () => Sand(SAND_BLOCKER_TILE, true));
        Register(SAND_ISLAND_TILE, () => Sand(SAND_ISLAND_TILE, false));
        Register(GROWER_REGENERABLE_TILE, () => GrowerRegenerable(GROWER_REGENERABLE_TILE));
        Register(BLOCKER_GROWER_TILE, () => BlockerGrower(BLOCKER_GROWER_TILE));
        Register(TileTemplates.METAL_GEM_BLOCKER_TILE, () => MetalGemCage(TileTemplates.METAL_GEM_BLOCKER_TILE, null));
        Register(METAL_GEM_BOMB_TILE, () => MetalGemCage(METAL_GEM_BOMB_TILE, EffectTemplates.ShippedSpecial(TileTypeAsset.BOMB)?.template));
        Register(QUICKSAND_TILE, () => QuickSand(QUICKSAND_TILE, ResourceLibrary.LoadTemplate(TileTemplates.METAL_BLOCKER_TILE), 2));
        Register(INMORTAL_BLOCKER_TILE, () => Inmortal(INMORTAL_BLOCKER_TILE));
        Register(VQK_MEKKAN_TILE, () => RollingMekkan(VQK_MEKKAN_TILE));
        Register(MEKKAN_CHARGER_TILE, () => MekkanCharger(MEKKAN_CHARGER_TILE));
    }

    /// <summary>
    /// The rolling robot: no colour, never matched, swappable at rest, pushed by matches beside it. Its renderer
    /// turns a model (seen through a vertical flip, so a positive turn about the model's z axis shows clockwise, as
    /// the board's row-down directions need) and bursts sparks at each push.
    /// </summary>
    public static TilePrefab RollingMekkan(string name) => Blocker<VQKMekkanTile>(name, VQKMekkanTile.ShippedType, t =>
    {
        t.isTileUserMoveable = true;
        t.canBeShuffled = false;
        t.canSpawnTriggers = false;
        t.numPoints = 0;
    }, root =>
    {
        root.Layer = TamblinGames.Core.Utils.GameLayers.BOARD_TILE;
        var flip = new SceneObject("Flip", root.Transform);
        flip.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var model = new SceneObject("Model", flip.Transform);
        var sprite = model.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(MekkanArt.ROLLER_PATH);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 3;
        model.Transform.LocalScale = new Vector3(1.15f);
        var renderer = root.Add<QuorVQKMekkanRenderer>();
        renderer.spriteRenderer = sprite;
        renderer.color = sprite.Color;
        renderer.model = model.Transform;
        renderer.hitPrefab = Burst("QuorMekkanPush", new Color(1f, 0.7f, 0.35f, 1f), 14, false);
        Appear(renderer);
    });

    /// <summary>The charger plate: a metal-blocker tile of three layers with one lit cell and a pair of side sparks per layer.</summary>
    public static TilePrefab MekkanCharger(string name) => Blocker<MetalBlockerTile>(name, VQKMekkanTile.TypeByName(MEKKAN_CHARGER_NAME), t =>
        t.tileLayers = MekkanArt.CHARGER_CELLS, root =>
    {
        var sprite = Sprite(root);
        sprite.Sprite = GameArt.Get(MekkanArt.ChargerPath(MekkanArt.CHARGER_CELLS));
        var renderer = root.Add<QuorMekkanChargerRenderer>();
        renderer.spriteRenderer = sprite;
        for (var i = 1; i <= MekkanArt.CHARGER_CELLS; i++)
        {
            renderer.texLayerGraphics.Add(GameArt.Get(MekkanArt.ChargerPath(i)));
            var left = Particles(root, "SparkLeft" + i, new Color(0.6f, 1f, 0.35f, 0.9f), 0, true);
            var right = Particles(root, "SparkRight" + i, new Color(0.6f, 1f, 0.35f, 0.9f), 0, true);
            left.Transform.LocalPosition = new Vector3(-0.38f, 0.3f - 0.3f * (i - 1), -0.05f);
            right.Transform.LocalPosition = new Vector3(0.38f, 0.3f - 0.3f * (i - 1), -0.05f);
            renderer.particleLayers.Add(new DoubleParticle(left, right));
        }
        Appear(renderer);
    });

    /// <summary>The immortal blocker: a dark armoured plate that matches and blasts never break (a board creature takes it away).</summary>
    public static TilePrefab Inmortal(string name) => Blocker<BlockerTile>(name, INMORTAL_BLOCKER_TYPE, t =>
    {
        t.isDestructible = false;
        t.hasColateralHits = false;
    }, root =>
    {
        var sprite = Sprite(root);
        sprite.Sprite = GameArt.Get(GameArt.BlockerPath(BoardArt.BLOCKER_LAYERS));
        sprite.Color = new Color(0.45f, 0.42f, 0.55f, 1f);
        root.Add<InmortalBlockerRenderer>();
    });

    private static void Register(string name, Func<TilePrefab> make)
    {
        if (TileTemplates.Describe(ResourceLibrary.LoadTemplate(name)) != null) return;
        ResourceLibrary.Register(name, make().template);
    }

    /// <summary>
    /// What every blocker template shares: no colour, not movable or matchable, collateral hits, a neighbour listener,
    /// and one renderer template that every tile of the template shows (so that its looks come back for later tiles).
    /// </summary>
    private static TilePrefab Blocker<T>(string name, int type, Action<T>? configure, Action<SceneObject> graphics) where T : BlockerTile, new()
    {
        var look = new ObjectTemplate(name + "Renderer", graphics);
        return TileTemplates.Prefab<T>(name, type, 0, t =>
        {
            t.canHaveColor = false;
            t.isTileUserMoveable = false;
            t.canBeTileMatched = false;
            t.hasColateralHits = true;
            t.numPoints = 100;
            configure?.Invoke(t);
        }, root =>
        {
            root.Add<NeighbourMatchesListener>();
            root.Get<TileGraphicController>()!.tileRendererPrefab = look;
        });
    }

    /// <summary>The plain blocker: glass, steel and armoured plates by layers left.</summary>
    public static TilePrefab Plain(string name) => Blocker<MetalBlockerTile>(name, TileTemplates.BLOCKER_TYPE, null, root =>
    {
        Sprite(root);
        var renderer = root.Add<BlockerGrowerRenderer>();
        for (var i = 1; i <= BoardArt.BLOCKER_LAYERS; i++) renderer.texLayerGraphics.Add(GameArt.Get(GameArt.BlockerPath(i)));
        Appear(renderer);
    });

    /// <summary>The metal blocker: a base plate, a raised panel and a banded cap, one per layer.</summary>
    public static TilePrefab Metal(string name) => Blocker<MetalBlockerTile>(name, TileTemplates.METAL_BLOCKER_TYPE, null, root =>
    {
        var renderer = root.Add<MetalBlockerRenderer>();
        for (var i = 1; i <= BlockerArt.METAL_PLATES; i++)
        {
            var plate = new SceneObject("Plate" + i, root.Transform);
            plate.Transform.LocalPosition = new Vector3(0, 0, -0.01f * i);
            var sprite = plate.Add<SpriteRenderer>();
            sprite.Sprite = GameArt.Get(BlockerArt.MetalPlatePath(i));
            sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
            sprite.SortingOrder = i;
            renderer.texLayerGraphics.Add(plate);
        }
        renderer.hitParticles = Particles(root, "HitSparks", new Color(0.85f, 0.9f, 1f, 1f), 10);
        renderer.destroyParticles = Particles(root, "DestroySparks", new Color(1f, 0.8f, 0.4f, 1f), 22);
        Appear(renderer);
    });

    /// <summary>
    /// The metal gem cage: no colour, not movable; bars, straps and armoured corners over the caged tile, one per
    /// layer, with idle motes and a break burst. <paramref name="caged"/> is the template of the tile it holds (none:
    /// a normal tile of a colour rare around it).
    /// </summary>
    public static TilePrefab MetalGemCage(string name, ObjectTemplate? caged) => Blocker<MetalGemBlockerTile>(name, TileTemplates.METAL_GEM_BLOCKER_TYPE, t =>
    {
        t.hasColateralHits = false;
        t.cagedTile = caged;
    }, root =>
    {
        var renderer = root.Add<MetalGemBlockerRenderer>();
        root.Add<ImitateTileModelTransformActivity>();
        var layers = new SceneObject?[CageArt.GEM_CAGE_LAYERS];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = new SceneObject("Layer" + (i + 1), root.Transform);
            layer.Transform.LocalPosition = new Vector3(0, 0, -0.02f * (i + 1));
            var sprite = layer.Add<SpriteRenderer>();
            sprite.Sprite = GameArt.Get(CageArt.GemCagePath(i + 1));
            sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
            sprite.SortingOrder = 6 + i;
            layers[i] = layer;
        }
        renderer.renderersArray = layers;
        renderer.particleIdle = Particles(root, "IdleMotes", new Color(0.75f, 0.9f, 1f, 0.8f), 0, true);
        renderer.particleBreak = Particles(root, "BreakSparks", new Color(0.85f, 0.9f, 1f, 1f), 16);
        Appear(renderer);
    });

    /// <summary>
    /// Quicksand over a blocker: the sand (up to three layers) is worn first; then the blocker beneath, made from
    /// <paramref name="covered"/> with <paramref name="coveredLayers"/> layers, takes the cell.
    /// </summary>
    public static TilePrefab QuickSand(string name, ObjectTemplate? covered, int coveredLayers) => Blocker<QuickSandBlockerTile>(name, QUICKSAND_TYPE, t =>
    {
        t.cagedBlockerTile = covered;
        t.cagedBlockerLayers = coveredLayers;
    }, root =>
    {
        var sprite = Sprite(root);
        sprite.SortingOrder = 6;
        sprite.Sprite = GameArt.Get(CageArt.QuickSandPath(1));
        var renderer = root.Add<QuickSandCageRenderer>();
        for (var i = 1; i <= CageArt.QUICKSAND_LAYERS; i++) renderer.layersSprites.Add(GameArt.Get(CageArt.QuickSandPath(i)));
        renderer.particlesObject = Burst("QuorQuickSandPuff", new Color(0.9f, 0.72f, 0.4f, 1f), 14, false);
        Appear(renderer);
    });

    /// <summary>The surprise crate: it hides a bomb that appears in its cell when the crate breaks.</summary>
    public static TilePrefab Surprise(string name) => Blocker<SurpriseBlockerTile>(name, SURPRISE_BLOCKER_TYPE, t =>
    {
        t.hasSurprise = true;
        t.toSpawnType = TileTypeAsset.BOMB;
        t.toSpawnColor = 3;
    }, root =>
    {
        Sprite(root);
        var renderer = root.Add<BlockerGrowerRenderer>();
        for (var i = 1; i <= BlockerArt.SAND_LAYERS; i++) renderer.texLayerGraphics.Add(GameArt.Get(BlockerArt.SurprisePath(i)));
        Appear(renderer);
    });

    /// <summary>
    /// Sand over two rocks: the sand (two layers) is worn first and regrows; the rocks never do. With
    /// <paramref name="autoRegen"/> the blocker regrows by itself after three quiet moves; without, the island
    /// controller of its level decides.
    /// </summary>
    public static TilePrefab Sand(string name, bool autoRegen) => Blocker<MetalBlockerTile>(name, REGENERABLE_SAND_TYPE, t =>
    {
        t.canRegen = true;
        t.hasAutoRegen = autoRegen;
        t.turnsToRegen = SAND_TURNS_TO_REGEN;
        t.canStopRegen = true;
        t.finishRegenAt = ROCK_LAYERS;
        t.maxRegenLayers = BlockerArt.SAND_LAYERS;
        t.tileLayers = ROCK_LAYERS + BlockerArt.SAND_LAYERS;
    }, root =>
    {
        Sprite(root).SortingOrder = 4;
        var renderer = root.Add<QuickSandRenderer>();
        Rocks(root, renderer);
        renderer.sandSprites = new Sprite?[] { GameArt.Get(BlockerArt.SandPath(1)), GameArt.Get(BlockerArt.SandPath(2)) };
        renderer.topLayerAppearRenderer = Overlay(root, BlockerArt.SandPath(2));
        SandParticles.GiveTo(renderer);
        Appear(renderer);
    });

    /// <summary>Fire, low for one layer and high for two: the growers that spread and regrow layers by the level's controllers.</summary>
    public static TilePrefab GrowerRegenerable(string name) => Blocker<MetalBlockerTile>(name, GROWER_REGENERABLE_TYPE, t =>
    {
        t.canRegen = true;
        t.turnsToRegen = 2;
        t.maxRegenLayers = 2;
        t.tileLayers = 2;
    }, root =>
    {
        Sprite(root).Sprite = null;
        var renderer = root.Add<QuorGrowerRegenerableRenderer>();
        Rocks(root, renderer, 0);
        renderer.LOW_Prefabs = new ObjectTemplate?[] { Fire(false) };
        renderer.HI_Prefabs = new ObjectTemplate?[] { Fire(true) };
        renderer.topLayerAppearRenderer = Overlay(root, BlockerArt.FirePath(true));
        renderer.growAudioEvent = "Board_Effect_Grow_Fire";
        FireParticles.GiveTo(renderer);
        Appear(renderer);
    });

    /// <summary>
    /// The spreading blocker: its arrival grows out of the cell it spread from, and its piece of the joined mass is
    /// chosen from its neighbours.
    /// </summary>
    public static TilePrefab BlockerGrower(string name) => Blocker<BlockerTile>(name, BLOCKER_GROWER_TYPE, null, root =>
    {
        var grower = root.Add<QuorBlockerGrowerRenderer>();
        var mass = new SceneObject("Mass", root.Transform);
        var joined = mass.Add<QuorBlockerGrowerRenderer_v2>();
        foreach (var (key, _, _) in BlockerArt.GrowerPieces)
        {
            var piece = new SceneObject(key, mass.Transform);
            var sprite = piece.Add<SpriteRenderer>();
            sprite.Sprite = GameArt.Get(BlockerArt.GrowerPath(key));
            sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
            piece.SetActive(false);
            Assign(joined, key, piece);
        }
        var effect = new SceneObject("GrowEffect", root.Transform);
        var glow = effect.Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.Color = new Color(0.6f, 1f, 0.4f, 0.9f);
        glow.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        effect.SetActive(false);
        grower.tileGO = mass;
        grower.growEffectGO = effect;
        Appear(grower);
    });

    private static void Assign(QuorBlockerGrowerRenderer_v2 r, string key, SceneObject piece)
    {
        var dot = key.IndexOf('.');
        var group = key[..dot];
        var part = key[(dot + 1)..];
        switch (group)
        {
            case "alone": AssignPiece(r.alone, part, piece); break;
            case "left": AssignPiece(r.left, part, piece); break;
            case "right": AssignPiece(r.right, part, piece); break;
            case "inside":
                switch (part)
                {
                    case "idle": r.inside.idle = piece; break;
                    case "idle_Down": r.inside.idle_Down = piece; break;
                    case "idle_Down_Left": r.inside.idle_Down_Left = piece; break;
                    case "idle_Down_Right": r.inside.idle_Down_Right = piece; break;
                    default: r.inside.idle_Down_TwoSides = piece; break;
                }
                break;
            default:
                var c = r.center;
                switch (part)
                {
                    case "idle": c.idle = piece; break;
                    case "grow": c.grow = piece; break;
                    case "idle_vertex": c.idle_vertex = piece; break;
                    case "grow_vertex": c.grow_vertex = piece; break;
                    case "down_Left": c.down_Left = piece; break;
                    case "down_Grow_Left": c.down_Grow_Left = piece; break;
                    case "down_Right": c.down_Right = piece; break;
                    case "down_Grow_Right": c.down_Grow_Right = piece; break;
                    case "down_TwoSides": c.down_TwoSides = piece; break;
                    case "down_Grow_TwoSides": c.down_Grow_TwoSides = piece; break;
                    case "down_vertex_Left_idle_2": c.down_vertex_Left_idle_2 = piece; break;
                    case "down_vertex_Left_grow_2": c.down_vertex_Left_grow_2 = piece; break;
                    case "down_vertex_Right_idle_2": c.down_vertex_Right_idle_2 = piece; break;
                    default: c.down_vertex_Right_grow_2 = piece; break;
                }
                break;
        }
    }

    private static void AssignPiece(QuorBlockerGrowerRenderer_v2.PieceParts parts, string part, SceneObject piece)
    {
        switch (part)
        {
            case "idle": parts.idle = piece; break;
            case "grow": parts.grow = piece; break;
            case "idle_vertex": parts.idle_vertex = piece; break;
            default: parts.grow_vertex = piece; break;
        }
    }

    // ---- Shared pieces ----

    private static SpriteRenderer Sprite(SceneObject root)
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.Sprite = GameArt.Get(GameArt.BlockerPath(1));
        return sprite;
    }

    private static void Appear(AbstractTileRenderer renderer)
    {
        renderer.hasAppearEffect = true;
        renderer.appearTime = 0.6f;
    }

    /// <summary>Rock renderers, bottom rock first, with both looks of every rock position in the sprite list.</summary>
    private static void Rocks(SceneObject root, RegrowableBlockerRenderer renderer, int count = ROCK_LAYERS)
    {
        var looks = new Sprite?[BlockerArt.ROCKS * 2];
        for (var i = 0; i < BlockerArt.ROCKS; i++)
        {
            looks[i] = GameArt.Get(BlockerArt.RockPath(i, false));
            looks[i + 3] = GameArt.Get(BlockerArt.RockPath(i, true));
        }
        renderer.nonRegenSprites = looks;
        renderer.nonRegenSpriteRenderers = new SpriteRenderer?[count];
        for (var i = 0; i < count; i++)
        {
            var rock = new SceneObject("Rock" + i, root.Transform);
            var sprite = rock.Add<SpriteRenderer>();
            sprite.Sprite = looks[i];
            sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
            sprite.SortingOrder = 1 + i;
            renderer.nonRegenSpriteRenderers[i] = sprite;
        }
    }

    /// <summary>The overlay that fades a regrown full top in; invisible until then.</summary>
    private static SpriteRenderer Overlay(SceneObject root, string path)
    {
        var overlay = new SceneObject("TopLayerAppear", root.Transform);
        var sprite = overlay.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(path);
        sprite.Color = new Color(1f, 1f, 1f, 0f);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 6;
        sprite.Material = new Material("TopLayerAppear");
        sprite.Material.SetFloat("_Alpha", 0f);
        return sprite;
    }

    private static ObjectTemplate Fire(bool high) => new(high ? "QuorFireHigh" : "QuorFireLow", root =>
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(BlockerArt.FirePath(high));
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 5;
    });

    // One set of particles for every sand blocker and one for every fire, so the copies each look shows come from one
    // pool of the scene's effects.
    private static readonly RegrowthParticles SandParticles = new(new Color(1f, 0.85f, 0.5f, 1f));
    private static readonly RegrowthParticles FireParticles = new(new Color(1f, 0.55f, 0.2f, 1f));

    /// <summary>The particle templates of a regrowable look, made once and given to every blocker built with that look.</summary>
    private sealed class RegrowthParticles(Color tint)
    {
        private readonly ObjectTemplate topHit = Burst("QuorTopHit", tint, 12, false);
        private readonly ObjectTemplate rockHit = Burst("QuorRockHit", new Color(0.7f, 0.65f, 0.6f, 1f), 12, false);
        private readonly ObjectTemplate rockDestroy = Burst("QuorRockDestroy", new Color(0.8f, 0.75f, 0.7f, 1f), 24, false);
        private readonly ObjectTemplate regrow = Burst("QuorRegrow", new Color(0.7f, 1f, 0.6f, 1f), 16, false);
        private readonly ObjectTemplate readyToRegen = Burst("QuorReadyToRegen", new Color(1f, 1f, 0.6f, 1f), 0, true);

        public void GiveTo(RegrowableBlockerRenderer renderer)
        {
            renderer.regenHitParticle = topHit;
            renderer.nonRegenHitParticle = rockHit;
            renderer.destroyEffectParticle = rockDestroy;
            renderer.regenParticle = regrow;
            renderer.readyToRegenParticle = readyToRegen;
        }
    }

    /// <summary>A particle template: a burst thrown out once, or (looping) a steady glow of rising motes.</summary>
    private static ObjectTemplate Burst(string name, Color tint, int count, bool looping) => new(name, root => Configure(root.Add<ParticleSystem>(), tint, count, looping));

    private static SceneObject Particles(SceneObject root, string name, Color tint, int count, bool looping = false)
    {
        var obj = new SceneObject(name, root.Transform);
        Configure(obj.Add<ParticleSystem>(), tint, count, looping);
        obj.SetActive(false);
        return obj;
    }

    private static void Configure(ParticleSystem ps, Color tint, int count, bool looping)
    {
        ps.Looping = looping;
        ps.Duration = looping ? 1f : 0.3f;
        ps.EmissionRate = looping ? 14f : 0f;
        if (count > 0) ps.Bursts.Add((0f, count));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = looping ? new ParticleRange(0.2f, 0.5f) : new ParticleRange(1f, 2.6f);
        ps.StartLifetime = looping ? new ParticleRange(0.6f, 1f) : new ParticleRange(0.25f, 0.5f);
        ps.StartSize = looping ? new ParticleRange(0.08f, 0.16f) : new ParticleRange(0.1f, 0.22f);
        ps.Drag = 2f;
        ps.StartColor = tint;
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
    }
}
