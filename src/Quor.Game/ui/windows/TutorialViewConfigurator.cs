/*
 * Fills a tutorial pop-up from a positional parameter list, each entry read through its index
 * constant. DynamicConfigure does all the work and skips scene references that are not set. A null
 * or empty list leaves the view as it was.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>The older tutorials' pop-up view, filled from a plain list: text, second text, continue button, dark overlays, hand.</summary>
public sealed class TutorialViewConfigurator : WindowViewConfigurator
{
    /// <summary>
    /// These positions are the contract with whoever builds the list, so reordering them changes
    /// what each entry means.
    /// </summary>
    public const int TUTORIAL_TEXT_PARAM_INDEX = 0;
    public const int SECONDARY_TUTORIAL_TEXT_PARAM_INDEX = 1;
    public const int HAS_CONTINUE_BUTTON_PARAM_INDEX = 2;
    public const int DARK_BACK_PARAM_INDEX = 3;
    public const int HELPER_HAND_PARAM_INDEX = 4;

    public Label? tutorialText;
    public Label? secondaryTutorialText;
    public SceneObject? secondaryTutorialTextContainer;
    public Image? background;
    public List<SceneObject> darkBackgroundPowerup = new();
    public SceneObject? helperHand;
    public Image? v7laPanelImage;
    public SceneObject? v7laCharacterGameObject;
    public SceneObject? continueButton;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration.parameters is not { Count: > 0 } p) return;
        if (tutorialText != null)
        {
            // An entry that is not a string counts as empty, which hides the label, panel image
            // and character together.
            var text = p[TUTORIAL_TEXT_PARAM_INDEX] as string ?? "";
            var shown = text.Length > 0;
            if (shown) tutorialText.Text = text;
            tutorialText.Enabled = shown;
            if (v7laPanelImage != null) v7laPanelImage.Enabled = shown;
            v7laCharacterGameObject?.SetActive(shown);
        }
        // A one-entry list leaves the second text as it stands; an empty or non-string entry hides
        // its container.
        if (p.Count > SECONDARY_TUTORIAL_TEXT_PARAM_INDEX && secondaryTutorialText != null && secondaryTutorialTextContainer != null)
        {
            var second = p[SECONDARY_TUTORIAL_TEXT_PARAM_INDEX] as string ?? "";
            secondaryTutorialTextContainer.SetActive(second.Length > 0);
            if (second.Length > 0) secondaryTutorialText.Text = second;
        }
        // The window is reused: a continue button hidden by one opening comes back with the next that does not hide it.
        continueButton?.SetActive(!(p.Count > HAS_CONTINUE_BUTTON_PARAM_INDEX && p[HAS_CONTINUE_BUTTON_PARAM_INDEX] is false));
        // Only a boxed true turns the overlays on, so a short list means no darkening.
        var dark = p.Count > DARK_BACK_PARAM_INDEX && p[DARK_BACK_PARAM_INDEX] is true;
        foreach (var o in darkBackgroundPowerup) o.SetActive(dark);
        // While the overlays show, the background stops being a raycast target.
        if (background != null) background.RaycastTarget = !dark;
        helperHand?.SetActive(p.Count > HELPER_HAND_PARAM_INDEX && p[HELPER_HAND_PARAM_INDEX] is true);
    }
}
