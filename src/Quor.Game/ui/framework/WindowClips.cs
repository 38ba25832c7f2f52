using System.Numerics;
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

    private static AnimationClip WithEvents(AnimationClip clip, string state)
    {
        clip.AddEvent(0f, WindowAnimator.TweenStartedEvent, state);
        clip.AddEvent(1f, WindowAnimator.TweenEndedEvent, state);
        return clip;
    }

    private static FloatTrack Alpha(string path = "") =>
        new((o, v) => { if (o.Get<CanvasGroup>() is { } g) g.Alpha = v; }, o => o.Get<CanvasGroup>()?.Alpha ?? 1f) { Path = path };

    /// <summary>The horizontal place of the window as a share of its parent's width (0 in place, 1 one width to the right).</summary>
    private static FloatTrack SlideX() => new((o, v) =>
    {
        if (o.Get<RectTransform>() is not { } rt) return;
        var width = rt.ParentRect?.Size.X ?? 1080f;
        rt.AnchoredPosition = new Vector2(v * width, rt.AnchoredPosition.Y);
    }) { };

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
        clip.Add(EaseOut(SlideX(), length, fromLeft ? -0.35f : 0.35f, 0f));
        clip.Add(EaseOut(Alpha(), length, 0f, 1f));
        return WithEvents(clip, state);
    }

    /// <summary>A screen leaving: slides out to the left (or the right when returning) and fades out.</summary>
    public static AnimationClip ScreenOut(string state, float length, bool toRight)
    {
        var clip = new AnimationClip(state, length);
        clip.Add(EaseOut(SlideX(), length, 0f, toRight ? 0.35f : -0.35f));
        clip.Add(EaseOut(Alpha(), length, 1f, 0f));
        return WithEvents(clip, state);
    }

    public static AnimationClip FadeIn(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        clip.Add(EaseOut(Alpha(), length, 0f, 1f));
        return WithEvents(clip, state);
    }

    public static AnimationClip FadeOut(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        clip.Add(EaseOut(Alpha(), length, 1f, 0f));
        return WithEvents(clip, state);
    }

    /// <summary>A pop-up opening: fades in while its panel grows from 80 % with a slight overshoot.</summary>
    public static AnimationClip PopupIn(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        clip.Add(EaseOut(Alpha(), length * 0.6f, 0f, 1f));
        clip.Add(new TransformTrack(TransformChannel.LocalScale) { Path = PanelPath }
            .Key(0f, new Vector3(0.8f))
            .Key(length * 0.6f, new Vector3(1.04f))
            .Key(length, Vector3.One));
        return WithEvents(clip, state);
    }

    /// <summary>A pop-up closing: its panel shrinks to 85 % while it fades out.</summary>
    public static AnimationClip PopupOut(string state, float length)
    {
        var clip = new AnimationClip(state, length);
        clip.Add(EaseOut(Alpha(), length, 1f, 0f));
        clip.Add(new TransformTrack(TransformChannel.LocalScale) { Path = PanelPath }
            .Key(0f, Vector3.One)
            .Key(length, new Vector3(0.85f)));
        return WithEvents(clip, state);
    }

    /// <summary>A gentle breathing of the panel while the window stays open.</summary>
    public static AnimationClip Breathe(string state, float length, string path = PanelPath)
    {
        var clip = new AnimationClip(state, length, loop: true);
        clip.Add(new TransformTrack(TransformChannel.LocalScale) { Path = path }
            .Key(0f, Vector3.One)
            .Key(length * 0.5f, new Vector3(1.01f))
            .Key(length, Vector3.One));
        return WithEvents(clip, state);
    }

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
        animator.Controller = ControllerFor(window, records);
        animator.Enabled = false;
        return animator;
    }
}
