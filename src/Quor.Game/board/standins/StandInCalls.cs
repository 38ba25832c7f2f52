using TamblinGames.Core.Utils;

/// <summary>
/// The calls the engine made on the swap input's switch ("Class.Operation"), in order, so that tests and the demo
/// can check that the engine drives it in the right order.
/// </summary>
public static class StandInCalls
{
    public static readonly List<string> calls = new();

    static StandInCalls() => StaticStateRegistry.Register(() => calls.Clear());

    public static void Record(string call) => calls.Add(call);
}
