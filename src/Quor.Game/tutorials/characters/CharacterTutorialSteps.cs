using System.Text.Json;
using static TutorialTemplateFields;

/// <summary>A step that acts on a character of the world layout through the character service, and ends at once.</summary>
public abstract class AbstractCharacterTutorialItem : AbstractTutorialItem
{
    public string characterName = "";

    protected static TutorialWorldRepresentationController? Characters => TutorialWorldRepresentationController.Instance;

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(characterName)) { characterName = Text(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Brings the character and its counter in front of the darkening.</summary>
public sealed class HighlightCharacterTutorialItem : AbstractCharacterTutorialItem
{
    public override void PlayTutorial() => Characters?.HighlightCharacter(characterName);
}

/// <summary>Puts every highlighted character back, or only its own.</summary>
public sealed class DarkenCharacterTutorialItem : AbstractCharacterTutorialItem
{
    public bool darkenAllCharacters = true;

    public override void PlayTutorial()
    {
        if (darkenAllCharacters) Characters?.DarkenAllHighlightedCharacters();
        else Characters?.DarkenCharacter(characterName);
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(darkenAllCharacters)) { darkenAllCharacters = Flag(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Sets the character's counter of that kind (turns, matches or collected tiles), then highlights it when asked.</summary>
public sealed class SetCharacterActionCountTutorialItems : AbstractCharacterTutorialItem
{
    public CharacterActionType actionType;
    public int count;
    public bool highlightCharacter;

    public override void PlayTutorial()
    {
        Characters?.SetCharacterActionCount(characterName, actionType, count);
        if (highlightCharacter) Characters?.HighlightCharacter(characterName);
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(actionType): actionType = Enum<CharacterActionType>(value); return true;
            case nameof(count): count = Whole(value); return true;
            case nameof(highlightCharacter): highlightCharacter = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Sets how many tiles the character has collected.</summary>
public sealed class SetCharacterDestroyTilesTutorialItem : AbstractCharacterTutorialItem
{
    public int destroyTilesNum;

    public override void PlayTutorial() => Characters?.SetCharacterDestroyCurrentTiles(characterName, destroyTilesNum);

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(destroyTilesNum)) { destroyTilesNum = Whole(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Sets the character's turn count.</summary>
public sealed class SetCharacterTurnTutorialItem : AbstractCharacterTutorialItem
{
    public int turnNum;

    public override void PlayTutorial() => Characters?.SetCharacterTurnNumber(characterName, turnNum);

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(turnNum)) { turnNum = Whole(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}
