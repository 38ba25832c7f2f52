using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Core.Pools.JevvoPool;
using QuorCasual.Art;
using QuorCasual.Game.Effects;
using QuorCasual.Game.Feedback;

/// <summary>
/// The one place where the destroy-effect templates, the special-tile templates and the combination asset are
/// built in code. Collider base sizes, in board units (a cell is 1.008 wide; tile colliders are 0.8):
/// <list type="bullet">
/// <item>blast: a 1×1×1 trigger box grown to (2n·1.008, 2n·1.008, 1) over 0.2 s, so its edge reaches the centres
/// of the cells n away and claims the (2n+1)² square (tiles one ring further start 0.1 beyond its edge) by 0.2 s;</item>
/// <item>line: two trigger boxes 0.3×0.3×12, each spanning [0, 12·s] along its forward axis as its forward
/// scale s grows at 1 per second, so a sweep reaches 9.6 units (past the far edge of a 9-wide board from any cell)
/// by its 0.8 s; a tile k cells away is reached after (1.008·k − 0.4)/12 s, the eighth cell at 0.64 s.</item>
/// </list>
/// </summary>
public static class EffectTemplates
{
    public const float BLAST_BOX_SIZE = 1f;
    public const float LINE_BOX_LENGTH = 12f;
    public const float LINE_BOX_THICKNESS = 0.3f;

    public const string BOMB_TILE = "QuorBombTile";
    public const string TIME_BOMB_TILE = "QuorTimeBombTile";
    public const string ROW_TILE = "QuorRowDestroyTile";
    public const string COLUMN_TILE = "QuorColumnDestroyTile";
    public const string COLOR_BOMB_TILE = "QuorColorBombTile";
    public const string CRYSTAL_BOMB_TILE = "QuorCrystalBombTile";

    private static ObjectTemplate? bomb, line, bombBomb, cross, tripleCross, blastGraphic, lineGraphic;

    public static ObjectTemplate Bomb => bomb ??= DestroyEffect.Recycled(new ObjectTemplate("QuorDestroyEffect_Bomb", root =>
    {
        var trigger = new SceneObject("Trigger", root.Transform);
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(BLAST_BOX_SIZE);
        trigger.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var listener = trigger.Add<TilesTriggerListener>();
        var effect = root.Add<QuorDestroyEffect_Bomb>();
        effect.triggerListener = listener;
        effect.graphicEffectPrefab = BlastGraphic;
        effect.canHitPanels = true;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Bomb_Launch", "Bomb_Explosion" };
    }));

    public static ObjectTemplate Line => line ??= DestroyEffect.Recycled(new ObjectTemplate("QuorDestroyEffect_Directional", root =>
    {
        // The template turns the line's forward axis onto the row (y 90°); 90° about x then lays it along the column.
        root.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var a = LineHalf(root, "TriggerA", 0f);
        var b = LineHalf(root, "TriggerB", 180f);
        var effect = root.Add<QuorDestroyEffect_Directional>();
        effect.triggerListenerA = a;
        effect.triggerListenerB = b;
        effect.graphicEffectPrefab = LineGraphic;
        effect.canHitPanels = true;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Directional_Launch", "" };
    }));

    private static TilesTriggerListener LineHalf(SceneObject root, string name, float yaw)
    {
        var half = new SceneObject(name, root.Transform);
        half.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        half.Transform.LocalScale = new Vector3(1f, 1f, 0f);
        var box = half.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(LINE_BOX_THICKNESS, LINE_BOX_THICKNESS, LINE_BOX_LENGTH);
        box.Center = new Vector3(0f, 0f, LINE_BOX_LENGTH * 0.5f);
        return half.Add<TilesTriggerListener>();
    }

    public static ObjectTemplate BombBomb => bombBomb ??= DestroyEffect.Recycled(new ObjectTemplate("QuorDestroyEffect_BombBomb", root =>
        root.Add<QuorDestroyEffect_BombBomb>().bombEffect = Bomb));

    public static ObjectTemplate Cross => cross ??= DestroyEffect.Recycled(new ObjectTemplate("QuorDestroyEffect_CrossDirectional", root =>
        root.Add<QuorDestroyEffect_CrossDirectional>().directionalEffect = Line));

