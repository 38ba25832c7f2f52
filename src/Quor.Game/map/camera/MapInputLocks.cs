using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.Maps.Cameras;

/// <summary>
/// On a scrolling list shown over the map: while the player drags the list the map holds one input lock, so the
/// drag scrolls the list and not the map. It never holds more than one lock, and gives it back when destroyed.
/// </summary>
public sealed class ScrollRectMapInput : Component, IBeginDragHandler, IEndDragHandler
{
    private bool ready;

    /// <summary>Whether this list holds one of the map's input locks.</summary>
    public bool HoldsLock { get; private set; }

    private static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    protected override void OnStart() => ready = Map != null;

    public void OnBeginDrag(PointerEventData data) => Hold(true);

    public void OnEndDrag(PointerEventData data) => Hold(false);

    private void Hold(bool hold)
    {
        if (!ready || hold == HoldsLock || Map is not { } map) return;
        if (hold) map.DisableInput(this);
        else map.EnableInput(this);
        HoldsLock = hold;
    }

    protected override void OnDestroy()
    {
        if (HoldsLock && Map is { } map) map.EnableInput(this);
        HoldsLock = false;
    }
}

/// <summary>
/// On a pop-up shown over the map: the map stays locked while the pop-up is up, except while a finger is down on
/// it; a click on the pop-up is passed on to what lies below it (through the object's tap receiver) with the map
/// unlocked for that moment. It never holds more than one lock, and gives it back when destroyed.
/// </summary>
public sealed class PopupMapInputController : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool ready;
    private TapReceiver? tapReceiver;

    /// <summary>Whether this pop-up holds one of the map's input locks.</summary>
    public bool HoldsLock { get; private set; }

    private static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    protected override void OnCreate()
    {
        ready = Map != null;
        tapReceiver = Get<TapReceiver>();
        Hold(true);
    }

    public void OnPointerDown(PointerEventData data) => Hold(false);

    public void OnPointerUp(PointerEventData data) => Hold(true);

    public void OnPointerClick(PointerEventData data)
    {
        if (tapReceiver == null) return;
        Hold(false);
        tapReceiver.PropagateEvent(TapReceiver.TypeOfEventHandler.POINTER_CLICK, data);
        Hold(true);
    }

    private void Hold(bool hold)
    {
        if (!ready || hold == HoldsLock || Map is not { } map) return;
        if (hold) map.DisableInput(this);
        else map.EnableInput(this);
        HoldsLock = hold;
    }

    protected override void OnDestroy()
    {
        if (HoldsLock && Map is { } map) map.EnableInput(this);
        HoldsLock = false;
    }
}
