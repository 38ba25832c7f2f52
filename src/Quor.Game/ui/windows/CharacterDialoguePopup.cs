/*
 * Plays a character dialogue line by line in a pop-up that stays loaded between openings. The
 * configurator's StaticConfigure clears the window logic and DynamicConfigure then hands it the
 * new lines; both must come before WindowPreShow, which loads models only when lines were set. The
 * load routine places the models hidden and shows the first, then each tap moves a shared index
 * forward until the last line, where the leaving routine closes the window. Animator triggers
 * carry the changes, quick ones between two lines and full ones at the start and the end.
 */
using System.Collections;
using System.Globalization;
using Core.Json.Missions;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.Missions.View;
using QuorCasual.RewardsSystem;
using QuorCasual.UI.Album;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;

namespace QuorCasual.UI.PopUps;

/// <summary>A dialogue line's character model: it starts unseen and leaves with its exit and particles.</summary>
public sealed class CharacterDialogueController : Component
{
    public Animator? animator;
    public ParticleSystem? particle;
    public List<Graphic> myRenderer = new();

    protected override void OnStart() => DisableAllRenderers();

    public void DisableAllRenderers()
    {
        // Gathers the graphics only while the list is empty, so a list filled beforehand is kept
        // and graphics added after the first call are not picked up.
        if (myRenderer.Count == 0) myRenderer.AddRange(GetAllInChildren<Graphic>(true));
        // Turns off the graphics, not their objects, so the animator keeps running and still takes
        // triggers.
        foreach (var r in myRenderer) r.Enabled = false;
    }

    /// <summary>
    /// StopLine calls this only when no line follows; a quick change between lines leaves the
    /// particles alone.
    /// </summary>
    public void Disappear()
    {
        (animator ?? Get<Animator>())?.SetTrigger("Exit");
        particle?.Play(true);
    }
}

/// <summary>
/// The character dialogue pop-up: each line's character enters with its text; a tap moves on, and after the
/// last line the pop-up leaves, plays its closing voice-over and closes.
/// </summary>
public sealed class CharacterDialoguePopupWindowLogic : HalvaneWindowLogic
{
    public Transform? characterReference;
    public Label? messageText;
    /// <summary>
    /// Seconds between the start of the background's exit and the closing voice-over.
    /// </summary>
    public float waitTime = 1.6f;
    public bool isLaunched;
    public bool isConfigured;
    public bool isLeaving;
    public List<SceneObject> characterDialogsInstances = new();
    public List<MissionDialogConfig> characterDialogsConfigs = new();
    /// <summary>
    /// Index into the placed models: -1 before the first line, then it stays on the last one while
    /// the pop-up leaves.
    /// </summary>
    public int currentCharacterDialogIndex = -1;
    public string audioVOKey = "";

    /// <summary>Forgets the last opening's lines and models: the window stays loaded between dialogues.</summary>
    public void ResetDialogs()
    {
        // Stopped first, or a load still waiting could add its model to the lists cleared below.
        StopAllRoutines();
        foreach (var o in characterDialogsInstances)
            if (o.IsAlive()) World.Current.DestroyImmediate(o);
        characterDialogsInstances.Clear();
        // A new list instead of Clear: ConfigureDialogs keeps the caller's own list, and clearing
        // it would empty the caller's data.
        characterDialogsConfigs = new List<MissionDialogConfig>();
        currentCharacterDialogIndex = -1;
        audioVOKey = "";
        isConfigured = isLaunched = isLeaving = false;
        SetMessageDialog("");
    }

