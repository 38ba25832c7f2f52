using System.Globalization;
using System.Numerics;
using Core.Json;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.CurrencySystem;
using QuorCasual.DevTools;
using QuorCasual.Payments;
using QuorCasual.RewardsSystem.Rewards;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>Balances and their texts as the counters show them.</summary>
public static class CounterTexts
{
    public static CurrencyController? Currency => QuorManager.IsInstanceValid ? QuorManager.Instance?.currencyController.OrNull() : null;

    public static int HardCoins => Currency?.HardCoins ?? 0;

    public static int SoftCoins => Currency?.SoftCoins ?? 0;

    /// <summary>A number with the group separators of the chosen language (the invariant ones without a translation table).</summary>
    public static string Grouped(int number) => LocalizedTexts.Table()?.GetNumberFormatted(number) ?? number.ToString("N0", CultureInfo.InvariantCulture);

    public static string Plain(int number) => number.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A hard-coin counter: shows the balance with the language's group separators in its rich text, or without one
/// in its plain text, both taken from its own object when it first runs. It follows every hard-coin change from
/// then until it is destroyed.
/// </summary>
public sealed class CoinsCounterController : Component
{
    private Label? richText;
    private Label? plainText;
    private bool subscribed;

    protected override void OnStart()
    {
        richText = LocalizedTexts.Rich(SceneObject);
        plainText = LocalizedTexts.Plain(SceneObject);
        UpdateCoinsCounter();
        CurrencyController.OnHardCoinsValueChanged += UpdateCoinsCounter;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) CurrencyController.OnHardCoinsValueChanged -= UpdateCoinsCounter;
        subscribed = false;
    }

    public void UpdateCoinsCounter() => SetTextCounter(CounterTexts.Grouped(CounterTexts.HardCoins));

    public void SetTextCounter(string text)
    {
        if (richText.IsAlive()) richText!.Text = text;
        else if (plainText.IsAlive()) plainText!.Text = text;
    }
}

/// <summary>
/// The soft-coin counter of the map and event screens (the coins show as memory shards): the balance as a plain
/// integer, refreshed with a burst of shards on each of its events while enabled: flying soft coins (a level's
/// reward, a tutorial's) reaching it, the debug panel's change, a key gate bought and every balance change. A
/// change that raises two of them (a gate bought with soft coins: the balance, then the gate) refreshes and
/// bursts twice.
/// </summary>
public sealed class MemoryShardUIController : Component
{
    public Label? softCoinsCounter;
    public ShardBurst? shardsParticles;
    public RectTransform? shardsTransform;
    public Button? softCoinsButton;
    public RectTransform? shardIconTransform;

    protected override void OnEnable()
    {
        SoftCoinsReward.OnMemoryShardRewardReached += UpdateMemoryShardCounter;
        CheatController.OnSoftCoinsValueChanged += UpdateMemoryShardCounter;
        TutorialMemoryShardReward.OnMemoryShardRewardReached += UpdateMemoryShardCounter;
        PaymentsManager.OnPurchasedSoftGate += HandleOnPurchasedSoftGate;
        CurrencyController.OnSoftCoinsValueChanged += UpdateMemoryShardCounter;
    }

    protected override void OnDisable()
    {
        SoftCoinsReward.OnMemoryShardRewardReached -= UpdateMemoryShardCounter;
        CheatController.OnSoftCoinsValueChanged -= UpdateMemoryShardCounter;
        TutorialMemoryShardReward.OnMemoryShardRewardReached -= UpdateMemoryShardCounter;
        PaymentsManager.OnPurchasedSoftGate -= HandleOnPurchasedSoftGate;
        CurrencyController.OnSoftCoinsValueChanged -= UpdateMemoryShardCounter;
    }

    protected override void OnStart() => UpdateMemoryShardText();

    private void HandleOnPurchasedSoftGate(VirtualPaymentCurrencyType currencyType, string chapterName, int levelNumber, int cost) => UpdateMemoryShardCounter();

