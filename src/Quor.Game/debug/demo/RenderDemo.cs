using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;

namespace QuorCasual.Demo;

/// <summary>
/// Demos of the rendering model: a 9x9 board of gems on a sliced panel under an orthographic camera, a
/// second camera drawing a front layer over it (particle bursts, a trail, a line, a card turning about x),
/// and a third camera drawing the board into a render texture shown in a corner. The stress demo moves
/// 2,000 sprites every frame.
/// </summary>
public static class RenderDemo
{
    public const string FrontLayerName = "DemoFront";
    public const int FrontLayer = 8;
    public const int BoardSize = 9;

    [DemoScene("Render", Order = 0)]
    public static void Build(Scene scene)
    {
        SetUpLayers();
        var main = MakeCamera("Main Camera", depth: 0, mask: ~(1 << FrontLayer), clear: CameraClearFlags.SolidColor);
        main.SceneObject.Tag = Camera.MainCameraTag;
        var front = MakeCamera("Front Camera", depth: 1, mask: 1 << FrontLayer, clear: CameraClearFlags.DepthOnly);

        var root = new SceneObject("Board");
        root.Transform.LocalPosition = new Vector3(0, -1.9f, 0);
        var panel = new SceneObject("Panel", root.Transform).Add<SpriteRenderer>();
        panel.Sprite = DemoPictures.Panel;
        panel.DrawMode = SpriteDrawMode.Sliced;
        panel.Size = new Vector2(BoardSize + 0.5f, BoardSize + 0.5f);
        panel.SortingLayerName = "Board";

        var gems = new SpriteRenderer[BoardSize * BoardSize];
        var kinds = new int[gems.Length];
        for (var r = 0; r < BoardSize; r++)
            for (var c = 0; c < BoardSize; c++)
            {
                var pos = new Vector3(c - (BoardSize - 1) / 2f, r - (BoardSize - 1) / 2f, 0);
                var cell = new SceneObject($"[{r},{c}] Cell", root.Transform).Add<SpriteRenderer>();
                cell.Transform.LocalPosition = pos;
                cell.Transform.LocalScale = new Vector3(0.98f);
                cell.Sprite = DemoPictures.Cell;
                cell.SortingLayerName = "Board";
                cell.SortingOrder = 1;
                var gem = new SceneObject($"[{r},{c}] Gem", root.Transform).Add<SpriteRenderer>();
                gem.Transform.LocalPosition = pos;
                gem.Transform.LocalScale = new Vector3(0.86f);
                var kind = (r * 7 + c * 3 + (r * c) % 5) % DemoPictures.Gems.Length;
                gem.Sprite = DemoPictures.Gem(kind);
                kinds[r * BoardSize + c] = kind;
                gem.SortingLayerName = "Gems";
                gems[r * BoardSize + c] = gem;
            }

        // Header: a sliced banner on the front layer with a card turning about x (foreshortened by the projection).
        var banner = Front(new SceneObject("Banner")).Add<SpriteRenderer>();
        banner.Transform.LocalPosition = new Vector3(-1.1f, 5.2f, 0);
        banner.Sprite = DemoPictures.Panel;
        banner.DrawMode = SpriteDrawMode.Sliced;
        banner.Size = new Vector2(6.9f, 3.2f);
        banner.SortingLayerName = "Board";
        var cards = new SpriteRenderer[3];
        for (var i = 0; i < cards.Length; i++)
        {
            var card = Front(new SceneObject("Card " + i)).Add<SpriteRenderer>();
            card.Transform.LocalPosition = new Vector3(-3.3f + i * 2.2f, 5.2f, 0);
            card.Transform.LocalScale = new Vector3(1.7f);
            card.Sprite = DemoPictures.Gem(i * 2 + 1);
            card.SortingLayerName = "Gems";
            cards[i] = card;
        }

        // A render texture: a third camera draws the board into it; a sprite on the front layer shows it.
        var minimap = new RenderTexture(160, 160, "DemoMinimap");
        var mapCamera = MakeCamera("Minimap Camera", depth: -1, mask: ~(1 << FrontLayer), clear: CameraClearFlags.SolidColor);
        mapCamera.TargetTexture = minimap;
        mapCamera.OrthographicSize = 5.1f;
        mapCamera.BackgroundColor = new Color(0.02f, 0.02f, 0.06f);
        mapCamera.Transform.LocalPosition = new Vector3(0, -1.9f, -10);
        var frame = Front(new SceneObject("Minimap Frame")).Add<SpriteRenderer>();
        frame.Transform.LocalPosition = new Vector3(3.45f, 5.2f, 0);
        frame.Sprite = DemoPictures.Panel;
        frame.DrawMode = SpriteDrawMode.Sliced;
        frame.Size = new Vector2(2.6f, 2.6f);
        frame.SortingLayerName = "Board";
        var shown = Front(new SceneObject("Minimap")).Add<SpriteRenderer>();
        shown.Transform.LocalPosition = new Vector3(3.45f, 5.2f, 0);
        shown.Sprite = Sprite.FromTexture(minimap, 160f / 2.2f);
        shown.SortingLayerName = "Gems";

        // Effects on the front layer: a burst, a trail orbiting the board, a line through a row.
        var burst = Front(new SceneObject("Burst")).Add<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.Looping = false;
        burst.Duration = 0.1f;
        burst.EmissionRate = 0;
        burst.Bursts.Add((0f, 46));
        burst.Shape = ParticleShape.Circle;
        burst.StartSpeed = new ParticleRange(1.5f, 5f);
        burst.StartLifetime = new ParticleRange(0.5f, 1.1f);
        burst.StartSize = new ParticleRange(0.25f, 0.6f);
        burst.GravityModifier = 0.35f;
        burst.Drag = 1.5f;
        burst.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.2f);
        burst.ColorOverLifetime = new Gradient([new(0, Color.White), new(1, Color.White)], [new(0, 1), new(0.6f, 0.9f), new(1, 0)]);
        burst.SortingLayerName = "Effects";
        burst.Material.Blend = BlendMode.Additive;

