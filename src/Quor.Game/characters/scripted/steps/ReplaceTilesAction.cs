using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>
/// Turns every tile of a rectangle of cells from the character's published cell into a tile of one type (a blocker
/// with its layers, a metal cage with its gem's colour). While it works no tile falls into the rectangle; a pass
/// breaks at most one cage over it, the old tiles vanish without points and the board settles.
/// </summary>
public class ReplaceTilesAction : AbstractAction
{
    public ReplaceTilesActionData editorData = new();
    public readonly Dictionary<Match3BoardPiece, bool> allowData = new();

    public ReplaceTilesActionData Data => (ReplaceTilesActionData)data;

    public override void InitData() => data = new ReplaceTilesActionData(editorData);

    /// <summary>Without a target or a pass to run the step finishes at once and changes nothing.</summary>
    public override void OnEnter()
    {
        base.OnEnter();
        if (!StepArea.TryStart(this, Data.forceSizeOne, Data.waves, out var target, out var size)) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "REPLACING TILE --> boardPiece: ({0:0.0}, {1:0.0})", target.X, target.Y));
        ReplaceTile(target, size);
    }

    public void ReplaceTile(Vector2 boardPos, Vector2 size)
    {
        allowData.Clear();
        var pieces = StepArea.Pieces(boardPos, size);
        foreach (var piece in pieces)
        {
            allowData[piece] = piece.AllowTileFalling;
            piece.AllowTileFalling = false;
        }
        StartRoutine(DoWaveDestroy(pieces));
    }

    public IEnumerator DoWaveDestroy(List<Match3BoardPiece> pieces) => StepArea.Waves(this, Data.waves, () => ReplaceTilesAsync(pieces));

    public IEnumerator ReplaceTilesAsync(List<Match3BoardPiece> pieces)
    {
        if (Data.delayBetweenRows > 0f) yield return Wait.Seconds(Data.delayBetweenRows);
        StepArea.BreakFirstCage(pieces);
        foreach (var piece in pieces) ReplaceTile(piece);
        StepArea.Settle(true);
        RaiseOnFinishAction();
    }

    public void ReplaceTile(Match3BoardPiece? piece)
    {
        if (piece == null || !piece.IsAlive()) return;
        if (allowData.TryGetValue(piece, out var allow)) piece.AllowTileFalling = allow;
        var old = piece.Tile;
        if (old == null) return;
        var info = Data.tileType;
        var color = Data.useReplacedColor ? old.tileColor : info.tileColor;
        BoardEngineLinks.Manager?.hintsController?.StopHintTiles(this, false);
        var created = StepTiles.SpawnOn(piece, info.tileType, color);
        if (old.IsAlive()) old.DestroyGameObject();
        if (created is BlockerTile blocker) blocker.NumLayers = Data.numLayersIfTypeCan;
        if (created is MetalGemBlockerTile cage)
        {
            cage.defaultTileColor = color;
            cage.ForceChangeLayer(Data.numLayersIfTypeCan);
        }
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(ReplaceTilesAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new ReplaceTilesActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class ReplaceTilesActionData : AbstractActionData
    {
        public TileSpawnInfo tileType = new();
        public int waves = 1;
        public float layersToDestroy = 1f;
        public float delayBetweenRows = 0.1f;
        public bool replaceWithPoints = true;
        public bool forceSizeOne;
        public bool useReplacedColor;
        public int numLayersIfTypeCan = 1;

        public ReplaceTilesActionData() { }

        public ReplaceTilesActionData(ReplaceTilesActionData other) : base(other)
        {
            tileType = new TileSpawnInfo(other.tileType);
            waves = other.waves;
            layersToDestroy = other.layersToDestroy;
            delayBetweenRows = other.delayBetweenRows;
            replaceWithPoints = other.replaceWithPoints;
            forceSizeOne = other.forceSizeOne;
            useReplacedColor = other.useReplacedColor;
            numLayersIfTypeCan = other.numLayersIfTypeCan;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["tileType"] = tileType.Serialize();
            map["waves"] = waves;
            map["layersToDestroy"] = layersToDestroy;
            map["delayBetweenRows"] = delayBetweenRows;
            map["replaceWithPoints"] = replaceWithPoints;
            map["forceSizeOne"] = forceSizeOne;
            map["useReplacedColor"] = useReplacedColor;
            map["numLayersIfTypeCan"] = numLayersIfTypeCan;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            tileType = StepTiles.ReadRequired(map, "tileType", GetName());
            waves = RecordValues.Int(map, "waves");
            layersToDestroy = RecordValues.Float(map, "layersToDestroy");
            delayBetweenRows = RecordValues.Float(map, "delayBetweenRows");
            replaceWithPoints = RecordValues.Flag(map, "replaceWithPoints", true);
            forceSizeOne = RecordValues.Flag(map, "forceSizeOne");
            useReplacedColor = RecordValues.Flag(map, "useReplacedColor");
            numLayersIfTypeCan = RecordValues.Int(map, "numLayersIfTypeCan", 1);
        }
    }
}

/// <summary>Tile helpers of the steps that put tiles on the board.</summary>
public static class StepTiles
{
    /// <summary>Whether the active board has a tile template of the type.</summary>
    public static bool CanSpawn(int tileType) =>
        BoardEngineLinks.ActiveRenderer is { } renderer && renderer.tilesPrefabs.Any(p => p != null && p.tileType == tileType);

    /// <summary>A new tile of the type on the cell, or none (logged) when the board has no template of the type.</summary>
    public static AbstractTile? SpawnOn(AbstractBoardPiece piece, int tileType, int tileColor)
    {
        if (!CanSpawn(tileType) || BoardEngineLinks.ActiveRenderer is not { } renderer)
        {
            Debug.LogError("[ScriptedSteps] The board has no tile of type " + tileType + " to put on " + piece.Name);
            return null;
        }
        return renderer.SpawnSpecificTileAt(piece.BoardPosition, tileType, tileColor, false);
    }

    /// <summary>A colour drawn as the board's spawn rules draw one.</summary>
    public static int RandomColor()
    {
        var weighted = BoardEngineLinks.Manager?.probabilisticSpawnController;
        if (weighted == null) return TileSpawnRule.GetRandomTileColor();
        var colours = RuleEntry.genericColors;
        return colours[Math.Clamp(weighted.GetRandomTileColor(), 0, colours.Length - 1)];
    }

    /// <summary>The description stored under a key the record must have; a missing one is logged and read as a fresh description.</summary>
    public static TileSpawnInfo ReadRequired(IDictionary<string, object?> map, string key, string step)
    {
        var info = new TileSpawnInfo();
        if (map.TryGetValue(key, out var value) && value is IDictionary<string, object?>) info.Deserialize(value);
        else Debug.LogError("[ScriptedSteps] The record " + step + " has no \"" + key + "\"");
        return info;
    }
}
