using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Foundation;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

/// <summary>
/// Which base each of the game's windows stands on: the game window (buttons off while it comes in and goes out,
/// its appear and disappear sounds, the enter and exit events) for every window but the few made to go without it.
/// </summary>
public sealed class WindowLogicBaseTests : FoundationTest
{
    /// <summary>Windows whose logic is the framework's own: none of the game window's buttons, sounds or events.</summary>
    private static readonly HashSet<WindowId> FrameworkOnly = new()
    {
        Splash, // the start-up placeholder, shown before the game's sounds exist
        AgeConfirmMain, // its confirm button follows the typed digits
        FreeFallPopup, // a banner over the free fall, with no buttons and no sounds
        EventComingSoonPopup,
        EventTimeUpPopup,
    };

    [Fact]
    public void Every_window_with_a_logic_is_a_game_window_but_the_few_made_without_one()
    {
        QuorCasual.AppManager.SceneCatalogue.Register(World.Current);
        LevelWindows.Install();
        GameScreenWindows.Install();
        var plain = new List<string>();
        var game = new List<WindowId>();
        foreach (var record in WindowCatalogue.CreateDatabase().WindowsData)
        {
            var window = World.Current.Instantiate(ResourceLibrary.LoadTemplate(WindowCatalogue.TemplatePathOf(record.windowId))!);
            if (window.Get<WindowLogic>() is { } logic)
            {
                if (logic is HalvaneWindowLogic) game.Add(record.windowId);
                else if (!FrameworkOnly.Contains(record.windowId)) plain.Add(record.windowId + " (" + logic.GetType().Name + ")");
            }
            World.Current.DestroyImmediate(window);
        }
        Assert.True(plain.Count == 0, "plain window logics: " + string.Join(", ", plain));
        Assert.DoesNotContain(game, FrameworkOnly.Contains);
        Assert.Contains(PowerUpAchievePopup, game); // a pop-up with nothing of its own but its close takes the base itself
    }
}
