using SaveGame.Areas;
using SaveGame.Slots;

namespace SaveGame;

/// <summary>
/// The bounds the controllers promise, applied to a record once it is read or migrated: coins, power-ups,
/// consumables, keys, inbox rewards, starts and wins from 0 to the largest count; lives from 0 to the configured
/// maximum; stars from 0 to <see cref="AbstractProgression.MAX_STARS"/> and scores from 0; a chapter's level
/// records no more than its levels. Every value brought within its bounds is noted as a repair.
/// </summary>
public static class SaveGameBounds
{
    public static void Apply(QuorSlot slot, int maxLives)
    {
        slot.currencies.softCoins = Count(slot.currencies.softCoins, "soft coins");
        slot.currencies.hardCoins = Count(slot.currencies.hardCoins, "hard coins");
        slot.user.timesBoot = Count(slot.user.timesBoot, "starts");
        slot.user.totalWins = Count(slot.user.totalWins, "wins");
        slot.health.lives = Within(slot.health.lives, 0, maxLives, "lives");
        foreach (var p in slot.items.powerUps) p.quantity = Count(p.quantity, "power-up " + p.name);
        foreach (var c in slot.items.consumibles) c.quantity = Count(c.quantity, "consumable " + c.name);
        foreach (var chapter in slot.items.keys.Keys.ToList()) slot.items.keys[chapter] = Count(slot.items.keys[chapter], "keys of " + chapter);
        foreach (var location in slot.inbox)
            foreach (var reward in location.rewards) reward.quantity = Count(reward.quantity, "inbox reward " + reward.name);
        foreach (var (chapter, list) in slot.progression)
            foreach (var progression in list) Levels(chapter, progression);
        foreach (var (chapter, list) in slot.eventProgression)
            foreach (var progression in list)
            {
                Levels(chapter, progression);
                progression.timesCompleted = Count(progression.timesCompleted, "completions of " + chapter);
                progression.farthestLevelFinished = Within(progression.farthestLevelFinished, -1, int.MaxValue, "farthest level of " + chapter);
            }
    }

    private static void Levels(string chapter, AbstractProgressionSlot progression)
    {
        foreach (var level in progression.levels)
        {
            level.stars = Within(level.stars, 0, AbstractProgression.MAX_STARS, "stars in " + chapter);
            level.score = Count(level.score, "score in " + chapter);
        }
        var bound = AbstractProgression.LevelBound(chapter);
        if (bound <= 0 || progression.levels.Count <= bound) return;
        SaveGameReading.Repaired(nameof(SaveGameBounds), "The save game holds " + progression.levels.Count + " level records of \"" + chapter + "\", which has " + bound + " levels; the first " + bound + " are kept");
        progression.levels.RemoveRange(bound, progression.levels.Count - bound);
    }

    private static int Count(int value, string what) => Within(value, 0, int.MaxValue, what);

    private static int Within(int value, int min, int max, string what)
    {
        if (value >= min && value <= max) return value;
        var kept = Math.Clamp(value, min, max);
        SaveGameReading.Repaired(nameof(SaveGameBounds), "The save game's " + what + " of " + value + " is kept as " + kept);
        return kept;
    }
}
