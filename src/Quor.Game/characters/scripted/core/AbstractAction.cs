/*
 * Gives scripted steps their shared life cycle, access to the character's temporal data, a lock on
 * losing and a stored record. InitComponent has the subclass build its record, then closes
 * canExecute if the record names a board event, which opens it again. OnEnter marks the step
 * executing, and RaiseOnFinishAction clears that mark, sets the finish flag and tells the owner.
 * DestroyComponent and OnDestroy both release the event subscription and the lose lock, guarded so
 * that doing it twice does no harm. The nested record holds the settings and converts them to and
 * from a key-value map.
 */
using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.Core.Utils;

/// <summary>
/// One step of a scripted character's action list, on its own scene object. The owner (the action list or a group)
/// initialises it once, waits for <see cref="CanExecute"/> and the entry delay, enters it, passes it the frame's
/// update while it is current and moves on when it raises <see cref="OnFinishAction"/>.
/// </summary>
public abstract class AbstractAction : Component
{
    /// <summary>
    /// The fallback cell for a missing board position; at (-1, -1) it differs from a cell such as
    /// (0, 0).
    /// </summary>
    public static readonly Vector2 defaultVector = new(-1f, -1f);
    public const string boardPathKey = "boardPath";
    public const string prevBoardPieceKey = "prevBoardPiece";
    public const string boardPieceKey = "boardPiece";
    public const string nextBoardPieceKey = "nextBoardPiece";
    public const string sizeOnBoardKey = "sizeOnBoard";
    public const string changeStateKey = "changedState";

    public AbstractActionData data = new();
    public event Action? OnFinishAction;
    public event Action? OnDataInitialized;
    protected Character? character;
    /// <summary>
    /// Open by default; within this class only InitComponent closes it, and the board-event
    /// handlers open it.
    /// </summary>
    protected bool canExecute = true;
    protected bool executing;
    protected bool initiated;
    protected bool hasPendingAction;
    private bool gateSubscribed;

    /// <summary>
    /// Looked up among the parents on first use and again once the cached character is dead; null
    /// when there is none.
    /// </summary>
    public Character? Character => character.IsAlive() ? character : character = GetInParent<Character>();
    public bool CanExecute => canExecute;
    public bool IsExecuting => executing;
    public bool IsInitiated => initiated;

    /// <summary>Builds the working record and arms the board-event gate; called once by the owner.</summary>
    public virtual void InitComponent()
    {
        // Has to come first, because the gate below reads its event from the record.
        InitData();
        OnDataInitialized?.Invoke();
        if (data.executeOnEvent != AbstractActionData.BoardEvents.None)
        {
            // Closed before subscribing, so an event that arrives from then on leaves it open.
            canExecute = false;
            SubscribeGate(true);
        }
        initiated = true;
    }

    public abstract void InitData();

    public virtual void DestroyComponent()
    {
        // Cleared before the scene object is destroyed, so that OnDestroy does not call this
        // method a second time.
        initiated = false;
        SubscribeGate(false);
        SetPendingAction(false);
        // Removes the whole scene object of the step, not just this component.
        if (this.IsAlive() && SceneObject.IsAlive()) Quor.Engine.Loop.World.Current.Destroy(SceneObject);
    }

    public virtual void OnEnter() => executing = true;

    /// <summary>The owner's per-frame call while this step is current (not the engine's update).</summary>
    public new virtual void OnUpdate() { }

    public virtual void OnExit() { }

    public virtual string GetName() => string.IsNullOrEmpty(data.actionName) ? GetType().Name : data.actionName;

    /// <summary>
    /// Leaves without raising the finish or setting its flag; a later RaiseOnFinishAction is then
    /// ignored until the step is entered again.
    /// </summary>
    public virtual void ForcedStateExit() => executing = false;

    public virtual void ForcedStateEnter() => executing = true;

    /// <summary>Finishes the step at most once per entry: sets its finish flag and raises the finish.</summary>
    public virtual void RaiseOnFinishAction()
    {
        if (!executing) return;
        // Cleared before the event is raised: a handler may enter this step again, and clearing
        // afterwards would wipe out the new entry's mark.
        executing = false;
        // Set before the event, so the owner's handler already finds the flag in the temporal
        // data.
        if (!string.IsNullOrEmpty(data.keySettedOnFinish)) SetTemporalData(data.keySettedOnFinish, true);
        OnFinishAction?.Invoke();
    }

