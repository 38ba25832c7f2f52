/*
 * Presents the entries of the rewards pop-up: a growing row of simple rewards, a chest with its
 * drawn contents, or a character card. The pop-up's view picks one item by the entry's family,
 * runs its routines, and passes callbacks that open the tap zone or move to the next entry. Items
 * keep those callbacks in fields, because an animation or a flight may finish long after the
 * routine has ended. Simple rewards stay in their row until the whole list is done, whereas chest
 * contents and character cards leave with their own entry.
 */
using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.RewardsSystem;
using QuorCasual.UI.Windows;
using SaveGame;
using static QuorCasual.UI.PopUps.RewardsPopupWindowView;

namespace QuorCasual.UI.PopUps.RewardsPopup;

/// <summary>
/// One way of presenting an entry of the rewards pop-up. The view starts the routines: <see cref="Show"/> calls
/// back when the entry is fully shown, <see cref="Exit"/> when it has left. Items only present; the pop-up grants.
/// </summary>
public abstract class AbstractRewardsPopupItem : Component
{
    public const string SIMPLE_REWARD_SUFFIX = "_SimpleReward";

    public DooberingEditConfig? configuration;
    public Action? showCallBack, tapCallBack, exitCallBack;

    /// <summary>
    /// The callback passed here is the view's EnableTapZone. The view closes the tap zone before
    /// starting Show, so the player cannot tap until the callback has run.
    /// </summary>
    public abstract IEnumerator Show(RewardsObtained rewardsObtained, Action? callback);

    /// <summary>
    /// The view calls this for chests, with a null callback; a tap on a simple or character entry
    /// goes straight to Exit.
    /// </summary>
    public abstract IEnumerator Tapped(Action? callback);

    /// <summary>
    /// The callback passed here is the view's GiveNextReward, so calling it moves the pop-up to the
    /// next entry, or to collecting after the last one.
    /// </summary>
    public abstract IEnumerator Exit(Action? callback);

    /// <summary>Where a view flies: characters to the album, hard coins and lives to their counters, the rest to the power-ups.</summary>
    public static BaseReward.Cases CheckExitCase(BaseReward view, bool fromChest)
    {
        // The type test comes first because a character's reward name is its own and would
        // otherwise fall to the power-up default. A hard coin reward, for example, gives
        // GemsFromChest out of a chest and GemsFromUi from the row.
        if (view is CharacterReward) return fromChest ? BaseReward.Cases.CharactersFromChest : BaseReward.Cases.CharactersFromUi;
        return view.RewardName switch
        {
            QuorManager.HARD_COIN_KEY => fromChest ? BaseReward.Cases.GemsFromChest : BaseReward.Cases.GemsFromUi,
            QuorManager.UNLIMITED_LIVES_KEY => fromChest ? BaseReward.Cases.LivesFromChest : BaseReward.Cases.LivesFromUi,
            _ => fromChest ? BaseReward.Cases.PowerUpFromChest : BaseReward.Cases.PowerUpFromUi,
        };
    }

    /// <summary>The reward's view, made from "&lt;name&gt;_SimpleReward" (the generic view when the name has none of its own).</summary>
    public static SimpleReward? MakeSimpleReward(Reward reward, Transform parent)
    {
        // A reward named "Bomb" looks for "Bomb_SimpleReward" and falls back to the generic
        // template when no such resource exists.
        var path = (reward.name ?? "") + SIMPLE_REWARD_SUFFIX;
        var made = ResourceLibrary.Exists(path) ? ResourceLibrary.Instantiate(path, parent) : ResourceLibrary.Instantiate(RewardTemplates.GENERIC_SIMPLE_REWARD, parent);
        // Null means there is no view to show; callers then leave the reward out of their lists,
        // while the pop-up still grants it from the entry.
        if (made?.Get<SimpleReward>() is not { } view) return null;
        made.Name = "SimpleRewardItem";
        if (made.Get<RectTransform>() is { } rect) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        view.SetReward(reward.name ?? "", reward.quantity, reward.family ?? "", false);
        return view;
    }

    /// <summary>
    /// Null when there is no window manager or the rewards pop-up is not an active window; the
    /// flights then get a null camera.
    /// </summary>
    protected static RewardsPopupWindowView? CurrentView =>
        WindowManager.IsInstanceValid ? WindowManager.Instance?.GetActiveWindow(WindowId.RewardsPopup)?.SceneObject?.Get<RewardsPopupWindowView>() : null;
}

