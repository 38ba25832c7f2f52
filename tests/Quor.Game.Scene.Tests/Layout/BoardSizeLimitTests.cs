/*
 * Checks the bounds on layout documents: boards outside 1 to 64 cells a side and files over the
 * byte limit are refused before they cost memory. Each refusal test compares the bytes allocated
 * on the current thread before and after the call, and a 64 by 64 board shows that the limit
 * itself is allowed.
 */
using LevelLayoutEditor.Data;

namespace Quor.Game.Tests.Layout;

public sealed class BoardSizeLimitTests : LayoutFixture
{
    // rows, columns: sizes past the bound, including ones whose cell count overflows a 32-bit number
    [Theory]
    [InlineData(65, 9)]
    [InlineData(9, 65)]
    [InlineData(100, 100)]
    [InlineData(65536, 32769)]
    [InlineData(65536, 65536)]
    [InlineData(0, 9)]
    [InlineData(-3, 9)]
    public void A_board_beyond_64_cells_a_side_is_refused_before_anything_is_allocated(int rows, int cols)
    {
        // Only the stated sizes change; the single row of cells stays. In 32 bits, 65536 x 32769
        // wraps to a negative number and 65536 x 65536 wraps to 0, so a check on the product alone
        // could miss them.
        var text = Document(3, null, ". . .").Replace("\"NumRows\":1", "\"NumRows\":" + rows).Replace("\"NumCols\":3", "\"NumCols\":" + cols);
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Null(BuildLevel(text));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, "the refused board allocated its grid");
        Assert.True(host.Log.Contains("is refused; boards have 1 to 64 cells a side") || host.Log.Contains("cells do not fill"));
    }

    [Fact]
    public void A_board_of_64_by_64_cells_still_builds()
    {
        var row = string.Join(' ', Enumerable.Repeat(".", BoardInfo.MAX_SIDE));
        var text = Document(3, null, Enumerable.Repeat(row, BoardInfo.MAX_SIDE).ToArray());

        Assert.NotNull(BuildLevel(text));
    }

    [Fact]
    public void A_layout_document_larger_than_the_limit_is_not_read()
    {
        var file = LevelLayoutFiles.StoredPath("Big", "L1");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Setting the length makes the file one byte too large without writing any content.
        using (var stream = File.Create(file)) stream.SetLength(LevelLayoutFiles.MAX_LAYOUT_BYTES + 1);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var refused = Assert.Throws<InvalidOperationException>(() => LevelLayoutFiles.BuildLevel("Big", "L1"));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < LevelLayoutFiles.MAX_LAYOUT_BYTES, "the refused document was read");
        Assert.Contains("holds more than the " + LevelLayoutFiles.MAX_LAYOUT_BYTES + " bytes it may", refused.Message);
        // The refused file is kept beside the old path under the added ending .bad, at its full
        // size.
        Assert.Equal(LevelLayoutFiles.MAX_LAYOUT_BYTES + 1, new FileInfo(file + ".bad").Length);
    }
}
