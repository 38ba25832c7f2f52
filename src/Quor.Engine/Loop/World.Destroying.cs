using Quor.Engine.Diagnostics;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;

namespace Quor.Engine.Loop;

// Destroying: at the end of the frame, after a delay, or at once. An object tree goes in three passes over it: every
// component disabled, then every destroy call (parent first), then every component forgotten and every object
// marked destroyed; a recorded tree's root then hands the tree to the recycler.
public sealed partial class World
{
    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        // Outside a frame the object goes at the end of the next frame.
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>
    /// Room for <paramref name="objects"/> objects destroyed in one frame, made ahead (as a board loads) so that a frame
    /// destroying that many grows nothing.
    /// </summary>
    public void ReserveDestroys(int objects) => destroyQueue.EnsureCapacity(objects);

    /// <summary>Destroys now. Safe from callbacks: lists being walked skip the holes it leaves.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject o: DestroyObject(o); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Clock.time + 1e-7;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                var (obj, at) = delayedDestroys[i];
                if (at > now) continue;
                delayedDestroys.RemoveAt(i--);
                if (obj.IsAlive() && !obj.IsDestroyPending)
                {
                    obj.IsDestroyPending = true;
                    destroyQueue.Add(obj);
                }
            }
        }
        for (var i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        TreeRecycler.Touched(o, TreeRecycler.Change.ObjectDestroyed);
        ReleaseLent(o);
        MarkDying(o);
        // Disable everything first (children are still reachable), then the destroy calls, parent first.
        DisableTree(o);
        CallDestroyTree(o);
        var t = o.Transform;
        if (t.Parent != null) t.Parent.children.RemoveSame(t);
        else o.scene?.roots.RemoveSame(o);
        t.Parent = null;
        FinishTree(o);
    }

    /// <summary>Lets the objects lent to a tree that is going (<see cref="SceneObject.OnHostDestroy"/>) leave it first.</summary>
    private static void ReleaseLent(SceneObject host)
    {
        var children = host.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var child = children[i].Owner;
            if (child.OnHostDestroy is not { } leave)
            {
                ReleaseLent(child);
                continue;
            }
            try { leave(child); }
            catch (Exception e) { EngineLog.Error($"Releasing '{child.Name}' from '{host.Name}' failed: {e}", child); }
        }
    }

    private static void MarkDying(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++) comps[i].dying = true;
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++) MarkDying(children[i].Owner);
    }

    private void DisableTree(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        var children = o.Transform.children;
        if (children.Count <= 1)
        {
            if (children.Count == 1) DisableTree(children[0].Owner);
            return;
        }
        var copy = CopyChildren(o, out var n);
        try
        {
            for (var i = 0; i < n; i++) DisableTree(copy[i].Owner);
        }
        finally
        {
            ReturnChildren(copy, n);
        }
    }

    private void CallDestroyTree(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.created) continue;
            try { c.OnDestroy(); }
            catch (Exception e) { LogCallbackError("OnDestroy", c, e); }
        }
        var children = o.Transform.children;
        if (children.Count <= 1)
        {
            if (children.Count == 1) CallDestroyTree(children[0].Owner);
            return;
        }
        var copy = CopyChildren(o, out var n);
        try
        {
            for (var i = 0; i < n; i++) CallDestroyTree(copy[i].Owner);
        }
        finally
        {
            ReturnChildren(copy, n);
        }
    }

    private readonly CopyBuffers<Transform> childCopies = new();
    // The components a batch creates, one array per depth of nested batches.
    private readonly CopyBuffers<Component> creationCopies = new();

    /// <summary>A copy of the object's children, as the callbacks may change them; in kept arrays, since objects go every frame.</summary>
    private Transform[] CopyChildren(SceneObject o, out int count)
    {
        var children = o.Transform.children;
        count = children.Count;
        var copy = childCopies.Take(count);
        children.CopyTo(copy);
        return copy;
    }

    private void ReturnChildren(Transform[] copy, int count) => childCopies.Give(copy, count);

    private void FinishTree(SceneObject o)
    {
        var scene = o.scene;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++) ForgetComponent(comps[i]);
        comps.Clear();
        o.ComponentsChanged();
        o.IsDestroyed = true;
        o.IsDestroyPending = true;
        o.ActiveInHierarchy = false;
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++) FinishTree(children[i].Owner);
        children.Clear();
        o.scene = null;
        if (o.recycledTree is { } tree && tree.Root == o) Recycler.Park(tree, scene);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        TreeRecycler.Touched(c.SceneObject, TreeRecycler.Change.ComponentDestroyed);
        c.dying = true;
        RefreshLive(c);
        if (c.created)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { LogCallbackError("OnDestroy", c, e); }
        }
        ForgetComponent(c);
        c.SceneObject.components.Remove(c);
        c.SceneObject.ComponentsChanged();
    }

    private void ForgetComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        TimedCalls.CancelAll(c);
        if (c.live) RefreshLive(c);
        updates.Remove(ref c.updateSlot);
        fixedUpdates.Remove(ref c.fixedSlot);
        lateUpdates.Remove(ref c.lateSlot);
        c.typeList?.Remove(c);
        c.IsDestroyed = true;
        c.IsDestroyPending = true;
    }
}