    public void ConfigureDialogs(List<MissionDialogConfig>? dialogs, string? voKey)
    {
        // With no lines isConfigured stays false, so nothing loads and the first tap leaves at
        // once.
        if (dialogs is not { Count: > 0 }) return;
        characterDialogsConfigs = dialogs;
        audioVOKey = voKey ?? "";
        isConfigured = true;
    }

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        // A repeated pre-show must not load the models twice; only ResetDialogs allows another
        // launch.
        if (!isConfigured || isLaunched) return;
        isLaunched = true;
        StartRoutine(LoadAndPlay());
    }

    private IEnumerator LoadAndPlay()
    {
        foreach (var line in characterDialogsConfigs)
        {
            if (string.IsNullOrEmpty(line.prefabName)) continue;
            ObjectTemplate? template = null;
            if (!string.IsNullOrEmpty(line.bundle) && HalvaneUtils.IsInstanceValid && HalvaneUtils.Instance is { } utils)
                yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(line.bundle, line.prefabName, t => template = t);
            else template = ResourceLibrary.LoadTemplate(line.prefabName);
            if (template == null)
            {
                Debug.LogError("[CharacterDialoguePopupWindowLogic] ERROR: Character prefab could not be loaded");
                continue;
            }
            var model = CharacterModels.Place(template, characterReference ?? Transform);
            // Stays inactive until PlayLine reaches it, so models loaded early do not appear
            // together.
            model.SetActive(false);
            characterDialogsInstances.Add(model);
        }
        yield return null;
        ChangeToNextCharacterDialog();
        yield return null;
    }

    /// <summary>Ends the line showing (quickly when another follows) and starts the next one.</summary>
    public void ChangeToNextCharacterDialog()
    {
        var c = currentCharacterDialogIndex;
        var m = characterDialogsInstances.Count;
        if (c >= 0) StopLine(c, quick: c < m - 1);
        // On the last line the index does not move, which ChangeDialog relies on to leave; it also
        // stops here when there are no models.
        if (c >= m - 1) return;
        currentCharacterDialogIndex = c + 1;
        PlayLine(c + 1, quick: c >= 0);
    }

    private void StopLine(int i, bool quick)
    {
        if (i >= characterDialogsInstances.Count || i >= characterDialogsConfigs.Count) return;
        var model = characterDialogsInstances[i];
        if (!model.IsAlive()) return;
        if (!quick) model.Get<CharacterDialogueController>()?.Disappear();
        CharacterModels.AnimatorOf(model)?.SetTrigger(quick ? "QuickExit" : "Exit");
    }

    private void PlayLine(int i, bool quick)
    {
        if (i >= characterDialogsInstances.Count || i >= characterDialogsConfigs.Count) return;
        var model = characterDialogsInstances[i];
        if (!model.IsAlive()) return;
        model.SetActive(true);
        CharacterModels.AnimatorOf(model)?.SetTrigger(quick ? "QuickEntry" : "Entry");
        // A line without text clears the message, so the previous line's words do not remain.
        SetMessageDialog(characterDialogsConfigs[i].GetText() ?? "");
    }

    /// <summary>The tap: the next line, or leaving once the last has shown (at once when nothing has played).</summary>
    public void ChangeDialog()
    {
        var c = currentCharacterDialogIndex;
        var m = characterDialogsInstances.Count;
        ChangeToNextCharacterDialog();
        if (c >= m - 1) ExitButton();
    }

    /// <summary>Leaves with the background's exit and the closing voice-over; models or none, the pop-up closes.</summary>
    public override void ExitButton()
    {
        // Further taps on the last line arrive here too; the flag keeps the voice-over and the
        // closing from running twice.
        if (isLeaving) return;
        isLeaving = true;
        StartRoutine(Leave());
    }

    private IEnumerator Leave()
    {
        (Window?.WindowViewConfigurator as CharacterDialogueWindowConfigurator ?? Get<CharacterDialogueWindowConfigurator>())?.QuitBackground();
        yield return Wait.Seconds(waitTime);
        if (!string.IsNullOrEmpty(audioVOKey)) AudioEventsBroadcaster.SendVOEvent(audioVOKey, EventOption.PLAY, null);
        // Calls the base version because this class's own ExitButton now returns at once on
        // isLeaving.
        base.ExitButton();
    }

    public void SetMessageDialog(string text)
    {
        if (messageText != null) messageText.Text = text;
    }
}

/// <summary>The dialogue pop-up's view: the line's text, the background that leaves, and the hologram frames.</summary>
public sealed class CharacterDialogueWindowConfigurator : WindowViewConfigurator
{
    public Label? messageText;
    public Animator? backgroundAnimator;
    public Animator?[] hologramProgress = Array.Empty<Animator?>();
    public string v7laMessage = "";

    public string V7laMessage => v7laMessage;

    // The template's animations may call these at their own moments.
    static CharacterDialogueWindowConfigurator()
    {
        // Registered under their method names, so renaming one also changes the name an animation
        // must call; an argument that is not a string becomes empty text.
        MethodRegistry.Register<CharacterDialogueWindowConfigurator>(nameof(SetMessageDialog), static (c, text) => c.SetMessageDialog(text as string ?? ""));
        MethodRegistry.Register<CharacterDialogueWindowConfigurator>(nameof(SetHologramProgressOpen), static c => c.SetHologramProgressOpen());
        MethodRegistry.Register<CharacterDialogueWindowConfigurator>(nameof(SetHologramProgressClose), static c => c.SetHologramProgressClose());
        MethodRegistry.Register<CharacterDialogueWindowConfigurator>(nameof(QuitBackground), static c => c.QuitBackground());
    }

    private CharacterDialoguePopupWindowLogic? Logic => Get<CharacterDialoguePopupWindowLogic>();

    public override void StaticConfigure()
    {
        Logic?.ResetDialogs();
        // Restarts the shown state from its beginning, undoing the exit that the last closing left
        // on the kept window.
        backgroundAnimator?.Play("Shown", 0, 0f);
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        // Missing parameters or a first one of another type leave the logic as reset, without
        // lines.
        if (configuration.parameters is { Count: > 0 } parameters && parameters[0] is CharacterDialoguePopupInfo info)
            Logic?.ConfigureDialogs(info.dialogs, info.audioVOKey);
    }

    public void SetMessageDialog(string text)
    {
        if (messageText != null) messageText.Text = text;
    }

    public void QuitBackground() => backgroundAnimator?.SetTrigger("Exit");

    public void SetHologramProgressOpen()
    {
        foreach (var a in hologramProgress) a?.SetTrigger("Open");
    }

    public void SetHologramProgressClose()
    {
        foreach (var a in hologramProgress) a?.SetTrigger("Close");
    }

    public bool HasV7LADialog() => !string.IsNullOrEmpty(v7laMessage);
}
