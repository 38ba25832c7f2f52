/*
 * Plays the joining of a pipe match on copies of the tiles, so the animation does not depend on
 * what happens to the tiles themselves. InitializeEffect does the set-up in one go: it splits off
 * a second effect if the group is angled, raises OnPipesMatch, sorts and centres the group, copies
 * the pictures and starts LogicChain. That routine runs the stages one after another and ends by
 * destroying the object, which raises OnPipeEffectFinished. The stages share pipesInEffect,
 * fakePipes and plannedPositions; piece i stands for the i-th sorted tile throughout, so the
 * sorting must precede the copying.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Game.Match3Engine.GameFlow;

/// <summary>
/// Shows a matched group of pipe tiles: copies of the pieces, drawn over the board, join into one pipe, squash,
/// turn to stand upright on a portrait screen and fly into the HUD's moves counter; then the effect removes itself
/// (about 2.3 s for three to five pieces). An angled group (L, T, cross) is split into a straight run and the rest,
/// each shown by its own effect; each effect reports its tiles once through <see cref="OnPipesMatch"/>.
/// </summary>
public class PipeEffect : Component
{
    public enum PipeOrientation { Horizontal = 0, Vertical = 1 }

    public const string PIECES_SORTING_LAYER = "TileParticles";

    public SceneObject?[] fakePipes = Array.Empty<SceneObject?>();
    public ObjectTemplate? pipeEffectPrefab;
    public ObjectTemplate? sparksParticles;
    public List<AbstractTile> pipesMatch = new();
    public SpriteRenderer?[] spriteRenderers = Array.Empty<SpriteRenderer?>();
    /// <summary>
    /// Number of tiles this effect shows, after any split. It selects the displacement and squash
    /// tables, which have entries for two to five pieces.
    /// </summary>
    public int pipesInEffect;
    public PipeOrientation effectOrientation;
    public bool needsDoubleEffectSeparation;
    /// <summary>
    /// Set only on the effect that did the splitting, which then also moves the other one apart.
    /// </summary>
    public SceneObject? effectB;

    // Where each piece is headed: moves start from these, so a move that begins as the one before ends is not cut short.
    private Vector3[] plannedPositions = Array.Empty<Vector3>();

    /// <summary>
    /// Gap values multiply Displacement, the extra step-in values feed SquashStep, and times are in
    /// seconds. OnCreate writes them, so a value set earlier is overwritten.
    /// </summary>
    public float doubleEffectSeparationValue, doubleEffectSeparationTime, initialGapValue, initialStepOutTime, scaleUpValue, scaleUpTime,
        waitTimeAfterPopOut, stepOutGapValue, stepOutTime, stepInGapValue, stepInTime, extraStepInForSquaser, extraStepInIfSquased,
        strechValue, expandValue, squashTime, waitTimeAfterJoined, individualRotateTime, fullPipeRotateTime, travelAwayFromUiTime, travelToUiTime;

    /// <summary>
    /// Static events, so a subscriber stays attached after an effect is gone until it removes
    /// itself. A split group raises each event once per effect: a cross of five reports three tiles
    /// and two tiles separately.
    /// </summary>
    public static event Action<AbstractTile[]>? OnPipesMatch;
    public static event Action<int>? OnPipeEffectFinished;

    protected override void OnCreate()
    {
        InitiailizeAnimationValuesAndTimes();
        pipesMatch = new List<AbstractTile>();
        spriteRenderers = new SpriteRenderer?[fakePipes.Length];
        needsDoubleEffectSeparation = false;
    }

    protected override void OnDestroy()
    {
        // Raised on any destruction, including one that cuts the animation short, so listeners
        // waiting for the end are still told.
        OnPipeEffectFinished?.Invoke(pipesInEffect);
        StopAllRoutines();
    }

    public void InitiailizeAnimationValuesAndTimes()
    {
        doubleEffectSeparationValue = 0.8f;
        doubleEffectSeparationTime = 0.5f;
        initialGapValue = 0.4f;
        initialStepOutTime = 0.25f;
        scaleUpValue = 0.9375f;
        scaleUpTime = 0.5f;
        waitTimeAfterPopOut = 0.15f;
        stepOutGapValue = 0.75f;
        stepOutTime = 0.083f;
        stepInGapValue = 1.05f;
        stepInTime = 0.05f;
        extraStepInForSquaser = 0.095f;
        extraStepInIfSquased = 0.08f;
        strechValue = 0.15f;
        expandValue = 0.15f;
        squashTime = 0.1f;
        waitTimeAfterJoined = 0.5f;
        individualRotateTime = 0.5f;
        fullPipeRotateTime = 0.3f;
        travelAwayFromUiTime = 0.125f;
        travelToUiTime = 0.375f;
    }

    // ---- Set-up ----

    /// <summary>The only entry: split, report, order, place, prepare the pieces and start the animation chain.</summary>
    public void InitializeEffect(List<AbstractTile> match)
    {
        var pool = BoardEngineLinks.Manager?.fxPool;
        if (pool != null) Transform.SetParent(pool, true);
        // A copy, because the split removes tiles from this list and the caller's list must stay
        // whole.
        pipesMatch = new List<AbstractTile>(match);
        pipesInEffect = pipesMatch.Count;
        // Before the report, so that each effect reports only its own tiles. The second effect
        // runs its whole set-up inside this call and therefore reports first.
        SplitEffectInTwoEffectsIfNeeded();
        OnPipesMatch?.Invoke(pipesMatch.ToArray());
        // Comparing the first and last tile is enough because the group is a straight run by now;
        // an empty or single-tile group counts as horizontal.
        effectOrientation = pipesMatch.Count > 0 && Row(pipesMatch[^1]) != Row(pipesMatch[0]) ? PipeOrientation.Vertical : PipeOrientation.Horizontal;
        // Piece 0 becomes the top tile or the leftmost one. Line points to that same end (up, or
        // left), so changing this order would send the pieces the wrong way.
        pipesMatch = effectOrientation == PipeOrientation.Vertical
            ? pipesMatch.OrderBy(Row).ToList()
            : pipesMatch.OrderBy(Column).ToList();
        // The root is placed before the pieces are, because plannedPositions stores their local
        // positions.
        PlaceAtCentre();
        if (needsDoubleEffectSeparation) SeparateDoubleEffectPositionsIfNeeded();
        InitializeSprites();
        StartRoutine(LogicChain());
    }

    public SceneObject SpawnPipeEffect(List<AbstractTile> tiles)
    {
        var template = pipeEffectPrefab ?? throw new InvalidOperationException("a pipe effect needs its own template to split a group");
        var obj = World.Current.Instantiate(template, BoardEngineLinks.Manager?.fxPool);
        // Runs to the end of set-up before returning, so the caller can already read the new
        // effect's final centre. A split-off run is straight, so it does not split again.
        obj.Get<PipeEffect>()!.InitializeEffect(tiles);
        return obj;
    }

    /// <summary>
    /// A tile without a cell falls back to its world position, one unit per row going down: Y =
    /// -3.1 gives row 3.
    /// </summary>
    private static int Row(AbstractTile tile) => tile.BoardPiece?.BoardPosition.row ?? (int)MathF.Round(-tile.Transform.Position.Y);

    private static int Column(AbstractTile tile) => tile.BoardPiece?.BoardPosition.col ?? (int)MathF.Round(tile.Transform.Position.X);

    /// <summary>Which tiles an angled group leaves to a second effect; none for a straight run or a square.</summary>
    public static List<AbstractTile>? SplitOffRun(List<AbstractTile> group)
    {
        List<AbstractTile> rowRun = new(), colRun = new();
        foreach (var tile in group)
        {
            var sameRow = group.Where(t => Row(t) == Row(tile)).ToList();
            var sameColumn = group.Where(t => Column(t) == Column(tile)).ToList();
            // Strictly greater, so the first of several equally long runs is kept.
            if (sameRow.Count > rowRun.Count) rowRun = sameRow;
            if (sameColumn.Count > colRun.Count) colRun = sameColumn;
        }
        // One run needs three tiles and the other at least two. A straight three gives 3 and 1,
        // and a 2x2 square gives 2 and 2; both stay whole.
        if (!(colRun.Count >= 2 && rowRun.Count >= 3 || colRun.Count >= 3 && rowRun.Count >= 2)) return null;
        var crossing = rowRun.FirstOrDefault(colRun.Contains);
        if (crossing == null) return colRun;
        var row = Row(crossing);
        // If the column passes through the crossing, it stays whole and the row leaves without the
        // shared tile. A cross with row 2, columns 1 to 3, and column 2, rows 1 to 3, gives away
        // columns 1 and 3. In an L with its corner at the bottom, nothing lies below the corner,
        // so the row stays whole and the column's upper tiles leave.
        if (colRun.Any(t => Row(t) < row) && colRun.Any(t => Row(t) > row))
        {
            rowRun.Remove(crossing);
            return rowRun;
        }
        colRun.Remove(crossing);
        return colRun;
    }

    public void SplitEffectInTwoEffectsIfNeeded()
    {
        var split = SplitOffRun(pipesMatch);
        if (split == null || split.Count == 0) return;
        foreach (var tile in split)
            if (pipesMatch.Remove(tile)) pipesInEffect--;
        effectB = SpawnPipeEffect(split);
        needsDoubleEffectSeparation = true;
    }

    private void PlaceAtCentre()
    {
        // The depth is taken from the first tile, so an empty group must leave here.
        if (pipesMatch.Count == 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var tile in pipesMatch)
        {
            var p = tile.Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        Transform.Position = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, pipesMatch[0].Transform.Position.Z);
    }

    /// <summary>Both effects of a split glide apart along the line joining their centres.</summary>
    public void SeparateDoubleEffectPositionsIfNeeded()
    {
        if (!effectB.IsAlive()) return;
        var other = effectB!.Transform;
        var delta = other.Position - Transform.Position;
        // Centres that coincide give no direction, and normalising a zero vector would yield NaN
        // positions.
        if (delta.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(delta);
        // Each effect moves by the full value, so at 0.8 the distance between them grows by 1.6.
        Transform.MoveTo(Transform.Position - dir * doubleEffectSeparationValue, doubleEffectSeparationTime).WithEase(Ease.InOutQuart).SetTarget(SceneObject);
        other.MoveTo(other.Position + dir * doubleEffectSeparationValue, doubleEffectSeparationTime).WithEase(Ease.InOutQuart).SetTarget(effectB);
    }

    /// <summary>Piece i copies tile i's pipe picture, over the board, with the first piece drawn on top.</summary>
    public void InitializeSprites()
    {
        // Leaves plannedPositions as it was, empty on a fresh effect, and MovePiece then ignores
        // every index.
        if (pipesMatch.Count == 0) return;
        spriteRenderers = new SpriteRenderer?[fakePipes.Length];
        foreach (var piece in fakePipes)
            if (piece.IsAlive()) piece!.SetActive(false);
        // Tiles beyond the number of prepared pieces are not shown.
        var n = Math.Min(pipesMatch.Count, fakePipes.Length);
        for (var i = 0; i < n; i++)
        {
            var piece = fakePipes[i];
            if (!piece.IsAlive()) continue;
            piece!.SetActive(true);
            var sprite = piece.Get<SpriteRenderer>();
            spriteRenderers[i] = sprite;
            var renderer = pipesMatch[i].tileGraphicController?.GetRendererComponent() as PipeRenderer;
            if (renderer == null || sprite == null) continue;
            if (renderer.spriteRenderer != null)
            {
                sprite.Sprite = renderer.spriteRenderer.Sprite;
                // Full opacity, even if the tile's own picture is faded at this moment.
                sprite.Color = renderer.spriteRenderer.Color.WithAlpha(1f);
            }
            var t = renderer.Transform;
            piece.Transform.Position = t.Position + new Vector3(0f, 0f, -1f);
            piece.Transform.Rotation = t.Rotation;
            // The tile's world scale is used as a local one, which matches in size only while the
            // effect's root is unscaled.
            piece.Transform.LocalScale = t.LossyScale;
            sprite.SortingLayerName = PIECES_SORTING_LAYER;
            // Falls by one per piece: three pieces get 7, 6 and 5.
            if (pipesInEffect is >= 2 and <= 5) sprite.SortingOrder = pipesInEffect + 4 - i;
        }
        // Read after the pieces are placed, as the starting point that later moves add to.
        plannedPositions = fakePipes.Select(p => p.IsAlive() ? p!.Transform.LocalPosition : Vector3.Zero).ToArray();
    }

    private void MovePiece(int i, Vector3 by, float duration, Ease ease)
    {
        if (i >= plannedPositions.Length || !fakePipes[i].IsAlive()) return;
        // Adds to the planned position and not to the current one, so overlapping moves still end
        // exactly where their sum says.
        plannedPositions[i] += by;
        fakePipes[i]!.Transform.MoveLocalTo(plannedPositions[i], duration).WithEase(ease).SetTarget(fakePipes[i]);
    }

    // ---- Animation ----

    private Vector3 Line => effectOrientation == PipeOrientation.Vertical ? Vector3.UnitY : -Vector3.UnitX;

    /// <summary>Displacement of piece i of n along the line, towards piece 0's end, in units of a gap value.</summary>
    public static float Displacement(int n, int i) => n switch
    {
        2 => i == 0 ? 0.5f : -0.5f,
        3 => 1f - i,
        4 => 1.5f - i,
        5 => 1f - 0.5f * i,
        _ => 0f,
    };

    /// <summary>How far piece i of n steps inward during the squash.</summary>
    public float SquashStep(int n, int i)
    {
        // Outer pieces step further because they must also follow the ones inside them. With 0.095
        // and 0.08, four pieces step 0.175, 0.08, 0.08 and 0.175; five step 0.23, 0.135, 0, 0.135
        // and 0.23.
        float f = extraStepInForSquaser, s = extraStepInIfSquased;
        return (n, i) switch
        {
            (3, 0) or (3, 2) => f,
            (4, 0) or (4, 3) => f + s,
            (4, 1) or (4, 2) => s,
            (5, 0) or (5, 4) => 2f * f + 0.5f * s,
            (5, 1) or (5, 3) => f + 0.5f * s,
            _ => 0f,
        };
    }

    public IEnumerator LogicChain()
    {
        // Waited for, so that this scaling does not overlap the one that opens AnimateAssembly.
        // With the default 0.2 s here, the stages add up to about 2.28 s for two to five pieces;
        // if no piece is odd, this one takes a single frame.
        yield return MakeAllPipesHaveTheirNormalScale();
        // Not waited for: the 0.5 s turn fits within the first 0.65 s of the assembly. Each piece
        // turns about itself, so the column stays a column.
        if (effectOrientation == PipeOrientation.Vertical)
            foreach (var piece in fakePipes)
                if (piece.IsAlive()) piece!.Transform.LocalRotateBy(new Vector3(0f, 0f, -90f), individualRotateTime).WithEase(Ease.InOutQuart).SetTarget(piece);
        yield return AnimateAssembly();
        yield return FullPipeRotateIfNeeded();
        yield return ScaleMoveToUiAndDestroy();
        FinishEffectLogic();
    }

    /// <summary>
    /// A missing piece counts as scale zero, so it differs from any piece of visible size.
    /// </summary>
    private Vector3 ScaleOf(int index) => index >= 0 && index < fakePipes.Length && fakePipes[index].IsAlive() ? fakePipes[index]!.Transform.LocalScale : Vector3.Zero;

    private static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) > 1e-8f;

    /// <summary>The piece whose scale differs from its neighbours', with the neighbour it takes its size from; (-1, -1) when none.</summary>
    public (int Odd, int Reference) FindOddPiece()
    {
        var n = pipesInEffect;
        // With two pieces there is no majority, so the larger one is taken as odd. Equal sizes
        // give (1, 0), which only scales a piece to the size it has.
        if (n == 2) return ScaleOf(0).X > ScaleOf(1).X ? (0, 1) : (1, 0);
        for (var i = 0; i < Math.Max(n, 1); i++)
        {
            var own = ScaleOf(i);
            if (i == 0)
            {
                if (Differs(own, ScaleOf(1)) && Differs(own, ScaleOf(2))) return (0, 1);
                continue;
            }
            // The last piece has no right-hand neighbour and is compared with the two before it.
            // Scales 1, 1, 1.3 pass at 0 and 1, then 1.3 differs from both others and gives (2,
            // 1).
            var other = i == n - 1 ? ScaleOf(i - 2) : ScaleOf(i + 1);
            if (Differs(own, ScaleOf(i - 1)) && Differs(own, other)) return (i, i - 1);
        }
        return (-1, -1);
    }

    public IEnumerator MakeAllPipesHaveTheirNormalScale()
    {
        var (odd, reference) = FindOddPiece();
        if (odd < 0 || !fakePipes[odd].IsAlive())
        {
            // Still yields once, so the chain continues on the next frame.
            yield return Wait.NextFrame;
            yield break;
        }
        var duration = BoardEngineLinks.Manager?.boardAnimations?.TileSwitchAnimDuration ?? 0.2f;
        var piece = fakePipes[odd]!;
        piece.Transform.ScaleTo(new Vector3(ScaleOf(reference).X), duration).WithEase(Ease.InOutQuart).SetTarget(piece);
        yield return Wait.Seconds(duration);
    }

    private void MovePieces(float gap, float duration, Ease ease)
    {
        var line = Line;
        for (var i = 0; i < pipesInEffect && i < fakePipes.Length; i++)
        {
            // Positive means towards piece 0's end, so a negative gap pulls the pieces together.
            // Of three pieces, piece 0 moves by 0.4, then 0.75, then -1.05 and ends 0.1 outside
            // its starting place.
            var d = Displacement(pipesInEffect, i);
            if (d != 0f) MovePiece(i, line * (d * gap), duration, ease);
        }
    }

    public IEnumerator AnimateAssembly()
    {
        foreach (var piece in fakePipes)
            if (piece.IsAlive()) piece!.Transform.ScaleTo(scaleUpValue, scaleUpTime).WithEase(Ease.InOutQuart).SetTarget(piece);
        // Other counts have no displacement, so they skip the moves and their waits.
        if (pipesInEffect is >= 2 and <= 5)
        {
            MovePieces(initialGapValue, initialStepOutTime, Ease.OutQuart);
            // Counts from the start of the scaling. The first step out takes only 0.25 s of these
            // 0.65 s, so the pieces then rest apart.
            yield return Wait.Seconds(scaleUpTime + waitTimeAfterPopOut);
            MovePieces(stepOutGapValue, stepOutTime, Ease.Linear);
            yield return Wait.Seconds(stepOutTime);
            MovePieces(-stepInGapValue, stepInTime, Ease.Linear);
            yield return Wait.Seconds(stepInTime);
        }
        SpawnParticles();
        // Runs beside the wait below. It needs about 0.19 s of the 0.5 s, so it is over before the
        // whole pipe turns.
        StartRoutine(AnimateSquashPipe());
        yield return Wait.Seconds(waitTimeAfterJoined);
    }

    /// <summary>Sparks at every joint, on the first child of the piece before it; gone after 5 s.</summary>
    public void SpawnParticles()
    {
        if (sparksParticles == null) return;
        // One joint fewer than pieces, so the last piece gets no sparks.
        for (var i = 0; i < pipesInEffect - 1 && i < fakePipes.Length; i++)
        {
            var piece = fakePipes[i];
            if (!piece.IsAlive() || piece!.Transform.ChildCount == 0) continue;
            var anchor = piece.Transform.GetChild(0);
            var sparks = World.Current.Instantiate(sparksParticles, anchor);
            sparks.Transform.LocalPosition = Vector3.Zero;
            if (effectOrientation == PipeOrientation.Vertical)
            {
                // Cancels the quarter turn LogicChain gave each piece of a vertical pipe, which
                // the anchor has inherited.
                anchor.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                sparks.Get<Quor.Engine.Animation.Animator>()?.SetTrigger(PipeParticleRotationController.VERTICAL_TRIGGER);
            }
            sparks.Destroy(5f);
        }
    }

    public IEnumerator AnimateSquashPipe()
    {
        var n = pipesInEffect;
        // Inner pieces only; a pair has none and just moves.
        for (var i = 1; i < n - 1 && i < fakePipes.Length; i++)
        {
            var piece = fakePipes[i];
            if (!piece.IsAlive()) continue;
            var t = piece!.Transform;
            // Kept per piece, so the return tween restores its exact scale. From 0.9375, X shrinks
            // to about 0.80 and Y grows to about 1.08, then both go back.
            var before = t.LocalScale;
            t.ScaleTo(new Vector3(before.X * (1f - strechValue), before.Y * (1f + expandValue), before.Z), squashTime).WithEase(Ease.Linear).SetTarget(piece)
                .OnComplete(() =>
                {
                    if (piece.IsAlive()) t.ScaleTo(before, squashTime).WithEase(Ease.Linear).SetTarget(piece);
                });
        }
        SquashMoves(1f);
        // Slightly shorter than the inward move, so the two overlap by 0.01 s. Because
        // plannedPositions holds the end points, the outward move still brings each piece back to
        // where it stood.
        yield return Wait.Seconds(squashTime - 0.01f);
        SquashMoves(-1f);
        yield return Wait.Seconds(squashTime);
    }

    /// <summary>Pieces on piece 0's side of the middle step against the line, the others along it (inward, sign 1; back, −1).</summary>
    private void SquashMoves(float sign)
    {
        var n = pipesInEffect;
        // Three pieces give 1, so piece 1 is the centre, and its step is zero; four give 1.5, so
        // pieces 0 and 1 go one way and 2 and 3 the other.
        var middle = (n - 1) / 2f;
        var line = Line;
        for (var i = 0; i < n && i < fakePipes.Length; i++)
        {
            var step = SquashStep(n, i);
            if (step != 0f) MovePiece(i, (i < middle ? -line : line) * (step * sign), squashTime, Ease.Linear);
        }
    }

    private static bool IsPortrait
    {
        get
        {
            var screen = EngineServices.Screen;
            // A square screen counts as portrait, and so does having no screen at all.
            return screen == null || screen.Height >= screen.Width;
        }
    }

    /// <summary>Whether the whole pipe turns a quarter: a vertical one on a landscape screen, a horizontal one on a portrait screen.</summary>
    public static bool NeedsFullTurn(PipeOrientation orientation, bool portrait) =>
        orientation == PipeOrientation.Vertical ? !portrait : portrait;

    public IEnumerator FullPipeRotateIfNeeded()
    {
        if (NeedsFullTurn(effectOrientation, IsPortrait))
            Transform.LocalRotateBy(new Vector3(0f, 0f, 90f), fullPipeRotateTime).WithEase(Ease.InOutQuart).SetTarget(SceneObject);
        // The wait is the same when nothing turns, so both effects of a split keep in step here.
        yield return Wait.Seconds(fullPipeRotateTime);
    }

    /// <summary>The moves counter as seen through the board camera at the effect's depth; none without a HUD.</summary>
    private Vector3? MovesCounterTarget()
    {
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        var uiCamera = hud?.uiCamera;
        var counter = hud?.turnsIndicator;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        // A missing camera or counter gives null, and the caller then picks its own target.
        if (uiCamera == null || !counter.IsAlive() || board == null) return null;
        // The counter is seen by another camera than the board, so its world position cannot be
        // used directly; the screen point is what both cameras share.
        var screen = uiCamera.WorldToScreenPoint(counter!.Transform.Position);
        var depth = Vector3.Distance(board.Transform.Position, Transform.Position);
        return board.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
    }

    public IEnumerator ScaleMoveToUiAndDestroy()
    {
        // Without a counter the pipe flies 6 units up. The target is read once, so a counter that
        // moves during the flight is not followed.
        var target = MovesCounterTarget() ?? Transform.Position + new Vector3(0f, 6f, 0f);
        var position = Transform.Position;
        var away = new Vector3(position.X - target.X, position.Y - target.Y, position.Z);
        // An effect already at the target has no direction to back away in and skips the 0.5 step.
        var u = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
        Transform.MoveTo(position + u * 0.5f, travelAwayFromUiTime).WithEase(Ease.OutQuad).SetTarget(SceneObject).OnComplete(() =>
        {
            // The effect may have been destroyed during the short move away, and its transform
            // must not be used then.
            if (!this.IsAlive()) return;
            Transform.MoveTo(target, travelToUiTime).WithEase(Ease.InQuad).SetTarget(SceneObject);
            Transform.ScaleTo(0.3f, travelToUiTime).WithEase(Ease.InQuad).SetTarget(SceneObject);
        });
        // Covers both moves, 0.125 s and 0.375 s, so the object is not destroyed before it
        // arrives.
        yield return Wait.Seconds(travelAwayFromUiTime + travelToUiTime);
    }

    public void FinishEffectLogic() => SceneObject.Destroy();
}
