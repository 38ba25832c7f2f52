using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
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

    // The marked methods are found in the assembly's metadata (its custom attribute table), which loads none of the
    // game's other types; only the few marked methods are looked up by reflection.
    private static unsafe List<(string, int, Action<Scene>)> Find()
    {
        var assembly = typeof(DemoScenes).Assembly;
        if (!assembly.TryGetRawMetadata(out var blob, out var length)) throw new InvalidOperationException("the game's assembly has no metadata to read");
        var reader = new MetadataReader(blob, length);
        var list = new List<(string Name, int Order, Action<Scene> Build)>();
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsDemoSceneConstructor(reader, attribute.Constructor)) continue;
            if (assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is not MethodInfo { IsStatic: true } m) continue;
            var a = m.GetCustomAttribute<DemoSceneAttribute>()!;
            var ps = m.GetParameters();
            if (m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(Scene))
            {
                EngineLog.Error($"Demo scene '{a.Name}' on {m.DeclaringType?.Name}.{m.Name} needs the form static void Build(Scene scene); it is left out");
                continue;
            }
            list.Add((a.Name, a.Order, m.CreateDelegate<Action<Scene>>()));
        }
        list.Sort((x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : string.CompareOrdinal(x.Name, y.Name));
        return list;
    }

    /// <summary>Whether an attribute's constructor is <see cref="DemoSceneAttribute"/>'s (defined in this assembly).</summary>
    private static bool IsDemoSceneConstructor(MetadataReader reader, EntityHandle constructor)
    {
        if (constructor.Kind != HandleKind.MethodDefinition) return false;
        var type = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
        return reader.StringComparer.Equals(type.Name, nameof(DemoSceneAttribute))
            && reader.StringComparer.Equals(type.Namespace, typeof(DemoSceneAttribute).Namespace!);
    }
}
