using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>How a finished counter panel leaves.</summary>
public enum UICounterPanelExitMode { InstantDisable = 0, FadeOut = 1, StuckOnGrey = 2, InstantDestroy = 3 }

/// <summary>The settings of a counter panel: what it counts and shows, where it stands, when it comes and how it goes.</summary>
[Serializable]
public sealed class UICounterPanelData
{
    /// <summary>The camera that sees the owner object.</summary>
    public enum OriginCamera { LayoutCamera = 0, BoardCamera = 1, UICamera = 2 }

    public Sprite? characterIcon;
    public Sprite? gemIcon;
    public DestroyTilesPair tilePair = new();
    public bool usesBar;
    public bool usesText = true;
    public ObjectTemplate? goalUpdatedParticlesTemplate;
    public bool isDecrementing;
    public bool usesUIAnchors;
    public Transform? panelUiTransform;
    public float scaleModifier = 1f;
    public OriginCamera originCamera = OriginCamera.LayoutCamera;
    public ActionMoments stageToAppear = ActionMoments.None;
    public UICounterPanelExitMode exitMode = UICounterPanelExitMode.InstantDisable;
    public float tintOrFadeTime = 0.5f;
    public bool UICounterFollowsTransform;
    public Transform? trasnformToFollow;
    public bool isTurnPanel;
    public int turnsToAct;
    public bool isRepresentingPanel;

    public UICounterPanelData() { }

    public UICounterPanelData(UICounterPanelData other)
    {
        characterIcon = other.characterIcon;
        gemIcon = other.gemIcon;
        tilePair = other.tilePair;
        usesBar = other.usesBar;
        usesText = other.usesText;
        goalUpdatedParticlesTemplate = other.goalUpdatedParticlesTemplate;
        isDecrementing = other.isDecrementing;
        usesUIAnchors = other.usesUIAnchors;
        panelUiTransform = other.panelUiTransform;
        scaleModifier = other.scaleModifier;
        originCamera = other.originCamera;
        stageToAppear = other.stageToAppear;
        exitMode = other.exitMode;
        tintOrFadeTime = other.tintOrFadeTime;
        UICounterFollowsTransform = other.UICounterFollowsTransform;
        trasnformToFollow = other.trasnformToFollow;
        isTurnPanel = other.isTurnPanel;
        turnsToAct = other.turnsToAct;
        isRepresentingPanel = other.isRepresentingPanel;
    }
}

/// <summary>
/// A small counter in the HUD over the object it belongs to (a board character, a board extender, a cage): tiles
/// collected towards a target (fed by flying copies that its own sender launches), moves towards the owner's next
/// action, or one large number. It appears at a chosen moment of the level flow, fades out while blocked, flashes
/// red when hit and leaves by its exit mode when finished (the level's end or its owner's). A count beyond the
/// target is carried in <see cref="excessValue"/>.
/// </summary>
public class UICounterPanel : Component
{
    public const string NO_ENTRY_ERROR = "[UICounterPanel] - SetCurrentDestroyTiles: destroyTile is NULL!!";
    public const float BAR_FILL_SECONDS = 0.25f;
    public const float HIT_SECONDS = 0.3f;
    public const float LABEL_SECONDS = 1f;
    public const int LABEL_CACHE = 2;
    public const float PARTICLES_SECONDS = 5f;

    public Image? frameBackground;
    public Image? characterIcon;
    public Image? gemIcon;
    public Label? score;
    public Label? bigScore;
    public Image? bar;
    public Image? progressBar;
    public Sprite? noBarBackground;
    public Sprite? withBarBackground;
    public Sprite? withBarBackgroundRed;
    public Material? blackAndWhiteMaterial;
    public Transform? withBarTextTransform;
    public Transform? withTurnCounterTransform;
    public UICounterPanelData panelData = new();
    public DestroyTilesPair? destroyTile;
    public SendSpecificTileToUI? sendSpecificTileToUI;
    public int tilesToReachCount;
    public bool isFinished;
    public TweenHandle barFillTween;
    public bool isBlocked;
    public int turnsToAct;
    public int currentTurns;
    public bool isTurnsCounterBlocked;
    public int excessValue;
    public bool isInit;
    private bool senderSubscribed;
    private bool movesSubscribed;
    private bool endSubscribed;
    private bool appeared;
    // The bar's fill getter and setter, made for the bar they were made with (a copy of the panel makes its own).
    private Image? fillOf;
    private Func<float>? fillGet;
    private Action<float>? fillSet;
    // The panel's texts for every count up to its target, made for that target and look by the panel's first drawing.
    private string[]? countTexts;
    private int countTextsFor = -1;
    private bool countTextsPlain;

