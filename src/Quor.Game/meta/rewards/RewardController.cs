using System.Collections;
using Core.Json;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using SaveGame;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// Grants what the game gives the player. A reward is granted at once by its family
/// (<see cref="GiveReward"/>), or parked in the save game's inbox under a location
/// (<see cref="SendRewardToInbox"/>) and granted later: on the map one by one through its reward behaviour
/// (<see cref="CheckRewards"/>), in the hub all at once without visuals (<see cref="CheckRewardsQuietly"/>).
/// A chest is drawn from its configuration with the shared (seedable) random source and announced through
/// <see cref="OnChestOpened"/>; whoever shows it grants the contents.
/// </summary>
public sealed class RewardController : Component
{
    public const string TEMPLATE_PREFIX = "Game/Items/";
    public const string CHEST_ERROR = "Problema con los cofres";

    public bool canLoadNextReward;
    private bool subscribed;

    public static event Action<int>? OnRewardsBegin;
    public static event Action? OnRewardsCompleted;
    public static event Action<RewardBehaviour>? OnBeforeExecute;
    public static event Action<string, List<Reward>>? OnChestOpened;

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    private static SaveGame.Areas.Inbox? Inbox => QuorMemoryCard.Current?.inbox;

    public void InitComponent()
    {
        canLoadNextReward = false;
        if (!subscribed) RewardBehaviour.FinishAsyncExecution += HandleFinishAsyncExecution;
        subscribed = true;
        StartupRecord.Add("rewardController.InitComponent");
    }

    protected override void OnDestroy()
    {
        if (subscribed) RewardBehaviour.FinishAsyncExecution -= HandleFinishAsyncExecution;
        subscribed = false;
    }

    private void HandleFinishAsyncExecution() => canLoadNextReward = true;

    // ---- Granting ----

    /// <summary>Grants one reward by its family; an unknown family or name gives nothing.</summary>
    public void GiveReward(Reward reward)
    {
        var manager = Manager;
        switch (reward.family)
        {
            case nameof(FamilyRewards.Currency):
                if (reward.name == QuorManager.SOFT_COIN_KEY) manager?.paymentsManager?.GiftSoftCoins(reward.quantity);
                else if (reward.name == QuorManager.HARD_COIN_KEY) manager?.paymentsManager?.GiftHardCoins(reward.quantity);
                break;
            case nameof(FamilyRewards.Chest):
                GiveChest(reward);
                break;
            case nameof(FamilyRewards.PowerUp):
                if (!string.IsNullOrEmpty(reward.name)) manager?.paymentsManager?.GiftPowerUp(reward.name, reward.quantity);
                break;
            case nameof(FamilyRewards.Character):
                if (!string.IsNullOrEmpty(reward.name)) manager?.missionsManager?.ActivateCharacterByAlbumKey(reward.chapterName ?? "", reward.name);
                break;
            case nameof(FamilyRewards.Consumible):
                if (reward.name == QuorManager.UNLIMITED_LIVES_KEY) manager?.healthController?.BuyInfiniteLives(reward.quantity);
                else if (reward.name == QuorManager.EXTRAMOVES_KEY) manager?.itemController?.AddConsumible(QuorManager.EXTRAMOVES_KEY, reward.quantity);
                break;
        }
    }

    /// <summary>
    /// Draws one reward per variant of the configured chest (weighted by percent), shuffles them, turns power-ups
    /// the player does not own into their hard-coin value and announces the list. Grants nothing itself.
    /// </summary>
    public void GiveChest(Reward reward)
    {
        var items = Manager?.itemController;
        var chest = items?.GetBox(reward.name ?? "");
        if (chest == null)
        {
            global::Debug.LogError(CHEST_ERROR);
            return;
        }
        var drawn = new List<Reward>();
        foreach (var variant in chest.boxVariant ?? new List<BoxVariant>())
            if (Draw(variant?.BoxPossibleRewards) is { } won)
                drawn.Add(new Reward(won.itemRewards, won.quantity, won.family.ToString(), ""));
        drawn.Shuffle();
        foreach (var r in drawn)
        {
            if (r.family != nameof(FamilyRewards.PowerUp) || items!.ExistsPowerUp(r.name ?? "")) continue;
            r.quantity = items.GetHardCoinsValueForAnItem(r.name ?? "");
            r.name = QuorManager.HARD_COIN_KEY;
            r.family = nameof(FamilyRewards.Currency);
        }
        OnChestOpened?.Invoke(chest.name ?? reward.name ?? "", drawn);
    }

