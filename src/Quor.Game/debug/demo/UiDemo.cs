/*
 * Builds a UI panel from scene objects and returns its live parts to the caller. Build makes the
 * event system with one audio source, then the canvas and its widgets, with the docked flag
 * choosing sizes and placement; MakeButton makes each row of the list. Add creates a graphic,
 * while Anchor and Stretch place it. Sprites are drawn by RoundedSprite or, when docked, taken
 * from the game's art if found. The toggle and the buttons share the one audio source, so muting
 * it silences the clicks.
 */
using System.Numerics;
using Quor.Engine.Audio;
using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Text;
using Quor.Engine.UI;

using QuorCasual.Art;

namespace QuorCasual.Demo;

/// <summary>
/// A window-like panel that shows the UI toolkit at work: a title, a scrolling list of buttons (a click logs
/// the button's name and plays a short click), a toggle and a progress bar, on a canvas scaled from a portrait
/// reference resolution. Built full-screen over a backdrop, or docked: a short window along the bottom of the
/// screen, in the game's painted look, with the list on the left and the toggle and bar on the right.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// Number of rows in the list, and so the length of Parts.Buttons. Fourteen rows are taller
    /// than the view in both layouts, so there is something to scroll.
    /// </summary>
    public const int ButtonCount = 14;

    /// <summary>The parts of the built panel, for scripted checks.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        public required EventSystem EventSystem { get; init; }
        public required Label Title { get; init; }
        public required ScrollRect Scroll { get; init; }
        /// <summary>
        /// In list order: index 0 is "Robot 01".
        /// </summary>
        public required List<Button> Buttons { get; init; }
        public required Toggle Toggle { get; init; }
        public required Image ProgressFill { get; init; }
        public required Label ProgressText { get; init; }
        /// <summary>Plays <see cref="ClickClip"/> when a listed button is clicked.</summary>
        public required AudioSource ClickSound { get; init; }
    }

    /// <summary>
    /// Filled on the first read of ClickClip, then shared by later clicks and later panels.
    /// </summary>
    private static AudioClip? clickClip;

    /// <summary>A short synthesised click: a falling tone with a noisy attack, 70 ms, made once.</summary>
    public static AudioClip ClickClip => clickClip ??= MakeClick();

    /// <summary>
    /// Each call makes a new event system, audio source and canvas; only the click clip is reused
    /// between calls.
    /// </summary>
    public static Parts Build(bool docked = false)
    {
        // White, so that each image's Color becomes its tint. With 48 pixels and a radius of 18, a
        // middle band of 12 pixels is left to stretch.
        var panelSprite = RoundedSprite("demo_panel", 48, 18, new Color32(255, 255, 255));
        var events = new SceneObject("EventSystem").Add<EventSystem>();
        var sound = events.SceneObject.Add<AudioSource>();
        sound.PlayOnActivation = false;
        sound.Volume = 0.6f;
        var canvas = Canvas.Create("Demo Canvas");
        var scaler = canvas.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        Image panel;
        if (!docked)
        {
            var backdrop = Add<Image>("Backdrop", canvas.Transform);
            backdrop.RectTransform.StretchToParent();
            backdrop.Color = new Color(0.08f, 0.1f, 0.16f);
            panel = Add<Image>("Panel", canvas.Transform);
            panel.Sprite = panelSprite;
            panel.Type = ImageType.Sliced;
            panel.Color = new Color(0.2f, 0.24f, 0.36f);
            panel.RectTransform.SizeDelta = new Vector2(900, 1400);
        }
        else
        {
            panel = Add<Image>("Panel", canvas.Transform);
            // No Color is set in this branch, unlike the full-screen one. The generated sprite
            // takes over when the lookup gives null.
            panel.Sprite = GameArt.Get("Sprites/UI/Panel") ?? panelSprite;
            panel.Type = ImageType.Sliced;
            // The pivot is on the bottom edge, so the panel rests 18 units above the canvas
            // bottom. A width of 1044 out of the reference 1080 leaves 18 on each side as well.
            Anchor(panel.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(1044, 590));
        }

        var title = Add<Label>("Title", panel.Transform);
        title.Text = "Robot <b>Workshop</b>";
        title.FontSize = docked ? 50 : 64;
        title.Alignment = TextAnchor.MiddleCenter;
        // The anchors span the parent's width, so the -80 is relative: 1044 - 80 = 964 wide.
        // Vertically they coincide, so 64 is the height itself, starting 26 below the panel's top.
        if (docked) Anchor(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(-80, 64));
        else Anchor(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-60, 90));

        var subtitle = Add<Label>("Subtitle", panel.Transform);
        subtitle.Text = "<color=#FFD060>Мастерская</color> · Taller · Atelier";
        subtitle.FontSize = docked ? 28 : 34;
        subtitle.Color = new Color(0.8f, 0.85f, 1f);
        subtitle.Alignment = TextAnchor.MiddleCenter;
        // The docked subtitle ends 88 + 40 = 128 below the panel's top and the list starts at 140,
        // so a taller text needs the list's top offset moved too.
        if (docked) Anchor(subtitle.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -88), new Vector2(-80, 40));
        else Anchor(subtitle.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -125), new Vector2(-60, 50));

        // Scroll view: a masked viewport and a content column sized by its buttons.
        var view = Add<Image>("Scroll View", panel.Transform);
        view.Sprite = panelSprite;
        view.Type = ImageType.Sliced;
        view.Color = docked ? new Color(0.04f, 0.06f, 0.16f, 0.75f) : new Color(0.12f, 0.14f, 0.22f);
        // Docked, the view is 590 - 40 - 140 = 410 high and takes the left 60% of the panel.
        // Full-screen it is 1400 - 540 = 860 high, and the shift of 70 puts its bottom at 340,
        // clear of the toggle.
        if (docked) Stretch(view.RectTransform, Vector2.Zero, new Vector2(0.6f, 1), new Vector2(44, 40), new Vector2(-10, -140));
        else Anchor(view.RectTransform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(-80, -540));
        view.Add<Mask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;

        // Anchored and pivoted at the view's top edge, so the column grows downwards as its height
        // is fitted; the zero SizeDelta keeps it as wide as the view.
        var content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var column = content.Add<VerticalLayoutGroup>();
        column.Padding = docked ? new RectOffset(16, 16, 16, 16) : new RectOffset(24, 24, 24, 24);
        column.Spacing = docked ? 12 : 16;
        // Rows keep their preferred height instead of sharing out spare space. The fitted column
        // is then 14 * 96 + 13 * 12 + 32 = 1532 high when docked, and 14 * 110 + 13 * 16 + 48 =
        // 1796 otherwise.
        column.ChildForceExpandHeight = false;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        // Docked, the right column says which robot was picked last.
        Label? status = null;
        // Made before the buttons because their click handlers capture it. It stays null in the
        // full-screen layout, which the handler tests for.
        if (docked)
        {
            status = Add<Label>("Status", panel.Transform);
            status.Text = "Pick a robot\nto work on";
            status.FontSize = 34;
            status.Color = new Color(0.8f, 0.85f, 1f);
            status.Alignment = TextAnchor.MiddleCenter;
            status.RaycastTarget = false;
            // Fills the gap in the right column: its bottom at 140 clears the bar's top at 120,
            // and its top, 250 below the panel's top, clears the toggle's bottom at 240.
            Stretch(status.RectTransform, new Vector2(0.6f, 0), new Vector2(1, 1), new Vector2(20, 140), new Vector2(-44, -250));
        }
        var buttons = new List<Button>();
        for (var i = 1; i <= ButtonCount; i++)
        {
            // The remainder of i by 3 picks the action: 1 gives Repair, 2 Recharge and 3 Upgrade,
            // then it repeats.
            var b = MakeButton($"Robot {i:00}", content.Transform, panelSprite, i % 3 == 0 ? "Upgrade" : i % 3 == 1 ? "Repair" : "Recharge", i, docked, sound, status);
            buttons.Add(b);
        }

        // Toggle: a box with a check mark and a label.
        var toggleRoot = RectTransform.Create("Sound Toggle", panel.Transform);
        // Docked, both vertical anchors lie on the top edge, so the height is the difference of
        // the offsets: -160 - (-240) = 80, the same as in the full-screen layout.
        if (docked) Stretch(toggleRoot, new Vector2(0.6f, 1), new Vector2(1, 1), new Vector2(20, -240), new Vector2(-40, -160));
        else Anchor(toggleRoot, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 215), new Vector2(-80, 80));
        var box = Add<Image>("Box", toggleRoot.Transform);
        box.Sprite = panelSprite;
        box.Type = ImageType.Sliced;
        box.Color = new Color(0.9f, 0.92f, 1f);
        Anchor(box.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(70, 70));
        var check = Add<Image>("Checkmark", box.Transform);
        check.Sprite = panelSprite;
        check.Type = ImageType.Sliced;
        check.Color = new Color(0.25f, 0.75f, 0.45f);
        check.RectTransform.SizeDelta = new Vector2(44, 44);
        var toggle = toggleRoot.Add<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Set before the listener is added, so the starting value neither touches Mute nor writes
        // a log line.
        toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(on =>
        {
            // Only the sound stops: a click still logs its name and updates the status label.
            sound.Mute = !on;
            EngineLog.Info($"Sound {(on ? "on" : "off")}");
        });
        var toggleLabel = Add<Label>("Label", toggleRoot.Transform);
        toggleLabel.Text = docked ? "Sounds" : "Sound effects";
        toggleLabel.FontSize = 40;
        toggleLabel.Alignment = TextAnchor.MiddleLeft;
        toggleLabel.RaycastTarget = false;
        // Starts at 100, which is 30 past the box of 70. Taking the same 100 off the width keeps
        // the right edge at the end of the row.
        Anchor(toggleLabel.RectTransform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(-100, 0));

        // Progress bar: a track, a filled bar and a percentage.
        var track = Add<Image>("Progress", panel.Transform);
        track.Sprite = panelSprite;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.1f, 0.1f, 0.15f);
        if (docked) Stretch(track.RectTransform, new Vector2(0.6f, 0), new Vector2(1, 0), new Vector2(20, 50), new Vector2(-44, 120));
        else Anchor(track.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(-80, 70));
        var fill = Add<Image>("Fill", track.Transform);
        fill.Color = new Color(1f, 0.7f, 0.2f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The amount and the "65%" text below are set separately, so a caller that moves the bar
        // must update both ProgressFill and ProgressText.
        fill.FillAmount = 0.65f;
        fill.RaycastTarget = false;
        // With a centred pivot the -16 splits into a margin of 8 on each side of the track.
        Anchor(fill.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -16));
        var pct = Add<Label>("Percent", track.Transform);
        pct.Text = "65%";
        pct.FontSize = 38;
        pct.Alignment = TextAnchor.MiddleCenter;
        pct.RaycastTarget = false;
        pct.RectTransform.StretchToParent();

        return new Parts
        {
            Canvas = canvas, EventSystem = events, Title = title, Scroll = scroll, Buttons = buttons,
            Toggle = toggle, ProgressFill = fill, ProgressText = pct, ClickSound = sound,
        };
    }

    private static Button MakeButton(string name, Transform parent, Sprite sprite, string action, int index, bool docked, AudioSource sound, Label? status)
    {
        var bg = Add<Image>(name, parent);
        bg.Type = ImageType.Sliced;
        if (docked)
        {
            // Even rows look up the blue art and odd rows the purple; a null result falls back to
            // the sprite passed in.
            bg.Sprite = GameArt.Get(GameArt.ButtonPath(index % 2 == 0 ? "Blue" : "Purple")) ?? sprite;
        }
        else
        {
            bg.Sprite = sprite;
            bg.Color = index % 2 == 0 ? new Color(0.3f, 0.5f, 0.9f) : new Color(0.35f, 0.6f, 0.95f);
        }
        // The row sets no size of its own; the column's layout group reads this preferred height.
        var le = bg.Add<LayoutElement>();
        le.PreferredHeight = docked ? 96 : 110;
        var button = bg.Add<Button>();
        // Built once and captured by the handler. The status label shows it on two lines, while
        // the button's own text below stays on one.
        var picked = $"{name}\n<color=#FFE080>{action}</color>";
        button.OnClick.AddListener(() =>
        {
            EngineLog.Info($"Clicked {name}");
            sound.PlayOneShot(ClickClip);
            if (status != null) status.Text = picked;
        });
        var label = Add<Label>("Label", bg.Transform);
        label.Text = $"{name}  <color=#FFE080>{action}</color>";
        label.FontSize = docked ? 38 : 44;
        label.Alignment = TextAnchor.MiddleLeft;
        // Kept out of raycasts so that a press on the text reaches the button's image beneath.
        label.RaycastTarget = false;
        // Being 60 narrower and moved 10 to the right, the text is inset 40 on the left and 20 on
        // the right.
        Anchor(label.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(-60, 0));
        return button;
    }

    /// <summary>
    /// The RectTransform is added before the graphic, and callers place the graphic through it
    /// straight away.
    /// </summary>
    private static T Add<T>(string name, Transform parent) where T : Graphic, new()
    {
        var o = new SceneObject(name, parent);
        o.Add<RectTransform>();
        return o.Add<T>();
    }

    /// <summary>Stretches between two anchors, inset by offsets from the anchors' lower-left and upper-right corners.</summary>
    private static void Stretch(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        // Inward is positive for offsetMin and negative for offsetMax: (44, 40) with (-10, -140)
        // insets by 44 left, 40 bottom, 10 right and 140 top.
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    private static AudioClip MakeClick()
    {
        const int rate = 22050;
        // Multiplying before dividing keeps the integer arithmetic close: 1543500 / 1000 gives
        // 1543 samples.
        var samples = new float[rate * 70 / 1000];
        // A fixed seed gives the same click on each run. It must not be zero, because the xorshift
        // steps below would then yield only zeros.
        var noise = 0x2545F491u;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            // The phase is quadratic in t, so the pitch heard is 2400 - 28000t Hz, falling to
            // about 440 at 70 ms. By then the envelope is down to about 0.015.
            var tone = MathF.Sin(MathF.Tau * (2400f - 14000f * t) * t) * MathF.Exp(-t * 60f);
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            // The low 16 bits are scaled to between -1 and just under 1. The decay is far quicker
            // than the tone's, to about 37% after 2.5 ms, which leaves the noise at the attack
            // only.
            var hiss = ((noise & 0xFFFF) / 32768f - 1f) * MathF.Exp(-t * 400f);
            // The weights add up to 0.8, so a sample stays within plus or minus 0.8 and cannot
            // clip.
            samples[i] = 0.55f * tone + 0.25f * hiss;
        }
        return AudioClip.Create("ui_click", samples, 1, rate);
    }

    /// <summary>
    /// On an axis where min and max are equal, sizeDelta is the size itself; where they differ, it
    /// is added to the distance between them.
    /// </summary>
    private static void Anchor(RectTransform rt, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
    }

    /// <summary>A white rounded rectangle with soft edges, sliced at its corner radius.</summary>
    public static Sprite RoundedSprite(string name, int size, int radius, Color32 color)
    {
        // The size should be at least twice the radius, or the slice borders given below would
        // overlap.
        var tex = new Texture(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Distance of the pixel's centre outside the span from radius to size - radius,
                // and zero within it. With 48 and 18, x = 0 gives 17.5 and x = 24 gives 0, so dx
                // and dy are both above zero only in the corners.
                var dx = MathF.Max(0, MathF.Max(radius - px, px - (size - radius)));
                var dy = MathF.Max(0, MathF.Max(radius - py, py - (size - radius)));
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Fades over one pixel, from 1 at d = radius - 0.5 to 0 at radius + 0.5. A
                // straight edge has d = 17.5 at most and stays opaque, while the corner pixel has
                // about 24.7 and is clear.
                var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, color with { A = (byte)(a * color.A) });
            }
        tex.Apply();
        return Sprite.FromTexture(tex, 100f, name, new Vector4(radius, radius, radius, radius));
    }
}
