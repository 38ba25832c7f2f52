using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.UI;

namespace Quor.Game.Tests.Characters;

/// <summary>Every shipped level with built board characters, played by the automatic player in the board scene.</summary>
public sealed class CharacterLevelTests : BoardSceneTest
{
    private const int MAX_FRAMES = 12_000;

    private static bool Named(System.Text.Json.JsonElement character) =>
        character.GetProperty("prefab").GetString() is { Length: > 0 } name && name != QuorCasual.Game.WorldRepresentation.Layout.BaseLayout.NO_CHARACTER;

    /// <summary>Chapter and level number of every shipped level whose boards name characters (one without a template fails).</summary>
    public static TheoryData<string, int> CharacterLevels()
    {
        var data = new TheoryData<string, int>();
        var content = Quor.Engine.Hosting.HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;
        using var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Json", "Levels.json")));
        foreach (var chapter in catalogue.RootElement.GetProperty("chapter").EnumerateObject())
        {
            var n = 0;
            foreach (var level in chapter.Value.GetProperty("coreMemories").EnumerateArray())
            {
                n++;
                if (level.GetProperty("puzzle").EnumerateArray().Any(b => b.TryGetProperty("characters", out var c) && c.EnumerateArray().Any(Named))) data.Add(chapter.Name, n);
            }
        }
        return data;
    }

    /// <summary>What a level that did not end was waiting on.</summary>
    private static string State()
    {
        var director = QuorGame.Instance!.Characters!;
        return "stable " + Engine.logic!.IsBoardStable + ", unstable lock " + Engine.logic.UnstableLock + ", queued turns " + director.actionsReservedPool.Count
            + ", running " + director.actionsExecuting + ", reshuffle block " + Engine.boardShuffleController!.ShuffleBlock;
    }

    [Theory]
    [MemberData(nameof(CharacterLevels))]
    public void A_level_with_characters_plays_by_itself_and_its_characters_act_and_give_their_locks_back(string chapter, int number)
    {
        var started = new List<AbstractBaseBehaviour>();
        AbstractBaseBehaviour.OnActionStarted += b => started.Add(b);
        // One fixed play: a character acts only when its board event comes, and in some plays the level's moves run
        // out first (Orvessa 39's dropper waits for a scrap canister to reach the exit, which some plays never bring).
        Quor.Engine.Maths.SharedRandom.Seed(2);
        UseAutoplay();
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), chapter + " " + number + " did not end\n" + State());
        var characters = host.World.FindAll<CharacterBehaviour>();
        Assert.NotEmpty(characters);
        Assert.NotEmpty(started);
        // The collectors act at board events and count nothing: they alone have no counter panel.
        Assert.All(characters, c => Assert.Equal(c.Behaviour is not (CageDestroyer or DropperDestroyer), c.Behaviour!.uiCounterPanel != null));
        Assert.Equal(0, Engine.LoseCondition!.isLocked);
        Assert.Equal(0, Engine.boardShuffleController!.ShuffleBlock);
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_holes_thrown_on_a_level_give_their_tiles_back_free_to_move_and_match()
    {
        // Orvessa 42: the hole thrower takes a cell off the board for two moves; the blocker thrower shares the level.
        Quor.Engine.Maths.SharedRandom.Seed(5);
        UseAutoplay();
        QuorBoardScene.FillPlayContext("Orvessa", 42, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        var holes = host.World.FindAll<RemovePieceAtBaseBehaviourHelper>().Single();
        var taken = new List<AbstractBoardPiece>();
        BaseBehaviour.OnBoardPieceRemovalNeeded += (b, cell) => { if (ReferenceEquals(b, holes.baseBehaviour) && cell != null) taken.Add(cell); };
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), "Orvessa 42 did not end\n" + State());
        var back = taken.Where(c => !holes.toReEnablePieces.Any(e => ReferenceEquals(e.piece, c))).ToList();
        Assert.NotEmpty(back);
        Assert.All(back.Select(c => c.Tile).OfType<AbstractTile>(), t => Assert.True(t.CanBeMatched && t.IsUserMoveable && !t.cantBeTarget && t.gravity!.AffectsGravity,
            "the tile at " + t.BoardPiece?.BoardPosition + " came back out of play"));
    }
}
