// The tutorial steps that talk to the player: a pop-up step with a text only, and the step that
// sends the player into a level after it.
using System.Text.Json;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Menu.Loading;
using QuorCasual.UI;
using SaveGame;
using TamblinGames.Core.Utils;
using static TutorialTemplateFields;

/// <summary>
/// The pop-up step with its text only. It opens its pop-up with the text translated and plays until that
/// pop-up has played its exit animation.
/// </summary>
[StandIn(StandInOwner.TUTORIALS)]
public sealed class UITutorialItem : AbstractTutorialItem
{
    public string text = "";
    public WindowId tutorialPopUpId = WindowId.MapTutorialPopup;
    public bool tutorialFinished;
    private bool started;
    private WindowManager? windows;

    public override void PlayTutorial()
    {
        started = true;
        tutorialFinished = false;
        if (!WindowManager.IsInstanceValid || (windows = WindowManager.Instance) == null)
        {
            tutorialFinished = true;
            return;
        }
        windows.OnWindowAnimationEnd += HandleWindowAnimationEnd;
        var localization = QuorManager.IsInstanceValid ? QuorManager.Instance?.localization : null;
        var shown = localization.IsAlive() && text.Length > 0 ? localization.Get(text) : text;
        windows.NavigateTo(tutorialPopUpId, new WindowViewConfiguration(new List<object?> { shown }), NavigationActionPriority.ExecuteWhenReady);
    }

    public override bool IsPlayingTutorial() => started && !tutorialFinished;

    private void HandleWindowAnimationEnd(Window window, GUIAnimationContext context)
    {
        if (window.WindowId != tutorialPopUpId || context != GUIAnimationContext.Exit) return;
        tutorialFinished = true;
        Release();
    }

    private void Release()
    {
        if (windows != null) windows.OnWindowAnimationEnd -= HandleWindowAnimationEnd;
        windows = null;
    }

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(text): text = Text(value); return true;
            case nameof(tutorialPopUpId): tutorialPopUpId = Enum<WindowId>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// The step that sends the player into a level. It ends as soon as it is played; once the tutorial manager
/// has destroyed it, it fills the play context with its level, makes the chapter the current map, saves and loads the
/// board scene.
/// </summary>
[StandIn(StandInOwner.TUTORIALS)]
public sealed class UITutorialLevel : AbstractTutorialItem
{
    public string chapter = "";
    public int levelNumber;
    public DifficultEnum difficulty = DifficultEnum.Normal;
    public bool tutorialFinished;

    public override void PlayTutorial() => tutorialFinished = true;

    public override bool IsPlayingTutorial() => false;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!tutorialFinished || string.IsNullOrEmpty(chapter) || levelNumber < 1) return;
        QuorBoardScene.FillPlayContext(chapter, levelNumber, difficulty);
        QuorMemoryCard.Current?.user.SetCurrentMap(chapter);
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        LoadingScreen.LoadScene(QuorManager.GAME_SCENE, ScreenOrientation.Portrait, -1, true, true);
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(chapter): chapter = Text(value); return true;
            case nameof(levelNumber): levelNumber = Whole(value); return true;
            case nameof(difficulty): difficulty = Enum<DifficultEnum>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}
