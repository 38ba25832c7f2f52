/*
 * Turns a parsed unversioned save into a current record and recomputes the first chapter's economy
 * on the way. LoadData reads the store straight into the new record and everything else into an
 * intermediate one, then runs the Update steps, which copy or convert from there. The star
 * conversion rewrites the intermediate progression in place before it is copied, and inbox rewards
 * are joined to power-ups already moved, so the order of these steps matters. Reading reports what
 * could not be read, including catalogue levels that fail during the recomputation.
 */
using Core.Json.Levels;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using SaveGame.Slots;
using SaveGame.Slots.None;
using Dict = System.Collections.Generic.IDictionary<string, object?>;
using OldAreas = SaveGame.Areas.None;

namespace SaveGame;

/// <summary>
/// Migrates a document of the unversioned layout into a new current root record. The first chapter's stars are
/// converted to won tiers, its soft coins recomputed from the level catalogue's tier rewards, one gate key given
/// per gate passed, and the old coin balance becomes hard coins. Writes no file. One instance serves one call.
/// </summary>
public sealed class Version_None
{
    public const string CHAPTER = QuorManager.ORVESSA_MAP;
    public const string NEXT_CHAPTER = QuorManager.VELMORAN_MAP;

    /// <summary>The farthest first-chapter level index from which the second chapter is unlocked.</summary>
    public const int NEXT_CHAPTER_FROM_INDEX = 54;

    /// <summary>
    /// Returned by Upgrade itself and appended to by the steps, so a second call on the same
    /// instance would pile its items onto the first result.
    /// </summary>
    private readonly QuorSlot slot = new();
    private readonly QuorSlot_None slotNone = new();
    private OldAreas.Progression progression = null!;
    private OldAreas.Health health = null!;
    private OldAreas.User user = null!;
    private OldAreas.Inbox inbox = null!;
    private OldAreas.Items items = null!;
    private OldAreas.Currency currency = null!;
    private OldAreas.Tutorials tutorials = null!;

    /// <summary>What could not be read of the old document (empty when it was read whole).</summary>
    public OldLayoutReading Reading => slotNone.reading;

    /// <summary>The migrated record.</summary>
    public QuorSlot Upgrade(Dict dictSlot)
    {
        LoadData(dictSlot);
        return slot;
    }

    private void LoadData(Dict dictSlot)
    {
        _ = new SaveGame.Areas.Store(slot, dictSlot);
        progression = new OldAreas.Progression(slotNone, dictSlot);
        health = new OldAreas.Health(slotNone, dictSlot);
        user = new OldAreas.User(slotNone, dictSlot);
        inbox = new OldAreas.Inbox(slotNone, dictSlot);
        items = new OldAreas.Items(slotNone, dictSlot);
        currency = new OldAreas.Currency(slotNone, dictSlot);
        tutorials = new OldAreas.Tutorials(slotNone, dictSlot);
        UpdateUser();
        UpdateHealth();
        UpdateProgression();
        // Has to precede UpdateInbox: this step appends without looking for an existing name,
        // while the inbox step joins equal names. In the reverse order a power-up present in both
        // would end up as two entries.
        UpdateItems();
        UpdateInbox();
        UpdateTutorials();
    }

    private void UpdateUser()
    {
        slot.user.age = user.GetAge();
        slot.user.isAdult = user.IsAdult();
        slot.user.currentMap = CHAPTER;
    }

    private void UpdateHealth()
    {
        slot.health.lives = health.Lives;
        slot.health.timeToRefill = health.TimeToRefill;
        Debug.LogError("PRE Version_none UpdateHealth" + slot.health.timeToEndOfInfiniteLives);
        // An end time one day in the past means that no infinite-lives period is running after the
        // migration.
        slot.health.timeToEndOfInfiniteLives = EngineServices.Clock.UtcNow.AddDays(-1);
        Debug.LogError("POST Version_none UpdateHealth" + slot.health.timeToEndOfInfiniteLives);
    }

    private void UpdateProgression()
    {
        // This is a level index, not a count: 0 means one level was finished, and a negative value
        // means none.
        var lastLevelFinished = progression.FarthestLevelFinished(CHAPTER, QuorManager.CORE_MEMORY_KEY);
        if (lastLevelFinished >= 0) ChangeStars(lastLevelFinished);
        else
        {
            // Without first-chapter levels there is nothing to recompute, but the other chapters and the coins
            // are the player's all the same.
            CopyProgression();
            slot.currencies.hardCoins = currency.GetCoins();
        }
        // Index 54 goes on to unlock the second chapter, 53 stops here. The unlocking follows the
        // progression copy, which replaces a chapter's whole list and would otherwise undo it.
        if (lastLevelFinished < NEXT_CHAPTER_FROM_INDEX) return;
        var next = new SaveGame.Areas.PlanetProgression(slot, null);
        next.AddProgression(NEXT_CHAPTER, QuorManager.CORE_MEMORY_KEY);
        next.GetProgression(NEXT_CHAPTER, QuorManager.CORE_MEMORY_KEY)!.isLocked = false;
    }

