using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.Demo;

/// <summary>
/// Demos of the rendering model. The first (also the program's first scene): a 9x9 board of painted gems on
/// checkered cells under an orthographic camera, over a space backdrop; the finger picks a gem up by its sprite
/// and it eases home when let go. A second camera draws a front layer over it: a banner where three robots hop
/// in an animation clip whose landing event flashes a world-text label, particle bursts, a trail, a line, and
/// a minimap that a third camera draws into a render texture. The workshop window (<see cref="UiDemo"/>) is
/// docked below. The stress demo moves 2,000 sprites every frame.
/// </summary>
public static class RenderDemo
{
    public const string FrontLayerName = "DemoFront";
    public const int FrontLayer = 12;
    public const int BoardSize = 9;

    [DemoScene("Render", Order = 0)]
    public static void Build(Scene scene)
    {
        SetUpLayers();
        var main = MakeCamera("Main Camera", depth: 0, mask: ~(1 << FrontLayer), clear: CameraClearFlags.SolidColor);
        main.SceneObject.Tag = Camera.MainCameraTag;
        MakeCamera("Front Camera", depth: 1, mask: 1 << FrontLayer, clear: CameraClearFlags.DepthOnly);

        // A painted space backdrop filling the view (the camera shows 17.2 units of height).
        var backdrop = new SceneObject("Backdrop").Add<SpriteRenderer>();
        backdrop.Sprite = GameArt.Get(GameArt.BackgroundPath("Home"));
        backdrop.SortingLayerName = "Background";
        if (backdrop.Sprite != null) backdrop.Transform.LocalScale = new Vector3(2 * ViewHalfHeight / backdrop.Sprite.WorldSize.Y);

        var root = new SceneObject("Board");
        root.Transform.LocalPosition = new Vector3(0, BoardY, 0);
        root.Transform.LocalScale = new Vector3(BoardScale);
        var panel = new SceneObject("Panel", root.Transform).Add<SpriteRenderer>();
        panel.Sprite = GameArt.Get("Sprites/UI/Panel") ?? DemoPictures.Panel;
        panel.DrawMode = SpriteDrawMode.Sliced;
        panel.Size = new Vector2(BoardSize + 0.6f, BoardSize + 0.6f);
        panel.Color = new Color(1f, 1f, 1f, 0.92f);
        panel.SortingLayerName = "Board";

        var gems = new SpriteRenderer[BoardSize * BoardSize];
        var kinds = new int[gems.Length];
        var light = GameArt.Get("Sprites/Board/CellLight");
        var dark = GameArt.Get("Sprites/Board/CellDark");
        for (var r = 0; r < BoardSize; r++)
            for (var c = 0; c < BoardSize; c++)
            {
                var pos = new Vector3(c - (BoardSize - 1) / 2f, r - (BoardSize - 1) / 2f, 0);
                var cell = new SceneObject($"[{r},{c}] Cell", root.Transform).Add<SpriteRenderer>();
                cell.Transform.LocalPosition = pos;
                cell.Sprite = ((r + c) % 2 == 0 ? light : dark) ?? DemoPictures.Cell;
                cell.SortingLayerName = "Board";
                cell.SortingOrder = 1;
                var gem = new SceneObject($"[{r},{c}] Gem", root.Transform).Add<SpriteRenderer>();
                gem.Transform.LocalPosition = pos;
                gem.Transform.LocalScale = new Vector3(GemScale);
                var kind = GemKind(kinds, r, c);
                gem.Sprite = GameArt.Get(GameArt.GemPath(GemArt.ColorNames[kind])) ?? DemoPictures.Gem(kind);
                kinds[r * BoardSize + c] = kind;
                gem.SortingLayerName = "Gems";
                gems[r * BoardSize + c] = gem;
            }

        // Header on the front layer: a banner where three robots hop (an animation clip) and a world-text label
        // that flashes when the clip's landing event fires; a minimap beside it.
        var banner = Front(new SceneObject("Banner")).Add<SpriteRenderer>();
        banner.Transform.LocalPosition = new Vector3(-1.25f, HeaderY, 0);
        banner.Sprite = GameArt.Get("Sprites/UI/Panel") ?? DemoPictures.Panel;
        banner.DrawMode = SpriteDrawMode.Sliced;
        banner.Size = new Vector2(6.9f, 2.6f);
        banner.SortingLayerName = "Board";
        var header = Front(new SceneObject("Robots"));
        header.Transform.LocalPosition = new Vector3(-1.25f, HeaderY - 1.05f, 0);
        var cards = new SpriteRenderer[3];
        for (var i = 0; i < cards.Length; i++)
        {
            var robot = Front(new SceneObject("Robot " + i, header.Transform)).Add<SpriteRenderer>();
            robot.Transform.LocalPosition = new Vector3(-2.2f + i * 2.2f, 0, 0);
            robot.Transform.LocalScale = new Vector3(RobotScale);
            robot.Sprite = GameArt.Get(GameArt.RobotPath(RobotArt.Looks[i % RobotArt.Looks.Count].Name)) ?? DemoPictures.Gem(i * 2 + 1);
            robot.SortingLayerName = "Gems";
            cards[i] = robot;
        }
        var label = Front(new SceneObject("Beep Label")).Add<TextRenderer>();
        label.Transform.LocalPosition = new Vector3(-1.25f, HeaderY + 0.72f, 0);
        label.Text = "BEEP  BOOP";
        label.FontSize = 40;
        label.CharacterSize = 0.012f;
        label.Color = LabelColor;
        label.SortingLayerName = "Effects";
        var flasher = header.Add<HeaderFlash>();
        flasher.Label = label;
        var animator = header.Add<Animator>();
        animator.Controller = HopController();

        // A render texture: a third camera draws the board into it; a sprite on the front layer shows it.
        var minimap = new RenderTexture(160, 160, "DemoMinimap");
        var mapCamera = MakeCamera("Minimap Camera", depth: -1, mask: ~(1 << FrontLayer), clear: CameraClearFlags.SolidColor);
        mapCamera.TargetTexture = minimap;
        mapCamera.OrthographicSize = 5.3f * BoardScale;
        mapCamera.BackgroundColor = new Color(0.02f, 0.02f, 0.06f);
        mapCamera.Transform.LocalPosition = new Vector3(0, BoardY, -10);
        var frame = Front(new SceneObject("Minimap Frame")).Add<SpriteRenderer>();
        frame.Transform.LocalPosition = new Vector3(3.35f, HeaderY, 0);
        frame.Sprite = GameArt.Get("Sprites/UI/Panel") ?? DemoPictures.Panel;
        frame.DrawMode = SpriteDrawMode.Sliced;
        frame.Size = new Vector2(2.6f, 2.6f);
        frame.SortingLayerName = "Board";
        var shown = Front(new SceneObject("Minimap")).Add<SpriteRenderer>();
        shown.Transform.LocalPosition = new Vector3(3.35f, HeaderY, 0);
        shown.Sprite = Sprite.FromTexture(minimap, 160f / 2.1f);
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
        // Room for a whole burst up front, so the first one allocates nothing mid-play.
        burst.SetParticles(new Particle[64], 64);
        burst.SetParticles([], 0);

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
        driver.Burst = burst;
        driver.Spark = spark.Transform;
        driver.Line = line;
        driver.BoardOrigin = root.Transform.LocalPosition;
        driver.BoardScale = BoardScale;
        driver.SceneObject.Add<GemDragger>().Gems = gems;

        // The workshop window docked along the bottom: a list of buttons that click, a toggle and a bar.
        UiDemo.Build(docked: true);
    }

