using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;

namespace Quor.Engine.Hosting;

/// <summary>
/// Runs a world without a window: every frame lasts exactly <see cref="FrameDelta"/>, the random source is
/// seeded and settings live in memory, so runs are repeatable. Tests make one per test. The world gets the same
/// <see cref="EngineWiring"/> as the desktop program's.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private string? tempRoot;

    public HeadlessHost(float frameDelta = 1f / 60f, int seed = 1, string? dataDir = null)
    {
        FrameDelta = frameDelta;
        SharedRandom.Seed(seed);
        World = new World();
        EngineServices.Reset();
        Settings = new MemorySettingsStore();
        EngineServices.Settings = Settings;
        if (dataDir == null)
        {
            tempRoot = Path.Combine(Path.GetTempPath(), "quor-test-" + Guid.NewGuid().ToString("N"));
            dataDir = Path.Combine(tempRoot, "data");
        }
        var contentDir = FindRepoFolder(Path.Combine("data", "content")) ?? Path.Combine(AppContext.BaseDirectory, "data", "content");
        var resourcesDir = FindRepoFolder(Path.Combine("data", "resources")) ?? Path.Combine(AppContext.BaseDirectory, "data", "resources");
        Paths = new FixedPaths(dataDir, contentDir, resourcesDir, Path.Combine(tempRoot ?? dataDir, "tmp"));
        EngineServices.Paths = Paths;
        Log = new RecordingLogSink();
        EngineLog.ClearSinks();
        EngineLog.AddSink(Log);
        EngineWiring.Install(World);
    }

    public World World { get; }
    public float FrameDelta { get; set; }
    public MemorySettingsStore Settings { get; }
    public FixedPaths Paths { get; }
    public RecordingLogSink Log { get; }

    /// <summary>
    /// Whether each frame draws what the cameras see into the draw list (true unless turned off). Nothing shows that
    /// list without a window, but tests read it, and the renderers' visibility comes from it. A test that plays long
    /// stretches and looks at neither can turn it off: the UI is still laid out and composed every frame, and a
    /// direct <see cref="RenderPipeline.Compose(int, int)"/> still draws everything.
    /// </summary>
    public bool DrawsCameras
    {
        get => RenderPipeline.For(World).DrawsCamerasWithoutBackend;
        set => RenderPipeline.For(World).DrawsCamerasWithoutBackend = value;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameDelta);
    }

    /// <summary>Steps until the condition holds (tested before each frame); false when the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameDelta);
        }
        return condition();
    }

    /// <summary>Steps frames covering the given seconds of unscaled time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>
    /// Gives up the temporary folder this host made (holding its data folder), so that <see cref="Dispose"/> leaves
    /// it in place, as a closed program leaves its data, for a later host on the same data folder; the caller removes
    /// it. Null when the host was given its data folder.
    /// </summary>
    public string? TakeTemporaryFolder()
    {
        var folder = tempRoot;
        tempRoot = null;
        return folder;
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        if (tempRoot != null)
        {
            try { Directory.Delete(tempRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Finds a folder of the repository by walking up from the test's output folder.</summary>
    public static string? FindRepoFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Quor.slnx"))) return candidate;
        }
        return null;
    }
}
