using System.Collections;
using System.Globalization;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager
{
    /// <summary>
    /// The promotions: hub interstitials and banners and map floating buttons. Its own promotion list starts empty and
    /// nothing fills it, so what it shows are the timed events' elements, which the events controller supplies.
    /// </summary>
    public sealed class PromotionsController : Component
    {
        public const string LOG_PROMOTIONS = "LogPromotions";

        public static event Action? OnClearAllPromotions;

        static PromotionsController() => StaticStateRegistry.Register(static () => OnClearAllPromotions = null);

        public bool simulatePromotion;
        public int hoursSimulatedToNextShow = 1;
        public readonly List<object> promotions = new();
        public readonly Dictionary<InfoPromotionData, ObjectTemplate> mekkanBayInterstitial = new();
        public readonly Dictionary<InfoPromotionData, ObjectTemplate> mekkanBayBottomBanner = new();
        public int mekkanBayContentToLoad;
        public Dictionary<InfoPromotionData, ObjectTemplate> mapInterstitials { get; } = new();
        public Dictionary<InfoPromotionData, ObjectTemplate> mapButtons { get; } = new();
        public int MapContentToLoad { get; private set; }
        public InfoPromotionData? currentPromotionData;
        public bool logPromotions;
        public bool isRequestingMapPromotions;

        private static EventsController? Events => EventsController.Instance;

        public void Initcomponent()
        {
            StartupRecord.Add("promotionsController.Initcomponent");
            logPromotions = EngineServices.Settings.GetInt(LOG_PROMOTIONS, 0) == 1;
            simulatePromotion = false;
            mekkanBayContentToLoad = 0;
            MapContentToLoad = 0;
            promotions.Clear();
            // An element shown from a level on reads the planet progression of its chapter.
            Core.Json.AbstractPromotionElement.FarthestFinishedLevel = static chapter =>
                QuorMemoryCard.Current?.planetProgression.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;
        }

        /// <summary>No promotion of its own is ever in force, so the coin store keeps the configuration's settings.</summary>
        public bool HasPromotion => false;

        public InfoPromotionData? CurrentPromotionData => currentPromotionData;

        /// <summary>The hub's content: the events' interstitials (one pop-up) and banners (in the hub window).</summary>
        public void RequestMekkanBayPromotions()
        {
            mekkanBayInterstitial.Clear();
            mekkanBayBottomBanner.Clear();
            mekkanBayContentToLoad = 0;
            if (Events is not { } events) return;
            StartRoutine(events.PopulateMekkanBayInfo(mekkanBayInterstitial, mekkanBayBottomBanner, LaunchMekkanBay));
        }

        private void LaunchMekkanBay()
        {
            if (mekkanBayInterstitial.Count > 0)
                WindowManager.Instance?.NavigateTo(WindowId.InterstitialPopup, new WindowViewConfiguration(new List<object?> { new Dictionary<InfoPromotionData, ObjectTemplate>(mekkanBayInterstitial) }), NavigationActionPriority.ExecuteWhenReady);
            if (mekkanBayBottomBanner.Count > 0) StartRoutine(LaunchMekkanBayBanner());
        }

        /// <summary>The banners go into the hub window once it is on screen (given up after a few seconds).</summary>
        private IEnumerator LaunchMekkanBayBanner()
        {
            for (var waited = 0f; waited < 5f; waited += GameTime.UnscaledDelta)
            {
                if (WindowManager.Instance?.GetActiveWindow(WindowId.MekkanBayMain)?.SceneObject?.Get<MekkanBayWindow>() is { } hub)
                {
                    hub.RemoveAllPromotionsBanner();
                    hub.AddPromotionBanners(mekkanBayBottomBanner);
                    yield break;
                }
                yield return Quor.Engine.Routines.Wait.NextFrame;
            }
        }

        /// <summary>The map's content: the events' floating buttons (a second request while one runs is ignored).</summary>
        public void RequestMapPromotions()
        {
            if (isRequestingMapPromotions) return;
            isRequestingMapPromotions = true;
            mapInterstitials.Clear();
            mapButtons.Clear();
            MapContentToLoad = 0;
            if (Events is not { } events)
            {
                isRequestingMapPromotions = false;
                return;
            }
            StartRoutine(events.PopulateMapInfo(mapButtons, () =>
            {
                if (mapButtons.Count > 0) LaunchMapButton();
                isRequestingMapPromotions = false;
            }));
        }

        private void LaunchMapButton()
        {
            if (WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MapMainViewConfigurator>() is not { } map)
            {
                Debug.LogError("[Promotion Controller] Launch Map Button, mapMainWindow is null");
                return;
            }
            map.RemoveAllPromotionsButton();
            foreach (var (data, template) in mapButtons) map.AddPromotionButton(data, template);
        }

        public void LaunchMapInterstitials()
        {
            if (mapInterstitials.Count == 0) return;
            WindowManager.Instance?.NavigateTo(WindowId.InterstitialPopup, new WindowViewConfiguration(new List<object?> { new Dictionary<InfoPromotionData, ObjectTemplate>(mapInterstitials) }), NavigationActionPriority.ExecuteWhenReady);
        }

        private static bool IsMapLoaded => MapController.IsInstanceValid;

        private static bool IsMekkanBayLoaded => MekkanBayFSM.IsInstanceValid;

        /// <summary>After new bundles: requests the content of the scene on screen when its tables are empty.</summary>
        public void RecheckPromotions()
        {
            if (IsMapLoaded)
            {
                if (mapInterstitials.Count == 0 && mapButtons.Count == 0) RequestMapPromotions();
            }
            else if (IsMekkanBayLoaded && mekkanBayInterstitial.Count == 0 && mekkanBayBottomBanner.Count == 0) RequestMekkanBayPromotions();
        }

        /// <summary>A countdown ended: the event is chosen again and the content on screen is made anew.</summary>
        public void ClearPromotions()
        {
            OnClearAllPromotions?.Invoke();
            Events?.GetEventData();
            var current = WindowManager.Instance?.CurrentWindow?.SceneObject;
            if (IsMapLoaded)
            {
                current?.Get<MapMainViewConfigurator>()?.RemoveAllPromotionsButton();
                RequestMapPromotions();
            }
            else if (IsMekkanBayLoaded)
            {
                current?.Get<MekkanBayWindow>()?.RemoveAllPromotionsBanner();
                RequestMekkanBayPromotions();
            }
        }
    }
}

