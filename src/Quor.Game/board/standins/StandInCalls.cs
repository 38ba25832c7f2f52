using TamblinGames.Core.Utils;

/// <summary>
/// The calls the engine made on stand-ins, in order ("Class.Operation"), so that tests and the demo can check that
/// the engine drives the parts not built yet in the right order before they exist. Minimal for now.
/// </summary>
public static class StandInCalls
{
    public static readonly List<string> calls = new();

    static StandInCalls() => StaticStateRegistry.Register(() => calls.Clear());

    public static void Record(string call) => calls.Add(call);
}
