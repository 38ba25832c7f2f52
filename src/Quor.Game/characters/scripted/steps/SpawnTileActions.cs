using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// Puts one tile of a chosen type and colour on the cell the character published, once the board is stable: placed at
/// once, or thrown as a copy from the character's spawn point first. On a power tile it can fire a combination with
/// a virtual power tile of the spawn type instead. The cell's old tile vanishes without points.
/// </summary>
public class SpawnTileOnBoardAction : AbstractAction
{
    public const string FAKE_TILE_NAME = "FAKE_BOMB";
    private static readonly Color Cyan = new(0f, 1f, 1f);

    public SpawnTileOnBoardActionData editorData = new();
    public int tileType = -1;
    public int tileColor = -1;

    public SpawnTileOnBoardActionData Data => (SpawnTileOnBoardActionData)data;

    public override void InitData() => data = new SpawnTileOnBoardActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        StartRoutine(SpawnTilesAsync(RaiseOnFinishAction));
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        StopAllRoutines();
        HoldSwaps(false);
    }

    private bool holdingSwaps;

    /// <summary>While the step waits for a stable board it holds the player's swaps, so that swaps in a row cannot starve it.</summary>
    private void HoldSwaps(bool hold)
    {
        if (hold == holdingSwaps) return;
        holdingSwaps = hold;
        var input = BoardEngineLinks.Manager?.tileSwitchInput;
        if (hold) input?.DisableInput(this);
        else input?.EnableInput(this);
    }

    /// <summary>Chooses the run's type and colour; false when there is nothing to spawn.</summary>
    public virtual bool UpdateTileInfoToSpawn()
    {
        var info = Data.tileToSpawn;
        tileType = info.tileType;
        tileColor = info.isByColor && info.tileColor == 0 ? StepTiles.RandomColor() : info.tileColor;
        return true;
    }

    private static bool BoardBusy()
    {
        var logic = BoardEngineLinks.Logic;
        return BoardEngineLinks.ShuffleController is { IsBoardReshuffling: true } || logic is { IsBoardStable: false };
    }

    public IEnumerator SpawnTilesAsync(Action? onFinish)
    {
        while (BoardBusy())
        {
            HoldSwaps(true);
            yield return null;
        }
        HoldSwaps(false);
        var target = StepArea.Target(this);
        var chosen = UpdateTileInfoToSpawn();
        var piece = target == defaultVector ? null : HalvaneUtils.Instance?.GetBoardPiece((int)target.Y, (int)target.X);
        // No cell (none published, off the board or a hole) or nothing to spawn: the step finishes without a spawn.
        if (piece == null || !chosen || !StepTiles.CanSpawn(tileType))
        {
            if (piece != null && chosen) Debug.LogError("[SpawnTileOnBoardAction] The board has no tile of type " + tileType);
            onFinish?.Invoke();
            yield break;
        }
        if (Data.doFakeTileAnimFromCharacter) ThrowTileAnim(piece, () => SpawnTileOnBoard(piece, onFinish));
        else SpawnTileOnBoard(piece, onFinish);
    }

    public void SpawnTileOnBoard(AbstractBoardPiece? piece, Action? onFinish)
    {
        if (piece == null || !piece.IsAlive())
        {
            onFinish?.Invoke();
            return;
        }
        var previous = piece.Tile;
        if (Data.forceTriggerIfDropOnSpecial && VirtualTilesCombiner.CombineWithVirtualTile(piece, tileType, tileColor))
        {
            // The power tile now combines on the cell; it is the combination's to destroy.
            Debug.Log("TRIGGERING!!!!", Cyan, Debug.Priority.Low);
            previous = null;
        }
        else
        {
            Debug.Log("SPAWNED!!!!", Cyan, Debug.Priority.Low);
            StepTiles.SpawnOn(piece, tileType, tileColor);
        }
        if (previous.IsAlive()) previous!.DestroyGameObject();
        StepArea.Settle(true);
        onFinish?.Invoke();
    }

    /// <summary>Throws a copy of the tile from the character's spawn point to the cell; the callback comes on arrival.</summary>
    public void ThrowTileAnim(AbstractBoardPiece piece, Action onFinish)
    {
        var renderer = BoardEngineLinks.ActiveRenderer;
        var spawn = Character?.Animator?.spawnTransform;
        if (renderer == null || HalvaneUtils.Instance is not { } utils)
        {
            onFinish();
            return;
        }
        var loose = renderer.SpawnSpecificTile(tileType, tileColor, false);
        var layer = loose.SceneObject.Layer;
        loose.SceneObject.Name = FAKE_TILE_NAME;
        if (spawn != null)
        {
            loose.Transform.Position = spawn.Position;
            loose.SceneObject.SetLayerRecursively(spawn.Owner.Layer);
            utils.ChangeLayerInSameViewportPosition(loose.SceneObject, layer, 0f);
        }
        var flight = new HalvaneUtils.TweenMoveProperties(10f, 0.1f, 0f, 1.25f, 1.3f, true);
        utils.CreateFakeTileAndMoveTo(loose, piece.Transform.Position, flight, _ =>
        {
            if (loose.IsAlive()) loose.DestroyGameObject();
        }, _ => onFinish());
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [GetType().Name] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new SpawnTileOnBoardActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class SpawnTileOnBoardActionData : AbstractActionData
    {
        public TileSpawnInfo tileToSpawn = new();
        public bool doFakeTileAnimFromCharacter;
        public bool forceTriggerIfDropOnSpecial;

        public SpawnTileOnBoardActionData() { }

        public SpawnTileOnBoardActionData(SpawnTileOnBoardActionData other) : base(other)
        {
            tileToSpawn = new TileSpawnInfo(other.tileToSpawn);
            doFakeTileAnimFromCharacter = other.doFakeTileAnimFromCharacter;
            forceTriggerIfDropOnSpecial = other.forceTriggerIfDropOnSpecial;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["tileToSpawn"] = tileToSpawn.Serialize();
            map["doFakeTileAnimFromCharacter"] = doFakeTileAnimFromCharacter;
            map["forceTriggerIfDropOnSpecial"] = forceTriggerIfDropOnSpecial;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            tileToSpawn = StepTiles.ReadRequired(map, "tileToSpawn", GetName());
            doFakeTileAnimFromCharacter = RecordValues.Flag(map, "doFakeTileAnimFromCharacter");
            forceTriggerIfDropOnSpecial = RecordValues.Flag(map, "forceTriggerIfDropOnSpecial");
        }
    }
}

