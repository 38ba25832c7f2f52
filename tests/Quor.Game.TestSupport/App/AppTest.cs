using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using QuorCasual;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.App;

/// <summary>A headless host (own persistent folder unless one is given) with class-wide state reset before and after.</summary>
public abstract class AppTest : IDisposable
{
    protected HeadlessHost host;

    /// <summary>The day the game's trusted clock shows in these tests: no shipped timed event runs then.</summary>
    public static readonly DateTime TestDay = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    protected AppTest()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        UseTestDay();
    }

    /// <summary>The trusted clock runs on from <see cref="TestDay"/>, so the shipped event's dates do not change what the game shows.</summary>
    protected static void UseTestDay() => EngineServices.Clock = new TrustedClock(TestDay - DateTime.UtcNow);

    protected string P => EngineServices.Paths.PersistentDataPath;
    protected string Active => World.Current.Scenes.ActiveScene.Name;

    protected bool Logged(string text) => host.Log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Set by tests of a new player's first play. Left false, the game starts on a configuration without first-play
    /// tweaks, so a fresh save game walks the ordinary road (splash, age gate, home) instead of the first-play hub.
    /// </summary>
    protected bool firstPlay;

    /// <summary>Starts the game as the program does and runs until the scene is active.</summary>
    protected bool StartAndReach(string scene, int maxFrames = 2000)
    {
        if (!firstPlay) UseConfigurationWithoutFirstPlay();
        GameBoot.Start(host.World);
        return host.RunUntil(() => Active == scene, maxFrames);
    }

    /// <summary>
    /// Points the host at copies of the content and resources folders whose configurations have empty first-play
    /// tweak lists (made once per test run).
    /// </summary>
    protected static void UseConfigurationWithoutFirstPlay()
    {
        if (EngineServices.Paths is not FixedPaths paths) return;
        var (content, resources) = FoldersWithoutFirstPlay.Value;
        if (paths.ContentPath == content) return;
        EngineServices.Paths = paths with { ContentPath = content, ResourcesPath = resources };
    }

    private static readonly Lazy<(string Content, string Resources)> FoldersWithoutFirstPlay = new(() =>
    {
        var root = Path.Combine(Path.GetTempPath(), "quor-test-no-first-play-" + Environment.ProcessId);
        var content = CopyWithoutFirstPlay(EngineServices.Paths.ContentPath, Path.Combine(root, "content"));
        var resources = CopyWithoutFirstPlay(EngineServices.Paths.ResourcesPath, Path.Combine(root, "resources"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return (content, resources);
    });

    private static string CopyWithoutFirstPlay(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
        var configuration = Path.Combine(to, "Json", "Configuration.json");
        var document = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(configuration))!.AsObject();
        document["ftueData"] = new System.Text.Json.Nodes.JsonObject
        {
            ["ftueGameTweaks"] = new System.Text.Json.Nodes.JsonArray(),
            ["ftueProgressionTweaks"] = new System.Text.Json.Nodes.JsonArray(),
        };
        File.WriteAllText(configuration, document.ToJsonString());
        return to;
    }

    // Temporary folders of closed hosts whose data a later host of the test reads; removed when the test ends.
    private readonly List<string> closedHostFolders = new();

    /// <summary>A new process on the same persistent folder.</summary>
    protected void Relaunch(string dataDir)
    {
        if (host.TakeTemporaryFolder() is { } folder) closedHostFolders.Add(folder);
        host.Dispose();
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost(dataDir: dataDir);
        UseTestDay();
    }

    /// <summary>A stored save game of the current layout holding only a user record, so its player has no age yet.</summary>
    protected const string SaveWithoutAge = "{\"version\":\"1.0.0\",\"user\":{\"age\":0}}";

    /// <summary>Puts a save game document in the persistent folder, as an earlier run would have left it.</summary>
    protected void StoreSaveGame(string text)
    {
        Directory.CreateDirectory(Path.Combine(P, "Json"));
        File.WriteAllText(SaveGame.QuorMemoryCard.FilePath, text);
    }

    /// <summary>The stored save game's user record.</summary>
    protected IDictionary<string, object?> StoredUser() =>
        (IDictionary<string, object?>)Quor.Engine.Json.JsonTree.ParseObject(File.ReadAllText(SaveGame.QuorMemoryCard.FilePath))!["user"]!;

    public virtual void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
        foreach (var folder in closedHostFolders)
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
