using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;
using QuorCasual.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// An event bound in scene data: a list of calls, each a method name sent to a scene object (its components'
/// registered methods, <see cref="MethodRegistry"/>) with the event's argument.
/// </summary>
[Serializable]
public class SceneEvent
{
    /// <summary>One bound call: the object that receives it and the registered method name.</summary>
    [Serializable]
    public sealed class Call
    {
        public SceneObject? target;
        public string method = "";

        public Call() { }

        public Call(SceneObject? target, string method)
        {
            this.target = target;
            this.method = method;
        }
    }

    public List<Call> calls = new();

    /// <summary>How many calls the scene data binds.</summary>
    public int GetPersistentEventCount() => calls.Count;

    public void AddListener(SceneObject? target, string method) => calls.Add(new Call(target, method));

    public void Invoke(object? argument = null)
    {
        // The calls are walked in a lent copy, so a call that binds or unbinds others does not disturb this pass.
        var count = calls.Count;
        if (count == 0) return;
        var copy = System.Buffers.ArrayPool<Call>.Shared.Rent(count);
        calls.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var call = copy[i];
                if (call.target.IsAlive() && !string.IsNullOrEmpty(call.method)) call.target!.SendMessage(call.method, argument);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Call>.Shared.Return(copy, clearArray: true);
        }
    }
}

/// <summary>
/// Passes board events on to calls bound in scene data, so the scenery can react to play without code of its own.
/// Only events with bound calls are listened to; with <see cref="desubscribeAllOnWin"/> nothing passes after the win.
/// Events with two values pass them as a tuple: (delay, duration) for the board's showing and hiding,
/// (sender, tile) for a tile reaching its counter.
/// </summary>
public class EventBoardListener : Component
{
    public sealed class OnHideBoardEvent : SceneEvent { }
    public sealed class OnShowBoardEvent : SceneEvent { }
    public sealed class OnGoalCompletedEvent : SceneEvent { }
    public sealed class OnAnyTileDestroyedEvent : SceneEvent { }
    public sealed class SendSpecificTileToUIEvent : SceneEvent { }
    public sealed class OnHasBlockerRegeneratedEvent : SceneEvent { }
    public sealed class OnTurnChangedEvent : SceneEvent { }
    public sealed class OnGotExtraMoveEvent : SceneEvent { }

    public const string TEST_LOG = "ACHOOOO TIOOOOOOOO";

    public bool checkOnLevelLoaded;
    public bool checkOnWinGame;
    public bool checkOnStableBoard;
    public bool checkOnEndBoard;
    public bool checkOnHideBoard;
    public bool checkOnShowBoard;
    public bool checkOnScoreUpdated;
    public bool checkOnGoalCompleted;
    public bool checkOnSpecificTileReachedUI;
    public bool checkOnHasBlockerRegenerated;
    public bool checkOnAnyTileDestroyed;
    public bool checkOnTurnChanged;
    public bool checkOnBoardShuffleRequired;
    public bool checkOnGotExtraMove;
    public bool desubscribeAllOnWin;
    public SceneEvent OnLevelLoaded = new();
    public SceneEvent OnWinGame = new();
    public SceneEvent OnStableBoard = new();
    public SceneEvent OnEndBoard = new();
    public OnHideBoardEvent OnHideBoard = new();
    public OnShowBoardEvent OnShowBoard = new();
    public SceneEvent OnScoreUpdated = new();
    public OnGoalCompletedEvent OnGoalCompleted = new();
    public OnAnyTileDestroyedEvent OnAnyTileDestroyed = new();
    public SendSpecificTileToUIEvent OnSpecificTileReachedUI = new();
    public OnHasBlockerRegeneratedEvent OnHasBlockerRegenerated = new();
    public OnTurnChangedEvent OnTurnChanged = new();
    public SceneEvent OnBoardShuffleRequired = new();
    public OnGotExtraMoveEvent OnGotExtraMove = new();

    /// <summary>Whether the set-up has finished and the flagged events are listened to.</summary>
    public bool Listening { get; private set; }

    static EventBoardListener() => MethodRegistry.Register<EventBoardListener>(nameof(AchoTioTest), static l => l.AchoTioTest());

