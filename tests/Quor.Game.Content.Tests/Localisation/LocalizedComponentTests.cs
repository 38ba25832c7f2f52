/*
 * Tests the components that put translated texts and pictures on labels, images and world texts. A
 * test builds a scene object, sets the component's fields and calls host.Step, which is when the
 * component does its work; the selectors act as soon as their text is assigned. Translations come
 * from the table that the base class loads, and Relocate chooses its language before the step.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Localisation;

public sealed class LocalizedComponentTests : LocalisationTest
{
    /// <summary>
    /// The key and the flag are set after the component is added but before any step, so the first
    /// translation already sees them.
    /// </summary>
    private static (SceneObject Obj, Label Label, Localize Localize) Text(string key, bool rich, bool nonRomanic = false)
    {
        var obj = new SceneObject("Text");
        var label = obj.Add<Label>();
        label.RichText = rich;
        var localize = obj.Add<Localize>();
        localize.key = key;
        localize.isNonRomanic = nonRomanic;
        return (obj, label, localize);
    }

    /// <summary>
    /// Rich labels serve Latin scripts and plain ones the others. A plain label without the flag is
    /// shown in both, as the second and last rows tell, and the flag hides it in English. A hidden
    /// variant is left without text.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, string> ScriptCases => new()
    {
        // locale, id, rich label, flagged non-Latin, stays active, text
        { "en", "en_US", true, false, true, "Play" },
        { "en", "en_US", false, false, true, "Play" },
        { "en", "en_US", false, true, false, "" },
        { "ru", "ru_RU", true, false, false, "" },
        { "ru", "ru_RU", false, true, true, "Играть" },
        { "ja", "ja_JP", false, false, true, "プレイ" },
    };

    [Theory]
    [MemberData(nameof(ScriptCases))]
    public void The_rich_or_the_plain_variant_is_used_by_the_script_of_the_language(string code, string id, bool rich, bool nonRomanic, bool active, string text)
    {
        Relocate(code, id);
        // The table also has a Play_Button row reading "Upper" and a second play_button row
        // reading "Second". Getting "Play" shows that the exact spelling is not used and that the
        // first of the two equal keys wins.
        var (obj, label, _) = Text("Play_Button", rich, nonRomanic); // looked up lower-cased
        host.Step();
        Assert.Equal(active, obj.ActiveSelf);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void A_translation_is_announced_and_a_manual_key_needs_a_key()
    {
        var (_, label, localize) = Text("play_button", rich: false);
        var heard = 0;
        // Subscribed before the step, or the first announcement would be missed.
        localize.OnTranslated += () => heard++;
        host.Step();
        Assert.Equal(1, heard);
        // An empty key is ignored without an announcement, so the count stays at 1. The upper-case
        // key after it is found and raises the count to 2.
        localize.TranslateKey("");
        Assert.Equal(1, heard);
        localize.TranslateKey("PLAY_TITLE");
        Assert.Equal("Play now", label.Text);
        Assert.Equal(2, heard);
        // SetText writes the text as given: it is neither looked up nor formatted, so the
        // placeholder survives.
        Assert.True(localize.SetText("Score {0}"));
        Assert.Equal("Score {0}", localize.GetText());
    }

    [Fact]
    public void Without_a_text_component_reading_and_writing_log_the_key()
    {
        var localize = new SceneObject("Nothing").Add<Localize>();
        localize.key = "play_button";
        // With no text to work on, reading gives an empty string and writing gives false. Neither
        // throws, and the log names the key so the object can be traced.
        Assert.Equal("", localize.GetText());
        Assert.False(localize.SetText("x"));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Text not found for key play_button"));
    }

    [Fact]
    public void A_special_text_joins_prefix_text_and_suffix_then_capitalises_then_colours()
    {
        var obj = new SceneObject("Special");
        var label = obj.Add<Label>();
        label.RichText = false;
        var special = obj.Add<SpecialLocalize>();
        special.key = "play_button";
        special.addPrefix = true;
        special.prefix = "> ";
        special.addSufix = true;
        special.sufix = "!";
        special.capitalize = true;
        special.changeColor = true;
        special.colorrgbaInHex = "FF0000FF";
        host.Step();
        // The steps run from "Play" to "> Play!" to "> PLAY!" and then into the colour tag.
        // Capitalising after the colour would have changed the tag as well. The label started as
        // plain and is switched to rich text, without which the tag would not be read as markup.
        Assert.Equal("<color=#FF0000FF>> PLAY!</color>", label.Text);
        Assert.True(label.RichText);
    }

    [Fact]
    public void A_selector_fills_the_label_of_the_script_and_hides_the_other()
    {
        var root = new SceneObject("Selector");
        var rich = new SceneObject("Rich", root.Transform).Add<Label>();
        var plain = new SceneObject("Plain", root.Transform).Add<Label>();
        plain.RichText = false;
        var selector = root.Add<LocalizeNonRomanicSelector>();
        selector.romanic = rich;
        selector.nonRomanic = plain;
        Relocate("ja", "ja_JP");
        // The language at the moment of assignment decides which label is filled, and reading the
        // property gives back the text of that same label.
        selector.text = "日本";
        Assert.Equal("日本", plain.Text);
        Assert.False(rich.SceneObject.ActiveSelf);
        Assert.Equal("日本", selector.text);
        Relocate("en", "en_US");
        selector.text = "Latin";
        Assert.Equal("Latin", rich.Text);
        Assert.False(plain.SceneObject.ActiveSelf);
        Assert.False(rich.SceneObject.ActiveSelf); // the selector only hides, it never shows again
    }

    [Fact]
    public void Inline_texts_pick_the_device_language_and_sprites_the_first_entry_of_the_language()
    {
        // Only the device locale is changed here, not the table's language, because the inline
        // texts go by the device. A language without an entry gives null, with no fall-back to
        // another one.
        SetLocale("es", "es_ES");
        var fast = new SceneObject("Fast").Add<FastLocalize>();
        fast.translationsList.Add(new FastLocalize.FastTranslation { language = Localization.ForceLanguagesEnum.SpanishCastilian, text = "Permiso" });
        Assert.Equal("Permiso", fast.GetCurrentTranslation());
        SetLocale("ko", "ko_KR");
        Assert.Null(fast.GetCurrentTranslation());

        // Mexican Spanish matches entries marked Spanish, whereas the inline text for Spain above
        // was marked SpanishCastilian. Both sprites match, so the order in the array decides.
        Relocate("es", "es_MX");
        var first = new Quor.Engine.Rendering.Sprite(new Quor.Engine.Rendering.Texture(1, 1), (0, 0, 1, 1), System.Numerics.Vector2.Zero, name: "first");
        var second = new Quor.Engine.Rendering.Sprite(new Quor.Engine.Rendering.Texture(1, 1), (0, 0, 1, 1), System.Numerics.Vector2.Zero, name: "second");
        var obj = new SceneObject("Logo");
        var image = obj.Add<Image>();
        var sprite = obj.Add<LocalizedSprite>();
        sprite.logosByLocalization = new[]
        {
            new LocalizedSprite.LogosByLocalization { language = Localization.ForceLanguagesEnum.Spanish, sprite = first },
            new LocalizedSprite.LogosByLocalization { language = Localization.ForceLanguagesEnum.Spanish, sprite = second },
        };
        host.Step();
        Assert.Same(first, image.Sprite);
    }

    [Fact]
    public void A_world_text_is_used_in_every_script_and_its_selector_hides_the_other_variant()
    {
        // Neither world text is flagged as non-Latin, and the plain Localize still stays active in
        // Russian, where a rich label would be hidden.
        Relocate("ru", "ru_RU");
        var obj = new SceneObject("World text");
        var text = obj.Add<Quor.Engine.Rendering.TextRenderer>();
        obj.Add<Localize>().key = "play_button";
        var root = new SceneObject("Selector 3D");
        var latin = new SceneObject("Latin", root.Transform).Add<Quor.Engine.Rendering.TextRenderer>();
        var other = new SceneObject("Other", root.Transform).Add<Quor.Engine.Rendering.TextRenderer>();
        var selector = root.Add<LocalizeNonRomanicSelector3D>();
        selector.romanic = latin;
        selector.nonRomanic = other;
        host.Step();
        Assert.True(obj.ActiveSelf);
        Assert.Equal("Играть", text.Text);
        // The language picks the variant, not the characters: "12" has no letters of either script
        // and still goes to the non-Latin text.
        selector.text = "12";
        Assert.Equal("12", other.Text);
        Assert.False(latin.SceneObject.ActiveSelf);
    }
}
