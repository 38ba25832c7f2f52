/*
 * Checks how a level's win conditions become the numbers shown to the player.
 * QuorBoardObjectiveFinder counts tiles and cells on a board for each goal of a record, and
 * HalvaneUtils.GetLevelGoals loads a level's boards, runs that count and turns it into display
 * goals keyed by record index. The fixture builds boards from text rows and records from goal
 * serializers. Tests of whole levels first register the boards as a template under the path made
 * from chapter and description, since that is where the lookup finds them.
 */
using Core.Json.Levels;
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;
using QuorCasual.blackBoard;
using QuorCasual.Utils;
using Xunit;
using BoardComponent = global::Board;
using GridData = global::BoardData;
using RecordData = Core.Json.Levels.BoardData;

namespace Quor.Game.Tests.Utils;

/// <summary>Boards made of plain cells from text rows: a digit a normal tile of that colour, "L" a layered cell, "e" an empty layered cell, "." a cell without a tile.</summary>
public abstract class GoalFixture : FoundationTest
{
    /// <summary>
    /// The value is thrown away; the read itself matters, as it touches the shared instance before
    /// a test body builds its boards.
    /// </summary>
    protected GoalFixture() => _ = BlackBoard.Instance;

    /// <summary>
    /// Spaces only separate tokens, so each row gives one cell per token, named by row and column
    /// from zero: "1 L" as the first row makes [0,0] and [0,1].
    /// </summary>
    protected static void BuildBoard(SceneObject parent, string name, params string[] rows)
    {
        var board = new SceneObject(name, parent.Transform);
        board.Add<GridData>();
        board.Add<BoardComponent>();
        for (var r = 0; r < rows.Length; r++)
        {
            var tokens = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var c = 0; c < tokens.Length; c++)
            {
                var cell = new SceneObject($"[{r},{c}]", board.Transform);
                var t = tokens[c];
                Match3BoardPiece piece = t is "L" or "e" ? cell.Add<LayeredBoardPiece>() : cell.Add<Match3BoardPiece>();
                // An "e" cell is still a LayeredBoardPiece, so only this flag separates it from an
                // "L" cell when layered cells are counted.
                if (t == "e") piece.isEmpty = true;
                if (t[0] is >= '0' and <= '9')
                {
                    var tile = new SceneObject("Tile", cell.Transform).Add<QuorNormalTile>();
                    tile.tileType = TileTypeAsset.NORMAL;
                    // Subtracting the character '0' turns the digit into its number, so "3" gives
                    // colour 3.
                    tile.tileColor = t[0] - '0';
                    piece.tile = tile;
                }
            }
        }
    }

    /// <summary>
    /// Each entry matches either by colour or by tile type, and the side not used is passed as 0.
    /// Every entry brings one thumbnail and one flag in tilesWillFlyToUI, so the two lists stay the
    /// same length.
    /// </summary>
    protected static WinDestroyTilesSerializer Destroy(params (bool ByColor, int Value)[] entries)
    {
        var s = new WinDestroyTilesSerializer();
        foreach (var (byColor, value) in entries)
        {
            s.destroyTiles.Add(new DestroyTilesPair(byColor ? 0 : value, byColor, byColor ? value : 0, 1, 0, Sprite.FromTexture(new Texture(2, 2, "thumb"))));
            s.tilesWillFlyToUI.Add(false);
        }
        return s;
    }

    protected static RecordData Record(params AbstractWinConditionSerializer[] goals)
    {
        var record = new RecordData();
        // The index in the key keeps two goals of the same class from colliding.
        for (var i = 0; i < goals.Length; i++) record.objectives.Add(goals[i].GetType().FullName + "#" + i, goals[i]);
        return record;
    }
}

public sealed class ObjectiveFinderTests : GoalFixture
{
    private BoardComponent MakeBoard(params string[] rows)
    {
        var root = new SceneObject("Level");
        BuildBoard(root, "Board_1", rows);
        return root.GetInChildren<BoardComponent>()!;
    }

    /// <summary>
    /// Type 0 matches all ten numbered tiles whatever their colour. Colour 2 appears twice in the
    /// first row and once in the second, giving 3, and the third row adds nothing to either.
    /// </summary>
    [Fact]
    public void DestroyGoalsCountTilesByTypeOrColour()
    {
        var board = MakeBoard("1 1 2 1 2", "1 2 1 1 3", ". . L . .");
        var counts = QuorBoardObjectiveFinder.CheckValues(board, Record(Destroy((false, 0), (true, 2))));
        Assert.Equal(new[] { 10, 3 }, Assert.Single(counts));
    }

