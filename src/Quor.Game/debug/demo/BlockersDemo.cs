/*
 * Plays a scripted blockers demo on a live 9x9 board. Build makes the camera at once and leaves
 * Start to the first frame; Start builds the engine through BoardModelDemo.BuildWith, adds the
 * blocker prefabs while the board loads, starts the game and hands the board to a
 * BlockersDemoDriver. Place then swaps chosen tiles for blockers and adds the controllers that
 * regrow and spread them. From there OnUpdate reads SCRIPT one character at a time, with step,
 * elapsed and the tile fields carrying the state between frames.
 */
using System.Numerics;
using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using QuorCasual.Art;

namespace QuorCasual.Demo;

/// <summary>
/// The layered blockers on a 9x9 board that plays, scene "Blockers". A script, one step a second, hits them and
/// makes quiet moves: the metal blocker loses and regains plates, the sand loses its top and, after its quiet moves,
/// warns and regrows, the surprise crate breaks into a bomb, the sand island announces one blocker and regrows it,
/// the spreading mass grows out of its source cell and joins, and the fire grows and regains layers.
/// </summary>
public static class BlockersDemo
{
    public const string SCENE_NAME = "Blockers";

    [DemoScene(SCENE_NAME, Order = 46)]
    public static void Build(Scene scene)
    {
        var camera = MakeCamera();
        BoardModelDemo.StartOnFirstFrame(() => Start(camera));
    }

    /// <summary>The orthographic game camera over the 9x9 board.</summary>
    private static Camera MakeCamera()
    {
        GameArt.EnsureBuilt();
        SortingLayers.Set("Background", BoardTemplates.BOARD_LAYER, BoardTemplates.BORDER_LAYER, BoardTemplates.TILES_LAYER,
            "TileFront", BoardTemplates.TILE_PARTICLES_LAYER, "Effects");
        var camera = new SceneObject("Game Camera").Add<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        // Index 4 is the middle of rows and columns 0 to 8, so four steps of 1.008 right and down,
        // with the 0.6 lift, put the camera at x 4.032, y -3.432.
        camera.Transform.LocalPosition = new Vector3(4f * 1.008f, -4f * 1.008f + 0.6f, -10f);
        camera.OrthographicSize = 8.2f;
        camera.BackgroundColor = new Color(0.07f, 0.06f, 0.16f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    /// <summary>
    /// The colour at row r, column c is (r + c) % 5 + 1, so row 5 starts again at 1. Side and
    /// vertical neighbours always differ, which leaves no ready-made match to disturb the script.
    /// The S marks make the top row spawners.
    /// </summary>
    private static readonly string[] Rows =
    {
        "1S 2S 3S 4S 5S 1S 2S 3S 4S",
        "2 3 4 5 1 2 3 4 5",
        "3 4 5 1 2 3 4 5 1",
        "4 5 1 2 3 4 5 1 2",
        "5 1 2 3 4 5 1 2 3",
        "1 2 3 4 5 1 2 3 4",
        "2 3 4 5 1 2 3 4 5",
        "3 4 5 1 2 3 4 5 1",
        "4 5 1 2 3 4 5 1 2",
    };

    public static BlockersDemoDriver Start(Camera? camera)
    {
        // BuildWith runs this callback before it initialises the manager, so the loader's build
        // step can still be wrapped in time.
        var demo = BoardModelDemo.BuildWith(d =>
        {
            var loader = (BoardModelDemo.DemoLevelLoader)d.manager.gameLoader!;
            var buildBoard = loader.build;
            loader.build = () =>
            {
                // The wrapped build has to run first: it creates the renderer and gives it only
                // the normal tile, and the list below extends that array.
                buildBoard?.Invoke();
                var prefabs = new List<TilePrefab?>(d.renderer.tilesPrefabs);
                prefabs.AddRange(EffectTemplates.SpecialTiles());
                prefabs.Add(BlockerTemplates.Metal(TileTemplates.METAL_BLOCKER_TILE));
                prefabs.Add(BlockerTemplates.Sand(BlockerTemplates.SAND_BLOCKER_TILE, true));
                prefabs.Add(BlockerTemplates.Surprise(BlockerTemplates.SURPRISE_BLOCKER_TILE));
                prefabs.Add(BlockerTemplates.BlockerGrower(BlockerTemplates.BLOCKER_GROWER_TILE));
                prefabs.Add(BlockerTemplates.GrowerRegenerable(BlockerTemplates.GROWER_REGENERABLE_TILE));
                d.renderer.tilesPrefabs = prefabs.ToArray();
            };
        }, Rows);
        demo.manager.gameCamera = camera?.SceneObject;
        // The loader has already run when BuildWith returns, so the renderer, the grid and the
        // logic exist from here on.
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        demo.DrawCells();
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        var driver = new SceneObject("Blockers demo").Add<BlockersDemoDriver>();
        // Place reads the grid through this field, so it is set first; OnUpdate does nothing while
        // it is null.
        driver.demo = demo;
        driver.Place();
        EngineLog.Info("BlockersDemo: started");
        return driver;
    }
}

/// <summary>Runs the blockers demo's script: one step a second; a step is a hit or a quiet move.</summary>
public sealed class BlockersDemoDriver : Component
{
    public BoardModelDemo? demo;
    public int step;
    public float stepSeconds = 1f;
    /// <summary>
    /// Holds both the step names and the notes from blocker events, in the order they arrive.
    /// </summary>
    public readonly List<string> log = new();
    public MetalBlockerTile? metal;
    public MetalBlockerTile? sand;
    public SurpriseBlockerTile? crate;
    public readonly List<MetalBlockerTile> island = new();
    public readonly List<MetalBlockerTile> fire = new();
    private float elapsed;

    private AbstractTile Put(int row, int col, int type)
    {
        var cell = demo!.grid[row, col]!;
        var old = cell.Tile;
        if (old != null)
        {
            // The cell lets go of its tile before that tile is destroyed, so it is empty when the
            // new one is spawned there.
            cell.Tile = null;
            old.DestroyGameObject();
        }
        return demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), type, 0, false);
    }

