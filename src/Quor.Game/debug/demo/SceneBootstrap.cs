using Quor.Engine.Objects;

namespace DebugTools.Demo;

/// <summary>
/// Runs a demo's build once the scene's own objects exist. A scene builder runs with creation callbacks held
/// back, so a board that relies on its components being created while it builds itself waits for this.
/// </summary>
public sealed class SceneBootstrap : Component
{
    public Action? build;

    protected override void OnCreate()
    {
        var b = build;
        build = null;
        b?.Invoke();
    }

    public static void Later(string name, Action build) => new SceneObject(name).Add<SceneBootstrap>().build = build;
}
