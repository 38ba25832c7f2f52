using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// The window animations as data: slides and fades of a window's root, pops of its panel. Every clip calls
/// <see cref="WindowAnimator.TweenStarted"/> at its start and <see cref="WindowAnimator.TweenEnded"/> at its
/// end, each carrying the name of the animator state it plays in, so a flow that waits on a clip never hangs.
/// </summary>
public static class WindowClips
{
    public const string PanelPath = "Panel";

    // The last frame of each clip made here, applied when a window animation finishes: the animator may already
    // have moved on to the next state (an entry's end starts the loop) before it samples the old one again.
    private static readonly ConditionalWeakTable<AnimationClip, List<Action<SceneObject>>> endPoses = new();

    private static void OnEnd(AnimationClip clip, string path, Action<SceneObject> pose) =>
        endPoses.GetOrCreateValue(clip).Add(root =>
        {
            var target = path.Length == 0 ? root : root.FindChild(path);
            if (target != null) pose(target);
        });

    /// <summary>Puts the objects that a clip made here animates on its last frame.</summary>
    public static void ApplyEndPose(AnimationClip? clip, SceneObject root)
    {
        if (clip == null || !endPoses.TryGetValue(clip, out var poses)) return;
        foreach (var pose in poses) pose(root);
    }

    private static void SetAlpha(SceneObject o, float v)
    {
        if (o.Get<CanvasGroup>() is { } g) g.Alpha = v;
    }

    private static void SetSlide(SceneObject o, float v)
    {
        if (o.Get<RectTransform>() is not { } rt) return;
        var width = rt.ParentRect?.Size.X ?? 1080f;
        rt.AnchoredPosition = new Vector2(v * width, rt.AnchoredPosition.Y);
    }

    private static void AddAlpha(AnimationClip clip, float length, float from, float to)
    {
        clip.Add(EaseOut(Alpha(), length, from, to));
        OnEnd(clip, "", o => SetAlpha(o, to));
    }

    private static void AddSlide(AnimationClip clip, float length, float from, float to)
    {
        clip.Add(EaseOut(SlideX(), length, from, to));
        OnEnd(clip, "", o => SetSlide(o, to));
    }

    private static void AddScale(AnimationClip clip, TransformTrack track, Vector3 end)
    {
        clip.Add(track);
        OnEnd(clip, track.Path, o => o.Transform.LocalScale = end);
    }

    private static AnimationClip WithEvents(AnimationClip clip, string state)
    {
        clip.AddEvent(0f, WindowAnimator.TweenStartedEvent, state);
        clip.AddEvent(1f, WindowAnimator.TweenEndedEvent, state);
        return clip;
    }

    private static FloatTrack Alpha() => new(SetAlpha, o => o.Get<CanvasGroup>()?.Alpha ?? 1f);

    /// <summary>The horizontal place of the window as a share of its parent's width (0 in place, 1 one width to the right).</summary>
    private static FloatTrack SlideX() => new(SetSlide);

    // Ease-out by keys: most of the distance early, the rest slowly.
    private static FloatTrack EaseOut(FloatTrack track, float length, float from, float to) => track
        .Key(0f, from)
        .Key(length * 0.35f, from + (to - from) * 0.7f)
        .Key(length * 0.7f, from + (to - from) * 0.95f)
        .Key(length, to);

    /// <summary>A screen entering: slides in from the right (or the left when returning) and fades in.</summary>
    public static AnimationClip ScreenIn(string state, float length, bool fromLeft)
    {
        var clip = new AnimationClip(state, length);
        AddSlide(clip, length, fromLeft ? -0.35f : 0.35f, 0f);
        AddAlpha(clip, length, 0f, 1f);
        return WithEvents(clip, state);
    }

    /// <summary>A screen leaving: slides out to the left (or the right when returning) and fades out.</summary>
    public static AnimationClip ScreenOut(string state, float length, bool toRight)
    {
        var clip = new AnimationClip(state, length);
        AddSlide(clip, length, 0f, toRight ? 0.35f : -0.35f);
        AddAlpha(clip, length, 1f, 0f);
        return WithEvents(clip, state);
    }

    public static AnimationClip FadeIn(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        AddAlpha(clip, length, 0f, 1f);
        return WithEvents(clip, state);
    }

    public static AnimationClip FadeOut(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        AddAlpha(clip, length, 1f, 0f);
        return WithEvents(clip, state);
    }

    /// <summary>A pop-up opening: fades in while its panel grows from 80 % with a slight overshoot.</summary>
    public static AnimationClip PopupIn(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        AddAlpha(clip, length * 0.6f, 0f, 1f);
        AddScale(clip, new TransformTrack(TransformChannel.LocalScale) { Path = PanelPath }
            .Key(0f, new Vector3(0.8f))
            .Key(length * 0.6f, new Vector3(1.04f))
            .Key(length, Vector3.One), Vector3.One);
        return WithEvents(clip, state);
    }

    /// <summary>A pop-up closing: its panel shrinks to 85 % while it fades out.</summary>
    public static AnimationClip PopupOut(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        AddAlpha(clip, length, 1f, 0f);
        AddScale(clip, new TransformTrack(TransformChannel.LocalScale) { Path = PanelPath }
            .Key(0f, Vector3.One)
            .Key(length, new Vector3(0.85f)), new Vector3(0.85f));
        return WithEvents(clip, state);
    }

    /// <summary>
    /// A loop that holds the window still while it stays open (it only marks its cycles). Moving a window's
    /// texts every frame would make the UI lay them out again every frame.
    /// </summary>
    public static AnimationClip Hold(string state, float length) => WithEvents(new AnimationClip(state, length, loop: true), state);

    /// <summary>An animator controller with an idle default state and one state per record, named as the record plays it.</summary>
    public static AnimatorController ControllerFor(WindowId window, IEnumerable<GUIAnimation> records)
    {
        var controller = new AnimatorController(window + " Animator");
        var idle = controller.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        foreach (var r in records)
        {
            if (r.animation == null || controller.BaseLayer.Find(r.GetGUIAnimationName()) != null) continue;
            controller.AddState(r.GetGUIAnimationName(), r.animation);
        }
        return controller;
    }

    /// <summary>Adds the animator that plays a window's records to its root (inactive windows start idle).</summary>
    public static Animator AddAnimator(SceneObject root, WindowId window, IEnumerable<GUIAnimation> records)
    {
        var animator = root.Add<Animator>();
        // Windows animate in real time: a paused game (time scale 0) still opens and closes its pop-ups.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = ControllerFor(window, records);
        animator.Enabled = false;
        return animator;
    }
}
