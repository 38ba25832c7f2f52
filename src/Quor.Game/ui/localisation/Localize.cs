using System.Globalization;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;

namespace QuorCasual.UI;

/// <summary>
/// The text components a localised object may carry. A label with rich text switched off is the plain text that
/// every script can show; a label with rich text on is the rich variant, shown only in Latin-script languages.
/// </summary>
public static class LocalizedTexts
{
    public static Label? Plain(SceneObject o) => Find(o, rich: false);

    public static Label? Rich(SceneObject o) => Find(o, rich: true);

    private static Label? Find(SceneObject o, bool rich)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Label l && l.RichText == rich && l.IsAlive()) return l;
        return null;
    }

    /// <summary>The application manager's translation table, or none.</summary>
    public static Localization? Table() =>
        QuorManager.IsInstanceValid || QuorManager.isReady ? QuorManager.Instance?.localization.OrNull() : null;

    public static bool IsRomanic() => Table()?.IsRomanic ?? true;

    private static Localization? builtIn;

    static LocalizedTexts() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () => builtIn = null);

    /// <summary>The table translations are read from without an application manager (boards and demos on their own): the built-in copy.</summary>
    public static Localization BuiltInTable => builtIn ??= new Localization();

    /// <summary>The key's translation in the application manager's table, or in the built-in copy without one; a key the table lacks answers itself.</summary>
    public static string Translate(string key) => (Table() ?? BuiltInTable).Get(key);
}

/// <summary>
/// Translates one key (looked up lower-cased) into the text component of its object, once: where the object is made
/// when the application manager is ready and the language has Latin script (a window loaded with its level then shows
/// with its text laid out), otherwise on its first frame (or when the application manager becomes ready). In
/// languages without Latin script only plain texts are used: an object that carries only a rich text, or is flagged as
/// the non-Latin variant in a Latin-script language, hides itself.
/// </summary>
public class Localize : Component
{
    public string key = "";
    public bool isNonRomanic;
    private bool mTranslated;
    protected Label? myText;
    protected Label? myRichText;
    protected Quor.Engine.Rendering.TextRenderer? myText3D;
    protected LocalizeNonRomanicSelector? myLocalizeNonRomanicSelector;
    private bool textIsRomanic = true;
    private bool isQuorManagerRegistered;

    public event Action? OnTranslated;

    protected override void OnCreate()
    {
        // Hiding, and the texts of other scripts, wait for the first frame as they always have.
        if (key.Length > 0 && !isNonRomanic && QuorManager.isReady && LocalizedTexts.IsRomanic()) Translate(false);
    }

    protected override void OnStart()
    {
        if (QuorManager.isReady)
        {
            HandleOnQuorManagerReady();
            return;
        }
        isQuorManagerRegistered = true;
        QuorManager.OnQuorManagerReady += HandleOnQuorManagerReady;
        QuorManager.Instance?.InitQuorManager();
    }

    protected override void OnDestroy()
    {
        if (isQuorManagerRegistered) QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
        isQuorManagerRegistered = false;
    }

    private void HandleOnQuorManagerReady()
    {
        if (isQuorManagerRegistered)
        {
            QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
            isQuorManagerRegistered = false;
        }
        if (!this.IsAlive()) return;
        textIsRomanic = LocalizedTexts.IsRomanic();
        if (textIsRomanic && isNonRomanic)
        {
            SceneObject.SetActive(false);
            return;
        }
        Translate(false);
    }

    public virtual void Translate(bool forceTranslation)
    {
        if (mTranslated && !forceTranslation) return;
        mTranslated = true;
        if (key.Length > 0)
        {
            if (!GetTextComponent()) return;
            Write(GetTranslation(key));
        }
        OnTranslated?.Invoke();
    }

    public void TranslateKey(string manualKey)
    {
        if (string.IsNullOrEmpty(manualKey)) return;
        GetTextComponent();
        Write(GetTranslation(manualKey));
        OnTranslated?.Invoke();
    }

    public virtual string GetTranslation(string key)
    {
        var lowered = key.ToLower(CultureInfo.InvariantCulture);
        return LocalizedTexts.Table()?.Get(lowered) ?? lowered;
    }

