using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Events;
using QuorCasual.UI.Album;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The event map's main window: the frame with the exit button, the lives, soft-coin and hard-coin counters and the
/// album button. It refreshes the counters whenever it comes back to the foreground.
/// </summary>
public sealed class EventMainWindowLogic : HalvaneWindowLogic
{
    public override void WindowOnForeground(Window window)
    {
        Get<EventMainViewConfiguration>()?.UpdateUI();
        base.WindowOnForeground(window);
    }

    /// <summary>Leaves the event for the hub.</summary>
    public void BackButton() => EventsController.ExitEvent();

    /// <summary>The soft-coin counter: the memory-locked pop-up.</summary>
    public void MemoryShardsButton() =>
        WindowManager.Instance?.NavigateTo(WindowId.MemoryLockedPopup, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);

    public void OpenAlbumWindow() => WindowManager.Instance?.NavigateTo(WindowId.AlbumPopup, null, NavigationActionPriority.ExecuteWhenReady);

    /// <summary>The window's template: the top panel over the event map, which shows through it.</summary>
    public static void Build(SceneObject root)
    {
        root.FindChild("Backdrop")?.SetActive(false);
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        var logic = root.Add<EventMainWindowLogic>();
        var view = root.Add<EventMainViewConfiguration>();
        var top = WindowViews.Sliced("Top Panel", content, "Sprites/UI/Panel", new Vector2(0, 860), new Vector2(1060, 190));
        top.RaycastTarget = false;
        WindowViews.Button(top.SceneObject, "Back", "<", new Vector2(-440, 0), new Vector2(130, 130), "Blue", logic.BackButton, translate: false);
        view.livesUiController = StoreWindows.LivesCounter(top.SceneObject, new Vector2(-200f, 0));
        view.memoryShardUiController = StoreWindows.SoftCoinsCounter(top.SceneObject, new Vector2(60f, 0), logic.MemoryShardsButton);
        view.gemsUiController = StoreWindows.GemsCounter(top.SceneObject, new Vector2(320f, 0));
        view.albumUiController = AlbumTemplates.AlbumButton(content, new Vector2(-430, 690), 120, logic.OpenAlbumWindow);
    }
}

/// <summary>The event main window's counters and album badge.</summary>
public sealed class EventMainViewConfiguration : WindowViewConfigurator
{
    public LivesUIController? livesUiController;
    public GemsUIController? gemsUiController;
    public MemoryShardUIController? memoryShardUiController;
    public AlbumUIController? albumUiController;

    public override void StaticConfigure() => UpdateUI();

    /// <summary>The lives, the hard coins, the soft coins and the album's badge as they are now.</summary>
    public void UpdateUI()
    {
        livesUiController?.UpdateLivesCounter();
        gemsUiController?.UpdateGemsCounter();
        memoryShardUiController?.UpdateMemoryShardText();
        albumUiController?.UpdateNotification();
    }

    /// <summary>Whether the lives, soft-coin and hard-coin counters answer taps.</summary>
    public void InteractableTopPanelButtons(bool interactable)
    {
        livesUiController?.SetButtonInteractable(interactable);
        memoryShardUiController?.SetButtonInteractable(interactable);
        if (gemsUiController?.Get<Button>() is { } gems) gems.Interactable = interactable;
    }
}
