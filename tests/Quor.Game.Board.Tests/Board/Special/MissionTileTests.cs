/*
 * Checks that a mission tile is destroyed by a match in a cell sharing a side with it, and that
 * OnWillDestroy is raised on the way. No real match is played: the group of tiles is handed
 * straight to each NeighbourMatchesListener in the world, and a few frames then let the
 * destruction finish.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The mission tile on a board: destroyed by a match beside it, announced before it goes.</summary>
public sealed class MissionTileTests : BoardFixture
{
    /// <summary>
    /// Adds the mission template to the prefabs first, since the spawn looks the tile up by its
    /// type.
    /// </summary>
    private MissionTile PlaceMissionTile(int row, int col)
    {
        var prefab = MissionTileTemplates.Prefab(MissionTileTemplates.MISSION_TILE);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(prefab).ToArray();
        return (MissionTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), prefab.tileType, 0, false);
    }

    public static TheoryData<string, string[], bool> Matches => new()
    {
        // mission tile on 1,1 of a 3x4 board; the destroyed group; whether the mission tile goes
        { "a row ending beside it", new[] { "1,2", "1,3", "0,3" }, true },
        { "a column below it", new[] { "2,1", "2,2", "2,3" }, true },
        { "diagonal neighbours only", new[] { "0,0", "0,2", "2,2" }, false },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_in_an_orthogonal_neighbour_cell_destroys_it(string name, string[] group, bool destroyed)
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var tile = PlaceMissionTile(1, 1);
        var announced = 0;
        // Counts this tile only, so an announcement from another mission tile would not pass the
        // test.
        MissionTile.OnWillDestroy += t => { if (t == tile) announced++; };
        host.Step();
        // Cells are written "row,column" with one digit each, so characters 0 and 2 are the
        // indices: "1,2" is row 1, column 2.
        var match = group.Select(g => T(g[0] - '0', g[2] - '0')).ToList();
        foreach (var l in host.World.FindAll<NeighbourMatchesListener>()) l.OnDestroyMatch(match);
        for (var i = 0; i < 5; i++) host.Step();
        Assert.True(destroyed == (announced > 0), name);
        Assert.True(destroyed == !tile.IsAlive(), name);
    }

    [Fact]
    public void It_takes_its_picture_from_its_renderer_name_and_two_destroy_requests_announce_twice()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var tile = PlaceMissionTile(1, 1);
        Assert.Equal(MissionTileTemplates.MissionTileType, tile.tileType);
        var announced = 0;
        MissionTile.OnWillDestroy += _ => announced++;
        // The announcement belongs to the request and not to the tile's end, so a second request
        // before any frame runs raises it again.
        tile.TileDestroy(false, false, false, false);
        tile.TileDestroy(false, false, false, false);
        Assert.Equal(2, announced);
    }
}
