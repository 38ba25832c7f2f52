/*
 * Turns two static game events into one-time tutorial starts for a character named in template
 * data. Each launcher subscribes at creation, and its handler looks the character up through the
 * world controller, ignoring events that do not match. On a match it unsubscribes first and then
 * plays, so an event raised by the played items cannot start them again.
 */
using System.Text.Json;
using QuorCasual.UI;
using static TutorialTemplateFields;

/// <summary>Plays once one of the named character's behaviours has finished an action.</summary>
public sealed class OnCharacterBehavioursFinishedTutorialLauncher : AbstractTutorialLauncher
{
    public string characterName = "";

    protected override void OnCreate()
    {
        Listen(() => AbstractBaseBehaviour.OnActionFinished += HandleOnActionFinished, () => AbstractBaseBehaviour.OnActionFinished -= HandleOnActionFinished);
    }

    private void HandleOnActionFinished(AbstractBaseBehaviour behaviour)
    {
        // The event is static, so other characters' behaviours arrive here too; with no controller
        // or no behaviour list the launcher goes on listening.
        if (TutorialWorldRepresentationController.Instance?.GetCharacterBehaviours(characterName) is not { } behaviours || !behaviours.Contains(behaviour)) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(characterName)) { characterName = Text(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>
/// Plays once the named character's counter shows its turn number: at creation when it shows it already, else at the
/// first counter update after which it does.
/// </summary>
public sealed class OnCharacterReachedTurnLauncher : AbstractTutorialLauncher
{
    /// <summary>
    /// The field's name is also its template key through nameof, so renaming it changes which key
    /// is read.
    /// </summary>
    public string characteName = "";
    public int turnNumber;

    protected override void OnCreate()
    {
        if (Reached())
        {
            PlayTutorialItems();
            return;
        }
        Listen(() => UICounterPanel.OnUpdatedCurrentTurn += HandleOnUpdatedCurrentTurn, () => UICounterPanel.OnUpdatedCurrentTurn -= HandleOnUpdatedCurrentTurn);
    }

    private bool Reached() =>
        characteName.Length > 0 && TutorialWorldRepresentationController.Instance?.GetCharacterCurrentTurns(characteName) == turnNumber;

    private void HandleOnUpdatedCurrentTurn(int turn)
    {
        if (!Reached()) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(characteName): characteName = Text(value); return true;
            case nameof(turnNumber): turnNumber = Whole(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}
