/*
 * Supplies the contents and behaviour of the event's pop-ups. EventWindows.Install gives the
 * window catalogue one builder per pop-up; a builder lays out the template, adds a logic component
 * and a configurator to the same root, and wires the buttons to their methods. Configurators fill
 * the labels, pictures and node strips from the current event chapter, the save game and the
 * BlackBoard, while logic components react to showing, hiding and taps. The two find each other
 * through Get on their shared root. Strips have to be built during configuration, because the
 * WindowShown handlers animate the node that was kept then.
 */
using System.Collections;
using System.Numerics;
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.Menu.Loading;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The event's pop-ups: the level information with its checkpoint strip, the win and lose panels over an event
/// level, and the notices of the event map (rules, try again, locked, time remaining, time up, pass time up, keep
/// playing, coming soon).
/// </summary>
public static class EventWindows
{
    /// <summary>
    /// The three RESET keys are looked up in the localization table by the lose pop-up, so a
    /// changed value needs a matching table entry. LoseDescriptionKey picks between them.
    /// </summary>
    public const string RESET_TIMEUP_KEY = "reset_progress_timeup";
    public const string RESET_CHECKPOINT_KEY = "reset_progress_checkpoint";
    public const string RESET_KEY = "reset_progress";
    public const string NO_TIME_ERROR = "Can't get time until next activation";

