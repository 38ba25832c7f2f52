using System.Globalization;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.CurrencySystem;
using QuorCasual.DevTools;
using QuorCasual.HealthSystem;
using QuorCasual.ItemSystem;
using QuorCasual.RewardsSystem.Rewards;

namespace QuorCasual.UI;

/// <summary>
/// The lives counter of the map and event screens. Lives are unlimited in this game, so whenever it is enabled,
/// and on every <see cref="SetActive"/>, the numeric display is hidden and the unlimited badge shown.
/// </summary>
public sealed class LivesUIController : Component
{
    public Label? livesCounter;
    public RectTransform? livesTransform;
    public RectTransform? unlimitedLivesTransform;
    public Button? livesButton;
    public RectTransform? batteriesIconTransform;

    private static HealthController? Health => QuorManager.IsInstanceValid ? QuorManager.Instance?.healthController.OrNull() : null;

    protected override void OnEnable() => ShowUnlimited();

    public void UpdateLivesCounter()
    {
        if (livesCounter != null) livesCounter.Text = Health?.PrintLivesLeft() ?? "";
    }

    /// <summary>Whatever the argument: lives are unlimited, so the badge shows.</summary>
    public void SetActive(bool visible) => ShowUnlimited();

    public void SetButtonInteractable(bool on)
    {
        if (livesButton != null) livesButton.Interactable = on;
    }

    private void ShowUnlimited()
    {
        livesTransform?.SceneObject.SetActive(false);
        unlimitedLivesTransform?.SceneObject.SetActive(true);
    }
}

/// <summary>
/// The hard-coin counter of the map and event screens: the balance with the language's group separators, shown
/// when it first runs and refreshed on every hard-coin change (the currency controller's or the cheat panel's)
/// while enabled.
/// </summary>
public sealed class GemsUIController : Component
{
    public Label? hardCoinsCounter;
    public RectTransform? gemsTransform;
    public RectTransform? gemsIconTransform;
    public RectTransform? gemsBezierTransform;
    public Quor.Engine.Animation.Animator? gemAnimator;

    protected override void OnEnable()
    {
        CurrencyController.OnHardCoinsValueChanged += UpdateGemsCounter;
        HardCoinsReward.OnCreditRewardReached += UpdateGemsCounter;
        CheatController.OnHardCoinsValueChanged += UpdateGemsCounter;
    }

    protected override void OnDisable()
    {
        CurrencyController.OnHardCoinsValueChanged -= UpdateGemsCounter;
        HardCoinsReward.OnCreditRewardReached -= UpdateGemsCounter;
        CheatController.OnHardCoinsValueChanged -= UpdateGemsCounter;
    }

    protected override void OnStart() => UpdateGemsCounter();

    public void UpdateGemsCounter()
    {
        if (hardCoinsCounter != null) hardCoinsCounter.Text = CounterTexts.Grouped(CounterTexts.HardCoins);
    }

    public void SetActive(bool visible) => gemsTransform?.SceneObject.SetActive(visible);
}

/// <summary>A plain text that shows one basic item: the hard-coin balance (kept up to date), the saved lives, or nothing.</summary>
public sealed class ItemQuantityText : Component
{
    public Label? textUI;
    public ItemController.BasicItemsEnum textToLoad;

    private bool followingGems;

    protected override void OnEnable()
    {
        if (textUI == null)
        {
            Debug.Log("Getting Text Component", Quor.Engine.Maths.Color.White, this, Debug.Priority.Moderate);
            textUI = Get<Label>();
        }
        switch (textToLoad)
        {
            case ItemController.BasicItemsEnum.Gems:
                if (!followingGems) CurrencyController.OnHardCoinsValueChanged += ShowGems;
                followingGems = true;
                ShowGems();
                break;
            case ItemController.BasicItemsEnum.Lives:
                SetText((SaveGame.QuorMemoryCard.Current?.health.Lives ?? 0).ToString(CultureInfo.InvariantCulture));
                break;
            default:
                SetText("");
                break;
        }
    }

    /// <summary>Stops following the balance it subscribed to, even when the item was changed since.</summary>
    protected override void OnDisable()
    {
        if (followingGems) CurrencyController.OnHardCoinsValueChanged -= ShowGems;
        followingGems = false;
    }

    private void ShowGems() => SetText(CounterTexts.Plain(CounterTexts.HardCoins));

    private void SetText(string text)
    {
        if (textUI != null) textUI.Text = text;
    }
}
