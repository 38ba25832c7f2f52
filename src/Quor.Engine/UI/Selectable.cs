using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// Base of the controls the pointer presses. It shows its state by tinting <see cref="TargetGraphic"/>
/// (<see cref="NormalColor"/>, <see cref="PressedColor"/> while held, <see cref="DisabledColor"/> when not
/// interactable). It is interactable when <see cref="Interactable"/> is set, it is enabled, and no canvas group
/// above forbids interaction.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; RefreshTint(); }
    }

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void OnCreate() => TargetGraphic ??= Get<Graphic>();

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        RefreshTint();
    }

    protected internal override void OnLateUpdate() => RefreshTint();

    /// <summary>A copy tints the copy of its graphic; listeners added at run time are not copied.</summary>
    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        TargetGraphic = map(TargetGraphic) as Graphic;
        IsPressed = false;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        IsPressed = false;
        RefreshTint();
    }

    protected void RefreshTint()
    {
        if (!TargetGraphic.IsAlive()) return;
        TargetGraphic.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
