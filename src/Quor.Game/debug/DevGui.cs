using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;

namespace QuorCasual.DevTools;

/// <summary>
/// A small immediate-mode panel toolkit over the engine's UI: every frame the developer panels call
/// <see cref="Box"/>, <see cref="Button"/>, <see cref="Label"/>, <see cref="Toggle"/> and <see cref="TextField"/> in
/// drawing order; the calls reuse pooled UI elements on one overlay canvas, and what a frame did not ask for is
/// hidden. A button reports the click it received since the previous frame. Text fields take the keyboard while
/// focused (a click on one focuses it): digits, letters, space and Backspace. Rows flow left to right from
/// <see cref="BeginArea"/>; <see cref="NewLine"/> starts the next row. Positions are screen pixels from the top left.
/// <see cref="Slider"/> edits a number by pressing and dragging; <see cref="Opacity"/> fades what follows.
/// Lifecycle: one per development run, on the persistent developer-tools object.
/// </summary>
public sealed class DevGui : Component
{
    public const float ROW_HEIGHT = 26f;
    public const float FONT_SIZE = 15f;
    private const float GAP = 4f;

    public static readonly Color PanelColor = new(0.05f, 0.06f, 0.1f, 0.86f);
    public static readonly Color ButtonColor = new(0.22f, 0.27f, 0.42f, 0.95f);
    public static readonly Color FieldColor = new(0.92f, 0.93f, 0.96f, 1f);
    public static readonly Color Yellow = new(1f, 0.86f, 0.2f);
    public static readonly Color Red = new(0.85f, 0.2f, 0.2f);

    private sealed class Element
    {
        public required Image Back;
        public required Label Text;
        public Button? Button;
        public bool Clicked;
        public bool Used;
    }

    private readonly List<Element> boxes = new();
    private readonly List<Element> widgets = new();
    private readonly List<(Element Track, Image Fill)> sliders = new();
    private int sliderCursor;
    private string? draggedSlider;
    private readonly List<Action<DevGui>> panels = new();
    private int boxCursor;
    private int widgetCursor;
    private float areaLeft, areaWidth, x, y;
    private string? focusedField;
    private Canvas? canvas;
    private Transform? boxLayer;
    private Transform? widgetLayer;

    private bool covered;

    /// <summary>
    /// The opacity (0 to 1) of what is drawn from now on: it scales the alpha of every box, widget and text placed
    /// while it is set. A panel that changes it restores it when done; each pass starts at 1.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>A panel that takes the screen asks that the panels after it are not drawn in this pass.</summary>
    public void CoverTheRest() => covered = true;

    /// <summary>The field that has the keyboard; null when none.</summary>
    public string? FocusedField => focusedField;

    /// <summary>Adds a panel drawn every frame, after the ones added before it.</summary>
    public void AddPanel(Action<DevGui> panel) => panels.Add(panel);

    public void RemovePanel(Action<DevGui> panel) => panels.Remove(panel);

    protected override void OnCreate()
    {
        canvas = Canvas.Create("Developer Tools Canvas");
        canvas.SortingOrder = 30000;
        canvas.OverrideSorting = true;
        canvas.Transform.SetParent(Transform, false);
        // Boxes draw under every widget, whichever was made first.
        boxLayer = Layer("Boxes");
        widgetLayer = Layer("Widgets");
    }

    private Transform Layer(string name)
    {
        var layer = RectTransform.Create(name, canvas!.Transform);
        layer.AnchorMin = Vector2.Zero;
        layer.AnchorMax = Vector2.One;
        layer.OffsetMin = layer.OffsetMax = Vector2.Zero;
        return layer.Transform;
    }

    protected override void OnLateUpdate()
    {
        boxCursor = widgetCursor = sliderCursor = 0;
        Opacity = 1f;
        foreach (var e in boxes) e.Used = false;
        foreach (var e in widgets) e.Used = false;
        foreach (var (track, _) in sliders) track.Used = false;
        if (!InputSystem.Current.Finger.IsHeld) draggedSlider = null;
        // Only a scene without any event system gets one: a second one would answer while the game has switched its
        // own off, so a development run would take touches that the player's program refuses.
        if (EventSystem.Current == null && World.Current.FindFirst<EventSystem>(includeInactive: true) == null)
            _ = new SceneObject("Developer EventSystem").Add<EventSystem>();
        covered = false;
        for (var i = 0; i < panels.Count && !covered; i++) panels[i](this);
        Hide(boxes);
        Hide(widgets);
        foreach (var (track, _) in sliders)
            if (!track.Used && track.Back.SceneObject.ActiveSelf) track.Back.SceneObject.SetActive(false);
        // A click lands on one frame; what was not read by the next pass is dropped.
        foreach (var e in widgets) e.Clicked = false;
    }

