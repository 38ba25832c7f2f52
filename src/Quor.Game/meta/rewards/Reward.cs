namespace QuorCasual.RewardsSystem;

/// <summary>
/// One thing given to the player: coins, a power-up, a chest, a robot character or a consumable. The family is
/// the name of a <see cref="Core.Json.FamilyRewards"/> value; the inbox stores the record field by field.
/// </summary>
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
