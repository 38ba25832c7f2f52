/*
 * Verifies how the stored device level steers quality presets, materials and objects, and how
 * renderers are hidden by camera distance. The constructor installs an in-memory settings store
 * and three presets, Store writes a level, and Make then creates the object whose components react
 * to it. That order matters, because most of these components act while their object is being
 * created. The distance tests instead move a camera and run frames until the next check.
 */
using System.Numerics;
using Core.Performance;
using Core.Performance.Scalability;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using static Core.Performance.QualityConfig;

namespace Quor.Game.Tests.Foundation;

/// <summary>Answers the message that <see cref="DisableOnDevices"/> sends.</summary>
public sealed class MessageCounter : Component
{
    public int received;

    /// <summary>
    /// Registers the handler under the name that SendAutoMessage uses. A static constructor runs
    /// before the first instance exists, so the name is known by the time a message is sent.
    /// </summary>
    static MessageCounter() => MethodRegistry.Register<MessageCounter>("Lower", static c => c.received++);
}

public sealed class QualityTests : FoundationTest
{
    /// <summary>
    /// Levels are indexes into this list: 0 is Low and 2 is High.
    /// </summary>
    private readonly QualitySettings quality = new(["Low", "Medium", "High"]);

    public QualityTests()
    {
        // A fresh store per test means no level is set until Store is called.
        EngineServices.Settings = new MemorySettingsStore();
        EngineServices.Quality = quality;
    }

    public override void Dispose()
    {
        // The services are static, so they are replaced before the base class tears down, to keep
        // this test's level and presets out of later ones.
        EngineServices.Settings = new MemorySettingsStore();
        EngineServices.Quality = new QualitySettings();
        base.Dispose();
    }

    /// <summary>Creation callbacks wait until a template's tree is complete, so the fields set here are what they see.</summary>
    private static SceneObject Make(string name, Action<SceneObject> build) => World.Current.Instantiate(new ObjectTemplate(name, build));

    private static void Store(int? level)
    {
        // Null writes nothing, which leaves GetDeviceLevel to fall back to Low. Other numbers are
        // cast directly to DeviceLevel.
        if (level is { } l) CustomDeviceLevel = (DeviceLevel)l;
    }

    /// <summary>
    /// 30 still selects preset 0 and 40 selects preset 2, so the change lies above medium.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(20, 0)]
    [InlineData(30, 0)]
    [InlineData(40, 2)]
    public void The_engine_drops_to_its_lowest_preset_at_medium_or_below(int? stored, int preset)
    {
        Store(stored);
        Assert.Equal(stored is null ? DeviceLevel.Low : (DeviceLevel)stored, GetDeviceLevel());
        Make("config", o => o.Add<QualitySettingsConfigurator>());
        Assert.Equal(preset, quality.Level);
        if (stored is { } l) Assert.Equal(l, EngineServices.Settings.GetInt("CustomDeviceLevel"));
    }

    /// <summary>
    /// Reaching the minimum gives the high set: 30 does so against Medium but not against High.
    /// Below it the low set is used, as it is for an unset level. Level 10 gets the very low set
    /// even when the minimum is VeryLow and thus met.
    /// </summary>
    [Theory]
    [InlineData(null, DeviceLevel.Medium, "low")]
    [InlineData(10, DeviceLevel.Medium, "very low")]
    [InlineData(10, DeviceLevel.VeryLow, "very low")]
    [InlineData(20, DeviceLevel.Medium, "low")]
    [InlineData(30, DeviceLevel.Medium, "high")]
    [InlineData(40, DeviceLevel.High, "high")]
    [InlineData(30, DeviceLevel.High, "low")]
    public void The_material_follows_the_level(int? stored, DeviceLevel minimum, string expected)
    {
        Store(stored);
        var sprite = Make("gem", o =>
        {
            var r = o.Add<SpriteRenderer>();
            var m = o.Add<MaterialScalability>();
            m.thisRenderer = r;
            m.minDeviceLevelAvailable = minimum;
            m.veryLowMaterials = [new Material("very low")];
            m.lowMaterials = [new Material("low")];
            m.highMaterials = [new Material("high")];
        }).Get<SpriteRenderer>()!;
        Assert.Equal(expected, sprite.SharedMaterial!.Name);
        Assert.False(Logged("materials not configured correctly"));
    }

