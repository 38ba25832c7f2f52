using System.Reflection;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Scenes;

namespace QuorCasual.Demo;

/// <summary>The demo scenes of the game's assembly, found by <see cref="DemoSceneAttribute"/>, in order.</summary>
public static class DemoScenes
{
    private static List<(string Name, int Order, Action<Scene> Build)>? found;

    public static IReadOnlyList<(string Name, int Order, Action<Scene> Build)> All => found ??= Find();

    /// <summary>Registers every demo scene that is not registered yet.</summary>
    public static void Register(World world)
    {
        foreach (var (name, _, build) in All)
            if (!world.Scenes.IsRegistered(name)) world.Scenes.Register(name, build);
    }

    private static List<(string, int, Action<Scene>)> Find()
    {
        var list = new List<(string Name, int Order, Action<Scene> Build)>();
        foreach (var type in typeof(DemoScenes).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Asking whether the attribute is there reads no attribute data; only the few marked methods build one.
                if (!m.IsDefined(typeof(DemoSceneAttribute), false)) continue;
                var a = m.GetCustomAttribute<DemoSceneAttribute>()!;
                var ps = m.GetParameters();
                if (m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(Scene))
                {
                    EngineLog.Error($"Demo scene '{a.Name}' on {type.Name}.{m.Name} needs the form static void Build(Scene scene); it is left out");
                    continue;
                }
                list.Add((a.Name, a.Order, m.CreateDelegate<Action<Scene>>()));
            }
        list.Sort((x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : string.CompareOrdinal(x.Name, y.Name));
        return list;
    }
}
