/*
 * Fills the map tutorial pop-up from its window parameters and reports when it closes.
 * DynamicConfigure writes into the objects that MapPictures.BuildMapTutorial stored in the fields.
 * Continue only asks the window manager to go back; the next step is announced from WindowHidden,
 * so it does not depend on which control closed the window.
 */
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>The older scripted map tutorials' pop-up: one or two texts beside the narrator robot.</summary>
public sealed class MapTutorialViewConfigurator : WindowViewConfigurator
{
    public const int TUTORIAL_TEXT_PARAM_INDEX = 0;
    public const int SECONDARY_TUTORIAL_TEXT_PARAM_INDEX = 1;

    public Label? tutorialText;
    public SceneObject? secondaryTutorialTextContainer;
    public Label? secondaryTutorialText;
    public Image? v7laPanelImage;
    public SceneObject? v7laCharacterGameObject;

    /// <summary>
    /// A parameter that is not a string counts as empty. With fewer than two parameters the second
    /// text's container keeps its present state.
    /// </summary>
    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration.parameters is not { } parameters) return;
        if (parameters.Count >= 1 && tutorialText != null)
        {
            var text = parameters[TUTORIAL_TEXT_PARAM_INDEX] as string ?? "";
            if (text.Length > 0) tutorialText.Text = text;
            var shown = text.Length > 0;
            // Only the image component is disabled. Its object is the parent of the second text
            // and the Continue button, which therefore stay visible.
            if (v7laPanelImage != null) v7laPanelImage.Enabled = shown;
            tutorialText.Enabled = shown;
            v7laCharacterGameObject?.SetActive(shown);
        }
        if (parameters.Count >= 2 && secondaryTutorialText != null && secondaryTutorialTextContainer != null)
        {
            var second = parameters[SECONDARY_TUTORIAL_TEXT_PARAM_INDEX] as string ?? "";
            secondaryTutorialTextContainer.SetActive(second.Length > 0);
            if (second.Length > 0) secondaryTutorialText.Text = second;
        }
    }
}

/// <summary>The map tutorial pop-up's logic: its continue button closes it; closed during a scripted tutorial it announces the next step.</summary>
public sealed class MapTutorialPanelWindowLogic : HalvaneWindowLogic
{
    public const string CURRENT_TUTORIAL_KEY = "CurrentTutorial";

    /// <summary>
    /// Static, so it outlives the window: subscribers must remove themselves.
    /// </summary>
    public static event Action? OnTutorialNextStep;

    public void Continue() => WindowManager.Instance?.Back(true, NavigationActionPriority.ExecuteIfReady);

    public override void WindowHidden(Window window)
    {
        base.WindowHidden(window);
        if (window.WindowId == WindowId.MapTutorialPopup && EngineServices.Settings.GetInt(CURRENT_TUTORIAL_KEY) != 0) OnTutorialNextStep?.Invoke();
    }
}
