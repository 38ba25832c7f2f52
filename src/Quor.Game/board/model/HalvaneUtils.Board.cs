using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.blackBoard;

namespace QuorCasual.Utils;

/// <summary>
/// Queries of the active board, the single-count input lock used around character animations, and fake-tile
/// flights: a separate object showing a tile's picture flies to a goal, a character or a cell while the real tile
/// is collected or destroyed by the caller. Queries never fail without a board: they give none or an empty list.
/// </summary>
public sealed partial class HalvaneUtils
{
    /// <summary>The settings of one fake-tile flight.</summary>
    [Serializable]
    public sealed class TweenMoveProperties
    {
        public float moveSpeed = 10f;
        public float moveDelay = 0.1f;
        public float scaleUpOffsetPos = -0.5f;
        public float scaleSpeed = 1.25f;
        public float scaleMultiplier = 1.3f;
        public bool speedBased = true;

        public TweenMoveProperties() { }

        public TweenMoveProperties(float moveSpeed, float moveDelay, float scaleUpOffsetPos, float scaleSpeed, float scaleMultiplier, bool speedBased)
        {
            this.moveSpeed = moveSpeed;
            this.moveDelay = moveDelay;
            this.scaleUpOffsetPos = scaleUpOffsetPos;
            this.scaleSpeed = scaleSpeed;
            this.scaleMultiplier = scaleMultiplier;
            this.speedBased = speedBased;
        }
    }

    /// <summary>Resource path of the fake tile: an object with a sprite renderer on the board tiles' layer.</summary>
    public const string FAKE_TILE_TEMPLATE = "Game/Effects/FakeTile";

    private static BoardData? ActiveGrid => Match3Manager.IsInstanceValid ? Match3Manager.Instance?.boardData : null;

    // ---- Board queries ----

    public AbstractBoardPiece? GetBoardPiece(int row, int col)
    {
        var grid = ActiveGrid;
        if (grid == null || row < 0 || col < 0 || row >= grid.numRows || col >= grid.numColumns) return null;
        return grid[row, col];
    }

    /// <summary>One entry per cell of the rectangle inside the board, in row order; entries are none for empty or other cells.</summary>
    public List<Match3BoardPiece?> GetBoardPieces(Vector2 boardPos, Vector2 sizeOnBoard)
    {
        var list = new List<Match3BoardPiece?>();
        var grid = ActiveGrid;
        if (grid == null) return list;
        var endX = boardPos.X + sizeOnBoard.X;
        var endY = boardPos.Y + sizeOnBoard.Y;
        for (var row = (int)boardPos.Y; row < endY; row++)
            for (var col = (int)boardPos.X; col < endX; col++)
            {
                if (row < 0 || col < 0 || row >= grid.numRows || col >= grid.numColumns) continue;
                list.Add(grid[row, col] as Match3BoardPiece);
            }
        return list;
    }

    public List<T> GetBoardPieces<T>() where T : AbstractBoardPiece
    {
        var list = new List<T>();
        var grid = ActiveGrid;
        if (grid == null) return list;
        for (var row = 0; row < grid.numRows; row++)
            for (var col = 0; col < grid.numColumns; col++)
                if (grid[row, col] is T piece) list.Add(piece);
        return list;
    }

    /// <summary>The cell's world position with z = 0; without a board, a piece or for negative numbers, (row, col, 0).</summary>
    public Vector3 GetBoardPosition(int row, int col)
    {
        var p = new Vector2(row, col);
        var grid = ActiveGrid;
        if (row > -1 && col > -1 && grid != null)
        {
            var piece = grid[row, col];
            if (piece.IsAlive())
            {
                var w = piece.Transform.Position;
                p = new Vector2(w.X, w.Y);
            }
        }
        return new Vector3(p.X, p.Y, 0f);
    }

    public Vector3 GetBoardPosition(float row, float col) => GetBoardPosition((int)row, (int)col);

    public List<AbstractTile> GetTilesOnBoard(TileSpawnInfo tileInfo, List<BoardZone>? excludeZones)
    {
        var list = new List<AbstractTile>();
        AddTilesOnBoard(tileInfo, excludeZones, list);
        return list;
    }

    /// <summary>Appends to <paramref name="into"/> the tiles of the active board that fit the description, row-major, outside the zones.</summary>
    public void AddTilesOnBoard(TileSpawnInfo tileInfo, List<BoardZone>? excludeZones, List<AbstractTile> into)
    {
        var grid = ActiveGrid;
        if (grid == null) return;
        for (var row = 0; row < grid.numRows; row++)
            for (var col = 0; col < grid.numColumns; col++)
            {
                var tile = grid[row, col]?.Tile;
                if (tile == null || !tileInfo.IsSameTile(tile) || IsInExcludeZone(row, col, excludeZones)) continue;
                into.Add(tile);
            }
    }

