/*
 * Checks that a scene tree built with InstantiateRecycled can be destroyed, parked and handed out
 * again as if newly built. The usual path is to build from an ObjectTemplate, alter the instance,
 * destroy it, step the host past the recycle delay, instantiate again and compare. The small
 * components at the top supply the kinds of state to restore; the later tests cover animators,
 * spares made ahead and allocation. Each test has a HeadlessHost of its own, so counts of parked
 * trees start at zero even though the Gem template is shared.
 */
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Core;

/// <summary>A component with state of every kind a reused instance must get back as built.</summary>
public sealed class Stateful : Component
{
    /// <summary>
    /// Gem sets this to 7 after construction, so a return that only reran the field initialisers
    /// would leave 0 and be noticed.
    /// </summary>
    public int Built;
    public float Speed = 2f;
    /// <summary>
    /// The field is readonly, so its contents have to be put right rather than a fresh list
    /// assigned by ordinary code.
    /// </summary>
    public readonly List<int> Seen = new();
    public int[] Slots = new int[3];
    public Dictionary<string, int> Counts = new();
    public Material Look = new("look");
    /// <summary>
    /// Points into the same tree. After a return it must lead to the child of this instance, not to
    /// that of the instance the copies came from.
    /// </summary>
    public Stateful? Partner;
    public string Name2 = "as built";

    /// <summary>
    /// Leaves a trace of the creation call: a returned instance must hold exactly one -1, so both a
    /// list that was not emptied and a missing entry would show.
    /// </summary>
    protected internal override void OnCreate() => Seen.Add(-1);
}

/// <summary>A component that a creation call adds, with state its life changes.</summary>
public sealed class Made : Component
{
    public int Hits;
    public bool Flag = true;
    public readonly List<int> Log = new();
    public int Created;

    /// <summary>
    /// Expected to read 1 after a return too, not 2, so the count of the earlier life must not
    /// carry over.
    /// </summary>
    protected internal override void OnCreate() => Created++;
}

/// <summary>Adds a <see cref="Made"/> on its creation, as a tile's gravity adds its bounce effect.</summary>
public sealed class Adder : Component
{
    public Made? Extra;

    /// <summary>
    /// Looking before adding keeps the object to one Made when it already carries one; the test
    /// counts them after a return.
    /// </summary>
    protected internal override void OnCreate() => Extra = Get<Made>() ?? Add<Made>();
}

/// <summary>A component of a kind no other test's tree holds, so its tree's shape is new to the process.</summary>
public sealed class OnlyHere : Component
{
    public int Count = 3;
    public readonly List<string> Names = new();
    public OnlyHere? Self;

    /// <summary>
    /// A reference from the component to itself, which must still hold when the tree comes back.
    /// </summary>
    protected internal override void OnCreate() => Self = this;
}

/// <summary>A component with optional values, as a particle system's second start colour.</summary>
public sealed class Optional : Component
{
    public float? Scale;
    public Color? Tint;
    public float?[] Steps = new float?[2];
}

