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
