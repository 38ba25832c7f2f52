using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.MekkanBay;
using QuorCasual.RewardsSystem;
using QuorCasual.UI.PopUps.RewardsPopup;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.PopUps;

/// <summary>The rewards pop-up's window logic: the title comes in as the window is about to show; <see cref="OnClose"/> once it has hidden.</summary>
public sealed class RewardsPopupWindowLogic : HalvaneWindowLogic
{
    public static event Action? OnClose;

    public override void WindowPreShow(Window window, bool forward)
    {
        if (Get<RewardsPopupWindowView>() is { } view) view.TitleAnimator?.SetTrigger("Entry");
    }

    public override void WindowHidden(Window window)
    {
        base.WindowHidden(window);
        OnClose?.Invoke();
    }
}

/// <summary>Hands the window's parameters (the title key, the rewards) to the view.</summary>
public sealed class RewardsPopupConfigurator : WindowViewConfigurator
{
    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var p = configuration.parameters;
        var title = p is { Count: > 0 } && p[0] is string s ? s : "";
        var rewards = p is { Count: > 1 } && p[1] is List<Reward> list ? list : new List<Reward>();
        Get<RewardsPopupWindowView>()?.Configure(title, rewards);
    }
}

/// <summary>
/// Presents a list of rewards one at a time, as a chest, a character card or a simple reward, and grants them
/// all at the first tap. One tap zone drives it: shown, tap, next; for a chest: entered, tap (opens), contents
/// shown, tap (they fly away), next. After the last entry the pop-up leaves. An entry nothing presents (a
/// mission, an unknown family, a chest without configuration) or an empty list leaves at once, so the player is
/// never held by a pop-up with nothing to tap.
/// </summary>
public sealed class RewardsPopupWindowView : PopupWindowView
{
    public const string LOCALIZATION_NAME = "rewardpopup_header_{0}";
    public const string POWERUPCOLLETEDAUDIO = "UI_Rewards_CollectInventory";

    public RewardsPopupChest? rewardsPopupChest;
    public RewardsPopupSimple? rewardsPopupSimple;
    public RewardsPopupCharacter? rewardsPopupCharacter;
    public Animator? titleAnimator, titleAnimatorNonRomanic;
    public Label? title, titleNonRomanic, subtitle, subtitleNonRomanic;
    public SceneObject? tapToOpenText, tapToOpenTextNonRomanic, tapToCollectText, tapToCollectTextNonRomanic;
    public Button? tapToOpen;
    public SceneObject? closeInstructions;
    public object? chestCamera;

    public List<Reward> rewards = new();
    public List<RewardsObtained> rewardsObtained = new();
    public int currentRewardIndex = -1;
    public bool isConfigured, isLaunched, isRewardChestShown, wasTapped;
    private bool subscribed, leaving;

    public static event Action? OnTap;
    public static event Action? OnCollect;

    /// <summary>The pop-up's rewards have just been granted; what a listener changes is written with them.</summary>
    public static event Action? OnRewardsGiven;

    static RewardsPopupWindowView()
    {
        MethodRegistry.Register<RewardsPopupWindowView>(nameof(RewardsShown), static v => v.RewardsShown());
    }

    /// <summary>One presented reward: a chest with its drawn contents, or one simple or character reward.</summary>
    public sealed class RewardsObtained
    {
        public bool isSimple;
        public string family = "";
        public bool wasAdded;
        public string name = "";
        public List<Reward> rewards = new();
    }

    public Animator? TitleAnimator => LocalizedTexts.IsRomanic() ? titleAnimator : titleAnimatorNonRomanic;

    public RewardsObtained? Current => currentRewardIndex >= 0 && currentRewardIndex < rewardsObtained.Count ? rewardsObtained[currentRewardIndex] : null;