    // Started on the first active frame: a listener on scenery that a level switches on waits until then.
    protected override void OnStart() => StartRoutine(InitComponent());

    protected override void OnDestroy() => DesubscribeAll();

    /// <summary>Waits for the board scene, its active board and its goals, then listens to the events that have bound calls.</summary>
    public IEnumerator InitComponent()
    {
        while (!Ready()) yield return null;
        checkOnLevelLoaded = OnLevelLoaded.GetPersistentEventCount() > 0;
        checkOnWinGame = OnWinGame.GetPersistentEventCount() > 0;
        checkOnStableBoard = OnStableBoard.GetPersistentEventCount() > 0;
        checkOnEndBoard = OnEndBoard.GetPersistentEventCount() > 0;
        checkOnHideBoard = OnHideBoard.GetPersistentEventCount() > 0;
        checkOnShowBoard = OnShowBoard.GetPersistentEventCount() > 0;
        checkOnScoreUpdated = OnScoreUpdated.GetPersistentEventCount() > 0;
        checkOnGoalCompleted = OnGoalCompleted.GetPersistentEventCount() > 0;
        checkOnSpecificTileReachedUI = OnSpecificTileReachedUI.GetPersistentEventCount() > 0;
        checkOnHasBlockerRegenerated = OnHasBlockerRegenerated.GetPersistentEventCount() > 0;
        checkOnAnyTileDestroyed = OnAnyTileDestroyed.GetPersistentEventCount() > 0;
        checkOnTurnChanged = OnTurnChanged.GetPersistentEventCount() > 0;
        checkOnBoardShuffleRequired = OnBoardShuffleRequired.GetPersistentEventCount() > 0;
        checkOnGotExtraMove = OnGotExtraMove.GetPersistentEventCount() > 0;
        if (checkOnLevelLoaded)
        {
            if (BoardEngineLinks.Logic is { isMatch3EngineInitialized: true }) OnLevelLoaded.Invoke();
            else Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
        }
        if (checkOnWinGame) Match3Logic.OnWinGame += HandleOnWinGame;
        if (checkOnStableBoard) Match3Logic.OnStableBoard += HandleOnStableBoard;
        if (checkOnHideBoard) Match3Logic.OnHideBoard += HandleOnHideBoard;
        if (checkOnShowBoard) Match3Logic.OnShowBoard += HandleOnShowBoard;
        if (checkOnEndBoard) Match3Logic.OnEndBoard += HandleOnEndBoard;
        if (checkOnScoreUpdated) ScoreSystem.OnScoreUpdated += ScoreSystem_OnScoreUpdated;
        if (checkOnSpecificTileReachedUI) SendSpecificTileToUI.OnSpecificTileReachedUI += SendSpecificTileToUI_OnSpecificTileReachedUI;
        if (checkOnHasBlockerRegenerated) BlockerTile.OnHasBlockerRegenerated += HandleOnHasBlockerRegenerated;
        if (checkOnGoalCompleted) GoalFrame.OnGoalCompleted += GoalFrame_OnGoalCompleted;
        if (checkOnAnyTileDestroyed) Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        if (checkOnTurnChanged) BattleController.OnTurnChanged += HandleOnTurnChanged;
        if (checkOnBoardShuffleRequired) BoardShuffleController.OnBoardShuffleRequired += HandleOnBoardShuffleRequired;
        if (checkOnGotExtraMove)
        {
            BattleController.OnPlayerGotExtraMove += HandleOnPlayerGotExtraMove;
            BattleController.OnEnemyGotExtraMove += HandleOnEnemyGotExtraMove;
        }
        Listening = true;
    }

    private static bool Ready()
    {
        var scenes = QuorManager.IsInstanceValid ? QuorManager.Instance?.sceneManager : null;
        return scenes is { IsGameLoaded: true } && BoardEngineLinks.Manager is { ActiveBoard: not null, WinConditions: not null };
    }

