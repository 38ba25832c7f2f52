using System.Collections;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.StatesMachine;

/// <summary>
/// A character that breaks cage panels. A cage panel that loses its last life hands itself to the idle destroyer,
/// whose wreckage figures come out and smash it; the smash's animation event ends the action.
/// </summary>
public class CageDestroyer : AbstractBaseBehaviour
{
    static CageDestroyer() => MethodRegistry.Register<CageDestroyer>(nameof(OnSovriDestroy), static c => c.OnSovriDestroy());


    public SovriWreckageAnimController? animController;

    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    public override void DoAction() => ChangeStateToAction();

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
    }

    /// <summary>Starts the wreckage's sequence for the cage, then acts until the smash.</summary>
    public void DoDestroy(CagePanel cage)
    {
        animController ??= Get<SovriWreckageAnimController>();
        if (animController != null) animController.DoDestroy(cage);
        else cage.DestroyCagePanel(true);
        ChangeStateToAction();
    }

    /// <summary>The smash's animation event.</summary>
    public void OnSovriDestroy() => ChangeStateToIdle();

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters) => CreatureRecords.StopHints(this, false);

    public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();
}

/// <summary>
/// A character that collects drop tiles at the board's exits when they come within its reach: each drop created
/// on the board waits for it before it is destroyed, and the level cannot be lost while a drop waits.
/// </summary>
public class DropperDestroyer : AbstractBaseBehaviour
{
    static DropperDestroyer() => MethodRegistry.Register<DropperDestroyer>(nameof(OnSovriDestroy), static c => c.OnSovriDestroy());


    public const string DROP_TILE_NAME = "Drop";

    public SovriDropperAnimController? animController;
    public ObjectTemplate? collectPrefab;
    public float xRadius;
    public Transform? destroyerPositionReference;
    private List<DropTile>? currentTilesToDestroy;
    private bool subscribed;

    public List<DropTile> CurrentTilesToDestroy => currentTilesToDestroy ??= new List<DropTile>();

    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    public override void DoAction() => ChangeStateToAction();

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.InitComponent(jsonData, boardNumber);
        animController ??= Get<SovriDropperAnimController>();
        if (subscribed) return;
        Match3TurnDirector.OnTileCreated += Match3TurnDirector_OnTileCreated;
        Match3Logic.OnWinGame += HandleOnWinGame;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!subscribed) return;
        Match3TurnDirector.OnTileCreated -= Match3TurnDirector_OnTileCreated;
        Match3Logic.OnWinGame -= HandleOnWinGame;
        subscribed = false;
    }

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
    }

    public void Match3TurnDirector_OnTileCreated(AbstractTile tile)
    {
        var drop = BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName(DROP_TILE_NAME) ?? -1;
        if (tile.tileType == drop && tile is DropTile dropTile) dropTile.AddActionBeforeDestroy(GetDrop);
    }

    /// <summary>The drop's action before destruction: it waits for this character (never finished at once).</summary>
    public bool GetDrop(AbstractTile drop)
    {
        if (drop is DropTile dropTile) AskForDestruction(dropTile);
        return false;
    }

    public void AskForDestruction(DropTile drop)
    {
        BoardEngineLinks.Manager?.LoseCondition?.Lock(this);
        CurrentTilesToDestroy.Add(drop);
        if (IsIdle()) ChangeStateToAction();
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        CreatureRecords.StopHints(this, false);
        StartRoutine(LogicChain());
    }

    public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();

    /// <summary>Strikes, then each frame while acting collects every waiting drop within reach, in arrival order.</summary>
    public IEnumerator LogicChain()
    {
        animController?.SovriDoAction();
        CleanNullsInTilesList();
        while (fsm?.GetCurrentState() == actionState)
        {
            foreach (var drop in GetAllTilesClose())
            {
                drop.SetPendingAction(true);
                if (collectPrefab != null) World.Current.Instantiate(collectPrefab, null, drop.Transform.Position);
                drop.FinishOneActionBeforeDestroy();
                drop.SetPendingAction(false);
                BoardEngineLinks.Manager?.LoseCondition?.Unlock(this);
                SendSpecificTileToUI.AddTileToExcludeListSendToUI(drop);
                CurrentTilesToDestroy.Remove(drop);
            }
            yield return null;
        }
    }

    /// <summary>The waiting drops left of the reach (the reference point's place across the screen plus <see cref="xRadius"/>), in list order.</summary>
    public List<DropTile> GetAllTilesClose()
    {
        var close = new List<DropTile>();
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        var layoutCamera = game?.Layout?.firstPlaneCamera ?? game?.worldMiddleGroundCamera;
        var reference = destroyerPositionReference ?? Transform;
        var reach = (layoutCamera != null ? layoutCamera.WorldToViewportPoint(reference.Position).X : 0f) + xRadius;
        var boardCamera = game?.ortographicCamera;
        foreach (var drop in CurrentTilesToDestroy)
        {
            if (!drop.IsAlive())
            {
                Debug.Log("[DROPPER DESTROYER] FOUND DROP NULL");
                continue;
            }
            var x = boardCamera != null ? boardCamera.WorldToViewportPoint(drop.Transform.Position).X : 0f;
            if (x < reach) close.Add(drop);
        }
        return close;
    }

    public void CleanNullsInTilesList() => CurrentTilesToDestroy.RemoveAll(d => !d.IsAlive());

    /// <summary>The collect animation's event: the action ends, and starts again while drops still wait.</summary>
    public void OnSovriDestroy()
    {
        if (fsm?.GetCurrentState() != actionState) return;
        ChangeStateToIdle();
        if (CurrentTilesToDestroy.Count > 0) ChangeStateToAction();
    }

    public void HandleOnWinGame() => animController?.SovriDoWin();
}
