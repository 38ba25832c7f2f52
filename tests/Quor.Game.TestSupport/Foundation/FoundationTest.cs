/*
 * Gives each derived test a headless host with a fixed screen and recorded links. The constructor
 * clears the registered static state before it builds the host; Dispose undoes the resource
 * registrations, sets two debug switches back, disposes the host and clears the static state
 * again. Only paths that went in through RegisterResource or RegisterTemplate are remembered for
 * removal.
 */
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Platform;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

/// <summary>A headless world per test, with every class-wide state of the game reset before and after.</summary>
public abstract class FoundationTest : IDisposable
{
    protected readonly HeadlessHost host;
    private readonly List<string> registeredPaths = new();

    protected FoundationTest(float frameDelta = 1f / 60f)
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost(frameDelta);
        EngineServices.Screen = new FixedScreen();
        EngineServices.Links = new RecordingLinks();
    }

    /// <summary>
    /// The cast holds only while the recorder installed by the constructor is still in
    /// EngineServices; a test that puts another type there gets an InvalidCastException here.
    /// </summary>
    protected RecordingLinks Links => (RecordingLinks)EngineServices.Links;

    protected void RegisterResource(string path, object asset)
    {
        ResourceLibrary.Register(path, asset);
        registeredPaths.Add(path);
    }

    protected void RegisterTemplate(string path, Action<Quor.Engine.Objects.SceneObject> build)
    {
        ResourceLibrary.RegisterTemplate(path, build);
        registeredPaths.Add(path);
    }

    protected bool Logged(string text) => host.Log.Lines.Any(l => l.Text == text);

    protected int CountLogged(string text) => host.Log.Lines.Count(l => l.Text == text);

    public virtual void Dispose()
    {
        foreach (var p in registeredPaths) ResourceLibrary.Unregister(p);
        global::Debug.enableDebug = true;
        global::Debug.DevelopmentLogs = false;
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }
}