/// <summary>Consumables, coins and power-ups: a row that grows by one view per entry and flies to the counters at the end.</summary>
public sealed class RewardsPopupSimple : AbstractRewardsPopupItem
{
    public const string PLACEHOLDER_TEMPLATE = "RewardLayoutPlaceholder";
    public const float MIN_GAP = 0.1f, MAX_GAP = 0.3f;

    public RectTransform? simpleRewardContainer;
    public Animator? animator;
    public List<SimpleReward> simpleRewards = new();
    public List<SceneObject> placeholders = new();

    public void PrepopulateSimpleRewards(List<Reward> rewards)
    {
        // Reserves one slot for each reward of the three families that the view sends to this
        // item, so the row has its full length before the first reward appears. Keep this list in
        // step with the view's family switch.
        foreach (var r in rewards)
            if (r.family is nameof(Core.Json.FamilyRewards.Consumible) or nameof(Core.Json.FamilyRewards.Currency) or nameof(Core.Json.FamilyRewards.PowerUp))
                AddLayoutPlaceholder();
    }

    public void AddLayoutPlaceholder()
    {
        if (simpleRewardContainer == null || ResourceLibrary.Instantiate(PLACEHOLDER_TEMPLATE, simpleRewardContainer.Transform) is not { } placeholder) return;
        placeholder.Name = PLACEHOLDER_TEMPLATE;
        placeholders.Add(placeholder);
    }

    public override IEnumerator Show(RewardsObtained rewardsObtained, Action? callback)
    {
        // The view builds each simple entry around exactly one reward, which is why only the first
        // is shown below.
        if (!rewardsObtained.isSimple || rewardsObtained.rewards.Count == 0)
        {
            global::Debug.LogError("Reward incorrecta");
            yield break;
        }
        showCallBack = callback;
        var position = 0;
        if (placeholders.Count > 0)
        {
            // The new view takes over the slot of the oldest placeholder. With two placeholders at
            // 0 and 1, the first reward goes to 0 and the second to 1. The placeholder is
            // destroyed immediately so that it no longer counts among the siblings when the index
            // is set.
            var first = placeholders[0];
            position = first.Transform.GetSiblingIndex();
            placeholders.RemoveAt(0);
            World.Current.DestroyImmediate(first);
        }
        if (simpleRewardContainer != null && MakeSimpleReward(rewardsObtained.rewards[0], simpleRewardContainer.Transform) is { } view)
        {
            view.Transform.SetSiblingIndex(position);
            view.SetTrigger("SimpleRewardEnter");
            simpleRewards.Add(view);
        }
        // Runs even when no view could be made, so the tap zone still opens and the player can go
        // on.
        showCallBack?.Invoke();
    }

    public override IEnumerator Tapped(Action? callback)
    {
        tapCallBack = callback;
        yield break;
    }

    public override IEnumerator Exit(Action? callback)
    {
        exitCallBack = callback;
        // Nothing leaves yet: the view stays in the row, and the next entry is shown beside it
        // until CloseAll.
        exitCallBack?.Invoke();
        yield break;
    }

    /// <summary>The row's views fly to their counters, the last shown first, a little apart.</summary>
    public IEnumerator CloseAll()
    {
        // Counting down keeps the index valid while flights land during the waits: a landed view
        // removes itself from the list, and only views at index i or above have taken off, so the
        // lower ones do not shift.
        for (var i = simpleRewards.Count - 1; i >= 0; i--)
        {
            var view = simpleRewards[i];
            if (!view.IsAlive()) continue;
            view.MoveTo(configuration, CheckExitCase(view, false), null, () => simpleRewards.Remove(view));
            yield return Wait.Seconds(Quor.Engine.Maths.SharedRandom.Range(MIN_GAP, MAX_GAP));
        }
        simpleRewards.Clear();
    }

    static RewardsPopupSimple() => MethodRegistry.Register<RewardsPopupSimple>(nameof(FinishExitAnimation), static s => s.FinishExitAnimation());

    public void FinishExitAnimation() => exitCallBack?.Invoke();
}

