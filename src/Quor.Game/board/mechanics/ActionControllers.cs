using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>
/// A board character's action trigger, on the same object as its behaviour: it counts something and, when its
/// condition is met, blocks reshuffles and asks the level's characters director for a turn with the behaviour's
/// action (<see cref="DoAction"/>). It counts only while enabled: enabled with its character's board, disabled
/// when another board is active, at the free fall and when its character dies. A character whose turn blocks
/// input also holds the player's swaps off from the request to the turn's end, so a turn that waits for a stable
/// board is not starved by quick moves. What a turn holds is given back when the behaviour's action finishes, when
/// the character hands a turn back without acting, or all at once when the character dies or the trigger goes.
/// </summary>
public abstract class AbstractActionController : Component
{
    private bool loseLocked;

    /// <summary>Holds the level's lose check (once) while the controller's character acts.</summary>
    protected void LockLose()
    {
        if (loseLocked) return;
        BoardEngineLinks.Manager?.LoseCondition?.Lock(this);
        loseLocked = true;
    }

    /// <summary>Lets the level's lose check go, if this controller holds it.</summary>
    protected void UnlockLose()
    {
        if (!loseLocked) return;
        BoardEngineLinks.Manager?.LoseCondition?.Unlock(this);
        loseLocked = false;
    }

    public Action? DoAction;
    public int priority;
    public bool invokeDoActionAfterStableBoard = true;
    public bool actsAlone = true;
    private CharacterBehaviour? characterRef;
    private AbstractBaseBehaviour? behaviourRef;
    public bool isEnabled;
    /// <summary>Reshuffle blocks raised by turns asked for and not given back yet.</summary>
    public int shuffleBlocks;
    /// <summary>Swap-input holds of those turns.</summary>
    public int inputHolds;
    private bool actedSinceDone;
    private bool baseSubscribed;

    public CharacterBehaviour? characterBehaviour => characterRef.IsAlive() ? characterRef : characterRef = GetInParent<CharacterBehaviour>();

    public AbstractBaseBehaviour? baseBehaviour => behaviourRef.IsAlive() ? behaviourRef : behaviourRef = Get<AbstractBaseBehaviour>();

    public abstract DestroyTilesPair? GetTilePairIfExists();

    protected override void OnCreate()
    {
        isEnabled = false;
        CharacterBehaviour.OnEnable += HandleOnCharacterEnable;
        CharacterBehaviour.OnDisable += HandleOnCharacterDisable;
        CharacterBehaviour.OnCharacterDone += HandleOnCharacterDoneBase;
        Match3Logic.OnFreeFall += Disable;
        AbstractBaseBehaviour.OnActionStarted += HandleOnActionStartedBase;
        AbstractBaseBehaviour.OnActionFinished += HandleOnActionFinishedBase;
        baseSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (baseSubscribed)
        {
            CharacterBehaviour.OnEnable -= HandleOnCharacterEnable;
            CharacterBehaviour.OnDisable -= HandleOnCharacterDisable;
            CharacterBehaviour.OnCharacterDone -= HandleOnCharacterDoneBase;
            Match3Logic.OnFreeFall -= Disable;
            AbstractBaseBehaviour.OnActionStarted -= HandleOnActionStartedBase;
            AbstractBaseBehaviour.OnActionFinished -= HandleOnActionFinishedBase;
            baseSubscribed = false;
        }
        Disable();
        ReleaseAll();
        StopAllRoutines();
    }

    public AbstractBaseBehaviour? GetBehaviour() => baseBehaviour;

    /// <summary>Blocks reshuffles and asks the director for a turn.</summary>
    public virtual void ManageAction()
    {
        BoardEngineLinks.ShuffleController?.BlockShuffle(this);
        shuffleBlocks++;
        if (characterBehaviour?.charBlocksInput ?? true)
        {
            BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
            inputHolds++;
        }
        var director = (QuorGame.IsInstanceValid ? QuorGame.Instance?.Characters : null) ?? Quor.Engine.Loop.World.Current.FindFirst<CharactersDirector>();
        if (director == null)
        {
            Debug.LogError("[" + GetType().Name + "] ManageAction: the level has no characters director");
            ReleaseAll();
            return;
        }
        director.AskForTurn(Reservation(director));
    }

