using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

// The destroy side of a tile. A destroyed tile is not removed at once: the base step marks it and queues it with
// the turn director, which at the end of the frame takes it off its cell and destroys its object, or later while a
// pending action still uses the object. Power tiles override TileDestroy so their first request fires their effect.
public abstract partial class AbstractTile
{
    /// <summary>The ordinary destroy request: reaches <see cref="TileDestroy"/> only for a destructible tile not already being destroyed.</summary>
    public void Destroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (!isDestructible || isDestroying) return;
        TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    /// <summary>Reaches <see cref="TileDestroy"/> without the destructible and already-destroying tests.</summary>
    public virtual void ForceTileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound) =>
        TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);

    /// <summary>The base destruction step; runs once per tile: sound, points, gravity off, queued with the turn director.</summary>
    public virtual void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (isInFinalDestroyStage) return;
        if (DestroyEffect.LivingEffects > 0) touchedByEffect = true;
        isInFinalDestroyStage = true;
        isDestroying = true;
        if (useSound) audioLibrary?.ReproducDestroyedAudio();
        if (usePoints) LaunchAddScore();
        if (gravity != null) gravity.AffectsGravity = false;
        BoardEngineLinks.TurnDirector?.NewDestroyTile(this);
    }

    /// <summary>
    /// Gives the tile's points once. A tile destroyed outside a match shows its own floating points; a match's tiles
    /// show none (the match shows one total).
    /// </summary>
    public void LaunchAddScore()
    {
        if (numPoints < 1 || isScoreSpawned) return;
        OnAddScore?.Invoke(numPoints);
        var manager = BoardEngineLinks.Manager;
        if (matchedWithTiles is { Count: 0 } && manager != null)
        {
            if (manager.scoreSystem == null) Debug.LogError("[AbstractTile] - LaunchAddScore: Match3Manager.scoreSystem is NULL!");
            else if (manager.logic == null) Debug.LogError("[AbstractTile] - LaunchAddScore: Match3Manager.logic is NULL!");
            else if (cachedTransform == null) Debug.LogWarning("[AbstractTile] - LaunchAddScore: the tile has no cached transform");
            else manager.logic.LaunchOnPointsObtainedEvent(cachedTransform, manager.scoreSystem.CalculateNewPoints(numPoints, true), tileColor);
        }
        isScoreSpawned = true;
    }

    /// <summary>Removes the tile at once, bypassing the turn director: no points, no sound, no turn events.</summary>
    public void DestroyGameObject()
    {
        if (!this.IsAlive()) return;
        if (gravity != null) gravity.AffectsGravity = false;
        if (boardPiece != null && ReferenceEquals(boardPiece.Tile, this)) boardPiece.RemoveTile();
        tileGraphicController?.DestroyTileRenderer();
        SceneObject.Destroy();
    }

    /// <summary>
    /// Whether the tile went as a plain one: not struck, destroyed or outlived by a power tile's effect, which may still
    /// hold it in a list of targets or as a swap partner. Only such a tile is brought back for a later spawn.
    /// </summary>
    public bool WentWithoutEffects => !touchedByEffect && string.IsNullOrEmpty(destroyedBy) && DestroyEffect.LivingEffects == 0;

    protected override bool CanBeReused => WentWithoutEffects;

    public virtual void SetPendingAction(bool value) => hasPendingAction = value;

    public virtual bool GetPendingAction() => hasPendingAction;

    /// <summary>Hides and detaches a tile that waits for its pending action; runs once.</summary>
    public void ManagePendingActionExit()
    {
        if (!this.IsAlive() || managedPendingActionExit) return;
        tileGraphicController?.HideRenderer();
        if (boardPiece != null)
        {
            if (ReferenceEquals(boardPiece.Tile, this)) boardPiece.Tile = null;
            BoardPiece = null;
        }
        managedPendingActionExit = true;
    }

    /// <summary>
    /// Breaks the tile before a power tile's effect destroys it: gravity stops (a moving tile at its next cell), and a tile
    /// that would be destroyed becomes unmovable, unmatchable and unclaimable and shows its hit-by-special graphic.
    /// </summary>
    public virtual bool BreakGem(bool isForceBreak)
    {
        if (isDestructible && gravity != null)
        {
            if (isMoving) gravity.stopAtNextBoardPiece = true;
            else gravity.AffectsGravity = false;
        }
        if (tileGraphicController == null || isBroken || !WillBeDestroyed() || outOfCamera) return false;
        isTileUserMoveable = false;
        canBeTileMatched = false;
        cantBeTarget = true;
        touchedByEffect = true;
        using (var call = onBreakGemEvent.Begin())
            foreach (var handler in call.Handlers) handler(this);
        tileGraphicController.SpawnHitByTriggerRenderer();
        return true;
    }

    /// <summary>Takes the tile off the board without destroying its object.</summary>
    public virtual void TileFakeDestruction(bool launchEffect)
    {
        if (boardPiece != null) boardPiece.RemoveTile();
        if (cachedCollider != null) cachedCollider.Enabled = false;
        if (launchEffect) tileGraphicController?.SpawnDestroyRenderer();
        tileModelTransform?.Owner.SetActive(false);
    }

    /// <summary>For 0.1 s the tile cannot be destroyed, matched or picked (a tile made in place of others).</summary>
    public void MakeTemporallyImmune()
    {
        if (!isDestructible) return;
        var originalCanBeMatched = canBeTileMatched;
        var originalCantBeTarget = cantBeTarget;
        isDestructible = false;
        canBeTileMatched = false;
        cantBeTarget = true;
        RunRoutine(BecomeNonImmune(true, originalCanBeMatched, originalCantBeTarget));
    }

    /// <summary>After 0.1 s of scaled time, gives the tile back the flags it had before <see cref="MakeTemporallyImmune"/>.</summary>
    public IEnumerator BecomeNonImmune(bool originalIsDestructible, bool originalCanBeMatched, bool originalCantBeTarget) =>
        WaitThen.Call(this, (originalIsDestructible, originalCanBeMatched, originalCantBeTarget), endImmunity).After(immunityWait);

    // Made with the tile rather than at the first immunity, which is in play.
    private readonly Action<AbstractTile, (bool originalIsDestructible, bool originalCanBeMatched, bool originalCantBeTarget)> endImmunity = static (tile, flags) =>
    {
        tile.isDestructible = flags.originalIsDestructible;
        tile.CanBeMatched = flags.originalCanBeMatched;
        tile.cantBeTarget = flags.originalCantBeTarget;
    };

    // One wait serves every immunity (a wait is read only when filed).
    private static readonly SecondsWait immunityWait = Wait.Seconds(0.1f);

    /// <summary>Makes the steps of <paramref name="count"/> immunities ending at once ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveImmunityEnds(int count) => WaitThen<AbstractTile, (bool, bool, bool)>.Reserve(count);

    /// <summary>A released tile falls again once its cell lets tiles fall; blockers themselves stay put.</summary>
    public void ReactivateGravityWhenPieceAllowesTilesFalling()
    {
        if (this is BlockerTile) return;
        StartRoutine(ReactivateGravityInTheRightMoment());
    }

    public IEnumerator ReactivateGravityInTheRightMoment()
    {
        BoardEngineLinks.ShuffleController?.BlockShuffle(this);
        isBlockingShuffle = true;
        while (boardPiece is not Match3BoardPiece { AllowTileFalling: true }) yield return null;
        if (gravity != null) gravity.AffectsGravity = true;
        yield return null;
        BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        isBlockingShuffle = false;
    }
}

