/*
 * Checks two things about levels: how the table of tweaks overrides a level's own moves and star
 * scores, and how the edit records notice and write back changes. The override depends on the
 * static AbstractBoardRenderer.levelIndex, which the components use when they are added, so it has
 * to be set before that. The edit records hold an original and a current copy of a level, and the
 * tests change the copy and check that the original stays as it was.
 */
using Core.Json.Levels;
using Core.Tweaks;

namespace Quor.Game.Tests.Content;

public sealed class TweaksAndEditRecordsTests : ContentTest
{
    [Fact]
    public void The_table_holds_its_families_but_nothing_for_level_0_so_a_level_keeps_its_own_values()
    {
        var table = TweaksSystem.Instance!;
        Assert.Same(table, TweaksSystem.Instance);
        // The counts are exact, so adding or removing a table entry means changing them here.
        Assert.Equal((291, 191, 19), (table.intValues.Count, table.floatValues.Count, table.stringValues.Count));
        Assert.Equal(4000, table.intValues["Level1Star2"]);
        Assert.Equal(20, table.intValues["Level10Moves"]);
        Assert.Equal(2000, table.intValues["MovesScoreMultiplier"]);

        // This relies on the other test putting the index back to 0. With another index the table
        // could replace the values set below.
        Assert.Equal(0, AbstractBoardRenderer.levelIndex);
        var moves = new Quor.Engine.Objects.SceneObject("Moves").Add(new LoseMoves { startMoves = 17 });
        Assert.Equal(17, moves.RemainingMoves);
        var score = new Quor.Engine.Objects.SceneObject("Score").Add(new WinScore { targetScore = 100, targetScore2Stars = 200, targetScore3Stars = 300 });
        Assert.Equal((100, 200, 300), (score.targetScore, score.targetScore2Stars, score.targetScore3Stars));
    }

    [Fact]
    public void The_level_index_picks_the_tables_moves_and_star_scores_when_it_has_them()
    {
        // The index is shared by the whole process, hence the finally block: it has to return to 0
        // even when a check fails.
        AbstractBoardRenderer.levelIndex = 1;
        try
        {
            var score = new Quor.Engine.Objects.SceneObject("Score").Add(new WinScore { targetScore = 100, targetScore2Stars = 200, targetScore3Stars = 300 });
            Assert.Equal((3000, 4000, 5000), (score.targetScore, score.targetScore2Stars, score.targetScore3Stars));
            AbstractBoardRenderer.levelIndex = 10;
            // The table's Level10Moves, 20, wins over the component's own 17.
            Assert.Equal(20, new Quor.Engine.Objects.SceneObject("Moves").Add(new LoseMoves { startMoves = 17 }).RemainingMoves);
        }
        finally
        {
            AbstractBoardRenderer.levelIndex = 0;
        }
    }

    /// <summary>
    /// A new level comes from each call, so edits in one test cannot reach another.
    /// </summary>
    private static PlanetLevel Planet() => new() { index = 4, description = "Orvessa_05", layoutPrefab = "OrvessaLayout", puzzle = new() { new Core.Json.Levels.BoardData() } };

    /// <summary>
    /// Changing only the description or only the blocked flag is not enough. The flag belongs to
    /// the planet kind, while description and index are the common fields, and one from each side
    /// has to differ.
    /// </summary>
    public static TheoryData<string, bool> Edits => new()
    {
        { "nothing", false },
        { "description", false },
        { "blocked", false },
        { "description+blocked", true },
        { "index+blocked", true },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_copy_is_dirty_only_when_a_common_field_and_the_kinds_own_field_changed(string edit, bool dirty)
    {
        var info = new LevelPlanetInfo(Planet());
        var copy = (PlanetLevel)info.currentLevel!;
        // The edit's name says which fields to change, and 'nothing' matches none of them.
        if (edit.Contains("description")) copy.description = "changed";
        if (edit.Contains("blocked")) copy.isBlocked = true;
        if (edit.Contains("index")) copy.index = 5;
        Assert.Equal(dirty, info.Dirty);
        Assert.False(((PlanetLevel)info.originalLevel!).isBlocked);
    }

    [Fact]
    public void Names_pairs_of_the_wrong_kind_and_the_characters_written_back()
    {
        var info = new LevelPlanetInfo(Planet());
        // The shown number is index + offset + 1, so 4 with offset 0 is level 5. With offset 10
        // the original gives 15 and the changed index 6 gives 17.
        Assert.Equal("Level 5: Orvessa_05", info.GetName(0));
        info.currentLevel!.index = 6;
        Assert.Equal("Old level 15 - Current Level 17: Orvessa_05", info.GetName(10));

        // An event level in a planet record is not taken: the original stays null and the dirty
        // check answers false instead of failing.
        var wrongKind = new LevelPlanetInfo(new EventLevel { description = "e" });
        Assert.Null(wrongKind.originalLevel);
        Assert.False(wrongKind.CheckCommomDirty());

        var eventInfo = new LevelEventInfo(new EventLevel { index = 0, description = "e", puzzle = new() { new Core.Json.Levels.BoardData() } });
        var eventCopy = (EventLevel)eventInfo.currentLevel!;
        eventCopy.description = "f";
        // For events the kind's own field is isCheckpoint; together with the changed description
        // it makes the record dirty.
        eventCopy.isCheckpoint = true;
        Assert.True(eventInfo.Dirty);

        var board = info.currentLevel.puzzle![0];
        // The entry 'old' must vanish: updating replaces the written characters with those made
        // from the templates and does not append to them.
        board.charactersV2.Add("old");
        board.charactersTemplate.Add(new CharacterTemplate { name = "Walker", model = "KJ7", position = 2 });
        info.UpdateCharacters();
        var written = Assert.Single(board.charactersV2);
        var back = CharacterTemplate.Parse(written);
        Assert.Equal(("Walker", "KJ7", 2), (back.name, back.model, back.position));
        // The original's board is still empty, so the copy has boards of its own and does not
        // share them.
        Assert.Empty(info.originalLevel!.puzzle![0].charactersV2);
    }
}
