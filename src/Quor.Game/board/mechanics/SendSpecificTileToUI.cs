using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>Speeds of tiles sent to the HUD; the sender uses the travel and scale speeds.</summary>
[Serializable]
public sealed class TravelToUISpeeds
{
    public float popOutAnimSpeed = 2f;
    public float travelToUiAnimSpeed = 10f;
    public float scaleAnimSpeed = 1.25f;
}

/// <summary>
/// Flies a copy of every destroyed tile of one kind from the board to a counter (a goal frame or a counter panel)
/// and announces each launch and arrival, by which the counters count. A tile flies at most once between two
/// stable boards, in its life: a tile object that is destroyed (and may come back as a new tile) is forgotten. The
/// copies show <see cref="fakeTileSprite"/> when it is set, the tile's own picture otherwise. The copies of one
/// cascade's first destructions use the first speeds of <see cref="animBulkDurations"/>, later ones the later entries.
/// </summary>
public class SendSpecificTileToUI : Component
{
    public static List<AbstractTile>? tileToExcludeSendUI;
    public static event Action<SendSpecificTileToUI, AbstractTile>? OnSpecificTileLaunchedToUI;
    public static event Action<SendSpecificTileToUI, AbstractTile>? OnSpecificTileReachedUI;
    public static event Action<SendSpecificTileToUI?, DestroyTilesPair>? OnSpecificSenderToUINeedsToShutDown;

    static SendSpecificTileToUI() => StaticStateRegistry.Register(() =>
    {
        tileToExcludeSendUI = null;
    });

    public SpecificSenderData specificSenderData = new();
    public Transform? specificTargetToFlyTo;
    public ObjectTemplate? arriveEffectPrefab;
    /// <summary>The picture the flying copies show; without one they show the tile's own.</summary>
    public Sprite? fakeTileSprite;
    public List<TravelToUISpeeds> animBulkDurations = new() { new TravelToUISpeeds() };

    /// <summary>
    /// Copies' flights made ready with the sender (as the level loads): a bomb's blast or a long cascade puts a few
    /// dozen copies in the air at once, and play finds their records made instead of making them between moves.
    /// </summary>
    public const int FLIGHTS_MADE_AHEAD = 32;

    public int fakeTilesFlying { get; set; }
    public bool isCaptingTiles { get; set; }
    public int bulkCounter;
    public int maxBulkCounter;
    public List<AbstractTile> fakeTilesSent = new();

    /// <summary>
    /// Whether the handlers are in the board's events. A sender that stops catching stays in them, not heard, since
    /// taking a handler out of a class-wide event makes its list anew in the middle of play; it leaves them when it
    /// goes, and catching again puts it last in them as a new subscriber.
    /// </summary>
    private bool inBoardEvents;
    private readonly List<AbstractTile> pendingDestroyed = new();
    private readonly Stack<Flight> spareFlights = new();
    private Match3TurnDirector.TurnAction? checkDestroyed;

    protected override void OnCreate()
    {
        maxBulkCounter = Math.Max(0, animBulkDurations.Count - 1);
        checkDestroyed = CheckDestroyedTiles;
        fakeTilesSent.EnsureCapacity(FLIGHTS_MADE_AHEAD);
        spareFlights.EnsureCapacity(FLIGHTS_MADE_AHEAD);
        while (spareFlights.Count < FLIGHTS_MADE_AHEAD) spareFlights.Push(new Flight(this));
        HalvaneUtils.MakeFlightsAhead(FLIGHTS_MADE_AHEAD);
        Enabled = false;
    }

    /// <summary>Catches from now on, with room to look at a tile of every cell of the board destroyed in one pass.</summary>
    public void Enable()
    {
        Enabled = true;
        if (BoardEngineLinks.Manager?.boardData is { } grid) pendingDestroyed.EnsureCapacity(grid.numRows * grid.numColumns);
        Subscribe(true);
    }

    public void Disable()
    {
        if (!this.IsAlive() || !Enabled) return;
        Enabled = false;
        Subscribe(false);
    }

    protected override void OnDestroy()
    {
        isCaptingTiles = false;
        JoinBoardEvents(false);
        StopAllRoutines();
    }

    private void Subscribe(bool on)
    {
        if (on == isCaptingTiles) return;
        if (on)
        {
            JoinBoardEvents(false);
            JoinBoardEvents(true);
        }
        isCaptingTiles = on;
    }

