using System.Runtime.ExceptionServices;

namespace Quor.Engine.Hosting;

/// <summary>
/// Start-up work run on a thread of its own while the thread that started it (the main thread) does something
/// else meanwhile, such as opening a window. The work hands back to the main thread what only the main thread may
/// do (<see cref="Run"/>): such a call waits until the main thread joins (<see cref="Join"/>), which runs the calls
/// one at a time while the work waits for each, so what they use is never used by two threads at once. Join
/// returns once the work has ended, and throws what the work threw. Called from any other thread, or after the
/// work has ended, <see cref="Run"/> calls at once.
/// </summary>
public sealed class StartupThread
{
    /// <summary>The start-up thread's stack: as deep as a main thread's usually is.</summary>
    private const int StackBytes = 8 * 1024 * 1024;

    private sealed class Call(Action action)
    {
        public readonly Action Action = action;
        public ExceptionDispatchInfo? Error;
        public bool Done;
    }

    private readonly object gate = new();
    private readonly Queue<Call> calls = new();
    private readonly Thread thread;
    private readonly Action work;
    private ExceptionDispatchInfo? failure;
    private Exception? abandoned;
    private bool ended;

    /// <summary>Prepares <paramref name="work"/> to run on a new thread; <see cref="Start"/> starts it.</summary>
    public StartupThread(Action work, string name = "Start-up")
    {
        this.work = work;
        thread = new Thread(Body, StackBytes) { Name = name, IsBackground = true };
    }

    public void Start() => thread.Start();

    public bool IsEnded
    {
        get { lock (gate) return ended; }
    }

    /// <summary>True once the main thread has given up on the work (<see cref="Abandon"/>); the work may stop early.</summary>
    public bool IsAbandoned
    {
        get { lock (gate) return abandoned != null; }
    }

    private void Body()
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        lock (gate)
        {
            ended = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread when called from the start-up work (waiting until the main
    /// thread has run it, and throwing what it threw), at once otherwise.
    /// </summary>
    public void Run(Action action)
    {
        if (!ReferenceEquals(Thread.CurrentThread, thread)) { action(); return; }
        var call = new Call(action);
        lock (gate)
        {
            if (abandoned != null) throw new InvalidOperationException("the main thread gave up waiting for the start-up: " + abandoned.Message, abandoned);
            calls.Enqueue(call);
            Monitor.PulseAll(gate);
            while (!call.Done) Monitor.Wait(gate);
        }
        call.Error?.Throw();
    }

    /// <summary>The same for a call with a result.</summary>
    public T Run<T>(Func<T> func)
    {
        T result = default!;
        Run(() => { result = func(); });
        return result;
    }

    /// <summary>
    /// On the main thread: runs the calls the work hands over until the work ends, then throws what the work threw,
    /// if anything.
    /// </summary>
    public void Join()
    {
        if (ReferenceEquals(Thread.CurrentThread, thread)) throw new InvalidOperationException("the start-up work cannot wait for itself");
        while (true)
        {
            Call? next;
            lock (gate)
            {
                while (calls.Count == 0 && !ended) Monitor.Wait(gate);
                if (calls.Count == 0) break;
                next = calls.Dequeue();
            }
            try
            {
                next.Action();
            }
            catch (Exception e)
            {
                next.Error = ExceptionDispatchInfo.Capture(e);
            }
            lock (gate)
            {
                next.Done = true;
                Monitor.PulseAll(gate);
            }
        }
        failure?.Throw();
    }

    /// <summary>
    /// On the main thread, when it cannot serve the work (its own part failed with <paramref name="reason"/>): every
    /// call handed over, now or later, throws instead of running, and this waits for the work to end, ignoring how.
    /// </summary>
    public void Abandon(Exception reason)
    {
        lock (gate)
        {
            abandoned = reason;
            foreach (var call in calls)
            {
                call.Error = ExceptionDispatchInfo.Capture(new InvalidOperationException("the main thread gave up waiting for the start-up: " + reason.Message, reason));
                call.Done = true;
            }
            calls.Clear();
            Monitor.PulseAll(gate);
            while (!ended) Monitor.Wait(gate);
        }
    }
}
