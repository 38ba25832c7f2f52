/*
 * Drives the translation table inherited from LocalisationTest, from a device locale to the text a
 * player reads. Many tests call Relocate with a language code and a locale id, then read the
 * language, culture, texts or numbers back from the table. Tests that need other records call
 * Reset and then SetLoadedText before the next lookup. The development flag is static and decides
 * whether a missing text carries the "NT: " marker, so the test that changes it also puts it back.
 */
using System.Globalization;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace Quor.Game.Tests.Localisation;

public sealed class TranslationTableTests : LocalisationTest
{
    [Fact]
    public void Texts_follow_the_language_and_the_first_record_of_a_key_wins()
    {
        Assert.Equal("Play", table.Get("play_button"));
        Relocate("es", "es_MX");
        // The region matters for Spanish: es_MX gives "Spanish", which has a column in this table,
        // while es_ES gives "SpanishCastilian", which has none.
        Assert.Equal("Spanish", table.systemLanguage);
        Assert.Equal("Jugar", table.Get("play_button"));
        Assert.Equal("Mayúscula", table.Get("Play_Button")); // keys are matched exactly
        Assert.Equal("missing_key", table.Get("missing_key"));
        Assert.Equal(new[] { "English", "Spanish", "Russian", "Japanese" }, table.knownLanguages);
        Assert.Equal("Spanish", table.Get("KEY")); // the header is kept under KEY
    }

    [Fact]
    public void In_a_development_run_an_empty_or_missing_cell_reads_not_translated_with_the_source_text()
    {
        Relocate("ru", "ru_RU");
        // The marker is followed by the source text of the record, not by its key.
        Assert.Equal("NT: Blaster", table.Get("blaster"));
        Assert.Equal("NT: Upper", table.Get("Play_Button"));
        Relocate("ja", "ja_JP");
        Assert.Equal("NT: Blaster", table.Get("blaster"));
    }

    [Theory]
    [InlineData("ru", "ru_RU", "blaster", "Blaster")]         // an empty cell: the English text
    [InlineData("ja", "ja_JP", "Play_Button", "Upper")]       // a record without its last cells
    [InlineData("ru", "ru_RU", "only_source", "Source only")] // no English text either: the source text
    [InlineData("ru", "ru_RU", "play_button", "Играть")]      // a translated text stays
    [InlineData("es", "es_MX", "only_source", "Solo fuente")]
    public void In_a_players_run_a_text_missing_in_the_language_shows_its_english_text_never_the_marker(string code, string id, string key, string text)
    {
        // The flag is static, so its value is saved here and restored in the finally block even
        // when the assertion fails; otherwise later tests would run as a player's build and see no
        // marker.
        var development = Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild;
        try
        {
            Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = false;
            table.Reset();
            // The added cells are key, source text, English, Spanish, Russian and Japanese. For
            // only_source, Russian finds its own cell and the English one empty and ends at
            // "Source only", while Spanish finds "Solo fuente" at once.
            table.SetLoadedText(Table + "only_source,Source only,,Solo fuente,,\n");
            Relocate(code, id);
            Assert.Equal(text, table.Get(key));
        }
        finally { Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = development; }
    }

    [Fact]
    public void A_language_without_a_column_falls_back_to_english()
    {
        Relocate("es", "es_ES");
        // The two properties differ on purpose: systemLanguage keeps what the device asked for,
        // while language names the column that the texts are read from.
        Assert.Equal("SpanishCastilian", table.systemLanguage);
        Assert.Equal("English", table.language);
        Assert.Equal("Play", table.Get("play_button"));
    }

    [Fact]
    public void An_invalid_table_is_refused_and_every_text_is_its_key()
    {
        table.Reset();
        table.SetLoadedText("just one cell");
        // A refused table does not make a lookup throw: Get hands back the key, and the failure is
        // visible in the log.
        Assert.Equal("play_button", table.Get("play_button"));
        Assert.True(Logged("El archivo de traducciones no es válido.") || host.Log.Lines.Any(l => l.Text.Contains("El archivo de traducciones no es válido.")));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Algo gordo ha fallado en la selección del lenguaje."));
    }

    [Fact]
    public void A_key_exists_only_once_a_language_is_set()
    {
        // ExistsKey does not choose a language by itself. It answers false even for a key in the
        // table, until the Get below has set a language.
        Assert.False(table.ExistsKey("play_button"));
        table.Get("play_button");
        Assert.True(table.ExistsKey("play_button"));
        Assert.False(table.ExistsKey("nothing"));
    }

    [Fact]
    public void Without_a_handed_in_text_the_built_in_table_is_read()
    {
        table.Reset();
        table.SetLoadedText("");
        Assert.Equal("Coming soon", table.Get("window_coming_soon"));
    }

    [Fact]
    public void A_forced_language_replaces_the_device_one_while_the_game_runs()
    {
        // This first lookup settles on the device's English. The forced language is then picked up
        // by the next Get, without a call to Relocate.
        Assert.Equal("Play", table.Get("play_button"));
        var manager = QuorManager.Instance!;
        manager.forceLanguage = true;
        manager.languangesAvailables = Localization.ForceLanguagesEnum.Spanish;
        Assert.Equal("Jugar", table.Get("play_button"));
        Assert.Equal("Spanish", table.systemLanguage);
    }

