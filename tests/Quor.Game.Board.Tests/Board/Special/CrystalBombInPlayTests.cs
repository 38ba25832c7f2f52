using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Effects;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// A crystal bomb fired on the board scene the program builds, on shipped levels: it finds the scene's target search
/// and strikes other tiles, the goal's first.
/// </summary>
public sealed class CrystalBombInPlayTests : ShippedBoardTest
{
    [Theory]
    [InlineData("Orvessa", 3)]     // score goal
    [InlineData("Orvessa", 16)]    // the generic family of effects
    [InlineData("Velmoran", 21)]
    public void A_fired_crystal_bomb_destroys_tiles_besides_itself(string chapter, int number)
    {
        OpenSettled(chapter, number);
        Assert.NotNull(AISearchController.Find());
        var bomb = FireCrystalBomb();
        host.RunSeconds(5f);
        Assert.False(bomb.IsAlive());
        // The board was still before the bomb went off: whatever else went, the bomb's strikes began it.
        Assert.Contains(destroyed, t => !ReferenceEquals(t, bomb));
    }

    [Theory]
    [InlineData("Orvessa", 29, typeof(AuxiliarPanelAISearch))]   // registered by the cage creator
    [InlineData("Orvessa", 47, typeof(CharacterAISearch))]       // registered by the characters' matches-listener step
    [InlineData("Orvessa", 39, typeof(DropTileAISearch))]        // from the board's drop-tile template
    public void The_level_features_register_their_searches_with_the_board_scenes_target_search(string chapter, int number, Type search)
    {
        OpenSettled(chapter, number);
        Assert.Contains(AISearchController.Find()!.GetLevelAISearchs(), s => s.GetType() == search);
    }

    /// <summary>
    /// A character's collect step on the board (Orvessa 45 and 51), or a character's collect-tiles trigger: the
    /// "Collect" search offers the tiles the character still wants, and so does the recipe missions' custom action.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", 45, false)]
    [InlineData("Orvessa", 51, false)]
    [InlineData("Orvessa", 2, true)]
    public void The_collect_search_offers_the_tiles_a_character_still_wants(string chapter, int number, bool trigger)
    {
        OpenSettled(chapter, number);
        DestroyTilesPair wanted;
        if (trigger)
        {
            // The trigger registers the search as it is made, with the entry it is given then.
            wanted = new SceneObject("Character").Add<CollectTilesActionController>().tilePair;
            (wanted.isByColor, wanted.tileColor, wanted.number) = (true, 3, 5);
        }
        else wanted = Assert.Single(host.World.FindAll<CollectTileAction>()).Goal;
        var search = Assert.Single(AISearchController.Find()!.GetLevelAISearchs().OfType<CollectRecipeAISearch>());
        Assert.Contains(wanted, search.destroyTileSearch.destroyTilePairs);
        var offered = search.GetCandidates().Tiles ?? new();
        Assert.NotEmpty(offered);
        Assert.All(offered, t => Assert.True(wanted.isByColor ? t.tileColor == wanted.tileColor : t.tileType == wanted.tileType));
        if (!trigger) return;
        var tier = Assert.Single(new SceneObject("Recipe").Add<CustomRecipeActionForCrystalBomb>().GetCustomTargets()!);
        Assert.NotEmpty(tier);
        Assert.All(tier, t => Assert.Equal(wanted.tileColor, t.tileColor));
    }

