using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Scenes;

namespace Quor.Engine.Objects.Recycling;

/// <summary>
/// A world's recycling of template trees: a tree built through <see cref="InstantiateRecycled"/> is recorded
/// (<see cref="RecycledTree"/>); once destroyed whole, it is parked, and a later call for the same template brings it
/// back instead of building anew, so refilling a board allocates nothing. A tree whose shape changes after it was
/// built (see <see cref="Touched"/>) is destroyed for good instead.
/// </summary>
internal sealed class TreeRecycler
{
    private readonly World world;
    private readonly Dictionary<ObjectTemplate, List<RecycledTree>> parkedTrees = new(ReferenceEqualityComparer.Instance);
    // Spares built ahead (see ReserveSpares), handed out only when no tree that lived can come back.
    private readonly Dictionary<ObjectTemplate, List<RecycledTree>> spareTrees = new(ReferenceEqualityComparer.Instance);
    // Recorded trees of each template that may still be parked (in play or parked): the room its parked list keeps.
    private readonly Dictionary<ObjectTemplate, int> keptTrees = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ObjectTemplate, FieldSnapshot.Blueprint?> blueprints = new(ReferenceEqualityComparer.Instance);
    // The last tree recorded of each template: the pattern its spares follow (its scene, the components its creation calls made).
    private readonly Dictionary<ObjectTemplate, RecycledTree> lastRecorded = new(ReferenceEqualityComparer.Instance);
    private readonly List<ObjectTemplate> spareTemplates = new();
    // Destroyed copies of live trees (see InstantiateRecycled(SceneObject, ...)), of every shape, oldest first.
    private readonly List<RecycledTree> parkedCopies = new();
    // Recorded copies that may still be parked: the room the parked copies' list keeps.
    private int keptCopies;

    public TreeRecycler(World world)
    {
        this.world = world;
        world.Scenes.SceneUnloaded += DropParked;
    }

    /// <summary>Copies of the constructed state of the components that recorded trees' creation calls add, per class.</summary>
    public Dictionary<Type, FieldSnapshot.Blueprint?> ConstructedStates { get; } = new();

    /// <summary>What changed in an object's tree, for <see cref="Touched"/>.</summary>
    public enum Change
    {
        /// <summary>The object was put under another parent.</summary>
        ObjectMoved,
        /// <summary>The object was destroyed.</summary>
        ObjectDestroyed,
        /// <summary>A component was added to the object.</summary>
        ComponentAdded,
        /// <summary>A component of the object was destroyed.</summary>
        ComponentDestroyed,
    }

    /// <summary>
    /// The one hook of the world's changes of shape: a recorded tree that changes after it was built, other than by
    /// its own bringing back, is spoiled and will be destroyed for good. Allowed are: the root moved or destroyed (a
    /// tree is placed and destroyed whole), any object moved while the tree is parked (it is being brought back), and
    /// components added while the tree's own creation calls run (they are made again by them next time).
    /// </summary>
    public static void Touched(SceneObject o, Change change)
    {
        if (o.recycledTree is not { } tree) return;
        var spoils = change switch
        {
            Change.ObjectMoved => !tree.Parked && tree.Root != o,
            Change.ObjectDestroyed => tree.Root != o,
            Change.ComponentAdded => !tree.Creating,
            _ => true,
        };
        if (spoils) tree.Spoiled = true;
    }

    /// <summary>
    /// Like <see cref="World.Instantiate(ObjectTemplate, Transform?, System.Numerics.Vector3?, System.Numerics.Quaternion?)"/>, but the tree is recorded and,
    /// once destroyed, kept: a later call for the same template brings it back instead of building anew, with every
    /// component in the state the builder left it and the same creation, enable and start calls as a new instance.
    /// A kept tree is reused only once it has been destroyed for <see cref="RecycleDelay"/> seconds of scaled time and
    /// at least one frame (so that what still holds it, such as an effect working through a list of targets, has seen
    /// it destroyed), only in the scene it was destroyed in, and is dropped when that scene unloads.
    /// </summary>
    public SceneObject InstantiateRecycled(ObjectTemplate template, Transform? parent)
    {
        var scene = parent?.Owner.scene ?? world.Scenes.ActiveSceneForNewObjects;
        var tree = TakeParked(template, scene);
        if (tree != null)
        {
            if (tree.Unborn) tree.CountAsSpare(world, false);
            tree.Creating = true;
            try
            {
                world.RunBatched((tree, parent), revive, isInstantiate: true);
            }
            finally
            {
                tree.Creating = false;
            }
            return tree.Root;
        }
        return BuildRecorded(template, parent);
    }

