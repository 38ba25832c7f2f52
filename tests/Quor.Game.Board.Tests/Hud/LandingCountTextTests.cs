/*
 * Checks the counters that follow landing tiles: a UICounterPanel counting up to its target and a
 * GoalFrame counting down from it. Each test builds a small board through Tile, sets up a counter
 * for that tile's colour, and calls the landing handlers directly with the counter's own sender,
 * so no tile has to fly. BytesOf measures single landings, after a first one that is left
 * unmeasured. Beyond the texts, the tests cover setting a panel up again as the other kind, and
 * what a goal frame does once its goal is reached.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Hud;

/// <summary>Counters counting landing tiles: each landing shows the new count from texts made with the counter.</summary>
public class LandingCountTextTests : MechanicsFixture
{
    private AbstractTile Tile()
    {
        Build("1 2 3");
        var tile = T(0, 0);
        // The tests expect one landing to move a count by exactly one, so the tile's value is
        // fixed here.
        tile.TileValue = 1;
        return tile;
    }

    /// <summary>
    /// Counts this thread's allocations only. The caller's delegate is created before the first
    /// reading, so its own cost stays out of the result.
    /// </summary>
    private static long BytesOf(Action landing)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        landing();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(false, 637, "{0}/637")]
    [InlineData(true, 641, "{0}")]
    public void A_count_panel_shows_each_new_count_without_allocating(bool representing, int target, string shown)
    {
        var tile = Tile();
        var data = new UICounterPanelData
        {
            usesText = true,
            isRepresentingPanel = representing,
            tilePair = new DestroyTilesPair { isByColor = true, tileColor = tile.tileColor, number = target },
        };
        var panel = host.World.Instantiate(CounterPanelTemplate.Template).Get<UICounterPanel>()!;
        panel.InitComponent(data);
        var sender = panel.GetSendSpecificTileToUI()!;
        // Before any landing the text is already there: "0/637" for the counting panel, "0" for
        // the representing one.
        Assert.Equal(string.Format(shown, 0), panel.score!.Text);
        // A representing panel is told its count; the others count the landings.
        void Count(int count)
        {
            if (representing) panel.SetCurrentDestroyTiles(count);
            else panel.HandleOnSpecificTileReachedUI(sender, tile);
        }
        // The first count runs unmeasured, so whatever is allocated only once does not fail the
        // test. Counts 2 to 6 must then cost nothing.
        Count(1);
        for (var count = 2; count <= 6; count++)
        {
            Assert.Equal(0, BytesOf(() => Count(count)));
            Assert.Equal(string.Format(shown, count), panel.score.Text);
        }
    }

    [Fact]
    public void A_panel_set_up_again_as_the_other_kind_for_the_same_target_shows_that_kind()
    {
        var tile = Tile();
        var panel = host.World.Instantiate(CounterPanelTemplate.Template).Get<UICounterPanel>()!;
        // Both set-ups share this pair, so target 9 and count 4 are the same and only the kind
        // differs. Texts kept by target alone would still show "4/9" after the second set-up.
        var pair = new DestroyTilesPair { isByColor = true, tileColor = tile.tileColor, number = 9, current = 4 };
        panel.InitComponent(new UICounterPanelData { usesText = true, tilePair = pair });
        Assert.Equal("4/9", panel.score!.Text);
        panel.InitComponent(new UICounterPanelData { usesText = true, isRepresentingPanel = true, tilePair = pair });
        Assert.Equal("4", panel.score!.Text);
    }

    /// <summary>A goal frame counting landing tiles like the tile, from the target down.</summary>
    private static GoalFrame Frame(AbstractTile tile, int target)
    {
        // The label and the sender are in place before InitComponent runs. The tests afterwards
        // reach them through the frame's own label and sendSpecificTileToUI.
        var o = new SceneObject("Goal");
        var label = new SceneObject("Count");
        label.Transform.SetParent(o.Transform);
        label.Add<RectTransform>();
        label.Add<Label>();
        o.Add<SendSpecificTileToUI>();
        var frame = o.Add<GoalFrame>();
        var goal = new SceneObject("Goal condition").Add<WinCollectTiles>();
        frame.InitComponent(goal, null, target.ToString(), true, new DestroyTilesPair { isByColor = true, tileColor = tile.tileColor, number = target }, 0);
        return frame;
    }

    [Fact]
    public void A_goal_frame_counts_each_landing_down_without_allocating()
    {
        var tile = Tile();
        const int target = 873;
        var frame = Frame(tile, target);
        var sender = frame.sendSpecificTileToUI!;
        frame.HandleOnSpecificTileReachedUI(sender, tile);
        host.Step(1);
        // One landing has already happened, so this starts at 2: the first text checked is 873 - 2
        // = 871, the last 867.
        for (var landed = 2; landed <= 6; landed++)
        {
            Assert.Equal(0, BytesOf(() => frame.HandleOnSpecificTileReachedUI(sender, tile)));
            Assert.Equal((target - landed).ToString(), frame.label!.Text);
        }
    }

    [Fact]
    public void A_goal_reached_stops_its_sender_without_allocating_and_neither_counts_again()
    {
        var tile = Tile();
        // The first frame reaches its goal as a warm-up; the second is measured.
        foreach (var measured in new[] { false, true })
        {
            // With a target of 2, the first landing leaves one to go and the second, the measured
            // one, reaches the goal.
            var frame = Frame(tile, 2);
            var sender = frame.sendSpecificTileToUI!;
            frame.HandleOnSpecificTileReachedUI(sender, tile);
            host.Step(1);
            var bytes = BytesOf(() => frame.HandleOnSpecificTileReachedUI(sender, tile));
            if (measured) Assert.Equal(0, bytes);
            Assert.True(frame.hasReachedCero);
            Assert.False(sender.isCaptingTiles);
            Assert.False(frame.label!.SceneObject.ActiveSelf);
            // Neither a landing nor a launch may move the count once the goal is reached, even
            // when the handlers are called directly past the stopped sender.
            var counted = frame.tilePair!.current;
            frame.HandleOnSpecificTileReachedUI(sender, tile);
            frame.HandleOnSpecificTileLaunchedToUI(sender, tile);
            Assert.Equal(counted, frame.tilePair.current);
            // Set up again, the frame counts once more.
            frame.tilePair.current = 0;
            frame.hasReachedCero = false;
            // The count and the flag are put back by hand before this call. After it the sender
            // catches tiles again, and the next landing counts from 0 to 1.
            frame.InitializeSendSpecificTile(frame.tilePair);
            Assert.True(sender.isCaptingTiles);
            frame.HandleOnSpecificTileReachedUI(sender, tile);
            Assert.Equal(1, frame.tilePair.current);
        }
    }
}
