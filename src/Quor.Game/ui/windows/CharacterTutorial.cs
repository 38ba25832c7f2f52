using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.UI.PopUps;

namespace QuorCasual.UI.Windows;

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
