namespace Quor.Engine.Scenes;

/// <summary>
/// A load or unload under way. A load's progress climbs to 0.9 over a few frames; it then waits at 0.9
/// until <see cref="AllowActivation"/> is true, activates on the next frame and completes with progress 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, LoadMode mode, bool isUnload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }
    public LoadMode Mode { get; }
    public bool IsUnload { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    internal int framesLoading;
    internal Scene? unloadTarget;

    /// <summary>Raised once, when the operation has completed.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
