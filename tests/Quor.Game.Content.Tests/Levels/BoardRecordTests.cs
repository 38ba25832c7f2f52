/*
 * Checks how LevelDataController turns JSON trees into board records, tutorial lists and scripted
 * character templates. Most tests build a board from a string of keys through Board and look at
 * the fields that were read, the defaults that were filled in and the messages that were logged.
 * The goals come in three tiers, and Objectives picks one by the difficulty on the blackboard. Bad
 * input has two outcomes: some entries are dropped quietly, others end the read with a
 * DocumentException.
 */
using Core.Json.Levels;
using Core.Json.Levels.WinConditionsSerializer;
using QuorCasual.blackBoard;
using BoardRecord = Core.Json.Levels.BoardData;

namespace Quor.Game.Tests.Levels;

public sealed class BoardRecordTests : LevelTest
{
    /// <summary>
    /// A bare key and value without outer braces, to be placed inside a tier. The key is the full
    /// name of the goal's class, which decides what the entry is read as.
    /// </summary>
    private const string Score = "'Core.Json.Levels.WinConditionsSerializer.WinScoreSerializer':{'scoreTier':1000}";

    /// <summary>
    /// Wraps the keys in an array with a single board and returns that board, so a failed read
    /// shows up as an exception from this call.
    /// </summary>
    private static BoardRecord Board(string keys) => LevelDataController.GetPuzzle(Tree("{'p':[{" + keys + "}]}")["p"])![0];

