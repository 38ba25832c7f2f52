/*
 * Checks when a window manager creates and drops its windows' objects: preloading by category and
 * delay, unloading after an exit, and replacing a screen that resets when hidden. The window tests
 * write the memory settings first, then install a small catalogue of screens, then start the
 * manager on HomeMain and look at which windows are loaded. Settings, manager, host and the W
 * lookup come from the WindowTest base. Time moves only through the host, so a delay can be
 * checked to a fraction of a second.
 */
using Quor.Engine.Objects;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

/// <summary>
/// Preloading and unloading on one catalogue in which HomeMain leads to MapMain and MekkanBayMain,
/// while no screen leads to GameMain.
/// </summary>
public sealed class MemoryTests : WindowTest
{
    /// <summary>
    /// Must run before the manager is started, because it writes both memory settings and then
    /// installs the catalogue. GameMain names MapMain as a neighbour but is not named by HomeMain,
    /// so it tells "connected" apart from "all".
    /// </summary>
    private void InstallWith(WindowCategory preload, float preloadDelay, WindowCategory unload, float unloadDelay)
    {
        settings.preloadManagement = new MemoryManagement(preload, preloadDelay);
        settings.unloadManagement = new MemoryManagement(unload, unloadDelay);
        Install(new[]
        {
            Screen(HomeMain, 0, new[] { MapMain, MekkanBayMain }),
            Screen(MapMain, 1, new[] { HomeMain }),
            Screen(MekkanBayMain, 1, new[] { HomeMain }),
            Screen(GameMain, 2, new[] { MapMain }),
            Popup(OptionsPopup, Animated(OptionsPopup, loop: false)),
        });
    }

    [Fact]
    public void Connected_screens_preload_one_per_delay_and_the_run_ends_once()
    {
        // Half a second between preloads. The unload side keeps the category All, so unloading
        // does not disturb the counts.
        InstallWith(WindowCategory.Connected, 0.5f, WindowCategory.All, -1f);
        var finished = 0;
        // The manager is taken and started by hand here, so that the finish handler is attached
        // before Init can begin the preload run.
        manager = WindowManager.Instance!;
        manager.OnPreloadDaemonCicleFinish += () => finished++;
        manager.Init(HomeMain);
        Assert.False(W(MapMain).IsLoaded);
        // 0.55 s is past the first delay (0.5 s) but short of the second (1.0 s), so just the
        // first neighbour in HomeMain's list is loaded. The next 0.5 s brings the total to 1.05 s
        // and the second neighbour in.
        host.RunSeconds(0.55f);
        Assert.True(W(MapMain).IsLoaded);
        Assert.False(W(MekkanBayMain).IsLoaded);
        host.RunSeconds(0.5f);
        Assert.True(W(MekkanBayMain).IsLoaded);
        // A further second leaves room for two more delays. The finish count must still be 1, and
        // the unconnected GameMain must still be unloaded.
        host.RunSeconds(1f);
        Assert.Equal(1, finished);
        Assert.False(W(GameMain).IsLoaded);
    }

    [Fact]
    public void With_delay_minus_one_every_queued_window_loads_at_once()
    {
        // With All, even GameMain, which HomeMain does not lead to, has to be loaded, and the test
        // runs no time of its own after Init.
        InstallWith(WindowCategory.All, -1f, WindowCategory.All, -1f);
        Init(HomeMain);
        Assert.All(manager.Windows, w => Assert.True(w.IsLoaded));
    }

