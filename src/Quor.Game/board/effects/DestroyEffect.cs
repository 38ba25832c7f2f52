using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of every destroy effect: an object made from an effect template, bound to the tile that fired it, that finds
/// its victims through trigger volumes it grows or sweeps, destroys them over several frames and then destroys its
/// own object. From creation to destruction the effect holds one step of the board's unstable lock and one
/// reshuffle block, so the board is never declared stable while an effect lives.
/// </summary>
public abstract class DestroyEffect : Component
{
    public AbstractTile? ownerTile;
    public int destroyColor;
    public List<SceneObject?> trails = new();

    /// <summary>The effect's own notice that its logic is over; the concrete effect sets it to its end handler.</summary>
    public Action<DestroyEffect>? OnEffectFinished;
    public Action<AbstractTile>? OnBeforeDestroyTile, OnAfterDestroyTile, OnBeforeHitTile, OnAfterHitTile;

    public static event Action<DestroyEffect>? OnDestroyEffectCreated;
    public static event Action<DestroyEffect>? OnDestroyEffectCanceled;
    public static event Action<DestroyEffect>? OnDestroyEffectManualPartEnded;
    public static event Action<DestroyEffect>? OnDestroyEffectFinished;
    // Every effect's sound component subscribes, so the subscribers are kept in a list that changes without copying.
    internal static readonly HandlerList<Action<DestroyEffect, int>> onDestroyEffectSFXRequested = new();
    public static event Action<DestroyEffect, int>? OnDestroyEffectSFXRequested
    {
        add => onDestroyEffectSFXRequested.Add(value);
        remove => onDestroyEffectSFXRequested.Remove(value);
    }
    public static event Action<List<AbstractTile>, AbstractTile?>? OnTileListDestroyedByEffect;

    /// <summary>Effect objects that exist now (created and not yet destroyed).</summary>
    public static int LivingEffects { get; private set; }

    /// <summary>What the effect's strikes write on the tiles they destroy (<see cref="AbstractTile.destroyedBy"/>); empty for nothing.</summary>
    public virtual string StrikeTag => string.Empty;

    /// <summary>Destroys a struck tile with its own effect, marked as destroyed by <paramref name="tag"/> (when not empty).</summary>
    public static void StrikeTile(AbstractTile tile, string tag)
    {
        if (tag.Length > 0) tile.destroyedBy = tag;
        tile.Destroy(true, true, true, true);
    }

    private bool holdsLock, holdsBlock;

    static DestroyEffect() => StaticStateRegistry.Register(() =>
    {
        LivingEffects = 0;
    });

    protected override void OnCreate()
    {
        trails.Clear();
        if (MakingAhead) return;
        LivingEffects++;
        OnDestroyEffectCreated?.Invoke(this);
        var manager = BoardEngineLinks.Manager;
        if (manager == null) return;
        if (manager.logic != null)
        {
            manager.logic.UnstableLock += 1;
            holdsLock = true;
        }
        if (manager.boardShuffleController != null)
        {
            manager.boardShuffleController.BlockShuffle(this);
            holdsBlock = true;
        }
    }

    protected override void OnDestroy()
    {
        if (MakingAhead) return;
        LivingEffects = Math.Max(0, LivingEffects - 1);
        var manager = BoardEngineLinks.Manager;
        if (manager != null)
        {
            if (holdsLock && manager.logic != null) manager.logic.UnstableLock -= 1;
            if (holdsBlock && manager.boardShuffleController != null) manager.boardShuffleController.UnblockShuffle(this);
        }
        holdsLock = holdsBlock = false;
        OnDestroyEffectFinished?.Invoke(this);
    }

    /// <summary>
    /// Whether effects are being made ahead (<see cref="MakeAhead"/>): their creation and destruction then tell nothing
    /// and hold nothing (no count, event, lock or block), as the effect never lived.
    /// </summary>
    protected static bool MakingAhead { get; private set; }

    // The templates whose effects are brought back once destroyed (see Recycled).
    private static readonly HashSet<ObjectTemplate> recycledTemplates = new();

    /// <summary>
    /// Marks <paramref name="template"/> as one whose effects <see cref="Make"/> brings back once destroyed, and answers
    /// it. The effect's components then start each life as the template built them, with their creation, enable and
    /// start calls.
    /// </summary>
    public static ObjectTemplate Recycled(ObjectTemplate template)
    {
        recycledTemplates.Add(template);
        return template;
    }

    /// <summary>Whether <see cref="Make"/> brings back effects of the template (see <see cref="Recycled"/>).</summary>
    public static bool IsRecycled(ObjectTemplate template) => recycledTemplates.Contains(template);

    /// <summary>
    /// Makes an effect of <paramref name="template"/> under <paramref name="parent"/> at the world position given, as a
    /// new instance of it is made. For a recycled template (<see cref="Recycled"/>) an effect of it destroyed a while
    /// ago, or made ahead, comes back instead of a new tree.
    /// </summary>
    public static SceneObject Make(ObjectTemplate template, Transform? parent, Vector3 position)
    {
        if (!IsRecycled(template)) return World.Current.Instantiate(template, parent, position);
        var made = World.Current.InstantiateRecycled(template, parent);
        made.Transform.Position = position;
        return made;
    }

