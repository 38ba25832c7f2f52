using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.RewardsSystem.Rewards;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem;

/// <summary>How one reward view leaves: how long it flies, how far its path bends, how it shrinks.</summary>
public sealed class DooberingConfiguration
{
    public BaseReward.Cases exitUI;
    public float traslationTime = 0.7f;
    public float deviation = 0.25f;
    public Ease traslationEaseCurve = Ease.InOutSine;
    public float scaleTime = 0.5f;
    public float finalScale = 0.5f;
}

/// <summary>The flight settings of reward views, one record per exit case.</summary>
public sealed class DooberingEditConfig : Component
{
    public DooberingConfiguration[] config = Array.Empty<DooberingConfiguration>();

    /// <summary>The first record of the case; none (logged) when the case has no record.</summary>
    public DooberingConfiguration? GetConfig(BaseReward.Cases exitCase)
    {
        foreach (var c in config)
            if (c.exitUI == exitCase) return c;
        global::Debug.LogError("Case " + exitCase + " no defined");
        return null;
    }
}

/// <summary>
/// A shown reward that can fly to the counter it increases. The interface views and the counters share the
/// window canvas, so a landing point is the counter's own position; a view leaves its pop-up for the canvas
/// when it starts to fly, so it stays seen while the pop-up closes, and goes when it lands.
/// </summary>
public abstract class BaseReward : Component
{
    public enum Cases
    {
        None = 0, GemsFromUi = 1, LivesFromUi = 2, CharactersFromUi = 3, PowerUpFromUi = 4,
        GemsFromChest = 5, LivesFromChest = 6, CharactersFromChest = 7, PowerUpFromChest = 8,
    }

    public const string GEMS_EFFECT_TEMPLATE = "Game/Items/Gems_Chest_Reward";
    public const string GEMS_PARTICLES_TEMPLATE = "High_Reward_Gems_Chest";
    /// <summary>How far in front of the camera drawing it the gems' flight runs.</summary>
    public const float GEMS_EFFECT_DEPTH = 10f;
    public const float CHEST_POWER_UP_EXTRA_TIME = 0.3f;

    public string family = "";
    public string rewardName = "";
    public DooberingConfiguration? data;

    public string Family => family;
    public string RewardName => rewardName;

    /// <summary>The counter or button a case flies to, in the current window; none for <see cref="Cases.None"/>.</summary>
    public static Transform? GetDestination(Cases exitCase)
    {
        switch (exitCase)
        {
            case Cases.GemsFromUi or Cases.GemsFromChest:
                return RewardFlights.InCurrentWindow<GemsUIController>()?.gemsIconTransform?.Transform;
            case Cases.LivesFromUi or Cases.LivesFromChest:
                return RewardFlights.InCurrentWindow<LivesUIController>()?.batteriesIconTransform?.Transform;
            case Cases.CharactersFromUi or Cases.CharactersFromChest:
                return RewardFlights.InCurrentWindow<AlbumUIController>()?.albumIconTransform;
            case Cases.PowerUpFromUi or Cases.PowerUpFromChest:
                return (RewardFlights.Windows?.CurrentWindow?.WindowViewConfigurator as MapMainViewConfigurator)?.powerUpIconTransform;
            default:
                return null;
        }
    }