    [Fact]
    public void An_empty_material_set_leaves_the_renderer_and_a_missing_renderer_is_looked_up_with_a_warning()
    {
        var keep = new Material("kept");
        var sprite = Make("gem", o =>
        {
            // No level is stored, so Low applies and the empty low set is chosen. The renderer
            // must then keep this material.
            o.Add<SpriteRenderer>().SharedMaterial = keep;
            // thisRenderer is left unset on purpose, which triggers the lookup on the same object
            // and its warning.
            var m = o.Add<MaterialScalability>();
            m.lowMaterials = [];
            m.highMaterials = [new Material("high")];
        }).Get<SpriteRenderer>()!;
        Assert.Same(keep, sprite.SharedMaterial);
        Assert.True(Logged("renderer of gem(Clone) not setted. Using Explicit GetComponent"));
        Assert.True(Logged("materials not configured correctly"));
    }

    /// <summary>
    /// enableOnDevices turns the condition round. At level 20 with minimum Medium the object is
    /// switched off normally but kept with the flag, and at 30 or 40 it is the other way about.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(20, false, false)]
    [InlineData(30, false, true)]
    [InlineData(40, false, true)]
    [InlineData(20, true, true)]
    [InlineData(30, true, false)]
    [InlineData(40, true, false)]
    public void Deactivating_by_level_keeps_the_object_only_when_the_condition_holds(int? stored, bool enableOnDevices, bool active)
    {
        Store(stored);
        // An unset level counts as Low, so with minimum Low the condition is met and the object
        // stays active.
        var minimum = stored is null ? DeviceLevel.Low : DeviceLevel.Medium;
        var o = Make("deco", o =>
        {
            var d = o.Add<DisableOnDevices>();
            d.behaviour = DisableOnDevices.DisableBehaviour.DeActivateGameObject;
            d.minDeviceLevelAvailable = minimum;
            d.enableOnDevices = enableOnDevices;
        });
        Assert.Equal(active, o.ActiveSelf);
    }

    /// <summary>
    /// Behaviours act below the minimum, Medium, except SendAutoMessage, which sends when the level
    /// reaches it and logs a refusal otherwise. With None and delete set, the object is gone at
    /// level 20.
    /// </summary>
    [Theory]
    [InlineData(DisableOnDevices.DisableBehaviour.None, 40, true, true, true, 0)]
    [InlineData(DisableOnDevices.DisableBehaviour.None, 20, false, true, false, 0)]
    [InlineData(DisableOnDevices.DisableBehaviour.DestroyGameObject, 20, false, false, false, 0)]
    [InlineData(DisableOnDevices.DisableBehaviour.DestroyGameObject, 40, true, true, true, 0)]
    [InlineData(DisableOnDevices.DisableBehaviour.DisableComponents, 20, true, false, true, 0)]
    [InlineData(DisableOnDevices.DisableBehaviour.DisableComponents, 40, true, true, true, 0)]
    [InlineData(DisableOnDevices.DisableBehaviour.DestroyComponents, 20, true, false, false, 0)]
    [InlineData(DisableOnDevices.DisableBehaviour.SendAutoMessage, 40, true, true, true, 1)]
    [InlineData(DisableOnDevices.DisableBehaviour.SendAutoMessage, 20, true, true, true, 0)]
    public void Each_behaviour_acts_when_its_object_is_created(DisableOnDevices.DisableBehaviour behaviour, int level, bool alive, bool enabled, bool componentAlive, int messages)
    {
        Store(level);
        var o = Make("deco", o =>
        {
            var counter = o.Add<MessageCounter>();
            var d = o.Add<DisableOnDevices>();
            d.behaviour = behaviour;
            d.minDeviceLevelAvailable = DeviceLevel.Medium;
            d.componentsToDisable = [counter];
            d.message = "Lower";
            d.delete = true;
        });
        // Fetched before the frame runs, because afterwards the object or the component may have
        // been destroyed.
        var counter = o.Get<MessageCounter>();
        host.Step();
        Assert.Equal(alive, o.IsAlive());
        if (behaviour == DisableOnDevices.DisableBehaviour.None) Assert.Equal(level >= 30, o.ActiveSelf);
        Assert.Equal(componentAlive, counter.IsAlive());
        // A dead component has no meaningful state, so the enabled column is ignored in rows where
        // it does not survive.
        if (counter.IsAlive()) Assert.Equal(enabled, counter!.Enabled);
        Assert.Equal(messages, counter?.received ?? 0);
        Assert.Equal(behaviour == DisableOnDevices.DisableBehaviour.None,
            Logged("DisableOnDevices in [deco(Clone)] still using DisableBehaviour.None. Configure with one of the others "));
        Assert.Equal(behaviour == DisableOnDevices.DisableBehaviour.SendAutoMessage && level < 30, Logged("[DisableOnDevices] NOT SENT MESSAGE Lower"));
    }

