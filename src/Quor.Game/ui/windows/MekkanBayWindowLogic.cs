using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.MekkanBay;

namespace QuorCasual.UI.Windows;

/// <summary>The hub window's buttons: the go button, the arrows and the options, messages, live-event and album buttons.</summary>
public sealed class MekkanBayWindowLogic : HalvaneWindowLogic
{
    /// <summary>The music state stopped when the player comes back from a chapter's map.</summary>
    public const string PLANET_MUSIC = "Music";

    private static Action<string>? onSelectMap;

    /// <summary>Raised with the chapter's name when the go button starts loading it.</summary>
    public static event Action<string>? OnSelectMap
    {
        add => onSelectMap += value;
        remove => onSelectMap -= value;
    }

    private MekkanBayWindow? View => Get<MekkanBayWindow>();

    private static MekkanBayFSM? Hub => MekkanBayFSM.IsInstanceValid ? MekkanBayFSM.Instance : null;

    public void GoToPlanet()
    {
        if (Hub is not { } hub || hub.CurrentMemoryData.Locked) return;
        var name = hub.CurrentMemoryData.memoryName;
        hub.SetCurrentMapByMemory();
        hub.StartLoadingPlanet(name, true, true);
        onSelectMap?.Invoke(name);
    }

    public void LeftButton()
    {
        Hub?.SelectPreviousMemory();
        View?.UpdateUI();
    }

    public void RightButton()
    {
        Hub?.SelectNextMemory();
        View?.UpdateUI();
    }

    public void OpenOptionsWindow() =>
        WindowManager.Instance?.NavigateTo(WindowId.OptionsPopup, new WindowViewConfiguration(WindowContext.UI_Android, new List<object?>()), NavigationActionPriority.ExecuteWhenReady);

    public void MessagesButton() => WindowManager.Instance?.NavigateTo(WindowId.MessagesPopup, null, NavigationActionPriority.ExecuteIfReady);

    public void OpenLiveEventWindow() => WindowManager.Instance?.NavigateTo(WindowId.LiveEventPopup, null, NavigationActionPriority.ExecuteIfReady);

    public void OpenAlbumWindow() => WindowManager.Instance?.NavigateTo(WindowId.AlbumPopup, null, NavigationActionPriority.ExecuteIfReady);

    public void MorrowProductsButton() { }

    public override void WindowPreShow(Window window, bool forward)
    {
        if (forward)
        {
            RunWindowPreshow(window, forward);
            return;
        }
        // Back from a chapter's map: the map is unloaded first, and only then the window shows itself.
        AudioEventsBroadcaster.SendMusicEvent(PLANET_MUSIC, EventOption.STOP, null);
        awaitingUnload = true;
        shownDuringUnload = false;
        Hub?.UnloadCurrentPlanet(() =>
        {
            awaitingUnload = false;
            RunWindowPreshow(window, forward);
            // Its entry may have ended while the map was unloading: the buttons waited for the unload, and answer now.
            if (shownDuringUnload && enableButtonProtection) EnableButtons();
        });
    }

    /// <summary>The window came back from a map that is still unloading; its buttons wait for the unload.</summary>
    private bool awaitingUnload, shownDuringUnload;

    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        if (!awaitingUnload) return;
        shownDuringUnload = true;
        if (enableButtonProtection) DisableButtons();
    }

    private void RunWindowPreshow(Window window, bool forward)
    {
        if (!(BlackBoard.IsInstanceValid && BlackBoard.Instance is { cameFromGame: true })) View?.UpdateUI();
        base.WindowPreShow(window, forward);
    }

    public override void WindowOnForeground(Window window)
    {
        View?.UpdateUI();
        View?.ShowArrows();
        base.WindowOnForeground(window);
    }

    /// <summary>
    /// The minimal layout of the first-play hub lasts for the life of the window object, and the window manager keeps
    /// that object across scenes: once a minimal window has hidden it is made again from its template, so the next
    /// hub shows its buttons.
    /// </summary>
    public override void WindowHidden(Window window)
    {
        base.WindowHidden(window);
        window.ResetAtHide = View is { isMinimalist: true };
    }

    public override void WindowOnBackground(Window window)
    {
        View?.HideArrows();
        base.WindowOnBackground(window);
    }
}
