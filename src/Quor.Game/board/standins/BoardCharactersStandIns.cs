using Quor.Engine.Tweens;
// Stand-ins for the board characters' records that the character readers fill, with the members they set, and the
// components the world layout places in its slots.
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;

/// <summary>Stand-in: a rectangle of board cells, both ends included.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class FilterInZone
{
    public int rangeOriginRow;
    public int rangeOriginCol;
    public int rangeEndRow;
    public int rangeEndCol;
}

/// <summary>Stand-in: a board cell with an offset.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class PieceCoords
{
    public int row;
    public int col;
    public float horizontalOffset;
    public float verticalOffset;
}

/// <summary>Stand-in: a target description of a board character.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class SpecificSenderData
{
    public bool isByColor;
    public int specificColor;
    public int tileType;
    public bool ifByColorOnlyNormals;
    public bool isByFamily;
    public string familyType = string.Empty;
}

/// <summary>Stand-in: a screen position as fractions of the screen.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class ScreenCoords
{
    public float widthPercentage;
    public float heightPercentage;
}

/// <summary>Stand-in: the throw-graphic actor's actions and parameters.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class ThrowGraphicAtCharacterBaseBehaviourActor
{
    public enum Actions { SetOffset = 0 }

    public class Parameter
    {
        public float vector_x;
        public float vector_y;
        public float vector_z;
    }
}

/// <summary>Stand-in: the animation behaviour of a board character, which plays a preparatory animation before its action.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public abstract class AbstractAnimationBehaviour : Component
{
    public event Action<AbstractAnimationBehaviour>? OnAnimationActionDone;

    public virtual void InitComponent() { }

    /// <summary>Plays the preparatory animation; this one reports it done at once.</summary>
    public virtual void DoAnimationAction() => OnAnimationActionDone?.Invoke(this);

    public virtual void DoActionAfterBehaviour() { }
}

/// <summary>Stand-in: the configurable behaviour's announcement that it gave the player's input back before its action ended.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public static class BaseBehaviour
{
    public static event Action<AbstractBaseBehaviour>? OnInputEnabledEarly;

    static BaseBehaviour() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => OnInputEnabledEarly = null);

    public static void RaiseOnInputEnabledEarly(AbstractBaseBehaviour behaviour) => OnInputEnabledEarly?.Invoke(behaviour);
}