    private static void Hide(List<Element> list)
    {
        foreach (var e in list)
            if (!e.Used && e.Back.SceneObject.ActiveSelf) e.Back.SceneObject.SetActive(false);
    }

    // ---- Layout ----

    /// <summary>A titled panel box at the rectangle; the rows that follow flow inside it.</summary>
    public void BeginArea(float left, float top, float width, float height, string title)
    {
        var box = Take(boxes, "Box", false);
        Place(box, left, top, width, height, PanelColor, title, Color.White, TextAnchor.UpperCenter);
        areaLeft = left + GAP;
        areaWidth = width - 2 * GAP;
        x = areaLeft;
        y = top + (title.Length > 0 ? ROW_HEIGHT : GAP);
    }

    public void NewLine()
    {
        x = areaLeft;
        y += ROW_HEIGHT + GAP;
    }

    public void Space(float pixels) => x += pixels;

    /// <summary>The width left in the current row.</summary>
    public float RowWidthLeft => areaLeft + areaWidth - x;

    // ---- Widgets ----

    /// <summary>A box without function (the panel's own backgrounds and frames).</summary>
    public void Box(float left, float top, float width, float height, Color color)
    {
        var box = Take(boxes, "Box", false);
        Place(box, left, top, width, height, color, "", Color.White, TextAnchor.MiddleCenter);
    }

    public void Label(string text, float width = 0f, Color? color = null)
    {
        var e = Take(widgets, "Label", false);
        var w = width > 0 ? width : Measure(e, text) + 12f;
        Place(e, x, y, w, ROW_HEIGHT, new Color(0, 0, 0, 0), text, color ?? Color.White, TextAnchor.MiddleLeft);
        x += w + GAP;
    }

    /// <summary>A button; true on the pass after it was clicked.</summary>
    public bool Button(string text, float width = 0f, Color? color = null)
    {
        var e = Take(widgets, "Button", true);
        var w = width > 0 ? width : Measure(e, text) + 14f;
        Place(e, x, y, w, ROW_HEIGHT, color ?? ButtonColor, text, Color.White, TextAnchor.MiddleCenter);
        x += w + GAP;
        var clicked = e.Clicked;
        e.Clicked = false;
        return clicked;
    }

    /// <summary>A toggle drawn as a button marked "[x]" or "[ ]"; answers the new value.</summary>
    public bool Toggle(string text, bool value, float width = 0f) =>
        Button((value ? "[x] " : "[ ] ") + text, width) ? !value : value;