    /// <summary>
    /// Replays the chapter from level 0 to the last finished one, adding rewards and subtracting
    /// gate prices. With tier rewards of 100 and 50, a three-star level gives 150; a following
    /// two-star level behind a gate of 120 gives 100 - 120, leaving 130 coins and one key.
    /// </summary>
    private void ChangeStars(int lastLevelFinished)
    {
        // May dip below zero during the loop; only the final sum is tested. A long keeps the
        // additions from overflowing.
        long total = 0;
        for (var i = 0; i <= lastLevelFinished; i++)
        {
            var old = progression.GetLevelInfo(CHAPTER, QuorManager.CORE_MEMORY_KEY, i)!;
            // Levels beyond the catalogue's chapter have no gate and earn nothing; their stars are converted.
            var level = CatalogueLevel(i);
            if (level is { isBlocked: true })
            {
                total -= level.quantityKey;
                AddKey();
            }
            // The first tier is paid for each level up to the last finished one, whatever its star
            // count.
            total += SoftCoinsOf(level?.tier1);
            var stars = old.stars;
            // One or two stars become tier 1 and three become tier 2; any other value, such as 0,
            // passes unchanged.
            if (stars is 1 or 2) stars = 1;
            else if (stars == 3)
            {
                stars = 2;
                total += SoftCoinsOf(level?.tier2);
            }
            // Overwrites the old progression, so the copy must come after the loop. A second pass
            // would misread the new values, turning a converted 2 into 1.
            progression.AddOrUpdateProgression(CHAPTER, QuorManager.CORE_MEMORY_KEY, i, stars, old.score);
        }
        CopyProgression();
        // A negative sum means the gates cost more than the rewards recounted, so the configured
        // default replaces it, or 0 without settings. A sum of exactly 0 is kept.
        if (total < 0) total = SaveGameServices.Manager?.configuration?.settings?.OldSavedGameDefaultSoftCoins ?? 0;
        slot.currencies.softCoins = (int)Math.Min(total, int.MaxValue);
        slot.currencies.hardCoins = currency.GetCoins();
    }

    /// <summary>
    /// Null tells the caller to count no gate and no reward for the level. A missing catalogue
    /// gives null without a note; a level that does not parse is noted, and the loop carries on
    /// with the next one.
    /// </summary>
    private PlanetLevel? CatalogueLevel(int index)
    {
        if (SaveGameServices.Manager?.gameLevels is not { } catalogue) return null;
        try
        {
            return LevelDataController.GetMinimumPlanetLevelInfo(catalogue, CHAPTER, index);
        }
        catch (Quor.Engine.Json.DocumentException e)
        {
            Reading.Note(nameof(Version_None), "the level catalogue's level " + index + " of \"" + CHAPTER + "\" does not read (" + e.Message + "); its gate and rewards are not counted");
            return null;
        }
    }

    /// <summary>
    /// Adds up just the soft-coin entries of a tier; a null list, as for a level without catalogue
    /// data, counts as 0.
    /// </summary>
    private static long SoftCoinsOf(List<Reward>? rewards)
    {
        long sum = 0;
        if (rewards == null) return sum;
        foreach (var reward in rewards)
            if (reward.name == QuorManager.SOFT_COIN_KEY) sum += reward.quantity;
        return sum;
    }

    private void AddKey() => slot.items.keys[CHAPTER] = slot.items.keys.TryGetValue(CHAPTER, out var n) ? Counts.Add(n, 1, "keys " + CHAPTER) : 1;

    /// <summary>
    /// Rebuilds each chapter with the current slot types, so the new record shares no lists with
    /// the old one. Stars are taken as they stand; only the first chapter's have been converted by
    /// then.
    /// </summary>
    private void CopyProgression()
    {
        foreach (var (chapter, records) in slotNone.progression)
        {
            var list = new List<PlanetProgressionSlot>();
            foreach (var record in records)
            {
                var copy = new PlanetProgressionSlot { name = record.name, isLocked = record.isLocked };
                foreach (var level in record.levels) copy.levels.Add(new Slots.LevelSlot(level.stars, level.score));
                list.Add(copy);
            }
            slot.progression[chapter] = list;
        }
    }

    private void UpdateItems()
    {
        foreach (var powerUp in items.powerUps.slot.items.powerUps)
            slot.items.powerUps.Add(new Slots.PowerUpsSlot(powerUp.name, powerUp.quantity));
    }

    private void UpdateInbox()
    {
        // Coin rewards are skipped, since soft coins are recomputed and hard coins come from the
        // old balance. The other rewards go straight into the power-ups, whatever their location.
        foreach (var location in slotNone.inbox)
            foreach (var reward in location.rewards)
                if (reward.name is not (QuorManager.SOFT_COIN_KEY or QuorManager.HARD_COIN_KEY)) IncreasePowerUp(reward.name, reward.quantity);
    }

    private void IncreasePowerUp(string? powerUp, int quantity)
    {
        var found = slot.items.powerUps.Find(p => p.name == powerUp);
        if (found != null) found.quantity = Counts.Add(found.quantity, quantity, "power-up " + powerUp);
        else slot.items.powerUps.Add(new Slots.PowerUpsSlot(powerUp, quantity));
    }

    private void UpdateTutorials()
    {
        // Appending keeps the new record's own lists instead of sharing the reader's.
        slot.tutorials.executedTutorialItems.AddRange(tutorials.ExecutedTutorialItems);
        slot.tutorials.executedTutorialGroups.AddRange(tutorials.ExecutedTutorialGroups);
    }
}