        var spark = Front(new SceneObject("Spark")).Add<TrailRenderer>();
        spark.Time = 0.6f;
        spark.StartWidth = 0.3f;
        spark.MinVertexDistance = 0.05f;
        spark.ColorGradient = new Gradient([new(0, new Color(1f, 0.95f, 0.6f)), new(1, new Color(1f, 0.4f, 0.9f))], [new(0, 1), new(1, 0)]);
        spark.SortingLayerName = "Effects";
        spark.Material.Blend = BlendMode.Additive;
        var sparkDot = spark.SceneObject.Add<ParticleSystem>();
        sparkDot.EmissionRate = 30;
        sparkDot.StartSpeed = new ParticleRange(0.1f, 0.6f);
        sparkDot.StartLifetime = 0.4f;
        sparkDot.StartSize = new ParticleRange(0.2f, 0.45f);
        sparkDot.Shape = ParticleShape.Circle;
        sparkDot.SimulationSpace = ParticleSimulationSpace.World;
        sparkDot.StartColor = new Color(1f, 0.9f, 0.6f, 0.8f);
        sparkDot.ColorOverLifetime = new Gradient([new(0, Color.White)], [new(0, 1), new(1, 0)]);
        sparkDot.SortingLayerName = "Effects";
        sparkDot.Material.Blend = BlendMode.Additive;

        var line = Front(new SceneObject("Match Line")).Add<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.14f;
        line.SortingLayerName = "Effects";
        line.Material.Blend = BlendMode.Additive;

