namespace QuorCasual.Game.Effects;

/// <summary>
/// Equality of goal-and-action pairs by goal text: two different pairs with the same goal are equal, while a pair is
/// never equal to itself (so a set keeps a pair even when it is added twice).
/// </summary>
public sealed class PairEqualityComparer : IEqualityComparer<PairWinConditionAction>
{
    public bool Equals(PairWinConditionAction? p1, PairWinConditionAction? p2) =>
        p1 != null && p2 != null && !ReferenceEquals(p1, p2) && string.Equals(p1.winCondition, p2.winCondition, StringComparison.Ordinal);

    public int GetHashCode(PairWinConditionAction p) => p.winCondition.GetHashCode(StringComparison.Ordinal);
}
