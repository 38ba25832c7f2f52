/*
 * Guards the board's frequently repeated read paths against managed allocations, and checks that
 * the demo scene comes up showing its default layout. The first test runs one local function once
 * to settle one-time costs, then compares the thread's allocated bytes before and after a hundred
 * more passes. The second loads the registered scene, steps the world and compares a text picture
 * of the grid with the rows it was made from.
 */
using DebugTools.Demo;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Board;

public class HotPathTests : BoardFixture
{
    private int cells;
    private void Count(AbstractBoardPiece? piece) => cells += piece == null ? 0 : 1;

    [Fact]
    public void Walks_links_reservations_and_pooled_tile_queries_allocate_nothing()
    {
        Build(BoardModelDemo.DefaultRows);
        // Converted to a delegate once, outside the measured passes, because converting an
        // instance method group makes a new delegate each time.
        Action<AbstractBoardPiece?> walk = Count;
        var holder = new object();
        var cell = P(1, 2);
        var tile = T(0, 0);

        void Once()
        {
            demo.grid.ApplyActionToAll(walk);
            var list = GenericListPool<AbstractTile>.GetList();
            demo.grid.GetAllTilesInBoard(list);
            demo.grid.GetAllTilesOfTypeInBoard(0, list);
            GenericListPool<AbstractTile>.RecycleList(list);
            for (var r = 0; r < demo.grid.numRows; r++)
                for (var c = 0; c < demo.grid.numColumns; c++)
                {
                    var p = P(r, c);
                    _ = p.GetLinkPiece(LinkType.Bottom, true);
                    _ = p.BottomLink;
                    _ = p.IsBlocked;
                }
            cell.ReservePiece(holder, tile);
            cell.UnreservePiece(holder);
            _ = tile.CanMoveAt(P(0, 1));
            _ = tile.IsMatchWith(T(0, 1));
        }

        Once(); // warm-up: the pool makes its list
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the walk met real pieces, so the zero above was not measured over calls that
        // did nothing.
        Assert.True(cells > 0);
    }

    [Fact]
    public void The_demo_scene_loads_a_board()
    {
        BoardModelDemo.RegisterScene(host.World);
        host.World.Scenes.Load(BoardModelDemo.SCENE_NAME);
        host.Step();
        var grid = host.World.FindFirst<BoardData>();
        Assert.True(grid != null, string.Join("\n", host.Log.Lines.Select(e => e.Text)));
        // The default board has no possible move, but the layout fixed every tile: its set-up preparation may move none.
        for (var i = 0; i < 3; i++) host.Step();
        Assert.Equal(string.Join("\n", BoardModelDemo.DefaultRows), BoardModelDemo.Picture(grid!));
    }

}
