/*
 * Builds the event pop-ups and holds the rules they share. Install registers one builder per
 * window id; a builder adds the logic and view components to the window's root and links them to
 * the labels, pictures and buttons it creates. The views later fill these in when configured,
 * calling back here for the segment, strip, description key and countdown. Level indexes count
 * from 0 here, while the play context's LevelNumber and the node labels count from 1, so most
 * conversions between the two happen in this class.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Core.Json.Levels;
using QuorCasual.AppManager;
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
    public const string RESET_TIMEUP_KEY = "reset_progress_timeup";
    public const string RESET_CHECKPOINT_KEY = "reset_progress_checkpoint";
    public const string RESET_KEY = "reset_progress";
    /// <summary>
    /// The leave keys pair one to one with the reset keys above; LeaveQuestionKey maps between
    /// them, so a new reset case needs a partner here, or it falls to the first-level question.
    /// </summary>
    public const string LEAVE_TIMEUP_KEY = "pause_quit_event_timeup";
    public const string LEAVE_CHECKPOINT_KEY = "pause_quit_event_checkpoint";
    public const string LEAVE_FIRST_KEY = "pause_quit_event_first";
    public const string NO_TIME_ERROR = "Can't get time until next activation";

    /// <summary>
    /// Maps the window ids to their builders. The three plain notices share BuildNotice and differ
    /// only in their types, text keys and the method their button calls.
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
    /// May be null, so callers use null-conditional access or give up early.
    /// </summary>
    public static EventsController? Events => EventsController.Instance;

    /// <summary>
    /// Pass checks, purchases and countdowns take the time from here, so they agree on one UTC
    /// clock.
    /// </summary>
    public static DateTime Now => EngineServices.Clock.UtcNow;

    /// <summary>The state of each level of a checkpoint segment and the one drawn wider; the rest as the pop-ups' rules say.</summary>
    public static List<(int Index, EventNodeState State, bool Bigger)> Strip(int first, int last, int current)
    {
        var list = new List<(int, EventNodeState, bool)>();
        // For a segment 5 to 9 with current 7, levels 5 and 6 are done, 7 is unlocked and wider, 8
        // and 9 are locked. A current index outside the segment gives no wider node.
        for (var i = first; i <= last; i++)
            list.Add((i, i < current ? EventNodeState.Done : i == current ? EventNodeState.Unlocked : EventNodeState.Locked, i == current));
        return list;
    }

    /// <summary>Builds a strip of node labels under the parent; the wider one is returned.</summary>
    public static EventNodeUIController? BuildStrip(Transform? parent, List<(int Index, EventNodeState State, bool Bigger)> strip)
    {
        // Returns before clearing, so without a parent or a node template whatever the parent
        // holds is left alone.
        if (parent == null || Events?.nodeUI is not { } template) return null;
        // Old nodes go first, as the pop-ups rebuild their strip under the same parent at each
        // configuration.
        LevelWindows.ClearChildren(parent);
        EventNodeUIController? wide = null;
        foreach (var (index, state, bigger) in strip)
        {
            var node = World.Current.Instantiate(template, parent);
            node.Name = "Node " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A node without the controller stays in the row, but gets no number or state.
            if (node.Get<EventNodeUIController>() is not { } label) continue;
            label.SetState(index + 1, state, bigger);
            // Strip marks at most one entry as wider, so this is the current level's node; the
            // callers keep it to animate later.
            if (bigger) wide = label;
        }
        return wide;
    }

    /// <summary>The segment of the running event around a level index; none outside an event chapter.</summary>
    public static List<int>? Segment(int index) =>
        EventsController.CurrentEventChapter is { } chapter ? chapter.GetCurrentCheckpointSegment(EventsController.CurrentEventChapterName, index) : null;

    /// <summary>
    /// Counts from 0, and is 0 without a save game; add 1 for the number shown or stored in the
    /// play context.
    /// </summary>
    public static int NextLevelIndex => QuorMemoryCard.Current?.eventProgression.GetNextLevelFromChapter(EventsController.CurrentEventChapterName) ?? 0;

    /// <summary>The lose pop-up's description key: pass run out, else back to a checkpoint, else back to the start.</summary>
    public static string LoseDescriptionKey(bool passExpired, int segmentFirst) =>
        passExpired ? RESET_TIMEUP_KEY : segmentFirst != 0 ? RESET_CHECKPOINT_KEY : RESET_KEY;

    /// <summary>What losing the event level being played resets, as the lose pop-up tells it.</summary>
    public static string LoseDescriptionKey()
    {
        var chapter = EventsController.CurrentEventChapter;
        // Only a chapter that needs a pass can count as expired; without a running event this is
        // false.
        var expired = chapter is { eventPass: true } && !chapter.IsPassValid(EventsController.CurrentEventChapterName, Now);
        // Without a segment the first index counts as 0. A segment starting at 5 gives the
        // checkpoint key, one starting at 0 the plain reset key, and an expired pass overrides
        // both.
        return LoseDescriptionKey(expired, Segment(PlayedLevelIndex)?[0] ?? 0);
    }

    /// <summary>The index of the event level the board scene plays (its number less one).</summary>
    public static int PlayedLevelIndex => (BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 1 : 1) - 1;

    /// <summary>
    /// The leave-the-level question inside an event: leaving loses the level, and the question says what that loss
    /// resets, as the lose pop-up that follows does.
    /// </summary>
    public static string LeaveQuestionKey() => LoseDescriptionKey() switch
    {
        RESET_TIMEUP_KEY => LEAVE_TIMEUP_KEY,
        RESET_CHECKPOINT_KEY => LEAVE_CHECKPOINT_KEY,
        _ => LEAVE_FIRST_KEY,
    };

    /// <summary>
    /// The pop-up of the next level to play; after the rules, or the try-again notice, were read its button does
    /// not show that notice again (the notice just closed would otherwise come straight back).
    /// </summary>
    public static void OpenNextLevelInfo(WindowId notice)
    {
        // Only the map has the level buttons, so outside it no pop-up follows the notice.
        if (!MapController.IsInstanceValid || MapController.Instance?.pathDrawer is not { } drawer) return;
        var button = drawer.GetAbstractLevelButtonFromLevelIndex(NextLevelIndex);
        // The flag must be set before the button is pressed below, since the button is what would
        // show the notice again.
        if (notice == WindowId.EventRulesPopup && button is EventButtonBase eventButton) eventButton.hasShownEventRules = true;
        if (notice == WindowId.EventTryAgainPopup && button is EventLevelButton levelButton)
        {
            // A level that reached the try-again notice counts its rules as shown too, so neither
            // notice returns.
            levelButton.hasShownEventRules = true;
            levelButton.hasShownTryAgain = true;
        }
        // Goes through the map button rather than straight to the window, so the button's own
        // opening steps run.
        button?.OpenButtonLevelInfo();
    }

    /// <summary>Whether an event runs whose levels may be played now: one without a pass, or one whose pass is valid.</summary>
    public static bool CanPlayEventLevel() =>
        EventsController.InEvent && EventsController.CurrentEventChapter is { } chapter
        && (!chapter.eventPass || chapter.IsPassValid(EventsController.CurrentEventChapterName, Now));

    /// <summary>
    /// From the board scene, loads the event level to play next into it, as that level's node and pop-up would: the
    /// play context takes the level, and a level played again right away loads as a restart.
    /// </summary>
    public static void PlayNextEventLevel()
    {
        // Without a play context there is nowhere to put the level, so no load starts.
        if (!BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } context) return;
        var chapter = EventsController.CurrentEventChapterName;
        var number = NextLevelIndex + 1;
        // Without a save game -1 stands for "nothing finished", which makes level 1 the farthest
        // level in the test below.
        var farthest = QuorMemoryCard.Current?.eventProgression.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;
        var stars = QuorMemoryCard.Current?.eventProgression.GetLevelInfo(chapter, QuorManager.CORE_MEMORY_KEY, number - 1)?.stars ?? 0;
        // Compared before the two assignments below; afterwards the context would match itself and
        // every load would count as a restart.
        context.isRestart = context.chapterName == chapter && context.LevelNumber == number;
        context.chapterName = chapter;
        context.LevelNumber = number;
        // The stars earned so far choose the difficulty, held below the chapter's tier count: 3
        // stars with 3 tiers give 2. The inner Max keeps the upper bound at 0 for a chapter
        // without tiers, as Clamp throws when its bounds cross.
        context.Difficulty = (DifficultEnum)Math.Clamp(stars, 0, Math.Max(0, LevelDataController.GetChapterMaxTierInt(chapter) - 1));
        // Compares index with index: with farthest 4, level number 5 (index 4) was completed and
        // number 6 was not.
        context.wasAlreadyCompleted = farthest >= number - 1;
        // The farthest level is the one right after the last finished: farthest 4 is number 5, so
        // number 6 matches, hence the 2.
        context.isFarthestLevel = number == farthest + 2;
        if (QuorManager.IsInstanceValid && QuorManager.Instance?.gameLevels is { } levels) context.Level = LevelDataController.GetAbstractLevel(levels, chapter, number - 1);
        // Keeps the result of the load request in the flag that PlayLevel checks before starting
        // another load.
        BlackBoard.isLoadingLevel = LoadingScreen.LoadScene(QuorManager.GAME_SCENE, ScreenOrientation.Portrait, -1, true, true);
    }

    /// <summary>
    /// Fractions of a second are cut off, so 59.9 seconds count as 59. Without the utilities object
    /// the bare number of seconds is shown.
    /// </summary>
    public static string Countdown(TimeSpan time) =>
        HalvaneUtils.Instance?.GetPromotionStringFromSeconds((int)time.TotalSeconds) ?? ((int)time.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- Templates ----

    private static SceneObject Panel(SceneObject root, Vector2 size)
    {
        // The window's root must already hold an image at PanelPath; the null-forgiving operators
        // make a missing one fail here. The panel is resized and painted, and its object returned
        // as parent for the content.
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, size, Vector2.Zero);
        return panel.SceneObject;
    }

    private static Transform Strip(SceneObject parent, Vector2 at)
    {
        // Creates only the empty row; BuildStrip adds the nodes when the view is configured. It
        // shares its name with the method that computes the node states.
        var rect = RectTransform.Create("Nodes", parent.Transform);
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(820, 110);
        var row = rect.SceneObject.Add<HorizontalLayoutGroup>();
        LevelWindows.SetRowLayout(row, 14);
        // The row sizes its nodes' widths, so the level to play stands out at its wider minimum.
        row.ControlChildWidth = true;
        return rect.Transform;
    }

    private static Image Picture(SceneObject parent, Vector2 at, Vector2 size)
    {
        // Created without a sprite, which the view sets in StaticConfigure. It takes no raycasts,
        // so it does not catch presses meant for controls beneath it.
        var image = WindowCatalogue.Element<Image>("Picture", parent);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static void BuildLevelInfo(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(920, 1200), new Vector2(0, 40));
        root.Add<EventLevelInfoPopupWindowLogic>();
        var view = root.Add<EventLevelInfoPopupWindowConfigurator>();
        var part = RectTransform.Create(EventLevelInfoPopupWindowConfigurator.NORMAL_PANEL_ID, holder.Transform);
        part.StretchToParent();
        // Registered under the normal id, the one ConfigurePanel picks while hasMission is false.
        var refs = new LevelInfoPanelReferences { id = EventLevelInfoPopupWindowConfigurator.NORMAL_PANEL_ID, panelGO = part.SceneObject };
        refs.levelLabel = WindowViews.Written(part.SceneObject, "Level", 72, new Vector2(0, 510), 700);
        refs.levelLabel.Color = WindowViews.TitleColor;
        // Sits on the same spot as the label above; ShowLevelinfo activates just one of them, so
        // they do not overlap on screen.
        refs.levelLabelNonRomanic = WindowViews.Written(part.SceneObject, "Level Plain", 72, new Vector2(0, 510), 700);
        refs.levelLabelNonRomanic.RichText = false;
        refs.levelLabelNonRomanic.Color = WindowViews.TitleColor;
        var heading = WindowViews.Written(part.SceneObject, "Goals Heading", 46, new Vector2(0, 400), 700);
        heading.Color = WindowViews.SoftColor;
        // The heading is handed to the goal list, so its text is not set here.
        refs.goalsWrapper = LevelWindows.GoalList(part.SceneObject, new Vector2(0, 220), new Vector2(860, 280), heading);
        WindowViews.Text(part.SceneObject, "Progress Caption", "event_progress", 36, new Vector2(0, -10), 840).Color = WindowViews.SoftColor;
        view.levelInfoPanels = new[] { refs };
        // The strip and both buttons hang on the holder, not on the panel part, so switching
        // panels does not hide them.
        view.nodesParent = Strip(holder, new Vector2(0, -120));
        WindowViews.Button(holder, "Play", LevelInfoWindows.PLAY_KEY, new Vector2(0, -440), new Vector2(520, 160), "Green", view.PlayLevel);
        WindowViews.CloseButton(holder, new Vector2(385, 535), 110, view.BackButton);
    }

    private static void BuildWin(SceneObject root)
    {
        var panel = LevelWindows.Panel(root, new Vector2(900, 1000), new Vector2(0, 60));
        var logic = root.Add<EventWinPopupWindowLogic>();
        var view = root.Add<EventWinPopupWindowConfigurator>();
        logic.confettiTemplate = ResourceLibrary.LoadTemplate(LevelWindows.CONFETTI_TEMPLATE);
        var confetti = RectTransform.Create("Confetti Position", panel.Transform);
        confetti.AnchoredPosition = new Vector2(0, 400);
        // Marks where the logic spawns its confetti when the pop-up is about to show.
        logic.confetiPosition = confetti.Transform;
        logic.levelCompleteLabel = LevelWindows.Dual(panel, "Level Complete", 66, new Vector2(0, 400), 820, WindowViews.TitleColor);
        WindowViews.Text(panel, "Score Caption", "winpopup_score", 40, new Vector2(0, 250), 600).Color = WindowViews.SoftColor;
        // Left without a translation key, as the counting routine writes the number.
        logic.scoreCounter = WindowViews.Written(panel, "Score", 76, new Vector2(0, 180), 700);
        view.nodesParent = Strip(panel, new Vector2(0, -20));
        // The back key acts as Collect, so it leaves through the same Exit as the button.
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "Collect", "level_panel_continue", new Vector2(0, -330), new Vector2(480, 150), "Green", logic.Exit));
    }

    private static void BuildLose(SceneObject root)
    {
        var panel = LevelWindows.Panel(root, new Vector2(900, 1000), new Vector2(0, 60));
        var logic = root.Add<EventLosePopupWindowLogic>();
        var view = root.Add<EventLosePopupWindowConfigurator>();
        WindowViews.Text(panel, "Title", "event_lose_title", 66, new Vector2(0, 400), 820).Color = WindowViews.TitleColor;
        view.nodesParent = Strip(panel, new Vector2(0, 200));
        // Empty until the view is configured, as the text depends on what the loss resets.
        view.description = WindowViews.Written(panel, "Description", 44, new Vector2(0, 0), 780, 3);
        view.description.Color = WindowViews.SoftColor;
        WindowViews.Button(panel, "Retry", "event_retry", new Vector2(0, -240), new Vector2(480, 140), "Green", logic.Retry);
        // The back key is tied to Exit, not Retry: pressing it gives the level up.
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "Exit", "event_exit", new Vector2(0, -400), new Vector2(480, 130), "Blue", logic.Exit));
    }

    private static void BuildContentHolder<TLogic, TView>(SceneObject root) where TLogic : Component, new() where TView : EventContentConfigurator, new()
    {
        var panel = Panel(root, new Vector2(880, 960));
        root.Add<TLogic>();
        var view = root.Add<TView>();
        var content = RectTransform.Create("Content", panel.Transform);
        content.StretchToParent();
        // Without this link the view's StaticConfigure returns early and the pop-up stays empty.
        view.contentParent = content.Transform;
    }

    private static void BuildNotice<TLogic, TView>(SceneObject root, string title, string text, string button, Func<TLogic, Action> press)
        where TLogic : Component, new() where TView : EventPictureConfigurator, new()
    {
        var panel = Panel(root, new Vector2(880, 1000));
        var logic = root.Add<TLogic>();
        var view = root.Add<TView>();
        WindowViews.Text(panel, "Title", title, 64, new Vector2(0, 400), 760).Color = WindowViews.TitleColor;
        view.popupImage = Picture(panel, new Vector2(0, 110), new Vector2(700, 440));
        // The picture view does not write its description, so this translated text stays as set.
        view.description = WindowViews.Text(panel, "Text", text, 42, new Vector2(0, -200), 760);
        view.description.RectTransform.SizeDelta = new Vector2(760, 180);
        // The method is picked from the logic component at the moment of the press, which lets one
        // builder serve logic types with no common close method.
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "Button", button, new Vector2(0, -380), new Vector2(420, 130), "Green", () => press(logic)()));
    }

    private static void BuildLocked(SceneObject root)
    {
        var panel = Panel(root, new Vector2(880, 1060));
        var logic = root.Add<EventLockedPopupWindowLogic>();
        var view = root.Add<EventLockedPopupWindowViewConfigurator>();
        WindowViews.Text(panel, "Title", "event_locked_title", 64, new Vector2(0, 430), 760).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(panel, new Vector2(365, 455), 110, logic.ClosePopup);
        view.popupImage = Picture(panel, new Vector2(0, 170), new Vector2(700, 360));
        // The height is the font size times 1.6, twice: 42 * 1.6 * 2 = 134.4.
        WindowViews.Text(panel, "Text", "event_locked_text", 42, new Vector2(0, -60), 760).RectTransform.SizeDelta = new Vector2(760, 42 * 1.6f * 2);
        // No key and no translation, because StaticConfigure puts the price into the button's
        // label.
        var discs = WindowViews.Button(panel, "Buy With Discs", "", new Vector2(-200, -300), new Vector2(340, 140), "Green", logic.BuyPassByDiscs, translate: false);
        WindowViews.Icon(discs.SceneObject, "Coin", "Coin", new Vector2(-100, 0), 80);
        // The price goes into the button's own label; if no such child is found the field stays
        // null and the view skips it.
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
        // Written by the countdown at configuration and then on each tick, so no text key is
        // given.
        view.description = WindowViews.Written(panel, "Text", 44, new Vector2(0, -200), 760, 2);
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "OK", "window_ok", new Vector2(0, -380), new Vector2(420, 130), "Green", logic.ClosePopup));
    }

    private static void BuildComingSoon(SceneObject root)
    {
        var panel = Panel(root, new Vector2(880, 1000));
        var logic = root.Add<EventComingSoonWindowLogic>();
        var view = root.Add<EventComingSoonViewConfigurator>();
        WindowViews.Text(panel, "Title", "window_coming_soon", 64, new Vector2(0, 400), 760).Color = WindowViews.TitleColor;
        view.popupImage = Picture(panel, new Vector2(0, 110), new Vector2(700, 440));
        view.description = WindowViews.Written(panel, "Text", 44, new Vector2(0, -200), 760, 2);
        // What this does depends on forceExitEvent: it leaves the event when set, otherwise it
        // only closes the pop-up. The back key does the same.
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "Exit", "window_ok", new Vector2(0, -380), new Vector2(420, 130), "Green", logic.Exit));
    }
}

// ---- Level information ----
