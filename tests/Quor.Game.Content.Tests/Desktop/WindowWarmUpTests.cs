using Quor.Engine.Raylib;

namespace Quor.Game.Tests.Desktop;

/// <summary>The loading of the window's libraries that runs while the program gets ready to open its window.</summary>
public class WindowWarmUpTests
{
    [Fact]
    public void The_warm_up_ends_once_told_the_window_is_open_even_when_told_before_it_is_under_way()
    {
        var warmUp = WindowWarmUp.Start();
        // Without X11 libraries there is nothing to load ahead.
        if (warmUp == null) return;
        warmUp.WindowOpened();
        // With a display it waits for the word and closes its connection; without one it ends by itself.
        Assert.True(warmUp.Join(TimeSpan.FromSeconds(30)));
    }
}
