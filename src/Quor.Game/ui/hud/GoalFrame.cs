using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace QuorCasual.UI;

/// <summary>One HUD layout for a number of goals: its score label and bar, its goal frame template and anchors.</summary>
public sealed class CollectTypeConfig
{
    public int goalNum;
    public CounterTweener? scoreLabel;
    /// <summary>The score bar's container; it carries the <see cref="GameUIScoreGamoObject"/> of the layout.</summary>
    public SceneObject? progressBarObject;
    public Image? progressBarImage;
    public SceneObject? achieveScoreCounter;
    public ObjectTemplate? goalFrameTemplate;
    /// <summary>One rectangle per frame position, in frame order; the parent of the first is the layout's goal area.</summary>
    public List<Transform> goalFrameAnchors = new();
}

/// <summary>
/// One goal entry of the active board in the HUD: its picture, the number still to reach and, once done, a tick.
/// It counts either the collected tiles that fly to it (on its own copy of the entry, when each copy lands) or the
/// progress reports of its goal. On completion it raises <see cref="OnGoalCompleted"/> and releases one lock of the
/// board's goal container; a sequential goal's frame then hands the counting to the next frame.
/// </summary>
public sealed class GoalFrame : Component
{
    public const string DECREMENT_DEFAULT = "-1";
    public const string DECREMENT_UNKNOWN = "-?";
    public const float DECREMENT_TIME = 1f;
    public const float PARTICLES_LIFE = 5f;

    public Label? label;
    public Image? image;
    public SceneObject? tickComplete;
    public SendSpecificTileToUI? sendSpecificTileToUI;
    public ObjectTemplate? goalUpdatedParticlesTemplate;
    public AbstractWinCondition? winCondition;
    public int order;
    public TweenHandle tweener;
    public Vector3 punch = new(0.25f, 0.25f, 0f);
    public float tweenTime = 1f;
    public int vibrato = 10;
    public float elasticity = 1f;
    public bool usesSendSpecificTileToUi;
    public DestroyTilesPair? tilePair;
    public bool hasReachedCero;

    private bool senderSubscribed;
    /// <summary>
    /// Whether the counting handlers are in the sender events: a frame that stops counting (its goal reached) stays in
    /// them, not heard, since taking a handler out makes the event's list anew; it leaves them when it goes.
    /// </summary>
    private bool inSenderEvents;
    private bool reportsSubscribed;
    private float labelFontSize;

    public static event Action<GoalFrame>? OnGoalFrameReady;
    public static event Action<GoalFrame>? OnGoalUpdated;
    public static event Action<GoalFrame>? OnGoalCompleted;

    public static void SubscribeOnGoalFrameReady(Action<GoalFrame> handler) => OnGoalFrameReady += handler;
    public static void UnsubscribeOnGoalFrameReady(Action<GoalFrame> handler) => OnGoalFrameReady -= handler;
    public static void SubscribeOnGoalUpdated(Action<GoalFrame> handler) => OnGoalUpdated += handler;
    public static void UnsubscribeOnGoalUpdated(Action<GoalFrame> handler) => OnGoalUpdated -= handler;
    public static void SubscribeOnGoalCompleted(Action<GoalFrame> handler) => OnGoalCompleted += handler;
    public static void UnsubscribeOnGoalCompleted(Action<GoalFrame> handler) => OnGoalCompleted -= handler;

    protected override void OnCreate()
    {
        tilePair = null;
        hasReachedCero = false;
        label ??= GetInChildren<Label>(true);
        labelFontSize = label?.FontSize ?? 0f;
        sendSpecificTileToUI ??= Get<SendSpecificTileToUI>();
    }

    public void InitComponent(AbstractWinCondition winCond, Sprite? spr, string text, bool usesSendSpecific, DestroyTilesPair? pair, int frameOrder)
    {
        winCondition = winCond;
        usesSendSpecificTileToUi = usesSendSpecific;
        order = frameOrder;
        SetImage(spr);
        SetLabelText(text, false, null);
        if (pair != null) tilePair = usesSendSpecific ? new DestroyTilesPair(pair) : pair;
        if (usesSendSpecific) InitializeSendSpecificTile(tilePair);
        else DesubscribeAndShutDownSpecificTileSender();
        if (!reportsSubscribed)
        {
            AbstractWinCondition.OnUpdateGoalInfo += HandleOnUpdateGoalInfo;
            Match3Logic.OnWinGame += HandleOnWinGame;
            reportsSubscribed = true;
        }
        OnGoalFrameReady?.Invoke(this);
    }