    /// <summary>The components of a tree brought back join their class lists and wait for their creation calls.</summary>
    private static void QueueCreation(World world, RecycledTree tree)
    {
        var order = tree.CreationOrder;
        // Each component's class list is the one of its last life (the tree lives and dies in this world).
        foreach (var c in order)
        {
            var list = c.typeList ??= world.ListOfClass(c);
            list.Add(c);
        }
        world.pendingCreation.AddRange(new ReadOnlySpan<Component>(order));
    }

    /// <summary>
    /// Writes a copy of <paramref name="original"/> into a destroyed copy of a tree of its shape, kept since it was
    /// destroyed for <see cref="RecycleDelay"/> seconds of scaled time and at least one frame in the scene the copy goes
    /// to (as for templates' trees), and answers its root; null when none is kept. The components' creation calls
    /// follow, as for a new copy; <paramref name="copies"/> is given each original object and component with its copy.
    /// </summary>
    public SceneObject? ReviveCopy(SceneObject original, Transform? parent, string rootName, Dictionary<EngineObject, EngineObject> copies)
    {
        var scene = parent?.Owner.scene ?? world.Scenes.ActiveSceneForNewObjects;
        RecycledTree? tree = null;
        for (var i = 0; i < parkedCopies.Count; i++)
        {
            var kept = parkedCopies[i];
            if (kept.ParkedFrame >= world.Clock.FrameCount || world.Clock.time - kept.ParkedTime < RecycleDelay || kept.ParkedScene != scene) continue;
            if (!kept.HasShapeOf(original)) continue;
            parkedCopies.RemoveAt(i);
            tree = kept;
            break;
        }
        if (tree == null) return null;
        world.RunBatched((tree, original, parent, rootName, copies), reviveCopy, isInstantiate: true);
        return tree.Root;
    }

    // Made with the recycler rather than on the first reuse.
    private readonly Action<World, (RecycledTree Tree, Transform? Parent)> revive = static (world, s) =>
    {
        s.Tree.Restore(world, s.Parent?.Owner);
        QueueCreation(world, s.Tree);
    };

    // Made with the recycler rather than on the first reuse.
    private readonly Action<World, (RecycledTree Tree, SceneObject Original, Transform? Parent, string RootName, Dictionary<EngineObject, EngineObject> Copies)> reviveCopy =
        static (world, s) =>
        {
            s.Tree.ReviveAsCopyOf(world, s.Original, s.Parent?.Owner, s.RootName, s.Copies);
            QueueCreation(world, s.Tree);
        };

    /// <summary>
    /// Records a copy of a live tree just built, whose components (in the order they were added) wait for their
    /// creation calls from <paramref name="start"/> on: once destroyed whole, it is kept for <see cref="ReviveCopy"/>.
    /// </summary>
    public void RecordCopy(SceneObject copy, int start)
    {
        var pendingCreation = world.pendingCreation;
        var count = pendingCreation.Count - start;
        if (count != CountComponents(copy)) return;
        var built = new Component[count];
        pendingCreation.CopyTo(start, built, 0, count);
        _ = new RecycledTree(copy, built);
        parkedCopies.EnsureCapacity(++keptCopies);
    }

    /// <summary>How many destroyed copies of live trees are kept for reuse.</summary>
    public int ParkedCopyCount => parkedCopies.Count;

    /// <summary>How many destroyed copies of live trees of <paramref name="original"/>'s shape are kept, ready or not.</summary>
    public int ParkedCopiesShapedLike(SceneObject original)
    {
        var n = 0;
        for (var i = 0; i < parkedCopies.Count; i++)
            if (parkedCopies[i].HasShapeOf(original))
                n++;
        return n;
    }

    /// <summary>Builds an instance and records its tree (kept apart so that reusing allocates nothing).</summary>
    private SceneObject BuildRecorded(ObjectTemplate template, Transform? parent)
    {
        RecycledTree? tree = null;
        SceneObject? root = null;
        try
        {
            world.RunBatched(() =>
            {
                var pendingCreation = world.pendingCreation;
                var start = pendingCreation.Count;
                root = new SceneObject(template.InstanceName, parent);
                template.Build(root);
                // Only a tree whose every component waits for its creation here can be brought back the same way.
                var count = pendingCreation.Count - start;
                if (count != CountComponents(root)) return;
                for (var i = start; i < pendingCreation.Count; i++)
                    if (pendingCreation[i].SceneObject != root && !pendingCreation[i].Transform.IsChildOf(root.Transform))
                        return;
                var built = new Component[count];
                pendingCreation.CopyTo(start, built, 0, count);
                blueprints.TryGetValue(template, out var blueprint);
                tree = new RecycledTree(template, root, built, ref blueprint) { Creating = true };
                blueprints[template] = blueprint;
                lastRecorded[template] = tree;
            }, isInstantiate: true);
        }
        finally
        {
            if (tree != null)
            {
                tree.Creating = false;
                MakeParkingRoom(template);
            }
        }
        return root!;
    }

