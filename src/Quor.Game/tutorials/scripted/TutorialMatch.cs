using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;

/// <summary>
/// The guided swap: a prepared match (tiles of one colour in fixed cells and one tile to move) is placed on the board,
/// the tiles around it are recoloured so no other match happens by accident, the rest of the board is darkened and
/// locked, and the tutorial pop-up, a hand miming the swap and the hint of that swap are shown until the player makes
/// exactly that match. The match is placed when the board has been prepared (a lesson made with the board) or at the
/// launch (a lesson made later). It counts as finished once its pop-up has played its exit animation.
/// </summary>
public sealed class TutorialMatch : AbstractPopUpTutorial
{
    /// <summary>How much a lifted renderer is raised above the darkness.</summary>
    public const int HIGHLIGHT_ORDER = 100;

    public ObjectTemplate? darknessTemplate;
    public bool highlightBoardPieces = true;
    public SceneObject? helperHand;
    public float handAnimTime = 0.5f;
    public bool manageInputEnable = true;
    public bool lockPopupUntilMatch = true;
    public bool useRandomColor = true;
    public int specificColor;
    public List<TutorialTile> tutorialTiles = new();
    public TutorialTileToMove? tutorialTileToMove;
    public List<ExtraTutorialTile> extraTilesToHighlight = new();
    public bool hasAutoCorrectNeighborTiles;

    public List<AbstractTile> allInvolvedTiles = new();
    public PossibleMatch? possibleMatch;
    public AbstractTile? auxMatchTile;
    public int tutorialColor;
    public int auxTileColor;
    public List<OriginalLockedTileValues> originalLockedTiles = new();
    public List<SpriteRenderer> highlightedSprites = new();
    public TweenHandle handSequence;
    public bool isTutorialMatchDone;
    public int smallMatchDestroyedCount;
    public bool hasSpawnedTutorialMatch;

    private readonly List<SpriteRenderer> liftedMainSprites = new();
    private bool preparedSubscribed, matchSubscribed, smallMatchSubscribed;

    public TutorialMatch()
    {
        informativePopUpText = "TEXTO";
        endTutorialPopUpText = "TEXTO";
    }

    private static BoardData? Data => Engine?.ActiveBoard?.boardRenderer?.boardData;

    private static Match3BoardRenderer? Renderer => Engine?.ActiveBoard?.boardRenderer;

    private static int BoardColors => Math.Max(1, Renderer?.maximumNumBoardColors ?? 1);

    protected override void OnCreate()
    {
        BoardShuffleController.OnBoardPreparedToWork += HandleOnBoardPreparedToWork;
        preparedSubscribed = true;
    }

    private void UnsubscribePrepared()
    {
        if (!preparedSubscribed) return;
        BoardShuffleController.OnBoardPreparedToWork -= HandleOnBoardPreparedToWork;
        preparedSubscribed = false;
    }

    public void HandleOnBoardPreparedToWork()
    {
        UnsubscribePrepared();
        SpawnAndProtectTutorialMatch();
    }

    // ---- Placing the match ----

    private static AbstractTile? TileAt(int row, int col)
    {
        if (Data is not { } data || row < 0 || col < 0 || row >= data.numRows || col >= data.numColumns) return null;
        return data[row, col]?.Tile is { } t && t.IsAlive() ? t : null;
    }

    private static AbstractTile? Respawn(Match3BoardRenderer renderer, int row, int col, int type, int color)
    {
        if (Data is not { } data || row < 0 || col < 0 || row >= data.numRows || col >= data.numColumns || data[row, col] == null) return null;
        if (TileAt(row, col) is { } old) World.Current.DestroyImmediate(old.SceneObject);
        return renderer.SpawnSpecificTileAt(row, col, type, color, false, false);
    }

