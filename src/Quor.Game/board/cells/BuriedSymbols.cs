using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Art;

/// <summary>One buried symbol of a layout: origin cell (top-left), size in cells and template variant.</summary>
public class SymbolCreation
{
    public int row, column, rowSize = 1, columnSize = 1, variant;
}

/// <summary>
/// Lays out the buried symbols of a board: picks one of the layout's alternative lists at random when the board
/// starts and creates each symbol from its template ("BurriedSymbol_" + variant). A symbol whose template does not
/// load is reported and counted in <see cref="FailedSymbols"/>, so the symbol goal does not wait for it.
/// </summary>
public class BurriedSymbolCreatorController : AbstractBoardController
{
    public const string TEMPLATE_PREFIX = "BurriedSymbol_";
    public const string BUNDLE_NAME = "tiles/{0}/burriedsymbol";

    public List<List<SymbolCreation>> symbolsToCreate = new();
    public int index = -1;
    public int FailedSymbols { get; private set; }

    public event Action<BurriedSymbol>? OnBurriedSymbolCreated;

    /// <summary>The list chosen for this board (−1 before the choice or without lists).</summary>
    public int Index => index;

    public override void InitComponent()
    {
        FailedSymbols = 0;
        if (symbolsToCreate.Count == 0)
        {
            index = -1;
            Debug.LogError("[BurriedSymbolCreatorController] - InitComponent: No symbols lists defined");
            return;
        }
        index = ChooseList(symbolsToCreate.Count);
        CreateAllMekkans();
    }

    /// <summary>A list index drawn uniformly among the <paramref name="count"/> lists.</summary>
    public static int ChooseList(int count) => count <= 1 ? 0 : Quor.Engine.Maths.SharedRandom.Range(0, count);

    public void CreateAllMekkans()
    {
        if (index < 0 || index >= symbolsToCreate.Count) return;
        foreach (var record in symbolsToCreate[index]) CreateBurriedMekkan(record);
    }

    public BurriedSymbol? CreateBurriedMekkan(SymbolCreation record)
    {
        var template = ResourceLibrary.LoadTemplate(TEMPLATE_PREFIX + record.variant.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (template == null)
        {
            FailedSymbols++;
            Debug.LogError("[BurriedSymbolCreatorController] - CreateBurriedMekkan: the template " + TEMPLATE_PREFIX + record.variant + " did not load; the symbol is left out of the goal");
            return null;
        }
        var parent = BoardEngineLinks.Manager?.ActiveBoard?.boardRenderer?.Transform;
        if (parent == null) Debug.LogError("BurriedSymbol couldn't be made chuil of boardRenderer.Transform");
        var symbol = World.Current.Instantiate(template, parent).Get<BurriedSymbol>();
        if (symbol == null) return null;
        symbol.InitComponent(record);
        OnBurriedSymbolCreated?.Invoke(symbol);
        return symbol;
    }
}

/// <summary>
/// A robot picture buried under layered cells. When every covered cell has lost its last layer the symbol rises,
/// scales up, flies to the goal frame above the board, and raises <see cref="OnBurriedMekkanReleased"/>.
/// </summary>
public class BurriedSymbol : Component
{
    public const string PLACE_ERROR = "This BurriedMekkan can't be placed here!";

    /// <summary>A picture for one shape: (rows, columns), the sprite's short name and its scale.</summary>
    public sealed class RendererRatio
    {
        public Vector2 ratio;
        public string spriteName = "";
        public float widthSize = 1f;
    }

    /// <summary>Timings of one release phase.</summary>
    public sealed class AnimationSymbol
    {
        public float delay;
        public float time;
        public Ease curve = Ease.Linear;
    }

    public RendererRatio[] rendererRatios = Array.Empty<RendererRatio>();
    public Transform? pivot;
    public SpriteRenderer? spriteRenderer;
    public Vector3 mekkanFinishPosition;
    public string mekkanAudioOnRelease = "";
    public float delayToPlayMekkanReleaseAudio;
    public List<LayeredBoardPiece> piecesCoveredBy = new();
    public List<LayeredBoardPiece> piecesUncovered = new();
    public int piecesUncoveredCount;
    public SymbolCreation? symbolData;
    public AnimationSymbol scaleOnBoard = new() { delay = 0f, time = 0.8f };
    public AnimationSymbol moveToUI = new() { delay = 0.5f, time = 0.7f };

    /// <summary>How far the picture's centre lies above its pivot, in picture units; the picture is centred on the shape.</summary>
    public float pictureCentreHeight;
    private bool listening;
    private bool released;
    private bool listeningFrames;
    private Action<AbstractBoardPiece>? hitHandler;
    private Action? stopHandler;
    private Action<QuorCasual.UI.GoalFrame>? frameHandler;
    private Transform? goalFrameTarget;

