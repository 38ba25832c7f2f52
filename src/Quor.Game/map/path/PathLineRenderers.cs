using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using SaveGame;

namespace QuorCasual.Maps;

/// <summary>
/// The path's line, drawn as polylines through the nodes (their positions under "progression", in path order):
/// the on line through the opened part and the off line through the part ahead. The path drawer calls
/// <see cref="Init"/> once, <see cref="DrawOrUpdatePathLine"/> after every configuration of its buttons and
/// <see cref="StartLineAnimation"/> to fade the newest segment in, which ends with <see cref="LineAnimationCompleted"/>.
/// </summary>
public abstract class AbstractLineRenderer : Component
{
    public const string SHADER_PROPERTY = "_Alpha";
    public const float SHADER_MAX_VALUE = 1.0f;
    public const string PATHLINERENDERER_NAME = "pathLineRenderer";

    public Vector3 linesOffsetPosition;
    public float lineAnimationDuration = 1f;
    public bool Initialized;
    protected SceneObject? holder;

    /// <summary>This renderer's completion callbacks (not class-wide).</summary>
    public event Action? LineAnimationCompleted;

    public SceneObject? Holder => holder;

    public virtual void Init()
    {
        if (Initialized)
        {
            Debug.LogWarning("PathLineRenderer already initialized, skipping.");
            return;
        }
        holder = new SceneObject(PATHLINERENDERER_NAME, Transform);
        holder.Transform.LocalPosition = Vector3.Zero;
        Initialized = true;
    }

    public abstract void DrawOrUpdatePathLine(List<AbstractLevelButton> buttons);

    public abstract void StartLineAnimation(List<AbstractLevelButton> buttons);

    protected void AnimationCompleted() => LineAnimationCompleted?.Invoke();

    /// <summary>A line from a template, as a child of the holder at its origin, on the "Background" layer.</summary>
    protected LineRenderer? CreateLine(ObjectTemplate? template, string name)
    {
        if (holder == null || template == null) return null;
        var line = World.Current.Instantiate(template, holder.Transform);
        line.Name = name;
        line.Transform.LocalPosition = Vector3.Zero;
        line.Transform.LocalRotation = Quaternion.Identity;
        var layer = Layers.NameToLayer(AbstractPathDrawer.BACKGROUND_LAYER);
        if (layer >= 0) line.Layer = layer;
        return line.Get<LineRenderer>();
    }

    /// <summary>Gives a line its points (in the holder's space); what is drawn is the part in front of the main camera.</summary>
    protected void SetPoints(LineRenderer? line, List<Vector3> points)
    {
        if (line == null) return;
        linePoints[line] = points;
        line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
    }

    private readonly Dictionary<LineRenderer, List<Vector3>> linePoints = new();
    private readonly List<Vector3> clipped = new();

    /// <summary>The points a line was given, before clipping.</summary>
    public IReadOnlyList<Vector3> PointsOf(LineRenderer? line) => line != null && linePoints.TryGetValue(line, out var p) ? p : Array.Empty<Vector3>();

    /// <summary>How far in front of the camera's near plane a line is cut.</summary>
    public const float NEAR_MARGIN = 0.2f;

    /// <summary>
    /// A ribbon whose points reach behind the camera cannot be drawn, and the camera travels along the path: each
    /// line is cut where it passes the camera's near plane, so the part ahead stays drawn.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var camera = Quor.Engine.Rendering.Camera.Main;
        if (camera == null || holder == null) return;
        var origin = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var near = camera.NearClip + NEAR_MARGIN;
        var toWorld = holder.Transform.LocalToWorld;
        foreach (var (line, points) in linePoints)
        {
            if (!line.IsAlive()) continue;
            ClipInFront(points, toWorld, origin, forward, near, clipped);
            line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clipped));
        }
    }

    /// <summary>The points (local to <paramref name="toWorld"/>) at least <paramref name="near"/> in front of the camera, with the crossing points added.</summary>
    public static void ClipInFront(List<Vector3> points, Matrix4x4 toWorld, Vector3 origin, Vector3 forward, float near, List<Vector3> into)
    {
        into.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            var depth = Vector3.Dot(Vector3.Transform(points[i], toWorld) - origin, forward) - near;
            if (i > 0)
            {
                var previous = Vector3.Dot(Vector3.Transform(points[i - 1], toWorld) - origin, forward) - near;
                if ((previous < 0f) != (depth < 0f)) into.Add(Vector3.Lerp(points[i - 1], points[i], previous / (previous - depth)));
            }
            if (depth >= 0f) into.Add(points[i]);
        }
    }

    /// <summary>A line's "_Alpha": kept as the material's float and applied to its colour.</summary>
    public static void SetAlpha(LineRenderer? line, float alpha)
    {
        if (line == null) return;
        var material = line.Material;
        material.SetFloat(SHADER_PROPERTY, alpha);
        material.Color = material.Color.WithAlpha(alpha);
    }

    public static float GetAlpha(LineRenderer? line) => line?.Material.GetFloat(SHADER_PROPERTY) ?? 0f;

    protected static Vector3 PositionOf(AbstractLevelButton button) => button.Transform.LocalPosition;

    protected static bool IsOnNode(AbstractLevelButton b) => b.IsUnlocked || b.IsActive;
}

