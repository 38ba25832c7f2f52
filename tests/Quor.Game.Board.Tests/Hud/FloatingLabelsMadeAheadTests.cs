/*
 * Checks that a FloatingLabelManager can make its labels along with itself, keep them hidden, and
 * hand them out before it makes another. The constructor puts a camera and a target into the
 * host's world, and Manager builds a manager whose single template is ScoreText, so each test
 * shows labels of index 0. The tests then look at the manager's own list, at the bytes allocated
 * while showing, and at whether a label made ahead and one made on demand stay alike frame by
 * frame.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.Board;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

/// <summary>Floating labels made with their manager: ready for play, handed out without allocating, and like labels made in play.</summary>
public sealed class FloatingLabelsMadeAheadTests : IDisposable
{
    private const int Ahead = 4;
    private readonly HeadlessHost host = new();
    private readonly Transform target;

    public FloatingLabelsMadeAheadTests()
    {
        new SceneObject("World Camera").Add<Camera>();
        target = new SceneObject("Group").Transform;
        target.Position = new Vector3(1f, 2f, 0f);
    }

    public void Dispose() => host.Dispose();

    private static readonly ObjectTemplate ScoreText = new("Score Text", root =>
    {
        root.Add<RectTransform>();
        var label = root.Add<Label>();
        root.Add<QuorFloatingLabel>();
        root.Add<QuorFloatingScoreTextController>().text = label;
    });

    private FloatingLabelManager Manager(int ahead)
    {
        var o = new SceneObject("Floating Labels");
        FloatingLabelManager? manager = null;
        // The template and the count are set in the same batch as the Add. The labels exist when
        // this returns, with no frame stepped, and the first test counts them at once.
        host.World.RunBatched(() =>
        {
            manager = o.Add<FloatingLabelManager>();
            manager.floatingLabel = new ObjectTemplate?[] { ScoreText };
            manager.labelsMadeAhead = new[] { ahead };
        });
        return manager!;
    }

    /// <summary>
    /// A manager without lists counts as having made none.
    /// </summary>
    private static int Made(FloatingLabelManager manager) => manager.labelsLists?[0].Count ?? 0;

    [Theory]
    [InlineData(0)]
    [InlineData(Ahead)]
    public void The_manager_makes_the_labels_asked_for_hidden_and_play_makes_one_only_past_them(int ahead)
    {
        var manager = Manager(ahead);
        Assert.Equal(ahead, Made(manager));
        Assert.Equal(ahead, manager.Transform.ChildCount);
        Assert.All(manager.labelsLists?[0] ?? new List<FloatingLabel>(), l => Assert.False(l.SceneObject.ActiveSelf));
        // With 4 made ahead, four shows leave the list at 4 and the fifth brings it to 5. With 0
        // the loop is skipped and the first show makes the only label.
        for (var i = 0; i < ahead; i++) manager.ShowLabel("60", target, 1f, null, 0);
        Assert.Equal(ahead, Made(manager));
        manager.ShowLabel("60", target, 1f, null, 0);
        Assert.Equal(ahead + 1, Made(manager));
    }

    [Fact]
    public void Showing_the_labels_made_ahead_allocates_nothing()
    {
        var manager = Manager(Ahead);
        const string text = "120";
        host.Step(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Ahead; i++) manager.ShowLabel(text, target, 1f, null, 0);
        // The bytes are taken before the assertions, whose own allocations would otherwise count.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.All(manager.labelsLists![0], l => Assert.True(l.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_label_made_ahead_shows_as_one_made_in_play()
    {
        var manager = Manager(1);
        host.Step(3);
        // One label was made ahead, so the first show takes it and the second has to make its own.
        var a = manager.ShowLabel("75", target, 1f, null, 0)!;
        var b = manager.ShowLabel("75", target, 1f, null, 0)!;
        Assert.NotSame(a, b);
        for (var frame = 0; frame < 10; frame++)
        {
            // As the layout does before drawing: each rectangle is brought in line with the hierarchy seen now.
            a.Get<RectTransform>()!.SyncChain();
            b.Get<RectTransform>()!.SyncChain();
            GraphComparer.AssertSame(b.SceneObject, a.SceneObject);
            host.Step(1);
        }
    }
}
