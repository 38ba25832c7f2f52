/*
 * Shows a newly unlocked power-up and offers to play at once or to look at a coming level. The
 * configurator fills title, picture and hint from a PowerUpUnlockedInfo, while the window logic
 * handles the buttons, and Build joins both on one root. Play follows the player's saved
 * progression through levelLoader. Later closes the window first and opens the level pop-up from
 * an animation-end callback, working from the level held in the BlackBoard instead.
 */
using System.Globalization;
using System.Numerics;
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Payments;

namespace QuorCasual.UI.Windows;

/// <summary>The unlock pop-up's view: title, picture and the hint naming the level at which the power-up can be tried.</summary>
public sealed class PowerUpUnlockedPopupViewConfigurator : WindowViewConfigurator
{
    public const string LOC_KEY_POWERUP_UNLOCKED_GENERIC = "generic_unlockpopup_text";
    public const string LOC_KEY_POWERUP_UNLOCKED_TIP_GENERIC = "generic_unlockpopup_tip";

    public LocalizeNonRomanicSelector? unlockedText;
    public LocalizeNonRomanicSelector? descriptionText;
    public Image? image;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        base.DynamicConfigure(configuration);
        if (configuration?.parameters is { Count: > 0 } p && p[0] is PowerUpUnlockedInfo info) ConfigureUI(info);
    }

    public void ConfigureUI(PowerUpUnlockedInfo info)
    {
        // An unknown id leaves the whole view unchanged, even when custom texts are given.
        if (!Enum.TryParse<VirtualItemData.VirtualItemIds>(info.powerUp, false, out _)) return;
        var config = PowerUpPopups.ConfigOf(info.powerUp);
        if (unlockedText != null)
        {
            // A custom title wins; the generic one is written only if the item's name translates
            // to something non-empty, so no sentence appears with a gap in it.
            if (!string.IsNullOrEmpty(info.customUnlockedText)) unlockedText.text = PowerUpPopups.Translate(info.customUnlockedText);
            else if (config != null && !string.IsNullOrEmpty(config.itemNameLocalizationKey) && PowerUpPopups.Translate(config.itemNameLocalizationKey) is { Length: > 0 } name)
                unlockedText.text = PowerUpPopups.Format(LOC_KEY_POWERUP_UNLOCKED_GENERIC, name);
        }
        if (image != null && config != null) image.Sprite = PowerUpPopups.PictureOf(config);
        // The hint doesn't depend on the configuration, so it is written even when no item record
        // is found.
        if (descriptionText != null)
            descriptionText.text = string.IsNullOrEmpty(info.customDescriptionText)
                ? PowerUpPopups.Format(LOC_KEY_POWERUP_UNLOCKED_TIP_GENERIC, NextLevelNumber().ToString(CultureInfo.InvariantCulture))
                : PowerUpPopups.Translate(info.customDescriptionText);
    }

    /// <summary>The global number of the next level to play: the earlier chapters' nodes, plus the farthest finished index, plus 2.</summary>
    public static int NextLevelNumber()
    {
        // The farthest index counts from 0 and is -1 when there is no card. With 20 earlier nodes
        // and index 4 finished, five levels are done and the next is 20 + 4 + 2 = 26; with nothing
        // available it is 0 - 1 + 2 = 1.
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        var card = manager?.memoryCard;
        var chapter = card?.user.GetCurrentMap() ?? "";
        var start = manager?.configuration?.progression?.GetNodeNumberToStart(chapter) ?? 0;
        var farthest = card?.GetProgression.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;
        return start + farthest + 2;
    }
}

/// <summary>
/// The unlock pop-up's buttons: play the chapter's next level at once, or close and open the information pop-up of
/// the level after the one last chosen.
/// </summary>
public sealed class PowerUpUnlockedWindowLogic : HalvaneWindowLogic
{
    /// <summary>Loads the named chapter's next level at the normal tier; none leaves Play without effect.</summary>
    public Action<string>? levelLoader;

    /// <summary>
    /// True while the handler is attached to the window manager, so repeated presses of Later can't
    /// subscribe it twice.
    /// </summary>
    private bool waitingForAnimationEnd;

