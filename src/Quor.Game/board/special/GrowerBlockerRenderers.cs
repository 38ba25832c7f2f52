using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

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
        RunRoutine(GrowSteps.Start(this, from));
    }

    /// <summary>Makes ahead the steps of as many arrivals at once (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveGrowths(int count) => GrowSteps.Reserve(count);

    /// <summary>
    /// The arrival's steps, kept for reuse: a blocker spreads at many moves. The effect travels from the cell spread
    /// from and hides a moment after it arrives; from <see cref="delayToScaleTileAfterGrow"/> on the graphic grows and
    /// travels from there too; the cell is blocked until all of it is over.
    /// </summary>
    private sealed class GrowSteps : PooledSteps<GrowSteps, QuorBlockerGrowerRenderer>
    {
        private AbstractBoardPiece from = null!;
        private Match3BoardPiece? cell;
        private double start;
        private bool effectHidden, graphicShown;
        private float graphicTime;

        public static GrowSteps Start(QuorBlockerGrowerRenderer renderer, AbstractBoardPiece from)
        {
            var s = For(renderer);
            s.from = from;
            return s;
        }

        protected override bool Step()
        {
            var r = Owner;
            var now = Quor.Engine.Loop.World.Current.Clock.NowPrecise;
            if (StepIndex == 0)
            {
                if (!r.BeginGrow(from, out cell)) return false;
                start = now;
                effectHidden = graphicShown = false;
                return true;
            }
            var t = now - start + 1e-7;
            if (!effectHidden && t >= r.timeToMoveGrowEffect + r.timeToHideGrowEffect)
            {
                effectHidden = true;
                if (r.growEffectGO.IsAlive()) r.growEffectGO!.SetActive(false);
            }
            if (!graphicShown && t >= r.delayToScaleTileAfterGrow)
            {
                graphicShown = true;
                graphicTime = r.GrowGraphic(from) ? r.timeToScaleTileAfterGrow : 0f;
            }
            if (!effectHidden || !graphicShown || t < r.timeToMoveGrowEffect + r.timeToShowTileRenderer || t < r.delayToScaleTileAfterGrow + graphicTime)
                return true;
            if (cell != null && cell.IsAlive()) cell.IsBlocked = false;
            return false;
        }

        protected override void Clear()
        {
            from = null!;
            cell = null;
        }
    }

    /// <summary>Blocks the cell, hides the graphic and sends the effect on its way; false when there is nothing to animate.</summary>
    private bool BeginGrow(AbstractBoardPiece fromBoardPiece, out Match3BoardPiece? cell)
    {
        cell = null;
        var owner = Owner;
        if (owner == null || growEffectGO == null || tileGO == null) return false;
        cell = owner.BoardPiece as Match3BoardPiece;
        if (cell != null) cell.IsBlocked = true;
        tileGO.SetActive(false);
        growEffectGO.SetActive(true);
        growEffectGO.Transform.Position = fromBoardPiece.Transform.Position;
        growEffectGO.Transform.MoveTo(Transform.Position, timeToMoveGrowEffect);
        return true;
    }

    /// <summary>The graphic grows from nothing while it travels from the cell spread from; false when it is gone.</summary>
    private bool GrowGraphic(AbstractBoardPiece fromBoardPiece)
    {
        if (!tileGO.IsAlive()) return false;
        var graphic = tileGO!;
        var scale = graphic.Transform.LocalScale;
        graphic.Transform.LocalScale = Vector3.Zero;
        graphic.SetActive(true);
        graphic.Transform.ScaleTo(scale, timeToScaleTileAfterGrow);
        graphic.Transform.Position = fromBoardPiece.Transform.Position;
        graphic.Transform.MoveTo(Transform.Position, timeToScaleTileAfterGrow);
        return true;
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
        /// <summary>Switches every part of the group on or off (one switched at every blocker grown or gone beside it, without a list).</summary>
        public abstract void EnableAll(bool enabled);

        protected static void Set(SceneObject? part, bool enabled)
        {
            if (part.IsAlive()) part!.SetActive(enabled);
        }
    }

    public sealed class PieceParts : GrowerParts
    {
        public SceneObject? idle, grow, idle_vertex, grow_vertex;

        public override void EnableAll(bool enabled)
        {
            Set(idle, enabled);
            Set(grow, enabled);
            Set(idle_vertex, enabled);
            Set(grow_vertex, enabled);
        }
    }

    public sealed class InsidePieceParts : GrowerParts
    {
        public SceneObject? idle, idle_Down, idle_Down_Left, idle_Down_Right, idle_Down_TwoSides;

        public override void EnableAll(bool enabled)
        {
            Set(idle, enabled);
            Set(idle_Down, enabled);
            Set(idle_Down_Left, enabled);
            Set(idle_Down_Right, enabled);
            Set(idle_Down_TwoSides, enabled);
        }
    }

    public sealed class CenterPieceParts : GrowerParts
    {
        public SceneObject? idle, grow, idle_vertex, grow_vertex, down_Left, down_Grow_Left, down_Right, down_Grow_Right,
            down_TwoSides, down_Grow_TwoSides, down_vertex_Left_idle_2, down_vertex_Left_grow_2, down_vertex_Right_idle_2, down_vertex_Right_grow_2;

        public override void EnableAll(bool enabled)
        {
            Set(idle, enabled);
            Set(grow, enabled);
            Set(idle_vertex, enabled);
            Set(grow_vertex, enabled);
            Set(down_Left, enabled);
            Set(down_Grow_Left, enabled);
            Set(down_Right, enabled);
            Set(down_Grow_Right, enabled);
            Set(down_TwoSides, enabled);
            Set(down_Grow_TwoSides, enabled);
            Set(down_vertex_Left_idle_2, enabled);
            Set(down_vertex_Left_grow_2, enabled);
            Set(down_vertex_Right_idle_2, enabled);
            Set(down_vertex_Right_grow_2, enabled);
        }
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
    // Room for every link a cell has, made with the renderer rather than at its start in play.
    public List<Match3BoardPiece> nearPieces = new(8);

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
            Match3TurnDirector.OnTileCreated += tileCreated;
            Match3TurnDirector.OnAnyTileDestroyed += tileDestroyed;
            listening = true;
        }
        nearPieces.Clear();
        if (Owner?.BoardPiece is Match3BoardPiece cell && cell.links != null)
            foreach (var link in cell.links)
                if (link != null) nearPieces.Add(link);
        HalvaneUtils.Instance!.DoAfterFrames(1, firstLook);
    }

    // Made with the renderer, not at its creation: a grown blocker's renderer comes back at every spread.
    private readonly Action firstLook, lookSettled;
    private readonly Action<AbstractTile> tileCreated, tileDestroyed;

    public QuorBlockerGrowerRenderer_v2()
    {
        tileCreated = HandleOnTileCreated;
        tileDestroyed = HandleOnAnyTileDestroyed;
        lookSettled = () => initiated = true;
        firstLook = () =>
        {
            if (!this.IsAlive()) return;
            UpdateRenderer(true);
            HalvaneUtils.Instance!.DoAfterFrames(1, lookSettled);
        };
    }

    protected override void OnDestroy() => Leave();

    private void Leave()
    {
        if (!listening) return;
        Match3TurnDirector.OnTileCreated -= tileCreated;
        Match3TurnDirector.OnAnyTileDestroyed -= tileDestroyed;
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
        // Each neighbour's redraw counts into its own list, so this one stays as it is while they redraw.
        for (var i = 0; i < counted.Count; i++)
            counted[i].GetInChildren<QuorBlockerGrowerRenderer_v2>(true)?.UpdateRenderer(false);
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

    /// <summary>After <paramref name="time"/> seconds (at once for none) every group but the given one is switched off.</summary>
    public void DeactiveAllWithout(GrowerParts noDeactive, float time)
    {
        if (time > 0f) RunRoutine(WaitThen.Call(this, noDeactive, deactivateOthers).AfterSeconds(time));
        else DeactivateAllBut(noDeactive);
    }

    /// <summary>After <paramref name="time"/> seconds (at once for none) the group is switched off and the chosen object on.</summary>
    public void DelayActive(SceneObject? go, GrowerParts parts, float time)
    {
        if (time > 0f) RunRoutine(WaitThen.Call(this, (go, parts), activateOne).AfterSeconds(time));
        else ActivateOne(go, parts);
    }

    // Made with the renderer: a blocker's look changes at every blocker grown or gone beside it.
    private readonly Action<QuorBlockerGrowerRenderer_v2, GrowerParts> deactivateOthers = static (r, kept) => r.DeactivateAllBut(kept);
    private readonly Action<QuorBlockerGrowerRenderer_v2, (SceneObject? Part, GrowerParts Group)> activateOne = static (_, a) => ActivateOne(a.Part, a.Group);
    private readonly Action<QuorBlockerGrowerRenderer_v2> redrawThenWaitForStill = static r =>
    {
        r.UpdateRenderer(false);
        r.RunRoutine(WaitThen.For(r, r.boardStill, r.redraw));
    };
    private readonly Func<QuorBlockerGrowerRenderer_v2, bool> boardStill = static _ =>
        BoardEngineLinks.ShuffleController is not { IsBoardReshuffling: true } && BoardEngineLinks.Logic is not { IsBoardStable: false };
    private readonly Action<QuorBlockerGrowerRenderer_v2> redraw = static r => r.UpdateRenderer(false);

    private void DeactivateAllBut(GrowerParts kept)
    {
        if (!ReferenceEquals(alone, kept)) alone.EnableAll(false);
        if (!ReferenceEquals(left, kept)) left.EnableAll(false);
        if (!ReferenceEquals(right, kept)) right.EnableAll(false);
        if (!ReferenceEquals(center, kept)) center.EnableAll(false);
        if (!ReferenceEquals(inside, kept)) inside.EnableAll(false);
    }

    private static void ActivateOne(SceneObject? part, GrowerParts group)
    {
        group.EnableAll(false);
        if (part.IsAlive()) part!.SetActive(true);
    }

    /// <summary>
    /// Makes ahead the steps of as many blockers' delayed looks and redraws as a board of <paramref name="cells"/> cells
    /// holds (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).
    /// </summary>
    public static void ReserveWaits(int cells)
    {
        WaitThen<QuorBlockerGrowerRenderer_v2, GrowerParts>.Reserve(cells);
        WaitThen<QuorBlockerGrowerRenderer_v2, (SceneObject? Part, GrowerParts Group)>.Reserve(cells);
        WaitThen<QuorBlockerGrowerRenderer_v2, object?>.Reserve(2 * cells);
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
        // Redrawn two frames on, and again once the board is still and free of reshuffles.
        RunRoutine(WaitThen.Call(this, redrawThenWaitForStill).AfterFrames(2));
    }
}
