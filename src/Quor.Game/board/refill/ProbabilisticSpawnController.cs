using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

/// <summary>
/// The colour of every tile spawned in a random colour: each of the level's board colours is weighted by how rare it
/// is among the normal tiles on the board (weight 1 − share), so a board drifts back towards a balanced mix. Draws are
/// uniform until the first board's set-up has finished. During the end-of-level free fall one further colour is
/// allowed every <see cref="timeToAddNewColorOnFreeFall"/> seconds, up to the free-fall colour count.
/// </summary>
public class ProbabilisticSpawnController : Component
{
    public float timeToAddNewColorOnFreeFall = 2f;
    public int[] tileColorCount = Array.Empty<int>();
    public float tileTotalCount;
    public float[] colorProbability = Array.Empty<float>();
    public float colorProbabilitySum;
    public float[] colorFreeFallProbability = Array.Empty<float>();
    public float colorFreeFallProbabilitySum;
    public int[] genericColorsIndexes = Array.Empty<int>();
    public bool isEnabled;
    public bool isInFreeFall;
    public int currentFreeFallColors;
    public float freeFallTime;

    // Each counted tile with the colour it was counted under: a tile that changes colour on the board leaves that count.
    private readonly Dictionary<AbstractTile, int> counted = new();
    private readonly List<AbstractTile> pendingDestroyed = new();
    private Match3TurnDirector.TurnAction? processDestroyed;
    private bool subscribed;

    public virtual void InitComponent()
    {
        var colors = BoardEngineLinks.Manager?.colorsAsset?.GetNames().Count ?? 8;
        tileColorCount = new int[Math.Max(1, colors)];
        processDestroyed ??= ProcessDestroyed;
        if (subscribed) return;
        subscribed = true;
        Match3TurnDirector.OnAnyTileDestroyed += HandleTileDestroyed;
        AbstractTile.OnTileInitAfterAttachedToBoard += HandleTileAttached;
        AbstractTile.OnAnyTileGameObjDestroyed += HandleTileObjectDestroyed;
        Match3BoardRenderer.OnRandomGenericColorInitialized += HandleGenericColors;
        AbstractBoardRenderer.OnBoardFinishedSetup += HandleBoardFinishedSetup;
        Match3Logic.OnFreeFall += HandleFreeFall;
        Match3Logic.OnFreeFallFinished += HandleFreeFallFinished;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleTileDestroyed;
        AbstractTile.OnTileInitAfterAttachedToBoard -= HandleTileAttached;
        AbstractTile.OnAnyTileGameObjDestroyed -= HandleTileObjectDestroyed;
        Match3BoardRenderer.OnRandomGenericColorInitialized -= HandleGenericColors;
        AbstractBoardRenderer.OnBoardFinishedSetup -= HandleBoardFinishedSetup;
        Match3Logic.OnFreeFall -= HandleFreeFall;
        Match3Logic.OnFreeFallFinished -= HandleFreeFallFinished;
    }

    private static Match3BoardRenderer? Renderer => BoardEngineLinks.ActiveRenderer;
    private int BoardColors => Math.Min(RuleEntry.genericColors.Length, Math.Max(0, Renderer?.maximumNumBoardColors ?? 0));
    private int FreeFallColors => Math.Min(RuleEntry.genericColors.Length, Math.Max(BoardColors, Renderer?.maxNumFreeFallBoardColors ?? 0));

    /// <summary>Normal tiles of the colour on the board.</summary>
    public int NumTilesOfColor(int color) => color >= 0 && color < tileColorCount.Length ? tileColorCount[color] : 0;

    /// <summary>Setting the total recomputes every weight.</summary>
    public float TileTotalCount
    {
        get => tileTotalCount;
        set
        {
            tileTotalCount = value;
            RecomputeWeights();
        }
    }

    public int MaxFreeFallColors => Math.Clamp(BoardColors + currentFreeFallColors, BoardColors, Math.Max(BoardColors, FreeFallColors));