    /// <summary>
    /// Spawns the lesson tiles in the lesson colour, finds the partner (the tile the tile to move swaps with) and, when
    /// asked, gives the partner another colour and recolours the match's surroundings. The partner is none when
    /// the lesson has fewer than two tiles or no direction.
    /// </summary>
    public void SpawnAndProtectTutorialMatch()
    {
        if (hasSpawnedTutorialMatch || Renderer is not { } renderer || tutorialTileToMove is not { } move) return;
        var extraTiles = new List<AbstractTile>();
        foreach (var e in extraTilesToHighlight)
            if (TileAt(e.row, e.col) is { } extra) extraTiles.Add(extra);
        tutorialColor = useRandomColor ? SharedRandom.Range(1, BoardColors + 1) : specificColor;
        var permanent = new List<AbstractTile>();
        foreach (var t in tutorialTiles)
            if (Respawn(renderer, t.row, t.col, t.tileType, tutorialColor) is { } spawned)
            {
                if (spawned is BlockerTile blocker && t.layers > 0) blocker.NumLayers = t.layers;
                if (spawned is MetalGemBlockerTile cage) TutorialBoardController.PrepareCage(cage, tutorialColor);
                permanent.Add(spawned);
            }
        if (Respawn(renderer, move.row, move.col, move.tileType, tutorialColor) is { } moving) permanent.Add(moving);
        possibleMatch = GeneratePossibleMatch();
        auxMatchTile = FindAuxiliaryTile(possibleMatch);
        auxTileColor = auxMatchTile?.tileColor ?? 0;
        if (hasAutoCorrectNeighborTiles && auxMatchTile != null)
        {
            if (auxMatchTile.tileColor == tutorialColor && auxMatchTile.BoardPiece is { } auxPiece)
            {
                auxTileColor = TutorialBoardController.OtherColor(tutorialColor, BoardColors);
                var at = auxPiece.BoardPosition;
                var type = auxMatchTile.tileType;
                World.Current.DestroyImmediate(auxMatchTile.SceneObject);
                auxMatchTile = renderer.SpawnSpecificTileAt(at, type, auxTileColor, false);
            }
            permanent.Add(auxMatchTile);
            TutorialBoardController.Instance?.AutoCorrectNeighborTiles(TileAt(move.row, move.col), auxMatchTile, tutorialColor, auxTileColor, permanent, extraTiles);
        }
        hasSpawnedTutorialMatch = true;
    }

    /// <summary>The taught move: the tiles at the lesson cells plus the tile to move, that tile, and the direction.</summary>
    public PossibleMatch GeneratePossibleMatch()
    {
        var tiles = new List<AbstractTile>();
        foreach (var t in tutorialTiles)
            if (TileAt(t.row, t.col) is { } tile) tiles.Add(tile);
        AbstractTile? toMove = null;
        if (tutorialTileToMove is { } move && TileAt(move.row, move.col) is { } moving)
        {
            tiles.Add(moving);
            toMove = moving;
        }
        return new PossibleMatch(tiles, toMove, tutorialTileToMove?.dir ?? DirectionToMoveTile.None);
    }

    /// <summary>The tile next to the tile to move in the move's direction; none for fewer than two tiles or no direction.</summary>
    public static AbstractTile? FindAuxiliaryTile(PossibleMatch match)
    {
        if (match.matcheableTiles is not { Count: >= 2 } || match.directionToMove == DirectionToMoveTile.None) return null;
        if (match.toMoveTile?.BoardPiece is not Match3BoardPiece piece) return null;
        return TutorialBoardController.AuxiliaryCell(piece, match.directionToMove)?.Tile is { } aux && aux.IsAlive() ? aux : null;
    }

    // ---- The lesson ----