    private void JoinBoardEvents(bool on)
    {
        if (on == inBoardEvents) return;
        if (on)
        {
            Match3Logic.OnDestroyMatch += HandleDestroyMatch;
            Match3TurnDirector.OnAnyTileDestroyed += HandleTileDestroyed;
            OnSpecificSenderToUINeedsToShutDown += HandleShutDown;
            Match3Logic.OnWinGame += HandleBoardEnd;
            Match3Logic.OnFreeFall += HandleBoardEnd;
            Match3Logic.OnStableBoard += HandleStableBoard;
            AbstractTile.OnAnyTileGameObjDestroyed += HandleTileObjectGone;
        }
        else
        {
            Match3Logic.OnDestroyMatch -= HandleDestroyMatch;
            Match3TurnDirector.OnAnyTileDestroyed -= HandleTileDestroyed;
            OnSpecificSenderToUINeedsToShutDown -= HandleShutDown;
            Match3Logic.OnWinGame -= HandleBoardEnd;
            Match3Logic.OnFreeFall -= HandleBoardEnd;
            Match3Logic.OnStableBoard -= HandleStableBoard;
            AbstractTile.OnAnyTileGameObjDestroyed -= HandleTileObjectGone;
        }
        inBoardEvents = on;
    }

    /// <summary>The game is won or the free fall starts: a catching sender stops.</summary>
    private void HandleBoardEnd()
    {
        if (isCaptingTiles) Disable();
    }

    /// <summary>Puts a counter's handlers of the copies' launches and arrivals into their events, or takes them out.</summary>
    public static void FollowFlights(Action<SendSpecificTileToUI, AbstractTile> launched, Action<SendSpecificTileToUI, AbstractTile> reached, bool on)
    {
        if (on)
        {
            OnSpecificTileLaunchedToUI += launched;
            OnSpecificTileReachedUI += reached;
        }
        else
        {
            OnSpecificTileLaunchedToUI -= launched;
            OnSpecificTileReachedUI -= reached;
        }
    }

    public static void AddTileToExcludeListSendToUI(AbstractTile tile) => (tileToExcludeSendUI ??= new List<AbstractTile>()).Add(tile);

    public static bool IsTileOnExcludeListSendToUI(AbstractTile tile) => tileToExcludeSendUI != null && tileToExcludeSendUI.Contains(tile);

    public static void ShutDownSpecificTileSenderToUI(DestroyTilesPair destroyTilePair) => OnSpecificSenderToUINeedsToShutDown?.Invoke(null, destroyTilePair);

    /// <summary>Whether the tile is of the kind this sender catches.</summary>
    public bool IsSameType(AbstractTile tile)
    {
        if (!tile.CanCountForWinCondition()) return false;
        var d = specificSenderData;
        if (d.isByFamily)
        {
            var types = BoardEngineLinks.Manager?.tileTypeAsset;
            var family = types?.tileNames != null && tile.tileType >= 0 && tile.tileType < types.tileNames.Count ? types.GetTileFamily(tile.tileType) : null;
            if (family != d.familyType) return false;
            return !d.isByColor || tile.tileColor == d.specificColor;
        }
        return d.isByColor ? tile.tileColor == d.specificColor : tile.tileType == d.tileType;
    }

    private TravelToUISpeeds Speeds => animBulkDurations[Math.Clamp(bulkCounter, 0, Math.Max(0, animBulkDurations.Count - 1))];

    public void ManualSendToUI(AbstractTile tile)
    {
        if (Enabled) FakeTileAndSendToUI(tile, Speeds);
    }

    private void HandleDestroyMatch(List<AbstractTile> match)
    {
        if (!isCaptingTiles) return;
        for (var i = 0; i < match.Count; i++)
            if (IsSameType(match[i])) FakeTileAndSendToUI(match[i], Speeds);
        bulkCounter = Math.Min(bulkCounter + 1, maxBulkCounter);
    }

    private void HandleTileDestroyed(AbstractTile tile)
    {
        if (!isCaptingTiles) return;
        pendingDestroyed.Add(tile);
        var director = BoardEngineLinks.Manager?.match3TurnDirector;
        if (director != null) director.LockDestroyTurn(this, Match3TurnDirector.TurnStates.PreBasic, 1, checkDestroyed!);
        else CheckDestroyedTiles();
    }

