using System.Collections;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace QuorCasual.Maps;

/// <summary>
/// The hard-wired narrator lines of a map: when the map starts it shows at most one line in the map tutorial
/// pop-up, chosen from how the player arrived and four once-only flags in the settings store: the first memory
/// shard after winning level 1, the replay for another shard after a normal win of level 9 (two lines, the second
/// when the first has left), the opened heroic memory after an expert win of level 9, or a welcome when the map
/// is not entered from a level. Lines are plain English texts.
/// </summary>
public sealed class TutorialMapsManager : Quor.Engine.Objects.Component
{
    public const int FIRST_KEY_TUTORIAL = 1;
    public const int REPLAY_FOR_KEY_TUTORIAL = 2;
    public const int FIRST_HEROIC_TUTORIAL = 3;
    public const int WELCOME_TUTORIAL = 4;
    public const string PLAYER_PREF_CURRENT_TUTORIAL = "CurrentTutorial";
    public const string PLAYER_PREF_WELCOME_TUTORIAL = "WELCOME_TUTORIAL";
    public const string FIRST_KEY_KEY = "FirstKeyTutorial";
    public const string REPLAY_FOR_KEY_KEY = "ReplayForKeyTutorial";
    public const string HEROIC_UNLOCKED_KEY = "HeroicUnlockedTutorial";

    public float welcomeTutorialDelayTime;
    public string firstKeyText = "A memory shard. Simply splendid! Once I find enough of these, I should be able to access KJ-7's most heroic memories.";
    public string replayForKeyText1 = "Oh no! You don\u2019t have enough memory shards to enter this Heroic Memory. Let\u2019s go back and replay a level.";
    public string replayForKeyText2 = "Replay Level 9 to earn another memory shard.";
    public string heroicUnlockedText = "Now that\u2019s just wonderful! Let\u2019s go back to the Heroic Memory now that we\u2019ve got all the required memory shards.";
    public string welcomeText = "So, this is what KJ-7's memory looks like. I must say,  it seems a rather chaotic landscape\u2026";

    private WindowManager? animationEvents;

    protected override void OnCreate() => MapTutorialPanelWindowLogic.OnTutorialNextStep += HandleOnTutorialNextStep;

    protected override void OnDestroy()
    {
        MapTutorialPanelWindowLogic.OnTutorialNextStep -= HandleOnTutorialNextStep;
        if (animationEvents != null) animationEvents.OnWindowAnimationEnd -= HandleOnWindowAnimationEnd;
        animationEvents = null;
    }

    private static void HandleOnTutorialNextStep() { }

    protected override void OnStart()
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var store = EngineServices.Settings;
        var level = context?.LevelNumber ?? 0;
        var won = context?.isWin == true;
        var difficulty = context?.Difficulty ?? DifficultEnum.Normal;
        if (level == 1 && won && store.GetInt(FIRST_KEY_KEY) == 0) LaunchFirstKeyTutorial();
        else if (level == 9 && won && difficulty == DifficultEnum.Normal && store.GetInt(REPLAY_FOR_KEY_KEY) == 0) LaunchReplayForKeyTutorial();
        else if (level == 9 && won && difficulty == DifficultEnum.Expert && store.GetInt(HEROIC_UNLOCKED_KEY) == 0) LaunchHeroicUnlockedTutorial();
        else if (context?.cameFromGame != true && store.GetInt(PLAYER_PREF_WELCOME_TUTORIAL) != 1) StartRoutine(WelcomeAfterDelay());
    }

    private IEnumerator WelcomeAfterDelay()
    {
        if (welcomeTutorialDelayTime > 0f) yield return Wait.Seconds(welcomeTutorialDelayTime);
        LaunchWelcomeTutorial();
    }

    public void LaunchFirstKeyTutorial()
    {
        Open(firstKeyText);
        Store(FIRST_KEY_KEY, 0);
    }

    public void LaunchReplayForKeyTutorial()
    {
        if (WindowManager.IsInstanceValid && WindowManager.Instance is { } windows && animationEvents == null)
        {
            animationEvents = windows;
            windows.OnWindowAnimationEnd += HandleOnWindowAnimationEnd;
        }
        Open(replayForKeyText1);
        Store(REPLAY_FOR_KEY_KEY, REPLAY_FOR_KEY_TUTORIAL);
    }

    public void LaunchHeroicUnlockedTutorial()
    {
        Open(heroicUnlockedText);
        Store(HEROIC_UNLOCKED_KEY, 0);
    }

    public void LaunchWelcomeTutorial()
    {
        Open(welcomeText);
        Store(PLAYER_PREF_WELCOME_TUTORIAL, WELCOME_TUTORIAL);
    }

    private void HandleOnWindowAnimationEnd(Window window, GUIAnimationContext context)
    {
        if (context != GUIAnimationContext.Exit || window.WindowId != WindowId.MapTutorialPopup) return;
        if (animationEvents != null) animationEvents.OnWindowAnimationEnd -= HandleOnWindowAnimationEnd;
        animationEvents = null;
        StartRoutine(SecondReplayLine());
    }

    /// <summary>The second replay line, once the first one's pop-up has gone.</summary>
    private IEnumerator SecondReplayLine()
    {
        do yield return Wait.NextFrame;
        while (WindowManager.IsInstanceValid && WindowManager.Instance?.CurrentPopup?.WindowId == WindowId.MapTutorialPopup);
        Open(null, replayForKeyText2);
        Store(REPLAY_FOR_KEY_KEY, REPLAY_FOR_KEY_TUTORIAL);
    }

    /// <summary>Opens the pop-up with the texts; while the windows are busy (the map screen still coming in) the request waits its turn.</summary>
    private static void Open(params string?[] texts)
    {
        if (WindowManager.IsInstanceValid && WindowManager.Instance is { } windows)
            windows.NavigateTo(WindowId.MapTutorialPopup, new WindowViewConfiguration(texts.Cast<object?>().ToList()), NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>Marks the line as shown and records which scripted tutorial the pop-up belongs to.</summary>
    private static void Store(string shownKey, int currentTutorial)
    {
        var store = EngineServices.Settings;
        store.SetInt(shownKey, 1);
        store.SetInt(PLAYER_PREF_CURRENT_TUTORIAL, currentTutorial);
        store.Save();
    }
}
