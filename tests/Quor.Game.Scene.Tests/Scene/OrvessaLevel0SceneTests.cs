/*
 * Plays the story level from its first board to the win inside a running board scene and checks
 * the story machine along the way. A board is ended by marking its win conditions as achieved; the
 * scene then runs until the next board reports its start, and the story must stand one stage
 * further. Within a stage the special-tile handlers are called directly with tiles made here, in
 * place of matches on the board. Later steps build on the state earlier ones leave behind, so
 * their order matters.
 */
using Core.Json.Levels;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Layout.Orvessa;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Scene;

/// <summary>The opening chapter's story level in the board scene: one stage per board, the dawn with each, the worms out on special tiles, KJ7 celebrating the win.</summary>
public sealed class OrvessaLevel0SceneTests : BoardSceneTest
{
    private const int STORY_LEVEL = 6;

    // The story's listener waits for the scene tracker to report the board scene.
    public OrvessaLevel0SceneTests() => manager.sceneManager!.InitComponent();

    /// <summary>
    /// Ends the current board and returns once board `next` has started. The handler is attached
    /// before the goals are set, so the start cannot slip by unseen, and `|=` keeps a hit even if
    /// another start follows. OnStartGame is static, hence the removal at the end.
    /// </summary>
    private void FinishBoard(int next)
    {
        var started = false;
        void OnStart(int board) => started |= board == next;
        Match3Logic.OnStartGame += OnStart;
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        Assert.True(host.RunUntil(() => started, 1500), "board " + next + " did not start");
        Match3Logic.OnStartGame -= OnStart;
    }

    [Fact]
    public void The_story_plays_across_the_three_boards_of_its_level()
    {
        Open("Orvessa Level 0", STORY_LEVEL, DifficultEnum.Normal);
        Assert.Equal(3, ((QuorLevelLoader)Engine.gameLoader!).boards!.Count);
        var story = host.World.FindFirst<OrvessaLevel0FSM>()!;
        // CurrentStage stays null until the actors are in, so this wait comes before any use of
        // their controllers.
        Assert.True(host.RunUntil(() => story.CurrentStage != null, 120), "the story's actors did not load");
        var listener = story.Get<QuorCasual.Game.WorldRepresentation.Layout.EventBoardListener>()!;
        // The board ends provoked below reach the story through this listener; finishing a board
        // before it listens would lose the stage change.
        Assert.True(host.RunUntil(() => listener.Listening, 120));
        Assert.Same(story.ulvoKJ7State, story.CurrentStage);
        Assert.False(story.worm2Controller!.SceneObject.ActiveSelf);
        var dawn = story.dawnAnimator!;
        Assert.True(dawn.GetCurrentStateInfo().IsName(OrvessaLevel0Scene.NIGHT_STATE));
        var ship = host.World.FindFirst<OrvessaBrastavoChaseBehaviour>()!;
        Assert.Equal(OrvessaLevel0Scene.BRASTAVO_TILE_COLOR, ship.tileColor);

        var terrain = story.terrainMover!;
        var ulvo = story.ulvoActorController!.SceneObject.Transform;
        var village = terrain.GetMovingGroup(OrvessaLevel0Scene.VILLAGE_GROUP)!.group!;
        Assert.True(ulvo.Position.X > 0f, "Ulvo stands right of KJ7");
        FinishBoard(1);
        Assert.Same(story.kj7WormScaresState, story.CurrentStage);
        Assert.True(host.RunUntil(() => dawn.GetCurrentStateInfo().IsName("Dawn1"), 30));
        // Ulvo turns to go: the world walks on, Ulvo, the village and the front rock slide off, and it stops once Ulvo is gone.
        Assert.True(host.RunUntil(() => story.speedChanger!.currentState?.name == OrvessaLevel0FSM.WALKING_STATE, 30), "the story did not walk on");
        Assert.True(host.RunUntil(() => ulvo.Position.X < -WorldLayouts.WORLD_WIDTH / 2f, 240), "Ulvo was not left behind");
        Assert.True(host.RunUntil(() => story.speedChanger!.currentState?.name == OrvessaLevel0FSM.STILL_STATE, 120), "the story did not stop");
        // Compared exactly: the village must finish its slide at the amplitude itself, not just
        // near it.
        Assert.Equal(OrvessaLevel0Scene.PASS_AMPLITUDE, village.LocalPosition.X);
        host.RunSeconds(1f);
        Assert.Equal(0f, terrain.environmentSpeed);
        Assert.True(ulvo.Position.X > WorldLayouts.WORLD_WIDTH / 2f || ulvo.Position.X < -WorldLayouts.WORLD_WIDTH / 2f, "Ulvo stays out of sight");
        // A directional tile once the pause is over: worm 2 comes out, scares KJ7, and both report while they play.
        host.RunSeconds(10.5f);
        story.HandleOnDirectionalDestroyed(DirectionalTile());
        Assert.True(story.worm2Controller.SceneObject.ActiveSelf);
        // The counters must be seen at 1 before they are awaited at 0, since they would also read
        // 0 before the animations began.
        Assert.True(host.RunUntil(() => story.wormOccupied == 1 && story.mekkanOccupied == 1, 30), "the animations did not report their start");
        Assert.True(host.RunUntil(() => story.wormOccupied == 0 && story.mekkanOccupied == 0, 300), "the animations did not report their end");

        FinishBoard(2);
        Assert.Same(story.kj7WormAttacksState, story.CurrentStage);
        // A bomb once the pause is over: worm 2 lunges at KJ7 and throws sand.
        host.RunSeconds(10.5f);
        // The helper's directional type is overwritten before the handler sees the tile, because
        // the handlers go by tileType.
        var bomb = DirectionalTile();
        bomb.tileType = TileTypeAsset.BOMB;
        story.HandleOnBombDestroyed(bomb);
        var sand = Quor.Engine.Assets.ResourceLibrary.LoadTemplate(QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory.StoryActorTemplates.WORM_SAND)!;
        // The validity test comes first so that Instance is not read before a manager exists. The
        // references are keyed by template, which is why the loaded sand template serves as the
        // key.
        Assert.True(host.RunUntil(() => TamblinGames.Engine.Particles.ParticleSystemManager.IsInstanceValid
            && TamblinGames.Engine.Particles.ParticleSystemManager.Instance!.particleObjectReferences.ContainsKey(sand), 120), "the worm threw no sand");
        Assert.True(host.RunUntil(() => story.wormOccupied == 0 && story.mekkanOccupied == 0, 300));
        // FinishBoard does not fit the last board: it waits for another board to start, whereas
        // here the win follows.
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        Assert.True(host.RunUntil(() => events.Contains("win"), 1500));
        // Winning adds no fourth stage; KJ7 celebrates from within the third.
        Assert.Same(story.kj7WormAttacksState, story.CurrentStage);
        Assert.True(host.RunUntil(() => story.kj7ActorController!.myAnimator!.GetCurrentStateInfo().IsName("Win"), 60));
        Assert.True(host.RunUntil(() => ship.myAnimator!.GetCurrentStateInfo().IsName(OrvessaBrastavoChaseBehaviour.VERY_HAPPY_TRIGGER), 60));
    }

    private static AbstractTile DirectionalTile()
    {
        var tile = new Quor.Engine.Objects.SceneObject("Tile").Add<QuorNormalTile>();
        tile.tileType = TileTypeAsset.DIRECTIONAL_VER;
        return tile;
    }
}
