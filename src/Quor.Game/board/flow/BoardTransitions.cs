using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.blackBoard;
using TamblinGames.Core.Utils;

/// <summary>Whether the level being played slides its boards in and out instead of fading them.</summary>
public static class BoardTransitionRules
{
    public static bool IsHorizontalInOut()
    {
        var level = (BoardEngineLinks.Manager?.gameLoader as QuorLevelLoader)?._levelLoaded
            ?? (BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null);
        return level is { isHorizontalInOut: true };
    }
}

/// <summary>
/// Shifts an object towards an edge or a corner by half of the screen space that a wider or taller screen adds to a
/// reference shape; every realignment starts again from the position the object had when the component was created.
/// </summary>
public class Match3BoardAlign : Component
{
    public enum AlignType { None = 0, Center = 1, Top = 2, Bottom = 3, Left = 4, Right = 5, TopLeft = 6, TopRight = 7, BottomLeft = 8, BottomRight = 9 }

    public Camera? renderCamera;
    public float referenceAspectH = 1.3333334f;
    public float referenceAspectV = 0.75f;
    public AlignType alignH;
    public AlignType alignV;
    public Transform? xForm;
    public Vector3 initialPos;

    private bool subscribed;

    protected override void OnCreate()
    {
        xForm = Transform;
        initialPos = Transform.Position;
    }

    protected override void OnStart()
    {
        OrientationListener.OnOrientationChanged += OrientationChanged;
        subscribed = true;
        Realign();
    }

    protected override void OnDestroy()
    {
        if (subscribed) OrientationListener.OnOrientationChanged -= OrientationChanged;
        subscribed = false;
    }

    public void OrientationChanged(ScreenOrientation orientation) => Realign();

    public void Realign()
    {
        var screen = EngineServices.Screen;
        if (screen.Width < screen.Height) Realign(referenceAspectV, alignV);
        else Realign(referenceAspectH, alignH);
    }

    public void Realign(float referenceAspectRatio, AlignType alignment)
    {
        if (alignment == AlignType.None || xForm == null) return;
        xForm.Position = initialPos;
        var camera = renderCamera ?? Camera.Main;
        var screen = EngineServices.Screen;
        if (camera == null || screen.Width <= 0 || screen.Height <= 0) return;
        float w = screen.Width, h = screen.Height;
        var position = initialPos;
        if (alignment is AlignType.Left or AlignType.Right or AlignType.TopLeft or AlignType.TopRight or AlignType.BottomLeft or AlignType.BottomRight)
        {
            var dx = camera.ViewportToWorldPoint(new Vector3(1f, 0f, 0f)).X - camera.ViewportToWorldPoint(new Vector3(h * referenceAspectRatio / w, 0f, 0f)).X;
            position.X = alignment is AlignType.Left or AlignType.TopLeft or AlignType.BottomLeft ? initialPos.X - 0.5f * dx : initialPos.X + 0.5f * dx;
        }
        if (alignment is AlignType.Top or AlignType.Bottom or AlignType.TopLeft or AlignType.TopRight or AlignType.BottomLeft or AlignType.BottomRight)
        {
            var dy = camera.ViewportToWorldPoint(new Vector3(0f, 1f, 0f)).Y - camera.ViewportToWorldPoint(new Vector3(0f, w / referenceAspectRatio / h, 0f)).Y;
            position.Y = alignment is AlignType.Top or AlignType.TopLeft or AlignType.TopRight ? initialPos.Y + 0.5f * dy : initialPos.Y - 0.5f * dy;
        }
        xForm.Position = position;
    }
}

/// <summary>On levels that ask for it, the active board slides in from the right when shown and out to the left when hidden.</summary>
public class InOutHorizontalBoardGame : Component
{
    public const float SLIDE_DISTANCE = 15f;
    /// <summary>Room between the view's edge and a board waiting beside it.</summary>
    public const float SLIDE_MARGIN = 0.5f;

    public Ease ease = Ease.OutCubic;