    /// <summary>
    /// Only builders are registered here; no window is built yet. The rules and try-again pop-ups
    /// share BuildContentHolder and three plain notices share BuildNotice, with the type arguments
    /// choosing which logic and configurator land on the root. The last lambda of a BuildNotice
    /// call names the method its button runs.
    /// </summary>
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.EventLevelInfoPopup, BuildLevelInfo);
        WindowCatalogue.SetContent(WindowId.EventWinPopup, BuildWin);
        WindowCatalogue.SetContent(WindowId.EventLosePopup, BuildLose);
        WindowCatalogue.SetContent(WindowId.EventRulesPopup, root => BuildContentHolder<EventRulesPopupWindowLogic, EventRulesPopupWindowConfigurator>(root));
        WindowCatalogue.SetContent(WindowId.EventTryAgainPopup, root => BuildContentHolder<EventTryAgainPopupWindowLogic, EventTryAgainPopupWindowConfigurator>(root));
        WindowCatalogue.SetContent(WindowId.EventLockedPopup, BuildLocked);
        WindowCatalogue.SetContent(WindowId.EventTimeRemainingPopup, BuildTimeRemaining);
        WindowCatalogue.SetContent(WindowId.EventTimeUpPopup, root => BuildNotice<EventTimeUpWindowLogic, EventTimeUpViewConfigurator>(root, "event_timeup_title", "event_timeup_text", "event_exit", l => l.Exit));
        WindowCatalogue.SetContent(WindowId.EventPassTimeUpPopup, root => BuildNotice<EventPassTimeUpPopupWindowLogic, EventPassTimeUpPopupConfigurator>(root, "event_passtimeup_title", "event_passtimeup_text", "window_ok", l => l.ClosePopup));
        WindowCatalogue.SetContent(WindowId.EventKeepPlayingPopup, root => BuildNotice<EventKeepPlayingPopupWindowLogic, EventKeepPlayingPopupWindowViewConfigurator>(root, "event_keepplaying_title", "event_keepplaying_text", "window_ok", l => l.ClosePopup));
        WindowCatalogue.SetContent(WindowId.EventComingSoonPopup, BuildComingSoon);
    }

    /// <summary>
    /// Null while there is no events controller. Callers read through it with a null check, so a
    /// pop-up configured then goes without its event picture, content or strip.
    /// </summary>
    public static EventsController? Events => EventsController.Instance;

    /// <summary>
    /// Pass validity, pass purchase and both countdowns take the time from here, in UTC. Keep them
    /// on this one clock, or a pass could count as expired in one pop-up and still be running in
    /// another.
    /// </summary>
    public static DateTime Now => EngineServices.Clock.UtcNow;

    /// <summary>The state of each level of a checkpoint segment and the one drawn wider; the rest as the pop-ups' rules say.</summary>
    public static List<(int Index, EventNodeState State, bool Bigger)> Strip(int first, int last, int current)
    {
        // Indexes are zero-based and both ends are included. With first 3, last 7 and current 5,
        // levels 3 and 4 are Done, 5 is Unlocked and wider, 6 and 7 are Locked. A current level
        // outside the range gives no wider entry: current 8 makes the whole strip Done.
        var list = new List<(int, EventNodeState, bool)>();
        for (var i = first; i <= last; i++)
            list.Add((i, i < current ? EventNodeState.Done : i == current ? EventNodeState.Unlocked : EventNodeState.Locked, i == current));
        return list;
    }

    /// <summary>Builds a strip of node labels under the parent; the wider one is returned.</summary>
    public static EventNodeUIController? BuildStrip(Transform? parent, List<(int Index, EventNodeState State, bool Bigger)> strip)
    {
        // Without a parent or the event's node template the method leaves before clearing, so
        // nodes already under the parent stay.
        if (parent == null || Events?.nodeUI is not { } template) return null;
        // Old nodes go first because a pop-up can be configured more than once; otherwise each
        // pass would append another strip to the row.
        LevelWindows.ClearChildren(parent);
        EventNodeUIController? wide = null;
        foreach (var (index, state, bigger) in strip)
        {
            var node = World.Current.Instantiate(template, parent);
            node.Name = "Node " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // An instance without the label component stays in the row but gets no state, and
            // cannot become the returned node.
            if (node.Get<EventNodeUIController>() is not { } label) continue;
            // The label takes the one-based number a player reads: index 5 is shown as 6.
            label.SetState(index + 1, state, bigger);
            if (bigger) wide = label;
        }
        return wide;
    }

    /// <summary>The segment of the running event around a level index; none outside an event chapter.</summary>
    public static List<int>? Segment(int index) =>
        EventsController.CurrentEventChapter is { } chapter ? chapter.GetCurrentCheckpointSegment(EventsController.CurrentEventChapterName, index) : null;

    /// <summary>
    /// Zero-based index of the level to play next in the current chapter, taken from the save game.
    /// Without a save it is 0, the first level.
    /// </summary>
    public static int NextLevelIndex => QuorMemoryCard.Current?.eventProgression.GetNextLevelFromChapter(EventsController.CurrentEventChapterName) ?? 0;

    /// <summary>The lose pop-up's description key: pass run out, else back to a checkpoint, else back to the start.</summary>
    public static string LoseDescriptionKey(bool passExpired, int segmentFirst) =>
        passExpired ? RESET_TIMEUP_KEY : segmentFirst != 0 ? RESET_CHECKPOINT_KEY : RESET_KEY;

    /// <summary>
    /// The pop-up of the next level to play; after the rules, or the try-again notice, were read its button does
    /// not show that notice again (the notice just closed would otherwise come straight back).
    /// </summary>
    public static void OpenNextLevelInfo(WindowId notice)
    {
        // The level button is reached through the map's path drawer, so nothing opens when no map
        // is loaded.
        if (!MapController.IsInstanceValid || MapController.Instance?.pathDrawer is not { } drawer) return;
        var button = drawer.GetAbstractLevelButtonFromLevelIndex(NextLevelIndex);
        if (notice == WindowId.EventRulesPopup && button is EventButtonBase eventButton) eventButton.hasShownEventRules = true;
        if (notice == WindowId.EventTryAgainPopup && button is EventLevelButton levelButton)
        {
            // Both flags are raised, since after the try-again notice neither that notice nor the
            // rules should come between the player and the level. They have to be set before
            // OpenButtonLevelInfo below.
            levelButton.hasShownEventRules = true;
            levelButton.hasShownTryAgain = true;
        }
        button?.OpenButtonLevelInfo();
    }

    /// <summary>
    /// The cast drops fractions of a second, so 59.9 seconds counts as 59. If HalvaneUtils has no
    /// instance or returns null, the bare number of seconds is shown instead.
    /// </summary>
    public static string Countdown(TimeSpan time) =>
        HalvaneUtils.Instance?.GetPromotionStringFromSeconds((int)time.TotalSeconds) ?? ((int)time.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- Templates ----

    private static SceneObject Panel(SceneObject root, Vector2 size)
    {
        // The root must already hold a panel with an Image at PanelPath; the null-forgiving
        // operators only silence the compiler, so a root without one fails here. The existing
        // panel is repainted and resized, not created.
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, size, Vector2.Zero);
        return panel.SceneObject;
    }

    /// <summary>
    /// Makes the empty row that BuildStrip later fills; the public overload of the same name only
    /// computes states. The horizontal layout group places the nodes, which is why BuildStrip sets
    /// no positions.
    /// </summary>
    private static Transform Strip(SceneObject parent, Vector2 at)
    {
        var rect = RectTransform.Create("Nodes", parent.Transform);
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(820, 110);
        var row = rect.SceneObject.Add<HorizontalLayoutGroup>();
        LevelWindows.SetRowLayout(row, 14);
        return rect.Transform;
    }

    private static Image Picture(SceneObject parent, Vector2 at, Vector2 size)
    {
        var image = WindowCatalogue.Element<Image>("Picture", parent);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The logic and configurator are added before the buttons because the button callbacks are
    /// bound to those instances. The level title and goal heading get no text here; the title is
    /// written each time the pop-up is configured.
    /// </summary>
    private static void BuildLevelInfo(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(920, 1200), new Vector2(0, 40));
        root.Add<EventLevelInfoPopupWindowLogic>();
        var view = root.Add<EventLevelInfoPopupWindowConfigurator>();
        var part = RectTransform.Create(EventLevelInfoPopupWindowConfigurator.NORMAL_PANEL_ID, holder.Transform);
        part.StretchToParent();
        // The id set here is what ConfigurePanel searches for. A panel registered under another id
        // would never be applied, and its title and goals would stay unfilled.
        var refs = new LevelInfoPanelReferences { id = EventLevelInfoPopupWindowConfigurator.NORMAL_PANEL_ID, panelGO = part.SceneObject };
        refs.levelLabel = WindowViews.Written(part.SceneObject, "Level", 72, new Vector2(0, 510), 700);
        refs.levelLabel.Color = WindowViews.TitleColor;
        // Sits at the same position as the label above. ShowLevelinfo writes the title into both
        // and activates just one, depending on whether the language uses Roman script.
        refs.levelLabelNonRomanic = WindowViews.Written(part.SceneObject, "Level Plain", 72, new Vector2(0, 510), 700);
        refs.levelLabelNonRomanic.RichText = false;
        refs.levelLabelNonRomanic.Color = WindowViews.TitleColor;
        var heading = WindowViews.Written(part.SceneObject, "Goals Heading", 46, new Vector2(0, 400), 700);
        heading.Color = WindowViews.SoftColor;
        refs.goalsWrapper = LevelWindows.GoalList(part.SceneObject, new Vector2(0, 220), new Vector2(860, 280), heading);
        WindowViews.Text(part.SceneObject, "Progress Caption", "event_progress", 40, new Vector2(0, -10), 760).Color = WindowViews.SoftColor;
        view.levelInfoPanels = new[] { refs };
        // The strip hangs on the holder and not on the normal panel, so switching between the
        // normal and mission panels does not hide it.
        view.nodesParent = Strip(holder, new Vector2(0, -120));
        WindowViews.Button(holder, "Play", LevelInfoWindows.PLAY_KEY, new Vector2(0, -440), new Vector2(520, 160), "Green", view.PlayLevel);
        WindowViews.IconButton(holder, "Close", "Close", new Vector2(385, 535), 110, view.BackButton);
    }

    private static void BuildWin(SceneObject root)
    {
        var panel = LevelWindows.Panel(root, new Vector2(900, 1000), new Vector2(0, 60));
        var logic = root.Add<EventWinPopupWindowLogic>();
        var view = root.Add<EventWinPopupWindowConfigurator>();
        // The template and the position are only stored at build time; Initialize starts the
        // confetti from them whenever the pop-up is about to show.
        logic.confettiTemplate = ResourceLibrary.LoadTemplate(LevelWindows.CONFETTI_TEMPLATE);
        var confetti = RectTransform.Create("Confetti Position", panel.Transform);
        confetti.AnchoredPosition = new Vector2(0, 400);
        logic.confetiPosition = confetti.Transform;
        logic.levelCompleteLabel = LevelWindows.Dual(panel, "Level Complete", 66, new Vector2(0, 400), 820, WindowViews.TitleColor);
        WindowViews.Text(panel, "Score Caption", "winpopup_score", 40, new Vector2(0, 250), 600).Color = WindowViews.SoftColor;
        logic.scoreCounter = WindowViews.Written(panel, "Score", 76, new Vector2(0, 180), 700);
        view.nodesParent = Strip(panel, new Vector2(0, -20));
        WindowViews.Button(panel, "Collect", "level_panel_continue", new Vector2(0, -330), new Vector2(480, 150), "Green", logic.Exit);
    }

    private static void BuildLose(SceneObject root)
    {
        var panel = LevelWindows.Panel(root, new Vector2(900, 1000), new Vector2(0, 60));
        var logic = root.Add<EventLosePopupWindowLogic>();
        var view = root.Add<EventLosePopupWindowConfigurator>();
        WindowViews.Text(panel, "Title", "event_lose_title", 66, new Vector2(0, 400), 820).Color = WindowViews.TitleColor;
        view.nodesParent = Strip(panel, new Vector2(0, 200));
        // Created without a text key because the sentence depends on the loss: StaticConfigure
        // picks one of the three reset keys.
        view.description = WindowViews.Written(panel, "Description", 44, new Vector2(0, 0), 780, 3);
        view.description.Color = WindowViews.SoftColor;
        WindowViews.Button(panel, "Retry", "event_retry", new Vector2(0, -240), new Vector2(480, 140), "Green", logic.Retry);
        WindowViews.Button(panel, "Exit", "event_exit", new Vector2(0, -400), new Vector2(480, 130), "Blue", logic.Exit);
    }

    /// <summary>
    /// Builds a bare frame with no text or button of its own. EventContentConfigurator fills the
    /// stretched Content child with the template its subclass names, so the view needs
    /// contentParent before it is configured.
    /// </summary>
    private static void BuildContentHolder<TLogic, TView>(SceneObject root) where TLogic : Component, new() where TView : EventContentConfigurator, new()
    {
        var panel = Panel(root, new Vector2(880, 960));
        root.Add<TLogic>();
        var view = root.Add<TView>();
        var content = RectTransform.Create("Content", panel.Transform);
        content.StretchToParent();
        view.contentParent = content.Transform;
    }

    /// <summary>
    /// The logic component does not exist yet when Install runs, so the caller passes a selector
    /// instead of a method. The button applies it to the instance created here: for the time-up
    /// notice, press(logic) yields that instance's Exit, and the trailing parentheses run it.
    /// </summary>
    private static void BuildNotice<TLogic, TView>(SceneObject root, string title, string text, string button, Func<TLogic, Action> press)
        where TLogic : Component, new() where TView : EventPictureConfigurator, new()
    {
        var panel = Panel(root, new Vector2(880, 1000));
        var logic = root.Add<TLogic>();
        var view = root.Add<TView>();
        WindowViews.Text(panel, "Title", title, 64, new Vector2(0, 400), 760).Color = WindowViews.TitleColor;
        view.popupImage = Picture(panel, new Vector2(0, 110), new Vector2(700, 440));
        view.description = WindowViews.Text(panel, "Text", text, 42, new Vector2(0, -200), 760);
        view.description.RectTransform.SizeDelta = new Vector2(760, 180);
        WindowViews.Button(panel, "Button", button, new Vector2(0, -380), new Vector2(420, 130), "Green", () => press(logic)());
    }

    private static void BuildLocked(SceneObject root)
    {
        var panel = Panel(root, new Vector2(880, 1060));
        var logic = root.Add<EventLockedPopupWindowLogic>();
        var view = root.Add<EventLockedPopupWindowViewConfigurator>();
        WindowViews.Text(panel, "Title", "event_locked_title", 64, new Vector2(0, 430), 760).Color = WindowViews.TitleColor;
        WindowViews.IconButton(panel, "Close", "Close", new Vector2(365, 455), 110, logic.ClosePopup);
        view.popupImage = Picture(panel, new Vector2(0, 170), new Vector2(700, 360));
        WindowViews.Text(panel, "Text", "event_locked_text", 42, new Vector2(0, -60), 760).RectTransform.SizeDelta = new Vector2(760, 42 * 1.6f * 2);
        var discs = WindowViews.Button(panel, "Buy With Discs", "", new Vector2(-200, -300), new Vector2(340, 140), "Green", logic.BuyPassByDiscs, translate: false);
        WindowViews.Icon(discs.SceneObject, "Coin", "Coin", new Vector2(-100, 0), 80);
        // The button is made with an empty, untranslated caption so that its own label can carry
        // the price, which StaticConfigure writes. The gem button below works the same way.
        view.discQuantity = discs.SceneObject.FindChild("Label")?.Get<Label>();
        var gems = WindowViews.Button(panel, "Buy With Gems", "", new Vector2(200, -300), new Vector2(340, 140), "Blue", logic.BuyPassByGems, translate: false);
        WindowViews.Icon(gems.SceneObject, "Gem", "Gem", new Vector2(-100, 0), 80);
        view.gemsQuantity = gems.SceneObject.FindChild("Label")?.Get<Label>();
    }

    private static void BuildTimeRemaining(SceneObject root)
    {
        var panel = Panel(root, new Vector2(880, 1000));
        var logic = root.Add<EventTimeRemainingPopupWindowLogic>();
        var view = root.Add<EventTimeRemainingPopupWindowViewConfigurator>();
        WindowViews.Text(panel, "Title", "event_timeremaining_title", 64, new Vector2(0, 400), 760).Color = WindowViews.TitleColor;
        view.popupImage = Picture(panel, new Vector2(0, 110), new Vector2(700, 440));
        view.description = WindowViews.Written(panel, "Text", 44, new Vector2(0, -200), 760, 2);
        WindowViews.Button(panel, "OK", "window_ok", new Vector2(0, -380), new Vector2(420, 130), "Green", logic.ClosePopup);
    }

    private static void BuildComingSoon(SceneObject root)
    {
        var panel = Panel(root, new Vector2(880, 1000));
        var logic = root.Add<EventComingSoonWindowLogic>();
        var view = root.Add<EventComingSoonViewConfigurator>();
        WindowViews.Text(panel, "Title", "window_coming_soon", 64, new Vector2(0, 400), 760).Color = WindowViews.TitleColor;
        view.popupImage = Picture(panel, new Vector2(0, 110), new Vector2(700, 440));
        view.description = WindowViews.Written(panel, "Text", 44, new Vector2(0, -200), 760, 2);
        WindowViews.Button(panel, "Exit", "window_ok", new Vector2(0, -380), new Vector2(420, 130), "Green", logic.Exit);
    }
}

