using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.UI.PopUps;

namespace QuorCasual.UI.Windows;

/// <summary>
/// What a tutorial pop-up is opened with (its parameter 0): the text, the continue button, an item picture, the
/// pointing hand and its see-through hole, and the screen button to lift onto the pop-up.
/// </summary>
public class UITutorialViewConfiguration
{
    /// <summary>Translation key of the text; empty hides the text box, none leaves the template's text.</summary>
    public string? text;
    public bool hasContinueButton;
    /// <summary>The item picture to show: {template name, bundle name}.</summary>
    public string[]? itemBundle;
    public bool hasHoleOrHandHelper;
    /// <summary>Where the hand points, as a viewport point of the windows' camera (z the distance).</summary>
    public Vector3 handViewportPosition;
    public bool hideHand;
    public bool hideHole;
    public Vector2 handHoleFactorScale = Vector2.One;
    public float handRotation;
    public bool activateTutorialButtonOnInit;
    public string? tutorialButtonId;
    public bool tutorialButtonIgnoreButtonAction;
    public int tutorialButtonIdIndex;
    public bool tutorialButton_hasHandHelper;
    public Vector2 tutorialButton_handOffsetPosition = Vector2.One;
    public float tutorialButton_handRotation;

    public UITutorialViewConfiguration() { }

    /// <summary>A copy of every field of another record.</summary>
    public UITutorialViewConfiguration(UITutorialViewConfiguration other)
    {
        text = other.text;
        hasContinueButton = other.hasContinueButton;
        itemBundle = other.itemBundle == null ? null : (string[])other.itemBundle.Clone();
        hasHoleOrHandHelper = other.hasHoleOrHandHelper;
        handViewportPosition = other.handViewportPosition;
        hideHand = other.hideHand;
        hideHole = other.hideHole;
        handHoleFactorScale = other.handHoleFactorScale;
        handRotation = other.handRotation;
        activateTutorialButtonOnInit = other.activateTutorialButtonOnInit;
        tutorialButtonId = other.tutorialButtonId;
        tutorialButtonIgnoreButtonAction = other.tutorialButtonIgnoreButtonAction;
        tutorialButtonIdIndex = other.tutorialButtonIdIndex;
        tutorialButton_hasHandHelper = other.tutorialButton_hasHandHelper;
        tutorialButton_handOffsetPosition = other.tutorialButton_handOffsetPosition;
        tutorialButton_handRotation = other.tutorialButton_handRotation;
    }

    /// <summary>
    /// The record a pop-up's parameter list stands for: the record itself at position 0, or the plain list
    /// {text, continue button, item pair} of the level tutorial; none for anything else.
    /// </summary>
    public static UITutorialViewConfiguration? From(WindowViewConfiguration? configuration)
    {
        if (configuration?.parameters is not { Count: > 0 } parameters) return null;
        if (parameters[0] is UITutorialViewConfiguration record) return record;
        if (parameters[0] is not string text) return null;
        return new UITutorialViewConfiguration
        {
            text = text,
            hasContinueButton = parameters.Count > 1 && parameters[1] is true,
            itemBundle = parameters.Count > 2 ? parameters[2] as string[] : null,
        };
    }
}

/// <summary>
/// Fills a tutorial pop-up from its record: text, continue button, item picture, the hand with its hole over a
/// point of the screen, and the screen button lifted into the pop-up's button layer.
/// </summary>
public class UITutorialViewConfigurator : WindowViewConfigurator
{
    static UITutorialViewConfigurator() => MethodRegistry.Register<UITutorialViewConfigurator>(nameof(LoadItem), static v => v.LoadItem());

    public Label? tutorialText;
    public SceneObject? tutorialTextPanel;
    public SceneObject? background;
    public SceneObject? continueButton;
    public Transform? handPlaceholder;
    public SceneObject? handGameObject;
    public Transform? handContent;
    public SceneObject? handHoleImage;
    public bool handStopAfterTouch;
    public Transform? itemTransform;
    public float handAutoStartTime = 5f;
    public Transform? itemDestination;
    public SceneObject? fillForButtonsContent;

