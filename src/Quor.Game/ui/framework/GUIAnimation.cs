using Quor.Engine.Animation;

namespace QuorCasual.UI;

/// <summary>
/// One animation of a window: the moment it plays, its clip, a delay before it runs, and whether it ends on its
/// last frame (<see cref="duration"/> 0 or more) or on its first (negative). A record whose <see cref="windowId"/>
/// is <see cref="WindowId.None"/> serves every reference window; another id serves only moves from or to it.
/// </summary>
[Serializable]
public sealed class GUIAnimation
{
    public GUIAnimationContext animationContext;
    public AnimationClip? animation;
    public float delay;
    public float duration;
    public WindowId windowId;

    public GUIAnimation(GUIAnimationContext animationContext, AnimationClip? animation, float duration)
        : this(animationContext, animation, 0f, duration, WindowId.None) { }

    public GUIAnimation(GUIAnimationContext animationContext, AnimationClip? animation, float delay, float duration, WindowId windowId)
    {
        this.animationContext = animationContext;
        this.animation = animation;
        this.delay = delay;
        this.duration = duration;
        this.windowId = windowId;
        // The name is made with the record (with the catalogue), not at the first event that asks for it in play.
        cachedName = animationContext + "_" + windowId;
        cachedContext = animationContext;
        cachedWindow = windowId;
    }

    private string? cachedName;
    private GUIAnimationContext cachedContext;
    private WindowId cachedWindow;

    /// <summary>The animator state that plays this record: context name, "_", reference window name ("Entry_None").</summary>
    public string GetGUIAnimationName()
    {
        // Asked at every animation event; made again only when the record's fields changed.
        if (cachedName == null || cachedContext != animationContext || cachedWindow != windowId)
        {
            cachedContext = animationContext;
            cachedWindow = windowId;
            cachedName = animationContext + "_" + windowId;
        }
        return cachedName;
    }

    public override string ToString() => GetGUIAnimationName();
}
