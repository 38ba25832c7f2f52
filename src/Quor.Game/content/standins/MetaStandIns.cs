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

        /// <summary>Creates the slot when missing (the events controller does this when the player enters the event).</summary>
        public static EventProgressionSlot GetOrCreateEventProgression(string chapter, string progressionKey)
        {
            var key = chapter + "/" + progressionKey;
            if (!slots.TryGetValue(key, out var slot)) slots[key] = slot = new EventProgressionSlot();
            return slot;
        }
    }
}

namespace QuorCasual.UI
{
    /// <summary>Stand-in: the sprite atlases; the game sprites are the painted game and UI pictures, then the custom ones.</summary>
    public class AtlasLoader : Component
    {
        public Sprite[] customSprites = Array.Empty<Sprite>();
        private Sprite[]? painted;

        public Sprite[] GameSprites
        {
            get
            {
                painted ??= PaintedSprites();
                if (customSprites.Length == 0) return painted;
                var all = new Sprite[painted.Length + customSprites.Length];
                painted.CopyTo(all, 0);
                customSprites.CopyTo(all, painted.Length);
                return all;
            }
        }

        /// <summary>The first game sprite, then custom sprite, whose name (".png" removed) equals the name; none when nothing matches.</summary>
        public Sprite? GetGameSpriteFromAtlas(string spriteName)
        {
            var name = Strip(spriteName);
            painted ??= PaintedSprites();
            foreach (var s in painted)
                if (Strip(s.Name) == name) return s;
            foreach (var s in customSprites)
                if (Strip(s.Name) == name) return s;
            return null;
        }

        private static string Strip(string name) => name.EndsWith(".png", StringComparison.Ordinal) ? name[..^4] : name;

        private static Sprite[] PaintedSprites()
        {
            var list = new List<Sprite>(QuorCasual.Art.GameArt.SpritesOf(QuorCasual.Art.GameArt.GAME_ATLAS));
            list.AddRange(QuorCasual.Art.GameArt.SpritesOf(QuorCasual.Art.GameArt.UI_ATLAS));
            return list.ToArray();
        }
    }
}
