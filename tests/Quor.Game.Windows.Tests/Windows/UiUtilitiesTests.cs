/*
 * Exercises three UI components on small scenes built by hand: the blur screenshot, the animator
 * trigger with a time-out and the power-up button's sprite swapper. Time passes only when a test
 * steps the headless host, which lets it check the state just before and just after a frame.
 * Static state is reset before the host is made and again after it is disposed, so that one test
 * does not leak into the next.
 */
using Quor.Engine.Animation;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Windows;

/// <summary>The blur screenshot, the trigger on a loaded screen and the power-up button's looks.</summary>
public sealed class UiUtilitiesTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this constructor and Dispose surround
    /// every theory row as well.
    /// </summary>
    public UiUtilitiesTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    [Fact]
    public void The_blur_screenshot_fills_its_image_at_the_end_of_the_frame_and_announces_it()
    {
        var taken = 0;
        ScreenShotForBlur.OnBlurScreenshotTaken += () => taken++;
        var canvas = Canvas.Create("Hud");
        var image = WindowCatalogue.Element<Image>("Picture", canvas.SceneObject);
        var shot = image.SceneObject.Add<ScreenShotForBlur>();
        // Gives the new component a frame to start up before it is asked for a picture.
        host.Step();
        shot.TakeScreenshot(new RenderTexture(64, 32));
        // The request only schedules the work: nothing is announced until the next frame has run.
        Assert.Equal(0, taken);
        host.Step();
        Assert.Equal(1, taken);
        // The test never assigns uiTexture; the component took the Image on its own object.
        Assert.Same(image, shot.uiTexture);
        Assert.Equal((64, 32), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
    }

    /// <summary>
    /// The host's frames last a sixtieth of a second: 1 s is due at frame 60 and 0.5 s at frame 30.
    /// One frame of slack on either side keeps rounding of the summed time from deciding the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1f, 59, 61)]
    [InlineData(0.5f, 29, 31)]
    public void Without_a_loading_screen_the_trigger_fires_after_its_time_out(float timeOut, int notYet, int fired)
    {
        var o = new SceneObject("Animated");
        var controller = new AnimatorController("c");
        controller.AddParameter("Go", AnimatorParameterType.Trigger);
        controller.AddState("Idle");
        var animator = o.Add<Animator>();
        animator.Controller = controller;
        var t = o.Add<TriggerOnLoadedScreen>();
        t.trigger = "Go";
        t.waitTimeOut = timeOut;
        host.Step(notYet);
        Assert.False(animator.GetTrigger("Go"));
        // Steps only the remainder, 61 - 59 = 2 frames, because the first stretch has already run.
        host.Step(fired - notYet);
        Assert.True(animator.GetTrigger("Go"));
    }

    /// <summary>
    /// In the highlight row the image keeps its "start" sprite although a highlight sprite is set;
    /// that state shows itself through the pop-up instead.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, SwaperStatus> Looks => new()
    {
        // operation, sprite shown, button interactable, counter shown, status
        { "normal", "normal", true, true, SwaperStatus.NORMAL },
        { "disabled", "disabled", true, true, SwaperStatus.DISABLED },
        { "locked", "locked", false, false, SwaperStatus.LOCKED },
        { "highlight", "start", false, true, SwaperStatus.HIGHLIGHT },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_power_up_button_takes_the_look_of_its_state(string operation, string? sprite, bool interactable, bool counter, SwaperStatus status)
    {
        // The name is what the test later compares, so each look needs its own.
        static Sprite S(string name) => new(new Texture(2, 2), (0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), 100f, name);
        var canvas = Canvas.Create("Hud");
        var image = WindowCatalogue.Element<Image>("PowerUp", canvas.SceneObject);
        image.Sprite = S("start");
        var button = image.SceneObject.Add<Button>();
        var powerUp = image.SceneObject.Add<CommonPowerUp>();
        var counterObject = new SceneObject("Counter", image.Transform);
        var popUp = new SceneObject("Pop-up");
        var controller = popUp.Add<PowerUpPopUpController>();
        // Hidden beforehand, so that a visible pop-up can only come from the highlight call.
        popUp.SetActive(false);
        var look = new ButtonGraphicSwaper
        {
            normalSprite = S("normal"), disabledSprite = S("disabled"), lockedSprite = S("locked"), highlightSprite = S("highlight"),
            powerUpCounter = counterObject, popUp = popUp, popUpTitleText = "powerup_title", popUpText = "powerup_text",
        };
        image.SceneObject.Add(look);
        // Starts as the opposite of the expected value, so the check passes only if the operation
        // itself set the counter.
        counterObject.SetActive(!counter);
        switch (operation)
        {
            case "normal": look.SetNormalSprite(); break;
            case "disabled": look.SetDisableSprite(); break;
            case "locked": look.SetLockedSprite(); break;
            default: look.SetHighlightSprite(); break;
        }
        Assert.Equal(sprite, image.Sprite!.Name);
        Assert.Equal(interactable, button.Interactable);
        Assert.Equal(counter, counterObject.ActiveSelf);
        Assert.Equal(status, look.currentStatus);
        // The swapper was given no powerUp; it found the one on its own object.
        Assert.Same(powerUp, look.powerUp);
        Assert.Equal(operation == "highlight", popUp.ActiveSelf);
        Assert.Equal(operation == "highlight" ? "powerup_title" : "", controller.title);
    }

    [Fact]
    public void A_power_up_button_without_a_highlight_sprite_is_a_programming_error_and_a_missing_sprite_changes_nothing()
    {
        var image = WindowCatalogue.Element<Image>("PowerUp", Canvas.Create("Hud").SceneObject);
        var look = image.SceneObject.Add<ButtonGraphicSwaper>();
        // The message is compared letter by letter, so its spelling is part of the contract.
        var e = Assert.Throws<NullReferenceException>(look.SetHighlightSprite);
        Assert.Equal("highLighSprite for powerUp must be set", e.Message);
        // The normal sprite is unset too, but here the call returns quietly and the status stays
        // NONE.
        look.SetNormalSprite();
        Assert.Equal(SwaperStatus.NONE, look.currentStatus);
    }
}
