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
        var folder = QuorCasual.AppManager.QuorManager.LEVELS_PERSISTENT_FULL_PATH + "Big/";
        Directory.CreateDirectory(folder);
        using (var file = File.Create(folder + "L1.json")) file.SetLength(QuorLevelLoader.MAX_LAYOUT_BYTES + 1);

        Assert.Equal("", QuorLevelLoader.ReadLayoutDocument("Big", "L1"));
        Assert.True(host.Log.Contains("more than a layout document may be"));
    }
}
