using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// A HUD text placed over a world object or at a HUD position. Created inactive; a label is free while its object
/// is inactive. Positions in the HUD come from the world point through the camera that sees it and the HUD camera.
/// </summary>
public class FloatingLabel : Component
{
    public Vector3 targetOffset = new(0f, 1f, 0f);
    public Label? myLabel;
    public RectTransform? myRectTransform;
    public Camera? camera3D;
    public Camera? hudCamera;

    protected override void OnCreate()
    {
        TakeParts();
        SceneObject.SetActive(false);
    }

    protected virtual void TakeParts()
    {
        myLabel ??= Get<Label>();
        myRectTransform ??= Get<RectTransform>();
    }

    public virtual void EnableLabel(string text, Color color, Transform target, float animTime, Sprite? sprite)
    {
        if (myLabel != null) myLabel.Color = color;
        EnableLabel(text, target, animTime, sprite);
    }

    public virtual void EnableLabel(string text, Transform target, float animTime, Sprite? sprite) => Show(text, target, targetOffset);

    /// <summary>
    /// Shows the number as <see cref="EnableLabel(string, Transform, float, Sprite?)"/> shows its decimal text; the
    /// digits are written into the label's own characters, so a number shown for the first time makes no string.
    /// </summary>
    public virtual void EnableNumber(int value, Transform target, float animTime, Sprite? sprite)
    {
        var length = WriteNumber(value);
        myLabel?.SetText(number.AsSpan(0, length));
        Place(target, targetOffset);
    }

    /// <summary>Room for any int as a plain decimal.</summary>
    private protected readonly char[] number = new char[11];

    /// <summary>The value's plain decimal ("-1234") in <see cref="number"/>; its length.</summary>
    private protected int WriteNumber(int value)
    {
        value.TryFormat(number, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
        return length;
    }

    public virtual void EnableLabel(string text, Vector3 uiPosition, float animTime, Sprite? sprite)
    {
        if (myLabel != null) myLabel.Text = text;
        Transform.Position = uiPosition;
        SceneObject.SetActive(true);
    }

    public virtual void SetCameras(Camera? camera, Camera? hud)
    {
        camera3D = camera;
        hudCamera = hud;
    }

    protected void Show(string text, Transform target, Vector3 offset)
    {
        if (myLabel != null) myLabel.Text = text;
        Place(target, offset);
    }

    /// <summary>Puts the label over the target, moved by the offset in the world, and shows it.</summary>
    protected void Place(Transform target, Vector3 offset)
    {
        var viewport = camera3D != null ? camera3D.WorldToViewportPoint(target.Position + offset) : Vector3.Zero;
        Transform.Position = ViewportToHud(viewport);
        SceneObject.SetActive(true);
    }

    /// <summary>A viewport point of the world camera as a HUD position (screen pixels without a HUD camera).</summary>
    public Vector3 ViewportToHud(Vector3 viewport)
    {
        if (hudCamera != null)
            return hudCamera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, hudCamera.Transform.Position.Z + 2f * hudCamera.NearClip));
        var screen = Quor.Engine.Platform.EngineServices.Screen;
        return new Vector3(viewport.X * screen.Width, viewport.Y * screen.Height, 0f);
    }
}

/// <summary>
/// The game's floating label: up to four digit places read from the left, so a shorter number is moved right to
/// stay centred on its target (by 0.27, 0.18 or 0.09 world units for one, two or three digits). A text of any other
/// length shows nothing and is placed at the target itself; a character that is not a digit leaves its place empty.
/// </summary>
public class QuorFloatingLabel : FloatingLabel
{
    public const int DIGIT_PLACES = 4;
    public Label? myLabelpro;
    private readonly char[] digits = new char[DIGIT_PLACES];

    protected override void TakeParts()
    {
        base.TakeParts();
        myLabelpro ??= myLabel;
    }

    /// <summary>The x shift of a number of <paramref name="length"/> characters; null when it shows no digits.</summary>
    public static float? DigitOffset(int length) => length switch
    {
        1 => 0.27f,
        2 => 0.18f,
        3 => 0.09f,
        4 => 0f,
        _ => null,
    };

    public override void EnableLabel(string text, Color color, Transform target, float animTime, Sprite? sprite)
    {
        if (myLabelpro != null) myLabelpro.Color = color;
        EnableLabel(text, target, animTime, sprite);
    }

    public override void EnableLabel(string text, Transform target, float animTime, Sprite? sprite) => ShowDigits(text, target);