    // The last request for a turn this trigger made.
    private ActionReservation? asked;

    /// <summary>
    /// The request for a turn: the last one again when it asks for the same and the director no longer queues it (a
    /// queued request stays one entry of the queue), else a new one.
    /// </summary>
    private ActionReservation Reservation(CharactersDirector director)
    {
        if (asked is { } last && AsksForTheSame(last) && !CharactersDirector.Holds(director.actionsReservedPool, last)) return last;
        return asked = NewReservation();
    }

    /// <summary>
    /// Makes the request for a turn ahead, as the character's behaviour is set up or subscribed, so that its first turn
    /// makes none; a request that already asks for the same is kept.
    /// </summary>
    public void MakeReservationAhead()
    {
        if (asked is not { } last || !AsksForTheSame(last)) asked = NewReservation();
    }

    private bool AsksForTheSame(ActionReservation last) =>
        ReferenceEquals(last.action, DoAction) && ReferenceEquals(last.behaviour, baseBehaviour) && last.priority == priority
        && last.blocksInput == (characterBehaviour?.charBlocksInput ?? true) && last.actsAlone == actsAlone;

    private ActionReservation NewReservation() =>
        new(DoAction, baseBehaviour, priority, characterBehaviour?.charBlocksInput ?? true, actsAlone);

    public virtual void Enable() { }

    public virtual void Disable() { }

    /// <summary>Restarts the count on the character's counter panel.</summary>
    public virtual void ResetCounterData()
    {
        if (baseBehaviour?.uiCounterPanel is { } panel) panel.ResetUI();
    }

    protected UICounterPanel? Panel => baseBehaviour?.uiCounterPanel;

    protected bool IsOwn(CharacterBehaviour character) => ReferenceEquals(character, characterBehaviour);

    protected bool IsOwn(AbstractBaseBehaviour behaviour) => ReferenceEquals(behaviour, baseBehaviour);

    private void HandleOnCharacterEnable(CharacterBehaviour character)
    {
        if (IsOwn(character) && baseBehaviour?.IsDead() != true) Enable();
    }

    private void HandleOnCharacterDisable(CharacterBehaviour character)
    {
        if (IsOwn(character)) Disable();
    }

    private void HandleOnActionStartedBase(AbstractBaseBehaviour behaviour)
    {
        if (IsOwn(behaviour)) actedSinceDone = true;
    }

    private void HandleOnActionFinishedBase(AbstractBaseBehaviour behaviour)
    {
        if (IsOwn(behaviour)) ReleaseOne();
    }

    /// <summary>
    /// A done report without an action is a turn handed back: it gives its holds back. A dead character never acts
    /// again: every turn it asked for gives its holds back.
    /// </summary>
    private void HandleOnCharacterDoneBase(CharacterBehaviour character)
    {
        if (!IsOwn(character)) return;
        if (baseBehaviour?.IsDead() == true) ReleaseAll();
        else if (!actedSinceDone) ReleaseOne();
        actedSinceDone = false;
    }

    private void ReleaseOne()
    {
        if (shuffleBlocks > 0)
        {
            shuffleBlocks--;
            BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        }
        if (inputHolds > 0)
        {
            inputHolds--;
            BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
        }
    }

    private void ReleaseAll()
    {
        while (shuffleBlocks > 0 || inputHolds > 0) ReleaseOne();
    }
}

/// <summary>
/// Acts every <see cref="doActionAfterTurns"/> player moves, after an optional extra wait before the first, at
/// most <see cref="repeatActionInvokeMaxTimes"/> times (0 or less: no limit). When the count is due the move's
/// PreBasic phase is held until the trigger has asked for the turn; moves made while the character acts are
/// not held, and a count that fell due meanwhile fires 1 s after the action.
/// </summary>
public class TurnActionController : AbstractActionController
{
    public const float DELAY_AFTER_ACTION = 1f;