    [Fact]
    public void On_a_collect_level_a_fired_crystal_bomb_strikes_the_goals_tiles()
    {
        OpenSettled("Orvessa", 2);
        var goal = Assert.IsAssignableFrom<WinCollectTiles>(((MultipleWinConditions)Engine.WinConditions!).winConditionsList[0]);
        var wanted = goal.destroyTiles[0];
        Assert.True(wanted.isByColor);
        var before = wanted.current;
        var bomb = FireCrystalBomb();
        host.RunSeconds(1f);
        // The bomb has chosen its targets by now, each reserved on the board.
        var targets = host.World.FindAll<AbstractTile>().Where(t => t.cantBeTarget && !ReferenceEquals(t, bomb) && t.BoardPiece != null).ToList();
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.Equal(wanted.tileColor, t.tileColor));
        host.RunSeconds(4f);
        Assert.All(targets, t => Assert.Contains(t, destroyed));
        Assert.True(wanted.current >= before + targets.Count, "the struck tiles count for the goal");
    }

    [Fact]
    public void A_collect_goal_by_colour_offers_the_special_tiles_of_its_colour_too()
    {
        OpenSettled("Orvessa", 2);
        var wanted = ((WinCollectTiles)((MultipleWinConditions)Engine.WinConditions!).winConditionsList[0]).destroyTiles[0];
        var cell = host.World.FindAll<Match3BoardPiece>().First(p => p.Tile is { tileType: TileTypeAsset.NORMAL } t && t.tileColor == wanted.tileColor);
        var line = Put(cell, TileTypeAsset.DIRECTIONAL_HOR, wanted.tileColor);
        host.Step();
        var search = Assert.IsType<CollectTilesWinConditionAISearch>(AISearchController.Find()!.winConditionsAISearch[0]);
        Assert.Contains(line, search.GetCandidates().Tiles!);
    }

    [Fact]
    public void The_drop_goal_of_Orvessa_39_has_the_dropper_search_which_offers_the_cell_below_a_drop_tile()
    {
        OpenSettled("Orvessa", 39);
        var controller = AISearchController.Find()!;
        var goals = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList;
        var index = goals.FindIndex(g => g is DropWinCondition);
        Assert.True(index >= 0, "the level carries the older drop goal");
        var search = Assert.IsType<DropperWinConidtionAISearch>(controller.winConditionsAISearch[index]);
        // A scrap canister as the level's spawner brings it in, at the top of a column of plain tiles.
        var top = host.World.FindAll<Match3BoardPiece>().Where(p => p.Tile is { tileType: TileTypeAsset.NORMAL } && p.Bottom?.Tile is { tileType: TileTypeAsset.NORMAL })
            .OrderBy(p => p.BoardPosition.row).First();
        var drop = Put(top, TileTypeAsset.CreateShipped().GetTileByName(QuorDropWinCondition.DROP_TYPE_NAME), 1);
        host.Step();
        var result = search.GetCandidates();
        Assert.True(result.Count > 0);
        var below = (result.Pieces ?? new()).Concat((result.Tiles ?? new()).Select(t => (AbstractBoardPiece)t.BoardPiece!)).ToList();
        Assert.All(below, p => Assert.Equal(drop.BoardPiece!.BoardPosition.col, p.BoardPosition.col));
        Assert.All(below, p => Assert.True(p.BoardPosition.row > drop.BoardPiece!.BoardPosition.row));
    }

    [Fact]
    public void A_strike_on_a_layered_cell_whose_tile_went_meanwhile_hits_the_cell()
    {
        OpenSettled("Orvessa", 18);
        var hits = new List<AbstractBoardPiece>();
        var cleared = new List<AbstractBoardPiece>();
        LayeredBoardPiece.OnLayeredBoardPieceHit += hits.Add;
        LayeredBoardPiece.OnLayeredBoardPieceHasNoLayersLeft += cleared.Add;
        FireCrystalBomb();
        host.RunSeconds(0.5f);
        // The illumination goal sends the magnets to lit cells; one cell's tile goes before its magnet arrives.
        var target = host.World.FindAll<LayeredBoardPiece>().First(p => p.cantBeTarget && p.NumLayers > 0 && p.Tile != null);
        var layers = target.NumLayers;
        Director.updateGravity = false;
        var tile = target.Tile!;
        target.Tile = null;
        tile.DestroyGameObject();
        hits.Clear();
        host.RunSeconds(3f);
        Assert.Equal(layers - 1, target.NumLayers);
        Assert.Contains(target, hits);
        Assert.Equal(target.NumLayers == 0, cleared.Contains(target));
    }

    /// <summary>In every window shape the board camera is fitted to, the magnet lands where the board draws its target.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 960)]
    [InlineData(960, 960)]
    public void The_magnet_rises_toward_the_viewer_on_its_arc_and_lands_on_its_target_about_two_seconds_after_launch(int width, int height)
    {
        EngineServices.Screen = new FixedScreen(width, height);
        OpenSettled("Orvessa", 2);
        var board = Engine.gameCamera!.Get<Camera>()!;
        var perspective = QuorGame.Instance!.perspectiveCamera!;
        Assert.NotNull(perspective);
        var bomb = FireCrystalBomb();
        var effect = host.World.FindFirst<QuorDestroyEffect_BezierCrystalBomb>()!;
        Assert.NotNull(effect);
        var target = host.World.FindAll<AbstractTile>().Single(t => t.cantBeTarget && !ReferenceEquals(t, bomb) && t.BoardPiece != null);
        var nearest = 0f;
        var seconds = 0f;
        float? struckAt = null;
        var miss = float.MaxValue;
        while (seconds < 4f && struckAt == null)
        {
            host.Step();
            seconds += host.FrameDelta;
            if (destroyed.Contains(target)) struckAt = seconds;
            var trail = effect.IsAlive() ? effect.Transform.Children.Select(c => c.Owner).FirstOrDefault(o => o.Name.StartsWith("QuorMagnet", StringComparison.Ordinal)) : null;
            if (trail == null) continue;
            // Drawn by the perspective camera alone.
            Assert.NotEqual(0, perspective.CullingMask & (1 << trail.Layer));
            Assert.Equal(0, board.CullingMask & (1 << trail.Layer));
            nearest = MathF.Min(nearest, trail.Transform.Position.Z);
            var seen = perspective.WorldToScreenPoint(trail.Transform.Position);
            var wanted = board.WorldToScreenPoint(target.Transform.Position);
            miss = MathF.Sqrt((seen.X - wanted.X) * (seen.X - wanted.X) + (seen.Y - wanted.Y) * (seen.Y - wanted.Y));
        }
        Assert.True(struckAt is > 1.5f and < 3f, "struck after " + struckAt);
        Assert.True(nearest < -2f, "the magnet comes toward the viewer (nearest z " + nearest + ")");
        Assert.True(miss < 8f, "the magnet lands on its target on screen (" + miss + " pixels off)");
    }

    [Fact]
    public void Crystal_bomb_with_bomb_launches_the_bombs_blast_at_each_of_its_three_targets_and_again_the_second_time()
    {
        OpenSettled("Orvessa", 3);
        var blasts = 0;
        var launchSounds = 0;
        DestroyEffect.OnDestroyEffectCreated += e => { if (e is QuorDestroyEffect_Bomb) blasts++; };
        DestroyEffect.OnDestroyEffectSFXRequested += (e, step) => { if (e is AbstractQuorDestroyEffect_CrystalBomb && step == 0) launchSounds++; };
        for (var round = 1; round <= 2; round++)
        {
            // The second round's chain runs on the steps the first gave back.
            Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 1200), "the board settles");
            var cell = host.World.FindAll<Match3BoardPiece>().First(p => p.Tile is { tileType: TileTypeAsset.NORMAL });
            var bomb = (BombTile)Put(cell, TileTypeAsset.BOMB, 2);
            host.Step(3);
            blasts = launchSounds = 0;
            Assert.True(VirtualTilesCombiner.CombineWithVirtualTile(cell, TileTypeAsset.CRYSTALBOMB, 2));
            var effect = host.World.FindFirst<AbstractQuorDestroyEffect_CrystalBomb>()!;
            Assert.Same(bomb, effect.theOtherTile);
            Assert.NotNull(effect.futureEffect);
            var crystal = effect.ownerTile!;
            host.RunSeconds(5f);
            Assert.Equal(1, launchSounds);
            Assert.Equal(3, blasts);
            Assert.False(bomb.IsAlive());
            Assert.False(crystal.IsAlive());
        }
    }

    /// <summary>
    /// The magnet, its lock and its impact are copies from the scene's effect pools, made as the board loads: the
    /// magnet flies with its shadow lent to the effect, the lock rides on the target, and after the strike each is back
    /// in its pool, the magnet with its shadow in place as in a new one; the second bomb flies the same magnet and the
    /// pools make nothing new.
    /// </summary>
    [Fact]
    public void Each_strike_takes_its_magnet_lock_and_impact_from_the_pools_and_gives_them_back_whole()
    {
        OpenSettled("Orvessa", 2);
        var pools = Core.Pools.JevvoPool.EffectPools.Instance!;
        Quor.Engine.Assets.ObjectTemplate? magnetTemplate = null;
        int[] Copies() => new[] { magnetTemplate!, BombEffectTemplates.MagnetLock, BombEffectTemplates.MagnetImpact }.Select(t => pools.PoolOf(t).pooledElements.Count).ToArray();
        int[]? made = null;
        SceneObject? firstMagnet = null;
        for (var round = 1; round <= 2; round++)
        {
            Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 1200), "the board settles");
            FireCrystalBomb();
            QuorDestroyEffect_BezierCrystalBomb? effect = null;
            SceneObject? magnet = null;
            Assert.True(host.RunUntil(() => (effect = host.World.FindFirst<QuorDestroyEffect_BezierCrystalBomb>()) is { shadowTransform: not null }
                && (magnet = effect.Transform.Children.Select(c => c.Owner).FirstOrDefault(o => o.Name.StartsWith("QuorMagnet_", StringComparison.Ordinal))) != null, 120), "a magnet flies");
            Assert.NotNull(magnet!.Get<Core.Pools.JevvoPool.PooledEffect>());
            Assert.Same(effect!.Transform, effect.shadowTransform!.Parent);
            var target = host.World.FindAll<AbstractTile>().Single(t => t.cantBeTarget && t.BoardPiece != null && t.tileType != TileTypeAsset.CRYSTALBOMB);
            var lockShown = Assert.Single(target.tileModelTransform!.Children, c => c.Owner.Name.StartsWith("QuorMagnetLock", StringComparison.Ordinal)).Owner;
            Assert.NotNull(lockShown.Get<Core.Pools.JevvoPool.PooledEffect>());
            if (round == 1)
            {
                // The bomb's colour is the first: its magnet template is the first of the effect's.
                magnetTemplate = effect.trailPrefabs[0]!;
                made = Copies();
                Assert.True(made[0] >= BombEffectTemplates.COMBINED_MAGNETS && made[1] >= BombEffectTemplates.MAGNET_STRIKES_AHEAD
                    && made[2] >= BombEffectTemplates.MAGNET_STRIKES_AHEAD, "made with the board: " + string.Join(", ", made));
            }
            else Assert.Same(firstMagnet, magnet);
            firstMagnet = magnet;

            Assert.True(host.RunUntil(() => !effect.IsAlive() || effect.ownerTile == null, 600), "the strike ends");
            host.Step(2);
            Assert.True(magnet.IsAlive() && !magnet.ActiveSelf, "the magnet is back in its pool");
            Assert.True(lockShown.IsAlive() && !lockShown.ActiveSelf, "the lock is back in its pool");
            var fresh = host.World.Instantiate(magnetTemplate!);
            foreach (var path in new[] { "Magnet", "Magnet/Shadow" })
            {
                var (want, got) = (fresh.Transform.Find(path)!, magnet.Transform.Find(path));
                Assert.NotNull(got);
                Assert.Equal((want.LocalPosition, want.LocalRotation, want.LocalScale, want.Owner.Layer), (got!.LocalPosition, got.LocalRotation, got.LocalScale, got.Owner.Layer));
            }
            host.World.DestroyImmediate(fresh);
            Assert.Equal(made, Copies());
        }
    }

    /// <summary>
    /// Once the board has seen three crystal bombs strike (one for each effect it made ahead, whose records and lists
    /// then have grown to it), a bomb's strike allocates nothing from its launch to its end: the target search, the
    /// lock, the magnet's flight with its shadow, the impact and the cascade that follows.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", 2)]
    [InlineData("Orvessa", 45)]
    public void A_crystal_bombs_strike_allocates_nothing_once_the_board_has_seen_three(string chapter, int number)
    {
        OpenSettled(chapter, number);
        destroyed.Capacity = 4096;
        for (var round = 1; round <= 6; round++)
        {
            Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 1200), "the board settles");
            var bomb = PutCrystalBomb();
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            bomb.Destroy(true, true, true, true);
            host.RunSeconds(3f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(bomb.IsAlive());
            if (round > 3) Assert.True(bytes == 0, $"strike {round}: {bytes} B");
        }
    }
}