    private void CheckDestroyedTiles()
    {
        for (var i = 0; i < pendingDestroyed.Count; i++)
        {
            var tile = pendingDestroyed[i];
            if (IsTileOnExcludeListSendToUI(tile))
            {
                OnSpecificTileReachedUI?.Invoke(this, tile);
                StartRoutine(RemoveFromExcludeNextFrame(tile));
                continue;
            }
            if (tile.IsMatched && tile.matchedWithTiles.Count > 2 && specificSenderData.isByColor) continue;
            if (!IsSameType(tile)) continue;
            FakeTileAndSendToUI(tile, Speeds);
            bulkCounter = Math.Min(bulkCounter + 1, maxBulkCounter);
        }
        pendingDestroyed.Clear();
    }

    private static IEnumerator RemoveFromExcludeNextFrame(AbstractTile tile)
    {
        yield return null;
        tileToExcludeSendUI?.Remove(tile);
    }

    private void HandleStableBoard()
    {
        if (!isCaptingTiles) return;
        bulkCounter = 0;
        fakeTilesSent.Clear();
    }

    /// <summary>
    /// A tile object went (it is kept to come back as a later tile): the tile it was has lived its life, so the object
    /// may fly again as the tile it becomes.
    /// </summary>
    private void HandleTileObjectGone(AbstractTile tile)
    {
        var sent = fakeTilesSent;
        for (var i = sent.Count - 1; i >= 0; i--)
            if (ReferenceEquals(sent[i], tile)) sent.RemoveAt(i);
    }

    /// <summary>The flight's end point: the target's HUD position seen through the board camera (the position itself without cameras).</summary>
    private Vector3 TargetPosition()
    {
        var target = (specificTargetToFlyTo ?? Transform).Position;
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        if (hud != null && board != null) return board.ScreenToWorldPoint(hud.WorldToScreenPoint(target));
        return target;
    }

    private void FakeTileAndSendToUI(AbstractTile tile, TravelToUISpeeds speeds)
    {
        if (fakeTilesSent.Contains(tile)) return;
        fakeTilesSent.Add(tile);
        fakeTilesFlying += 1;
        var utils = HalvaneUtils.Instance;
        if (utils == null)
        {
            fakeTilesFlying -= 1;
            return;
        }
        var flight = spareFlights.Count > 0 ? spareFlights.Pop() : new Flight(this);
        flight.tile = tile;
        flight.properties.moveSpeed = speeds.travelToUiAnimSpeed;
        flight.properties.scaleSpeed = speeds.scaleAnimSpeed;
        utils.CreateFakeTileAndMoveTo(tile, TargetPosition(), flight.properties, flight.launched, flight.arrived, fakeTileSprite);
    }

    /// <summary>The copy of <paramref name="tile"/> has landed: it goes, the arrival effect shows and the arrival is announced.</summary>
    private void Arrived(SceneObject? copy, AbstractTile tile)
    {
        fakeTilesFlying -= 1;
        if (copy.IsAlive()) copy!.Destroy();
        if (arriveEffectPrefab != null && this.IsAlive())
        {
            var fx = World.Current.Instantiate(arriveEffectPrefab, BoardEngineLinks.Manager?.fxPool, Transform.Position);
            fx.Destroy(5f);
        }
        OnSpecificTileReachedUI?.Invoke(this, tile);
    }

    /// <summary>
    /// One flying copy's tile, speeds (the others as they are made) and the calls its flight makes, kept by the sender and reused from flight to flight, so
    /// a flight makes no closures. It is taken back when the copy lands; one whose copy went mid-flight never lands
    /// and is left to the collector.
    /// </summary>
    private sealed class Flight
    {
        public readonly Action<SceneObject?> launched;
        public readonly Action<SceneObject?> arrived;
        public readonly HalvaneUtils.TweenMoveProperties properties = new();
        public AbstractTile? tile;

        public Flight(SendSpecificTileToUI sender)
        {
            launched = _ => OnSpecificTileLaunchedToUI?.Invoke(sender, tile!);
            arrived = copy =>
            {
                var landed = tile!;
                tile = null;
                sender.spareFlights.Push(this);
                sender.Arrived(copy, landed);
            };
        }
    }

    private void HandleShutDown(SendSpecificTileToUI? sender, DestroyTilesPair pair)
    {
        if (!isCaptingTiles) return;
        var d = specificSenderData;
        var matches = d.isByColor ? d.specificColor == pair.tileColor : d.tileType == pair.tileType;
        if (matches) StartRoutine(ShutDownWhenLanded());
    }

    private IEnumerator ShutDownWhenLanded()
    {
        yield return Quor.Engine.Routines.Wait.EndOfFrame;
        Subscribe(false);
        while (fakeTilesFlying > 0) yield return null;
        Enabled = false;
    }
}
