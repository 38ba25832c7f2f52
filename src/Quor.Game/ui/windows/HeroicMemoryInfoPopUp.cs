/*
 * Runs the pop-up for a closed gate on a chapter map, from its opening to the gate's unlocking.
 * The configurator passes the opener's record to the view's Configure, which tests the two
 * conditions, chooses the buttons to show and loads the gate picture; the window logic then plays
 * a shake if that check found coins missing. A successful payment goes through OpenGate,
 * WaitForUnlock and GateOpened, which end in a forced close, while the earn and next-level buttons
 * send the camera to a level instead. The template builder registers the pictures, creates the
 * objects and wires the buttons to the view, so it must have run before Configure. The view object
 * outlives one opening, so Configure has to reset whatever a previous payment changed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Json;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Cameras;
using QuorCasual.MekkanBay;
using QuorCasual.Utils;
using SaveGame;

namespace QuorCasual.UI.Windows;

/// <summary>Hands the gate's record (parameter 0) to the view.</summary>
public sealed class HeroicMemoryInfoPopUpWindowConfigurator : WindowViewConfigurator
{
    public const int NORMAL_PANEL_INDEX = 0;
    public const int VIRTUAL_PAYMENT_PANEL_INDEX = 1;
    /// <summary>
    /// The position in the window's parameters where an opener must put the
    /// HeroicMemoryConfiguration; with anything else there DynamicConfigure does nothing.
    /// </summary>
    public const int HEROIC_MEMORY_INFO_PARAM_INDEX = 0;
    public const int VIRTUAL_ITEM_POP_UP_INFO_PARAM_INDEX = 1;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        // Each failed check returns before Configure, so without a view, or without a record in
        // the first parameter, the view keeps the state it had.
        if (Get<HeroicMemoryInfoPopUpWindowView>() is not { } view) return;
        if (configuration.parameters is not { Count: > 0 } parameters) return;
        if (parameters[HEROIC_MEMORY_INFO_PARAM_INDEX] is not HeroicMemoryConfiguration record) return;
        view.Configure(false, record);
    }

    /// <summary>Whether the gate is the next new level of its chapter.</summary>
    public bool IsTimeToShowPayment(HeroicMemoryConfiguration heroicMemoryConfig) =>
        heroicMemoryConfig.levelNumber == (QuorMemoryCard.Current?.GetProgression.FarthestLevelFinished(heroicMemoryConfig.chapterName, QuorManager.CORE_MEMORY_KEY) ?? -1) + 2;

    public void UpdateUI() { }
    public void SetUI() { }
    public void SetReward() { }
}

/// <summary>The gate pop-up's logic, a game window: once shown, coins short of the price play "Incomplete" over the conditions.</summary>
public sealed class HeroicMemoryInfoPopUpWindowLogic : HalvaneWindowLogic
{
    public override void WindowShown(Window window)
    {
        // The base comes first: it turns the buttons back on and may play the appear sound before
        // the shortage is shown.
        base.WindowShown(window);
        if (Get<HeroicMemoryInfoPopUpWindowView>() is not { HasToShowNotEnoughCoinsAnimation: true } view) return;
        // CheckGoals raises this flag and nothing there lowers it, so it is cleared here, before
        // the animator check, to play the shake once per shortage found.
        view.HasToShowNotEnoughCoinsAnimation = false;
        if (view.conditionsAnimator == null) Debug.LogError("[HalvaneWindowLogic] popupView.conditionsAnimator is null");
        else view.conditionsAnimator.SetTrigger(HeroicMemoryInfoPopUpWindowView.INCOMPLETE_TRIGGER);
    }
}

/// <summary>
/// The gate pop-up: the gate's picture, the two conditions (the levels before the gate finished; enough soft
/// coins) and the matching actions: pay with soft coins, pay with hard coins, replay a level for coins, or play on
/// towards the gate. A paid gate plays its unlock, then tells the map, moves the camera to the gate, unlocks its
/// node and closes.
/// </summary>
public sealed class HeroicMemoryInfoPopUpWindowView : Component
{
    public const int NORMAL_PANEL_INDEX = 0;
    public const int VIRTUAL_PAYMENT_PANEL_INDEX = 1;
    /// <summary>
    /// The trigger names are shared with the controllers built further down; a bundled picture must
    /// have a parameter named "Unlock" too, or WaitForUnlock skips its animation.
    /// </summary>
    public const string INCOMPLETE_TRIGGER = "Incomplete";
    public const string UNLOCK_TRIGGER = "Unlock";
    public const string HEROIC_INFO_BUNDLE = "maps/heroicinfo/";

    public float travelingToNodeSpeed = 30f;
    public RectTransform? heroicPrefabPlaceholder;
    public Button? closeButton;
    public SceneObject? longBackground, shortBackground;
    /// <summary>
    /// The order matters: entry 0 is the levels condition and entry 1 the coins condition, as the
    /// template adds them and CheckGoals fills them.
    /// </summary>
    public List<CheckBoxGoals> goalsToOpen = new();
    /// <summary>
    /// Entry i serves prices of i + 1 digits, and only the Y of an entry is used.
    /// </summary>
    public Vector2[] sizeOfSoftCoinGoals = Array.Empty<Vector2>();
    public Button? earnButton;
    public Label? earnCostText;
    public Button? nextlevelButton;
    public Button? purchaseButton;
    public Label? unlockCostText;
    public Button? skipButton;
    public CanvasGroup? canvasGroup;
    public Label? hardCoinCostText;
    public string prefabName = "";
    public float secondsBeforeClosePopup = 0.5f;
    public Animator? conditionsAnimator;

    public HeroicMemoryConfiguration? heroicMemoryConfiguration;
    public string heroicPrefabName = "";
    /// <summary>
    /// Starts as the view's own animator, if there is one, and is replaced by the picture's
    /// animator in Place; OpenGate sends the unlock trigger to whichever is held.
    /// </summary>
    public Animator? heroicAnimator;
    public bool disableClosing;
    /// <summary>
    /// False from a successful payment until the next Configure, so the close button cannot cut the
    /// unlock short; forced closes ignore it.
    /// </summary>
    public bool canClose = true;
    public bool HasToShowNotEnoughCoinsAnimation { get; set; }
    /// <summary>
    /// Kept between GoTolevel and the end of the camera move, when its level pop-up is opened.
    /// </summary>
    public Maps.Bases.Abstract.AbstractLevelButton? levelButtonToTravel;
    /// <summary>
    /// Set as soon as a picture load begins, not when it ends, and reset by Configure so each
    /// opening can load its own picture.
    /// </summary>
    private bool loaded;

    /// <summary>A gate was paid and opened: chapter, progression key and the gate's level index.</summary>
    public static event Action<string, string, int>? OnGateOpened;

    /// <summary>
    /// Null when there is no valid instance, so callers chain with ?. and fall back to a default
    /// such as "not paid".
    /// </summary>
    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    private static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    /// <summary>
    /// The path drawer's object name is the key for progress, picture and bundle lookups; without a
    /// map the memory card's current map takes its place.
    /// </summary>
    private static string MapName => Map?.pathDrawer?.SceneObject.Name ?? QuorMemoryCard.CurrentMap;

    public void Configure(bool applyVirtualPayment, HeroicMemoryConfiguration configuration)
    {
        // Must be stored before CheckGoals, which reads the field without a null check.
        heroicMemoryConfiguration = configuration;
        canClose = true;
        var levels = Manager?.gameLevels;
        // Level numbers count from one and level indexes from zero, so gate 10 is looked up at
        // index 9. A missing catalogue or name gives an empty string, and then no picture is
        // loaded.
        heroicPrefabName = levels != null ? Core.Json.Levels.LevelDataController.GetLevelHeroicMemoryPrefabName(levels, MapName, configuration.levelNumber - 1) ?? "" : "";
        // The pop-up object is kept from one opening to the next: each opener says again whether it may be closed.
        disableClosing = configuration.disableClosing;
        // Besides its two answers, this call writes both condition rows, the missing-coins amount
        // and the shortage flag.
        var (levelsDone, payable) = CheckGoals();
        // Just one of the three main buttons is shown, as they share one place on the panel:
        // purchase when payable, earn when only coins are missing, next level when levels are
        // missing, even if the coins would suffice.
        if (payable)
        {
            Show(purchaseButton, true);
            Show(earnButton, false);
            Show(nextlevelButton, false);
            if (hardCoinCostText != null) hardCoinCostText.Text = configuration.hardCoinsToUnlock.ToString(CultureInfo.InvariantCulture);
            if (unlockCostText != null) unlockCostText.Text = configuration.keysToUnlock.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Show(purchaseButton, false);
            Show(earnButton, levelsDone);
            Show(nextlevelButton, !levelsDone);
            if (levelsDone && hardCoinCostText != null) hardCoinCostText.Text = configuration.hardCoinsToUnlock.ToString(CultureInfo.InvariantCulture);
        }
        // The hard-coin option depends on the levels and the record but not on the soft coins, so
        // it can stand beside either the purchase or the earn button.
        var hard = levelsDone && configuration.canBuyWithHardCoins;
        shortBackground?.SetActive(!hard);
        longBackground?.SetActive(hard);
        if (canvasGroup != null)
        {
            // The option's object stays active; zero alpha hides it and the group's flag stops its
            // button from being pressed.
            canvasGroup.Interactable = hard;
            if (!hard) canvasGroup.Alpha = 0f;
            else canvasGroup.Alpha = 1f;
        }
        // A payment leaves its button off, and since the object is reused both must be turned on
        // again here.
        if (purchaseButton != null) purchaseButton.Interactable = true;
        if (skipButton != null) skipButton.Interactable = true;
        // Reset before ViewStart, which would otherwise skip loading the picture for this gate.
        loaded = false;
        ViewStart();
    }

    private static void Show(Button? button, bool shown) => button?.SceneObject.SetActive(shown);

    /// <summary>The view's start: its own animator until the gate picture is loaded, the picture, the close button.</summary>
    private void ViewStart()
    {
        // Fills the field only when it is null, so an animator taken from a picture is not
        // overwritten by the view's own.
        heroicAnimator ??= Get<Animator>();
        if (!loaded && !string.IsNullOrEmpty(heroicPrefabName)) LoadGatePicture();
        closeButton?.SceneObject.SetActive(!disableClosing);
    }

    /// <summary>Levels done: the level before the gate is finished. Payable: levels done and enough soft coins.</summary>
    public (bool LevelsDone, bool Payable) CheckGoals()
    {
        var configuration = heroicMemoryConfiguration!;
        // A zero-based level index; -1 stands for no finished level and is also used when there is
        // no memory card.
        var farthest = QuorMemoryCard.Current?.GetProgression.FarthestLevelFinished(MapName, QuorManager.CORE_MEMORY_KEY) ?? -1;
        // For gate 10 the last level before it has index 8, and 8 + 1 >= 10 - 1 holds; with index
        // 7 as the farthest, 8 >= 9 fails.
        var levelsDone = farthest + 1 >= configuration.levelNumber - 1;
        // The level range needs the planet drawer's numbering. Without it the gate is never
        // payable here, and the method returns before it writes the rows or raises the shortage
        // flag.
        if (Map?.pathDrawer is not PathDrawerPlanet planet)
        {
            Debug.LogError("Path drawer is not PlanetPathDrawer or is null.");
            return (levelsDone, false);
        }
        var table = LocalizedTexts.Table();
        var start = planet.nodeNumberToStart;
        // The displayed range begins just after the previous gate. With a start of 0, a previous
        // gate at index 9 and this gate numbered 20, it runs from 9 + 0 + 2 = 11 to 0 + 20 - 1 =
        // 19.
        var first = planet.GetPreviousHeroicIndex(configuration.levelNumber - 1) + start + 2;
        var last = start + configuration.levelNumber - 1;
        LoadCheckBox(0, levelsDone, table?.GetFormatted("complete_range_levels", first, last) ?? first + "-" + last);
        var coins = QuorMemoryCard.Current?.currency.GetSoftCoins() ?? 0;
        // Coins equal to the price are enough; a missing memory card counts as zero coins.
        var enough = coins >= configuration.keysToUnlock;
        if (!enough)
        {
            // The earn button shows what is still missing, not the price: a price of 500 with 320
            // coins gives 180.
            if (earnCostText != null) earnCostText.Text = (configuration.keysToUnlock - coins).ToString(CultureInfo.InvariantCulture);
            // Raised whether or not the levels are done; the window logic uses it once the window
            // is shown.
            HasToShowNotEnoughCoinsAnimation = true;
        }
        var price = table?.GetNumberFormatted(configuration.keysToUnlock) ?? configuration.keysToUnlock.ToString(CultureInfo.InvariantCulture);
        LoadCheckBox(1, enough, table?.GetFormatted("earn_n", price) ?? price);
        // A null size, from an empty size list, leaves the row's text size as it is.
        if (SoftCoinGoalSize(configuration.keysToUnlock) is { } size) ForceSizeTextGoal(1, size);
        return (levelsDone, levelsDone && enough);
    }

    /// <summary>The coin condition's text size for a price: one entry per digit count; more digits than entries take the last entry.</summary>
    public Vector2? SoftCoinGoalSize(int price)
    {
        // No configured sizes means no forced size, not a size of zero.
        if (sizeOfSoftCoinGoals.Length == 0) return null;
        // The absolute value keeps a minus sign from counting as a digit.
        var digits = Math.Abs(price).ToString(CultureInfo.InvariantCulture).Length;
        // With the template's five entries, 1200 has four digits and takes index 3 (650), while a
        // seven-digit price is held at index 4 (680).
        return sizeOfSoftCoinGoals[Math.Min(digits - 1, sizeOfSoftCoinGoals.Length - 1)];
    }

    public void LoadCheckBox(int index, bool isChecked, string text)
    {
        // An index without a row is ignored, so a view with fewer conditions still works.
        if (index < 0 || index >= goalsToOpen.Count) return;
        goalsToOpen[index].SetText(text);
        goalsToOpen[index].CheckGoal(isChecked);
    }

    public void ForceSizeTextGoal(int index, Vector2 size)
    {
        if (index < 0 || index >= goalsToOpen.Count) return;
        // Y is passed for both components, so the X of a size entry has no effect.
        goalsToOpen[index].SetSizeText(new Vector2(size.Y, size.Y));
    }

    /// <summary>
    /// The close button's handler; it does nothing once a payment has cleared canClose.
    /// </summary>
    public void BackButton() => Back(false);

    /// <summary>
    /// The view's own sequences pass true, since after a payment an unforced close would be refused
    /// and the pop-up would stay open.
    /// </summary>
    public void Back(bool force)
    {
        if (!canClose && !force) return;
        WindowManager.Instance?.ClosePopup(WindowId.HeroicMemoryInfoPopup, NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>Pays with soft coins; short of coins the coin store answers (it opens its store).</summary>
    public void PurchaseVirtualItem()
    {
        if (heroicMemoryConfiguration is not { } configuration)
        {
            Debug.LogError("VIRTUAL ITEM NOT INITIALIZED");
            return;
        }
        // No price is passed for soft coins, only chapter and level; a missing manager or payments
        // manager counts as unpaid.
        var paid = Manager?.paymentsManager?.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, configuration.chapterName, configuration.levelNumber) ?? false;
        if (paid)
        {
            // Closing is blocked before the unlock starts, so the sequence runs through to its own
            // forced close.
            canClose = false;
            OpenGate();
            if (purchaseButton != null) purchaseButton.Interactable = false;
        }
        // Runs after a failed payment too, unlike in SkipGate, which returns early when unpaid.
        RefreshMapCounters();
    }

    /// <summary>Pays with hard coins at the gate's configured hard-coin price.</summary>
    public void SkipGate()
    {
        if (heroicMemoryConfiguration is not { } configuration) return;
        var price = configuration.hardCoinsToUnlock;
        // Here the price from the record is handed over, so the amount charged for is the one the
        // button shows.
        var paid = Manager?.paymentsManager?.PurchaseSoftGate(VirtualPaymentCurrencyType.HARD_CURRENCY, price, configuration.chapterName, configuration.levelNumber) ?? false;
        if (!paid) return;
        canClose = false;
        if (skipButton != null) skipButton.Interactable = false;
        OpenGate();
        RefreshMapCounters();
    }

    private static void RefreshMapCounters()
    {
        // Only a current window that carries the map's configurator is refreshed; otherwise the
        // call does nothing.
        if (WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MapMainViewConfigurator>() is { } map) map.UpdateUI();
    }

    /// <summary>Plays the gate's unlock and, when it has ended, the gate-opened sequence.</summary>
    public void OpenGate()
    {
        // The trigger is set before the routine starts, because the routine waits for the state
        // change this trigger causes.
        heroicAnimator?.SetTrigger(UNLOCK_TRIGGER);
        StartRoutine(WaitForUnlock());
    }

    private IEnumerator WaitForUnlock()
    {
        var animator = heroicAnimator;
        // Only a picture's animator has the unlock; without one the sequence goes on at once.
        if (animator != null && animator.HasController && animator.HasParameter(UNLOCK_TRIGGER))
        {
            // Remembers the state before the unlock; a different hash is the sign that the trigger
            // has taken effect.
            var before = animator.GetCurrentStateInfo().FullPathHash;
            // A destroyed animator also ends the wait, so a gate already paid for is still opened.
            yield return Wait.Until(() => !animator.IsAlive() || animator.GetCurrentStateInfo().FullPathHash != before);
            // The length is read only after the change, so it is the new state's: 0.9 seconds for
            // the built-in picture's Unlock.
            if (animator.IsAlive()) yield return Wait.Seconds(animator.GetCurrentStateInfo().Length);
        }
        AnimationEndend();
    }

    public void AnimationEndend() => StartRoutine(GateOpened());

    private IEnumerator GateOpened()
    {
        var configuration = heroicMemoryConfiguration!;
        // A pause after the unlock; with the built-in picture and the default 0.5 the gate opens
        // about 0.9 + 0.5 = 1.4 seconds after the trigger.
        yield return Wait.Seconds(secondsBeforeClosePopup);
        var index = configuration.levelNumber - 1;
        // Raised before the map's node is unlocked, so a subscriber must not expect the gate
        // button to be unlocked yet.
        OnGateOpened?.Invoke(configuration.chapterName, QuorManager.CORE_MEMORY_KEY, index);
        // Falls back to distance 0 when the configuration or progression is missing.
        var distance = Manager?.configuration?.progression?.GetNodeDistance(configuration.chapterName, index) ?? 0f;
        Map?.moveCameraBehaviour?.StartAutoMove(distance, 1f);
        // For a gate of another chapter only the node, path and pre-level steps are skipped; the
        // event, the camera move and the close still happen.
        if (!configuration.isFromOtherChapter && Map is { } map)
        {
            Debug.Log("[VirtualPaymetsManager] Unlock level " + configuration.levelNumber + " of " + configuration.chapterName);
            if (map.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(index) is { } gate)
            {
                // The node's flags are set before the path animation and the pre-level request are
                // started.
                gate.IsUnlocked = true;
                gate.IsActive = true;
            }
            map.pathDrawer?.StartPathLineAnimation();
            map.ForceOpenPrelevelAfterPathUpdate(index);
        }
        // Forced, because canClose has been false since the payment.
        Back(true);
    }

    /// <summary>Moves the map to the level to play towards the gate (or to replay for coins) and opens its pop-up there.</summary>
    public void GoTolevel()
    {
        if (!MekkanBayFSM.IsInstanceValid)
        {
            Debug.LogError("YOU MUST INITIALIZE FROM MEKKAN BAY IN ORDER TO USE THIS FEATURE");
            return;
        }
        var configuration = heroicMemoryConfiguration!;
        var progression = QuorMemoryCard.Current?.planetProgression;
        var f = progression?.FarthestLevelFinished(MapName, QuorManager.CORE_MEMORY_KEY) ?? -1;
        var gateIndex = configuration.levelNumber - 1;
        // Uses the same test as CheckGoals. For gate 20 (index 19), farthest index 12 gives 13 <
        // 19 and the chapter's next level; farthest index 18 gives 19 < 19, which is false, so an
        // expert level is replayed for coins. Without a memory card the target is 0, or the gate
        // itself if its index is 0.
        var target = f + 1 < gateIndex ? progression?.GetNextLevelFromChapter(MapName) ?? 0 : progression?.GetFirstExpertLevel(MapName, gateIndex) ?? gateIndex;
        levelButtonToTravel = Map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(target);
        // Subscribed before the move starts, so that an end raised at once is not missed.
        MovePathCameraBehaviour.OnAutoMovingEnded += OnAutoMovingEnded;
        Map?.moveCameraBehaviour?.StartAutoMoveTween(target, travelingToNodeSpeed, true, Ease.InOutQuad);
        // The pop-up closes while the camera travels; the view stays subscribed and opens the
        // level when the move ends.
        Back(true);
    }

    public void OnAutoMovingEnded(bool interrupted)
    {
        // The event is static and raised for camera moves in general, so the handler removes
        // itself first and answers one move per GoTolevel.
        MovePathCameraBehaviour.OnAutoMovingEnded -= OnAutoMovingEnded;
        levelButtonToTravel?.OpenButtonLevelInfo();
    }

    public void OpenPreLevelInfoPopUp() => Back(true);

    /// <summary>
    /// A static event would keep a destroyed view referenced and call it on a later move; removing
    /// a handler that was not added does no harm.
    /// </summary>
    protected override void OnDestroy() => MovePathCameraBehaviour.OnAutoMovingEnded -= OnAutoMovingEnded;

    /// <summary>The gate picture: built in when the map's gate pictures are kept out of bundles, else from the bundle.</summary>
    private void LoadGatePicture()
    {
        loaded = true;
        var bundle = HEROIC_INFO_BUNDLE + MapName.ToLowerInvariant();
        if (heroicPrefabPlaceholder == null || string.IsNullOrEmpty(heroicPrefabName)) return;
        // ToList takes a snapshot, so destroying children cannot disturb the loop. The slot is
        // emptied before the new picture arrives.
        foreach (var child in heroicPrefabPlaceholder.SceneObject.Transform.Children.ToList()) child.Owner.Destroy();
        // An excluded bundle is loaded at once from the registered templates; otherwise Place runs
        // as the callback of an asynchronous load.
        if (Manager?.configuration?.assetBundles?.IsAtlasExcluded(bundle) == true)
        {
            Place(ResourceLibrary.LoadTemplate(GatePictures.PathOf(heroicPrefabName)));
            return;
        }
        HalvaneUtils.Instance?.GetAssetFromBundleAsync<ObjectTemplate>(bundle, heroicPrefabName, Place);
    }

    private void Place(ObjectTemplate? template)
    {
        // A bundle may deliver nothing, or deliver after the view or its slot is gone; then
        // nothing is placed.
        if (template == null || heroicPrefabPlaceholder == null || !this.IsAlive()) return;
        var picture = Quor.Engine.Loop.World.Current.Instantiate(template, heroicPrefabPlaceholder.Transform);
        picture.Name = template.Name;
        // A picture without an animator leaves the current one in use.
        if (picture.Get<Animator>() is { } animator) heroicAnimator = animator;
    }
}

/// <summary>The gate pop-up's template content: panel, picture slot, the two conditions, the price buttons and the hard-coin option.</summary>
public static class HeroicMemoryInfoPopUpTemplate
{
    public static void Build(SceneObject root)
    {
        var levels = QuorManager.IsInstanceValid ? QuorManager.Instance?.gameLevels : null;
        var names = new List<string>();
        // Collects the picture names of blocked levels across the chapters, skipping levels
        // without a name; with no catalogue the list stays empty.
        if (levels != null)
            foreach (var chapter in Core.Json.Levels.LevelDataController.GetChaptersName(levels))
                for (var i = 0; i < Core.Json.Levels.LevelDataController.GetCoreLevelsCount(levels, chapter); i++)
                    if (Core.Json.Levels.LevelDataController.IsPlanetLevelBlocked(levels, chapter, i) &&
                        Core.Json.Levels.LevelDataController.GetLevelHeroicMemoryPrefabName(levels, chapter, i) is { Length: > 0 } name)
                        names.Add(name);
        // Registered while the template is built, so LoadGatePicture can find the built-in
        // pictures by path when a gate opens.
        GatePictures.EnsureRegistered(names);

        // The window's frame must already be under the root: a missing panel or image fails here.
        var panelImage = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panelImage, new Vector2(900, 1280), new Vector2(0, 40));
        var holder = panelImage.SceneObject;
        // Logic, configurator and view sit on the same object because the first two find the view
        // with Get.
        root.Add<HeroicMemoryInfoPopUpWindowLogic>();
        root.Add<HeroicMemoryInfoPopUpWindowConfigurator>();
        var view = root.Add<HeroicMemoryInfoPopUpWindowView>();
        WindowViews.Text(holder, "Title", "gate_title", 68, new Vector2(0, 540), 700).Color = WindowViews.TitleColor;
        view.closeButton = WindowViews.CloseButton(holder, new Vector2(375, 555), 110, view.BackButton);
        view.shortBackground = WindowViews.Sliced("Short Background", holder, "Sprites/UI/PanelLight", new Vector2(0, -330), new Vector2(780, 200)).SceneObject;
        view.longBackground = WindowViews.Sliced("Long Background", holder, "Sprites/UI/PanelLight", new Vector2(0, -400), new Vector2(780, 340)).SceneObject;
        // The short background is fully transparent and the long one faintly visible, so only the
        // hard-coin layout shows a backing.
        view.shortBackground.Get<Image>()!.Color = new Color(1f, 1f, 1f, 0f);
        view.longBackground.Get<Image>()!.Color = new Color(1f, 1f, 1f, 0.12f);
        var picture = RectTransform.Create("Gate Picture", holder.Transform);
        picture.SizeDelta = new Vector2(300, 300);
        picture.AnchoredPosition = new Vector2(0, 300);
        view.heroicPrefabPlaceholder = picture;

        var conditions = RectTransform.Create("Conditions", holder.Transform);
        conditions.AnchoredPosition = new Vector2(0, 40);
        // Levels first, coins second: CheckGoals addresses the rows by these positions.
        view.goalsToOpen.Add(Goal(conditions.SceneObject, "Levels", 40f));
        view.goalsToOpen.Add(Goal(conditions.SceneObject, "Coins", -70f));
        // The coin condition's line grows with the price's digits, from its left end beside the check mark.
        view.sizeOfSoftCoinGoals = new[] { new Vector2(0, 580), new Vector2(0, 600), new Vector2(0, 620), new Vector2(0, 650), new Vector2(0, 680) };
        // Sits on the parent of both rows, because the clip's paths "Coins" and "Coins/Text" are
        // relative to it.
        view.conditionsAnimator = conditions.SceneObject.Add<Animator>();
        view.conditionsAnimator.Controller = IncompleteController();

        // This button, earn and next level have the same position and size; Configure shows one of
        // them at a time.
        view.purchaseButton = WindowViews.Button(holder, "Purchase", "gate_open", new Vector2(0, -200), new Vector2(560, 140), "Green", view.PurchaseVirtualItem);
        view.unlockCostText = PriceLabel(view.purchaseButton.SceneObject, "Coin");
        view.earnButton = WindowViews.Button(holder, "Earn", "gate_earn", new Vector2(0, -200), new Vector2(560, 140), "Orange", view.GoTolevel);
        view.earnCostText = PriceLabel(view.earnButton.SceneObject, "Coin");
        view.nextlevelButton = WindowViews.Button(holder, "Next Level", "gate_next_level", new Vector2(0, -200), new Vector2(560, 140), "Blue", view.GoTolevel);
        var hard = RectTransform.Create("Hard Coins", holder.Transform);
        hard.AnchoredPosition = new Vector2(0, -460);
        // Configure hides or shows the whole hard-coin option through this group.
        view.canvasGroup = hard.SceneObject.Add<CanvasGroup>();
        WindowViews.Text(hard.SceneObject, "Or", "gate_or_gems", 44, new Vector2(0, 90), 700).Color = WindowViews.SoftColor;
        view.skipButton = WindowViews.Button(hard.SceneObject, "Skip", "gate_skip", new Vector2(0, -20), new Vector2(480, 130), "Purple", view.SkipGate);
        view.hardCoinCostText = PriceLabel(view.skipButton.SceneObject, "Gem");
    }

    private static CheckBoxGoals Goal(SceneObject parent, string name, float y)
    {
        // The row's name is also an animation path: renaming "Coins" would detach the shake from
        // it.
        var row = RectTransform.Create(name, parent.Transform);
        row.AnchoredPosition = new Vector2(0, y);
        var goal = row.SceneObject.Add<CheckBoxGoals>();
        goal.nonSuccessGoalCheck = WindowViews.Icon(row.SceneObject, "Unchecked", "StarEmpty", new Vector2(-330, 0), 80).SceneObject;
        goal.successGoalCheck = WindowViews.Icon(row.SceneObject, "Checked", "Check", new Vector2(-330, 0), 80).SceneObject;
        goal.goalText = GoalLine(row.SceneObject, "Text");
        goal.goalTextNonRomanic = GoalLine(row.SceneObject, "Text Other Scripts");
        goal.goalTextNonRomanic.RichText = false;
        // Both lines occupy the same place, so the second starts inactive to keep them from
        // overlapping.
        goal.goalTextNonRomanic.SceneObject.SetActive(false);
        return goal;
    }

    /// <summary>
    /// A condition's one line: it starts beside the check mark and runs to the panel's rim, so the longest condition
    /// of every language reads whole ("Completa los niveles 11 a 19"); a width set for a price keeps its left end.
    /// </summary>
    private static Label GoalLine(SceneObject row, string name)
    {
        var line = WindowViews.Written(row, name, 44, Vector2.Zero, 680);
        line.Alignment = Quor.Engine.Text.TextAnchor.MiddleLeft;
        // With the pivot on the left edge a wider line grows only to the right. From x -270 the
        // default 680 reaches 410, inside the 900-wide panel's edge at 450.
        line.RectTransform.Pivot = new Vector2(0f, 0.5f);
        line.RectTransform.AnchoredPosition = new Vector2(-270, 0);
        return line;
    }

    private static Label PriceLabel(SceneObject button, string icon)
    {
        // Moves the caption left to make room for the icon and price; the button must have a
        // "Label" child.
        button.FindChild("Label")!.Get<Label>()!.RectTransform.AnchoredPosition = new Vector2(-70, 0);
        WindowViews.Icon(button, "Icon", icon, new Vector2(105, 0), 64);
        var price = WindowViews.Written(button, "Price", 46, new Vector2(200, 0), 110);
        price.Alignment = Quor.Engine.Text.TextAnchor.MiddleLeft;
        return price;
    }

    /// <summary>"Incomplete" shakes the conditions and flashes the coin condition red.</summary>
    private static AnimatorController IncompleteController()
    {
        var controller = new AnimatorController("Gate Conditions");
        controller.AddParameter(HeroicMemoryInfoPopUpWindowView.INCOMPLETE_TRIGGER, AnimatorParameterType.Trigger);
        var idle = new AnimationClip("Idle", 1f);
        // The keys set the row's whole local position, so their Y of -70 must equal the Y given to
        // the "Coins" row in Build. The clip ends at X 0 and white, because Idle has no tracks to
        // restore them.
        var incomplete = new AnimationClip("Incomplete", 0.6f)
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Coins" }
                .Key(0f, new Vector3(0, -70, 0)).Key(0.1f, new Vector3(-18, -70, 0)).Key(0.2f, new Vector3(18, -70, 0))
                .Key(0.3f, new Vector3(-12, -70, 0)).Key(0.4f, new Vector3(12, -70, 0)).Key(0.6f, new Vector3(0, -70, 0)))
            .Add(new ColorTrack(static (o, c) => { if (o.Get<Label>() is { } l) l.Color = c; }) { Path = "Coins/Text" }
                .Key(0f, Color.White).Key(0.15f, new Color(1f, 0.35f, 0.35f)).Key(0.6f, Color.White));
        var idleState = controller.AddState("Idle", idle);
        var incompleteState = controller.AddState("Incomplete", incomplete);
        controller.BaseLayer.DefaultState = idleState;
        // Starting from any state lets the shake play whatever state the controller is in; exit
        // time 1 returns it to Idle when the clip is over.
        controller.BaseLayer.AddAnyStateTransition(incompleteState).When(HeroicMemoryInfoPopUpWindowView.INCOMPLETE_TRIGGER);
        incompleteState.AddTransition(idleState).AtExitTime(1f);
        return controller;
    }
}

/// <summary>The built-in gate pictures, one per gate of the catalogue ("OrvessaHeroic10" ...): the gate plate with its lock, and the unlock that opens it.</summary>
public static class GatePictures
{
    public const string FOLDER = "Maps/HeroicInfo/";

    /// <summary>
    /// Registration and loading both build the path here, which keeps them in step.
    /// </summary>
    public static string PathOf(string name) => FOLDER + name;

    public static void EnsureRegistered(IEnumerable<string> names)
    {
        // Names already registered are skipped, so duplicates and repeated template builds are
        // harmless. Each name gets the same drawing.
        foreach (var name in names)
            if (!ResourceLibrary.Exists(PathOf(name))) ResourceLibrary.Register(PathOf(name), new ObjectTemplate(name, Build));
    }

    private static void Build(SceneObject root)
    {
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(300, 300);
        var glow = WindowCatalogue.Element<Image>("Glow", root);
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.RectTransform.SizeDelta = new Vector2(420, 420);
        // Starts with zero alpha, so the glow is invisible until the Unlock clip raises it.
        glow.Color = new Color(1f, 0.8f, 0.3f, 0f);
        glow.RaycastTarget = false;
        var plate = WindowCatalogue.Element<Image>("Plate", root);
        plate.Sprite = GameArt.Get(MapArt.GATE_PATH);
        plate.RectTransform.SizeDelta = new Vector2(300, 300);
        plate.Color = MapNodeTemplates.GateClosedColor;
        plate.RaycastTarget = false;
        var lockIcon = WindowCatalogue.Element<Image>("Lock", root);
        lockIcon.Sprite = GameArt.Get(GameArt.IconPath("Lock"));
        lockIcon.RectTransform.SizeDelta = new Vector2(150, 150);
        lockIcon.RaycastTarget = false;
        var controller = new AnimatorController("Gate Picture");
        controller.AddParameter(HeroicMemoryInfoPopUpWindowView.UNLOCK_TRIGGER, AnimatorParameterType.Trigger);
        static ColorTrack Tint(string path) => new(static (o, c) => { if (o.Get<Image>() is { } i) i.Color = c; }) { Path = path };
        var closed = new AnimationClip("Closed", 1f);
        // This clip's 0.9 seconds set how long WaitForUnlock holds back the opening of the gate.
        var unlock = new AnimationClip("Unlock", 0.9f)
            .Add(Tint("Plate").Key(0f, MapNodeTemplates.GateClosedColor).Key(0.6f, MapNodeTemplates.GateOpenColor))
            .Add(Tint("Glow").Key(0f, new Color(1f, 0.8f, 0.3f, 0f)).Key(0.4f, new Color(1f, 0.85f, 0.4f, 0.9f)).Key(0.9f, new Color(1f, 0.8f, 0.3f, 0.35f)))
            .Add(Tint("Lock").Key(0f, Color.White).Key(0.5f, new Color(1f, 1f, 1f, 0f)))
            .Add(new TransformTrack(TransformChannel.LocalScale) { Path = "Lock" }.Key(0f, Vector3.One).Key(0.5f, new Vector3(1.8f)))
            .Add(new TransformTrack(TransformChannel.LocalScale) { Path = "Plate" }.Key(0f, Vector3.One).Key(0.3f, new Vector3(1.12f)).Key(0.9f, Vector3.One));
        // Holds the plate's open colour and the lost lock after the unlock, so the picture does
        // not fall back to its closed look.
        var open = new AnimationClip("Open", 1f)
            .Add(Tint("Plate").Key(0f, MapNodeTemplates.GateOpenColor)).Add(Tint("Lock").Key(0f, new Color(1f, 1f, 1f, 0f)));
        var closedState = controller.AddState("Closed", closed);
        var unlockState = controller.AddState("Unlock", unlock);
        var openState = controller.AddState("Open", open);
        controller.BaseLayer.DefaultState = closedState;
        // The trigger acts only from Closed, and Open has no way back; each opening places a new
        // picture that starts closed.
        closedState.AddTransition(unlockState).When(HeroicMemoryInfoPopUpWindowView.UNLOCK_TRIGGER);
        unlockState.AddTransition(openState).AtExitTime(1f);
        // On the picture's root, where Place looks for the animator that OpenGate will trigger.
        root.Add<Animator>().Controller = controller;
    }
}
