using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.Match3Engine.LevelControllers.Abstract;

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
    };

    /// <summary>Adds the level template's content to one built board; a level without any gets nothing.</summary>
    public static void AddBoardContent(string level, int board, SceneObject boardObject)
    {
        if (!content.TryGetValue((level, board), out var add)) return;
        var controllers = boardObject.FindChild("Controllers") ?? new SceneObject("Controllers", boardObject.Transform);
        add(controllers);
    }
}