    /// <summary>Hands control back to the owner without finishing: no finish flag, the step stays marked executing.</summary>
    protected void RaiseFinishEvent() => OnFinishAction?.Invoke();

    public abstract OrderedDictionary<string, object?> Serialize();

    public abstract void Deserialize(object? value);

    protected override void OnDestroy()
    {
        // A step that was never initialised skips this; the two calls below still release whatever
        // it holds.
        if (initiated) DestroyComponent();
        SubscribeGate(false);
        SetPendingAction(false);
    }

    // ---- Temporal data of the owning character ----

    public void SetTemporalData(string key, object? value) => Character?.Actions?.SetTemporalData(key, value);

    public object? GetTemporalData(string key) => Character?.Actions?.GetTemporalData(key);

    /// <summary>
    /// The static type of the fallback picks the overload: a bool or a Vector2 gets a typed result,
    /// while an int, for example, goes to the object version.
    /// </summary>
    public bool GetTemporalData(string key, bool fallback) => Character?.Actions is { } a ? a.GetTemporalData(key, fallback) : fallback;

    public Vector2 GetTemporalData(string key, Vector2 fallback) => Character?.Actions is { } a ? a.GetTemporalData(key, fallback) : fallback;

    public object? GetTemporalData(string key, object? fallback) => Character?.Actions is { } a ? a.GetTemporalData(key, fallback) : fallback;

    public static string GetKeyString(AbstractActionData.ActionKey key) => key switch
    {
        AbstractActionData.ActionKey.currentBoardPiece => boardPieceKey,
        AbstractActionData.ActionKey.prevBoardPiece => prevBoardPieceKey,
        AbstractActionData.ActionKey.nextBoardPiece => nextBoardPieceKey,
        AbstractActionData.ActionKey.boardSize => sizeOnBoardKey,
        _ => "",
    };

    /// <summary>Takes (true) or gives back (false) this step's one count of the active board's lose lock.</summary>
    public void SetPendingAction(bool pending)
    {
        // Repeated calls with the same value do nothing, so a step holds at most one count and
        // cannot give back one it did not take.
        if (pending == hasPendingAction) return;
        var lose = BoardEngineLinks.Manager?.LoseCondition;
        if (pending)
        {
            // Without a lose condition nothing is recorded as taken, so a later call can try
            // again.
            if (lose == null) return;
            lose.Lock(this);
            hasPendingAction = true;
            pendingLock = lose;
        }
        else
        {
            // Unlocks the condition that was locked, not the one of the board active now, which
            // may be another.
            if (pendingLock.IsAlive()) pendingLock!.Unlock(this);
            pendingLock = null;
            hasPendingAction = false;
        }
    }

    /// <summary>
    /// The lose condition on which this step holds its count; null when it holds none.
    /// </summary>
    private AbstractLoseCondition? pendingLock;

    // ---- Board-event gate ----

    private void SubscribeGate(bool on)
    {
        if (on == gateSubscribed) return;
        gateSubscribed = on;
        // The event is chosen by the record's present value, so executeOnEvent must not change
        // while subscribed: the wrong event would be unhooked, and the first, being static, would
        // keep this step referenced.
        switch (data.executeOnEvent)
        {
            case AbstractActionData.BoardEvents.OnGameStarted:
                if (on) Match3Logic.OnStartGame += HandleOnStartGame; else Match3Logic.OnStartGame -= HandleOnStartGame;
                break;
            case AbstractActionData.BoardEvents.OnBoardInitiated:
                if (on) Match3Logic.OnLevelLoaded += HandleOnBoardInitiated; else Match3Logic.OnLevelLoaded -= HandleOnBoardInitiated;
                break;
            case AbstractActionData.BoardEvents.OnNewMove:
                if (on) Match3TurnDirector.OnNewMove += HandleOnNewMove; else Match3TurnDirector.OnNewMove -= HandleOnNewMove;
                break;
            default:
                // Nothing was hooked up for None, so the mark set above is taken back.
                gateSubscribed = false;
                break;
        }
    }

