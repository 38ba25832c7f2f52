/*
 * Checks the limits on move counts at two points: reading a level rejects values out of range, and
 * StartMovesFor combines a level's moves with the offset of the chosen tier. The second part
 * builds levels directly, which lets it try extremes that reading would refuse.
 */
using Core.Json.Levels;
using Quor.Engine.Json;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Levels;

public sealed class MoveCountTests : LevelTest
{
    /// <summary>
    /// Zero moves are refused as well as negative ones. An offset of -1000 lies just beyond -999,
    /// which marks an unset offset and is accepted.
    /// </summary>
    [Theory]
    [InlineData("'movesToComplete':-100", "\"movesToComplete\" is -100")]
    [InlineData("'movesToComplete':0", "\"movesToComplete\" is 0")]
    [InlineData("'movesToComplete':2147483647", "\"movesToComplete\" is 2147483647")]
    [InlineData("'movesToComplete':20,'movesOffsetMaster':2147483647", "\"movesOffsetMaster\" is 2147483647")]
    [InlineData("'movesToComplete':20,'movesOffsetEasy':-1000", "\"movesOffsetEasy\" is -1000")]
    public void Out_of_range_moves_in_the_catalogue_make_the_level_unreadable(string keys, string reason)
    {
        var father = OneChapter("Orvessa", Level(0, keys));

        var e = Assert.Throws<DocumentException>(() => LevelDataController.GetPlanetLevel(father, "Orvessa", 0));
        Assert.Contains(reason, e.Message);
    }

    // moves, offset, tier, start moves
    [Theory]
    [InlineData(20, 5, DifficultEnum.Normal, 25)]
    [InlineData(20, -5, DifficultEnum.Master, 15)]
    [InlineData(3, -10, DifficultEnum.Expert, 3)]
    [InlineData(int.MaxValue, int.MaxValue, DifficultEnum.Normal, int.MaxValue)]
    [InlineData(20, PlanetLevel.NOT_SET, DifficultEnum.Expert, 20)]
    [InlineData(20, 7, DifficultEnum.Min, 20)]
    public void Start_moves_add_the_tier_offset_with_checked_arithmetic_and_never_fall_below_one(int moves, int offset, DifficultEnum tier, int expected)
    {
        // All three offsets are equal, so only the tier decides whether one applies; Min uses none
        // and keeps 20.
        var level = new PlanetLevel { movesToComplete = moves, movesOffsetEasy = offset, movesOffsetMedium = offset, movesOffsetMaster = offset };

        // 3 - 10 would be -7, so the level keeps its own 3 moves.
        Assert.Equal(expected, QuorLevelLoader.StartMovesFor(level, tier));
    }
}
