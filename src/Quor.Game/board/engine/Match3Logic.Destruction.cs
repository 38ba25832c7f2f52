using Quor.Engine.Objects;

// Match destruction: the groups of the last search are scored for the floating text, announced and destroyed; a
// group holding a line tile or a bomb leaves to that tile's effect the tiles the effect will reach.
public sealed partial class Match3Logic
{
    /// <summary>
    /// Destroys the groups of the engine finder's last search: points per group for the floating text, then each
    /// group announced and destroyed by its kind; when anything was matched, the batch is announced, the combo sound
    /// of the cascade plays and a stable-board check starts.
    /// </summary>
    public void DestroyLastFoundMatches()
    {
        var finder = matchesFinder;
        if (finder == null) return;
        // The groups go to the listeners and the destroy: a search meanwhile must not take them back.
        finder.BeginResultsUse();
        try
        {
            DestroyMatches(finder);
        }
        finally
        {
            finder.EndResultsUse();
        }
    }

    private void DestroyMatches(MatchesFinder finder)
    {
        var groups = finder.lastFoundAllMatchesCollection;
        var manager = Manager;
        var score = manager?.scoreSystem;

        totalPoints = 0;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            AbstractTile? anchor = null;
            for (var i = 0; i < group.Count; i++)
            {
                var tile = group[i];
                totalPoints += score != null ? score.CalculateNewPoints(tile.numPoints, true) : tile.numPoints;
                if (anchor == null || anchor.timeStoppedMoving < tile.timeStoppedMoving) anchor = tile;
            }
            if (OnPointsObtained != null && anchor != null) OnPointsObtained(anchor.Transform, totalPoints, anchor.tileColor);
            totalPoints = 0;
        }

        var matched = finder.lastFoundMatches.Count;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var kind = FindKindOfMatch(group);
            using (var call = onDestroyMatch.Begin())
                foreach (var handler in call.Handlers) handler(group);
            switch (kind)
            {
                case KindOfMatch.Directional: DestructionKindDirectionals(group); break;
                case KindOfMatch.Bomb: DestructionKindBomb(group); break;
                default: DestructionKindDefault(group); break;
            }
        }
        if (matched == 0) return;

        OnDestroyLastFoundMatches?.Invoke();
        if (manager?.boardAudioLibrary != null && score != null) manager.boardAudioLibrary.ReproduceComboClip(score.Multiplier - 1);
        TryCheckStableBoard();
    }

    /// <summary>The kind of the first power tile in group order (a line tile or a bomb), Normal without one; sets <see cref="triggerTile"/>.</summary>
    public KindOfMatch FindKindOfMatch(List<AbstractTile> match)
    {
        for (var i = 0; i < match.Count; i++)
        {
            var tile = match[i];
            if (tile.tileType is TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER)
            {
                triggerTile = tile;
                isVertical = tile.tileType == TileTypeAsset.DIRECTIONAL_VER;
                return KindOfMatch.Directional;
            }
            if (tile.tileType == TileTypeAsset.BOMB)
            {
                triggerTile = tile;
                return KindOfMatch.Bomb;
            }
        }
        return KindOfMatch.Normal;
    }

    private static void DestroyMatched(AbstractTile tile) => tile.Destroy(true, true, true, true);

    public void DestructionKindDefault(List<AbstractTile> match)
    {
        for (var i = 0; i < match.Count; i++) DestroyMatched(match[i]);
    }

    /// <summary>
    /// The first line tile (the dragged one first) is destroyed; tiles in the line it clears are left to its effect:
    /// a later line tile of the same direction in that line, and other tiles in <see cref="triggerTile"/>'s line.
    /// </summary>
    public void DestructionKindDirectionals(List<AbstractTile> match)
    {
        OrderLastFoundMatchesByFirstTapped(match);
        var metLine = false;
        var lineDirection = Direction.Cross;
        var lineRow = 0;
        var lineCol = 0;
        var trigger = triggerTile?.BoardPiece?.BoardPosition ?? new BoardCoord(-1, -1);
        for (var i = 0; i < match.Count; i++)
        {
            var tile = match[i];
            var pos = tile.BoardPiece?.BoardPosition ?? new BoardCoord(-1, -1);
            if (tile.tileType is TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER)
            {
                if (!metLine)
                {
                    DestroyMatched(tile);
                    lineRow = pos.row;
                    lineCol = pos.col;
                    lineDirection = tile.tileType == TileTypeAsset.DIRECTIONAL_VER ? Direction.Vertical : Direction.Horizontal;
                    metLine = true;
                    continue;
                }
                var direction = tile is DirectionalDestroyTile line ? line.direction : Direction.Cross;
                if (direction != lineDirection) DestroyMatched(tile);
                else if (lineDirection == Direction.Horizontal && pos.row != lineRow) DestroyMatched(tile);
                else if (lineDirection == Direction.Vertical && pos.col != lineCol) DestroyMatched(tile);
                continue;
            }
            if (isVertical ? pos.col != trigger.col : pos.row != trigger.row) DestroyMatched(tile);
        }
    }

    /// <summary>Bombs are destroyed; the other tiles are destroyed unless they sit next to the bomb, where its blast reaches.</summary>
    public void DestructionKindBomb(List<AbstractTile> match)
    {
        var around = (triggerTile?.BoardPiece as Match3BoardPiece)?.neighbors;
        for (var i = 0; i < match.Count; i++)
        {
            var tile = match[i];
            if (tile.tileType == TileTypeAsset.BOMB || !IsAround(around, tile.BoardPiece)) DestroyMatched(tile);
        }
    }

    private static bool IsAround(Match3BoardPiece?[]? around, AbstractBoardPiece? piece)
    {
        if (around == null || piece == null) return false;
        for (var i = 0; i < around.Length; i++)
            if (ReferenceEquals(around[i], piece)) return true;
        return false;
    }

    /// <summary>Moves the first tile of the group that the player dragged in the last swap to the front.</summary>
    public void OrderLastFoundMatchesByFirstTapped(List<AbstractTile> match)
    {
        for (var i = 0; i < match.Count; i++)
        {
            if (!match[i].wasTappedFirst) continue;
            if (i == 0) return;
            var tapped = match[i];
            match.RemoveAt(i);
            match.Insert(0, tapped);
            return;
        }
    }
}
