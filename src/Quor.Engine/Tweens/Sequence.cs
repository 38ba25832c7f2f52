using Quor.Engine.Diagnostics;

namespace Quor.Engine.Tweens;

/// <summary>
/// Tweens on one timeline. Append puts a tween after everything so far, Join starts it with the last appended
/// one, Insert at a time; intervals add empty time and callbacks fire when the timeline passes them. Tweens taken
/// into a sequence stop running by themselves and take their start values when the timeline first reaches them.
/// Each loop of a restarting sequence first finishes every tween, then rewinds them all (last to first, so the
/// first tween's start value is what stays) and plays from the top. Tweens are added before the sequence starts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> items;
    private readonly List<float> starts;
    private float lastAppendStart;
    private int lastLoop;
    private float lastTime;

    /// <param name="room">tweens it holds before its lists grow</param>
    internal Sequence(int room)
    {
        items = new List<Tween>(room);
        starts = new List<float>(room);
    }

    public int Count => items.Count;

    /// <summary>Tweens it holds before its lists grow.</summary>
    internal int Room => items.Capacity;

    /// <summary>Gives the lists room for <paramref name="room"/> tweens (kept through recycling).</summary>
    internal void EnsureRoom(int room)
    {
        items.EnsureCapacity(room);
        starts.EnsureCapacity(room);
    }

    public Sequence Append(Tween tween) => Insert(duration, tween, append: true);

    /// <summary>Starts together with the last appended tween.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendStart, tween, append: false);

    public Sequence Insert(float atTime, Tween tween) => Insert(atTime, tween, append: false);

    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f) duration += seconds;
        lastAppendStart = duration;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (seconds <= 0f || !CanChange()) return this;
        for (var i = 0; i < starts.Count; i++) starts[i] += seconds;
        duration += seconds;
        lastAppendStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        var call = system!.RentTweener();
        call.kind = Tweener.Kind.Callback;
        call.onComplete = callback;
        return Insert(atTime, call, append: false);
    }

    private bool CanChange()
    {
        if (!IsActive || started)
        {
            EngineLog.Error("A sequence can only be changed before it starts playing");
            return false;
        }
        return true;
    }

    private Sequence Insert(float at, Tween tween, bool append)
    {
        if (!CanChange()) return this;
        if (tween == this || !tween.IsActive || tween.parent != null || tween.started)
        {
            EngineLog.Error("Only a fresh tween that is in no sequence can be added to a sequence");
            return this;
        }
        if (tween.loops < 0)
        {
            EngineLog.Warning("An endless tween inside a sequence plays one loop");
            tween.loops = 1;
        }
        tween.parent = this;
        tween.playing = false;
        tween.PrepareDuration();
        at = MathF.Max(0f, at);
        items.Add(tween);
        starts.Add(at);
        if (append) lastAppendStart = at;
        duration = MathF.Max(duration, at + tween.FullDuration);
        return this;
    }

    internal override void Begin()
    {
        lastLoop = 0;
        lastTime = 0f;
    }

    internal override void ApplyLoop(int loopIndex, float t)
    {
        if (loopIndex != lastLoop)
        {
            GoTo(TimeIn(lastLoop, duration));
            if (loopType == LoopType.Restart) RewindChildren();
            lastLoop = loopIndex;
        }
        GoTo(TimeIn(loopIndex, t));
    }

    private float TimeIn(int loop, float t) => loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - t : t;

    private void GoTo(float time)
    {
        if (time >= lastTime)
        {
            for (var i = 0; i < items.Count; i++) RenderChild(items[i], time - starts[i]);
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--) RenderChild(items[i], time - starts[i]);
        }
        lastTime = time;
    }

    private static void RenderChild(Tween child, float local)
    {
        if (local < 0f)
        {
            if (child.lastPos <= 0f) return;
            local = 0f;
        }
        else
        {
            local = MathF.Min(local, child.FullDuration);
            if (local == child.lastPos) return;
        }
        child.lastPos = local;
        child.position = local;
        child.Render(local);
    }

    private void RewindChildren()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var c = items[i];
            if (c.lastPos > 0f || c.started) c.RewindValues();
            c.lastPos = -1f;
            c.position = 0f;
            c.complete = false;
        }
        lastTime = 0f;
    }

    internal override void RewindValues()
    {
        RewindChildren();
        lastLoop = 0;
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        foreach (var c in items) system?.Recycle(c);
        items.Clear();
        starts.Clear();
        lastAppendStart = 0f;
        lastLoop = 0;
        lastTime = 0f;
    }
}
