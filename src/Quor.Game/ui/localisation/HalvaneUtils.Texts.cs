using System.Globalization;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace QuorCasual.Utils;

/// <summary>Countdown and period texts, the exit dialog's outside links, and typed reads of parsed JSON values.</summary>
public sealed partial class HalvaneUtils
{
    // ---- Time texts (now is the trusted clock's UTC time) ----

    /// <summary>Whole seconds from now until <paramref name="time"/>: 0 for the past, 1800 beyond the 32-bit range.</summary>
    public int GetSeconds(DateTime time) => SecondsUntil(time);

    /// <summary>Whole seconds (halves to even) from now until <paramref name="time"/>: 0 for the past, 1800 beyond the 32-bit range.</summary>
    public static int SecondsUntil(DateTime time)
    {
        var seconds = (time - Quor.Engine.Platform.EngineServices.Clock.UtcNow).TotalSeconds;
        if (seconds > int.MaxValue) return 1800;
        if (seconds <= 0) return 0;
        return (int)Math.Round(seconds, MidpointRounding.ToEven);
    }

    public string GetStringFromSeconds(int seconds)
    {
        if (seconds >= 86400) return DayText(seconds / 86400, twoDigits: true);
        return new string(PromotionCountdown(seconds));
    }

    public string GetStringFromTime(DateTime time) => GetStringFromSeconds(GetSeconds(time));

    public string GetPromotionStringFromSeconds(int seconds) => new(PromotionCountdown(seconds));

    private char[] countdown = new char[32];
    // The day text last made, with what it was made from: a countdown ticking every second makes it again only when
    // its days or its translation change.
    private string? keptDayText;
    private string? keptDayFormat;
    private Localization? keptDayTable;
    private int keptDays = -1;

    /// <summary>
    /// The text of <see cref="GetPromotionStringFromSeconds"/> (hours, minutes and seconds of two digits each, after the
    /// day text from one day on; "00:00:00" below one second), written into a buffer this keeps and valid until the
    /// next call: a label's countdown set from it every second makes no string.
    /// </summary>
    public ReadOnlySpan<char> PromotionCountdown(int seconds)
    {
        if (seconds < 1) return "00:00:00";
        var span = TimeSpan.FromSeconds(seconds);
        var n = 0;
        if (seconds >= 86400)
        {
            var day = KeptDayText(span.Days);
            if (countdown.Length < day.Length + 9) countdown = new char[day.Length + 9];
            day.CopyTo(countdown);
            n = day.Length;
            countdown[n++] = ' ';
        }
        n += TwoDigits(span.Hours, n);
        countdown[n++] = ':';
        n += TwoDigits(span.Minutes, n);
        countdown[n++] = ':';
        n += TwoDigits(span.Seconds, n);
        return countdown.AsSpan(0, n);
    }

    private int TwoDigits(int value, int at)
    {
        value.TryFormat(countdown.AsSpan(at), out var written, "00", CultureInfo.CurrentCulture);
        return written;
    }

    private string KeptDayText(int days)
    {
        var table = Table() is { } t && t.IsAlive() ? t : null;
        var key = days == 1 ? "remaining_day" : "remaining_days";
        var format = table?.Get(key) ?? key;
        if (days != keptDays || !ReferenceEquals(format, keptDayFormat) || !ReferenceEquals(table, keptDayTable))
        {
            keptDayText = DayText(days, twoDigits: true);
            keptDays = days;
            keptDayFormat = format;
            keptDayTable = table;
        }
        return keptDayText!;
    }

    public string GetPromotionStringFromTime(DateTime time) => GetPromotionStringFromSeconds(GetSeconds(time));

    /// <summary>Days, then the hour text (made even for 0 hours), then bare minutes, joined by single spaces.</summary>
    public string GetPeriodStringFromMinutes(int quantity)
    {
        var days = quantity / 1440;
        var dayText = days > 0 ? DayText(days, twoDigits: false) : "";
        var rest = quantity - days * 1440;
        var hours = rest / 60;
        var hourText = TranslateFormatted("unlimited_lives_period", hours);
        var minutes = rest - hours * 60;
        var minuteText = minutes >= 1 ? minutes.ToString(CultureInfo.CurrentCulture) : "";
        if (hours < 1 && minutes < 1) return dayText;
        var result = dayText;
        if (hourText.Length > 0) result = result.Length > 0 ? result + " " + hourText : hourText;
        if (minuteText.Length > 0) result = result.Length > 0 ? result + " " + minuteText : minuteText;
        return result;
    }

