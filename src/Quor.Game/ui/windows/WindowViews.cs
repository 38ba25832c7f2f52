using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The building blocks the game's window templates are made of: painted backgrounds, buttons, icon buttons,
/// panels, bars and texts, laid out in the 1080 x 1920 reference canvas. Controls stay in the band that every
/// supported window shape shows (about 1240 units tall around the centre), above the decoration painted into the
/// lower fifth of the menu background.
/// </summary>
public static class WindowViews
{
    /// <summary>The menus' painted background (stretched, not a touch target), named so layout checks recognise it.</summary>
    public static Image Background(SceneObject parent, string look)
    {
        var bg = WindowCatalogue.Element<Image>("Background", parent);
        bg.Sprite = GameArt.Get(GameArt.BackgroundPath(look));
        bg.RectTransform.StretchToParent();
        bg.RaycastTarget = false;
        // A screen of another shape than the picture's crops it instead of squashing its planets into ovals; the
        // planets stand at the picture's foot, so the crop takes the sky.
        bg.SceneObject.Add<CoverParent>().align = new Vector2(0.5f, 0f);
        bg.SceneObject.Transform.SetAsFirstSibling();
        return bg;
    }

    /// <summary>A painted button with a translated (or literal) label calling back on click.</summary>
    public static Button Button(SceneObject parent, string name, string key, Vector2 at, Vector2 size, string color, Action onClick, bool translate = true)
    {
        var image = Sliced(name, parent, GameArt.ButtonPath(color), at, size);
        var button = image.Add<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        image.Add<Audio.ButtonClickSound>().button = button;
        var label = WindowCatalogue.Text("Label", image.SceneObject, key, MathF.Min(64, size.Y * 0.45f));
        label.RectTransform.SizeDelta = size;
        label.RaycastTarget = false;
        if (!translate)
        {
            // Shown before the translation table is ready (the permissions scene): the text is final as given.
            label.Get<Localize>()!.Enabled = false;
            label.Text = key;
        }
        return button;
    }

    /// <summary>A round painted icon (settings, close, play, ...) that is a button.</summary>
    /// <summary>A pop-up's close button (the cross icon), which the back key presses while its pop-up is on top.</summary>
    public static Button CloseButton(SceneObject parent, Vector2 at, float size, Action onClick) => AnswerBackKey(IconButton(parent, "Close", "Close", at, size, onClick));

    /// <summary>Lets the back key press the button while the pop-up it lies in is on top (or, with no pop-up, its window).</summary>
    public static Button AnswerBackKey(Button button)
    {
        button.SceneObject.Add<ButtonBackKey>().target = button;
        return button;
    }

    public static Button IconButton(SceneObject parent, string name, string icon, Vector2 at, float size, Action onClick)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        image.Sprite = GameArt.Get(GameArt.IconPath(icon));
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RectTransform.AnchoredPosition = at;
        var button = image.Add<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        image.Add<Audio.ButtonClickSound>().button = button;
        return button;
    }

    /// <summary>A painted icon that only shows.</summary>
    public static Image Icon(SceneObject parent, string name, string icon, Vector2 at, float size)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        image.Sprite = GameArt.Get(GameArt.IconPath(icon));
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RectTransform.AnchoredPosition = at;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A nine-sliced painted picture (panel, frame, button face).</summary>
    public static Image Sliced(string name, SceneObject parent, string spritePath, Vector2 at, Vector2 size)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        image.Sprite = GameArt.Get(spritePath);
        image.Type = ImageType.Sliced;
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        return image;
    }

    /// <summary>A translated text at a place.</summary>
    public static Label Text(SceneObject parent, string name, string key, float size, Vector2 at, float width = 960f)
    {
        var label = WindowCatalogue.Text(name, parent, key, size);
        label.RectTransform.SizeDelta = new Vector2(width, size * 1.6f);
        label.RectTransform.AnchoredPosition = at;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A text written by code (formatted, or not a translation key): its translator is switched off.</summary>
    public static Label Written(SceneObject parent, string name, float size, Vector2 at, float width = 960f, float lines = 1f)
    {
        var label = Text(parent, name, "", size, at, width);
        label.Get<Localize>()!.Enabled = false;
        label.RectTransform.SizeDelta = new Vector2(width, size * 1.6f * lines);
        return label;
    }

    /// <summary>A horizontal bar: a painted track with a fill image whose fill amount shows a share.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var track = Sliced(name, parent, "Sprites/UI/BarTrack", at, size);
        track.RaycastTarget = false;
        var fill = WindowCatalogue.Element<Image>("Fill", track.SceneObject);
        fill.Sprite = GameArt.Get("Sprites/UI/BarFill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.StretchToParent();
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>The translation of a key through the game's table; the key itself without one.</summary>
    public static string Translate(string key) => LocalizedTexts.Table()?.Get(key) ?? key;

    public static readonly Color TitleColor = new(0.55f, 0.85f, 1f);
    public static readonly Color SoftColor = new(0.82f, 0.86f, 0.95f);
}
