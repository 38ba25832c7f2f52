using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Json;

namespace Core.Json;

/// <summary>
/// The board characters' configuration (key "characters"): for each character template, the serializer class that
/// reads its board entries (by simple class name, through the closed registry <see cref="charactersAssembly"/>) and
/// the behaviour records it has.
/// </summary>
public class CharactersJson
{
    public List<CharacterInfo>? charactersInLevels;
    public List<CharactersInMap>? charactersInMap;

    /// <summary>Serializer classes by simple name, shared by every characters record.</summary>
    [NotAKey] public static Dictionary<string, Type>? charactersAssembly;

    private static readonly Dictionary<Type, Func<AbstractCharacterSerializer>> factories = new()
    {
        [typeof(CharacterCollectSerializer)] = () => new CharacterCollectSerializer(),
        [typeof(CharacterMultipleCollectSerializer)] = () => new CharacterMultipleCollectSerializer(),
        [typeof(CharacterTurnSerializer)] = () => new CharacterTurnSerializer(),
    };

    public CharactersJson()
    {
        if (charactersAssembly != null && charactersAssembly.Count == factories.Count) return;
        var registry = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in factories.Keys) registry[type.Name] = type;
        charactersAssembly = registry;
    }

    /// <summary>
    /// The serializer class of the character named <paramref name="name"/>: its entry's action type looked up in the
    /// registry (none when the entry names an unregistered class); <see cref="CharacterCollectSerializer"/> when no
    /// entry has that name.
    /// </summary>
    public Type? GetCharacterType(string name)
    {
        var info = GetCharacterInfo(name);
        if (info == null) return typeof(CharacterCollectSerializer);
        return info.actionType != null && charactersAssembly!.TryGetValue(info.actionType, out var type) ? type : null;
    }

    /// <summary>A new serializer of a registered class (used as the factory of its readings); none for any other class.</summary>
    public static AbstractCharacterSerializer? Create(Type? type) => type != null && factories.TryGetValue(type, out var make) ? make() : null;

    public CharacterInfo? GetCharacterInfo(string name)
    {
        if (charactersInLevels == null) return null;
        foreach (var info in charactersInLevels)
            if (info.name == name) return info;
        return null;
    }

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
