using System.Diagnostics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;

namespace Quor.Desktop;

public static class Program
{
    /// <summary>The exit code of a windowed run on a machine without a display.</summary>
    public const int NoDisplayExitCode = 3;

    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (Options.HelpRequested)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Quor: {e.Message} (--help lists the options)");
            return 2;
        }

        if (!options.Headless && DisplayProbe.Missing() is { } why)
        {
            Console.Error.WriteLine($"Quor: no display was found ({why}). Run with --headless to play without a window.");
            return NoDisplayExitCode;
        }
        // The window's native libraries load meanwhile.
        var warmUp = options.Headless ? null : Quor.Engine.Raylib.WindowWarmUp.Start();

        EngineLog.ClearSinks();
        EngineLog.AddSink(new ConsoleLogSink(useColors: !Console.IsErrorRedirected));

        DesktopApp app;
        try
        {
            app = new DesktopApp(options, warmUp);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"Quor: {e.Message}");
            // A player who started the game from a desktop reads it too, in a small window of its own.
            if (!options.Headless)
            {
                // The warm-up may still be setting up the graphics driver on its own connection: the window opens once
                // it has let go, rather than beside it.
                warmUp?.WindowOpened();
                warmUp?.Join(TimeSpan.FromSeconds(10));
                var font = Path.Combine(FixedPaths.Desktop(options.DataDir, options.ContentDir).ResourcesPath, Quor.Engine.Text.Font.ResourceFolder, "DejaVuSans.ttf");
                Quor.Engine.Raylib.MessageWindow.Show("Quor", "Quor cannot start: " + e.Message + ".", font);
            }
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Quor could not start: {e.Message}");
            EngineLog.Exception(e);
            return 1;
        }
        using (app)
        {
            app.Run();
        }
        if (options.Autoplay != null && QuorCasual.DevTools.AutoplayDriver.Outcome == QuorCasual.DevTools.AutoplayOutcome.None)
        {
            Console.Error.WriteLine("Quor: the level played by --autoplay had not ended by the last frame");
            return 1;
        }
        return 0;
    }
}

/// <summary>The data folder's lock cannot be taken: another game holds it, or its place is not a file.</summary>
public sealed class DataFolderInUseException(string message) : Exception(message);

