/*
 * Writes one label from the static events of SequenceWinCondition. Creation finds the label and
 * shows the waiting text; InitComponent must then run to subscribe and to show a target that is
 * already current. After that each event simply overwrites the text, until destruction
 * unsubscribes.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>The text panel of a target-match sequence goal: the target to make now ("4 Red tiles"), or what it waits for.</summary>
public class SequenceWinCondUI : Component
{
    public const string WAITING_TEXT = "Waiting for Target Match";
    public const string WAITING_NEW_TEXT = "Waiting for new Target Match";
    public const string ALL_DONE_TEXT = "All Target Matches completed";

    public Label? text;

    private bool subscribed;
    private Action<TargetMatch>? finishedHandler;
    private Action<TargetMatch>? newHandler;
    private Action? allHandler;

    protected override void OnCreate()
    {
        text ??= GetInChildren<Label>(true);
        SetText(WAITING_TEXT);
    }

    public void InitComponent()
    {
        // A repeated call only refreshes the text: subscribing twice would run each handler twice,
        // and the single removal in OnDestroy would leave one behind.
        if (!subscribed)
        {
            subscribed = true;
            finishedHandler ??= HandleOnTargetMatchFinished;
            newHandler ??= HandleOnNewTargetMatch;
            allHandler ??= HandleOnAllTargetsFinished;
            SequenceWinCondition.OnTargetMatchFinished += finishedHandler;
            SequenceWinCondition.OnNewTargetMatch += newHandler;
            SequenceWinCondition.OnAllTargetsFinished += allHandler;
        }
        // A target that became current before the subscription is not announced again, so it is
        // read here; with none, the text stays as it was.
        if (FindSequence()?.currentTargetMatch is { } current) SetText(Describe(current));
    }

    protected override void OnDestroy()
    {
        // Static events would otherwise keep the destroyed panel referenced and go on calling it.
        if (!subscribed) return;
        subscribed = false;
        SequenceWinCondition.OnTargetMatchFinished -= finishedHandler;
        SequenceWinCondition.OnNewTargetMatch -= newHandler;
        SequenceWinCondition.OnAllTargetsFinished -= allHandler;
    }

    /// <summary>The first sequence goal among the level's goals.</summary>
    private static SequenceWinCondition? FindSequence()
    {
        var goals = BoardEngineLinks.Manager?.WinConditions;
        if (goals is SequenceWinCondition single) return single;
        // Looks one level deep: a sequence nested in a further group is not found.
        if (goals is not MultipleWinConditions multiple) return null;
        foreach (var goal in multiple.winConditionsList)
            if (goal is SequenceWinCondition sequence) return sequence;
        return null;
    }

    /// <summary>The size, a space, the colour's name and " tiles".</summary>
    public static string Describe(TargetMatch target)
    {
        var colors = BoardEngineLinks.Manager?.colorsAsset;
        // With no manager or colours asset the name is empty, so a size of 4 gives "4", two spaces
        // and "tiles".
        var name = colors?.GetName(target.color) ?? "";
        return target.matchSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + name + " tiles";
    }

    public void HandleOnTargetMatchFinished(TargetMatch target) => SetText(WAITING_NEW_TEXT);

    public void HandleOnNewTargetMatch(TargetMatch target) => SetText(Describe(target));

    public void HandleOnAllTargetsFinished() => SetText(ALL_DONE_TEXT);

    private void SetText(string value)
    {
        // Without a label the value is dropped, and Text then reads as empty.
        if (text != null) text.Text = value;
    }

    public string Text => text?.Text ?? "";
}
