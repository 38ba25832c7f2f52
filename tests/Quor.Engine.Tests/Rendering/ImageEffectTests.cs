/*
 * Checks how an image effect on a camera turns into a step in the recorded draw list: its place
 * among batches and clears, its rectangle and its target. The scene tests build a RenderFixture,
 * add a TintEffect to a camera's object, step the host once and then read f.List, which holds
 * nothing to check until that step has run. TintEffect keeps one material and counts its calls, so
 * the tests can tell an effect that ran and gave nothing from one that was not asked. The last
 * test needs no scene and exercises the material's value store directly.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class ImageEffectTests
{
    private static readonly ImageShader Tint = new("Tint", "uniform float _Amount; void main() { finalColor = texture(texture0, fragTexCoord) * _Amount; }");

    /// <summary>An effect that hands out its material (or none) and counts its calls.</summary>
    private sealed class TintEffect : ImageEffect
    {
        /// <summary>
        /// Made once per effect, so a test can check by reference that the step carries this very
        /// material.
        /// </summary>
        public readonly ImageEffectMaterial Material = new(Tint);
        public bool Skip;
        public int Calls;

        protected internal override ImageEffectMaterial? RenderImage(CameraView view)
        {
            // Counted before Skip is looked at, so a skipped effect still shows one call.
            Calls++;
            Material.SetFloat("_Amount", 0.5f);
            return Skip ? null : Material;
        }
    }

    [Fact]
    public void An_effect_runs_after_its_own_camera_and_before_the_next_over_the_cameras_viewport()
    {
        using var f = new RenderFixture();
        Layers.SetName(9, "Front");
        var back = f.Camera("Back", depth: 0, mask: 1);
        // Mask 1 takes only layer 0 and 1 << 9 only layer 9, so each sprite is drawn by one camera
        // and its name tells which camera a batch came from.
        var front = f.Camera("Front", depth: 5, mask: 1 << 9);
        front.ClearFlags = CameraClearFlags.SolidColor;
        // The rectangle's y runs upwards: starting at 0.5 with height 0.5 it covers the upper 50
        // of 100 pixels, which is y = 0 once measured from the top.
        back.Rect = new ViewportRect(0f, 0.5f, 1f, 0.5f);
        var effect = back.SceneObject.Add<TintEffect>();
        RenderFixture.Sprite("far");
        RenderFixture.Sprite("near", objectLayer: 9);
        f.Host.Step();

        var step = Assert.Single(f.List.Effects);
        Assert.Same(effect.Material, step.Material);
        Assert.Null(step.Target);
        // The top half of the 200x100 screen, in the list's top-left pixel space.
        Assert.Equal((0, 0, 200, 50), step.Rect);
        // After Back's batches and before Front's clear and drawing.
        var batches = f.DrawnTextures();
        // BeforeBatch is the index of the first batch after the effect. Joining and splitting
        // gives an empty name when nothing precedes it, so the comparison fails instead of Last
        // throwing.
        Assert.Equal("far", string.Join(" ", batches.Take(step.BeforeBatch)).Split(' ').Last());
        Assert.Equal("near", batches[step.BeforeBatch..].Last());
        // The effect and Front's clear share the same BeforeBatch, so batch position alone can't
        // order them; zero clears before the step puts the effect first.
        Assert.Equal(0, step.ClearsBefore);
        Assert.Equal(step.BeforeBatch, f.List.Clears.Single().BeforeBatch);
        Assert.Equal(0.5f, step.Material.GetFloat("_Amount"));
    }

    [Fact]
    public void Batches_on_either_side_of_an_effect_are_never_one_draw()
    {
        using var f = new RenderFixture();
        var back = f.Camera("Back", depth: 0);
        var front = f.Camera("Front", depth: 5);
        front.ClearFlags = CameraClearFlags.DepthOnly;
        back.SceneObject.Add<TintEffect>();
        // Both cameras keep the default mask and draw this sprite, so the batches on either side
        // of the effect share a texture and are candidates for joining.
        RenderFixture.Sprite("s");
        f.Host.Step();

        var groups = new DrawGroups();
        groups.Plan(f.List, 8);
        var step = Assert.Single(f.List.Effects);
        var order = groups.Order.ToArray();
        Assert.Contains(groups.Groups.ToArray(), g => order[g.First] == step.BeforeBatch);
        // Nothing drawn after the effect joins a draw from before it.
        foreach (var g in groups.Groups.ToArray())
        {
            // A group is a range of positions in order, with End exclusive; the values found there
            // are the batch indices to compare with BeforeBatch.
            var batches = order[g.First..g.End];
            Assert.True(batches.All(b => b < step.BeforeBatch) || batches.All(b => b >= step.BeforeBatch));
        }
    }

    /// <summary>
    /// The skipped effect is called once and returns null, while the disabled and destroyed ones
    /// must not be called at all.
    /// </summary>
    [Theory]
    [InlineData("skipped", 1)]
    [InlineData("disabled", 0)]
    [InlineData("destroyed", 0)]
    public void An_effect_that_gives_no_material_or_is_off_adds_no_step(string how, int calls)
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        var effect = cam.SceneObject.Add<TintEffect>();
        RenderFixture.Sprite("s");
        switch (how)
        {
            case "skipped": effect.Skip = true; break;
            case "disabled": effect.Enabled = false; break;
            case "destroyed": Quor.Engine.Loop.World.Current.DestroyImmediate(effect); break;
        }
        f.Host.Step();
        Assert.Empty(f.List.Effects);
        Assert.Equal(calls, effect.Calls);
    }

    [Fact]
    public void An_effect_on_a_camera_that_draws_into_a_texture_names_that_texture()
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        // The size differs from the 200x100 screen, so a step measured from the screen would fail
        // the rectangle check.
        var rt = new RenderTexture(64, 32, "rt");
        cam.TargetTexture = rt;
        cam.SceneObject.Add<TintEffect>();
        f.Host.Step();
        var step = Assert.Single(f.List.Effects);
        Assert.Same(rt, step.Target);
        Assert.Equal((0, 0, 64, 32), step.Rect);
    }

    [Fact]
    public void Setting_a_value_again_replaces_it_in_place()
    {
        var m = new ImageEffectMaterial(Tint);
        m.SetFloat("a", 1f);
        m.SetColor("c", new Color(1f, 0.5f, 0f, 0.25f));
        m.SetFloat("a", 2f);
        // The second "a" overwrites the first entry and keeps its place ahead of "c"; a remove and
        // re-add would give c, a.
        Assert.Equal(["a", "c"], m.Uniforms.Select(u => u.Name));
        Assert.Equal(2f, m.GetFloat("a"));
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 0.25f), m.GetVector("c"));
        Assert.Equal(0f, m.GetFloat("missing"));
    }
}
