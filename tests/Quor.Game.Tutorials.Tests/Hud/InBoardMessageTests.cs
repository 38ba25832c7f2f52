/*
 * Tests for the message banner of the board and for the keeper that holds UI on the screen.
 * Banner() builds a small board first and then the banner on a new canvas; each test then drives
 * the banner directly and steps the host so that the animator and timers move on. A banner takes
 * one message at a time, and isAvailable tells whether it is free for the next. The keeper tests
 * need only a minimal board: one checks the point arithmetic without running frames, the other
 * lets the component move a rectangle over a few frames.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.UI;
using Message = QuorCasual.UI.InBoardMessageController.Message;

namespace Quor.Game.Tests.Hud;

/// <summary>The in-board message banner as the HUD builds it (one message at a time, the reshuffle's wait) and the on-screen keeper.</summary>
public sealed class InBoardMessageTests : MechanicsFixture
{
    /// <summary>
    /// Builds the board before the banner, as the reshuffle notice acts on the board's shuffle as
    /// well as on the labels.
    /// </summary>
    private InBoardMessageController Banner()
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        return HudWidgets.BuildMessageBanner(Canvas.Create("Messages").SceneObject);
    }

    // message, shown in red, animator state after a frame
    [Theory]
    [InlineData(Message.EndBoard, false, "Entry")]
    [InlineData(Message.Reshuffle, false, "Entry")]
    [InlineData(Message.LastMoves, false, "Entry")]
    [InlineData(Message.YourTurn, false, "PlayerToPlayer")]
    [InlineData(Message.EnemyTurn, true, "EnemyToEnemy")]
    [InlineData(Message.YourExtraTurn, false, "PlayerToEnemy")]
    [InlineData(Message.EnemyExtraTurn, true, "EnemyToPlayer")]
    public void Each_message_plays_its_entry_in_its_colours(Message message, bool red, string state)
    {
        var banner = Banner();
        banner.Show(message);
        host.Step(2);
        Assert.False(banner.isAvailable);
        // Without an application manager the keys stand for the texts.
        Assert.Equal(InBoardMessageController.Table[message].Key.ToUpperInvariant(), banner.text!.text);
        Assert.Equal(banner.text.text, banner.text2!.text);
        // Colours follow the side: only the two enemy messages expect the red pair, the neutral
        // ones share blue with the player's.
        Assert.Equal(red ? banner.redBackgroundColor : banner.blueBackgroundColor, banner.backgroundImage!.Color);
        Assert.Equal(red ? banner.redTextColor : banner.blueTextColor, banner.text.color);
        Assert.Equal(state, banner.messageAnimator!.GetCurrentStateInfo().Name);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("[InBoardMessageController] - InitTexts: QuorManager.Instance is NULL"));
    }

    [Fact]
    public void A_message_asked_for_while_one_plays_is_dropped_and_the_banner_is_free_again_once_it_has_played()
    {
        var banner = Banner();
        // The result is false although the notice is taken up: the label reads the reshuffle key
        // further down.
        Assert.False(banner.ShowReshuffle());
        host.RunSeconds(0.5f);
        banner.HandleOnSetAsLastTurns(); // the moves counter turned red meanwhile: no last-moves message
        // currentMessage already names the dropped message while the label still shows the
        // reshuffle, so it does not tell what is on screen.
        Assert.Equal(Message.LastMoves, banner.currentMessage);
        Assert.Equal("GAME_MESSAGE_RESHUFFLE", banner.text!.text);
        // With the earlier half second this makes 1.1 s since the notice was shown, just past its
        // wait of one second.
        host.RunSeconds(0.6f);
        Assert.True(banner.isAvailable);
        banner.ShowLastMoves();
        Assert.Equal("GAME_MESSAGE_LASTMOVES", banner.text.text);
        host.RunSeconds(2f);
        Assert.Equal("Idle", banner.messageAnimator!.GetCurrentStateInfo().Name);
        Assert.Equal(0f, banner.Get<CanvasGroup>()!.Alpha, 3); // hidden between messages
    }

    [Fact]
    public void The_extra_turn_banner_takes_one_side_at_a_time_and_exits_only_when_showing()
    {
        var banner = Banner();
        banner.isExtraTurnMessage = true;
        banner.ShowExtraMove(true);
        // Asks for the other side while the first is still up; isExtraTurn staying true shows that
        // the call changed nothing.
        banner.ShowExtraMove(false);
        Assert.True(banner.isExtraTurn);
        Assert.False(banner.isAvailableMessageExtraTurn);
        banner.ExitExtraTurn();
        Assert.False(banner.isExtraTurn);
        // A second exit with nothing showing has to be harmless.
        banner.ExitExtraTurn();
        // Called by hand, so no frame has to run; it frees both the extra-turn flag and the
        // general one.
        banner.OnMessageAvailable();
        Assert.True(banner.isAvailableMessageExtraTurn);
        Assert.True(banner.isAvailable);
    }

    // band bottom, band top, screen point (shares of the screen) → inside, clamped point
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f, true, 0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f, 0.5f, 0.95f, false, 0.5f, 0.9f)]
    [InlineData(0.1f, 0.9f, 0.5f, 0.05f, false, 0.5f, 0.1f)]
    [InlineData(0f, 1f, -0.2f, 1.2f, false, 0f, 1f)]
    [InlineData(0f, 1f, 1f, 0f, true, 1f, 0f)]
    public void The_keeper_keeps_points_within_its_band_of_the_screen(float bottom, float top, float x, float y, bool inside, float cx, float cy)
    {
        Build("1 2 3");
        var keeper = new SceneObject("Kept").Add<InScreenKeeper>();
        keeper.clampBottomPercentage = bottom;
        keeper.clampUpperPercentage = top;
        float w = EngineServices.Screen.Width, h = EngineServices.Screen.Height;
        // Turns the shares into pixels; the depth of 3 is there to show that clamping leaves Z
        // alone.
        var point = new Vector3(x * w, y * h, 3f);
        Assert.Equal(inside, keeper.IsInScreen(point));
        var clamped = keeper.ClampScreenPosIntoScreen(point);
        Assert.Equal(new Vector3(cx * w, cy * h, 3f), clamped);
        var outside = keeper.OutDiff(point);
        // OutDiff measures against the whole screen, not the band: a point at 0.95 of the height
        // with the band's top at 0.9 is clamped, yet its difference is 0. At x = -0.2 the result
        // is -0.2 of the width, at y = 1.2 it is 0.2 of the height.
        Assert.Equal(x < 0 ? x * w : x > 1 ? (x - 1) * w : 0, outside.X, 2);
        Assert.Equal(y < 0 ? y * h : y > 1 ? (y - 1) * h : 0, outside.Y, 2);
    }

    [Fact]
    public void A_rectangle_above_the_band_is_moved_down_until_its_top_lies_on_the_band()
    {
        Build("1 2 3");
        var camera = new SceneObject("HUD Camera").Add<Camera>();
        camera.Orthographic = true;
        // A half height of 5 makes the view run from -5 to 5 in world Y.
        camera.OrthographicSize = 5f;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var rect = RectTransform.Create("Banner");
        rect.SizeDelta = new Vector2(2f, 2f);
        rect.Transform.Position = new Vector3(0f, 4.5f, 0f); // its top at 5.5, above the screen's top at 5
        var keeper = rect.SceneObject.Add<InScreenKeeper>();
        keeper.uiCamera = camera;
        host.Step(2);
        // The rectangle is 2 high, so its centre has to drop from 4.5 to 4 for its top to lie at
        // 5.
        Assert.Equal(4f, rect.Transform.Position.Y, 2);
        host.Step(2);
        Assert.Equal(4f, rect.Transform.Position.Y, 2); // inside now: left where it is
    }
}
