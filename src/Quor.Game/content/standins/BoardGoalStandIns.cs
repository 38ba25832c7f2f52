// Thin stand-ins for the board engine's goal side, used by the level catalogue's serializers until the board engine
// builds them: the goal entry, the colour registry's name lookup, the composite win condition and the eight win
// conditions, with only the members the serializers set. Each is replaced, never duplicated, when its part lands
// (the board branch's DestroyTilesPair and ColorsAsset replace the first two as they are).
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>Stand-in: one entry of a tile goal (selects tiles by type, colour or family and counts them).</summary>
public class DestroyTilesPair : ICloneable
{
    public int tileType;
    public bool isByColor;
    public int tileColor;
    public Sprite? specificTileThumbnail;
    public int number;
    public int current;
    public bool isByFamily;
    public string familyType = string.Empty;

    public DestroyTilesPair() { }

    public DestroyTilesPair(DestroyTilesPair other)
    {
        tileType = other.tileType;
        isByColor = other.isByColor;
        tileColor = other.tileColor;
        specificTileThumbnail = other.specificTileThumbnail;
        number = other.number;
        current = other.current;
        isByFamily = other.isByFamily;
        familyType = other.familyType;
    }

    public int Pending => number - current;

    public object Clone() => new DestroyTilesPair(this);
}

/// <summary>Stand-in: the colour registry, names only; colour 0 means no colour.</summary>
public class ColorsAsset
{
    public const string RESOURCE_PATH = "Colors Asset/Colors";

    public static readonly string[] SHIPPED_NAMES = { "None", "Red", "Green", "Blue", "Yellow", "Purple", "Orange", "Cyan" };

    public List<string> names = new();

    /// <summary>The colour's name; the empty string past the end of the list.</summary>
    public string GetName(int index) => index >= 0 && index < names.Count ? names[index] : string.Empty;

    public static ColorsAsset CreateShipped() => new() { names = new List<string>(SHIPPED_NAMES) };
}

/// <summary>Stand-in: base of the win conditions.</summary>
public class AbstractWinCondition : Component
{
    public bool isInitialized;

    public virtual void InitComponent() => isInitialized = true;
}

/// <summary>Stand-in: the composite win condition of one board; its object parents the goals' objects.</summary>
public class MultipleWinConditions : AbstractWinCondition
{
    public List<AbstractWinCondition> winConditionsList = new();
    public int tier1;
    public int tier2;
    public int tier3;
}

public class WinCollectTiles : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
}

public class QuorDropWinCondition : WinCollectTiles
{
}

public class WinCollectTilesSequential : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
}

public class WinDestroyTiles : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
    public bool[] tilesWillFlyToUI = Array.Empty<bool>();
}

public class WinFindSymbols : AbstractWinCondition
{
    public int targetMekkansToFind;
    public Sprite? goalThumbnail;
}

public class WinIlluminablesOn : AbstractWinCondition
{
    public bool hasToFillAll;
    public int targetIlluminations;
    public Sprite? thumbnail;
}

public class QuorBattleModeWinCondition : AbstractWinCondition
{
    public int battlePiecesToOwn;
    public Sprite? goalThumbnail;
    public string player01Key = "";
    public string player02Key = "";
}

public class QuorWinScore : AbstractWinCondition
{
    public int targetScore1Stars;
    public int targetScore2Stars;
    public int targetScore3Stars;
}