    public override void LaunchTutorial()
    {
        if (tutorialTiles.Count < 2)
        {
            Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
            Match3TurnDirector.OnNewMove += HandleOnNewMove;
            smallMatchSubscribed = true;
        }
        else
        {
            Match3Logic.OnDestroyMatch += HandleOnDestroyMatch;
            matchSubscribed = true;
        }
        SubscribeWindows(animationEnd: true);
        if (!hasSpawnedTutorialMatch)
        {
            SpawnAndProtectTutorialMatch();
            UnsubscribePrepared();
        }
        allInvolvedTiles = new List<AbstractTile>();
        foreach (var t in tutorialTiles)
            if (TileAt(t.row, t.col) is { } tile) allInvolvedTiles.Add(tile);
        if (tutorialTileToMove is { } move && TileAt(move.row, move.col) is { } moving) allInvolvedTiles.Add(moving);
        possibleMatch = GeneratePossibleMatch();
        auxMatchTile = FindAuxiliaryTile(possibleMatch);
        BlockShuffle();
        if (manageInputEnable) ReleaseInput();
        if (auxMatchTile == null || tutorialTiles.Count == 0)
        {
            // Without a swap to teach there is nothing to wait for: the lesson ends as it began.
            Debug.LogWarning("[TutorialMatch] The lesson has no tile to swap with; it is skipped");
            tutorialFinished = true;
            FinishTutorial();
            return;
        }
        StartRoutine(Lesson());
    }

    private IEnumerator Lesson()
    {
        Darken();
        OpenTutorialPopUp(informativePopUpText, secInformativePopUpText, !lockPopupUntilMatch);
        LockBoard();
        LaunchHelperHand();
        StartRoutine(Hint());
        while (!isTutorialMatchDone) yield return null;
        StopHelperHand();
        ContinueTutorialPopUp();
        if (hasSecondTutorialPopUp) yield return StartRoutine(ClosingPopUp());
        UnLockBoard();
        FinishTutorial();
    }

    private IEnumerator Hint()
    {
        while (Engine?.logic is not { IsBoardStable: true }) yield return null;
        LockHints();
        // The lesson's own move is shown although the lesson now holds the hint lock that keeps other hints away.
        if (possibleMatch != null) Engine?.hintsController?.AnimHintTiles(possibleMatch);
    }

    public override bool IsFinished() => tutorialFinished;

    public override void FinishTutorial()
    {
        UnsubscribeMatches();
        FinishCommon();
    }

    private void UnsubscribeMatches()
    {
        if (matchSubscribed) Match3Logic.OnDestroyMatch -= HandleOnDestroyMatch;
        if (smallMatchSubscribed)
        {
            Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
            Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        }
        matchSubscribed = smallMatchSubscribed = false;
    }

    protected override void OnDestroy()
    {
        UnsubscribePrepared();
        UnsubscribeMatches();
        KillHand();
        base.OnDestroy();
    }

    // ---- Recognising the match ----

