using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "R";
    public Action<Recorder>? OnCreated;
    public Action<Recorder>? OnUpdated;

    public void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() { Note("create"); OnCreated?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() { Note("update"); OnUpdated?.Invoke(this); }
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDestroy() => Note("destroy");
}

/// <summary>A component without per-frame callbacks.</summary>
public sealed class Marker : Component
{
}