/// <summary>
/// A chest: the model enters and waits; the tap opens it and its drawn rewards come out in their slots; the next
/// tap sends the chest away and flies the rewards to their counters.
/// </summary>
public sealed class RewardsPopupChest : AbstractRewardsPopupItem
{
    public const string CHEST_EXIT_AUDIO = "UI_Rewards_chestTeleport";
    public const string REWARDS_EXIT_AUDIO = "UI_Rewards_CollectInventory";
    public const float TELEPORT_TIME = 0.75f, BEFORE_FLIGHTS = 1f;

    public RectTransform[] rewardsTransform = Array.Empty<RectTransform>();
    public Animator? rewardsAnimator;
    public RectTransform? modelContainerTransform;
    public List<SimpleReward> simpleRewards = new();
    public RewardsObtained? rewardsObtained;
    public RewardChestController? chestController;
    public int numberOfDoneMoves;

    static RewardsPopupChest()
    {
        MethodRegistry.Register<RewardsPopupChest>(nameof(ChestAnimationOpen), static c => c.ChestAnimationOpen());
        MethodRegistry.Register<RewardsPopupChest>(nameof(PlayRewardsOutOfChest), static c => c.PlayRewardsOutOfChest());
    }

    public override IEnumerator Show(RewardsObtained entry, Action? callback)
    {
        // Kept for the tap, which reads the drawn contents from this same entry.
        rewardsObtained = entry;
        if (entry.isSimple)
        {
            global::Debug.LogError("Reward Incorrecta");
            yield break;
        }
        var chest = QuorManager.Instance?.itemController?.GetBox(entry.name);
        while (!SceneObject.ActiveInHierarchy) yield return null;
        // The model is looked up by the box's prefab name, or by the entry's own name when the box
        // or its prefab name is missing. The callback goes on to the chest controller with the
        // entrance.
        Configure(RewardTemplates.ChestModel(chest?.prefabName ?? entry.name), callback);
    }

    private void Configure(ObjectTemplate? template, Action? callback)
    {
        // The previous chest's model goes at once, so two models never stand in the container
        // together.
        if (chestController.IsAlive()) World.Current.DestroyImmediate(chestController!.SceneObject);
        chestController = null;
        if (template == null || modelContainerTransform == null) return;
        var model = World.Current.Instantiate(template, modelContainerTransform.Transform);
        chestController = model.Get<RewardChestController>();
        chestController?.EnterChest(callback);
        rewardsAnimator?.SetTrigger("Reset");
    }

    public override IEnumerator Tapped(Action? callback)
    {
        tapCallBack = callback;
        simpleRewards = new List<SimpleReward>();
        var drawn = rewardsObtained?.rewards ?? new List<Reward>();
        // Stops at the shorter of the two: five drawn rewards with four slots make four views, and
        // the fifth is granted without being shown.
        for (var i = 0; i < drawn.Count && i < rewardsTransform.Length; i++)
            if (MakeSimpleReward(drawn[i], rewardsTransform[i].Transform) is { } view) simpleRewards.Add(view);
        // The stored callback is not called here. The pop-up moves on when the view's RewardsShown
        // marks the contents as shown, which makes the next tap send the chest away.
        chestController?.OpenChest();
        chestController?.StopGlow();
        yield return null;
    }

    public void ChestAnimationOpen() => chestController?.PlayOpenParticles();

    /// <summary>The drawn rewards come out; a "Reset" the animator has not used yet (it was already hidden) is dropped first.</summary>
    public void PlayRewardsOutOfChest()
    {
        rewardsAnimator?.ResetTrigger("Reset");
        // Counts the views made, not the rewards drawn: three views set "Rewardsx3". Tapped must
        // therefore have filled the list first, and the animator needs a trigger for each possible
        // count.
        rewardsAnimator?.SetTrigger("Rewardsx" + simpleRewards.Count);
    }

    public override IEnumerator Exit(Action? callback)
    {
        exitCallBack = callback;
        AudioEventsBroadcaster.SendAudioEvent(CHEST_EXIT_AUDIO, EventOption.PLAY, null);
        chestController?.Disappear();
        // The two waits add up to 1.75 seconds between the chest's disappearance and the first
        // flight.
        yield return Wait.Seconds(TELEPORT_TIME);
        yield return Wait.Seconds(BEFORE_FLIGHTS);
        var started = 0;
        // Walks a copy, because a landing can lead to Finish, which clears the list; changing it
        // during the loop would throw.
        foreach (var view in simpleRewards.ToList())
        {
            if (!view.IsAlive())
            {
                global::Debug.LogError("Simple reward is null");
                continue;
            }
            started++;
            view.MoveTo(configuration, CheckExitCase(view, true), CurrentView?.chestCamera, Landed);
        }
        // Without a flight no landing will ever call Finish, as with a chest whose contents made
        // no views, so it is called directly.
        if (started > 0) AudioEventsBroadcaster.SendAudioEvent(REWARDS_EXIT_AUDIO, EventOption.PLAY, null);
        else Finish();
    }

