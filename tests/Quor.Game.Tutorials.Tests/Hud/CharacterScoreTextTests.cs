/*
 * Covers the score counter and a helper that moves its object under another one. The counter is
 * driven through UpdateCounter, which either shows the target at once or lets the following host
 * steps count towards it. StepToward is the pure arithmetic behind a single move and is tested
 * alone. The helper does its work during a host step, so its father object and name must be set up
 * before that.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

public sealed class CharacterScoreTextTests : IDisposable
{
    private readonly Quor.Engine.Hosting.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The label and the icon are wired by hand; the icon sits on a child object, apart from the
    /// label.
    /// </summary>
    private static CharacterScoreTextController Counter()
    {
        var obj = new SceneObject("Counter");
        var counter = obj.Add<CharacterScoreTextController>();
        counter.text = obj.Add<Label>();
        counter.image = new SceneObject("Icon", obj.Transform).Add<Image>();
        return counter;
    }

    [Fact]
    public void A_counter_counts_to_its_target_frame_by_frame_then_switches_itself_off()
    {
        var counter = Counter();
        counter.UpdateCounter(5, false);
        var shown = new List<string>();
        // The loop ends when the counter disables itself; the limit of 200 only keeps a counter
        // that never arrives from hanging the test.
        for (var i = 0; i < 200 && counter.Enabled; i++)
        {
            host.Step();
            shown.Add(counter.text!.Text);
        }
        Assert.False(counter.Enabled);
        Assert.Equal("5", counter.text!.Text);
        Assert.Equal(5, counter.currentValue);
        // Counting moves a whole step every frame: a slow factor still arrives, one by one.
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, shown);
    }

    /// <summary>
    /// Halfway from 0 to 100 is 50. From 0 to 5 at 0.01 the move would be 0.05, so it is raised to
    /// a whole 1, and from 10 down to 2 it likewise gives 9. A factor of 4 does not overshoot: 0 to
    /// 8 stops at 8.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0.5f, 50)]
    [InlineData(0, 5, 0.01f, 1)]
    [InlineData(10, 2, 0.01f, 9)]
    [InlineData(3, 3, 0.5f, 3)]
    [InlineData(0, 8, 4f, 8)]
    public void Each_frame_moves_by_the_interpolation_and_at_least_one(int current, int target, float factor, int next) =>
        Assert.Equal(next, CharacterScoreTextController.StepToward(current, target, factor));

    [Fact]
    public void An_immediate_update_shows_the_target_at_once_and_a_negative_count_is_zero()
    {
        var counter = Counter();
        counter.UpdateCounter(12, true);
        Assert.Equal(("12", 12), (counter.text!.Text, counter.currentValue));
        counter.UpdateCounter(-4, true);
        Assert.Equal(("0", 0), (counter.text.Text, counter.targetValue));
    }

    [Fact]
    public void A_colour_picks_its_gradient_and_picture_and_the_gradient_colours_the_text()
    {
        var counter = Counter();
        var red = new Gradient(new[] { new Gradient.ColorKey(0f, Color.Red), new Gradient.ColorKey(1f, Color.Red) });
        var sprite = Sprite.FromTexture(new Texture(4, 4, "red"), 4f);
        // Entry 0 is left null so that finding red shows index 1 was really used.
        counter.colorGradients = new Gradient?[] { null, red };
        counter.colorSprites = new Sprite?[] { null, sprite };
        counter.SetColorGradient(1);
        Assert.Same(red, counter.colorGradient);
        Assert.Same(sprite, counter.image!.Sprite);
        counter.UpdateCounter(3, false);
        host.Step();
        Assert.Equal(Color.Red, counter.text!.Color);
        // Index 7 lies beyond both two-entry arrays: gradient and picture become null instead of
        // throwing or keeping the old ones.
        counter.SetColorGradient(7);
        Assert.Null(counter.colorGradient);
        Assert.Null(counter.image.Sprite);
    }

    [Fact]
    public void The_helper_moves_its_object_under_the_named_object_at_its_origin_or_logs_the_missing_name()
    {
        var father = new SceneObject("CharacterCounters");
        father.Transform.Position = new Vector3(4, 5, 0);
        var helper = new SceneObject("Helper");
        helper.Transform.Position = new Vector3(-3, 1, 0);
        helper.Add<SendHelperTransformToSpecificParent>().futureFatherName = "CharacterCounters";
        var lost = new SceneObject("Lost");
        lost.Add<SendHelperTransformToSpecificParent>().futureFatherName = "NoSuchObject";
        host.Step();
        Assert.Same(father.Transform, helper.Transform.Parent);
        // A local position of zero puts the helper at its father's (4, 5, 0). Had it kept its
        // world position, the local one would be (-7, -4, 0).
        Assert.Equal(Vector3.Zero, helper.Transform.LocalPosition);
        Assert.Null(lost.Transform.Parent);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Lost" + SendHelperTransformToSpecificParent.NOT_FOUND + "NoSuchObject", StringComparison.Ordinal));
    }
}
