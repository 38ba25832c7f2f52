/*
 * Checks the order in which components are created, enabled, started and updated, and how that
 * order holds when objects are made inside callbacks, templates and scene builders. Recorder
 * components write each callback into a shared journal as "label.callback", and the tests compare
 * that list after stepping a HeadlessHost. Creation and enabling happen inside Add, unless a
 * builder is running, which holds them back; start waits for the first frame in which the
 * component can run. The last test covers copying a live object instead of building from a
 * template.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

public class LifecycleTests
{
    private static Recorder Make(List<string> journal, string label, SceneObject? on = null)
    {
        var obj = on ?? new SceneObject(label);
        // Journal and label must be set before Add, because Add runs the create and enable
        // callbacks that write them.
        var r = new Recorder { Journal = journal, Label = label };
        obj.Add(r);
        return r;
    }

    [Fact]
    public void CreationRunsInsideAddAndStartPrecedesFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Make(journal, "A");
        // No frame has run yet, so both entries come from Add itself.
        Assert.Equal(new[] { "A.create", "A.enable" }, journal);
        host.Step();
        Assert.Equal(new[] { "A.create", "A.enable", "A.start", "A.update", "A.late" }, journal.Take(5));
        Assert.True(r.HasStarted);
    }

    [Fact]
    public void CreationIsReentrant()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var outer = new Recorder { Journal = journal, Label = "Outer" };
        // Adds a second component to the same object while the first is still in its create
        // callback. The inner one is created and enabled in full before the outer one is enabled.
        outer.OnCreated = self => Make(journal, "Inner", self.SceneObject);
        new SceneObject("o").Add(outer);
        Assert.Equal(new[] { "Outer.create", "Inner.create", "Inner.enable", "Outer.enable" }, journal);
    }

    [Theory]
    [InlineData(false, true)]   // component disabled
    [InlineData(true, false)]   // object inactive
    public void DisabledOrInactiveComponentsGetNoFrameCallbacks(bool componentEnabled, bool objectActive)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Make(journal, "A");
        r.Enabled = componentEnabled;
        r.SceneObject.SetActive(objectActive);
        // Drops what creation and the switching off wrote, so that the list stays empty unless a
        // frame callback runs.
        journal.Clear();
        host.Step(3);
        Assert.Empty(journal);
        Assert.False(r.HasStarted);
        // One of these two was already on in each case, and the expected list holds a single
        // enable, so setting a flag to the value it has must not enable again.
        r.Enabled = true;
        r.SceneObject.SetActive(true);
        host.Step();
        // Fixed steps depend on time built up over the earlier frames, so they are left out of the
        // comparison.
        Assert.Equal(new[] { "A.enable", "A.start", "A.update", "A.late" }, journal.Where(j => j != "A.fixed").Take(4));
    }

    [Fact]
    public void FixedStepsFollowTheFixedDeltaNotTheFrameRate()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var journal = new List<string>();
        Make(journal, "A");
        host.Step(4); // 0.2 s at 0.02 s per fixed step
        // Each frame covers 2.5 fixed steps, so the remainder must carry over: dropping it would
        // give 2 a frame and 8 in all.
        Assert.Equal(10, journal.Count(j => j == "A.fixed"));
        Assert.Equal(4, journal.Count(j => j == "A.update"));
    }

    [Fact]
    public void ObjectsMadeDuringAnUpdateStartNextFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawned = false;
        var a = Make(journal, "A");
        a.OnUpdated = _ =>
        {
            // Keeps A from making another B in each later frame.
            if (spawned) return;
            spawned = true;
            Make(journal, "B");
        };
        host.Step();
        // B is created at once, in the middle of the frame, but gets no update until the next one.
        Assert.DoesNotContain("B.update", journal);
        Assert.Contains("B.create", journal);
        host.Step();
        var b = journal.IndexOf("B.start");
        // IndexOf gives -1 for a missing entry, which would pass the order check alone, hence the
        // test for b >= 0.
        Assert.True(b >= 0 && b < journal.IndexOf("B.update"));
    }

    [Fact]
    public void ExceptionsInCallbacksAreLoggedWithTheObjectNameAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var bad = Make(journal, "Bad");
        bad.OnUpdated = _ => throw new InvalidOperationException("boom");
        // Made after Bad, so a throw that broke off the update walk would keep it from its two
        // updates.
        Make(journal, "Good");
        host.Step(2);
        Assert.Equal(2, journal.Count(j => j == "Good.update"));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("'Bad'") && l.Text.Contains("boom"));
    }

    [Fact]
    public void InstantiateCreatesAfterTheWholeTreeExists()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Marker? seen = null;
        var template = new Quor.Engine.Assets.ObjectTemplate("Gem", root =>
        {
            var r = new Recorder { Journal = journal, Label = "Root" };
            // Looks for a Marker that the builder adds only after this recorder. Finding it proves
            // that create waited for the builder to finish.
            r.OnCreated = self => seen = self.GetInChildren<Marker>();
            root.Add(r);
            new SceneObject("Child", root.Transform).Add<Marker>();
        });
        var made = host.World.Instantiate(template);
        Assert.Equal("Gem(Clone)", made.Name);
        Assert.NotNull(seen);
        Assert.Equal(new[] { "Root.create", "Root.enable" }, journal);
    }

    [Fact]
    public void AnInstanceMadeInsideAnotherBuilderIsCreatedBeforeItIsReturned()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var inner = new Quor.Engine.Assets.ObjectTemplate("Inner", root => root.Add(new Recorder { Journal = journal, Label = "Inner" }));
        var innerCreatedWhenReturned = false;
        var outer = new Quor.Engine.Assets.ObjectTemplate("Outer", root =>
        {
            root.Add(new Recorder { Journal = journal, Label = "Outer" });
            // A nested Instantiate finishes its own tree before returning, so the outer builder
            // can use an instance that is already created and enabled.
            var made = host.World.Instantiate(inner, root.Transform);
            innerCreatedWhenReturned = journal.Contains("Inner.create");
            // A plain add in the builder still waits for the whole outer tree.
            new SceneObject("Plain", root.Transform).Add(new Recorder { Journal = journal, Label = "Plain" });
            journal.Add("builder done");
        });
        host.World.Instantiate(outer);
        Assert.True(innerCreatedWhenReturned);
        // The outer tree's own components come after "builder done", in the order they were added.
        Assert.Equal(new[] { "Inner.create", "Inner.enable", "builder done", "Outer.create", "Outer.enable", "Plain.create", "Plain.enable" }, journal);
    }

    [Fact]
    public void NestedInstancesAndOneWhoseBuilderFailedEachGetTheirOwnNameParentAndPlacement()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("Holder");
        var inner = new Quor.Engine.Assets.ObjectTemplate("Inner", _ => { });
        // Throws while its instance is being made, to show that the name, parent and placement of
        // a failed instance do not leak into others.
        var failing = new Quor.Engine.Assets.ObjectTemplate("Failing", _ => throw new InvalidOperationException("broken builder"));
        SceneObject? innerMade = null;
        var outer = new Quor.Engine.Assets.ObjectTemplate("Outer", root =>
        {
            innerMade = host.World.Instantiate(inner, holder.Transform, new System.Numerics.Vector3(5, 0, 0));
            // The exception is caught inside the outer builder, so the outer instance still
            // completes.
            Assert.Throws<InvalidOperationException>(() => host.World.Instantiate(failing, root.Transform));
        });
        var rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.5f);
        var outerMade = host.World.Instantiate(outer, null, new System.Numerics.Vector3(1, 2, 3), rotation);

        Assert.Equal(("Outer(Clone)", null, new System.Numerics.Vector3(1, 2, 3)), (outerMade.Name, outerMade.Parent, outerMade.Transform.Position));
        // For unit quaternions a dot product of 1 means the same rotation; the small margin allows
        // for rounding.
        Assert.True(System.Numerics.Quaternion.Dot(rotation, outerMade.Transform.Rotation) > 0.9999f);
        Assert.Equal(("Inner(Clone)", holder, new System.Numerics.Vector3(5, 0, 0)), (innerMade!.Name, innerMade.Parent, innerMade.Transform.Position));
        Assert.Equal(System.Numerics.Quaternion.Identity, innerMade.Transform.Rotation);
        // The inner instance went to Holder, so the only child is the failed one, which stays in
        // the tree under its clone name.
        var failed = Assert.Single(outerMade.Transform.Children);
        Assert.Equal("Failing(Clone)", failed.Owner.Name);

        // Made with no parent or position, so anything left over from the earlier calls would show
        // here.
        var after = host.World.Instantiate(inner);
        Assert.Equal(("Inner(Clone)", null, System.Numerics.Vector3.Zero), (after.Name, after.Parent, after.Transform.Position));
    }

    [Fact]
    public void AnInstanceMadeInASceneBuilderIsCreatedOnceTheWholeSceneExists()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Quor.Engine.Assets.ObjectTemplate("Made", root => root.Add(new Recorder { Journal = journal, Label = "Made" }));
        host.World.Scenes.Register("S", _ =>
        {
            // Unlike a nested template, an instance made in a scene builder is returned before its
            // create callback runs: "instantiated" comes ahead of Made.create.
            host.World.Instantiate(template);
            journal.Add("instantiated");
            new SceneObject("Later").Add(new Recorder { Journal = journal, Label = "Later" });
        });
        host.World.Scenes.Load("S");
        host.Step();
        // Creation follows the order of adding once the builder is done. Take(5) leaves out the
        // frame callbacks that follow.
        Assert.Equal(new[] { "instantiated", "Made.create", "Made.enable", "Later.create", "Later.enable" }, journal.Take(5));
    }

    [Fact]
    public void CopyingALiveObjectCopiesItsTreeAndFields()
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("Robot") { Tag = "Player", Layer = 3 };
        original.Add(new Recorder { Label = "copy-me" });
        new SceneObject("Arm", original.Transform).Add<Marker>();
        var copy = host.World.Instantiate(original);
        // Only the root's name gains the suffix; the child is still found as "Arm" below.
        Assert.Equal("Robot(Clone)", copy.Name);
        Assert.Equal(("Player", 3), (copy.Tag, copy.Layer));
        Assert.Equal("copy-me", copy.Get<Recorder>()!.Label);
        // Field values are carried over, but the component is a new one with an identity of its
        // own.
        Assert.NotSame(original.Get<Recorder>(), copy.Get<Recorder>());
        Assert.NotNull(copy.FindChild("Arm")?.Get<Marker>());
        Assert.NotEqual(original.InstanceId, copy.InstanceId);
        Assert.NotEqual(original.Get<Recorder>()!.InstanceId, copy.Get<Recorder>()!.InstanceId);
    }
}
