/*
 * Fills and builds the pop-up that tells the player how many units of a power-up were earned.
 * Build lays out the window, and a later DynamicConfigure takes a PowerUpAchieveInfo from the
 * first parameter and passes it to ConfigureUI. Configuration, picture and texts come from
 * PowerUpPopups; closing is left to the window logic that Build adds.
 */
using System.Globalization;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Payments;

namespace QuorCasual.UI.Windows;

/// <summary>The achieve pop-up's view: the power-up's picture and how many units were earned.</summary>
public sealed class PowerUpAchievePopupViewConfigurator : WindowViewConfigurator
{
    public const string LOC_KEY_POWERUP_ACHIEVE_GENERIC = "popup_achieve_generic";

    public LocalizeNonRomanicSelector? descriptionText;
    public SpriteRenderer? image;
    /// <summary>The UI picture that shows the same sprite in the window's canvas.</summary>
    public Image? uiImage;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        base.DynamicConfigure(configuration);
        if (configuration?.parameters is { Count: > 0 } p && p[0] is PowerUpAchieveInfo info) ConfigureUI(info);
    }

    public void ConfigureUI(PowerUpAchieveInfo info)
    {
        // The name must match an id with its exact case; otherwise picture and text both stay as
        // they were.
        if (!Enum.TryParse<VirtualItemData.VirtualItemIds>(info.powerUp, false, out _)) return;
        var config = PowerUpPopups.ConfigOf(info.powerUp);
        if (config != null)
        {
            var picture = PowerUpPopups.PictureOf(config);
            if (image != null) image.Sprite = picture;
            if (uiImage != null) uiImage.Sprite = picture;
        }
        if (descriptionText == null) return;
        var amount = info.earnedAmount.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(info.customDescriptionText))
        {
            // The generic sentence needs the item's name, so without a configuration the text is
            // left alone; a custom text doesn't need one.
            if (config == null) return;
            // One unit takes the singular name; 0 or 3 take the plural.
            var nameKey = info.earnedAmount == 1 ? config.itemNameLocalizationKey : config.itemNamePluralLocalizationKey;
            descriptionText.text = PowerUpPopups.Format(LOC_KEY_POWERUP_ACHIEVE_GENERIC, amount, PowerUpPopups.Translate(nameKey));
        }
        else descriptionText.text = PowerUpPopups.Translate(info.customDescriptionText).Replace("{0}", amount, StringComparison.Ordinal);
    }

    public static void Build(SceneObject root)
    {
        // Header comes first because it supplies the holder that the other elements are placed in;
        // it needs the panel to exist under the root.
        PowerUpPopups.Header(root, out var holder, new Vector2(900, 860));
        var logic = root.Add<HalvaneWindowLogic>();
        var view = root.Add<PowerUpAchievePopupViewConfigurator>();
        view.uiImage = PowerUpPopups.Picture(holder, new Vector2(0, 150));
        view.descriptionText = PowerUpPopups.Selector(holder, "Text", 52, new Vector2(0, -110), 760, 2);
        WindowViews.AnswerBackKey(WindowViews.Button(holder, "Ok", "window_back", new Vector2(0, -300), new Vector2(360, 130), "Green", logic.ExitButton));
    }
}
