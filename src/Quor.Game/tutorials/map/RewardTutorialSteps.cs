// The tutorial steps on the reward side: gifts, a mission's rewards, the shard flight, silenced reward animations,
// the map's motivator banner, the map window's soft-coin flag and the wait for a destroy effect.
using System.Text.Json;
using Core.Json;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.RewardsSystem.Rewards;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using static TutorialTemplateFields;

/// <summary>Grants one reward at once through the reward controller (no chapter name); ends at once.</summary>
public sealed class GiftRewardTutorialItem : AbstractTutorialItem
{
    public string rewardName = "";
    public int quantity;
    public FamilyRewards family = FamilyRewards.Currency;

    public override void PlayTutorial()
    {
        var rewards = QuorManager.IsInstanceValid ? QuorManager.Instance?.rewardController : null;
        rewards?.GiveReward(new Reward(rewardName, quantity, family.ToString()));
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(rewardName): rewardName = Text(value); return true;
            case nameof(quantity): quantity = Whole(value); return true;
            case nameof(family): family = Enum<FamilyRewards>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Starts a mission's reward sequence (optionally reopening the missions pop-up after it); ends at once.</summary>
public sealed class ExecuteRewardsMissionTutorialItem : AbstractTutorialItem
{
    public string missionId = "";
    public bool showMissionsPopupOnFinish;

    public override void PlayTutorial()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        if (missions.IsAlive()) missions!.ExecuteRewardsSequenceForMissionId(missionId, showMissionsPopupOnFinish);
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(missionId): missionId = Text(value); return true;
            case nameof(showMissionsPopupOnFinish): showMissionsPopupOnFinish = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Plays the memory shard's flight of a tutorial (no coins credited) from the shard reward template; ends at once.</summary>
public sealed class SpawnSoftCoinTutorialItem : AbstractTutorialItem
{
    /// <summary>The object template carrying the shard reward.</summary>
    public string softCoinReward = RewardController.TEMPLATE_PREFIX + QuorManager.SOFT_COIN_KEY + QuorManager.REWARDS_TYPE;

    public override void PlayTutorial()
    {
        if (ResourceLibrary.Instantiate(softCoinReward) is not { } reward) return;
        if (reward.Get<SoftCoinsReward>() is { } shard) shard.ExecuteForTutorial();
        else reward.Destroy();
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(softCoinReward): softCoinReward = Text(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// While it lives, every reward the reward controller shows runs without its animation; it ends once the controller
/// has shown all the rewards of a location.
/// </summary>
public sealed class DisableRewardAnimationTutorialItem : AbstractTutorialItem
{
    public bool finished;

    public override void PlayTutorial()
    {
        Listen(
            () =>
            {
                RewardController.OnBeforeExecute += HandleOnBeforeExecute;
                RewardController.OnRewardsCompleted += HandleOnRewardsCompleted;
            },
            () =>
            {
                RewardController.OnBeforeExecute -= HandleOnBeforeExecute;
                RewardController.OnRewardsCompleted -= HandleOnRewardsCompleted;
            });
    }

    private static void HandleOnBeforeExecute(RewardBehaviour behaviour) => behaviour.disableAnimation = true;

    private void HandleOnRewardsCompleted() => finished = true;

    public override bool IsPlayingTutorial() => !finished;
}

/// <summary>
/// Shows the map's motivator banner with a translated text and ends when that banner ends. Where the banner cannot
/// show (no window manager, the map screen not current, another banner playing) the step ends at once.
/// </summary>
public sealed class LaunchMotivatorUITutorialItem : AbstractTutorialItem
{
    public const string MOTIVATOR_KEY = "MotivatorTutorial";

    public string key_text = "new_mission";
    public bool isMotivatorEnded;

    public override void PlayTutorial()
    {
        if (!WindowManager.IsInstanceValid)
        {
            isMotivatorEnded = true;
            return;
        }
        Listen(() => MapMainViewConfigurator.OnMotivatorEnded += HandleOnMotivatorEnded, () => MapMainViewConfigurator.OnMotivatorEnded -= HandleOnMotivatorEnded);
        var localization = QuorManager.IsInstanceValid ? QuorManager.Instance?.localization : null;
        var text = localization.IsAlive() ? localization!.Get(key_text) : key_text;
        isMotivatorEnded = false;
        var shown = UpdateMapMissionsStatusTutorialItem.MapScreen()?.ShowMotivator(text, WindowMotivatorsEnum.LeftToRight, MOTIVATOR_KEY) == true;
        if (!shown)
        {
            StopListening();
            isMotivatorEnded = true;
        }
    }

    private void HandleOnMotivatorEnded(string id)
    {
        if (id != MOTIVATOR_KEY) return;
        StopListening();
        isMotivatorEnded = true;
    }

    public override bool IsPlayingTutorial() => !isMotivatorEnded;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(key_text): key_text = Text(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Sets or clears the map window's soft-coin counter flag; ends at once.</summary>
public abstract class SoftCoinsCounterTutorialItem : AbstractTutorialItem
{
    protected abstract bool DisableUpdate { get; }

    public override void PlayTutorial()
    {
        var view = WindowManager.IsInstanceValid ? WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<WindowViewConfigurator>() : null;
        if (view is MapMainViewConfigurator map) map.DisableUpdateForSoftCoinsCounter = DisableUpdate;
        else Debug.LogError("Logic not found.");
    }

    public override bool IsPlayingTutorial() => false;
}

public sealed class EnableUpdateSoftCoins : SoftCoinsCounterTutorialItem
{
    protected override bool DisableUpdate => false;
}

public sealed class DisableUpdateSoftCoins : SoftCoinsCounterTutorialItem
{
    protected override bool DisableUpdate => true;
}

/// <summary>Ends when a destroy effect of its kind has finished (link-and-destroy); other effects are ignored.</summary>
public sealed class WaitForDestroyEffectTutorialItem : AbstractTutorialItem
{
    public TutorialLauncherDestroyEffect destroyEffectType = TutorialLauncherDestroyEffect.NONE;
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        Listen(() => DestroyEffect.OnDestroyEffectFinished += HandleOnDestroyEffectFinished, () => DestroyEffect.OnDestroyEffectFinished -= HandleOnDestroyEffectFinished);
    }

    private void HandleOnDestroyEffectFinished(DestroyEffect effect)
    {
        if (destroyEffectType != TutorialLauncherDestroyEffect.LINK_AND_DESTROY || effect is not LinkAndDestroyEffect) return;
        StopListening();
        tutorialFinished = true;
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(destroyEffectType): destroyEffectType = Enum<TutorialLauncherDestroyEffect>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}