    public List<AbstractTile> GetTilesOnBoard(TileSpawnInfo tileInfo, List<TileSpawnInfo>? exludeTileInfo, List<BoardZone>? excludeZones)
    {
        var list = GetTilesOnBoard(tileInfo, excludeZones);
        if (exludeTileInfo == null || exludeTileInfo.Count == 0) return list;
        list.RemoveAll(tile =>
        {
            foreach (var info in exludeTileInfo)
                if (!info.IsSameTile(tile)) return true;
            return false;
        });
        return list;
    }

    public bool IsInExcludeZone(int row, int col, List<BoardZone>? excludeZones) => BoardZone.AnyContains(excludeZones, row, col);

    public CageDestroyer? GetAvailableCageDestroyer()
    {
        var found = World.Current.FindFirst<CageDestroyer>();
        return found != null && found.IsIdle() ? found : null;
    }

    public DropperDestroyer? GetAvailableDropperDestroyer()
    {
        var found = World.Current.FindFirst<DropperDestroyer>();
        return found != null && found.IsIdle() ? found : null;
    }

    // ---- Input lock ----

    /// <summary>
    /// Locks swap input and reshuffle with one count each however often it is called; the UI event system is locked
    /// only by the call that takes the lock.
    /// </summary>
    public void LockInput(bool lockEventSystem)
    {
        if (inputLocked) return;
        inputLocked = true;
        if (Match3Manager.IsInstanceValid && Match3Manager.Instance is { } manager)
        {
            manager.tileSwitchInput?.DisableInput(this);
            manager.boardShuffleController?.BlockShuffle(this);
        }
        if (lockEventSystem && BlackBoard.IsInstanceValid) BlackBoard.Instance?.LockEventSystem();
    }

    public void UnlockInput(bool unlockEventSystem)
    {
        if (!inputLocked) return;
        inputLocked = false;
        if (Match3Manager.IsInstanceValid && Match3Manager.Instance is { } manager)
        {
            manager.tileSwitchInput?.EnableInput(this);
            manager.boardShuffleController?.UnblockShuffle(this);
        }
        if (unlockEventSystem && BlackBoard.IsInstanceValid) BlackBoard.Instance?.UnlockEventSystem();
    }

    // ---- Fake-tile flights ----

    private static ObjectTemplate FakeTileTemplate()
    {
        var template = ResourceLibrary.LoadTemplate(FAKE_TILE_TEMPLATE);
        if (template != null) return template;
        ResourceLibrary.RegisterTemplate(FAKE_TILE_TEMPLATE, static root =>
        {
            root.Add<SpriteRenderer>();
            TamblinGames.Core.Utils.GameLayers.EnsureNamed();
            root.Layer = Layers.NameToLayer(TamblinGames.Core.Utils.GameLayers.BOARD_TILE_NAME);
        });
        return ResourceLibrary.LoadTemplate(FAKE_TILE_TEMPLATE)!;
    }

    /// <summary>
    /// A fake tile showing <paramref name="picture"/>, or <paramref name="tile"/>'s picture without one; configured
    /// ones stand at the tile under the effects pool.
    /// </summary>
    public SceneObject? CreateFakeTileAndInit(AbstractTile? tile, bool configureIt, Sprite? picture = null)
    {
        if (!tile.IsAlive()) return null;
        var source = tile.Get<SpriteRenderer>() ?? tile.GetInChildren<SpriteRenderer>(includeInactive: true);
        picture ??= source?.Sprite;
        var showsPicture = picture != null;
        // A fake showing the tile's picture is brought back after its flight; one that takes over the tile's mesh is
        // changed in shape, so it is made anew.
        var fake = showsPicture ? World.Current.InstantiateRecycled(FakeTileTemplate()) : World.Current.Instantiate(FakeTileTemplate());
        if (configureIt)
        {
            var pool = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.fxPool : null;
            if (pool != null) fake.Transform.SetParent(pool, false);
            fake.Transform.Position = tile.Transform.Position;
        }
        var renderer = fake.Get<SpriteRenderer>();
        if (showsPicture)
        {
            if (renderer != null) renderer.Sprite = picture;
            return fake;
        }
        var mesh = tile.GetInChildren<MeshRenderer>();
        if (mesh != null && configureIt)
        {
            var rotation = mesh.Transform.LocalRotation;
            mesh.Transform.SetParent(fake.Transform, false);
            mesh.Transform.LocalScale = new Vector3(2f);
            mesh.Transform.LocalPosition = Vector3.Zero;
            mesh.Transform.LocalRotation = rotation;
            mesh.SceneObject.Layer = fake.Layer;
            if (renderer != null) renderer.Enabled = false;
        }
        return fake;
    }