/// <summary>
/// Stand-in: a thief. On its turn it takes one tile chosen by the level's goals off the board: the cell is emptied
/// at once (nothing counts the tile as destroyed) and kept from refilling for a moment, while the tile's picture
/// flies to the character. A turn that finds no tile ends at once. Its life is its record's collect entry when the
/// record has one, otherwise the template's own.
/// </summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class StealerBehaviour : AbstractBaseBehaviour
{
    public const string DO_ACTION_TRIGGER = "DoAction";

    public float stealSpeed = 6f;
    public float waitUntilGravityEnabled = 0.5f;
    public Match3BoardPiece? currentBoardPiece;
    public SceneObject? copy;
    private Quor.Engine.Routines.Routine? waitForGravity;

    public override void SeekTarget(List<List<AbstractTile>> candidates)
    {
        foreach (var group in candidates)
        {
            if (group.Count == 0) continue;
            currentTile = group[Quor.Engine.Maths.SharedRandom.Range(0, group.Count)];
            return;
        }
    }

    /// <summary>A turn given while the behaviour cannot act (dead, switched off, its trigger stopped by the level's end) is handed back at once.</summary>
    public override void DoAction()
    {
        if (IsIdle() && actionController is { isEnabled: true }) ChangeStateToAction();
        else if (fsm?.GetCurrentState() != actionState) characterBehaviour?.RaiseOnCharacterDone();
    }

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        var condition = characterBehaviour?.destroyTilesCondition;
        if (condition == null) return;
        condition.inmortal = jsonData.isInmortal;
        if (jsonData is CharacterCollectSerializer collect)
        {
            condition.tilePair = (DestroyTilesPair)collect.destroyTilePair.Clone();
            var context = QuorCasual.blackBoard.BlackBoard.IsInstanceValid ? QuorCasual.blackBoard.BlackBoard.Instance : null;
            if (context is { isRestart: false, Difficulty: QuorCasual.blackBoard.DifficultEnum.Expert } && collect.recipeOffset.mediumOffset != CharactersRecipesOffset.NOT_SET)
                condition.tilePair.number += collect.recipeOffset.mediumOffset;
        }
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(System.Collections.Hashtable? parameters)
    {
        currentTile = null;
        SelectCandidateTile();
        var tile = currentTile;
        if (tile == null || tile.BoardPiece is not Match3BoardPiece piece)
        {
            ChangeStateToIdle();
            return;
        }
        BoardEngineLinks.Manager?.hintsController?.StopHintTiles(this, false);
        currentBoardPiece = piece;
        piece.AllowTileFalling = false;
        waitForGravity = StartRoutine(WaitAndEnableGravity());
        characterBehaviour?.DoSound();
        characterBehaviour?.myAnimator?.SetTrigger(DO_ACTION_TRIGGER);
        copy = FlyCopy(tile);
        piece.RemoveTile();
        tile.DestroyGameObject();
        if (copy == null) ChangeStateToIdle();
    }

    public override void ExitActionState(TamblinGames.StatesMachine.FSM.FSMState? nextState)
    {
        if (currentBoardPiece.IsAlive()) currentBoardPiece!.AllowTileFalling = true;
        StopRoutine(waitForGravity);
        waitForGravity = null;
        characterBehaviour?.RaiseOnCharacterDone();
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    private System.Collections.IEnumerator WaitAndEnableGravity()
    {
        yield return Quor.Engine.Routines.Wait.Seconds(waitUntilGravityEnabled);
        if (currentBoardPiece.IsAlive()) currentBoardPiece!.AllowTileFalling = true;
    }

    /// <summary>The tile's picture flies to where the character is seen from the board; none when the tile shows no picture.</summary>
    private SceneObject? FlyCopy(AbstractTile tile)
    {
        var renderer = tile.GetInChildren<Quor.Engine.Rendering.SpriteRenderer>(true);
        if (renderer?.Sprite == null)
        {
            Debug.LogError("[StealerBehaviour] No sprite found on the tile " + tile.SceneObject.Name);
            return null;
        }
        var picture = new SceneObject("Copy of " + renderer.Sprite.Name) { Layer = renderer.SceneObject.Layer };
        var sprite = picture.Add<Quor.Engine.Rendering.SpriteRenderer>();
        sprite.Sprite = renderer.Sprite;
        sprite.Color = renderer.Color;
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 100;
        picture.Transform.Position = renderer.Transform.Position;
        picture.Transform.LocalScale = renderer.Transform.LossyScale;
        var target = TargetOnBoard();
        var seconds = Math.Max(0.1f, System.Numerics.Vector3.Distance(picture.Transform.Position, target) / Math.Max(0.1f, stealSpeed));
        Quor.Engine.Tweens.TransformTweens.MoveTo(picture.Transform, target, seconds).WithEase(Quor.Engine.Tweens.Ease.InQuad).OnComplete(() =>
        {
            if (picture.IsAlive()) Quor.Engine.Loop.World.Current.Destroy(picture);
            if (ReferenceEquals(copy, picture)) copy = null;
            if (fsm?.GetCurrentState() == actionState) ChangeStateToIdle();
        });
        Quor.Engine.Tweens.TransformTweens.ScaleTo(picture.Transform, 0.3f, seconds);
        return picture;
    }

    private System.Numerics.Vector3 TargetOnBoard()
    {
        var at = Transform.Position;
        var world = QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Quor.Engine.Rendering.Camera>();
        if (world == null || board == null) return at;
        var onBoard = board.ScreenToWorldPoint(world.WorldToScreenPoint(at + new System.Numerics.Vector3(0, 0.8f, 0)));
        return onBoard with { Z = 0f };
    }
}
