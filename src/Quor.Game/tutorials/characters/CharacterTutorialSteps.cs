using System.Text.Json;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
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

/// <summary>
/// Waits until the character tutorial pop-up moves on to the line at <see cref="dialogIndex"/>. Its first line (index 0)
/// is shown on opening and never reported, so an index below 1 ends the step at once; so does a pop-up already at or
/// past that line when the step starts. A character pop-up that starts to close first ends the wait with a log line.
/// </summary>
public sealed class WaitForCharacterChangeDialogTutorialItem : AbstractTutorialItem
{
    public int dialogIndex;
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        if (dialogIndex < 1)
        {
            GiveUp("line " + dialogIndex + " is never reported");
            return;
        }
        if (OpenCharacterPopups().Any(logic => logic.dialogIndex >= dialogIndex))
        {
            tutorialFinished = true;
            return;
        }
        Listen(
            () =>
            {
                CharacterTutorialWindowLogic.OnChangeDialog += HandleOnChangeDialog;
                HalvaneWindowLogic.OnExit += HandleOnExit;
            },
            () =>
            {
                CharacterTutorialWindowLogic.OnChangeDialog -= HandleOnChangeDialog;
                HalvaneWindowLogic.OnExit -= HandleOnExit;
            });
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    private static IEnumerable<CharacterTutorialWindowLogic> OpenCharacterPopups() =>
        WindowManager.IsInstanceValid && WindowManager.Instance is { } windows
            ? windows.PopupStack.Select(p => p.WindowLogic).OfType<CharacterTutorialWindowLogic>()
            : Enumerable.Empty<CharacterTutorialWindowLogic>();

    private void HandleOnChangeDialog(int index)
    {
        if (index != dialogIndex) return;
        StopListening();
        tutorialFinished = true;
    }

    private void HandleOnExit(WindowId id)
    {
        if (!WindowManager.IsInstanceValid || WindowManager.Instance?.Windows.Any(w => w.WindowId == id && w.WindowLogic is CharacterTutorialWindowLogic) != true) return;
        GiveUp("the character pop-up closed before line " + dialogIndex);
    }

    private void GiveUp(string why)
    {
        StopListening();
        Debug.LogWarning("[WaitForCharacterChangeDialogTutorialItem] " + ItemId + ": " + why + "; the step ends");
        tutorialFinished = true;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(dialogIndex)) { dialogIndex = Whole(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}
