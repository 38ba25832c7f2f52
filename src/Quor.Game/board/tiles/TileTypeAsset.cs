using Quor.Engine.Assets;

/// <summary>
/// The tile-type registry: the index of an entry is the tile type. Code finds the game's special tiles by name and
/// tests families by name, so the names are a contract between code and data. All look-ups are linear, first match wins.
/// </summary>
public class TileTypeAsset
{
    public const int NORMAL = 0;
    public const int BOMB = 1;
    public const int COLORBOMB = 2;
    public const int DIRECTIONAL_HOR = 3;
    public const int DIRECTIONAL_VER = 4;
    public const int CRYSTALBOMB = 5;
    public const int TIMEBOMB = 6;
    public const string FAMILY_BASIC = "Basic";
    public const string FAMILY_TRIGGER = "Trigger";

    /// <summary>Resource path of the shipped registry.</summary>
    public const string RESOURCE_PATH = "Tile Type Asset/TileTypeAsset";

    public sealed class TileTypeClass
    {
        public string tileName = string.Empty;
        public string localizedName = string.Empty;
        public string family = FAMILY_BASIC;

        public TileTypeClass() { }

        public TileTypeClass(string tileName, string localizedName, string family)
        {
            this.tileName = tileName;
            this.localizedName = localizedName;
            this.family = family;
        }
    }

    public List<TileTypeClass>? tileNames;
    public List<string>? families;

    /// <summary>A new registry starts with the seven built-in types and the two built-in families.</summary>
    public TileTypeAsset()
    {
        tileNames = BuiltInTypes();
        families = BuiltInFamilies();
    }

    /// <summary>A loaded registry whose lists are missing gets the built-ins; an existing list, even empty, is kept.</summary>
    public void OnEnable()
    {
        tileNames ??= BuiltInTypes();
        families ??= BuiltInFamilies();
    }

    private static List<TileTypeClass> BuiltInTypes() => new()
    {
        new("Normal", "Normal", FAMILY_BASIC),
        new("Bomb", "Bomb", FAMILY_TRIGGER),
        new("ColorBomb", "Color Bomb", FAMILY_TRIGGER),
        new("Directional_hor", "Directional horizontal", FAMILY_TRIGGER),
        new("Directional_ver", "Directional vertial", FAMILY_TRIGGER),
        new("CrystalBomb", "Crystal Bomb", FAMILY_TRIGGER),
        new("TimeBomb", "Time Bomb", FAMILY_TRIGGER),
    };

    private static List<string> BuiltInFamilies() => new() { FAMILY_BASIC, FAMILY_TRIGGER };

    private List<TileTypeClass> Names => tileNames ??= new List<TileTypeClass>();

    /// <summary>The type of the first entry with exactly that name (case-sensitive), -1 when none.</summary>
    public int GetTileByName(string name)
    {
        var list = Names;
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].tileName, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string GetNameByIndex(int index) => Names[index].tileName;
    public string GetLocalizedNameByIndex(int index) => Names[index].localizedName;
    public string GetTileFamily(int index) => Names[index].family;

    /// <summary>The family of the first entry with that name; the empty string when there is none.</summary>
    public string GetTileFamily(string name)
    {
        var i = GetTileByName(name);
        return i < 0 ? string.Empty : Names[i].family;
    }

    public List<string> GetNames()
    {
        var list = Names;
        var result = new List<string>(list.Count);
        for (var i = 0; i < list.Count; i++) result.Add(list[i].tileName);
        return result;
    }

    public List<string> GetFamilyNames() => new(families ??= new List<string>());

    public static bool isDirectional(AbstractTile tile) => tile.tileType is DIRECTIONAL_HOR or DIRECTIONAL_VER;

    public static bool Contains(int tileType, int[]? targets) => targets != null && Array.IndexOf(targets, tileType) >= 0;

    /// <summary>Blockers and special tiles: the type is not Normal and the tile is not a power tile.</summary>
    public static bool IsNotNormalNorTrigger(AbstractTile tile) => tile.tileType != NORMAL && !tile.isTrigger;

    /// <summary>
    /// The registry the game ships with: the built-ins, then the game's special tiles that code looks up by name.
    /// Registered under <see cref="RESOURCE_PATH"/> by <see cref="BoardRegistries.RegisterResources"/>.
    /// </summary>
    public static TileTypeAsset CreateShipped()
    {
        var asset = new TileTypeAsset();
        asset.tileNames!.AddRange(new TileTypeClass[]
        {
            new("Drop", "Drop", "Dropper"),                                      // 7
            new("MetalGemBlocker", "Metal Gem Cage", "Blocker"),                 // 8
            new("GrowerRegenerable", "Regrowing Blocker", "Blocker"),            // 9
            new("AuxiliarPanelTile", "Cage Panel Target", "Auxiliar"),          // 10
            new("QuickSand", "Quicksand", "Blocker"),                            // 11
            new("Portion", "Scrap", "Dropper"),                                  // 12
            new("MissionTile", "Mission Tile", "Mission"),                       // 13
            new("InmortalBlocker", "Immortal Blocker", "Blocker"),               // 14
            new("Ossulak", "Tentacle Head", "Character"),                        // 15
            new("ConveyorBeltEmptyTile", "Conveyor Belt Slot", FAMILY_BASIC),    // 16
            new("Blocker", "Blocker", "Blocker"),                                // 17
            new("MetalBlocker", "Metal Blocker", "Blocker"),                     // 18
            new("Coin", "Coin", "Coins"),                                        // 19
            new("SurpriseBlocker", "Surprise Blocker", "Blocker"),               // 20
            new("BlockerGrower", "Spreading Blocker", "Blocker"),                // 21
            new("RegenerableSand", "Regrowing Sand", "Blocker"),                 // 22
            new("JoinedWall", "Crystal Wall", "Blocker"),                        // 23
            new("Pipe", "Pipe", "Pipes"),                                        // 24
            new("VQKMekkan", "Rolling Robot", "Mekkan"),                         // 25
            new("MekkanCharger", "Robot Charger", "Blocker"),                    // 26
        });
        asset.families!.AddRange(new[] { "Blocker", "Dropper", "Mission", "Coins", "Auxiliar", "Character", "Pipes", "Mekkan" });
        return asset;
    }
}

/// <summary>Registers the shipped tile-type and colour registries with the resource library (each built once, on first load).</summary>
public static class BoardRegistries
{
    public static void RegisterResources()
    {
        if (!ResourceLibrary.Exists(TileTypeAsset.RESOURCE_PATH)) ResourceLibrary.RegisterFactory(TileTypeAsset.RESOURCE_PATH, TileTypeAsset.CreateShipped);
        if (!ResourceLibrary.Exists(ColorsAsset.RESOURCE_PATH)) ResourceLibrary.RegisterFactory(ColorsAsset.RESOURCE_PATH, ColorsAsset.CreateShipped);
    }
}
