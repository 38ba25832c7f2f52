/*
 * Checks how demo scenes are discovered and runs some of them without a window. DemoSceneTests
 * compares the DemoScenes list with the marked methods and measures drawing and allocation.
 * FirstDemoSceneTests starts one scene through Start and drives it with a virtual finger, using
 * OnScreen to turn world positions into finger positions. Sorting layers and layers are static, so
 * each test that boots a scene resets them in a finally block.
 */
using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;
using QuorCasual.Demo;

namespace Quor.Game.Tests.Debugging;

public class DemoSceneTests
{
    [Fact]
    public void Demo_scenes_are_found_by_their_attribute_in_order()
    {
        var names = DemoScenes.All.Select(d => d.Name).ToList();
        Assert.Equal("Render", names[0]);
        Assert.Contains("RenderStress", names);
    }

    [Fact]
    public void Every_marked_static_method_of_the_game_is_a_demo_scene_and_nothing_else_is()
    {
        // Repeats the search by reflection, independently of DemoScenes, and includes methods that
        // are not public. Both lists are sorted by full name, since the two orders need not agree.
        var marked = typeof(DemoScenes).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(DemoSceneAttribute), false))
            .Select(m => (m.DeclaringType, m.Name))
            .OrderBy(x => x.DeclaringType!.FullName + "." + x.Name, StringComparer.Ordinal)
            .ToList();
        var found = DemoScenes.All.Select(d => (d.Build.Method.DeclaringType, d.Build.Method.Name))
            .OrderBy(x => x.DeclaringType!.FullName + "." + x.Name, StringComparer.Ordinal)
            .ToList();
        // Keeps the comparison from passing on two empty lists.
        Assert.True(marked.Count > 30, $"{marked.Count} marked");
        Assert.Equal(marked, found);
    }

    [Theory]
    [InlineData("Demo", 150)]         // the first demo scene is the render demo: board, cells, panels, effects
    [InlineData("RenderStress", 1000)]
    public void Demo_scenes_build_and_draw_headless_without_allocating(string? scene, int minimumDrawn)
    {
        using var host = new HeadlessHost();
        EngineServices.Screen = new FixedScreen(540, 960);
        var recorder = new RecordingRenderBackend();
        var pipeline = RenderPipeline.Install(host.World, recorder);
        try
        {
            GameBoot.Start(host.World, scene);
            // The first 120 frames cover loading and one-time work; only the 60 frames after them
            // must allocate nothing.
            host.Step(120);
            Assert.True(pipeline.DrawnCount >= minimumDrawn, $"{pipeline.DrawnCount} drawn");
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
        }
        finally
        {
            SortingLayers.Reset();
            Layers.Reset();
        }
    }
}


/// <summary>The first demo scene ("--scene Demo") driven headless, as a player would: the finger on a gem and on the workshop window.</summary>
public class FirstDemoSceneTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. The finger is installed before the
    /// scene starts, so it is there from the first frame.
    /// </summary>
    private static HeadlessHost Start(out VirtualInputSource finger)
    {
        var host = new HeadlessHost();
        EngineServices.Screen = new FixedScreen(540, 960);
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        finger = VirtualInputSource.Install(host.World);
        GameBoot.Start(host.World, GameBoot.DemoScene);
        return host;
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_demo_runs_300_frames_without_an_error_and_its_clip_event_flashes_the_label()
    {
        using var host = Start(out _);
        try
        {
            Assert.Equal(GameBoot.DemoScene, host.World.Scenes.ActiveScene.Name);
            // At 60 frames a second this is 5 s, so the repeating clip's event falls at 0.8, 2.8
            // and 4.8 s; the next, at 6.8 s, lies outside.
            host.Step(300);
            Assert.Equal(0, host.Log.Count(LogLevel.Error));
            var flash = host.World.FindFirst<HeaderFlash>()!;
            // A 2 s clip with its landing event at 0.8 s: 5 s of frames see it three times.
            Assert.Equal(3, flash.Flashes);
        }
        finally
        {
            SortingLayers.Reset();
            Layers.Reset();
        }
    }

    [Fact]
    public void A_gem_dragged_with_the_finger_follows_it_and_eases_back_to_its_cell()
    {
        using var host = Start(out var finger);
        try
        {
            host.Step(10);
            var dragger = host.World.FindFirst<GemDragger>()!;
            var gem = dragger.Gems[40].Transform;
            var home = gem.Position;
            var from = OnScreen(home);
            // The finger stays down, because the drag has to be looked at while it is still going
            // on.
            finger.Drag(host, from, from + new Vector2(120, -80), frames: 8, release: false);
            Assert.Equal(40, dragger.Dragged);
            // Compared in screen pixels, the unit the finger moves in; the gem may be off by less
            // than one.
            var moved = OnScreen(gem.Position) - from;
            Assert.True(Vector2.Distance(moved, new Vector2(120, -80)) < 1f, $"moved {moved}");
            Assert.Equal(10, dragger.Gems[40].SortingOrder); // above its neighbours

            finger.Release();
            // Three frames are enough for the release to be noticed but too few for the gem to get
            // home, which shows that it eases back and doesn't jump.
            host.Step(3);
            Assert.Equal(-1, dragger.Dragged);
            Assert.True(Vector3.Distance(gem.Position, home) > 0.1f, "still on its way back");
            host.RunSeconds(0.5f);
            Assert.True(Vector3.Distance(gem.Position, home) < 1e-3f, $"{gem.Position} vs {home}");
        }
        finally
        {
            SortingLayers.Reset();
            Layers.Reset();
        }
    }

    [Fact]
    public void Clicking_a_workshop_button_with_the_finger_logs_it_and_plays_the_click()
    {
        using var host = Start(out var finger);
        try
        {
            host.Step(5);
            var button = host.World.FindAll<Quor.Engine.UI.Button>().First(b => b.Name == "Robot 02");
            var c = button.Get<Quor.Engine.UI.RectTransform>()!.GetWorldCorners();
            // Corners 0 and 2 lie opposite each other, so their average is the button's middle:
            // (100, 200) and (180, 240) give (140, 220).
            var at = (new Vector2(c[0].X, c[0].Y) + new Vector2(c[2].X, c[2].Y)) / 2;
            var sound = host.World.FindFirst<Quor.Engine.Audio.AudioSource>()!;
            Assert.False(sound.IsPlaying);
            finger.Tap(host, at);
            Assert.True(host.Log.Contains("Clicked Robot 02"));
            Assert.True(sound.IsPlaying);
            host.Step(10);
            Assert.False(sound.IsPlaying); // a 70 ms click
            // The tap on the window must not pick up a gem as well.
            Assert.Equal(-1, host.World.FindFirst<GemDragger>()!.Dragged);
        }
        finally
        {
            SortingLayers.Reset();
            Layers.Reset();
        }
    }
}
