using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;

/// <summary>
/// Marks a UI button that a tutorial pop-up may lift onto itself so the player can press it while the pop-up covers
/// the screen. Lifting moves the button under the pop-up's layer, keeping its place on screen, and freezes the layout
/// groups and size fitters above it so its old container keeps the gap; a press (or the pop-up going on) puts it back
/// under its old parent at its old place among its siblings.
/// </summary>
public sealed class TutorialButton : Component
{
    public static event Action<TutorialButton>? OnShowTutorialButton;

    public string buttonId = "";
    public Transform? handPoint;
    public Button? button;
    public LayoutGroup[]? layoutGroups;
    public ContentSizeFitter[]? contetSizeFitters;
    public Transform? origParentTransform;
    public int originalSiblingIndex;
    public Action? actionOnClick;

    private bool lifted;
    private Vector3 originalLocalPosition;
    private Vector3 originalLocalScale;
    private bool[] layoutGroupsWereEnabled = Array.Empty<bool>();
    private bool[] fittersWereEnabled = Array.Empty<bool>();

    public bool IsLifted => lifted;

    protected override void OnCreate()
    {
        button = Get<Button>();
        SceneObject.Tag = QuorManager.TAG_TUTORIAL_BUTTON;
    }

    protected override void OnStart()
    {
        if (!string.IsNullOrEmpty(buttonId)) OnShowTutorialButton?.Invoke(this);
    }

    /// <summary>Lifts the button under <paramref name="newParent"/>; false (and nothing changes) when it has no button or the button is not interactable.</summary>
    public bool ApplyChange(Transform newParent, Action? actionOnClick)
    {
        if (!button.IsAlive() || !button!.IsInteractable()) return false;
        // Lifted twice, it keeps its first home.
        if (lifted) Reset();
        if (actionOnClick != null) button.OnClick.AddListener(actionOnClick);
        button.OnClick.AddListener(Reset);
        origParentTransform = Transform.Parent;
        originalSiblingIndex = SceneObject.GetSiblingIndex();
        layoutGroups = SceneObject.GetAllInParents<LayoutGroup>(true).ToArray();
        contetSizeFitters = SceneObject.GetAllInParents<ContentSizeFitter>(true).ToArray();
        layoutGroupsWereEnabled = Freeze(layoutGroups);
        fittersWereEnabled = Freeze(contetSizeFitters);
        originalLocalPosition = Transform.LocalPosition;
        originalLocalScale = Transform.LocalScale;
        var (screen, pixelsPerUnit) = ScreenPlace();
        SceneObject.SetParent(newParent.Owner, true);
        KeepScreenPlace(screen, pixelsPerUnit);
        this.actionOnClick = actionOnClick;
        lifted = true;
        return true;
    }

    /// <summary>Puts a lifted button back where it was; a button in place stays where it is.</summary>
    public void Reset()
    {
        if (!lifted) return;
        lifted = false;
        RemoveListeners();
        Thaw(layoutGroups, layoutGroupsWereEnabled);
        Thaw(contetSizeFitters, fittersWereEnabled);
        if (origParentTransform?.Owner is { } parent && parent.IsAlive())
        {
            SceneObject.SetParent(parent, true);
            SceneObject.SetSiblingIndex(originalSiblingIndex);
            Transform.LocalPosition = originalLocalPosition;
            Transform.LocalScale = originalLocalScale;
        }
        actionOnClick = null;
    }

    /// <summary>
    /// Where the button is drawn: its screen point and screen pixels per world unit, through the camera of its canvas
    /// (an overlay canvas's world units are screen pixels).
    /// </summary>
    private (Vector2 Screen, float PixelsPerUnit) ScreenPlace()
    {
        var camera = SceneObject.GetInParent<Canvas>()?.RootCanvas is { RenderMode: not CanvasRenderMode.ScreenSpaceOverlay, WorldCamera: { } c } ? c : null;
        var p = Transform.Position;
        Vector2 ToScreen(Vector3 world) => camera == null ? new Vector2(world.X, world.Y) : camera.WorldToScreenPoint(world);
        var screen = ToScreen(p);
        var pixelsPerUnit = Vector2.Distance(ToScreen(p + Vector3.UnitX), screen);
        return (screen, pixelsPerUnit > 0f ? pixelsPerUnit : 1f);
    }

    /// <summary>
    /// Moved to a canvas drawn another way (the windows' overlay above a camera-drawn HUD), the button is scaled and
    /// moved so that it is drawn at the same size and place as before.
    /// </summary>
    private void KeepScreenPlace(Vector2 screen, float pixelsPerUnit)
    {
        var (now, nowPixelsPerUnit) = ScreenPlace();
        Transform.LocalScale *= pixelsPerUnit / nowPixelsPerUnit;
        var shift = (screen - now) / nowPixelsPerUnit;
        Transform.Position += new Vector3(shift.X, shift.Y, 0f);
    }

    private void RemoveListeners()
    {
        if (!button.IsAlive()) return;
        button!.OnClick.RemoveListener(Reset);
        if (actionOnClick != null) button.OnClick.RemoveListener(actionOnClick);
    }

    /// <summary>Switches the components off and tells which of them were on, so only those are switched on again.</summary>
    private static bool[] Freeze(Component[] components)
    {
        var wereEnabled = new bool[components.Length];
        for (var i = 0; i < components.Length; i++)
        {
            wereEnabled[i] = components[i].Enabled;
            components[i].Enabled = false;
        }
        return wereEnabled;
    }

    private static void Thaw(Component[]? components, bool[] wereEnabled)
    {
        if (components == null) return;
        for (var i = 0; i < components.Length && i < wereEnabled.Length; i++)
            if (wereEnabled[i] && components[i].IsAlive()) components[i].Enabled = true;
    }

    protected override void OnDestroy()
    {
        RemoveListeners();
        StopAllRoutines();
    }
}
