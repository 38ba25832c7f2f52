/*
 * Checks how bombs choose what to hit: a colour bomb's colour from its swap partner or from the
 * board, a crystal bomb's marked and searched targets, and the delay of a time bomb. Each test
 * builds a small board, spawns a bomb into a chosen cell, calls the swap events, Destroy or the
 * choosing methods directly and reads the result at once; only the time bomb needs frames to pass.
 * Tests that ask a crystal bomb for targets first add an AISearchController.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

/// <summary>The colour bomb's colour and targets, and the crystal bomb's targets.</summary>
public class BombTileTests : BoardFixture
{
    /// <summary>
    /// Spawned with colour 0, which stands for no colour until a swap or the bomb's own choice sets
    /// destroyColor.
    /// </summary>
    private ColorBombTile ColorBomb(int row, int col) => Spawn<ColorBombTile>(row, col, TileTypeAsset.COLORBOMB, 0);

    private CrystalBombTile CrystalBomb(int row, int col, int color = 3) => Spawn<CrystalBombTile>(row, col, TileTypeAsset.CRYSTALBOMB, color);

    [Fact]
    public void Swapped_with_an_interacting_tile_the_colour_bomb_takes_its_colour_and_lists_every_free_tile_of_it_once()
    {
        // Colour 3 is at (0,0), (0,2), (1,1) and (1,2). The last is claimed below, which leaves
        // three to list.
        Build("3 1 3", "2 3 3");
        var bomb = ColorBomb(0, 1);
        var partner = T(0, 0);
        partner.canInteractWithTriggerTiles = true;
        T(1, 2).cantBeTarget = true;   // already claimed: not listed
        Assert.Equal(0, bomb.tileColor);

        bomb.RaiseEventTileSwitchAnimBegan(partner);
        Assert.Equal(3, bomb.destroyColor);
        Assert.True(bomb.IsMatched);
        Assert.False(bomb.gravity!.AffectsGravity);
        Assert.False(partner.CanBeMatched);

        // Listing a tile also claims it through cantBeTarget, which is why the second call returns
        // nothing.
        var targets = bomb.GetTargetTilesByColor();
        Assert.Equal(new[] { "0,0", "0,2", "1,1" }, targets.Select(t => At(t.BoardPiece)));
        Assert.All(targets, t => Assert.True(t.cantBeTarget));
        Assert.Empty(bomb.GetTargetTilesByColor());
    }

    [Fact]
    public void Swapped_with_a_tile_that_does_not_interact_the_swap_is_undone_unless_it_matched()
    {
        Build("3 1");
        var bomb = ColorBomb(0, 1);
        T(0, 0).canInteractWithTriggerTiles = false;
        // The start of the swap only allows it to be undone; the end of the swap takes that
        // permission back and leaves the bomb in place.
        bomb.RaiseEventTileSwitchAnimBegan(T(0, 0));
        Assert.Equal(0, bomb.destroyColor);
        Assert.True(bomb.canSwitchBackOnMatchFail);
        bomb.RaiseEventTileSwitchAnimEnded(T(0, 0));
        Assert.False(bomb.canSwitchBackOnMatchFail);
        Assert.False(bomb.isDestroying);
    }

    /// <summary>
    /// The last column is left free for the bomb, and the third for the power tile. With no
    /// coloured tile at all, any colour from 1 to 7 may come up.
    /// </summary>
    public static TheoryData<string[], string, int[]> ColourCases => new()
    {
        // board rows, what else is on it, colours the bomb may choose
        { new[] { "2 4 . ." }, "", new[] { 2, 4 } },
        { new[] { ". . . ." }, "power 5", new[] { 5 } },
        { new[] { ". . . ." }, "", new[] { 1, 2, 3, 4, 5, 6, 7 } },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void A_colour_bomb_fired_without_a_colour_picks_normal_colours_then_power_tile_colours_then_a_generic_colour(string[] rows, string extra, int[] allowed)
    {
        Build(rows);
        var bomb = ColorBomb(0, 3);
        if (extra == "power 5") CrystalBomb(0, 2, 5);
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++) seen.Add(bomb.ChooseDestroyColor());
        Assert.Subset(allowed.ToHashSet(), seen);
        // With one or two colours allowed, each has to come up within the 60 draws; with seven,
        // chance could leave one out, so only the subset is checked.
        if (allowed.Length <= 2) Assert.Equal(allowed.ToHashSet(), seen);
    }

    /// <summary>A bomb fired in play counts the board's colours without allocating, whichever way it chooses.</summary>
    [Theory]
    [MemberData(nameof(ColourCases))]
    public void A_colour_bomb_chooses_its_colour_without_allocating(string[] rows, string extra, int[] allowed)
    {
        Build(rows);
        var bomb = ColorBomb(0, 3);
        if (extra == "power 5") CrystalBomb(0, 2, 5);
        // A first call outside the measured part takes any one-time allocation.
        bomb.ChooseDestroyColor();
        // Made before the counter is read, so that the array is not counted; the assertions also
        // wait until the count is taken.
        var chosen = new int[20];

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < chosen.Length; i++) chosen[i] = bomb.ChooseDestroyColor();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.All(chosen, c => Assert.Contains(c, allowed));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Fired_with_a_colour_no_longer_on_the_board_the_colour_bomb_chooses_another_and_launches_its_effect()
    {
        Build("2 2 .");
        var bomb = ColorBomb(0, 2);
        bomb.triggerEffect = new Quor.Engine.Assets.ObjectTemplate("Rec", o => o.Add<RecordingEffect>());
        RecordingEffect.launches.Clear();
        // No tile has colour 6, so the bomb has to fall back to 2, the only colour on the board.
        bomb.destroyColor = 6;
        var fired = new List<ColorBombTile>();
        ColorBombTile.OnColorBombTileDestroyed += fired.Add;
        bomb.Destroy(true, true, true, true);
        Assert.Equal(2, bomb.destroyColor);
        Assert.Equal(new[] { bomb }, fired);
        Assert.Same(bomb, Assert.Single(RecordingEffect.launches).owner);
        Assert.False(bomb.useDestroyEffect);
    }

    [Fact]
    public void Completing_a_colour_bomb_calls_each_side_neighbours_listener_once_and_no_diagonal()
    {
        Build("1 2 3", "2 . 1", "3 1 2");
        var bomb = ColorBomb(1, 1);
        var calls = new List<string>();
        // (0,1) and (1,2) share a side with the bomb at (1,1), while (0,0) and (2,2) touch it only
        // at a corner and must stay silent.
        foreach (var (r, c) in new[] { (0, 1), (1, 2), (0, 0), (2, 2) })
            T(r, c).SceneObject.Add<NeighbourMatchesListener>().OnNeighborTileForcesEventLaunch += (l, cell, t) => calls.Add(At(l.tile!.BoardPiece) + " by " + At(cell));
        // Without an effect the bomb completes inside Destroy, so no frames are needed.
        bomb.useDestroyEffect = false;
        bomb.Destroy(true, true, true, true);
        Assert.Equal(new[] { "0,1 by 1,1", "1,2 by 1,1" }, calls);
        Assert.Contains(bomb, Director.tilesToDestroy);
    }

    [Fact]
    public void Manual_targets_come_first_in_subscription_order_and_are_used_once_each()
    {
        Build("1 2 3", "2 3 1");
        new SceneObject("AISearch").Add<AISearchController>();
        var bomb = CrystalBomb(1, 2);
        // (0,2) is marked before (0,0), so subscription order can be told apart from row-major
        // order.
        T(0, 2).SceneObject.Add<ManualTargetForMagnet>();
        T(0, 0).SceneObject.Add<ManualTargetForMagnet>();
        P(1, 0).SceneObject.Add<ManualTargetForMagnet>();   // a marker on a cell points at the cell's tile

        // Each answer is read as it comes: the bomb fills its own target anew at the next call.
        var order = Enumerable.Range(0, 3).Select(_ => At(bomb.GetBestTarget()!.Tile!.BoardPiece)).ToArray();
        Assert.Equal(new[] { "0,2", "0,0", "1,0" }, order);
        // All three markers are used up, so this target comes from the board search.
        var fourth = bomb.GetBestTarget();
        Assert.NotNull(fourth?.Tile);                       // from the search now
        Assert.DoesNotContain(At(fourth!.Tile!.BoardPiece), new[] { "0,2", "0,0", "1,0" });
    }

    [Fact]
    public void Asking_for_more_targets_than_are_left_returns_what_there_is()
    {
        Build("1 .");
        new SceneObject("AISearch").Add<AISearchController>();
        var bomb = CrystalBomb(0, 1);
        // The bomb rules itself out, leaving one possible target for the three asked for.
        bomb.cantBeTarget = true;
        var targets = bomb.GetBestTargets(3);
        Assert.Single(targets);
        Assert.Same(T(0, 0), targets[0].Tile);
    }

    [Fact]
    public void A_crystal_bomb_takes_its_swap_partners_colour_or_picks_one_when_fired_without()
    {
        Build("4 1 .");
        var bomb = CrystalBomb(0, 2, 0);
        bomb.RaiseEventTileSwitchAnimBegan(T(0, 0));
        Assert.Equal(4, bomb.destroyColor);

        // This bomb replaces the tile of colour 1, so 4 is the only normal colour left for it to
        // pick.
        var other = CrystalBomb(0, 1, 0);
        other.Destroy(true, true, true, true);   // no effect template: it completes at once
        Assert.Equal(4, other.destroyColor);
        Assert.Contains(other, Director.tilesToDestroy);
    }

    /// <summary>
    /// A time bomb counts its delay from the frame it is made in, and blasts then; its countdown runs in steps made with
    /// the board and given back after the blast, not in a routine of its own.
    /// </summary>
    [Fact]
    public void A_time_bomb_blasts_once_its_delay_is_over_and_counts_down_in_steps_made_with_the_board()
    {
        Build("1 2 3", "2 3 1");
        // 0.125 is exact in binary, so eight frames make exactly 1 s and seven make 0.875 s, just
        // short of the delay.
        host.FrameDelta = 0.125f;
        var spare = TamblinGames.Core.Utils.WaitThen<TimeBombTile, object?>.SpareCount;
        Assert.True(spare > 0);
        var bomb = Spawn<TimeBombTile>(0, 0, TileTypeAsset.TIMEBOMB, 1, t => t.timeToDetonate = 1f);
        // The countdown takes one prepared step from the spares as the bomb is made; the count is
        // back to its old value after the blast.
        Assert.Equal(spare - 1, TamblinGames.Core.Utils.WaitThen<TimeBombTile, object?>.SpareCount);
        host.Step(7);
        Assert.False(bomb.isDestroying);
        host.Step();
        // After the blast the bomb may still be in destruction or already gone, and either is
        // accepted.
        Assert.True(bomb.isDestroying || !bomb.IsAlive());
        Assert.Equal(spare, TamblinGames.Core.Utils.WaitThen<TimeBombTile, object?>.SpareCount);
    }
}
