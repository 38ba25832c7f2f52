/*
 * Checks the order in which a board starts its parts, and its camera lock and music.
 * RecordingBoardController writes each set-up call to one shared list, together with whether the
 * renderer's piecesDictionary exists at that moment, so the list shows both the order of the
 * controllers and where the renderer's own set-up falls between the two phases.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

public sealed class RecordingBoardController : AbstractBoardController
{
    /// <summary>
    /// Static, so that several controllers write into one list and their calls can be compared in
    /// order; a test has to clear it before it starts.
    /// </summary>
    public static readonly List<string> calls = new();
    /// <summary>
    /// Has to be set before the board is initialized, because both overrides read it without a null
    /// check.
    /// </summary>
    public Match3BoardRenderer? renderer;

    public override void InitComponentPreLevel() => calls.Add(Name + " pre, renderer ready " + (renderer!.piecesDictionary != null));

    public override void InitComponent() => calls.Add(Name + " init, renderer ready " + (renderer!.piecesDictionary != null));
}

public class BoardInitializeTests : BoardFixture
{
    [Fact]
    public void Initialize_runs_pre_level_set_up_then_the_renderer_then_the_controllers_in_child_order()
    {
        Build("1 2");
        RecordingBoardController.calls.Clear();
        var boardObject = demo.board.SceneObject;
        foreach (var name in new[] { "A", "B" })
        {
            // The parent's children keep the order they are added in, so A comes before B in both
            // phases.
            var c = new SceneObject(name, boardObject.Transform).Add<RecordingBoardController>();
            c.renderer = demo.renderer;
        }
        // A controller on an inactive object gets no call and is missing from the board's list of
        // controllers.
        var inactive = new SceneObject("Hidden", boardObject.Transform);
        inactive.Add<RecordingBoardController>().renderer = demo.renderer;
        inactive.SetActive(false);
        var spawner = new SceneObject("Spawner", boardObject.Transform).Add<TileSpawnerBehavior>();
        // Emptied so that a dictionary seen later can only have been made by the Initialize call
        // below.
        demo.renderer.piecesDictionary = null;

        demo.board.Initialize();

        Assert.Equal(new[]
        {
            "A pre, renderer ready False", "B pre, renderer ready False",
            "A init, renderer ready True", "B init, renderer ready True",
        }, RecordingBoardController.calls);
        Assert.Equal(new[] { "A", "B" }, demo.board.abstractBoardControllers.Select(c => c.Name));
        Assert.True(spawner.isSpawnerInit);
        Assert.Same(demo.board, demo.manager.ActiveBoard);
        // No level load follows here, so the engine still holds the board's own finder, unlike
        // after a full demo start.
        Assert.Same(demo.board.levelMatchFinder, demo.manager.logic!.matchesFinder);
    }

    [Fact]
    public void Camera_lock_and_board_music()
    {
        Build("1 2", "3 4");
        var framing = demo.board.SceneObject.Add<AspectRatioData>();
        var audio = demo.board.SceneObject.Add<BoardAudioLibrary>();
        audio.levelMusic = "Music_Level";
        demo.board.aspectRatioData = framing;
        demo.board.boardAudioLibrary = audio;
        var sent = new List<string>();
        AudioEventsBroadcaster.EventSent += (name, option) => sent.Add(name + " " + option);
        // Moved off the origin so that the reset made by the lock can be seen.
        demo.board.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);

        demo.board.LockBoardCamera();
        demo.board.LaunchBoardAudios();
        Assert.Equal(System.Numerics.Vector3.Zero, demo.board.Transform.LocalPosition);
        Assert.True(framing.isActive);
        // The framing gets its rows and columns from the 2 x 2 grid when the camera is locked.
        Assert.Equal((2, 2), (framing.rows, framing.columns));
        Assert.Equal(new[] { "Music_Level PLAY" }, sent);

        demo.board.ReleaseBoardCamera();
        Assert.False(framing.isActive);
    }
}
