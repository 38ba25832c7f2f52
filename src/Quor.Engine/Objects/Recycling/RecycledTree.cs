using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Scenes;

namespace Quor.Engine.Objects.Recycling;

/// <summary>
/// The tree a template built, kept so that it can be brought back after it was destroyed: every object (root first,
/// then depth first) with its parent, name, tag, layer, active flag and local placement, every component in the order
/// it was added, and each component's state as the builder left it (before any creation call), taken deep through
/// the collections, arrays, materials and curves it owns.
/// A tree whose shape changed after it was built (a component added or destroyed, an object of it destroyed alone or
/// moved elsewhere) is spoiled: it is destroyed for good, like any other.
/// A copy of a live tree is kept the same way, without a template or a built state: it comes back as a new copy of a
/// tree of its shape (<see cref="ReviveAsCopyOf"/>).
/// </summary>
internal sealed class RecycledTree
{
    /// <summary>The template that built the tree; none for a copy of a live tree.</summary>
    public readonly ObjectTemplate? Template;
    public readonly SceneObject[] Objects;
    private readonly int[] parentIndex;
    private readonly int[] childCounts;
    private readonly ObjectState[] objectStates;
    /// <summary>Each object's components in their order on the object.</summary>
    public readonly Component[][] ComponentsOf;
    /// <summary>The components in the order they were added, which is the order of their creation calls.</summary>
    public readonly Component[] CreationOrder;
    private readonly bool[] enabledAsBuilt;
    private readonly FieldSnapshot? snapshot;
    /// <summary>
    /// Components that the tree's own creation calls made with <see cref="SceneObject.Add{T}()"/> (a tile's gravity adds
    /// its bounce effect): kept with the tree, and handed back as constructed to the same call in a later life.
    /// </summary>
    private List<MadeComponent>? made;

    private sealed class MadeComponent(int objectIndex, Component component, FieldSnapshot constructed)
    {
        public readonly int ObjectIndex = objectIndex;
        public readonly Component Component = component;
        public readonly FieldSnapshot Constructed = constructed;
        public readonly bool EnabledAsConstructed = component.Enabled;
        public bool Free;
    }

    public bool Spoiled;
    /// <summary>A spare built ahead and parked at once: none of its creation calls has ever run.</summary>
    public bool Unborn;
    /// <summary>While the creation calls of an instance of this tree run: components they add are no part of the record.</summary>
    public bool Creating;
    public bool Parked;
    /// <summary>A copy made ahead that has not lived: nothing can hold it, so it is ready from the frame after its parking.</summary>
    public bool MadeAhead;
    public int ParkedFrame;
    public double ParkedTime;
    public Scene? ParkedScene;