    public int doActionAfterTurns;
    public int waitNturnsBeforeFirstActionInvocation;
    public int repeatActionInvokeMaxTimes;
    public bool desactivatedOnWinGame = true;
    public int countUntilNextMove;
    /// <summary>Actions still allowed; -1 means no limit.</summary>
    public int actionsLaunched = -1;
    public bool isActive;
    public bool hasEarlyActivation;
    public bool isSubscribedToNewMove;
    public bool isCharActing;
    public bool isWaitingToManageAction;
    private bool winSubscribed;
    private Match3TurnDirector.TurnAction? preBasicAction;
    // DisableOnNewMove as a delegate, made once: the win's subscription comes and goes with the character.
    private Action? disableOnWin;

    protected override void OnCreate()
    {
        base.OnCreate();
        preBasicAction = HandlePreBasicTurn;
        disableOnWin = DisableOnNewMove;
        ApplySettings();
        isActive = true;
        AbstractBaseBehaviour.OnActionStarted += HandleOnActionStarted;
        AbstractBaseBehaviour.OnActionFinished += HandleOnActionFinished;
        BaseBehaviour.OnInputEnabledEarly += HandleOnInputEnabledEarly;
    }

    protected override void OnDestroy()
    {
        AbstractBaseBehaviour.OnActionStarted -= HandleOnActionStarted;
        AbstractBaseBehaviour.OnActionFinished -= HandleOnActionFinished;
        BaseBehaviour.OnInputEnabledEarly -= HandleOnInputEnabledEarly;
        DisableOnNewMove();
        base.OnDestroy();
    }

    /// <summary>Sets the rhythm (from the template, or from the level's record) and starts the count again.</summary>
    public void SetSettings(int afterTurns, int waitBeforeFirst, int maxTimes)
    {
        doActionAfterTurns = afterTurns;
        waitNturnsBeforeFirstActionInvocation = waitBeforeFirst;
        repeatActionInvokeMaxTimes = maxTimes;
        ApplySettings();
    }

    private void ApplySettings()
    {
        countUntilNextMove = doActionAfterTurns + waitNturnsBeforeFirstActionInvocation;
        actionsLaunched = repeatActionInvokeMaxTimes > 0 ? repeatActionInvokeMaxTimes : -1;
    }

    /// <summary>No turn left under the cap.</summary>
    public bool IsCapReached => actionsLaunched == 0;

    public override DestroyTilesPair? GetTilePairIfExists() => characterBehaviour?.destroyTilesCondition?.tilePair.Clone() as DestroyTilesPair;

    public void SetTurnsNumber(int turnsNumber) => countUntilNextMove = doActionAfterTurns - turnsNumber;

    private void HandleOnNewMove(AbstractTile? dragged, AbstractTile? other)
    {
        countUntilNextMove -= 1;
        if (countUntilNextMove > 0 || isCharActing) return;
        var director = BoardEngineLinks.TurnDirector;
        if (director == null) HandlePreBasicTurn();
        else director.LockMoveTurn(this, Match3TurnDirector.TurnStates.PreBasic, 0, preBasicAction!);
    }

