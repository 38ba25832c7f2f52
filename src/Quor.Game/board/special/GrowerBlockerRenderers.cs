using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Utils;

namespace QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// A spreading blocker's arrival: a growth effect travels from the cell it spread from, and the blocker's graphic
/// grows out of it; the new cell stays blocked until all four steps are done. Blockers placed at level start do
/// not animate.
/// </summary>
public class QuorBlockerGrowerRenderer : QuorNormalRenderer
{
    public SceneObject? tileGO;
    public SceneObject? growEffectGO;
    public float timeToMoveGrowEffect = 0.5f;
    public float timeToHideGrowEffect = 0.2f;
    public float timeToShowTileRenderer = 0.2f;
    public float delayToScaleTileAfterGrow = 0.4f;
    public float timeToScaleTileAfterGrow = 0.5f;
    public Component? neightRenderer;

    public AbstractTile? Owner => ownerTile ??= GetInParent<AbstractTile>(true);

    /// <summary>With an appear effect the blocker's graphic waits, like every tile, for the board to let tiles appear.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (hasAppearEffect && tileGO != null) tileGO.SetActive(false);
    }

    public override void ExecuteAppearEffect()
    {
        if (tileGO != null && (growEffectGO == null || !growEffectGO.ActiveSelf)) tileGO.SetActive(true);
        base.ExecuteAppearEffect();
    }

    protected override void OnStart()
    {
        base.OnStart();
        TryDoGrowAnimn();
    }

    public void TryDoGrowAnimn()
    {
        if (BoardEngineLinks.Logic is not { isMatch3EngineGameStarted: true }) return;
        var from = ReplicatorController.lastCandidatePiece;
        if (from == null || !from.IsAlive()) return;
        StartRoutine(DoGrowAnimation(from));
    }

    public IEnumerator DoGrowAnimation(AbstractBoardPiece fromBoardPiece)
    {
        var owner = Owner;
        if (owner == null || growEffectGO == null || tileGO == null) yield break;
        var cell = owner.BoardPiece as Match3BoardPiece;
        if (cell != null) cell.IsBlocked = true;
        tileGO.SetActive(false);
        growEffectGO.SetActive(true);
        var pending = 4;
        var utils = HalvaneUtils.Instance!;
        var effect = growEffectGO;
        var graphic = tileGO;
        var target = Transform.Position;
        effect.Transform.Position = fromBoardPiece.Transform.Position;
        effect.Transform.MoveTo(target, timeToMoveGrowEffect).OnComplete(() =>
        {
            utils.DoAfterSeconds(timeToHideGrowEffect, () =>
            {
                pending--;
                if (effect.IsAlive()) effect.SetActive(false);
            });
            utils.DoAfterSeconds(timeToShowTileRenderer, () => pending--);
        });
        utils.DoAfterSeconds(delayToScaleTileAfterGrow, () =>
        {
            if (!graphic.IsAlive())
            {
                pending -= 2;
                return;
            }
            var scale = graphic.Transform.LocalScale;
            graphic.Transform.LocalScale = Vector3.Zero;
            graphic.SetActive(true);
            graphic.Transform.ScaleTo(scale, timeToScaleTileAfterGrow).OnComplete(() => pending--);
            graphic.Transform.Position = fromBoardPiece.Transform.Position;
            graphic.Transform.MoveTo(target, timeToScaleTileAfterGrow).OnComplete(() => pending--);
        });
        while (pending > 0) yield return Wait.NextFrame;
        if (cell != null && cell.IsAlive()) cell.IsBlocked = false;
    }
}

/// <summary>
/// Spreading blockers drawn as one connected mass: each shows one prepared piece chosen from which neighbouring
/// cells hold blockers of its type (<see cref="ChoosePiece"/>), and redraws itself and its neighbours when such a
/// blocker is created or destroyed nearby. Grow pieces show while the blocker appears, idle pieces afterwards.
/// </summary>
public class QuorBlockerGrowerRenderer_v2 : QuorNormalRenderer
{
    public abstract class GrowerParts
    {
        protected abstract IEnumerable<SceneObject?> All { get; }

        public virtual void EnableAll(bool enabled)
        {
            foreach (var part in All)
                if (part.IsAlive()) part!.SetActive(enabled);
        }
    }

    public sealed class PieceParts : GrowerParts
    {
        public SceneObject? idle, grow, idle_vertex, grow_vertex;

        protected override IEnumerable<SceneObject?> All => new[] { idle, grow, idle_vertex, grow_vertex };
    }

    public sealed class InsidePieceParts : GrowerParts
    {
        public SceneObject? idle, idle_Down, idle_Down_Left, idle_Down_Right, idle_Down_TwoSides;

        protected override IEnumerable<SceneObject?> All => new[] { idle, idle_Down, idle_Down_Left, idle_Down_Right, idle_Down_TwoSides };
    }

