using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Objects;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.Match3Engine.LevelControllers.Abstract;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;
using QuorCasual.UI;

/// <summary>
/// The board content that some levels carry beyond their layout document: level mechanics whose values are the
/// level template's own (the island regrowth of a level's sand, the tile instantiator that keeps a level supplied
/// with surprise crates, the cuts of a shrinking board with its worm or compactor scenery). Keyed by level name and board index; the layout builder adds them under the board's
/// "Controllers" before the board starts, where the board finds its controllers.
/// </summary>
public static class LevelTemplates
{
    private static readonly Dictionary<(string Level, int Board), Action<SceneObject>> content = new()
    {
        [("Velmoran_07", 0)] = controllers =>
        {
            var islands = controllers.Add<BlockersRegeneratorController>();
            islands.tileTypeToRegen = BlockerTemplates.REGENERABLE_SAND_TYPE;
            islands.regenAfterTurns = 3;
        },
        [("Velmoran_08", 0)] = controllers =>
        {
            var crates = controllers.Add<SpecificTileInstantiatorController>();
            crates.tileTypesToCount.Add(new TileTypeListed { type = BlockerTemplates.SURPRISE_BLOCKER_TYPE });
            crates.minAmmountOfTilesBeforeSpawning = 2;
            crates.minTilesToSpawnRange = 1;
            crates.maxTilesToSpawnRange = 2;
            crates.tilesToSpawn.Add(new SpawnTileInRange { tileType = BlockerTemplates.SURPRISE_BLOCKER_TYPE, rangeOriginRow = 3, rangeOriginCol = 0, rangeEndRow = 5, rangeEndCol = 3 });
            crates.tilesToSpawn.Add(new SpawnTileInRange { tileType = BlockerTemplates.SURPRISE_BLOCKER_TYPE, rangeOriginRow = 3, rangeOriginCol = 5, rangeEndRow = 5, rangeEndCol = 8 });
        },
        [("Velmoran_18", 0)] = controllers =>
        {
            var shrink = controllers.Add<DynamicBoardController>();
            shrink.reductions.Add(new BoardReduction(ReduceKind.TopToBottom, 0));
            shrink.doActionOnTurns.AddRange(new[] { 22, 16, 10, 5 });
        },
        [("Velmoran_19", 0)] = controllers =>
        {
            var worm = controllers.Add<AsteroidWormDestroyerController>();
            worm.reductions.Add(new BoardReduction(ReduceKind.BottomToTop, 0));
            worm.doActionOnTurns.AddRange(new[] { 20, 14, 8 });
            ShrinkerTemplates.AddWorm(controllers, worm);
        },
        [("Velmoran_20", 0)] = controllers =>
        {
            var compactor = controllers.Add<TrashCompactorBoardController>();
            compactor.reductions.Add(new BoardReduction(ReduceKind.LeftToRight, 0));
            compactor.reductions.Add(new BoardReduction(ReduceKind.RightToLeft, 0));
            compactor.doActionOnTurns.AddRange(new[] { 25, 15 });
            // The walls close one column at the first cut, then creep a tenth of a column a move to the second.
            ShrinkerTemplates.AddCompactor(controllers, new WallController.WallConfig { firstWallIncrement = 1.008f, wallIncrement = 0.1008f, lastStep = 2.016f });
        },
        // Collected tiles of the goal's colour wake the dormant rows at the bottom.
        [("Orvessa_22", 0)] = controllers => Extender(controllers, 2, 12),
        [("Orvessa_27", 0)] = controllers => Extender(controllers, 1, 10),
        [("Orvessa_30", 0)] = controllers => Extender(controllers, 6, 14),
        [("Orvessa_40", 0)] = controllers => Extender(controllers, 3, 10),
        // Stepped boards of ten rows: rows 0 to 6 play first; from the threshold the board rises three rows and
        // rows 3 to 9 play.
        [("Orvessa_25", 0)] = controllers => Stepped(controllers, 3000),
        [("Orvessa_28", 0)] = controllers => Stepped(controllers, 4000),
        // Scrap canisters come in only through the two middle spawner cells, one at a time, six over the level.
        [("Orvessa_39", 0)] = controllers => TargetSpawner(controllers, 6, 1, (0, 3), (0, 4)),
        // The first-play chapter's scripted lessons: an information pop-up after the first match, a guided swap at the
        // start, the robot power-up at the start (and a word once it has been used).
        [("OrvessaLevel0_07", 0)] = controllers => ScriptedTutorialTemplates.AddTrigger<OnFirtMatchTutorialTrigger>(controllers, ScriptedTutorialTemplates.FirstMatchInfo, 0.5f),
        [("OrvessaLevel0_08", 0)] = controllers => ScriptedTutorialTemplates.AddStartLesson(controllers, ScriptedTutorialTemplates.SwapLesson),
        [("OrvessaLevel0_09", 0)] = controllers => ScriptedTutorialTemplates.AddStartLesson(controllers, ScriptedTutorialTemplates.PowerUpLesson),
    };

