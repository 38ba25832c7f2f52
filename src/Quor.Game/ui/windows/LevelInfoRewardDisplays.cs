using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;

namespace QuorCasual.UI;

/// <summary>How a reward tier of the level information pop-up shows.</summary>
public enum TierState { Locked = 0, Unlocked = 1, Done = 2, Coming_Soon = 3 }

/// <summary>
/// One reward tier of the first layout of the level information pop-up: the background of its state and, in its
/// first state view, at most two rewards as small icons with counts and as large item figures.
/// </summary>
public class LevelInfoRewardContainer : Component
{
    public SceneObject? baseBackground;
    public SceneObject? lockedBackground;
    public SceneObject? doneBackground;
    public SceneObject? body;
    public List<LevelInfoRewardState> states = new();
    public TierState state;
    public List<Reward> tier = new();

    public void Configure(TierState newState, List<Reward>? rewards)
    {
        state = newState;
        tier = rewards ?? new List<Reward>();
        lockedBackground?.SetActive(state == TierState.Locked);
        baseBackground?.SetActive(state == TierState.Unlocked);
        doneBackground?.SetActive(state == TierState.Done);
        if (states.Count > 0) states[0].Configure(state, tier);
    }

    /// <summary>The large figures leave with the pop-up.</summary>
    public void Exit()
    {
        if (states.Count > 0) states[0].Exit();
    }
}

/// <summary>A small reward slot of the first layout: the slot, its first image and its first text.</summary>
public sealed class RewardUIDetailed
{
    public RectTransform? slot;
    public Image? icon;
    public Label? count;

    public static RewardUIDetailed Of(RectTransform? slot) => new()
    {
        slot = slot,
        icon = slot?.SceneObject.GetInChildren<Image>(true),
        count = slot?.SceneObject.GetInChildren<Label>(true),
    };

    public void Show(Reward reward, bool locked)
    {
        if (icon != null) icon.Sprite = LevelWindows.RewardSprite(reward.name, locked);
        if (count != null) count.Text = HudNumbers.Plain(reward.quantity);
    }
}

/// <summary>
/// The state view of a first-layout tier. The first reward goes to the left slots and every later one to the right
/// slots; with exactly two rewards both show, side by side with the separator between them, otherwise only the left
/// ones. The large figures are the built-in item templates "Game/Items/&lt;icon key&gt;"; each plays the tier's state
/// ("Locked", "Unlocked", "Done") whenever the view becomes active, and "Exit" when the pop-up closes. A new
/// configuration replaces the figures of the one before.
/// </summary>
public sealed class LevelInfoRewardState : Component
{
    public const string EXIT_TRIGGER = "Exit";

    public SceneObject? separator;
    public SceneObject? infoIcon;
    public RectTransform? left_Reward_Rect, right_Reward_Rect;
    public RectTransform? left_big_reward_icon, right_big_reward_icon;
    public Vector3[] rewardsDetailedPositions = { new(-34.22f, 0, 0), new(34.22f, 0, 0) };
    public Vector3[] rewardsIconsPositions = { new(-27f, 0, 0), new(27f, 0, 0) };

    public RewardUIDetailed? left_RewardUi, right_RewardUi;
    public List<Animator> animators = new();
    public List<string> animatorStates = new();
    private readonly List<SceneObject> figures = new();

    public IReadOnlyList<SceneObject> Figures => figures;

    public void Configure(TierState state, List<Reward> tier)
    {
        left_RewardUi = RewardUIDetailed.Of(left_Reward_Rect);
        right_RewardUi = RewardUIDetailed.Of(right_Reward_Rect);
        animators = new List<Animator>();
        animatorStates = new List<string>();
        foreach (var figure in figures)
            if (figure.IsAlive()) World.Current.DestroyImmediate(figure);
        figures.Clear();

        var locked = state == TierState.Locked;
        for (var i = 0; i < tier.Count; i++) (i == 0 ? left_RewardUi : right_RewardUi).Show(tier[i], locked);
        var two = tier.Count == 2;
        if (two)
        {
            MoveX(left_Reward_Rect, rewardsDetailedPositions[0].X);
            MoveX(right_Reward_Rect, rewardsDetailedPositions[1].X);
        }
        separator?.SetActive(two);
        right_Reward_Rect?.SceneObject.SetActive(two);

        var trigger = state.ToString();
        for (var i = 0; i < tier.Count; i++) AddFigure(tier[i], i == 0 ? left_big_reward_icon : right_big_reward_icon, trigger);
        if (two)
        {
            MoveX(left_big_reward_icon, rewardsIconsPositions[0].X);
            MoveX(right_big_reward_icon, rewardsIconsPositions[1].X);
        }
        right_big_reward_icon?.SceneObject.SetActive(two);
        if (SceneObject.ActiveInHierarchy) PlayStates();
    }