    public sealed class CenterPieceParts : GrowerParts
    {
        public SceneObject? idle, grow, idle_vertex, grow_vertex, down_Left, down_Grow_Left, down_Right, down_Grow_Right,
            down_TwoSides, down_Grow_TwoSides, down_vertex_Left_idle_2, down_vertex_Left_grow_2, down_vertex_Right_idle_2, down_vertex_Right_grow_2;

        protected override IEnumerable<SceneObject?> All => new[]
        {
            idle, grow, idle_vertex, grow_vertex, down_Left, down_Grow_Left, down_Right, down_Grow_Right, down_TwoSides,
            down_Grow_TwoSides, down_vertex_Left_idle_2, down_vertex_Left_grow_2, down_vertex_Right_idle_2, down_vertex_Right_grow_2,
        };
    }

    /// <summary>The piece a blocker shows: its group and part names ("center.down_Right"), and the delay of a delayed switch (-1 none).</summary>
    public readonly record struct Choice(string Group, string Part, float Delay)
    {
        public override string ToString() => Group + "." + Part + (Delay >= 0 ? " after " + Delay.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    public PieceParts alone = new();
    public PieceParts left = new();
    public PieceParts right = new();
    public CenterPieceParts center = new();
    public InsidePieceParts inside = new();
    public bool initiated;
    public List<Match3BoardPiece> nearPieces = new();

    private readonly List<AbstractTile> counted = new(8);
    private bool listening;

    public AbstractTile? Owner => ownerTile ??= GetInParent<AbstractTile>(true);

    /// <summary>
    /// The piece table: L, R, T, B tell which side cells hold blockers of the type, BL and BR the lower diagonals.
    /// Delays are only used once the first drawing is over.
    /// </summary>
    public static Choice ChoosePiece(bool l, bool r, bool t, bool b, bool bl, bool br, bool initiated)
    {
        Choice Pick(string group, string idle, string grow, float delay = -1f) =>
            initiated ? new Choice(group, idle, delay) : new Choice(group, grow, -1f);

        if (!l && !r)
        {
            if (!b) return Pick("alone", "idle", "grow");
            return Pick("alone", "idle_vertex", "grow_vertex", 1f);
        }
        if (l && !r)
        {
            if (!b) return Pick("right", "idle", "grow");
            if (t) return Pick("right", "idle_vertex", "grow_vertex");
            return bl ? Pick("right", "idle_vertex", "grow_vertex", 1f) : Pick("center", "down_vertex_Right_idle_2", "down_vertex_Right_grow_2", 0f);
        }
        if (!l && r)
        {
            if (!b) return Pick("left", "idle", "grow");
            if (t) return br ? Pick("left", "idle_vertex", "grow_vertex") : Pick("center", "down_vertex_Left_idle_2", "down_vertex_Left_grow_2");
            return br ? Pick("left", "idle_vertex", "grow_vertex", 1f) : Pick("center", "down_vertex_Left_idle_2", "down_vertex_Left_grow_2", 1f);
        }
        if (!b) return Pick("center", "idle_vertex", "grow_vertex");
        if (!t)
        {
            if (bl && br) return Pick("center", "idle", "grow");
            if (bl) return Pick("center", "down_Right", "down_Grow_Right");
            if (br) return Pick("center", "down_Left", "down_Grow_Left");
            return Pick("center", "down_TwoSides", "down_Grow_TwoSides");
        }
        if (bl && br) return new Choice("center", "idle", -1f);
        if (br) return new Choice("inside", "idle_Down_Left", -1f);
        if (bl) return new Choice("inside", "idle_Down_Right", -1f);
        return new Choice("inside", "idle_Down_TwoSides", -1f);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!listening)
        {
            Match3TurnDirector.OnTileCreated += HandleOnTileCreated;
            Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
            listening = true;
        }
        nearPieces.Clear();
        if (Owner?.BoardPiece is Match3BoardPiece cell && cell.links != null)
            foreach (var link in cell.links)
                if (link != null) nearPieces.Add(link);
        HalvaneUtils.Instance!.DoAfterFrames(1, () =>
        {
            if (!this.IsAlive()) return;
            UpdateRenderer(true);
            HalvaneUtils.Instance!.DoAfterFrames(1, () => initiated = true);
        });
    }

    protected override void OnDestroy() => Leave();

    private void Leave()
    {
        if (!listening) return;
        Match3TurnDirector.OnTileCreated -= HandleOnTileCreated;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        listening = false;
    }

    public void UpdateRenderer(bool updateOthers)
    {
        var owner = Owner;
        if (owner == null || owner.BoardPiece is not Match3BoardPiece cell) return;
        counted.Clear();
        bool Counts(Match3BoardPiece? n)
        {
            var tile = n?.Tile;
            if (tile == null || tile.tileType != owner.tileType || ReferenceEquals(tile, owner)) return false;
            counted.Add(tile);
            return true;
        }
        var l = Counts(cell.Left);
        var r = Counts(cell.Right);
        var t = Counts(cell.Top);
        var b = Counts(cell.Bottom);
        Counts(cell.TopLeft);
        Counts(cell.TopRight);
        var bl = Counts(cell.BottomLeft);
        var br = Counts(cell.BottomRight);
        Show(ChoosePiece(l, r, t, b, bl, br, initiated));
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, cell.BoardPosition.row * 0.1f);
        if (!updateOthers) return;
        foreach (var tile in counted.ToArray())
            tile.GetInChildren<QuorBlockerGrowerRenderer_v2>(true)?.UpdateRenderer(false);
    }

