/*
 * Brings the application up to a ready window manager with chosen coin balances, for tests of
 * pop-ups and payments. A test calls Boot first, because it fills the manager that the price,
 * currency and payment properties read through. Popup and NoPopupAfter then advance the host and
 * look at the current pop-up.
 */
using Core.Json;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.AppManager;
using QuorCasual.CurrencySystem;
using QuorCasual.Payments;
using QuorCasual.UI;

namespace Quor.Game.Tests.CoinStore;

/// <summary>A started application manager with the game's windows installed and the window manager on the empty screen.</summary>
public abstract class StoreTest : AppTest
{
    private static readonly DateTime Noon = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    protected readonly ManualTrustedClock clock = new(Noon);
    protected QuorManager manager = null!;

    protected void Boot(int soft = 500, int hard = 0, float factor = 0.1f)
    {
        // Set before the manager is first requested here, so its start-up runs on the fixed noon.
        EngineServices.Clock = clock;
        GameBoot.RegisterScenes(host.World);
        manager = QuorManager.Instance!;
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        Prices.softToHardCurrencyConversionFactor = factor;
        // A balance that already matches is left alone; 0 is reached by taking away everything
        // held.
        if (soft != Coins.SoftCoins) Assert.True(soft == 0 ? Coins.DecrementSoftCoins(Coins.SoftCoins) : Coins.SetSoftCoins(soft));
        // With hard at 0, the balance from start-up stays as it is.
        if (hard > 0) Assert.True(Coins.SetHardCoins(hard));
        if (!Windows.Initialized) Windows.Init(WindowId.Empty);
        Assert.True(host.RunUntil(() => Windows.IsReady, 300));
    }

    protected StoreDeviceConfig Prices => manager.configuration!.store.DeviceConfig!;
    protected CurrencyController Coins => manager.currencyController!;
    protected PaymentsManager Store => manager.paymentsManager!;
    protected WindowManager Windows => WindowManager.Instance!;

    /// <summary>Runs until the pop-up is on top and the manager is still, and gives its component.</summary>
    protected T Popup<T>(WindowId id) where T : class
    {
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, 300), "no pop-up " + id);
        return Windows.CurrentPopup!.SceneObject!.Get<T>()!;
    }

    protected bool NoPopupAfter(float seconds)
    {
        host.RunSeconds(seconds);
        // Checked once, at the end: a pop-up that opened and closed meanwhile still gives true.
        return Windows.CurrentPopup == null;
    }
}
