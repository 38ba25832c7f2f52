/*
 * Turns either choice into an announcement on a static event followed by a request to close the
 * pop-up; acting on the chosen data is left to the event's subscribers.
 */
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.Promotions;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI.Windows;

public enum SelectConflictType { NONE = 0, LOCAL = 1, CLOUD = 2 }

/// <summary>The save-data conflict pop-up: the player keeps the device's data or the cloud's.</summary>
public sealed class DataConflictPopupWindowLogic : HalvaneWindowLogic
{
    public static event Action<SelectConflictType>? OnSelectedData;

    public void SelectLocal() => Select(SelectConflictType.LOCAL);

    public void SelectCloud() => Select(SelectConflictType.CLOUD);

    public void Select(SelectConflictType choice)
    {
        // Subscribers run synchronously, before the close is requested, so an exception thrown by
        // one would keep the pop-up from being asked to close.
        OnSelectedData?.Invoke(choice);
        WindowManager.Instance?.ClosePopup(WindowId.DataConflictPopup, NavigationActionPriority.ExecuteWhenReady);
    }
}