public class RecyclingTests
{
    /// <summary>
    /// The order of the Add calls matters here: root Stateful, child Stateful, then Marker is the
    /// component order in which the identity test expects new ids.
    /// </summary>
    private static readonly ObjectTemplate Gem = new("Gem", root =>
    {
        var s = root.Add<Stateful>();
        s.Built = 7;
        s.Slots[1] = 5;
        s.Look.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var child = new SceneObject("Child", root.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        s.Partner = child.Add<Stateful>();
        child.Add<Marker>();
    });

    /// <summary>Destroys the instance and waits out the delay, so that the next instantiate can bring it back.</summary>
    private static void DestroyAndWait(HeadlessHost host, SceneObject o)
    {
        // The first step carries the destroy through under the delay in force; the second, with
        // the delay at 0, makes the tree available. The delay stays 0 for the rest of the test.
        o.Destroy();
        host.Step();
        host.World.RecycleDelay = 0;
        host.Step();
    }

    /// <summary>
    /// Changes values in place, replaces objects and clears references, but adds, removes or moves
    /// no object or component. The tree therefore keeps its recorded shape and may still be brought
    /// back.
    /// </summary>
    private static void Scribble(SceneObject o)
    {
        var s = o.Get<Stateful>()!;
        s.Built = 99;
        s.Speed = -1;
        s.Seen.AddRange([1, 2, 3, 4, 5, 6, 7, 8, 9]);
        // Swaps in a longer array instead of editing the old one, so the return has to undo the
        // replacement as well: three slots holding 0, 5, 0.
        s.Slots = new int[9];
        s.Counts["x"] = 3;
        s.Look.Color = new Color(1f, 0f, 0f, 1f);
        s.Look.Blend = BlendMode.Additive;
        s.Partner = null;
        s.Name2 = "changed";
        s.Enabled = false;
        o.Name = "renamed";
        o.Tag = "Player";
        o.Layer = 4;
        o.Transform.LocalScale = new System.Numerics.Vector3(3);
        o.Transform.GetChild(0).Owner.SetActive(false);
        o.Transform.GetChild(0).LocalPosition = default;
    }

    /// <summary>
    /// The last pair is the subtle one: 0f == -0f is true, but their bits differ, so the two
    /// instances must not share copies.
    /// </summary>
    public static TheoryData<float?, float?, bool> OptionalPairs => new()
    {
        { null, null, true }, { 1.5f, 1.5f, true }, { null, 1.5f, false }, { 1.5f, null, false }, { 0f, -0f, false },
    };

    /// <summary>
    /// Optional values are state like any other: a tree holding them is recorded and comes back as built, and a later
    /// instance shares the first one's copies only when its values are the very same (also none for none).
    /// </summary>
    [Theory]
    [MemberData(nameof(OptionalPairs))]
    public void Optional_values_come_back_as_built_and_are_shared_only_when_the_same(float? first, float? second, bool shared)
    {
        using var host = new HeadlessHost();
        // The template's lambda captures this variable, not its value at this point. Changing it
        // between the two calls makes one template build instances with different contents.
        float? value = first;
        var template = new ObjectTemplate("Optional", root =>
        {
            var o = root.Add<Optional>();
            o.Scale = value;
            o.Tint = value is { } v ? new Color(v, 0f, 0f, 1f) : null;
            o.Steps[1] = value;
        });
        var one = host.World.InstantiateRecycled(template);
        value = second;
        // The first instance is still alive, so this call has to build a second tree, which is
        // then compared with the first one's record.
        var two = host.World.InstantiateRecycled(template);
        Assert.Equal(shared, two.recycledTree!.SharesBlueprint);
        var built = two.Get<Optional>()!;
        // Moves the values both ways between none and some: with a second value of null, Scale
        // goes from none to 7, and with 1.5 Tint goes from a colour to none.
        built.Scale = 7f;
        built.Tint = null;
        built.Steps[1] = 7f;
        DestroyAndWait(host, two);
        var again = host.World.InstantiateRecycled(template);
        Assert.Same(two, again);
        var o = again.Get<Optional>()!;
        // Comparing bits tells -0f from 0f, which an ordinary float comparison would accept as
        // equal. The 9f only stands in for null, and the HasValue check below keeps null apart
        // from a real 9.
        Assert.Equal(BitConverter.SingleToInt32Bits(second ?? 9f), BitConverter.SingleToInt32Bits(o.Scale ?? 9f));
        Assert.Equal(second.HasValue, o.Scale.HasValue);
        Assert.Equal(second is { } t ? new Color(t, 0f, 0f, 1f) : null, o.Tint);
        Assert.Equal(new[] { null, second }, o.Steps);
        Assert.Equal(first, one.Get<Optional>()!.Scale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_instance_comes_back_as_built_with_a_new_identity(bool afterAnother)
    {
        using var host = new HeadlessHost();
        // A later instance of a template keeps no copies of its own: it is restored from the first one's.
        var other = afterAnother ? host.World.InstantiateRecycled(Gem) : null;
        var first = host.World.InstantiateRecycled(Gem);
        // ToList reads the ids now. Select is lazy, so without it the component ids would be read
        // after the return and the new ids would be compared with themselves.
        var ids = first.Components.Select(c => c.InstanceId).Append(first.InstanceId).ToList();
        Scribble(first);
        DestroyAndWait(host, first);
        Assert.False(first.IsAlive());

        var again = host.World.InstantiateRecycled(Gem);
        Assert.Same(first, again);
        Assert.Equal(afterAnother, again.recycledTree!.SharesBlueprint);
        Assert.True(again.IsAlive());
        Assert.DoesNotContain(again.InstanceId, ids);
        Assert.All(again.Components, c => Assert.DoesNotContain(c.InstanceId, ids));
        var s = again.Get<Stateful>()!;
        var child = again.Transform.GetChild(0).Owner;
        // The new ids follow one another: the objects in tree order, then the components in the order of their creation.
        var newIds = new[] { again.InstanceId, child.InstanceId, s.InstanceId, child.Get<Stateful>()!.InstanceId, child.Get<Marker>()!.InstanceId };
        // If the root gets id 40, the child must get 41, the root's Stateful 42, the child's
        // Stateful 43 and the Marker 44.
        Assert.Equal(Enumerable.Range(again.InstanceId, 5), newIds);
        Assert.Equal(("Gem(Clone)", "Untagged", 0, System.Numerics.Vector3.One), (again.Name, again.Tag, again.Layer, again.Transform.LocalScale));
        Assert.True(child.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), child.Transform.LocalPosition);
        Assert.Equal((7, 2f, "as built", true), (s.Built, s.Speed, s.Name2, s.Enabled));
        Assert.Equal(new[] { -1 }, s.Seen);
        Assert.Equal(new[] { 0, 5, 0 }, s.Slots);
        Assert.Empty(s.Counts);
        Assert.Equal((new Color(0.5f, 0.5f, 0.5f, 1f), BlendMode.Alpha), (s.Look.Color, s.Look.Blend));
        Assert.Same(child.Get<Stateful>(), s.Partner);
        // Each Gem holds two Stateful components, so one live tree gives 2 and two give 4. A
        // component registered twice on its return would raise the count.
        Assert.Equal(afterAnother ? 4 : 2, host.World.Count<Stateful>());
        if (other == null) return;
        var o = other.Get<Stateful>()!;
        // Sharing a record must not mean sharing live objects: the list and the material have to
        // be separate for each instance, or a change to one would appear in the other.
        Assert.NotSame(o.Seen, s.Seen);
        Assert.NotSame(o.Look, s.Look);
        Assert.Same(other.Transform.GetChild(0).Owner.Get<Stateful>(), o.Partner);
        Assert.Equal(7, o.Built);
        Assert.Equal(new[] { 0, 5, 0 }, o.Slots);
    }

    [Fact]
    public void A_reused_instance_gets_the_calls_of_a_new_one_in_the_same_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new ObjectTemplate("Robot", root =>
        {
            root.Add(new Recorder { Journal = journal, Label = "A" });
            new SceneObject("Arm", root.Transform).Add(new Recorder { Journal = journal, Label = "B" });
            root.Add(new Recorder { Journal = journal, Label = "C" });
        });
        List<string> Life()
        {
            journal.Clear();
            var o = host.World.InstantiateRecycled(template);
            host.Step();
            o.Destroy();
            host.Step();
            // ToList takes a copy, which is needed because the next life clears the same journal.
            // The per-frame entries are dropped, leaving creation, start and end calls to compare.
            return journal.Where(e => !e.EndsWith("update") && !e.EndsWith("late") && !e.EndsWith("fixed")).ToList();
        }
        var fresh = Life();
        host.World.RecycleDelay = 0;
        host.Step();
        var reused = Life();
        // Creation follows the order of the Add calls, so B on the arm comes between A and C.
        // Disabling and destroying go object by object, so the root's A and C come before B.
        Assert.Equal(
            new[] { "A.create", "A.enable", "B.create", "B.enable", "C.create", "C.enable", "A.start", "B.start", "C.start", "A.disable", "C.disable", "B.disable", "A.destroy", "C.destroy", "B.destroy" },
            fresh);
        Assert.Equal(fresh, reused);
    }

    public static TheoryData<string> Spoilers => new() { "component added", "component destroyed", "child destroyed alone", "child moved away" };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void An_instance_whose_shape_changed_is_destroyed_for_good(string change)
    {
        using var host = new HeadlessHost();
        var first = host.World.InstantiateRecycled(Gem);
        var child = first.Transform.GetChild(0).Owner;
        // Each name must match an entry in Spoilers. A name without a case here would leave the
        // tree unchanged, and it would then be parked and fail the count of 0.
        switch (change)
        {
            case "component added": child.Add<Recorder>(); break;
            case "component destroyed": host.World.DestroyImmediate(child.Get<Marker>()); break;
            case "child destroyed alone": host.World.DestroyImmediate(child); break;
            case "child moved away": child.SetParent(null); break;
        }
        DestroyAndWait(host, first);
        // Once moved out, the child is no longer under the destroyed root, so it must outlive it.
        if (change == "child moved away") Assert.True(child.IsAlive());
        Assert.Equal(0, host.World.ParkedCount(Gem));
        Assert.NotSame(first, host.World.InstantiateRecycled(Gem));
    }

    [Fact]
    public void What_was_put_under_an_instance_goes_with_it_and_does_not_come_back()
    {
        using var host = new HeadlessHost();
        var first = host.World.InstantiateRecycled(Gem);
        // Unlike a component added to a recorded object, an extra object placed below the tree
        // does not stop it from being reused.
        var extra = new SceneObject("Sparkle", first.Transform.GetChild(0));
        DestroyAndWait(host, first);
        Assert.False(extra.IsAlive());
        var again = host.World.InstantiateRecycled(Gem);
        Assert.Same(first, again);
        Assert.Equal(0, again.Transform.GetChild(0).ChildCount);
    }

    [Fact]
    public void Destroyed_instances_wait_out_the_delay_and_go_with_their_scene()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("Level", _ => { });
        host.World.Scenes.Load("Level");
        host.Step();
        var first = host.World.InstantiateRecycled(Gem);
        host.World.RecycleDelay = 0.5;
        first.Destroy();
        host.Step();
        // Within the delay a new one is built; the destroyed one still reads as destroyed.
        var second = host.World.InstantiateRecycled(Gem);
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        // The cast rounds down and the added frame makes up for it. With frames of 0.25 s, 0.6 /
        // 0.25 = 2.4 becomes 2, plus 1 is 3 frames or 0.75 s, beyond the delay of 0.5.
        host.Step((int)(0.6 / host.FrameDelta) + 1);
        Assert.Same(first, host.World.InstantiateRecycled(Gem));

        second.Destroy();
        host.Step();
        // The second instance counts as parked after one step, so the count takes in trees still
        // waiting out their delay.
        Assert.Equal(1, host.World.ParkedCount(Gem));
        host.World.Scenes.Load("Level");
        host.Step();
        Assert.Equal(0, host.World.ParkedCount(Gem));
    }

