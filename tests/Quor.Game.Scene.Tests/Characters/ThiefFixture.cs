using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;

namespace Quor.Game.Tests.Characters;

/// <summary>A small board and a thief on it, whose level has a score goal: the thief takes any plain tile.</summary>
public abstract class ThiefFixture : MechanicsFixture
{
    protected StealerBehaviour Thief()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var thief = new SceneObject("Thief").Add<StealerBehaviour>();
        ((MultipleWinConditions)BoardEngineLinks.Manager!.WinConditions!).winConditionsList.Add(new SceneObject("Goal").Add<WinScore>());
        thief.winConditionAction = CharacterTemplates.StealerTable();
        return thief;
    }
}
