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

/// <summary>A character tutorial pop-up's record: the base record plus the character and its lines.</summary>
public class CharacterTutorialViewConfiguration : UITutorialViewConfiguration
{
    public string characterBundle = "";
    public string characterPrefabName = "";
    /// <summary>Translation keys of the lines, in order.</summary>
    public string[] characterDialog = Array.Empty<string>();

    public CharacterTutorialViewConfiguration() { }

    public CharacterTutorialViewConfiguration(UITutorialViewConfiguration other) : base(other) { }
}

/// <summary>
/// The logic of the tutorial pop-ups. <see cref="Continue"/> ends the pop-up: it puts a lifted button back and
/// closes the window at once when the window manager is ready, otherwise on the first frame in which it is (a close
/// asked for while the pop-up is still opening waits for the end of its entry).
/// </summary>
public class TutorialPanelWindowLogic : HalvaneWindowLogic
{
    public bool pendingContinue;

    private WindowId OwnId => Window?.WindowId ?? WindowId.None;

    public void Continue()
    {
        ResetTutorialButton();
        var manager = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (manager != null && manager.IsReady)
        {
            manager.ClosePopup(OwnId, NavigationActionPriority.ExecuteWhenReady);
            pendingContinue = false;
        }
        else pendingContinue = true;
    }

    /// <summary>Puts the button lifted by the current pop-up back in its place.</summary>
    public static void ResetTutorialButton()
    {
        var manager = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (manager?.CurrentPopup?.SceneObject?.Get<WindowViewConfigurator>() is UITutorialViewConfigurator view) view.ResetLiftedButton();
    }

    protected override void OnUpdate()
    {
        if (!pendingContinue) return;
        if (!WindowManager.IsInstanceValid || WindowManager.Instance is not { IsReady: true } manager) return;
        pendingContinue = false;
        manager.ClosePopup(OwnId, NavigationActionPriority.ExecuteWhenReady);
    }

    public override void WindowPreHide(Window window, bool forward)
    {
        var view = window.SceneObject?.Get<WindowViewConfigurator>() as UITutorialViewConfigurator;
        if (view?.itemTransform is { ChildCount: > 0 } items && items.GetChild(0).Owner.GetInChildren<RewardsSystem.RewardUIController>() is { } reward)
            reward.MoveItemToDestination();
        base.WindowPreHide(window, forward);
    }

    /// <summary>The text box's button: continues (the character logic shows the next line first).</summary>
    public virtual void NextDialogOrExit() => ExitButton();
}

/// <summary>The character tutorial pop-up's logic: each press shows the character's next line; after the last one the character leaves and the pop-up closes.</summary>
public sealed class CharacterTutorialWindowLogic : TutorialPanelWindowLogic
{
    public float waitTime = 1.6f;
    public int dialogIndex;
    public bool leaving;

