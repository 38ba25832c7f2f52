/*
 * Starts the whole game on a French device and gathers the label texts of the home window and of
 * the options popup opened from it. The build flag and the locale are static, so they are set
 * before StartAndReach and put back in Dispose. Texts first waits until the window is active and
 * the window manager ready, and only then reads the labels.
 */
using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace Quor.Game.Tests.Localisation;

/// <summary>
/// A player whose device speaks a language the game accepts but has no texts for (French) plays in English: no
/// window shows the developer's "not translated" marker.
/// </summary>
public sealed class UntranslatedLanguageTests : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;
    /// <summary>
    /// C# runs field initialisers before the base constructor, so these two fields hold the values
    /// in force before any set-up of the test, ready for Dispose.
    /// </summary>
    private readonly bool development = EngineLog.IsDevelopmentBuild;
    private readonly ILocale locale = EngineServices.Locale;

    private List<string> Texts(WindowId id)
    {
        Assert.True(host.RunUntil(() => Windows.IsWindowActive(id) && Windows.IsReady, 600), id + " did not open");
        return Windows.GetActiveWindow(id)!.SceneObject!.GetAllInChildren<Label>().Select(l => l.Text).Where(t => t.Length > 0).ToList();
    }

    [Fact]
    public void In_french_home_and_its_options_show_the_english_texts_and_no_marker()
    {
        // In a development run untranslated texts would carry the marker, so the flag must be off
        // before the windows fill their labels.
        EngineLog.IsDevelopmentBuild = false;
        EngineServices.Locale = new FixedLocale("fr", "fr_FR");
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.Equal("French", QuorManager.Instance!.localization!.systemLanguage);
        var home = Texts(WindowId.HomeMain);
        Windows.NavigateTo(WindowId.OptionsPopup, null, NavigationActionPriority.ExecuteWhenReady);
        var options = Texts(WindowId.OptionsPopup);
        Assert.Contains("Play", home);
        Assert.Contains("Options", home);
        Assert.DoesNotContain(home.Concat(options), t => t.Contains("NT:", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        EngineLog.IsDevelopmentBuild = development;
        EngineServices.Locale = locale;
        base.Dispose();
    }
}
