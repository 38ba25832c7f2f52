/*
 * Drives the win pop-up and the event win pop-up in a headless game scene and checks their score
 * counters: the number format of each language, the restart from zero on a second showing, and the
 * bytes the counting frames allocate. A test opens a level and sets the language first, then puts
 * the score into the engine and navigates to the pop-up. From there it steps the host for as long
 * as the logic's incrementing flag is set. The value counted so far is read from auxScore, and the
 * label's text is compared with that value or with the finished text.
 */
using System.Globalization;
using Quor.Engine.Diagnostics;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The win pop-up's score counting up: the texts it shows in each language, and what a showing costs.</summary>
public sealed class WinScoreCountTests : BoardSceneTest
{
    /// <summary>
    /// Read while the test object is being built, before a test body can switch the static flag, so
    /// Dispose can put the earlier value back for the tests that follow.
    /// </summary>
    private readonly bool developmentBuild = EngineLog.IsDevelopmentBuild;

    private WindowManager Windows => WindowManager.Instance!;

    public override void Dispose()
    {
        EngineLog.IsDevelopmentBuild = developmentBuild;
        base.Dispose();
    }

    /// <summary>
    /// Sets both manager fields before calling UpdateLanguage, so the update already runs with the
    /// language forced.
    /// </summary>
    private void Speak(Localization.ForceLanguagesEnum language)
    {
        manager.forceLanguage = true;
        manager.languangesAvailables = language;
        manager.localization!.UpdateLanguage();
    }

    /// <summary>
    /// The score goes in before the navigation because the pop-up counts up to it. The wait ends as
    /// soon as the pop-up is the current one, at most 120 steps later, so callers get the logic
    /// while its count can still be running.
    /// </summary>
    private WinPanelWindowLogic ShowWin(int score)
    {
        Engine.scoreSystem!.score = score;
        Windows.NavigateTo(WindowId.WinPopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.WinPopup, 120), "the win pop-up opens");
        return host.World.FindFirst<WinPanelWindowLogic>()!;
    }

    // language, final score, its text
    [Theory]
    [InlineData(Localization.ForceLanguagesEnum.English, 1234567, "1,234,567")]
    [InlineData(Localization.ForceLanguagesEnum.German, 1234567, "1.234.567")]
    [InlineData(Localization.ForceLanguagesEnum.SpanishCastilian, 45000, "45.000")]
    [InlineData(Localization.ForceLanguagesEnum.Japanese, 98765, "98,765")]
    [InlineData(Localization.ForceLanguagesEnum.Russian, 2500, null)]
    [InlineData(Localization.ForceLanguagesEnum.French, 999, "999")]
    [InlineData(Localization.ForceLanguagesEnum.English, 0, "0")]
    public void Every_value_the_count_shows_is_grouped_as_the_languages_numbers_are(Localization.ForceLanguagesEnum language, int score, string? final)
    {
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        Open("Orvessa", 1, DifficultEnum.Normal);
        Speak(language);
        // The Russian row leaves its text null, so 2500 is formatted with that culture's own N0
        // pattern instead of a literal typed here.
        final ??= score.ToString("N0", CultureInfo.GetCultureInfo(Localization.CultureNameOf(language)));
        var win = ShowWin(score);
        var label = win.appliedPanel!.scoreCounter!;
        var shown = new List<int>();
        // The cap of 400 frames turns a count that does not finish into a failed assertion below
        // instead of a hanging run.
        for (var frames = 0; win.incrementing && frames < 400; frames++)
        {
            // Compared before the next step, so the label and auxScore belong to the same frame.
            Assert.Equal(manager.localization!.GetNumberFormatted(win.auxScore), label.Text);
            shown.Add(win.auxScore);
            host.Step();
        }
        Assert.False(win.incrementing, "the count ends");
        Assert.Equal(final, label.Text);
        // Frames that repeat a value count once, so a label that jumps to its total in a few
        // strides fails. A score of 0 has nothing to count through and is left out.
        if (score > 0) Assert.True(shown.Distinct().Count() > 50, "the count shows many steps on the way");
    }

    [Fact]
    public void A_second_showing_counts_from_zero_again_and_its_counting_frames_allocate_nothing()
    {
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        Open("Orvessa", 1, DifficultEnum.Normal);
        Speak(Localization.ForceLanguagesEnum.English);
        var win = ShowWin(87654);
        Assert.True(host.RunUntil(() => !win.incrementing, 400), "the first count ends");
        Windows.ClosePopup(WindowId.WinPopup, NavigationActionPriority.ExecuteWhenReady);
        // Waits for the manager to be ready as well as for the pop-up to be gone, because ShowWin
        // navigates with ExecuteIfReady.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "the win pop-up closes");

        // As the player's program runs: the development logs, which write every window step, off.
        EngineLog.IsDevelopmentBuild = false;
        global::Debug.DevelopmentLogs = false;
        Assert.Same(win, ShowWin(76543));
        Assert.True(win.incrementing);
        // The same logic object is shown again, so a value left from the first count, 87654, would
        // land outside this range. The room up to 10000 is for steps counted while ShowWin was
        // still waiting.
        Assert.InRange(win.auxScore, 0, 10000);
        // Past the pop-up's entrance (whose end writes the shown line to the log) and the HUD's leaving.
        var hud = QuorGame.Instance!.UI!.gameUiRoot!;
        Assert.True(host.RunUntil(() => Windows.IsReady && !hud.ActiveSelf, 60), "the pop-up is in and the HUD out");
        Assert.True(win.incrementing, "the count is still going");
        var frames = new List<string>();
        while (win.incrementing)
        {
            // Only the step lies between the two readings. The text describing a frame that
            // allocated is built after the second one, so it does not count against any frame.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) frames.Add(win.auxScore + ": " + bytes + " B");
        }
        Assert.True(frames.Count == 0, string.Join("; ", frames));
        Assert.Equal("76,543", win.appliedPanel!.scoreCounter!.Text);
        // Each showing writes its line for the tools that wait for it, the second from the line kept for the window.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Text == "[Windows] shown WinPopup"));
    }

    [Fact]
    public void The_event_win_pop_up_shown_again_counts_from_zero_to_its_new_score()
    {
        // The event's windows, as the program's scene catalogue puts them in.
        QuorCasual.UI.Windows.EventWindows.Install();
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        Open("Orvessa", 1, DifficultEnum.Normal);
        Speak(Localization.ForceLanguagesEnum.English);
        // Works as ShowWin does, but takes the logic from the current pop-up's own scene object
        // instead of searching the world for it.
        QuorCasual.UI.Windows.EventWinPopupWindowLogic ShowEventWin(int score)
        {
            Engine.scoreSystem!.score = score;
            Windows.NavigateTo(WindowId.EventWinPopup, null, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.EventWinPopup, 120), "the event win pop-up opens");
            return Windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.EventWinPopupWindowLogic>()!;
        }
        var win = ShowEventWin(87654);
        Assert.True(host.RunUntil(() => !win.incrementing, 400), "the first count ends");
        Assert.Equal("87,654", win.scoreCounter!.Text);
        Windows.ClosePopup(WindowId.EventWinPopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "the event win pop-up closes");

        // 76543 is below the first showing's 87654, so a count that went on from the old value
        // would already be past its goal.
        Assert.Same(win, ShowEventWin(76543));
        Assert.True(win.incrementing, "a lower score than the first showing's still counts up");
        Assert.InRange(win.auxScore, 0, 10000);
        Assert.True(host.RunUntil(() => !win.incrementing, 400), "the second count ends");
        Assert.Equal("76,543", win.scoreCounter.Text);
    }
}
