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

    /// <summary>Starts the game as the program does and runs until the scene is active.</summary>
    protected bool StartAndReach(string scene, int maxFrames = 2000)
    {
        GameBoot.Start(host.World);
        return host.RunUntil(() => Active == scene, maxFrames);
    }

    /// <summary>A new process on the same persistent folder.</summary>
    protected void Relaunch(string dataDir)
    {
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
    }
}
