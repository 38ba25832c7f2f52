using System.Globalization;

namespace Quor.Engine.Platform;

/// <summary>The device's locale as the native query gives it.</summary>
public interface ILocale
{
    /// <summary>The two-letter language code, lower case ("es").</summary>
    string LanguageCode { get; }
    /// <summary>Language and region joined by an underscore ("es_ES"); just the language when there is no region.</summary>
    string LanguageIdentifier { get; }
}

/// <summary>
/// The locale of the running system (<see cref="CultureInfo.CurrentUICulture"/>), or of an override given on
/// the command line ("es", "es-ES" or "es_ES"). An override that names no known culture is used as it stands.
/// </summary>
public sealed class SystemLocale : ILocale
{
    public SystemLocale(string? languageOverride = null)
    {
        if (!string.IsNullOrWhiteSpace(languageOverride))
        {
            var code = languageOverride.Trim().Replace('_', '-');
            try
            {
                var culture = CultureInfo.GetCultureInfo(code);
                (LanguageCode, LanguageIdentifier) = Describe(culture);
                return;
            }
            catch (CultureNotFoundException)
            {
                var dash = code.IndexOf('-');
                LanguageCode = (dash < 0 ? code : code[..dash]).ToLowerInvariant();
                LanguageIdentifier = code.Replace('-', '_');
                return;
            }
        }
        (LanguageCode, LanguageIdentifier) = Describe(CultureInfo.CurrentUICulture);
    }

    public string LanguageCode { get; }
    public string LanguageIdentifier { get; }

    private static (string, string) Describe(CultureInfo culture)
    {
        if (culture.Name.Length == 0) return ("en", "en"); // the invariant culture reads as English
        return (culture.TwoLetterISOLanguageName.ToLowerInvariant(), culture.Name.Replace('-', '_'));
    }
}

/// <summary>A fixed locale, for tests.</summary>
public sealed class FixedLocale(string languageCode = "en", string? languageIdentifier = null) : ILocale
{
    public string LanguageCode { get; set; } = languageCode;
    public string LanguageIdentifier { get; set; } = languageIdentifier ?? languageCode;
}
