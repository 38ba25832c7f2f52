using System.Globalization;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Utils;

namespace QuorCasual.UI;

/// <summary>
/// A HUD element that can stand over a point of the world: every frame it takes the point's screen position through
/// the camera that draws the point's layer and places itself there through the HUD camera. Fades are the parts' own.
/// </summary>
public class UIObject : Component
{
    public Transform? transformToFollow;
    public float fadeTime = 0.5f;
    public RectTransform? rectTransform;
    public Camera? originCamera;
    public Transform? _trasform;

    public RectTransform? RectTransform => rectTransform;

    protected override void OnCreate()
    {
        rectTransform = Get<RectTransform>();
        _trasform = Transform;
    }

    public virtual void Init() { }

    public virtual void FadeIn() { }

    public virtual void FadeOut() { }

    public void SetTransformToFollow(Transform? trans)
    {
        transformToFollow = trans;
        if (trans != null && HalvaneUtils.Instance is { } utils) originCamera = utils.GetCameraLayer(trans.Owner.Layer, false);
        FollowTransform();
    }

    public void FollowTransform()
    {
        if (transformToFollow == null || originCamera == null || !transformToFollow.Owner.IsAlive()) return;
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
        if (hud == null) return;
        var at = hud.ScreenToWorldPoint(originCamera.WorldToScreenPoint(transformToFollow.Position));
        Transform.Position = at with { Z = 0f };
    }

    /// <summary>Part of the widgets' common interface; it changes nothing.</summary>
    public void SetVisible(bool visible) { }

    protected override void OnUpdate() => FollowTransform();

    protected static void Fade(Graphic? graphic, float alpha, float seconds)
    {
        if (graphic != null && graphic.IsAlive()) graphic.FadeTo(alpha, seconds);
    }
}

/// <summary>An arrow picture that can point in any direction.</summary>
public class UIArrow : UIObject
{
    public Image? uiImage;

    protected override void OnCreate()
    {
        base.OnCreate();
        uiImage = GetInChildren<Image>(true);
    }

    public override void FadeIn() => Fade(uiImage, 1f, fadeTime);

    public override void FadeOut() => Fade(uiImage, 0f, fadeTime);

    public void SetArrowRotation(float rotation)
    {
        if (uiImage != null) uiImage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
    }
}

/// <summary>A progress bar: a frame, a fill that moves to its value in a quarter second, and up to two separators.</summary>
public class UIBar : UIObject
{
    public const float FILL_SECONDS = 0.25f;

    public Sprite? barImage;
    public Sprite? progressBarImage;
    public float ammount;
    public Image? bar;
    public Image? progressBar;
    public Image[] imageDecorators = Array.Empty<Image>();
    public Image[] separators = Array.Empty<Image>();

    protected override void OnCreate()
    {
        base.OnCreate();
        bar = GetInChildren<Image>(true);
        if (bar != null && bar.Transform.ChildCount > 0) progressBar = bar.Transform.GetChild(0).Owner.GetInChildren<Image>(true);
    }

    public override void Init()
    {
        SetBarImage(barImage);
        SetBarProgressImage(progressBarImage);
        SetProgress(ammount);
    }

    public override void FadeIn() => FadeAll(1f);

    public override void FadeOut() => FadeAll(0f);

    private void FadeAll(float alpha)
    {
        Fade(bar, alpha, fadeTime);
        Fade(progressBar, alpha, fadeTime);
        foreach (var d in imageDecorators) Fade(d, alpha, fadeTime);
    }

    public virtual void SetProgress(float value01)
    {
        ammount = value01;
        if (progressBar is not { } fill) return;
        Tweening.FillAmount(() => fill.FillAmount, v => fill.FillAmount = v, value01, FILL_SECONDS, fill).WithEase(Ease.Linear);
    }

    public virtual void SetBarImage(Sprite? sprite)
    {
        barImage = sprite;
        if (bar != null) bar.Sprite = sprite;
    }

    public virtual void SetBarProgressImage(Sprite? sprite)
    {
        progressBarImage = sprite;
        if (progressBar != null) progressBar.Sprite = sprite;
    }

    /// <summary>Marks a range of 2 at the half and a range of 3 at the thirds of the fill; any other range shows no mark.</summary>
    public void PlaceSeparators(int size)
    {
        foreach (var s in separators)
            if (s != null) s.SceneObject.SetActive(false);
        if (progressBar?.RectTransform is not { } rect || size is not (2 or 3)) return;
        var x0 = rect.Rect.X;
        var w = rect.Rect.Width;
        for (var i = 1; i < size && i - 1 < separators.Length; i++)
        {
            var s = separators[i - 1];
            if (s == null) continue;
            s.SceneObject.SetActive(true);
            if (s.RectTransform is { } at) at.AnchoredPosition = new Vector2(x0 + w * i / size, 0f);
        }
    }
}

