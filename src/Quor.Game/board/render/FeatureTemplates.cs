using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// The templates of the pass-through and versus features that layout documents name: portal cells, tunnel cells
/// with their tube, battle cells with their territory quarters, and the enemy's hand. Looks come from
/// <see cref="FeatureArt"/>.
/// </summary>
public static class FeatureTemplates
{
    public const string PORTAL_PIECE = "QuorPortalBoardPiece";
    public const string TUNNEL_PIECE = "QuorEmptyTunnelBoardPiece";
    public const string BATTLE_PIECE = "QuorBattleBoardPiece";
    public const string TUNNEL_TUBE = "QuorTunnelTube";

    public static readonly Color ExitPortalColor = new(0.72f, 0.45f, 1f, 1f);
    public static readonly Color EntryPortalColor = new(0.3f, 0.95f, 0.85f, 1f);

    /// <summary>The owners' materials, shared by every battle cell.</summary>
    public static readonly Material PlayerMaterial = Tinted("BattlePlayer", new Color(0.25f, 0.68f, 1f, 0.95f));
    public static readonly Material EnemyMaterial = Tinted("BattleEnemy", new Color(1f, 0.36f, 0.3f, 0.95f));
    public static readonly Material EmptyMaterial = Tinted("BattleEmpty", new Color(0.85f, 0.88f, 0.95f, 0.22f));

    private static ObjectTemplate? portalRenderer;
    private static ObjectTemplate? battleRenderer;

    private static Material Tinted(string name, Color color)
    {
        var m = new Material(name);
        m.Color = color;
        return m;
    }

    public static void RegisterAll()
    {
        BoardTemplates.RegisterPiece<PortalBoardPiece>(PORTAL_PIECE, p =>
        {
            p.isEmpty = true;
            p.allowTileFalling = false;
            p.initialTileSpawnRule = null;
            p.pieceBackgroundRendererPrefab = BoardTemplates.Background;
            p.pieceRendererPrefab = PortalRenderer;
        });
        BoardTemplates.RegisterPiece<EmptyTunnelBoardPiece>(TUNNEL_PIECE, p =>
        {
            p.isTunnelPiece = true;
            p.allowTileFalling = false;
            p.ignoredByDiagonalFall = true;
            p.initialTileSpawnRule = null;
            p.prefabSpawnMaskPath = TUNNEL_TUBE;
            p.pieceBackgroundRendererPrefab = BoardTemplates.Background;
        });
        BoardTemplates.RegisterPiece<BattleBoardPiece>(BATTLE_PIECE, p =>
        {
            p.pieceBackgroundRendererPrefab = BoardTemplates.Background;
            p.pieceRendererPrefab = BattleRenderer;
        });
        Register(TUNNEL_TUBE, BuildTube);
        Register(BattleMatcherController.HAND_TEMPLATE, BuildHand);
    }