    /// <summary>
    /// Makes ahead, as a board loads, effects of a recycled <paramref name="template"/> until <paramref name="count"/> of them wait
    /// to be brought back by <see cref="Make"/>, so that play builds none. They are made under an inactive holder of the
    /// scene new objects go to, all of them before any is destroyed, so that the lists their components join keep room
    /// for as many going at once: nothing is enabled or started, nothing is counted or told, no particle seed is taken.
    /// Answers how many were made.
    /// </summary>
    public static int MakeAhead(ObjectTemplate template, int count)
    {
        if (!IsRecycled(template)) return 0;
        var world = World.Current;
        var missing = count - world.ParkedCount(template) - world.SpareCount(template);
        if (missing <= 0) return 0;
        var holder = new SceneObject("Effects made ahead");
        holder.SetActive(false);
        var seeds = Quor.Engine.Rendering.ParticleSystem.SeedSequence;
        MakingAhead = true;
        try
        {
            var made = new SceneObject[missing];
            for (var i = 0; i < missing; i++) made[i] = world.InstantiateRecycled(template, holder.Transform);
            for (var i = 0; i < missing; i++) world.DestroyImmediate(made[i]);
        }
        finally
        {
            MakingAhead = false;
            Quor.Engine.Rendering.ParticleSystem.SeedSequence = seeds;
            world.DestroyImmediate(holder);
        }
        return missing;
    }

    /// <summary>Binds the effect to its owner and starts its logic; called once, right after the object is made.</summary>
    public abstract void InitAndLaunchEffect(AbstractTile? owner, object[] parameters);

    public void RequestSFX(int step)
    {
        using var call = onDestroyEffectSFXRequested.Begin();
        foreach (var handler in call.Handlers) handler(this, step);
    }

    public void CancelDestroyEffect() => OnDestroyEffectCanceled?.Invoke(this);

    public void EndDestroyEffectManualPart() => OnDestroyEffectManualPartEnded?.Invoke(this);

    protected static void RaiseTileListDestroyedByEffect(List<AbstractTile> tiles, AbstractTile? owner) =>
        OnTileListDestroyedByEffect?.Invoke(tiles, owner);

    /// <summary>Invokes <see cref="OnEffectFinished"/> with this effect.</summary>
    protected void RaiseEffectFinished() => OnEffectFinished?.Invoke(this);

    /// <summary>Whether the tile belongs to another board than the one the manager plays.</summary>
    protected static bool IsOnOtherBoard(AbstractTile tile)
    {
        var current = BoardEngineLinks.Manager?.boardData;
        return current != null && tile.board != null && !ReferenceEquals(tile.board, current);
    }

    /// <summary>The board's effect container, when the manager has one.</summary>
    protected static Transform? FxPool => BoardEngineLinks.Manager?.fxPool;

    /// <summary>
    /// Takes the tile the effect is launched on: its colour and its position. Without one the effect logs what it does
    /// not do and removes itself, so that the board's lock is released; false then.
    /// </summary>
    protected bool TakeOwner([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AbstractTile? owner, string nothingDone)
    {
        if (owner == null)
        {
            Debug.LogWarning("[" + GetType().Name + "] launched without an owner; " + nothingDone);
            SceneObject.Destroy();
            return false;
        }
        ownerTile = owner;
        destroyColor = owner.tileColor;
        Transform.Position = owner.Transform.Position;
        return true;
    }

    /// <summary>
    /// Puts this effect's object under the board's effect container, keeping its world position; without one, under
    /// the owner's board, so that the effect's volumes share the board's scale.
    /// </summary>
    protected void PlaceUnderFxPool()
    {
        var board = ownerTile?.board?.Transform;
        var pool = FxPool ?? board;
        if (pool != null) Transform.SetParent(pool, true);
        if (board == null) return;
        // The volumes are sized in board units: take the board's scale wherever the container sits.
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var boardScale = board.LossyScale;
        Transform.LocalScale = new Vector3(boardScale.X / parentScale.X, boardScale.Y / parentScale.Y, boardScale.Z / parentScale.Z);
    }

    public SceneObject SpawnTrail(Quor.Engine.Assets.ObjectTemplate trailTemplate)
    {
        var trail = World.Current.Instantiate(trailTemplate, FxPool, Transform.Position);
        trails.Add(trail);
        return trail;
    }

    /// <summary>Moves a trail linearly to the destination's (last known) position over duration, then destroys it.</summary>
    public IEnumerator MoveTrailToAndDestroy(SceneObject trail, SceneObject? destination, float duration)
    {
        var t = 0f;
        var rate = duration > 0f ? 1f / duration : float.PositiveInfinity;
        var start = trail.Transform.Position;
        var last = Vector3.Zero;
        while (true)
        {
            if (destination.IsAlive()) last = destination!.Transform.Position;
            if (trail.IsAlive()) trail.Transform.Position = Vector3.Lerp(start, last, t);
            if (t >= 1f)
            {
                var i = trails.IndexOf(trail);
                if (i >= 0) trails[i] = null;
                if (trail.IsAlive()) trail.Destroy();
                yield break;
            }
            t = Math.Min(1f, t + GameTime.Delta * rate);
            yield return null;
        }
    }

    /// <summary>An endless four-step side-to-side shake of the owner's model; the caller stops it.</summary>
    public Sequence? VibrateTile(float tweenTime, float offset)
    {
        var model = ownerTile?.tileModelTransform;
        if (model == null) return null;
        var rest = model.LocalPosition;
        var d = new Vector3(offset, 0f, 0f);
        var seq = Tweening.Sequence();
        seq.Append(model.MoveLocalTo(rest + d, tweenTime));
        seq.Append(model.MoveLocalTo(rest, tweenTime));
        seq.Append(model.MoveLocalTo(rest - d, tweenTime));
        seq.Append(model.MoveLocalTo(rest, tweenTime));
        seq.WithLoops(-1);
        return seq;
    }
}
