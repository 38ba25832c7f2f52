/*
 * Holds two independently settable language values; the identifier copies the code only at
 * construction, when none is given.
 */
using System.Globalization;

namespace Quor.Engine.Platform;

/// <summary>A fixed locale, for tests.</summary>
public sealed class FixedLocale(string languageCode = "en", string? languageIdentifier = null) : ILocale
{
    public string LanguageCode { get; set; } = languageCode;
    public string LanguageIdentifier { get; set; } = languageIdentifier ?? languageCode;
}