/// <summary>The line of a planet map; an unlock fades the on look in over the newest segment and its off look out.</summary>
public sealed class PlanetLineRenderer : AbstractLineRenderer
{
    public const string LINE_ON_NAME = "LineOn";
    public const string LINE_OFF_NAME = "LineOff";
    public const string LINE_ANIMATION_ON_NAME = "LineOnAnimationOn";
    public const string LINE_ANIMATION_OFF_NAME = "LineOnAnimationOff";

    public ObjectTemplate? lineOnTemplate;
    public ObjectTemplate? lineOffTemplate;
    public Ease lineAnimationEaseType = Ease.InOutQuad;
    public LineRenderer? lineRendererOn, lineRendererOff, lineRendererOnAnimation, lineRendererOffAnimation;

    private static AbstractPathDrawer? Drawer => MapController.IsInstanceValid ? MapController.Instance?.pathDrawer : null;

    /// <summary>The open gate that shows no stars yet (the next gate of a planet map).</summary>
    public static bool IsOpenedGate(AbstractLevelButton button) =>
        button is HeroicLevelButton && Drawer is PathDrawerPlanet planet && ReferenceEquals(planet.NextHeroicLevelButton, button) && button.Stars == 0;

    private static bool IsOffNode(AbstractLevelButton b) => b.IsActive || (b.IsVisible && !b.IsUnlocked) || IsOpenedGate(b);

    private static bool IsAnimationOffNode(AbstractLevelButton b) => b.IsActive || (b.IsVisible && !b.IsUnlocked);

    public override void DrawOrUpdatePathLine(List<AbstractLevelButton> buttons)
    {
        var map = QuorMemoryCard.CurrentMap;
        var index = QuorMemoryCard.Current?.GetProgression.GetNextLevelFromChapter(map) ?? 0;
        var count = QuorCasual.AppManager.QuorManager.IsInstanceValid ? QuorCasual.AppManager.QuorManager.Instance?.configuration?.progression?.GetNodeCount(map) ?? 0 : 0;
        if (!Initialized) Init();
        lineRendererOn ??= CreateLine(lineOnTemplate, LINE_ON_NAME);
        lineRendererOff ??= CreateLine(lineOffTemplate, LINE_OFF_NAME);
        var off = buttons.Where(IsOffNode).Select(PositionOf).ToList();
        var controller = MapController.IsInstanceValid ? MapController.Instance : null;
        var cameFromGame = controller?.cameFromGameBlackBoardCached ?? false;
        if (off.Count == 1 && index < count - 1 && !cameFromGame && Drawer is PathDrawerPlanet && index > 0 && index < buttons.Count && buttons[index].Stars == 0)
            off.Insert(0, PositionOf(buttons[index - 1]));
        if (controller is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: true, isFarthestLevelBlackBoardCached: true })
        {
            var played = buttons.FirstOrDefault(b => b.levelNumber == controller.levelNumberBlackBoardCached);
            if (played != null) off.Insert(0, PositionOf(played));
        }
        SetPoints(lineRendererOff, off);
        SetPoints(lineRendererOn, buttons.Where(IsOnNode).Select(PositionOf).ToList());
        if (holder != null) holder.Transform.LocalPosition = linesOffsetPosition;
        if (lineRendererOnAnimation.IsAlive()) lineRendererOnAnimation!.SceneObject.Destroy();
        if (lineRendererOffAnimation.IsAlive()) lineRendererOffAnimation!.SceneObject.Destroy();
        lineRendererOnAnimation = lineRendererOffAnimation = null;
    }

    /// <summary>
    /// Fades the on look in over the last two on-nodes and the off look out over the same segment. With fewer than
    /// two on-nodes there is no segment: the animation ends at once.
    /// </summary>
    public override void StartLineAnimation(List<AbstractLevelButton> buttons)
    {
        if (!Initialized) Init();
        lineRendererOnAnimation ??= CreateLine(lineOnTemplate, LINE_ANIMATION_ON_NAME);
        lineRendererOffAnimation ??= CreateLine(lineOffTemplate, LINE_ANIMATION_OFF_NAME);
        SetPoints(lineRendererOff, buttons.Where(IsAnimationOffNode).Select(PositionOf).ToList());
        var on = buttons.Where(IsOnNode).Select(PositionOf).ToList();
        if (on.Count < 2 || lineRendererOnAnimation == null)
        {
            AnimationCompleted();
            return;
        }
        var a = on[^2];
        var b = on[^1];
        var fadeIn = lineRendererOnAnimation;
        SetPoints(fadeIn, new List<Vector3> { a, b });
        SetAlpha(fadeIn, 0f);
        Tweening.Float(() => GetAlpha(fadeIn), v => SetAlpha(fadeIn, v), SHADER_MAX_VALUE, lineAnimationDuration, fadeIn)
            .WithEase(lineAnimationEaseType)
            .OnComplete(AnimationCompleted);
        if (lineRendererOffAnimation is not { } fadeOut) return;
        SetPoints(fadeOut, new List<Vector3> { b, a });
        SetAlpha(fadeOut, SHADER_MAX_VALUE);
        Tweening.Float(() => GetAlpha(fadeOut), v => SetAlpha(fadeOut, v), 0f, lineAnimationDuration, fadeOut).WithEase(lineAnimationEaseType);
    }
}
