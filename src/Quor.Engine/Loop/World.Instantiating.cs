using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;

namespace Quor.Engine.Loop;

// Templates and copies: a template's tree built (or, recorded, brought back by the recycler), and a live tree copied.
public sealed partial class World
{
    /// <summary>
    /// Builds an instance of the template (named after the template with "(Clone)"); its components' creation (then enable) calls have run when it returns,
    /// also when called from inside another template's builder or a scene's builder.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var job = instantiateJobs.Count > 0 ? instantiateJobs.Pop() : new InstantiateJob();
        job.Template = template;
        job.Parent = parent;
        job.Position = position;
        job.Rotation = rotation;
        try
        {
            RunBatched(job.Build, isInstantiate: true);
            var root = job.Root!;
            template.RootComponents = root.components.Count;
            return root;
        }
        finally
        {
            job.Template = null;
            job.Parent = null;
            job.Root = null;
            instantiateJobs.Push(job);
        }
    }

    /// <summary>What one template instantiate builds, kept for the next one (instantiates nest, so there is a stack of them).</summary>
    private sealed class InstantiateJob
    {
        public readonly Action Build;
        public ObjectTemplate? Template;
        public Transform? Parent;
        public Vector3? Position;
        public Quaternion? Rotation;
        public SceneObject? Root;

        public InstantiateJob() => Build = Run;

        private void Run()
        {
            var template = Template!;
            var root = Root = new SceneObject(template.InstanceName, Parent);
            if (template.RootComponents > 0) root.components.Capacity = template.RootComponents;
            template.Build(root);
            if (Position.HasValue) root.Transform.Position = Position.Value;
            if (Rotation.HasValue) root.Transform.Rotation = Rotation.Value;
        }
    }

    private readonly Stack<InstantiateJob> instantiateJobs = new();

    /// <summary>
    /// Like <see cref="Instantiate(ObjectTemplate, Transform?, Vector3?, Quaternion?)"/>, but the tree is recorded and,
    /// once destroyed, kept for reuse (see <see cref="Objects.Recycling.TreeRecycler.InstantiateRecycled"/>).
    /// </summary>
    public SceneObject InstantiateRecycled(ObjectTemplate template, Transform? parent = null) => Recycler.InstantiateRecycled(template, parent);

    /// <summary>Seconds of scaled time a destroyed tree waits before <see cref="InstantiateRecycled(ObjectTemplate, Transform?)"/> may bring it back.</summary>
    public double RecycleDelay { get => Recycler.RecycleDelay; set => Recycler.RecycleDelay = value; }

    /// <summary>
    /// Builds spare trees of the recorded templates in use ahead (see <see cref="Objects.Recycling.TreeRecycler.ReserveSpares"/>), for a
    /// peak of play to bring back instead of building; nothing but <see cref="InstantiateRecycled(ObjectTemplate, Transform?)"/> ever meets a spare.
    /// </summary>
    public int ReserveRecycledSpares(int sparesPerTreeInUse) => Recycler.ReserveSpares(sparesPerTreeInUse);

    /// <summary>
    /// Builds spares of one template ahead until <paramref name="spares"/> wait, in the scene a recycled instance under
    /// <paramref name="parent"/> would come from, also before any of its trees has lived (see
    /// <see cref="Objects.Recycling.TreeRecycler.ReserveSparesOf"/>):
    /// <paramref name="shapedLike"/> names a template whose trees' creation calls make the same components, and
    /// <paramref name="seeBuilt"/> is shown the first spare built, before it is parked. Returns how many were built.
    /// </summary>
    public int ReserveRecycledSpares(ObjectTemplate template, int spares, Transform? parent = null, ObjectTemplate? shapedLike = null, Action<SceneObject>? seeBuilt = null) =>
        Recycler.ReserveSparesOf(template, spares, parent?.Owner.scene ?? Scenes.ActiveSceneForNewObjects, shapedLike, seeBuilt);

    /// <summary>How many destroyed trees of the template are kept for reuse (spares apart).</summary>
    public int ParkedCount(ObjectTemplate template) => Recycler.ParkedCount(template);

    /// <summary>How many spares of the template (<see cref="ReserveRecycledSpares(ObjectTemplate, int, Transform?, ObjectTemplate?, Action{SceneObject}?)"/>) wait to be handed out.</summary>
    public int SpareCount(ObjectTemplate template) => Recycler.SpareCount(template);

    /// <summary>
    /// Copies a live object tree: names, flags, layers, tags, placements and components (each component copied
    /// field by field, then told to re-point references through <see cref="Component.RemapAfterCopy"/>).
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Copy(original, parent, recorded: false);

    /// <summary>
    /// Like <see cref="Instantiate(SceneObject, Transform?)"/>, but the copy is recorded and, once destroyed whole, kept:
    /// a later copy of a tree of the same shape (the same objects, each with components of the same classes) is written
    /// into it instead of built, with the same fields, creation, enable and start calls as a new copy (fields marked
    /// <see cref="Objects.Recycling.KeptOnReuseAttribute"/> keep their value, see <see cref="Component.IsReusedCopy"/>).
    /// A kept copy is reused under the same rules as a recycled template's tree (<see cref="RecycleDelay"/>).
    /// </summary>
    /// <param name="original">the live tree copied</param>
    /// <param name="parent">what the copy goes under (a root of the active scene when none)</param>
    /// <param name="aheadWhenBuilt">
    /// when no kept copy can be written and the copy is built, copies of the original made ahead at once until this many
    /// of its shape are kept (see <see cref="ReserveRecycledCopies"/>), so that a peak of copies later is written into
    /// them rather than built
    /// </param>
    public SceneObject InstantiateRecycled(SceneObject original, Transform? parent = null, int aheadWhenBuilt = 0)
    {
        var kept = Recycler.ParkedCopyCount;
        var copy = Copy(original, parent, recorded: true);
        if (aheadWhenBuilt > 0 && Recycler.ParkedCopyCount == kept) ReserveRecycledCopies(original, aheadWhenBuilt, parent);
        return copy;
    }

    /// <summary>
    /// Makes copies of <paramref name="original"/> ahead, kept as destroyed copies made by
    /// <see cref="InstantiateRecycled(SceneObject, Transform?, int)"/>, until <paramref name="count"/> of its shape are
    /// kept. They are made under an inactive holder below <paramref name="parent"/> (their creation calls run, nothing
    /// of them shows, is enabled or starts) and destroyed with it at once; as nothing can hold them, a copy from the
    /// next frame on can be written into them without waiting for the recycle delay. Answers how many were made.
    /// </summary>
    public int ReserveRecycledCopies(SceneObject original, int count, Transform? parent = null)
    {
        var missing = count - Recycler.ParkedCopiesShapedLike(original);
        if (missing <= 0) return 0;
        var holder = new SceneObject("Copies made ahead", parent);
        holder.SetActive(false);
        for (var i = 0; i < missing; i++)
            if (Copy(original, holder.Transform, recorded: true, reuse: false).recycledTree is { } tree)
                tree.MadeAhead = true;
        DestroyImmediate(holder);
        return missing;
    }

    /// <summary>How many destroyed copies made by <see cref="InstantiateRecycled(SceneObject, Transform?, int)"/> are kept for reuse.</summary>
    public int ParkedCopyCount => Recycler.ParkedCopyCount;

    private SceneObject Copy(SceneObject original, Transform? parent, bool recorded, bool reuse = true)
    {
        var job = copyJobs.Count > 0 ? copyJobs.Pop() : new CopyJob();
        try
        {
            job.Original = original;
            job.Parent = parent;
            job.Recorded = recorded;
            if (!ReferenceEquals(job.NameSource, original.Name))
            {
                job.NameSource = original.Name;
                job.RootName = original.Name + "(Clone)";
            }
            var copy = recorded && reuse ? Recycler.ReviveCopy(original, parent, job.RootName!, job.Map) : null;
            if (copy == null)
            {
                RunBatched(job, static (world, j) => j.Root = world.BuildCopy(j), isInstantiate: true);
                copy = job.Root!;
            }
            foreach (var (from, to) in job.Map)
            {
                if (to is not Component c || from is not Component) continue;
                try { c.RemapAfterCopy(job.MapToCopy); }
                catch (Exception e) { LogCallbackError("RemapAfterCopy", c, e); }
            }
            return copy;
        }
        finally
        {
            job.Original = null;
            job.Parent = null;
            job.Root = null;
            job.Map.Clear();
            copyJobs.Push(job);
        }
    }

    private SceneObject BuildCopy(CopyJob job)
    {
        var original = job.Original!;
        var start = pendingCreation.Count;
        var copy = CopyTree(original, job.Parent, job.Map, job.RootName!);
        if (job.Parent == null) copy.SetLocalPlacement(original.Transform.Position, original.Transform.Rotation, original.Transform.LossyScale);
        if (job.Recorded) Recycler.RecordCopy(copy, start);
        return copy;
    }

    /// <summary>What one live-tree copy works with, kept for the next one (copies nest through creation calls, so there is a stack of them).</summary>
    private sealed class CopyJob
    {
        public SceneObject? Original;
        public Transform? Parent;
        public bool Recorded;
        public SceneObject? Root;
        /// <summary>Each original object and component with its copy.</summary>
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly Func<EngineObject?, EngineObject?> MapToCopy;
        // The root's name, made again only for an original of another name.
        public string? NameSource, RootName;

        public CopyJob() => MapToCopy = o => o != null && Map.TryGetValue(o, out var m) ? m : o;
    }

    private readonly Stack<CopyJob> copyJobs = new();

    private SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, string name)
    {
        var dst = new SceneObject(name, parent) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        dst.SetLocalPlacement(src.Transform.LocalPosition, src.Transform.LocalRotation, src.Transform.LocalScale);
        dst.SetActive(src.ActiveSelf);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CopyForInstantiate();
            map[c] = cc;
            AddComponent(dst, cc);
        }
        foreach (var ch in src.Transform.children) CopyTree(ch.Owner, dst.Transform, map, ch.Owner.Name);
        return dst;
    }
}
