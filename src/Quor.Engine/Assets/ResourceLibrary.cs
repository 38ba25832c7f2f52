using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Assets;

/// <summary>
/// Assets reachable by resource path ("Singleton/HalvaneUtils", "Tiles/Red"): object templates and any
/// other asset (sprites, textures, text, data). A path that holds nothing answers null, without an error.
/// Factories run on first load and their result is kept.
/// </summary>
public static class ResourceLibrary
{
    private static readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);

    public static void RegisterTemplate(string path, Action<SceneObject> build) =>
        Register(path, new ObjectTemplate(LastSegment(path), build));

    public static void Register(string path, object asset) => assets[Normalize(path)] = asset;

    /// <summary>Registers an asset made lazily on first load.</summary>
    public static void RegisterFactory(string path, Func<object?> factory) => factories[Normalize(path)] = factory;

    public static bool Exists(string path)
    {
        var p = Normalize(path);
        return assets.ContainsKey(p) || factories.ContainsKey(p);
    }

    public static T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        if (assets.TryGetValue(p, out var a)) return a as T;
        if (factories.TryGetValue(p, out var f))
        {
            var made = f();
            if (made == null) return null;
            assets[p] = made;
            return made as T;
        }
        return null;
    }

    public static ObjectTemplate? LoadTemplate(string path) => Load<ObjectTemplate>(path);

    /// <summary>Instantiates the template at a path, or answers null when there is none.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null) =>
        LoadTemplate(path) is { } t ? World.Current.Instantiate(t, parent) : null;

    public static IEnumerable<string> Paths => assets.Keys.Concat(factories.Keys).Distinct();

    /// <summary>Grows each time paths are unregistered or the library is cleared, so a catalogue can tell whether it must register again.</summary>
    public static int Removals => Volatile.Read(ref removals);

    private static int removals;

    public static void Unregister(string path)
    {
        var p = Normalize(path);
        assets.Remove(p);
        factories.Remove(p);
        Interlocked.Increment(ref removals);
    }

    public static void Clear()
    {
        assets.Clear();
        factories.Clear();
        Interlocked.Increment(ref removals);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string path)
    {
        var p = Normalize(path);
        var i = p.LastIndexOf('/');
        return i < 0 ? p : p[(i + 1)..];
    }
}