/// <summary>The spawn step with a list of tiles, taken in turn or at random, one each run.</summary>
public class SpawnMultiTileOnBoardAction : SpawnTileOnBoardAction
{
    public int index = -1;

    public SpawnMultiTileOnBoardActionData MultiData => (SpawnMultiTileOnBoardActionData)data;

    public override void InitData() => data = new SpawnMultiTileOnBoardActionData((SpawnMultiTileOnBoardActionData)editorData);

    /// <summary>An entry by colour, or of colour 0, gets a random colour; an empty list spawns nothing.</summary>
    public override bool UpdateTileInfoToSpawn()
    {
        var list = MultiData.tilesInfo;
        if (list.Count == 0) return false;
        index = MultiData.random ? SharedRandom.Range(0, list.Count) : index + 1 >= list.Count ? 0 : index + 1;
        var entry = list[index];
        tileType = entry.tileType;
        tileColor = entry.isByColor || entry.tileColor == 0 ? StepTiles.RandomColor() : entry.tileColor;
        return true;
    }

    public override void Deserialize(object? value)
    {
        var record = new SpawnMultiTileOnBoardActionData();
        record.Deserialize(value);
        editorData = record;
        data = record;
    }

    public class SpawnMultiTileOnBoardActionData : SpawnTileOnBoardActionData
    {
        public List<TileSpawnInfo> tilesInfo = new();
        public bool random;

        public SpawnMultiTileOnBoardActionData() { }

        public SpawnMultiTileOnBoardActionData(SpawnMultiTileOnBoardActionData other) : base(other)
        {
            tilesInfo = other.tilesInfo.Select(t => new TileSpawnInfo(t)).ToList();
            random = other.random;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["tilesInfo"] = tilesInfo.Select(t => (object?)t.Serialize()).ToList();
            map["random"] = random;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            tilesInfo = new List<TileSpawnInfo>();
            TileSpawnInfo.DeserializeToList(map, "tilesInfo", tilesInfo);
            random = RecordValues.Flag(map, "random");
        }
    }
}