    public static ObjectTemplate TripleCross => tripleCross ??= DestroyEffect.Recycled(new ObjectTemplate("QuorDestroyEffect_TripleCrossDirectional", root =>
        root.Add<QuorDestroyEffect_TripleCrossDirectional>().directionalEffect = Line));

    internal static ObjectTemplate BlastGraphic => blastGraphic ??= new ObjectTemplate("QuorBlastGraphic", root => Burst(root, new Color(1f, 0.75f, 0.3f, 1f), 30));

    /// <summary>The burst a line sweep shows from the scene's effect pools.</summary>
    internal static ObjectTemplate LineGraphic => lineGraphic ??= new ObjectTemplate("QuorLineGraphic", root => Burst(root, new Color(0.5f, 0.9f, 1f, 1f), 18));

    internal static void Burst(SceneObject root, Color color, int count)
    {
        var ps = root.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, count));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(2f, 5f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.6f);
        ps.StartSize = new ParticleRange(0.15f, 0.35f);
        ps.Drag = 2f;
        ps.StartColor = color;
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
        // The burst takes the colour of the effect it belongs to.
        root.Add<QuorParticlesColorChanger>().colorKey = "Main";
    }

    /// <summary>The combination table's rows: the ten handlers with their effect templates.</summary>
    public static AssetTriggersCombined CombinationAsset(EffectFamily family = EffectFamily.Game)
    {
        var asset = new AssetTriggersCombined();
        void Row(string handler, ObjectTemplate? effect)
        {
            asset.simpleActions.Add(new SimpleAction(handler));
            asset.destroyEffects.Add(new KeyAndDestroyEffect(handler, effect));
        }
        Row(nameof(CombinedBombWithBomb), GenericEffectTemplates.BombBombOf(family));
        var generic = family == EffectFamily.Generic;
        Row(nameof(CombinedColorBombWithBomb), generic ? GenericBombEffectTemplates.ColorBombBomb : BombEffectTemplates.ColorBombBomb);
        Row(nameof(CombinedColorBombWithColorBomb), generic ? GenericBombEffectTemplates.ColorBombColorBomb : BombEffectTemplates.ColorBombColorBomb);
        Row(nameof(CombinedColorBombWithCrystalBomb), generic ? GenericBombEffectTemplates.ColorBombCrystalBomb : BombEffectTemplates.ColorBombCrystalBomb);
        Row(nameof(CombinedColorBombWithDirectional), generic ? GenericBombEffectTemplates.ColorBombDirectional : BombEffectTemplates.ColorBombDirectional);
        Row(nameof(CombinedCrystalBombWithBomb), generic ? GenericBombEffectTemplates.CrystalBombBomb : BombEffectTemplates.CrystalBombCombined);
        Row(nameof(CombinedCrystalBombWithCrystalBomb), generic ? GenericBombEffectTemplates.CrystalBombCrystalBomb : BombEffectTemplates.CrystalBombCombined);
        Row(nameof(CombinedCrystalBombWithDirectional), generic ? GenericBombEffectTemplates.CrystalBombDirectional : BombEffectTemplates.CrystalBombCombined);
        Row(nameof(CombinedDirectionalWithBomb), generic ? GenericBombEffectTemplates.TripleCross : TripleCross);
        Row(nameof(CombinedDirectionalWithDirectional), GenericEffectTemplates.CrossOf(family));
        return asset;
    }

    /// <summary>
    /// The special tiles, types 1 to 6, each in the colour given at spawn with its mark drawn over the gem; each
    /// carries the effect of the given family.
    /// </summary>
    public static TilePrefab[] SpecialTiles(EffectFamily family = EffectFamily.Game) => new[]
    {
        Special<BombTile>(family, BOMB_TILE, TileTypeAsset.BOMB, "Bomb", GenericEffectTemplates.BombOf(family)),
        Special<ColorBombTile>(family, COLOR_BOMB_TILE, TileTypeAsset.COLORBOMB, "ColorBomb", GenericBombEffectTemplates.ColorBombOf(family)),
        Special<RowDestroyTile>(family, ROW_TILE, TileTypeAsset.DIRECTIONAL_HOR, "Directional_hor", GenericEffectTemplates.LineOf(family)),
        Special<ColumnDestroyTile>(family, COLUMN_TILE, TileTypeAsset.DIRECTIONAL_VER, "Directional_ver", GenericEffectTemplates.LineOf(family)),
        Special<CrystalBombTile>(family, CRYSTAL_BOMB_TILE, TileTypeAsset.CRYSTALBOMB, "CrystalBomb", GenericBombEffectTemplates.CrystalBombOf(family)),
        Special<TimeBombTile>(family, TIME_BOMB_TILE, TileTypeAsset.TIMEBOMB, "TimeBomb", GenericEffectTemplates.BombOf(family), t => ((TimeBombTile)(object)t).spawnTimeBomb = false),
    };

    private static TilePrefab[]? shippedSpecials, genericSpecials;

    /// <summary>The game family's special tile template of a type, or none.</summary>
    public static TilePrefab? ShippedSpecial(int type)
    {
        foreach (var special in shippedSpecials ??= SpecialTiles())
            if (special.tileType == type) return special;
        return null;
    }

    /// <summary>Adds the special tiles (of the family) of the types the renderer has no template for.</summary>
    public static void EnsureSpecialTiles(AbstractBoardRenderer? renderer, EffectFamily family = EffectFamily.Game)
    {
        if (renderer == null) return;
        var list = new List<TilePrefab?>(renderer.tilesPrefabs);
        var added = false;
        var specials = family == EffectFamily.Generic ? genericSpecials ??= SpecialTiles(family) : shippedSpecials ??= SpecialTiles();
        foreach (var special in specials)
        {
            var has = false;
            for (var i = 0; i < list.Count; i++)
                if (list[i] != null && list[i]!.tileType == special.tileType) has = true;
            if (has) continue;
            list.Add(special);
            added = true;
        }
        if (added) renderer.tilesPrefabs = list.ToArray();
    }

    // The effect each special tile template built here carries.
    private static readonly Dictionary<ObjectTemplate, ObjectTemplate> effectOfTile = new();

    /// <summary>The effect a special tile template built here fires, or none.</summary>
    public static ObjectTemplate? EffectOf(TilePrefab? tile) =>
        tile != null && effectOfTile.TryGetValue(tile.template, out var effect) ? effect : null;

    /// <summary>How many effects of a kind a board holds made ahead: those fired within the few seconds one takes to come back.</summary>
    public static int EffectsAheadOf(int tileType) => tileType switch
    {
        TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER => QuorDestroyEffect_Directional.GRAPHICS_AHEAD,
        TileTypeAsset.BOMB or TileTypeAsset.TIMEBOMB => BLASTS_AHEAD,
        _ => OTHER_EFFECTS_AHEAD,
    };

    public const int BLASTS_AHEAD = 6;
    public const int OTHER_EFFECTS_AHEAD = 3;

    /// <summary>
    /// Makes ahead, as a board loads, the effects that the board's special tiles fire (<see cref="DestroyEffect.MakeAhead"/>),
    /// alone or in the combinations of the board's table (<see cref="TriggersCombinedController.MakeEffectsAhead"/>),
    /// and the blasts' graphics in the scene's effect pools, so that the effects of play build none. Answers how many
    /// effects were made.
    /// </summary>
    public static int MakeEffectsAhead(IReadOnlyList<TilePrefab?> tiles)
    {
        var made = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (EffectOf(tiles[i]) is not { } effect) continue;
            var count = EffectsAheadOf(tiles[i]!.tileType);
            made += DestroyEffect.MakeAhead(effect, count);
            if (ReferenceEquals(effect, bomb)) EffectPools.Instance?.Reserve(BlastGraphic, count);
            if (ReferenceEquals(effect, BombEffectTemplates.CrystalBomb) && EffectPools.Instance is { } pools) BombEffectTemplates.ReserveMagnetGraphics(pools);
        }
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i] is { } special && leavesHolo.Contains(special.template))
            {
                made += DestroyEffect.MakeAhead(HoloTriggerDestroy, HOLO_DESTROYS_AHEAD);
                break;
            }
        return made + (BoardEngineLinks.Manager?.triggersCombinedController?.MakeEffectsAhead(tiles) ?? 0);
    }

    private static TilePrefab Special<T>(EffectFamily family, string name, int type, string mark, ObjectTemplate effect, Action<T>? extra = null) where T : TriggerTile, new()
    {
        var renderers = RenderersOf(type, family);
        var prefab = BuildSpecial(name, type, mark, effect, extra, renderers);
        if (!IsPlain(renderers)) leavesHolo.Add(prefab.template);
        effectOfTile[prefab.template] = effect;
        return prefab;
    }

    /// <summary>
    /// A special tile's colour renderers: the line tiles keep their line renderers; the bombs and colour and crystal
    /// bombs of the game's family are drawn by the trigger renderer, those of the generic family by the plain
    /// renderers of their kind.
    /// </summary>
    private static ObjectTemplate?[] RenderersOf(int type, EffectFamily family)
    {
        if (type is TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER) return FeedbackTemplates.LineRenderers();
        if (family != EffectFamily.Generic) return TileTemplates.TriggerGemRenderers();
        return type switch
        {
            TileTypeAsset.COLORBOMB => TileTemplates.PlainGemRenderers<ColorBombRenderer>(),
            TileTypeAsset.CRYSTALBOMB => TileTemplates.PlainGemRenderers<CrystalBombRenderer>(),
            _ => TileTemplates.PlainGemRenderers<TriggerRenderer>(),
        };
    }

    private static bool IsPlain(ObjectTemplate?[] renderers) =>
        ReferenceEquals(renderers, TileTemplates.PlainGemRenderers<ColorBombRenderer>()) || ReferenceEquals(renderers, TileTemplates.PlainGemRenderers<CrystalBombRenderer>())
        || ReferenceEquals(renderers, TileTemplates.PlainGemRenderers<TriggerRenderer>());

    // The special tile templates whose destruction graphic is the holo one.
    private static readonly HashSet<ObjectTemplate> leavesHolo = new();
    private static ObjectTemplate? holoTriggerDestroy;
    private static ObjectTemplate?[]? holoTriggerDestroys;

    /// <summary>The holo destruction graphic: it shows the gem burst of its tile's colour.</summary>
    public static ObjectTemplate HoloTriggerDestroy => holoTriggerDestroy ??= DestroyEffect.Recycled(new ObjectTemplate("QuorHoloTriggerDestroy",
        root => root.Add<HoloTriggerDestroyEffectController>().DestroyEffectsPrefabsArray = TileTemplates.GemBursts()));

    /// <summary>The colour table's destruction graphics of the game's special tiles: the holo graphic for every colour.</summary>
    private static ObjectTemplate?[] HoloTriggerDestroys() => holoTriggerDestroys ??= TileTemplates.MakePerColour(_ => HoloTriggerDestroy);

    /// <summary>
    /// How many holo destruction graphics a board holds made ahead: a recycled graphic serves again only after the
    /// reuse delay, so enough for the special tiles a chain of blasts takes within that delay, not only for one blast.
    /// </summary>
    public const int HOLO_DESTROYS_AHEAD = 24;

    private static TilePrefab BuildSpecial<T>(string name, int type, string mark, ObjectTemplate effect, Action<T>? extra, ObjectTemplate?[] renderers) where T : TriggerTile, new() =>
        TileTemplates.Prefab<T>(name, type, 0, t =>
        {
            t.numPoints = 100;
            t.triggerEffect = effect;
            t.canInteractWithTriggerTiles = type != TileTypeAsset.COLORBOMB;
            extra?.Invoke(t);
        }, root =>
        {
            TileTemplates.AddGemGraphics(root);
            var table = root.Get<RendererController>()!;
            table.tileRenderers = renderers;
            // The game's special tiles leave their burst through the holo destruction graphic.
            if (!IsPlain(renderers)) table.tileDestroyRenderers = HoloTriggerDestroys();
            var model = root.Transform.Find("Model");
            var overlay = new SceneObject("Mark", model ?? root.Transform);
            var sprite = overlay.Add<SpriteRenderer>();
            sprite.Sprite = GameArt.Get(GameArt.SpecialPath(mark));
            sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
            sprite.SortingOrder = 1;
            overlay.Transform.LocalScale = new Vector3(0.9f);
        });
}
