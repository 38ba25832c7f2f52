using System.Globalization;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;

namespace QuorCasual.UI;

/// <summary>
/// The game's translation table, on the application manager's object. The content loader hands it the table text
/// (<see cref="Reset"/>, then <see cref="SetLoadedText"/>); without one it reads the built-in copy
/// "Localization/translations" on first need. The language comes from the device locale, or from the application
/// manager's forced language; a language without a column falls back to the "English" column, and a key without a
/// text in the chosen language shows its English text to a player (a development run marks it untranslated). A key
/// the table lacks answers itself.
/// </summary>
public sealed class Localization : Component
{
    public enum ForceLanguagesEnum
    {
        English = 0, Spanish = 1, French = 2, German = 3, Portuguese = 4, Italian = 5, Russian = 6, Korean = 7,
        Japanese = 8, CHINESEsimple = 9, CHINESEtraditional = 10, SpanishCastilian = 11,
    }

    public const string BuiltInPath = "Localization/translations";
    public const string HighlightText = "####";
    private const string KeyHeader = "KEY";
    private const string Fallback = "English";

    public string systemLanguage = "";
    public string[] knownLanguages = Array.Empty<string>();
    public bool isDebug;
    public static event Action<string>? OnLanguageSetted;

    private readonly Dictionary<string, string[]> mDictionary = new(StringComparer.Ordinal);
    private int mLanguageIndex = -1;
    private string mLanguage = "";
    private string loadedText = "";
    private bool isRomanic = true;
    private bool localizationHasBeenSet;
    private CultureInfo? currentCultureInfo;

    public string language
    {
        get => mLanguage;
        set => SetLanguage(value);
    }

    public bool IsRomanic
    {
        get
        {
            if (systemLanguage.Length == 0) UpdateLanguage();
            return isRomanic;
        }
    }

    public CultureInfo? CurrentCulture => currentCultureInfo;
    public int LanguageIndex => mLanguageIndex;

    /// <summary>The table text to read; the built-in copy when none was handed in.</summary>
    public string LoadedText
    {
        get
        {
            if (loadedText.Length > 0) return loadedText;
            loadedText = LoadBuiltInText() ?? "";
            return loadedText;
        }
    }

    public void InitComponent(bool isDebug) => this.isDebug = isDebug;

    public void InitComponent(bool isDebug, string loadedText) => SetLoadedText(loadedText);

    public void SetLoadedText(string loadedText) => this.loadedText = loadedText ?? "";

    public void Reset()
    {
        mDictionary.Clear();
        knownLanguages = Array.Empty<string>();
        mLanguageIndex = -1;
        mLanguage = "";
        localizationHasBeenSet = false;
    }

    protected override void OnDisable()
    {
        if (EngineLogIsDevelopment()) Reset();
    }

    private static bool EngineLogIsDevelopment() => Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild;

    // ---- Lookups ----

    public string Get(string key)
    {
        if (isDebug) return HighlightText;
        var manager = Manager();
        if (manager is { forceLanguage: true } && manager.languangesAvailables.ToString() != systemLanguage)
        {
            systemLanguage = manager.languangesAvailables.ToString();
            localizationHasBeenSet = false;
        }
        if (!localizationHasBeenSet) UpdateLanguage();
        if (mLanguageIndex >= 0 && mDictionary.TryGetValue(key, out var texts) && mLanguageIndex < texts.Length) return texts[mLanguageIndex];
        return key;
    }

    public bool ExistsKey(string key) => localizationHasBeenSet && mDictionary.ContainsKey(key);

    public string GetFormatted(string key, object? argument) =>
        isDebug ? HighlightText + " " + argument : Format(key, argument);

    public string GetFormatted(string key, object? argument1, object? argument2) =>
        isDebug ? HighlightText + " " + argument1 + " " + argument2 : Format(key, argument1, argument2);

    public string GetFormatted(string key, object? argument1, object? argument2, object? argument3) =>
        isDebug ? HighlightText + " " + argument1 + " " + argument2 + " " + argument3 : Format(key, argument1, argument2, argument3);

    public string GetFormatted(string key, params object?[] arguments) =>
        isDebug ? HighlightText : Format(key, arguments);

    public string GetFormattedWithParamsLocalization(string key, object? argument) =>
        GetFormatted(key, (object)Get(argument?.ToString() ?? ""));

    public string GetFormattedWithParamsLocalization(string key, object? argument1, object? argument2) =>
        GetFormatted(key, Get(argument1?.ToString() ?? ""), Get(argument2?.ToString() ?? ""));

    public string GetFormattedWithParamsLocalization(string key, object? argument1, object? argument2, object? argument3) =>
        GetFormatted(key, Get(argument1?.ToString() ?? ""), Get(argument2?.ToString() ?? ""), Get(argument3?.ToString() ?? ""));

