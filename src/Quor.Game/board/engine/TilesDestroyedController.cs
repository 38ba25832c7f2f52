using Quor.Engine.Objects;
using static Match3TurnDirector;

/// <summary>
/// The destroy turn: listeners of <see cref="Match3TurnDirector.OnAnyTileDestroyed"/> register an action, and all
/// registered actions run once, in registration order, after the turn director has removed and announced every
/// destroyed tile of its pass. Phase and priority are stored but play no part.
/// </summary>
public sealed class TilesDestroyedController : Component
{
    public bool isCompleted = true;
    public List<Turn>? destroyPritority;

    public void InitComponent(Match3TurnDirector director) => destroyPritority ??= new List<Turn>();

    public void LockDestroyTurn(object? sender, TurnStates turnType, int priority, TurnAction action) =>
        (destroyPritority ??= new List<Turn>()).Add(new Turn(turnType, priority, action));

    /// <summary>Runs the actions registered so far; those registered meanwhile are dropped without running.</summary>
    public void StartDestroyController()
    {
        isCompleted = false;
        var list = destroyPritority ??= new List<Turn>();
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++) list[i].action();
        list.Clear();
        isCompleted = true;
    }
}
