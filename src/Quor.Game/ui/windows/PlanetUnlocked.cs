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

    /// <summary>The template's own picture and names, read at the first showing.</summary>
    private (Sprite? Picture, string?[] Names)? template;

    private Label?[] Names => new[] { planetName, planetNameShadow, planetNameNonRomanic };

    /// <summary>
    /// The pop-up object is kept from one announcement to the next: each showing starts from the template's picture
    /// and names and from no chapter to move on to, so a chapter without a picture, or no next chapter at all, never
    /// shows or goes where an earlier showing did.
    /// </summary>
    public override void StaticConfigure()
    {
        template ??= (popupImage?.Sprite, Names.Select(l => l?.Text).ToArray());
        spriteToLoad = null;
        planet = "";
        if (popupImage != null) popupImage.Sprite = template.Value.Picture;
        var names = Names;
        for (var i = 0; i < names.Length; i++)
            if (names[i] is { } label) label.Text = template.Value.Names[i] ?? "";
        if (Get<PlanetUnlockedWindowLogic>() is { } logic) logic.planet = "";
    }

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
        foreach (var label in Names)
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