    /// <summary>The turn count changed (a move, or set from outside).</summary>
    public static Action<int>? OnUpdatedCurrentTurn;

    static UICounterPanel() => StaticStateRegistry.Register(() => OnUpdatedCurrentTurn = null);

    protected override void OnCreate()
    {
        sendSpecificTileToUI = Get<SendSpecificTileToUI>();
        // The waits of a block, an unblock and the sender's switches going at once, made with the panel.
        WaitThen<UICounterPanel, object?>.Reserve(4);
        isFinished = false;
        tilesToReachCount = currentTurns = excessValue = 0;
        isTurnsCounterBlocked = false;
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>A panel hidden with the HUD (a pop-up over the level) counts again when it comes back.</summary>
    protected override void OnEnable()
    {
        if (appeared && !isFinished) SubscribeForCounting();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        StopAllRoutines();
    }

    protected override void OnLateUpdate() => SetPanelPosition();

    // The panel's pieces that fade, read anew at each fade into a kept array: a panel fades in and out at every turn.
    private readonly Graphic?[] graphics = new Graphic?[6];

    private Graphic?[] Graphics()
    {
        graphics[0] = frameBackground;
        graphics[1] = characterIcon;
        graphics[2] = gemIcon;
        graphics[3] = score;
        graphics[4] = bar;
        graphics[5] = progressBar;
        return graphics;
    }

    // ---- Set-up ----

    public void InitComponent(UICounterPanelData data)
    {
        panelData = data;
        destroyTile = (DestroyTilesPair)data.tilePair.Clone();
        if (characterIcon != null)
        {
            characterIcon.Sprite = data.characterIcon;
            characterIcon.Enabled = data.characterIcon != null;
        }
        if (data.isRepresentingPanel)
        {
            gemIcon?.SceneObject.SetActive(false);
            score?.SceneObject.SetActive(false);
            bigScore?.SceneObject.SetActive(true);
            score = bigScore;
        }
        else
        {
            bigScore?.SceneObject.SetActive(false);
            if (gemIcon != null) gemIcon.Sprite = data.gemIcon;
            if (data.isTurnPanel)
            {
                turnsToAct = data.turnsToAct;
                if (gemIcon != null) gemIcon.Enabled = false;
                if (score != null && withTurnCounterTransform != null)
                {
                    var at = score.Transform.Position;
                    score.Transform.Position = new Vector3(withTurnCounterTransform.Position.X, at.Y, at.Z);
                }
            }
            else InitializeSendSpecificTile(destroyTile);
        }
        if (frameBackground != null && noBarBackground != null) frameBackground.Sprite = noBarBackground;
        bar?.SceneObject.SetActive(data.usesBar);
        progressBar?.SceneObject.SetActive(data.usesBar);
        if (!data.usesText) score?.SceneObject.SetActive(false);
        PlaceOverOwner();
        UpdatePanelUI(true, true, null);
        if (data.stageToAppear != ActionMoments.None && QuorGame.IsInstanceValid && QuorGame.Instance?.Logic is { } flow)
            flow.AddActionSpecified(data.stageToAppear, AppearLogic, 0);
        else AppearLogic();
        isInit = true;
    }

    public bool IsInit() => isInit;

    public bool IsBlocked() => isBlocked;

    private static Camera? HudCamera() => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;

    private Camera? OriginCameraOf(UICounterPanelData.OriginCamera origin) => origin switch
    {
        UICounterPanelData.OriginCamera.UICamera => HudCamera(),
        UICounterPanelData.OriginCamera.BoardCamera => BoardEngineLinks.Manager?.gameCamera?.Get<Camera>(),
        _ => QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null,
    };

    /// <summary>Under the HUD's character anchors, at a free anchor or over the owner's point seen through its camera.</summary>
    private void PlaceOverOwner()
    {
        var ui = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        if (ui == null) return;
        if (ui.characterUiAnchors.Length > 0 && ui.characterUiAnchors[0].Parent is { } parent) SceneObject.SetParent(parent.Owner, keepWorld: false);
        var source = panelData.usesUIAnchors ? ui.GetAnchorAvailable() : panelData.panelUiTransform;
        if (source == null) return;
        // The panel takes its anchor, so the next panel finds it occupied.
        if (panelData.usesUIAnchors) SceneObject.SetParent(source.Owner, keepWorld: false);
        var camera = panelData.usesUIAnchors ? ui.uiCamera : OriginCameraOf(panelData.originCamera);
        var hud = ui.uiCamera;
        if (camera == null || hud == null) return;
        Transform.Position = hud.ScreenToWorldPoint(camera.WorldToScreenPoint(source.Position));
    }

    /// <summary>The sender's filter takes the entry's colour, family and by-colour flag; the flying copies show the gem icon's picture.</summary>
    public void InitializeSendSpecificTile(DestroyTilesPair? entry)
    {
        if (sendSpecificTileToUI == null || entry == null) return;
        var filter = sendSpecificTileToUI.specificSenderData;
        filter.isByColor = entry.isByColor;
        filter.specificColor = entry.tileColor;
        filter.isByFamily = entry.isByFamily;
        filter.familyType = entry.familyType ?? "";
        sendSpecificTileToUI.fakeTileSprite = gemIcon?.Sprite;
        sendSpecificTileToUI.specificTargetToFlyTo = gemIcon != null ? gemIcon.Transform : Transform;
        sendSpecificTileToUI.Enable();
    }

    public SendSpecificTileToUI? GetSendSpecificTileToUI() => sendSpecificTileToUI;

    // ---- Appearing and following ----

    public bool AppearLogic()
    {
        AppearProcess();
        appeared = true;
        SubscribeForCounting();
        return true;
    }

    private void SubscribeForCounting()
    {
        if (panelData.isRepresentingPanel) return;
        if (!panelData.isTurnPanel) SubscribeSender(true);
        else if (!isTurnsCounterBlocked) SubscribeMoves(true);
        if (!endSubscribed)
        {
            Match3Logic.OnFreeFall += FinishPanelUI;
            Match3Logic.OnWinGame += FinishPanelUI;
            Match3Logic.OnLoseGame += FinishPanelUI;
            endSubscribed = true;
        }
    }

    public void AppearProcess()
    {
        foreach (var g in Graphics())
            if (g != null) g.Color = g.Color with { A = 0f };
        SetPanelPosition();
        SceneObject.SetActive(true);
        foreach (var g in Graphics()) g?.FadeTo(1f, panelData.tintOrFadeTime);
    }

    public void DissapearProcess()
    {
        foreach (var g in Graphics()) g?.FadeTo(0f, panelData.tintOrFadeTime);
    }

    public void SetPanelPosition()
    {
        if (!panelData.UICounterFollowsTransform || panelData.trasnformToFollow == null) return;
        var camera = OriginCameraOf(panelData.originCamera);
        var hud = HudCamera();
        if (camera == null || hud == null) return;
        var at = hud.ScreenToWorldPoint(camera.WorldToScreenPoint(panelData.trasnformToFollow.Position));
        Transform.Position = at with { Z = 0f };
    }

    // ---- Counting ----

    private void SubscribeSender(bool on)
    {
        if (on == senderSubscribed) return;
        SendSpecificTileToUI.FollowFlights(HandleOnSpecificTileLaunchedToUI, HandleOnSpecificTileReachedUI, on);
        senderSubscribed = on;
    }

    private void SubscribeMoves(bool on)
    {
        if (on == movesSubscribed) return;
        if (on) Match3TurnDirector.OnNewMove += HandleOnNewMove;
        else Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        movesSubscribed = on;
    }

    private void Unsubscribe()
    {
        SubscribeSender(false);
        SubscribeMoves(false);
        if (!endSubscribed) return;
        Match3Logic.OnFreeFall -= FinishPanelUI;
        Match3Logic.OnWinGame -= FinishPanelUI;
        Match3Logic.OnLoseGame -= FinishPanelUI;
        endSubscribed = false;
    }

    public void HandleOnSpecificTileLaunchedToUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (!ReferenceEquals(sender, sendSpecificTileToUI) || !sender.isCaptingTiles) return;
        tilesToReachCount += 1;
        if (CheckIsUIFull()) DisableSpecificSender();
    }

