/*
 * Records in the slot's list when each promotion was last shown: the constructor appends the saved
 * entries, and saving goes through the lookup to decide between updating and adding.
 */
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
        // Without saved promotion data, the slot's list stays as it was passed in.
        if (store == null || !store.ContainsKey("showedPromotionsInfo")) return;
        var now = EngineServices.Clock.UtcNow;
        foreach (var info in SaveGameReading.Objects(store, "showedPromotionsInfo", nameof(Store), required: false))
            slot.store.showedPromotionsInfo.Add(new ShownPromotionInfo
            {
                uid = HalvaneUtils.TryGetValue(info, "uid", ""),
                lastTimeShowed = SaveGameReading.ReadDate(info, "lastTimeShowed", now),
            });
    }

    /// <summary>
    /// Matches uid exactly and returns the first hit in list order, or null when there is none.
    /// </summary>
    public ShownPromotionInfo? GetPromotionShownInfo(string productId) => slot.store.showedPromotionsInfo.Find(p => p.uid == productId);

    /// <summary>The promotion was shown now: its record's time is updated, or a record is added.</summary>
    public void SavePromotionAsShown(string uid)
    {
        var now = EngineServices.Clock.UtcNow;
        // The found record is changed in place, so showing the same uid twice adds one entry, then
        // only moves its time.
        if (GetPromotionShownInfo(uid) is { } info) info.lastTimeShowed = now;
        else slot.store.showedPromotionsInfo.Add(new ShownPromotionInfo { uid = uid, lastTimeShowed = now });
    }
}
