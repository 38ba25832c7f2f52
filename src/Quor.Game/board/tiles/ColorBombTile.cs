using Quor.Engine.Maths;
using Quor.Engine.Objects;

/// <summary>
/// The colour bomb (type 2): destroys every tile of one colour. Swapped with a tile that interacts with power tiles
/// it takes that tile's colour and fires at once; fired any other way it picks a colour present on the board; swapped
/// with another power tile it hands the pair to the combination controller. It has no colour of its own.
/// </summary>
public class ColorBombTile : TriggerTile
{
    /// <summary>Raised when a colour bomb fires, before its ability runs.</summary>
    public static event Action<ColorBombTile>? OnColorBombTileDestroyed;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CancelAllScheduled();
    }

    public override void InitComponent()
    {
        base.InitComponent();
        tileColor = 0;
    }

    public override void RaiseEventTileSwitchAnimBegan(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimBegan(neighborTile);
        if (neighborTile != null && neighborTile.canInteractWithTriggerTiles)
        {
            destroyColor = neighborTile.tileColor;
            IsMatched = true;
            if (gravity != null) gravity.AffectsGravity = false;
            neighborTile.CanBeMatched = false;
            return;
        }
        canSwitchBackOnMatchFail = true;
    }

    public override void RaiseEventTileSwitchAnimEnded(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimEnded(neighborTile);
        if (neighborTile != null && neighborTile.canInteractWithTriggerTiles)
        {
            neighborTile.IsUserMoveable = false;
            Destroy(true, true, true, true);
            return;
        }
        canSwitchBackOnMatchFail = false;
    }

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (useDestroyEffect && useEffect)
        {
            isDestroying = true;
            OnColorBombTileDestroyed?.Invoke(this);
            TriggerTileAbility();
            return;
        }
        if (wasTappedFirst) CatchTypes(TileTypeAsset.COLORBOMB, theOtherTileSwitched != null ? theOtherTileSwitched.tileType : -1);
        if (BoardPiece is Match3BoardPiece cell)
        {
            // Blockers beside a colour bomb are hit as if a match had happened next to them.
            for (var slot = 0; slot < 8; slot += 2)
            {
                var listener = cell.neighbors[slot]?.Tile?.cachedNeighboursListener;
                if (listener.IsAlive()) listener!.NeihgbourForceLaunch(cell, this);
            }
        }
        BaseTileDestroy(false, usePoints, useSound, useBulkFxSound);
    }

    public override void TriggerTileAbility()
    {
        base.TriggerTileAbility();
        if (destroyColor == 0 || !CheckIfColorInBoard(destroyColor)) destroyColor = ChooseDestroyColor();
        if (!isTriggerCombined)
        {
            SpawnEffect();
            return;
        }
        var combinations = BoardEngineLinks.Manager?.triggersCombinedController;
        if (combinations == null)
        {
            SpawnEffect();
            return;
        }
        combinations.TriggerCombinedTilesLogic(this, theOtherTileSwitched);
    }

    /// <summary>Launches the colour bomb's effect; without an effect template the bomb simply completes its destruction.</summary>
    public void SpawnEffect()
    {
        if (triggerEffect == null)
        {
            Debug.LogWarning("[ColorBombTile] " + Name + " has no trigger effect: it is destroyed without one");
            useDestroyEffect = false;
            FinishDestruction();
            return;
        }
        LaunchTriggerEffect(Array.Empty<object>());
    }

    /// <summary>Every free tile of the destroy colour on the engine's board, row by row; each is claimed.</summary>
    public List<AbstractTile> GetTargetTilesByColor() => CollectTargets(BoardEngineLinks.Manager?.boardData, false);

    /// <summary>The free normal tiles of the destroy colour on the bomb's own board; each is claimed.</summary>
    public List<AbstractTile> GetTargetNormalTiles() => CollectTargets(board, true);

    private List<AbstractTile> CollectTargets(BoardData? grid, bool normalOnly)
    {
        var list = new List<AbstractTile>();
        if (grid?.grid == null) return list;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var t = grid[r, c]?.Tile;
                if (t == null || !IsValidTarget(t, destroyColor) || (normalOnly && t.tileType != TileTypeAsset.NORMAL)) continue;
                t.cantBeTarget = true;
                list.Add(t);
            }
        return list;
    }

    public int ChooseDestroyColor() => ChooseColorFor(board ?? BoardEngineLinks.Manager?.boardData);

    /// <summary>
    /// A colour to destroy: uniformly among the colours of the normal tiles on the board; else among the colours of the
    /// coloured power tiles; else a random generic colour slot of the active board.
    /// </summary>
    public static int ChooseColorFor(BoardData? grid)
    {
        var colourCount = Math.Max(1, BoardEngineLinks.Manager?.colorsAsset?.Count ?? 8);
        // Counted on the stack: a bomb fired in play makes nothing for its choice.
        Span<int> normal = colourCount <= MAX_COLOURS_ON_STACK ? stackalloc int[colourCount] : new int[colourCount];
        Span<int> power = colourCount <= MAX_COLOURS_ON_STACK ? stackalloc int[colourCount] : new int[colourCount];
        if (grid?.grid != null)
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var piece = grid[r, c];
                    var t = piece?.Tile;
                    if (t == null || t.tileColor < 0 || t.tileColor >= colourCount) continue;
                    if (t.tileType == TileTypeAsset.NORMAL && !piece!.IsEmpty && !t.isDestroying) normal[t.tileColor]++;
                    else if (t.isTrigger && t.tileColor != 0) power[t.tileColor]++;
                }
        var pick = PickPresent(normal);
        if (pick >= 0) return pick;
        pick = PickPresent(power);
        if (pick >= 0) return pick;
        var slots = Math.Clamp(BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? RuleEntry.genericColors.Length, 1, RuleEntry.genericColors.Length);
        return RuleEntry.genericColors[SharedRandom.Range(0, slots)];
    }

    /// <summary>Colour registries up to this size are counted on the stack.</summary>
    private const int MAX_COLOURS_ON_STACK = 64;

    private static int PickPresent(ReadOnlySpan<int> counts)
    {
        var n = 0;
        for (var i = 0; i < counts.Length; i++)
            if (counts[i] > 0) n++;
        if (n == 0) return -1;
        var k = SharedRandom.Range(0, n);
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] <= 0) continue;
            if (k-- == 0) return i;
        }
        return -1;
    }
}