    /// <summary>
    /// The winner of one variant, in proportion to the weights: t uniform from 1 to the total weight, the first
    /// entry whose running weight reaches t. An entry of weight 0 never wins; a variant without entries or
    /// without weight gives none.
    /// </summary>
    public static BoxReward? Draw(List<BoxReward>? entries)
    {
        if (entries == null || entries.Count == 0) return null;
        var total = 0;
        foreach (var e in entries) total += Math.Max(0, e?.percent ?? 0);
        if (total <= 0)
        {
            global::Debug.LogWarning("[RewardController] A chest variant without weight draws nothing");
            return null;
        }
        var t = SharedRandom.Range(1, total + 1);
        var sum = 0;
        foreach (var e in entries)
        {
            if (e == null) continue;
            sum += Math.Max(0, e.percent);
            if (sum >= t) return e;
        }
        return null;
    }

    // ---- The inbox ----

    /// <summary>Adds a copy of the reward to the location (made when missing); the save game is written by the next save.</summary>
    public void SendRewardToInbox(Reward reward, string location)
    {
        var inbox = Inbox;
        if (inbox == null)
        {
            global::Debug.LogError("[RewardController] No save game: the reward " + reward.name + " is not sent to the inbox");
            return;
        }
        inbox.NewLocation(location);
        inbox.AddReward(location, reward.Clone());
    }

    /// <summary>Gives the reward and removes the first of that name from the location.</summary>
    public void LoadHiddenReward(Reward reward, string location)
    {
        GiveReward(reward);
        Inbox?.RemoveReward(location, reward.name ?? "");
    }

    /// <summary>Starts granting the location's rewards one by one through their behaviours; returns at once.</summary>
    public void CheckRewards(string location) => StartRoutine(CheckRewardsRoutine(location));

    private IEnumerator CheckRewardsRoutine(string location)
    {
        var rewards = Inbox?.GetRewardsFromLocation(location);
        if (rewards == null)
        {
            OnRewardsBegin?.Invoke(0);
            OnRewardsCompleted?.Invoke();
            yield break;
        }
        var copy = rewards.Select(r => r.Clone()).ToList();
        OnRewardsBegin?.Invoke(copy.Count);
        foreach (var reward in copy)
        {
            if (MakeBehaviour(reward) is not { } behaviour) continue;
            OnBeforeExecute?.Invoke(behaviour);
            canLoadNextReward = behaviour.Execute(location, reward);
            while (!canLoadNextReward) yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(1f);
        OnRewardsCompleted?.Invoke();
    }

    /// <summary>The behaviour of the reward's template "Game/Items/&lt;name&gt;_Reward"; without one the reward stays in the inbox.</summary>
    private static RewardBehaviour? MakeBehaviour(Reward reward)
    {
        var path = TEMPLATE_PREFIX + reward.name + QuorManager.REWARDS_TYPE;
        if (string.IsNullOrEmpty(reward.name) || !ResourceLibrary.Exists(path)) return null;
        var made = ResourceLibrary.Instantiate(path);
        if (made?.Get<RewardBehaviour>() is { } own) return own;
        made?.Destroy();
        global::Debug.LogWarning("[RewardController] " + path + " carries no reward behaviour: " + reward.name + " stays in the inbox");
        return null;
    }

    /// <summary>Grants every reward of every location without visuals, empties the locations and writes the save game.</summary>
    public void CheckRewardsQuietly()
    {
        var inbox = Inbox;
        if (inbox == null) return;
        foreach (var location in inbox.GetAllLocations(out _))
        {
            var rewards = inbox.GetRewardsFromLocation(location);
            if (rewards == null) continue;
            foreach (var reward in rewards.Select(r => r.Clone()).ToList())
            {
                if (reward.family == nameof(FamilyRewards.Chest)) GiveChestContents(reward);
                else GiveReward(reward);
                inbox.RemoveReward(location, reward.name ?? "");
            }
        }
        Manager?.SaveGame(false);
    }

    /// <summary>A chest granted with nobody to show it: its drawn contents are given at once, so nothing won is lost.</summary>
    private void GiveChestContents(Reward chest)
    {
        List<Reward>? drawn = null;
        void Keep(string name, List<Reward> list) => drawn = list;
        OnChestOpened += Keep;
        try
        {
            GiveChest(chest);
        }
        finally
        {
            OnChestOpened -= Keep;
        }
        foreach (var reward in drawn ?? new List<Reward>()) GiveReward(reward);
    }

    public void SendParticleToTransform(float delayTime, float timeToReach, object? origin, object? middlePoint, object? destination) { }
}
