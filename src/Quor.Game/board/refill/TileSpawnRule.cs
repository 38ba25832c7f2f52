using Quor.Engine.Maths;
using TamblinGames.Core.Utils;

public enum ColorSelectionMethod { ColorBased = 0, Generic = 1 }

public enum GenericColorType { GenericColor1 = 0, GenericColor2, GenericColor3, GenericColor4, GenericColor5, GenericColor6, GenericColor7, Count }

/// <summary>
/// One entry of a spawn rule: a tile type (given directly or taken from a template) and how its colour is chosen,
/// fixed (a colour index, or a generic slot) or random (a slot drawn at each read). Random and generic colours go
/// through the level's seven generic slots, <see cref="genericColors"/>, filled at level start.
/// </summary>
public class RuleEntry
{
    /// <summary>The colour index behind each generic slot, filled at level start.</summary>
    public static int[] genericColors = { 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>Tile types that spawn rules may produce; each special tile created adds its own type.</summary>
    public static List<int> TileSpawnType = new();

    public static bool isLoaded;

    static RuleEntry() => StaticStateRegistry.Register(() =>
    {
        genericColors = new[] { 1, 2, 3, 4, 5, 6, 7 };
        TileSpawnType = new List<int>();
        isLoaded = false;
    });

    public AbstractTile? tileToSpawn;
    public int spawnType = -1;
    public bool isTrigger;
    public bool isNotNormalNorTrigger;
    public ColorSelectionMethod colorSelection = ColorSelectionMethod.ColorBased;
    public GenericColorType genericColor = GenericColorType.GenericColor1;
    public bool randomColor = true;
    public int normalTilesSpawnedBeforeSpawnInSameTurn = 1;

    /// <summary>A random-colour entry of the template's type (or Normal), colours read through generic slots.</summary>
    public RuleEntry()
    {
        colorSelection = ColorSelectionMethod.Generic;
        LoadSpawnTypes();
    }

    public RuleEntry(int spawnType) => this.spawnType = spawnType;

    public RuleEntry(int spawnType, ColorSelectionMethod colorSelection, GenericColorType genericColor, bool randomColor)
    {
        this.spawnType = spawnType;
        this.colorSelection = colorSelection;
        this.genericColor = genericColor;
        this.randomColor = randomColor;
    }

    private static void LoadSpawnTypes()
    {
        if (isLoaded) return;
        isLoaded = true;
        TileSpawnType.InsertRange(0, new[] { 0, 1, 2, 4, 3, 5 });
    }

    public int RuleTileType
    {
        get
        {
            if (spawnType == -1) InitRuleEntry();
            return spawnType;
        }
        set => spawnType = value;
    }

    public void InitRuleEntry()
    {
        if (tileToSpawn != null)
        {
            spawnType = tileToSpawn.tileType;
            isTrigger = tileToSpawn.isTrigger;
            isNotNormalNorTrigger = TileTypeAsset.IsNotNormalNorTrigger(tileToSpawn);
            return;
        }
        spawnType = 0;
        isTrigger = false;
        isNotNormalNorTrigger = false;
    }

    /// <summary>Drawn anew at every read for a random entry.</summary>
    public int RuleTileColor
    {
        get
        {
            if (randomColor)
            {
                // The weighted chooser answers with a slot of the generic colours.
                var weighted = BoardEngineLinks.Manager?.probabilisticSpawnController;
                return weighted != null ? genericColors[Math.Clamp(weighted.GetRandomTileColor(), 0, genericColors.Length - 1)] : TileSpawnRule.GetRandomTileColor();
            }
            return colorSelection == ColorSelectionMethod.Generic ? genericColors[(int)genericColor] : (int)genericColor + 1;
        }
    }

    public GenericColorType GenericColor { get => genericColor; set => genericColor = value; }
    public ColorSelectionMethod ColorSelection { get => colorSelection; set => colorSelection = value; }

    /// <summary>Same type, and the same colour or either colour random (both colours are read first).</summary>
    public override bool Equals(object? obj)
    {
        if (obj is not RuleEntry other) return false;
        if (RuleTileType != other.RuleTileType) return false;
        var a = RuleTileColor;
        var b = other.RuleTileColor;
        return a == b || randomColor || other.randomColor;
    }

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

/// <summary>A tile type and colour pair produced by tile-valued level properties.</summary>
public class TileSpawnData
{
    public int toSpawnType;
    public int toSpawnColor = 1;
}

/// <summary>A set of entries, one of which (picked at random) is spawned each time; may run out and leave its list.</summary>
public class TileSpawnRule
{
    public bool isTileIgnoredByAntiMatchSystems;
    public List<TileSpawnRule>? ownerList;
    public List<RuleEntry> ruleEntries = new();
    public RuleEntry? spawnedEntry;
    public int spawnedType = -1;
    public int spawnedColor;
    public int numberOfExecutions = -1;

    public TileSpawnRule() { }

    public TileSpawnRule(List<TileSpawnRule>? ownerList) => this.ownerList = ownerList;

    public AbstractTile? SpawnNewTile(bool isBoardSetup)
    {
        if (ruleEntries == null || ruleEntries.Count == 0) return null;
        spawnedEntry = ruleEntries[SharedRandom.Range(0, ruleEntries.Count)];
        spawnedType = spawnedEntry.RuleTileType;
        spawnedColor = spawnedEntry.RuleTileColor;
        if (ownerList is { Count: > 0 })
        {
            var before = numberOfExecutions;
            numberOfExecutions--;
            if (before == 1) EndSpawnRule();
        }
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (renderer == null) return null;
        var tile = renderer.SpawnSpecificTile(spawnedType, spawnedColor, isBoardSetup);
        if (tile != null) tile.isTileIgnoredByMatchSystems = isTileIgnoredByAntiMatchSystems;
        return tile;
    }

    /// <summary>Takes this rule (this very object, its first place) out of its owner list; false when it was not in it.</summary>
    public bool EndSpawnRule()
    {
        var list = ownerList;
        if (list == null) return false;
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], this))
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }

    public bool ShouldSpawnedTileIgnoreAntiMatchSystems() => ruleEntries.Count == 1 && !ruleEntries[0].randomColor;

    /// <summary>Each of this rule's entries once for every equal entry of the list, or null (not empty) when none is equal.</summary>
    public List<RuleEntry>? CompareRuleEntries(List<RuleEntry> paramList)
    {
        var result = new List<RuleEntry>(5);
        for (var i = 0; i < ruleEntries.Count; i++)
            for (var j = 0; j < paramList.Count; j++)
                if (ruleEntries[i].Equals(paramList[j])) result.Add(ruleEntries[i]);
        return result.Count > 0 ? result : null;
    }

    private static int SlotCount()
    {
        var colors = BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? RuleEntry.genericColors.Length;
        return Math.Clamp(colors, 0, RuleEntry.genericColors.Length);
    }

    public static int GetRandomTileColor()
    {
        var n = SlotCount();
        return n > 0 ? RuleEntry.genericColors[SharedRandom.Range(0, n)] : 0;
    }

    public static int GetRandomTileColorDifferentFrom(int ignoreTileColor)
    {
        Span<int> ignore = stackalloc int[1] { ignoreTileColor };
        return PickExcept(ignore);
    }

    public static int GetRandomTileColorDifferentFrom(IReadOnlyList<int> ignoreTileColors)
    {
        Span<int> ignore = stackalloc int[ignoreTileColors.Count];
        for (var i = 0; i < ignore.Length; i++) ignore[i] = ignoreTileColors[i];
        return PickExcept(ignore);
    }

    private static int PickExcept(ReadOnlySpan<int> ignore)
    {
        var n = SlotCount();
        Span<int> left = stackalloc int[n];
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var color = RuleEntry.genericColors[i];
            if (!ignore.Contains(color)) left[count++] = color;
        }
        return count == 0 ? 0 : left[SharedRandom.Range(0, count)];
    }
}