// ---- Level information ----

public sealed class EventLevelInfoPopupWindowLogic : HalvaneWindowLogic
{
    public string rewardsAudioEvent = "UI_RewardCards";
    public float timeToSendRewardAudioEvent = 0.5f;

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        // The name is copied to a local so that the delayed call plays the sound chosen at this
        // showing, even if the field changes during the wait.
        var sound = rewardsAudioEvent;
        HalvaneUtils.Instance?.DoAfterSeconds(timeToSendRewardAudioEvent, () => AudioEventsBroadcaster.SendAudioEvent(sound, EventOption.PLAY, null));
    }

    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        // Runs once the window is shown, so the animation can be seen. The node was chosen earlier
        // by ShowProgression; with no strip there is nothing to animate.
        if (Get<EventLevelInfoPopupWindowConfigurator>() is { } view) view.SetNodeAnimation();
    }
}

/// <summary>The event level's pop-up: the level's title and goals, the checkpoint segment as a strip of nodes, play and close.</summary>
public sealed class EventLevelInfoPopupWindowConfigurator : WindowViewConfigurator
{
    public const string NORMAL_PANEL_ID = "NORMAL_LEVEL_INFO";
    public const string MISSION_PANEL_ID = "MISSION_LEVEL_INFO";

    public LevelInfoPanelReferences[] levelInfoPanels = Array.Empty<LevelInfoPanelReferences>();
    public Transform? nodesParent;
    /// <summary>
    /// Selects the panel: false applies NORMAL_PANEL_ID, true MISSION_PANEL_ID. An entry with the
    /// chosen id has to be in levelInfoPanels, because Configure skips the title, goals and strip
    /// when none is found.
    /// </summary>
    public bool hasMission;
    public string chapterName = "";
    public string progressionKey = QuorManager.CORE_MEMORY_KEY;
    /// <summary>
    /// One-based number of the level within its chapter. PlayLevel subtracts one before comparing
    /// it with saved progress.
    /// </summary>
    public int levelNumber;
    /// <summary>
    /// Offset added to levelNumber for the title only: number 4 with an offset of 20 is shown as
    /// level 24, while progress checks go on using 4.
    /// </summary>
    public int levelNumberToStart;
    public int levelDifficulty;
    public LevelInfoPanelReferences? appliedLevelInfoPanel;
    public EventNodeUIController? nodeToAnimate;
    public string sceneToLoad = QuorManager.GAME_SCENE;