    /// <summary>The choice the renderer showed last.</summary>
    public Choice? shown;

    private void Show(Choice choice)
    {
        shown = choice;
        var group = Group(choice.Group);
        var part = Part(choice);
        if (choice.Delay >= 0f && initiated && group != null)
        {
            DeactiveAllWithout(group, choice.Delay);
            DelayActive(part, group, choice.Delay);
            return;
        }
        DeactiveAll();
        if (part.IsAlive()) part!.SetActive(true);
    }

    private GrowerParts? Group(string name) => name switch
    {
        "alone" => alone,
        "left" => left,
        "right" => right,
        "center" => center,
        "inside" => inside,
        _ => null,
    };

    private SceneObject? Part(Choice c)
    {
        if (Group(c.Group) is PieceParts piece)
            return c.Part switch { "idle" => piece.idle, "grow" => piece.grow, "idle_vertex" => piece.idle_vertex, _ => piece.grow_vertex };
        if (c.Group == "inside")
            return c.Part switch
            {
                "idle_Down" => inside.idle_Down,
                "idle_Down_Left" => inside.idle_Down_Left,
                "idle_Down_Right" => inside.idle_Down_Right,
                "idle_Down_TwoSides" => inside.idle_Down_TwoSides,
                _ => inside.idle,
            };
        return c.Part switch
        {
            "idle" => center.idle,
            "grow" => center.grow,
            "idle_vertex" => center.idle_vertex,
            "grow_vertex" => center.grow_vertex,
            "down_Left" => center.down_Left,
            "down_Grow_Left" => center.down_Grow_Left,
            "down_Right" => center.down_Right,
            "down_Grow_Right" => center.down_Grow_Right,
            "down_TwoSides" => center.down_TwoSides,
            "down_Grow_TwoSides" => center.down_Grow_TwoSides,
            "down_vertex_Left_idle_2" => center.down_vertex_Left_idle_2,
            "down_vertex_Left_grow_2" => center.down_vertex_Left_grow_2,
            "down_vertex_Right_idle_2" => center.down_vertex_Right_idle_2,
            _ => center.down_vertex_Right_grow_2,
        };
    }

    public void DeactiveAll()
    {
        alone.EnableAll(false);
        left.EnableAll(false);
        right.EnableAll(false);
        center.EnableAll(false);
        inside.EnableAll(false);
    }

    /// <summary>After <paramref name="time"/> seconds every group but the given one is switched off.</summary>
    public void DeactiveAllWithout(GrowerParts noDeactive, float time) => StartRoutine(After(time, () =>
    {
        foreach (var g in new GrowerParts[] { alone, left, right, center, inside })
            if (!ReferenceEquals(g, noDeactive)) g.EnableAll(false);
    }));

    /// <summary>After <paramref name="time"/> seconds the group is switched off and the chosen object on.</summary>
    public void DelayActive(SceneObject? go, GrowerParts parts, float time) => StartRoutine(After(time, () =>
    {
        parts.EnableAll(false);
        if (go.IsAlive()) go!.SetActive(true);
    }));

    private static IEnumerator After(float seconds, Action then)
    {
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        then();
    }

    public bool IsNearPiece(Match3BoardPiece? piece) => piece != null && nearPieces.Contains(piece);

    public void HandleOnTileCreated(AbstractTile tile)
    {
        var owner = Owner;
        if (!this.IsAlive() || owner == null || tile.tileType != owner.tileType) return;
        UpdateRenderer(false);
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        var owner = Owner;
        if (owner == null) return;
        if (ReferenceEquals(tile, owner))
        {
            Leave();
            return;
        }
        if (tile.GetTileType() != owner.tileType || !IsNearPiece(tile.BoardPiece as Match3BoardPiece)) return;
        StartRoutine(RedrawAfterNeighbourLeft());
    }

    private IEnumerator RedrawAfterNeighbourLeft()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        UpdateRenderer(false);
        while (BoardEngineLinks.ShuffleController is { IsBoardReshuffling: true } || BoardEngineLinks.Logic is { IsBoardStable: false }) yield return Wait.NextFrame;
        UpdateRenderer(false);
    }
}
