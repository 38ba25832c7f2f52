/*
 * Builds windows, loading tips and mission entries from their templates under a screen-sized root
 * and measures them for layout faults. Open makes a window and Translate puts a language's texts
 * into its labels. Box then gives a shape's bounds in world space, and TextFaults compares each
 * label's preferred size with its rectangle. The layout checks mostly gather their findings as
 * sentences in a list and assert that it is empty, so one failing run names the faults together.
 * The theory rows come from the window catalogue, the tips enum and the narrator's own fields, so
 * they follow those as they change.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using Quor.Game.Tests.Foundation;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>
/// What can be seen wrong in a window without a person looking: every window of the game, laid out on the reference
/// screen with the texts of each language the game ships, keeps each button inside its pop-up's panel and clear of
/// the window's other buttons, and each text inside its box (no word broken, no line cut off); so does each tip of
/// the loading screen. The pictures of goals are checked on every shipped level (ShippedGoalPictureTests), those
/// of the pop-ups opened as the game opens them in WindowPictureTests.
/// </summary>
public sealed class WindowLayoutTests : FoundationTest
{
    /// <summary>Pixels of the reference screen a shape may pass its box by (anti-aliasing, rounding).</summary>
    private const float TOLERANCE = 2f;

    /// <summary>The columns of the translation table that the game ships texts in.</summary>
    private static readonly string[] Languages = ["English", "Spanish"];

    /// <summary>
    /// Must stay below Languages: static fields are initialised in the order they are written, and
    /// ReadTexts loops over that array.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> Texts = ReadTexts();

    /// <summary>
    /// Builds one table of key to text for each language. The language's column is found by its
    /// name in the header record, and the key is the first field of a row. Rows that are too short
    /// or empty in that column are left out, so their labels keep the template's text. TryAdd lets
    /// the first of two rows with the same key win.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> ReadTexts()
    {
        var text = File.ReadAllText(Path.Combine(HeadlessHost.FindRepoFolder("data")!, "content", "Translation", "translations.csv"));
        var records = TranslationCsvReader.ReadAll(text);
        var tables = new Dictionary<string, Dictionary<string, string>>();
        foreach (var language in Languages)
        {
            var column = records[0].IndexOf(language);
            var table = new Dictionary<string, string>();
            foreach (var r in records.Skip(1))
                if (r.Count > column && r[column].Length > 0) table.TryAdd(r[0], r[column]);
            tables[language] = table;
        }
        return tables;
    }

    /// <summary>
    /// Pairs each window of the catalogue with each language, so a window added there is tested
    /// with no change here.
    /// </summary>
    public static TheoryData<WindowId, string> Windows()
    {
        var data = new TheoryData<WindowId, string>();
        foreach (var record in WindowCatalogue.CreateDatabase().WindowsData)
            foreach (var language in Languages) data.Add(record.windowId, language);
        return data;
    }

    /// <summary>
    /// Registers the scene catalogue and the level windows first, then loads the template, whose
    /// result is taken as not null. The window hangs under a screen object of the given size, or of
    /// the reference resolution when none is given, and tests can reach that screen through the
    /// window's parent.
    /// </summary>
    private SceneObject Open(WindowId id, string language, Vector2? screenSize = null)
    {
        QuorCasual.AppManager.SceneCatalogue.Register(World.Current);
        LevelWindows.Install();
        var screen = RectTransform.Create("Screen", null);
        screen.SizeDelta = screenSize ?? WindowCatalogue.ReferenceResolution;
        var window = World.Current.Instantiate(ResourceLibrary.LoadTemplate(WindowCatalogue.TemplatePathOf(id))!, screen.Transform);
        Translate(window, language);
        return window;
    }

    /// <summary>
    /// Writes the translation straight into the label. A label without an enabled Localize, or
    /// whose key the table lacks, keeps the text of its template, and that text is then measured
    /// instead.
    /// </summary>
    private static void Translate(SceneObject root, string language)
    {
        foreach (var label in root.GetAllInChildren<Label>())
            if (label.Get<Localize>() is { Enabled: true } localize && Texts[language].TryGetValue(localize.key, out var translated))
                label.Text = translated;
    }

    public static TheoryData<string, string> Tips()
    {
        var data = new TheoryData<string, string>();
        // The enum's names double as the last part of the template paths, so each value needs a
        // template of that name.
        foreach (var tip in Enum.GetNames<QuorCasual.AppManager.TipsController.TipsEnum>())
            foreach (var language in Languages) data.Add(tip, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tips))]
    public void A_loading_tip_keeps_its_text_in_its_box(string tip, string language)
    {
        QuorCasual.Menu.Loading.LoadingScreenTemplate.EnsureRegistered();
        var screen = RectTransform.Create("Screen", null);
        screen.SizeDelta = WindowCatalogue.ReferenceResolution;
        // A tip is no window of the catalogue, so it is loaded by its own path and given a screen
        // here instead of going through Open.
        var copy = World.Current.Instantiate(ResourceLibrary.LoadTemplate(QuorCasual.AppManager.QuorManager.TIPS_PATH + tip)!, screen.Transform);
        Translate(copy, language);
        var faults = new List<string>();
        TextFaults(copy, faults);
        Assert.True(faults.Count == 0, tip + " (" + language + "): " + string.Join("; ", faults));
    }

    /// <summary>The narrator's fixed lines on the second planet's map (they are not translated).</summary>
    public static TheoryData<string> NarratorLines()
    {
        // Made only to read its text fields, so the rows follow the wording that the class holds.
        var lines = new QuorCasual.Maps.TutorialMapsManager();
        return new TheoryData<string>(lines.firstKeyText, lines.replayForKeyText1, lines.replayForKeyText2, lines.heroicUnlockedText, lines.welcomeText);
    }

    [Theory]
    [MemberData(nameof(NarratorLines))]
    public void The_map_narrator_pop_up_holds_each_of_its_lines_beside_the_narrator_robot(string line)
    {
        var window = Open(WindowId.MapTutorialPopup, "English");
        var view = window.Get<QuorCasual.UI.Windows.MapTutorialViewConfigurator>()!;
        // Replaces the text after Open has translated the window, so the line under test is the
        // one measured.
        view.tutorialText!.Text = line;
        var faults = new List<string>();
        TextFaults(window, faults);
        Assert.True(faults.Count == 0, string.Join("; ", faults));
        var speaker = view.v7laCharacterGameObject!.Get<Image>()!.Sprite;
        // Compared by reference: the pop-up has to show the very sprite that GameArt returns for
        // the narrator's look.
        Assert.Same(QuorCasual.Art.GameArt.Get(QuorCasual.Art.GameArt.RobotPath(QuorCasual.UI.Windows.TutorialPopupTemplates.NARRATOR_LOOK)), speaker);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Spanish")]
    public void A_mission_entry_keeps_its_completed_mark_clear_of_its_description(string language)
    {
        var window = Open(WindowId.MissionsPopup, language);
        var view = window.Get<QuorCasual.UI.PopUps.MissionsPopupConfigurator>()!;
        foreach (var template in new[] { view.defautlMissionPrefab, view.goToEventMissionPrefab, view.videoRewardMissionPrefab, view.nextPlanetPrefab })
        {
            var entry = World.Current.Instantiate(template!, window.Transform);
            var description = entry.FindChild("Description")!.Get<Label>()!;
            // The longest mission text, by number of characters, stands for the others as the
            // hardest to fit.
            description.Text = Texts[language].Where(t => t.Key.StartsWith("mission_", StringComparison.Ordinal)).MaxBy(t => t.Value.Length).Value;
            var faults = new List<string>();
            TextFaults(entry, faults);
            Assert.True(faults.Count == 0, template!.Name + ": " + string.Join("; ", faults));
            var (tMin, tMax) = Box(entry.FindChild("Description")!.Get<RectTransform>()!);
            var (cMin, cMax) = Box(entry.FindChild("Check")!.Get<RectTransform>()!);
            // Two boxes overlap only when their ranges cross on both axes. With the description
            // ending at X 100 and the mark starting at 100, the strict comparison is false, so
            // boxes that merely touch pass. The whole description box counts, not just the part
            // its text fills.
            Assert.False(tMin.X < cMax.X && cMin.X < tMax.X && tMin.Y < cMax.Y && cMin.Y < tMax.Y,
                template!.Name + ": the completed mark covers the description's box");
        }
    }

    /// <summary>
    /// One square screen and one tall one. On the 1080 by 2400 screen a square picture, for
    /// example, has to grow to at least 2400 by 2400 to cover the height without being stretched.
    /// </summary>
    [Theory]
    [InlineData(WindowId.HomeMain, 960f, 960f)]
    [InlineData(WindowId.HomeMain, 1080f, 2400f)]
    [InlineData(WindowId.AgeConfirmMain, 960f, 960f)]
    public void A_full_screen_picture_keeps_its_shape_and_covers_a_screen_of_another_shape(WindowId id, float width, float height)
    {
        var window = Open(id, "English", new Vector2(width, height));
        var screen = window.Transform.Parent!.Owner.Get<RectTransform>()!;
        var background = window.GetAllInChildren<Image>().First(i => i.SceneObject.Name == "Background");
        // The boxes are read only after two steps, so any fitting done in the frame updates is
        // included.
        host.Step(2);
        var (min, max) = Box(background.RectTransform);
        var (sMin, sMax) = Box(screen);
        // The cast makes this a float division; whole numbers would drop the fraction and spoil
        // the comparison.
        var ratio = (float)background.Sprite!.Rect.W / background.Sprite.Rect.H;
        Assert.True(MathF.Abs(ratio - (max.X - min.X) / (max.Y - min.Y)) < 0.01f, "the picture is " + (max - min) + " for a ratio of " + ratio);
        // Covering means reaching each edge of the screen or going past it, with a gap of up to
        // TOLERANCE let through.
        Assert.True(min.X <= sMin.X + TOLERANCE && min.Y <= sMin.Y + TOLERANCE && max.X >= sMax.X - TOLERANCE && max.Y >= sMax.Y - TOLERANCE,
            "the picture leaves part of the screen bare");
    }

    /// <summary>
    /// Takes the smallest and largest coordinates over the corners, so their order does not matter.
    /// For a rotated shape the result is the upright box around it, which is larger than the shape.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        var corners = rt.GetWorldCorners();
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        return (min, max);
    }

    private static float ScaleOf(RectTransform rt)
    {
        var (min, max) = Box(rt);
        return rt.Rect.Size.X > 0 ? (max.X - min.X) / rt.Rect.Size.X : 1f;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_keeps_its_buttons_in_its_panel_and_apart_and_its_texts_in_their_boxes(WindowId id, string language)
    {
        var window = Open(id, language);
        var faults = new List<string>();

        var panel = window.FindChild(WindowClips.PanelPath)?.Get<Image>();
        // A window with no panel, a panel without a sprite or an inactive one skips this check, as
        // there is no visible edge to stay inside.
        if (panel is { Sprite: not null } && panel.SceneObject.ActiveInHierarchy)
        {
            var (pMin, pMax) = Box(panel.RectTransform);
            foreach (var button in panel.SceneObject.GetAllInChildren<Button>())
            {
                var (bMin, bMax) = Box(button.Get<RectTransform>()!);
                // With the panel's left edge at 100, a button starting at 98 passes and one
                // starting at 97 is reported.
                if (bMin.X < pMin.X - TOLERANCE || bMin.Y < pMin.Y - TOLERANCE || bMax.X > pMax.X + TOLERANCE || bMax.Y > pMax.Y + TOLERANCE)
                    faults.Add("the button " + button.SceneObject.Name + " sticks out of the panel");
            }
        }

        // A screen shows all its buttons at once; a pop-up's template may hold alternatives in one place (the one the
        // pop-up's state calls for is shown), so only a screen's are held apart here.
        var screen = WindowCatalogue.CreateDatabase().WindowsData.First(r => r.windowId == id).windowType == WindowType.Navigation;
        var buttons = screen ? window.GetAllInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList() : [];
        // The inner index starts after the outer one, so each pair is compared once: three buttons
        // give 0-1, 0-2 and 1-2.
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].SceneObject, buttons[j].SceneObject);
                // A button nested in another naturally lies over it, so such pairs are not faults.
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) continue;
                var (aMin, aMax) = Box(a.Get<RectTransform>()!);
                var (bMin, bMax) = Box(b.Get<RectTransform>()!);
                // The boxes must overlap by more than TOLERANCE on both axes: a ending at 102 and
                // b starting at 100 still counts as apart.
                if (aMin.X < bMax.X - TOLERANCE && bMin.X < aMax.X - TOLERANCE && aMin.Y < bMax.Y - TOLERANCE && bMin.Y < aMax.Y - TOLERANCE)
                    faults.Add("the buttons " + a.Name + " and " + b.Name + " cover each other");
            }

        TextFaults(window, faults);
        Assert.True(faults.Count == 0, id + " (" + language + "): " + string.Join("; ", faults));
    }

    /// <summary>Each plain text shown keeps its words and lines inside its box.</summary>
    private static void TextFaults(SceneObject root, List<string> faults)
    {
        foreach (var label in root.GetAllInChildren<Label>())
        {
            // Splitting rich text at its spaces could cut a tag in two, so only plain labels are
            // measured.
            if (label.Text.Length == 0 || label.RichText) continue;
            var rect = label.RectTransform.Rect.Size;
            // Such a label does not wrap, so the full text has to fit the width and the word check
            // below does not apply.
            if (label.HorizontalOverflow == HorizontalWrapMode.Overflow)
            {
                if (label.PreferredWidth > rect.X + TOLERANCE) faults.Add("the text \"" + label.Text + "\" is wider than its box");
                continue;
            }
            // A wrapping label can break only between words, so its widest word decides whether
            // the width is enough. Text made of blanks alone gives no words, and an empty string
            // is measured instead.
            var words = label.Text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
            var widest = words.Length == 0 ? "" : words.MaxBy(w => Measure(label, w))!;
            // The height is looked at only when the words fit, so a label reports one fault at
            // most. It matters only with Truncate, where lines beyond the box are not drawn.
            if (Measure(label, widest) > rect.X + TOLERANCE) faults.Add("the word \"" + widest + "\" of \"" + label.Text + "\" is wider than its box");
            else if (label.VerticalOverflow == VerticalWrapMode.Truncate && label.PreferredHeight > rect.Y + TOLERANCE)
                faults.Add("the text \"" + label.Text + "\" has more lines than its box holds");
        }
    }

    /// <summary>
    /// Puts the text into the label itself so that its own font settings apply, then restores the
    /// old text. Without that, TextFaults would go on to check and report the last measured word.
    /// </summary>
    private static float Measure(Label label, string text)
    {
        var probe = label.Text;
        label.Text = text;
        var width = label.PreferredWidth;
        label.Text = probe;
        return width;
    }
}