    private void HandlePreBasicTurn()
    {
        if (countUntilNextMove < 1 && isActive && !isWaitingToManageAction) ManageAction();
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.PreBasic);
    }

    /// <summary>The cap holds: once the allowed actions are used up the trigger never asks again.</summary>
    public override void ManageAction()
    {
        if (IsCapReached) return;
        base.ManageAction();
        isWaitingToManageAction = false;
        countUntilNextMove += doActionAfterTurns;
        if (actionsLaunched < 0) return;
        actionsLaunched -= 1;
        if (actionsLaunched == 0) DisableOnNewMove();
    }

    private IEnumerator DelayedManageAction(float delay)
    {
        isWaitingToManageAction = true;
        if (delay <= 0f) yield return null;
        else yield return Wait.Seconds(delay);
        isWaitingToManageAction = false;
        if (isActive) ManageAction();
    }

    private void StartDelayedManageAction(float delay)
    {
        if (countUntilNextMove < 1 && !isWaitingToManageAction && !IsCapReached) StartRoutine(DelayedManageAction(delay));
    }

    private void HandleOnActionStarted(AbstractBaseBehaviour behaviour)
    {
        if (!IsOwn(behaviour)) return;
        EnableOnNewMove();
        isCharActing = true;
    }

    private void HandleOnActionFinished(AbstractBaseBehaviour behaviour)
    {
        if (!IsOwn(behaviour)) return;
        isCharActing = false;
        Panel?.SetCurrentTurns(doActionAfterTurns - countUntilNextMove);
        StartDelayedManageAction(DELAY_AFTER_ACTION);
    }

    private void HandleOnInputEnabledEarly(AbstractBaseBehaviour behaviour)
    {
        if (!IsOwn(behaviour)) return;
        hasEarlyActivation = true;
        EnableOnNewMove();
    }

    public void EnableOnNewMove()
    {
        if (isSubscribedToNewMove || IsCapReached) return;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Panel?.UnblockTurnCount();
        isSubscribedToNewMove = true;
    }

    public void DisableOnNewMove()
    {
        if (!isSubscribedToNewMove) return;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Panel?.BlockTurnCount();
        isSubscribedToNewMove = false;
    }

    public override void Enable()
    {
        if (isEnabled) return;
        isActive = true;
        if (!hasEarlyActivation) EnableOnNewMove();
        if (desactivatedOnWinGame && !winSubscribed)
        {
            Match3Logic.OnWinGame += disableOnWin;
            winSubscribed = true;
        }
        StartDelayedManageAction(0f);
        isEnabled = true;
    }

    public override void Disable()
    {
        if (!isEnabled) return;
        isActive = false;
        if (winSubscribed)
        {
            Match3Logic.OnWinGame -= disableOnWin;
            winSubscribed = false;
        }
        isEnabled = false;
    }

    public override void ResetCounterData()
    {
        base.ResetCounterData();
        countUntilNextMove = doActionAfterTurns;
    }
}

/// <summary>
/// Acts each time the character's tile goal has been collected into its counter panel (the surplus counts towards
/// the next time). While disabled it counts destroyed tiles of the kind on the side and adds them on enabling.
/// Flights to its panel are followed whether it is enabled or not, so a flight that lands after a disable still
/// lets the panel settle.
/// </summary>
public class CollectTilesActionController : AbstractActionController
{
    public const string COLLECT_SEARCH = "Collect";
    public const float DELAY_AFTER_ENABLE = 1f;

    public DestroyTilesPair tilePair = new();
    public SendSpecificTileToUI? collectSendSpecificTileToUI;
    public int travellingTilesCount;
    public bool isDoingAction;
    public bool isInternalCountEnabled;
    public bool hasAskedForAction;
    public int internalDirectCounter;
    private bool directCounting;

    public static readonly List<CollectTilesActionController> allCollectTilesActionController = new();

    static CollectTilesActionController() => StaticStateRegistry.Register(allCollectTilesActionController.Clear);

    public AbstractBaseBehaviour? behaviour => baseBehaviour;

    protected override void OnCreate()
    {
        base.OnCreate();
        CharacterBehaviour.OnCharacterDone += HandleOnCharacterDone;
        UICounterPanelConfigurator.OnUICounterPanelCreated += HandleOnUICounterPanelCreated;
        SendSpecificTileToUI.OnSpecificTileLaunchedToUI += HandleOnSpecificTileLaunchedToUI;
        SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
        allCollectTilesActionController.Add(this);
        AISearchController.Find()?.AddLevelAISearch(COLLECT_SEARCH);
    }

    protected override void OnDestroy()
    {
        CharacterBehaviour.OnCharacterDone -= HandleOnCharacterDone;
        UICounterPanelConfigurator.OnUICounterPanelCreated -= HandleOnUICounterPanelCreated;
        SendSpecificTileToUI.OnSpecificTileLaunchedToUI -= HandleOnSpecificTileLaunchedToUI;
        SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
        allCollectTilesActionController.Remove(this);
        base.OnDestroy();
        StopDirectCounting();
        UnlockLose();
    }

    public override DestroyTilesPair? GetTilePairIfExists() => (DestroyTilesPair)tilePair.Clone();