    public void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (!ReferenceEquals(sender, sendSpecificTileToUI) || !sender.isCaptingTiles || destroyTile == null) return;
        tilesToReachCount -= 1;
        if (destroyTile.current < destroyTile.number) destroyTile.current += tile.TileValue;
        else excessValue += 1;
        UpdatePanelUI(false, destroyTile.current <= destroyTile.number, HudNumbers.Decrement(tile.TileValue));
    }

    private bool CheckIsUIFull() => destroyTile != null && destroyTile.current + tilesToReachCount >= destroyTile.number;

    public void HandleOnNewMove(AbstractTile? dragged, AbstractTile? other)
    {
        currentTurns += 1;
        ClampTurns();
        UpdatePanelUI(false, false, null);
        OnUpdatedCurrentTurn?.Invoke(currentTurns);
    }

    private void ClampTurns()
    {
        if (currentTurns <= turnsToAct) return;
        excessValue += currentTurns - turnsToAct;
        currentTurns = turnsToAct;
    }

    private void ClampCount()
    {
        if (destroyTile == null || destroyTile.current < destroyTile.number) return;
        excessValue = destroyTile.current - destroyTile.number;
        destroyTile.current = destroyTile.number;
    }

    public void SetCurrentDestroyTiles(int n)
    {
        if (destroyTile == null)
        {
            Debug.LogError(NO_ENTRY_ERROR);
            return;
        }
        destroyTile.current = n + excessValue;
        excessValue = 0;
        ClampCount();
        UpdatePanelUI(false, false, null);
    }

    public void SetCurrentTurns(int n)
    {
        currentTurns = n;
        ClampTurns();
        UpdatePanelUI(false, false, null);
        OnUpdatedCurrentTurn?.Invoke(currentTurns);
    }

    public int GetCurrentTurns() => currentTurns;

    public void BlockTurnCount()
    {
        if (!panelData.isTurnPanel || isTurnsCounterBlocked) return;
        SubscribeMoves(false);
        isTurnsCounterBlocked = true;
    }

    public void UnblockTurnCount()
    {
        if (!panelData.isTurnPanel || !isTurnsCounterBlocked) return;
        if (SceneObject.ActiveInHierarchy && !isFinished) SubscribeMoves(true);
        isTurnsCounterBlocked = false;
        currentTurns += excessValue;
        excessValue = 0;
        ClampTurns();
    }

    public void ResetUI()
    {
        if (panelData.isTurnPanel) currentTurns = 0;
        else if (destroyTile != null) destroyTile.current = 0;
        excessValue = 0;
        UpdatePanelUI(false, false, null);
    }

    // ---- Drawing ----

    public void UpdatePanelUI(bool isInitialization, bool needsFloatingLabel, string? overrideText)
    {
        if (panelData.usesBar) UpdateBar(isInitialization);
        if (!panelData.usesText) return;
        UpdateScoreText(isInitialization);
        if (needsFloatingLabel && !isInitialization) LaunchFloatingLabel(overrideText);
    }

    public void UpdateBar(bool isInitialization)
    {
        if (bar == null) return;
        var fill = panelData.isTurnPanel
            ? (turnsToAct == 0 ? 0f : currentTurns / (float)turnsToAct)
            : (destroyTile == null || destroyTile.number == 0 ? 0f : destroyTile.current / (float)destroyTile.number);
        // Tweens are recycled once they end, so the running fill is found by its target, never by an old handle.
        Tweening.KillAll(bar);
        if (!ReferenceEquals(fillOf, bar))
        {
            var image = bar;
            fillOf = image;
            fillGet = () => image.FillAmount;
            fillSet = v => image.FillAmount = v;
        }
        barFillTween = Tweening.FillAmount(fillGet!, fillSet!, fill, BAR_FILL_SECONDS, bar).WithEase(Ease.Linear);
    }

    public void UpdateScoreText(bool isInitialization)
    {
        if (score == null) return;
        score.Text = panelData.isTurnPanel
            ? CountText(currentTurns, turnsToAct, false)
            : CountText(destroyTile?.current ?? 0, destroyTile?.number ?? 0, panelData.isRepresentingPanel);
    }

    /// <summary>
    /// The count as the panel shows it: alone when <paramref name="plain"/>, else "count/target". The texts for the
    /// counts from 0 to the target are made once for the target, so a count changing in play makes none.
    /// </summary>
    private string CountText(int count, int target, bool plain)
    {
        if (countTextsFor != target || countTextsPlain != plain || countTexts == null)
        {
            countTextsFor = target;
            countTextsPlain = plain;
            countTexts = new string[Math.Max(target + 1, 0)];
            for (var i = 0; i < countTexts.Length; i++) countTexts[i] = FormatCount(i, target, plain);
        }
        return count >= 0 && count < countTexts.Length ? countTexts[count] : FormatCount(count, target, plain);
    }

    private static string FormatCount(int count, int target, bool plain) => plain
        ? count.ToString(CultureInfo.InvariantCulture)
        : count.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    public void LaunchFloatingLabel(string? text)
    {
        text ??= panelData.isDecrementing ? "-1" : "+1";
        SpawnFloatingLabel(text);
    }

    public void SpawnFloatingLabel(string text)
    {
        var manager = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.scoreSpawner?.floatingLabelManager : null;
        manager?.ManageDecrementLabel(text, Transform, LABEL_SECONDS, null, LABEL_CACHE);
    }

    public void SpawnParticlesUiEffect()
    {
        if (panelData.goalUpdatedParticlesTemplate == null) return;
        var particles = World.Current.Instantiate(panelData.goalUpdatedParticlesTemplate, BoardEngineLinks.Manager?.fxPool, Transform.Position);
        World.Current.Destroy(particles, PARTICLES_SECONDS);
    }

    // ---- Hit, block, unblock, finish ----

    public void HitPanelUI()
    {
        if (!panelData.usesBar || !SceneObject.ActiveInHierarchy || !Enabled) return;
        StartRoutine(TintRedAndBack());
    }

    private IEnumerator TintRedAndBack()
    {
        if (frameBackground != null && withBarBackgroundRed != null) frameBackground.Sprite = withBarBackgroundRed;
        yield return Wait.Seconds(HIT_SECONDS);
        if (frameBackground != null && withBarBackground != null) frameBackground.Sprite = withBarBackground;
    }

    public void BlockUIPanel()
    {
        if (isFinished || isBlocked || !SceneObject.ActiveInHierarchy) return;
        RunRoutine(WaitThen.For(this, fakeTilesArrived, block));
    }

    // Made with the panel: a character blocks and frees it at every turn.
    private readonly Func<UICounterPanel, bool> fakeTilesArrived = static p => p.tilesToReachCount <= 0;
    private readonly Action<UICounterPanel> block = static p => p.Block();
    private readonly Action<UICounterPanel> disableSender = static p => p.sendSpecificTileToUI?.Disable();
    private readonly Action<UICounterPanel> enableSender = static p => p.sendSpecificTileToUI?.Enable();
    private readonly Action<UICounterPanel> unblocked = static p =>
    {
        if (!p.isFinished) p.RunRoutine(WaitThen.Call(p, p.enableTurnSender).AfterFrames(1));
    };
    private readonly Action<UICounterPanel> enableTurnSender = static p =>
    {
        if (!p.panelData.isTurnPanel) p.sendSpecificTileToUI?.Enable();
    };

    /// <summary>Once every tile flying to the panel has arrived: the count is settled and the panel blocked.</summary>
    private void Block()
    {
        if (destroyTile != null)
        {
            destroyTile.current -= destroyTile.number;
            destroyTile.current += excessValue;
            excessValue = 0;
            ClampCount();
        }
        DisableSpecificSender();
        DissapearProcess();
        isBlocked = true;
    }

    public void UnBlockUIPanel()
    {
        if (isFinished || !isBlocked || !SceneObject.ActiveInHierarchy) return;
        UnblockTurnCount();
        ClampCount();
        UpdatePanelUI(false, false, null);
        AppearProcess();
        isBlocked = false;
        // Once the fade is over, unless the panel has finished meanwhile, the sender comes back a frame later.
        RunRoutine(WaitThen.Call(this, unblocked).AfterSeconds(panelData.tintOrFadeTime));
    }

    public void FinishPanelUI()
    {
        if (isFinished) return;
        isFinished = true;
        if (SceneObject.ActiveInHierarchy) StartRoutine(FinishWhenAllFakeTilesReachUI());
        else Unsubscribe();
    }

    private IEnumerator FinishWhenAllFakeTilesReachUI()
    {
        while (tilesToReachCount > 0) yield return null;
        sendSpecificTileToUI?.Disable();
        switch (panelData.exitMode)
        {
            case UICounterPanelExitMode.InstantDisable:
                SceneObject.SetActive(false);
                break;
            case UICounterPanelExitMode.FadeOut:
                DissapearProcess();
                yield return Wait.Seconds(panelData.tintOrFadeTime);
                break;
            case UICounterPanelExitMode.StuckOnGrey:
                bar?.SceneObject.SetActive(false);
                progressBar?.SceneObject.SetActive(false);
                if (frameBackground != null) frameBackground.Color = new Color(0.45f, 0.45f, 0.45f, frameBackground.Color.A);
                break;
            case UICounterPanelExitMode.InstantDestroy:
                World.Current.Destroy(SceneObject);
                break;
        }
    }

    /// <summary>Switches the tile sender off once every tile flying to the panel has arrived.</summary>
    public void DisableSpecificSender() => RunRoutine(WaitThen.For(this, fakeTilesArrived, disableSender));

    /// <summary>Switches the tile sender on a frame later.</summary>
    public void EnableSpecificSender() => RunRoutine(WaitThen.Call(this, enableSender).AfterFrames(1));
}

