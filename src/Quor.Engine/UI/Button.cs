using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when it is clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        base.RemapAfterCopy(map);
        OnClick = new UiEvent();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button as the pointer would.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