    public override void EnableNumber(int value, Transform target, float animTime, Sprite? sprite) =>
        ShowDigits(number.AsSpan(0, WriteNumber(value)), target);

    /// <summary>Shows the text's digit places (any other character an empty place) over the target, shifted by its length.</summary>
    private void ShowDigits(ReadOnlySpan<char> text, Transform target)
    {
        if (DigitOffset(text.Length) is not { } shift)
        {
            Show("", target, Vector3.Zero);
            return;
        }
        for (var i = 0; i < text.Length; i++) digits[i] = char.IsAsciiDigit(text[i]) ? text[i] : ' ';
        myLabel?.SetText(digits.AsSpan(0, text.Length));
        Place(target, targetOffset with { X = targetOffset.X + shift });
    }

    public override void EnableLabel(string text, Vector3 uiPosition, float animTime, Sprite? sprite)
    {
        if (myLabelpro != null) myLabelpro.Text = text;
        Transform.Position = uiPosition;
        SceneObject.SetActive(true);
    }
}

/// <summary>
/// Keeps the floating labels of each template in a list and hands out an inactive one, making one only when all
/// are showing; labels are never destroyed. The labels <see cref="labelsMadeAhead"/> asks for are made with the
/// manager (with the HUD, as the level loads), so that play only makes one when more are showing at once.
/// </summary>
public class FloatingLabelManager : Component
{
    public ObjectTemplate?[] floatingLabel = Array.Empty<ObjectTemplate?>();
    /// <summary>How many labels of the template at the same index are made with the manager.</summary>
    public int[] labelsMadeAhead = Array.Empty<int>();
    public Camera? camera3D;
    public Camera? hudCamera;
    public List<FloatingLabel>[]? labelsLists;

    protected override void OnCreate()
    {
        camera3D ??= Camera.Main;
        if (camera3D != null)
        {
            MakeLabelsAhead();
            return;
        }
        Quor.Engine.Diagnostics.EngineLog.Info("Camera3D not found, inactive");
        Enabled = false;
    }

    private void MakeLabelsAhead()
    {
        for (var i = 0; i < labelsMadeAhead.Length && i < floatingLabel.Length; i++)
        {
            if (floatingLabel[i] is not { } template) continue;
            labelsLists ??= MakeLists();
            labelsLists[i].EnsureCapacity(labelsMadeAhead[i]);
            while (labelsLists[i].Count < labelsMadeAhead[i])
                if (MakeLabel(i, template) == null) break;
        }
    }

    public FloatingLabel? ShowLabel(string text, Color color, Transform target, float animTime, Sprite? image, int indexCache)
    {
        var label = Enabled ? GetLabelFromPool(indexCache) : null;
        label?.EnableLabel(text, color, target, animTime, image);
        return label;
    }

    public FloatingLabel? ShowLabel(string text, Transform target, float animTime, Sprite? image, int indexCache)
    {
        var label = Enabled ? GetLabelFromPool(indexCache) : null;
        label?.EnableLabel(text, target, animTime, image);
        return label;
    }

    /// <summary>Shows the number over the target as its plain decimal text, making no string.</summary>
    public FloatingLabel? ShowNumber(int value, Transform target, float animTime, Sprite? image, int indexCache)
    {
        var label = Enabled ? GetLabelFromPool(indexCache) : null;
        label?.EnableNumber(value, target, animTime, image);
        return label;
    }

    public FloatingLabel? ShowLabel(string text, Vector3 uiPosition, float animTime, Sprite? image, int indexCache)
    {
        var label = Enabled ? GetLabelFromPool(indexCache) : null;
        label?.EnableLabel(text, uiPosition, animTime, image);
        return label;
    }

    /// <summary>The first inactive label of the template, or a new one put behind those already there.</summary>
    public virtual FloatingLabel? GetLabelFromPool(int cacheIndex)
    {
        if (cacheIndex < 0 || cacheIndex >= floatingLabel.Length || floatingLabel[cacheIndex] is not { } template) return null;
        labelsLists ??= MakeLists();
        var list = labelsLists[cacheIndex];
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsAlive() && !list[i].SceneObject.ActiveSelf) return list[i];
        return MakeLabel(cacheIndex, template);
    }

    /// <summary>A new label of the template, put behind those already there and at the end of its list.</summary>
    private FloatingLabel? MakeLabel(int cacheIndex, ObjectTemplate template)
    {
        var made = World.Current.Instantiate(template, Transform);
        var label = made.Get<FloatingLabel>();
        if (label == null)
        {
            Debug.LogError("[" + nameof(FloatingLabelManager) + "] The template " + template.Name + " carries no floating label");
            World.Current.Destroy(made);
            return null;
        }
        made.Transform.SetSiblingIndex(0);
        labelsLists![cacheIndex].Add(label);
        label.SetCameras(camera3D, hudCamera);
        return label;
    }

    private List<FloatingLabel>[] MakeLists()
    {
        var lists = new List<FloatingLabel>[floatingLabel.Length];
        for (var i = 0; i < lists.Length; i++) lists[i] = new List<FloatingLabel>();
        return lists;
    }
}