    /// <summary>
    /// Static, so it outlives each pop-up and keeps its subscribers alive until they unsubscribe.
    /// It is raised after the scene load was requested, and also when that request returned false.
    /// </summary>
    public static event Action<int>? OnPlayLevel;

    public override void DynamicConfigure(WindowViewConfiguration configuration) => Configure();

    public void Configure()
    {
        chapterName = QuorMemoryCard.CurrentMap;
        progressionKey = QuorManager.CORE_MEMORY_KEY;
        // The level comes from the BlackBoard, so whoever opens the pop-up has to put it there
        // first. Without a BlackBoard the pop-up falls back to level 1, offset 0 and normal
        // difficulty.
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        levelNumber = context?.LevelNumber ?? 1;
        levelNumberToStart = context?.LevelNumberToStart ?? 0;
        levelDifficulty = (int)(context?.Difficulty ?? DifficultEnum.Normal);
        ConfigurePanel();
        if (appliedLevelInfoPanel is { } panel) ShowLevelinfo(panel);
    }

    private LevelInfoPanelReferences? Find(string id) => levelInfoPanels.FirstOrDefault(p => !string.IsNullOrEmpty(p.id) && p.id == id);

    private void ConfigurePanel()
    {
        var normal = Find(NORMAL_PANEL_ID);
        var mission = Find(MISSION_PANEL_ID);
        // Both panels are switched on every pass, so a panel left active by an earlier
        // configuration cannot remain on top of the other.
        normal?.panelGO?.SetActive(!hasMission);
        mission?.panelGO?.SetActive(hasMission);
        appliedLevelInfoPanel = hasMission ? mission : normal;
    }