    /// <summary>Flies the view to its case's destination and calls <paramref name="onDone"/> on landing; the case <see cref="Cases.None"/> does nothing.</summary>
    public void MoveTo(DooberingEditConfig? config, Cases exitCase, object? thisCamera, Action? onDone)
    {
        if (exitCase is < Cases.GemsFromUi or > Cases.PowerUpFromChest) return;
        data = config?.GetConfig(exitCase) ?? new DooberingConfiguration { exitUI = exitCase };
        var destination = GetDestination(exitCase);
        var start = Transform.Position;
        var landing = destination?.Position ?? start;
        if (RewardFlights.InterfaceLayer is { } layer) SceneObject.SetParent(layer.Owner, keepWorld: true);
        var time = data.traslationTime;
        if (exitCase != Cases.PowerUpFromChest) Transform.ScaleTo(Transform.LocalScale * data.finalScale, data.scaleTime).WithEase(Ease.InSine);
        else time = Quor.Engine.Maths.SharedRandom.Range(data.traslationTime, data.traslationTime + CHEST_POWER_UP_EXTRA_TIME);
        if (exitCase is Cases.GemsFromUi or Cases.GemsFromChest && destination != null && LaunchEffect(destination, thisCamera as Quor.Engine.Rendering.Camera, onDone)) return;
        var middle = RewardFlights.BentMiddle(start, landing, data.deviation);
        Transform.MoveAlongPath(new[] { start, middle, landing }, time).WithEase(data.traslationEaseCurve).OnComplete(() =>
        {
            onDone?.Invoke();
            if (this.IsAlive()) SceneObject.Destroy();
        });
    }

    /// <summary>
    /// A gems view stays and shrinks while its gems fly as particles from under it to the counter: the effect's
    /// manager stands in the world where the camera drawing the effect shows the view (the map's camera unless one
    /// is given), and <paramref name="onDone"/> runs when the gems arrive (or when their flight's time is over);
    /// the view goes then. False, with nothing started, for a view of another reward or without such a camera.
    /// </summary>
    private bool LaunchEffect(Transform destination, Quor.Engine.Rendering.Camera? thisCamera, Action? onDone)
    {
        if (rewardName != AppManager.QuorManager.HARD_COIN_KEY) return false;
        var camera = thisCamera ?? RewardFlights.Map?.cameraMap;
        if (camera == null || Quor.Engine.Assets.ResourceLibrary.LoadTemplate(GEMS_PARTICLES_TEMPLATE) is not { } gems) return false;
        if (Quor.Engine.Assets.ResourceLibrary.Instantiate(GEMS_EFFECT_TEMPLATE, Transform) is not { } manager) return false;
        if (manager.Get<QuorCasual.Utils.SendParticleToUI>() is not { } sender)
        {
            manager.Destroy();
            return false;
        }
        manager.SetParent(null, keepWorld: false);
        // The view is on the overlay interface, where a position is a screen point.
        var screen = Transform.Position;
        manager.Transform.Position = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, GEMS_EFFECT_DEPTH));
        sender.InstantiateObjects(new[] { gems });
        global::Debug.Log("[BaseReward] gems fly as particles to " + destination.Owner.Name, this, global::Debug.Priority.Low);
        sender.MoveObject(destination, camera, null, () =>
        {
            global::Debug.Log("[BaseReward] gems reached " + destination.Owner.Name, this, global::Debug.Priority.Low);
            onDone?.Invoke();
            if (this.IsAlive()) SceneObject.Destroy();
        });
        return true;
    }
}

/// <summary>One reward's picture and quantity.</summary>
public class SimpleReward : BaseReward
{
    public Image? icon;
    public Image? background;
    public Label? quantityText;
    public LocalizeNonRomanicSelector? quantitySelector;
    public Animator? animator;

    public virtual void SetReward(string name, int quantity, string rewardFamily, bool isUI)
    {
        if (icon != null) icon.Sprite = LevelWindows.RewardSprite(name);
        SetQuantity(name, quantity);
        family = rewardFamily;
        rewardName = name;
    }

    public void SetQuantity(string name, int quantity)
    {
        var text = name == AppManager.QuorManager.UNLIMITED_LIVES_KEY ? TextUnlimitedLives(quantity) : CounterTexts.Plain(quantity);
        if (quantitySelector != null) quantitySelector.text = text;
        else if (quantityText != null) quantityText.Text = text;
    }

    public void SetTrigger(string trigger) => (animator ??= Get<Animator>())?.SetTrigger(trigger);