    private static void Register(string name, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(name)) ResourceLibrary.Register(name, new ObjectTemplate(name, build));
    }

    private static SpriteRenderer Picture(SceneObject parent, string name, string sprite, Vector3 at, Vector3 scale, string layer, int order, Color? tint = null)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        var sr = obj.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get(sprite);
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        if (tint.HasValue) sr.Color = tint.Value;
        return sr;
    }

    /// <summary>
    /// A portal: a glowing mouth at the cell's top edge (exit, tiles sink into it) or bottom edge (entry, tiles come
    /// out of it), a swirl that turns from the start of the game, and a flash for each tile that leaves or arrives.
    /// </summary>
    public static ObjectTemplate PortalRenderer => portalRenderer ??= new ObjectTemplate("QuorPortalBoardPieceRenderer", root =>
    {
        var renderer = root.Add<PortalBoardPieceRenderer>();
        SceneObject End(string name, float y, Color tint)
        {
            var end = new SceneObject(name, root.Transform);
            end.Transform.LocalPosition = new Vector3(0f, y, -0.5f);
            Picture(end, "Mouth", FeatureArt.PORTAL_MOUTH, Vector3.Zero, new Vector3(0.95f), BoardTemplates.TILES_LAYER, 2, tint);
            // The swirl turns flat inside a squashed pivot, so it reads as a whirl seen from the side.
            var pivot = new SceneObject("Swirl", end.Transform);
            pivot.Transform.LocalScale = new Vector3(0.8f, 0.34f, 1f);
            Picture(pivot, "Spin", FeatureArt.PORTAL_SWIRL, Vector3.Zero, Vector3.One, BoardTemplates.TILES_LAYER, 3, tint).SceneObject.Add<PieceSpinner>();
            pivot.SetActive(false);
            return end;
        }
        renderer.topGO = End("Top", 0.3f, ExitPortalColor);
        renderer.bottomGO = End("Bottom", -0.3f, EntryPortalColor);
        renderer.topGO.SetActive(false);
        renderer.bottomGO.SetActive(false);
        renderer.enableOnStartGame = new SceneObject?[] { renderer.topGO.FindChild("Swirl"), renderer.bottomGO.FindChild("Swirl") };
        renderer.effectFromGO = Picture(root, "EffectFrom", FxArt.GLOW_PATH, new Vector3(0f, -0.3f, -0.6f), new Vector3(1.4f, 0.9f, 1f), BoardTemplates.TILE_PARTICLES_LAYER, 0, EntryPortalColor).SceneObject;
        renderer.effectToGO = Picture(root, "EffectTo", FxArt.GLOW_PATH, new Vector3(0f, 0.3f, -0.6f), new Vector3(1.4f, 0.9f, 1f), BoardTemplates.TILE_PARTICLES_LAYER, 0, ExitPortalColor).SceneObject;
        renderer.effectFromGO.SetActive(false);
        renderer.effectToGO.SetActive(false);
        renderer.timeToDisableEffect = 0.35f;
    });

    /// <summary>The four territory quarters of a battle cell, between the cell square and the tiles, unowned at first.</summary>
    public static ObjectTemplate BattleRenderer => battleRenderer ??= new ObjectTemplate("QuorBattleBoardPieceRenderer", root =>
    {
        var q = BoardTemplates.HALF_CELL / 2f;
        var at = new[] { new Vector3(-q, q, 0f), new Vector3(q, q, 0f), new Vector3(-q, -q, 0f), new Vector3(q, -q, 0f) };
        var slots = new SpriteRenderer?[4];
        for (var i = 0; i < 4; i++)
        {
            slots[i] = Picture(root, BattleBoardPieceRenderer.SlotNames[i], FeatureArt.BATTLE_NORMAL, at[i], new Vector3(BoardTemplates.HALF_CELL), BoardTemplates.BOARD_LAYER, 2);
            slots[i]!.SharedMaterial = EmptyMaterial;
        }
        var renderer = root.Add<BattleBoardPieceRenderer>();
        renderer.slotsRenderer = slots;
        renderer.playerMat = PlayerMaterial;
        renderer.enemyMat = EnemyMaterial;
        renderer.emptyMat = EmptyMaterial;
        renderer.rounded = GameArt.Get(FeatureArt.BATTLE_ROUNDED);
        renderer.normalBorder = GameArt.Get(FeatureArt.BATTLE_BORDER);
        renderer.normal = GameArt.Get(FeatureArt.BATTLE_NORMAL);
        renderer.corner = GameArt.Get(FeatureArt.BATTLE_CORNER);
    });

    /// <summary>The tube over a tunnel cell, in front of the tiles passing behind it, shown with the board.</summary>
    private static void BuildTube(SceneObject root)
    {
        var sr = root.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get(FeatureArt.TUNNEL_TUBE);
        sr.SortingLayerName = BoardTemplates.TILES_LAYER;
        sr.SortingOrder = 5;
        root.Transform.LocalScale = new Vector3(BoardTemplates.HALF_CELL * 2f);
        root.Add<SpawnerMaskRenderer>();
    }

    /// <summary>The enemy's hand, its fingertip at the object's origin, drawn over the tiles.</summary>
    private static void BuildHand(SceneObject root) =>
        Picture(root, "Hand", FeatureArt.ENEMY_HAND, new Vector3(0.12f, -0.45f, 0f), new Vector3(1.1f), BoardTemplates.TILE_PARTICLES_LAYER, 10);
}

/// <summary>Turns its object about the view axis at a steady speed while it is active (a portal's swirl).</summary>
public sealed class PieceSpinner : Component
{
    public float degreesPerSecond = -120f;

    protected override void OnUpdate()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + degreesPerSecond * Quor.Engine.Loop.GameTime.Delta);
    }
}