    private void ShowLevelinfo(LevelInfoPanelReferences panel)
    {
        var title = LevelWindows.Table.GetFormatted(LevelInfoWindows.LEVEL_KEY, (object)(levelNumber + levelNumberToStart));
        var latin = LocalizedTexts.IsRomanic();
        if (panel.levelLabel != null) panel.levelLabel.Text = title;
        if (panel.levelLabelNonRomanic != null) panel.levelLabelNonRomanic.Text = title;
        panel.levelLabel?.SceneObject.SetActive(latin);
        panel.levelLabelNonRomanic?.SceneObject.SetActive(!latin);
        if (panel.goalsWrapper != null)
        {
            // The goals of the previous configuration are removed first; the list would otherwise
            // grow with each opening.
            LevelWindows.ClearGoalList(panel.goalsWrapper);
            panel.goalsWrapper.ShowGoals(0);
        }
        ShowProgression();
    }

    public void ShowProgression()
    {
        // The strip follows the save game's next level and not levelNumber, so replaying an
        // earlier level still marks the player's real position. Outside an event chapter the
        // method returns and nodeToAnimate keeps its earlier value.
        var c = EventWindows.NextLevelIndex;
        if (EventWindows.Segment(c) is not { } segment) return;
        nodeToAnimate = EventWindows.BuildStrip(nodesParent, EventWindows.Strip(segment[0], segment[1], c));
    }

    public void SetNodeAnimation() => nodeToAnimate?.AnimateNode(EventNodeState.Unlocked);

    /// <summary>
    /// Starts the level through a chain of steps: progress check, optional save, lives check,
    /// reload of the game sounds, and then Load. Load runs as the callback of the sound reload, so
    /// the scene change waits for it; without an events controller it runs at once.
    /// </summary>
    public void PlayLevel()
    {
        var progression = QuorMemoryCard.Current?.eventProgression;
        if (progression == null || !progression.ExistProgression(chapterName, progressionKey)) return;
        // Allows finished levels and the one right after them. If the farthest finished index is
        // 3, level number 5 (index 4) may start and number 6 (index 5) is refused.
        if (levelNumber - 1 > progression.FarthestLevelFinished(chapterName, progressionKey) + 1) return;
        // Ignores a tap while a level load is already under way. Load stores LoadScene's result in
        // this flag, so a load that returned false leaves the button usable.
        if (BlackBoard.isLoadingLevel) return;
        if (!QuorCasual.MekkanBay.MekkanBayFSM.IsInstanceValid && QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        HalvaneUtils.Instance?.ExecuteIfHasLives(() =>
        {
            void Load()
            {
                BlackBoard.isLoadingLevel = LoadingScreen.LoadScene(sceneToLoad, ScreenOrientation.Portrait, -1, true, true);
                WindowManager.Instance?.Back(true, NavigationActionPriority.ExecuteIfReady);
                OnPlayLevel?.Invoke(levelNumber);
            }
            if (EventsController.Instance is { } events) events.ReloadSoundAssets(MasterSoundManager.SoundLocationType.GAME, Load);
            else Load();
        });
    }

    public void BackButton()
    {
        if (appliedLevelInfoPanel == null) return;
        // The mark belongs to the level that was about to be played, so it is dropped when the
        // player backs out.
        if (BlackBoard.Instance is { } context) context.isFarthestLevel = false;
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
        foreach (var container in appliedLevelInfoPanel.rewardContainers) container.Exit();
    }
}

// ---- Result panels ----

/// <summary>The won event level: the level line, the score counted up over about two seconds, confetti and the strip.</summary>
public sealed class EventWinPopupWindowLogic : GamePanelWindowLogic
{
    public LocalizeNonRomanicSelector? levelCompleteLabel;
    public Label? scoreCounter;
    public Animator? buttonCollectAnimator;
    public ObjectTemplate? confettiTemplate;
    public Transform? confetiPosition;
    public string myCountAudioEvent = "UI_Counting";
    /// <summary>
    /// The score on display so far. CountScore raises it frame by frame until it reaches the final
    /// score.
    /// </summary>
    public int auxScore;
    /// <summary>
    /// True while the repeating count sound is on. StopCounting checks it so that the sound is
    /// stopped once per start, whichever of its callers comes first.
    /// </summary>
    public bool incrementing;
    private Routine? counting;

    public static event Action? OnWinPopupShowed;
    public static event Action? OnWinExit;
    public static event Action? OnWinCustom;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public void Initialize()
    {
        // A count still running from an earlier call is ended before the new one starts, since two
        // routines would both advance auxScore and the score would climb too fast.
        StopCounting();
        counting = StartRoutine(CountScore());
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        if (levelCompleteLabel != null)
            levelCompleteLabel.text = LevelWindows.Table.GetFormatted(WinPanelWindowLogic.LEVEL_COMPLETE_KEY, (object)LevelWindows.DisplayNumber(context));
        LevelWindows.ShowConfetti(confettiTemplate, confetiPosition);
    }

    public override void WindowShown(Window window)
    {
        buttonCollectAnimator?.SetTrigger("Loop");
        // The strip draws the won node as Unlocked; only now, with the window visible, does it
        // change to Done, so the player sees the progress happen.
        Get<EventWinPopupWindowConfigurator>()?.nodeToAnimate?.AnimateNode(EventNodeState.Done);
        base.WindowShown(window);
        OnWinPopupShowed?.Invoke();
    }

    public override void WindowPreHide(Window window, bool forward)
    {
        base.WindowPreHide(window, forward);
        // Closing the pop-up in the middle of a count must end the routine and its repeating
        // sound. OnDestroy does the same for a window removed without being hidden.
        StopCounting();
    }

    protected override void OnDestroy() => StopCounting();

    public override void Exit()
    {
        base.Exit();
        // Read before ForceBack so that the choice to raise OnWinCustom rests on the state at the
        // tap. The exit action checks the flag again when it runs, and leaves the scene change
        // alone if a custom exit is set by then.
        var custom = QuorGame.IsInstanceValid && QuorGame.Instance is { haveCustomExit: true };
        // Assigned after base.Exit and before ForceBack: it thus replaces an action the base call
        // may have set and is in place when the window starts to close.
        exitAction = () =>
        {
            if (!(QuorGame.IsInstanceValid && QuorGame.Instance is { haveCustomExit: true })) HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        };
        ForceBack();
        if (custom) OnWinCustom?.Invoke();
        OnWinExit?.Invoke();
    }