    public static string TextUnlimitedLives(int minutes) => QuorCasual.Utils.HalvaneUtils.Instance?.GetPeriodStringFromMinutes(minutes) ?? CounterTexts.Plain(minutes);
}

/// <summary>
/// The robot power-up's view: a simple reward that also shows the first robot of its icon's list the player has
/// unlocked. The view is an interface picture, so the icon's image is set as well as its scene sprite.
/// </summary>
public sealed class MultiMekkanSimpleReward : SimpleReward
{
    public QuorCasual.Missions.MekkanIcon? mekkanIcon;

    public override void SetReward(string name, int quantity, string rewardFamily, bool isUI)
    {
        base.SetReward(name, quantity, rewardFamily, isUI);
        mekkanIcon?.SetIcon();
        mekkanIcon?.SetImage();
    }
}

/// <summary>A robot character's card: its picture and its translated name.</summary>
public sealed class CharacterReward : BaseReward
{
    public const string TEXT_PREFIX = "album_character_card_header_";

    public Image? icon;
    public LocalizeNonRomanicSelector? nameText;

    public void InitComponent(string name, Quor.Engine.Rendering.Sprite? sprite)
    {
        if (nameText != null) nameText.text = WindowViews.Translate(TEXT_PREFIX + name.ToLowerInvariant());
        if (icon != null) icon.Sprite = sprite;
        rewardName = name;
    }
}

/// <summary>
/// The chest model of the rewards pop-up: it enters ("Enter", whose end calls <see cref="ChestEntered"/>),
/// opens ("Open") and leaves ("Exit"); its effects play, stop and disappear on the animations' events.
/// </summary>
public sealed class RewardChestController : Component
{
    public Animator? chestAnimator;
    public Image? chestRenderer;
    public Animator? fxAnimator;
    public SceneObject? glowParticle;
    public SceneObject? floor;
    public SceneObject? introParticles, hitFloorParticles, idleParticles, openParticles, disappearParticle;
    public Action? enterChestCallBack;

    static RewardChestController()
    {
        MethodRegistry.Register<RewardChestController>(nameof(ChestEntered), static c => c.ChestEntered());
        MethodRegistry.Register<RewardChestController>(nameof(PlayIntroParticles), static c => c.PlayIntroParticles());
        MethodRegistry.Register<RewardChestController>(nameof(PlayHitFloorParticles), static c => c.PlayHitFloorParticles());
        MethodRegistry.Register<RewardChestController>(nameof(PlayIdleParticles), static c => c.PlayIdleParticles());
        MethodRegistry.Register<RewardChestController>(nameof(PlayOpenParticles), static c => c.PlayOpenParticles());
        MethodRegistry.Register<RewardChestController>(nameof(StopOpenParticles), static c => c.StopOpenParticles());
    }

    public void EnterChest(Action? callback)
    {
        enterChestCallBack = callback;
        chestAnimator?.SetTrigger("Enter");
    }

    public void ChestEntered() => enterChestCallBack?.Invoke();

    public void OpenChest() => chestAnimator?.SetTrigger("Open");

    public void ExitChest() => chestAnimator?.SetTrigger("Exit");

    public void PlayIntroParticles() => Show(introParticles);
    public void PlayHitFloorParticles() => Show(hitFloorParticles);
    public void PlayIdleParticles() => Show(idleParticles);
    public void PlayOpenParticles() => Show(openParticles);
    public void StopOpenParticles() => openParticles?.SetActive(false);
    public void StopFloor() => floor?.SetActive(false);
    public void StopGlow() => glowParticle?.SetActive(false);

    public void Disappear()
    {
        StopOpenParticles();
        StopFloor();
        fxAnimator?.SetTrigger("Exit");
        Show(disappearParticle);
    }

    /// <summary>An effect shows by restarting its animation (its picture pulses once, or keeps going while idle).</summary>
    private static void Show(SceneObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(true);
        effect.Get<Animator>()?.Play("Play", 0, 0f);
    }
}