    [Fact]
    public void A_component_the_creation_calls_added_comes_back_as_constructed_with_a_new_identity()
    {
        using var host = new HeadlessHost();
        var template = new ObjectTemplate("Holder", root => new SceneObject("Arm", root.Transform).Add<Adder>());
        var first = host.World.InstantiateRecycled(template);
        var made = first.GetInChildren<Made>()!;
        var id = made.InstanceId;
        made.Hits = 4;
        made.Flag = false;
        made.Log.AddRange([1, 2, 3]);
        made.Enabled = false;
        DestroyAndWait(host, first);
        Assert.False(made.IsAlive());

        var again = host.World.InstantiateRecycled(template);
        Assert.Same(first, again);
        var back = again.GetInChildren<Made>()!;
        Assert.Same(made, back);
        // The reference stored by the creation call must lead to the very component that came
        // back, not to a replacement.
        Assert.Same(back, again.GetInChildren<Adder>()!.Extra);
        Assert.NotEqual(id, back.InstanceId);
        Assert.Equal((0, true, true, 1), (back.Hits, back.Flag, back.Enabled, back.Created));
        Assert.Empty(back.Log);
        Assert.Equal(1, host.World.Count<Made>());
        // A component added afterwards is no part of the record: the tree is destroyed for good.
        again.Add<Made>();
        DestroyAndWait(host, again);
        Assert.NotSame(first, host.World.InstantiateRecycled(template));
    }