    /// <summary>
    /// Builds spare trees ahead, for the peaks of play to bring back instead of building: for every template whose last
    /// recorded tree is alive, spares are parked in that tree's scene until the parked trees number
    /// <paramref name="sparesPerTreeInUse"/> for each recorded tree in use. A spare is a tree as the builder left it,
    /// parked at once and ready to be brought back: no creation, enable, start or destroy call runs for it, and it is in no
    /// scene and no class list, so nothing but a later <see cref="InstantiateRecycled"/> meets it. The components its
    /// pattern's creation calls made are made ahead too, as constructed. Returns how many spares were built.
    /// </summary>
    public int ReserveSpares(int sparesPerTreeInUse)
    {
        var built = 0;
        spareTemplates.Clear();
        spareTemplates.AddRange(lastRecorded.Keys);
        foreach (var template in spareTemplates)
        {
            var pattern = lastRecorded[template];
            if (pattern.Root.IsDestroyed || pattern.Root.scene is not { IsLoaded: true } scene) continue;
            keptTrees.TryGetValue(template, out var kept);
            var parked = ParkedCount(template) + SpareCount(template);
            var wanted = (kept - parked) * sparesPerTreeInUse;
            for (var i = parked; i < wanted; i++)
            {
                if (!BuildSpare(template, scene, pattern)) break;
                built++;
            }
        }
        spareTemplates.Clear();
        return built;
    }

    /// <summary>
    /// Builds spares of one template ahead, in <paramref name="scene"/>, until <paramref name="spares"/> wait to be
    /// handed out (parked trees apart), also for a template none of whose trees has lived yet: a kind that play makes
    /// only now and then (a power tile) has its first instances ready, and none of their creation calls runs before
    /// one is handed out. The components the creation calls make are made ahead after the last recorded tree of the
    /// template, or of <paramref name="shapedLike"/> (a template whose trees make the same ones) while the template has
    /// none; made ahead and not asked for, one only waits. <paramref name="seeBuilt"/> is shown the first tree built, as
    /// the builder left it and before it is parked, for what it names (the templates its creation calls will bring in).
    /// Returns how many spares were built.
    /// </summary>
    public int ReserveSparesOf(ObjectTemplate template, int spares, Scene scene, ObjectTemplate? shapedLike, Action<SceneObject>? seeBuilt)
    {
        if (!scene.IsLoaded) return 0;
        if (!lastRecorded.TryGetValue(template, out var pattern) && shapedLike != null) lastRecorded.TryGetValue(shapedLike, out pattern);
        var built = 0;
        for (var i = SpareCount(template); i < spares; i++)
        {
            if (!BuildSpare(template, scene, pattern, built == 0 ? seeBuilt : null)) break;
            built++;
        }
        return built;
    }

    /// <summary>One spare (see <see cref="ReserveSpares"/>): built, recorded, then taken out of the world without a call.</summary>
    private bool BuildSpare(ObjectTemplate template, Scene scene, RecycledTree? pattern, Action<SceneObject>? seeBuilt = null)
    {
        RecycledTree? tree = null;
        world.RunBatched(() =>
        {
            var pendingCreation = world.pendingCreation;
            var start = pendingCreation.Count;
            var root = new SceneObject(template.InstanceName, null, world);
            if (root.scene != scene)
            {
                root.scene?.roots.RemoveSame(root);
                world.AttachRoot(root, scene);
            }
            template.Build(root);
            var count = pendingCreation.Count - start;
            // The same check as for a recorded instance; a tree that fails it is dropped like the others.
            if (count == CountComponents(root))
            {
                var built = new Component[count];
                pendingCreation.CopyTo(start, built, 0, count);
                blueprints.TryGetValue(template, out var blueprint);
                tree = new RecycledTree(template, root, built, ref blueprint) { Unborn = true };
                blueprints[template] = blueprint;
                if (pattern != null) tree.MakeAheadAs(pattern, ConstructedStates);
                foreach (var c in built) c.MakeAheadInSpare();
                MakeParkingRoom(template);
                seeBuilt?.Invoke(root);
            }
            // None of the components is ever created: the destroy below finds nothing to call and parks the tree.
            pendingCreation.RemoveRange(start, count);
            world.DestroyImmediate(root);
        }, isInstantiate: true);
        if (tree is not { Parked: true }) return false;
        // The class lists its components join when it is handed out make their room now.
        tree.CountAsSpare(world, true);
        // Never handed out, so nothing can hold it: ready at once, whatever the delay.
        return true;
    }

