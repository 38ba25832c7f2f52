namespace Quor.Game.Tests.Board.Gravity;

/// <summary>
/// Levels played by the program's automatic player with the seeds that once left a cell empty on a settled board. On
/// the rolling robots' level: a robot pushed as it arrived from a fall kept the next cell reserved (its gravity looked for the
/// next cell after the push had ended the fall), a robot reached by a line sweep rolled away with its gravity
/// switched off for good and left the cells under it empty, or a spawner kept waiting for its tile after a robot had
/// destroyed it on its way in. Each run must end with no such cell logged (see <see cref="SettlingReplayTest"/>).
/// </summary>
public sealed class SettledBoardReplayTests : SettlingReplayTest
{
    [Theory]
    [InlineData(26)] // the robot's reservation
    [InlineData(36)]
    [InlineData(41)] // the sweep's gravity
    [InlineData(18)] // the spawner's tile
    [InlineData(37)]
    [InlineData(30)]
    [InlineData(31)]
    public Task The_rolling_robot_level_leaves_no_cell_empty_on_a_settled_board(int seed) => LevelLeavesNoCellEmpty("Velmoran:29", seed);

    /// <summary>
    /// Levels whose tiles fall sideways past holes in the grid: a hole under a cell that falls sideways cut that cell's
    /// link to the cell it falls into, so a row emptied by matches was never filled again.
    /// </summary>
    [Theory]
    [InlineData("Velmoran:4")]
    [InlineData("Orvessa:11")]
    [InlineData("Orvessa:15")]
    public Task A_level_falling_sideways_past_holes_leaves_no_cell_empty_on_a_settled_board(string level) => LevelLeavesNoCellEmpty(level, 1);

    /// <summary>
    /// Levels whose rules keep cells empty on a settled board, which the watch once reported: a character standing on
    /// the board closes the cells under it and so the cells below them (Orvessa 45, 47, 50), caged tiles keep the cells
    /// under them empty (Orvessa 29, 35), and a character reopening its cells on the settled board refills them
    /// in the next frames.
    /// </summary>
    [Theory]
    [InlineData("Orvessa:29")]
    [InlineData("Orvessa:35")]
    [InlineData("Orvessa:45")]
    [InlineData("Orvessa:47")]
    [InlineData("Orvessa:50")]
    public Task A_level_that_keeps_cells_empty_by_its_rules_has_none_reported(string level) => LevelLeavesNoCellEmpty(level, 1);
}