    public static event Action<BurriedSymbol>? OnBurriedMekkanReleased;

    public List<LayeredBoardPiece> CoveredPieces => piecesCoveredBy;

    public int PendingPiecesCount => piecesCoveredBy.Count - piecesUncoveredCount;

    protected override void OnCreate()
    {
        hitHandler ??= HandleOnLayeredBoardPieceHit;
        stopHandler ??= StopListening;
        LayeredBoardPiece.OnLayeredBoardPieceHit += hitHandler;
        Match3Logic.OnEndBoard += stopHandler;
        Match3Logic.OnFreeFall += stopHandler;
        listening = true;
        frameHandler ??= HandleOnGoalFrameReady;
        QuorCasual.UI.GoalFrame.OnGoalFrameReady += frameHandler;
        listeningFrames = true;
        // A symbol whose template arrives after the HUD made its goal frames takes the first of them.
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.UI?.goalFrames is { Count: > 0 } frames
            && frames[0].IsAlive() && frames[0].Get<QuorCasual.UI.GoalFrame>() is { } made)
            HandleOnGoalFrameReady(made);
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        StopListening();
        StopListeningFrames();
        Match3Logic.OnEndBoard -= stopHandler;
        Match3Logic.OnFreeFall -= stopHandler;
    }

    private void StopListeningFrames()
    {
        if (!listeningFrames) return;
        QuorCasual.UI.GoalFrame.OnGoalFrameReady -= frameHandler;
        listeningFrames = false;
    }

    /// <summary>
    /// The first goal frame reported: when it shows the symbols' goal, the flight ends on the board camera's point
    /// under the frame as the HUD camera shows it, at the symbol's own depth. The point is taken when the flight
    /// starts, so a HUD still sliding in when the frame is made does not move it. Later frames change nothing.
    /// </summary>
    public void HandleOnGoalFrameReady(QuorCasual.UI.GoalFrame frame)
    {
        StopListeningFrames();
        if (frame.winCondition is not WinFindSymbols || BoardEngineLinks.Manager == null) return;
        goalFrameTarget = frame.Transform;
    }

    /// <summary>The flight's end under the goal frame, when there is one and both cameras exist.</summary>
    public void PlaceFinishUnderGoalFrame()
    {
        if (goalFrameTarget == null || !goalFrameTarget.Owner.IsAlive()) return;
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        if (hud == null || board == null) return;
        var screen = hud.WorldToScreenPoint(goalFrameTarget.Position);
        var depth = board.WorldToScreenPoint(Transform.Position).Z;
        var at = board.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
        mekkanFinishPosition = new Vector3(at.X, at.Y, mekkanFinishPosition.Z);
    }

    private void StopListening()
    {
        if (!listening) return;
        LayeredBoardPiece.OnLayeredBoardPieceHit -= hitHandler;
        listening = false;
    }

    public void InitComponent(SymbolCreation record)
    {
        symbolData = record;
        SetSymbol(record);
    }

    public virtual void SetSymbol(SymbolCreation record)
    {
        SetPosition(record);
        SetSprite(record);
    }