    /// <summary>Stops listening to every board event (whether it was listened to or not).</summary>
    public void DesubscribeAll()
    {
        Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        Match3Logic.OnWinGame -= HandleOnWinGame;
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        Match3Logic.OnHideBoard -= HandleOnHideBoard;
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        Match3Logic.OnEndBoard -= HandleOnEndBoard;
        ScoreSystem.OnScoreUpdated -= ScoreSystem_OnScoreUpdated;
        SendSpecificTileToUI.OnSpecificTileReachedUI -= SendSpecificTileToUI_OnSpecificTileReachedUI;
        BlockerTile.OnHasBlockerRegenerated -= HandleOnHasBlockerRegenerated;
        GoalFrame.OnGoalCompleted -= GoalFrame_OnGoalCompleted;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        BattleController.OnTurnChanged -= HandleOnTurnChanged;
        BoardShuffleController.OnBoardShuffleRequired -= HandleOnBoardShuffleRequired;
        BattleController.OnPlayerGotExtraMove -= HandleOnPlayerGotExtraMove;
        BattleController.OnEnemyGotExtraMove -= HandleOnEnemyGotExtraMove;
    }

    public void HandleOnLevelLoaded()
    {
        Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        OnLevelLoaded.Invoke();
    }

    public void HandleOnWinGame()
    {
        OnWinGame.Invoke();
        if (desubscribeAllOnWin) DesubscribeAll();
    }

    public void HandleOnStableBoard() => OnStableBoard.Invoke();
    public void HandleOnEndBoard() => OnEndBoard.Invoke();
    public void HandleOnHideBoard(float delay, float duration) => OnHideBoard.Invoke((delay, duration));
    public void HandleOnShowBoard(float delay, float duration) => OnShowBoard.Invoke((delay, duration));
    public void ScoreSystem_OnScoreUpdated() => OnScoreUpdated.Invoke();
    public void GoalFrame_OnGoalCompleted(GoalFrame frame) => OnGoalCompleted.Invoke(frame);
    public void HandleOnAnyTileDestroyed(AbstractTile tile) => OnAnyTileDestroyed.Invoke(tile);
    public void SendSpecificTileToUI_OnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile) => OnSpecificTileReachedUI.Invoke((sender, tile));
    public void HandleOnHasBlockerRegenerated(BlockerTile tile) => OnHasBlockerRegenerated.Invoke(tile);
    public void HandleOnTurnChanged(BattleController.TurnStates state) => OnTurnChanged.Invoke(state);
    public void HandleOnBoardShuffleRequired() => OnBoardShuffleRequired.Invoke();
    public void HandleOnPlayerGotExtraMove() => OnGotExtraMove.Invoke(BattleController.TurnStates.playerTurn);
    public void HandleOnEnemyGotExtraMove() => OnGotExtraMove.Invoke(BattleController.TurnStates.enemyTurn);

    /// <summary>A call to bind while trying out a scene's bindings.</summary>
    public void AchoTioTest() => Debug.Log(TEST_LOG);
}

/// <summary>Drives a material's glow from <see cref="intensity"/> (animated by the scene): its "_Intensity" and its "_Color" alpha.</summary>
public class EngineController : Component
{
    public const string INTENSITY_PROPERTY = "_Intensity";
    public const string COLOR_PROPERTY = "_Color";

    public Renderer? meshRenderer;
    public int materialIndex = 1;
    public float intensity;
    public Color startColor;
    private bool started;

    /// <summary>The editor reset: the renderer of the object itself.</summary>
    public void Reset() => meshRenderer = Get<Renderer>();

    /// <summary>The renderer's own materials; a renderer here draws with one.</summary>
    private Material? Target => meshRenderer.IsAlive() && materialIndex == 0 ? meshRenderer!.Material : null;

    protected override void OnUpdate()
    {
        if (Target is not { } material) return;
        if (!started)
        {
            startColor = material.GetColor(COLOR_PROPERTY);
            started = true;
        }
        material.SetFloat(INTENSITY_PROPERTY, intensity);
        var glow = new Color(startColor.R, startColor.G, startColor.B, Math.Clamp(intensity, 0f, 1f));
        material.SetColor(COLOR_PROPERTY, glow);
        // The engine's renderers tint by the main colour, so the glow shows through it.
        material.Color = glow;
    }
}
