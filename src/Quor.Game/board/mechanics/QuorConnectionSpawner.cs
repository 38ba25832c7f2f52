using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

namespace QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

/// <summary>
/// Spawns connection tiles like any specific-tile spawner and, at every stable board, looks for linked groups:
/// each group found is announced, and groups of at least <see cref="minTilesToDestroy"/> tiles are locked in
/// place and collected, their exit effects playing one after the other from the bottom row up (1 s, then 0.4 s
/// a tile) before they are destroyed together. Tiles of a collection still running are kept out of later checks,
/// and the board counts as unstable until the collection has finished, so no tile is collected twice and the
/// level is not decided before the collected tiles are counted.
/// </summary>
public class QuorConnectionSpawner : SpecificTileSpawnerController
{
    public const string collectedAudioEvent = "Board_Effect_CoinReady";
    public const float DELAY_BEFORE_EXIT = 1f;
    public const float EXIT_STEP = 0.4f;

    public sealed class TileAndBoard
    {
        public QuorConnectionTile tile;
        public Match3BoardPiece? piece;

        public TileAndBoard(QuorConnectionTile tile, Match3BoardPiece? piece)
        {
            this.tile = tile;
            this.piece = piece;
        }
    }

    public bool allowDiagonals;
    public int minTilesToDestroy = 4;
    public bool canConnectTiles = true;
    public List<QuorConnectionTile> connectionTiles = new();

    public static event Action<List<QuorConnectionTile>>? OnTilesConnected;
    public static event Action? OnTilesCollected;

    private readonly HashSet<QuorConnectionTile> collecting = new();
    private bool followsTiles;
    private bool followsStable;
    private Action<QuorConnectionTile>? createdHandler;
    private Action? stableHandler;

    /// <summary>The tiles of collections still running.</summary>
    public IReadOnlyCollection<QuorConnectionTile> Collecting => collecting;

    public override void InitComponentPreLevel()
    {
        if (!followsTiles)
        {
            followsTiles = true;
            createdHandler ??= HandleOnConnectionTileCreated;
            QuorConnectionTile.OnCreated += createdHandler;
        }
        base.InitComponentPreLevel();
    }

    public override void InitComponent()
    {
        if (!followsStable)
        {
            followsStable = true;
            stableHandler ??= HandleOnStableBoard;
            Match3Logic.OnStableBoard += stableHandler;
        }
        base.InitComponent();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (followsTiles) QuorConnectionTile.OnCreated -= createdHandler;
        if (followsStable) Match3Logic.OnStableBoard -= stableHandler;
        followsTiles = followsStable = false;
        StopAllRoutines();
    }

    private void HandleOnConnectionTileCreated(QuorConnectionTile tile)
    {
        if (!connectionTiles.Contains(tile)) connectionTiles.Add(tile);
    }

    private void HandleOnStableBoard()
    {
        if (IsActiveAndEnabled) StartRoutine(CheckTilesGroup());
    }

    private static bool Reshuffling => BoardEngineLinks.ShuffleController is { IsBoardReshuffling: true };

    public IEnumerator CheckTilesGroup()
    {
        while (Reshuffling || BoardEngineLinks.Logic is { IsBoardStable: false }) yield return Wait.NextFrame;
        connectionTiles.RemoveAll(t => !t.IsAlive());
        var marked = new List<TileAndBoard>();
        foreach (var tile in connectionTiles.ToArray())
        {
            if (collecting.Contains(tile) || tile.BoardPiece == null) continue;
            var group = tile.GetNearConnectionTiles(allowDiagonals);
            group.RemoveAll(collecting.Contains);
            OnTilesConnected?.Invoke(group);
            if (group.Count < minTilesToDestroy) continue;
            foreach (var member in group)
            {
                if (ContainsTile(marked, member)) continue;
                var entry = new TileAndBoard(member, member.BoardPiece as Match3BoardPiece);
                LockTile(entry, true);
                marked.Add(entry);
            }
        }
        if (marked.Count == 0) yield break;
        foreach (var entry in marked) collecting.Add(entry.tile);
        // The board stays unsettled until the collected tiles are gone and counted.
        if (BoardEngineLinks.Logic is { } logic)
        {
            logic.UnstableLock++;
            logic.TryCheckStableBoard();
        }
        while (!canConnectTiles) yield return Wait.NextFrame;
        DestroyTilesGroup(marked);
    }

    public static bool ContainsTile(List<TileAndBoard> list, QuorConnectionTile tile)
    {
        foreach (var entry in list)
            if (ReferenceEquals(entry.tile, tile)) return true;
        return false;
    }

    /// <summary>A locked tile has a pending action, counts as being destroyed, cannot be moved or fall, and its cell takes no falling tile.</summary>
    public static void LockTile(TileAndBoard entry, bool isLocked)
    {
        var tile = entry.tile;
        if (!tile.IsAlive()) return;
        tile.SetPendingAction(isLocked);
        tile.isDestroying = isLocked;
        tile.IsUserMoveable = !isLocked;
        if (tile.gravity != null) tile.gravity.AffectsGravity = !isLocked;
        if (entry.piece != null) entry.piece.AllowTileFalling = !isLocked;
    }

    public void DestroyTilesGroup(List<TileAndBoard> marked)
    {
        AudioEventsBroadcaster.SendAudioEvent(collectedAudioEvent, EventOption.PLAY, null);
        foreach (var entry in marked) entry.tile.Renderer?.DoEffectBeforeExitAnim();
        StartRoutine(ExitAfterDelay(marked));
    }

    private IEnumerator ExitAfterDelay(List<TileAndBoard> marked)
    {
        yield return Wait.Seconds(DELAY_BEFORE_EXIT);
        yield return DoExitAnim(marked, FinishCollection);
    }

    /// <summary>Bottom row first, from the left within a row: descending row × 8 − column.</summary>
    public static List<TileAndBoard> ExitOrder(List<TileAndBoard> marked)
    {
        var ordered = new List<TileAndBoard>(marked);
        ordered.Sort((a, b) => Key(b).CompareTo(Key(a)));
        return ordered;

        static int Key(TileAndBoard e) => e.piece != null ? e.piece.BoardPosition.row * 8 - e.piece.BoardPosition.col : int.MinValue;
    }

    public IEnumerator DoExitAnim(List<TileAndBoard> marked, Action onFinish)
    {
        while (Reshuffling) yield return Wait.NextFrame;
        var ordered = ExitOrder(marked);
        foreach (var entry in ordered)
        {
            if (!entry.tile.IsAlive()) continue;
            entry.tile.Renderer?.ResetConnections();
            entry.tile.Renderer?.DoEffectOnExitAnim();
            yield return Wait.Seconds(EXIT_STEP);
        }
        foreach (var entry in ordered)
        {
            var tile = entry.tile;
            collecting.Remove(tile);
            connectionTiles.Remove(tile);
            if (!tile.IsAlive()) continue;
            tile.Renderer?.ResetConnections();
            LockTile(entry, false);
            tile.isDestructible = true;
            tile.Destroy(true, true, true, true);
        }
        onFinish();
    }

    private void FinishCollection()
    {
        if (BoardEngineLinks.Logic is { } logic)
        {
            logic.UnstableLock--;
            logic.StopCheckStableBoard();
            logic.TryCheckStableBoard();
        }
        OnTilesCollected?.Invoke();
    }
}
