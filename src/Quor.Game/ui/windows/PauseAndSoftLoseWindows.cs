/*
 * Builds the object trees of the pause pop-up and of the two extra-moves offers, one paid with an
 * item and one through the coin store. Install hands the window catalogue one builder per window
 * id, and a builder receives the root object to fill. Each builder adds the window's logic to that
 * root first, since the buttons bind to its methods, then creates the labels, icons and buttons
 * and stores the changing ones in public fields of the logic or configurator. Those components
 * later write texts and toggle objects through these fields, mostly skipping a field left null, so
 * an unassigned reference tends to show as a part that stays still rather than as an error.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI;

/// <summary>The templates of the pause and extra-moves pop-ups.</summary>
public static class PauseAndSoftLoseWindows
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.PausePopup, BuildPause);
        WindowCatalogue.SetContent(WindowId.SoftLosePopupConsumable, BuildSoftLose);
        WindowCatalogue.SetContent(WindowId.SoftLosePopup, BuildCoinSoftLose);
    }

    private static void BuildPause(SceneObject root)
    {
        // Tall enough that the lowest button, Continue, sits inside the panel's rim.
        var holder = LevelWindows.Panel(root, new Vector2(900, 1420), new Vector2(0, 20));
        var logic = root.Add<PausePanelWindowLogic>();
        var view = root.Add<PausePanelWindowConfigurator>();
        WindowViews.Text(holder, "Title", "pause_title", 72, new Vector2(0, 560), 700).Color = WindowViews.TitleColor;
        var android = RectTransform.Create("Android Panel", holder.Transform);
        android.StretchToParent();
        // UpdateUI looks this panel up through OptionsWindowLogic.PanelOf and refreshes no
        // switches when it gets none back, so the platform has to be set here.
        var panel = new OptionsWindowLogic.Panel { panelPlatform = OptionsWindowLogic.PLATFORM };
        (panel.fxOn, panel.fxOff) = OptionsWindowLogic.Switch(android.SceneObject, "Effects", "options_effects", 420, logic.ToggleFX);
        (panel.musicOn, panel.musicOff) = OptionsWindowLogic.Switch(android.SceneObject, "Music", "options_music", 285, logic.ToggleMusic);
        (panel.voOn, panel.voOff) = OptionsWindowLogic.Switch(android.SceneObject, "Voice", "options_voice", 150, logic.ToogleVO);
        WindowViews.Text(android.SceneObject, "Quality", "options_quality", 50, new Vector2(0, 40), 800);
        // The three lambdas fix the stored quality level: 1 low, 2 medium, 3 high. ToggleQuality
        // stores it and then redraws the switches.
        panel.qualityLow = OptionsWindowLogic.QualityButton(android.SceneObject, "Low", "options_quality_low", -270, () => logic.ToggleQuality(1), -60);
        panel.qualityMedium = OptionsWindowLogic.QualityButton(android.SceneObject, "Medium", "options_quality_medium", 0, () => logic.ToggleQuality(2), -60);
        panel.qualityHigh = OptionsWindowLogic.QualityButton(android.SceneObject, "High", "options_quality_high", 270, () => logic.ToggleQuality(3), -60);
        logic.panelsForPlatforms = new[] { panel };
        view.androidPanel = android.SceneObject;
        // An empty alternative to the switches. DynamicConfigure shows it for a context other than
        // UI_Android; the buttons below are children of the holder, so they stay visible either
        // way.
        var plain = RectTransform.Create("Default Panel", holder.Transform);
        plain.StretchToParent();
        plain.SceneObject.SetActive(false);
        view.defaultPanel = plain.SceneObject;
        // The paired buttons are 390 wide with centres 410 apart (-205 and 205), which leaves a
        // gap of 20 between them.
        WindowViews.Button(holder, "How To Play", "options_how_to_play", new Vector2(-205, -300), new Vector2(390, 115), "Purple", logic.HowToPlay);
        WindowViews.Button(holder, "About", "options_about", new Vector2(205, -300), new Vector2(390, 115), "Purple", logic.OpenAboutPopup);
        var retry = WindowViews.Button(holder, "Retry", "retry", new Vector2(-205, -440), new Vector2(390, 130), "Blue", logic.Retry);
        // StaticConfigure hides the listed buttons in an event once a life was taken. Exit is not
        // listed, so the player can still leave.
        view.restartButtons.Add(retry.SceneObject);
        WindowViews.Button(holder, "Exit", LevelWindows.EXIT_KEY, new Vector2(205, -440), new Vector2(390, 130), "Red", logic.Exit);
        // Continue resumes the board and then closes the pop-up. WindowPreHide calls Resume again,
        // which is harmless to the state machine because it reverts only while the board is still
        // in its pause state.
        var resume = WindowViews.Button(holder, "Continue", "pause_continue", new Vector2(0, -580), new Vector2(560, 140), "Green", logic.Continue);
        WindowViews.AnswerBackKey(resume);
    }

    private static void BuildSoftLose(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(900, 1150), new Vector2(0, 40));
        var logic = root.Add<SoftLoseConsumableWindowLogic>();
        var view = root.Add<SoftLoseConsumableWindowConfigurator>();
        // Header, description and item count are created without a text key; the configurator
        // fills them in DynamicConfigure.
        view.header = WindowViews.Written(holder, "Header", 70, new Vector2(0, 480), 800);
        view.header.Color = WindowViews.TitleColor;
        view.description = WindowViews.Written(holder, "Description", 42, new Vector2(0, 370), 800, 2);
        view.description.Color = WindowViews.SoftColor;
        WindowViews.Icon(holder, "Moves Icon", "Moves", new Vector2(-60, 220), 130);
        view.movesCounterText = WindowViews.Written(holder, "Items", 60, new Vector2(80, 220), 200);
        logic.remainGoalUIConfigurator = LevelWindows.RemainingGoals(holder, new Vector2(0, -20));
        // Shares its position with the counted-lives line below. Initialize activates one of the
        // two and hides the other, depending on whether lives are unlimited, so they must be moved
        // together.
        var unlimited = RectTransform.Create("Unlimited Lives", holder.Transform);
        unlimited.AnchoredPosition = new Vector2(0, -210);
        unlimited.SizeDelta = new Vector2(800, 80);
        WindowViews.Icon(unlimited.SceneObject, "Icon", "Heart", new Vector2(-250, 0), 64);
        WindowViews.Text(unlimited.SceneObject, "Text", "softlose_unlimited_lives", 38, new Vector2(-20, 0), 380).Color = WindowViews.SoftColor;
        logic.unlimitedTimeCounter = WindowViews.Written(unlimited.SceneObject, "Time", 38, new Vector2(250, 0), 220);
        logic.unlimitedLifeContainer = unlimited.SceneObject;
        (logic.lifeContainer, logic.batteryIcon, logic.liveCounter, logic.timeCounter) = LivesLine(holder, new Vector2(0, -210));
        logic.moreMovesButton = WindowViews.Button(holder, "More Moves", "softlose_more_moves", new Vector2(0, -340), new Vector2(520, 150), "Green", logic.GetMoreMoves);
        var giveUp = WindowViews.Button(holder, "Give Up", "softlose_give_up", new Vector2(0, -480), new Vector2(420, 110), "Red", logic.Exit);
        // With unlimited lives ShowLivesButtons sets this label's x to 0. If the child or its
        // label is not found the field stays null and that step is skipped.
        logic.quitTextTransform = giveUp.SceneObject.FindChild("Label")?.Get<Label>()?.RectTransform;
    }

    /// <summary>The counted-lives line of an offer: the battery with the lives count and the clock to the next life.</summary>
    private static (SceneObject Line, SceneObject Battery, Label Count, Label Time) LivesLine(SceneObject holder, Vector2 at)
    {
        var line = RectTransform.Create("Lives", holder.Transform);
        line.AnchoredPosition = at;
        line.SizeDelta = new Vector2(800, 80);
        var battery = WindowViews.Icon(line.SceneObject, "Battery", "Heart", new Vector2(-250, 0), 64);
        // A child of the battery, so hiding the battery hides the count too. The number written is
        // the lives left plus one, capped at the maximum: with a maximum of 5, 2 left shows 3,
        // while 4 left shows 5 and the clock gives way to the "full" text.
        var count = WindowViews.Written(battery.SceneObject, "Count", 34, Vector2.Zero, 64);
        var time = WindowViews.Written(line.SceneObject, "Time", 38, new Vector2(60, 0), 420);
        time.Color = WindowViews.SoftColor;
        // Starts hidden; Initialize turns the line on when lives are limited.
        line.SceneObject.SetActive(false);
        // Callers unpack the tuple by position into container, battery, count and clock, and the
        // two labels share a type, so swapping them would still compile.
        return (line.SceneObject, battery.SceneObject, count, time);
    }

    /// <summary>The coin offer: more moves for hard coins, with the coins held, the lives display and what was left.</summary>
    private static void BuildCoinSoftLose(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(900, 1150), new Vector2(0, 40));
        var logic = root.Add<SoftLosePanelWindowLogic>();
        // Header and description are fixed texts set by key, so this window needs no configurator.
        WindowViews.Text(holder, "Header", "softlose_title", 70, new Vector2(0, 480), 800).Color = WindowViews.TitleColor;
        WindowViews.Text(holder, "Description", "softlose_coins_text", 38, new Vector2(0, 370), 840).Color = WindowViews.SoftColor;
        WindowViews.Icon(holder, "Coins Icon", "Gem", new Vector2(-60, 240), 90);
        // Rewritten on showing and whenever the window returns to the foreground, so a balance
        // changed in another window is picked up.
        logic.coinCounter = WindowViews.Written(holder, "Coins", 56, new Vector2(90, 240), 240);
        logic.remainGoalUIConfigurator = LevelWindows.RemainingGoals(holder, new Vector2(0, 0));
        var unlimited = RectTransform.Create("Unlimited Lives", holder.Transform);
        unlimited.AnchoredPosition = new Vector2(0, -200);
        unlimited.SizeDelta = new Vector2(800, 80);
        logic.buttonInfiniteLives = WindowViews.Icon(unlimited.SceneObject, "Icon", "Heart", new Vector2(-250, 0), 64).SceneObject;
        WindowViews.Text(unlimited.SceneObject, "Text", "softlose_unlimited_lives", 38, new Vector2(-20, 0), 380).Color = WindowViews.SoftColor;
        logic.unlimitedTimeCounter = WindowViews.Written(unlimited.SceneObject, "Time", 38, new Vector2(250, 0), 220);
        logic.unlimitedLifeContainer = unlimited.SceneObject;
        (logic.lifeContainer, logic.batteryIcon, logic.liveCounter, logic.timeCounter) = LivesLine(holder, new Vector2(0, -200));
        // The battery serves both fields. Initialize and ShowLivesButtons each set it active only
        // with limited lives, so the two writes agree.
        logic.buttonLives = logic.batteryIcon;
        // The click only requests the purchase; play goes on when the store's purchase event
        // arrives with this offer's id.
        logic.moreMovesButton = WindowViews.Button(holder, "More Moves", "softlose_more_moves", new Vector2(0, -340), new Vector2(520, 150), "Green", logic.BuyMoreMoves);
        // The gem is the starting picture. ShowPrice swaps it to match the offer's currency, and
        // without an offer it empties the price but leaves the icon as it is.
        logic.priceIcon = WindowViews.Icon(logic.moreMovesButton.SceneObject, "Price Icon", SoftLosePanelWindowLogic.HARD_COIN_ICON, new Vector2(215, 0), 56);
        logic.priceText = WindowViews.Written(logic.moreMovesButton.SceneObject, "Price", 40, new Vector2(140, 0), 110);
        logic.hardRibbon = LevelWindows.HardRibbon(holder, new Vector2(330, 540));
        // Exit only notes which window comes next, the mission warning or the lose pop-up;
        // WindowHidden opens it once the offer has hidden.
        WindowViews.Button(holder, "Give Up", "softlose_give_up", new Vector2(0, -480), new Vector2(420, 110), "Red", logic.Exit);
    }
}