    private static string DayText(int days, bool twoDigits) =>
        TranslateFormatted(days == 1 ? "remaining_day" : "remaining_days", twoDigits ? days.ToString("00") : days.ToString(CultureInfo.CurrentCulture));

    private static Localization? Table() =>
        QuorManager.IsInstanceValid ? QuorManager.Instance?.localization : null;

    /// <summary>The translation, or the key itself when there is no table or no entry.</summary>
    private static string Translate(string key) => Table() is { } table && table.IsAlive() ? table.Get(key) : key;

    private static string TranslateFormatted(string key, object argument) =>
        Table() is { } table && table.IsAlive() ? table.GetFormatted(key, argument) : string.Format(key, argument);

    // ---- Outside links ----

    public void OpenMorrowWebsite() => OpenOutsideLink(Translate("morrow_website"));
    public void OpenMorrowTermsOfUse() => OpenOutsideLink(Translate("morrow_terms_use"));
    public void OpenMorrowPrivacyPolicy() => OpenOutsideLink(Translate("morrow_privacy_policy"));
    public void OpenMorrowCostumerSupport() => OpenOutsideLink(Translate("morrow_costumer_support"));

    /// <summary>
    /// The translation table gives addresses without a scheme, so "http://" is put in front. Because the text comes
    /// from a document, it is checked before anything is opened: it must make one absolute http or https address
    /// with a host and no user part; one that already names https is kept secure, one naming another scheme is refused. Anything else is logged and not opened.
    /// Answers whether the address was handed to the browser.
    /// </summary>
    internal static bool OpenOutsideLink(string address)
    {
        var uri = SafeOutsideAddress(address);
        if (uri == null)
        {
            Debug.LogError("[HalvaneUtils] OpenOutsideLink: refused the address " + address);
            return false;
        }
        return EngineServices.Links.Open(uri.AbsoluteUri);
    }

    internal static Uri? SafeOutsideAddress(string? address)
    {
        var text = (address ?? "").Trim();
        if (text.Length == 0) return null;
        foreach (var ch in text)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        var hasScheme = text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (!hasScheme)
        {
            if (text.Contains("://", StringComparison.Ordinal)) return null; // another scheme, never prefixed into a host
            text = "http://" + text;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return null;
        return uri;
    }

    // ---- JSON values ----

    /// <summary>
    /// The value of <paramref name="key"/> as T, or <paramref name="defaultValue"/>. An absent key gives the default
    /// silently; any failure (no dictionary, another kind, unreadable text) gives the default and logs it. Floats and
    /// time spans are read from the value's text (a time span as a count of ticks), dates and enumeration names from
    /// text (dates without a zone are local times, answered in UTC); other kinds must be stored as T, and a stored
    /// null answers null for reference kinds. Never raises.
    /// </summary>
    public static T TryGetValue<T>(IDictionary<string, object?>? obj, string key, T defaultValue)
    {
        try
        {
            if (!obj!.TryGetValue(key, out var v)) return defaultValue;
            return Convert<T>(v);
        }
        catch (Exception)
        {
            Debug.LogError("Error Loading " + key + " from dictionary, returning default value: " + defaultValue);
            onDefaultTaken?.Invoke(key);
            return defaultValue;
        }
    }

    /// <summary>Told the key each time <see cref="TryGetValue{T}"/> falls back to its default (the save game's reading notes it).</summary>
    internal static Action<string>? onDefaultTaken;

    private static T Convert<T>(object? v)
    {
        var type = typeof(T);
        if (type == typeof(float))
            return (T)(object)float.Parse(System.Convert.ToString(v, CultureInfo.CurrentCulture)!, NumberStyles.Float, CultureInfo.CurrentCulture);
        if (type == typeof(DateTime))
            return (T)(object)DateTime.Parse((string)v!, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal);
        if (type.IsEnum)
            return (T)Enum.Parse(type, (string)v!, ignoreCase: false);
        if (type == typeof(TimeSpan))
            return (T)(object)TimeSpan.FromTicks(long.Parse(System.Convert.ToString(v, CultureInfo.InvariantCulture)!, NumberStyles.Integer, CultureInfo.InvariantCulture));
        if (v == null)
        {
            if (default(T) == null) return default!;
            throw new InvalidCastException("null for a value kind");
        }
        return (T)v;
    }
}
