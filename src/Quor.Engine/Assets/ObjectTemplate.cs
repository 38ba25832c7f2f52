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

    /// <summary>The name of an instance: the template's name with "(Clone)".</summary>
    internal string InstanceName => instanceName ??= Name + "(Clone)";

    private string? instanceName;

    /// <summary>How many components the root of the last instance had once created, to size the next root's list.</summary>
    internal int RootComponents { get; set; }

    public override string ToString() => Name;
}