        var driver = new SceneObject("Render Demo").Add<RenderDemoDriver>();
        driver.Gems = gems;
        driver.Kinds = kinds;
        driver.Cards = cards;
        driver.Burst = burst;
        driver.Spark = spark.Transform;
        driver.Line = line;
        driver.BoardOrigin = root.Transform.LocalPosition;
    }

    [DemoScene("RenderStress", Order = 1)]
    public static void BuildStress(Scene scene)
    {
        SetUpLayers();
        var main = MakeCamera("Main Camera", depth: 0, mask: -1, clear: CameraClearFlags.SolidColor);
        main.SceneObject.Tag = Camera.MainCameraTag;
        const int count = 2000;
        var sprites = new Transform[count];
        var root = new SceneObject("Sprites");
        for (var i = 0; i < count; i++)
        {
            var s = new SceneObject("Sprite " + i, root.Transform).Add<SpriteRenderer>();
            s.Sprite = DemoPictures.Gem(i);
            s.SortingLayerName = "Gems";
            s.SortingOrder = i % 3;
            s.Transform.LocalScale = new Vector3(0.5f);
            sprites[i] = s.Transform;
        }
        new SceneObject("Stress Demo").Add<StressDemoDriver>().Sprites = sprites;
    }

    private static void SetUpLayers()
    {
        Layers.SetName(FrontLayer, FrontLayerName);
        SortingLayers.Set("Background", "Board", "Gems", "Effects");
    }

    private static SceneObject Front(SceneObject o)
    {
        o.Layer = FrontLayer;
        return o;
    }

    private static Camera MakeCamera(string name, float depth, int mask, CameraClearFlags clear)
    {
        var cam = new SceneObject(name).Add<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = 8.6f;
        cam.Depth = depth;
        cam.CullingMask = mask;
        cam.ClearFlags = clear;
        cam.BackgroundColor = new Color(0.06f, 0.05f, 0.15f);
        return cam;
    }
}

/// <summary>Animates the render demo: gems breathe, a burst pops over a random gem, the cards turn, the spark orbits.</summary>
internal sealed class RenderDemoDriver : Component
{
    public SpriteRenderer[] Gems = [];
    public int[] Kinds = [];
    public SpriteRenderer[] Cards = [];
    public ParticleSystem? Burst;
    public Transform? Spark;
    public LineRenderer? Line;
    public Vector3 BoardOrigin;
    private float nextBurst = 0.3f;
    private int selectedRow = 4;
    private uint seed = 12345;
    private readonly Vector3[] linePoints = new Vector3[RenderDemo.BoardSize];

    protected override void OnUpdate()
    {
        var t = GameTime.Now;
        for (var i = 0; i < Cards.Length; i++)
            Cards[i].Transform.LocalRotation = Rotations.FromEuler(t * 70f + i * 60f, 0, 0);
        if (Spark != null)
        {
            var a = t * 1.4f;
            Spark.LocalPosition = BoardOrigin + new Vector3(MathF.Cos(a) * 4.45f, MathF.Sin(a) * 4.6f, 0);
        }
        var row = selectedRow;
        for (var c = 0; c < RenderDemo.BoardSize; c++)
        {
            var gem = Gems[row * RenderDemo.BoardSize + c];
            var k = 0.86f + 0.06f * MathF.Sin(t * 6f + c * 0.7f);
            gem.Transform.LocalScale = new Vector3(k);
            linePoints[c] = gem.Transform.Position + new Vector3(0, 0.05f * MathF.Sin(t * 5f + c), 0);
        }
        if (Line != null)
        {
            Line.SetPositions(linePoints);
            var glow = 0.5f + 0.5f * MathF.Sin(t * 4f);
            Line.Material.Color = new Color(0.5f + 0.5f * glow, 0.8f, 1f, 0.35f + 0.4f * glow);
        }
        if (t < nextBurst || Burst == null) return;
        nextBurst = t + 1.1f;
        var index = (int)(Next() % (uint)Gems.Length);
        var target = Gems[index];
        Burst.Transform.Position = target.Transform.Position;
        Burst.StartColor = DemoPictures.Gems[Kinds[index]].Color;
        Burst.Play();
        for (var c = 0; c < RenderDemo.BoardSize; c++) Gems[row * RenderDemo.BoardSize + c].Transform.LocalScale = new Vector3(0.86f);
        selectedRow = (int)(Next() % RenderDemo.BoardSize);
    }

    private uint Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed;
    }
}

/// <summary>Moves every sprite of the stress demo each frame along its own looping path.</summary>
internal sealed class StressDemoDriver : Component
{
    public Transform[] Sprites = [];

    protected override void OnUpdate()
    {
        var t = GameTime.Now;
        for (var i = 0; i < Sprites.Length; i++)
        {
            var a = i * 0.618f;
            var x = MathF.Sin(t * (0.3f + (i % 7) * 0.05f) + a * 3f) * 4.4f;
            var y = MathF.Cos(t * (0.25f + (i % 11) * 0.04f) + a * 5f) * 8.1f;
            Sprites[i].LocalPosition = new Vector3(x, y, (i % 13) * 0.01f);
        }
    }
}