    /// <summary>A scattered colour that makes no row or column of three with the gems already placed below and left.</summary>
    private static int GemKind(int[] kinds, int r, int c)
    {
        var n = GemArt.ColorNames.Count;
        var kind = (int)((uint)(r * 73856093 ^ c * 19349663) % 97) % n;
        for (var tries = 0; tries < n; tries++, kind = (kind + 1) % n)
        {
            var row = c >= 2 && kinds[r * BoardSize + c - 1] == kind && kinds[r * BoardSize + c - 2] == kind;
            var column = r >= 2 && kinds[(r - 1) * BoardSize + c] == kind && kinds[(r - 2) * BoardSize + c] == kind;
            if (!row && !column) break;
        }
        return kind;
    }

    /// <summary>World units from the view's centre to its top (the cameras' orthographic size).</summary>
    public const float ViewHalfHeight = 8.6f;
    public const float BoardY = 1.2f;
    public const float BoardScale = 0.8f;
    public const float GemScale = 0.86f;
    public const float HeaderY = 6.4f;
    public const float RobotScale = 0.62f;
    public const float HopSeconds = 2f;
    public static readonly Color LabelColor = new(0.75f, 0.85f, 1f, 0.85f);

    /// <summary>The robots' hop: up and turning about y, landing at half the clip, where "Flash" fires; then a rest.</summary>
    private static AnimatorController HopController()
    {
        var clip = new AnimationClip("Hop", HopSeconds, loop: true);
        for (var i = 0; i < 3; i++)
        {
            var path = "Robot " + i;
            var delay = i * 0.12f;
            clip.Add(new TransformTrack(TransformChannel.LocalPosition) { Path = path }
                .Key(0f, new Vector3(-2.2f + i * 2.2f, 0, 0))
                .Key(0.2f + delay, new Vector3(-2.2f + i * 2.2f, 0, 0))
                .Key(0.5f + delay, new Vector3(-2.2f + i * 2.2f, 0.45f, 0))
                .Key(0.8f + delay * 0.5f, new Vector3(-2.2f + i * 2.2f, 0, 0)));
            clip.Add(new TransformTrack(TransformChannel.LocalEulerAngles) { Path = path }
                .Key(0.2f + delay, Vector3.Zero)
                .Key(0.8f + delay * 0.5f, new Vector3(0, 360, 0)));
            clip.Add(new TransformTrack(TransformChannel.LocalScale) { Path = path }
                .Key(0.8f + delay * 0.5f, new Vector3(RobotScale))
                .Key(0.9f + delay * 0.5f, new Vector3(RobotScale * 1.12f, RobotScale * 0.86f, 1))
                .Key(1.1f + delay * 0.5f, new Vector3(RobotScale)));
        }
        clip.AddEventAtSeconds(0.8f, HeaderFlash.FlashEvent);
        var controller = new AnimatorController("Robots");
        controller.AddState("Hop", clip);
        return controller;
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
        cam.OrthographicSize = ViewHalfHeight;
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
    public ParticleSystem? Burst;
    public Transform? Spark;
    public LineRenderer? Line;
    public Vector3 BoardOrigin;
    public float BoardScale = 1f;
    private float nextBurst = 0.3f;
    private int selectedRow = 4;
    private uint seed = 12345;
    private readonly Vector3[] linePoints = new Vector3[RenderDemo.BoardSize];

    protected override void OnUpdate()
    {
        var t = GameTime.Now;
        if (Spark != null)
        {
            var a = t * 1.4f;
            Spark.LocalPosition = BoardOrigin + new Vector3(MathF.Cos(a) * 4.45f, MathF.Sin(a) * 4.6f, 0) * BoardScale;
        }
        var row = selectedRow;
        for (var c = 0; c < RenderDemo.BoardSize; c++)
        {
            var gem = Gems[row * RenderDemo.BoardSize + c];
            var k = RenderDemo.GemScale + 0.06f * MathF.Sin(t * 6f + c * 0.7f);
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
        Burst.StartColor = GemArt.BaseColors[GemArt.ColorNames[Kinds[index]]];
        Burst.Play();
        for (var c = 0; c < RenderDemo.BoardSize; c++) Gems[row * RenderDemo.BoardSize + c].Transform.LocalScale = new Vector3(RenderDemo.GemScale);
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

/// <summary>Flashes the header's label when the robots' clip sends <see cref="FlashEvent"/>.</summary>
internal sealed class HeaderFlash : Component
{
    public const string FlashEvent = "Flash";
    public static readonly Color FlashColor = new(1f, 0.86f, 0.3f, 1f);

    static HeaderFlash() => MethodRegistry.Register<HeaderFlash>(FlashEvent, static h => h.Flash());

    public TextRenderer? Label;
    public int Flashes { get; private set; }

    public void Flash()
    {
        if (!Label.IsAlive()) return;
        Flashes++;
        Tweening.KillAll(Label.SceneObject);
        Label.Color = FlashColor;
        Label.ColorTo(RenderDemo.LabelColor, 0.7f).WithEase(Ease.InQuad);
        Label.Transform.LocalScale = Vector3.One;
        Label.Transform.PunchScale(new Vector3(0.22f, 0.22f, 0), 0.45f, vibrato: 6);
    }
}

/// <summary>
/// Lets the finger pick up a gem: while held, the gem follows the finger (the grip point stays under it) above the
/// others; let go, it eases back to its cell. Presses over the UI are left to the UI.
/// </summary>
internal sealed class GemDragger : Component
{
    public SpriteRenderer[] Gems = [];
    private Vector3[] homes = [];
    private int dragged = -1;
    private Vector3 grip;

    /// <summary>The gem being dragged, or -1.</summary>
    public int Dragged => dragged;

    protected override void OnStart()
    {
        homes = new Vector3[Gems.Length];
        for (var i = 0; i < Gems.Length; i++) homes[i] = Gems[i].Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        var input = InputSystem.Current;
        input.FingerDown += Down;
        input.FingerMove += Move;
        input.FingerUp += Up;
    }

    protected override void OnDisable()
    {
        var input = InputSystem.Current;
        input.FingerDown -= Down;
        input.FingerMove -= Move;
        input.FingerUp -= Up;
        dragged = -1;
    }

    private void Down(Finger f)
    {
        if (homes.Length != Gems.Length) return;
        var picked = f.StartSelection;
        if (picked == null || EventSystem.Current is { } ui && ui.IsPointerOverElement(f.Position)) return;
        for (var i = 0; i < Gems.Length; i++)
        {
            if (Gems[i].SceneObject != picked) continue;
            dragged = i;
            Tweening.KillAll(picked);
            grip = f.StartHitPoint - picked.Transform.Position;
            Gems[i].SortingOrder = 10;
            return;
        }
    }

    private void Move(Finger f)
    {
        if (dragged < 0 || Camera.Main is not { } cam) return;
        var t = Gems[dragged].Transform;
        var p = cam.ScreenToWorldPoint(new Vector3(f.Position, -cam.Transform.Position.Z));
        t.Position = new Vector3(p.X - grip.X, p.Y - grip.Y, t.Position.Z);
    }

    private void Up(Finger f)
    {
        if (dragged < 0) return;
        var gem = Gems[dragged];
        gem.SortingOrder = 5;
        gem.Transform.MoveLocalTo(homes[dragged], 0.45f).WithEase(Ease.OutBack);
        dragged = -1;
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
