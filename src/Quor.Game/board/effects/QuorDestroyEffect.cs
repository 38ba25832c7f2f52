using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// The game's own family of destroy effects: the effect-type tag written into every tile an effect destroys, and
/// the class-wide list of tiles an effect of the family has claimed and not yet seen destroyed. While an effect of
/// the family lives it drops a tile from the list when the tile is destroyed or its object goes. The list is emptied
/// at every level start, so a tile that survived a level (or a board reload) is never left immune to blasts.
/// </summary>
public abstract class QuorDestroyEffect : DestroyEffect
{
    public const string TAG_BOMB = "Bomb";
    public const string TAG_DIRECTIONAL = "Directional";

    public static List<AbstractTile> alreadyHitByEffectTile = new();
    // Every tile's effects subscribe, so the subscribers are kept in a list that changes without copying.
    internal static readonly HandlerList<Action<AbstractTile>> onTileScalePunchDisable = new();
    public static event Action<AbstractTile>? OnTileScalePunchDisable
    {
        add => onTileScalePunchDisable.Add(value);
        remove => onTileScalePunchDisable.Remove(value);
    }

    public string destroyEffectType = string.Empty;

    public override string StrikeTag => destroyEffectType;
    /// <summary>Template value: whether cage panels take hits from this effect.</summary>
    public bool canHitPanels;

    static QuorDestroyEffect() => StaticStateRegistry.Register(() =>
    {
        alreadyHitByEffectTile = new List<AbstractTile>();
        StopWatchingTiles();
    });

    // The effects alive now, and whether the tile events carry the one handler that drops their claims on a tile that
    // goes (once for each of them, as a subscription of each would). Kept on from the board's load (or the first
    // effect) on, so that an effect that comes or goes changes no list of subscribers.
    private static int claimingEffects;
    private static bool watchingTiles;
    private static readonly Action<AbstractTile> tileGone = HandleTileGone;
    private static readonly TileDestroyed tileObjectGone = HandleTileGone;

    private static void StopWatchingTiles()
    {
        Match3TurnDirector.OnAnyTileDestroyed -= tileGone;
        AbstractTile.OnAnyTileGameObjDestroyed -= tileObjectGone;
        watchingTiles = false;
        claimingEffects = 0;
    }

    public string DestroyEffectType => destroyEffectType;

    /// <summary>Forgets every claim; run at each level start.</summary>
    public static void ClearClaims() => alreadyHitByEffectTile.Clear();

    /// <summary>
    /// Room for a claim on every tile of a board of <paramref name="cells"/> cells, made as it loads so that claiming adds
    /// none in play; the tile events get their handler now too, rather than when the first effect of play is made.
    /// </summary>
    public static void ReserveClaims(int cells)
    {
        alreadyHitByEffectTile.EnsureCapacity(cells);
        WatchTiles();
    }

    public static void TriggerOnTileScalePunchDisable(AbstractTile tile)
    {
        using var call = onTileScalePunchDisable.Begin();
        foreach (var handler in call.Handlers) handler(tile);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (MakingAhead) return;
        claimingEffects++;
        WatchTiles();
    }

    private static void WatchTiles()
    {
        if (watchingTiles) return;
        watchingTiles = true;
        Match3TurnDirector.OnAnyTileDestroyed += tileGone;
        AbstractTile.OnAnyTileGameObjDestroyed += tileObjectGone;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!MakingAhead && claimingEffects > 0) claimingEffects--;
    }

    /// <summary>A tile that goes loses one claim for each effect alive (a claim more than that stays, as it always did).</summary>
    private static void HandleTileGone(AbstractTile tile)
    {
        for (var i = 0; i < claimingEffects; i++)
            if (!alreadyHitByEffectTile.Remove(tile)) return;
    }

    /// <summary>Whether the tile's family in the tile-type registry is "Dropper".</summary>
    protected static bool IsDropper(AbstractTile tile)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset;
        if (types == null || tile.tileType < 0 || tile.tileType >= (types.tileNames?.Count ?? 0)) return false;
        return types.GetTileFamily(tile.tileType) == "Dropper";
    }

    /// <summary>The tile's cell, or, for a falling tile without one, the cell its fall heads for.</summary>
    protected static Match3BoardPiece? CellOf(AbstractTile tile) =>
        tile.BoardPiece as Match3BoardPiece ?? tile.gravity?.destinationPiece;

    /// <summary>An endless shake of a tile's model through four random points drawn once (within <paramref name="shakeAmount"/>); the caller stops it.</summary>
    protected static Sequence VibrateTargetTile(AbstractTile tile, float vibrateTime, float shakeAmount)
    {
        var seq = Tweening.Sequence();
        var model = tile.tileModelTransform;
        if (model != null)
        {
            var rest = model.LocalPosition;
            for (var i = 0; i < 4; i++) seq.Append(model.MoveLocalTo(rest + RandomInUnitSphere() * shakeAmount, vibrateTime));
            seq.SetTarget(model.Owner);
        }
        seq.WithLoops(-1).AutoKill(false);
        return seq;
    }

    protected static Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
