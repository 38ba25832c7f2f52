using System.Globalization;

namespace Quor.Engine.Platform;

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
