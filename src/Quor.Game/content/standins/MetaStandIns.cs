// Stand-in for the rewards record, with the members the level catalogue and the inbox reach.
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

        public Reward() { }

        public Reward(string? name, int quantity, string? family)
        {
            this.name = name;
            this.quantity = quantity;
            this.family = family;
        }

        public Reward(string? name, int quantity, string? family, string? chapterName) : this(name, quantity, family) =>
            this.chapterName = chapterName;

        public Reward Clone() => (Reward)MemberwiseClone();
    }
}