    public string GetText()
    {
        if (GetTextComponent())
        {
            if (myText != null) return myText.Text;
            if (myRichText != null) return myRichText.Text;
            if (myText3D != null) return myText3D.Text;
            if (myLocalizeNonRomanicSelector != null) return myLocalizeNonRomanicSelector.text;
        }
        Debug.LogError("Text not found for key " + key);
        return "";
    }

    public bool SetText(string value)
    {
        if (!GetTextComponent())
        {
            Debug.LogError("Text not found for key " + key);
            return false;
        }
        Write(value);
        return true;
    }

    /// <summary>Finds the text component, first found wins; in a non-Latin language only plain texts count.</summary>
    public bool GetTextComponent()
    {
        myText = LocalizedTexts.Plain(SceneObject);
        if (myText != null) return true;
        myText3D = Get<Quor.Engine.Rendering.TextRenderer>();
        if (myText3D != null) return true;
        if (!textIsRomanic)
        {
            SceneObject.SetActive(false);
            return false;
        }
        myRichText = LocalizedTexts.Rich(SceneObject);
        if (myRichText != null) return true;
        myLocalizeNonRomanicSelector = Get<LocalizeNonRomanicSelector>();
        return myLocalizeNonRomanicSelector != null;
    }

    private void Write(string text)
    {
        if (myText != null) myText.Text = text;
        else if (myRichText != null) myRichText.Text = text;
        else if (myText3D != null) myText3D.Text = text;
        else if (myLocalizeNonRomanicSelector != null) myLocalizeNonRomanicSelector.text = text;
    }
}

/// <summary>A <see cref="Localize"/> that can add a prefix and a suffix, upper-case and colour its text.</summary>
public class SpecialLocalize : Localize
{
    public bool platformDependant;
    public string keyCursor = "";
    public bool addPrefix;
    public string prefix = "";
    public bool addSufix;
    public string sufix = "";
    public bool capitalize;
    public string colorrgbaInHex = "FFFFFFFF";
    public bool changeColor;

    public override string GetTranslation(string key)
    {
        var text = base.GetTranslation(key);
        if (addPrefix && prefix.Length > 0) text = prefix + text;
        if (addSufix && sufix.Length > 0) text = text + sufix;
        if (capitalize) text = text.ToUpper(CultureInfo.InvariantCulture);
        if (!changeColor) return text;
        if (myText != null) myText.RichText = true;
        return "<color=#" + colorrgbaInHex + ">" + text + "</color>";
    }
}

/// <summary>
/// A pair of labels for one text: the rich one for Latin-script languages, the plain one for the others. Each
/// write fills the label of the current script and hides the other.
/// </summary>
public class LocalizeNonRomanicSelector : Component
{
    public Label? romanic;
    public Label? nonRomanic;

    private Label? Chosen(bool latin) => latin ? romanic.OrNull() : nonRomanic.OrNull();

    public string text
    {
        get => Chosen(LocalizedTexts.IsRomanic())?.Text ?? "";
        set
        {
            var latin = LocalizedTexts.IsRomanic();
            if (Chosen(latin) is { } label) label.Text = value;
            HideOther(latin);
        }
    }

    public Color color
    {
        get => Chosen(LocalizedTexts.IsRomanic())?.Color ?? Color.White;
        set
        {
            var latin = LocalizedTexts.IsRomanic();
            if (Chosen(latin) is { } label) label.Color = value;
            HideOther(latin);
        }
    }

    private void HideOther(bool latin)
    {
        var other = latin ? nonRomanic.OrNull() : romanic.OrNull();
        other?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Lets both labels take a text as long as <paramref name="longest"/> without growing their buffers, each keeping the
    /// text it shows: for texts set in play that are known ahead.
    /// </summary>
    public void MakeRoomFor(string longest)
    {
        RoomFor(romanic.OrNull(), longest);
        RoomFor(nonRomanic.OrNull(), longest);
    }

    private static void RoomFor(Label? label, string longest)
    {
        if (label == null) return;
        var shown = label.Text;
        label.Text = longest;
        label.Text = shown;
    }
}

/// <summary>The world-text pair of <see cref="LocalizeNonRomanicSelector"/>, for texts drawn in the scene.</summary>
public class LocalizeNonRomanicSelector3D : Component
{
    public Quor.Engine.Rendering.TextRenderer? romanic;
    public Quor.Engine.Rendering.TextRenderer? nonRomanic;