/// <summary>A line of text with its colour.</summary>
public class UIText : UIObject
{
    public string text = "";
    public Color textColor = Color.White;
    public Label? uiText;

    protected override void OnCreate()
    {
        base.OnCreate();
        uiText = GetInChildren<Label>(true);
    }

    public override void Init()
    {
        SetText(text);
        SetColor(textColor);
    }

    public override void FadeIn() => Fade(uiText, 1f, fadeTime);

    public override void FadeOut() => Fade(uiText, 0f, fadeTime);

    public void SetText(string t)
    {
        text = t ?? "";
        if (uiText != null) uiText.Text = text;
    }

    public void SetColor(Color color)
    {
        textColor = color;
        if (uiText != null) uiText.Color = color with { A = uiText.Color.A };
    }
}

/// <summary>A picture of a given size; shown only while it has a sprite.</summary>
public class UIImage : UIObject
{
    public Sprite? image;
    public Vector2 size = new(20f, 20f);
    public Image? uiImage;

    protected override void OnCreate()
    {
        base.OnCreate();
        uiImage = GetInChildren<Image>(true);
    }

    public override void Init()
    {
        SetImage(image);
        SetSize(size);
    }

    public override void FadeIn() => Fade(uiImage, 1f, fadeTime);

    public override void FadeOut() => Fade(uiImage, 0f, fadeTime);

    public virtual void SetImage(Sprite? sprite)
    {
        if (sprite != null)
        {
            image = sprite;
            if (uiImage != null) uiImage.Sprite = sprite;
        }
        if (uiImage != null) uiImage.Enabled = image != null;
    }

    public virtual void SetSize(Vector2 value)
    {
        size = value;
        if (uiImage?.RectTransform is { } rect) rect.SizeDelta = value;
    }
}

/// <summary>The background plate of a widget, with the other pictures drawn on it.</summary>
public class UIPanel : UIObject
{
    public Sprite? backgroundImage;
    public Image? uiImage;
    public Image[] otherImages = Array.Empty<Image>();

    protected override void OnCreate()
    {
        base.OnCreate();
        uiImage = GetInChildren<Image>(true);
        if (uiImage != null) otherImages = uiImage.GetAllInChildren<Image>(true).ToArray();
    }

    public override void Init() => SetBackground(backgroundImage);

    public override void FadeIn() => FadeAll(1f);

    public override void FadeOut() => FadeAll(0f);

    private void FadeAll(float alpha)
    {
        Fade(uiImage, alpha, fadeTime);
        foreach (var i in otherImages)
            if (i != uiImage) Fade(i, alpha, fadeTime);
    }

    public virtual void SetBackground(Sprite? sprite)
    {
        backgroundImage = sprite;
        if (uiImage != null && sprite != null) uiImage.Sprite = sprite;
    }
}

/// <summary>
/// A counter over a character made of the parts it finds among its children (panel, image, text, bar, arrow): it
/// shows a value as a number, a bar of the range, "value/range" or what is left of the range, in the order of its
/// render types. It fades in when the tiles are on the board and out before the free fall; blocked, it ignores changes.
/// </summary>
public class UICounter : UIObject
{
    public enum RenderType { None = 0, Counter = 1, Bar = 2, RangedCounter = 3, DescendentCounter = 4 }

    public Sprite? background;
    public Sprite? image;
    public string text = "";
    public float progress;
    public List<RenderType> renderTypes = new();
    public UIPanel? uiPanel;
    public UIImage? uiImage;
    public UIText? uiText;
    public UIBar? uiBar;
    public UIArrow? uiArrow;
    public bool isBlocked;

    protected override void OnCreate()
    {
        base.OnCreate();
        FindParts();
    }

    private void FindParts()
    {
        uiPanel ??= Part<UIPanel>();
        uiImage ??= Part<UIImage>();
        uiText ??= Part<UIText>();
        uiBar ??= Part<UIBar>();
        uiArrow ??= Part<UIArrow>();
    }

    private T? Part<T>() where T : UIObject
    {
        foreach (var p in GetAllInChildren<T>(true))
            if (p != (UIObject)this) return p;
        return null;
    }

