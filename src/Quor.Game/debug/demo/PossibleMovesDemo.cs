/*
 * Builds five small demo scenes around a 7 by 7 match-three board and reports what the engine does
 * on a status label and in the log. Each scene builder hands Create to StartOnFirstFrame; Create
 * lays out camera, board and labels, and OnStart then subscribes to engine events and starts Run.
 * Run starts the game and branches on the mode. In the two reshuffle modes it only sets a text,
 * and the event handlers do the rest. Create must set the mode and board before OnStart, which
 * reads both.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.Demo;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace DebugTools.Demo;

/// <summary>
/// Drawn boards that show the possible-move features at work, until the level flow runs them in real levels:
/// MovesHintDemo (a move is hinted after 5 s; a simulated swap at 8 s stops it), MovesReshuffleDemo (a board
/// without a move shows the reshuffle notice, shrinks, exchanges, is given a move and grows back), MovesGiveUpDemo
/// (the board is made dead again after every reshuffle: the fifth opens the no-moves dialog stand-in),
/// MovesSpawnColoursDemo (3000 weighted draws next to each colour's weight) and MovesFlightDemo (collected tiles fly
/// to a counter).
/// </summary>
public sealed class PossibleMovesDemo : Component
{
    public enum Mode { Hint, Reshuffle, GiveUp, SpawnColours, Flight }

    public const int SIZE = 7;
    /// <summary>
    /// The no-move pattern in Rows and KillBoardSoon leans on this number. With 5, three
    /// neighbouring cells in a line always differ in colour; with 4, a column would alternate
    /// between two colours (1 3 1 3) and that rule would fail.
    /// </summary>
    public const int COLOURS = 5;

    public Mode mode;
    public BoardModelDemo board = null!;
    public TextRenderer? status;
    public TextRenderer? dialog;
    /// <summary>
    /// Counts finished reshuffles over the whole demo, unlike the controller's consecutiveShuffles,
    /// which is what the status texts show.
    /// </summary>
    public int reshuffles;
    public int hintsShown;
    public int flightsArrived;
    /// <summary>
    /// Set once a shuffle has failed; from then on HandleShuffleFinished no longer makes the board
    /// dead.
    /// </summary>
    public bool dialogOpened;
    /// <summary>
    /// Stays null except in Flight mode, where Flights creates it.
    /// </summary>
    public SendSpecificTileToUI? counter;

    [DemoScene("MovesHintDemo", Order = 40)]
    public static void BuildHint(Scene scene) => BoardModelDemo.StartOnFirstFrame(() => Create(Mode.Hint));

    [DemoScene("MovesReshuffleDemo", Order = 41)]
    public static void BuildReshuffle(Scene scene) => BoardModelDemo.StartOnFirstFrame(() => Create(Mode.Reshuffle));

    [DemoScene("MovesGiveUpDemo", Order = 42)]
    public static void BuildGiveUp(Scene scene) => BoardModelDemo.StartOnFirstFrame(() => Create(Mode.GiveUp));

    [DemoScene("MovesSpawnColoursDemo", Order = 43)]
    public static void BuildSpawnColours(Scene scene) => BoardModelDemo.StartOnFirstFrame(() => Create(Mode.SpawnColours));

    [DemoScene("MovesFlightDemo", Order = 44)]
    public static void BuildFlight(Scene scene) => BoardModelDemo.StartOnFirstFrame(() => Create(Mode.Flight));

    /// <summary>Rows of colours without a line of three; with <paramref name="dead"/> a pattern in which no swap makes one.</summary>
    public static string[] Rows(bool dead)
    {
        var rows = new string[SIZE];
        var colours = new int[SIZE, SIZE];
        for (var r = 0; r < SIZE; r++)
        {
            var cells = new string[SIZE];
            for (var c = 0; c < SIZE; c++)
            {
                int k;
                // Colours go up by 1 across and by 2 down, modulo 5: row 0 is 1 2 3 4 5 1 2 and
                // row 1 is 3 4 5 1 2 3 4. Any three cells in a line hold three different colours,
                // and a swap replaces at most one of them, so at most two can become equal.
                if (dead) k = (c + 2 * r) % COLOURS + 1;
                else
                {
                    // Redraws while the colour would complete three with the two cells to the left
                    // or the two above, the only neighbours filled so far. Those pairs rule out at
                    // most two colours, so a fitting one is always left. Moves are not checked for
                    // here.
                    do k = SharedRandom.Range(1, COLOURS + 1);
                    while ((c >= 2 && colours[r, c - 1] == k && colours[r, c - 2] == k) || (r >= 2 && colours[r - 1, c] == k && colours[r - 2, c] == k));
                }
                colours[r, c] = k;
                cells[c] = k.ToString(CultureInfo.InvariantCulture);
            }
            rows[r] = string.Join(" ", cells);
        }
        return rows;
    }

    public static PossibleMovesDemo Create(Mode mode)
    {
        GameArt.EnsureBuilt();
        BoardTemplates.RegisterAll();
        var cam = new SceneObject("Main Camera").Add<Camera>();
        cam.SceneObject.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = 8.4f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.05f, 0.06f, 0.14f);

        var demo = new SceneObject("Possible Moves Demo").Add<PossibleMovesDemo>();
        demo.mode = mode;
        // Both reshuffle modes start from the dead pattern, the others from random rows.
        demo.board = BoardModelDemo.BuildWith(d => PrepareEngine(d, mode), Rows(mode is Mode.Reshuffle or Mode.GiveUp));
        var renderer = demo.board.renderer;
        renderer.maximumNumBoardColors = COLOURS;
        renderer.HasToWaitToDoAppearEffect = false;
        var step = Match3BoardRenderer.horizTileDistance;
        // Places the board's origin three steps left of the centre and three steps up, since (7 -
        // 1) / 2 = 3, then lowers it by 0.8 to leave more room for the labels above.
        demo.board.board.Transform.LocalPosition = new Vector3(-(SIZE - 1) * step * 0.5f, (SIZE - 1) * step * 0.5f - 0.8f, 0f);
        for (var r = 0; r < SIZE; r++)
            for (var c = 0; c < SIZE; c++)
            {
                // The backgrounds are children of the board, so a grid cell's local position can
                // be used as it is. They are separate from the tiles and stay put when tiles move.
                var cell = new SceneObject("Cell", demo.board.board.Transform).Add<SpriteRenderer>();
                cell.Sprite = DemoPictures.Cell;
                cell.SortingLayerName = "Background";
                cell.Transform.LocalPosition = demo.board.grid[r, c]!.LocalPosition;
            }
        demo.status = Label("Status", new Vector3(0, 6.6f, 0), 0.011f, new Color(0.9f, 0.95f, 1f));
        demo.dialog = Label("Dialog", new Vector3(0, 3.4f, 0), 0.014f, new Color(1f, 0.5f, 0.5f));
        demo.dialog.SceneObject.SetActive(false);
        return demo;
    }

    /// <summary>
    /// Works on the board passed in, because demo.board is assigned only after BuildWith returns.
    /// The hints controller must already sit on the "Controllers" child.
    /// </summary>
    private static void PrepareEngine(BoardModelDemo d, Mode mode)
    {
        var controllers = d.manager.SceneObject.FindChild("Controllers")!;
        var renderer = controllers.Add<QuorHintsRenderer>();
        renderer.hintsController = controllers.Get<HintsController>();
        renderer.hintPrefab = new Quor.Engine.Assets.ObjectTemplate("Hint marker", o =>
        {
            var s = o.Add<SpriteRenderer>();
            s.Sprite = DemoPictures.Panel;
            s.Color = new Color(1f, 0.95f, 0.3f, 0.9f);
            s.SortingLayerName = "Background";
            s.SortingOrder = 5;
            o.Transform.LocalScale = new Vector3(1.05f);
        });
    }

    private static TextRenderer Label(string name, Vector3 at, float size, Color color)
    {
        var label = new SceneObject(name).Add<TextRenderer>();
        label.Transform.LocalPosition = at;
        label.FontSize = 40;
        label.CharacterSize = size;
        label.Color = color;
        label.SortingLayerName = "Effects";
        return label;
    }

    private Match3Manager Manager => board.manager;

    protected override void OnStart()
    {
        // Handlers are attached before Run starts the game, so that events raised by its first
        // steps are not missed.
        BoardShuffleController.OnBoardShuffleFinished += HandleShuffleFinished;
        BoardShuffleController.OnBoardShuffleFailed += HandleShuffleFailed;
        Manager.hintsController!.OnAnimHintTiles += HandleHint;
        SendSpecificTileToUI.OnSpecificTileReachedUI += HandleArrived;
        var canvas = Canvas.Create("Messages");
        var scaler = canvas.SceneObject.Add<CanvasScaler>();
        scaler.ReferenceResolution = WindowCatalogue.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        var banner = HudWidgets.BuildMessageBanner(canvas.SceneObject);
        // A demo runs without the application manager: its texts come from the built-in table.
        foreach (var (message, entry) in InBoardMessageController.Table) banner.messages[message] = LocalizedTexts.Translate(entry.Key);
        // Comes after the message table is filled, so the banner is initialised with its texts in
        // place.
        banner.InitComponent();
        if (mode is Mode.Reshuffle or Mode.GiveUp) Manager.boardShuffleController!.StopAllRoutines(); // keep the dead board as laid
        StartRoutine(Run());
    }

    protected override void OnDestroy()
    {
        // These events are static and outlive the component; a handler left on them would still be
        // called after the demo is gone.
        BoardShuffleController.OnBoardShuffleFinished -= HandleShuffleFinished;
        BoardShuffleController.OnBoardShuffleFailed -= HandleShuffleFailed;
        SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleArrived;
    }

    private void HandleHint(PossibleMatch m)
    {
        hintsShown++;
        Status("Hint: move " + At(m.toMoveTile) + " " + m.directionToMove);
    }

    private void HandleArrived(SendSpecificTileToUI sender, AbstractTile tile)
    {
        flightsArrived++;
        Status("Collected: " + flightsArrived);
    }

    private void HandleShuffleFinished()
    {
        reshuffles++;
        Status("Reshuffles in a row: " + Manager.boardShuffleController!.consecutiveShuffles);
        // Closes the give-up loop: a finished reshuffle leads to a dead board, which calls for
        // another reshuffle, until HandleShuffleFailed sets dialogOpened.
        if (mode == Mode.GiveUp && !dialogOpened) StartRoutine(KillBoardSoon());
    }

    private void HandleShuffleFailed()
    {
        dialogOpened = true;
        dialog!.Text = "No possible moves\n[ Play on ]   [ End level ]";
        dialog.SceneObject.SetActive(true);
        Status("Gave up after " + Manager.boardShuffleController!.consecutiveShuffles + " reshuffles");
    }

    /// <summary>
    /// Gives null for a direction outside the four, so callers must allow for a missing cell.
    /// </summary>
    private static Match3BoardPiece? Neighbour(Match3BoardPiece cell, DirectionToMoveTile direction) => direction switch
    {
        DirectionToMoveTile.Up => cell.neighbors[(int)LinkType.Top],
        DirectionToMoveTile.Right => cell.neighbors[(int)LinkType.Right],
        DirectionToMoveTile.Down => cell.neighbors[(int)LinkType.Bottom],
        DirectionToMoveTile.Left => cell.neighbors[(int)LinkType.Left],
        _ => null,
    };

    /// <summary>
    /// Writes row before column, as in "(2,3)" for row 2, column 3, and "?" when the tile is null
    /// or not on a board piece.
    /// </summary>
    private static string At(AbstractTile? tile) =>
        tile?.BoardPiece is { } p ? string.Format(CultureInfo.InvariantCulture, "({0},{1})", p.BoardPosition.row, p.BoardPosition.col) : "?";

    private void Status(string text)
    {
        if (status != null) status.Text = text;
        Debug.Log("[PossibleMovesDemo] " + text);
    }

    private void StartGame()
    {
        var logic = Manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        logic.isMatch3EngineGameStarted = true;
        // Cleared just before the check, so that TryCheckStableBoard starts from a board not yet
        // marked stable.
        logic.IsBoardStable = false;
        logic.TryCheckStableBoard();
    }

    private IEnumerator Run()
    {
        yield return null;
        StartGame();
        switch (mode)
        {
            case Mode.Hint:
                Status("Waiting for a hint (5 s)");
                // Three seconds longer than the announced 5 s, which leaves the hint time on
                // screen before the swap.
                yield return Wait.Seconds(8f);
                // The player plays the hinted move: the swap stops the hint.
                var move = Manager.matchesController!.FindFirstPossibleMatch(true);
                // The swap partner is the tile next to the hinted one in the move's direction. It
                // is null when there is no move, no cell on that side or no tile in it, and then
                // no swap is tried.
                var target = move?.toMoveTile?.BoardPiece is Match3BoardPiece from ? Neighbour(from, move.directionToMove)?.Tile : null;
                if (move?.toMoveTile != null && target != null && Manager.boardAnimations!.TryToMoveTile(move.toMoveTile, target))
                    Status("A swap started: hint stopped");
                break;
            case Mode.Reshuffle:
            case Mode.GiveUp:
                Status("A board without a move");
                break;
            case Mode.SpawnColours:
                yield return SpawnColours();
                break;
            case Mode.Flight:
                yield return Flights();
                break;
        }
    }

    /// <summary>Makes the board dead again (every tile recoloured to the no-move pattern) and lets it settle.</summary>
    private IEnumerator KillBoardSoon()
    {
        // The pause comes before the recolouring, so the reshuffled board is visible for a moment
        // first.
        yield return Wait.Seconds(0.2f);
        for (var r = 0; r < SIZE; r++)
            for (var c = 0; c < SIZE; c++)
            {
                var tile = board.grid[r, c]!.Tile;
                if (tile == null) continue;
                // Must stay the same formula as the dead branch of Rows. For row 1, column 3 it
                // gives (3 + 2) % 5 + 1 = 1.
                var k = (c + 2 * r) % COLOURS + 1;
                tile.tileColor = k;
                // Setting tileColor changes only the value, so the picture is updated separately
                // to keep what is seen in step with it.
                tile.tileGraphicController?.ForceUpdateGraphics(k);
            }
    }

    private IEnumerator SpawnColours()
    {
        var weights = Manager.probabilisticSpawnController!;
        weights.isEnabled = true;
        yield return Wait.Seconds(0.5f);
        var hits = new int[COLOURS];
        const int draws = 3000;
        // The draw is used as a zero-based index into hits; the clamp counts a result outside 0 to
        // 4 at the nearest end instead of overrunning the array.
        for (var i = 0; i < draws; i++) hits[Math.Clamp(weights.GetRandomTileColor(), 0, COLOURS - 1)]++;
        var sb = new System.Text.StringBuilder("Spawn draws follow the weights\n");
        for (var s = 0; s < COLOURS; s++)
        {
            // One index s reads the colour, its weight and its hits, so the three must share an
            // order. With 600 hits of 3000 the line shows 20% drawn; a weight of 0.5 in a sum of 2
            // shows 25% expected.
            var colour = RuleEntry.genericColors[s];
            sb.AppendFormat(CultureInfo.InvariantCulture, "colour {0}: {1} tiles  weight {2:0.00}  drawn {3:0}% (expected {4:0}%)\n",
                colour, weights.NumTilesOfColor(colour), weights.colorProbability[s], 100f * hits[s] / draws, 100f * weights.colorProbability[s] / weights.colorProbabilitySum);
        }
        if (status != null)
        {
            // The report has a title and five colour lines, so the label is lowered and its text
            // made smaller to fit.
            status.Transform.LocalPosition = new Vector3(0, 6.2f, 0);
            status.CharacterSize = 0.0068f;
        }
        Status(sb.ToString());
    }

    private IEnumerator Flights()
    {
        var target = new SceneObject("Goal counter");
        target.Transform.LocalPosition = new Vector3(3.2f, 5.6f, 0);
        var icon = target.Add<SpriteRenderer>();
        icon.Sprite = DemoPictures.Panel;
        icon.SortingLayerName = "Effects";
        counter = target.Add<SendSpecificTileToUI>();
        counter.specificSenderData.isByColor = true;
        counter.specificSenderData.specificColor = 1;
        // Enabled only after the colour filter is set, and before any tile is destroyed, so the
        // counter is ready for the first one.
        counter.Enable();
        Status("Collect colour 1");
        yield return Wait.Seconds(1f);
        var picked = 0;
        // Takes the first five tiles of colour 1, row by row, or fewer if the board holds fewer.
        // Both loops test the count, so the search ends at the fifth. Arrivals are reported later
        // through HandleArrived.
        for (var r = 0; r < SIZE && picked < 5; r++)
            for (var c = 0; c < SIZE && picked < 5; c++)
                if (board.grid[r, c]!.Tile is { tileColor: 1 } tile)
                {
                    tile.Destroy(false, false, false, false);
                    picked++;
                }
    }
}