    /// <summary>
    /// Lifts <paramref name="go"/> while it grows, then flies it along a curve to <paramref name="destPos"/> while it
    /// shrinks back, starting <see cref="TweenMoveProperties.moveDelay"/> after the lift; destroyed at the end when asked.
    /// </summary>
    public void MoveTileTo(SceneObject? go, Vector3 destPos, TweenMoveProperties? sendProperties, Action<SceneObject?>? onStart, Action<SceneObject?>? onFinish, bool destroyOnFinish) =>
        Fly(go, destPos, sendProperties, onStart, onFinish, destroyOnFinish, null);

    private static void Fly(SceneObject? go, Vector3 destPos, TweenMoveProperties? sendProperties, Action<SceneObject?>? onStart, Action<SceneObject?>? onFinish, bool destroyOnFinish, AbstractTile? pendingTile)
    {
        if (!go.IsAlive())
        {
            SetPending(pendingTile, false);
            onFinish?.Invoke(go);
            return;
        }
        var p = sendProperties ?? DefaultFlight;
        var t = go.Transform;
        var originalScale = t.LocalScale;
        var start = t.Position;
        var lift = new Vector3(start.X, start.Y + p.scaleUpOffsetPos, 0f);
        var target = new Vector3(destPos.X, destPos.Y, 0f);
        var mid = new Vector3(start.X + (target.X - start.X) / 5f, start.Y + (target.Y - start.Y) * 0.2f, 0f);
        if (go.Layer == Layers.NameToLayer("FirstLayer"))
        {
            var board = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.gameCamera?.Get<Camera>() : null;
            var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
            t.LocalScale = new Vector3(0.5f);
            originalScale = new Vector3(0.5f);
            if (board != null && hud != null)
            {
                t.Position = ToHud(board, hud, t.Position);
                lift = ToHud(board, hud, lift);
                mid = ToHud(board, hud, mid);
                target = ToHud(board, hud, target);
            }
        }
        SetPending(pendingTile, true);
        onStart?.Invoke(go);
        t.ScaleTo(originalScale * p.scaleMultiplier, p.scaleSpeed).SpeedBased().WithEase(Ease.OutQuad).SetTarget(go);
        var liftMove = t.MoveTo(lift, p.scaleSpeed).WithEase(Ease.OutQuad).SetTarget(go);
        if (p.speedBased) liftMove.SpeedBased();
        liftMove.OnComplete(TileFlight.lifted, TileFlight.For(go, p, originalScale, mid, target, destroyOnFinish, onFinish, pendingTile));
    }

    /// <summary>Marks the real tile of a fake's flight pending or no longer, while it lives.</summary>
    private static void SetPending(AbstractTile? tile, bool value)
    {
        if (tile.IsAlive()) tile!.SetPendingAction(value);
    }

