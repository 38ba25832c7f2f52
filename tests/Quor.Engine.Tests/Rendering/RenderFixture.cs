using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

/// <summary>A headless world with the recorder installed on a 200x100 screen, and helpers to read what was drawn.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(int width = 200, int height = 100)
    {
        Host = new HeadlessHost();
        Screen = new Quor.Engine.Platform.FixedScreen(width, height);
        Quor.Engine.Platform.EngineServices.Screen = Screen;
        Recorder = new RecordingRenderBackend();
        Pipeline = RenderPipeline.Install(Host.World, Recorder);
        SortingLayers.Reset();
        Layers.Reset();
    }

    public HeadlessHost Host { get; }
    public Quor.Engine.Platform.FixedScreen Screen { get; }
    public RecordingRenderBackend Recorder { get; }
    public RenderPipeline Pipeline { get; }
    public DrawList List => Recorder.Last!;

    public Camera Camera(string name = "Camera", float depth = 0, int mask = -1, bool orthographic = true)
    {
        var cam = new SceneObject(name).Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Depth = depth;
        cam.CullingMask = mask;
        cam.Orthographic = orthographic;
        return cam;
    }

    /// <summary>A sprite renderer with a 1x1-unit picture of its own, named like its texture.</summary>
    public static SpriteRenderer Sprite(string name, Vector3 position = default, string layer = "Default", int order = 0, int objectLayer = 0)
    {
        var o = new SceneObject(name) { Layer = objectLayer };
        o.Transform.Position = position;
        var r = o.Add<SpriteRenderer>();
        r.Sprite = Quor.Engine.Rendering.Sprite.FromTexture(new Texture(10, 10, name), 10f);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Names of the textures of the drawn batches in order (one per batch), optionally only those drawn into a target.</summary>
    public List<string> DrawnTextures(Texture? target = null, bool anyTarget = true)
    {
        var names = new List<string>();
        foreach (var b in List.Batches)
            if (anyTarget || b.Target == target) names.Add(b.Texture?.Name ?? "-");
        return names;
    }

    public void Dispose()
    {
        SortingLayers.Reset();
        Layers.Reset();
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen();
        Host.Dispose();
    }
}
