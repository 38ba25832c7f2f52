/*
 * Starts the app on its main scene and checks the back key from two sides. One test inspects the
 * pop-up templates for a ButtonBackKey whose button and target agree, and another opens a handful
 * of pop-ups and presses Escape on them. A third presses such a button directly and counts how
 * often its action runs. Each test calls Home before it touches a window.
 */
using Quor.Engine.Assets;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Windows;

/// <summary>The back key on every pop-up a player meets: it presses the pop-up's own way out.</summary>
public sealed class BackKeyWindowsTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    // Pop-ups that keep things as they are on the back key: no buttons (they close themselves), their button is in
    // the content they are given, or a question that must be answered (give up a level, which save to keep).
    private static readonly WindowId[] Exempt =
    {
        WindowId.ObjectivePopup, WindowId.FreeFallPopup, WindowId.BackgroundPopup, WindowId.EventRulesPopup,
        WindowId.EventTryAgainPopup, WindowId.SoftLosePopup, WindowId.SoftLosePopupConsumable, WindowId.DataConflictPopup,
        WindowId.MekkanInfo,
    };

    private void Home() => Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));

    [Fact]
    public void Every_pop_up_but_the_exempt_ones_has_a_button_the_back_key_presses()
    {
        Home();
        var missing = new List<string>();
        foreach (var id in Enum.GetValues<WindowId>())
        {
            if (id == WindowId.None || WindowCatalogue.IsScreen(id) || Exempt.Contains(id)) continue;
            var window = ResourceLibrary.Instantiate(WindowCatalogue.TemplatePathOf(id));
            // An id whose template yields no instance is passed over, so it is not reported as
            // missing a button.
            if (window == null) continue;
            var answering = window.GetAllInChildren<ButtonBackKey>(true);
            // One badly wired component is enough to fail a pop-up: with two ButtonBackKeys, one
            // correct and one without a target, the id still lands in the list.
            if (answering.Count == 0 || answering.Any(b => b.target == null || b.button != b.target)) missing.Add(id.ToString());
            // The instance stays in the world, so it is switched off before the next template is
            // made.
            window.SetActive(false);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_click_on_a_button_that_answers_the_back_key_acts_once()
    {
        Home();
        var holder = new SceneObject("Holder");
        var presses = 0;
        var button = WindowViews.AnswerBackKey(WindowViews.Button(holder, "Continue", "tutorial_continue", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 100), "Green", () => presses++));
        host.Step();
        // No key is involved here: the count would reach 2 if the back-key wiring had attached the
        // action a second time.
        button.Press();
        Assert.Equal(1, presses);
    }

    public static TheoryData<WindowId> PlainPopups => new()
    {
        WindowId.BlasterAchievePopup, WindowId.KJ7UnlockPopup, WindowId.BottomBannerPopup, WindowId.IconBannerPopup,
        WindowId.BundlePromotionPopup, WindowId.MemoryUnlockedPopup,
    };

    [Theory]
    [MemberData(nameof(PlainPopups))]
    public void The_back_key_closes_a_pop_up_through_its_back_button(WindowId id)
    {
        Home();
        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        Windows.NavigateTo(id, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, 300), "no pop-up " + id);
        keys.PressKey(Key.Escape);
        // A frame must run between press and release, or no frame would see the key held down.
        host.Step();
        keys.ReleaseKey(Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape left " + id + " open");
        // Escape must stop at the pop-up and leave the home window beneath it current.
        Assert.Equal(WindowId.HomeMain, Windows.CurrentWindow!.WindowId);
    }
}