    public bool helperHandPlaying;
    public string[]? item;
    public string? tutorialButtonId;
    public int tutorialButtonIndex;
    public bool tutorialButtonIgnoreButtonAction;
    public bool tutorialButton_hasHandHelper;
    public Vector2 tutorialButton_handOffsetPosition = Vector2.One;
    public float tutorialButton_handRotation;
    public bool activateTutorialButtonOnInit;

    private Vector3? holeBaseScale;
    private bool liftOnStart;
    private int handPause;

    /// <summary>The screen button lifted onto this pop-up; none while nothing is lifted.</summary>
    public TutorialButton? TutorialButton { get; private set; }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (UITutorialViewConfiguration.From(configuration) is not { } record) return;
        if (record.text != null && tutorialText != null)
        {
            if (record.text.Length == 0)
            {
                tutorialText.Enabled = false;
                tutorialTextPanel?.SetActive(false);
            }
            else
            {
                tutorialText.Text = WindowViews.Translate(record.text);
                tutorialText.Enabled = true;
                tutorialTextPanel?.SetActive(true);
            }
        }
        continueButton?.SetActive(record.hasContinueButton);
        if (record.itemBundle != null && itemTransform != null) item = record.itemBundle;
        HideHandHelper();
        if (record.hasHoleOrHandHelper)
            ShowHandHelper(record.handViewportPosition, record.hideHand, record.hideHole, record.handHoleFactorScale, record.handRotation);
        tutorialButtonId = null;
        TutorialButton = null;
        liftOnStart = false;
        if (!string.IsNullOrEmpty(record.tutorialButtonId) && fillForButtonsContent != null)
        {
            tutorialButtonId = record.tutorialButtonId;
            tutorialButtonIndex = record.tutorialButtonIdIndex;
            tutorialButtonIgnoreButtonAction = record.tutorialButtonIgnoreButtonAction;
            tutorialButton_hasHandHelper = record.tutorialButton_hasHandHelper;
            tutorialButton_handOffsetPosition = record.tutorialButton_handOffsetPosition;
            tutorialButton_handRotation = record.tutorialButton_handRotation;
            activateTutorialButtonOnInit = record.activateTutorialButtonOnInit;
            if (activateTutorialButtonOnInit) liftOnStart = true;
            else fillForButtonsContent.SetActive(false);
        }
        else fillForButtonsContent?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!liftOnStart) return;
        liftOnStart = false;
        ActivateTutorialButton();
    }

    /// <summary>
    /// Lifts the configured screen button onto the pop-up's button layer, its press closing the pop-up; the pop-up
    /// closes itself when there is no such button or the button refuses.
    /// </summary>
    public void ActivateTutorialButton()
    {
        if (string.IsNullOrEmpty(tutorialButtonId) || fillForButtonsContent == null)
        {
            ClosePopup();
            return;
        }
        fillForButtonsContent.SetActive(true);
        SetFillDarkening(true);
        var found = new List<TutorialButton>();
        foreach (var o in World.Current.FindAllByTag(QuorManager.TAG_TUTORIAL_BUTTON))
            if (o.Get<TutorialButton>() is { } b && b.buttonId == tutorialButtonId) found.Add(b);
        var lifted = Window?.SceneObject?.Get<WindowLogic>() is HalvaneWindowLogic && tutorialButtonIndex >= 0 && tutorialButtonIndex < found.Count
            && found[tutorialButtonIndex].ApplyChange(fillForButtonsContent.Transform, ClosePopup);
        if (!lifted)
        {
            fillForButtonsContent.SetActive(false);
            ClosePopup();
            return;
        }
        var button = found[tutorialButtonIndex];
        TutorialButton = button;
        if (tutorialButton_hasHandHelper)
            ShowHandHelper(GetTutorialButtonHandViewportPosition(button), false, true, Vector2.One, tutorialButton_handRotation);
        continueButton?.SetActive(tutorialButtonIgnoreButtonAction);
    }

    /// <summary>Puts the lifted button back (the pop-up goes on without it).</summary>
    public void ResetLiftedButton()
    {
        TutorialButton?.Reset();
        TutorialButton = null;
    }

    /// <summary>Where the hand points at a lifted button: its hand point, else the button plus the configured offset.</summary>
    public Vector3 GetTutorialButtonHandViewportPosition(TutorialButton? button)
    {
        if (button == null || !button.IsAlive()) return Vector3.Zero;
        if (button.handPoint != null && button.handPoint.Owner.IsAlive()) return WindowCanvasCamera.WorldToViewport(button.handPoint.Position);
        var v = WindowCanvasCamera.WorldToViewport(button.Transform.Position);
        return new Vector3(v.X + tutorialButton_handOffsetPosition.X, v.Y + tutorialButton_handOffsetPosition.Y, Transform.Position.Z);
    }

    public void ShowHandHelper(Vector3 handViewportPosition, bool hideHand, bool hideHole, Vector2 handHoleFactorScale, float rotation)
    {
        if (handPlaceholder != null)
        {
            var world = WindowCanvasCamera.ViewportToWorld(handViewportPosition);
            handPlaceholder.Position = new Vector3(world.X, world.Y, handPlaceholder.Position.Z);
            handPlaceholder.Owner.SetActive(true);
            helperHandPlaying = true;
        }
        handGameObject?.SetActive(!hideHand);
        if (handHoleImage != null)
        {
            handHoleImage.SetActive(!hideHole);
            if (!hideHole) ScaleHandHole(handHoleFactorScale.X, handHoleFactorScale.Y);
        }
        SetZRotationHandContent(rotation);
    }

    public void HideHandHelper()
    {
        handPlaceholder?.Owner.SetActive(false);
        handGameObject?.SetActive(false);
        handHoleImage?.SetActive(false);
        helperHandPlaying = false;
        handPause++;
    }

    /// <summary>The hole's own scale times the factors (each opening starts again from the hole's own scale).</summary>
    public void ScaleHandHole(float x, float y)
    {
        if (handHoleImage == null) return;
        var t = handHoleImage.Transform;
        holeBaseScale ??= t.LocalScale;
        var s = holeBaseScale.Value;
        t.LocalScale = new Vector3(s.X * x, s.Y * y, s.Z);
    }

    public void SetZRotationHandContent(float rotation)
    {
        if (handContent == null) return;
        var e = handContent.LocalEulerAngles;
        handContent.LocalEulerAngles = new Vector3(e.X, e.Y, rotation);
    }

    /// <summary>A touch on a hand that stops after touches hides it, and brings it back after a while.</summary>
    public void AutoStopHelperHand()
    {
        if (!handStopAfterTouch || !helperHandPlaying || handGameObject == null) return;
        handGameObject.SetActive(false);
        if (handAutoStartTime <= 0) return;
        StartRoutine(ShowHandAgain(++handPause));
    }

    private IEnumerator ShowHandAgain(int pause)
    {
        yield return Wait.Seconds(handAutoStartTime);
        if (pause == handPause && helperHandPlaying && handGameObject.IsAlive()) handGameObject!.SetActive(true);
    }

    /// <summary>Shows the configured item picture under the item place (a built-in template of that name).</summary>
    public void LoadItem()
    {
        if (item is not { Length: >= 2 } pair || string.IsNullOrEmpty(pair[0]) || string.IsNullOrEmpty(pair[1]) || itemTransform == null) return;
        if (ResourceLibrary.LoadTemplate(pair[0]) is not { } template) return;
        var instance = World.Current.Instantiate(template, itemTransform);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalScale = Vector3.One;
        instance.Name = pair[0];
    }

    /// <summary>The lifted button's extra action: the pop-up closes (a character first leaves).</summary>
    public void ClosePopup()
    {
        HideHandHelper();
        var id = Window?.WindowId ?? WindowId.None;
        var manager = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (manager?.GetActiveWindow(id)?.SceneObject?.Get<WindowLogic>() is TutorialPanelWindowLogic logic) logic.ExitButton();
        else manager?.ClosePopup(id, NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>The lifted button stays; the darkening behind it goes.</summary>
    public void HideFillForButtons() => SetFillDarkening(false);

    private void SetFillDarkening(bool on)
    {
        if (fillForButtonsContent?.Get<Image>() is { } image) image.Enabled = on;
    }

    public UITutorialViewConfigurator GetTutorialPanelWindowLogic() => this;
}
