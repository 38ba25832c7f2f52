/*
 * Gives the album its small view components, which don't call one another.
 * AlbumCharacterItemStateConfigurator is a passive sink: an album card holds one per visual state
 * and pushes sprites, texts and fill values into it. AlbumUIController opens the album and
 * recomputes its badge from the missions manager when UpdateNotification is called.
 * CharacterLevelContentSelector makes its choice in OnStart and doesn't revisit it.
 */
using System.Collections;
using System.Globalization;
using Core.Json;
using Core.Json.Levels;
using Core.Json.Missions;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Missions;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.Utils;
using SaveGame;

/// <summary>The pictures and texts of one visual state of an album card; a setter skips a part the state does not have.</summary>
public sealed class AlbumCharacterItemStateConfigurator : Component
{
    public Image? character;
    public Image? coin;
    public SceneObject? progressInfoContent;
    public Image? progressBar;
    public Label? progressText;
    public LocalizeNonRomanicSelector? level;
    public Image? nextReward;
    /// <summary>
    /// Parent under which the card instantiates its reward row; while this is null, the card builds
    /// no row.
    /// </summary>
    public Transform? nextRewardTransform;

    /// <summary>
    /// Only a missing Image is skipped: a null sprite is still written and replaces the picture
    /// shown before.
    /// </summary>
    public void SetCharacter(Sprite? sprite) { if (character != null) character.Sprite = sprite; }
    public void SetCoin(Sprite? sprite) { if (coin != null) coin.Sprite = sprite; }
    /// <summary>
    /// The fill is passed on unclamped, as a fraction: a card with 30 of 120 XP sends 0.25, and
    /// sends 0 when the total is 0.
    /// </summary>
    public void SetProgressBar(float fill) { if (progressBar != null) progressBar.FillAmount = fill; }
    public void SetProgressText(string text) { if (progressText != null) progressText.Text = text; }
    public void SetLevelText(string text) { if (level != null) level.text = text; }
    public void SetNextReward(Sprite? sprite) { if (nextReward != null) nextReward.Sprite = sprite; }

    /// <summary>
    /// Leaves the next reward untouched; that needs its own SetNextReward call.
    /// </summary>
    public void Configure(Sprite? characterSprite, Sprite? coinSprite, float progressBarFill, string progress, string levelText)
    {
        SetCharacter(characterSprite);
        SetCoin(coinSprite);
        SetProgressBar(progressBarFill);
        SetProgressText(progress);
        SetLevelText(levelText);
    }

    public void DisableProgressInfo() => progressInfoContent?.SetActive(false);
}

/// <summary>The album button of the map, hub and event screens, with the badge of characters unlocked but not seen yet.</summary>
public sealed class AlbumUIController : Component
{
    public Button? albumButton;
    public Transform? albumIconTransform;
    public SceneObject? albumNotification;
    public Label? albumNotificationText;

    public void AlbumButtonClick() => QuorCasual.UI.WindowManager.Instance?.NavigateTo(QuorCasual.UI.WindowId.AlbumPopup, null, QuorCasual.UI.NavigationActionPriority.ExecuteWhenReady);

    public void UpdateNotification()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // The pattern rejects a destroyed manager as well as a null one; either way the count is 0
        // and the badge hides.
        var count = missions is { IsDestroyed: false } ? missions.GetCharacterNotSeenAsUnlockedCount() : 0;
        albumNotification?.SetActive(count > 0);
        // At 0 the old number stays in the hidden label, which is rewritten whenever the badge
        // shows again.
        if (count > 0 && albumNotificationText != null) albumNotificationText.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void SetButtonInteractable(bool interactable)
    {
        if (albumButton != null) albumButton.Interactable = interactable;
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);
}

/// <summary>Shows one of two contents by whether a character of the current map has reached its maximum level.</summary>
public sealed class CharacterLevelContentSelector : Component
{
    public string characterName = "";
    public SceneObject? defaultContent;
    public SceneObject? maxLevelContent;

    protected override void OnStart()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // A missing missions manager ends here too, with the same log, and both contents keep the
        // active state they already had.
        if (missions?.GetCharacter(characterName) is not { } character)
        {
            Debug.LogError("Unknown character " + characterName);
            return;
        }
        var max = character.GetIsInMaxLevel();
        maxLevelContent?.SetActive(max);
        defaultContent?.SetActive(!max);
    }
}