    /// <summary>
    /// The translation used as a composite format. A translation whose format is malformed or names an argument
    /// that was not given is a content mistake: the raw translation is shown and the mistake logged.
    /// </summary>
    private string Format(string key, params object?[] arguments)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, arguments);
        }
        catch (FormatException)
        {
            Debug.LogError("[Localization] The translation of '" + key + "' is not a valid format for " + arguments.Length + " argument(s): " + text);
            return text;
        }
    }

    public string GetNumberFormatted(int number) => number.ToString("N0", NumberCulture);

    /// <summary>
    /// The number as <see cref="GetNumberFormatted"/> writes it, into <paramref name="into"/> without making a string;
    /// answers the characters written (0 when it does not fit).
    /// </summary>
    public int FormatNumber(int number, Span<char> into) => number.TryFormat(into, out var written, "N0", NumberCulture) ? written : 0;

    /// <summary>The culture numbers are grouped by: the language's, found the first time it is needed.</summary>
    private CultureInfo NumberCulture
    {
        get
        {
            if (currentCultureInfo == null) UpdateLanguage();
            return currentCultureInfo ?? CultureInfo.InvariantCulture;
        }
    }

    // ---- Choosing the language ----

    public void UpdateLanguage()
    {
        var manager = Manager();
        if (manager is { forceLanguage: true })
        {
            var forced = manager.languangesAvailables;
            systemLanguage = forced.ToString();
            isRomanic = IsLatinScript(forced);
            currentCultureInfo = CultureOf(forced);
        }
        else
        {
            var locale = EngineServices.Locale;
            systemLanguage = GetCurrentLanguage(locale.LanguageCode, locale.LanguageIdentifier);
        }
        language = systemLanguage;
        OnLanguageSetted?.Invoke(mLanguage);
    }

    /// <summary>The language of a device locale; sets the script flag and the number culture with it.</summary>
    public string GetCurrentLanguage(string languageCode, string languageIdentifier)
    {
        var (lang, known) = LanguageOfLocale(languageCode, languageIdentifier);
        isRomanic = IsLatinScript(lang);
        currentCultureInfo = known ? CultureOf(lang) : CultureInfo.InvariantCulture;
        return lang.ToString();
    }

    /// <summary>The language of a device locale, and whether the code was one of the listed ones.</summary>
    public static (ForceLanguagesEnum Language, bool Known) LanguageOfLocale(string? languageCode, string? languageIdentifier)
    {
        var code = (languageCode ?? "").ToLowerInvariant();
        var id = (languageIdentifier ?? "").ToLowerInvariant();
        return code switch
        {
            "en" => (ForceLanguagesEnum.English, true),
            "es" => (id == "es_es" ? ForceLanguagesEnum.SpanishCastilian : ForceLanguagesEnum.Spanish, true),
            "fr" => (ForceLanguagesEnum.French, true),
            "de" => (ForceLanguagesEnum.German, true),
            "pt" => (ForceLanguagesEnum.Portuguese, true),
            "it" => (ForceLanguagesEnum.Italian, true),
            "ru" => (ForceLanguagesEnum.Russian, true),
            "ko" => (ForceLanguagesEnum.Korean, true),
            "ja" => (ForceLanguagesEnum.Japanese, true),
            "zh" => (id == "zh_tw" || id.Contains("zh_hant") || id == "zh_hk" ? ForceLanguagesEnum.CHINESEtraditional : ForceLanguagesEnum.CHINESEsimple, true),
            _ => (ForceLanguagesEnum.English, false),
        };
    }

    public static bool IsLatinScript(ForceLanguagesEnum language) => language switch
    {
        ForceLanguagesEnum.Russian or ForceLanguagesEnum.Korean or ForceLanguagesEnum.Japanese
            or ForceLanguagesEnum.CHINESEsimple or ForceLanguagesEnum.CHINESEtraditional => false,
        _ => true,
    };

    public static string CultureNameOf(ForceLanguagesEnum language) => language switch
    {
        ForceLanguagesEnum.Spanish => "es-MX",
        ForceLanguagesEnum.French => "fr-FR",
        ForceLanguagesEnum.German => "de-DE",
        ForceLanguagesEnum.Portuguese => "pt-PT",
        ForceLanguagesEnum.Italian => "it-IT",
        ForceLanguagesEnum.Russian => "ru-RU",
        ForceLanguagesEnum.Korean => "ko-KR",
        ForceLanguagesEnum.Japanese => "ja-JP",
        ForceLanguagesEnum.CHINESEsimple => "zh-CN",
        ForceLanguagesEnum.CHINESEtraditional => "zh-HK",
        ForceLanguagesEnum.SpanishCastilian => "es-ES",
        _ => "en-US",
    };

    /// <summary>
    /// The language's culture, with its number format made now, as the language is chosen: a culture makes it on
    /// first use, which would otherwise be the first score counted in play.
    /// </summary>
    private static CultureInfo CultureOf(ForceLanguagesEnum language)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(CultureNameOf(language));
            _ = culture.NumberFormat;
            return culture;
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    private void SetLanguage(string value)
    {
        if (value == mLanguage) return;
        if (mDictionary.Count == 0 && LoadedText.Length > 0) LoadCSV(LoadedText);
        if (!SelectLanguage(value)) Debug.LogError("Algo gordo ha fallado en la selección del lenguaje.");
        localizationHasBeenSet = true;
    }

    private bool SelectLanguage(string value)
    {
        mLanguageIndex = -1;
        if (mDictionary.Count == 0 || !mDictionary.TryGetValue(KeyHeader, out var names)) return false;
        var index = Array.IndexOf(names, value);
        if (index >= 0)
        {
            mLanguageIndex = index;
            mLanguage = value;
            return true;
        }
        index = Array.IndexOf(names, Fallback);
        if (index < 0) return false;
        mLanguageIndex = index;
        mLanguage = Fallback;
        return true;
    }

    // ---- Reading the table ----

    /// <summary>
    /// Why a table text cannot stand as the translation table, or null when it can: it must be a table whose first
    /// record names the languages, the fallback language among them, and it must hold every text of
    /// <paramref name="reference"/> (the table it was installed from), so a cut-off or damaged copy is found.
    /// </summary>
    public static string? TableProblem(string text, string? reference)
    {
        var records = TranslationCsvReader.ReadAll(text ?? "");
        if (records.Count == 0 || records[0].Count < 3) return "not a table of texts";
        if (!records[0].Contains(Fallback)) return "the table has no " + Fallback + " column";
        if (reference == null) return null;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in records) keys.Add(record[0]);
        var missing = 0;
        string? first = null;
        var others = TranslationCsvReader.ReadAll(reference);
        for (var i = 1; i < others.Count; i++)
        {
            if (others[i].Count < 3 || keys.Contains(others[i][0])) continue;
            missing++;
            first ??= others[i][0];
        }
        return missing == 0 ? null : missing + " texts of the content's table are missing from it (the first '" + first + "')";
    }

    /// <summary>Reads a table text into an empty table; false (with the error) when the text is not a table.</summary>
    public bool LoadCSV(string text)
    {
        mDictionary.Clear();
        return AddCSV(text);
    }

    public bool AddCSV(string text)
    {
        var records = TranslationCsvReader.ReadAll(text ?? "");
        if (records.Count == 0 || records[0].Count < 2)
        {
            Debug.LogError("El archivo de traducciones no es válido.");
            return false;
        }
        var header = records[0];
        header[0] = KeyHeader;
        knownLanguages = header.Count > 2 ? header.GetRange(2, header.Count - 2).ToArray() : Array.Empty<string>();
        var englishColumn = Array.IndexOf(knownLanguages, Fallback) + 2;
        var marked = EngineLogIsDevelopment();
        foreach (var record in records)
        {
            if (record.Count < 3 || mDictionary.ContainsKey(record[0])) continue;
            var texts = new string[knownLanguages.Length];
            var source = TranslationCsvReader.Unescape(record[1]);
            for (var i = 0; i < texts.Length; i++)
            {
                var column = i + 2;
                texts[i] = column < record.Count && record[column].Length > 0
                    ? TranslationCsvReader.Unescape(record[column])
                    : Untranslated(record, englishColumn, source, marked);
            }
            mDictionary[record[0]] = texts;
        }
        return true;
    }

    /// <summary>
    /// What a language without a text for a key shows. A development run marks it "NT: " with the source text, so a
    /// missing translation stands out to the developer; a player's run shows the English text (the source text when
    /// that is missing too), never the developer's marker.
    /// </summary>
    private static string Untranslated(List<string> record, int englishColumn, string source, bool marked)
    {
        if (marked) return "NT: " + source;
        return englishColumn >= 2 && englishColumn < record.Count && record[englishColumn].Length > 0
            ? TranslationCsvReader.Unescape(record[englishColumn])
            : source;
    }

    /// <summary>Replaces a key's text in the selected language (tests reach texts a table file cannot hold, such as an empty one).</summary>
    internal void OverrideText(string key, string text)
    {
        if (!localizationHasBeenSet) UpdateLanguage();
        if (mLanguageIndex < 0) return;
        if (!mDictionary.TryGetValue(key, out var texts)) mDictionary[key] = texts = new string[knownLanguages.Length];
        if (mLanguageIndex < texts.Length) texts[mLanguageIndex] = text;
    }

    private static QuorManager? Manager() => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    /// <summary>The built-in table, from the application's built-in resources.</summary>
    private static string? LoadBuiltInText() => QuorCasual.RewardsSystem.BuiltInResources.LoadText(BuiltInPath);
}