    /// <summary>
    /// Five "L" cells count and the "e" cell does not. The target of 6 plays no part in the result,
    /// which is what the board holds.
    /// </summary>
    [Fact]
    public void IlluminationGoalsCountLayeredCellsThatAreNotEmpty()
    {
        var board = MakeBoard("L L L", "L e 1", "L . .");
        var counts = QuorBoardObjectiveFinder.CheckValues(board, Record(new WinIlluminableSerializer { targetIlluminations = 6 }));
        Assert.Equal(new[] { 5 }, Assert.Single(counts));
    }

    /// <summary>
    /// A score goal reports its own tier without looking at the board. Colour 1 is asked for twice
    /// and is counted in full both times, so repeated entries do not share a count.
    /// </summary>
    [Fact]
    public void OtherGoalsReportTheirOwnNumbersAndEveryGoalKeepsItsOrder()
    {
        var board = MakeBoard("1 L", "2 L");
        var counts = QuorBoardObjectiveFinder.CheckValues(board, Record(
            new WinScoreSerializer { scoreTier = 1000 },
            Destroy((true, 1), (true, 2), (true, 1)),
            new WinIlluminableSerializer()));
        Assert.Equal(new[] { 1000 }, counts[0]);
        Assert.Equal(new[] { 1, 1, 1 }, counts[1]);
        Assert.Equal(new[] { 2 }, counts[2]);
    }

    [Fact]
    public void ARecordWithoutGoalsGivesNoLists() =>
        Assert.Empty(QuorBoardObjectiveFinder.CheckValues(MakeBoard("1 2"), new RecordData()));
}

public sealed class LevelGoalTests : GoalFixture
{
    private const string CHAPTER = "Orvessa";

    /// <summary>
    /// Registers the boards as Board_1, Board_2 and so on under the path GetLevelGoals will ask
    /// for. Each test uses its own description, which keeps the templates apart.
    /// </summary>
    private PlanetLevel Level(string description, string[][] boards, params RecordData[] records)
    {
        RegisterTemplate(string.Format(HalvaneUtils.BUILT_IN_LEVELS, CHAPTER, description), root =>
        {
            for (var i = 0; i < boards.Length; i++) BuildBoard(root, "Board_" + (i + 1), boards[i]);
        });
        return new PlanetLevel { description = description, puzzle = records.ToList() };
    }

    [Fact]
    public void OneGoalWithOneThumbnailIsSingle()
    {
        var level = Level("goals_single", new[] { new[] { "1 1 2", "2 1 L" } }, Record(Destroy((true, 1))));
        var goals = HalvaneUtils.GetLevelGoals(CHAPTER, level);
        var goal = Assert.Single(goals[0]);
        Assert.Equal("single", goal.id);
        Assert.Equal("win_cond_title_destroy", goal.title);
        Assert.Equal("3", Assert.Single(goal.goals).quantity);
    }

    /// <summary>
    /// The counts 2, 1 and 4 all differ, so thumbnails matched to the wrong count would be noticed.
    /// </summary>
    [Fact]
    public void ThreeThumbnailsAreMultiAndTakeTheCountsInOrder()
    {
        var level = Level("goals_multi", new[] { new[] { "1 1 2", "3 3 3", "3 . ." } }, Record(Destroy((true, 1), (true, 2), (true, 3))));
        var goal = Assert.Single(HalvaneUtils.GetLevelGoals(CHAPTER, level)[0]);
        Assert.Equal("multi", goal.id);
        Assert.Equal(new[] { "2", "1", "4" }, goal.goals.Select(g => g.quantity));
    }

    /// <summary>
    /// The second record asks for colour 2, of which Board_2 has seven and Board_1 none. The
    /// expected "0" shows that its count is taken on Board_1. Its goals are "multi" because the
    /// record has two of them.
    /// </summary>
    [Fact]
    public void TwoBoardsAreBothCountedOnTheBoardNamedWithOne()
    {
        var level = Level("goals_two", new[] { new[] { "1 1 1" }, new[] { "2 2 2 2 2 2 2" } },
            Record(Destroy((true, 1))), Record(Destroy((true, 2)), new WinIlluminableSerializer()));
        var goals = HalvaneUtils.GetLevelGoals(CHAPTER, level);
        Assert.Equal(new[] { 0, 1 }, goals.Keys.OrderBy(k => k));
        Assert.Equal("3", goals[0][0].goals[0].quantity);
        Assert.Equal("0", goals[1][0].goals[0].quantity);
        Assert.Equal("multi", goals[1][0].id);
        Assert.Equal("multi", goals[1][1].id);
    }