    private static Vector3 ToHud(Camera board, Camera hud, Vector3 v)
    {
        var w = hud.ScreenToWorldPoint(board.WorldToScreenPoint(v));
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>The settings of a flight asked for without any.</summary>
    private static readonly TweenMoveProperties DefaultFlight = new();

    /// <summary>
    /// What a flight needs after its lift: kept in a record reused from flight to flight (the tweens call back through
    /// shared delegates with the record), so a flight makes no closures. A record is taken back when its flight ends;
    /// one whose object went mid-flight (its tweens died with it) is left to the collector.
    /// </summary>
    private sealed class TileFlight
    {
        private static readonly Stack<TileFlight> spare = new();
        public static readonly Action<object> lifted = static f => ((TileFlight)f).Lifted();
        private static readonly Action<object> landed = static f => ((TileFlight)f).Landed();

        static TileFlight() => TamblinGames.Core.Utils.StaticStateRegistry.Register(spare.Clear);

        private SceneObject? go;
        private TweenMoveProperties p = DefaultFlight;
        private Vector3 originalScale;
        private readonly Vector3[] path = new Vector3[2];
        private bool destroyOnFinish;
        private Action<SceneObject?>? onFinish;
        private AbstractTile? pendingTile;

        /// <summary>Makes records until <paramref name="count"/> of them are spare.</summary>
        public static void MakeAhead(int count)
        {
            spare.EnsureCapacity(count);
            while (spare.Count < count) spare.Push(new TileFlight());
        }

        public static TileFlight For(SceneObject go, TweenMoveProperties p, Vector3 originalScale, Vector3 mid, Vector3 target, bool destroyOnFinish, Action<SceneObject?>? onFinish, AbstractTile? pendingTile)
        {
            var f = spare.Count > 0 ? spare.Pop() : new TileFlight();
            f.go = go;
            f.p = p;
            f.originalScale = originalScale;
            f.path[0] = mid;
            f.path[1] = target;
            f.destroyOnFinish = destroyOnFinish;
            f.onFinish = onFinish;
            f.pendingTile = pendingTile;
            return f;
        }

        private void Lifted()
        {
            var o = go;
            if (!o.IsAlive())
            {
                GiveBack();
                return;
            }
            var t = o!.Transform;
            t.ScaleTo(originalScale, p.scaleSpeed).SpeedBased().WithEase(Ease.InQuad).SetTarget(o);
            // The path's points are copied into the tween.
            t.MoveAlongPath(path, p.moveSpeed, PathKind.CatmullRom, 10)
                .SpeedBased().WithDelay(p.moveDelay).WithEase(Ease.InQuad).SetTarget(o)
                .OnComplete(landed, this);
        }

        private void Landed()
        {
            var o = go;
            var finish = onFinish;
            var tile = pendingTile;
            var destroy = destroyOnFinish;
            GiveBack();
            if (destroy && o != null) o.Destroy();
            SetPending(tile, false);
            finish?.Invoke(o);
        }

        private void GiveBack()
        {
            go = null;
            p = DefaultFlight;
            onFinish = null;
            pendingTile = null;
            spare.Push(this);
        }
    }

    /// <summary>
    /// Makes the records of flights and the fakes showing a tile's picture until <paramref name="count"/> of each wait
    /// spare, so that many flights at once make none.
    /// </summary>
    public static void MakeFlightsAhead(int count)
    {
        TileFlight.MakeAhead(count);
        World.Current.ReserveRecycledSpares(FakeTileTemplate(), count);
    }

    /// <summary>
    /// Flies a fake of <paramref name="origTile"/> (showing <paramref name="picture"/> when given, the tile's own
    /// picture otherwise); the real tile is marked pending from the flight's start to its end.
    /// </summary>
    public void CreateFakeTileAndMoveTo(AbstractTile origTile, Vector3 destPos, TweenMoveProperties? sendProperties, Action<SceneObject?>? onStart, Action<SceneObject?>? onFinish, Sprite? picture = null)
    {
        var fake = CreateFakeTileAndInit(origTile, true, picture);
        Fly(fake, destPos, sendProperties, onStart, onFinish, true, origTile);
    }

    /// <summary>Flies to where <paramref name="other"/> shows on screen through its own layer's camera.</summary>
    public void CreateFakeTileAndMoveBetweenCameras(AbstractTile origTile, Transform other, TweenMoveProperties? properties, Action<SceneObject?>? onStart, Action<SceneObject?>? onFinish)
    {
        var from = GetCameraLayer(other.Owner.Layer, false);
        var to = GetCameraLayer(origTile.SceneObject.Layer, false);
        var dest = other.Position;
        if (from != null && to != null) dest = to.ViewportToWorldPoint(from.WorldToViewportPoint(dest));
        CreateFakeTileAndMoveTo(origTile, dest, properties, onStart, onFinish);
    }

    /// <summary>Flies to where <paramref name="destPos"/> shows on screen through the main camera.</summary>
    public void CreateFakeTileAndMoveBetweenCameras(AbstractTile origTile, Vector3 destPos, TweenMoveProperties? properties, Action<SceneObject?>? onStart, Action<SceneObject?>? onFinish)
    {
        var main = Camera.Main;
        var to = GetCameraLayer(origTile.SceneObject.Layer, false);
        var dest = destPos;
        if (main != null && to != null) dest = to.ViewportToWorldPoint(main.WorldToViewportPoint(dest));
        CreateFakeTileAndMoveTo(origTile, dest, properties, onStart, onFinish);
    }

    // ---- List helpers ----

    /// <summary>A new list of the items in random order (from the shared random source); the input is left empty.</summary>
    public List<T> ShuffleList<T>(List<T> inputList)
    {
        var output = new List<T>(inputList.Count);
        while (inputList.Count > 0)
        {
            var i = SharedRandom.Range(0, inputList.Count);
            output.Add(inputList[i]);
            inputList.RemoveAt(i);
        }
        return output;
    }

    public bool Contains<T>(T[] array, T obj)
    {
        for (var i = 0; i < array.Length; i++)
            if (array[i]!.Equals(obj)) return true;
        return false;
    }
}