    private static int CountComponents(SceneObject o)
    {
        var n = o.components.Count;
        foreach (var ch in o.Transform.children) n += CountComponents(ch.Owner);
        return n;
    }

    private RecycledTree? TakeParked(ObjectTemplate template, Scene scene)
    {
        if (parkedTrees.TryGetValue(template, out var list))
            for (var i = 0; i < list.Count; i++)
            {
                var tree = list[i];
                if (tree.ParkedFrame >= world.Clock.FrameCount || world.Clock.time - tree.ParkedTime < RecycleDelay || tree.ParkedScene != scene) continue;
                list.RemoveAt(i);
                return tree;
            }
        if (spareTrees.TryGetValue(template, out var spares))
            for (var i = spares.Count - 1; i >= 0; i--)
            {
                var tree = spares[i];
                if (tree.ParkedScene != scene) continue;
                spares.RemoveAt(i);
                return tree;
            }
        return null;
    }

    /// <summary>
    /// Room in the template's parked list for every tree recorded from it that may come to be parked, made in the frame
    /// that builds a tree (so that parking grows no list in play).
    /// </summary>
    private void MakeParkingRoom(ObjectTemplate template)
    {
        keptTrees.TryGetValue(template, out var kept);
        keptTrees[template] = ++kept;
        if (!parkedTrees.TryGetValue(template, out var list)) parkedTrees[template] = list = new List<RecycledTree>();
        list.EnsureCapacity(kept);
    }

    /// <summary>A recorded tree that will never be parked again no longer needs room in its template's parked list.</summary>
    private void ForgetKept(ObjectTemplate template, int trees)
    {
        if (trees > 0 && keptTrees.TryGetValue(template, out var kept)) keptTrees[template] = Math.Max(0, kept - trees);
    }

    /// <summary>Keeps a recorded tree whose root has just been destroyed, unless it cannot be brought back as it was built.</summary>
    internal void Park(RecycledTree tree, Scene? scene)
    {
        // A spare never lived: nothing of a last life can hold it.
        if (tree.Spoiled || scene is not { IsLoaded: true } || !tree.AllDestroyed() || !(tree.Unborn || AllReusable(tree)))
        {
            if (tree.Template != null) ForgetKept(tree.Template, 1);
            else keptCopies = Math.Max(0, keptCopies - 1);
            return;
        }
        tree.Parked = true;
        tree.ParkedFrame = world.Clock.FrameCount;
        tree.ParkedTime = world.Clock.time;
        tree.ParkedScene = scene;
        if (tree.MadeAhead) tree.ParkedTime = double.NegativeInfinity;
        tree.MadeAhead = false;
        if (tree.Template == null)
        {
            parkedCopies.Add(tree);
            return;
        }
        var lists = tree.Unborn ? spareTrees : parkedTrees;
        if (!lists.TryGetValue(tree.Template, out var list)) lists[tree.Template] = list = new List<RecycledTree>();
        list.Add(tree);
    }

    private static bool AllReusable(RecycledTree tree)
    {
        foreach (var c in tree.CreationOrder)
        {
            bool reusable;
            try { reusable = c.CanBeReused; }
            catch (Exception e)
            {
                World.LogCallbackError("CanBeReused", c, e);
                reusable = false;
            }
            if (!reusable) return false;
        }
        return true;
    }

    private void DropParked(Scene scene)
    {
        foreach (var (template, list) in parkedTrees) ForgetKept(template, list.RemoveAll(t => t.ParkedScene == scene));
        foreach (var (template, list) in spareTrees)
        {
            foreach (var t in list)
                if (t.ParkedScene == scene) t.CountAsSpare(world, false);
            ForgetKept(template, list.RemoveAll(t => t.ParkedScene == scene));
        }
        keptCopies = Math.Max(0, keptCopies - parkedCopies.RemoveAll(t => t.ParkedScene == scene));
        // The copies of built states point at objects of the scene; the next instances make new ones.
        blueprints.Clear();
        lastRecorded.Clear();
        ConstructedStates.Clear();
    }

    /// <summary>Seconds of scaled time a destroyed tree waits before <see cref="InstantiateRecycled"/> may bring it back.</summary>
    public double RecycleDelay { get; set; } = 3.0;

    /// <summary>How many destroyed trees of the template are kept for reuse (spares apart).</summary>
    public int ParkedCount(ObjectTemplate template) => parkedTrees.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>How many spares of the template (see <see cref="ReserveSpares"/>) wait to be handed out.</summary>
    public int SpareCount(ObjectTemplate template) => spareTrees.TryGetValue(template, out var list) ? list.Count : 0;
}