/// <summary>The game's label manager: also keeps one decrement text per HUD element, updated while it shows.</summary>
public class QuorFloatingLabelManager : FloatingLabelManager
{
    public const int SCORE_TEMPLATE = 0;
    public const int DECREMENT_TEMPLATE = 2;
    public const int DECREMENT_GRADIENT = 3;

    public Dictionary<Transform, DecrementScoreTextController> decrementLabelDictionary = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        // Room for an entry for each decrement text made ahead, so showing them adds none.
        if (DECREMENT_TEMPLATE < labelsMadeAhead.Length) decrementLabelDictionary.EnsureCapacity(labelsMadeAhead[DECREMENT_TEMPLATE]);
    }

    /// <summary>Shows the decrement text of the element, or changes the text of the one it already shows.</summary>
    public void ManageDecrementLabel(string text, Transform transform, float animTime, Sprite? image, int indexCache)
    {
        if (decrementLabelDictionary.TryGetValue(transform, out var shown))
        {
            shown.UpdateText(text);
            return;
        }
        var label = ShowLabel(text, transform.Position, animTime, image, indexCache);
        var controller = label?.Get<DecrementScoreTextController>();
        if (controller == null) return;
        controller.SetID(transform);
        controller.SetColorGradient(DECREMENT_GRADIENT);
        controller.UpdateText(text);
        decrementLabelDictionary[transform] = controller;
    }

    public void RemoveDecrementLabel(DecrementScoreTextController controller)
    {
        if (controller.id != null && decrementLabelDictionary.TryGetValue(controller.id, out var held) && ReferenceEquals(held, controller))
            decrementLabelDictionary.Remove(controller.id);
    }
}

/// <summary>
/// A score pop-up's motion: it rises 0.3 units over <see cref="timeDisplayed"/> + <see cref="timeFading"/> seconds,
/// takes its colour from the gradient at its progress, and frees its label when the time is up.
/// </summary>
public class FloatingScoreTextController : Component
{
    public const float RISE = 0.3f;
    public Gradient? colorGradient;
    public Label? text;
    public float timeDisplayed = 1f;
    public float timeFading = 2f;
    public Color gradientValue;
    public float animValue;
    private float elapsed;
    private Vector3 start;

    protected override void OnEnable()
    {
        text ??= Get<Label>();
        animValue = 0f;
        elapsed = 0f;
        start = Transform.Position;
        AnimateGradient();
    }

    protected override void OnUpdate()
    {
        var total = timeDisplayed + timeFading;
        elapsed += GameTime.Delta;
        if (elapsed >= total)
        {
            AutoDestroy();
            return;
        }
        animValue = total > 0f ? elapsed / total : 1f;
        Transform.Position = Vector3.Lerp(start, start + new Vector3(0f, RISE, 0f), animValue);
        AnimateGradient();
    }

    public void SetColorGradient(Gradient? gradient)
    {
        colorGradient = gradient;
        AnimateGradient();
    }

    public virtual void AnimateGradient()
    {
        if (colorGradient == null) return;
        gradientValue = colorGradient.Evaluate(animValue);
        if (text != null) text.Color = gradientValue;
    }

    /// <summary>Frees the label for its manager.</summary>
    public void AutoDestroy() => SceneObject.SetActive(false);
}

/// <summary>The game's score pop-up: its colour follows the rise alone.</summary>
public sealed class QuorFloatingScoreTextController : FloatingScoreTextController
{
}

/// <summary>
/// A decrement text beside a goal: it shows for <see cref="duration"/> seconds (its start animation: a short rise and
/// the gradient run through), then ends and frees its element's entry; while it shows, a new decrement only changes
/// its text.
/// </summary>
public sealed class DecrementScoreTextController : Component
{
    public const float RISE = 0.25f;
    /// <summary>Where the text starts from its element, in HUD world units: above and to the right of it.</summary>
    public Vector3 startOffset = new(0.45f, 0.4f, 0f);
    public Gradient?[] colorGradients = Array.Empty<Gradient?>();
    public float time;
    public float duration = 1f;
    public Gradient? colorGradient;
    public Label? text;
    public int score;
    public Color gradientValue;
    private Vector3 start;
    /// <summary>The text's colour as made, given back each time the text shows so that it starts as a new one does.</summary>
    private Color? madeColor;

