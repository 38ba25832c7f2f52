using Quor.Engine.Platform;
using QuorCasual.Utils;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>When each promotion or interstitial was last shown ("store").</summary>
public class Store
{
    public QuorSlot slot;

    public Store(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        var store = SaveGameReading.OptionalObject(document, "store", nameof(Store));
        if (store == null || !store.ContainsKey("showedPromotionsInfo")) return;
        var now = EngineServices.Clock.UtcNow;
        foreach (var info in SaveGameReading.Objects(store, "showedPromotionsInfo", nameof(Store), required: false))
            slot.store.showedPromotionsInfo.Add(new ShownPromotionInfo
            {
                uid = HalvaneUtils.TryGetValue(info, "uid", ""),
                lastTimeShowed = SaveGameReading.ReadDate(info, "lastTimeShowed", now),
            });
    }

    public ShownPromotionInfo? GetPromotionShownInfo(string productId) => slot.store.showedPromotionsInfo.Find(p => p.uid == productId);

    // There is no outside payment service: nothing is sold for money, so no product is on sale, no bundle was
    // bought and the player has never paid. The promotions' target test reads these.

    public bool IsProductIdActive(string? productId) => false;

    public bool IsBundleIdPurchased(string? bundleId) => false;

    public bool IsPayerUser => false;

    public float TotalAmountSpent => 0f;

    /// <summary>The promotion was shown now: its record's time is updated, or a record is added.</summary>
    public void SavePromotionAsShown(string uid)
    {
        var now = EngineServices.Clock.UtcNow;
        if (GetPromotionShownInfo(uid) is { } info) info.lastTimeShowed = now;
        else slot.store.showedPromotionsInfo.Add(new ShownPromotionInfo { uid = uid, lastTimeShowed = now });
    }
}