    /// <summary>
    /// Its log entries say "kept" because the animator may use the same behaviour object in a later
    /// life, while the entries of Keeping say "own".
    /// </summary>
    private sealed class SetOnEntry(List<string> log) : StateBehaviour
    {
        public override bool IsSetOnEntry => true;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => log.Add("enter kept");
        public override void OnBehaviourDestroy() => log.Add("end kept");
    }

    /// <summary>
    /// Does not override IsSetOnEntry, and the tests expect a new one to be made for the second
    /// life.
    /// </summary>
    private sealed class Keeping(List<string> log) : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => log.Add("enter own");
        public override void OnBehaviourDestroy() => log.Add("end own");
    }

    [Fact]
    public void A_brought_back_animator_reuses_only_the_behaviours_set_on_entry()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 0;
        var log = new List<string>();
        var made = new List<StateBehaviour>();
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        // The factory records what it makes, so reuse shows as a factory call that did not happen.
        idle.AddBehaviour(() => { var b = new SetOnEntry(log); made.Add(b); return b; });
        idle.AddBehaviour(() => { var b = new Keeping(log); made.Add(b); return b; });
        var template = new ObjectTemplate("Animated", root => root.Add<Animator>().Controller = controller);
        for (var life = 0; life < 2; life++)
        {
            var o = host.World.InstantiateRecycled(template);
            host.Step();
            o.Destroy();
            host.Step(2);
        }
        // Every life enters and ends both; the second life makes only the behaviour that keeps something of its own.
        Assert.Equal(new[] { "enter kept", "enter own", "end kept", "end own", "enter kept", "enter own", "end kept", "end own" }, log);
        // Two behaviours from the first life plus one from the second; a third SetOnEntry would
        // make it 4.
        Assert.Equal(3, made.Count);
        Assert.IsType<Keeping>(made[2]);
    }

    [Fact]
    public void A_brought_back_animator_entering_its_states_in_another_order_makes_no_behaviours()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 0;
        var log = new List<string>();
        var made = 0;
        var controller = new AnimatorController();
        string[] states = ["Idle", "Pop", "Glow"];
        foreach (var name in states)
            controller.AddState(name, new AnimationClip(name, 1f, loop: true)).AddBehaviour(() => { made++; return new SetOnEntry(log); });
        var template = new ObjectTemplate("Animated", root => root.Add<Animator>().Controller = controller);
        // Each round overwrites this, so the final check judges the third life, after two that
        // warm the code up. The -1 cannot pass for a measured 0.
        long bytes = -1;
        string[][] orders = [["Pop", "Glow"], ["Glow", "Pop"], ["Pop", "Glow"]];
        foreach (var order in orders)
        {
            var animator = host.World.InstantiateRecycled(template).Get<Animator>()!;
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Logging is part of the measured stretch. Six entries a life leave 12 after two
            // lives, and a list grown through 4, 8 and 16 has room for the two added here.
            foreach (var state in order) animator.Play(state);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(order[^1], animator.GetCurrentStateInfo().State!.Name);
            animator.SceneObject.Destroy();
            host.Step(2);
        }
        // The first life makes one behaviour per state; the later ones, in whatever order, use those and enter each state.
        Assert.Equal(states.Length, made);
        Assert.Equal(0, bytes);
        // Each life enters Idle on its first step and then the two states played, so three lives
        // give 9 entries.
        Assert.Equal(3 * states.Length, log.Count(e => e == "enter kept"));
    }

    [Fact]
    public void A_spare_animator_has_its_behaviours_set_on_entry_made_with_it()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 0;
        var log = new List<string>();
        int kept = 0, own = 0;
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        idle.AddBehaviour(() => { kept++; return new SetOnEntry(log); });
        idle.AddBehaviour(() => { own++; return new Keeping(log); });
        controller.AddState("Pop", new AnimationClip("Pop", 1f)).AddBehaviour(() => { kept++; return new SetOnEntry(log); });
        var template = new ObjectTemplate("Animated spare", root => root.Add<Animator>().Controller = controller);
        host.World.InstantiateRecycled(template);
        host.Step();
        // The earlier instance has to exist first: the reserve call names no template and makes
        // its spare from what has already been built.
        Assert.Equal(1, host.World.ReserveRecycledSpares(1));
        // One for the instance in use, which entered its first state; two for the spare, one per state.
        Assert.Equal(3, kept);
        // Drops the first instance's entries, so the six expected at the end belong to the spare
        // alone.
        log.Clear();
        var spare = host.World.InstantiateRecycled(template).Get<Animator>()!;
        Assert.Equal(0, host.World.SpareCount(template));
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        spare.Play("Pop");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Its first life enters its states as a new animator would, making only the behaviour that keeps something of its own.
        Assert.Equal((3, 3), (kept, own));
        spare.SceneObject.Destroy();
        host.Step(2);
        // Idle enters with both behaviours and Pop with one; the ends come at the destroy, again
        // Idle's two before Pop's.
        Assert.Equal(new[] { "enter kept", "enter own", "enter kept", "end kept", "end own", "end kept" }, log);
    }

    [Fact]
    public void A_spare_animator_is_handed_out_with_room_for_its_tracks_made_with_it()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        // Both keys of a track hold the same x, so the position is 1 in Idle and 2 in Pop at
        // whatever time it is sampled, and exact comparison works.
        foreach (var (name, x) in new[] { ("Idle", 1f), ("Pop", 2f) })
            controller.AddState(name, new AnimationClip(name, 1f, loop: true)
                .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Model" }.Key(0f, new System.Numerics.Vector3(x, 0, 0)).Key(1f, new System.Numerics.Vector3(x, 0, 0))));
        var template = new ObjectTemplate("Animated tracks", root =>
        {
            new SceneObject("Model", root.Transform);
            root.Add<Animator>().Controller = controller;
        });
        host.World.InstantiateRecycled(template);
        host.Step();
        Assert.Equal(2, host.World.ReserveRecycledSpares(2));
        // The first spare warms the paths up; the second is measured.
        host.World.InstantiateRecycled(template);
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var spare = host.World.InstantiateRecycled(template);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // It animates as a new instance does.
        host.Step();
        var model = spare.Transform.GetChild(0);
        Assert.Equal(1f, model.LocalPosition.X);
        spare.Get<Animator>()!.Play("Pop");
        host.Step();
        Assert.Equal(2f, model.LocalPosition.X);
    }

    [Fact]
    public void Bringing_an_instance_back_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 0;
        var template = new ObjectTemplate("Plain", root =>
        {
            root.Add<Marker>();
            new SceneObject("Child", root.Transform).Add<Adder>();
        });
        // Repeated lives let buffers reach their size before measuring. One parked tree
        // afterwards, not three, shows that the rounds reused the same one.
        for (var i = 0; i < 3; i++)
        {
            host.World.InstantiateRecycled(template).Destroy();
            host.Step(2);
        }
        Assert.Equal(1, host.World.ParkedCount(template));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var o = host.World.InstantiateRecycled(template);
        // Read straight after the call, before the asserts, whose own allocations would otherwise
        // be counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, host.World.ParkedCount(template));
        Assert.True(o.IsAlive());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_first_return_of_a_tree_of_a_new_shape_allocates_nothing()
    {
        // What writes the tree back is made when the tree is recorded, in the frame that builds it anyway; made at the
        // first return it would cost that frame milliseconds and some hundred kilobytes.
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 0;
        var template = new ObjectTemplate("New shape", root => new SceneObject("Child", root.Transform).Add<OnlyHere>());
        // A single life, without the warm-up rounds of the test above, since the first return
        // itself is what is measured. Using OnlyHere in another test's tree could prepare this
        // shape early and hide a cost.
        host.World.InstantiateRecycled(template).Destroy();
        host.Step(2);
        Assert.Equal(1, host.World.ParkedCount(template));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var o = host.World.InstantiateRecycled(template);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var here = o.Transform.GetChild(0).Owner.Get<OnlyHere>()!;
        Assert.Same(here, here.Self);
        Assert.Equal(0, bytes);
    }
}
