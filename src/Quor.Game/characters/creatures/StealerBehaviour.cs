using System.Collections;
using Core.Json.Levels.CharactersSerializer;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

/// <summary>
/// A thief. On its turn it snatches one tile chosen by the level's goals: the cell is emptied at once (nothing
/// counts the tile as destroyed) and kept from refilling for a moment, while the tile's picture flies to the
/// character; the turn ends when that picture arrives. A turn that finds no tile, or a tile without a picture, ends
/// without a theft. Its life is its record's collect entry.
/// </summary>
public class StealerBehaviour : AbstractBaseBehaviour, IEffectHolder
{
    public const string DO_ACTION_TRIGGER = "DoAction";

    /// <summary>How far above the character's feet the picture flies to.</summary>
    public const float CHEST_HEIGHT = 0.8f;

    public ObjectTemplate? targetTileParticlePrefab;
    public float stealSpeed = 6f;
    public float waitUntilGravityEnabled = 0.5f;
    public SceneObject? targetTileParticle;
    public Match3BoardPiece? currentBoardPiece;
    public Routine? waitForGravity;
    public StealerGraphicFakeTile? copy;
    // Whether a theft's flying picture is followed: its end puts the thief back to idle.
    private bool listening;
    // The record of the last gravity wait, used again for the next one once it has ended.
    private Routine? gravityRoutine;
    // Made with the behaviour, so that joining the fake tiles' end makes no new delegate.
    private readonly Action<AbstractGraphicFakeTile, AbstractTile?> fakeTileEnded;
    // Joined to the fake tiles' end from the level set-up to the behaviour's end: joining and leaving at each theft
    // would build the event's handler list anew whenever another thief's handler is in it.
    private bool joinedFakeTileEnded;
    // Thieves set up and not yet gone: each may wait for the gravity of its robbed cell at once.
    private static int thieves;

    static StealerBehaviour() => StaticStateRegistry.Register(() => thieves = 0);

    public StealerBehaviour() => fakeTileEnded = HandleOnFakeTileEnded;

    /// <summary>The template of a stolen tile's flying picture: the picture and the fake tile that flies it.</summary>
    public const string COPY_TEMPLATE = "Game/Characters/StolenTileCopy";