    protected override void OnCreate()
    {
        Match3Logic.OnShowBoard += Match3Logic_OnShowBoard;
        Match3Logic.OnHideBoard += Match3Logic_OnHideBoard;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnShowBoard -= Match3Logic_OnShowBoard;
        Match3Logic.OnHideBoard -= Match3Logic_OnHideBoard;
    }

    public void Match3Logic_OnShowBoard(float delay, float duration)
    {
        if (!BoardTransitionRules.IsHorizontalInOut() || BoardEngineLinks.Manager?.ActiveBoard is not { } board) return;
        board.Transform.LocalPosition = new Vector3(SlideDistance(board), 0f, 0f);
        board.Transform.MoveLocalTo(Vector3.Zero, duration).WithEase(ease);
    }

    public void Match3Logic_OnHideBoard(float delay, float duration)
    {
        if (!BoardTransitionRules.IsHorizontalInOut() || BoardEngineLinks.Manager?.ActiveBoard is not { } board) return;
        var at = board.Transform.LocalPosition;
        board.Transform.MoveLocalTo(new Vector3(-SlideDistance(board), at.Y, at.Z), duration).WithEase(Ease.InCubic);
    }

    /// <summary>
    /// How far beside its place a board starts and ends its slide: just outside the board camera's view as the
    /// camera is fitted now (a wide window shows more of the scene), and never less than <see cref="SLIDE_DISTANCE"/>.
    /// </summary>
    public static float SlideDistance(Board board)
    {
        var camera = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        var grid = board.Get<BoardData>();
        var renderer = board.Get<Match3BoardRenderer>();
        if (camera == null || grid == null || !camera.Orthographic) return SLIDE_DISTANCE;
        var spacing = renderer?.horizontalTileDistance ?? 1.008f;
        var halfBoard = grid.numColumns * spacing * 0.5f + BoardTemplates.BORDER;
        // The board's centre at its place, in the world, against the camera's.
        var restCentre = (board.Transform.Parent?.Position.X ?? 0f) + (grid.numColumns - 1) * spacing * 0.5f;
        var away = MathF.Abs(camera.Transform.Position.X - restCentre);
        return MathF.Max(SLIDE_DISTANCE, camera.OrthographicSize * camera.Aspect + halfBoard + away + SLIDE_MARGIN);
    }
}

/// <summary>
/// On levels that do not slide, fades the board's image in when it is shown and out when it is hidden, after the
/// event's delay. The image's opacity is the material's "_Alpha"; the board's own renderers show it, each at its
/// own opacity times the image's. Starting one fade stops the other.
/// </summary>
public class RenderCameraFade : Component
{
    public const string ALPHA = "_Alpha";

    public Material material = new("BoardImage");
    public float timeToFade;
    public float timeCounter;
    public bool startFadeIn;
    public bool startFadeOut;

    private Routine? pending;
    private readonly List<Renderer> image = new();
    private readonly List<float> imageAlpha = new();
    private readonly List<Renderer> found = new();
    private readonly Dictionary<Renderer, float> ownAlpha = new();
    private Board? imageBoard;

    protected override void OnCreate()
    {
        material.SetFloat(ALPHA, 1f);
        Match3Logic.OnShowBoard += HandleOnFadeInBoard;
        Match3Logic.OnHideBoard += HandleOnFadeOutBoard;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnShowBoard -= HandleOnFadeInBoard;
        Match3Logic.OnHideBoard -= HandleOnFadeOutBoard;
    }

    public void HandleOnFadeInBoard(float delay, float duration)
    {
        if (BoardTransitionRules.IsHorizontalInOut()) return;
        Reserve();
        StopRoutine(pending);
        pending = StartRoutine(FadeIn(delay, duration));
    }

    public void HandleOnFadeOutBoard(float delay, float duration)
    {
        if (BoardTransitionRules.IsHorizontalInOut()) return;
        Reserve();
        StopRoutine(pending);
        pending = StartRoutine(FadeOut(delay, duration));
    }

