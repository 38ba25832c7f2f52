using System.Text.Json;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

/// <summary>
/// Plays once a tutorial button with its id has started: at creation when such a button is already there, else at
/// the first announcement of one.
/// </summary>
public sealed class OnTutorialButtonShowedTutorialLauncher : AbstractTutorialLauncher
{
    public string tutorialButtonId = "";

    protected override void OnCreate()
    {
        foreach (var button in World.Current.FindAll<TutorialButton>())
            if (Matches(button) && button.HasStarted)
            {
                PlayTutorialItems();
                return;
            }
        Listen(() => TutorialButton.OnShowTutorialButton += HandleOnShowTutorialButton, () => TutorialButton.OnShowTutorialButton -= HandleOnShowTutorialButton);
    }

    private bool Matches(TutorialButton? button) => button.IsAlive() && !string.IsNullOrEmpty(tutorialButtonId) && button!.buttonId == tutorialButtonId;

    private void HandleOnShowTutorialButton(TutorialButton button)
    {
        if (!Matches(button)) return;
        StopListening();
        PlayTutorialItems();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(tutorialButtonId)) { tutorialButtonId = TutorialTemplateFields.Text(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}