    [Fact]
    public void Keeping_nothing_unloads_a_popup_after_its_exit_but_never_the_screen_on_show()
    {
        // None on both sides: nothing is loaded ahead, and nothing is kept once it has left the
        // display.
        InstallWith(WindowCategory.None, -1f, WindowCategory.None, -1f);
        Init(HomeMain);
        manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        Assert.True(W(OptionsPopup).IsLoaded);
        manager.ClosePopup(OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        // The pop-up has finished its exit and is dropped, while HomeMain stays loaded under the
        // same setting because it is still showing.
        Assert.False(W(OptionsPopup).IsLoaded);
        Assert.True(W(HomeMain).IsLoaded);
        // It loads again on demand.
        manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        Assert.True(W(OptionsPopup).IsActive);
    }

    /// <summary>
    /// Each side is divided by the factor: 1080 / 3 = 360 and 1920 / 3 = 640. A factor of 0 gives
    /// the full size instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2, 540, 960)]
    [InlineData(1080, 1920, 3, 360, 640)]
    [InlineData(1080, 1920, 0, 1080, 1920)]
    public void Captures_are_the_screen_divided_by_the_factor(int w, int h, int factor, int cw, int ch) =>
        Assert.Equal((cw, ch), WindowManager.CaptureSize(w, h, factor));
}

public sealed class StartWindowMemoryTests : WindowTest
{
    [Fact]
    public void The_start_window_stays_registered_as_loaded_and_is_never_loaded_twice()
    {
        // Preloading All also covers the start window, which is what could bring it in a second
        // time.
        settings.preloadManagement = new MemoryManagement(WindowCategory.All, -1f);
        Install(new[] { Screen(WindowId.HomeMain, 0, new[] { WindowId.MapMain }), Screen(WindowId.MapMain, 1, new[] { WindowId.HomeMain }) });
        Init(WindowId.HomeMain);
        var home = W(WindowId.HomeMain);
        Assert.Contains(home, manager.windowsLoaded);
        Assert.DoesNotContain(home, manager.windowsUnloaded);
        // A second load would leave two canvas children named HomeMain, and Single fails on two as
        // well as on none.
        Assert.Single(manager.canvasGO!.Transform.Children, c => c.Owner.Name == "HomeMain");
        Assert.True(home.IsActive);
    }
}

public sealed class ResetAtHideTests : WindowTest
{
    /// <summary>
    /// With None the hidden screen keeps its object; with Specific it gets a new one. In both cases
    /// the object has to be alive, inactive and first among its siblings after the navigation.
    /// </summary>
    [Theory]
    [InlineData(WindowCategory.None, false)]
    [InlineData(WindowCategory.Specific, true)]
    public void A_screen_that_resets_at_hide_gets_a_fresh_instance_unless_nothing_preloads(WindowCategory preload, bool fresh)
    {
        settings.preloadManagement = new MemoryManagement(preload, -1f);
        var home = Screen(WindowId.HomeMain, 0, new[] { WindowId.MapMain });
        home.resetAtHide = true;
        Install(new[] { home, Screen(WindowId.MapMain, 1, new[] { WindowId.HomeMain }) });
        Init(WindowId.HomeMain);
        // Kept to compare by reference: the window entry stays the same, and only its scene object
        // may be exchanged.
        var before = W(WindowId.HomeMain).SceneObject;
        manager.NavigateTo(WindowId.MapMain, null, NavigationActionPriority.ExecuteIfReady);
        var after = W(WindowId.HomeMain).SceneObject;
        Assert.Equal(fresh, !ReferenceEquals(before, after));
        Assert.True(after.IsAlive());
        Assert.False(after!.ActiveSelf);
        Assert.Equal(0, after.GetSiblingIndex());
    }

    [Fact]
    public void A_screen_reset_at_the_end_of_its_exit_clip_is_replaced_without_errors()
    {
        settings.preloadManagement = new MemoryManagement(WindowCategory.Specific, -1f);
        // Both screens are animated, so the reset comes at the end of an exit clip and not
        // straight from the navigation call.
        var home = Screen(WindowId.HomeMain, 0, new[] { WindowId.MapMain }, Animated(WindowId.HomeMain));
        home.resetAtHide = true;
        Install(new[] { home, Screen(WindowId.MapMain, 1, new[] { WindowId.HomeMain }, Animated(WindowId.MapMain)) });
        Init(WindowId.HomeMain);
        RunUntilReady();
        var before = W(WindowId.HomeMain).SceneObject!;
        manager.NavigateTo(WindowId.MapMain, null, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        // The old object is checked one frame after the manager is ready, so the test does not
        // demand its destruction any earlier than that.
        host.Step();
        Assert.True(before.IsDestroyed);
        Assert.True(W(WindowId.HomeMain).SceneObject.IsAlive());
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
        // Going back proves that the replacement can be shown, not merely that it exists.
        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        Assert.True(W(WindowId.HomeMain).IsActive);
    }
}