    public override void Retry()
    {
        base.Retry();
        ForceBack();
    }

    /// <summary>
    /// Zero when no board manager or score system exists; the pop-up then shows 0 without counting.
    /// </summary>
    private static int Score => BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;

    /// <summary>The step of one frame: half the final score per second, rounded up, clamped to the final score.</summary>
    public static int NextCount(int shown, int final, float deltaSeconds) => Math.Clamp(shown + (int)MathF.Ceiling(deltaSeconds * final * 0.5f), 0, Math.Max(0, final));

    /// <summary>
    /// The final score is read once at the start, so the target stays fixed. With a final score of
    /// 500 and a frame of 0.03 seconds, the step is 7.5 rounded up to 8. The rounding keeps small
    /// scores moving: a score of 10 rises by at least 1 in each frame that takes time.
    /// </summary>
    private IEnumerator CountScore()
    {
        incrementing = true;
        Hud?.audioLibrary?.StartRepetitiveSound(myCountAudioEvent);
        var final = Score;
        while (auxScore < final)
        {
            auxScore = NextCount(auxScore, final, GameTime.Delta);
            if (scoreCounter != null) scoreCounter.Text = LevelWindows.Table.GetNumberFormatted(auxScore);
            yield return Wait.NextFrame;
        }
        // Needed when the loop never ran, as with a score of zero: the label would otherwise keep
        // its template text.
        if (scoreCounter != null) scoreCounter.Text = LevelWindows.Table.GetNumberFormatted(final);
        StopCounting();
    }

    /// <summary>
    /// May be called at any time and repeatedly: from Initialize, from hiding, on destruction and
    /// by the routine itself at its end. The routine reference and the sound flag are cleared
    /// separately, so a second call does nothing.
    /// </summary>
    private void StopCounting()
    {
        if (counting != null) StopRoutine(counting);
        counting = null;
        if (!incrementing) return;
        incrementing = false;
        Hud?.audioLibrary?.StopRepetitiveSound(myCountAudioEvent);
    }
}

public sealed class EventWinPopupWindowConfigurator : WindowViewConfigurator
{
    public Transform? nodesParent;
    public EventNodeUIController? nodeToAnimate;

    public override void StaticConfigure() => ShowProgression();

    /// <summary>
    /// The strip of the won level's segment. The won node is found from the won level itself: the pop-up may be
    /// configured before the level's result reaches the save game (whose next level is then still the won one, or
    /// the checkpoint the level's first move fell back to).
    /// </summary>
    public void ShowProgression()
    {
        // LevelNumber is one-based, while segments use zero-based indexes. Winning level 6 looks
        // up the segment around index 5, and WinStrip makes the same subtraction, so the wider
        // node is labelled 6.
        var w = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 1 : 1;
        if (EventWindows.Segment(w - 1) is not { } segment) return;
        nodeToAnimate = EventWindows.BuildStrip(nodesParent, WinStrip(segment[0], segment[1], w));
    }

    /// <summary>The win strip: the won node wider and next-coloured, the ones before done, the ones after locked.</summary>
    public static List<(int Index, EventNodeState State, bool Bigger)> WinStrip(int first, int last, int won) => EventWindows.Strip(first, last, won - 1);
}

/// <summary>The lost event level: the strip with the lost level, what the loss resets, retry and exit.</summary>
public sealed class EventLosePopupWindowLogic : GamePanelWindowLogic
{
    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        Get<EventLosePopupWindowConfigurator>()?.nodeToAnimate?.AnimateNode(EventNodeState.Failed);
    }

    /// <summary>
    /// Exit finishes one lose action, so one has to be registered by then. The count is tested
    /// first so that an opening by the lose moment, which brought its own, does not get a second.
    /// </summary>
    public override void WindowPreShow(Window window, bool forward)
    {
        // Opened another way than by the lose moment (a quit), the pop-up's exit is the report that ends the level.
        if (LevelWindows.Flow is { } flow && flow.inGameState.ActionsLoseConditionReachedFinished.Count == 0)
            flow.AddActionLoseConditionReached(static () => false);
        base.WindowPreShow(window, forward);
    }

    /// <summary>
    /// Leaving gives up the run: the lose action is finished, the event progress is reset by the
    /// loss, and only then does the window close. The exit action is set after base.Exit, so that
    /// it is not overwritten, and before ForceBack, which starts the closing.
    /// </summary>
    public override void Exit()
    {
        base.Exit();
        if (BlackBoard.Instance is { } context) context.cameFromGame = true;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        EventsController.Instance?.ResetEventProgressionByLose();
        exitAction = static () => HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        ForceBack();
    }

    public override void Retry()
    {
        base.Retry();
        var logic = BoardEngineLinks.Logic;
        // A pop-up opened over a paused game has no lost level to continue. Retry then only closes
        // it, returns the state machine to the state before the pause and enables touches again.
        if (logic?.fsm is { } fsm && ReferenceEquals(fsm.CurrentState, logic.pauseGameState))
        {
            ForceBack();
            fsm.RevertToPreviousState();
            if (TamblinInputManager.IsInstanceValid) TamblinInputManager.Instance?.EnableTouches(true);
            return;
        }
        WindowManager.Instance?.ClosePopup(WindowId.EventLosePopup, NavigationActionPriority.ExecuteWhenReady);
        // The consumable pop-up is offered only to a player who owns at least one ExtraMoves item.
        // A missing manager or item controller counts as zero, so the lose pop-up simply closes.
        if ((QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController?.GetConsumibleQuantiy("ExtraMoves") ?? 0 : 0) >= 1)
            WindowManager.Instance?.NavigateTo(WindowId.SoftLosePopupConsumable, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
    }
}

public sealed class EventLosePopupWindowConfigurator : WindowViewConfigurator
{
    public Transform? nodesParent;
    public Label? description;
    public EventNodeUIController? nodeToAnimate;

