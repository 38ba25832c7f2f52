/*
 * Checks what event chapters answer about dates, checkpoints, passes and rewards. Date and pass
 * tests parse a small tree into an EventChapter and hand it the time to judge, so their results
 * don't depend on when they run. Checkpoint and merge tests go through the manager's
 * SetEventLevels instead, which registers the chapter under its name. Intervals in the document
 * number levels from one, while the ranges returned count from zero. The base class supplies the
 * manager, the tree parser and the level builders.
 */
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Platform;

namespace Quor.Game.Tests.Levels;

public sealed class EventChapterTests : LevelTest
{
    /// <summary>
    /// The stages are separated by gaps of two days (A to B) and five days (B to C). The row at
    /// BEnd plus two days in Ranges must stay inside the second gap: if CStart moved to that moment
    /// or earlier, the row would land in stage C and expect the wrong range.
    /// </summary>
    private static readonly DateTime AStart = new(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime AEnd = new(2027, 1, 10, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime BStart = new(2027, 1, 12, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime BEnd = new(2027, 1, 20, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime CStart = new(2027, 1, 25, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime CEnd = new(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The "o" format keeps the full ticks and the UTC marker, so a date survives the trip through
    /// text exactly. The tests that compare one tick past an end rely on that.
    /// </summary>
    private static string Interval(int first, int last, DateTime start, DateTime end) =>
        "{'startLevel':" + first + ",'endLevel':" + last + ",'dateTimeInterval':{'startDateTime':'" + start.ToString("o") + "','endDateTime':'" + end.ToString("o") + "'}}";

    /// <summary>
    /// Levels 1-10, 11-20 and 21-30 come back as the zero-based ranges [0, 9], [10, 19] and [20,
    /// 29].
    /// </summary>
    private static EventChapter ThreeStages() => LevelDataController.GetEventChapter(Tree("{'dateAndLevels':["
        + Interval(1, 10, AStart, AEnd) + "," + Interval(11, 20, BStart, BEnd) + "," + Interval(21, 30, CStart, CEnd) + "]}"));

    /// <summary>
    /// Each row holds a time, the first and last level index, and the hours until the next stage.
    /// Three days into A, 8 of the 11 days to BStart remain, so 192 hours. The wait is null in the
    /// last stage and after it, and also before the event, where GetTimeUntilEventActivation gives
    /// the wait instead.
    /// </summary>
    public static TheoryData<DateTime, int?, int?, double?> Ranges => new()
    {
        { AStart, 0, 9, (BStart - AStart).TotalHours },
        { AStart.AddDays(3), 0, 9, (BStart - AStart.AddDays(3)).TotalHours },
        { AEnd, 0, 9, (BStart - AEnd).TotalHours },               // the gap after A: A's range until B opens
        { BStart.AddHours(1), 10, 19, (CStart - BStart.AddHours(1)).TotalHours },
        { BEnd.AddDays(2), 10, 19, (CStart - BEnd.AddDays(2)).TotalHours },
        { CStart.AddDays(1), 20, 29, null },
        { CEnd.AddTicks(1), 20, 29, null },                       // after the event: the last range
        { AStart.AddDays(-5), 0, 9, null },                       // before it: the first range
        { CEnd, null, null, null },                               // exactly the end: not found
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Date_intervals_open_level_ranges(DateTime time, int? first, int? last, double? hoursToNext)
    {
        var chapter = ThreeStages();
        var range = chapter.GetCurrentLevelRangeByDate(time);
        if (first == null) Assert.Null(range);
        else Assert.Equal([first.Value, last!.Value], range);
        // The conditional access carries a missing wait through as null, so "no next stage" is not
        // confused with a wait of zero hours.
        Assert.Equal(hoursToNext, chapter.GetTimeUntilNextIntervalActivation(time)?.TotalHours);
    }

    /// <summary>
    /// An interval contains its start but not its end. AEnd is therefore outside every stage yet
    /// still within the whole event, which runs from AStart up to, but not including, CEnd.
    /// </summary>
    [Fact]
    public void The_end_of_an_interval_is_outside_it()
    {
        var chapter = ThreeStages();
        Assert.True(chapter.IsInAnyActiveEventDateRange(AStart));
        Assert.False(chapter.IsInAnyActiveEventDateRange(AEnd));
        Assert.True(chapter.IsInWholeEventDateRange(AEnd));
        Assert.False(chapter.IsInWholeEventDateRange(CEnd));
        // CEnd matches neither case: the event no longer contains it, but it is not greater than
        // the event's end either, so the lookup logs and returns null. One tick later the "greater
        // than" case applies and the last range comes back.
        Assert.Null(chapter.GetCurrentLevelRangeByDate(CEnd));
        Assert.True(Logged("Level range by date not found."));
        Assert.Equal([20, 29], chapter.GetCurrentLevelRangeByDate(CEnd.AddTicks(1)));
        Assert.True(Logged("Outside event range, date is greater than event end. Returning whole level range."));
        // The time left is only known inside an active interval, so at AEnd the answer is null and
        // not zero.
        Assert.Equal(TimeSpan.FromDays(1), chapter.GetTimeUntilCurrentIntervalDeactivation(AEnd.AddDays(-1)));
        Assert.Null(chapter.GetTimeUntilCurrentIntervalDeactivation(AEnd));
    }

    [Fact]
    public void Before_the_event_the_first_range_and_the_wait_until_it_opens()
    {
        var chapter = ThreeStages();
        var time = AStart.AddHours(-30);
        Assert.Equal([0, 9], chapter.GetCurrentLevelRangeByDate(time));
        Assert.True(Logged("Outside event range, date is smaller than event start. Returning first level range."));
        // The wait exists only before the event. At AStart itself it is null, because the start
        // already belongs to the first stage.
        Assert.Equal(TimeSpan.FromHours(30), chapter.GetTimeUntilEventActivation(time));
        Assert.Null(chapter.GetTimeUntilEventActivation(AStart));
    }

    [Fact]
    public void Intervals_without_dates_never_contain_a_time_and_no_intervals_answer_nothing()
    {
        // Without a dateTimeInterval key the start stays at DateTime.MinValue, so the interval is
        // not active at AStart. An empty dateTimeInterval object behaves differently: its dates
        // are filled with the current trusted time.
        var undated = LevelDataController.GetEventChapter(Tree("{'dateAndLevels':[{'startLevel':1,'endLevel':5}]}"));
        Assert.Equal(DateTime.MinValue, undated.dateAndLevels[0].dateTimeInterval.startDateTime);
        Assert.False(undated.IsInAnyActiveEventDateRange(AStart));

        var none = LevelDataController.GetEventChapter(Tree("{}"));
        Assert.False(none.IsInWholeEventDateRange(AStart));
        Assert.Null(none.GetTimeUntilNextIntervalActivation(AStart));
        Assert.Null(none.GetTimeUntilCurrentIntervalDeactivation(AStart));
        Assert.Null(none.GetTimeUntilEventActivation(AStart));
        // The other queries answer false or null for a chapter without intervals, but the level
        // range lookup throws, so a caller has to know that an interval exists before asking for
        // it.
        Assert.Throws<InvalidOperationException>(() => none.GetCurrentLevelRangeByDate(AStart));
    }

    /// <summary>Missing dates of an event chapter are now by the trusted clock, not by the device, whose clock the player can move.</summary>
    [Fact]
    public void Missing_dates_are_the_trusted_clocks_now()
    {
        var device = AStart.AddDays(40);
        // The offset of -40 days takes the device time back to AStart, so the two clocks disagree
        // by 40 days and the asserted value shows which one was read. The clock has to be replaced
        // before the tree is read, since reading fills in the dates.
        EngineServices.Clock = new ManualTrustedClock(device, TimeSpan.FromDays(-40));
        var chapter = LevelDataController.GetEventChapter(Tree("{'dateAndLevels':[{'startLevel':1,'endLevel':5,'dateTimeInterval':{}}]}"));
        var interval = chapter.dateAndLevels[0].dateTimeInterval;
        Assert.Equal((AStart, AStart, AStart), (chapter.startTeaser, interval.startDateTime, interval.endDateTime));
    }

    /// <summary>
    /// Overloads the base class's Install for events: builds the given number of levels, marks the
    /// zero-based indexes in checkpoints, and registers the chapter through SetEventLevels.
    /// </summary>
    private EventChapter Install(int levels, params int[] checkpoints)
    {
        var list = new List<string>();
        for (var i = 0; i < levels; i++) list.Add(Level(i, Array.IndexOf(checkpoints, i) >= 0 ? "'isCheckpoint':true" : ""));
        manager.SetEventLevels(OneChapter("Scrapstorm", list.ToArray()));
        return (EventChapter)manager.gameChapters["Scrapstorm"];
    }

    /// <summary>
    /// Checkpoints at 3 and 7 in ten levels give the segments 0-3, 4-7 and 8-9; a checkpoint is the
    /// last level of its own segment. Levels outside the chapter fall into the nearest segment, so
    /// 12 gives 8-9 and -3 gives 0-3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(3, 0, 3)]
    [InlineData(4, 4, 7)]
    [InlineData(7, 4, 7)]
    [InlineData(8, 8, 9)]
    [InlineData(12, 8, 9)]
    [InlineData(-3, 0, 3)]
    public void Checkpoints_close_their_segment(int level, int first, int last)
    {
        var chapter = Install(10, 3, 7);
        Assert.Equal([3, 7], chapter.GetCheckpointsLevels("Scrapstorm"));
        Assert.Equal([first, last], chapter.GetCurrentCheckpointSegment("Scrapstorm", level));
    }

    /// <summary>
    /// A checkpoint counts as completed only once the level is beyond it: at level 3 the answer is
    /// still -1, at level 4 it is 3.
    /// </summary>
    [Theory]
    [InlineData(3, -1)]
    [InlineData(4, 3)]
    [InlineData(8, 7)]
    [InlineData(20, 7)]
    public void The_last_checkpoint_passed(int level, int checkpoint) =>
        Assert.Equal(checkpoint, Install(10, 3, 7).GetLastCheckPointCompleted("Scrapstorm", level));

    /// <summary>
    /// The last index, 9, closes the final segment whether or not it is a checkpoint, so marking it
    /// must not create an empty segment after it.
    /// </summary>
    [Fact]
    public void A_last_level_checkpoint_adds_no_second_bound()
    {
        var chapter = Install(10, 4, 9);
        Assert.Equal([5, 9], chapter.GetCurrentCheckpointSegment("Scrapstorm", 9));
        Assert.Equal([0, 4], chapter.GetCurrentCheckpointSegment("Scrapstorm", 2));
        Assert.True(chapter.HasReachedEventEnd(9, "Scrapstorm"));
        Assert.False(chapter.HasReachedEventEnd(8, "Scrapstorm"));
    }

    [Fact]
    public void A_bought_pass_lasts_its_time_inclusive()
    {
        // passTime is in ticks of 100 nanoseconds: 864000000000 of them make one day.
        var chapter = LevelDataController.GetEventChapter(Tree("{'eventPass':true,'passTime':864000000000,'passKeysCost':300,'passGemsCost':20}"));
        // Pass state is kept per event name in the memory card's progression, not in the chapter,
        // so the slot is added before the pass is bought.
        var progression = manager.memoryCard!.eventProgression;
        progression.AddProgression("Scrapstorm", "coreMemories");
        var slot = progression.GetProgression("Scrapstorm", "coreMemories")!;
        var t = new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);

        Assert.False(chapter.HasToPurchasePass("Scrapstorm"));
        chapter.PurchaseEventPass("Scrapstorm", t);

        // The pass still holds exactly one day after purchase and ends one tick later. After 18
        // hours, 6 of the 24 remain; once it has expired the remaining time is null.
        Assert.True(chapter.IsPassValid("Scrapstorm", t.AddDays(1)));
        Assert.False(chapter.IsPassValid("Scrapstorm", t.AddDays(1).AddTicks(1)));
        Assert.Equal(TimeSpan.FromHours(6), chapter.GetTimeUntilPassExpires("Scrapstorm", t.AddHours(18)));
        Assert.Null(chapter.GetTimeUntilPassExpires("Scrapstorm", t.AddDays(2)));
        // Changing the slot is enough to change the chapter's answer: an event not yet completed
        // asks for no purchase, one completion makes it ask.
        slot.timesCompleted = 1;
        Assert.True(chapter.HasToPurchasePass("Scrapstorm"));
        Assert.Equal((300, 20), (chapter.passKeysCost, chapter.passGemsCost));
    }

    [Fact]
    public void An_event_without_a_pass_is_always_valid_and_never_bought()
    {
        var chapter = LevelDataController.GetEventChapter(Tree("{}"));
        Assert.True(chapter.IsPassValid("Scrapstorm", AStart));
        Assert.False(chapter.HasToPurchasePass("Scrapstorm"));
        Assert.Null(chapter.GetTimeUntilPassExpires("Scrapstorm", AStart));
        // Each of the three pass queries above reports the missing pass configuration, which gives
        // three lines.
        Assert.Equal(3, host.Log.Lines.Count(l => l.Text.Contains("Event not configured as pass enabled.")));
    }

    [Fact]
    public void Event_chapter_and_level_defaults()
    {
        // The document asks for MASTER, yet the event chapter reads as NORMAL. The number in
        // sfxMap is dropped because it is no string, while the empty reward tier keeps its place
        // in the list.
        var chapter = LevelDataController.GetEventChapter(Tree("{'maxTier':'MASTER','bundles':['a','b'],'sfxMap':[1],'rewards':[[{'name':'Chest'}],[]]}"));
        Assert.Equal((1, ChapterMaxTierType.NORMAL, 1, 1, 24), (chapter.mekkan, chapter.maxTier, chapter.variation, chapter.maxTimesCompletable, chapter.hoursToNextShowInfo));
        Assert.Equal(["a", "b"], chapter.bundles);
        Assert.Empty(chapter.sfxMap);
        Assert.Equal([1, 0], chapter.rewards.Select(t => t.Count));

        // Event levels keep -999 for offsets that are absent, whereas GetPlanetLevel replaces them
        // with the progression's values.
        var level = LevelDataController.DeserializeEventLevel(Tree(Level(0)));
        Assert.Equal((-999, -999, -999, false), (level.movesOffsetEasy, level.movesOffsetMedium, level.movesOffsetMaster, level.isCheckpoint));
    }

    /// <summary>
    /// An empty tier is kept with a count of 0, so later tiers hold their position. A tier that is
    /// an object, or an array of numbers, is left out and the list ends up empty.
    /// </summary>
    [Theory]
    [InlineData("[[{'name':'Gold','quantity':1},{'name':'Gems','quantity':2}],[{'name':'Chest','quantity':1}]]", new[] { 2, 1 })]
    [InlineData("[[],[{'name':'Chest','quantity':1}]]", new[] { 0, 1 })]
    [InlineData("[{'name':'Chest'}]", new int[0])]
    [InlineData("[[1,2]]", new int[0])]
    public void Event_level_reward_tiers(string rewards, int[] sizes)
    {
        var father = OneChapter("Scrapstorm", Level(0, "'rewards':" + rewards));
        Assert.Equal(sizes, LevelDataController.GetEventLevelRewards(father, "Scrapstorm", 0)!.Select(t => t.Count));
        // Null means there is no such level; a level with unreadable rewards gives an empty list.
        Assert.Null(LevelDataController.GetEventLevelRewards(father, "Scrapstorm", 1));
    }

    [Fact]
    public void Promotion_elements_must_name_their_kind()
    {
        var chapter = LevelDataController.GetEventChapter(Tree("{'mapElements':[{'element':'mapFloatingButton','prefab':'B','hasLevelActivation':true,'map':'Orvessa','levelNumber':5}]}"));
        var element = Assert.Single(chapter.mapElements);
        Assert.Equal((MapElementType.mapFloatingButton, "B", true, "Orvessa", 5), (element.element, element.prefab, element.hasLevelActivation, element.map, element.levelNumber));
        // Reading fails both for a name that is not a map element kind and for an element with no
        // kind at all, so one bad element makes the whole chapter unreadable.
        Assert.Throws<Quor.Engine.Json.DocumentException>(() => LevelDataController.GetEventChapter(Tree("{'mapElements':[{'element':'mekkanBayBottomBanner'}]}")));
        Assert.Throws<Quor.Engine.Json.DocumentException>(() => LevelDataController.GetEventChapter(Tree("{'mekkanBayElements':[{'prefab':'X'}]}")));
    }

    [Fact]
    public void An_event_document_merges_into_the_catalogue_and_registers_its_first_chapter()
    {
        Install(Tree("{'chapter':{'Orvessa':{'coreMemories':[]},'Velmoran':{'coreMemories':[]}}}"));
        manager.SetEventLevels(Tree("{'chapter':{'A':{'coreMemories':[]},'Orvessa':{'mekkan':1,'coreMemories':[]}}}"));
        Assert.True(Logged("Should be only one chapter in an Event, please check the event: A"));
        // The new chapter A is appended after the existing ones, and Orvessa keeps its place.
        Assert.Equal(["Orvessa", "Velmoran", "A"], LevelDataController.GetChaptersName(manager.gameLevels!));
        Assert.IsType<EventChapter>(manager.gameChapters["A"]);
        // The two stores now differ for Orvessa: only the document's first chapter is registered
        // as an event, so the chapter table still holds the planet, while the raw catalogue has
        // taken over the event's entry with mekkan 1.
        Assert.IsType<PlanetChapter>(manager.gameChapters["Orvessa"]);
        Assert.Equal(1, LevelDataController.GetChapter(manager.gameLevels!, "Orvessa")!["mekkan"]);
    }
}
