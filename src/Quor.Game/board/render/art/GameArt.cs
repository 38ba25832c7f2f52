using System.Diagnostics;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Diagnostics;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;

namespace QuorCasual.Art;

/// <summary>
/// The game's picture catalogue. Every picture is painted once into a few atlases laid out at start-up, and
/// registered with the resource library under its path ("Sprites/Gems/Red"); each sprite also has a short name
/// ("gem_red") that documents use. A picture is painted in the background (<see cref="PaintInBackground"/>) or,
/// when something asks for it first (<see cref="Get"/>, <see cref="GetByName"/>, <see cref="SpritesOf"/>, a load
/// from the resource library), at that moment: a sprite is handed out only painted. All looks live in the painters
/// of this folder, so a look can change without touching behaviour. The painted atlases are a process-wide cache
/// that never changes after it is made, so no reset is needed between scenes or tests; <see cref="EnsureBuilt"/>
/// only re-registers the paths when the resource library was cleared. To look at the pictures, call <see cref="WriteAtlases"/>
/// (the art tests do, into the folder named by the environment variable QUOR_ART_DIR).
/// </summary>
public static class GameArt
{
    /// <summary>One picture of the catalogue.</summary>
    public sealed record Entry(string Path, string Name, int Width, int Height, Action<Painter> Paint, Vector2 Pivot, float PixelsPerUnit, Vector4 Border, string Atlas);

    public const string GAME_ATLAS = "GameAtlas";
    public const string UI_ATLAS = "UIAtlas";
    public const string BACKGROUND_ATLAS = "BackgroundAtlas";
    public const string SPAWNER_CAP = "Sprites/Board/SpawnerCap";

    private static readonly object gate = new();
    private static volatile AtlasPainting? painting;
    private static Dictionary<string, Sprite>? byPath;
    private static Dictionary<string, Sprite>? byName;
    private static int registeredAtRemovals = -1;
    private static Task? background;
    private static AtlasCache? preparedCache;

    /// <summary>The atlases, every picture of them painted (waiting for, or doing, what painting is left).</summary>
    public static IReadOnlyList<Atlas> Atlases
    {
        get
        {
            var p = Prepared();
            p.EnsureAll();
            return p.Atlases;
        }
    }

    /// <summary>Every picture the catalogue paints, in a fixed order.</summary>
    public static IReadOnlyList<Entry> Entries { get; } = MakeEntries();

    public static string GemPath(string colorName) => "Sprites/Gems/" + colorName;
    public static string SpecialPath(string tileTypeName) => "Sprites/Special/" + tileTypeName;
    public static string BlockerPath(int layers) => "Sprites/Blockers/Plate" + layers;
    public static string IconPath(string icon) => "Sprites/Icons/" + icon;
    public static string HoloLayerPath(int layers) => "Sprites/Floor/Holo" + layers;
    public const string DROP_TILE = "Sprites/Special/Drop";
    public const string DROP_EXIT = "Sprites/Board/DropExit";
    public const string FLOOR_STONE = "Sprites/Floor/Stone";
    public const string FLOOR_SAND = "Sprites/Floor/Sand";
    public static string ButtonPath(string color, bool pressed = false) => "Sprites/UI/Button" + color + (pressed ? "Pressed" : "");
    public static string BackgroundPath(string name) => "Sprites/Backgrounds/" + name;
    public static string RobotPath(string name) => "Sprites/Robots/" + name;

    /// <summary>
    /// Prepares the catalogue the first time (see <see cref="Prepare"/>) and (every time) makes sure each picture is
    /// registered with the resource library, which tests and scene resets may have cleared. A picture not painted yet
    /// is registered to be painted (or waited for) when it is first loaded.
    /// </summary>
    public static void EnsureBuilt()
    {
        // Nothing was taken out of the library since the last registration: every path is still there.
        if (painting != null && registeredAtRemovals == ResourceLibrary.Removals) return;
        var prepared = Prepared();
        lock (gate)
        {
            var removals = ResourceLibrary.Removals;
            foreach (var (path, sprite) in byPath!)
                if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterFactory(path, () => prepared.Ensure(sprite));
            registeredAtRemovals = removals;
        }
    }

