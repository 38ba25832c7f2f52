namespace QuorCasual.Demo;

/// <summary>
/// Marks a static method <c>void Build(Scene scene)</c> as the builder of a demo scene, registered under
/// <see cref="Name"/> (open it with <c>--scene Name</c>). The demo with the lowest <see cref="Order"/> is
/// also the program's first scene.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DemoSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
    public int Order { get; init; }
}
