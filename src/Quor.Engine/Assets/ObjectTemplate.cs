using Quor.Engine.Objects;

namespace Quor.Engine.Assets;

/// <summary>
/// A code-built object tree. <see cref="Build"/> fills a fresh root (already named and placed under its parent)
/// with components and children; instantiating runs it with creation callbacks held back until the tree is complete.
/// </summary>
public sealed class ObjectTemplate(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    public Action<SceneObject> Build { get; } = build;

    public override string ToString() => Name;
}
