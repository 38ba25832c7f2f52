/*
 * Places mission, blocker and normal tiles on small boards and checks which one the searches
 * offer. The theory goes through AISearchController with four named searches, so it covers their
 * ranking; the fact calls the custom mission search directly and covers the stage at which it
 * answers.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board;
using QuorCasual.Missions;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>The crystal bomb's preference for mission tiles: after the blockers, before the special and normal tiles.</summary>
public sealed class MissionTileSearchTests : BoardFixture
{
    private const int MISSION_TYPE = 13;

    public static TheoryData<string, bool, bool, string> Orders() => new()
    {
        { "a mission tile beside normal ones", false, false, "mission" },
        { "a blocker as well", true, false, "blocker" }, // because: blockers rank before mission tiles
        { "a reserved mission tile", false, true, "normal" }, // because: only valid cells are offered
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_first_strike_takes_the_mission_tile_unless_a_blocker_or_nothing_valid_comes_first(string because, bool withBlocker, bool reserved, string expected)
    {
        // Starts from coloured tiles only, so a normal target is left when the mission tile is
        // reserved.
        Build("1 2 3", "2 3 1");
        var controller = new SceneObject("AISearch").Add<AISearchController>();
        var mission = Spawn<MissionTile>(1, 1, MISSION_TYPE, 0, t => { t.canHaveColor = false; t.canBeTileMatched = false; });
        // A reserved tile stays on the board but is passed over, which makes the search fall
        // through to the normal tiles.
        mission.cantBeTarget = reserved;
        if (withBlocker) Spawn<BlockerTile>(0, 2, TileTemplates.BLOCKER_TYPE, 0, t => { t.canHaveColor = false; t.canBeTileMatched = false; });
        // Normal is added first, yet the first row expects the mission tile, so being added first
        // does not win.
        foreach (var name in new[] { "Normal", "Trigger", "Mission", "Blocker" }) controller.AddLevelAISearch(name);
        var target = controller.GetTarget()!.Tile!;
        var found = target is MissionTile ? "mission" : target is BlockerTile ? "blocker" : "normal";
        Assert.True(expected == found, because);
    }

    [Fact]
    public void The_custom_search_offers_mission_tiles_only_before_the_normal_tiles()
    {
        Build("1 2");
        var mission = Spawn<MissionTile>(0, 1, MISSION_TYPE, 0, t => t.canHaveColor = false);
        var search = new SceneObject("Search").Add<CustomSearchForCrystalBombFindMissionTile>();
        // The same cell gives nothing at the blocker stage and the mission tile at the normal
        // stage; the plain tile at (0, 0) gives nothing there.
        Assert.Null(search.GetTilesBeforeBlockerTiles(P(0, 1)));
        Assert.Same(mission, search.GetTilesBeforeNormalTiles(P(0, 1)));
        Assert.Null(search.GetTilesBeforeNormalTiles(P(0, 0)));
    }
}
