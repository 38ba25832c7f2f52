// Thin stand-ins for tile gravity, spawn rules, spawners and the landing helpers. Only what the board model uses;
// each is replaced, never duplicated, when its part is built.
using System.Numerics;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>Stand-in: a tile's gravity companion. <see cref="AffectsGravity"/> is the one switch that freezes a tile.</summary>
public class TileGravityController : Component
{
    public bool AffectsGravity { get; set; } = true;
    public bool stopAtNextBoardPiece;
}

public enum ColorSelectionMethod { ColorBased = 0, Generic = 1 }

public enum GenericColorType { GenericColor1 = 0, GenericColor2, GenericColor3, GenericColor4, GenericColor5, GenericColor6, GenericColor7, Count }

/// <summary>Stand-in: one entry of a spawn rule (a tile type with a fixed or random colour).</summary>
public class RuleEntry
{
    /// <summary>The colour index behind each generic slot, filled at level start.</summary>
    public static int[] genericColors = { 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>Tile types that spawn rules may produce; a special tile adds its type every time one is created.</summary>
    public static List<int> TileSpawnType = new();

    static RuleEntry() => StaticStateRegistry.Register(() =>
    {
        genericColors = new[] { 1, 2, 3, 4, 5, 6, 7 };
        TileSpawnType = new List<int>();
    });

    public int spawnType = -1;
    public ColorSelectionMethod colorSelection = ColorSelectionMethod.Generic;
    public GenericColorType genericColor = GenericColorType.GenericColor1;
    public bool randomColor = true;
    public bool isTrigger;
    public bool isNotNormalNorTrigger;

    public RuleEntry() { }

    public RuleEntry(int spawnType)
    {
        this.spawnType = spawnType;
        colorSelection = ColorSelectionMethod.ColorBased;
    }

    public RuleEntry(int spawnType, ColorSelectionMethod colorSelection, GenericColorType genericColor, bool randomColor)
    {
        this.spawnType = spawnType;
        this.colorSelection = colorSelection;
        this.genericColor = genericColor;
        this.randomColor = randomColor;
    }

    public int RuleTileType
    {
        get => spawnType < 0 ? 0 : spawnType;
        set => spawnType = value;
    }

    public int RuleTileColor
    {
        get
        {
            if (randomColor)
            {
                if (BoardEngineLinks.Manager?.probabilisticSpawnController is { } weighted)
                    return genericColors[Math.Clamp(weighted.GetRandomTileColor(), 0, genericColors.Length - 1)];
                var slots = Math.Min(genericColors.Length, BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? genericColors.Length);
                return slots > 0 ? genericColors[Quor.Engine.Maths.SharedRandom.Range(0, slots)] : 0;
            }
            return colorSelection == ColorSelectionMethod.Generic ? genericColors[(int)genericColor] : (int)genericColor + 1;
        }
    }

    public override bool Equals(object? obj) =>
        obj is RuleEntry other && other.RuleTileType == RuleTileType &&
        (randomColor || other.randomColor || other.RuleTileColor == RuleTileColor);

    public override int GetHashCode() => RuleTileType;
}

/// <summary>Stand-in: a spawn rule, one of whose entries is spawned each time.</summary>
public class TileSpawnRule
{
    public List<RuleEntry> ruleEntries = new();
    public int numberOfExecutions = -1;
    public bool isTileIgnoredByAntiMatchSystems;
    public List<TileSpawnRule>? ownerList;

    public bool ShouldSpawnedTileIgnoreAntiMatchSystems() => false;

    /// <summary>Each of this rule's entries once for every equal entry of the list, or null when none is equal.</summary>
    public List<RuleEntry>? CompareRuleEntries(List<RuleEntry> paramList)
    {
        List<RuleEntry>? result = null;
        for (var i = 0; i < ruleEntries.Count; i++)
            for (var j = 0; j < paramList.Count; j++)
                if (ruleEntries[i].Equals(paramList[j])) (result ??= new List<RuleEntry>(5)).Add(ruleEntries[i]);
        return result;
    }

    /// <summary>Spawns the first entry through the active board's renderer; the real rule draws among its entries.</summary>
    public AbstractTile? SpawnNewTile(bool isBoardSetup)
    {
        if (ruleEntries.Count == 0) return null;
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (renderer == null) return null;
        var entry = ruleEntries[0];
        return renderer.SpawnSpecificTile(entry.RuleTileType, entry.RuleTileColor, isBoardSetup);
    }
}

/// <summary>Stand-in: a cell's tile spawner.</summary>
public class TileSpawnerBehavior : Component
{
    /// <summary>Raised when a spawner has finished putting a new tile in play.</summary>
    public static event Action<AbstractTile>? OnSpawnedTile;

    static TileSpawnerBehavior() => StaticStateRegistry.Register(() => OnSpawnedTile = null);

    public static void RaiseSpawnedTile(AbstractTile tile) => OnSpawnedTile?.Invoke(tile);

    public bool isSpawnerDestroying;
    public bool isSpawnerInit;
    public bool canSpawnMissionTiles = true;
    public List<TileSpawnRule> firstTimeSpawnRules = new();
    public List<TileSpawnRule> tileSpawnRules = new();

    public virtual void InitComponent() => isSpawnerInit = true;
}

/// <summary>Stand-in: a cell's tile despawner.</summary>
public class TileDespawnerBehaviour : Component
{
}

/// <summary>Stand-in: turns a spawned tile's collider back on once it has travelled far enough.</summary>
public class TileDelayedCollisionEnabler : Component
{
    public AbstractTile? tile;
    public Vector3 startPosition;
}