/// <summary>
/// On an owner object (a board character, a board extender): has the HUD create the owner's counter panel once the
/// HUD, the world layout and the owner are all ready, whichever comes last, and forwards counts to it.
/// </summary>
public class UICounterPanelConfigurator : Component
{
    public UICounterPanelData uiCounterPanelData = new();
    public bool disabledUiCounterPanel;
    public bool isUiLoaded;
    public bool isBaseLayoutLoaded;
    public bool isInitialized;
    public AbstractActionController? actionController;
    private bool readinessSubscribed;

    public static event Action<SceneObject, UICounterPanel>? OnUICounterPanelCreated;

    public UICounterPanel? uiCounterPanel { get; private set; }

    protected override void OnCreate()
    {
        if (disabledUiCounterPanel) return;
        isUiLoaded = isBaseLayoutLoaded = isInitialized = false;
        GameUiController.OnQuorUiInitialized += HandleOnQuorUiInitialized;
        BaseLayout.OnLayoutLoaded += HandleOnLayoutLoaded;
        readinessSubscribed = true;
    }

    protected override void OnDestroy() => UnsubscribeReadiness();

    private void UnsubscribeReadiness()
    {
        if (!readinessSubscribed) return;
        GameUiController.OnQuorUiInitialized -= HandleOnQuorUiInitialized;
        BaseLayout.OnLayoutLoaded -= HandleOnLayoutLoaded;
        readinessSubscribed = false;
    }

