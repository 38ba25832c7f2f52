using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Audio;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI;

/// <summary>
/// The level HUD's counter of collected mission tiles: the tile's picture, a bar of the mission's progress
/// (earlier levels included) and "+N", the tiles collected in this level. The bar moves linearly to each new share
/// over <see cref="fillTime"/>; the remaining time is shared, so a count that arrives during a run restarts it.
/// </summary>
public sealed class MissionTileIndicator : Component
{
    public Image? image;
    public Image? barProgress;
    public Label? label;
    public float fillTime = 0.5f;
    public MissionTileIndicatorAnimator? missiontileaIndicatorAnimator;
    public int total;
    public int current;
    public int initCount;
    public int collectedInLevel;
    public float time;

    public event Action? OnSetCount;
    public event Action? OnProgressbarUpdated;

    public void Init(Sprite? sprite, int current, int total)
    {
        this.current = current;
        initCount = current;
        this.total = total;
        if (image != null && sprite != null) image.Sprite = sprite;
        if (barProgress != null) barProgress.FillAmount = 0f;
        UpdateValuesNow();
    }

    public void SetCount(int count)
    {
        collectedInLevel = count;
        current = initCount + count;
        UpdateValues();
        OnSetCount?.Invoke();
    }

    public void UpdateValues()
    {
        if (missiontileaIndicatorAnimator == null) UpdateValuesNow();
    }

    public void UpdateValuesNow()
    {
        if (label != null) label.Text = "+" + collectedInLevel.ToString(CultureInfo.InvariantCulture);
        if (total > 0) StartRoutine(AnimateBarProgress((float)current / total, fillTime));
    }

    public string GetValuePercentFormat(int current) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, total);

    private IEnumerator AnimateBarProgress(float fillAmount, float duration)
    {
        time = duration;
        var start = barProgress?.FillAmount ?? 0f;
        while (time > 0f)
        {
            if (barProgress != null) barProgress.FillAmount = start + (fillAmount - start) * (1f - time / duration);
            time -= Quor.Engine.Loop.GameTime.Delta;
            yield return null;
        }
        OnProgressbarUpdated?.Invoke();
    }

    /// <summary>The counter's template: a light panel on the HUD's right, its picture, "+N" and the bar.</summary>
    public static void RegisterTemplate()
    {
        if (ResourceLibrary.Exists(MissionSpawnerController.INDICATOR_TEMPLATE)) return;
        ResourceLibrary.Register(MissionSpawnerController.INDICATOR_TEMPLATE, new ObjectTemplate(MissionSpawnerController.INDICATOR_TEMPLATE, Build));
    }

    private static void Build(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.AnchoredPosition = new Vector2(-20f, 664f);
        rt.SizeDelta = new Vector2(230f, 190f);
        var panel = root.Add<Image>();
        panel.Sprite = Art.GameArt.Get("Sprites/UI/PanelLight");
        panel.Type = ImageType.Sliced;
        panel.Color = new Quor.Engine.Maths.Color(0.75f, 0.85f, 1f, 0.92f);
        panel.RaycastTarget = false;
        var indicator = root.Add<MissionTileIndicator>();
        indicator.image = WindowViews.Icon(root, "Icon", "Star", new Vector2(-50f, 22f), 110f);
        indicator.label = WindowViews.Written(root, "Count", 52f, new Vector2(58f, 22f), 120f);
        indicator.label.Color = new Quor.Engine.Maths.Color(0.1f, 0.15f, 0.35f);
        indicator.barProgress = WindowViews.Bar(root, "Bar", new Vector2(0f, -58f), new Vector2(190f, 34f));
        var animator = root.Add<MissionTileIndicatorAnimator>();
        indicator.missiontileaIndicatorAnimator = animator;
    }
}

/// <summary>
/// Opens the HUD counter when a mission tile arrives and closes it <see cref="waitTime"/> seconds after the last
/// one: "show" swells the counter, and once fully shown the counter writes its new values.
/// </summary>
public sealed class MissionTileIndicatorAnimator : Component
{
    public const float SHOWN_SCALE = 1.15f;
    public const float OPEN_TIME = 0.2f;

    public float waitTime = 2f;
    public string audioEventOnTap = "";
    public MissionTileIndicator? indicator;
    public bool fullyShown;
    public bool show;
    private Routine? closing;
    private bool listening;

    protected override void OnCreate() => indicator = Get<MissionTileIndicator>();

    protected override void OnEnable()
    {
        indicator ??= Get<MissionTileIndicator>();
        if (indicator == null || listening) return;
        indicator.OnSetCount += HandleOnSetCount;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (indicator != null && listening) indicator.OnSetCount -= HandleOnSetCount;
        listening = false;
    }

    private void HandleOnSetCount()
    {
        if (closing != null) StopRoutine(closing);
        var wasShown = show;
        show = true;
        if (!string.IsNullOrEmpty(audioEventOnTap)) AudioEventsBroadcaster.SendAudioEvent(audioEventOnTap, MasterSoundManager.EventOption.PLAY, null);
        closing = StartRoutine(CloseAfterWait());
        if (fullyShown) indicator?.UpdateValuesNow();
        else if (!wasShown) Transform.ScaleTo(SHOWN_SCALE, OPEN_TIME).OnComplete(FullyShown);
    }

    /// <summary>The open animation has opened fully.</summary>
    public void FullyShown()
    {
        if (!show) return;
        indicator?.UpdateValuesNow();
        fullyShown = true;
    }

    private IEnumerator CloseAfterWait()
    {
        yield return Wait.Seconds(waitTime);
        fullyShown = false;
        show = false;
        closing = null;
        Transform.ScaleTo(1f, OPEN_TIME);
    }
}