    /// <summary>
    /// Opening the gate does not unsubscribe; the handler stays until the step is destroyed, and
    /// later events change nothing while the gate is open.
    /// </summary>
    private void HandleOnStartGame(int _) => canExecute = true;

    private void HandleOnBoardInitiated() => canExecute = true;

    private void HandleOnNewMove(AbstractTile? a, AbstractTile? b) => canExecute = true;

    /// <summary>
    /// The common record of every step: the eight stored keys; each step's record adds its own after them.
    /// </summary>
    public class AbstractActionData
    {
        public enum ActionKey { currentBoardPiece = 0, prevBoardPiece = 1, nextBoardPiece = 2, boardSize = 3 }

        /// <summary>
        /// Stored as numbers, so renumbering a value changes the meaning of saved records.
        /// </summary>
        public enum BoardEvents { None = 0, OnBoardInitiated = 1, OnGameStarted = 2, OnNewMove = 3 }

        public string actionName = "";
        public float enterAfterDelay;
        public int executeAfterLoops;
        public string executeOnKey = "";
        public BoardEvents executeOnEvent = BoardEvents.None;
        public string keyForManageData = "";
        public string keySettedOnFinish = "";
        public bool destroyAfterExecute;
        public bool showInLevelEditor;
        public bool needAnimator;
        public CharacterAnimator? animtorController;
        public bool isShowingInEditor;

        public AbstractActionData() { }

        /// <summary>
        /// Copies the eight stored settings only; the editor flags, needAnimator and the animator
        /// reference start at their defaults in the copy.
        /// </summary>
        public AbstractActionData(AbstractActionData other)
        {
            actionName = other.actionName;
            enterAfterDelay = other.enterAfterDelay;
            executeAfterLoops = other.executeAfterLoops;
            executeOnKey = other.executeOnKey;
            executeOnEvent = other.executeOnEvent;
            keyForManageData = other.keyForManageData;
            keySettedOnFinish = other.keySettedOnFinish;
            destroyAfterExecute = other.destroyAfterExecute;
        }

        public virtual void InitFlags()
        {
            showInLevelEditor = false;
            needAnimator = false;
        }

        public virtual void ShowingInEditor() => isShowingInEditor = true;

        public virtual void SetAnimator(CharacterAnimator? animator) => animtorController = animator;

        public virtual OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal)
        {
            ["actionName"] = actionName,
            ["enterAfterDelay"] = enterAfterDelay,
            ["destroyAfterExecute"] = destroyAfterExecute,
            ["executeAfterLoops"] = executeAfterLoops,
            ["executeOnKey"] = executeOnKey,
            ["executeOnEvent"] = (int)executeOnEvent,
            ["keyForManageData"] = keyForManageData,
            ["keySettedOnFinish"] = keySettedOnFinish,
        };

        public virtual void Deserialize(object? value)
        {
            // Anything but a map leaves the record as it was.
            if (value is not IDictionary<string, object?> map) return;
            actionName = RecordValues.Text(map, "actionName");
            enterAfterDelay = RecordValues.Float(map, "enterAfterDelay");
            destroyAfterExecute = RecordValues.Flag(map, "destroyAfterExecute");
            executeAfterLoops = RecordValues.Int(map, "executeAfterLoops");
            executeOnKey = RecordValues.Text(map, "executeOnKey");
            var e = RecordValues.Int(map, "executeOnEvent");
            // An undefined number such as 7 becomes None. Kept as it is, it would close the gate
            // in InitComponent while SubscribeGate hooked up no event to open it.
            executeOnEvent = Enum.IsDefined(typeof(BoardEvents), e) ? (BoardEvents)e : BoardEvents.None;
            keyForManageData = RecordValues.Text(map, "keyForManageData");
            keySettedOnFinish = RecordValues.Text(map, "keySettedOnFinish");
        }

        /// <summary>
        /// Falls back to the record's own class name, so an unnamed ActionsGroup record gives
        /// "ActionsGroupData" where its step gives "ActionsGroup".
        /// </summary>
        public virtual string GetName() => string.IsNullOrEmpty(actionName) ? GetType().Name : actionName;
    }
}
