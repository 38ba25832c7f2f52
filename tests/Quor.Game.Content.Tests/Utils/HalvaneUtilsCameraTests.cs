/*
 * Checks HalvaneUtils against small scenes built in memory: which camera draws a layer, how one
 * camera blends into another, how a camera is backed up, and how sprites and object trees are
 * read. The layer tests depend on a constructor that gives each lookup source its own camera and
 * records it by a short key, so results are compared by identity. The blend tests instead depend
 * on time, so they step the host between calls. Several cases also read the log, because a logged
 * message is the only sign that a search or a refusal took place.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.UI;
using QuorCasual.Utils;
using Xunit;

namespace Quor.Game.Tests.Utils;

/// <summary>
/// Layer names are shared static state, so the constructor fills them in and Dispose blanks them
/// again; a test that skipped either half would affect the tests after it.
/// </summary>
public sealed class CameraLayerTests : FoundationTest
{
    /// <summary>
    /// The position in this array decides the layer number: entry i becomes layer 8 + i, so
    /// "BoardTile" is layer 10 and "Something Else" is 16. That last name belongs to no camera and
    /// exercises the fallback.
    /// </summary>
    private static readonly string[] LayerNames =
    {
        "Perspective Background VFX", "Perspective Background VFX Front", "BoardTile", "Foreground", "FirstLayer",
        "Tutorials", "BoardTile Front", "Perspective Board", "Something Else",
    };

    private readonly Dictionary<string, Camera> cameras = new();

    public CameraLayerTests() : base(0.5f)
    {
        for (var i = 0; i < LayerNames.Length; i++) Layers.SetName(8 + i, LayerNames[i]);
        // Puts each camera on an object of its own, so a test can destroy or deactivate one
        // without touching the others.
        Camera Cam(string name)
        {
            var c = new SceneObject(name).Add<Camera>();
            cameras[name] = c;
            return c;
        }
        var game = new SceneObject("QuorGame").Add<QuorGame>();
        // The board scene's owner asks the application manager to start, which switches the game's log off; these tests read it.
        global::Debug.DevelopmentLogs = true;
        game.perspectiveCamera = Cam("perspective");
        game.perspectiveFrontLayoutCamera = Cam("perspectiveFront");
        game.worldMiddleGroundCamera = Cam("middleGround");
        game.ortographicCameraFront = Cam("orthoFront");
        game.perspectiveInBoardCamera = Cam("perspectiveBoard");
        game.Layout = new SceneObject("Layout").Add<BaseLayout>();
        game.Layout.firstPlaneCamera = Cam("firstPlane");
        game.UI = new SceneObject("HUD").Add<GameUiController>();
        game.UI.uiCamera = Cam("hud");
        // This source holds the camera's scene object and not the camera itself, so the lookup has
        // to fetch the component from it.
        new SceneObject("Match3Manager").Add<Match3Manager>().gameCamera = Cam("board").SceneObject;
        new SceneObject("Tutorials").Add<TutorialBoardController>().tutorialsCamera = Cam("tutorials");
    }

    public override void Dispose()
    {
        // Blanks the same range the constructor named, 8 to 16, before the base class tears the
        // host down.
        for (var i = 0; i < LayerNames.Length; i++) Layers.SetName(8 + i, "");
        base.Dispose();
    }

    /// <summary>
    /// "UI" is not among the names registered here, so it maps directly to layer 5; other names go
    /// through the table.
    /// </summary>
    private static int Layer(string name) => name == "UI" ? 5 : Layers.NameToLayer(name);

    /// <summary>
    /// Each row pairs a layer with the key of the one camera expected for it. The last row shows
    /// that a layer without its own camera falls back to the middle ground camera, the same one
    /// "Foreground" uses.
    /// </summary>
    [Theory]
    [InlineData("Perspective Background VFX", "perspective")]
    [InlineData("Perspective Background VFX Front", "perspectiveFront")]
    [InlineData("BoardTile", "board")]
    [InlineData("Foreground", "middleGround")]
    [InlineData("FirstLayer", "firstPlane")]
    [InlineData("UI", "hud")]
    [InlineData("Tutorials", "tutorials")]
    [InlineData("BoardTile Front", "orthoFront")]
    [InlineData("Perspective Board", "perspectiveBoard")]
    [InlineData("Something Else", "middleGround")]
    public void EachLayerHasItsCamera(string layer, string camera) =>
        Assert.Same(cameras[camera], HalvaneUtils.Instance!.GetCameraLayer(Layer(layer), false));

    /// <summary>
    /// The first call searches, logs once and remembers the camera. The second call is answered
    /// from that memory, so the disabled board camera stays disabled even though true is passed.
    /// Destroying the camera makes the remembered entry useless, and the next call searches again.
    /// </summary>
    [Fact]
    public void OnlyASearchSwitchesTheCameraOn()
    {
        var u = HalvaneUtils.Instance!;
        var board = cameras["board"];
        Assert.Same(board, u.GetCameraLayer(Layer("BoardTile"), false));
        board.Enabled = false;
        Assert.Same(board, u.GetCameraLayer(Layer("BoardTile"), true));
        Assert.False(board.Enabled);
        Assert.Equal(1, CountLogged("Not set camera for layer BoardTile . Searching..."));
        board.SceneObject.Destroy();
        // The step lets the destruction take effect before the lookup is repeated.
        host.Step();
        var next = new SceneObject("next board").Add<Camera>();
        // Both the component and its object are switched off, because the search must turn on both
        // for the camera to draw.
        next.Enabled = false;
        next.SceneObject.SetActive(false);
        Match3Manager.Instance!.gameCamera = next.SceneObject;
        Assert.Same(next, u.GetCameraLayer(Layer("BoardTile"), true));
        Assert.True(next.Enabled);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.Equal(2, CountLogged("Not set camera for layer BoardTile . Searching..."));
    }

    /// <summary>
    /// The log count is the point here: two calls give two search messages, so a null result does
    /// not stop the next call from searching again.
    /// </summary>
    [Fact]
    public void AMissingCameraIsCachedAsNone()
    {
        var u = HalvaneUtils.Instance!;
        // No world layout at all: the board scene's owner finds none in the scene either.
        Quor.Engine.Loop.World.Current.DestroyImmediate(QuorGame.Instance!.Layout!.SceneObject);
        QuorGame.Instance.Layout = null;
        Assert.Null(u.GetCameraLayer(Layer("FirstLayer"), true));
        Assert.Null(u.GetCameraLayer(Layer("FirstLayer"), true));
        Assert.Equal(2, CountLogged("Not set camera for layer FirstLayer . Searching..."));
    }

    /// <summary>
    /// The tile sits one unit right of and one unit above the board camera, away from the centre,
    /// and the two cameras differ in position. A plain copy of the world position would therefore
    /// land elsewhere on the HUD camera's view.
    /// </summary>
    [Fact]
    public void MovingBetweenLayerCamerasKeepsTheScreenPlace()
    {
        // A fixed screen size keeps the aspect ratio, and so the viewport coordinates, the same on
        // each machine.
        EngineServices.Screen = new FixedScreen(540, 960);
        var board = cameras["board"];
        board.Transform.Position = new Vector3(3.5f, -3.5f, -10f);
        var hud = cameras["hud"];
        hud.Transform.Position = new Vector3(100f, 0f, -10f);
        hud.OrthographicSize = 9f;
        var thing = new SceneObject("Tile") { Layer = Layer("BoardTile") };
        var child = new SceneObject("Glow", thing.Transform);
        thing.Transform.Position = new Vector3(4.5f, -2.5f, 0f);
        var before = board.WorldToViewportPoint(thing.Transform.Position);
        HalvaneUtils.Instance!.ChangeLayerInSameViewportPosition(thing, 5, 2f);
        var after = hud.WorldToViewportPoint(thing.Transform.Position);
        Assert.Equal(before.X, after.X, 4);
        Assert.Equal(before.Y, after.Y, 4);
        // The last argument becomes the world depth, while x and y are worked out from the
        // viewport; the new layer also reaches the children.
        Assert.Equal(2f, thing.Transform.Position.Z);
        Assert.Equal(5, child.Layer);
    }
}

public sealed class CameraBlendTests : FoundationTest
{
    public CameraBlendTests() : base(0.5f)
    {
        // Raises the cap on a frame's delta above the half-second step, which could otherwise be
        // cut short and make the blend take more calls.
        host.World.Clock.MaximumDelta = 1f;
        host.Step();
    }

    /// <summary>
    /// InitBlending is deliberately not called: the blend must then return false, log a message and
    /// leave the first camera where it was.
    /// </summary>
    [Fact]
    public void BlendingBeforeItsStartChangesNothing()
    {
        var a = new SceneObject("A").Add<Camera>();
        var b = new SceneObject("B").Add<Camera>();
        b.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(HalvaneUtils.Instance!.BlendCameraProperties(a, b));
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.True(Logged("You must initialize the blending first"));
    }

    /// <summary>
    /// Four steps of 0.5 seconds make up the two seconds, so the first four calls return false and
    /// the fifth returns true, raises the event once and lands exactly on the target's pose and
    /// field of view.
    /// </summary>
    [Fact]
    public void ATwoSecondBlendAtHalfSecondStepsEndsOnItsFifthStep()
    {
        var u = HalvaneUtils.Instance!;
        var a = new SceneObject("A").Add<Camera>();
        a.FieldOfView = 40f;
        var b = new SceneObject("B").Add<Camera>();
        b.Transform.Position = new Vector3(8, 2, 0);
        b.FieldOfView = 60f;
        var finished = 0;
        HalvaneUtils.OnFinishedBlending += () => finished++;
        u.InitBlending(a);
        var results = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            results.Add(u.BlendCameraProperties(a, b));
            host.Step();
        }
        Assert.Equal(new[] { false, false, false, false, true }, results);
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(8, 2, 0), a.Transform.Position);
        Assert.Equal(60f, a.FieldOfView);
        Assert.Equal(0f, u.blendTime);
        // Finishing resets blendTime but leaves isBlending set, so that flag alone does not tell
        // whether a blend is still under way.
        Assert.True(u.isBlending);
    }

    /// <summary>
    /// The camera moves to (9, 9, 9) between the two calls, yet the backup still holds (1, 2, 3),
    /// so the second call kept the existing one. The backup shares the camera's parent, which keeps
    /// local positions comparable, and is inactive.
    /// </summary>
    [Fact]
    public void TheBackupIsMadeOnceWithTheFirstPose()
    {
        var u = HalvaneUtils.Instance!;
        Assert.Null(u.GetBackup());
        Assert.True(Logged("No backup camera to load from"));
        var rig = new SceneObject("Rig");
        var cam = new SceneObject("Hub Camera", rig.Transform).Add<Camera>();
        cam.Transform.LocalPosition = new Vector3(1, 2, 3);
        cam.CullingMask = 0b1011;
        cam.Depth = 4;
        u.CreateBackupIfNotExists(cam);
        cam.Transform.LocalPosition = new Vector3(9, 9, 9);
        u.CreateBackupIfNotExists(cam);
        var backup = u.GetBackup()!;
        Assert.Equal("Camera Backup", backup.SceneObject.Name);
        Assert.False(backup.SceneObject.ActiveSelf);
        Assert.Same(rig.Transform, backup.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), backup.Transform.LocalPosition);
        Assert.Equal(0b1011, backup.CullingMask);
        Assert.Equal(4f, backup.Depth);
    }

    /// <summary>
    /// The first sprite spans the full width of 8 but only half the height, and width alone is
    /// enough to get the sheet itself back. The second starts at (4, 1), so the red pixel at (5, 1)
    /// must appear at (1, 0) in the cut-out copy.
    /// </summary>
    [Fact]
    public void ATextureCoveringTheSpritesWidthIsTheSpritesOwn()
    {
        var texture = new Texture(8, 4, "sheet");
        texture.SetPixel(5, 1, new Color32(255, 0, 0, 255));
        Assert.Same(texture, HalvaneUtils.GetTextureFromSprite(new Sprite(texture, (0, 0, 8, 2), new Vector2(0.5f))));
        var part = HalvaneUtils.GetTextureFromSprite(new Sprite(texture, (4, 1, 2, 2), new Vector2(0.5f)));
        Assert.NotSame(texture, part);
        Assert.Equal((2, 2), (part.Width, part.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), part.GetPixel(1, 0));
    }
}

public sealed class HierarchyHelperTests : FoundationTest
{
    /// <summary>
    /// B is inactive and still appears with its child, so these walks do not filter on activity.
    /// Depth-first order places A's children before B, and the tagged list keeps that order.
    /// </summary>
    [Fact]
    public void DescendantsAreDepthFirstAndTaggedOnesFollowTheSameOrder()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root.Transform) { Tag = "Goal" };
        var a1 = new SceneObject("A1", a.Transform);
        var a2 = new SceneObject("A2", a.Transform) { Tag = "Goal" };
        var b = new SceneObject("B", root.Transform);
        b.SetActive(false);
        var b1 = new SceneObject("B1", b.Transform) { Tag = "Goal" };
        var u = HalvaneUtils.Instance!;
        Assert.Equal(new[] { "A", "A1", "A2", "B", "B1" }, u.GetAllDescendantsOf(root.Transform).Select(t => t.Owner.Name));
        Assert.Equal(new[] { "A", "B" }, u.GetChildrenOf(root.Transform).Select(t => t.Owner.Name));
        Assert.Equal(new[] { a, a2, b1 }, u.GetChildrenWithTag(root, "Goal"));
        b1.Add<Camera>();
        Assert.Same(b1.Get<Camera>(), u.GetComponentInChildrenInactive<Camera>(root.Transform));
        Assert.Null(u.GetComponentInChildrenButNotParent<Camera>(root.Transform));
        Assert.True(Logged("Child not found"));
        // A null transform gives an empty result and a log message, not an exception.
        Assert.Empty(u.GetComponentsInChildrenButNotParent<Camera>(null));
        Assert.True(Logged("Transform null"));
        Assert.Null(u.GetSafeComponent<Camera>(a1));
        Assert.True(Logged("Expected to find component of type Camera but found none"));
    }
}