    /// <summary>Takes the trigger's kind (a turn panel for a turn trigger) and goal entry, then creates the panel when the HUD and layout are ready.</summary>
    public void InitComponent()
    {
        if (disabledUiCounterPanel) return;
        actionController = Get<AbstractActionController>();
        if (actionController is TurnActionController turns)
        {
            uiCounterPanelData.isTurnPanel = true;
            uiCounterPanelData.turnsToAct = turns.doActionAfterTurns;
        }
        if (actionController?.GetTilePairIfExists() is { } pair)
        {
            uiCounterPanelData.gemIcon = pair.specificTileThumbnail ?? uiCounterPanelData.gemIcon;
            uiCounterPanelData.tilePair = pair;
        }
        isInitialized = true;
        // A HUD that finished its set-up, or a layout in place, before this owner was made has already announced it.
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { IsInitialized: true }) isUiLoaded = true;
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.layoutLoaded == true) isBaseLayoutLoaded = true;
        if (isUiLoaded && isBaseLayoutLoaded) CreatePanel();
    }

    private void HandleOnQuorUiInitialized()
    {
        isUiLoaded = true;
        if (isBaseLayoutLoaded && isInitialized) CreatePanel();
        GameUiController.OnQuorUiInitialized -= HandleOnQuorUiInitialized;
    }

    private void HandleOnLayoutLoaded(Camera? camera)
    {
        isBaseLayoutLoaded = true;
        if (isUiLoaded && isInitialized) CreatePanel();
        BaseLayout.OnLayoutLoaded -= HandleOnLayoutLoaded;
    }

    private void CreatePanel()
    {
        if (uiCounterPanel != null) return;
        var ui = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        uiCounterPanel = ui?.InstantiateUICounterPanel(uiCounterPanelData);
        if (uiCounterPanel != null) OnUICounterPanelCreated?.Invoke(SceneObject, uiCounterPanel);
    }

    public void SetCurrentDestroyTiles(int n) => uiCounterPanel?.SetCurrentDestroyTiles(n);

    public void SetCurrentTurns(int n) => uiCounterPanel?.SetCurrentTurns(n);

    public int GetCurrentTurns() => uiCounterPanel != null ? uiCounterPanel.currentTurns : -1;
}
