using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Platform;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Content;

/// <summary>A headless host with its own empty persistent folder, and class-wide state reset before and after.</summary>
public abstract class ContentTest : IDisposable
{
    protected readonly HeadlessHost host;
    private readonly List<string> registered = new();

    protected ContentTest()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        // These tests drive the content loader themselves: the application manager they make must not start its
        // own start-up, and the log it switches off when made is what they read.
        QuorCasual.AppManager.QuorManager.isReady = true;
        global::Debug.DevelopmentLogs = true;
    }

    protected string P => EngineServices.Paths.PersistentDataPath;

    protected void RegisterText(string resource, string text)
    {
        ResourceLibrary.Register(resource, text);
        registered.Add(resource);
    }

    protected bool Logged(string text) => host.Log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Reads a configuration written with single quotes for readability.</summary>
    protected static Core.Json.Configuration Doc(string json) => Core.Json.DataConf.Parse(json.Replace('\'', '"'));

    public virtual void Dispose()
    {
        foreach (var r in registered) ResourceLibrary.Unregister(r);
        host.Dispose();
        global::Debug.DevelopmentLogs = false;
        StaticStateRegistry.ResetAll();
    }
}
