using Quor.Engine.Objects;

public enum TargetGameScene { Default = 0, Game = 1, GameSummer = 2 }

/// <summary>
/// What a level object carries for the level editing side: its win and lose conditions (found on the object or
/// its children) and the game scene it is played in. The engine itself does not call it.
/// </summary>
public sealed class LevelProperties : Component
{
    public AbstractWinCondition? winConditions;
    public AbstractLoseCondition? loseConditions;
    public TargetGameScene targetGameScene;

    public bool TryWinConditionsSetup()
    {
        winConditions = GetInChildren<AbstractWinCondition>(true);
        return winConditions != null;
    }

    public bool TryLoseConditionsSetup()
    {
        loseConditions = GetInChildren<AbstractLoseCondition>(true);
        return loseConditions != null;
    }
}
