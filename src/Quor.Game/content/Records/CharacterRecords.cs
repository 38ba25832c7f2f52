/*
 * Holds the characters as two separate lists, one for levels and one for the map, with nothing
 * here linking or checking them against each other; both lookups read only the first.
 */
namespace Core.Json;

/// <summary>
/// The board characters' configuration (key "characters"). Only the records are here; the serializer registry
/// and the serializers belong to the board characters' reader.
/// </summary>
public class CharactersJson
{
    public List<CharacterInfo>? charactersInLevels;
    public List<CharactersInMap>? charactersInMap;

    /// <summary>
    /// Compares names exactly, case included, and the first match wins; a missing list and an
    /// unknown name both give null.
    /// </summary>
    public CharacterInfo? GetCharacterInfo(string name)
    {
        if (charactersInLevels == null) return null;
        foreach (var info in charactersInLevels)
            if (info.name == name) return info;
        return null;
    }

    /// <summary>
    /// Index i matches charactersInLevels[i], since an entry without a name becomes an empty text
    /// instead of being dropped.
    /// </summary>
    public string[] GetCharactersName()
    {
        if (charactersInLevels == null) return [];
        var names = new string[charactersInLevels.Count];
        for (var i = 0; i < names.Length; i++) names[i] = charactersInLevels[i].name ?? "";
        return names;
    }
}

public class CharacterInfo
{
    public string? name;
    public string? actionType;
    public bool isInmortal;
    public bool needSelectTarget;
    public bool needMoveAroundCharacters;
    public bool needExpandBoard;
    public bool needThrowGraphicAtCharacter;
}

public class CharactersInMap
{
    public string? name;
    /// <summary>
    /// Stays Character unless something assigns another family.
    /// </summary>
    public FamilyRewards family = FamilyRewards.Character;
    public string? description;
    public string? planet;
    public string? icon;
    public List<CharactersInMapLevel>? levels;
}

public class CharactersInMapLevel
{
    public int totalXP;
    public List<int>? missions;
    public List<string>? rewards;
}