/// <summary>
/// A snapshot of a tile's flags taken by a cell or cover that locks the tile, written back when it releases it.
/// Saves the answer of IsUserMoveable, not the raw flag.
/// </summary>
public sealed class CachedTileProperties
{
    public static List<AbstractTile> allCachedTiles = new();

    static CachedTileProperties() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => allCachedTiles = new List<AbstractTile>());

    /// <summary>
    /// A tile object destroyed has no snapshot any more, whoever took it: its object may come back from the recycler
    /// as a new tile, which must not be taken for one already frozen.
    /// </summary>
    internal static void Forget(AbstractTile tile)
    {
        var tiles = allCachedTiles;
        for (var i = tiles.Count - 1; i >= 0; i--)
            if (ReferenceEquals(tiles[i], tile)) tiles.RemoveAt(i);
    }

    public AbstractTile tile;
    /// <summary>The instance of the tile saved: an object brought back from the recycler is another tile, with another id.</summary>
    public int tileLife;
    public bool canBeMatched;
    public bool isDestructible;
    public bool isUserMoveable;
    public bool cantBeTarget;
    public bool canBeShuffled;
    public bool affectsGravity;
    public bool hasColateralHits;

    public CachedTileProperties(AbstractTile tile)
    {
        allCachedTiles.Add(tile);
        this.tile = tile;
        tileLife = tile.InstanceId;
        canBeMatched = tile.canBeTileMatched;
        isDestructible = tile.isDestructible;
        isUserMoveable = tile.IsUserMoveable;
        cantBeTarget = tile.cantBeTarget;
        canBeShuffled = tile.canBeShuffled;
        affectsGravity = tile.gravity != null && tile.gravity.AffectsGravity;
        hasColateralHits = tile is BlockerTile blocker && blocker.hasColateralHits;
    }

    /// <summary>
    /// Writes the saved flags back. A tile destroyed meanwhile gets nothing, even when its object has come back from the
    /// recycler as a new tile (perhaps frozen under another cell, with a snapshot of its own).
    /// </summary>
    public void ResetTile()
    {
        if (!tile.IsAlive() || tile.InstanceId != tileLife) return;
        tile.CanBeMatched = canBeMatched;
        tile.isDestructible = isDestructible;
        tile.isTileUserMoveable = isUserMoveable;
        tile.cantBeTarget = cantBeTarget;
        tile.canBeShuffled = canBeShuffled;
        if (tile.gravity != null) tile.gravity.AffectsGravity = affectsGravity;
        if (tile is BlockerTile blocker) blocker.hasColateralHits = hasColateralHits;
        allCachedTiles.Remove(tile);
    }
}