    [Fact]
    public void ABattleGoalShowsItsOwnNumberAndLeavesTheCountsToTheNext()
    {
        var battle = new QuorBattleModeWinSerializer();
        var level = Level("goals_battle", new[] { new[] { "1 1 2" } }, Record(battle, Destroy((true, 1))));
        // Taken from the serializer itself, so the test holds whatever number the battle goal
        // carries.
        var expectedBattle = battle.GetData().quantity[0];
        var goals = HalvaneUtils.GetLevelGoals(CHAPTER, level)[0];
        Assert.Equal(expectedBattle.ToString(System.Globalization.CultureInfo.InvariantCulture), goals[0].goals[0].quantity);
        // The battle goal's own entry of the counts is stepped over, so the destroy goal shows its own count.
        Assert.Equal("2", goals[1].goals[0].quantity);
    }

    /// <summary>
    /// "single" needs exactly one thumbnail, so a lone goal with none counts as "multi" and has an
    /// empty list, but keeps its title.
    /// </summary>
    [Fact]
    public void AGoalWithoutThumbnailsIsMultiEvenAlone()
    {
        var level = Level("goals_no_thumbs", new[] { new[] { "1" } }, Record(Destroy()));
        var goal = Assert.Single(HalvaneUtils.GetLevelGoals(CHAPTER, level)[0]);
        Assert.Equal("multi", goal.id);
        Assert.Empty(goal.goals);
        Assert.Equal("win_cond_title_destroy", goal.title);
    }

    [Fact]
    public void TheCountingLevelIsGoneAfterwardsAndMissingLevelsGiveNothing()
    {
        var level = Level("goals_cleanup", new[] { new[] { "1 2" } }, Record(Destroy((true, 1))));
        HalvaneUtils.GetLevelGoals(CHAPTER, level);
        // Inactive objects are included, so a counting board that was merely hidden would still be
        // found here.
        Assert.Empty(host.World.FindAll<BoardComponent>(includeInactive: true));
        Assert.Empty(HalvaneUtils.GetLevelGoals(CHAPTER, null));
        // The dictionary still has an entry for key 0, with an empty list, when the level has no
        // records.
        var unknown = new PlanetLevel { description = "no_such_level" };
        var goals = HalvaneUtils.GetLevelGoals(CHAPTER, unknown);
        Assert.Empty(goals[0]);
        // With a record but no template to count on, the goal is still listed and its quantity is
        // "0".
        var missing = new PlanetLevel { description = "no_such_level", puzzle = new List<RecordData> { Record(Destroy((true, 1))) } };
        Assert.Equal("0", HalvaneUtils.GetLevelGoals(CHAPTER, missing)[0][0].goals[0].quantity);
        // A description that steps out of the levels folder yields null and an empty out value.
        Assert.Null(HalvaneUtils.GetBoards(new PlanetLevel { description = "../escape" }, CHAPTER, out var none));
        Assert.Empty(none);
    }

    [Fact]
    public void The_play_context_lists_the_goals_of_its_own_chapter_rather_than_the_current_map()
    {
        const string other = "Orvessa Level 0";
        // Guards the test's premise: if both chapters were the same, the result could not show
        // which one was used.
        Assert.NotEqual(other, global::SaveGame.QuorMemoryCard.CurrentMap);
        RegisterTemplate(string.Format(HalvaneUtils.BUILT_IN_LEVELS, other, "goals_elsewhere"), root => BuildBoard(root, "Board_1", "1 1 2", "2 1 L"));
        var context = BlackBoard.Instance!;
        context.chapterName = other;

        // The template exists only under the context's own chapter, so a lookup by the current map
        // would find no board and could not give 3.
        context.Level = new PlanetLevel { description = "goals_elsewhere", puzzle = new List<RecordData> { Record(Destroy((true, 1))) } };

        Assert.Equal("3", Assert.Single(Assert.Single(context.goals![0]).goals).quantity);
    }
}
