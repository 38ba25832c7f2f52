using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Board.Mechanics;

public class TileFlightTests : MechanicsFixture
{
    private readonly List<AbstractTile> launched = new();
    private readonly List<AbstractTile> reached = new();

    private SendSpecificTileToUI Sender(Action<SpecificSenderData> filter, int waves = 2)
    {
        var sender = new SceneObject("Goal counter").Add<SendSpecificTileToUI>();
        sender.animBulkDurations = Enumerable.Range(0, waves).Select(_ => new TravelToUISpeeds()).ToList();
        sender.maxBulkCounter = waves - 1;
        filter(sender.specificSenderData);
        sender.Enable();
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
        Logic.TryCheckStableBoard();
        Assert.True(host.RunUntil(() => launched.Count >= 4, 600));
        Assert.Equal(reds, launched);
        Assert.Equal(1, sender.bulkCounter);
        Assert.True(host.RunUntil(() => reached.Count == 4, 1200), "arrived: " + reached.Count);
        Assert.Equal(0, sender.fakeTilesFlying);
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
        sender.ManualSendToUI(tile);
        host.Step();
        Assert.Single(launched);
        Logic.IsBoardStable = false;
        Logic.IsBoardStable = true; // a stable board forgets what was sent
        Assert.Empty(sender.fakeTilesSent);
        sender.ManualSendToUI(tile);
        host.Step();
        Assert.Equal(2, launched.Count);
    }

    [Fact]
    public void An_excluded_tile_counts_as_arrived_without_a_flight()
    {
        Build("1 2 3");
        Shuffle.StopAllRoutines();
        Sender(d => d.tileType = TileTypeAsset.NORMAL);
        var tile = T(0, 2);
        SendSpecificTileToUI.AddTileToExcludeListSendToUI(tile);
        tile.Destroy(false, false, false, false);
        host.Step(3);
        Assert.Equal(new[] { tile }, reached);
        Assert.Empty(launched);
        Assert.False(SendSpecificTileToUI.IsTileOnExcludeListSendToUI(tile));
    }

    [Fact]
    public void Winning_switches_the_sender_off()
    {
        Build("1 2 3");
        var sender = Sender(d => d.tileType = TileTypeAsset.NORMAL);
        Match3Logic.RaiseWinGame();
        Assert.False(sender.isCaptingTiles);
        sender.ManualSendToUI(T(0, 0));
        Assert.Empty(launched);
    }
}
