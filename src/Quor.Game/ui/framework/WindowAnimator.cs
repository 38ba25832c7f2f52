using System.Collections;
using DebugTools;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace QuorCasual.UI;

/// <summary>
/// Plays a window's animations on the animator of its scene object and reports their end. Each animation state
/// calls back through two animation events, <see cref="TweenStarted"/> at its start and <see cref="TweenEnded"/>
/// at its end; an event may carry the state's name, and an event of another state is then ignored (a loop that
/// is still fading out must not end the exit that replaces it).
/// </summary>
public sealed class WindowAnimator : Component
{
    public const string TweenStartedEvent = "TweenStarted";
    public const string TweenEndedEvent = "TweenEnded";

    public delegate void AnimationDelegate(GUIAnimation animation);

    public GUIAnimation? guiAnimation;
    public Animator? animator;
    public event AnimationDelegate? OnAnimationEnd;

    static WindowAnimator()
    {
        MethodRegistry.Register<WindowAnimator>(TweenStartedEvent, static (a, state) => a.TweenStarted(state as string));
        MethodRegistry.Register<WindowAnimator>(TweenEndedEvent, static (a, state) => a.TweenEnded(state as string));
    }

    private bool reportedMissing;

    protected override void OnCreate() => Resolve();

    /// <summary>
    /// The animator of the window's object. Looked up again when missing: a window loaded while a scene is being
    /// built gets its creation callbacks only once the scene's tree is complete, after its first show asked.
    /// </summary>
    private Animator? Resolve()
    {
        if (animator.IsAlive()) return animator;
        animator = Get<Animator>();
        if (animator == null && !reportedMissing)
        {
            reportedMissing = true;
            Debugger.LogError("There are no animator attached to this window.");
        }
        return animator;
    }

    /// <summary>
    /// Whether playing the record can ever end: an animator with the record's state, whose clip fires the event
    /// that ends it (the start event for a negative duration, the end event otherwise).
    /// </summary>
    public bool CanFinish(GUIAnimation record)
    {
        Resolve();
        if (!animator.IsAlive() || !animator.HasController) return false;
        var state = animator.Controller!.BaseLayer.Find(record.GetGUIAnimationName());
        if (state?.Clip == null) return false;
        var needed = record.duration < 0f ? TweenStartedEvent : TweenEndedEvent;
        var events = state.Clip.Events;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Method == needed) return true;
        return false;
    }

    public void Play(GUIAnimationContext currentAnimation, GUIAnimation animationToPlay)
    {
        guiAnimation = animationToPlay;
        if (animationToPlay.delay < 0f) animationToPlay.delay = 0f;
        if (animationToPlay.delay == 0f) PlayAnimation(currentAnimation, animationToPlay);
        else StartRoutine(WaitDelay(currentAnimation, animationToPlay));
    }

    public IEnumerator WaitDelay(GUIAnimationContext currentAnimation, GUIAnimation animationToPlay)
    {
        if (animator.IsAlive())
        {
            animator.Enabled = true;
            animator.Play(animationToPlay.GetGUIAnimationName(), 0, 0f);
            animator.Speed = 0f;
        }
        Debugger.LogVerbose($"Waiting delay started animation: {animationToPlay.animationContext}");
        yield return Wait.Seconds(animationToPlay.delay);
        Debugger.LogVerbose($"Waiting delay ended animation: {animationToPlay.animationContext}");
        if (animator.IsAlive()) animator.Speed = 1f;
        PlayAnimation(currentAnimation, animationToPlay);
    }

    public void PlayAnimation(GUIAnimationContext currentAnimation, GUIAnimation animationToPlay)
    {
        Resolve();
        if (!animator.IsAlive())
        {
            Debugger.LogDebug($"There is no animator to play the animation: {animationToPlay.animationContext}");
            return;
        }
        animator.Enabled = true;
        animator.Speed = 1f;
        var state = animationToPlay.GetGUIAnimationName();
        if (currentAnimation == GUIAnimationContext.Loop) animator.CrossFade(state, animationToPlay.duration * 0.05f, 0);
        else animator.Play(state, 0, 0f);
    }

    public void TweenStarted(string? state = null)
    {
        if (guiAnimation == null || !IsCurrent(state)) return;
        if (guiAnimation.duration < 0f && OnAnimationEnd != null) Finish();
    }

    public void TweenEnded(string? state = null)
    {
        if (guiAnimation == null || !IsCurrent(state)) return;
        if (guiAnimation.duration >= 0f && OnAnimationEnd != null) Finish();
    }

    private bool IsCurrent(string? state) => state == null || state == guiAnimation!.GetGUIAnimationName();

    private void Finish()
    {
        var record = guiAnimation!;
        SampleAnimationEnd(record);
        ExecuteLogic();
    }

    /// <summary>Puts the state on its last frame; the animator applies it before it stops.</summary>
    public void SampleAnimationEnd(GUIAnimation animation)
    {
        if (animator.IsAlive()) animator.Play(animation.GetGUIAnimationName(), 0, 1f);
        WindowClips.ApplyEndPose(animation.animation, SceneObject);
    }

    public void ExecuteLogic()
    {
        if (animator.IsAlive()) animator.Enabled = false;
        if (guiAnimation != null) OnAnimationEnd?.Invoke(guiAnimation);
    }

    /// <summary>A variant that ends one frame later; nothing in the game starts it.</summary>
    public IEnumerator LogicDelay()
    {
        if (animator.IsAlive()) animator.Enabled = false;
        yield return Wait.EndOfFrame;
        if (guiAnimation != null) OnAnimationEnd?.Invoke(guiAnimation);
    }
}
