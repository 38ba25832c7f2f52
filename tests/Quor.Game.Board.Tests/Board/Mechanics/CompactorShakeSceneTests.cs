using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>The trash compactor's opening wall slam on the board scene of a shipped level: the board camera shakes.</summary>
public sealed class CompactorShakeSceneTests : BoardSceneTest
{
    [Fact]
    public void The_opening_wall_slam_of_Velmoran_20_shakes_the_board_camera_once()
    {
        QuorBoardScene.FillPlayContext("Velmoran", 20, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        Assert.True(host.RunUntil(() => host.World.FindFirst<TrashCompactorBoardController>() != null, 600), "Velmoran 20 has no compactor");
        var camera = QuorGame.Instance!.renderBoardCamera!;
        var shaking = 0;
        var started = host.RunUntil(() =>
        {
            if (camera.Get<CameraShake>() is { shake: > 0f }) shaking++;
            return Engine.logic?.isMatch3EngineGameStarted ?? false;
        }, 1200);
        Assert.True(started, "the level did not start");
        Assert.True(shaking > 0, "the board camera never shook");
        // The shake lasts its 0.8 s and the camera comes back to rest.
        var rest = camera.Get<CameraShake>()!.originalPos;
        host.RunSeconds(1f);
        Assert.Equal(0f, camera.Get<CameraShake>()!.shake);
        Assert.Equal(rest, camera.Transform.LocalPosition);
    }
}
