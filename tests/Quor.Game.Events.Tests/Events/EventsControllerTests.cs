/*
 * Checks the event rules as plain calls on hand-built data, with no app started: which event is
 * current, whether its bundles are ready, what a tap opens, which levels show and how the pop-ups
 * mark and count. The date tests build chapters with windows given as day offsets from T0 and pass
 * the time in explicitly, so the day of the run does not matter. Where a table row begins with a
 * case label, the test ignores it; it only names the row in the results.
 */
using Core.Json.Levels;
using Quor.Engine.Platform;
using QuorCasual.Events;
using QuorCasual.Maps.Bases;
using QuorCasual.UI.Windows;
using Xunit;

namespace Quor.Game.Tests.Events;

public class EventsControllerTests
{
    private static readonly DateTime T0 = new(2027, 1, 10, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Windows are added in the order given, and that order matters: the teaser runs from day -10
    /// to the start of the first window listed, even if a later entry starts earlier.
    /// </summary>
    private static EventChapter Event(int variation = 1, params (int StartDays, int EndDays)[] windows)
    {
        var chapter = new EventChapter { variation = variation, startTeaser = T0.AddDays(-10) };
        foreach (var (s, e) in windows)
            chapter.dateAndLevels.Add(new DateTimeLevelInterval { dateTimeInterval = new DateTimeInterval(T0.AddDays(s), T0.AddDays(e)), startLevel = 1, endLevel = 4 });
        return chapter;
    }

    /// <summary>
    /// The last argument accepts every key, so the dates and the order of the chapters alone decide
    /// the choice.
    /// </summary>
    private static EventsController.EventChoice Choose(DateTime now, params (string Key, AbstractChapter Chapter)[] chapters) =>
        EventsController.Choose(chapters.Select(c => new KeyValuePair<string, AbstractChapter>(c.Key, c.Chapter)), now, (_, _) => true);

    public static TheoryData<string, double, string, int> Choices => new()
    {
        // case, now (days from T0), chosen key, teasers
        { "inside the first window", 1, "A", 0 },
        { "at a window's start (also the teaser's end): strict", 0, "", 0 },
        { "in the teaser window", -1, "", 1 },
        { "at a window's end: strict", 5, "", 0 },
        { "between windows", 6, "", 0 },
        { "inside the second window", 8, "A", 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_current_event_holds_only_strictly_inside_a_date_window(string _, double days, string chosen, int teasers)
    {
        // The teaser covers days -10 to 0 and the windows days 0 to 5 and 7 to 9. Day 0 is the
        // edge of both the teaser and the first window, so it yields neither an event nor a
        // teaser.
        var a = Event(1, (0, 5), (7, 9));
        var choice = Choose(T0.AddDays(days), ("A", a));
        Assert.Equal(chosen, choice.Key);
        Assert.Equal(teasers, choice.Teasers.Count);
        if (chosen.Length > 0) Assert.Same(a, choice.Chapter);
    }

    [Fact]
    public void A_teased_event_is_not_chosen_even_when_one_of_its_windows_holds()
    {
        // The second window is listed first and overlaps the teaser window [start teaser, start of the first entry].
        var teased = Event(1, (2, 5), (-3, 1));
        // T0 lies inside the window from day -3 to 1, but also inside the teaser from day -10 to
        // 2, and the teaser wins.
        var choice = Choose(T0, ("T", teased));
        Assert.Equal("", choice.Key);
        Assert.Same(teased, Assert.Single(choice.Teasers).Key);
        Assert.Equal(T0.AddDays(2), choice.Teasers[0].Value.endDateTime);
    }

    [Fact]
    public void The_first_event_in_insertion_order_wins_and_later_ones_are_not_examined()
    {
        var first = Event(1, (-1, 1));
        var second = Event(1, (-1, 1));
        var examined = new List<string>();
        // The callback records the keys it is asked about. Orvessa comes first but is a planet
        // chapter, so it is passed over without a call; First is accepted, which ends the search
        // before Second.
        var choice = EventsController.Choose(new[]
        {
            new KeyValuePair<string, AbstractChapter>("Orvessa", new PlanetChapter()),
            new KeyValuePair<string, AbstractChapter>("First", first),
            new KeyValuePair<string, AbstractChapter>("Second", second),
        }, T0, (_, key) => { examined.Add(key); return true; });
        Assert.Equal("First", choice.Key);
        Assert.Equal(new[] { "First" }, examined);
        // Choosing also writes the key into the chapter's name, which Event leaves unset.
        Assert.Equal("First", first.name);
    }

    public static TheoryData<string, int, bool[], bool, int, int> BundleCases => new()
    {
        // case, stored variation, bundles present, passes, requests, stored afterwards
        { "same variation, all present", 2, new[] { true, true }, true, 0, 2 },
        { "same variation, one missing", 2, new[] { true, false }, false, 1, 2 },
        { "new variation, all present", 1, new[] { true, true }, false, 1, 2 },
        { "no bundles", 2, Array.Empty<bool>(), true, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(BundleCases))]
    public void The_bundle_test_passes_only_for_the_stored_variation_with_every_bundle_present(string _, int stored, bool[] present, bool passes, int requests, int storedAfter)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Ev" + EventsController.EVENT_VARIATION_POSTFIX, stored);
        var chapter = Event(2, (0, 5));
        for (var i = 0; i < present.Length; i++) chapter.bundles.Add("b" + i);
        var requested = 0;
        // Bundles are named b0, b1 and so on, so cutting off the first letter gives the index into
        // the table's presence flags.
        var ok = EventsController.CheckBundles(chapter, "Ev", store, b => present[int.Parse(b[1..])], _ => requested++);
        Assert.Equal(passes, ok);
        Assert.Equal(requests, requested);
        // With 1 stored and variation 2 in the chapter, the check fails and makes a request
        // although both bundles are present, but it stores 2, so a repeated check would compare
        // equal.
        Assert.Equal(storedAfter, store.GetInt("Ev" + EventsController.EVENT_VARIATION_POSTFIX));
    }

    [Fact]
    public void The_countdown_of_an_event_without_a_pass_is_the_current_windows_time_left()
    {
        var chapter = Event(1, (-1, 2));
        // The window runs from day -1 to 2, so two days are left at T0; on day 3 no window holds
        // and the answer is null, not zero.
        Assert.Equal(TimeSpan.FromDays(2), TimerEventUIController.TimeLeft(chapter, "Ev", T0));
        Assert.Null(TimerEventUIController.TimeLeft(chapter, "Ev", T0.AddDays(3)));
    }

    /// <summary>
    /// The order of the rules shows in neighbouring rows: the first sets several other flags and
    /// still gives ComingSoon, and the two rows for level 1 differ only in the last flag, which
    /// turns Rules into LevelInfo.
    /// </summary>
    public static TheoryData<string, EventTapState, EventTapResult> Taps => new()
    {
        { "coming soon first", new(true, false, 5, 3, true, false, true, true, false, false), EventTapResult.ComingSoon },
        { "locked node", new(false, false, 5, 3, false, false, false, false, false, false), EventTapResult.Nothing },
        { "finished level", new(false, true, 3, 3, false, false, false, false, false, false), EventTapResult.Nothing },
        { "first run: pass granted", new(false, true, 1, -1, true, false, false, false, false, false), EventTapResult.GrantPass },
        { "completed before: locked", new(false, true, 1, -1, true, false, true, false, false, false), EventTapResult.Locked },
        { "after a loss: try again once", new(false, true, 5, 3, true, true, false, true, false, false), EventTapResult.TryAgain },
        { "after the try again: level", new(false, true, 5, 3, true, true, false, true, true, true), EventTapResult.LevelInfo },
        { "level 1 first: rules", new(false, true, 1, -1, false, false, false, false, false, false), EventTapResult.Rules },
        { "level 1 after the rules", new(false, true, 1, -1, false, false, false, false, false, true), EventTapResult.LevelInfo },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_on_an_event_level_opens_what_the_first_matching_rule_says(string _, EventTapState state, EventTapResult expected) =>
        Assert.Equal(expected, EventLevelButton.Decide(state));

    /// <summary>
    /// Number 8 still shows with a segment ending at 7, while 9 is hidden although the range
    /// reaches 9, so the segment is the tighter limit here. Number 11 lies beyond both and shows
    /// only as the coming soon node.
    /// </summary>
    public static TheoryData<int, bool, bool> Visibility => new()
    {
        // level number with range [0, 9] and segment [5, 7]: shown?
        { 6, false, true }, { 8, false, true }, { 9, false, false }, { 11, true, true }, { 12, false, false },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void Levels_beyond_the_open_dates_or_the_segment_hide_except_the_coming_soon_node(int n, bool comingSoon, bool shown) =>
        Assert.Equal(shown, EventLevelButton.IsShown(n, new List<int> { 0, 9 }, new List<int> { 5, 7 }, comingSoon));

    [Fact]
    public void The_level_pop_up_strip_marks_done_next_and_locked_levels()
    {
        // Both ends are included, giving five entries. Index 5 is the next level to play: lower
        // ones are done, higher ones locked, and it alone is drawn bigger.
        var strip = EventWindows.Strip(3, 7, 5);
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, strip.Select(s => s.Index));
        Assert.Equal(new[] { EventNodeState.Done, EventNodeState.Done, EventNodeState.Unlocked, EventNodeState.Locked, EventNodeState.Locked }, strip.Select(s => s.State));
        Assert.Equal(new[] { false, false, true, false, false }, strip.Select(s => s.Bigger));
    }

    /// <summary>
    /// The won level counts from 1 and the strip's index from 0, so level 4 widens index 3 and
    /// level 12 the last index, 11. Single also fails if two entries are widened.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(12, 11)]
    public void The_win_strip_widens_the_won_level(int won, int widened) =>
        Assert.Equal(widened, EventWinPopupWindowConfigurator.WinStrip(0, 11, won).Single(s => s.Bigger).Index);

    /// <summary>
    /// The first row has both an expired time and a first level above 0, and the time-up text wins
    /// over the checkpoint text.
    /// </summary>
    [Theory]
    [InlineData(true, 4, EventWindows.RESET_TIMEUP_KEY)]
    [InlineData(false, 4, EventWindows.RESET_CHECKPOINT_KEY)]
    [InlineData(false, 0, EventWindows.RESET_KEY)]
    public void The_lose_description_tells_what_the_loss_resets(bool expired, int first, string key) =>
        Assert.Equal(key, EventWindows.LoseDescriptionKey(expired, first));

    [Fact]
    public void The_score_count_adds_half_the_score_a_second_and_ends_on_it()
    {
        var shown = 0;
        var frames = 0;
        // The limit of 1000 frames turns a count that stalls into a failed assertion instead of an
        // endless loop.
        while (shown < 10_000 && frames < 1000)
        {
            shown = EventWinPopupWindowLogic.NextCount(shown, 10_000, 1f / 60f);
            frames++;
        }
        Assert.Equal(10_000, shown);
        // Half of 10,000 a second is about 83.3 a frame at 60 frames a second, so the count takes
        // about 120 frames; one either way allows for rounding to whole points.
        Assert.InRange(frames, 119, 121);
    }
}
