/*
 * Drives the two lock components by calling their pointer handlers directly, on a bare
 * MapController without windows or a flow. Both act on the map's lock count, which other holders
 * share: the map is locked while the count is above zero. Each component may add at most one lock
 * and must give back only its own, also when a handler is called twice or its object is destroyed.
 * The tests follow the count step by step to show this.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Foundation;
using QuorCasual.Maps;
using QuorCasual.Maps.Cameras;

namespace Quor.Game.Tests.Map;

/// <summary>The two components that lock the map while a list over it is dragged or a pop-up over it is up.</summary>
public sealed class MapInputListAndPopupTests : FoundationTest
{
    private static readonly PointerEventData Pointer = new();

    /// <summary>
    /// The step after adding lets the map start up before a test uses it.
    /// </summary>
    private MapController Map()
    {
        var map = new SceneObject("Map").Add<MapController>();
        host.Step();
        return map;
    }

    [Fact]
    public void Dragging_a_list_over_the_map_locks_it_once_for_the_drag_and_a_flow_lock_outlives_the_drag()
    {
        var map = Map();
        var list = new SceneObject("List").Add<ScrollRectMapInput>();
        host.Step();
        list.OnBeginDrag(Pointer);
        // A repeated begin must not count again: the lock count stays at 1, so a single end is
        // enough to free the map.
        list.OnBeginDrag(Pointer);
        Assert.True(map.IsInputLock);
        Assert.Equal(1, map.inputDisableLock);
        // A second holder raises the count to 2. The first end of the drag lowers it to 1, the
        // repeated end changes nothing, and only EnableInput brings it to 0.
        map.DisableInput(this);
        list.OnEndDrag(Pointer);
        list.OnEndDrag(Pointer);
        Assert.Equal(1, map.inputDisableLock);
        Assert.True(map.IsInputLock);
        map.EnableInput(this);
        Assert.False(map.IsInputLock);
        // A list destroyed mid-drag gives its lock back.
        list.OnBeginDrag(Pointer);
        list.SceneObject.Destroy();
        host.Step();
        Assert.False(map.IsInputLock);
    }

    [Fact]
    public void A_list_or_pop_up_made_without_a_map_never_locks_one_made_later()
    {
        var list = new SceneObject("List").Add<ScrollRectMapInput>();
        var popup = new SceneObject("Popup").Add<PopupMapInputController>();
        // Both components go through their first frame while there is no map; the one made next
        // must stay free of them.
        host.Step();
        var map = Map();
        list.OnBeginDrag(Pointer);
        // With a map present from the start, a release is what takes the pop-up's lock again, so
        // this call would show a wrongly adopted map.
        popup.OnPointerUp(Pointer);
        Assert.False(map.IsInputLock);
        Assert.False(list.HoldsLock);
        Assert.False(popup.HoldsLock);
    }

    [Fact]
    public void A_pop_up_over_the_map_locks_it_except_while_a_finger_is_down_and_gives_the_lock_back_when_it_goes()
    {
        var map = Map();
        var popupObject = new SceneObject("Popup");
        popupObject.Add<TapReceiver>();
        var popup = popupObject.Add<PopupMapInputController>();
        // No step has run since the component was added, so the lock is taken on adding and not a
        // frame later.
        Assert.True(map.IsInputLock);
        popup.OnPointerDown(Pointer);
        Assert.False(map.IsInputLock);
        popup.OnPointerDown(Pointer);
        Assert.Equal(0, map.inputDisableLock);
        popup.OnPointerUp(Pointer);
        popup.OnPointerUp(Pointer);
        Assert.Equal(1, map.inputDisableLock);
        // A click is passed on with the map unlocked for it, then the lock is taken again.
        var unlocked = 0;
        MapController.OnInputEnabled += () => unlocked++;
        popup.OnPointerClick(Pointer);
        // The event fired once while the count is back at 1, so the click went from 1 to 0 and to
        // 1 again.
        Assert.Equal(1, unlocked);
        Assert.Equal(1, map.inputDisableLock);
        popupObject.Destroy();
        host.Step();
        Assert.False(map.IsInputLock);
        // The second firing comes from the destroyed pop-up giving back its lock.
        Assert.Equal(2, unlocked);
    }

    [Fact]
    public void A_click_on_a_pop_up_without_a_tap_receiver_changes_nothing()
    {
        var map = Map();
        var popup = new SceneObject("Popup").Add<PopupMapInputController>();
        var unlocked = 0;
        MapController.OnInputEnabled += () => unlocked++;
        popup.OnPointerClick(Pointer);
        Assert.Equal(0, unlocked);
        Assert.True(map.IsInputLock);
    }
}
