/*
 * Checks what becomes of an object that a component creates in OnDestroy while its scene is being
 * unloaded. The tests register scene factories by name on a headless host, load one, step frames
 * so that the load takes effect, then replace or unload it. The dying component records what it
 * made in a static list, through which the test reads the outcome afterwards. The last test uses a
 * component that makes another of its own kind whenever it is destroyed.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

/// <summary>Objects created by destroy callbacks while a scene unloads never outlive it as ghosts.</summary>
public class UnloadCreationTests
{
    /// <summary>Counts its updates; made from a destroy callback, like a manager first touched from there.</summary>
    public sealed class Made : Component
    {
        public int updates;
        protected internal override void OnUpdate() => updates++;
    }

    /// <summary>Creates an object (optionally kept across loads) when destroyed.</summary>
    public sealed class MakesOnDestroy : Component
    {
        /// <summary>
        /// Static because the component that fills it is already destroyed when the test looks. The
        /// list outlives a test, so the tests that read it clear it before loading anything.
        /// </summary>
        public static readonly List<Made> made = new();
        public bool persistent;

        protected internal override void OnDestroy()
        {
            var o = new SceneObject("made by " + Name);
            if (persistent) Loop.World.Current.MarkPersistent(o);
            made.Add(o.Add<Made>());
        }
    }

    [Theory]
    [InlineData(false, false)]   // dies with the dying scene
    [InlineData(true, true)]     // moved to the persistent scene at once: kept
    public void An_object_made_while_its_scene_unloads_dies_with_it_unless_kept(bool persistent, bool survives)
    {
        using var host = new HeadlessHost();
        MakesOnDestroy.made.Clear();
        host.World.Scenes.Register("A", _ => new SceneObject("a").Add<MakesOnDestroy>().persistent = persistent);
        host.World.Scenes.Register("B", _ => new SceneObject("b"));
        host.World.Scenes.Load("A");
        host.Step();
        host.World.Scenes.Load("B");
        // More than one frame, so that a kept object also gets the chance to update; the count
        // stays 0 for one that dies with the scene.
        host.Step(3);
        var made = Assert.Single(MakesOnDestroy.made);
        Assert.Equal(survives, made.IsAlive());
        Assert.Equal(survives, host.World.FindFirst<Made>() != null);
        Assert.Equal(survives, made.updates > 0);
    }

    [Fact]
    public void An_object_made_while_an_additive_scene_unloads_goes_to_the_active_scene()
    {
        using var host = new HeadlessHost();
        MakesOnDestroy.made.Clear();
        host.World.Scenes.Register("Main", _ => new SceneObject("main"));
        host.World.Scenes.Register("Extra", _ => new SceneObject("extra").Add<MakesOnDestroy>());
        host.World.Scenes.Load("Main");
        host.Step();
        host.World.Scenes.LoadAsync("Extra", Scenes.LoadMode.Additive);
        host.Step(5);
        host.World.Scenes.UnloadAsync("Extra");
        host.Step(2);
        var made = Assert.Single(MakesOnDestroy.made);
        Assert.True(made.IsAlive());
        // Extra is unloaded by now, so the new object has to belong to Main, the scene that is
        // still active.
        Assert.Equal("Main", made.SceneObject.Scene.Name);
        Assert.Same(made, host.World.FindFirst<Made>());
    }

    [Fact]
    public void A_destroy_callback_that_always_makes_another_cannot_hang_the_unload()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("Loop", _ => new SceneObject("loop").Add<Regrows>());
        host.World.Scenes.Register("Next", _ => new SceneObject("next"));
        host.World.Scenes.Load("Loop");
        host.Step();
        host.World.Scenes.Load("Next");
        host.Step();
        Assert.Equal("Next", host.World.Scenes.ActiveScene.Name);
        Assert.Null(host.World.FindFirst<Regrows>());
    }

    public sealed class Regrows : Component
    {
        /// <summary>
        /// Each destroyed object leaves one more to destroy, so an unload that repeated until
        /// nothing was left would never end.
        /// </summary>
        protected internal override void OnDestroy() => new SceneObject("again").Add<Regrows>();
    }
}