    private Quor.Engine.Rendering.TextRenderer? Chosen(bool latin) => latin ? romanic.OrNull() : nonRomanic.OrNull();

    public string text
    {
        get => Chosen(LocalizedTexts.IsRomanic())?.Text ?? "";
        set
        {
            var latin = LocalizedTexts.IsRomanic();
            if (Chosen(latin) is { } t) t.Text = value;
            (latin ? nonRomanic.OrNull() : romanic.OrNull())?.SceneObject.SetActive(false);
        }
    }

    public Color color
    {
        get => Chosen(LocalizedTexts.IsRomanic())?.Color ?? Color.White;
        set
        {
            var latin = LocalizedTexts.IsRomanic();
            if (Chosen(latin) is { } t) t.Color = value;
            (latin ? nonRomanic.OrNull() : romanic.OrNull())?.SceneObject.SetActive(false);
        }
    }
}

/// <summary>A sprite chosen by the current language, with a default.</summary>
public class LocalizedSprite : Component
{
    [Serializable]
    public sealed class LogosByLocalization
    {
        public Localization.ForceLanguagesEnum language;
        public Quor.Engine.Rendering.Sprite? sprite;
    }

    public Image? spriteRenderer;
    public LogosByLocalization[] logosByLocalization = Array.Empty<LogosByLocalization>();
    public LogosByLocalization defaultLogo = new();

    protected override void OnCreate() => spriteRenderer ??= Get<Image>();

    protected override void OnStart()
    {
        if (!spriteRenderer.IsAlive()) return;
        var language = LocalizedTexts.Table()?.systemLanguage ?? "";
        foreach (var logo in logosByLocalization)
        {
            if (logo.language.ToString() != language) continue;
            spriteRenderer.Sprite = logo.sprite;
            return;
        }
        spriteRenderer.Sprite = defaultLogo.sprite;
    }
}

/// <summary>Texts carried by the component itself, for screens shown before the translation table exists.</summary>
public class FastLocalize : Component
{
    [Serializable]
    public sealed class FastTranslation
    {
        public Localization.ForceLanguagesEnum language;
        public string text = "";
    }

    public string keyInformation = "";
    public Label? textToTranslate;
    public List<FastTranslation> translationsList = new();

    protected override void OnStart()
    {
        if (!textToTranslate.IsAlive()) return;
        if (GetTranslation(GetCurrentLanguage()) is { } text) textToTranslate.Text = text;
    }

    public string? GetCurrentTranslation() => GetTranslation(GetCurrentLanguage());

    public string? GetTranslation(Localization.ForceLanguagesEnum language)
    {
        foreach (var t in translationsList)
            if (t.language == language) return t.text;
        return null;
    }

    public Localization.ForceLanguagesEnum GetCurrentLanguage()
    {
        var locale = Quor.Engine.Platform.EngineServices.Locale;
        return Localization.LanguageOfLocale(locale.LanguageCode, locale.LanguageIdentifier).Language;
    }

    /// <summary>The text in the device language, or the designed one when the list has none for it.</summary>
    public string CurrentText() => GetCurrentTranslation() ?? (textToTranslate.IsAlive() ? textToTranslate.Text : "");

    /// <summary>
    /// Takes a key's row of a translation table: an entry for each language column that holds a text, and the
    /// English text (or the source text) as the designed one. A key the table lacks leaves the key as the text.
    /// </summary>
    public void TakeRow(string tableText, string key)
    {
        keyInformation = key;
        translationsList.Clear();
        var records = TranslationCsvReader.ReadAll(tableText ?? "");
        var designed = key;
        if (records.Count > 0)
        {
            var header = records[0];
            foreach (var record in records)
            {
                if (record.Count < 2 || record[0] != key) continue;
                designed = TranslationCsvReader.Unescape(record[1]);
                for (var column = 2; column < header.Count && column < record.Count; column++)
                {
                    if (record[column].Length == 0 || !Enum.TryParse<Localization.ForceLanguagesEnum>(header[column], out var language)) continue;
                    var text = TranslationCsvReader.Unescape(record[column]);
                    translationsList.Add(new FastTranslation { language = language, text = text });
                    if (language == Localization.ForceLanguagesEnum.English) designed = text;
                }
                break;
            }
        }
        if (textToTranslate.IsAlive()) textToTranslate.Text = designed;
    }
}