    public override void StaticConfigure()
    {
        // One-based as on the win side, with 1 as the fallback. The lost level becomes the wider
        // Unlocked node, which WindowShown then animates to Failed.
        var l = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 1 : 1;
        var segment = EventWindows.Segment(l - 1);
        if (segment != null) nodeToAnimate = EventWindows.BuildStrip(nodesParent, EventWindows.Strip(segment[0], segment[1], l - 1));
        var chapter = EventsController.CurrentEventChapter;
        // Only a chapter that requires a pass can have one run out; without a chapter, or without
        // the pass requirement, this stays false.
        var expired = chapter is { eventPass: true } && !chapter.IsPassValid(EventsController.CurrentEventChapterName, EventWindows.Now);
        // An expired pass wins over the position. Otherwise a segment starting at index 5 gives
        // the checkpoint text, and one starting at 0, or no segment at all, gives the text for
        // going back to the start.
        if (description != null) description.Text = LevelWindows.Table.Get(EventWindows.LoseDescriptionKey(expired, segment?[0] ?? 0));
    }
}

// ---- Notices ----

/// <summary>A pop-up that shows a content of the event's bundle.</summary>
public abstract class EventContentConfigurator : WindowViewConfigurator
{
    public Transform? contentParent;

    /// <summary>
    /// Read at each configuration rather than stored. Null means that the event supplies no such
    /// content, in which case MissingMessage is logged.
    /// </summary>
    protected abstract ObjectTemplate? Content { get; }

    protected abstract string MissingMessage { get; }

    public override void StaticConfigure()
    {
        if (contentParent == null) return;
        // Clearing comes before the template check, so a reconfigured pop-up never holds two
        // copies, and one whose content is gone ends up empty instead of showing the old content.
        LevelWindows.ClearChildren(contentParent);
        if (Content is { } template) World.Current.Instantiate(template, contentParent);
        else Debug.LogError(MissingMessage);
    }
}

public sealed class EventRulesPopupWindowConfigurator : EventContentConfigurator
{
    protected override ObjectTemplate? Content => EventWindows.Events?.eventRulesContent;

    protected override string MissingMessage => "There is no event rules content in event bundle.";
}

public sealed class EventTryAgainPopupWindowConfigurator : EventContentConfigurator
{
    protected override ObjectTemplate? Content => EventWindows.Events?.eventTryAgainContent;

    protected override string MissingMessage => "There is no event try again content in event bundle.";
}

/// <summary>Closes its pop-up, then opens the pop-up of the next level to play.</summary>
public abstract class EventNoticeThenLevelLogic : HalvaneWindowLogic
{
    protected abstract WindowId Own { get; }

    /// <summary>
    /// Own serves twice, to close the right window and to tell OpenNextLevelInfo which notice has
    /// been read. A subclass returning a different id would leave its notice open and mark the
    /// wrong flag. The close is requested first so that the level pop-up follows it.
    /// </summary>
    public void ClosePopup()
    {
        WindowManager.Instance?.ClosePopup(Own, NavigationActionPriority.ExecuteWhenReady);
        EventWindows.OpenNextLevelInfo(Own);
    }
}

public sealed class EventRulesPopupWindowLogic : EventNoticeThenLevelLogic
{
    protected override WindowId Own => WindowId.EventRulesPopup;
}

public sealed class EventTryAgainPopupWindowLogic : EventNoticeThenLevelLogic
{
    protected override WindowId Own => WindowId.EventTryAgainPopup;
}

/// <summary>A notice with the event's coming-soon picture.</summary>
public class EventPictureConfigurator : WindowViewConfigurator
{
    public Image? popupImage;
    public Label? description;

    /// <summary>
    /// Subclasses override this to show another picture. When it is null the Image keeps the sprite
    /// it has.
    /// </summary>
    protected virtual Sprite? Picture => EventWindows.Events?.comingSoonImage;

    /// <summary>
    /// Overrides in subclasses call this first; one that did not would lose its picture.
    /// </summary>
    public override void StaticConfigure()
    {
        if (popupImage != null && Picture is { } picture) popupImage.Sprite = picture;
    }
}

/// <summary>
/// This class and the two after it add nothing: BuildNotice has already written their text from a
/// key, so only the inherited picture is left to set. Being separate types, they can each be the
/// view argument of their own notice.
/// </summary>
public sealed class EventTimeUpViewConfigurator : EventPictureConfigurator { }

public sealed class EventPassTimeUpPopupConfigurator : EventPictureConfigurator { }

public sealed class EventKeepPlayingPopupWindowViewConfigurator : EventPictureConfigurator { }

public sealed class EventTimeUpWindowLogic : WindowLogic
{
    /// <summary>
    /// Leaves the event altogether instead of closing just this pop-up, as the other two plain
    /// notices do.
    /// </summary>
    public void Exit() => EventsController.ExitEvent();
}

public sealed class EventPassTimeUpPopupWindowLogic : HalvaneWindowLogic
{
    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventPassTimeUpPopup, NavigationActionPriority.ExecuteWhenReady);
}

public sealed class EventKeepPlayingPopupWindowLogic : HalvaneWindowLogic
{
    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventKeepPlayingPopup, NavigationActionPriority.ExecuteWhenReady);
}

/// <summary>The pass on sale: its prices in soft and hard coins; a bought pass opens the time-remaining pop-up.</summary>
public sealed class EventLockedPopupWindowViewConfigurator : EventPictureConfigurator
{
    public Label? discQuantity;
    public Label? gemsQuantity;
    public EventChapter? eventChapter;

