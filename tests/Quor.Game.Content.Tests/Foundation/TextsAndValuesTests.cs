/*
 * Checks the texts and values HalvaneUtils produces: countdowns and periods, seconds until a time,
 * links to open, and typed reads from a loosely typed dictionary. The constructor fixes the clock,
 * the locale and a small translation table, so results do not depend on the real time or on
 * shipped texts. SetTexts replaces the whole table, so a test that calls it keeps only the keys it
 * names. Failed reads are judged by the returned default and, in places, by the logged error line.
 */
using System.Globalization;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.Utils;

namespace Quor.Game.Tests.Foundation;

public enum Tier { One, Two, Three }

public sealed class TextsAndValuesTests : FoundationTest
{
    /// <summary>
    /// The fixed present: times ahead or past are built from it, so the expected seconds are exact.
    /// </summary>
    private static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly HalvaneUtils utils;
    private readonly Localization table;

    public TextsAndValuesTests()
    {
        Quor.Engine.Platform.EngineServices.Clock = new Quor.Engine.Platform.ManualTrustedClock(Now);
        utils = HalvaneUtils.Instance!;
        var manager = QuorManager.Instance!;
        // These texts are read as if the start-up had finished; the manager switched the game's log off when made.
        QuorManager.isReady = true;
        // Has to follow the creation of the manager, and the tests that look for error lines
        // depend on it.
        global::Debug.enableDebug = true;
        table = manager.localization!;
        Quor.Engine.Platform.EngineServices.Locale = new Quor.Engine.Platform.FixedLocale("en", "en_US");
        SetTexts(("remaining_day", "{0} day"), ("remaining_days", "{0} days"), ("unlimited_lives_period", "{0}h"));
    }

    /// <summary>
    /// Below a day the clock form is used, up to 86399. From a day on only the day count remains:
    /// 90000 is one day and one hour, shown as "01 day". Negative values count as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "01 day")]
    [InlineData(3 * 86400 + 5, "03 days")]
    public void Countdown_texts(int seconds, string text) => Assert.Equal(text, utils.GetStringFromSeconds(seconds));

    /// <summary>
    /// The promotion form keeps the clock after the days: 90061 is 86400 + 3661, so "01 day" is
    /// followed by 01:01:01. Exactly two days still show 00:00:00.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01")]
    [InlineData(90061, "01 day 01:01:01")]
    [InlineData(2 * 86400, "02 days 00:00:00")]
    public void Promotion_texts(int seconds, string text) => Assert.Equal(text, utils.GetPromotionStringFromSeconds(seconds));

