using System.Collections;
using System.Globalization;
using Core.Json;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;
using QuorCasual.Payments;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.Promotions;

/// <summary>A promotion template's button or text: given the promotion's data when the template is shown.</summary>
public abstract class AbstractPromotionAction : Component
{
    public virtual void InitComponent(InfoPromotionData? promotion) { }
}

/// <summary>A promotion template's entry and exit animation.</summary>
public abstract class AbstractPromotionAnimation : Component
{
    public virtual void Entry() { }

    public virtual void Exit() { }

    /// <summary>Out of sight at once, as at the end of its exit: for a button that arrives while it must stay aside.</summary>
    public virtual void Hidden() => Exit();
}

/// <summary>The root of interstitials and map buttons: hands the data to its actions, then plays its entry.</summary>
public sealed class InfoConfigurator : Component
{
    public AbstractPromotionAnimation? animations;
    public List<AbstractPromotionAction> actions = new();

    public void InitComponent()
    {
        foreach (var action in actions) action.InitComponent(null);
    }

    public void InitComponent(InfoPromotionData promotion)
    {
        foreach (var action in actions) action?.InitComponent(promotion);
        animations?.Entry();
    }
}

/// <summary>The root of hub banners.</summary>
public sealed class PromotionConfigurator : Component
{
    public List<AbstractPromotionAction> actions = new();

    public void InitComponent(InfoPromotionData promotion)
    {
        foreach (var action in actions) action.InitComponent(promotion);
    }
}

/// <summary>Closes a pop-up; later presses on the same object do nothing.</summary>
public sealed class ExitPopupAction : AbstractPromotionAction
{
    public WindowId windowID;
    public bool wasPressed;

    public void Activate()
    {
        if (wasPressed) return;
        wasPressed = true;
        WindowManager.Instance?.ClosePopup(windowID, NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>
/// A button that opens a window about the promotion (the interstitial pop-up, with this action's template under
/// the promotion's data). A press is taken once; the button accepts the next one half a second later.
/// </summary>
public sealed class OpenInfoPopupAction : AbstractPromotionAction
{
    public const float PRESS_INTERVAL = 0.5f;

    public WindowId windowID = WindowId.InterstitialPopup;
    public ObjectTemplate? prefab;
    public bool wasPressed;
    public InfoPromotionData? promotion;
    public float timer;

    public override void InitComponent(InfoPromotionData? promotion)
    {
        this.promotion = promotion;
        timer = 0f;
    }

    public void Activate()
    {
        if (wasPressed) return;
        if (promotion == null || prefab == null)
        {
            Debug.LogWarning("[OpenInfoPopupAction] Nothing to open: " + (promotion == null ? "no promotion data" : "no template"));
            return;
        }
        WindowManager.Instance?.NavigateTo(windowID,
            new WindowViewConfiguration(new List<object?> { new Dictionary<InfoPromotionData, ObjectTemplate> { [promotion] = prefab } }),
            NavigationActionPriority.ExecuteWhenReady);
        wasPressed = true;
        timer = 0f;
    }

    protected override void OnUpdate()
    {
        if (!wasPressed) return;
        timer += GameTime.UnscaledDelta;
        if (timer >= PRESS_INTERVAL) wasPressed = false;
    }
}

/// <summary>Which logo shows for which language.</summary>
public sealed class LogosByLocalization
{
    public QuorCasual.UI.Localization.ForceLanguagesEnum language;
    public int index;
}

/// <summary>Shows the logos made for the player's language (they start hidden on the template).</summary>
public sealed class LogoSelectorAction : AbstractPromotionAction
{
    public List<SceneObject?> logos = new();
    public List<LogosByLocalization> logosByLocalization = new();

    public override void InitComponent(InfoPromotionData? promotion)
    {
        var language = QuorCasual.UI.LocalizedTexts.Table()?.systemLanguage ?? "";
        foreach (var entry in logosByLocalization)
            if (entry.language.ToString() == language && entry.index >= 0 && entry.index < logos.Count) logos[entry.index]?.SetActive(true);
    }
}

/// <summary>A countdown to the end of the promotion's window; a second after it reaches zero the promotions are cleared, once.</summary>
public sealed class UpdateTimeAction : AbstractPromotionAction
{
    public Label? timerCounter;
    public Label? timerCounterShadow;
    public DateTime time = DateTime.MaxValue;
    public int seconds = -99999;
    public int previousSeconds;
    public bool isZeroReached;
    public bool isCleared;
    public float maxWait = 1f;
    public float currentWaitCounter;
    private bool initialised;

    public override void InitComponent(InfoPromotionData? promotion)
    {
        if (promotion == null) return;
        time = promotion.time.Length > 1 && DateTime.TryParse(promotion.time[1], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var end)
            ? DateTime.SpecifyKind(end, DateTimeKind.Utc) : DateTime.MaxValue;
        initialised = true;
    }

    protected override void OnUpdate()
    {
        if (!initialised) return;
        if (!isZeroReached)
        {
            previousSeconds = seconds;
            seconds = SecondsLeft(time, EngineServices.Clock.UtcNow);
            if (seconds < 1) isZeroReached = true;
            if (seconds != previousSeconds) ShowSeconds();
            return;
        }
        if (isCleared) return;
        currentWaitCounter += GameTime.Delta;
        if (currentWaitCounter < maxWait) return;
        isCleared = true;
        if (QuorCasual.AppManager.QuorManager.IsInstanceValid) QuorCasual.AppManager.QuorManager.Instance?.promotionsController?.ClearPromotions();
    }

    /// <summary>The countdown on both labels, written into the utilities' kept buffer: a tick makes no string.</summary>
    private void ShowSeconds()
    {
        if (HalvaneUtils.Instance is not { } utils)
        {
            var text = seconds.ToString(CultureInfo.InvariantCulture);
            if (timerCounter != null) timerCounter.Text = text;
            if (timerCounterShadow != null) timerCounterShadow.Text = text;
            return;
        }
        var shown = utils.PromotionCountdown(seconds);
        timerCounter?.SetText(shown);
        timerCounterShadow?.SetText(shown);
    }

    /// <summary>Whole seconds from now to the time; 0 once past.</summary>
    public static int SecondsLeft(DateTime time, DateTime now) => time <= now ? 0 : (int)Math.Min(int.MaxValue, (time - now).TotalSeconds);
}

/// <summary>
/// The entry and exit of a map's floating button. Each drops the other's request still waiting, so an exit asked
/// again while the button is already out does not send it back out after its next entry.
/// </summary>
public sealed class FloatingMapIconAnimation : AbstractPromotionAnimation
{
    public Animator? animator;

    public override void Entry()
    {
        animator?.ResetTrigger("Exit");
        animator?.SetTrigger("Entry");
    }

    public override void Exit()
    {
        animator?.ResetTrigger("Entry");
        animator?.SetTrigger("Exit");
    }

    public override void Hidden()
    {
        if (animator == null) return;
        animator.ResetTrigger("Entry");
        animator.ResetTrigger("Exit");
        animator.Play("Exit", 0, 1f);
        Transform.LocalScale = System.Numerics.Vector3.Zero;
    }
}

/// <summary>The button handlers of the interstitial pop-up's content.</summary>
public sealed class InterstitialPopupLogicWrapper : Component
{
    private static InterstitialPopupConfigurator? Popup =>
        WindowManager.Instance?.GetActiveWindow(WindowId.InterstitialPopup)?.SceneObject?.Get<InterstitialPopupConfigurator>();

    public void ClosePopupMap() => Popup?.ClosePopupMap();

    public void NextInterstitial() => Popup?.NextInterstitial();
}
