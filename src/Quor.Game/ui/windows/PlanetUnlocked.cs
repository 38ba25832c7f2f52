using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.MekkanBay;
using QuorCasual.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>The next-planet pop-up: the next chapter's picture and name; closing it moves the hub on to that chapter.</summary>
public sealed class PlanetUnlockedConfigurator : WindowViewConfigurator
{
    public Image? popupImage;
    public Label? planetName, planetNameShadow, planetNameNonRomanic;
    public Sprite? spriteToLoad;
    public string planet = "";

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration.parameters is not { Count: > 0 } parameters) return;
        if (Get<PlanetUnlockedWindowLogic>() is { } logic) logic.planet = parameters[0] as string ?? "";
        if (parameters[0] is not string chapter) return;
        switch (chapter)
        {
            case QuorManager.VELMORAN_MAP:
                Show(MapPictures.NextPlanet(chapter), "memory_velmoran");
                break;
            case QuorManager.KORVATH_I_MAP:
                HalvaneUtils.Instance?.GetAssetFromBundleAsync<Texture>(MapPictures.COMING_SOON_BUNDLE, chapter, t =>
                {
                    if (t != null && this.IsAlive()) Show(MapPictures.Whole(t), "memory_korvath1");
                });
                break;
        }
    }

    private void Show(Sprite? sprite, string nameKey)
    {
        spriteToLoad = sprite;
        planet = WindowViews.Translate(nameKey);
        ConfigureAfterAssetDownload();
    }

    public void ConfigureAfterAssetDownload()
    {
        if (spriteToLoad == null) return;
        if (popupImage != null) popupImage.Sprite = spriteToLoad;
        foreach (var label in new[] { planetName, planetNameShadow, planetNameNonRomanic })
            if (label != null) label.Text = planet;
    }
}

public sealed class PlanetUnlockedWindowLogic : HalvaneWindowLogic
{
    public string planet = "";

    public void NextPlanet() => ExitButton();

    public void SetPlanet(string value) => planet = value;

    public override void WindowHidden(Window window)
    {
        base.WindowHidden(window);
        if (!string.IsNullOrEmpty(planet) && MekkanBayFSM.IsInstanceValid) MekkanBayFSM.Instance?.LoadNextChapter(planet);
    }
}
