/*
 * Registers a small actor template, lets the actors loader instantiate it while a headless host
 * steps, and checks that the proxy named in the load entry is bound to the new actor. The template
 * sits in the static ResourceLibrary, so the constructor registers it and Dispose takes it out
 * again for the tests that follow. A second test gives the loader an unregistered path and expects
 * a log line and a normal finish.
 */
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Maps.Cinematics;

namespace Quor.Game.Tests.Map;

/// <summary>An actor loaded at run time through the actors loader, and the proxy that stands for it in the scene.</summary>
public sealed class ActorProxyTests : IDisposable
{
    private const string TEMPLATE = "Tests/Actors/Proxy Robot";
    private readonly HeadlessHost host = new();

    public ActorProxyTests() => ResourceLibrary.Register(TEMPLATE, new ObjectTemplate("Proxy Robot", root =>
    {
        var body = new SceneObject("Body", root.Transform);
        body.Add<CinematicActor>();
        // The body starts switched off, so the first test's last assertion shows that it was
        // switched on later.
        body.SetActive(false);
    }));

    public void Dispose()
    {
        ResourceLibrary.Unregister(TEMPLATE);
        host.Dispose();
    }

    [Fact]
    public void Before_its_actor_loads_the_proxy_logs_each_call_and_after_it_forwards_to_the_loaded_actor()
    {
        var proxy = new SceneObject("Robot Proxy").Add<CinematicActorProxy>();
        // No load entry names this proxy, so it must stay unbound when the other one gets its
        // actor.
        var other = new SceneObject("Other Proxy").Add<CinematicActorProxy>();
        proxy.ActivateActor();
        Assert.Null(proxy.GetAnimator());
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("[CinematicActorProxy] ActivateActor Actor not yet loaded. Robot Proxy", StringComparison.Ordinal));
        var holder = new SceneObject("Actors");
        var loader = new SceneObject("Loader").Add<CinematicActorsLoader>();
        loader.actorLoadInfo.Add(new CinematicActorsLoader.ActorLoadInfo { bundle = "actors", prefabName = TEMPLATE, sceneParent = holder.Transform, proxy = proxy });
        var loaded = false;
        loader.OnAllActorsLoaded += () => loaded = true;
        Assert.True(host.RunUntil(() => loaded, 60));
        Assert.NotNull(proxy.actorInstance);
        Assert.Null(other.actorInstance);
        // The actor component sits on Body, whose parent is the template's root, so the scene
        // parent is two steps up.
        Assert.Same(holder.Transform, proxy.actorInstance!.Transform.Parent!.Parent);
        proxy.AssignKey("welcome");
        Assert.Equal("welcome", proxy.actorInstance.sceneKey);
        proxy.ActivateActor();
        Assert.True(proxy.actorInstance.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_actor_template_that_is_missing_is_logged_and_the_loader_still_finishes()
    {
        var loader = new SceneObject("Loader").Add<CinematicActorsLoader>();
        loader.actorLoadInfo.Add(new CinematicActorsLoader.ActorLoadInfo { prefabName = "Tests/Actors/Nowhere" });
        Assert.True(host.RunUntil(() => loader.AllActorsLoaded, 60));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Actor Tests/Actors/Nowhere doesn't loaded", StringComparison.Ordinal));
    }
}
