using DebugTools;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// A pop-up: stacks over the current screen, may be restricted to some screens, may refuse a plain back, and
/// may show a capture of the screen taken when it opened behind itself through its <see cref="PopupWindowView"/>.
/// </summary>
public class PopupWindow : Window
{
    public PopupWindow(WindowData data) : base(data)
    {
        AllowedWindows = new List<WindowId>();
        ForbiddenWindows = new List<WindowId>();
        Priority = data.priority;
        if (data.allowedWindows is { Count: > 0 }) AllowedWindows = data.allowedWindows;
        if (data.forbiddenWindows is { Count: > 0 }) ForbiddenWindows = data.forbiddenWindows;
        NavigationQueueAction = data.NavigationQueueAction;
        CanBeDismissed = data.canBeDismissed;
        EffectPath = data.effect;
    }

    public bool CanBeDismissed { get; set; }
    public int Priority { get; set; }
    public List<WindowId> AllowedWindows { get; set; }
    public List<WindowId> ForbiddenWindows { get; set; }
    public NavigationQueueAction NavigationQueueAction { get; set; }
    public string? EffectPath { get; set; }
    public Texture? RenderedEffect { get; set; }
    public PopupWindowView? PopupWindowView { get; set; }

    public bool CanBeShownInWindow(WindowId window)
    {
        if (AllowedWindows.Count > 0 && ForbiddenWindows.Count > 0)
        {
            Debugger.LogWarning($"{WindowId}. A popup can't have allowed windows and forbidden windows at the same time");
            return false;
        }
        if (AllowedWindows.Count > 0) return AllowedWindows.Contains(window);
        if (ForbiddenWindows.Count > 0) return !ForbiddenWindows.Contains(window);
        return true;
    }

    public void SetRenderedEffect(Texture? renderedEffect) => RenderedEffect = renderedEffect;

    public override void UnLoad()
    {
        PopupWindowView = null;
        base.UnLoad();
    }

    public override void CheckComponents()
    {
        base.CheckComponents();
        PopupWindowView = SceneObject!.Get<PopupWindowView>();
        if (PopupWindowView == null)
        {
            Debugger.LogInfo($"{WindowId} hasn't a PopupWindowView component attached to it. Adding one.");
            PopupWindowView = SceneObject.Add<PopupWindowView>();
        }
    }

    public override void InitComponents()
    {
        base.InitComponents();
        if (PopupWindowView.IsAlive()) PopupWindowView.Init(RenderedEffect);
    }

    public override void TerminateComponents()
    {
        if (PopupWindowView.IsAlive() && RenderedEffect != null) PopupWindowView.DestroyRenderedEffect(RenderedEffect);
        // Forgotten with its picture, so a later opening without a capture never shows a stale one.
        RenderedEffect = null;
        base.TerminateComponents();
    }
}

/// <summary>The view of a pop-up: shows the background capture in its raw image; base of the game's pop-up views.</summary>
public class PopupWindowView : Component
{
    public RawImage? backgroundEffectImage;

    public void Init(Texture? effect)
    {
        if (!backgroundEffectImage.IsAlive())
        {
            Debugger.LogError($"The pop-up view of {Name} has no raw image configured for its background effect.");
            return;
        }
        if (effect != null)
        {
            SetBackground(effect);
            return;
        }
        Debugger.LogDebug("There is no effect to add.");
        backgroundEffectImage.Color = new Color(1f, 1f, 1f, 0f);
    }

    public void SetBackground(Texture texture)
    {
        if (!backgroundEffectImage.IsAlive()) return;
        backgroundEffectImage.Enabled = true;
        backgroundEffectImage.Color = new Color(1f, 1f, 1f, 1f);
        backgroundEffectImage.Texture = texture;
        backgroundEffectImage.Color = new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>Captures are plain textures owned by the pop-up; dropping the reference frees them.</summary>
    public void DestroyRenderedEffect(Texture? texture)
    {
        if (texture == null) return;
        if (backgroundEffectImage.IsAlive() && backgroundEffectImage.Texture == texture) backgroundEffectImage.Texture = null;
    }
}
