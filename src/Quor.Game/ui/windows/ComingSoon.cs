/*
 * Chooses the pop-up's picture from the player's current map while the view is configured: a
 * built-in picture is set at once, otherwise a texture is requested from the bundle and set in a
 * callback.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Utils;
using SaveGame;

namespace QuorCasual.UI.Windows;

/// <summary>The coming-soon pop-up: the picture of the player's current map, from the coming-soon pictures.</summary>
public sealed class ComingSoonPopupViewConfigurator : WindowViewConfigurator
{
    public Image? popupImage;

    public override void StaticConfigure()
    {
        var map = QuorMemoryCard.CurrentMap;
        if (MapPictures.ComingSoon(map) is { } builtIn)
        {
            if (popupImage != null) popupImage.Sprite = builtIn;
            return;
        }
        HalvaneUtils.Instance?.GetAssetFromBundleAsync<Texture>(MapPictures.COMING_SOON_BUNDLE, map, t =>
        {
            // The load can finish after the pop-up's image is gone, hence the alive check; a null
            // texture leaves the picture unchanged.
            if (t != null && popupImage.IsAlive()) popupImage!.Sprite = MapPictures.Whole(t);
        });
    }
}

public sealed class ComingSoonWindowLogic : HalvaneWindowLogic
{
}
