using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.DevTools;

/// <summary>
/// The automatic player on shipped levels, headless with the fixed step, as the "autoplay" program option sets it up.
/// Playing every shipped Orvessa level is a long sweep: its levels are dealt into slices (level number modulo
/// <see cref="OrvessaSlices"/>) and the slices shared out among the game test assemblies, which run as parallel
/// processes; <see cref="OrvessaOwners"/> says which assembly plays which slices.
/// </summary>
public abstract class AutoplayTest : BoardSceneTest
{
    /// <summary>Frames one level may take at most (a level of 30 moves ends well within two minutes of game time).</summary>
    protected const int MAX_FRAMES = 12_000;

    public const int OrvessaSlices = 6;

    /// <summary>The slices of the Orvessa levels each test assembly plays, by the assembly's area name.</summary>
    public static readonly IReadOnlyDictionary<string, int[]> OrvessaOwners = new Dictionary<string, int[]>
    {
        ["Tutorials"] = [0],
        ["Missions"] = [1],
        ["Events"] = [2],
        ["Gravity"] = [3, 4],
        ["App"] = [5],
    };

    /// <summary>How many levels the shipped Orvessa chapter has.</summary>
    public static int OrvessaLevelCount()
    {
        var content = Quor.Engine.Hosting.HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;
        using var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Json", "Levels.json")));
        return catalogue.RootElement.GetProperty("chapter").GetProperty("Orvessa").GetProperty("coreMemories").GetArrayLength();
    }

    /// <summary>The numbers of the Orvessa levels that fall in one of the given slices.</summary>
    public static IEnumerable<int> OrvessaLevels(IEnumerable<int> slices) =>
        slices.SelectMany(s => Enumerable.Range(1, OrvessaLevelCount()).Where(n => n % OrvessaSlices == s)).Order();

    public static IEnumerable<object[]> OrvessaLevelsOf(string owner) => OrvessaLevels(OrvessaOwners[owner]).Select(n => new object[] { n });

    protected QuorAutoMatcherTester PlayByItself(int number, string heldMoves = "0", string chapter = "Orvessa")
    {
        UseAutoplay(heldMoves);
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        return host.World.FindFirst<QuorAutoMatcherTester>()!;
    }

    protected void OrvessaLevelPlaysByItselfToAWinOrALoss(int number)
    {
        var tester = PlayByItself(number);
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), "Orvessa " + number + " did not end");
        Assert.True(tester.currentTotalSwitches > 0);
        Assert.False(tester.HoldsLocks);
        Assert.Equal(0, Engine.WinConditions!.isLocked);
        Assert.Equal(0, Engine.LoseCondition!.isLocked);
        Assert.Equal(AutoplayOutcome.Won == AutoplayDriver.Outcome, events.Contains("win"));
        var exceptions = host.Log.Lines.Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Exception || l.Text.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
    }
}
