/*
 * Checks how cameras follow the screen's shape and the board's size: the class a ratio falls in,
 * the fit of the board camera, the moves between layout positions, the shake, and the objects that
 * adapt when the screen turns. A test that depends on the screen first puts a FixedScreen in
 * EngineServices.Screen, then builds its objects, starts the action and steps the host, because a
 * fit or a move takes effect over the following frames. The screen, Match3Manager.Instance and the
 * cameras' end events are static, so a test has to set up what it reads.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;
using QuorCasual.Demo;
using Xunit;

namespace Quor.Game.Tests.Scene;

/// <summary>
/// GetCurrent is a plain function of width over height, so these tests need neither a host nor a
/// screen.
/// </summary>
public sealed class AspectRatioTests
{
    /// <summary>
    /// The cast to float matters: in whole numbers 1080 / 1920 would be 0, while the ratio looked
    /// up is 0.5625. A square screen, ratio 1, counts as 3:4 and not as 4:3.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, CustomAspectRatio.Type.AspectRatio_9_16)]
    [InlineData(1200, 1920, CustomAspectRatio.Type.AspectRatio_10_16)]
    [InlineData(1536, 2048, CustomAspectRatio.Type.AspectRatio_3_4)]
    [InlineData(1920, 1080, CustomAspectRatio.Type.AspectRatio_16_9)]
    [InlineData(1920, 1200, CustomAspectRatio.Type.AspectRatio_16_10)]
    [InlineData(1000, 1000, CustomAspectRatio.Type.AspectRatio_3_4)]
    [InlineData(640, 960, CustomAspectRatio.Type.AspectRatio_2_3)]
    [InlineData(960, 640, CustomAspectRatio.Type.AspectRatio_3_2)]
    [InlineData(1024, 768, CustomAspectRatio.Type.AspectRatio_4_3)]
    public void ScreenShapesFallInTheirClass(int width, int height, CustomAspectRatio.Type expected) =>
        Assert.Equal(expected, CustomAspectRatio.GetCurrent(width / (float)height));

    /// <summary>
    /// Pins the edges between classes. A lower bound belongs to its class: 0.59 is already 10:16
    /// while 0.5899999 is still 9:16. The exception is 1.74, which has no class, although 1.7400001
    /// is 16:9. NaN fails every comparison and so ends without a class too.
    /// </summary>
    [Theory]
    [InlineData(1.1f, CustomAspectRatio.Type.AspectRatio_4_3)]
    [InlineData(0.71f, CustomAspectRatio.Type.AspectRatio_3_4)]
    [InlineData(0.59f, CustomAspectRatio.Type.AspectRatio_10_16)]
    [InlineData(0.64f, CustomAspectRatio.Type.AspectRatio_2_3)]
    [InlineData(1.4f, CustomAspectRatio.Type.AspectRatio_3_2)]
    [InlineData(1.55f, CustomAspectRatio.Type.AspectRatio_16_10)]
    [InlineData(1.7400001f, CustomAspectRatio.Type.AspectRatio_16_9)]
    [InlineData(1.74f, CustomAspectRatio.Type.None)]
    [InlineData(float.NaN, CustomAspectRatio.Type.None)]
    [InlineData(0.5899999f, CustomAspectRatio.Type.AspectRatio_9_16)]
    public void BoundsAreExact(float ratio, CustomAspectRatio.Type expected) =>
        Assert.Equal(expected, CustomAspectRatio.GetCurrent(ratio));
}

/// <summary>
/// The resizer is driven by hand in the first tests and through the framing demo in the later ones,
/// where the scene's own start and the window's change of size set off the fit.
/// </summary>
public sealed class CameraFitTests : FoundationTest
{
    /// <summary>
    /// The camera starts at z = -10, and the expected positions keep that z, which shows that a fit
    /// moves the camera only in x and y. The caller sets the screen before calling Resize on the
    /// result.
    /// </summary>
    private (ResizeCamera Resizer, Camera Camera) MakeResizer(int rows, int columns, AspectRatiosConf?[]? confs)
    {
        var camera = new SceneObject("Board Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var resizer = new SceneObject("Resizer").Add<ResizeCamera>();
        resizer.myCameras = new Camera?[] { camera };
        resizer.rows = rows;
        resizer.columns = columns;
        resizer.confs = confs;
        return (resizer, camera);
    }

    /// <summary>
    /// One adjustment fills every slot, so a test gets the same one whatever aspect class its
    /// screen falls in.
    /// </summary>
    private static AspectRatiosConf?[] Confs(AspectRatiosConf conf)
    {
        var confs = new AspectRatiosConf?[AspectRatioData.CONF_COUNT];
        for (var i = 0; i < confs.Length; i++) confs[i] = conf;
        return confs;
    }

    /// <summary>
    /// Worked numbers for 9:16: the view is 16.128 high, so the orthographic size, which is half
    /// the height, is 8.064. The width is 16.128 * 0.5625 = 9.072, or nine cells of 1.008, although
    /// the board has only eight columns.
    /// </summary>
    [Fact]
    public void PortraitFitOfAnEightByEightBoard()
    {
        EngineServices.Screen = new FixedScreen(1080, 1920);
        var (resizer, camera) = MakeResizer(8, 8, Confs(new AspectRatiosConf()));
        // Counts the event over the whole fit: it has to come once, when no camera is left
        // resizing, and not once for each frame.
        var raised = 0;
        ResizeCamera.OnAllCamerasResized += () => raised++;
        resizer.Resize();
        host.Step(3);
        Assert.Equal(0.004f, resizer.offset, 5);
        Assert.Equal(16.128f, resizer.height, 3);
        Assert.Equal(8.064f, resizer._size, 3);
        Assert.Equal(-0.476f, resizer._y, 3);
        Assert.Equal(3.54f, resizer._x, 3);
        Assert.Equal(8.064f, camera.OrthographicSize, 3);
        Assert.Equal(new Vector3(3.54f, -0.476f, -10f), camera.Transform.LocalPosition, new Vec3Comparer(1e-3f));
        Assert.Equal((int)CustomAspectRatio.Type.AspectRatio_9_16, resizer.currentCameraConf);
        Assert.Equal(1, raised);
        Assert.Equal(0, resizer.camerasResizing);
    }

    /// <summary>
    /// The three adjustment values are added to size, y and x in that order: y goes from -0.476 to
    /// 0.524 and x from 3.54 to 4.04. A size that comes to exactly 0 is replaced by 5, as an
    /// orthographic view of no height could show nothing.
    /// </summary>
    [Fact]
    public void AnAdjustmentCancellingTheSizeGivesFive()
    {
        EngineServices.Screen = new FixedScreen(1080, 1920);
        // This first pass is needed to fill _size. The literal -8.064 may miss the computed size
        // by a rounding remainder, and then the sum would not be 0.
        var (resizer, camera) = MakeResizer(8, 8, Confs(new AspectRatiosConf(-8.064f, 1f, 0.5f)));
        resizer.Resize();
        host.Step(3);
        // _size as computed in single precision, so the sum is exactly 0.
        resizer.confs = Confs(new AspectRatiosConf(-resizer._size, 1f, 0.5f));
        resizer.Resize();
        host.Step(3);
        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal(new Vector3(4.04f, 0.524f, -10f), camera.Transform.LocalPosition, new Vec3Comparer(1e-3f));
    }

    /// <summary>
    /// 1740 / 1000 is 1.74, the ratio that has no class. The index set beforehand, 3, has to
    /// survive, and the fit still has to finish with no camera left waiting, even with no
    /// adjustments at all.
    /// </summary>
    [Fact]
    public void ARatioWithoutClassKeepsThePreviousAdjustment()
    {
        EngineServices.Screen = new FixedScreen(1740, 1000);
        var (resizer, _) = MakeResizer(8, 8, null);
        resizer.currentCameraConf = 3;
        resizer.Resize();
        host.Step(4);
        Assert.Equal(3, resizer.currentCameraConf);
        Assert.Equal(0, resizer.camerasResizing);
    }

    /// <summary>
    /// Three screens of different classes, 9:16, 3:4 and 16:9, must give one orthographic size once
    /// the shape is forced.
    /// </summary>
    [Fact]
    public void ForcedPhoneShapeGivesTheSameFitOnEveryScreen()
    {
        var sizes = new List<float>();
        foreach (var (w, h) in new[] { (540, 960), (1536, 2048), (1920, 1080) })
        {
            EngineServices.Screen = new FixedScreen(w, h);
            var (resizer, camera) = MakeResizer(9, 9, Confs(new AspectRatiosConf()));
            resizer.forceIphone5 = true;
            resizer.Resize();
            host.Step(3);
            sizes.Add(camera.OrthographicSize);
            // Each pass removes its camera and resizer and steps once, so that the next pass works
            // with its own pair only.
            camera.SceneObject.Destroy();
            resizer.SceneObject.Destroy();
            host.Step();
        }
        Assert.All(sizes, s => Assert.Equal(sizes[0], s, 4));
    }

    /// <summary>
    /// No frame is stepped here: with nothing to wait for, Resize itself raises the event before it
    /// returns. Code that waits for the event would otherwise hang in a scene without cameras.
    /// </summary>
    [Fact]
    public void WithoutCamerasTheEventIsRaisedAtOnce()
    {
        var resizer = new SceneObject("Resizer").Add<ResizeCamera>();
        var raised = 0;
        ResizeCamera.OnAllCamerasResized += () => raised++;
        resizer.Resize();
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The resizer is fetched before Finish and kept in a local, because its fields are read after
    /// the demo has cleared them.
    /// </summary>
    [Fact]
    public void FinishLeavesTheResizerEmpty()
    {
        var demo = BoardFramingDemo.Build(8, 8);
        host.Step(3);
        var resizer = Match3Manager.Instance!.resizeCamera!;
        Assert.Equal(8, resizer.rows);
        demo.Finish();
        Assert.Null(resizer.confs);
        Assert.Equal(0, resizer.rows);
        Assert.Equal(0, resizer.columns);
        Assert.False(demo.isActive);
    }

    /// <summary>On screen, the board's cells keep one size and the board stays centred horizontally whatever its size.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(768, 1024)]
    [InlineData(960, 960)]
    public void EightAndNineCellBoardsAreFramedAlike(int width, int height)
    {
        EngineServices.Screen = new FixedScreen(width, height);
        var pixelsPerCell = new List<float>();
        foreach (var size in new[] { 8, 9 })
        {
            // The manager and its camera are looked up again in each pass, since loading the
            // second scene replaces the first one's objects.
            host.World.Scenes.Register("Framing" + size, _ => BoardFramingDemo.Build(size, size));
            host.World.Scenes.Load("Framing" + size);
            host.Step(3);
            var cam = Match3Manager.Instance!.gameCamera!.Get<Camera>()!;
            var d = 1.008f;
            var left = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
            var right = cam.WorldToScreenPoint(new Vector3((size - 1) * d, 0, 0));
            // The two points are the centres of the first and last cells, so there are size - 1
            // gaps between them: 7 for eight cells, 8 for nine. Dividing by size would make equal
            // cells look different.
            pixelsPerCell.Add((right.X - left.X) / (size - 1));
            // The middle may be off by half a percent of the width, which is 2.7 pixels on a
            // 540-pixel screen.
            Assert.InRange((left.X + right.X) / 2f, width / 2f - width * 0.005f, width / 2f + width * 0.005f);
        }
        Assert.Equal(pixelsPerCell[0], pixelsPerCell[1], 2);
    }

    /// <summary>
    /// Nothing calls Resize here. Replacing the screen and stepping is enough, so the test covers
    /// the path from the window's change of size to the new fit.
    /// </summary>
    [Fact]
    public void AWindowResizeRefitsTheBoardCamera()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        host.World.Scenes.Register("Framing", _ => BoardFramingDemo.Build(8, 8));
        host.World.Scenes.Load("Framing");
        host.Step(3);
        var cam = Match3Manager.Instance!.gameCamera!.Get<Camera>()!;
        var portraitSize = cam.OrthographicSize;
        EngineServices.Screen = new FixedScreen(960, 540);
        host.Step(4);
        Assert.NotEqual(portraitSize, cam.OrthographicSize);
        // Landscape shows the height the board scene is laid out for.
        Assert.Equal(BoardFraming.VIEW_HEIGHT * 0.5f, cam.OrthographicSize, 3);
    }
}

public sealed class LayoutCameraTests : FoundationTest
{
    /// <summary>
    /// The end event carries no argument, so the handler notes the camera's position index at that
    /// moment; the list thus shows both how often moves ended and where. The step at the end starts
    /// the camera, which puts it on the first position.
    /// </summary>
    private (LayoutCamera Camera, List<int> Ends) Make(float speed, params Vector3[] positions)
    {
        var refs = new Transform?[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            refs[i] = new SceneObject("Position " + i).Transform;
            refs[i]!.Position = positions[i];
        }
        var cam = new SceneObject("Layout Camera").Add<LayoutCamera>();
        cam.movementSpeed = speed;
        cam.positionReferences = refs;
        var ends = new List<int>();
        LayoutCamera.OnCameraEndedMoving += () => ends.Add(cam.currentPosition);
        host.Step();
        return (cam, ends);
    }

    /// <summary>
    /// At 5 units a second and 60 frames a second the first way of 2 units takes about 24 frames
    /// and the second, of 3 units, about 36, well within the limit of 600. The third request finds
    /// no further position: it logs its message and raises no event, so the list stays at 1 and 2.
    /// </summary>
    [Fact]
    public void ThreePositionsGiveTwoMovesAndOneRefusal()
    {
        var (cam, ends) = Make(5f, Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 3, 0));
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        cam.MoveToNextPosition();
        host.RunUntil(() => ends.Count == 1, 600);
        Assert.Equal(new Vector3(2, 0, 0), cam.Transform.Position);
        cam.MoveToNextPosition();
        host.RunUntil(() => ends.Count == 2, 600);
        Assert.Equal(new Vector3(2, 3, 0), cam.Transform.Position);
        cam.MoveToNextPosition();
        host.Step(5);
        Assert.Equal(new[] { 1, 2 }, ends);
        Assert.True(Logged("No me muevo. Ya estoy en la ultima posicion de camara!!"));
    }

    /// <summary>A step longer than the remaining way lands on the target and ends the move in that frame.</summary>
    [Theory]
    [InlineData(120f, 1f)]  // 2 units per frame against 1 unit of way
    [InlineData(20f, 0.1f)] // already within the arrival window
    [InlineData(1000f, 3f)]
    public void AMoveThatWouldOvershootSnapsAndEnds(float speed, float distance)
    {
        // A frame is 1/60 s, so speed 20 covers 0.33 units against a way of 0.1, and speed 1000
        // covers 16.7 against 3. Five more frames show that the end is not reported again.
        var (cam, ends) = Make(speed, Vector3.Zero, new Vector3(distance, 0, 0));
        cam.MoveToNextPosition();
        host.Step();
        Assert.Equal(new Vector3(distance, 0, 0), cam.Transform.Position);
        Assert.Single(ends);
        host.Step(5);
        Assert.Single(ends);
    }
}

public sealed class CameraShakeTests : FoundationTest
{
    /// <summary>
    /// The step before the shake lets the component start while the camera is at rest. Offsets are
    /// measured from that place, with a small allowance for rounding in the subtraction.
    /// </summary>
    [Fact]
    public void ShakesAroundItsRestPositionThenReturns()
    {
        var cam = new SceneObject("Render Camera");
        cam.Transform.LocalPosition = new Vector3(1, 2, -10);
        var shake = cam.Add<CameraShake>();
        host.Step();
        shake.shake = 0.5f;
        var moved = false;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            var offset = cam.Transform.LocalPosition - new Vector3(1, 2, -10);
            Assert.True(offset.Length() <= shake.shakeAmount + 1e-4f);
            // One frame's offset might happen to be zero, so it is enough that one of the twenty
            // moved the camera.
            moved |= offset != Vector3.Zero;
        }
        Assert.True(moved);
        host.Step(30);
        Assert.Equal(0f, shake.shake);
        Assert.Equal(new Vector3(1, 2, -10), cam.Transform.LocalPosition);
    }
}

/// <summary>
/// Compares by distance, not by component. Vectors that count as equal must share a hash code, and
/// with a tolerance only a constant can promise that.
/// </summary>
public sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}

public sealed class BoardFramingDemoInputTests : FoundationTest
{
    /// <summary>
    /// The tap is aimed through the fitted camera, so the scene is stepped first; a pixel taken
    /// before the fit would miss the gem. The neighbour that stays still shows that only the gem
    /// under the pointer reacts.
    /// </summary>
    [Fact]
    public void ATapOnAGemReachesTheSceneInputAndPulsesIt()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        var mouse = Quor.Engine.Input.VirtualInputSource.Install(host.World);
        host.World.Scenes.Register("Framing", _ => BoardFramingDemo.Build(8, 8));
        host.World.Scenes.Load("Framing");
        host.Step(3);
        var cam = Match3Manager.Instance!.gameCamera!.Get<Camera>()!;
        var gem = host.World.FindByName("Gem [2,3]")!;
        var screen = cam.WorldToScreenPoint(gem.Transform.Position);
        mouse.Tap(host, new Vector2(screen.X, screen.Y));
        host.Step(3);
        Assert.True(Quor.Engine.Tweens.Tweening.IsTweening(gem));
        Assert.False(Quor.Engine.Tweens.Tweening.IsTweening(host.World.FindByName("Gem [2,4]")!));
    }
}

public sealed class ScreenShapeFollowerTests : FoundationTest
{
    /// <summary>
    /// Both the angle and the orthographic size are set, whichever projection is chosen, so each
    /// test knows its starting values.
    /// </summary>
    private Camera MakeCamera(bool orthographic)
    {
        var cam = new SceneObject("Cam").Add<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60f;
        cam.OrthographicSize = 5f;
        return cam;
    }

    /// <summary>
    /// The view's width is held at that of a 4:3 screen: 2 * atan(tan(30°) * 1.3333 / 1.7778) is
    /// 46.83 degrees. The full 16:9 ratio is used here, without the cap that the viewport test
    /// shows.
    /// </summary>
    [Fact]
    public void APerspectiveCameraKeepsItsHorizontalViewOnAWideScreen()
    {
        EngineServices.Screen = new FixedScreen(1920, 1080);
        var cam = MakeCamera(false);
        var keeper = cam.SceneObject.Add<HorizontalFOVCamera>();
        keeper.UpdateCameraFOV();
        Assert.Equal(46.83f, cam.FieldOfView, 1);
    }

    /// <summary>
    /// The 16:9 ratio is capped at 1.6. The viewport grows by 1.6 / 1.3333 = 1.2, from 0.5 to 0.6,
    /// and the size shrinks by the same factor, from 5 to 4.1667.
    /// </summary>
    [Fact]
    public void ALandscapeViewportWidensWithTheCappedRatio()
    {
        EngineServices.Screen = new FixedScreen(1920, 1080);
        var cam = MakeCamera(true);
        var keeper = cam.SceneObject.Add<HorizontalFOVCamera>();
        keeper.landscapeNormalizedViewPort = new ViewportRect(0, 0, 0.5f, 1);
        keeper.UpdateCameraFOV();
        Assert.Equal(0.6f, cam.Rect.Width, 4);
        Assert.Equal(5f * 1.3333334f / 1.6f, cam.OrthographicSize, 4);
        // Back in portrait a full-screen portrait setting leaves the viewport as it was.
        EngineServices.Screen = new FixedScreen(1080, 1920);
        keeper.UpdateCameraFOV();
        Assert.Equal(0.6f, cam.Rect.Width, 4);
        Assert.Equal(5f, cam.OrthographicSize);
    }

    /// <summary>
    /// The listener has to exist before the screen changes, as it passes the turn on to the camera;
    /// the test never calls UpdateCameraFOV. The starting angle must come back exactly, so turns do
    /// not add up.
    /// </summary>
    [Fact]
    public void InPortraitTheDefaultsLeaveTheCameraAloneAndRestoreItAfterATurn()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        _ = TamblinGames.Core.Utils.OrientationListener.Instance;
        var cam = MakeCamera(false);
        cam.SceneObject.Add<HorizontalFOVCamera>();
        host.Step();
        Assert.Equal(60f, cam.FieldOfView);
        EngineServices.Screen = new FixedScreen(960, 540);
        host.Step();
        Assert.NotEqual(60f, cam.FieldOfView);
        EngineServices.Screen = new FixedScreen(540, 960);
        host.Step();
        Assert.Equal(60f, cam.FieldOfView);
    }

    /// <summary>
    /// An orthographic size of 5 shows 10 units of height, so the object becomes 5.625 wide in
    /// portrait and 17.78 in landscape. The idle one has no scaleOnStart: it never gets a first
    /// fit, records no original scale and ignores the turn.
    /// </summary>
    [Fact]
    public void AnObjectSpansTheViewAndFollowsTurnsOnlyAfterAFirstFit()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        _ = TamblinGames.Core.Utils.OrientationListener.Instance;
        var cam = MakeCamera(true);
        var fitted = new SceneObject("Background").Add<ScaleToCamera>();
        fitted.myCamera = cam;
        fitted.scaleObject = true;
        fitted.scaleOnStart = true;
        var idle = new SceneObject("Idle").Add<ScaleToCamera>();
        idle.myCamera = cam;
        idle.scaleObject = true;
        host.Step();
        Assert.Equal(10f * 540f / 960f, fitted.Transform.LocalScale.X, 3);
        EngineServices.Screen = new FixedScreen(960, 540);
        host.Step(3);
        Assert.Equal(10f * 960f / 540f, fitted.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.One, idle.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, idle.originalScale);
    }
}
