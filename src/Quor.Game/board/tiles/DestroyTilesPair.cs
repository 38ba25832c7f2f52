using Quor.Engine.Rendering;

/// <summary>One entry of a tile goal: selects tiles by type, colour or family and counts them.</summary>
public class DestroyTilesPair : ICloneable
{
    /// <summary>The most tiles a goal entry may ask for or start counted; a level asking for more is refused when it is read.</summary>
    public const int MAX_NUMBER = 9999;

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

    public DestroyTilesPair(int tileType, bool isByColor, int tileColor, int number, int current, Sprite? thumbnail)
        : this(tileType, isByColor, tileColor, number, current, thumbnail, false, string.Empty) { }

    /// <summary>By family: the type is -1.</summary>
    public DestroyTilesPair(string familyType, bool isByColor, int tileColor, int number, int current, Sprite? thumbnail)
        : this(-1, isByColor, tileColor, number, current, thumbnail, true, familyType) { }

    public DestroyTilesPair(int tileType, bool isByColor, int tileColor, int number, int current, Sprite? thumbnail, bool isByFamily, string familyType)
    {
        this.tileType = tileType;
        this.isByColor = isByColor;
        this.tileColor = tileColor;
        this.number = number;
        this.current = current;
        specificTileThumbnail = thumbnail;
        this.isByFamily = isByFamily;
        this.familyType = familyType;
    }

    /// <summary>Wanted minus counted; negative once more were counted than wanted.</summary>
    public int Pending => number - current;

    public object Clone() => new DestroyTilesPair(this);
}