    public void PlayLevel()
    {
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        var card = manager?.memoryCard;
        var chapter = card?.user.GetCurrentMap();
        // A non-null chapter proves that card is non-null, which is why card! holds here. A
        // chapter without stored core progression loads nothing.
        if (chapter == null || !card!.GetProgression.ExistProgression(chapter, QuorManager.CORE_MEMORY_KEY)) return;
        LoadLevel();
    }

    public void LoadLevel()
    {
        var chapter = QuorManager.IsInstanceValid ? QuorManager.Instance?.memoryCard?.user.GetCurrentMap() : null;
        if (chapter != null) levelLoader?.Invoke(chapter);
    }

    /// <summary>The built-in level loader: the current chapter's next level to play at the normal tier, through the loading screen.</summary>
    public static void LoadNextLevel(string chapter) =>
        new SceneObject("Level Loader").Add<UITutorialLevelLoader>().LoadNextLevelDelayed(DifficultEnum.Normal);

    public void OpenPrelevel()
    {
        var manager = WindowManager.Instance;
        if (manager == null) return;
        // Subscribing comes before ExitButton so that the end of the closing animation can't be
        // missed.
        if (!waitingForAnimationEnd)
        {
            waitingForAnimationEnd = true;
            manager.OnWindowAnimationEnd += HandleOnWindowAnimationEnd;
        }
        ExitButton();
    }

    private void HandleOnWindowAnimationEnd(Window window, GUIAnimationContext context)
    {
        // Detaching first makes this a one-shot: the first animation end received is the one acted
        // on, and the navigation below can't trigger it again.
        StopWaiting();
        var context2 = BlackBoard.Instance;
        if (context2 == null || string.IsNullOrEmpty(context2.chapterName)) return;
        // Level numbers count from 1 but TryLoadLevel takes an index from 0. After level 5, next
        // is 6 and index 5 is tried; if that level can't be loaded, no pop-up follows.
        var next = context2.LevelNumber + 1;
        if (!LevelDataController.TryLoadLevel(context2.chapterName, next - 1, out _)) return;
        // The navigation carries no parameters, so the play context has to hold the next level
        // before the window is asked for.
        QuorBoardScene.FillPlayContext(context2.chapterName, next, context2.Difficulty);
        WindowManager.Instance?.NavigateTo(WindowId.LevelInfoPopup, null, NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>
    /// Can be called repeatedly: without a subscription it does nothing, and the flag is cleared
    /// even if the manager is already gone.
    /// </summary>
    private void StopWaiting()
    {
        if (!waitingForAnimationEnd) return;
        waitingForAnimationEnd = false;
        if (WindowManager.Instance is { } manager) manager.OnWindowAnimationEnd -= HandleOnWindowAnimationEnd;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // If the window is destroyed while still waiting, the manager's event would otherwise keep
        // this object referenced and call into it later.
        StopWaiting();
    }

    public static void Build(SceneObject root)
    {
        PowerUpPopups.Header(root, out var holder, new Vector2(900, 1000));
        var logic = root.Add<PowerUpUnlockedWindowLogic>();
        // Play depends on this assignment, since PlayLevel reaches the loader only through the
        // delegate.
        logic.levelLoader = LoadNextLevel;
        var view = root.Add<PowerUpUnlockedPopupViewConfigurator>();
        view.unlockedText = PowerUpPopups.Selector(holder, "Title", 64, new Vector2(0, 380), 760, 1);
        view.unlockedText.color = WindowViews.TitleColor;
        view.image = PowerUpPopups.Picture(holder, new Vector2(0, 130));
        view.descriptionText = PowerUpPopups.Selector(holder, "Hint", 46, new Vector2(0, -110), 760, 2);
        // The close button only exits, whereas Later also attaches the callback that leads to the
        // level pop-up.
        WindowViews.CloseButton(holder, new Vector2(375, 435), 110, logic.ExitButton);
        WindowViews.Button(holder, "Play", "powerup_popup_play", new Vector2(-180, -340), new Vector2(320, 130), "Green", logic.PlayLevel);
        WindowViews.Button(holder, "Later", "powerup_popup_later", new Vector2(180, -340), new Vector2(320, 130), "Blue", logic.OpenPrelevel);
    }
}
