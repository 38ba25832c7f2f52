using Quor.Engine.Objects;

namespace Quor.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order. A scene that was unloaded is no longer valid.</summary>
public sealed class Scene
{
    private static int nextHandle;
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsValid => IsLoaded;
    public int RootCount => roots.Count;
    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    public override string ToString() => Name;
}
