/*
 * Checks how scene names map to kinds of scene, and how the tracker keeps up as scenes are loaded,
 * added and unloaded. The tracker is driven only through the world's scene list, with frames
 * stepped so that the changes reach it.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using QuorCasual.SceneManagement;
using static QuorCasual.SceneManagement.SceneManager;

namespace Quor.Game.Tests.App;

public sealed class SceneTrackerTests : AppTest
{
    /// <summary>
    /// Case does not matter and a suffix such as _FTUE is tolerated. Names with no kind of their
    /// own, 1_AgeGate among them, fall to Map.
    /// </summary>
    [Theory]
    [InlineData("Permissions", SceneEnum.Permissions)]
    [InlineData("0_Splash", SceneEnum.Splash)]
    [InlineData("1_Main", SceneEnum.Main)]
    [InlineData("1_MAIN", SceneEnum.Main)]
    [InlineData("2_MekkanBay", SceneEnum.MekkanBay)]
    [InlineData("2_MekkanBay_FTUE", SceneEnum.MekkanBay)]
    [InlineData("3_Game", SceneEnum.Game)]
    [InlineData("9_Empty", SceneEnum.Empty)]
    [InlineData("1_AgeGate", SceneEnum.Map)]
    [InlineData("4_Event", SceneEnum.Map)]
    [InlineData("Orvessa", SceneEnum.Map)]
    public void Scene_names_are_classified(string name, SceneEnum expected) => Assert.Equal(expected, Classify(name));

    [Fact]
    public void The_tracker_follows_active_additive_and_unloaded_scenes()
    {
        var scenes = World.Current.Scenes;
        foreach (var n in new[] { "3_Game", "Game UI", "2_MekkanBay", "Orvessa" }) scenes.Register(n, _ => { });
        var tracker = new SceneObject("Tracker").Add<SceneManager>();
        scenes.Load("3_Game");
        // The board scene is already active here, so the tracker must read the current state and
        // not wait for a change.
        tracker.InitComponent();
        Assert.True(tracker.IsGameLoaded);
        scenes.Load("Game UI", LoadMode.Additive);
        host.Step();
        Assert.Equal(SceneEnum.GameUi, tracker.SecondScene);
        Assert.False(tracker.IsMapLoaded);
        scenes.UnloadAsync("Game UI");
        // The unload is asynchronous and gets a few frames to finish.
        host.Step(5);
        Assert.Equal(SceneEnum.None, tracker.SecondScene);
        scenes.Load("2_MekkanBay");
        host.Step();
        Assert.True(tracker.IsMekkanBayLoaded);
        scenes.Load("Orvessa", LoadMode.Additive);
        host.Step();
        Assert.Equal(SceneEnum.Map, tracker.SecondScene);
        Assert.True(tracker.IsMapLoaded);
    }
}
