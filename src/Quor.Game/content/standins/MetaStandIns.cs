// Thin stand-ins for the rewards record, the event progression of the save game and the atlas loader, with the
// members the level catalogue reaches. Each is replaced, never duplicated, when its part lands.
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem
{
    /// <summary>Stand-in: one reward (name, quantity, family).</summary>
    public class Reward
    {
        public string? name;
        public int quantity;
        public string? family;
        public string? chapterName;

        public Reward Clone() => (Reward)MemberwiseClone();
    }
}

namespace SaveGame.Areas
{
    /// <summary>Stand-in: the save game's progression slot of an event chapter.</summary>
    public class EventProgressionSlot
    {
        public DateTime passExpirationDate;
        public int timesCompleted;
        public int farthestLevelFinished = -1;
        public List<LevelSlot> levels = new();
    }

    /// <summary>Stand-in: the save game's event progression, kept in memory until the save game exists.</summary>
    public static class EventProgression
    {
        private static readonly Dictionary<string, EventProgressionSlot> slots = new(StringComparer.Ordinal);

        static EventProgression() => StaticStateRegistry.Register(slots.Clear);

        public static EventProgressionSlot? GetEventProgression(string chapter, string progressionKey)
        {
            if (slots.TryGetValue(chapter + "/" + progressionKey, out var slot)) return slot;
            Debug.Log("There is no progression for event chapter: " + chapter);
            return null;
        }

        public static int FarthestLevelFinished(string chapter, string progressionKey) =>
            slots.TryGetValue(chapter + "/" + progressionKey, out var slot) ? slot.farthestLevelFinished : -1;

        public static LevelSlot? GetLevelInfo(string chapter, string progressionKey, int levelIndex) =>
            slots.TryGetValue(chapter + "/" + progressionKey, out var slot) && levelIndex >= 0 && levelIndex < slot.levels.Count ? slot.levels[levelIndex] : null;

        /// <summary>Records the level as the farthest finished, then appends or replaces its slot (a gap is refused).</summary>
        public static bool AddOrUpdateProgression(string chapter, string progressionKey, int levelIndex, int stars, int score)
        {
            var slot = GetOrCreateEventProgression(chapter, progressionKey);
            slot.farthestLevelFinished = levelIndex;
            if (levelIndex == slot.levels.Count) slot.levels.Add(new LevelSlot { stars = stars, score = score });
            else if (levelIndex >= 0 && levelIndex < slot.levels.Count) (slot.levels[levelIndex].stars, slot.levels[levelIndex].score) = (stars, score);
            else return false;
            return true;
        }

        /// <summary>Creates the slot when missing (the events controller does this when the player enters the event).</summary>
        public static EventProgressionSlot GetOrCreateEventProgression(string chapter, string progressionKey)
        {
            var key = chapter + "/" + progressionKey;
            if (!slots.TryGetValue(key, out var slot)) slots[key] = slot = new EventProgressionSlot();
            return slot;
        }
    }
}
