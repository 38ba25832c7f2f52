using System.Globalization;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;

namespace DebugTools.Demo;

/// <summary>
/// Runs the board engine over a small prepared board, headless: the manager starts and loads the board, the board
/// is shown and the game started; the stable-board check then finds the board's ready-made matches, destroys them,
/// lets the rest fall (the board has no spawners, so the top stays empty) and declares the board stable once
/// everything has settled. The outcome is logged in one line: "BoardEngineDemo: stable board, ...".
/// </summary>
public sealed class BoardEngineDemo
{
    public const string SCENE_NAME = "BoardEngineDemo";

    /// <summary>Three ready-made matches: a row of three, an L of five and a square.</summary>
    public static readonly string[] Rows =
    {
        "1 1 1 2 3",
        "2 3 4 5 5",
        "4 3 2 5 5",
        "4 3 3 3 1",
        "5 2 4 4 1",
    };

    public BoardModelDemo board = null!;
    public int matchesDestroyed;
    public int stableBoards;

    public static void RegisterScene(World world)
    {
        if (!world.Scenes.IsRegistered(SCENE_NAME)) world.Scenes.Register(SCENE_NAME, _ => BoardModelDemo.StartOnFirstFrame(() => Run(Rows)));
    }

    public static BoardEngineDemo Run(params string[] rows)
    {
        var demo = new BoardEngineDemo { board = BoardModelDemo.Build(rows) };
        Match3Logic.OnDestroyMatch += _ => demo.matchesDestroyed++;
        Match3Logic.OnStableBoard += demo.HandleOnStableBoard;
        var logic = demo.board.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        return demo;
    }

    private void HandleOnStableBoard()
    {
        stableBoards++;
        var score = board.manager.scoreSystem!;
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture,
            "BoardEngineDemo: stable board, {0} matches destroyed, score {1}, multiplier {2}\n{3}",
            matchesDestroyed, score.GetScoreString(), score.Multiplier, board.Picture()));
    }
}
