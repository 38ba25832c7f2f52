using System.Reflection;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Characters;

/// <summary>
/// A character's life counting tiles destroyed in the board's destroy turn, optionally waiting for each tile's flying
/// copy to reach the HUD: what it keeps from tile to tile (its waits, its turn calls) makes nothing once warm and
/// starts each tile afresh.
/// </summary>
public class LifeCountingReuseTests : MechanicsFixture
{
    private CharacterBehaviour character = null!;
    private CharacterDestroyTilesCondition condition = null!;
    private readonly List<int> updates = new();
    private readonly List<AbstractTile> destroyed = new();
    private Action<SendSpecificTileToUI, AbstractTile>? reachedUi;

    private void Character(bool waitForAnimation, int life = 1000)
    {
        Build("1 2 3", "2 3 1");
        StartPlaying();
        var o = new SceneObject("Character");
        condition = o.Add<CharacterDestroyTilesCondition>();
        condition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = life };
        condition.waitForAnimation = waitForAnimation;
        character = o.Add<CharacterBehaviour>();
        character.canDie = false;
        character.UpdateState(true);
        updates.EnsureCapacity(256);
        CharacterBehaviour.OnUpdateTileCounter += (c, left, _, _) => { if (c == character) updates.Add(left); };
        // The HUD's arrival event as the flying copies raise it (read once: reading it makes a little).
        var field = typeof(SendSpecificTileToUI).GetField(nameof(SendSpecificTileToUI.OnSpecificTileReachedUI), BindingFlags.NonPublic | BindingFlags.Static)!;
        reachedUi = (Action<SendSpecificTileToUI, AbstractTile>?)field.GetValue(null);
    }

    private static AbstractTile Tile(int color)
    {
        var tile = new SceneObject("Tile").Add<NormalTile>();
        tile.tileColor = color;
        return tile;
    }

    /// <summary>A matched group of three red tiles, one red tile destroyed by an effect and one blue tile.</summary>
    private static List<AbstractTile> Destruction()
    {
        var group = new List<AbstractTile> { Tile(1), Tile(1), Tile(1) };
        foreach (var t in group)
        {
            t.IsMatched = true;
            t.matchedWithTiles = group;
        }
        return new List<AbstractTile>(group) { Tile(1), Tile(2) };
    }

    /// <summary>The tiles go through the board's destroy turn, reach the HUD when the life waits for it, and a frame passes.</summary>
    private void Destroy(List<AbstractTile> tiles)
    {
        destroyed.Clear();
        demo.manager.match3TurnDirector!.TilesDestroyed(tiles, destroyed);
        if (condition.waitForAnimation)
            foreach (var t in tiles) reachedUi?.Invoke(null!, t);
        host.Step(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Counting_destroyed_tiles_moves_the_counter_once_per_group_and_allocates_nothing_once_warm(bool waitForAnimation)
    {
        Character(waitForAnimation);
        var rounds = Enumerable.Range(0, 6).Select(_ => Destruction()).ToList();
        Destroy(rounds[0]);
        Destroy(rounds[1]);
        long bytes = 0;
        foreach (var tiles in rounds.Skip(2))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Destroy(tiles);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        // Each round: the group's last tile moves the counter once (three counted), the loose red tile once more; a
        // life that waits for the copies counts at once but shows the count only when they arrive, so both show all four.
        var expected = Enumerable.Range(0, 6).SelectMany(r => waitForAnimation
            ? new[] { 1000 - 4 * r - 4, 1000 - 4 * r - 4 }
            : new[] { 1000 - 4 * r - 3, 1000 - 4 * r - 4 }).ToArray();
        Assert.Equal(expected, updates);
        Assert.Equal(24, condition.tilePair.current);
        Assert.Empty(condition.waitingTiles);
        Assert.Empty(condition.matchesList);
        Assert.Empty(condition.tilesMatchedList);
    }

    [Fact]
    public void A_tile_waits_for_its_own_copy_and_a_wait_stopped_by_a_disable_leaves_nothing_behind()
    {
        Character(waitForAnimation: true);
        var first = Tile(1);
        condition.TileDestroyed(first);
        Assert.Equal(new[] { first }, condition.waitingTiles.Select(w => w.tile));
        reachedUi?.Invoke(null!, Tile(1)); // another red tile's copy
        host.Step(2);
        Assert.Empty(updates);

        character.UpdateState(false); // the board goes away: the wait stops
        Assert.Empty(condition.waitingTiles);
        character.UpdateState(true);

        // The kept wait, used again, starts afresh: it waits for the new tile only, and counts it once.
        var second = Tile(1);
        condition.TileDestroyed(second);
        var entry = Assert.Single(condition.waitingTiles);
        Assert.Same(second, entry.tile);
        Assert.True(entry.isWaiting);
        reachedUi?.Invoke(null!, first);
        host.Step(2);
        Assert.Empty(updates);
        reachedUi?.Invoke(null!, second);
        host.Step(2);
        Assert.Equal(new[] { 998 }, updates);
        Assert.Empty(condition.waitingTiles);
    }

    [Fact]
    public void Once_the_life_is_reached_the_turn_s_remaining_tiles_still_count_and_later_turns_count_nothing()
    {
        Character(waitForAnimation: false, life: 3);
        var asked = 0;
        CharacterDeathCondition.OnCharacterDeathNeeded += o => { if (o == character.SceneObject) asked++; };
        Destroy(Destruction());
        Assert.Equal((2, 4), (asked, condition.tilePair.current));
        Destroy(Destruction());
        Assert.Equal((2, 4), (asked, condition.tilePair.current));
    }
}
