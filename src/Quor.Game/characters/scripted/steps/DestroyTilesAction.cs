using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Utils;

/// <summary>The rectangle of cells an area step works on, read from its character's temporal data.</summary>
public static class StepArea
{
    /// <summary>The published cell under the step's key (its own key, else "boardPiece"); (-1, -1) when none.</summary>
    public static Vector2 Target(AbstractAction step)
    {
        var key = string.IsNullOrEmpty(step.data.keyForManageData) ? AbstractAction.boardPieceKey : step.data.keyForManageData;
        return step.GetTemporalData(key, AbstractAction.defaultVector);
    }

    /// <summary>One cell, or the published size, else the character's footprint.</summary>
    public static Vector2 Size(AbstractAction step, bool forceSizeOne)
    {
        if (forceSizeOne) return Vector2.One;
        if (step.GetTemporalData(AbstractAction.sizeOnBoardKey) is Vector2 published) return published;
        return step.Character?.Animator?.sizeOnBoard ?? Vector2.One;
    }

    /// <summary>The existing cells of the rectangle clipped to the board, row by row.</summary>
    public static List<Match3BoardPiece> Pieces(Vector2 position, Vector2 size) =>
        (HalvaneUtils.Instance?.GetBoardPieces(position, size) ?? new List<Match3BoardPiece?>()).Where(p => p != null).Select(p => p!).ToList();

    /// <summary>Breaks the first cage panel of the board that lies over any of the cells; at most one.</summary>
    public static void BreakFirstCage(List<Match3BoardPiece> pieces)
    {
        foreach (var panel in CagePanel.allCagePanels.ToList())
        {
            if (!panel.IsAlive() || !panel.GetCoveredPieces().Any(p => p is Match3BoardPiece m && pieces.Contains(m))) continue;
            panel.DestroyCagePanel(false);
            return;
        }
    }

    /// <summary>
    /// The published cell and the size of an area step that has a pass to run; false (the step finished at once,
    /// nothing changed) without a published cell or without a pass.
    /// </summary>
    public static bool TryStart(AbstractAction step, bool forceSizeOne, int waves, out Vector2 target, out Vector2 size)
    {
        target = Target(step);
        size = Size(step, forceSizeOne);
        if (target != AbstractAction.defaultVector && waves >= 1) return true;
        step.RaiseOnFinishAction();
        return false;
    }

    /// <summary>Runs one pass after another, each to its end.</summary>
    public static IEnumerator Waves(Component owner, int waves, Func<IEnumerator> pass)
    {
        for (var wave = 0; wave < waves; wave++) yield return owner.StartRoutine(pass());
    }

    /// <summary>Marks the board unstable and lets it settle.</summary>
    public static void Settle(bool markUnstable)
    {
        if (BoardEngineLinks.Logic is not { } logic) return;
        if (markUnstable) logic.IsBoardStable = false;
        logic.TryCheckStableBoard();
    }
}

/// <summary>
/// Destroys the tiles of a rectangle of cells from the character's published cell, in passes a delay apart: each pass
/// breaks at most one cage over the rectangle, destroys the tiles of the kind (with points, or silently), wears the
/// floor of layered cells where no tile went, and lets the board settle. The step finishes at the end of the first pass.
/// </summary>
public class DestroyTilesAction : AbstractAction
{
    public DestroyTilesActionData editorData = new();

    public DestroyTilesActionData Data => (DestroyTilesActionData)data;

    public override void InitData() => data = new DestroyTilesActionData(editorData);

    /// <summary>Without a target or a pass to run the step finishes at once and changes nothing.</summary>
    public override void OnEnter()
    {
        base.OnEnter();
        if (StepArea.TryStart(this, Data.forceSizeOne, Data.waves, out var target, out var size)) DestroyTiles(target + Data.offsetPosition, size + Data.offsetSize);
    }

    public void DestroyTiles(Vector2 boardPos, Vector2 size) => StartRoutine(DoWaveDestroy(boardPos, size));

    public IEnumerator DoWaveDestroy(Vector2 boardPos, Vector2 size) => StepArea.Waves(this, Data.waves, () => DestroyTilesAsync(boardPos, size));