    public override void Init()
    {
        FindParts();
        SetData(background, image, text, progress);
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.Logic is { } flow)
        {
            flow.AddActionSpecified(ActionMoments.AfterTheTilesAreOnTheBoard, FadeInAfterTIlesOnBoard, 0);
            flow.AddActionSpecified(ActionMoments.BeforeFreeFall, FadeOutBeforeFreeFall, 0);
        }
    }

    public void SetData(Sprite? bgSprite, Sprite? sprite, string text, float progress01)
    {
        if (uiPanel != null) SetBackground(bgSprite);
        if (uiImage != null) SetImage(sprite);
        if (uiText != null) SetText(text);
        if (uiBar != null) SetProgress(progress01);
    }

    public void SetBackground(Sprite? sprite)
    {
        if (isBlocked) return;
        background = sprite;
        uiPanel?.SetBackground(sprite);
    }

    public void SetImage(Sprite? sprite)
    {
        if (isBlocked || sprite == null) return;
        image = sprite;
        uiImage?.SetImage(sprite);
    }

    public void SetText(string value)
    {
        if (isBlocked) return;
        text = value ?? "";
        uiText?.SetText(text);
    }

    public void SetProgress(float value01)
    {
        if (isBlocked) return;
        progress = value01;
        uiBar?.SetProgress(value01);
    }

    public void SetArrowRotation(float rotation)
    {
        if (isBlocked) return;
        uiArrow?.SetArrowRotation(rotation);
    }

    /// <summary>Draws the value by each render type in turn; a later text type overwrites an earlier one.</summary>
    public void UpdateData(int value, int counterRange)
    {
        foreach (var type in renderTypes)
            switch (type)
            {
                case RenderType.Counter:
                    SetText(value.ToString(CultureInfo.InvariantCulture));
                    break;
                case RenderType.Bar:
                    SetProgress(counterRange == 0 ? 0f : (float)value / counterRange);
                    if (!isBlocked) uiBar?.PlaceSeparators(counterRange);
                    break;
                case RenderType.RangedCounter:
                    SetText(value.ToString(CultureInfo.InvariantCulture) + "/" + counterRange.ToString(CultureInfo.InvariantCulture));
                    break;
                case RenderType.DescendentCounter:
                    SetText(Math.Clamp(counterRange - value, 0, Math.Max(0, counterRange)).ToString(CultureInfo.InvariantCulture));
                    break;
            }
    }

    public void Block(bool val) => isBlocked = val;

    public override void FadeIn()
    {
        foreach (var part in Parts()) part.FadeIn();
    }

    public override void FadeOut()
    {
        foreach (var part in Parts()) part.FadeOut();
    }

    private IEnumerable<UIObject> Parts()
    {
        if (uiPanel != null) yield return uiPanel;
        if (uiImage != null) yield return uiImage;
        if (uiText != null) yield return uiText;
        if (uiBar != null) yield return uiBar;
        if (uiArrow != null) yield return uiArrow;
    }

    public bool FadeInAfterTIlesOnBoard()
    {
        if (this.IsAlive()) FadeIn();
        return true;
    }

    public bool FadeOutBeforeFreeFall()
    {
        if (this.IsAlive()) FadeOut();
        return true;
    }
}

/// <summary>A counter that pulses through an animator bool while its owner says so.</summary>
public class UICounterTrevask : UICounter
{
    public string pulstateBool = "pulsate";
    public Animator? animator;

    public void Pulsate() => animator?.SetBool(pulstateBool, true);

    public void Idle() => animator?.SetBool(pulstateBool, false);
}

/// <summary>Tap, long press and release of a HUD element; a click after a drag is not a tap.</summary>
public class UIButtonPress : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    public float longPressTime = 0.2f;
    public bool pressed;
    public bool dragging;
    public bool longPressTriggered;
    public float timePressStarted;
    public UiEvent onTap = new();
    public UiEvent onPressed = new();
    public UiEvent onReleased = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = GameTime.Now;
        pressed = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onReleased.Invoke();
        pressed = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!dragging) onTap.Invoke();
    }

    public void OnBeginDrag(PointerEventData eventData) => dragging = true;

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void OnUpdate()
    {
        if (!pressed || longPressTriggered) return;
        if (GameTime.Now - timePressStarted > longPressTime)
        {
            longPressTriggered = true;
            onPressed.Invoke();
        }
    }
}

/// <summary>The icon, text and lock of a small HUD counter; hidden until its owner shows it.</summary>
public class GenericCounter : Component
{
    public Label? uiText;
    public SceneObject? lockedImage;
    public Image? iconImage;

    protected override void OnCreate()
    {
        if (lockedImage.IsAlive()) lockedImage!.SetActive(false);
        SceneObject.SetActive(false);
    }
}

/// <summary>The base of the HUD's special-tile counters; it has nothing of its own.</summary>
public class SpecialTileCounterController : Component
{
}
