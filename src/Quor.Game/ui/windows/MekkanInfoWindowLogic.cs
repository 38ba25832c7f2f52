/*
 * Builds the chapter pop-up and handles its buttons. Build puts this logic and the view on the
 * same root, which is how the arrow handlers reach the view through Get. The selection itself is
 * kept by the hub, so the arrows move it there first and then have the view read it again.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.MekkanBay;

namespace QuorCasual.UI.Windows;

/// <summary>The chapter information pop-up: the selected chapter, arrows to change it, and a button that enters it.</summary>
public sealed class MekkanInfoWindowLogic : HalvaneWindowLogic
{
    private static MekkanBayFSM? Hub => MekkanBayFSM.IsInstanceValid ? MekkanBayFSM.Instance : null;

    /// <summary>Starts loading the selected chapter and closes the pop-up.</summary>
    public void OpenMekkanMemory()
    {
        if (Hub is { } hub) hub.StartLoadingPlanet(hub.CurrentMemoryData.memoryName, true, true);
        // Runs even without a hub, so the button closes the pop-up when nothing could be loaded.
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
    }

    public void LeftButton()
    {
        Hub?.SelectPreviousMemory();
        Get<MekkanInfoWindow>()?.Refresh();
    }

    public void RightButton()
    {
        Hub?.SelectNextMemory();
        Get<MekkanInfoWindow>()?.Refresh();
    }

    public static void Build(SceneObject root)
    {
        // The template must hold an Image at PanelPath; the rest of the pop-up is placed under it.
        var panelImage = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panelImage, new Vector2(900, 800), new Vector2(0, 100));
        var holder = panelImage.SceneObject;
        var logic = root.Add<MekkanInfoWindowLogic>();
        var view = root.Add<MekkanInfoWindow>();
        view.memoryName = WindowViews.Written(holder, "Name", 80, new Vector2(0, 260), 560);
        view.memoryName.Color = WindowViews.TitleColor;
        view.memoryDescription = WindowViews.Written(holder, "Description", 44, new Vector2(0, 60), 780, 3);
        // The arrow captions are literal characters, not text keys, hence translate: false.
        WindowViews.Button(holder, "Left Arrow", "<", new Vector2(-350, 260), new Vector2(120, 120), "Blue", logic.LeftButton, translate: false);
        WindowViews.Button(holder, "Right Arrow", ">", new Vector2(350, 260), new Vector2(120, 120), "Blue", logic.RightButton, translate: false);
        WindowViews.Button(holder, "Open", "hub_go", new Vector2(0, -230), new Vector2(420, 140), "Green", logic.OpenMekkanMemory);
    }
}
