using System.Collections;
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.StatesMachine;

/// <summary>
/// A bird that clears the board of immortal blockers: at each board show it counts the blockers its picker finds;
/// on each turn it flies to one, pecks it away and flies back; after the last counted blocker it dies.
/// </summary>
public class SkrevvitBehaviour : AbstractBaseBehaviour
{
    public const string NO_TARGET = "Current tile null";

    public Transform? graphicTransform;
    public float flightDuration = 2f;
    public float peckingDuration = 0.5f;
    public int inmortalBlockersCount;
    private bool showSubscribed;

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.InitComponent(jsonData, boardNumber);
        inmortalBlockersCount = 0;
        if (showSubscribed) return;
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        showSubscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!showSubscribed) return;
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        showSubscribed = false;
    }

    /// <summary>Counts the blockers to remove on the board just shown.</summary>
    public void HandleOnShowBoard(float delay, float duration)
    {
        var name = GetActionFromWinCondition(out var condition);
        var picker = PickerFor(name);
        if (picker == null)
        {
            Debug.LogError("[SkrevvitBehaviour] " + NO_ACTIONS_FOR_GOALS);
            return;
        }
        var targets = picker.GetTargets(condition);
        inmortalBlockersCount = targets.Count > 0 ? targets[0].Count : 0;
    }

    public override void SeekTarget(List<List<AbstractTile>> candidates)
    {
        foreach (var group in candidates)
        {
            if (group.Count == 0) continue;
            currentTile = group[SharedRandom.Range(0, group.Count)];
            return;
        }
    }

    public override void DoAction() => ChangeStateToActionOrHandBack();

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        actionController?.Disable();
        uiCounterPanel?.FinishPanelUI();
        ChangeStateToDead();
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        CreatureRecords.StopHints(this, false);
        StartRoutine(LogicChain());
    }

    public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();

    public IEnumerator LogicChain()
    {
        // The bird calls as its turn starts: it has no action clip of its own to say its line in.
        characterBehaviour?.DoSound();
        currentTile = null;
        SelectCandidateTile();
        actionController?.Disable();
        uiCounterPanel?.BlockUIPanel();
        var target = currentTile;
        if (!target.IsAlive())
        {
            Debug.Log(NO_TARGET, Color.Red, Debug.Priority.Important);
            yield return null;
        }
        else
        {
            yield return FlyToTarget(target.Transform.Position, true);
            yield return PeckAndDestroyInmortalBlocker(target);
            yield return FlyToTarget(Transform.Position, false);
        }
        currentTile = null;
        if (inmortalBlockersCount != 0)
        {
            actionController?.Enable();
            uiCounterPanel?.UnBlockUIPanel();
            ChangeStateToIdle();
        }
        else Die();
    }

    public IEnumerator PeckAndDestroyInmortalBlocker(AbstractTile target)
    {
        yield return Wait.Seconds(peckingDuration);
        if (target.IsAlive()) target.DestroyGameObject();
        inmortalBlockersCount--;
    }

    /// <summary>Moves the bird's picture in a straight line, over <see cref="flightDuration"/>; a board point is first carried into the layout's space.</summary>
    public IEnumerator FlyToTarget(Vector3 destination, bool convertToLayoutPos)
    {
        var picture = graphicTransform ?? Transform;
        var start = picture.Position;
        var end = convertToLayoutPos ? CreatureRecords.BoardToLayout(destination, picture.Position) : destination;
        var rate = 1f / Math.Max(0.01f, flightDuration);
        var t = 0f;
        while (true)
        {
            picture.Position = Vector3.Lerp(start, end, t);
            if (t >= 1f) yield break;
            t = Math.Min(1f, t + GameTime.Delta * rate);
            yield return null;
        }
    }
}

/// <summary>A creature whose turn splashes the board: every tile of one colour takes another colour, and the matches that makes resolve.</summary>
public class WaterSplashBehaviour : AbstractBaseBehaviour
{
    public const string CAGE_TILE_NAME = "MetalGemBlocker";

    public int destroyTilePairSerializeIndex;
    public int colorToChange;
    public int changeToColor;
    public float afterConversionWaitTime = 0.5f;

    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    public override void DoAction() => ChangeStateToActionOrHandBack();

    /// <summary>
    /// Reads its goal entry from a multiple-collect record; a record of another kind, or an index outside its list,
    /// leaves the template's own life (logged).
    /// </summary>
    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        if (GetInParent<CharacterDestroyTilesCondition>() is { } condition) condition.inmortal = jsonData.isInmortal;
        if (jsonData is not CharacterMultipleCollectSerializer multiple || destroyTilePairSerializeIndex < 0 || destroyTilePairSerializeIndex >= multiple.destroyTilePairs.Count)
        {
            Debug.LogError("[WaterSplashBehaviour] the record holds no goal entry " + destroyTilePairSerializeIndex + ": the template's life stays");
            return;
        }
        var i = destroyTilePairSerializeIndex;
        var offset = i < multiple.recipeOffsets.Count ? multiple.recipeOffsets[i] : null;
        CreatureRecords.ApplyGoal(this, multiple.destroyTilePairs[i], offset, jsonData.isInmortal);
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        CreatureRecords.StopHints(this, false);
        StartRoutine(LogicChain());
    }

    public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();

    public IEnumerator LogicChain()
    {
        actionController?.Disable();
        uiCounterPanel?.BlockUIPanel();
        DoAnimation();
        yield return null;
        yield return ChangeColorToSpecifiedTiles(GetAllTilesWithTheSpecifiedColor());
        BoardEngineLinks.Logic?.TryCheckStableBoard();
        actionController?.Enable();
        uiCounterPanel?.UnBlockUIPanel();
        ChangeStateToIdle();
    }

    /// <summary>The tiles of <see cref="colorToChange"/> on the active board, row by row from the top, left to right.</summary>
    public List<AbstractTile> GetAllTilesWithTheSpecifiedColor()
    {
        var found = new List<AbstractTile>();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid == null) return found;
        for (var row = 0; row < grid.numRows; row++)
            for (var col = 0; col < grid.numColumns; col++)
                if (grid[row, col]?.Tile is { canHaveColor: true } tile && tile.tileColor == colorToChange) found.Add(tile);
        return found;
    }

    public IEnumerator ChangeColorToSpecifiedTiles(List<AbstractTile> tiles)
    {
        var cage = BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName(CAGE_TILE_NAME) ?? -1;
        foreach (var tile in tiles)
        {
            if (!tile.IsAlive()) continue;
            tile.tileColor = changeToColor;
            var graphics = tile.tileGraphicController;
            if (graphics?.rendererController != null) graphics.ForceUpdateGraphics(changeToColor);
            else if (tile.tileType == cage && tile is MetalGemBlockerTile caged) caged.GetInnerTileInCage()?.tileGraphicController?.ForceUpdateGraphics(changeToColor);
        }
        yield return Wait.Seconds(afterConversionWaitTime);
    }
}