    public void SetCurrentDestroyTiles(int destroyTilesNumber)
    {
        if (destroyTilesNumber <= tilePair.number) tilePair.current = destroyTilesNumber;
    }

    private void HandleOnUICounterPanelCreated(SceneObject owner, UICounterPanel panel)
    {
        if (collectSendSpecificTileToUI != null || !ReferenceEquals(owner, SceneObject)) return;
        collectSendSpecificTileToUI = panel.GetSendSpecificTileToUI();
    }

    private void HandleOnSpecificTileLaunchedToUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (sender == null || !ReferenceEquals(sender, collectSendSpecificTileToUI)) return;
        travellingTilesCount += 1;
    }

    private void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (sender == null || !ReferenceEquals(sender, collectSendSpecificTileToUI)) return;
        travellingTilesCount = Math.Max(0, travellingTilesCount - 1);
        if (!isInternalCountEnabled) return;
        tilePair.current += tile.TileValue;
        if (tilePair.current < tilePair.number || hasAskedForAction || isDoingAction) return;
        hasAskedForAction = true;
        LockLose();
        StartRoutine(WaitForPanelToSettle(0f));
    }

    /// <summary>Waits (after a delay) until no tile flies to the panel, then asks for the turn unless one runs.</summary>
    private IEnumerator WaitForPanelToSettle(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        while (travellingTilesCount > 0) yield return null;
        if (!isDoingAction) ManageAction();
        hasAskedForAction = false;
    }

    public override void ManageAction()
    {
        base.ManageAction();
        isDoingAction = true;
        tilePair.current -= tilePair.number;
    }

    private void HandleOnCharacterDone(CharacterBehaviour character)
    {
        if (!IsOwn(character)) return;
        UnlockLose();
        isDoingAction = false;
    }

    private void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (tilePair.isByColor ? tile.tileColor == tilePair.tileColor : tile.tileType == tilePair.tileType) internalDirectCounter += tile.TileValue;
    }

    public override void Enable()
    {
        if (isEnabled) return;
        isInternalCountEnabled = true;
        StopDirectCounting();
        tilePair.current += internalDirectCounter;
        internalDirectCounter = 0;
        Panel?.SetCurrentDestroyTiles(tilePair.current);
        isEnabled = true;
        if (tilePair.current < tilePair.number || hasAskedForAction || isDoingAction) return;
        hasAskedForAction = true;
        LockLose();
        StartRoutine(WaitForPanelToSettle(DELAY_AFTER_ENABLE));
    }

    public override void Disable()
    {
        if (!isEnabled) return;
        isInternalCountEnabled = false;
        internalDirectCounter = 0;
        if (!directCounting)
        {
            Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
            directCounting = true;
        }
        isEnabled = false;
    }

    private void StopDirectCounting()
    {
        if (!directCounting) return;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        directCounting = false;
    }

    public override void ResetCounterData()
    {
        base.ResetCounterData();
        tilePair.current = 0;
    }
}

/// <summary>
/// Acts when every one of several tile goals has been collected: each destroyed tile counts towards the goals of
/// its kind (a goal stops at its number), and once all are full the trigger asks for a turn, with the lose check
/// locked until the turn is over, and the goals start again from nothing. While disabled it counts nothing.
/// </summary>
public class MultipleCollectTilesActionController : AbstractActionController
{
    public List<DestroyTilesPair> tilePairs = new();
    public bool isDoingAction;

    protected override void OnCreate()
    {
        base.OnCreate();
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        CharacterBehaviour.OnCharacterDone += HandleOnCharacterDone;
    }

    protected override void OnDestroy()
    {
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        CharacterBehaviour.OnCharacterDone -= HandleOnCharacterDone;
        base.OnDestroy();
        UnlockLose();
    }

    /// <summary>The first goal still open (the last one when all are full), which the counter panel shows.</summary>
    public override DestroyTilesPair? GetTilePairIfExists()
    {
        var open = tilePairs.Find(p => p.current < p.number) ?? (tilePairs.Count > 0 ? tilePairs[^1] : null);
        return open?.Clone() as DestroyTilesPair;
    }