    /// <summary>
    /// Each row holds code, locale id, expected language, whether its script is romanic, and
    /// culture name. The code is matched regardless of case ("ES"). The culture follows the
    /// language rather than the device's region, so de_AT gives de-DE and pt_BR gives pt-PT. For
    /// Chinese the id decides: TW, HK and Hant_MO are traditional, whereas CN, plain MO and the
    /// form HK_#Hant are simplified.
    /// </summary>
    public static TheoryData<string, string, string, bool, string> Locales => new()
    {
        { "en", "en_US", "English", true, "en-US" },
        { "es", "es_ES", "SpanishCastilian", true, "es-ES" },
        { "ES", "es_MX", "Spanish", true, "es-MX" },
        { "fr", "fr_FR", "French", true, "fr-FR" },
        { "de", "de_AT", "German", true, "de-DE" },
        { "pt", "pt_BR", "Portuguese", true, "pt-PT" },
        { "it", "it_IT", "Italian", true, "it-IT" },
        { "ru", "ru_RU", "Russian", false, "ru-RU" },
        { "ko", "ko_KR", "Korean", false, "ko-KR" },
        { "ja", "ja_JP", "Japanese", false, "ja-JP" },
        { "zh", "zh_TW", "CHINESEtraditional", false, "zh-HK" },
        { "zh", "zh_HK", "CHINESEtraditional", false, "zh-HK" },
        { "zh", "zh_Hant_MO", "CHINESEtraditional", false, "zh-HK" },
        { "zh", "zh_CN", "CHINESEsimple", false, "zh-CN" },
        { "zh", "zh_MO", "CHINESEsimple", false, "zh-CN" },
        { "zh", "zh_HK_#Hant", "CHINESEsimple", false, "zh-CN" },
        { "sv", "sv_SE", "English", true, "" },
        { "", "", "English", true, "" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_device_locale_gives_the_language_its_script_and_its_culture(string code, string id, string language, bool romanic, string culture)
    {
        Relocate(code, id);
        Assert.Equal(language, table.systemLanguage);
        Assert.Equal(romanic, table.IsRomanic);
        Assert.Equal(culture, table.CurrentCulture!.Name);
    }

    [Theory]
    [InlineData("en", "en_US", "1,234,567")]
    [InlineData("de", "de_DE", "1.234.567")]
    [InlineData("es", "es_ES", "1.234.567")]
    [InlineData("sv", "sv_SE", "1,234,567")] // an unlisted language counts with the invariant culture
    [InlineData("fr", "fr_FR", null)]
    public void Numbers_are_grouped_by_the_culture_of_the_language(string code, string id, string? expected)
    {
        Relocate(code, id);
        // French groups digits with a special space that depends on the runtime's culture data, so
        // the expected text is computed instead of written out.
        expected ??= 1234567.ToString("N0", CultureInfo.GetCultureInfo("fr-FR"));
        Assert.Equal(expected, table.GetNumberFormatted(1234567));
    }

    [Fact]
    public void Formatted_texts_fill_their_placeholders_and_translate_arguments_when_asked()
    {
        Assert.Equal("Hello, Kai", table.GetFormatted("greeting", "Kai"));
        Assert.Equal("1 and 2", table.GetFormatted("two", 1, 2));
        Assert.Equal("a-b-c", table.GetFormatted("three", "a", "b", "c"));
        // An object array passed as the only argument is spread over the placeholders, with the
        // same result as three separate arguments.
        Assert.Equal("a-b-c", table.GetFormatted("three", new object?[] { "a", "b", "c" }));
        // Here the arguments are keys themselves: play_button becomes "Play" and play_title
        // becomes "Play now" before they fill the two placeholders.
        Assert.Equal("Play and Play now", table.GetFormattedWithParamsLocalization("two", "play_button", "play_title"));
    }

    [Theory]
    [InlineData("broken", "Bad {0")]
    [InlineData("needs_two", "{0} of {1}")]
    public void A_malformed_format_or_a_missing_argument_shows_the_raw_text(string key, string raw)
    {
        // One argument is passed in both cases. "Bad {0" never closes its brace and "{0} of {1}"
        // asks for a second value; both come back unformatted with a log line instead of an
        // exception.
        Assert.Equal(raw, table.GetFormatted(key, 5));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("[Localization] The translation of '" + key + "' is not a valid format for 1 argument(s)"));
    }

    [Fact]
    public void Highlight_mode_marks_every_text()
    {
        // With highlighting on, "####" replaces the translation. Up to three separate arguments
        // are appended after it, each behind a space, but the array form appends none.
        table.InitComponent(true);
        Assert.Equal("####", table.Get("play_button"));
        Assert.Equal("#### 7", table.GetFormatted("greeting", 7));
        Assert.Equal("#### a b", table.GetFormatted("two", "a", "b"));
        Assert.Equal("#### a b c", table.GetFormatted("three", "a", "b", "c"));
        Assert.Equal("####", table.GetFormatted("three", new object?[] { "a", "b", "c" }));
    }

    [Fact]
    public void Each_language_update_is_announced()
    {
        var heard = new List<string>();
        // The handler is attached before Relocate, so the list must hold the new language exactly
        // once; a repeated announcement would fail the comparison.
        Localization.OnLanguageSetted += heard.Add;
        Relocate("es", "es_AR");
        Assert.Equal(new[] { "Spanish" }, heard);
    }
}