    [Fact]
    public void A_board_with_only_empty_characters_takes_the_defaults()
    {
        var board = Board("'characters':[]");
        Assert.Equal(("QuorBackgroundBeveled", "Orvessa Desert"), (board.boardBackground, board.boardColor));
        Assert.Empty(board.characters);
        Assert.Empty(board.charactersTemplate);
        Assert.Empty(board.objectives);
        Assert.Empty(board.objectivesExpert);
        Assert.Empty(board.objectivesMaster);
        Assert.Empty(board.tutorials);
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// The key must hold a value: null fails just as a missing key does, while an empty array is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("'characters':null")]
    public void A_board_without_characters_fails_the_read(string keys) =>
        Assert.Throws<Quor.Engine.Json.DocumentException>(() => Board(keys));

    /// <summary>
    /// The expert tier is present but empty, so it receives the normal goals and one message is
    /// logged. The master tier is missing altogether, so it stays empty and logs nothing of the
    /// kind.
    /// </summary>
    [Fact]
    public void An_empty_tier_takes_the_normal_goals_and_an_absent_tier_stays_empty()
    {
        var board = Board("'characters':[],'objectives':{" + Score + "},'objectivesExpert':{}");

        var expert = Assert.IsType<WinScoreSerializer>(Assert.Single(board.objectivesExpert).Value);
        Assert.Equal(1000, expert.scoreTier);
        // The expert goal is an object of its own, so a change to it does not reach the normal
        // tier.
        Assert.NotSame(board.objectives.Values.Single(), expert);
        Assert.Empty(board.objectivesMaster);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.Contains("Difficulty objectivesExpert is empty. Replacing with goals of objectives")));
    }

    [Fact]
    public void Goals_keep_document_order_per_tier()
    {
        var board = Board("'characters':[],'objectives':{" + Score
            + ",'Core.Json.Levels.WinConditionsSerializer.WinCollectSerializer':{'destroyTiles':[{'current':0,'number':5,'isByColor':true,'tileType':0,'tileColor':1,'specificTileThumbnail':null}]}},"
            + "'objectivesMaster':{'Core.Json.Levels.WinConditionsSerializer.WinScoreSerializer':{'scoreTier':3000}}");
        Assert.Equal(["Core.Json.Levels.WinConditionsSerializer.WinScoreSerializer", "Core.Json.Levels.WinConditionsSerializer.WinCollectSerializer"], board.objectives.Keys);
        Assert.Equal(3000, ((WinScoreSerializer)board.objectivesMaster.Values.Single()).scoreTier);
    }

    /// <summary>
    /// Min names none of the three tiers, so it falls back to the normal goals and is the only case
    /// that logs.
    /// </summary>
    [Theory]
    [InlineData(DifficultEnum.Normal, 1000, false)]
    [InlineData(DifficultEnum.Expert, 2000, false)]
    [InlineData(DifficultEnum.Master, 3000, false)]
    [InlineData(DifficultEnum.Min, 1000, true)]
    public void Objectives_follow_the_blackboard_difficulty(DifficultEnum difficulty, int score, bool logs)
    {
        var board = Board("'characters':[],'objectives':{" + Score + "},'objectivesExpert':{" + Score.Replace("1000", "2000") + "},'objectivesMaster':{" + Score.Replace("1000", "3000") + "}");
        // The difficulty is set after the board was read, so the tier has to be chosen when
        // Objectives is asked for.
        BlackBoard.Instance!.difficulty = difficulty;
        Assert.Equal(score, ((WinScoreSerializer)board.Objectives.Values.Single()).scoreTier);
        Assert.Equal(logs, Logged("[LevelsJson] Difficulty not defined"));
    }

    [Fact]
    public void Without_a_blackboard_the_normal_goals_are_used()
    {
        var board = Board("'characters':[],'objectives':{" + Score + "}");
        // The normal dictionary itself is handed out, not a copy, so a change made through
        // Objectives would show in objectives too.
        Assert.Same(board.objectives, board.Objectives);
        Assert.True(Logged("[LevelsJson] Blackboard not instanced. Retrieving objectives normal difficulty."));
    }

    [Fact]
    public void Board_tutorials_need_a_template_and_a_chapter()
    {
        // The first three entries lack a chapter, lack a prefab or have an empty one, and are
        // dropped without an error. A missing groupId becomes null and a missing difficulty 0.
        var board = Board("'characters':[],'tutorials':[{'prefab':'Swap'},{'chapter':'Orvessa'},{'prefab':'','chapter':'Orvessa'},{'prefab':'Swap','chapter':'Orvessa'},{'prefab':'Bomb','chapter':'Orvessa','groupId':'g','difficulty':2}]");
        Assert.Equal([("Swap", "Orvessa", (string?)null, 0), ("Bomb", "Orvessa", "g", 2)],
            board.tutorials.Select(t => (t.prefab, t.chapter, t.groupId, t.difficulty)));
    }

    [Fact]
    public void Map_tutorials_need_a_template_and_read_what_is_present()
    {
        // Here the prefab alone is required. A missing difficulty becomes -1, unlike the 0 of
        // board tutorials, and a missing level 0. A null node gives an empty list, but a level
        // written as a string ends the read.
        var list = LevelDataController.GetMapTutorials(Tree("{'t':[{'chapter':'Orvessa'},{'prefab':'Intro'},{'prefab':'Gate','groupId':'g','difficulty':1,'level':4,'chapter':'Velmoran'}]}")["t"]);
        Assert.Equal([("Intro", (string?)null, -1, 0, (string?)null), ("Gate", "g", 1, 4, "Velmoran")],
            list.Select(t => (t.prefab, t.groupId, t.difficulty, t.level, t.chapter)));
        Assert.Empty(LevelDataController.GetMapTutorials(null));
        Assert.Throws<Quor.Engine.Json.DocumentException>(() => LevelDataController.GetMapTutorials(Tree("{'t':[{'prefab':'A','level':'4'}]}")["t"]));
    }

    [Fact]
    public void Tutorial_names_of_a_level_and_of_a_chapter()
    {
        var tutorials = "'tutorials':[{'prefab':'Swap','chapter':'A'},{'prefab':'Swap','chapter':'A'},{'prefab':'Hard','chapter':'A','difficulty':1}]";
        // Level 0 has one board with tutorials for difficulties 0 and 1, and level 1 has none. The
        // names are filtered by difficulty and keep duplicates, so "Swap" comes twice. A level
        // without boards gives null and not an empty list, which callers must allow for. The map
        // entry without a prefab is left out of the chapter's names.
        var father = Install(OneChapter("A",
            Level(0, "'beforeLevelMapTutorials':[{'prefab':'Intro'}],'afterLevelWonMapTutorials':[{'prefab':'Done'},{'level':1}]", "[{'characters':[]," + tutorials + "}]"),
            Level(1, "", "[]")));
        Assert.Equal(["Swap", "Swap"], LevelDataController.GetTutorialNamesInLevel(father, "A", 0, 0));
        Assert.Equal(["Hard"], LevelDataController.GetTutorialNamesInLevel(father, "A", 0, 1));
        // An empty "puzzle" leaves the level without boards.
        Assert.Null(LevelDataController.GetPlanetLevel(father, "A", 1)!.puzzle);
        Assert.Null(LevelDataController.GetTutorialNamesInLevel(father, "A", 1, 0));
        Assert.Equal(["Intro", "Done"], LevelDataController.GetMapTutorialNamesInChapter(father, "A"));
    }

    [Fact]
    public void Scripted_character_templates_are_read_and_their_actions_built()
    {
        // The template is JSON held inside a JSON string, so its quotes must arrive escaped: the
        // Replace below turns each \' into \" before the outer document is parsed.
        var template = "{\\'name\\':\\'Drone\\',\\'position\\':2,\\'actionsSerialized\\':[{\\'ActionsGroup\\':{\\'actionName\\':\\'Fly\\'}},{\\'Unknown\\':{}}]}";
        var board = LevelDataController.GetPuzzle(Quor.Engine.Json.JsonTree.ParseObject(
            "{\"p\":[{\"characters\":[],\"charactersV2\":[\"" + template.Replace("\\'", "\\\"") + "\"]}]}")!["p"])![0];
        var read = Assert.Single(board.charactersTemplate);
        Assert.Equal(("Drone", 2), (read.name, read.position));
        Assert.Equal("Fly", Assert.Single(read.actions).actionName);
        // Reading builds actions from the serialized entries and leaves that list empty. The
        // unknown entry is skipped, so two entries give one action, while the source text stays in
        // charactersV2.
        Assert.Empty(read.actionsSerialized);
        Assert.Single(board.charactersV2);
        Assert.Throws<Quor.Engine.Json.DocumentException>(() => Board("'characters':[],'charactersV2':['not json']"));
    }
}