    private (DisableRenderByCameraDistance hider, SpriteRenderer sprite, SpriteRenderer flare, ParticleSystem particles, Camera camera) Scene(bool enableCloserThan, float cameraDistance)
    {
        var camera = new SceneObject("cam").Add<Camera>();
        // The tower stands at the origin and the camera on the z axis, so cameraDistance is
        // exactly the distance between them.
        camera.Transform.Position = new Vector3(0, 0, -cameraDistance);
        var flare = new SceneObject("flare").Add<SpriteRenderer>();
        // Starts hidden, so a flare seen later was switched on by the component.
        flare.Enabled = false;
        var o = Make("tower", o =>
        {
            o.Add<SpriteRenderer>();
            var ps = new SceneObject("smoke", o.Transform).Add<ParticleSystem>();
            var h = o.Add<DisableRenderByCameraDistance>();
            h.myCamera = camera;
            h.myParticles = [ps];
            h.myFlares = [flare];
            h.enableCloserThan = enableCloserThan;
        });
        // The true also finds inactive children, in case the smoke has already been switched off
        // at creation.
        return (o.Get<DisableRenderByCameraDistance>()!, o.Get<SpriteRenderer>()!, flare, o.GetInChildren<ParticleSystem>(true)!, camera);
    }

    /// <summary>
    /// The distances lie just on either side of 10. With enableCloserThan false the rule flips, and
    /// the nearer camera hides the tower.
    /// </summary>
    [Theory]
    [InlineData(true, 9.9f, 10.1f)]
    [InlineData(false, 10.1f, 9.9f)]
    public void Renderers_hide_past_the_threshold_at_the_next_check_and_flares_show_instead(bool enableCloserThan, float shownAt, float hiddenAt)
    {
        var (hider, sprite, flare, particles, camera) = Scene(enableCloserThan, shownAt);
        host.Step(2);
        Assert.True(sprite.Enabled);
        Assert.False(flare.Enabled);
        Assert.True(particles.SceneObject.ActiveSelf);

        camera.Transform.Position = new Vector3(0, 0, -hiddenAt);
        // Checks run at intervals, not every frame; 0.11 s is long enough for the next one to fall
        // due.
        host.RunSeconds(0.11f);
        Assert.False(sprite.Enabled);
        Assert.True(flare.Enabled);
        Assert.False(particles.SceneObject.ActiveSelf);
        // The component compares squared distances, for example 10.1 * 10.1 = 102.01; three
        // decimals leave room for float rounding.
        Assert.Equal(hiddenAt * hiddenAt, hider.currentSqrDistance, 3);

        // Disabling the component undoes the hiding at once, without waiting for a check.
        hider.Enabled = false;
        Assert.True(sprite.Enabled);
        Assert.True(particles.SceneObject.ActiveSelf);
        Assert.True(flare.Enabled); // flares are left as they are
        camera.Transform.Position = new Vector3(0, 0, -shownAt);
        // Several intervals pass with the camera moved back, yet the old squared distance remains.
        host.RunSeconds(0.3f);
        Assert.Equal(hiddenAt * hiddenAt, hider.currentSqrDistance, 3); // no checks while disabled
    }
}
