using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Json;
using Quor.Engine.Platform;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>The board scene opened on a shipped level, headless, with a ready application manager holding the shipped documents.</summary>
public abstract class BoardSceneTest : ContentTest
{
    protected readonly QuorManager manager;
    protected readonly List<string> events = new();

    protected BoardSceneTest()
    {
        manager = QuorManager.Instance!;
        manager.configuration = new DataConf(DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"))));
        manager.atlasLoader = AtlasLoader.AddPainted(manager.SceneObject);
        manager.colorTypes = ColorsAsset.CreateShipped();
        manager.externalDataController = manager.SceneObject.Add<ExternalDataController>();
        manager.externalDataController.externalDataReady = true;
        manager.SetGameLevels(JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!);
        BlackBoard.GoalsSource = _ => new();
        QuorBoardScene.Register(host.World);
        Match3Logic.OnWinGame += () => events.Add("win");
        Match3Logic.OnLoseConditionReached += () => events.Add("lose reached");
        Match3Logic.OnLoseGame += () => events.Add("lose");
    }

    protected static Match3Manager Engine => Match3Manager.Instance!;

    /// <summary>
    /// Makes the automatic player (keeping <paramref name="heldMoves"/> back) play the next level opened. Such a test
    /// runs thousands of frames and looks at the board and the log, not at the picture, so the host leaves out the
    /// cameras' drawing.
    /// </summary>
    protected void UseAutoplay(string heldMoves = "0")
    {
        EngineServices.Options = new Dictionary<string, string> { [AutoplayDriver.AUTOPLAY_OPTION] = heldMoves };
        host.DrawsCameras = false;
    }

    /// <summary>Opens the level and steps until its play has started.</summary>
    protected void Open(string chapter, int number, DifficultEnum tier)
    {
        QuorBoardScene.FillPlayContext(chapter, number, tier);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        for (var i = 0; i < 900 && !(Engine.logic?.isMatch3EngineGameStarted ?? false); i++) host.Step();
        Assert.True(Engine.logic!.isMatch3EngineGameStarted, "the level did not start");
    }
}