    private static void MoveX(RectTransform? rect, float x)
    {
        if (rect != null) rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    private void AddFigure(Reward reward, RectTransform? slot, string trigger)
    {
        if (slot == null) return;
        var settings = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.settings : null;
        var key = settings?.GetIconFromKeyAndQuantity(reward.name ?? "", reward.quantity) ?? reward.name ?? "";
        var template = LevelInfoRewardTemplates.ItemFigure(key, reward.name);
        if (template == null)
        {
            Debug.LogWarning("[LevelInfoRewardState] No item template " + QuorManager.ITEMS_PATH + key);
            return;
        }
        var figure = World.Current.Instantiate(template, slot.Transform);
        if (figure.Get<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        figure.Transform.LocalScale = Vector3.One;
        figures.Add(figure);
        if (figure.Get<Animator>() is not { } animator) return;
        animators.Add(animator);
        animatorStates.Add(trigger);
    }

    protected override void OnEnable() => PlayStates();

    private void PlayStates()
    {
        for (var i = 0; i < animators.Count; i++)
            if (animators[i].IsAlive()) animators[i].SetTrigger(animatorStates[i]);
    }

    public void Exit()
    {
        foreach (var animator in animators)
            if (animator.IsAlive()) animator.SetTrigger(EXIT_TRIGGER);
    }
}

/// <summary>One reward tier of the second layout: the background of its state and its list of rewards.</summary>
public sealed class LevelInfoRewardContainerV2 : Component
{
    public SceneObject? baseBackground;
    public SceneObject? lockedBackground;
    public SceneObject? doneBackground;
    public SceneObject? comingSoonBackground;
    public SceneObject? body;
    public LevelInfoRewardStateV2? rewardInfo;
    public TierState state;
    public List<Reward> tier = new();

    public void Configure(TierState newState, List<Reward>? rewards)
    {
        state = newState;
        tier = rewards ?? new List<Reward>();
        var soon = state == TierState.Coming_Soon;
        lockedBackground?.SetActive(state == TierState.Locked);
        baseBackground?.SetActive(state == TierState.Unlocked);
        doneBackground?.SetActive(state == TierState.Done);
        comingSoonBackground?.SetActive(soon);
        if (tier.Count > 0 && rewardInfo != null) rewardInfo.Configure(state, tier);
    }

    public void Refresh() => rewardInfo?.Refresh();
}

/// <summary>
/// The second layout's list of rewards: one item per reward, a separator before every item but the first. The list
/// is laid out again for <see cref="refreshUiTime"/> after its first frame, while its items settle. A new
/// configuration replaces the items of the one before.
/// </summary>
public sealed class LevelInfoRewardStateV2 : Component
{
    public RectTransform? rewardInfoContainer;
    public ObjectTemplate? rewardInfoPrefab;
    public ObjectTemplate? separatorPrefab;
    public List<RewardInfo> rewardsInstances = new();
    public float refreshUiTime = 1f;
    public bool refreshedUi;
    private readonly List<SceneObject> created = new();
    private Routine? refreshing;

    /// <summary>The separators and items made, in their order in the list.</summary>
    public IReadOnlyList<SceneObject> Created => created;

    public void Configure(TierState state, List<Reward>? tier)
    {
        if (tier == null) return;
        foreach (var o in created)
            if (o.IsAlive()) World.Current.DestroyImmediate(o);
        created.Clear();
        rewardsInstances.Clear();
        for (var i = 0; i < tier.Count; i++)
        {
            if (i > 0 && separatorPrefab != null && rewardInfoContainer != null) Make(separatorPrefab);
            var reward = tier[i];
            if (reward == null || rewardInfoPrefab == null || rewardInfoContainer == null) continue;
            var item = Make(rewardInfoPrefab).Get<RewardInfo>();
            if (item == null) continue;
            item.Configure(reward.quantity, LevelWindows.RewardSprite(reward.name, state == TierState.Locked));
            rewardsInstances.Add(item);
        }
    }

    private SceneObject Make(ObjectTemplate template)
    {
        var o = World.Current.Instantiate(template, rewardInfoContainer!.Transform);
        o.Transform.LocalScale = Vector3.One;
        created.Add(o);
        return o;
    }

    protected override void OnStart()
    {
        if (refreshedUi) return;
        refreshedUi = true;
        Refresh();
    }

    public void Refresh()
    {
        if (rewardsInstances.Count == 0) return;
        StopRoutine(refreshing);
        refreshing = StartRoutine(Relayout());
    }

    private IEnumerator Relayout()
    {
        var group = rewardInfoContainer?.SceneObject.Get<LayoutGroup>();
        for (var elapsed = 0f; elapsed < refreshUiTime; elapsed += GameTime.UnscaledDelta)
        {
            if (group.IsAlive())
            {
                group.Arrange(RectAxis.Horizontal);
                group.Arrange(RectAxis.Vertical);
            }
            yield return null;
        }
        refreshing = null;
    }
}

/// <summary>One reward of the second layout's list: its amount and its icon.</summary>
public sealed class RewardInfo : Component
{
    public Label? amountText;
    public Image? icon;

    public void Configure(int amount, Sprite? iconSprite)
    {
        if (amountText != null) amountText.Text = HudNumbers.Plain(amount);
        if (icon != null) icon.Sprite = iconSprite;
    }
}

/// <summary>
/// The one place where the reward tiers of the level information pop-ups are built: the first layout's card with its
/// state view, the second layout's card with its list, the list's item and separator, and the large item figures
/// "Game/Items/&lt;icon key&gt;" (the reward's picture, sized by its icon key, playing its tier's state).
/// </summary>
public static class LevelInfoRewardTemplates
{
    public const string REWARD_INFO = "Windows/LevelInfo/RewardInfo";
    public const string SEPARATOR = "Windows/LevelInfo/RewardSeparator";
    public const float FIGURE_SIZE = 100f;
    public static readonly Color Ink = new(0.15f, 0.2f, 0.35f);

    private static readonly string[] TierKeys = { QuorGame.GAME_DIFFICULTY_TIER1, QuorGame.GAME_DIFFICULTY_TIER2, QuorGame.GAME_DIFFICULTY_TIER3 };

    /// <summary>A card of the first layout: backgrounds per state, the tier's name and the state view.</summary>
    public static LevelInfoRewardContainer FirstLayoutCard(SceneObject part, int index, bool compact)
    {
        var (card, height) = Card(part, index, compact);
        var container = card.SceneObject.Add<LevelInfoRewardContainer>();
        (container.baseBackground, container.lockedBackground, container.doneBackground) = Backgrounds(card.SceneObject, compact);
        TierName(card.SceneObject, index, compact);
        var body = RectTransform.Create("Body", card.Transform);
        body.SizeDelta = new Vector2(265, height);
        container.body = body.SceneObject;
        var view = RectTransform.Create("State", body.Transform);
        view.SizeDelta = body.SizeDelta;
        var state = view.SceneObject.Add<LevelInfoRewardState>();
        state.rewardsDetailedPositions = new[] { new Vector3(-62, 0, 0), new Vector3(62, 0, 0) };
        state.rewardsIconsPositions = new[] { new Vector3(-62, 0, 0), new Vector3(62, 0, 0) };
        var figureY = compact ? 10f : 30f;
        var slotY = compact ? -75f : -100f;
        state.left_big_reward_icon = Slot(view.SceneObject, "Left Big Reward", new Vector2(0, figureY), compact ? 80f : FIGURE_SIZE);
        state.right_big_reward_icon = Slot(view.SceneObject, "Right Big Reward", new Vector2(0, figureY), compact ? 80f : FIGURE_SIZE);
        state.left_Reward_Rect = SmallSlot(view.SceneObject, "Left Reward", new Vector2(0, slotY));
        state.right_Reward_Rect = SmallSlot(view.SceneObject, "Right Reward", new Vector2(0, slotY));
        var separator = WindowCatalogue.Element<Image>("Separator", view.SceneObject);
        separator.Color = new Color(0.15f, 0.2f, 0.35f, 0.45f);
        separator.RaycastTarget = false;
        separator.RectTransform.SizeDelta = new Vector2(4, 50);
        separator.RectTransform.AnchoredPosition = new Vector2(0, slotY);
        state.separator = separator.SceneObject;
        container.states.Add(state);
        return container;
    }

    /// <summary>A card of the second layout: backgrounds per state (also coming soon), the tier's name and the list.</summary>
    public static LevelInfoRewardContainerV2 SecondLayoutCard(SceneObject part, int index, bool compact)
    {
        var (card, height) = Card(part, index, compact);
        var container = card.SceneObject.Add<LevelInfoRewardContainerV2>();
        (container.baseBackground, container.lockedBackground, container.doneBackground) = Backgrounds(card.SceneObject, compact);
        var soon = Background(card.SceneObject, "Coming Soon Background", new Color(0.45f, 0.47f, 0.58f), compact);
        var text = WindowViews.Text(soon, "Coming Soon", "window_coming_soon", 30, new Vector2(0, -10), 240);
        text.Color = new Color(0.2f, 0.22f, 0.35f);
        container.comingSoonBackground = soon;
        TierName(card.SceneObject, index, compact);
        var body = RectTransform.Create("Body", card.Transform);
        body.SizeDelta = new Vector2(265, height);
        container.body = body.SceneObject;
        var list = RectTransform.Create("Rewards", body.Transform);
        list.SizeDelta = new Vector2(250, 130);
        list.AnchoredPosition = new Vector2(0, compact ? -15 : -25);
        var group = list.SceneObject.Add<HorizontalLayoutGroup>();
        group.ChildAlignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
        group.Spacing = 6;
        group.ControlChildWidth = group.ControlChildHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var state = body.SceneObject.Add<LevelInfoRewardStateV2>();
        state.rewardInfoContainer = list;
        state.rewardInfoPrefab = Template(REWARD_INFO, "RewardInfo", BuildRewardInfo);
        state.separatorPrefab = Template(SEPARATOR, "Separator", BuildSeparator);
        container.rewardInfo = state;
        return container;
    }

    private static (RectTransform Card, float Height) Card(SceneObject part, int index, bool compact)
    {
        var height = compact ? 250f : 330f;
        var card = RectTransform.Create("Tier " + (index + 1), part.Transform);
        card.SizeDelta = new Vector2(265, height);
        card.AnchoredPosition = new Vector2((index - 1) * 285f, compact ? -20f : -60f);
        return (card, height);
    }

    private static void TierName(SceneObject card, int index, bool compact) =>
        WindowViews.Text(card, "Tier Name", TierKeys[index], 34, new Vector2(0, compact ? 90 : 125), 250).Color = Ink;

    /// <summary>The unlocked, locked (with its lock) and done (with its check) backgrounds.</summary>
    private static (SceneObject, SceneObject, SceneObject) Backgrounds(SceneObject card, bool compact)
    {
        var unlocked = Background(card, "Base Background", new Color(1f, 0.92f, 0.55f), compact);
        var locked = Background(card, "Locked Background", new Color(0.6f, 0.65f, 0.8f), compact);
        WindowViews.Icon(locked, "Locked", "Lock", new Vector2(100, compact ? 95 : 135), 64);
        var done = Background(card, "Done Background", new Color(0.6f, 1f, 0.7f), compact);
        WindowViews.Icon(done, "Done", "Check", new Vector2(100, compact ? 95 : 135), 64);
        return (unlocked, locked, done);
    }

    private static SceneObject Background(SceneObject card, string name, Color tint, bool compact)
    {
        var image = WindowViews.Sliced(name, card, "Sprites/UI/PanelLight", Vector2.Zero, new Vector2(265, compact ? 250 : 330));
        image.RaycastTarget = false;
        image.Color = tint;
        return image.SceneObject;
    }

    private static RectTransform Slot(SceneObject parent, string name, Vector2 at, float size)
    {
        var slot = RectTransform.Create(name, parent.Transform);
        slot.SizeDelta = new Vector2(size, size);
        slot.AnchoredPosition = at;
        return slot;
    }

    /// <summary>A small slot: its icon, and its count beside it.</summary>
    private static RectTransform SmallSlot(SceneObject parent, string name, Vector2 at)
    {
        var slot = Slot(parent, name, at, 120);
        slot.SizeDelta = new Vector2(120, 56);
        var icon = WindowCatalogue.Element<Image>("Icon", slot.SceneObject);
        icon.RectTransform.SizeDelta = new Vector2(50, 50);
        icon.RectTransform.AnchoredPosition = new Vector2(-34, 0);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Between the icon and the slot's edge: a three-digit count touches neither.
        WindowViews.Written(slot.SceneObject, "Count", 30, new Vector2(30, 0), 64).Color = Ink;
        return slot;
    }

    private static ObjectTemplate Template(string path, string name, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.Register(path, new ObjectTemplate(name, build));
        return ResourceLibrary.LoadTemplate(path)!;
    }

    private static void BuildRewardInfo(SceneObject root)
    {
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(100, 120);
        var info = root.Add<RewardInfo>();
        info.icon = WindowCatalogue.Element<Image>("Icon", root);
        info.icon.RectTransform.SizeDelta = new Vector2(70, 70);
        info.icon.RectTransform.AnchoredPosition = new Vector2(0, 20);
        info.icon.PreserveAspect = true;
        info.icon.RaycastTarget = false;
        info.amountText = WindowViews.Written(root, "Amount", 34, new Vector2(0, -38), 100);
        info.amountText.Color = Ink;
    }

    private static void BuildSeparator(SceneObject root)
    {
        var image = root.Add<RectTransform>().SceneObject.Add<Image>();
        image.RectTransform.SizeDelta = new Vector2(4, 80);
        image.Color = new Color(0.15f, 0.2f, 0.35f, 0.45f);
        image.RaycastTarget = false;
    }

    // ---- Large item figures ----

    /// <summary>
    /// The built-in item template of an icon key; made the first time it is asked for, from the picture of the reward
    /// it stands for. None for a key that is not a plain name or whose reward has no picture.
    /// </summary>
    public static ObjectTemplate? ItemFigure(string iconKey, string? rewardName)
    {
        if (iconKey.Length == 0 || !iconKey.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return null;
        var path = QuorManager.ITEMS_PATH + iconKey;
        if (ResourceLibrary.Exists(path)) return ResourceLibrary.LoadTemplate(path);
        var picture = LevelWindows.RewardSprite(rewardName);
        if (picture == null) return null;
        var scale = iconKey.Contains("small", StringComparison.OrdinalIgnoreCase) || iconKey.Contains("Minor", StringComparison.Ordinal) ? 0.8f
            : iconKey.Contains("large", StringComparison.OrdinalIgnoreCase) || iconKey.Contains("Major", StringComparison.Ordinal) ? 1.2f : 1f;
        ResourceLibrary.Register(path, new ObjectTemplate(iconKey, root => BuildFigure(root, picture, scale)));
        return ResourceLibrary.LoadTemplate(path);
    }

    public const float FIGURE_BEAT = 1.4f;

    private static void BuildFigure(SceneObject root, Sprite picture, float scale)
    {
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(FIGURE_SIZE * scale, FIGURE_SIZE * scale);
        var image = root.Add<Image>();
        image.Sprite = picture;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var controller = new AnimatorController("Item Figure");
        var idle = controller.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        var white = Color.White;
        AddState(controller, nameof(TierState.Locked), Look(nameof(TierState.Locked), 0.3f, new Color(0.55f, 0.58f, 0.7f, 0.85f), 0.9f, 0.9f));
        var beat = new AnimationClip(nameof(TierState.Unlocked), FIGURE_BEAT, loop: true);
        beat.Add(Tint(white, white));
        beat.Add(Scale().Key(0f, 1f).Key(FIGURE_BEAT * 0.5f, 1.1f).Key(FIGURE_BEAT, 1f));
        AddState(controller, nameof(TierState.Unlocked), beat);
        AddState(controller, nameof(TierState.Done), Look(nameof(TierState.Done), 0.3f, white, 1f, 1f));
        AddState(controller, LevelInfoRewardState.EXIT_TRIGGER, Look(LevelInfoRewardState.EXIT_TRIGGER, 0.2f, white with { A = 0f }, 1f, 0.6f));
        root.Add<Animator>().Controller = controller;
    }

    private static void AddState(AnimatorController controller, string name, AnimationClip clip)
    {
        controller.AddParameter(name, AnimatorParameterType.Trigger);
        var state = controller.AddState(name, clip);
        controller.BaseLayer.AddAnyStateTransition(state).When(name);
    }

    private static AnimationClip Look(string name, float length, Color tint, float fromScale, float toScale)
    {
        var clip = new AnimationClip(name, length);
        clip.Add(Tint(tint, tint));
        clip.Add(Scale().Key(0f, fromScale).Key(length, toScale));
        return clip;
    }

    private static ColorTrack Tint(Color from, Color to) => new ColorTrack((o, c) =>
    {
        if (o.Get<Image>() is { } i) i.Color = c;
    }, o => o.Get<Image>()?.Color ?? Color.White).Key(0f, from).Key(0.01f, to);

    private static FloatTrack Scale() => new((o, v) => o.Transform.LocalScale = new Vector3(v, v, 1f), o => o.Transform.LocalScale.X);
}