    public void SetImage(Sprite? sprite)
    {
        if (sprite != null && image != null) image.Sprite = sprite;
    }

    // ---- Counting by flying tiles ----

    public void InitializeSendSpecificTile(DestroyTilesPair? pair)
    {
        usesSendSpecificTileToUi = true;
        var sender = sendSpecificTileToUI;
        if (sender == null || pair == null || winCondition == null) return;
        var filter = sender.specificSenderData;
        filter.isByColor = pair.isByColor;
        filter.specificColor = pair.tileColor;
        filter.tileType = pair.tileType;
        filter.isByFamily = pair.isByFamily;
        filter.familyType = pair.familyType;
        sender.fakeTileSprite = winCondition.GetThumbnail(order) ?? pair.specificTileThumbnail ?? winCondition.GetThumbnail(0);
        MakeCountTextsAhead(pair);
        sender.Enable();
        if (senderSubscribed) return;
        JoinSenderEvents(false);
        JoinSenderEvents(true);
        senderSubscribed = true;
    }

    /// <summary>
    /// The most counts a goal makes its texts for ahead; a longer one makes those past it as they first show.
    /// </summary>
    public const int COUNT_TEXTS_AHEAD = 1000;

    /// <summary>
    /// The texts the goal shows as its tiles land, each count left down to 0 and the usual "-1", made as the goal is
    /// set up, so the landings read them instead of making them.
    /// </summary>
    private static void MakeCountTextsAhead(DestroyTilesPair pair)
    {
        for (var left = Math.Min(pair.number, COUNT_TEXTS_AHEAD); left >= 0; left--) HudNumbers.Plain(left);
        HudNumbers.Decrement(1);
    }

    public void DesubscribeAndShutDownSpecificTileSender()
    {
        UnsubscribeSender();
        sendSpecificTileToUI?.Disable();
    }

    private void UnsubscribeSender() => senderSubscribed = false;

    private void JoinSenderEvents(bool on)
    {
        if (on == inSenderEvents) return;
        SendSpecificTileToUI.FollowFlights(HandleOnSpecificTileLaunchedToUI, HandleOnSpecificTileReachedUI, on);
        inSenderEvents = on;
    }

    /// <summary>By colour: the colours are equal; otherwise the tile types are.</summary>
    public static bool Matches(DestroyTilesPair pair, AbstractTile tile) =>
        pair.isByColor ? tile.tileColor == pair.tileColor : tile.tileType == pair.tileType;

    public void HandleOnSpecificTileLaunchedToUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (!senderSubscribed || !ReferenceEquals(sender, sendSpecificTileToUI) || tilePair == null || !Matches(tilePair, tile)) return;
        if (tilePair.current + sender.fakeTilesFlying >= tilePair.number) sender.Disable();
    }

    public void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (!senderSubscribed || !ReferenceEquals(sender, sendSpecificTileToUI) || tilePair == null) return;
        if (!Matches(tilePair, tile) && !(tilePair.isByFamily && FamilyOf(tile) == tilePair.familyType)) return;
        tilePair.current += tile.TileValue;
        OnGoalUpdated?.Invoke(this);
        if (tilePair.current >= tilePair.number)
        {
            tilePair.current = tilePair.number;
            OnGoalCompleted?.Invoke(this);
            UnlockWinConditions();
            hasReachedCero = true;
            DesubscribeAndShutDownSpecificTileSender();
            ShowTick();
            if (winCondition is WinCollectTilesSequential sequential) ChangeToNextGoalFrame(sequential);
        }
        Hud?.audioLibrary?.ReproduceGoalReachedClip();
        SetLabelText(Number(tilePair.number - tilePair.current), true, HudNumbers.Decrement(tile.TileValue));
    }

    private static string FamilyOf(AbstractTile tile)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset;
        return types?.tileNames != null && tile.tileType >= 0 && tile.tileType < types.tileNames.Count ? types.GetTileFamily(tile.tileType) : string.Empty;
    }

    /// <summary>Hands the sequential chain to the goal's next frame (its first three frames only).</summary>
    public void ChangeToNextGoalFrame(WinCollectTilesSequential winCond)
    {
        var frames = Hud is { } hud && hud.goalFramesByWinConditionDict.TryGetValue(winCond, out var own) ? own : null;
        var position = frames?.IndexOf(SceneObject) ?? -1;
        if (frames == null || position < 0 || position > 1 || position + 1 >= frames.Count) return;
        if (!frames[position + 1].IsAlive() || frames[position + 1].Get<GoalFrame>() is not { } next) return;
        next.DesubscribeAndShutDownSpecificTileSender();
        next.InitializeSendSpecificTile(next.tilePair);
        winCond.isWaiting = false;
        next.SetLabelText(Number(next.tilePair?.number ?? 0), true, DECREMENT_UNKNOWN);
    }

    // ---- Counting by progress reports ----

    public void HandleOnUpdateGoalInfo(AbstractWinCondition winCond, string text, string decrementText, AbstractTile? tile)
    {
        if (!ReferenceEquals(winCond, winCondition) || hasReachedCero) return;
        OnGoalUpdated?.Invoke(this);
        if (usesSendSpecificTileToUi) return;
        var taken = tilePair == null
            ? tile == null
            : tile != null && (Matches(tilePair, tile) || winCond is WinFindSymbols);
        if (!taken) return;
        SetLabelText(text, true, decrementText);
        if (text != "0" && !(winCond is WinFindSymbols && winCond.Check())) return;
        ShowTick();
        OnGoalCompleted?.Invoke(this);
        UnlockWinConditions();
        hasReachedCero = true;
    }

    public void HandleOnWinGame() => UnsubscribeReports();

    private void UnsubscribeReports()
    {
        if (!reportsSubscribed) return;
        AbstractWinCondition.OnUpdateGoalInfo -= HandleOnUpdateGoalInfo;
        Match3Logic.OnWinGame -= HandleOnWinGame;
        reportsSubscribed = false;
    }

    protected override void OnDestroy()
    {
        UnsubscribeSender();
        JoinSenderEvents(false);
        UnsubscribeReports();
        StopAllRoutines();
    }

    private void UnlockWinConditions() => BoardEngineLinks.Manager?.WinConditions?.Unlock(this);

    private void ShowTick()
    {
        if (label != null) label.SceneObject.SetActive(false);
        tickComplete?.SetActive(true);
    }

    // ---- Label and effects ----

    public void SetLabelText(string text, bool showEffect, string? decrementText)
    {
        if (showEffect && label != null && label.Text != text)
        {
            try
            {
                SpawnDecrement(decrementText ?? DECREMENT_DEFAULT);
                SpawnParticlesUiEffect();
                ScaleFrame();
            }
            catch (Exception e)
            {
                Debug.LogError("[GoalFrame] " + e.Message);
            }
        }
        if (label == null) return;
        label.Text = text;
        FitLabel(label);
    }

    /// <summary>A count too wide for its box (a score target of five digits) is written smaller until it fits.</summary>
    private void FitLabel(Label count)
    {
        if (labelFontSize <= 0f) labelFontSize = count.FontSize;
        count.FontSize = labelFontSize;
        var width = count.RectTransform.Rect.Size.X;
        var wanted = count.PreferredWidth;
        if (width > 0f && wanted > width) count.FontSize = labelFontSize * width / wanted;
    }

    public void SpawnDecrement(string text) =>
        Hud?.scoreSpawner?.floatingLabelManager?.ManageDecrementLabel(text, Transform, DECREMENT_TIME, null, QuorFloatingLabelManager.DECREMENT_TEMPLATE);

    public void SpawnParticlesUiEffect()
    {
        if (goalUpdatedParticlesTemplate == null) return;
        var fx = World.Current.Instantiate(goalUpdatedParticlesTemplate, BoardEngineLinks.Manager?.fxPool, Transform.Position);
        fx.Transform.Rotation = Transform.Rotation;
        fx.Destroy(PARTICLES_LIFE);
    }

    public void ScaleFrame()
    {
        if (tweener.IsPlaying) return;
        Transform.LocalScale = Vector3.One;
        tweener = Transform.PunchScale(punch, tweenTime, vibrato, elasticity).SetTarget(SceneObject);
    }

    private GameUiController? Hud => GetInParent<GameUiController>() ?? (QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null);

    private static string Number(int value) => HudNumbers.Plain(value);

    /// <summary>
    /// A goal entry's picture in the look of its tiles on the board: the entry's own thumbnail, else the painted gem
    /// of its colour, else the painted tile of its type (a blocker with the layers it has on the active board).
    /// </summary>
    public static Sprite? PictureOf(DestroyTilesPair? pair) =>
        pair == null ? null : pair.specificTileThumbnail ?? GoalPictures.OfEntry(pair, BoardEngineLinks.Manager?.ActiveBoard?.SceneObject);
}