    /// <summary>Goals a level template carries beside the catalogue's, for goals the catalogue cannot describe.</summary>
    private static readonly Dictionary<(string Level, int Board), Action<MultipleWinConditions>> goals = new()
    {
        [("Orvessa_39", 0)] = composite =>
        {
            var obj = new SceneObject("DropWinCondition");
            obj.SetParent(composite.SceneObject, keepWorld: false);
            var drops = obj.Add<DropWinCondition>();
            drops.destroyTiles = new[] { new DestroyTilesPair { tileType = TileTypeAsset.CreateShipped().GetTileByName(QuorDropWinCondition.DROP_TYPE_NAME), number = 6 } };
            composite.winConditionsList.Add(drops);
        },
        [("Velmoran_25", 0)] = composite =>
        {
            var obj = new SceneObject("Sequence Goal");
            obj.SetParent(composite.SceneObject, keepWorld: false);
            var sequence = obj.Add<SequenceWinCondition>();
            sequence._isRandomColorSequence = true;
            sequence._randomColorsSequence.Add(new RandomColorTargetMatch { matchSize = 3, repetitions = 2 });
            sequence._randomColorsSequence.Add(new RandomColorTargetMatch { matchSize = 4, repetitions = 1 });
            composite.winConditionsList.Add(sequence);
        },
    };

    /// <summary>Adds the level template's goals to one board's goals, after the catalogue's; a level without any gets nothing.</summary>
    public static void AddBoardGoals(string level, int board, MultipleWinConditions composite)
    {
        if (goals.TryGetValue((level, board), out var add)) add(composite);
    }

    /// <summary>A board extender counting collected tiles of one colour, with its counter panel at a free HUD anchor.</summary>
    private static void Extender(SceneObject controllers, int color, int tiles)
    {
        var owner = new SceneObject("Board Extender", controllers.Transform);
        var pair = new DestroyTilesPair { isByColor = true, tileColor = color, number = tiles };
        var configurator = owner.Add<UICounterPanelConfigurator>();
        var data = configurator.uiCounterPanelData;
        data.tilePair = (DestroyTilesPair)pair.Clone();
        data.gemIcon = color >= 1 && color <= GemArt.ColorNames.Count ? GameArt.Get(GameArt.GemPath(GemArt.ColorNames[color - 1])) : null;
        data.usesBar = true;
        data.usesText = true;
        data.usesUIAnchors = true;
        data.exitMode = UICounterPanelExitMode.FadeOut;
        var extender = owner.Add<BoardExtenderController>();
        extender.tilePair = pair;
        extender.delayToExpand = 0.6f;
    }

    /// <summary>A target-tile spawner of drop tiles limited to the listed spawner cells (row, column).</summary>
    private static void TargetSpawner(SceneObject controllers, int total, int maxOnBoard, params (int Row, int Col)[] cells)
    {
        var spawner = controllers.Add<BasicSpawnerController>();
        spawner.ammountTilesToSpawn = total;
        spawner.maxTilesOnBoard = maxOnBoard;
        var drop = TileTypeAsset.CreateShipped().GetTileByName(QuorDropWinCondition.DROP_TYPE_NAME);
        spawner.spawnRule = new TileSpawnRule { ruleEntries = { new RuleEntry(drop, ColorSelectionMethod.ColorBased, GenericColorType.GenericColor1, false) } };
        spawner.LoadTileTypes();
        var pieces = controllers.Parent!.GetAllInChildren<Match3BoardPiece>(true);
        foreach (var cell in cells)
        {
            var prefix = LevelLayoutEditor.Data.Utils.GetInstanceName(cell.Row, cell.Col, "");
            var piece = pieces.Find(p => p.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal));
            if (piece != null) spawner.spawnersAllowed!.Add(piece);
        }
    }

    private static void Stepped(SceneObject controllers, int threshold)
    {
        var board = controllers.Parent!;
        var steps = controllers.Add<StepsMegaBoardLevel>();
        steps.movingObject = board.Transform;
        steps.movementSpeed = 2f;
        steps.levelSteps.Add(Step(board, "Step0", 0f, 0, 0, 6));
        steps.levelSteps.Add(Step(board, "Step1", 3f * 1.008f, threshold, 3, 9));
    }

    private static LevelStep Step(SceneObject board, string name, float rise, int score, int minRow, int maxRow)
    {
        var marker = new SceneObject(name, board.Transform.Parent);
        marker.Transform.LocalPosition = board.Transform.LocalPosition + new System.Numerics.Vector3(0f, rise, 0f);
        return new LevelStep
        {
            positionReference = marker.Transform, levelStepCondition = new LevelStepCondition { score = score },
            minMatcheableRow = minRow, maxMatcheableRow = maxRow, minMatcheableCol = 0, maxMatcheableCol = 7,
        };
    }

    /// <summary>Adds the level template's content to one built board; a level without any gets nothing.</summary>
    public static void AddBoardContent(string level, int board, SceneObject boardObject)
    {
        if (!content.TryGetValue((level, board), out var add)) return;
        var controllers = boardObject.FindChild("Controllers") ?? new SceneObject("Controllers", boardObject.Transform);
        add(controllers);
    }
}