    /// <summary>Collects the layered cells of the rectangle and stands on the origin cell's top-left corner.</summary>
    public void SetPosition(SymbolCreation record)
    {
        symbolData = record;
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null || !Inside(grid, record.row, record.column) || grid[record.row, record.column] == null)
        {
            Debug.LogError(PLACE_ERROR);
            return;
        }
        piecesCoveredBy.Clear();
        for (var r = record.row; r < record.row + record.rowSize; r++)
            for (var c = record.column; c < record.column + record.columnSize; c++)
            {
                if (Inside(grid, r, c) && grid[r, c] is LayeredBoardPiece layered) piecesCoveredBy.Add(layered);
                else Debug.LogError(PLACE_ERROR);
            }
        var origin = grid[record.row, record.column]!;
        Transform.Position = origin.Transform.Position + new Vector3(-Match3BoardRenderer.halfHorizTileDistance, Match3BoardRenderer.halfVertTileDistance, 0f);
        if (pivot != null)
            pivot.LocalPosition = new Vector3(record.columnSize * Match3BoardRenderer.halfHorizTileDistance, -record.rowSize * Match3BoardRenderer.halfVertTileDistance, 0f);
        // Without the goals' frame the flight ends over the board's top edge, under the goals.
        mekkanFinishPosition = Transform.Position + new Vector3(0f, 2f + record.row * 2f * Match3BoardRenderer.halfVertTileDistance, 0f);
    }

    private static bool Inside(BoardData grid, int r, int c) => r >= 0 && c >= 0 && r < grid.numRows && c < grid.numColumns;

    public void SetSprite(SymbolCreation record)
    {
        if (spriteRenderer == null) return;
        var sprite = GetRendererByRatio(record.rowSize, record.columnSize);
        spriteRenderer.Sprite = sprite;
        Rescale(sprite, spriteRenderer.Transform, record.rowSize, record.columnSize);
        spriteRenderer.Transform.LocalPosition = new Vector3(0f, -pictureCentreHeight * spriteRenderer.Transform.LocalScale.Y, 0f);
    }

    /// <summary>The picture of the first entry whose rows-to-columns ratio is the symbol's.</summary>
    public Sprite? GetRendererByRatio(int rows, int cols)
    {
        var entry = EntryByRatio(rows, cols);
        if (entry != null) return GameArt.GetByName(entry.spriteName);
        Debug.LogError("[BurriedSymbol] Renderer not defined for [" + rows + "," + cols + "] piece");
        return null;
    }

    /// <summary>The first ratio entry matching the shape, or none.</summary>
    public RendererRatio? EntryByRatio(int rows, int cols)
    {
        if (cols == 0) return null;
        var wanted = rows / (float)cols;
        foreach (var entry in rendererRatios)
            if (entry.ratio.Y != 0 && Near(entry.ratio.X / entry.ratio.Y, wanted)) return entry;
        return null;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    public void Rescale(Sprite? sprite, Transform target, int rows, int cols)
    {
        if (sprite == null) return;
        RendererRatio? entry = null;
        foreach (var e in rendererRatios)
            if (e.spriteName == Path.GetFileNameWithoutExtension(sprite.Name)) { entry = e; break; }
        if (entry == null) return;
        var k = Near(entry.ratio.Y, cols) ? 1f : cols / entry.ratio.Y;
        var z = target.LocalScale.Z;
        target.LocalScale = new Vector3(entry.widthSize * k, entry.widthSize * k, z);
    }

    public void HandleOnLayeredBoardPieceHit(AbstractBoardPiece piece)
    {
        if (piece is not LayeredBoardPiece layered || layered.NumLayers != 0 || !piecesCoveredBy.Contains(layered) || piecesUncovered.Contains(layered)) return;
        piecesUncoveredCount++;
        piecesUncovered.Add(layered);
        if (piecesUncoveredCount < piecesCoveredBy.Count) return;
        StopListening();
        Release();
    }

    /// <summary>Marks the symbol released; false when it already was (a symbol is released once).</summary>
    protected bool BeginRelease()
    {
        if (released) return false;
        released = true;
        return true;
    }

    public virtual void Release()
    {
        if (!BeginRelease()) return;
        if (!string.IsNullOrEmpty(mekkanAudioOnRelease)) AudioEventsBroadcaster.SendAudioEvent(mekkanAudioOnRelease, delayToPlayMekkanReleaseAudio, EventOption.PLAY);
        BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
        if (spriteRenderer != null)
        {
            spriteRenderer.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
            spriteRenderer.SortingOrder = 12;
        }
        StartRoutine(ReleaseShow());
    }

    private IEnumerator ReleaseShow()
    {
        var target = pivot ?? Transform;
        var scaling = new SceneObject("Scaling Pivot", target.Parent);
        scaling.Transform.Position = target.Position;
        scaling.Transform.LocalScale = target.LocalScale;
        target.SetParent(scaling.Transform);
        if (scaleOnBoard.delay > 0f) yield return Wait.Seconds(scaleOnBoard.delay);
        scaling.Transform.ScaleTo(scaling.Transform.LocalScale * 1.5f, scaleOnBoard.time).WithEase(scaleOnBoard.curve).SetTarget(scaling);
        yield return Wait.Seconds(scaleOnBoard.time);
        if (moveToUI.delay > 0f) yield return Wait.Seconds(moveToUI.delay);
        PlaceFinishUnderGoalFrame();
        scaling.Transform.MoveTo(new Vector3(mekkanFinishPosition.X, mekkanFinishPosition.Y, 0f), moveToUI.time).WithEase(moveToUI.curve).SetTarget(scaling);
        scaling.Transform.ScaleTo(Vector3.Zero, moveToUI.time).WithEase(moveToUI.curve).SetTarget(scaling);
        yield return Wait.Seconds(moveToUI.time);
        EndFlyAwayAndResumeGame();
    }

    public void EndFlyAwayAndResumeGame()
    {
        Disable();
        BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
        OnRelease();
    }

    public virtual void OnRelease() => OnBurriedMekkanReleased?.Invoke(this);

    public virtual void Disable()
    {
        if (spriteRenderer != null) spriteRenderer.Enabled = false;
    }
}
