/*
 * Checks that ShowNumber gives the same label as ShowLabel does with the number's decimal text,
 * and that new numbers cost no allocation. The managers are built for a chosen label type, so the
 * comparison runs for both QuorFloatingLabel and the plain FloatingLabel. Each manager has two
 * labels made ahead: enough for one by text and one by number side by side, while the allocation
 * test hides its label after each show to use it again.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

/// <summary>A score shown as a number: the same label and place as its text, and no string made for a new value.</summary>
public sealed class ScoreNumberLabelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform target;

    public ScoreNumberLabelTests()
    {
        new SceneObject("World Camera").Add<Camera>();
        target = new SceneObject("Group").Transform;
        target.Position = new Vector3(1f, 2f, 0f);
    }

    public void Dispose() => host.Dispose();

    private static ObjectTemplate Template<TLabel>() where TLabel : FloatingLabel, new() => new("Score Text", root =>
    {
        root.Add<RectTransform>();
        root.Add<Label>();
        root.Add<TLabel>();
    });

    private FloatingLabelManager Manager<TLabel>() where TLabel : FloatingLabel, new()
    {
        var o = new SceneObject("Floating Labels");
        FloatingLabelManager? manager = null;
        host.World.RunBatched(() =>
        {
            manager = o.Add<FloatingLabelManager>();
            manager.floatingLabel = new ObjectTemplate?[] { Template<TLabel>() };
            manager.labelsMadeAhead = new[] { 2 };
        });
        return manager!;
    }

    /// <summary>
    /// Gathers text, place and visibility into one tuple, so that a single Equal compares all
    /// three.
    /// </summary>
    private static (string Text, Vector3 Position, bool Shown) Look(FloatingLabel label) =>
        (label.myLabel!.Text, label.Transform.Position, label.SceneObject.ActiveSelf);

    /// <summary>
    /// The values run from one to five digits and include negative ones, so the sign is checked as
    /// well as the digits.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(60)]
    [InlineData(480)]
    [InlineData(1250)]
    [InlineData(12345)]
    [InlineData(-5)]
    [InlineData(-120)]
    public void A_number_shows_as_its_decimal_text_would(int value)
    {
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var manager in new[] { Manager<QuorFloatingLabel>(), Manager<FloatingLabel>() })
        {
            var byText = manager.ShowLabel(text, target, 1f, null, 0)!;
            var byNumber = manager.ShowNumber(value, target, 1f, null, 0)!;
            Assert.NotSame(byText, byNumber);
            Assert.Equal(Look(byText), Look(byNumber));
        }
    }

    [Fact]
    public void Numbers_never_shown_before_make_no_string()
    {
        var manager = Manager<QuorFloatingLabel>();
        // This first show is left out of the measurement. Hiding the label afterwards frees it for
        // the next show.
        var label = manager.ShowNumber(1, target, 1f, null, 0)!;
        label.SceneObject.SetActive(false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Thirty-nine different values, 8101 to 8139, each shown for the first time, so a text
        // kept from an earlier show cannot hide an allocation.
        for (var value = 8_101; value < 8_140; value++)
        {
            manager.ShowNumber(value, target, 1f, null, 0);
            label.SceneObject.SetActive(false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Reading "8139" from the label of the first show proves that the same label was handed
        // out again.
        Assert.Equal("8139", label.myLabel!.Text);
    }
}