    /// <summary>
    /// A horizontal slider of <paramref name="width"/> pixels with its value written on it; answers the new value,
    /// within <paramref name="min"/> to <paramref name="max"/>. A press on the slider sets the value at the pointer,
    /// and while that press is held, the value follows the pointer (also beyond the slider's ends, clamped).
    /// </summary>
    public float Slider(string id, float value, float min, float max, float width)
    {
        if (!(max > min)) throw new ArgumentException("A slider needs a maximum above its minimum (" + min + ", " + max + ")");
        var (track, fill) = TakeSlider();
        var finger = InputSystem.Current.Finger;
        var pointer = new Vector2(finger.Position.X, Quor.Engine.Platform.EngineServices.Screen.Height - finger.Position.Y);
        if (finger.IsDown && pointer.X >= x && pointer.X <= x + width && pointer.Y >= y && pointer.Y <= y + ROW_HEIGHT) draggedSlider = id;
        if (draggedSlider == id && finger.IsHeld) value = min + Math.Clamp((pointer.X - x) / width, 0f, 1f) * (max - min);
        value = Math.Clamp(value, min, max);
        Place(track, x, y, width, ROW_HEIGHT, FieldColor, value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), Color.Black, TextAnchor.MiddleCenter);
        fill.RectTransform.AnchorMax = new Vector2((value - min) / (max - min), 1f);
        fill.Color = Faded(ButtonColor);
        x += width + GAP;
        return value;
    }

    /// <summary>An editable text (digits only when <paramref name="digitsOnly"/>); answers the new text.</summary>
    public string TextField(string id, string text, float width, bool digitsOnly)
    {
        var e = Take(widgets, "Field", true);
        var focused = focusedField == id;
        if (focused) text = Typed(text, digitsOnly, out _);
        Place(e, x, y, width, ROW_HEIGHT, FieldColor, text + (focused ? "_" : ""), Color.Black, TextAnchor.MiddleLeft);
        x += width + GAP;
        if (e.Clicked)
        {
            e.Clicked = false;
            focusedField = id;
        }
        return text;
    }

    /// <summary>True once when Enter is pressed while the field has the keyboard.</summary>
    public bool SubmittedIn(string id)
    {
        if (focusedField != id) return false;
        var input = InputSystem.Current;
        return input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter);
    }

    /// <summary>A key went down this frame (nothing while a text field has the keyboard).</summary>
    public bool KeyPressed(Key key) => focusedField == null && InputSystem.Current.GetKeyDown(key);

    /// <summary>Takes the keyboard from the focused field.</summary>
    public void ReleaseFocus() => focusedField = null;

    private string Typed(string text, bool digitsOnly, out bool changed)
    {
        changed = false;
        var input = InputSystem.Current;
        if (input.GetKeyDown(Key.Escape))
        {
            focusedField = null;
            return text;
        }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
            changed = true;
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            if (input.GetKeyDown(k)) { text += (char)('0' + (k - Key.Digit0)); changed = true; }
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
            if (input.GetKeyDown(k)) { text += (char)('0' + (k - Key.Keypad0)); changed = true; }
        if (digitsOnly) return text.Length > 9 ? text[..9] : text;
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.GetKeyDown(k)) { text += (char)('a' + (k - Key.A)); changed = true; }
        if (input.GetKeyDown(Key.Space)) { text += ' '; changed = true; }
        return text.Length > 64 ? text[..64] : text;
    }

    /// <summary>The width of a text at the panel's size, an estimate before the text is laid out.</summary>
    public static float Measure(string text) => text.Length * FONT_SIZE * 0.6f + 14f;

    /// <summary>The text's laid-out width in the element's label.</summary>
    private static float Measure(Element e, string text)
    {
        e.Text.Text = text;
        return e.Text.PreferredWidth;
    }

    // ---- Elements ----

    private (Element Track, Image Fill) TakeSlider()
    {
        if (sliderCursor < sliders.Count)
        {
            var pooled = sliders[sliderCursor++];
            pooled.Track.Used = true;
            return pooled;
        }
        var track = Make("Slider", false);
        track.Back.RaycastTarget = true;
        var fill = new SceneObject("Fill", track.Back.Transform).Add<Image>();
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.RectTransform.OffsetMin = fill.RectTransform.OffsetMax = Vector2.Zero;
        // The value's text stays over the fill.
        track.Text.Transform.SetAsLastSibling();
        track.Used = true;
        sliders.Add((track, fill));
        sliderCursor = sliders.Count;
        return (track, fill);
    }

    private Color Faded(Color color) => new(color.R, color.G, color.B, color.A * Math.Clamp(Opacity, 0f, 1f));

    private Element Take(List<Element> list, string kind, bool clickable)
    {
        ref var cursor = ref (ReferenceEquals(list, boxes) ? ref boxCursor : ref widgetCursor);
        while (cursor < list.Count)
        {
            var candidate = list[cursor++];
            if ((candidate.Button != null) == clickable)
            {
                candidate.Used = true;
                return candidate;
            }
        }
        var e = Make(kind, clickable);
        list.Add(e);
        cursor = list.Count;
        e.Used = true;
        return e;
    }

    private Element Make(string kind, bool clickable)
    {
        var back = new SceneObject(kind, clickable || kind is "Label" or "Slider" ? widgetLayer : boxLayer).Add<Image>();
        back.RaycastTarget = clickable;
        var label = new SceneObject("Text", back.Transform).Add<Label>();
        label.FontSize = FONT_SIZE;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.OffsetMin = new Vector2(4, 0);
        label.RectTransform.OffsetMax = new Vector2(-4, -2);
        var e = new Element { Back = back, Text = label };
        if (clickable)
        {
            e.Button = back.SceneObject.Add<Quor.Engine.UI.Button>();
            e.Button.OnClick.AddListener(() => e.Clicked = true);
        }
        return e;
    }

    private void Place(Element e, float left, float top, float width, float height, Color back, string text, Color ink, TextAnchor alignment)
    {
        if (!e.Back.SceneObject.ActiveSelf) e.Back.SceneObject.SetActive(true);
        e.Back.RectTransform.SetInsetFromTopLeft(left, top, width, height);
        e.Back.Color = Faded(back);
        e.Text.Text = text;
        e.Text.Color = Faded(ink);
        e.Text.Alignment = alignment;
    }
}