    /// <summary>
    /// Lays the catalogue out (once), making every sprite, without painting or registering anything; safe on another
    /// thread while the program starts. With a cache, the pictures come from it when it holds them for the catalogue
    /// as it is; otherwise they are painted when first asked for, or by <see cref="PaintInBackground"/>, and written
    /// to it once all are painted.
    /// </summary>
    public static void Prepare(AtlasCache? cache = null)
    {
        lock (gate)
        {
            if (painting != null) return;
            var watch = Stopwatch.StartNew();
            var builders = Builders();
            var prepared = AtlasBuilder.Prepare(builders, cache);
            var paths = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            var names = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var e in Entries)
            {
                var sprite = prepared.Atlases[builders.FindIndex(b => b.Name == e.Atlas)].Get(e.Name)!;
                paths[e.Path] = sprite;
                names[e.Name] = sprite;
            }
            byPath = paths;
            byName = names;
            preparedCache = cache;
            painting = prepared;
            if (prepared.IsPainted)
                EngineLog.Info($"[GameArt] read {Entries.Count} pictures from the cache into {prepared.Atlases.Sum(a => a.Pages.Count)} textures in {watch.Elapsed.TotalMilliseconds:0} ms");
        }
    }

    /// <summary>
    /// Starts painting, on worker threads, every picture of the catalogue not painted yet (preparing it first when
    /// nobody did), leaving a processor to the program's own threads; a picture asked for meanwhile is painted at once
    /// by whoever asks. Does nothing when the painting has started before or the pictures came from the cache.
    /// </summary>
    public static void PaintInBackground()
    {
        lock (gate)
        {
            if (background != null) return;
            background = Task.Run(() =>
            {
                var prepared = Prepared();
                if (prepared.IsPainted) return;
                var took = prepared.PaintAll(Math.Max(1, Environment.ProcessorCount - 1));
                var cache = preparedCache == null ? "" : " (cache " + preparedCache.LastOutcome.ToString().ToLowerInvariant() + (preparedCache.Wrote ? ", written" : "") + ")";
                EngineLog.Info($"[GameArt] painted {Entries.Count} pictures{cache} in {took.TotalMilliseconds:0} ms, {prepared.PaintedOnDemand} of them when first asked for");
            });
        }
    }

    /// <summary>
    /// Waits until the background painting (when started) has painted every picture and written the cache, so a
    /// program that quits soon after its start still leaves the cache for the next one.
    /// </summary>
    public static void FinishBackground()
    {
        Task? painting;
        lock (gate) painting = background;
        painting?.GetAwaiter().GetResult();
    }

    // The catalogue laid out; the first use without a preparation prepares it uncached and paints it in the background.
    private static AtlasPainting Prepared()
    {
        if (painting is { } p) return p;
        Prepare();
        PaintInBackground();
        return painting!;
    }

    /// <summary>The sprite at a catalogue path, painted, or null.</summary>
    public static Sprite? Get(string path)
    {
        EnsureBuilt();
        var prepared = painting!;
        // Catalogue paths are stored in their normal form, so a path found as given needs no normalising.
        var sprite = byPath!.TryGetValue(path, out var s) ? s : byPath.GetValueOrDefault(path.Replace('\\', '/').Trim('/'));
        return sprite == null ? null : prepared.Ensure(sprite);
    }

    /// <summary>The sprite of a short name ("gem_red", a trailing ".png" ignored), painted, or null.</summary>
    public static Sprite? GetByName(string name)
    {
        EnsureBuilt();
        var prepared = painting!;
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        var sprite = byName!.GetValueOrDefault(name);
        return sprite == null ? null : prepared.Ensure(sprite);
    }

    /// <summary>All sprites of one atlas, in catalogue order, painted.</summary>
    public static IReadOnlyList<Sprite> SpritesOf(string atlasName)
    {
        EnsureBuilt();
        var prepared = painting!;
        var list = new List<Sprite>();
        foreach (var e in Entries)
            if (e.Atlas == atlasName) list.Add(byPath![e.Path]);
        prepared.Ensure(list);
        return list;
    }

    /// <summary>Writes each atlas page as a PNG into the folder; answers the files written.</summary>
    public static IReadOnlyList<string> WriteAtlases(string folder)
    {
        var files = new List<string>();
        foreach (var atlas in Atlases)
        {
            for (var i = 0; i < atlas.Pages.Count; i++)
            {
                var file = Path.Combine(folder, atlas.Pages.Count == 1 ? atlas.Name + ".png" : $"{atlas.Name}-{i}.png");
                PngWriter.Write(atlas.Pages[i], file);
                files.Add(file);
            }
        }
        return files;
    }

    /// <summary>Paints every picture of the catalogue and packs them into new atlases (or reads them from the cache), registering nothing.</summary>
    internal static List<Atlas> Paint(AtlasCache? cache = null) => AtlasBuilder.BuildAll(Builders(), cache);

    // One builder per atlas, each holding its pictures in catalogue order.
    private static List<AtlasBuilder> Builders()
    {
        var builders = new List<AtlasBuilder> { new(GAME_ATLAS), new(UI_ATLAS), new(BACKGROUND_ATLAS) };
        foreach (var e in Entries)
            builders.Find(b => b.Name == e.Atlas)!.Add(e.Name, e.Width, e.Height, e.Paint, e.Pivot, e.PixelsPerUnit, e.Border);
        return builders;
    }

    private static List<Entry> MakeEntries()
    {
        var list = new List<Entry>();
        var centre = new Vector2(0.5f, 0.5f);
        void Add(string path, string name, int w, int h, Action<Painter> paint, string atlas, float ppu = 100f, Vector4 border = default, Vector2? pivot = null) =>
            list.Add(new Entry(path, name, w, h, paint, pivot ?? centre, ppu, border, atlas));

        foreach (var color in GemArt.ColorNames)
            Add(GemPath(color), "gem_" + color.ToLowerInvariant(), GemArt.SIZE, GemArt.SIZE, p => GemArt.PaintGem(p, color), GAME_ATLAS, GemArt.SIZE);
        foreach (var special in GemArt.SpecialNames)
            Add(SpecialPath(special), "special_" + special.ToLowerInvariant(), GemArt.SIZE, GemArt.SIZE, p => GemArt.PaintSpecial(p, special), GAME_ATLAS, GemArt.SIZE);
        for (var layers = 1; layers <= BoardArt.BLOCKER_LAYERS; layers++)
        {
            var l = layers;
            Add(BlockerPath(l), "blocker_plate" + l, BoardArt.CELL, BoardArt.CELL, p => BoardArt.PaintBlocker(p, l), GAME_ATLAS, BoardArt.CELL);
        }
        for (var layers = 1; layers <= BoardArt.HOLO_LAYERS; layers++)
        {
            var l = layers;
            Add(HoloLayerPath(l), "holo_layer" + l, BoardArt.CELL, BoardArt.CELL, p => FloorArt.PaintHoloLayer(p, l), GAME_ATLAS, BoardArt.CELL);
        }
        Add(DROP_TILE, "special_drop", GemArt.SIZE, GemArt.SIZE, FloorArt.PaintDropTile, GAME_ATLAS, GemArt.SIZE);
        Add(FLOOR_STONE, "floor_stone", BoardArt.CELL, BoardArt.CELL, FloorArt.PaintStone, GAME_ATLAS, BoardArt.CELL);
        Add(FLOOR_SAND, "floor_sand", BoardArt.CELL, BoardArt.CELL, FloorArt.PaintSand, GAME_ATLAS, BoardArt.CELL);
        Add(DROP_EXIT, "drop_exit", BoardArt.CELL, BoardArt.CELL / 2, FloorArt.PaintDropExit, GAME_ATLAS, BoardArt.CELL);
        Add(PipeArt.COIN_PATH, "special_coin", GemArt.SIZE, GemArt.SIZE, PipeArt.PaintCoin, GAME_ATLAS, GemArt.SIZE);
        Add(PipeArt.COIN_LINK_PATH, "special_coin_link", PipeArt.LINK_WIDTH, PipeArt.LINK_HEIGHT, PipeArt.PaintCoinLink, GAME_ATLAS, PipeArt.LINK_WIDTH * 2f, pivot: new Vector2(0f, 0.5f));
        for (var v = 0; v < PipeArt.PIPE_VARIANTS; v++)
        {
            var variant = v;
            Add(PipeArt.PipePath(v), "special_pipe" + v, GemArt.SIZE, GemArt.SIZE, p => PipeArt.PaintPipe(p, variant), GAME_ATLAS, GemArt.SIZE);
        }
        Add(PipeArt.PIPE_ICON_PATH, "special_pipe", GemArt.SIZE, GemArt.SIZE, p => PipeArt.PaintPipe(p, 1), GAME_ATLAS, GemArt.SIZE);
        Add(PipeArt.WALL_ICON_PATH, "special_joinedwall", GemArt.SIZE, GemArt.SIZE, PipeArt.PaintWallIcon, GAME_ATLAS, GemArt.SIZE);
        foreach (var piece in PipeArt.WallPieces)
            Add(PipeArt.WallPath(piece), "wall_" + piece.ToLowerInvariant(), PipeArt.QUARTER, PipeArt.QUARTER, p => PipeArt.PaintWallQuarter(p, piece), GAME_ATLAS, PipeArt.QUARTER * 2f);
        Add(FeatureArt.PORTAL_MOUTH, "portal_mouth", 128, 64, FeatureArt.PaintPortalMouth, GAME_ATLAS, 128);
        Add(FeatureArt.PORTAL_SWIRL, "portal_swirl", 96, 96, FeatureArt.PaintPortalSwirl, GAME_ATLAS, 96);
        Add(FeatureArt.TUNNEL_TUBE, "tunnel_tube", 128, 128, FeatureArt.PaintTunnelTube, GAME_ATLAS, 128);
        Add(FeatureArt.BATTLE_ROUNDED, "battle_rounded", FeatureArt.QUARTER, FeatureArt.QUARTER, FeatureArt.PaintBattleRounded, GAME_ATLAS, FeatureArt.QUARTER);
        Add(FeatureArt.BATTLE_BORDER, "battle_border", FeatureArt.QUARTER, FeatureArt.QUARTER, FeatureArt.PaintBattleBorder, GAME_ATLAS, FeatureArt.QUARTER);
        Add(FeatureArt.BATTLE_NORMAL, "battle_normal", FeatureArt.QUARTER, FeatureArt.QUARTER, FeatureArt.PaintBattleNormal, GAME_ATLAS, FeatureArt.QUARTER);
        Add(FeatureArt.BATTLE_CORNER, "battle_corner", FeatureArt.QUARTER, FeatureArt.QUARTER, FeatureArt.PaintBattleCorner, GAME_ATLAS, FeatureArt.QUARTER);
        Add(FeatureArt.ENEMY_HAND, "enemy_hand", 128, 128, FeatureArt.PaintEnemyHand, GAME_ATLAS, 128);
        BlockerArt.AddEntries((path, name, paint) => Add(path, name, BlockerArt.SIZE, BlockerArt.SIZE, paint, GAME_ATLAS, BlockerArt.SIZE));
        GoalArt.AddEntries((path, name, paint) => Add(path, name, GoalArt.SIZE, GoalArt.SIZE, paint, GAME_ATLAS, GoalArt.SIZE));
        MechanicsArt.AddEntries((path, name, w, h, paint, ppu) => Add(path, name, w, h, paint, GAME_ATLAS, ppu));
        MissionArt.AddEntries((path, name, w, h, paint, ppu) => Add(path, name, w, h, paint, GAME_ATLAS, ppu));
        MekkanArt.AddEntries((path, name, w, h, paint, ppu) => Add(path, name, w, h, paint, GAME_ATLAS, ppu));
        AlbumArt.AddEntries((path, name, w, h, paint) => Add(path, name, w, h, paint, UI_ATLAS));
        // Grid lines: a white strip one unit high with its pivot at the bottom middle, in the game atlas so the
        // lines are drawn in the same batch as the cells around them.
        Add("Sprites/Board/White", "board_white", 4, 4, p => p.Clear(Quor.Engine.Maths.Color.White), GAME_ATLAS, 4f, pivot: new Vector2(0.5f, 0f));
        Add(FxArt.GLOW_PATH, "fx_glow", FxArt.SIZE, FxArt.SIZE, FxArt.PaintGlow, GAME_ATLAS, FxArt.SIZE);
        Add(FxArt.GLOW_DIRECTIONAL_PATH, "fx_glow_directional", FxArt.SIZE, FxArt.SIZE, FxArt.PaintDirectionalGlow, GAME_ATLAS, FxArt.SIZE);
        Add(TutorialHandTemplate.HAND_SPRITE, "tutorial_hand", TutorialHandTemplate.HAND_SIZE, TutorialHandTemplate.HAND_SIZE, TutorialHandTemplate.PaintHand, GAME_ATLAS, TutorialHandTemplate.HAND_SIZE);
        Add("Sprites/Board/CellLight", "cell_light", BoardArt.CELL, BoardArt.CELL, p => BoardArt.PaintCell(p, true), GAME_ATLAS, BoardArt.CELL);
        Add("Sprites/Board/CellDark", "cell_dark", BoardArt.CELL, BoardArt.CELL, p => BoardArt.PaintCell(p, false), GAME_ATLAS, BoardArt.CELL);
        Add(SPAWNER_CAP, "spawner_cap", BoardArt.CELL, BoardArt.CELL, BoardArt.PaintSpawnerCap, GAME_ATLAS, BoardArt.CELL);
        Add("Sprites/Board/BorderStraight", "border_straight", BoardArt.CELL, BoardArt.BORDER, BoardArt.PaintBorderStraight, GAME_ATLAS, BoardArt.CELL);
        Add("Sprites/Board/BorderCornerConvex", "border_corner_convex", BoardArt.BORDER, BoardArt.BORDER, p => BoardArt.PaintBorderCorner(p, true), GAME_ATLAS, BoardArt.CELL);
        Add("Sprites/Board/BorderCornerConcave", "border_corner_concave", BoardArt.BORDER, BoardArt.BORDER, p => BoardArt.PaintBorderCorner(p, false), GAME_ATLAS, BoardArt.CELL);
        Add(CagePanelRenderer.FRAME_PATH, "cage_frame", CageArt.FRAME, CageArt.FRAME, CageArt.PaintFrame, GAME_ATLAS, CageArt.FRAME, new Vector4(CageArt.FRAME_BORDER));
        Add(CagePanelRenderer.BARS_PATH, "cage_bars", CageArt.BARS, CageArt.BARS, CageArt.PaintBars, GAME_ATLAS, CageArt.BARS);
        Add(CagePanelRenderer.BOLT_PATH, "cage_bolt", CageArt.PIECE, CageArt.PIECE, CageArt.PaintBolt, GAME_ATLAS, CageArt.PIECE);
        Add(CagePanelRenderer.PLATE_PATH, "cage_plate", CageArt.PIECE, CageArt.PIECE / 2, CageArt.PaintPlate, GAME_ATLAS, CageArt.PIECE);
        Add(CagePanelRenderer.LOCK_PATH, "cage_lock", CageArt.PIECE, CageArt.PIECE, CageArt.PaintLock, GAME_ATLAS, CageArt.PIECE);
        Add(IrregularCageTemplates.ROUND_PATH, "cage_irregular_round", CageArt.IRREGULAR_CORNER, CageArt.IRREGULAR_CORNER, p => CageArt.PaintIrregularCorner(p, 0), GAME_ATLAS, CageArt.IRREGULAR_CORNER * 2);
        Add(IrregularCageTemplates.FULL_PATH, "cage_irregular_full", CageArt.IRREGULAR_CORNER, CageArt.IRREGULAR_CORNER, p => CageArt.PaintIrregularCorner(p, 1), GAME_ATLAS, CageArt.IRREGULAR_CORNER * 2);
        Add(IrregularCageTemplates.TOP_PATH, "cage_irregular_top", CageArt.IRREGULAR_CORNER, CageArt.IRREGULAR_CORNER, p => CageArt.PaintIrregularCorner(p, 2), GAME_ATLAS, CageArt.IRREGULAR_CORNER * 2);
        Add(ExpandableTemplates.DORMANT_PATH, "board_dormant", BoardArt.CELL, BoardArt.CELL, CageArt.PaintDormant, GAME_ATLAS, BoardArt.CELL);
        for (var layer = 1; layer <= CageArt.GEM_CAGE_LAYERS; layer++)
        {
            var l = layer;
            Add(CageArt.GemCagePath(l), "gem_cage" + l, CageArt.GEM_CAGE, CageArt.GEM_CAGE, p => CageArt.PaintGemCage(p, l), GAME_ATLAS, CageArt.GEM_CAGE);
        }
        for (var layers = 1; layers <= CageArt.QUICKSAND_LAYERS; layers++)
        {
            var l = layers;
            Add(CageArt.QuickSandPath(l), "quicksand" + l, CageArt.QUICKSAND, CageArt.QUICKSAND, p => CageArt.PaintQuickSand(p, l), GAME_ATLAS, CageArt.QUICKSAND);
        }
        foreach (var robot in RobotArt.Looks)
            Add(RobotPath(robot.Name), "robot_" + robot.Name.ToLowerInvariant(), RobotArt.WIDTH, RobotArt.HEIGHT, p => RobotArt.PaintRobot(p, robot), GAME_ATLAS, pivot: new Vector2(0.5f, 0.05f));
        foreach (var creature in CreatureArt.Names)
            Add(CreatureArt.Path(creature), "creature_" + creature.ToLowerInvariant(), CreatureArt.WIDTH, CreatureArt.HEIGHT, p => CreatureArt.Paint(p, creature), GAME_ATLAS, pivot: new Vector2(0.5f, 0.05f));

        Add(MapArt.NODE_PATH, "map_node", MapArt.NODE, MapArt.NODE, MapArt.PaintNode, GAME_ATLAS, MapArt.NODE);
        Add(MapArt.GATE_PATH, "map_gate", MapArt.NODE, MapArt.NODE, MapArt.PaintGate, GAME_ATLAS, MapArt.NODE);
        Add(MapArt.RIBBON_PATH, "map_ribbon", MapArt.NODE, MapArt.NODE / 3, MapArt.PaintRibbon, GAME_ATLAS, MapArt.NODE);
        for (var digit = 0; digit <= 9; digit++)
        {
            var d = digit;
            Add(MapArt.DigitPath(d), "map_digit" + d, MapArt.DIGIT_WIDTH, MapArt.DIGIT_HEIGHT, p => MapArt.PaintDigit(p, d), GAME_ATLAS, MapArt.DIGIT_HEIGHT * 2.5f);
        }
        Add(MapArt.SLASH_PATH, "map_digit_slash", MapArt.DIGIT_WIDTH, MapArt.DIGIT_HEIGHT, MapArt.PaintSlash, GAME_ATLAS, MapArt.DIGIT_HEIGHT * 2.5f);

        var panelBorder = new Vector4(UiArt.PANEL_BORDER);
        Add("Sprites/UI/Panel", "panel", UiArt.PANEL, UiArt.PANEL, p => UiArt.PaintPanel(p, false), UI_ATLAS, border: panelBorder);
        Add("Sprites/UI/PanelLight", "panel_light", UiArt.PANEL, UiArt.PANEL, p => UiArt.PaintPanel(p, true), UI_ATLAS, border: panelBorder);
        foreach (var (color, tint) in UiArt.ButtonColors)
        {
            var c = tint;
            var key = color.ToLowerInvariant();
            Add(ButtonPath(color), "button_" + key, UiArt.BUTTON, UiArt.BUTTON, p => UiArt.PaintButton(p, c, false), UI_ATLAS, border: new Vector4(UiArt.BUTTON_BORDER));
            Add(ButtonPath(color, true), "button_" + key + "_pressed", UiArt.BUTTON, UiArt.BUTTON, p => UiArt.PaintButton(p, c, true), UI_ATLAS, border: new Vector4(UiArt.BUTTON_BORDER));
        }
        Add("Sprites/UI/Frame", "frame", UiArt.PANEL, UiArt.PANEL, p => UiArt.PaintFrame(p, false), UI_ATLAS, border: new Vector4(40));
        Add("Sprites/UI/FrameRound", "frame_round", UiArt.PANEL, UiArt.PANEL, p => UiArt.PaintFrame(p, true), UI_ATLAS);
        Add("Sprites/UI/BarTrack", "bar_track", 96, 32, p => UiArt.PaintBar(p, false), UI_ATLAS, border: new Vector4(15, 0, 15, 0));
        Add("Sprites/UI/BarFill", "bar_fill", 96, 32, p => UiArt.PaintBar(p, true), UI_ATLAS, border: new Vector4(15, 0, 15, 0));
        foreach (var icon in UiArt.IconNames)
            Add(IconPath(icon), "icon_" + icon.ToLowerInvariant(), UiArt.ICON, UiArt.ICON, p => UiArt.PaintIcon(p, icon), UI_ATLAS);
        foreach (var color in GemArt.ColorNames)
            Add("Sprites/UI/Gems/" + color, color, 64, 64, p => GemArt.PaintGem(p, color), UI_ATLAS);
        foreach (var powerUp in PowerUpArt.Names.Concat(PowerUpArt.RobotNames))
            Add(PowerUpArt.PicturePath(powerUp), "powerup_" + powerUp.ToLowerInvariant(), PowerUpArt.SIZE, PowerUpArt.SIZE, p => PowerUpArt.Paint(p, powerUp), UI_ATLAS);
        RewardArt.AddEntries((path, name, w, h, paint) => Add(path, name, w, h, paint, UI_ATLAS));

        foreach (var world in WorldArt.Looks)
        {
            var look = world;
            Add(WorldArt.GroundPath(look.Name), "world_ground_" + look.Name.ToLowerInvariant(), WorldArt.GROUND_WIDTH, WorldArt.GROUND_HEIGHT, p => WorldArt.PaintGround(p, look), BACKGROUND_ATLAS, pivot: new Vector2(0.5f, 1f));
            Add(WorldArt.RidgePath(look.Name), "world_ridge_" + look.Name.ToLowerInvariant(), WorldArt.GROUND_WIDTH, WorldArt.RIDGE_HEIGHT, p => WorldArt.PaintRidge(p, look), BACKGROUND_ATLAS, pivot: new Vector2(0.5f, 0f));
            Add(WorldArt.TowerPath(look.Name), "world_tower_" + look.Name.ToLowerInvariant(), WorldArt.TOWER_WIDTH, WorldArt.TOWER_HEIGHT, p => WorldArt.PaintTower(p, look), GAME_ATLAS, pivot: new Vector2(0.5f, 0.02f));
        }
        Add(WorldArt.SHIP_PATH, "world_ship", WorldArt.SHIP_WIDTH, WorldArt.SHIP_HEIGHT, WorldArt.PaintShip, GAME_ATLAS);
        foreach (var look in SceneArt.Looks)
            Add(BackgroundPath(look.Name), "bg_" + look.Name.ToLowerInvariant(), SceneArt.WIDTH, SceneArt.HEIGHT, p => SceneArt.PaintBackground(p, look), BACKGROUND_ATLAS);
        foreach (var look in SceneArt.Looks)
            Add(SceneArt.HologramPath(look.Name), "hologram_" + look.Name.ToLowerInvariant(), SceneArt.HOLOGRAM, SceneArt.HOLOGRAM, p => SceneArt.PaintHologram(p, look), BACKGROUND_ATLAS);
        return list;
    }
}
