namespace Core.Json;

/// <summary>
/// The board characters' configuration: which serializer reads each character template's entries and which
/// behaviour records it has.
/// </summary>
public class Characters
{
    private readonly CharactersJson characters;

    public Characters(CharactersJson characters) => this.characters = characters;

    public CharacterInfo? GetCharacterInfo(string name) => characters.GetCharacterInfo(name);

    /// <summary>The serializer class for the character of that name (see <see cref="CharactersJson.GetCharacterType"/>).</summary>
    public Type? GetCharacterType(string name) => characters.GetCharacterType(name);
}
