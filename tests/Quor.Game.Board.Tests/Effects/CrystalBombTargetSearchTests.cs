using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>
/// The crystal bomb asking the board scene's target search for its strikes, on shipped levels: each answer is read
/// from the board as it is at that moment, and once the search has run its containers are reused, so asking again
/// allocates nothing.
/// </summary>
public sealed class CrystalBombTargetSearchTests : ShippedBoardTest
{
    /// <summary>A crystal bomb in place of a plain tile, initialised, not fired: its searches are asked by hand.</summary>
    private CrystalBombTile PlaceBomb()
    {
        var cell = host.World.FindAll<Match3BoardPiece>().First(p => p.Tile is { tileType: TileTypeAsset.NORMAL });
        var bomb = (CrystalBombTile)Put(cell, TileTypeAsset.CRYSTALBOMB, 1);
        host.Step();
        return bomb;
    }

    /// <summary>Asks for targets until none is left, or until a search that may repeat its answer (characters) has been asked as often as the board has cells twice.</summary>
    private static int AskUntilNoneLeft(CrystalBombTile bomb, int limit)
    {
        var asked = 0;
        while (asked < limit && bomb.GetBestTarget() != null) asked++;
        return asked;
    }

    private void FreeEveryReservation()
    {
        foreach (var cell in host.World.FindAll<Match3BoardPiece>()) cell.cantBeTarget = false;
        foreach (var tile in host.World.FindAll<AbstractTile>()) tile.cantBeTarget = false;
    }

    /// <summary>
    /// Every strike of the request passes through the goal search until its candidates are used up, then the level's
    /// feature searches, then the last resort, until nothing is left: after one such round has run, a second round
    /// over the same board, its reservations freed, allocates not a byte.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", 5)]     // a tile-count goal; blockers, special tiles
    [InlineData("Orvessa", 45)]    // a collect goal; a character's collect step
    [InlineData("Orvessa", 16)]    // a score goal; cage panels
    [InlineData("Orvessa", 18)]    // a layered-cell goal
    [InlineData("Orvessa", 20)]    // a buried-symbol goal
    [InlineData("Orvessa", 47)]    // the characters beside the board
    [InlineData("Orvessa", 39)]    // the drop goal, with a drop tile on the board
    public void Once_warm_a_round_of_requests_down_to_the_last_tile_allocates_nothing(string chapter, int number)
    {
        OpenSettled(chapter, number);
        if (number == 39)
        {
            var top = host.World.FindAll<Match3BoardPiece>().Where(p => p.Tile is { tileType: TileTypeAsset.NORMAL } && p.Bottom?.Tile is { tileType: TileTypeAsset.NORMAL })
                .OrderBy(p => p.BoardPosition.row).First();
            Put(top, TileTypeAsset.CreateShipped().GetTileByName(QuorDropWinCondition.DROP_TYPE_NAME), 1);
        }
        var bomb = PlaceBomb();
        var grid = Renderer.boardData!;
        var limit = grid.numRows * grid.numColumns * 2;
        var warm = AskUntilNoneLeft(bomb, limit);
        FreeEveryReservation();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var asked = AskUntilNoneLeft(bomb, limit);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(asked > 10 && asked == warm, $"{asked} targets the second time, {warm} the first");
        Assert.True(bytes == 0, $"{asked} requests allocated {bytes} B");
    }

    private static DestroyTilesPair FirstGoalEntry() =>
        ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.Select(g => g switch
        {
            WinDestroyTiles d => d.destroyTiles[0],
            WinCollectTiles c => c.destroyTiles[0],
            _ => null,
        }).First(e => e != null)!;

    private static bool Fits(DestroyTilesPair entry, AbstractTile tile) =>
        entry.isByColor ? tile.canHaveColor && tile.tileColor == entry.tileColor : tile.tileType == entry.tileType;

    /// <summary>
    /// The goal's tiles go between two requests, then one comes back: the request after each change answers from the
    /// board as it is then, never from the candidates an earlier request found.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", 5)]    // a tile-count goal by type
    [InlineData("Orvessa", 2)]    // a collect goal by colour
    public void Each_request_answers_from_the_board_as_it_is_then(string chapter, int number)
    {
        OpenSettled(chapter, number);
        var entry = FirstGoalEntry();
        var bomb = PlaceBomb();
        var first = bomb.GetBestTarget()!.Tile!;
        Assert.True(Fits(entry, first), "the first strike serves the goal");

        var plain = entry.isByColor && entry.tileColor == 1 ? 2 : 1;
        var cells = host.World.FindAll<Match3BoardPiece>().Where(p => p.Tile != null && !ReferenceEquals(p.Tile, bomb) && Fits(entry, p.Tile)).ToList();
        Assert.True(cells.Count > 1, "the goal has more tiles on the board");
        foreach (var cell in cells) Put(cell, TileTypeAsset.NORMAL, plain);
        var second = bomb.GetBestTarget()!.Tile!;
        Assert.False(Fits(entry, second), "no tile of the goal is left: the next strike goes elsewhere");
        Assert.True(second.IsAlive() && second.BoardPiece != null, "a tile on the board now");

        var back = Put(cells[^1], entry.isByColor ? TileTypeAsset.NORMAL : entry.tileType, entry.isByColor ? entry.tileColor : 1);
        Assert.Same(back, bomb.GetBestTarget()!.Tile);
    }

    /// <summary>
    /// The two crystal bombs' combination asks for three targets at once: three different tiles, each claimed; asked
    /// again, three more, the bomb's list refilled without allocating.
    /// </summary>
    [Fact]
    public void Three_targets_asked_at_once_are_three_claimed_tiles_and_asking_again_gives_three_others()
    {
        OpenSettled("Orvessa", 5);
        var bomb = PlaceBomb();
        var first = bomb.GetBestTargets(3).Select(t => t.Tile!).ToList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = bomb.GetBestTargets(3);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var second = again.Select(t => t.Tile!).ToList();

        Assert.Equal(6, first.Concat(second).Distinct().Count());
        Assert.All(first.Concat(second), t => Assert.True(t.cantBeTarget));
        Assert.True(bytes == 0, $"the second call allocated {bytes} B");
    }
}
