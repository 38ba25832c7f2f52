/*
 * Checks how cells find their neighbours and links under each gravity direction. The tests build
 * small boards from text rows, where a suffix such as "<" or "^" turns a cell's gravity, and
 * compare the linked cells as "row,column" text or by reference. Neighbours keep fixed physical
 * slots, while named links turn with gravity, run on through pass-through cells and stop at
 * blocked cells, border cells and the grid's edge.
 */
namespace Quor.Game.Tests.Board;

public class LinkTests : BoardFixture
{
    // Physical slots: 0 up, 1 up-right, 2 right, 3 down-right, 4 down, 5 down-left, 6 left, 7 up-left.
    [Theory]
    [InlineData(TileGravityDirection.Bottom, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(TileGravityDirection.Left, new[] { 2, 3, 4, 5, 6, 7, 0, 1 })]
    [InlineData(TileGravityDirection.Top, new[] { 4, 5, 6, 7, 0, 1, 2, 3 })]
    [InlineData(TileGravityDirection.Right, new[] { 6, 7, 0, 1, 2, 3, 4, 5 })]
    public void GetLinkIndex_turns_the_eight_links_with_gravity(TileGravityDirection gravity, int[] slots)
    {
        // The expected slots are the link numbers shifted by 0, 2, 4 or 6 and wrapped at eight.
        // Under left gravity, for instance, link 0 becomes slot 2 and link 7 becomes slot 1.
        Build("1");
        var piece = P(0, 0);
        piece.gravityDirection = gravity;
        for (var link = LinkType.Top; link < LinkType.Count; link++)
            Assert.Equal(slots[(int)link], piece.GetLinkIndex(link));
    }

    [Theory]
    [InlineData("1<", "1,0", "2,1", 1)]  // Left gravity: Bottom is to the left, Right is below
    [InlineData("1^", "0,1", "1,0", -1)] // Top gravity: Bottom is above, Right is to the left
    [InlineData("1>", "1,2", "0,1", -1)]
    [InlineData("1", "2,1", "1,2", 1)]
    public void Named_neighbours_follow_the_cell_gravity(string centre, string bottom, string right, int sign)
    {
        // Only the centre cell's gravity changes, and it has a neighbour on every side, so the
        // answers depend on that cell's own direction alone.
        Build(
            "1 1 1",
            "1 " + centre + " 1",
            "1 1 1");
        var piece = P(1, 1);
        Assert.Equal(bottom, At(piece.Bottom));
        Assert.Equal(right, At(piece.Right));
        Assert.Equal(sign, piece.GravitySign);
    }

    [Fact]
    public void A_bottom_chain_runs_through_pass_through_cells_and_the_last_cell_above_wins_the_top_link()
    {
        Build(
            "1",
            "o",
            "o",
            "2");
        Assert.Equal("3,0", At(P(0, 0).BottomLink));
        Assert.Equal("3,0", At(P(1, 0).BottomLink));
        Assert.Equal("3,0", At(P(2, 0).BottomLink));
        // Rows 0, 1 and 2 all link down to row 3, and each sets its top link in turn. The walk
        // goes from row 0 downwards, so row 2 writes last and its value stays.
        Assert.Equal("2,0", At(P(3, 0).TopLink));
        Assert.Equal("none", At(P(3, 0).BottomLink)); // the grid's edge
    }

    [Fact]
    public void An_empty_cell_that_stops_tiles_blocks_the_chain()
    {
        Build(
            "1",
            "o",
            "#",
            "2");
        Assert.Equal("none", At(P(0, 0).BottomLink));
        Assert.Equal("none", At(P(1, 0).BottomLink));
        Assert.True(P(2, 0).IsBlocked);
        Assert.Equal("none", At(P(2, 0).TopLink));
        Assert.Equal("none", At(P(2, 0).BottomLink));
        // No chain from above gets past the blocked cell, so nothing sets a top link here.
        Assert.Equal("none", At(P(3, 0).TopLink));
    }

    [Fact]
    public void An_empty_cell_that_stops_tiles_keeps_the_sideways_links_of_the_cells_above_and_below_it()
    {
        // The empty cell's own gravity is down, that of the cells around it to the left: the cell above it falls into
        // its left-hand neighbour, and the cell below it is filled from its right-hand one.
        Build(
            "1< 1< 1< 1<",
            "1< 1< #  1<",
            "1< 1< 1< 1<");
        Assert.Equal("0,1", At(P(0, 2).BottomLink));
        Assert.Equal("0,3", At(P(0, 2).TopLink));
        Assert.Equal("2,1", At(P(2, 2).BottomLink));
        Assert.Equal("2,3", At(P(2, 2).TopLink));
    }

    [Theory]
    [InlineData("X")]
    [InlineData("o")]
    public void A_chain_ending_on_a_border_cell_or_the_grid_edge_has_no_bottom_link(string last)
    {
        Build(
            "1",
            "o",
            last);
        Assert.Equal("none", At(P(0, 0).BottomLink));
        Assert.Equal("none", At(P(1, 0).BottomLink));
        // A border cell still has its array of eight slots, all of them null; the array itself is
        // not missing.
        if (last == "X") Assert.Equal(new Match3BoardPiece?[8], P(2, 0).links);
    }

    [Fact]
    public void Top_gravity_links_upwards_and_the_farthest_cell_below_wins_the_top_link()
    {
        Build(
            "2^",
            "o^",
            "o^",
            "1^");
        // Bottom means upwards here, so rows 1 to 3 all reach row 0, the lower ones through the
        // pass-through cells.
        Assert.Equal("0,0", At(P(3, 0).BottomLink));
        Assert.Equal("0,0", At(P(1, 0).BottomLink));
        Assert.Equal("3,0", At(P(0, 0).TopLink)); // row-major walk: row 3 comes last
    }

    [Fact]
    public void Running_UpdateLinks_again_keeps_the_links_already_set()
    {
        Build(
            "1 2",
            "3 4");
        var piece = P(0, 0);
        // A copy is needed because the array is live: without it the later comparisons would set
        // the array against itself.
        var before = (Match3BoardPiece?[])piece.links!.Clone();
        // This is the diagonal cell, not the real right-hand neighbour at 0,1, so a link worked
        // out afresh would be noticed.
        piece.RightLink = P(1, 1); // a hand-made link
        piece.UpdateLinks();
        Assert.Same(P(1, 1), piece.RightLink);
        Assert.Same(before[4], piece.BottomLink);
        Assert.Same(before[3], piece.BottomRightLink);
    }

    [Fact]
    public void Neighbours_ignore_gravity_and_side_links_skip_cells_that_cannot_be_linked()
    {
        Build(
            "1 # 2",
            "3 4 5");
        var piece = P(0, 0);
        Assert.Same(P(0, 1), piece.neighbors[2]);
        Assert.Null(piece.RightLink);           // a hole cannot be linked
        Assert.Same(P(1, 1), piece.BottomRightLink);
        // With false as second argument the plain neighbour is returned, even one that cannot be
        // linked. That is why the next line gets the hole that RightLink leaves out.
        Assert.Null(piece.GetLinkPiece(LinkType.Top, false)); // outside the grid
        Assert.Same(P(0, 1), piece.GetLinkPiece(LinkType.Right, false));
    }

    [Fact]
    public void CopyLinksTo_copies_the_slots_as_stored()
    {
        // The opposite corners have their neighbours on opposite sides. Equal arrays after the
        // copy therefore show that the slots were taken over as they stood and not worked out for
        // the target.
        Build("1 2", "3 4");
        var target = P(1, 1);
        P(0, 0).CopyLinksTo(target);
        Assert.Equal(P(0, 0).links, target.links);
    }
}
