// Thin stand-ins for the rewards record, the event progression of the save game and the atlas loader, with the
// members the level catalogue reaches. Each is replaced, never duplicated, when its part lands.
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem
{
    /// <summary>Stand-in: one reward (name, quantity, family).</summary>
    [StandIn(StandInOwner.REWARDS)]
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
    [StandIn(StandInOwner.SAVE_GAME)]
    public class EventProgressionSlot
    {
        public DateTime passExpirationDate;
        public int timesCompleted;
        public int farthestLevelFinished = -1;
    }

    /// <summary>Stand-in: the save game's event progression, kept in memory until the save game exists.</summary>
    [StandIn(StandInOwner.SAVE_GAME)]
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

        /// <summary>Creates the slot when missing (the events controller does this when the player enters the event).</summary>
        public static EventProgressionSlot GetOrCreateEventProgression(string chapter, string progressionKey)
        {
            var key = chapter + "/" + progressionKey;
            if (!slots.TryGetValue(key, out var slot)) slots[key] = slot = new EventProgressionSlot();
            return slot;
        }
    }
}
