using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// The picture of every kind of goal, in the look of what the player clears on the board: the gem of a colour,
/// the special tile of a type, a blocker or cage with the layers it has in the level, the hologram floor, the
/// buried robot and, for a score, the star. The HUD's goal frames, the objective panel and the level pop-up take
/// their pictures here whenever a goal brings none of its own.
/// </summary>
public static class GoalPictures
{
    private const int FLOOR_DEFAULT_LAYERS = 2;

    /// <summary>The star of the score goal.</summary>
    public static Sprite? Score => GameArt.Get(GameArt.IconPath("Star"));

    /// <summary>The robot under the hologram floor, of the buried-symbol goal.</summary>
    public static Sprite? BuriedRobot => GameArt.Get(GoalArt.BURIED_ROBOT);

    /// <summary>The opponent's hand, of the versus goal.</summary>
    public static Sprite? Opponent => GameArt.Get(FeatureArt.ENEMY_HAND);

    /// <summary>The hologram floor with the most layers found under <paramref name="level"/> (two when none is).</summary>
    public static Sprite? Floor(SceneObject? level)
    {
        var layers = 0;
        if (level.IsAlive())
            foreach (var cell in level!.GetAllInChildren<LayeredBoardPiece>(true))
                layers = Math.Max(layers, cell.NumLayers);
        return GameArt.Get(GameArt.HoloLayerPath(Math.Clamp(layers == 0 ? FLOOR_DEFAULT_LAYERS : layers, 1, BoardArt.HOLO_LAYERS)));
    }

    /// <summary>
    /// A goal entry's picture: by colour the painted gem, else the tile type's picture with the most layers its
    /// tiles have under <paramref name="level"/> (all its layers when the level holds none of them).
    /// </summary>
    public static Sprite? OfEntry(DestroyTilesPair pair, SceneObject? level)
    {
        if (pair.isByColor)
        {
            var colors = BoardEngineLinks.Manager?.colorsAsset ?? ColorsAsset.CreateShipped();
            var name = colors.GetName(pair.tileColor);
            return name.Length > 0 ? GameArt.Get(GameArt.GemPath(name)) : null;
        }
        return OfTileType(pair.tileType, LayersOf(level, pair.tileType));
    }

    /// <summary>The picture of a tile type by its name in the tile registry; layers 0 means the full tile.</summary>
    public static Sprite? OfTileType(int tileType, int layers)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset ?? TileTypeAsset.CreateShipped();
        if (types.tileNames == null || tileType < 0 || tileType >= types.tileNames.Count) return null;
        var name = types.GetNameByIndex(tileType);
        int Layers(int most) => layers <= 0 ? most : Math.Min(layers, most);
        var path = name switch
        {
            "Blocker" => GameArt.BlockerPath(Layers(BoardArt.BLOCKER_LAYERS)),
            "InmortalBlocker" => GameArt.BlockerPath(BoardArt.BLOCKER_LAYERS),
            "MetalBlocker" => GoalArt.MetalStackPath(Layers(BlockerArt.METAL_PLATES)),
            "MetalGemBlocker" => GoalArt.GemCagePath(Layers(CageArt.GEM_CAGE_LAYERS)),
            "GrowerRegenerable" => BlockerArt.FirePath(Layers(2) >= 2),
            "QuickSand" => CageArt.QuickSandPath(Layers(CageArt.QUICKSAND_LAYERS)),
            "SurpriseBlocker" => BlockerArt.SurprisePath(Layers(BlockerArt.SAND_LAYERS)),
            "RegenerableSand" => BlockerArt.SandPath(BlockerArt.SAND_LAYERS),
            "BlockerGrower" => BlockerArt.GrowerPath("alone.idle"),
            "MekkanCharger" => MekkanArt.ChargerPath(Layers(MekkanArt.CHARGER_CELLS)),
            "MissionTile" => MissionArt.PicturePath(MissionArt.DEFAULT_NAME),
            _ => GameArt.SpecialPath(name),
        };
        return GameArt.Get(path);
    }

    /// <summary>
    /// The picture of a level goal's entry as its objective describes it, for the pop-ups that show a level's goals
    /// before it is played; <paramref name="level"/> is the level built for counting.
    /// </summary>
    public static Sprite? OfObjective(AbstractWinConditionSerializer objective, int index, SceneObject? level)
    {
        List<DestroyTilesPair>? entries = objective switch
        {
            WinDestroyTilesSerializer destroy => destroy.destroyTiles,
            WinCollectSerializer collect => collect.destroyTiles,
            WinCollectSequentialSerializer sequential => sequential.destroyTiles,
            QuorDropWinSerializer drop => drop.destroyTiles,
            _ => null,
        };
        if (entries != null) return index >= 0 && index < entries.Count ? OfEntry(entries[index], level) : null;
        return objective switch
        {
            WinIlluminableSerializer => Floor(level),
            QuorFindSymbolsSerializer => BuriedRobot,
            WinScoreSerializer => Score,
            QuorBattleModeWinSerializer => Opponent,
            _ => null,
        };
    }

    /// <summary>The picture of a goal of the board being played, for the HUD frame of one of its entries.</summary>
    public static Sprite? OfCondition(AbstractWinCondition condition, DestroyTilesPair? pair)
    {
        var level = BoardEngineLinks.Manager?.ActiveBoard?.SceneObject;
        if (pair != null) return pair.specificTileThumbnail ?? OfEntry(pair, level);
        return condition switch
        {
            WinIlluminablesOn => Floor(level),
            WinFindSymbols => BuriedRobot,
            ScoreGoal => Score,
            _ => null,
        };
    }

    /// <summary>The most layers a blocker of that type has under <paramref name="level"/>; 0 when none is there.</summary>
    public static int LayersOf(SceneObject? level, int tileType)
    {
        if (!level.IsAlive()) return 0;
        var most = 0;
        foreach (var tile in level!.GetAllInChildren<BlockerTile>(true))
            if (tile.tileType == tileType) most = Math.Max(most, tile.tileLayers);
        return most;
    }
}