    /// <summary>
    /// Throws an InvalidCastException if the tile spawned for the type is not a T. The layer count
    /// is set before InitComponent so that initialisation runs with it.
    /// </summary>
    private T Put<T>(int row, int col, int type, int layers) where T : BlockerTile
    {
        var tile = (T)Put(row, col, type);
        tile.NumLayers = layers;
        tile.InitComponent();
        return tile;
    }

    public void Place()
    {
        metal = Put<MetalBlockerTile>(2, 1, TileTemplates.METAL_BLOCKER_TYPE, 3);
        metal.maxRegenLayers = 3;
        sand = Put<MetalBlockerTile>(2, 4, BlockerTemplates.REGENERABLE_SAND_TYPE, 4);
        crate = Put<SurpriseBlockerTile>(2, 7, BlockerTemplates.SURPRISE_BLOCKER_TYPE, 2);
        for (var c = 1; c <= 3; c++)
        {
            var s = Put<MetalBlockerTile>(5, c, BlockerTemplates.REGENERABLE_SAND_TYPE, 4);
            // The island has the same tile type as the single sand at row 2, column 4; switching
            // off its own regrowth leaves it to the islands controller below.
            s.hasAutoRegen = false;
            island.Add(s);
        }
        Put<BlockerTile>(8, 1, BlockerTemplates.BLOCKER_GROWER_TYPE, 1);
        Put<BlockerTile>(8, 2, BlockerTemplates.BLOCKER_GROWER_TYPE, 1);
        fire.Add(Put<MetalBlockerTile>(5, 6, BlockerTemplates.GROWER_REGENERABLE_TYPE, 1));
        fire.Add(Put<MetalBlockerTile>(5, 7, BlockerTemplates.GROWER_REGENERABLE_TYPE, 2));

        var controllers = new SceneObject("Blocker controllers", demo!.board.Transform);
        var islands = controllers.Add<BlockersRegeneratorController>();
        islands.tileTypeToRegen = BlockerTemplates.REGENERABLE_SAND_TYPE;
        islands.regenAfterTurns = 2;
        // Called by hand only after the sand is placed and the controller has its tile type and
        // turn count.
        islands.InitComponent();
        var spreading = controllers.Add<ReplicatorController>();
        spreading.replicationGroups.Add(new ReplicationGroup { typeToReplicate = BlockerTemplates.BLOCKER_GROWER_TYPE, turnsBeforeReplicating = 2 });
        var layered = controllers.Add<QuorReplicatorLayeredController>();
        layered.replicationGroups.Add(new ReplicationGroup { typeToReplicate = BlockerTemplates.GROWER_REGENERABLE_TYPE, turnsBeforeReplicating = 3 });
        var regrowth = controllers.Add<RegeneratorController>();
        regrowth.regenerationGroups.Add(new RegenerationGroup { turnsBeforeRegenerating = 2 });
        BlockersRegeneratorController.OnBlockerIsOneTurnToRegen += b => Note("announced " + b.BoardPiece?.BoardPosition);
        BlockerTile.OnHasBlockerRegenerated += b => Note("regrown " + b.BoardPiece?.BoardPosition);
    }

    private void Note(string line)
    {
        log.Add(line);
        EngineLog.Info("BlockersDemo: " + line);
    }

    /// <summary>h: the first hits, m: a quiet move, c: the crate's last hit.</summary>
    public const string SCRIPT = "hmmmcmmmmm";

    /// <summary>
    /// Runs at most one step a frame and drops any overshoot: with one-second steps, a 2.5 second
    /// frame still plays one step and the count restarts at 0. Of the ten steps, all but the first
    /// call NewMove, giving nine turns.
    /// </summary>
    protected override void OnUpdate()
    {
        elapsed += Quor.Engine.Loop.GameTime.Delta;
        if (elapsed < stepSeconds || step >= SCRIPT.Length || demo == null) return;
        elapsed = 0f;
        var director = demo.manager.match3TurnDirector!;
        switch (SCRIPT[step])
        {
            case 'h':
                metal?.HitTile();
                sand?.HitTile();
                crate?.HitTile();
                // Index 1 is the middle sand, at row 5, column 2; in the fire list it is the tile
                // that starts with two layers.
                island[1].HitTile();
                fire[1].HitTile();
                log.Add("hits");
                break;
            case 'c':
                // The crate starts with two layers and took one hit in the first step, so this
                // second hit finishes it.
                if (crate.IsAlive()) crate!.HitTile();
                if (metal != null)
                {
                    // Regrowth is allowed only for this one call and is off again before NewMove
                    // starts the turn.
                    metal.canRegen = true;
                    metal.RegenTile();
                    metal.canRegen = false;
                }
                log.Add("crate broken, metal regrown");
                director.NewMove(null, null);
                break;
            default:
                director.NewMove(null, null);
                log.Add("quiet move");
                break;
        }
        // A scripted move makes no match, so the board is unsettled by hand; its next stable board ends the move.
        demo.manager.logic!.IsBoardStable = false;
        demo.manager.logic.TryCheckStableBoard();
        // Raised before logging, so the first step is logged as 1 although its script index is 0.
        // The text logged is the newest entry, which can be an event's note instead of the step's
        // name.
        step++;
        EngineLog.Info("BlockersDemo: step " + step + " " + log[^1]);
    }
}