    /// <summary>The sparks over the robbed cell and the flying picture of a theft are made with the level.</summary>
    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.InitComponent(jsonData, boardNumber);
        if (targetTileParticlePrefab != null) EffectPools.Instance?.Reserve(targetTileParticlePrefab, 1);
        // One more spare for each thief: thefts of different thieves may fly at once.
        var template = CopyTemplate();
        World.Current.ReserveRecycledSpares(template, World.Current.SpareCount(template) + 1);
        // Followed from now on, and the gravity wait of every thief made ahead, with the record that runs it.
        JoinFakeTileEnded();
        WaitThen<StealerBehaviour, object?>.Reserve(thieves);
        gravityRoutine ??= RoutineRecords.MakeAhead(this);
    }

    private void JoinFakeTileEnded()
    {
        if (joinedFakeTileEnded) return;
        AbstractGraphicFakeTile.OnFakeTileEnded += fakeTileEnded;
        joinedFakeTileEnded = true;
        thieves++;
    }

    /// <summary>The flying picture's template, registered on its first use.</summary>
    public static ObjectTemplate CopyTemplate()
    {
        if (ResourceLibrary.LoadTemplate(COPY_TEMPLATE) is { } made) return made;
        ResourceLibrary.RegisterTemplate(COPY_TEMPLATE, static root =>
        {
            root.Add<SpriteRenderer>();
            root.Add<StealerGraphicFakeTile>();
        });
        return ResourceLibrary.LoadTemplate(COPY_TEMPLATE)!;
    }

    public override void SeekTarget(List<List<AbstractTile>> candidates)
    {
        foreach (var group in candidates)
        {
            if (group.Count == 0) continue;
            currentTile = group[Quor.Engine.Maths.SharedRandom.Range(0, group.Count)];
            return;
        }
    }

    public override void DoAction() => ChangeStateToActionOrHandBack();

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        currentTile = null;
        SelectCandidateTile();
        var tile = currentTile;
        if (tile == null || tile.BoardPiece is not Match3BoardPiece piece)
        {
            ChangeStateToIdle();
            return;
        }
        CreatureRecords.StopHints(this, false);
        currentBoardPiece = piece;
        piece.AllowTileFalling = false;
        waitForGravity = gravityRoutine = StartRoutine(WaitAndEnableGravity(), gravityRoutine);
        if (targetTileParticlePrefab != null)
        {
            targetTileParticle = EffectPools.Spawn(targetTileParticlePrefab, null, piece.Transform.Position, piece.Transform.Rotation, CharacterTemplates.SPARKLE_LIFE, this);
        }
        characterBehaviour?.DoSound();
        characterBehaviour?.myAnimator?.SetTrigger(DO_ACTION_TRIGGER);
        var renderer = tile.GetInChildren<SpriteRenderer>(true);
        if (renderer?.Sprite == null) Debug.LogError("[StealerBehaviour] No sprite found on the tile " + tile.SceneObject.Name);
        else
        {
            copy = PrepareCopy(renderer, tile);
            copy.Initialize(CreatureRecords.LayoutToBoard(Transform.Position + new System.Numerics.Vector3(0, CHEST_HEIGHT, 0)), stealSpeed, false);
            JoinFakeTileEnded();
            listening = true;
        }
        piece.RemoveTile();
        tile.DestroyGameObject();
        if (copy == null) ChangeStateToIdle();
    }

    public override void ExitActionState(FSM.FSMState? nextState)
    {
        StopListening();
        if (currentBoardPiece.IsAlive()) currentBoardPiece!.AllowTileFalling = true;
        var sparks = targetTileParticle;
        targetTileParticle = null;
        if (sparks.IsAlive()) EffectPools.ShowFor(sparks!, 0f);
        StopRoutine(waitForGravity);
        waitForGravity = null;
        characterBehaviour?.RaiseOnCharacterDone();
    }

    public override void Die()
    {
        actionController?.Disable();
        pendingDeath = false;
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (joinedFakeTileEnded)
        {
            AbstractGraphicFakeTile.OnFakeTileEnded -= fakeTileEnded;
            joinedFakeTileEnded = false;
            thieves = Math.Max(0, thieves - 1);
        }
        base.OnDestroy();
    }

    /// <summary>Lets tiles fall into the robbed cell again once <see cref="waitUntilGravityEnabled"/> seconds have passed.</summary>
    public IEnumerator WaitAndEnableGravity() => WaitThen.Call<StealerBehaviour>(this, static s =>
    {
        if (s.currentBoardPiece.IsAlive()) s.currentBoardPiece!.AllowTileFalling = true;
    }).AfterSeconds(waitUntilGravityEnabled);

    /// <summary>A copy of the tile's picture where the tile is, carrying the stealer kind of fake tile, shrinking as it flies.</summary>
    public StealerGraphicFakeTile PrepareCopy(SpriteRenderer renderer, AbstractTile tile)
    {
        var picture = SpriteUtils.Instance.CopyTileOn(CopyTemplate(), renderer.Sprite, renderer.Transform, tile.Transform.Position);
        picture.Color = renderer.Color;
        var seconds = Math.Max(0.1f, System.Numerics.Vector3.Distance(tile.Transform.Position, Transform.Position) / Math.Max(0.1f, stealSpeed));
        Quor.Engine.Tweens.TransformTweens.ScaleTo(picture.Transform, 0.3f, seconds);
        return picture.SceneObject.Get<StealerGraphicFakeTile>()!;
    }

    public void HandleOnFakeTileEnded(AbstractGraphicFakeTile fakeTile, AbstractTile? realTile)
    {
        if (!listening || !ReferenceEquals(fakeTile, copy)) return;
        copy = null;
        if (fsm?.GetCurrentState() == actionState) ChangeStateToIdle();
    }

    void IEffectHolder.EffectGone(SceneObject effect)
    {
        if (ReferenceEquals(targetTileParticle, effect)) targetTileParticle = null;
    }

    private void StopListening() => listening = false;
}