    private readonly record struct ObjectState(string Name, string Tag, int Layer, bool ActiveSelf, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    [ThreadStatic] private static List<SceneObject>? scratchObjects;
    [ThreadStatic] private static List<int>? scratchParents;

    public RecycledTree(ObjectTemplate template, SceneObject root, Component[] creationOrder, ref FieldSnapshot.Blueprint? blueprint)
        : this((ObjectTemplate?)template, root, creationOrder) =>
        snapshot = FieldSnapshot.Take(CreationOrder, Objects, ref blueprint);

    /// <summary>A copy of a live tree, kept to be written again by later copies of trees of its shape.</summary>
    public RecycledTree(SceneObject copy, Component[] creationOrder) : this(null, copy, creationOrder)
    {
        for (var i = 0; i < CreationOrder.Length; i++) CopiedFields.Prepare(CreationOrder[i]);
    }

    private RecycledTree(ObjectTemplate? template, SceneObject root, Component[] creationOrder)
    {
        Template = template;
        var objects = scratchObjects ??= new List<SceneObject>();
        var parents = scratchParents ??= new List<int>();
        Collect(root, -1, objects, parents);
        Objects = objects.ToArray();
        parentIndex = parents.ToArray();
        objects.Clear();
        parents.Clear();
        objectStates = new ObjectState[Objects.Length];
        ComponentsOf = new Component[Objects.Length][];
        childCounts = new int[Objects.Length];
        for (var i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            childCounts[i] = o.Transform.children.Count;
            var t = o.Transform;
            objectStates[i] = new ObjectState(o.Name, o.Tag, o.Layer, o.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale);
            ComponentsOf[i] = o.components.Count == 0 ? [] : o.components.ToArray();
            o.recycledTree = this;
        }
        CreationOrder = creationOrder;
        enabledAsBuilt = new bool[CreationOrder.Length];
        for (var i = 0; i < CreationOrder.Length; i++) enabledAsBuilt[i] = CreationOrder[i].Enabled;
    }

    public SceneObject Root => Objects[0];

    /// <summary>
    /// A component of class <typeparamref name="T"/> for <paramref name="o"/>, asked for by the tree's creation calls:
    /// the one made for the same object in an earlier life, with a new identity and its fields as constructed, or a new
    /// one, kept from now on with the tree.
    /// </summary>
    public T MadeByCreation<T>(SceneObject o, Dictionary<Type, FieldSnapshot.Blueprint?> constructedStates) where T : Component, new()
    {
        var index = Objects.Length - 1;
        while (index >= 0 && !ReferenceEquals(Objects[index], o)) index--;
        if (made != null)
            foreach (var m in made)
            {
                if (!m.Free || m.ObjectIndex != index || m.Component.GetType() != typeof(T)) continue;
                m.Free = false;
                m.Constructed.Restore();
                m.Component.ReviveEngineState(m.EnabledAsConstructed);
                return (T)m.Component;
            }
        var c = new T();
        constructedStates.TryGetValue(typeof(T), out var blueprint);
        var constructed = FieldSnapshot.Take([c], [], ref blueprint);
        constructedStates[typeof(T)] = blueprint;
        (made ??= new List<MadeComponent>()).Add(new MadeComponent(index, c, constructed));
        return c;
    }

    /// <summary>
    /// Makes ahead, as constructed, the components that the creation calls of <paramref name="pattern"/> (a tree of the
    /// same template, or of one shaped alike) made, so that this tree's first life asks for none new: the same classes
    /// on the same objects. Its objects get the room for children that the pattern's have (a tile's model, holding the
    /// look its creation calls put there), so that putting them there grows no list either.
    /// </summary>
    public void MakeAheadAs(RecycledTree pattern, Dictionary<Type, FieldSnapshot.Blueprint?> constructedStates)
    {
        var shared = Math.Min(pattern.Objects.Length, Objects.Length);
        for (var i = 0; i < shared; i++)
            Objects[i].Transform.children.EnsureCapacity(pattern.Objects[i].Transform.children.Capacity);
        if (pattern.made == null) return;
        foreach (var m in pattern.made)
        {
            if (m.ObjectIndex >= Objects.Length) continue;
            var type = m.Component.GetType();
            var c = (Component)Activator.CreateInstance(type)!;
            constructedStates.TryGetValue(type, out var blueprint);
            var constructed = FieldSnapshot.Take([c], [], ref blueprint);
            constructedStates[type] = blueprint;
            (made ??= new List<MadeComponent>()).Add(new MadeComponent(m.ObjectIndex, c, constructed));
        }
    }

    /// <summary>
    /// Counts this spare's components, and those made ahead for its creation calls, in the class lists they join when
    /// it is handed out (<paramref name="waiting"/>), or takes them off once it is handed out or dropped.
    /// </summary>
    public void CountAsSpare(World world, bool waiting)
    {
        foreach (var c in CreationOrder) Count(world.ListOfClass(c), waiting);
        if (made != null)
            foreach (var m in made) Count(world.ListOfClass(m.Component), waiting);

        static void Count(ComponentsOfType list, bool waiting)
        {
            if (waiting) list.AddSpare();
            else list.SpareGone();
        }
    }

    /// <summary>Whether the built state is kept in copies shared with the template's first instance.</summary>
    public bool SharesBlueprint => snapshot is { IsShared: true };

    private static void Collect(SceneObject o, int parent, List<SceneObject> objects, List<int> parents)
    {
        var index = objects.Count;
        objects.Add(o);
        parents.Add(parent);
        foreach (var child in o.Transform.children) Collect(child.Owner, index, objects, parents);
    }

    /// <summary>Whether every object of the tree went with the destroy of its root.</summary>
    public bool AllDestroyed()
    {
        foreach (var o in Objects)
            if (!o.IsDestroyed)
                return false;
        return true;
    }

    /// <summary>
    /// Puts the destroyed tree back as built, under <paramref name="parent"/> (a root of the active scene when none):
    /// new identities, the recorded names, flags and placements, the components on their objects with their built
    /// state and no engine state. Their creation calls are left to the caller, in <see cref="CreationOrder"/>.
    /// </summary>
    public void Restore(World world, SceneObject? parent)
    {
        snapshot!.Restore();
        // New ids for the objects, then the components, in order: taken at once.
        var id = EngineObject.TakeIds(Objects.Length + CreationOrder.Length);
        for (var i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            var s = objectStates[i];
            o.Revive(s.Name, s.Tag, s.Layer, s.ActiveSelf, id++);
            var p = parentIndex[i] < 0 ? parent : Objects[parentIndex[i]];
            if (p != null) world.AttachChild(o, p, keepWorld: false);
            else
            {
                world.AttachRoot(o, world.Scenes.ActiveSceneForNewObjects);
                world.RefreshActive(o);
            }
            o.SetLocalPlacement(s.Position, s.Rotation, s.Scale);
        }
        for (var i = 0; i < CreationOrder.Length; i++) CreationOrder[i].ReviveEngineState(enabledAsBuilt[i], id++);
        if (made != null)
            foreach (var m in made)
                m.Free = true;
        PutComponentsBack();
    }

    /// <summary>The components back on their objects, in their order, and the tree out of the parked ones.</summary>
    private void PutComponentsBack()
    {
        var version = SceneObject.TakeComponentsVersions(Objects.Length);
        for (var i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            o.components.AddRange(new ReadOnlySpan<Component>(ComponentsOf[i]));
            o.ComponentsChanged(version++);
        }
        Parked = false;
        Unborn = false;
        ParkedScene = null;
    }

    /// <summary>
    /// Whether <paramref name="original"/>'s tree has this tree's shape: the same objects with as many children, in
    /// the same order, each with live components of the same classes in the same order.
    /// </summary>
    public bool HasShapeOf(SceneObject original)
    {
        var next = 0;
        return SameShape(original, ref next) && next == Objects.Length;
    }

    private bool SameShape(SceneObject o, ref int next)
    {
        if (next >= Objects.Length) return false;
        var index = next++;
        var kept = ComponentsOf[index];
        var k = 0;
        foreach (var c in o.components)
        {
            if (c.IsDestroyed) continue;
            if (k == kept.Length || kept[k].GetType() != c.GetType()) return false;
            k++;
        }
        var children = o.Transform.children;
        if (k != kept.Length || children.Count != childCounts[index]) return false;
        foreach (var child in children)
            if (!SameShape(child.Owner, ref next))
                return false;
        return true;
    }

    /// <summary>
    /// Makes the destroyed copy a new copy of <paramref name="original"/> (a tree of its shape, see
    /// <see cref="HasShapeOf"/>) under <paramref name="parent"/>, as <see cref="Loop.World.Instantiate(SceneObject, Transform?)"/>
    /// would make it: the original's names (<paramref name="rootName"/> for the root), flags, local placements and
    /// component fields, new identities and no engine state. Each original object and component is entered in
    /// <paramref name="copies"/> with its copy; the components' creation calls are left to the caller.
    /// </summary>
    public void ReviveAsCopyOf(World world, SceneObject original, SceneObject? parent, string rootName, Dictionary<EngineObject, EngineObject> copies)
    {
        var id = EngineObject.TakeIds(Objects.Length + CreationOrder.Length);
        var next = 0;
        ReviveObjectAsCopy(world, original, parent, rootName, copies, ref next, ref id);
        PutComponentsBack();
    }

    private void ReviveObjectAsCopy(World world, SceneObject src, SceneObject? parent, string name, Dictionary<EngineObject, EngineObject> copies, ref int next, ref int id)
    {
        var o = Objects[next];
        var kept = ComponentsOf[next++];
        copies[src] = o;
        o.Revive(name, src.Tag, src.Layer, src.ActiveSelf, id++);
        if (parent != null) world.AttachChild(o, parent, keepWorld: false);
        else
        {
            world.AttachRoot(o, world.Scenes.ActiveSceneForNewObjects);
            world.RefreshActive(o);
        }
        var t = src.Transform;
        // A root copy keeps the original's place in the world; the others their place under their parent.
        if (parent == null) o.SetLocalPlacement(t.Position, t.Rotation, t.LossyScale);
        else o.SetLocalPlacement(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var k = 0;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var copy = kept[k++];
            copy.ReviveAsCopyOf(c, id++);
            copies[c] = copy;
        }
        foreach (var child in t.children) ReviveObjectAsCopy(world, child.Owner, o, child.Owner.Name, copies, ref next, ref id);
    }
}