    /// <summary>A lesson of two or more tiles is done when one destroyed group holds every involved tile.</summary>
    public void HandleOnDestroyMatch(List<AbstractTile> tiles)
    {
        if (allInvolvedTiles.Count == 0) return;
        foreach (var involved in allInvolvedTiles)
            if (!tiles.Contains(involved)) return;
        isTutorialMatchDone = true;
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile) =>
        Engine?.match3TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => CountDestroyedTile(tile));

    /// <summary>A lesson of one tile (a swap of two) is done once two involved tiles have been destroyed.</summary>
    public void CountDestroyedTile(AbstractTile tile)
    {
        if (allInvolvedTiles.Contains(tile)) smallMatchDestroyedCount++;
        if (smallMatchDestroyedCount > 1) isTutorialMatchDone = true;
    }

    public void HandleOnNewMove(AbstractTile? dragged, AbstractTile? other) =>
        Engine?.match3TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () =>
        {
            if (dragged != null && other != null && allInvolvedTiles.Contains(dragged) && allInvolvedTiles.Contains(other)) StopHelperHand();
            Engine?.match3TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Basic);
        });

    // ---- Darkness and lifted tiles ----

    private void Darken()
    {
        if (darknessTemplate == null) return;
        var at = Engine?.ActiveBoard?.Transform.Position ?? Vector3.Zero;
        var made = World.Current.Instantiate(darknessTemplate, Transform, at);
        darkness.Add(made);
        foreach (var t in allInvolvedTiles) HighlightTile(t);
        if (auxMatchTile != null) HighlightTile(auxMatchTile);
        foreach (var e in extraTilesToHighlight)
            if (TileAt(e.row, e.col) is { } extra) HighlightTile(extra);
    }

    /// <summary>Raises the tile's main sprite and every active sprite of the tile (and of its cell) above the darkness.</summary>
    public void HighlightTile(AbstractTile tile)
    {
        if (!tile.IsAlive()) return;
        if (tile.tileGraphicController?.Get<SpriteRenderer>() is { } main)
        {
            main.SortingOrder += HIGHLIGHT_ORDER;
            liftedMainSprites.Add(main);
        }
        Lift(tile.SceneObject);
        if (highlightBoardPieces && tile.BoardPiece is { } cell) Lift(cell.SceneObject);
    }

    private void Lift(SceneObject root)
    {
        foreach (var sprite in root.GetAllInChildren<SpriteRenderer>(false))
        {
            if (!sprite.Enabled) continue;
            sprite.SortingOrder += HIGHLIGHT_ORDER;
            highlightedSprites.Add(sprite);
        }
    }

    // ---- Locking ----

    /// <summary>Only the tile to move and its partner stay draggable; the match's other tiles stay matchable.</summary>
    public void LockBoard()
    {
        if (Data is not { } data) return;
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
            {
                if (data[row, col]?.Tile is not { } tile || !tile.IsAlive()) continue;
                if (allInvolvedTiles.Contains(tile) || tile == auxMatchTile) continue;
                ScriptedTutorialBoard.Lock(tile, originalLockedTiles, matchable: false);
            }
        if (possibleMatch?.matcheableTiles is not { Count: >= 3 } tiles) return;
        foreach (var tile in tiles)
            if (tile != possibleMatch.toMoveTile && tile.IsAlive()) ScriptedTutorialBoard.Lock(tile, originalLockedTiles, matchable: true);
    }

    /// <summary>The locked tiles get their collider and flags back, and every lifted renderer goes back to its order.</summary>
    public void UnLockBoard()
    {
        ScriptedTutorialBoard.Restore(originalLockedTiles);
        foreach (var main in liftedMainSprites)
            if (main.IsAlive()) main.SortingOrder -= HIGHLIGHT_ORDER;
        liftedMainSprites.Clear();
        foreach (var sprite in highlightedSprites)
            if (sprite.IsAlive()) sprite.SortingOrder -= HIGHLIGHT_ORDER;
        highlightedSprites.Clear();
    }

    // ---- The hand ----

    /// <summary>The hand goes from the tile to move one cell in the move's direction and back, each half in <see cref="handAnimTime"/>, without end.</summary>
    public void LaunchHelperHand()
    {
        if (!helperHand.IsAlive() || tutorialTileToMove is not { } move || Data?[move.row, move.col] is not { } cell) return;
        KillHand();
        helperHand!.SetActive(true);
        helperHand.Transform.Position = cell.Transform.Position;
        var start = helperHand.Transform.LocalPosition;
        var target = start + HandStep(move.dir);
        if (move.dir == DirectionToMoveTile.None) target = Vector3.Zero;
        var hand = Tweening.Sequence();
        hand.Append(helperHand.Transform.MoveLocalTo(target, handAnimTime));
        hand.Append(helperHand.Transform.MoveLocalTo(start, handAnimTime));
        handSequence = hand.WithLoops(-1).SetTarget(helperHand);
    }

    /// <summary>One tile in the direction (row 0 at the top, so Up raises y).</summary>
    public static Vector3 HandStep(DirectionToMoveTile dir) => dir switch
    {
        DirectionToMoveTile.Up => new Vector3(0f, Match3BoardRenderer.vertTileDistance, 0f),
        DirectionToMoveTile.Down => new Vector3(0f, -Match3BoardRenderer.vertTileDistance, 0f),
        DirectionToMoveTile.Right => new Vector3(Match3BoardRenderer.horizTileDistance, 0f, 0f),
        DirectionToMoveTile.Left => new Vector3(-Match3BoardRenderer.horizTileDistance, 0f, 0f),
        _ => Vector3.Zero,
    };

    public void StopHelperHand()
    {
        KillHand();
        if (helperHand.IsAlive()) helperHand!.SetActive(false);
    }

    private void KillHand()
    {
        handSequence.Kill(false);
        handSequence = default;
    }
}