    /// <summary>
    /// A new showing of the kept view: it starts with nothing launched, tapped or leaving, so each showing
    /// presents and grants its own list once and closes.
    /// </summary>
    public void Configure(string titleKey, List<Reward> list)
    {
        StopAllRoutines();
        isLaunched = false;
        wasTapped = false;
        isRewardChestShown = false;
        leaving = false;
        rewards = list;
        rewardsObtained = new List<RewardsObtained>();
        SetText(title, titleNonRomanic, WindowViews.Translate(titleKey));
        isConfigured = true;
        currentRewardIndex = -1;
        if (!subscribed) RewardController.OnChestOpened += RewardController_OnChestOpened;
        subscribed = true;
        rewardsPopupSimple?.PrepopulateSimpleRewards(list);
        DisableTapZone();
    }

    protected override void OnUpdate()
    {
        if (!isConfigured || isLaunched) return;
        if (rewards.Count == 0)
        {
            global::Debug.LogError("No hay rewards");
            Exitpopups();
        }
        else
        {
            LoadRewardsObtained();
            GiveNextReward();
        }
        isLaunched = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) RewardController.OnChestOpened -= RewardController_OnChestOpened;
        subscribed = false;
        StopAllRoutines();
    }

    private void LoadRewardsObtained()
    {
        foreach (var reward in rewards)
        {
            var entry = new RewardsObtained { family = reward.family ?? "", name = reward.name ?? "" };
            rewardsObtained.Add(entry);
            if (reward.family == nameof(Core.Json.FamilyRewards.Chest))
            {
                entry.isSimple = false;
                QuorManager.Instance?.rewardController?.GiveReward(reward);
            }
            else
            {
                entry.isSimple = true;
                entry.wasAdded = true;
                entry.rewards.Add(reward);
            }
        }
    }

    private void RewardController_OnChestOpened(string chestName, List<Reward> drawn)
    {
        foreach (var entry in rewardsObtained)
        {
            if (entry.name != chestName || entry.wasAdded) continue;
            entry.rewards = drawn;
            entry.wasAdded = true;
            return;
        }
    }

    public void GiveNextReward()
    {
        if (currentRewardIndex + 1 >= rewardsObtained.Count)
        {
            Collect();
            return;
        }
        currentRewardIndex++;
        DisableTapZone();
        isRewardChestShown = false;
        var entry = rewardsObtained[currentRewardIndex];
        SetText(subtitle, subtitleNonRomanic, WindowViews.Translate(string.Format(System.Globalization.CultureInfo.InvariantCulture, LOCALIZATION_NAME, entry.name.ToLowerInvariant())));
        AbstractRewardsPopupItem? item = entry.family switch
        {
            nameof(Core.Json.FamilyRewards.Chest) => entry.wasAdded ? rewardsPopupChest : null,
            nameof(Core.Json.FamilyRewards.Character) => rewardsPopupCharacter,
            nameof(Core.Json.FamilyRewards.Consumible) or nameof(Core.Json.FamilyRewards.Currency) or nameof(Core.Json.FamilyRewards.PowerUp) => rewardsPopupSimple,
            _ => null,
        };
        if (item == null)
        {
            // Nothing presents this entry: it was granted (or refused) with the others, and the pop-up goes.
            if (!wasTapped) GiveAllRewards();
            wasTapped = true;
            Exitpopups();
            return;
        }
        StartRoutine(item.Show(entry, EnableTapZone));
    }

    public void EnableTapZone()
    {
        if (tapToOpen != null)
        {
            tapToOpen.SceneObject.SetActive(true);
            tapToOpen.Interactable = true;
        }
        HideTapLabels();
        var latin = LocalizedTexts.IsRomanic();
        var collect = Current?.family != nameof(Core.Json.FamilyRewards.Chest) || wasTapped;
        (collect ? latin ? tapToCollectText : tapToCollectTextNonRomanic : latin ? tapToOpenText : tapToOpenTextNonRomanic)?.SetActive(true);
    }

    public void DisableTapZone()
    {
        if (tapToOpen != null)
        {
            tapToOpen.SceneObject.SetActive(false);
            tapToOpen.Interactable = false;
        }
        HideTapLabels();
    }

    private void HideTapLabels()
    {
        foreach (var label in new[] { tapToOpenText, tapToOpenTextNonRomanic, tapToCollectText, tapToCollectTextNonRomanic }) label?.SetActive(false);
    }

    public void TapZone()
    {
        if (isRewardChestShown)
        {
            DisableTapZone();
            closeInstructions?.SetActive(false);
            TitleAnimator?.SetTrigger("Exit");
            if (rewardsPopupChest != null) StartRoutine(rewardsPopupChest.Exit(GiveNextReward));
            return;
        }
        if (!wasTapped)
        {
            wasTapped = true;
            GiveAllRewards();
            OnTap?.Invoke();
        }
        closeInstructions?.SetActive(false);
        DisableTapZone();
        if (Current is not { } entry) return;
        switch (entry.family)
        {
            case nameof(Core.Json.FamilyRewards.Chest):
                if (rewardsPopupChest != null) StartRoutine(rewardsPopupChest.Tapped(null));
                break;
            case nameof(Core.Json.FamilyRewards.Character):
                if (rewardsPopupCharacter != null) StartRoutine(rewardsPopupCharacter.Exit(GiveNextReward));
                TitleAnimator?.SetTrigger("Exit");
                break;
            case nameof(Core.Json.FamilyRewards.Consumible) or nameof(Core.Json.FamilyRewards.Currency) or nameof(Core.Json.FamilyRewards.PowerUp):
                if (rewardsPopupSimple != null) StartRoutine(rewardsPopupSimple.Exit(GiveNextReward));
                break;
        }
    }

    /// <summary>The opened chest shows its contents: the close hint and the collect label come.</summary>
    public void RewardsShown()
    {
        closeInstructions?.SetActive(true);
        isRewardChestShown = true;
        EnableTapZone();
    }

    /// <summary>
    /// Grants every obtained reward; the grants, and whatever <see cref="OnRewardsGiven"/>'s listeners record with
    /// them, reach the save game in one write.
    /// </summary>
    private void GiveAllRewards()
    {
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        void Grant()
        {
            foreach (var entry in rewardsObtained)
            {
                if (!entry.wasAdded)
                {
                    global::Debug.LogError("Reward no activada");
                    continue;
                }
                foreach (var reward in entry.rewards) manager?.rewardController?.GiveReward(reward);
            }
            OnRewardsGiven?.Invoke();
        }
        if (manager != null) manager.SaveOnce(Grant);
        else Grant();
    }

    private void Collect()
    {
        var last = rewardsObtained.Count > 0 ? rewardsObtained[^1].family : "";
        switch (last)
        {
            case nameof(Core.Json.FamilyRewards.Chest):
                Exitpopups();
                break;
            case nameof(Core.Json.FamilyRewards.Character):
                AudioEventsBroadcaster.SendAudioEvent(POWERUPCOLLETEDAUDIO, EventOption.PLAY, null);
                Exitpopups();
                break;
            default:
                TitleAnimator?.SetTrigger("Exit");
                if (rewardsPopupSimple != null) StartRoutine(rewardsPopupSimple.CloseAll());
                BackgroundPopUpWindowLogic.RaiseHideBackground();
                AudioEventsBroadcaster.SendAudioEvent(POWERUPCOLLETEDAUDIO, EventOption.PLAY, null);
                Exitpopups();
                break;
        }
        OnCollect?.Invoke();
    }

    /// <summary>Hides the dimming background and closes this pop-up (once), back to the default sound mix and the planet's music.</summary>
    public void Exitpopups()
    {
        BackgroundPopUpWindowLogic.RaiseHideBackground();
        if (!leaving && WindowManager.IsInstanceValid && WindowManager.Instance is { } windows)
        {
            leaving = true;
            windows.ClosePopup(WindowId.RewardsPopup, NavigationActionPriority.ExecuteWhenReady);
        }
        MasterSoundManager.Instance?.audioMixerManager?.ChangeToDefaultSnaposhot();
        if (MekkanBayFSM.IsInstanceValid) MekkanBayFSM.Instance?.PlayPlanetMusic();
    }

    private static void SetText(Label? latinLabel, Label? plainLabel, string text)
    {
        var latin = LocalizedTexts.IsRomanic();
        if (latin && latinLabel != null) latinLabel.Text = text;
        if (!latin && plainLabel != null) plainLabel.Text = text;
        latinLabel?.SceneObject.SetActive(latin);
        plainLabel?.SceneObject.SetActive(!latin);
    }
}
