/*
 * Checks what the area readers of layout 1.1 make of a save document, and how their queries and
 * setters behave afterwards. Each area is built over a slot and a document: its constructor reads
 * its part of the document into the slot and notes problems in the slot's shared reading, which
 * the tests inspect once the areas are built. Passing null for the document gives an empty area
 * that the test fills itself. Times are compared with EngineServices.Clock, so the host has to
 * exist while a test runs.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Json;
using Quor.Engine.Platform;
using Dict = System.Collections.Generic.IDictionary<string, object?>;
using V11 = SaveGame.Areas.V_1_1;
using V11Slots = SaveGame.Slots.V_1_1;

namespace Quor.Game.Tests.Save;

/// <summary>The readers and queries of layout 1.1's areas that its migration does not use, over a stored 1.1 file.</summary>
public sealed class Layout1_1AreasTests : IDisposable
{
    // The lives record asks for the configuration (here there is none), which needs an engine world.
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the sample from the repository's tests folder, found at run time, and not from the
    /// build output. Each call parses the file anew, so a test that calls it several times gives
    /// each area a tree of its own.
    /// </summary>
    private static Dict Sample() =>
        JsonTree.ParseObject(File.ReadAllText(Path.Combine(HeadlessHost.FindRepoFolder("tests")!, "Quor.Game.App.Tests", "Save", "Samples", "SaveGame-1.1.json")))!;

    /// <summary>
    /// Swaps every apostrophe for a double quote so that JSON can be written without escapes; a
    /// text value with an apostrophe in it would therefore break the document.
    /// </summary>
    private static Dict Parse(string json) => JsonTree.ParseObject(json.Replace('\'', '"'))!;

    /// <summary>
    /// Both styles are needed: without AdjustToUniversal the parsed value would be turned into
    /// local time, and the comparisons below would depend on the time zone of the machine.
    /// </summary>
    private static DateTime Utc(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);

    [Fact]
    public void The_stored_file_is_read_whole_by_the_layouts_readers()
    {
        // One slot serves all seven areas, so its reading gathers the problems of each constructor
        // and is asked after the last of them.
        var slot = new V11Slots.QuorSlot_V_1_1();
        var document = Sample();
        var user = new V11.User(slot, document);
        var currency = new V11.Currency(slot, document);
        var health = new V11.Health(slot, document);
        var progression = new V11.Progression(slot, document);
        var inbox = new V11.Inbox(slot, document);
        var tutorials = new V11.Tutorials(slot, document);
        var store = new V11.Store(slot, document);
        Assert.True(slot.reading.Complete, string.Join("; ", slot.reading.Problems));

        Assert.Equal((34, true, "Velmoran", 41, 57), (user.GetAge(), user.IsAdult(), user.GetCurrentMap(), user.GetBootTimes(), user.GetTotalWins()));
        Assert.Equal((1250, 14), (currency.GetSoftCoins(), currency.GetHardCoins()));
        Assert.Equal(3, health.Lives);
        Assert.Equal(Utc("2019-03-02T10:40:00Z"), health.TimeToRefill);
        Assert.Equal(Utc("2019-03-01T08:00:00Z"), health.TimeToEndOfInfiniteLives);

        Assert.Equal(new[] { "Orvessa", "Velmoran" }, progression.GetProgressionNames());
        Assert.Equal(2, progression.FarthestLevelFinished("Orvessa", "coreMemories"));
        Assert.Equal(6, progression.GetStarsAchievedUntilLevel("Orvessa", "coreMemories", 2));
        Assert.True(progression.IsLockedProgression("Velmoran", "coreMemories"), "\"isLocked\" defaults to locked");
        Assert.True(progression.ExistTimeForAGate("Orvessa", "coreMemories", 3, out var gate));
        Assert.Equal(Utc("2019-03-02T11:00:00Z"), gate);
        Assert.False(progression.HasGates("Velmoran", "coreMemories"));

        var rewards = inbox.GetRewardsFromLocation("Map")!;
        Assert.Equal(("Gems", 5, "Currency", "Orvessa"), (rewards[0].name, rewards[0].quantity, rewards[0].family, rewards[0].chapterName));
        Assert.Equal(("MemoryDiscs", 40, "Currency", "Orvessa"), (rewards[1].name, rewards[1].quantity, rewards[1].family, rewards[1].chapterName));

        Assert.True(tutorials.IsExecutedTutorialItem("WELCOME_2"));
        Assert.Equal(new[] { "WELCOME" }, tutorials.ExecutedTutorialGroups);
        Assert.Equal(Utc("2019-02-28T18:30:00Z"), store.GetPromotionShownInfo("spring_pack")!.lastTimeShowed);
        Assert.NotNull(store.GetPromotionShownInfo(""));
    }

    /// <summary>
    /// The first document has no keys at all. In the second, lives is a word, the end of infinite
    /// lives a number and progression an array, the inbox entry has no location, and tutorials,
    /// user and currencies are empty objects.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{}", "the required keys are missing" },
        { "{'health':{'lives':'three','timeToRefill':'soon','timeToEndOfInfiniteLives':3},'progression':[],'inbox':[{'rewards':[]}],'tutorials':{},'user':{},'currencies':{}}", "required values of another kind" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Missing_or_mistyped_required_keys_are_noted_and_read_as_defaults(string json, string because)
    {
        var slot = new V11Slots.QuorSlot_V_1_1();
        var document = Parse(json);
        var user = new V11.User(slot, document);
        var currency = new V11.Currency(slot, document);
        // The constructor does the reading, so an area whose queries are not needed is built and
        // dropped; its values are looked up in the slot.
        _ = new V11.Health(slot, document);
        var progression = new V11.Progression(slot, document);
        _ = new V11.Inbox(slot, document);
        _ = new V11.Tutorials(slot, document);
        var store = new V11.Store(slot, document);
        Assert.False(slot.reading.Complete, because);
        Assert.Equal(0, slot.health.lives);
        Assert.Equal("Orvessa", user.GetCurrentMap());
        Assert.Equal(0, currency.GetHardCoins());
        Assert.Empty(progression.GetProgressionNames());
        Assert.Empty(store.slot.store.showedPromotionsInfo);
        Assert.Empty(slot.tutorials.executedTutorialItems);
    }

    /// <summary>
    /// 3700 seconds are 1 h 1 min 40 s and print as 01m 40s; 125 are 2 * 60 + 5; a gate whose time
    /// has passed counts as zero.
    /// </summary>
    [Theory]
    [InlineData(3700, "01m 40s")] // because: the hour is not shown
    [InlineData(125, "02m 05s")]
    [InlineData(-30, "00m 00s")]
    public void A_gates_time_left_is_printed_in_minutes_and_seconds(int secondsAhead, string text)
    {
        var progression = new V11.Progression(new V11Slots.QuorSlot_V_1_1(), null);
        progression.AddProgression("Orvessa", "coreMemories");
        Assert.True(progression.GetGatesFromChapter("Orvessa", "coreMemories", out var gates));
        // The list handed out is the record's own and not a copy: the gate added here is found by
        // PrintTimeSkip and HasGates.
        gates!.Add(new V11Slots.GateWithSkipSlot { levelIndex = 4, time = EngineServices.Clock.UtcNow.AddSeconds(secondsAhead) });
        Assert.Equal(text, progression.PrintTimeSkip("Orvessa", "coreMemories", 4));
        Assert.Equal("", progression.PrintTimeSkip("Orvessa", "coreMemories", 5));
        Assert.True(progression.HasGates("Orvessa", "coreMemories"));
        progression.RemoveGate("Orvessa", "coreMemories", 4);
        Assert.False(progression.HasGates("Orvessa", "coreMemories"));
        Assert.False(progression.GetGatesFromChapter("Velmoran", "coreMemories", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Seconds_to_a_time_are_never_negative_and_beyond_the_integer_range_are_half_an_hour()
    {
        Assert.Equal(0, V11.Progression.GetSecondsToRefillLives(EngineServices.Clock.UtcNow.AddHours(-1)));
        // The span up to DateTime.MaxValue is far more than int.MaxValue (2,147,483,647) seconds,
        // so the result is the fixed 1800 and not an overflowed number.
        Assert.Equal(1800, V11.Progression.GetSecondsToRefillLives(DateTime.MaxValue));
        Assert.Equal(90, V11.Progression.GetSecondsToRefillLives(EngineServices.Clock.UtcNow.AddSeconds(90)));
    }

    [Fact]
    public void The_queries_change_the_records_they_read()
    {
        var slot = new V11Slots.QuorSlot_V_1_1();
        var user = new V11.User(slot, Sample());
        user.SetAge(17);
        Assert.False(user.IsAdult());
        user.SetAge(18);
        Assert.True(user.IsAdult());
        user.SetCurrentMap("");
        Assert.Equal("Orvessa", user.GetCurrentMap());
        user.AddBoot();
        user.AddWin();
        Assert.Equal((42, 58), (user.GetBootTimes(), user.GetTotalWins()));

        var tutorials = new V11.Tutorials(slot, Sample());
        tutorials.SetExecutedTutorialItem("WELCOME_1");
        tutorials.SetExecutedTutorialGroup("MAP");
        tutorials.RemoveExecutedTutorialItem("WELCOME_2");
        Assert.Equal(new[] { "WELCOME_1" }, tutorials.ExecutedTutorialItems);
        Assert.True(tutorials.IsExecutedTutorialGroup("MAP"));

        var store = new V11.Store(slot, Sample());
        var shown = store.GetPromotionShownInfo("spring_pack")!.lastTimeShowed;
        // spring_pack is in the sample already, so its stored time is kept; autumn_pack is new and
        // raises the count to 3.
        store.SavePromotionAsShown("spring_pack");
        store.SavePromotionAsShown("autumn_pack");
        Assert.Equal(shown, store.GetPromotionShownInfo("spring_pack")!.lastTimeShowed);
        Assert.Equal(3, slot.store.showedPromotionsInfo.Count);

        // A record added by the shared operations is of this layout's kind: it has gates.
        var progression = new V11.Progression(slot, null);
        progression.AddOrUpdateProgression("Brontel", "coreMemories", 0, 2, 100);
        Assert.IsType<V11Slots.ProgressionSlot>(progression.GetProgression("Brontel", "coreMemories"));
        Assert.Equal(0, progression.GetNextLevelFromChapter("Nowhere", out var heroic, out var difficulty));
        Assert.False(heroic);
        Assert.Equal(0, difficulty);
    }

    [Fact]
    public void Full_lives_read_from_the_file_refill_now()
    {
        var slot = new V11Slots.QuorSlot_V_1_1();
        // 10 lives are full, so the stored time in 2030 is passed over and the getter answers with
        // the current time, compared within 5 seconds.
        var health = new V11.Health(slot, Parse("{'health':{'lives':10,'timeToRefill':'2030-01-01T00:00:00Z','timeToEndOfInfiniteLives':'2019-01-01T00:00:00Z'}}"));
        Assert.True(Math.Abs((health.TimeToRefill - EngineServices.Clock.UtcNow).TotalSeconds) < 5);
        // Below the full number the getter returns what was set, so the lives are lowered before
        // the time is checked.
        health.Lives = 4;
        var later = EngineServices.Clock.UtcNow.AddMinutes(3);
        health.TimeToRefill = later;
        Assert.Equal(later, health.TimeToRefill);
    }
}
