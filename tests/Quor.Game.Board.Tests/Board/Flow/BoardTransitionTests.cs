/*
 * Exercises how a board fades in and out and how an object is placed on screens of different
 * shape. The fade tests set up a demo board with Play, start a fade and advance frames with
 * host.Step, so their expectations depend on how many frames have passed. The alignment test needs
 * no board and no frames: it calls Realign directly and compares positions.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Flow;

public class BoardTransitionTests : PlayFixture
{
    [Fact]
    public void A_fade_in_waits_its_delay_and_a_hide_during_it_fades_out_from_full_opacity()
    {
        Play("1 2 3", "2 3 1", "3 1 2");
        var fade = new SceneObject("Fade").Add<RenderCameraFade>();
        var cell = demo.grid[0, 0]!.GetInChildren<SpriteRenderer>(true);

        // The delay lasts 0.1 s and the fade 0.5 s. Three frames must end inside the delay and
        // fifteen between 0.1 and 0.6 s, so these counts depend on the host's frame time.
        fade.HandleOnFadeInBoard(0.1f, 0.5f);
        host.Step(3);
        Assert.False(fade.startFadeIn); // still in the delay
        host.Step(12);
        Assert.True(fade.startFadeIn);
        Assert.InRange(fade.Alpha, 0.01f, 0.99f);
        if (cell != null) Assert.InRange(cell.Color.A, 0f, 0.99f);

        // The fade in is only partway here, yet the fade out begins from 1: after one frame Alpha
        // is still at least 0.9.
        fade.HandleOnFadeOutBoard(0f, 0.5f);
        host.Step();
        Assert.False(fade.startFadeIn);
        Assert.True(fade.startFadeOut);
        Assert.InRange(fade.Alpha, 0.9f, 1f);
        host.Step(40);
        Assert.False(fade.startFadeOut);
        Assert.Equal(0f, fade.Alpha, 3);
    }

    [Fact]
    public void A_fade_of_no_duration_sets_the_final_opacity_in_its_first_frame()
    {
        Play("1 2 3", "2 3 1", "3 1 2");
        var fade = new SceneObject("Fade").Add<RenderCameraFade>();
        fade.DoFadeIn(0f);
        host.Step();
        Assert.Equal(1f, fade.Alpha, 3);
    }

    [Fact]
    public void Each_board_renderer_fades_from_its_own_opacity_and_a_later_fade_in_brings_that_opacity_back()
    {
        Play("1 2 3", "2 3 1", "3 1 2");
        var board = BoardEngineLinks.Manager!.ActiveBoard!;
        var frame = new SceneObject("Frame");
        frame.Transform.SetParent(board.Transform, false);
        var half = frame.Add<SpriteRenderer>();
        // Starting opacities of 0.5, 1 and 0.8 tell a fade that scales each renderer from one that
        // writes the same value to all. With Alpha at 0.6 they would read 0.3, 0.6 and 0.48.
        half.Color = half.Color.WithAlpha(0.5f);
        var full = new SceneObject("Glow");
        full.Transform.SetParent(board.Transform, false);
        var whole = full.Add<SpriteRenderer>();
        var tile = demo.grid[0, 0]!.Tile!.GetInChildren<SpriteRenderer>(true)!;
        tile.Color = tile.Color.WithAlpha(0.8f);
        var fade = new SceneObject("Fade").Add<RenderCameraFade>();

        fade.DoFadeOut(0.5f);
        host.Step(10);
        Assert.InRange(fade.Alpha, 0.05f, 0.95f);
        Assert.Equal(0.5f * fade.Alpha, half.Color.A, 3);
        Assert.Equal(fade.Alpha, whole.Color.A, 3);
        Assert.Equal(0.8f * fade.Alpha, tile.Color.A, 3);
        // Once this has run the renderers' colours are at 0, so the fade in below can only bring
        // back 0.5 and 1 from remembered values.
        host.Step(40);
        Assert.Equal(0f, half.Color.A, 3);

        // The fade in leaves the tiles out; the others go back to the opacity they had before the first fade.
        fade.DoFadeIn(0.5f);
        host.Step(40);
        Assert.Equal(0.5f, half.Color.A, 3);
        Assert.Equal(1f, whole.Color.A, 3);
        Assert.Equal(0f, tile.Color.A, 3);
    }

    /// <summary>
    /// Each row gives the alignment, whether the reference shape is wider than the screen, and the
    /// expected signs of the x and y shift.
    /// </summary>
    public static TheoryData<Match3BoardAlign.AlignType, bool, float, float> Alignments => new()
    {
        { Match3BoardAlign.AlignType.None, true, 0f, 0f },
        { Match3BoardAlign.AlignType.Center, false, 0f, 0f },
        { Match3BoardAlign.AlignType.Top, true, 0f, 1f },
        { Match3BoardAlign.AlignType.Bottom, true, 0f, -1f },
        { Match3BoardAlign.AlignType.Top, false, 0f, 0f }, // the reference shape is the screen's: nothing moves
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void An_aligned_object_moves_by_half_the_extra_screen_and_realigning_does_not_add_up(Match3BoardAlign.AlignType align, bool squat, float sx, float sy)
    {
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.OrthographicSize = 8f;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var obj = new SceneObject("Aligned");
        obj.Transform.Position = new Vector3(1f, 2f, 0f);
        var aligner = obj.Add<Match3BoardAlign>();
        aligner.renderCamera = camera;
        var screen = EngineServices.Screen;
        var aspect = (float)screen.Width / screen.Height;
        // A reference 1.5 times as wide leaves the screen spare height, which Top and Bottom move
        // into; for example 0.5 becomes 0.75.
        aligner.referenceAspectV = squat ? aspect * 1.5f : aspect;
        aligner.referenceAspectH = aligner.referenceAspectV;
        aligner.alignV = align;
        aligner.alignH = align;
        aligner.Realign();
        var first = obj.Transform.Position;
        aligner.Realign();
        Assert.Equal(first, obj.Transform.Position);
        // The shift is measured from the starting point (1, 2). Rounding to three decimals turns
        // float noise into 0.
        Assert.Equal(Math.Sign(sx), Math.Sign(MathF.Round(first.X - 1f, 3)));
        Assert.Equal(Math.Sign(sy), Math.Sign(MathF.Round(first.Y - 2f, 3)));
    }
}
