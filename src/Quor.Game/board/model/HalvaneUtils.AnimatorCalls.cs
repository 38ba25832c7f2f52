using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace QuorCasual.Utils;

/// <summary>
/// Timed calls asked for by animator state behaviours. A state behaviour is not a component, so its calls are
/// scheduled on the utility object under the task's method name (and cancelled by that name). The utility object
/// has no method of that name of its own, so each name is made callable on it once, and the call runs the task that
/// was asked for: of several pending under one name, the one due first (in asking order for equal times).
/// A name the utility object already answers to calls that method instead.
/// </summary>
public sealed partial class HalvaneUtils
{
    private readonly struct StateTask(Task task, float due)
    {
        public readonly Task Task = task;
        public readonly float Due = due;
    }

    private static readonly HashSet<string> stateTaskNames = new();
    private readonly Dictionary<string, List<StateTask>> pendingStateTasks = new();

    /// <summary>Calls the task by its method name on the utility object after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(StateBehaviour? behaviour, Task task, float delay)
    {
        if (behaviour == null) return;
        var name = task.Method.Name;
        if (MakeCallable(name))
        {
            if (!pendingStateTasks.TryGetValue(name, out var pending)) pendingStateTasks[name] = pending = new List<StateTask>();
            pending.Add(new StateTask(task, GameTime.Now + MathF.Max(0f, delay)));
        }
        Schedule(name, delay);
    }

    /// <summary>Cancels every pending call of the task's method name on the utility object.</summary>
    public void CancelInvoke(StateBehaviour? behaviour, Task task)
    {
        var name = task.Method.Name;
        CancelScheduled(name);
        if (pendingStateTasks.TryGetValue(name, out var pending)) pending.Clear();
    }

    /// <summary>False when the name is one of the utility object's own methods.</summary>
    private static bool MakeCallable(string name)
    {
        lock (stateTaskNames)
        {
            if (stateTaskNames.Contains(name)) return true;
            if (MethodRegistry.Has(typeof(HalvaneUtils), name)) return false;
            stateTaskNames.Add(name);
            MethodRegistry.Register<HalvaneUtils>(name, u => u.RunStateTask(name));
            return true;
        }
    }

    private void RunStateTask(string name)
    {
        if (!pendingStateTasks.TryGetValue(name, out var pending) || pending.Count == 0) return;
        var first = 0;
        for (var i = 1; i < pending.Count; i++)
            if (pending[i].Due < pending[first].Due) first = i;
        var task = pending[first].Task;
        pending.RemoveAt(first);
        task();
    }
}
