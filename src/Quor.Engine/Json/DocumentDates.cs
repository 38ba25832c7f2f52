using System.Globalization;

namespace Quor.Engine.Json;

/// <summary>
/// Dates as the documents write them: "yyyy-MM-ddTHH:mm:ss", whole seconds (fractions are dropped). A date in
/// UTC ends with "Z"; the unset date (year 1, January 1, midnight) has no suffix; a local date is written as
/// its UTC time. Reading converts every date to UTC: a text without a zone is taken as the device's local time,
/// except the unset date, which stays the unset date.
/// </summary>
public static class DocumentDates
{
    public const string Format = "yyyy-MM-ddTHH:mm:ss";

    public static string ToText(DateTime date)
    {
        if (date.Ticks < TimeSpan.TicksPerSecond) return DateTime.MinValue.ToString(Format, CultureInfo.InvariantCulture);
        if (date.Kind == DateTimeKind.Local) date = date.ToUniversalTime();
        var text = date.ToString(Format, CultureInfo.InvariantCulture);
        return date.Kind == DateTimeKind.Utc ? text + "Z" : text;
    }

    public static bool TryParse(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d)) return false;
        date = d.Kind switch
        {
            DateTimeKind.Utc => d,
            DateTimeKind.Local => d.ToUniversalTime(),
            _ when d.Ticks == 0 => DateTime.SpecifyKind(d, DateTimeKind.Utc),
            _ => DateTime.SpecifyKind(d, DateTimeKind.Local).ToUniversalTime(),
        };
        return true;
    }
}
