using System.Numerics;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI.Windows;

/// <summary>Plugs the front end's windows into the window catalogue: home, age, options, about, how to play, the hub and its chapter information, the map screen and its pop-ups.</summary>
public static class FrontEndWindows
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.AgeConfirmMain, AgeConfirmWindowLogic.Build);
        WindowCatalogue.SetContent(WindowId.HomeMain, HomeMainWindow.Build);
        WindowCatalogue.SetContent(WindowId.OptionsPopup, OptionsWindowLogic.Build);
        WindowCatalogue.SetContent(WindowId.AboutPopup, AboutPanelWindowLogic.Build);
        HowToPlayPopup.Install();
        WindowCatalogue.SetContent(WindowId.MekkanBayMain, MekkanBayWindow.Build);
        WindowCatalogue.SetContent(WindowId.MekkanInfo, MekkanInfoWindowLogic.Build);
        WindowCatalogue.SetContent(WindowId.MapMain, MapMainWindowLogic.Build);
        WindowCatalogue.SetContent(WindowId.EventMain, EventMainWindowLogic.Build);
        WindowCatalogue.SetContent(WindowId.HeroicMemoryInfoPopup, HeroicMemoryInfoPopUpTemplate.Build);
        WindowCatalogue.SetContent(WindowId.MapTutorialPopup, MapPictures.BuildMapTutorial);
        WindowCatalogue.SetContent(WindowId.MemoryLockedPopup, MapPictures.BuildMemoryLocked);
        WindowCatalogue.SetContent(WindowId.NextPlanetPopup, MapPictures.BuildNextPlanet);
        WindowCatalogue.SetContent(WindowId.ComingSoonPopup, MapPictures.BuildComingSoon);
        WindowCatalogue.SetContent(WindowId.MissionsPopup, MissionsPopupTemplate.Build);
        WindowCatalogue.SetContent(WindowId.MissionCyclePopup, MissionCycleWindowLogic.Build);
        EventCharacterWindowLogic.Install();
    }

    /// <summary>Gives a pop-up's plain panel the painted look at a size and place.</summary>
    public static void PaintPanel(Image panel, Vector2 size, Vector2 at)
    {
        panel.Sprite = GameArt.Get("Sprites/UI/Panel");
        panel.Type = ImageType.Sliced;
        panel.Color = new Quor.Engine.Maths.Color(1f, 1f, 1f, 1f);
        panel.RectTransform.SizeDelta = size;
        panel.RectTransform.AnchoredPosition = at;
    }
}