    [Theory]
    [InlineData(90061, 90060, "01 day 01:01:00")]
    [InlineData(2 * 86400 + 1, 2 * 86400, "02 days 00:00:00")]
    [InlineData(3661, 3660, "01:01:00")]
    [InlineData(1, 0, "00:00:00")]
    public void A_ticking_countdown_is_written_without_a_string_once_its_day_text_is_made(int first, int next, string text)
    {
        // This first call also prepares the day text, which the measured call below can then reuse
        // because both values have the same number of days.
        Assert.Equal(utils.GetPromotionStringFromSeconds(first), new string(utils.PromotionCountdown(first)));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var shown = utils.PromotionCountdown(next);
        // Taken before the characters are turned into a string, since that string would itself
        // count as allocated memory.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(text, new string(shown));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_countdown_makes_its_day_text_again_when_the_days_or_the_translation_change()
    {
        Assert.Equal("02 days 00:00:01", new string(utils.PromotionCountdown(2 * 86400 + 1)));
        // One second below two days changes the count from 2 to 1, so the day text kept from the
        // previous call no longer fits.
        Assert.Equal("01 day 23:59:59", new string(utils.PromotionCountdown(2 * 86400 - 1)));
        SetTexts(("remaining_day", "{0} jour"), ("remaining_days", "{0} jours"));
        // The count is still 1, as in the call before the new texts, so only noticing the changed
        // translation can bring "jour".
        Assert.Equal("01 jour 23:59:58", new string(utils.PromotionCountdown(2 * 86400 - 2)));
        Assert.Equal("01 jour 23:59:58", utils.GetPromotionStringFromSeconds(2 * 86400 - 2));
        Assert.Equal("02 jours", utils.GetStringFromSeconds(2 * 86400 + 3));
    }

    /// <summary>
    /// Minutes are split into days, hours and a rest: 2941 is 2 × 1440 + 60 + 1, giving "2 days 1h
    /// 1". Numbers are not padded, and zero parts at the end are dropped, but a zero hour stays
    /// when minutes follow. Zero and negative values give empty text, also for -100, which is more
    /// than an hour below zero.
    /// </summary>
    [Theory]
    [InlineData(1500, "1 day 1h")]
    [InlineData(90, "1h 30")]
    [InlineData(30, "0h 30")]
    [InlineData(1440, "1 day")]
    [InlineData(2941, "2 days 1h 1")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    [InlineData(-100, "")]
    public void Period_texts(int minutes, string text) => Assert.Equal(text, utils.GetPeriodStringFromMinutes(minutes));

    /// <summary>
    /// Past times give 0. Halves go to the even number, so 1.5 and 2.5 both become 2. Seventy years
    /// are 2,207,520,000 seconds, more than an int can hold, and the answer is then 1800.
    /// </summary>
    [Theory]
    [InlineData(-10.0, 0)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(3600.4, 3600)]
    [InlineData(70.0 * 365 * 86400, 1800)]
    public void Seconds_until_a_time(double ahead, int seconds) => Assert.Equal(seconds, utils.GetSeconds(Now.AddSeconds(ahead)));

    [Fact]
    public void Ten_years_ahead_is_about_315_million_seconds()
    {
        // Ten years from 2030 hold the leap days of 2032 and 2036: 3652 days × 86400 =
        // 315,532,800, which still fits an int.
        Assert.Equal(315_532_800, utils.GetSeconds(Now.AddYears(10)));
        Assert.Equal("00:00:00", utils.GetStringFromTime(Now.AddDays(-1)));
        Assert.Equal("00:01:00", utils.GetPromotionStringFromTime(Now.AddMinutes(1)));
    }

    public static TheoryData<string, string?> LinkCases => new()
    {
        { "www.example.com/terms", "http://www.example.com/terms" },
        { "https://secure.example.com/help", "https://secure.example.com/help" },
        { "HTTP://plain.example.com", "http://plain.example.com/" },
        { "javascript:alert(1)", null },
        { "example.com/a b", null },
        { "trusted.example.com@evil.example.com", null },
        { "file:///etc/passwd", null },
        { "ftp://files.example.com", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void Outside_links_are_opened_only_as_http_or_https_addresses(string translation, string? opened)
    {
        SetTexts(("morrow_terms_use", translation));
        utils.OpenMorrowTermsOfUse();
        if (opened == null) Assert.Empty(Links.Opened);
        else Assert.Equal(new[] { opened }, Links.Opened);
    }

    [Fact]
    public void Each_link_button_opens_its_own_address_and_a_missing_key_opens_the_key()
    {
        SetTexts(("morrow_website", "site.example.com"), ("morrow_privacy_policy", "site.example.com/privacy"), ("morrow_costumer_support", "help.example.com"));
        utils.OpenMorrowWebsite();
        utils.OpenMorrowPrivacyPolicy();
        utils.OpenMorrowCostumerSupport();
        // The table set above has no text for this key, so the key itself comes back and is
        // treated like a host name.
        utils.OpenMorrowTermsOfUse();
        Assert.Equal(new[] { "http://site.example.com/", "http://site.example.com/privacy", "http://help.example.com/", "http://morrow_terms_use/" }, Links.Opened);
    }

    /// <summary>Gives the translation table an English column with these texts (and nothing else).</summary>
    private void SetTexts(params (string Key, string Text)[] texts)
    {
        // Quotes the cell and doubles the quotes inside it, as CSV requires, so commas and quotes
        // in a text survive loading.
        static string Cell(string t) => "\"" + t.Replace("\"", "\"\"") + "\"";
        // The Source column is left empty, hence two commas: remaining_day,,"{0} day".
        var csv = "KEY,Source,English\n" + string.Join("\n", texts.Select(t => t.Key + ",," + Cell(t.Text)));
        // Clears the earlier texts first, so that keys missing from the new set are really
        // missing.
        table.Reset();
        table.SetLoadedText(csv);
        foreach (var (key, text) in texts)
            if (text.Length == 0) table.OverrideText(key, text); // a table file cannot hold an empty text
    }

    /// <summary>
    /// Values are boxed as given, so 5 stays an int and 5L a long, a difference the integer test
    /// relies on. A repeated key keeps its last value.
    /// </summary>
    private static IDictionary<string, object?> Doc(params (string, object?)[] entries)
    {
        var d = new Dictionary<string, object?>();
        foreach (var (k, v) in entries) d[k] = v;
        return d;
    }

    /// <summary>
    /// Builds the exact line logged for a failed read, with the default value in its usual text
    /// form.
    /// </summary>
    private string ErrorFor(string key, object dflt) => "Error Loading " + key + " from dictionary, returning default value: " + dflt;

    [Fact]
    public void Integers_and_booleans_must_be_stored_as_such()
    {
        var doc = Doc(("n", 5), ("t", "5"), ("b", true), ("l", 5L));
        Assert.Equal(5, HalvaneUtils.TryGetValue(doc, "n", 1));
        Assert.Equal(1, HalvaneUtils.TryGetValue(doc, "t", 1));
        Assert.True(Logged(ErrorFor("t", 1)));
        // A long is refused for an int even though 5 would fit; there is no conversion between
        // number types here.
        Assert.Equal(1, HalvaneUtils.TryGetValue(doc, "l", 1));
        Assert.True(HalvaneUtils.TryGetValue(doc, "b", false));
        // Emptied so that the check below sees only the missing key, which gives the default
        // silently, whereas a null dictionary is logged as an error.
        host.Log.Clear();
        Assert.Equal(7, HalvaneUtils.TryGetValue(doc, "missing", 7));
        Assert.Empty(host.Log.Lines);
        Assert.Equal(7, HalvaneUtils.TryGetValue(null, "n", 7));
        Assert.True(Logged(ErrorFor("n", 7)));
    }

    [Fact]
    public void Floats_and_time_spans_are_read_from_the_text_form()
    {
        var culture = CultureInfo.CurrentCulture;
        // Number texts depend on the culture, some of which write 2.5 with a comma. The finally
        // block puts the old one back even when a check fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var doc = Doc(("i", 2), ("d", 2.5), ("s", "0.25"), ("bad", "x"), ("ticks", "36000000000"), ("ticksNum", 36000000000L));
            Assert.Equal(2f, HalvaneUtils.TryGetValue(doc, "i", 0f));
            Assert.Equal(2.5f, HalvaneUtils.TryGetValue(doc, "d", 0f));
            Assert.Equal(0.25f, HalvaneUtils.TryGetValue(doc, "s", 0f));
            Assert.Equal(9f, HalvaneUtils.TryGetValue(doc, "bad", 9f));
            // A tick is 100 nanoseconds, so 36,000,000,000 ticks are 3600 seconds, or one hour.
            Assert.Equal(TimeSpan.FromHours(1), HalvaneUtils.TryGetValue(doc, "ticks", TimeSpan.Zero));
            Assert.Equal(TimeSpan.FromHours(1), HalvaneUtils.TryGetValue(doc, "ticksNum", TimeSpan.Zero));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Dates_without_a_zone_are_local_times_answered_in_utc()
    {
        var doc = Doc(("local", "2024-03-05T10:00:00"), ("utc", "2024-03-05T10:00:00Z"), ("num", 5));
        var local = HalvaneUtils.TryGetValue(doc, "local", DateTime.MinValue);
        // The expected value is converted from local time as well, so the test holds in whatever
        // time zone it runs.
        Assert.Equal(new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Local).ToUniversalTime(), local);
        // Needs its own check, because comparing two DateTime values ignores their kind.
        Assert.Equal(DateTimeKind.Utc, local.Kind);
        Assert.Equal(new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc), HalvaneUtils.TryGetValue(doc, "utc", DateTime.MinValue));
        Assert.Equal(DateTime.MinValue, HalvaneUtils.TryGetValue(doc, "num", DateTime.MinValue));
    }

    /// <summary>
    /// One is the default passed in, so a failed read shows up as One. "two" fails on its letter
    /// case, while "2" is taken as the number of the third member.
    /// </summary>
    [Theory]
    [InlineData("Two", Tier.Two)]
    [InlineData("2", Tier.Three)]
    [InlineData("two", Tier.One)]
    [InlineData("Four", Tier.One)]
    public void Enumerations_are_read_by_exact_name(string stored, Tier expected) =>
        Assert.Equal(expected, HalvaneUtils.TryGetValue(Doc(("tier", stored)), "tier", Tier.One));

    [Fact]
    public void References_keep_their_kind_and_a_stored_null_is_none()
    {
        var nested = new Dictionary<string, object?>();
        var doc = Doc(("obj", nested), ("nothing", null), ("text", "hi"));
        Assert.Same(nested, HalvaneUtils.TryGetValue<Dictionary<string, object?>?>(doc, "obj", null));
        // For a reference type a stored null is a real answer and wins over the fallback; an int
        // cannot hold it, so the last check gets its default of 3.
        Assert.Null(HalvaneUtils.TryGetValue<string?>(doc, "nothing", "fallback"));
        Assert.Equal("hi", HalvaneUtils.TryGetValue<string?>(doc, "text", null));
        // The key exists but holds a dictionary, not a string, so the fallback is returned.
        Assert.Equal("fallback", HalvaneUtils.TryGetValue<string?>(doc, "obj", "fallback"));
        Assert.Equal(3, HalvaneUtils.TryGetValue(doc, "nothing", 3));
    }
}
