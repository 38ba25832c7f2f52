/// <summary>
/// The game's score: points are multiplied by the cascade multiplier instead of getting a bonus, and on a level of
/// several boards the score starts again at 0 after a board whose first goal is a score goal.
/// </summary>
public class QuorScoreSystem : ScoreSystem
{
    public override int CalculateNewPoints(int newBasePoints, bool applyMultiplier) =>
        applyMultiplier ? newBasePoints * Math.Max(multiplier, 1) : newBasePoints;

    /// <summary>The active board is still the finished one here.</summary>
    public override void HandleOnCurrentBoardCleaned(int board)
    {
        if (BoardEngineLinks.Manager?.WinConditions is MultipleWinConditions { winConditionsList.Count: > 0 } goals &&
            goals.winConditionsList[0] is QuorWinScore)
            Score = 0;
    }
}
