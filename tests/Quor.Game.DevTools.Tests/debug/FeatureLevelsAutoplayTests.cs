/*
 * Lets the automatic player finish whole levels from a fixed random seed, then checks the state
 * they leave. Both theories start a level through PlayByItself and wait for its end in
 * AssertEndedClean, which also checks that no locks remain and no exception was logged. The first
 * counts tiles passing portals and tunnels; the second records turns, enemy moves and the result
 * in one list and checks their order.
 */
using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.DevTools;

/// <summary>The automatic player on Velmoran's portal, tunnel and versus levels, headless with the fixed step.</summary>
public sealed class FeatureLevelsAutoplayTests : BoardSceneTest
{
    private const int MAX_FRAMES = 30_000;

    /// <summary>
    /// Loads the level and returns its automatic matcher. The seed and play context are set before
    /// the load, because the scene reads them as it starts; one step then lets the scene objects be
    /// found. The driver must not quit at the end, since the checks still need the running board.
    /// </summary>
    private QuorAutoMatcherTester PlayByItself(int number, int seed)
    {
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        UseAutoplay();
        QuorBoardScene.FillPlayContext("Velmoran", number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        return host.World.FindFirst<QuorAutoMatcherTester>()!;
    }

    /// <summary>
    /// Waits at most MAX_FRAMES for an outcome. The failure message is built even when the level
    /// ended, so the lose condition must be a LoseMoves on every level passed here; the battle part
    /// is left out when there is no BattleController.
    /// </summary>
    private void AssertEndedClean(QuorAutoMatcherTester tester, string level)
    {
        var ended = host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES);
        var b = AbstractBoardController.Find<BattleController>();
        Assert.True(ended, level + " did not end: " + (b == null ? "" : $"turn {b.turn} acting {b.isActing} blocking {b.isBlockingInput} lose {b.isLockingLose} extra {b.playerHasExtraMove}/{b.enemyHasExtraMove} ")
            + $"input {Engine.tileSwitchInput!.IsInputEnabled()} stable {Engine.logic!.IsBoardStable} moves {((LoseMoves)Engine.LoseCondition!).remainingMoves} loseLock {Engine.LoseCondition!.isLocked} state {Engine.logic!.CurrentState}\n"
            + string.Join("\n", host.Log.Lines.TakeLast(30).Select(l => l.Text)));
        Assert.True(tester.currentTotalSwitches > 0);
        Assert.False(tester.HoldsLocks);
        Assert.Equal(0, Engine.WinConditions!.isLocked);
        Assert.Equal(0, Engine.LoseCondition!.isLocked);
        // Matches the text as well as the level, so an exception logged as an ordinary error or
        // warning also fails the test.
        var exceptions = host.Log.Lines.Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Exception || l.Text.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
    }

    [Theory]
    [InlineData(11, 2)]
    [InlineData(12, 3)]
    [InlineData(15, 4)]
    public void Portal_and_tunnel_levels_play_by_themselves_and_tiles_pass_through(int number, int seed)
    {
        var teleports = 0;
        var tester = PlayByItself(number, seed);
        // The portals are hooked one by one on the filled board, so the game must have started
        // first.
        host.RunUntil(() => Engine.logic!.isMatch3EngineGameStarted, 900);
        var grid = Engine.boardData!;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c] is PortalBoardPiece portal) portal.OnTeleportFrom += (_, _, _) => teleports++;
        var tunnelPasses = 0;
        // Only pieces marked as tunnel leader count; tiles leaving other tunnel pieces are
        // ignored.
        TileGravityController.OnTileStartedLeavingBoardPiece += (piece, _) =>
        {
            if (piece is EmptyTunnelBoardPiece { isTunnelLeader: true }) tunnelPasses++;
        };
        AssertEndedClean(tester, "Velmoran " + number);
        // Level 11 needs a portal pass, level 12 a tunnel pass and level 15 both. For level 12 the
        // portal check holds even with zero teleports.
        var hasPortals = number is 11 or 15;
        var hasTunnels = number is 12 or 15;
        Assert.True(!hasPortals || teleports > 0, "no tile went through a portal");
        Assert.True(!hasTunnels || tunnelPasses > 0, "no tile went through a tunnel");
    }

    [Theory]
    [InlineData(13, 1)]
    [InlineData(14, 2)]
    public void Versus_levels_alternate_turns_and_the_enemy_plays_before_the_out_of_moves_check(int number, int seed)
    {
        // One list for all events keeps their relative order. The handlers are added before the
        // level loads, so the first turn change is not missed.
        var log = new List<string>();
        BattleController.OnTurnChanged += t => log.Add(t.ToString());
        BattleMatcherController.OnEnemyMoved += _ => log.Add("enemy moved");
        Match3Logic.OnLoseConditionReached += () => log.Add("lose reached");
        Match3Logic.OnWinGame += () => log.Add("win");
        var tester = PlayByItself(number, seed);
        AssertEndedClean(tester, "Velmoran " + number);
        Assert.Contains("enemy moved", log);
        var turns = log.Where(e => e.EndsWith("Turn", StringComparison.Ordinal)).ToList();
        // The first logged change must be to the enemy, so even entries are enemy turns and odd
        // ones player turns.
        for (var i = 0; i < turns.Count; i++)
            Assert.Equal(i % 2 == 0 ? nameof(BattleController.TurnStates.enemyTurn) : nameof(BattleController.TurnStates.playerTurn), turns[i]);
        var end = log.FindIndex(e => e is "lose reached" or "win");
        Assert.True(end >= 0);
        // A loss may only be reached once the turn is back with the player. With enemyTurn, enemy
        // moved, playerTurn, lose reached, end is 3 and the last turn among the first three
        // entries is playerTurn.
        if (log[end] == "lose reached")
            Assert.Equal(nameof(BattleController.TurnStates.playerTurn), log.Take(end).Last(e => e.EndsWith("Turn", StringComparison.Ordinal)));
        var battle = AbstractBoardController.Find<BattleController>()!;
        Assert.Equal(BattleController.TurnStates.playerTurn, battle.turn);
        Assert.False(battle.isBlockingInput);
        Assert.False(battle.isLockingLose);
        Assert.False(((LoseMoves)Engine.LoseCondition!).isEnemyTurn);
    }
}
