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
/// screen with its English texts, keeps each button inside its pop-up's panel and each text inside its box (no word
/// broken, no line cut off). The pictures of goals are checked on every shipped level (ShippedGoalPictureTests), those
/// of the pop-ups opened as the game opens them in WindowPictureTests.
/// </summary>
public sealed class WindowLayoutTests : FoundationTest
{
    /// <summary>Pixels of the reference screen a shape may pass its box by (anti-aliasing, rounding).</summary>
    private const float TOLERANCE = 2f;

    private static readonly Dictionary<string, string> English = ReadEnglish();

    private static Dictionary<string, string> ReadEnglish()
    {
        var text = File.ReadAllText(Path.Combine(HeadlessHost.FindRepoFolder("data")!, "content", "Translation", "translations.csv"));
        var records = TranslationCsvReader.ReadAll(text);
        var english = records[0].IndexOf("English");
        var table = new Dictionary<string, string>();
        foreach (var r in records.Skip(1))
            if (r.Count > english) table.TryAdd(r[0], r[english]);
        return table;
    }

    public static TheoryData<WindowId> Windows()
    {
        var data = new TheoryData<WindowId>();
        foreach (var record in WindowCatalogue.CreateDatabase().WindowsData) data.Add(record.windowId);
        return data;
    }

    private SceneObject Open(WindowId id)
    {
        QuorCasual.AppManager.SceneCatalogue.Register(World.Current);
        LevelWindows.Install();
        var screen = RectTransform.Create("Screen", null);
        screen.SizeDelta = WindowCatalogue.ReferenceResolution;
        var window = World.Current.Instantiate(ResourceLibrary.LoadTemplate(WindowCatalogue.TemplatePathOf(id))!, screen.Transform);
        foreach (var label in window.GetAllInChildren<Label>())
            if (label.Get<Localize>() is { Enabled: true } localize && English.TryGetValue(localize.key, out var english))
                label.Text = english;
        return window;
    }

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
    public void A_window_keeps_its_buttons_in_its_panel_and_its_texts_in_their_boxes(WindowId id)
    {
        var window = Open(id);
        var faults = new List<string>();

        var panel = window.FindChild(WindowClips.PanelPath)?.Get<Image>();
        if (panel is { Sprite: not null } && panel.SceneObject.ActiveInHierarchy)
        {
            var (pMin, pMax) = Box(panel.RectTransform);
            foreach (var button in panel.SceneObject.GetAllInChildren<Button>())
            {
                var (bMin, bMax) = Box(button.Get<RectTransform>()!);
                if (bMin.X < pMin.X - TOLERANCE || bMin.Y < pMin.Y - TOLERANCE || bMax.X > pMax.X + TOLERANCE || bMax.Y > pMax.Y + TOLERANCE)
                    faults.Add("the button " + button.SceneObject.Name + " sticks out of the panel");
            }
        }

        foreach (var label in window.GetAllInChildren<Label>())
        {
            if (label.Text.Length == 0 || label.RichText) continue;
            var rect = label.RectTransform.Rect.Size;
            if (label.HorizontalOverflow == HorizontalWrapMode.Overflow)
            {
                if (label.PreferredWidth > rect.X + TOLERANCE) faults.Add("the text \"" + label.Text + "\" is wider than its box");
                continue;
            }
            var words = label.Text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
            var widest = words.Length == 0 ? "" : words.MaxBy(w => Measure(label, w))!;
            if (Measure(label, widest) > rect.X + TOLERANCE) faults.Add("the word \"" + widest + "\" of \"" + label.Text + "\" is wider than its box");
            else if (label.VerticalOverflow == VerticalWrapMode.Truncate && label.PreferredHeight > rect.Y + TOLERANCE)
                faults.Add("the text \"" + label.Text + "\" has more lines than its box holds");
        }

        Assert.True(faults.Count == 0, id + ": " + string.Join("; ", faults));
    }

    private static float Measure(Label label, string text)
    {
        var probe = label.Text;
        label.Text = text;
        var width = label.PreferredWidth;
        label.Text = probe;
        return width;
    }
}
