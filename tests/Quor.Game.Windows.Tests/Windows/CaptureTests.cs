/*
 * Opens pop-ups whose records name different effect templates and checks what their background
 * image shows. InstallEffects registers the templates, builds the window records and gives each
 * pop-up a "Background" image, so it must run before any navigation. A capture ends up as the
 * texture of that image, and without one the image turns transparent.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

public sealed class CaptureTests : WindowTest
{
    /// <summary>
    /// Works only for pop-ups made by InstallEffects; a screen gets no "Background" child, and the
    /// lookup would fail on null.
    /// </summary>
    private RawImage Background(WindowId id) => W(id).SceneObject!.FindChild("Background")!.Get<RawImage>()!;

    private void InstallEffects(bool readable)
    {
        // The 540 by 960 screen and the factor of 2 give the 270 by 480 capture expected below.
        EngineServices.Screen = new FixedScreen(540, 960);
        settings.effectDownSampleFactor = 2;
        if (readable) RenderPipeline.Install(host.World, new RecordingRenderBackend());
        RegisterTemplate("Test/Blur", o => o.Add<Camera>().BackgroundColor = new Color(0.2f, 0.4f, 0.6f));
        RegisterTemplate("Test/NoCamera", _ => { });
        var blurred = Popup(OptionsPopup);
        blurred.effect = "Test/Blur";
        var empty = Popup(AboutPopup);
        empty.effect = "";
        var cameraless = Popup(ShopPopup);
        cameraless.effect = "Test/NoCamera";
        Install(new[] { Screen(HomeMain, 0, new WindowId[0]), blurred, empty, cameraless, Popup(RatePopup) }, (root, r) =>
        {
            // Screens are left without a view, since only pop-ups have a background to fill.
            if (r.windowType != WindowType.Popup) return;
            var image = RectTransform.Create("Background", root.Transform).SceneObject.Add<RawImage>();
            root.Add<PopupWindowView>().backgroundEffectImage = image;
        });
        Init(HomeMain);
    }

    [Fact]
    public void A_popup_with_an_effect_shows_the_downsampled_capture_in_opaque_white()
    {
        InstallEffects(readable: true);
        manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.False(manager.IsReady); // the capture waits for the end of a frame
        RunUntilReady();
        var popup = (PopupWindow)W(OptionsPopup);
        Assert.NotNull(popup.RenderedEffect);
        Assert.Equal((270, 480), (popup.RenderedEffect!.Width, popup.RenderedEffect.Height));
        Assert.Same(popup.RenderedEffect, Background(OptionsPopup).Texture);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Background(OptionsPopup).Color);
        Assert.Empty(host.World.FindAll<Camera>()); // the effect instance is gone
        // Closing must also take the texture off the image, so a closed pop-up does not keep
        // showing an old capture.
        manager.ClosePopup(OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        Assert.Null(Background(OptionsPopup).Texture);
    }

    [Theory]
    [InlineData(AboutPopup, true)]  // an empty effect path takes the step and captures nothing
    [InlineData(ShopPopup, true)]   // an effect without a camera
    [InlineData(RatePopup, true)]   // no effect at all
    [InlineData(OptionsPopup, false)] // a renderer that cannot read back
    public void Without_a_capture_the_popup_opens_over_a_transparent_background(WindowId id, bool readable)
    {
        InstallEffects(readable);
        manager.NavigateTo(id, null, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        Assert.True(W(id).IsActive);
        Assert.Null(((PopupWindow)W(id)).RenderedEffect);
        Assert.Equal(0f, Background(id).Color.A);
    }
}