/// <summary>
/// Wires the engine, the platform services, the window and the game together, and runs the loop. The game's world
/// is built, started and its first frame stepped on a start-up thread while the main thread opens the window; the
/// world is the start-up thread's alone until it ends, and the main thread's from then on. What the first frame
/// hands to the window (drawing, sound) runs on the main thread while the start-up waits (see <see cref="StartupThread"/>).
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private const float FixedFrame = 1f / 60f;
    private readonly Options options;
    private World world = null!;
    private FileSettingsStore settings = null!;
    private readonly DataFolderLock dataLock;
    private readonly StartupThread startup;
    private readonly Quor.Engine.Raylib.RaylibWindow? window;
    private Quor.Engine.Raylib.RaylibAudioDevice? audio;
    private readonly Quor.Engine.Raylib.RaylibRenderer? renderer;
    private readonly FrameStats stats = new();
    // The corner's lines, formatted into reused buffers so the statistics allocate nothing themselves.
    private readonly char[][] overlay = [new char[64], new char[64], new char[128]];
    private readonly int[] overlayLength = new int[3];
    private bool lastFrame;
    // The first frame, stepped by the start-up: whether it ran, and what it allocated.
    private bool firstFrameStepped;
    private long firstFrameAllocated;
    private readonly Stopwatch clock = new();

    /// <param name="warmUp">the loading of the window's libraries begun by the caller, told when the window is open</param>
    public DesktopApp(Options options, Quor.Engine.Raylib.WindowWarmUp? warmUp = null)
    {
        this.options = options;
        SharedRandom.Seed(options.Seed ?? Environment.TickCount);
        var paths = FixedPaths.Desktop(options.DataDir, options.ContentDir);
        dataLock = DataFolderLock.Acquire(paths.PersistentDataPath);
        if (dataLock.Access == DataFolderAccess.InUse)
            throw new DataFolderInUseException($"another Quor game is using the data folder '{paths.PersistentDataPath}'; close it first or start with another --data-dir");
        if (dataLock.Access == DataFolderAccess.LockBlocked)
            throw new DataFolderInUseException(dataLock.Problem!);
        startup = new StartupThread(() => StartGame(paths));
        startup.Start();
        try
        {
            if (!options.Headless)
            {
                window = new Quor.Engine.Raylib.RaylibWindow(options.Width, options.Height, "Quor");
                window.SetTargetFps(60);
                renderer = new Quor.Engine.Raylib.RaylibRenderer();
            }
        }
        catch (Exception e)
        {
            startup.Abandon(e);
            Dispose();
            throw;
        }
        finally
        {
            warmUp?.WindowOpened();
        }
        try
        {
            startup.Join();
        }
        catch
        {
            Dispose();
            throw;
        }
        if (!options.Headless)
        {
            EngineServices.Screen = window!;
            Quor.Engine.Input.InputSystem.Of(world).Source = new Quor.Engine.Raylib.RaylibInputSource();
            RenderPipeline.Install(world, renderer!);
        }
    }

    /// <summary>On the start-up thread: the services, the world, the game's start and its first frame.</summary>
    private void StartGame(FixedPaths paths)
    {
        // The pictures are laid out (or read from the data folder's cache of them) on worker threads meanwhile. In a
        // window, the pictures not in the cache are painted once the first frame is shown, so as not to slow the
        // window's opening; those the first frame shows are painted as it asks for them.
        // No folder the game writes into may be a link out of the data folder, the picture cache written first among them.
        if (dataLock.Access == DataFolderAccess.Writable) QuorCasual.RewardsSystem.PersistentFolders.SetAsideLinkedFolders(paths.PersistentDataPath);
        GameBoot.PaintAhead(Path.Combine(paths.PersistentDataPath, QuorCasual.RewardsSystem.PersistentFolders.PICTURES_CACHE_FOLDER), readOnly: dataLock.Access == DataFolderAccess.ReadOnly, paintRestLater: !options.Headless);
        EngineServices.Paths = paths;
        EngineServices.Options = options.Raw;
        // A development build (verbose framework logs, editor-only behaviour) only when asked for.
        EngineLog.IsDevelopmentBuild = options.Dev;
        EngineServices.ReadOnlyData = dataLock.Access == DataFolderAccess.ReadOnly;
        if (EngineServices.ReadOnlyData) EngineLog.Error($"The data folder '{paths.PersistentDataPath}' cannot be written: playing on without saving");
        settings = new FileSettingsStore(Path.Combine(paths.PersistentDataPath, "settings.json"), readOnly: EngineServices.ReadOnlyData);
        EngineServices.Settings = settings;
        EngineLog.Info($"Quor {paths.AppVersion}: data in '{paths.PersistentDataPath}', content in '{paths.ContentPath}'");

        world = new World();
        // What a scene left behind goes as the next scene loads, behind the loading screen.
        world.Scenes.CollectOnSingleLoad = true;
        Quor.Engine.Hosting.EngineWiring.Install(world);
        DesktopPlatform.Install(world, options.Language);
        EngineServices.Screen = new FixedScreen(options.Width, options.Height);
        if (!options.Headless)
        {
            // Until the start-up ends, the window's parts are reached through the main thread.
            EngineServices.Audio = new HandedOverAudio(startup, OpenAudio);
            Quor.Engine.Input.InputSystem.Of(world).Source = new UnpolledWindowInput(options.Height);
            RenderPipeline.Install(world, new HandedOverRenderer(startup, options.Width, options.Height, () => renderer!));
            // The compositor draws the frame first; the statistics corner and the screenshot follow it.
            Action draw = DrawFrame;
            world.AddPhaseHandler(FramePhase.Render, () => startup.Run(draw));
        }
        else
        {
            RenderPipeline.Install(world, new RecordingRenderBackend());
            if (options.Screenshot != null) EngineLog.Warning("--screenshot needs a window; no screenshot is taken in a headless run");
        }
        // A main thread that could not open the window has given up: the game is not started.
        if (startup.IsAbandoned) return;
        GameBoot.Start(world, options.Scene);
        if (world.QuitRequested || startup.IsAbandoned) return;
        clock.Start();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(1);
        firstFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        firstFrameStepped = true;
    }

    /// <summary>
    /// The window's audio device, opened (on the main thread) when the first frame has been shown, or before when it
    /// plays a sound.
    /// </summary>
    private Quor.Engine.Raylib.RaylibAudioDevice OpenAudio() => audio ??= new Quor.Engine.Raylib.RaylibAudioDevice();

    /// <summary>Steps one frame; anything that escapes the engine's guards is logged and play goes on.</summary>
    private void Step(int frame)
    {
        lastFrame = frame == (options.Frames ?? int.MaxValue);
        float dt;
        // Without a window nothing paces the loop, so a headless run always advances 1/60 s per frame.
        if (options.FixedStep || window == null || frame == 1) dt = FixedFrame;
        else dt = (float)clock.Elapsed.TotalSeconds;
        clock.Restart();
        try
        {
            world.Step(dt);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Frame {frame} failed: {e}");
        }
    }

    private bool inBackground;

    /// <summary>Losing the focus or being minimised pauses the application; coming back resumes it.</summary>
    private void FollowBackground()
    {
        if (window == null) return;
        var now = window.IsInBackground;
        if (now == inBackground) return;
        inBackground = now;
        world.NotifyPause(now);
    }

    public void Run()
    {
        var limit = options.Frames ?? int.MaxValue;
        if (firstFrameStepped) Finish(firstFrameAllocated);
        GameBoot.PaintRest();
        if (window != null) EngineServices.Audio = OpenAudio();
        if (firstFrameStepped)
        {
            for (var frame = 2; frame <= limit; frame++)
            {
                if (window != null && window.ShouldClose) break;
                if (world.QuitRequested) break;
                FollowBackground();
                var before = GC.GetAllocatedBytesForCurrentThread();
                Step(frame);
                Finish(GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        world.Quit();
        settings.Save();
        // A run shorter than the background painting leaves the picture cache to the next start all the same.
        GameBoot.FinishPainting();
        if (options.Stats) Console.WriteLine(stats.Summary());
    }

    /// <summary>Records a stepped frame and presents it.</summary>
    private void Finish(long allocated)
    {
        stats.Record(world.LastUpdateTicks, world.LastRenderTicks, allocated, renderer?.LastDrawCalls ?? -1);
        // Presenting waits for the display; it is kept out of the frame's measured draw time.
        if (window != null) Raylib_cs.Raylib.EndDrawing();
    }

    private void DrawFrame()
    {
        if (options.Stats || options.Dev) DrawStatistics();
        if (lastFrame && options.Screenshot != null)
        {
            if (window!.SaveScreenshot(options.Screenshot)) EngineLog.Info($"Screenshot written to '{options.Screenshot}'");
            else EngineLog.Error($"Screenshot could not be written to '{options.Screenshot}'");
        }
    }

    /// <summary>The timing corner: the scene, the frame and the last frame's times, for --stats and --dev only.</summary>
    private void DrawStatistics()
    {
        if (world.Clock.FrameCount % 30 == 1 || overlayLength[0] == 0)
        {
            var scene = world.Scenes.ActiveScene.Name.AsSpan();
            overlayLength[0] = Math.Min(scene.Length, overlay[0].Length);
            scene[..overlayLength[0]].CopyTo(overlay[0]);
            "frame ".CopyTo(overlay[1]);
            overlayLength[1] = 6 + (world.Clock.FrameCount.TryFormat(overlay[1].AsSpan(6), out var n, default, System.Globalization.CultureInfo.InvariantCulture) ? n : 0);
            overlayLength[2] = stats.FormatLast(overlay[2]);
        }
        // Small and translucent: readable, but the game shows through.
        var ink = new Raylib_cs.Color(225, 232, 255, 170);
        for (var i = 0; i < overlay.Length; i++)
            Quor.Engine.Raylib.DebugOverlay.DrawLine(overlay[i].AsSpan(0, overlayLength[i]), 6, 5 + i * 12, 10, ink);
    }

    public void Dispose()
    {
        dataLock.Dispose();
        audio?.Dispose();
        renderer?.Dispose();
        window?.Dispose();
    }
}