    /// <summary>Raised with the index of the line just shown.</summary>
    public static event Action<int>? OnChangeDialog;

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        dialogIndex = 0;
        leaving = false;
        if (Get<WindowViewConfigurator>() is CharacterTutorialViewConfigurator view) view.backgroundAnimator?.Play("Idle");
    }

    public override void NextDialogOrExit()
    {
        if (leaving) return;
        dialogIndex++;
        if (Get<WindowViewConfigurator>() is CharacterTutorialViewConfigurator view && dialogIndex < view.characterDialog.Length)
        {
            view.SetDialog(view.characterDialog[dialogIndex]);
            OnChangeDialog?.Invoke(dialogIndex);
            return;
        }
        ExitButton();
    }

    /// <summary>The character disappears, the background leaves, and the pop-up closes <see cref="waitTime"/> seconds later.</summary>
    public override void ExitButton()
    {
        if (leaving) return;
        if (Get<WindowViewConfigurator>() is not CharacterTutorialViewConfigurator { CharacterInstance: { } character } view || !character.IsAlive())
        {
            // Without a character there is nobody to see off: the pop-up closes at once.
            base.ExitButton();
            return;
        }
        leaving = true;
        StartRoutine(Leave(view, character));
    }

    private IEnumerator Leave(CharacterTutorialViewConfigurator view, SceneObject character)
    {
        character.GetInChildren<CharacterDialogueController>(true)?.Disappear();
        view.QuitBackground();
        view.HideFillForButtons();
        yield return Wait.Seconds(waitTime);
        base.ExitButton();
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

/// <summary>The character tutorial pop-up: the base pop-up plus a character model that speaks its lines one by one.</summary>
public sealed class CharacterTutorialViewConfigurator : UITutorialViewConfigurator
{
    public Animator? backgroundAnimator;
    public Transform? characterPlaceholder;
    public List<Animator> hologramProgress = new();
    public string[] characterDialog = Array.Empty<string>();

    public SceneObject? CharacterInstance { get; private set; }

    private (string Bundle, string Name)? pendingCharacter;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (pendingCharacter is not { } character) return;
        pendingCharacter = null;
        StartRoutine(InstantiateCharacter(character.Bundle, character.Name));
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        base.DynamicConfigure(configuration);
        if (CharacterInstance.IsAlive()) World.Current.DestroyImmediate(CharacterInstance!);
        CharacterInstance = null;
        pendingCharacter = null;
        characterDialog = Array.Empty<string>();
        if (configuration.parameters is not { Count: > 0 } p || p[0] is not CharacterTutorialViewConfiguration record) return;
        // The view is configured before its window is switched on: the character is made from its first frame.
        if (!string.IsNullOrEmpty(record.characterBundle) || !string.IsNullOrEmpty(record.characterPrefabName))
            pendingCharacter = (record.characterBundle, record.characterPrefabName);
        if (record.characterDialog.Length > 0)
        {
            characterDialog = record.characterDialog;
            SetDialog(characterDialog[0]);
        }
    }

    /// <summary>Makes the character from the built-in resources (kept out of bundles) or from its bundle.</summary>
    public IEnumerator InstantiateCharacter(string bundle, string prefabName)
    {
        ObjectTemplate? template = null;
        yield return CharacterModels.Load(bundle, prefabName.ToLowerInvariant(), prefabName, t => template = t);
        if (template == null)
        {
            Debug.LogError("[CharacterDialoguePopupWindowLogic] ERROR: Character prefab could not be loaded");
            yield break;
        }
        var model = CharacterModels.Place(template, characterPlaceholder ?? Transform);
        if (!model.IsAlive())
        {
            Debug.LogError("[CharacterDialoguePopupWindowLogic] ERROR: Character could not be instanced");
            yield break;
        }
        CharacterInstance = model;
        model.GetInChildren<CharacterDialogueController>(true)?.animator?.SetTrigger("Entry");
    }

    public void SetDialog(string key)
    {
        if (tutorialText == null) return;
        tutorialText.Text = WindowViews.Translate(key);
        tutorialText.Enabled = true;
        tutorialTextPanel?.SetActive(true);
    }

    public void SetHologramProgressOpen()
    {
        foreach (var a in hologramProgress) a.SetTrigger("Open");
    }

    public void SetHologramProgressClose()
    {
        foreach (var a in hologramProgress) a.SetTrigger("Close");
    }

    public void QuitBackground() => backgroundAnimator?.SetTrigger("Exit");
}

/// <summary>The older tutorials' pop-up view, filled from a plain list: text, second text, continue button, dark overlays, hand.</summary>
public sealed class TutorialViewConfigurator : WindowViewConfigurator
{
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
            var text = p[TUTORIAL_TEXT_PARAM_INDEX] as string ?? "";
            var shown = text.Length > 0;
            if (shown) tutorialText.Text = text;
            tutorialText.Enabled = shown;
            if (v7laPanelImage != null) v7laPanelImage.Enabled = shown;
            v7laCharacterGameObject?.SetActive(shown);
        }
        if (p.Count > SECONDARY_TUTORIAL_TEXT_PARAM_INDEX && secondaryTutorialText != null && secondaryTutorialTextContainer != null)
        {
            var second = p[SECONDARY_TUTORIAL_TEXT_PARAM_INDEX] as string ?? "";
            secondaryTutorialTextContainer.SetActive(second.Length > 0);
            if (second.Length > 0) secondaryTutorialText.Text = second;
        }
        // The window is reused: a continue button hidden by one opening comes back with the next that does not hide it.
        continueButton?.SetActive(!(p.Count > HAS_CONTINUE_BUTTON_PARAM_INDEX && p[HAS_CONTINUE_BUTTON_PARAM_INDEX] is false));
        var dark = p.Count > DARK_BACK_PARAM_INDEX && p[DARK_BACK_PARAM_INDEX] is true;
        foreach (var o in darkBackgroundPowerup) o.SetActive(dark);
        if (background != null) background.RaycastTarget = !dark;
        helperHand?.SetActive(p.Count > HELPER_HAND_PARAM_INDEX && p[HELPER_HAND_PARAM_INDEX] is true);
    }
}

/// <summary>Viewport points of the windows' canvas: it draws over the whole screen, one world unit a pixel from the lower-left corner.</summary>
public static class WindowCanvasCamera
{
    public static Vector3 WorldToViewport(Vector3 world)
    {
        var screen = Quor.Engine.Platform.EngineServices.Screen;
        return new Vector3(world.X / Math.Max(1, screen.Width), world.Y / Math.Max(1, screen.Height), world.Z);
    }

    public static Vector3 ViewportToWorld(Vector3 viewport)
    {
        var screen = Quor.Engine.Platform.EngineServices.Screen;
        return new Vector3(viewport.X * screen.Width, viewport.Y * screen.Height, viewport.Z);
    }
}
