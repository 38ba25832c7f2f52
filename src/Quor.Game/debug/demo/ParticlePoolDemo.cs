using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using Quor.Engine.Text;
using Quor.Engine.UI;
using TamblinGames.Engine.Particles;

namespace QuorCasual.Demo;

/// <summary>
/// Pooled particle effects: sparks burst on a timer across a grid, each from the particle pool (three copies made
/// up front; the pool grows only while every copy still plays, then reuses them), and a ring is emitted from the
/// effect cache's one copy; a button plays the ring in front of the camera. The header counts the pool's copies,
/// so reuse shows as a count that stops growing while bursts go on.
/// </summary>
public static class ParticlePoolDemo
{
    public static readonly ObjectTemplate SparkBurst = new("Spark Burst", o =>
    {
        var pooled = o.Add<ParticlePoolable>();
        pooled.poolSize = 3;
        var ps = o.Add<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 40));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(1.5f, 4.5f);
        ps.StartLifetime = new ParticleRange(0.5f, 1.1f);
        ps.StartSize = new ParticleRange(0.25f, 0.6f);
        ps.Drag = 1.5f;
        ps.StartColor = new Color(1f, 0.55f, 0.35f);
        ps.StartColorMax = new Color(1f, 0.95f, 0.5f);
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.2f);
        ps.ColorOverLifetime = new Gradient([new(0, Color.White), new(1, Color.White)], [new(0, 1), new(0.6f, 0.9f), new(1, 0)]);
        ps.Material.Blend = BlendMode.Additive;
        ps.SortingLayerName = "Effects";
        // Room for a whole burst, so a copy's first play allocates nothing.
        ps.SetParticles(new Particle[64], 64);
        ps.SetParticles([], 0);
    });

    public static readonly ObjectTemplate Ring = new("Ring", o =>
    {
        var ps = o.Add<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 60));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = 3.2f;
        ps.StartLifetime = 0.9f;
        ps.StartSize = 0.35f;
        ps.StartColor = new Color(0.55f, 0.85f, 1f);
        ps.ColorOverLifetime = new Gradient([new(0, Color.White)], [new(0, 1), new(1, 0)]);
        ps.Material.Blend = BlendMode.Additive;
        ps.SortingLayerName = "Effects";
        o.Add<ParticleBurstQuantity>().burstQuantity = 60;
    });

    [DemoScene("ParticlePools", Order = 40)]
    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera").Add<Camera>();
        cam.SceneObject.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = 8.6f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.05f, 0.04f, 0.12f);

        new SceneObject("Particles Pool Manager").Add<ParticlesPoolManager>();
        new SceneObject("Particle Effects").Add<ParticleSystemManager>();
        new SceneObject("Pool Initializer").Add<ParticlesPoolInitializer>().prefabsToRegister = [SparkBurst];

        var label = new SceneObject("Pool Status").Add<TextRenderer>();
        label.Transform.LocalPosition = new Vector3(0, 6.8f, 0);
        label.FontSize = 40;
        label.CharacterSize = 0.012f;
        label.Color = new Color(1f, 0.92f, 0.6f);
        label.SortingLayerName = "Effects";

        new SceneObject("Spawner").Add<ParticlePoolDemoSpawner>().Status = label;

        // A button that plays the ring in front of the camera, at a random point near the middle.
        new SceneObject("EventSystem").Add<EventSystem>();
        var canvas = Canvas.Create("Demo Canvas");
        var scaler = canvas.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        var face = new SceneObject("Ring Button", canvas.Transform);
        var rt = face.Add<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(520, 140);
        rt.AnchoredPosition = new Vector2(0, 90);
        var image = face.Add<Image>();
        image.Sprite = UiDemo.RoundedSprite("demo_button", 48, 18, new Color32(255, 255, 255));
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.3f, 0.5f, 0.9f);
        var demo = face.Add<ParticleSystemManagerDemo>();
        demo.particlesPrefab = Ring;
        demo.button = face.Add<Button>();
        var text = new SceneObject("Label", face.Transform);
        text.Add<RectTransform>().StretchToParent();
        var caption = text.Add<Label>();
        caption.Text = "Ring";
        caption.FontSize = 56;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RaycastTarget = false;
    }
}

/// <summary>Bursts a pooled spark every 0.3 s on a 4x4 grid and emits the ring every 1.5 s.</summary>
internal sealed class ParticlePoolDemoSpawner : Component
{
    public TextRenderer? Status;
    private float nextSpark = 0.2f, nextRing = 0.8f;
    private int bursts, shownCopies = -1;

    protected override void OnUpdate()
    {
        var t = GameTime.Now;
        if (t >= nextSpark && PoolManager.Instance is { } pools)
        {
            nextSpark = t + 0.3f;
            var cell = bursts % 16;
            var at = new Vector3((cell % 4 - 1.5f) * 2.2f, (cell / 4 - 1.5f) * 2.6f - 0.8f, 0);
            pools.Instantiate(ParticlePoolDemo.SparkBurst, at, Quaternion.Identity, Vector3.One);
            bursts++;
        }
        if (t >= nextRing)
        {
            nextRing = t + 1.5f;
            ParticleSystemManager.Instance?.Emit(ParticlePoolDemo.Ring, new Vector3(0, -0.8f, 0), true);
        }
        ShowStatus();
    }

    /// <summary>Rewritten only when the pool grows, so the header costs nothing once the pool has settled.</summary>
    private void ShowStatus()
    {
        if (Status == null || PoolManager.Instance?.GetPool(ParticlePoolDemo.SparkBurst, false) is not { } pool) return;
        var copies = pool.pooledElements.Count;
        if (copies == shownCopies) return;
        shownCopies = copies;
        Status.Text = $"Spark pool: {copies} copies";
    }
}