    /// <summary>Whether every goal is full; a trigger without goals never is.</summary>
    public bool AreGoalsMet
    {
        get
        {
            // A walk rather than a test handed to the list: the first tile counted made that test.
            for (var i = 0; i < tilePairs.Count; i++)
                if (tilePairs[i].current < tilePairs[i].number) return false;
            return tilePairs.Count > 0;
        }
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (!isEnabled || isDoingAction) return;
        foreach (var pair in tilePairs)
        {
            var fits = pair.isByColor ? tile.tileColor == pair.tileColor : tile.tileType == pair.tileType;
            if (fits && pair.current < pair.number) pair.current = Math.Min(pair.number, pair.current + tile.TileValue);
        }
        if (AreGoalsMet) ManageAction();
    }

    public override void ManageAction()
    {
        LockLose();
        isDoingAction = true;
        foreach (var pair in tilePairs) pair.current = 0;
        base.ManageAction();
    }

    private void HandleOnCharacterDone(CharacterBehaviour character)
    {
        if (!IsOwn(character)) return;
        UnlockLose();
        isDoingAction = false;
    }

    public override void Enable() => isEnabled = true;

    public override void Disable() => isEnabled = false;

    public override void ResetCounterData()
    {
        base.ResetCounterData();
        foreach (var pair in tilePairs) pair.current = 0;
    }
}

/// <summary>
/// Acts once, when the board is first shown; the player's input stays off from the moment the board scene is ready
/// until that first action has finished.
/// </summary>
public class ActOnShowBoardActionController : AbstractActionController
{
    private bool showSubscribed;
    private bool inputHeld;

    protected override void OnCreate()
    {
        base.OnCreate();
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        showSubscribed = true;
        AbstractBaseBehaviour.OnActionFinished += HandleOnActionFinished;
        StartRoutine(HoldInputWhenReady());
    }

    protected override void OnDestroy()
    {
        if (showSubscribed) Match3Logic.OnShowBoard -= HandleOnShowBoard;
        showSubscribed = false;
        AbstractBaseBehaviour.OnActionFinished -= HandleOnActionFinished;
        GiveInputBack();
        base.OnDestroy();
    }

    public override DestroyTilesPair? GetTilePairIfExists() => null;

    private IEnumerator HoldInputWhenReady()
    {
        while (BoardEngineLinks.Manager?.tileSwitchInput == null) yield return null;
        BoardEngineLinks.Manager.tileSwitchInput.DisableInput(this);
        inputHeld = true;
    }

    private void HandleOnShowBoard(float delay, float duration)
    {
        ManageAction();
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        showSubscribed = false;
    }

    private void HandleOnActionFinished(AbstractBaseBehaviour behaviour)
    {
        if (IsOwn(behaviour)) GiveInputBack();
    }

    private void GiveInputBack()
    {
        if (!inputHeld) return;
        inputHeld = false;
        BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
    }

    public override void Enable() => isEnabled = true;

    public override void Disable() => isEnabled = false;
}

/// <summary>Never fires by itself: a caller asks for the turn through <see cref="AbstractActionController.ManageAction"/>.</summary>
public class GenericActionController : AbstractActionController
{
    public bool isDoingAction;

    public AbstractBaseBehaviour? behaviour => baseBehaviour;

    protected override void OnCreate()
    {
        base.OnCreate();
        CharacterBehaviour.OnCharacterDone += HandleOnCharacterDone;
    }

    protected override void OnDestroy()
    {
        CharacterBehaviour.OnCharacterDone -= HandleOnCharacterDone;
        base.OnDestroy();
    }

    public override DestroyTilesPair? GetTilePairIfExists() => null;

    public override void ManageAction()
    {
        base.ManageAction();
        isDoingAction = true;
    }

    private void HandleOnCharacterDone(CharacterBehaviour character)
    {
        if (IsOwn(character)) isDoingAction = false;
    }

    /// <summary>Waits one frame, then asks for a turn unless an action runs.</summary>
    public IEnumerator DelayedManageAction(AbstractTile? tile)
    {
        yield return null;
        if (!isDoingAction) ManageAction();
    }

    public override void Enable() => isEnabled = true;

    public override void Disable() => isEnabled = false;
}
