/*
 * Runs the scene manager of a headless host through single, additive and asynchronous loads, and
 * checks the events, progress, surviving objects, clock and garbage collection that follow. Each
 * test builds its own host and registers its scenes on it before loading any, so no scene state
 * passes between tests. A plain load made between frames takes effect at once, while asynchronous
 * loads and unloads move on only as the host is stepped.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;

namespace Quor.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Subscribes before any scene is loaded, so the list also catches the starting scene being
    /// unloaded. Tests that ignore events pass a throwaway list.
    /// </summary>
    private static void Catalogue(HeadlessHost host, List<string> events)
    {
        host.World.Scenes.Register("Home", _ => new SceneObject("home-root"));
        host.World.Scenes.Register("Board", _ => new SceneObject("board-root").Add<Marker>());
        host.World.Scenes.Register("Hud", _ => new SceneObject("hud-root"));
        host.World.Scenes.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        host.World.Scenes.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        host.World.Scenes.ActiveSceneChanged += (a, b) => events.Add($"active {a.Name}>{b.Name}");
    }

    [Fact]
    public void SingleLoadReplacesScenesAndKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        Catalogue(host, events);
        host.World.Scenes.Load("Home");
        var keeper = new SceneObject("keeper");
        // Marked while Home is still loaded: the next single load takes home-root away, and this
        // mark is what sets the keeper apart from it.
        host.World.MarkPersistent(keeper);
        var home = host.World.FindByName("home-root")!;
        host.World.Scenes.Load("Board");
        host.Step();
        Assert.False(home.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(host.World.FindByName("board-root"));
        Assert.Equal("Board", host.World.Scenes.ActiveScene.Name);
        // The order is part of the contract: for each single load the old scene is unloaded, then
        // the active scene changes, then the new one reports loaded. The first three entries come
        // from leaving the scene a new world starts with.
        Assert.Equal(new[]
        {
            "unloaded Untitled", "active Untitled>Home", "loaded Home Single",
            "unloaded Home", "active Home>Board", "loaded Board Single",
        }, events);
    }

    [Fact]
    public void AdditiveLoadsAndUnloads()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        Catalogue(host, events);
        host.World.Scenes.Load("Board");
        host.World.Scenes.LoadAsync("Hud", LoadMode.Additive);
        host.Step(5);
        Assert.Equal(2, host.World.Scenes.LoadedCount);
        Assert.Equal("Board", host.World.Scenes.ActiveScene.Name);
        // Taken before the unload, because the same scene object is asked afterwards whether it is
        // still loaded.
        var hud = host.World.Scenes.GetLoaded("Hud")!;
        var op = host.World.Scenes.UnloadAsync(hud)!;
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(hud.IsLoaded);
        Assert.Null(host.World.FindByName("hud-root"));
        Assert.Contains("unloaded Hud", events);
    }

    [Fact]
    public void AsyncLoadIsHeldAtNinetyPercentUntilActivationIsAllowed()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        Catalogue(host, events);
        var op = host.World.Scenes.LoadAsync("Board")!;
        // Set before the first step, so the load can't finish before the hold applies. Twenty
        // frames then leave it at 0.9 with nothing built, and a single step after permission
        // completes it.
        op.AllowActivation = false;
        host.Step(20);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(host.World.FindByName("board-root"));
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(host.World.FindByName("board-root"));
    }

    [Fact]
    public void ProgressClimbsOverSeveralFrames()
    {
        using var host = new HeadlessHost();
        Catalogue(host, new List<string>());
        var op = host.World.Scenes.LoadAsync("Home")!;
        var seen = new List<float>();
        // Only stepping moves the load on, so the loop ends when the operation reports done.
        while (!op.IsDone)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        Assert.True(seen.Count >= 3);
        // Comparing with a sorted copy proves progress never falls; equal neighbours are accepted,
        // so 0.5, 0.5, 1 would pass.
        Assert.Equal(seen.OrderBy(x => x), seen);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithAMessage()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.World.Scenes.Load("Nowhere"));
        Assert.True(host.Log.Contains("Nowhere"));
        Assert.Throws<InvalidOperationException>(() =>
        {
            host.World.Scenes.Register("Twice", _ => { });
            host.World.Scenes.Register("Twice", _ => { });
        });
    }

    [Fact]
    public void TimeSinceSceneLoadRestartsOnASingleLoad()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Catalogue(host, new List<string>());
        host.World.Scenes.Load("Home");
        host.Step(10);
        Assert.Equal(1f, host.World.Clock.SinceSceneLoad, 3);
        host.World.Scenes.Load("Board"); // outside a frame: loads at once
        host.Step(1);
        // Ten steps of 0.1 gave 1; had the load not restarted the clock, this would read 1.1.
        Assert.Equal(0.1f, host.World.Clock.SinceSceneLoad, 3);
    }

    /// <summary>A component holding a large picture's worth of memory, and nothing else holding it.</summary>
    private sealed class Holder : Component
    {
        /// <summary>
        /// 4,194,304 bytes, far above .NET's default large object threshold of 85,000, so only a
        /// full collection frees it.
        /// </summary>
        public byte[] Pixels = new byte[4 * 1024 * 1024];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_single_load_set_to_collect_frees_what_only_the_unloaded_scene_held_before_building_the_next(bool collect)
    {
        using var host = new HeadlessHost();
        WeakReference? held = null;
        var goneWhenBuilt = false;
        // Only a weak reference leaves the builder, so the test itself doesn't keep the pixels
        // alive.
        host.World.Scenes.Register("Board", _ => held = new WeakReference(new SceneObject("board-root").Add<Holder>().Pixels));
        // Sampled inside Map's builder, which shows whether the memory went before the next scene
        // was built and not merely by the end of the load.
        host.World.Scenes.Register("Map", _ => goneWhenBuilt = !held!.IsAlive);
        host.World.Scenes.CollectOnSingleLoad = collect;
        host.World.Scenes.Load("Board");
        // The board is played a little: its components have started.
        host.Step(2);
        // Read after Board's own single load, so only the load of Map is counted.
        var collections = host.World.Scenes.LoadCollections;
        host.World.Scenes.Load("Map");
        Assert.Equal(collect ? collections + 1 : collections, host.World.Scenes.LoadCollections);
        // Without the setting the memory waits for whatever collection comes next.
        if (collect) Assert.True(goneWhenBuilt);
    }
}
