using Quor.Engine.Loop;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Menu.Loading;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>When the loading screen opens a level, the HUD scene comes right after the board scene, under the cover.</summary>
public sealed class HudSceneLoadingTests : BoardSceneTest
{
    [Fact]
    public void Under_the_loading_screen_the_hud_is_built_the_frame_after_the_board_and_the_level_starts_once_it_is_uncovered()
    {
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
        var loadedAt = new Dictionary<string, int>();
        host.World.Scenes.SceneLoaded += (scene, _) => loadedAt.TryAdd(scene.Name, GameTime.FrameCount);
        var uncoveredAt = -1;
        LoadingScreen.OnEndedLoadingScreen += () => uncoveredAt = GameTime.FrameCount;
        QuorBoardScene.FillPlayContext("Orvessa", 1, DifficultEnum.Normal);
        QuorBoardScene.OpenPreparedLevel();
        Assert.True(host.RunUntil(() => Engine.logic?.isMatch3EngineGameStarted ?? false, 3000), "the level did not start");

        Assert.Equal(loadedAt[QuorBoardScene.GAME_SCENE] + 1, loadedAt[QuorBoardScene.GAME_UI_SCENE]);
        Assert.Single(host.World.Scenes.Loaded, s => s.Name == QuorBoardScene.GAME_UI_SCENE);
        // The HUD waited under the cover: the level's flow began when the loading screen went.
        var game = QuorGame.Instance!;
        Assert.Equal(1, game.componentsInitialized);
        Assert.InRange(uncoveredAt, loadedAt[QuorBoardScene.GAME_UI_SCENE] + 1, GameTime.FrameCount);
        var moves = Assert.IsType<LoseMoves>(Engine.LoseCondition);
        Assert.Equal(moves.RemainingMoves.ToString(), game.UI!.remainingMoves!.Text);
        Assert.NotEmpty(game.UI.goalFrames);
    }
}