    private void Landed()
    {
        numberOfDoneMoves++;
        if (numberOfDoneMoves >= simpleRewards.Count) Finish();
    }

    private void Finish()
    {
        // The counter and the views are cleared before the callback, since that starts the next
        // entry, which may be another chest using these same fields.
        numberOfDoneMoves = 0;
        DestroyChestRewards();
        exitCallBack?.Invoke();
    }

    public void DestroyChestRewards()
    {
        foreach (var view in simpleRewards)
            if (view.IsAlive()) view.SceneObject.Destroy();
        simpleRewards.Clear();
    }

    protected override void OnDestroy() => StopAllRoutines();
}

/// <summary>A robot character: its card comes in, and flies to the album button when dismissed.</summary>
public sealed class RewardsPopupCharacter : AbstractRewardsPopupItem
{
    public const string BUNDLE_PREFIX = "textures/album/";
    public const string PICTURE_PREFIX = "Quor_Album_Character_";

    public RectTransform? rewardContainer;
    public Animator? animator;
    public CharacterReward? characterReward;

    static RewardsPopupCharacter() => MethodRegistry.Register<RewardsPopupCharacter>(nameof(FinishExitAnimation), static s => s.FinishExitAnimation());

    public override IEnumerator Show(RewardsObtained entry, Action? callback)
    {
        if (!entry.isSimple || entry.rewards.Count == 0)
        {
            global::Debug.LogError("Reward incorrecta");
            yield break;
        }
        showCallBack = callback;
        var name = entry.rewards[0].name ?? "";
        // A card that flew away is gone: a later character entry gets a new one.
        if (!characterReward.IsAlive() && rewardContainer != null)
            characterReward = ResourceLibrary.Instantiate(RewardTemplates.CHARACTER_CARD, rewardContainer.Transform)?.Get<CharacterReward>();
        // The album picture is tried first, under the prefix plus the character's name, and then
        // the portrait atlas. If both fail the card is left as it is, but the callback below still
        // runs so the entry can be dismissed.
        var sprite = QuorCasual.Art.GameArt.GetByName(PICTURE_PREFIX + name) ?? LevelInfoWindows.LoadSpriteFromPortraitAtlas(name);
        if (sprite != null && characterReward != null)
        {
            characterReward.SceneObject.SetActive(true);
            characterReward.InitComponent(name, sprite);
            animator?.SetTrigger("CharacterRewardEnter");
        }
        showCallBack?.Invoke();
    }

    public override IEnumerator Tapped(Action? callback)
    {
        tapCallBack = callback;
        tapCallBack?.Invoke();
        yield break;
    }

    public override IEnumerator Exit(Action? callback)
    {
        exitCallBack = callback;
        BackgroundPopUpWindowLogic.RaiseHideBackground();
        if (animator != null) animator.Enabled = false;
        if (characterReward == null || !characterReward.SceneObject.ActiveInHierarchy)
        {
            // No card was shown (no picture): nothing flies, the entry has left.
            exitCallBack?.Invoke();
            yield break;
        }
        var card = characterReward;
        // The next entry starts only once the card has landed. The album notification is refreshed
        // only if the current window's configurator is the map's; for another window the cast
        // gives null and the call is skipped.
        card.MoveTo(configuration, CheckExitCase(card, false), CurrentView?.chestCamera, () =>
        {
            exitCallBack?.Invoke();
            (WindowManager.Instance?.CurrentWindow?.WindowViewConfigurator as MapMainViewConfigurator)?.UpdateAlbumNotification();
        });
        // Lets go of the card at take-off; the flight uses the local variable, and the next Show
        // finds the field empty and makes a new card.
        characterReward = null;
        yield break;
    }

    public void FinishExitAnimation() => exitCallBack?.Invoke();
}