    public IEnumerator FadeIn(float delay, float duration)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        DoFadeIn(duration);
    }

    public IEnumerator FadeOut(float delay, float duration)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        DoFadeOut(duration);
    }

    public void DoFadeIn(float duration)
    {
        Begin(duration, false);
        startFadeIn = true;
        startFadeOut = false;
        SetAlpha(0f);
    }

    public void DoFadeOut(float duration)
    {
        Begin(duration, true);
        startFadeOut = true;
        startFadeIn = false;
        SetAlpha(1f);
    }

    private void Begin(float duration, bool withTiles)
    {
        timeToFade = duration;
        timeCounter = 0f;
        CaptureImage(withTiles);
    }

    protected override void OnUpdate()
    {
        if (startFadeIn) FadingIn();
        else if (startFadeOut) FadingOut();
    }

    public void FadingIn() => Step(0f, 1f, ref startFadeIn);

    public void FadingOut() => Step(1f, 0f, ref startFadeOut);

    private void Step(float from, float to, ref bool running)
    {
        if (timeCounter > 1f)
        {
            running = false;
            return;
        }
        timeCounter += timeToFade > 0f ? GameTime.Delta / timeToFade : 2f;
        SetAlpha(from + (to - from) * Math.Clamp(timeCounter, 0f, 1f));
    }

    /// <summary>
    /// Makes room, when a fade is asked for, for as many renderers as the board has now: the fade itself, after its
    /// delay, then finds its buffers big enough. What the fade sees is taken only when it starts.
    /// </summary>
    private void Reserve()
    {
        if (BoardEngineLinks.Manager?.ActiveBoard is not { } board) return;
        found.Clear();
        board.SceneObject.GetAllInChildren(found, true);
        var room = found.Count + found.Count / 4;
        found.EnsureCapacity(room);
        image.EnsureCapacity(room);
        imageAlpha.EnsureCapacity(room);
        ownAlpha.EnsureCapacity(ownAlpha.Count + room);
        found.Clear();
    }

    /// <summary>
    /// The renderers of the board being faded, each remembered at the opacity it had when first seen. Tiles are left
    /// out of a fade in: they fade in by themselves once the board is shown.
    /// </summary>
    private void CaptureImage(bool withTiles)
    {
        var board = BoardEngineLinks.Manager?.ActiveBoard;
        if (!ReferenceEquals(board, imageBoard)) ownAlpha.Clear();
        imageBoard = board;
        image.Clear();
        imageAlpha.Clear();
        if (board == null) return;
        // Kept buffers: the second fade of a board looks through the same renderers without building anything.
        found.Clear();
        board.SceneObject.GetAllInChildren(found, true);
        foreach (var renderer in found)
        {
            if (!withTiles && renderer.GetInParent<AbstractTile>(true) != null) continue;
            if (!ownAlpha.TryGetValue(renderer, out var own)) ownAlpha[renderer] = own = AlphaOf(renderer);
            image.Add(renderer);
            imageAlpha.Add(own);
        }
        found.Clear();
    }

    public void SetAlpha(float alpha)
    {
        material.SetFloat(ALPHA, alpha);
        // Each renderer's own opacity lies beside it, so a fade frame looks nothing up.
        for (var i = 0; i < image.Count; i++)
            if (image[i].IsAlive()) SetAlphaOf(image[i], imageAlpha[i] * alpha);
    }

    public float Alpha => material.GetFloat(ALPHA);

    private static float AlphaOf(Renderer r) => r switch
    {
        SpriteRenderer s => s.Color.A,
        TextRenderer t => t.Color.A,
        _ => 1f,
    };

    private static void SetAlphaOf(Renderer r, float a)
    {
        switch (r)
        {
            case SpriteRenderer s: s.Color = s.Color.WithAlpha(a); break;
            case TextRenderer t: t.Color = t.Color.WithAlpha(a); break;
        }
    }
}
