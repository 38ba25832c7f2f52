using static Match3TurnDirector;

namespace Quor.Game.Tests.Board.Engine;

public class DestroyTurnReserveTests : EngineFixture
{
    /// <summary>
    /// Registrations made ahead serve a pass of that many at once, the first one included; those given a tile run
    /// with their own tile, and a second pass reuses them just as well.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(50, false)]
    [InlineData(50, true)]
    public void A_pass_of_as_many_registrations_as_made_ahead_makes_none(int count, bool withTile)
    {
        Build("1 2 3", "4 5 6");
        host.Step();
        var destroyTurn = Director.tilesDestroyedController!;
        destroyTurn.Reserve(count);
        var tiles = new[] { T(0, 0), T(1, 2) };
        var seen = new List<AbstractTile?>(count);
        TurnAction plain = () => seen.Add(null);
        Action<AbstractTile> given = seen.Add;
        for (var pass = 0; pass < 2; pass++)
        {
            seen.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
            {
                if (withTile) Director.LockDestroyTurn(this, TurnStates.Basic, 0, given, tiles[i % 2]);
                else Director.LockDestroyTurn(this, TurnStates.Basic, 0, plain);
            }
            destroyTurn.StartDestroyController();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(count, seen.Count);
            for (var i = 0; i < count; i++) Assert.Same(withTile ? tiles[i % 2] : null, seen[i]);
            Assert.True(destroyTurn.isCompleted);
        }
    }
}
