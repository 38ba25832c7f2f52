namespace QuorCasual.UI;

/// <summary>A screen on the navigation flow chart, or a pop-up on the pop-up stack.</summary>
public enum WindowType { Navigation = 0, Popup = 1 }

/// <summary>The moment a window animation record animates.</summary>
public enum GUIAnimationContext { Entry = 0, Loop = 1, Exit = 2, EntryReturning = 3, ExitReturning = 4, Alert = 5, None = 6 }

/// <summary>The kind of a memory policy: which windows to preload, or which to keep loaded.</summary>
public enum WindowCategory { None = 0, Specific = 1, Connected = 2, All = 3 }

/// <summary>Carried by pop-up records; no rule of the manager reads it.</summary>
public enum NavigationQueueAction { Discard = 0, Enqueue = 1 }

/// <summary>What a navigation request does while the window manager is busy.</summary>
public enum NavigationActionPriority
{
    /// <summary>A request made while the manager is busy is dropped with a warning.</summary>
    ExecuteIfReady = 0,
    /// <summary>A request made while the manager is busy is queued and replayed when it is idle again.</summary>
    ExecuteWhenReady = 1,
}

/// <summary>The kind of a queued navigation request.</summary>
public enum NavigationAction { NavigateTo = 0, Back = 1, ClosePopup = 2 }

/// <summary>What an opener asks a window to show; the receiving configurators decide what each means.</summary>
public enum WindowContext
{
    None = 0, Dialog_ExitApp = 1, DialogOk_PowerUpBought = 2, Dialog_QuitLevel = 3, Dialog_NoPossibleMatchedFound = 4,
    Dialog_QuitApp = 5, Lose_QuitLevel = 6, Lose_OutOfMoves = 7, Dialog_RetryLevel = 8, UI_Android = 9, UI_IOS = 10,
    VideoRewardPopup_watchVideo = 11, VideoRewardPopup_doubleEnabled = 12,
}
