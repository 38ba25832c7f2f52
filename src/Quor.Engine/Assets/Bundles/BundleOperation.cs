using Quor.Engine.Routines;

namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// Work that finishes on a later frame. A routine can yield it (it is an <see cref="IWaitable"/>); the loader
/// advances it once per frame at the start of the frame, so a routine that started it in frame N resumes in N+1
/// at the earliest. <see cref="Completed"/> runs once, when it is done (at once when added after that).
/// </summary>
public abstract class BundleOperation : IWaitable
{
    private Action<BundleOperation>? completed;

    public bool IsDone { get; private set; }
    public float Progress { get; protected set; }

    /// <summary>Why it failed; null on success (a missing bundle or asset is not an error: its result is just null).</summary>
    public string? Error { get; protected set; }

    public bool KeepWaiting => !IsDone;

    public event Action<BundleOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Advances one frame; answers true once done.</summary>
    internal abstract bool Advance();

    internal void Fail(string error)
    {
        Error ??= error;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