    public Transform? id { get; private set; }

    protected override void OnEnable()
    {
        text ??= Get<Label>();
        if (text != null)
        {
            if (madeColor is { } color) text.Color = color;
            else madeColor = text.Color;
        }
        time = 0f;
        start = Transform.Position + startOffset;
        Transform.Position = start;
    }

    protected override void OnUpdate()
    {
        time += duration > 0f ? GameTime.Delta / duration : 1f;
        if (time >= 1f)
        {
            AutoDestroy();
            return;
        }
        Transform.Position = start + new Vector3(0f, RISE * time, 0f);
        if (colorGradient == null) return;
        gradientValue = colorGradient.Evaluate(time);
        if (text != null) text.Color = gradientValue;
    }

    public void SetID(Transform transform) => id = transform;

    public void SetColorGradient(int index) => colorGradient = index >= 0 && index < colorGradients.Length ? colorGradients[index] : null;

    public void SetText(string value)
    {
        if (text != null) text.Text = value;
    }

    public void UpdateText(string value) => SetText(value);

    public void AutoDestroy()
    {
        score = 0;
        DiscardThisController();
        SceneObject.SetActive(false);
    }

    public void DiscardThisController()
    {
        var manager = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.scoreSpawner?.floatingLabelManager : GetInParent<QuorFloatingLabelManager>();
        (manager ?? GetInParent<QuorFloatingLabelManager>())?.RemoveDecrementLabel(this);
    }
}

/// <summary>
/// A label that counts from the value it shows to a new one: <see cref="speed"/> is the share of the count done per
/// second (a count lasts 1 s at speed 1), each step rounded up, the texts with the language's group separators.
/// </summary>
public sealed class CounterTweener : Component
{
    public Label? text;
    public int currentCounter;
    public int fromCounter;
    public int targetCounter;
    public float timeCount = 1f;
    public float speed = 1f;

    protected override void OnStart()
    {
        text ??= Get<Label>();
        if (text != null) text.Text = HudNumbers.Plain(currentCounter);
    }

    public void SetCounter(int value)
    {
        fromCounter = currentCounter;
        targetCounter = value;
        timeCount = 0f;
        Enabled = true;
    }

    public void InitOnCounterChanged(int value)
    {
        currentCounter = value;
        text ??= Get<Label>();
        if (text != null) text.Text = HudNumbers.Plain(value);
    }

    protected override void OnUpdate() => Step(GameTime.Delta);

    /// <summary>One frame of the count.</summary>
    public void Step(float deltaTime)
    {
        if (targetCounter == currentCounter || timeCount >= 1f)
        {
            Enabled = false;
            return;
        }
        timeCount = Math.Clamp(timeCount + deltaTime * speed, 0f, 1f);
        currentCounter = (int)MathF.Ceiling(fromCounter + (targetCounter - fromCounter) * timeCount);
        text ??= Get<Label>();
        if (text != null) HudNumbers.ShowFormatted(text, currentCounter);
    }
}

/// <summary>Shows a score pop-up over each matched group that earns points, coloured by the group's tile colour.</summary>
public sealed class ScoreSpawner : Component
{
    public QuorFloatingLabelManager? floatingLabelManager;
    private bool subscribed;

    protected override void OnCreate()
    {
        Match3Logic.OnPointsObtained += HandleOnPointsObtained;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Match3Logic.OnPointsObtained -= HandleOnPointsObtained;
        subscribed = false;
    }

    private void HandleOnPointsObtained(Transform? transform, int score, int tileColor)
    {
        if (transform != null) SpawnScore(transform, score, tileColor);
    }

    public void SpawnScore(Transform transform, int score, int tileColor)
    {
        if (score == 0 || floatingLabelManager == null) return;
        var label = floatingLabelManager.ShowNumber(score, transform, 1f, null, QuorFloatingLabelManager.SCORE_TEMPLATE);
        var colors = BoardEngineLinks.Manager?.colorsAsset;
        var gradient = colors != null && tileColor >= 0 && colors.GetName(tileColor).Length > 0 ? colors.GetScoreText(tileColor) : null;
        label?.Get<FloatingScoreTextController>()?.SetColorGradient(gradient);
    }
}
