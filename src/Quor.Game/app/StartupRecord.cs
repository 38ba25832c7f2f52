using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager;

/// <summary>The initialisations of the manager's controllers in the order they ran (kept for checks of the start-up).</summary>
public static class StartupRecord
{
    private static readonly List<string> calls = new();

    static StartupRecord() => StaticStateRegistry.Register(calls.Clear);

    public static IReadOnlyList<string> Calls => calls;

    public static void Add(string call) => calls.Add(call);
}