    public void UpdateMemoryShardText()
    {
        if (softCoinsCounter != null) softCoinsCounter.Text = CounterTexts.Plain(CounterTexts.SoftCoins);
    }

    public void UpdateMemoryShardCounter()
    {
        UpdateMemoryShardText();
        PlayShardParticles();
    }

    public void PlayShardParticles()
    {
        if (shardsParticles.IsAlive()) shardsParticles!.Play(true);
    }

    public void SetButtonInteractable(bool interactable)
    {
        if (softCoinsButton != null) softCoinsButton.Interactable = interactable;
    }

    public void SetActive(bool active) => shardsTransform?.SceneObject.SetActive(active);
}

/// <summary>
/// A burst of shards over a counter: each play throws a ring of small pictures outwards that shrink and fade
/// within <see cref="lifetime"/> seconds of unscaled time. Plays overlap; <see cref="PlayCount"/> counts them.
/// </summary>
public sealed class ShardBurst : Component
{
    public int shards = 12;
    public float lifetime = 0.6f;
    public float distance = 140f;
    public float size = 46f;
    public Color color = Color.White;
    public Quor.Engine.Rendering.Sprite? sprite;

    private readonly List<(Image Image, Vector2 Direction, float Born)> live = new();

    public int PlayCount { get; private set; }
    public bool IsPlaying => live.Count > 0;

    /// <summary>Starts one burst; <paramref name="withChildren"/> also plays the bursts under this object.</summary>
    public void Play(bool withChildren)
    {
        PlayCount++;
        var now = GameTime.Unscaled;
        for (var i = 0; i < shards; i++)
        {
            var angle = MathF.Tau * i / shards + PlayCount * 0.4f;
            var image = WindowCatalogue.Element<Image>("Shard", SceneObject);
            image.Sprite = sprite;
            image.Color = color;
            image.RaycastTarget = false;
            image.RectTransform.SizeDelta = new Vector2(size, size);
            live.Add((image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), now));
        }
        if (!withChildren) return;
        foreach (var child in GetAllInChildren<ShardBurst>())
            if (!ReferenceEquals(child, this)) child.Play(false);
    }

    protected override void OnUpdate()
    {
        var now = GameTime.Unscaled;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var (image, direction, born) = live[i];
            var t = lifetime <= 0f ? 1f : (now - born) / lifetime;
            if (t >= 1f || !image.IsAlive())
            {
                if (image.IsAlive()) World.Current.Destroy(image.SceneObject);
                live.RemoveAt(i);
                continue;
            }
            var eased = 1f - (1f - t) * (1f - t);
            image.RectTransform.AnchoredPosition = direction * distance * eased;
            image.RectTransform.SizeDelta = new Vector2(size, size) * (1f - 0.6f * t);
            image.Color = new Color(color.R, color.G, color.B, 1f - t);
        }
    }
}

/// <summary>
/// Picks the store pop-up ids of the soft-lose offers, in configuration order: the ids that begin with
/// <see cref="popUpIdRootToSearchInConfig"/>; each call gives the next one and then the last again.
/// </summary>
public sealed class SoftLoseController : Singleton<SoftLoseController>
{
    public string popUpIdRootToSearchInConfig = "SoftLose";
    public List<string>? popUpIds;
    public int popUpIndex = -1;

    protected override void OnCreate()
    {
        base.OnCreate();
        var store = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.store : null;
        popUpIds = store?.GetVirtualPopUpIdsWithRoot(popUpIdRootToSearchInConfig);
    }

    public string? GetNextPopUpId()
    {
        if (popUpIds == null) return null;
        if (popUpIndex + 1 < popUpIds.Count) popUpIndex++;
        return popUpIndex >= 0 && popUpIndex < popUpIds.Count ? popUpIds[popUpIndex] : null;
    }
}
