/*
 * Steps through a table of promotions inside one pop-up. DynamicConfigure copies the table and
 * calls NextInterstitial, which shows one entry per call and takes it out of the copy. With two
 * entries, the first call shows one, the second replaces it with the other, and the third raises
 * OnClosedInterstitials and closes the pop-up.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Promotions;
using SaveGame;

namespace QuorCasual.UI.Windows;

/// <summary>Shows the promotions of its table one at a time, each recorded as shown; the last "next" closes it.</summary>
public sealed class InterstitialPopupConfigurator : WindowViewConfigurator
{
    public Transform? container;
    public Dictionary<InfoPromotionData, ObjectTemplate> promotionsData = new();
    public SceneObject? currentGo;

    /// <summary>
    /// The events are static, so a subscriber stays attached after this pop-up is gone until it
    /// unsubscribes.
    /// </summary>
    public static event Action<string>? OnShowedInterstitial;
    public static event Action? OnClosedInterstitials;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        try
        {
            // Entries are removed as they are shown, so a copy keeps the opener's table intact. A
            // missing or differently typed parameter gives an empty table, which closes the pop-up
            // at once.
            promotionsData = configuration.parameters is { Count: > 0 } p && p[0] is Dictionary<InfoPromotionData, ObjectTemplate> table
                ? new Dictionary<InfoPromotionData, ObjectTemplate>(table) : new Dictionary<InfoPromotionData, ObjectTemplate>();
            currentGo = null;
            NextInterstitial();
        }
        catch (Exception e)
        {
            Debug.LogError("[InterstitialPopupConfigurator] " + e.Message);
        }
    }

    public void NextInterstitial()
    {
        currentGo?.Destroy();
        currentGo = null;
        if (promotionsData.Count == 0)
        {
            OnClosedInterstitials?.Invoke();
            ClosePopupMap();
            return;
        }
        var (key, template) = promotionsData.First();
        // Removed before it is instantiated, so an entry that throws is not picked again by the
        // next call.
        promotionsData.Remove(key);
        currentGo = World.Current.Instantiate(template, container);
        currentGo.Name = template.Name;
        if (currentGo.Get<InfoConfigurator>() is { } info)
        {
            info.InitComponent(key);
            OnShowedInterstitial?.Invoke(currentGo.Name);
        }
        else Debug.LogWarning("There are no insterstitial configurator.");
        // Recorded on display, not on dismissal, and also when no InfoConfigurator was found. The
        // record uses the promotion's name, whereas the event above reports the template's.
        QuorMemoryCard.Current?.store.SavePromotionAsShown(key.name);
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
    }

    public void ClosePopupMap() => WindowManager.Instance?.ClosePopup(WindowId.InterstitialPopup, NavigationActionPriority.ExecuteWhenReady);
}

public sealed class InterstitialPopupWindowLogic : HalvaneWindowLogic
{
    /// <summary>
    /// Closes directly, without raising OnClosedInterstitials; promotions still in the table are
    /// neither shown nor recorded.
    /// </summary>
    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.InterstitialPopup, NavigationActionPriority.ExecuteWhenReady);

    public void OkButton() { }
}
