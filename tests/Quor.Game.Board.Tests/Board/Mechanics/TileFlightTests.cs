/*
 * Drives SendSpecificTileToUI on small boards and checks which tiles it sends to the interface,
 * how often, and with what picture and sound. Most tests build a board from text rows, make a
 * sender through Sender, then start a flight by a stable-board check, by ManualSendToUI or by
 * destroying a tile. The sender's static launch and arrival events fill launched and reached,
 * which are compared after the host has been stepped far enough. The last test flies nothing: it
 * looks up the event names of two built widgets in the audio data.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Mechanics;

public class TileFlightTests : MechanicsFixture
{
    /// <summary>
    /// Tiles in the order their launch was raised. A tile sent twice appears twice, so the count
    /// shows repeats as well as the order.
    /// </summary>
    private readonly List<AbstractTile> launched = new();
    private readonly List<AbstractTile> reached = new();

    /// <summary>
    /// Makes an enabled sender with one speed entry per wave; maxBulkCounter is the last valid
    /// index, so the default of 2 waves gives 1. The filter must be set before Enable here, and
    /// both events are subscribed before the caller triggers anything.
    /// </summary>
    private SendSpecificTileToUI Sender(Action<SpecificSenderData> filter, int waves = 2)
    {
        var sender = new SceneObject("Goal counter").Add<SendSpecificTileToUI>();
        sender.animBulkDurations = Enumerable.Range(0, waves).Select(_ => new TravelToUISpeeds()).ToList();
        sender.maxBulkCounter = waves - 1;
        filter(sender.specificSenderData);
        sender.Enable();
        // The event is static and is raised for other senders too, so the handler keeps only the
        // tiles of this one.
        SendSpecificTileToUI.OnSpecificTileLaunchedToUI += (s, t) => { if (s == sender) launched.Add(t); };
        SendSpecificTileToUI.OnSpecificTileReachedUI += (s, t) => { if (s == sender) reached.Add(t); };
        return sender;
    }

    [Fact]
    public void A_matched_group_flies_once_per_tile_and_advances_the_wave()
    {
        Build("1 1 1 1", "2 3 2 3");
        Shuffle.StopAllRoutines(); // keep the ready match
        var sender = Sender(d => { d.isByColor = true; d.specificColor = 1; });
        var reds = new[] { T(0, 0), T(0, 1), T(0, 2), T(0, 3) };
        // The check finds the ready row of four, and the sender picks its tiles up by colour; no
        // tile is sent by hand in this test.
        Logic.TryCheckStableBoard();
        Assert.True(host.RunUntil(() => launched.Count >= 4, 600));
        Assert.Equal(reds, launched);
        // Four launches leave the counter at 1, so it moves once per group and not once per tile.
        Assert.Equal(1, sender.bulkCounter);
        Assert.True(host.RunUntil(() => reached.Count == 4, 1200), "arrived: " + reached.Count);
        Assert.Equal(0, sender.fakeTilesFlying);
        // Half a second more at 60 frames a second, so that a late second send of the same tiles
        // would show in the count below.
        host.Step(30);
        Assert.Equal(4, launched.Count); // the destroyed-tile step sent nothing more
    }

    [Fact]
    public void A_tile_is_sent_at_most_once_until_the_next_stable_board()
    {
        Build("1 2 3");
        var sender = Sender(d => d.tileType = TileTypeAsset.NORMAL);
        var tile = T(0, 1);
        sender.ManualSendToUI(tile);
        // The second request finds the tile already in fakeTilesSent and is dropped; the single
        // launch is seen after one frame.
        sender.ManualSendToUI(tile);
        host.Step();
        Assert.Single(launched);
        // The flag is dropped first so that setting it again is a real change to stable, which is
        // what empties fakeTilesSent.
        Logic.IsBoardStable = false;
        Logic.IsBoardStable = true; // a stable board forgets what was sent
        Assert.Empty(sender.fakeTilesSent);
        sender.ManualSendToUI(tile);
        host.Step();
        Assert.Equal(2, launched.Count);
    }

    [Fact]
    public void A_tile_object_that_goes_and_comes_back_as_a_new_tile_flies_again_before_the_board_is_stable()
    {
        Build("1 2 3");
        Shuffle.StopAllRoutines();
        var sender = Sender(d => d.tileType = TileTypeAsset.NORMAL);
        // The board stays unstable for the whole test, so the sent record can only be cleared by
        // the tile going away and not by a stable board.
        Logic.IsBoardStable = false;
        var tile = T(0, 1);
        // Read before the tile is destroyed, as the respawn below needs the same type and colour.
        var (type, color) = (tile.tileType, tile.tileColor);
        sender.ManualSendToUI(tile);
        Assert.True(host.RunUntil(() => reached.Count == 1, 1200));
        tile.SceneObject.Destroy();
        host.Step();
        // Compared by reference, because the same object is about to be reused and any equality of
        // its own must not decide the result.
        Assert.DoesNotContain(sender.fakeTilesSent, t => ReferenceEquals(t, tile));
        // Once it has waited as long as the world keeps it, the object comes back as the cell's new tile.
        host.RunSeconds((float)host.World.RecycleDelay + 0.1f);
        var again = demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 1), type, color, false);
        // Without this the test would prove nothing: a different object would fly again even if
        // the old entry had been kept.
        Assert.Same(tile, again);
        Assert.False(Logic.IsBoardStable);
        sender.ManualSendToUI(again);
        host.Step();
        // The same reference is expected twice, once for each life of the object.
        Assert.Equal(new[] { tile, tile }, launched);
    }

    [Fact]
    public void The_copies_show_the_sender_s_picture_when_it_has_one_and_the_tile_s_own_otherwise()
    {
        Build("1 2 3");
        Shuffle.StopAllRoutines();
        var sender = Sender(d => d.tileType = TileTypeAsset.NORMAL);
        var tilePicture = new Sprite(new Texture(1, 1), (0, 0, 1, 1), new System.Numerics.Vector2(0.5f));
        var goalPicture = new Sprite(new Texture(1, 1), (0, 0, 1, 1), new System.Numerics.Vector2(0.5f));
        // Both tiles get the same picture, so the two copies can differ only through the sender's
        // own sprite. The renderer is added where a tile has none.
        foreach (var c in new[] { 0, 1 }) (T(0, c).Get<SpriteRenderer>() ?? T(0, c).SceneObject.Add<SpriteRenderer>()).Sprite = tilePicture;
        sender.ManualSendToUI(T(0, 0));
        // Set between the two sends: the first copy falls back to the tile's picture, the second
        // takes this one.
        sender.fakeTileSprite = goalPicture;
        sender.ManualSendToUI(T(0, 1));
        host.Step();
        // The copies are found by name among all renderers in the world, so the test depends on
        // their object names containing "Fake".
        var copies = host.World.FindAll<SpriteRenderer>().Where(r => r.SceneObject.Name.Contains("Fake", StringComparison.OrdinalIgnoreCase)).Select(r => r.Sprite).ToList();
        Assert.Equal(2, copies.Count);
        Assert.Contains(tilePicture, copies);
        Assert.Contains(goalPicture, copies);
    }

    [Fact]
    public void An_excluded_tile_counts_as_arrived_without_a_flight()
    {
        Build("1 2 3");
        Shuffle.StopAllRoutines();
        Sender(d => d.tileType = TileTypeAsset.NORMAL);
        var tile = T(0, 2);
        // Has to come before the destruction, which is when the sender looks at the list.
        SendSpecificTileToUI.AddTileToExcludeListSendToUI(tile);
        tile.Destroy(false, false, false, false);
        host.Step(3);
        Assert.Equal(new[] { tile }, reached);
        Assert.Empty(launched);
        // The exclusion is used up by that one destruction, so a recycled tile object does not
        // inherit it.
        Assert.False(SendSpecificTileToUI.IsTileOnExcludeListSendToUI(tile));
    }

    [Fact]
    public void Winning_switches_the_sender_off()
    {
        Build("1 2 3");
        var sender = Sender(d => d.tileType = TileTypeAsset.NORMAL);
        Match3Logic.RaiseWinGame();
        Assert.False(sender.isCaptingTiles);
        // Even a direct request is refused once capturing is off.
        sender.ManualSendToUI(T(0, 0));
        Assert.Empty(launched);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_senders_sound_plays_on_its_own_launches_and_arrivals_only_and_none_on_arrival_without_arrival_sounds(bool arrivalSounds)
    {
        Build("1 2 3");
        var sender = Sender(d => d.tileType = TileTypeAsset.NORMAL);
        var sound = sender.SceneObject.Add<SendSpecificTileToUISound>();
        sound.tileLaunchedClipAudioEvent = "Launched";
        if (arrivalSounds) sound.tileReachedClipAudioEvents = new[] { "Reached A", "Reached B" };
        // A second sender without a sound component. Its launch and arrival would add entries to
        // sounds if the component listened to every sender.
        var other = new SceneObject("Other counter").Add<SendSpecificTileToUI>();
        other.animBulkDurations = new() { new TravelToUISpeeds() };
        other.Enable();
        var sounds = new List<string>();
        AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);

        sender.ManualSendToUI(T(0, 0));
        other.ManualSendToUI(T(0, 1));
        // The handlers in Sender skip the other sender's tiles, so its arrival is awaited through
        // fakeTilesFlying instead of reached.
        Assert.True(host.RunUntil(() => reached.Count == 1 && other.fakeTilesFlying == 0, 1200));

        Assert.Same(sender, sound.mySendSpecific);
        Assert.Equal("Launched", sounds[0]);
        if (arrivalSounds) Assert.Contains(sounds[1], sound.tileReachedClipAudioEvents);
        // One launch plus one arrival gives 2; with no arrival events set only the launch is left,
        // giving 1. A sound for the other sender would raise either count.
        Assert.Equal(arrivalSounds ? 2 : 1, sounds.Count);
    }

    [Fact]
    public void The_goal_frames_and_counter_panels_flights_sound_with_events_of_the_shipped_banks()
    {
        // The banks are joined as raw text and searched for the exact form "name": "X", so the
        // spacing in the JSON files matters to the check below.
        var banks = string.Join("\n", Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "content", "Audio"), "*.json").Select(File.ReadAllText));
        var frame = new SceneObject("Goal frame");
        HudWidgets.BuildGoalFrame(frame);
        var panel = host.World.Instantiate(CounterPanelTemplate.Template);
        foreach (var owner in new[] { frame, panel })
        {
            var sound = owner.Get<SendSpecificTileToUISound>()!;
            Assert.Same(owner.Get<SendSpecificTileToUI>(), sound.mySendSpecific);
            foreach (var name in sound.tileReachedClipAudioEvents.Append(sound.tileLaunchedClipAudioEvent))
                Assert.Contains("\"name\": \"" + name + "\"", banks);
        }
        // The goal frame's count plays the goal-reached sound itself.
        Assert.Empty(frame.Get<SendSpecificTileToUISound>()!.tileReachedClipAudioEvents);
        Assert.NotEmpty(panel.Get<SendSpecificTileToUISound>()!.tileReachedClipAudioEvents);
    }
}
