using System.Numerics;
using Quor.Engine.Rendering;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>Copies flown to a goal: after the first flights, a flight and its arrival make nothing and report their own tiles.</summary>
public class TileFlightReuseTests : MechanicsFixture
{
    private readonly List<AbstractTile> launched = new(64);
    private readonly List<AbstractTile> reached = new(64);

    private SendSpecificTileToUI Sender()
    {
        var sender = new SceneObject("Goal counter").Add<SendSpecificTileToUI>();
        sender.specificSenderData.tileType = TileTypeAsset.NORMAL;
        sender.Enable();
        SendSpecificTileToUI.OnSpecificTileLaunchedToUI += (s, t) => { if (s == sender) launched.Add(t); };
        SendSpecificTileToUI.OnSpecificTileReachedUI += (s, t) => { if (s == sender) reached.Add(t); };
        return sender;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Flights_after_the_first_make_nothing_and_each_lands_with_its_own_tile(int atOnce)
    {
        Build("1 2 3 1 2 3", "2 3 1 2 3 1", "3 1 2 3 1 2");
        Shuffle.StopAllRoutines();
        var sender = Sender();
        var tiles = Enumerable.Range(0, 3).SelectMany(r => Enumerable.Range(0, 6).Select(c => T(r, c))).ToArray();
        // Copies showing a tile's picture are brought back after their flights, as the game's tiles are.
        var picture = new Sprite(new Texture(1, 1), (0, 0, 1, 1), new Vector2(0.5f));
        foreach (var tile in tiles) (tile.Get<SpriteRenderer>() ?? tile.SceneObject.Add<SpriteRenderer>()).Sprite = picture;
        // The first wave makes the copies and the second brings them back for the first time; the third is measured.
        for (var wave = 0; wave < 3; wave++)
        {
            var sent = tiles.Skip(wave * atOnce).Take(atOnce).ToArray();
            // The copies that landed come back once they have waited as long as the world keeps them.
            if (wave > 0) host.RunSeconds((float)host.World.RecycleDelay + 0.1f);
            launched.Clear();
            reached.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var tile in sent) sender.ManualSendToUI(tile);
            var launching = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(sent, launched);
            Assert.Equal(atOnce, sender.fakeTilesFlying);
            Assert.All(sent, t => Assert.True(t.GetPendingAction()));
            before = GC.GetAllocatedBytesForCurrentThread();
            var landed = host.RunUntil(() => reached.Count == atOnce, 1200);
            var flying = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(landed, "arrived: " + reached.Count);
            Assert.Equal(sent.ToHashSet(), reached.ToHashSet());
            Assert.Equal(0, sender.fakeTilesFlying);
            Assert.All(sent, t => Assert.False(t.GetPendingAction()));
            if (wave < 2) continue;
            Assert.Equal(0, launching);
            Assert.Equal(0, flying);
        }
    }
}