    public IEnumerator DestroyTilesAsync(Vector2 boardPos, Vector2 size)
    {
        if (Data.delayBetweenRows > 0f) yield return Wait.Seconds(Data.delayBetweenRows);
        var pieces = StepArea.Pieces(boardPos, size);
        StepArea.BreakFirstCage(pieces);
        foreach (var piece in pieces) DestroyPieceAndTile(piece);
        if (Data.updateRender) Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
        StepArea.Settle(false);
        RaiseOnFinishAction();
    }

    public void DestroyPieceAndTile(Match3BoardPiece? piece)
    {
        if (piece == null) return;
        var tile = piece.Tile;
        var destroyed = false;
        if (tile != null && IsTileType(tile))
        {
            if (!Data.destroyWithPoints) tile.DestroyGameObject();
            else if (Data.forceFullDestroy)
            {
                tile.destroyedBy = Character?.characterName ?? "";
                tile.ForceTileDestroy(true, true, true, true);
                destroyed = true;
            }
            else
                for (var i = 0; i < Data.layersToDestroy; i++)
                {
                    tile.destroyedBy = Character?.characterName ?? "";
                    tile.Destroy(true, true, true, true);
                    destroyed = true;
                }
        }
        if (!Data.destroyBoardPiece || destroyed || piece is not LayeredBoardPiece layered) return;
        if (Data.forceFullDestroy) layered.ForceDestroy();
        else layered.ManualSetLayers(layered.NumLayers - 1);
    }

    public virtual bool IsTileType(AbstractTile tile) => !Data.specificType || tile.GetTileType() == Data.tileType;

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(DestroyTilesAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new DestroyTilesActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class DestroyTilesActionData : AbstractActionData
    {
        public bool specificType;
        public int tileType;
        public int waves = 1;
        public float layersToDestroy = 1f;
        public float delayBetweenRows = 0.1f;
        public bool forceFullDestroy;
        public bool updateRender = true;
        public bool destroyBoardPiece = true;
        public bool destroyWithPoints = true;
        public bool forceSizeOne;
        public Vector2 offsetPosition;
        public Vector2 offsetSize;

        public DestroyTilesActionData() { }

        public DestroyTilesActionData(DestroyTilesActionData other) : base(other)
        {
            specificType = other.specificType;
            tileType = other.tileType;
            waves = other.waves;
            layersToDestroy = other.layersToDestroy;
            delayBetweenRows = other.delayBetweenRows;
            forceFullDestroy = other.forceFullDestroy;
            updateRender = other.updateRender;
            destroyBoardPiece = other.destroyBoardPiece;
            destroyWithPoints = other.destroyWithPoints;
            forceSizeOne = other.forceSizeOne;
            offsetPosition = other.offsetPosition;
            offsetSize = other.offsetSize;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["specificType"] = specificType;
            map["tileType"] = tileType;
            map["waves"] = waves;
            map["layersToDestroy"] = layersToDestroy;
            map["delayBetweenRows"] = delayBetweenRows;
            map["forceFullDestroy"] = forceFullDestroy;
            map["updateRender"] = updateRender;
            map["destroyBoardPiece"] = destroyBoardPiece;
            map["destroyWithPoints"] = destroyWithPoints;
            map["forceSizeOne"] = forceSizeOne;
            map["offsetPositionX"] = (int)offsetPosition.X;
            map["offsetPositionY"] = (int)offsetPosition.Y;
            map["offsetSizeX"] = (int)offsetSize.X;
            map["offsetSizeY"] = (int)offsetSize.Y;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            specificType = RecordValues.Flag(map, "specificType");
            tileType = RecordValues.Int(map, "tileType");
            waves = RecordValues.Int(map, "waves");
            layersToDestroy = RecordValues.Float(map, "layersToDestroy");
            delayBetweenRows = RecordValues.Float(map, "delayBetweenRows");
            forceFullDestroy = RecordValues.Flag(map, "forceFullDestroy");
            updateRender = RecordValues.Flag(map, "updateRender", true);
            destroyBoardPiece = RecordValues.Flag(map, "destroyBoardPiece", true);
            destroyWithPoints = RecordValues.Flag(map, "destroyWithPoints", true);
            forceSizeOne = RecordValues.Flag(map, "forceSizeOne");
            offsetPosition = new Vector2(RecordValues.Int(map, "offsetPositionX"), RecordValues.Int(map, "offsetPositionY"));
            offsetSize = new Vector2(RecordValues.Int(map, "offsetSizeX"), RecordValues.Int(map, "offsetSizeY"));
        }
    }
}
