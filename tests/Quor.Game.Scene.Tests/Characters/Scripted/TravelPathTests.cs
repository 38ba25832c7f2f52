/*
 * Checks how points given in percent of the screen land on the board, and how a traveller flies
 * from an entry point over its target to an exit. The constructor fixes a 540×960 screen and a
 * camera at (1, 2), which all expected positions are computed from. Helper prepares a flight
 * straight across at half height, and the flight tests then step the host and count the arrival
 * callbacks.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>Screen-percentage points through the board camera, and a traveller flown over a target.</summary>
public sealed class TravelPathTests : ScriptedStepFixture, IDisposable
{
    private const string TRAVELLER = "Tests/Scripted/Traveller";
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the screen as it was
    /// before any of the fixture's set-up.
    /// </summary>
    private readonly IScreenInfo screenBefore = EngineServices.Screen;

    public TravelPathTests()
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3");
        ResourceLibrary.RegisterTemplate(TRAVELLER, _ => { });
        // The shape of the screen sets the visible width: 540 / 960 × 5 gives the half width of
        // 2.8125 used throughout.
        EngineServices.Screen = new FixedScreen(540, 960);
        var camera = new SceneObject("Board camera").Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(1f, 2f, -10f);
        demo.manager.gameCamera = camera.SceneObject;
    }

    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here and not on the
    /// base method this one hides. The base clean-up therefore has to be called by hand.
    /// </summary>
    public new void Dispose()
    {
        EngineServices.Screen = screenBefore;
        base.Dispose();
    }

    /// <summary>
    /// The last row separates the two results: 33.3 % of 540 is 179.82 and is cut to pixel 179,
    /// while the board position still comes from the uncut percentage.
    /// </summary>
    public static TheoryData<float, float, int, int, float, float> Points() => new()
    {
        // percentages, pixels on 540×960, board position (camera at (1, 2), half height 5, half width 2.8125)
        { 50f, 50f, 270, 480, 1f, 2f },
        { 0f, 0f, 0, 0, 1f - 2.8125f, -3f },
        { 100f, 100f, 540, 960, 1f + 2.8125f, 7f },
        { 33.3f, 10.01f, 179, 96, 1f + (0.333f - 0.5f) * 5.625f, 2f + (0.1001f - 0.5f) * 10f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_screen_point_gives_truncated_pixels_and_its_board_position(float w, float h, int px, int py, float x, float y)
    {
        var point = new ScreenCoords(w, h);
        Assert.Equal(px, point.GetWidthScreenCoord());
        Assert.Equal(py, point.GetHeightScreenCoord());
        Assert.Equal(w / 100f * 540f, point.GetWidthScreenCoordInFloat(), 3);
        var at = point.GetBoardPosition();
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Fact]
    public void A_screen_point_maps_to_the_same_spot_on_any_window_of_the_same_shape()
    {
        var point = new ScreenCoords(20f, 75f);
        var small = point.GetBoardPosition();
        // Doubling both sides keeps the ratio at 0.5625, so the visible board area and the
        // expected point stay the same.
        EngineServices.Screen = new FixedScreen(1080, 1920);
        Assert.Equal(small.X, point.GetBoardPosition().X, 3);
        Assert.Equal(small.Y, point.GetBoardPosition().Y, 3);
    }

    [Fact]
    public void Without_a_board_or_a_layout_camera_a_screen_point_is_the_origin()
    {
        demo.manager.gameCamera = null;
        Assert.Equal(Vector2.Zero, new ScreenCoords(80f, 80f).GetBoardPosition());
        Assert.Equal(Vector2.Zero, new ScreenCoords(80f, 80f).GetLayoutPosition(3f));
    }

    /// <summary>
    /// The flight covers 5.625 units from left edge to right edge; an empty or unknown traveller
    /// name is allowed and is used to test a flight without a picture.
    /// </summary>
    private TravelAnimHelper Helper(string traveller)
    {
        var animator = new SceneObject("Animator").Add<ProbeAnimator>();
        var helper = new TravelAnimHelper
        {
            travellerPrefabName = traveller,
            moveSpeed = 5f,
            travelCoord = new TravelNodes { entryCoords = new ScreenCoords(0f, 50f), exitCoords = new ScreenCoords(100f, 50f) },
        };
        helper.Init(animator);
        return helper;
    }

    [Fact]
    public void A_traveller_passes_its_target_reports_once_and_is_removed_at_the_exit()
    {
        var helper = Helper(TRAVELLER);
        var target = new Vector3(1f, 2f, 0.5f);
        var path = helper.TravelPath(target);
        // The ends of the path take x and y from the screen points but z from the target, so the
        // traveller flies at its target's depth.
        Assert.Equal(new Vector3(1f - 2.8125f, 2f, 0.5f), path[0]);
        Assert.Equal(new Vector3(1f + 2.8125f, 2f, 0.5f), path[2]);
        var arrived = 0;
        helper.DoTravelAnim(target, () => arrived++);
        var traveller = helper.TravellerGO!;
        Assert.Equal(path[0], traveller.Transform.Position);
        host.Step(3);
        Assert.Equal(0, arrived);
        // The target is 2.8125 units from the entry. At 5 units a second that is about 0.56 s, and
        // the exit about 1.13 s, so this pause ends between the two and the next one past the
        // exit.
        host.RunSeconds(0.7f);
        Assert.Equal(1, arrived);
        host.RunSeconds(1f);
        Assert.Equal(1, arrived);
        Assert.False(traveller.IsAlive());
    }

    [Fact]
    public void A_target_beside_the_entry_is_reported_in_a_later_frame_while_the_traveller_flies_on_to_the_exit()
    {
        var helper = Helper(TRAVELLER);
        // The entry point (0 %, 50 %) lies at (1 - 2.8125, 2); the target is 0.2 units from it.
        var target = new Vector3(1f - 2.8125f + 0.2f, 2f, 0f);
        var arrived = 0;
        helper.DoTravelAnim(target, () => arrived++);
        var traveller = helper.TravellerGO!;
        // Even with 0.2 units to go the callback must not run inside DoTravelAnim, so a caller can
        // finish its own work first.
        Assert.Equal(0, arrived);
        host.Step(2);
        Assert.Equal(1, arrived);
        Assert.True(traveller.IsAlive(), "the traveller flies on past its target");
        host.RunSeconds(2f);
        Assert.Equal(1, arrived);
        Assert.False(traveller.IsAlive());
    }

    /// <summary>
    /// No frame is stepped here, so each callback has to run inside DoTravelAnim. A target at the
    /// origin counts as no target, even with a valid traveller.
    /// </summary>
    [Fact]
    public void A_travel_without_a_traveller_or_to_the_origin_reports_its_end_at_once()
    {
        var arrived = 0;
        Helper("").DoTravelAnim(new Vector3(1f, 2f, 0f), () => arrived++);
        Helper("Tests/Scripted/NoSuchTraveller").DoTravelAnim(new Vector3(1f, 2f, 0f), () => arrived++);
        Helper(TRAVELLER).DoTravelAnim(Vector3.Zero, () => arrived++);
        Assert.Equal(3, arrived);
    }
}