namespace QuorCasual.Promotions
{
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
                if (seconds != previousSeconds)
                {
                    var text = HalvaneUtils.Instance?.GetPromotionStringFromSeconds(seconds) ?? seconds.ToString(CultureInfo.InvariantCulture);
                    if (timerCounter != null) timerCounter.Text = text;
                    if (timerCounterShadow != null) timerCounterShadow.Text = text;
                }
                return;
            }
            if (isCleared) return;
            currentWaitCounter += GameTime.Delta;
            if (currentWaitCounter < maxWait) return;
            isCleared = true;
            if (QuorCasual.AppManager.QuorManager.IsInstanceValid) QuorCasual.AppManager.QuorManager.Instance?.promotionsController?.ClearPromotions();
        }

        /// <summary>Whole seconds from now to the time; 0 once past.</summary>
        public static int SecondsLeft(DateTime time, DateTime now) => time <= now ? 0 : (int)Math.Min(int.MaxValue, (time - now).TotalSeconds);
    }

    /// <summary>The entry and exit of a map's floating button.</summary>
    public sealed class FloatingMapIconAnimation : AbstractPromotionAnimation
    {
        public Animator? animator;

        public override void Entry() => animator?.SetTrigger("Entry");

        public override void Exit() => animator?.SetTrigger("Exit");
    }

    /// <summary>The button handlers of the interstitial pop-up's content.</summary>
    public sealed class InterstitialPopupLogicWrapper : Component
    {
        private static InterstitialPopupConfigurator? Popup =>
            WindowManager.Instance?.GetActiveWindow(WindowId.InterstitialPopup)?.SceneObject?.Get<InterstitialPopupConfigurator>();

        public void ClosePopupMap() => Popup?.ClosePopupMap();

        public void NextInterstitial() => Popup?.NextInterstitial();
    }
}