    public override void StaticConfigure()
    {
        base.StaticConfigure();
        eventChapter = EventsController.CurrentEventChapter;
        // The disc button's price comes from passKeysCost, and BuyPassByDiscs pays in soft
        // currency; gems are the hard currency. Without a chapter both prices read 0.
        if (discQuantity != null) discQuantity.Text = (eventChapter?.passKeysCost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (gemsQuantity != null) gemsQuantity.Text = (eventChapter?.passGemsCost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

public sealed class EventLockedPopupWindowLogic : HalvaneWindowLogic
{
    public void BuyPassByDiscs() => Buy(VirtualPaymentCurrencyType.SOFT_CURRENCY);

    public void BuyPassByGems() => Buy(VirtualPaymentCurrencyType.HARD_CURRENCY);

    private void Buy(VirtualPaymentCurrencyType currency)
    {
        var payments = QuorManager.IsInstanceValid ? QuorManager.Instance?.paymentsManager : null;
        // PurchaseEventPass both tries the payment and reports the outcome. On false, or without a
        // payments manager, the pop-up stays open so that the player can choose the other currency
        // or close it.
        if (payments == null || !payments.PurchaseEventPass(currency, EventsController.CurrentEventChapterName, EventWindows.Now)) return;
        ClosePopup();
        WindowManager.Instance?.NavigateTo(WindowId.EventTimeRemainingPopup, null, NavigationActionPriority.ExecuteWhenReady);
    }

    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventLockedPopup, NavigationActionPriority.ExecuteWhenReady);
}

/// <summary>A description with a countdown, recomputed when configured and once a second while the view is active.</summary>
public abstract class EventCountdownConfigurator : EventPictureConfigurator
{
    private Routine? ticking;

    /// <summary>
    /// Writes the text straight away, because the ticking routine waits a full second before its
    /// first update.
    /// </summary>
    public override void StaticConfigure()
    {
        base.StaticConfigure();
        UpdateDescription();
    }

    /// <summary>
    /// Ticking is tied to the component being enabled: OnDisable stops the routine and clears the
    /// reference, so enabling the view again starts one ticker and not a second beside the old one.
    /// </summary>
    protected override void OnEnable() => ticking = StartRoutine(Tick());

    protected override void OnDisable()
    {
        if (ticking != null) StopRoutine(ticking);
        ticking = null;
    }

    /// <summary>
    /// Has no end of its own; it runs until OnDisable stops it.
    /// </summary>
    private IEnumerator Tick()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            UpdateDescription();
        }
    }

    /// <summary>
    /// Null means that no moment is known, not that the time is up. UpdateDescription then logs an
    /// error and leaves the text as it was.
    /// </summary>
    protected abstract TimeSpan? TimeLeft(EventChapter chapter);

    protected abstract string Text(string time);

    /// <summary>
    /// Works out the remaining time anew on each call instead of counting down a stored value, so a
    /// late or missed tick causes no drift. TimeLeft gives the span, Countdown turns it into words
    /// and Text puts those into the sentence.
    /// </summary>
    public void UpdateDescription()
    {
        if (EventsController.CurrentEventChapter is not { } chapter) return;
        if (TimeLeft(chapter) is not { } time)
        {
            Debug.LogError(EventWindows.NO_TIME_ERROR);
            return;
        }
        if (description != null) description.Text = Text(EventWindows.Countdown(time));
    }
}

public sealed class EventTimeRemainingPopupWindowViewConfigurator : EventCountdownConfigurator
{
    public string localizationKey = "event_time_remaining";
    public string timePattern = "{time}";

    /// <summary>
    /// Shows the event's unlocked picture in place of the coming-soon one that the base class would
    /// use.
    /// </summary>
    protected override Sprite? Picture => EventWindows.Events?.unlockedImage;

    protected override TimeSpan? TimeLeft(EventChapter chapter) => chapter.GetTimeUntilPassExpires(EventsController.CurrentEventChapterName, EventWindows.Now);

    /// <summary>
    /// The translated sentence has to contain timePattern, or the time does not appear. A sentence
    /// such as "Ends in {time}" with the time "2h" would become "Ends in 2h". The coming-soon view
    /// below needs no marker, as it adds the time after a space.
    /// </summary>
    protected override string Text(string time) => LevelWindows.Table.Get(localizationKey.ToLowerInvariant()).Replace(timePattern, time, StringComparison.Ordinal);
}

public sealed class EventComingSoonViewConfigurator : EventCountdownConfigurator
{
    public string translationKey = "event_coming_soon";

    /// <summary>
    /// The first parameter has to be the boolean true to force the exit; a missing or empty list,
    /// or another value, sets the flag to false.
    /// </summary>
    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        // Each opening says whether leaving it leaves the event; a forced exit of an earlier opening does not stay.
        if (Get<EventComingSoonWindowLogic>() is { } logic) logic.forceExitEvent = configuration.parameters is { Count: > 0 } p && p[0] is true;
    }

    /// <summary>
    /// Counts towards the next activation of the event's interval, not towards the end of a pass.
    /// </summary>
    protected override TimeSpan? TimeLeft(EventChapter chapter) => chapter.GetTimeUntilNextIntervalActivation(EventWindows.Now);

    protected override string Text(string time) => LevelWindows.Table.Get(translationKey.ToLowerInvariant()) + " " + time;
}

public sealed class EventTimeRemainingPopupWindowLogic : HalvaneWindowLogic
{
    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventTimeRemainingPopup, NavigationActionPriority.ExecuteWhenReady);
}

public sealed class EventComingSoonWindowLogic : WindowLogic
{
    public bool forceExitEvent;

    /// <summary>
    /// Holds only until the next DynamicConfigure, which overwrites the flag from its parameters;
    /// call it after the pop-up has been configured.
    /// </summary>
    public void SetForceExit() => forceExitEvent = true;

    /// <summary>
    /// With the flag set, leaving the notice means leaving the event; otherwise only the pop-up
    /// closes and the player stays where they were.
    /// </summary>
    public void Exit()
    {
        if (forceExitEvent) EventsController.ExitEvent();
        else WindowManager.Instance?.ClosePopup(WindowId.EventComingSoonPopup, NavigationActionPriority.ExecuteWhenReady);
    }
}
