/*
 * Checks how auxiliary tiles react to hits and how their class list follows their objects. Each
 * test builds a small board, spawns tiles on it and reads the results from events, the director's
 * destroy queue or the static list.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

public class AuxiliarTileTests : BoardFixture
{
    [Theory]
    [InlineData(3, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(1, false, 150)]
    [InlineData(3, true, 0)]
    [InlineData(1, true, 150)]
    public void Only_the_hit_that_takes_the_last_life_gives_points(int lives, bool irregular, int expected)
    {
        Build(".");
        var tile = Spawn<AuxiliarTile>(0, 0, 10, 0, t => t.numPoints = 150);
        if (irregular) tile.irregularPanel = new SceneObject("Irregular").Add<IrregularCagePanel>();
        else tile.panel = new SceneObject("Panel").Add<CagePanel>();
        if (irregular) tile.irregularPanel!.lives = lives;
        else tile.panel!.lives = lives;

        var points = new List<int>();
        // Must be subscribed before the hit. With no score event the list stays empty and sums to
        // 0, the value expected while lives remain.
        AbstractTile.OnAddScore += points.Add;
        tile.Destroy(false, true, true, false);
        Assert.Equal(expected, points.Sum());
        // The tile is queued even when the hit leaves lives, so the queue does not tell whether
        // points were given.
        Assert.Single(Director.tilesToDestroy);
    }

    [Fact]
    public void A_character_placeholder_only_tells_the_character_and_stays()
    {
        Build(".");
        var tile = Spawn<CharacterAuxiliarTile>(0, 0, 10, 0, t => t.numPoints = 150);
        var hits = 0;
        tile.OnFakeDestroy += () => hits++;
        for (var i = 0; i < 3; i++) tile.Destroy(true, true, true, true);
        Assert.Equal(3, hits);
        Assert.False(tile.isDestroying);
        Assert.Empty(Director.tilesToDestroy);
        Assert.Same(tile, P(0, 0).Tile);
    }

    [Fact]
    public void The_class_list_holds_each_auxiliary_tile_while_its_object_exists()
    {
        Build(". .");
        var a = Spawn<AuxiliarTile>(0, 0, 10, 0);
        var b = Spawn<CharacterAuxiliarTile>(0, 1, 11, 0);
        Assert.Equal(new AuxiliarTile[] { a, b }, AuxiliarTile.allAuxiliarTiles);
        a.DestroyGameObject();
        // The list is read only after a step, which lets the object's destruction take effect.
        host.Step();
        Assert.Equal(new AuxiliarTile[] { b }, AuxiliarTile.allAuxiliarTiles);
    }
}
