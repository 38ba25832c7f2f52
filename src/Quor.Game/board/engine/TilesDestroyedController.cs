using Quor.Engine.Objects;
using static Match3TurnDirector;

/// <summary>
/// The destroy turn: listeners of <see cref="Match3TurnDirector.OnAnyTileDestroyed"/> register an action, and all
/// registered actions run once, in registration order, after the turn director has removed and announced every
/// destroyed tile of its pass. Phase and priority are stored but play no part. The registrations are reused from
/// pass to pass, since every destroyed tile makes some.
/// </summary>
public sealed class TilesDestroyedController : Component
{
    public bool isCompleted = true;
    public List<Turn>? destroyPritority;
    private readonly Stack<Turn> spareTurns = new();
    private readonly Stack<TileCall> spareCalls = new();
    private readonly List<TileCall> callsInUse = new();

    public void InitComponent(Match3TurnDirector director) => destroyPritority ??= new List<Turn>();

    /// <summary>
    /// Makes <paramref name="count"/> registrations of each kind ahead (with room to list them), so that a pass
    /// registering that many makes none.
    /// </summary>
    public void Reserve(int count)
    {
        var list = destroyPritority ??= new List<Turn>();
        list.EnsureCapacity(count);
        callsInUse.EnsureCapacity(count);
        spareTurns.EnsureCapacity(count);
        spareCalls.EnsureCapacity(count);
        while (spareTurns.Count + list.Count < count) spareTurns.Push(new Turn(TurnStates.Basic, 0, null!));
        while (spareCalls.Count + callsInUse.Count < count) spareCalls.Push(new TileCall());
    }

    public void LockDestroyTurn(object? sender, TurnStates turnType, int priority, TurnAction action)
    {
        (destroyPritority ??= new List<Turn>()).Add(Turn.Take(spareTurns, turnType, priority, action));
    }

    /// <summary>Registers <paramref name="action"/> called with <paramref name="tile"/>, as a closure over the tile would, without making one per tile.</summary>
    public void LockDestroyTurn(object? sender, TurnStates turnType, int priority, Action<AbstractTile> action, AbstractTile tile)
    {
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new TileCall();
        call.action = action;
        call.tile = tile;
        callsInUse.Add(call);
        LockDestroyTurn(sender, turnType, priority, call.Run);
    }

    /// <summary>Runs the actions registered so far; those registered meanwhile are dropped without running.</summary>
    public void StartDestroyController()
    {
        isCompleted = false;
        var list = destroyPritority ??= new List<Turn>();
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++) list[i].action();
        Turn.GiveBack(spareTurns, list, list.Count);
        for (var i = 0; i < callsInUse.Count; i++)
        {
            callsInUse[i].action = null;
            callsInUse[i].tile = null;
            spareCalls.Push(callsInUse[i]);
        }
        callsInUse.Clear();
        isCompleted = true;
    }

    /// <summary>An action and the tile it is called with; its <see cref="Run"/> delegate is made once.</summary>
    private sealed class TileCall
    {
        public Action<AbstractTile>? action;
        public AbstractTile? tile;
        public readonly TurnAction Run;

        public TileCall() => Run = () => action?.Invoke(tile!);
    }
}
