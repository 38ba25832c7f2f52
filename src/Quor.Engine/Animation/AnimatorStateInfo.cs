namespace Quor.Engine.Animation;

/// <summary>What a layer's state is doing now.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    public AnimatorState? State { get; }
    /// <summary>Loops done plus the fraction of the current one; a finished clip that does not loop reads 1 or more.</summary>
    public float NormalizedTime { get; }
    public float Length => State?.Length ?? 0f;
    public float Speed => State?.Speed ?? 0f;
    public bool Loop => State?.Loop ?? false;
    public int FullPathHash => State?.FullPathHash ?? 0;
    public int ShortNameHash => State?.ShortNameHash ?? 0;
    public string Name => State?.Name ?? "";
    public string FullPath => State?.FullPath ?? "";

    /// <summary>True for the state's name or its full path ("Base Layer.Idle").</summary>
    public bool IsName(string name) => State != null && (State.Name == name || State.FullPath == name);

    public override string ToString() => State == null ? "(no state)" : $"{State.FullPath} @ {NormalizedTime:0.###}";
}