    /// <summary>A slot index of <see cref="RuleEntry.genericColors"/> (not a colour index).</summary>
    public int GetRandomTileColor()
    {
        var n = isInFreeFall ? MaxFreeFallColors : BoardColors;
        RecomputeWeights(); // a few slots: the weights follow the slots' colours even when they were chosen again
        var w = isInFreeFall ? colorFreeFallProbability : colorProbability;
        if (!isEnabled) return n > 0 ? SharedRandom.Range(0, n) : 0;
        var sum = 0f;
        for (var s = 0; s < n && s < w.Length; s++) sum += w[s];
        if (isInFreeFall) colorFreeFallProbabilitySum = sum;
        else colorProbabilitySum = sum;
        if (n < 1) return 0;
        var r = SharedRandom.Range(0f, 1f) * sum;
        return PickSlot(w, n, r);
    }

    /// <summary>The first slot whose weight exceeds what remains of <paramref name="r"/>; 0 when none does.</summary>
    public static int PickSlot(float[] weights, int n, float r)
    {
        for (var s = 0; s < n && s < weights.Length; s++)
        {
            if (weights[s] > r) return s;
            r -= weights[s];
        }
        return 0;
    }

    private void HandleGenericColors()
    {
        Array.Clear(tileColorCount);
        counted.Clear();
        tileTotalCount = 0;
        colorProbability = new float[BoardColors];
        colorFreeFallProbability = new float[FreeFallColors];
        genericColorsIndexes = new int[tileColorCount.Length];
        for (var s = FreeFallColors - 1; s >= 0; s--)
        {
            var c = RuleEntry.genericColors[s];
            if (c >= 0 && c < genericColorsIndexes.Length) genericColorsIndexes[c] = s;
        }
        RecomputeWeights();
    }

    /// <summary>Weighted draws from now on; room to count off a tile of every cell of the board destroyed in one pass.</summary>
    private void HandleBoardFinishedSetup(AbstractBoardRenderer renderer)
    {
        isEnabled = true;
        if (renderer.boardData is { } grid) pendingDestroyed.EnsureCapacity(grid.numRows * grid.numColumns);
    }

    private void HandleTileAttached(AbstractTile tile)
    {
        if (tile.tileType != TileTypeAsset.NORMAL || !counted.TryAdd(tile, tile.tileColor)) return;
        if (tile.tileColor >= 0 && tile.tileColor < tileColorCount.Length) tileColorCount[tile.tileColor]++;
        TileTotalCount = tileTotalCount + 1;
    }

    private void HandleTileDestroyed(AbstractTile tile)
    {
        if (!counted.ContainsKey(tile)) return;
        pendingDestroyed.Add(tile);
        var director = BoardEngineLinks.Manager?.match3TurnDirector;
        if (director != null) director.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, processDestroyed!);
        else ProcessDestroyed();
    }

    private void ProcessDestroyed()
    {
        for (var i = 0; i < pendingDestroyed.Count; i++) Uncount(pendingDestroyed[i]);
        pendingDestroyed.Clear();
    }

    private void HandleTileObjectDestroyed(AbstractTile tile) => Uncount(tile);

    private void Uncount(AbstractTile tile)
    {
        if (!counted.Remove(tile, out var color)) return;
        if (color >= 0 && color < tileColorCount.Length) tileColorCount[color] = Math.Max(0, tileColorCount[color] - 1);
        TileTotalCount = Math.Max(0f, tileTotalCount - 1);
    }

    private void RecomputeWeights()
    {
        Fill(colorProbability);
        Fill(colorFreeFallProbability);
    }

    private void Fill(float[] weights)
    {
        for (var s = 0; s < weights.Length; s++)
        {
            var c = RuleEntry.genericColors[s];
            var n = c >= 0 && c < tileColorCount.Length ? tileColorCount[c] : 0;
            weights[s] = tileTotalCount <= 0f ? 1f : 1f - n / tileTotalCount;
        }
    }

    private void HandleFreeFall()
    {
        isInFreeFall = true;
        StartRoutine(FreeFallColorsRoutine());
    }

    private void HandleFreeFallFinished() => isInFreeFall = false;

    private IEnumerator FreeFallColorsRoutine()
    {
        while (isInFreeFall && MaxFreeFallColors < FreeFallColors)
        {
            yield return null;
            freeFallTime += GameTime.Delta;
            if (freeFallTime > timeToAddNewColorOnFreeFall)
            {
                currentFreeFallColors++;
                freeFallTime = 0f;
            }
        }
    }
}
