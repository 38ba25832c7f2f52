using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.Art;
using Sense = ConveyorBeltController.ConveyorBeltSense;

/// <summary>
/// Draws the belt segment of one belt cell: a straight segment where the belt runs on, a corner where it turns, each
/// turned to the senses in and out of the cell, and for a cell whose belt jumps across the board a hatch at each end
/// of the jump, where the tile and its copy slide out of sight. The hatches are made once; a redraw moves them.
/// </summary>
public class ConveyorBeltBoardPieceRenderer : PieceRenderer
{
    public ObjectTemplate? normalPrefab;
    public ObjectTemplate? cornerPrefab;
    public ObjectTemplate? teleporterMaskPrefab;
    public string normalSpriteName = MechanicsArt.BELT_STRAIGHT_NAME;
    public string cornerSpriteName = MechanicsArt.BELT_CORNER_NAME;
    public ConveyorBeltBehavior? owner;
    public SceneObject? model;
    public Sprite? normalSprite;
    public Sprite? cornerSprite;
    public readonly List<SceneObject> teleporterMasks = new();

    /// <summary>Rotations of the corner segment by (sense out of the cell, sense of the arriving tiles).</summary>
    private static readonly Dictionary<(Sense Out, Sense In), Vector3> cornerRotations = new()
    {
        [(Sense.Bottom, Sense.Left)] = new Vector3(0, 180, -90),
        [(Sense.Right, Sense.Bottom)] = new Vector3(0, 180, 180),
        [(Sense.Top, Sense.Right)] = new Vector3(0, 180, 90),
        [(Sense.Left, Sense.Top)] = new Vector3(0, 180, 0),
        [(Sense.Right, Sense.Top)] = new Vector3(0, 0, 0),
        [(Sense.Bottom, Sense.Right)] = new Vector3(0, 0, -90),
        [(Sense.Left, Sense.Bottom)] = new Vector3(-180, -180, 0),
        [(Sense.Top, Sense.Left)] = new Vector3(0, 0, 90),
    };

    /// <summary>The straight segment's rotation by the sense out of the cell; none for a cell without a sense.</summary>
    public static Vector3? StraightRotation(Sense sense) => sense switch
    {
        Sense.Top => new Vector3(0, 0, 0),
        Sense.Bottom => new Vector3(0, 0, 180),
        Sense.Left => new Vector3(0, 0, 90),
        Sense.Right => new Vector3(0, 0, -90),
        _ => null,
    };

    /// <summary>The corner segment's rotation for a turn; none for a pair of senses that is no turn.</summary>
    public static Vector3? CornerRotation(Sense sense, Sense prevSense) =>
        cornerRotations.TryGetValue((sense, prevSense), out var r) ? r : null;

    /// <summary>Whether the cell draws a straight segment: the belt runs on, starts here, or arrives from a jump.</summary>
    public static bool IsStraight(Sense sense, Sense prevSense, bool prevIsTeleport) =>
        sense == prevSense || prevSense == Sense.None || prevIsTeleport;

    public override void InitComponent()
    {
        normalSprite = Lookup(normalSpriteName);
        cornerSprite = Lookup(cornerSpriteName);
    }

    private static Sprite? Lookup(string name)
    {
        var atlas = QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader : null;
        return atlas?.GetGameSpriteFromAtlas(name) ?? GameArt.GetByName(name);
    }

    public void UpdateRenderer(ConveyorBeltBehavior parent)
    {
        owner = parent;
        var sense = parent.Sense;
        var prevSense = parent.PrevSense;
        var straight = IsStraight(sense, prevSense, parent.prev != null && parent.prev.isTeleport);
        model = CreateModel(straight ? normalPrefab : cornerPrefab);
        if (model != null)
        {
            if (model.Get<SpriteRenderer>() is { } sr) sr.Sprite = straight ? normalSprite : cornerSprite;
            var rotation = straight ? StraightRotation(sense) : CornerRotation(sense, prevSense);
            if (rotation is { } euler) model.Transform.LocalRotation = Rotations.FromEuler(euler);
        }
        if (!parent.isTeleport) return;
        PlaceTeleporterMask(0, parent.teleportSourPos);
        PlaceTeleporterMask(1, parent.teleportDestPos);
    }

    public SceneObject? CreateModel(ObjectTemplate? template)
    {
        if (model.IsAlive()) model!.Destroy();
        model = null;
        if (template == null) return null;
        var obj = World.Current.Instantiate(template, Transform);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    public SceneObject? CreateTeleporterMask(Vector3 position)
    {
        if (teleporterMaskPrefab == null) return null;
        var obj = World.Current.Instantiate(teleporterMaskPrefab, Transform);
        obj.Transform.Position = position + new Vector3(0, 0, -2f);
        return obj;
    }

    /// <summary>The hatch at one end of the jump: made the first time, moved on later redraws.</summary>
    private void PlaceTeleporterMask(int index, Vector3 position)
    {
        while (teleporterMasks.Count > index && !teleporterMasks[index].IsAlive()) teleporterMasks.RemoveAt(index);
        if (teleporterMasks.Count > index)
        {
            teleporterMasks[index].Transform.Position = position + new Vector3(0, 0, -2f);
            return;
        }
        if (CreateTeleporterMask(position) is { } mask) teleporterMasks.Add(mask);
    }
}

/// <summary>The belt cell graphic's templates: the renderer with its straight and corner segments and the jump hatch.</summary>
public static class ConveyorBeltTemplates
{
    public const string RENDERER = "QuorConveyorBeltBoardPieceRenderer";

    /// <summary>Above the cell background and its grid lines, below the tiles.</summary>
    public const int SEGMENT_ORDER = 3;

    /// <summary>Above every tile, so a tile sliding under a hatch is hidden.</summary>
    public const int MASK_ORDER = 40;

    private static ObjectTemplate? renderer, straight, corner, mask;

    /// <summary>A one-picture template; the renderer places segments at scale 1, the hatch keeps the cell's size.</summary>
    private static ObjectTemplate Segment(string name, string sprite, string layer, int order, float scale = 1f) => new(name, root =>
    {
        root.Transform.LocalScale = new Vector3(scale);
        var sr = root.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get(sprite);
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
    });

    public static ObjectTemplate Straight => straight ??= Segment("BeltStraight", MechanicsArt.BELT_STRAIGHT, BoardTemplates.BOARD_LAYER, SEGMENT_ORDER);
    public static ObjectTemplate Corner => corner ??= Segment("BeltCorner", MechanicsArt.BELT_CORNER, BoardTemplates.BOARD_LAYER, SEGMENT_ORDER);
    public static ObjectTemplate Mask => mask ??= Segment("BeltTeleportMask", MechanicsArt.BELT_MASK, BoardTemplates.TILES_LAYER, MASK_ORDER, BoardTemplates.HALF_CELL * 2f);

    public static ObjectTemplate Renderer => renderer ??= new ObjectTemplate(RENDERER, root =>
    {
        var r = root.Add<ConveyorBeltBoardPieceRenderer>();
        r.normalPrefab = Straight;
        r.cornerPrefab = Corner;
        r.teleporterMaskPrefab = Mask;
    });
}
