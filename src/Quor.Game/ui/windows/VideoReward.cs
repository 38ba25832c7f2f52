/*
 * Switches the video reward pop-up between two exclusive views: the doubled reward with its
 * countdown and OK button, and the offer with its play button. The window's context picks the view
 * at configuration. Later, OnVideoAdWatched moves it to the doubled view and
 * HandleOnEndDoubleReward moves it back.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Promotions;

namespace QuorCasual.UI.Windows;

/// <summary>The doubled reward offered for a video; with no video service the play button does nothing.</summary>
public sealed class VideoRewardWindowConfigurator : WindowViewConfigurator
{
    public SceneObject? playButton, watchVideoText, okButton, countDownGroup;
    public Label? countDownText;
    public Label? headline;

    public override void DynamicConfigure(WindowViewConfiguration configuration) => UpdateUI(configuration.Context);

    public void UpdateUI(WindowContext context)
    {
        // Any other context leaves the four objects untouched; without this check it would fall
        // into the watch-video view.
        if (context is not (WindowContext.VideoRewardPopup_doubleEnabled or WindowContext.VideoRewardPopup_watchVideo)) return;
        var doubled = context == WindowContext.VideoRewardPopup_doubleEnabled;
        countDownGroup?.SetActive(doubled);
        okButton?.SetActive(doubled);
        playButton?.SetActive(!doubled);
        watchVideoText?.SetActive(!doubled);
    }

    public void HandleOnEndDoubleReward() => UpdateUI(WindowContext.VideoRewardPopup_watchVideo);

    public void StartTimeCounter() { }
}

public sealed class VideoRewardWindowLogic : HalvaneWindowLogic
{
    public void ShowVideo() { }

    public void OnVideoAdWatched(bool wasGiven)
    {
        Debug.Log("[VideoRewardWindowLogic] OnVideoAdWatched " + wasGiven);
        // When no reward was given, the current view stays.
        if (wasGiven) Get<VideoRewardWindowConfigurator>()?.UpdateUI(WindowContext.VideoRewardPopup_doubleEnabled);
    }

    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.VideoRewardPopup, NavigationActionPriority.ExecuteWhenReady);
}
