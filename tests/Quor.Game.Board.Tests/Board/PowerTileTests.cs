/*
 * Checks how power tiles are destroyed, combined and targeted, using test doubles that record
 * calls instead of playing effects. Destroying a power tile fires its ability, which launches an
 * effect; the tile reaches the director's queue and scores only when `FinishDestruction` is
 * called, which here the test does in the effect's place. Swaps are driven by raising the tiles'
 * own events by hand, and a recording table answers whether two power tiles combine.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

/// <summary>A destroy effect that records its launches and is ended by the test.</summary>
public sealed class RecordingEffect : DestroyEffect
{
    /// <summary>
    /// Static because the effect is created from a template inside the tile's code, where a test
    /// has no instance to hold. The list is therefore shared by the tests and has to be emptied
    /// before each one.
    /// </summary>
    public static readonly List<(AbstractTile owner, object[] parameters)> launches = new();

    /// <summary>
    /// Records only and does not call the base, so the destruction stays open until the test
    /// finishes it.
    /// </summary>
    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters) => launches.Add((owner!, parameters));
}

/// <summary>A power tile whose ability launches its effect with no parameters, as a bomb does.</summary>
public sealed class RecordingPowerTile : TriggerTile
{
    public int fired;

    public override void TriggerTileAbility()
    {
        base.TriggerTileAbility();
        fired++;
        LaunchTriggerEffect(Array.Empty<object>());
    }
}

/// <summary>
/// Stands in for the combination table: `accept` is the answer to each prepare request, and `calls`
/// keeps prepare and start requests in one list so that their order can be compared.
/// </summary>
public sealed class RecordingCombinations : TriggersCombinedController
{
    public readonly List<string> calls = new();
    public bool accept;

    public override bool PrepareCombinedTriggerTiles(AbstractTile? mainTile, AbstractTile? combinedTile)
    {
        calls.Add("prepare " + mainTile!.tileType + "+" + combinedTile!.tileType);
        return accept;
    }

    public override void StartDestroyForTriggerTiles(AbstractTile? mainTile, AbstractTile? combinedTile) =>
        calls.Add("start " + mainTile!.tileType + "+" + combinedTile!.tileType);
}

public class PowerTileTests : BoardFixture
{
    private static readonly ObjectTemplate effectTemplate = new("RecordingEffect", o => o.Add<RecordingEffect>());

    /// <summary>
    /// xUnit creates a new instance for each test, so this clears the launches left by the one
    /// before.
    /// </summary>
    public PowerTileTests() => RecordingEffect.launches.Clear();

    private RecordingPowerTile Power(int row, int col, int type = TileTypeAsset.BOMB, int color = 2) =>
        Spawn<RecordingPowerTile>(row, col, type, color, t => { t.triggerEffect = effectTemplate; t.numPoints = 200; });

    [Fact]
    public void The_first_request_fires_the_effect_and_the_effect_completes_the_destruction()
    {
        Build("1 .");
        var power = Power(0, 1);
        var points = new List<int>();
        AbstractTile.OnAddScore += points.Add;

        power.Destroy(true, true, true, true);
        Assert.Equal(1, power.fired);
        Assert.True(power.isDestroying);
        Assert.False(power.useDestroyEffect);
        Assert.Empty(Director.tilesToDestroy);   // not queued yet
        Assert.Empty(points);
        var launch = Assert.Single(RecordingEffect.launches);
        Assert.Same(power, launch.owner);
        Assert.Empty(launch.parameters);

        power.Destroy(true, true, true, true);    // a second effect reaching it: ignored while destroying
        Assert.Equal(1, power.fired);

        // Called twice to show that the end counts once: the queue holds the tile a single time
        // and the 200 points are added once.
        power.FinishDestruction();                // the effect ends
        power.FinishDestruction();
        Assert.Equal(new[] { (AbstractTile)power }, Director.tilesToDestroy);
        Assert.Equal(new[] { 200 }, points);
    }

    [Fact]
    public void A_power_tile_destroyed_without_effect_is_queued_at_once_and_fires_nothing()
    {
        Build(".");
        var power = Power(0, 0);
        // The first argument turns the effect off, so there is nothing to wait for and the tile is
        // queued within this call.
        power.Destroy(false, true, true, true);
        Assert.Equal(0, power.fired);
        Assert.Empty(RecordingEffect.launches);
        Assert.Single(Director.tilesToDestroy);
    }

    [Fact]
    public void A_dragged_power_tile_reports_its_combination_when_it_completes()
    {
        Build(". .");
        var a = Power(0, 0, TileTypeAsset.BOMB);
        var b = Power(0, 1, TileTypeAsset.DIRECTIONAL_HOR);
        var combined = new List<string>();
        TriggerTile.OnTriggerTilesCombined += (x, y) => combined.Add(x + "+" + y);
        // The tap marks the bomb as the dragged tile and the switch event gives it its partner.
        // Both tiles are destroyed, yet one report is expected, with the dragged type 1 before the
        // partner's 3.
        a.RaiseEventTileTappedFirst();
        a.RaiseEventTileSwitchAnimBegan(b);
        a.Destroy(false, true, true, true);
        b.Destroy(false, true, true, true);
        Assert.Equal(new[] { "1+3" }, combined);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Swapping_two_power_tiles_clears_swap_back_and_asks_the_combination_table(bool accepted)
    {
        Build("1 . .");
        var table = demo.manager.SceneObject.Add<RecordingCombinations>();
        table.accept = accepted;
        demo.manager.triggersCombinedController = table;
        var a = Power(0, 1, TileTypeAsset.BOMB);
        var b = Power(0, 2, TileTypeAsset.DIRECTIONAL_VER);

        // Each tile announces the other, as both sides of a swap do, so the table is asked twice
        // with the roles exchanged. Prepare comes with the beginning of the swap and start with
        // its end. The start calls come even when the table refuses; only `isTriggerCombined`
        // follows its answer.
        a.RaiseEventTileSwitchAnimBegan(b);
        b.RaiseEventTileSwitchAnimBegan(a);
        a.RaiseEventTileSwitchAnimEnded(b);
        b.RaiseEventTileSwitchAnimEnded(a);

        Assert.False(a.canSwitchBackOnMatchFail);
        Assert.False(b.canSwitchBackOnMatchFail);
        Assert.Equal(accepted, a.isTriggerCombined);
        Assert.Equal(new[] { "prepare 1+4", "prepare 4+1", "start 1+4", "start 4+1" }, table.calls);
    }

    [Fact]
    public void A_power_tile_swapped_with_a_normal_tile_keeps_swap_back()
    {
        Build("1 .");
        var power = Power(0, 1);
        power.RaiseEventTileSwitchAnimBegan(T(0, 0));
        Assert.True(power.canSwitchBackOnMatchFail);
    }

    [Fact]
    public void CheckIfColorInBoard_skips_matched_and_claimed_tiles()
    {
        Build("1 2", "3 3");
        Assert.True(TriggerTile.CheckIfColorInBoard(3));
        // The two tiles of colour 3 are ruled out in different ways, one as matched and one as
        // claimed, so the search fails only if it respects both marks.
        T(1, 0).IsMatched = true;
        T(1, 1).cantBeTarget = true;
        Assert.False(TriggerTile.CheckIfColorInBoard(3));
        Assert.False(TriggerTile.CheckIfColorInBoard(7));
    }

    [Fact]
    public void Target_tests()
    {
        Build("1 2 .");
        var power = Power(0, 2);
        Assert.True(TriggerTile.IsValidTarget(T(0, 0)));
        Assert.True(TriggerTile.IsValidTarget(T(0, 0), 1));
        Assert.False(TriggerTile.IsValidTarget(T(0, 0), 2));
        Assert.False(TriggerTile.IsValidTarget(null));
        // The hit alone makes the tile an invalid target, though no frame has passed and it is
        // still found in its cell.
        T(0, 1).BreakGem(false);
        Assert.False(TriggerTile.IsValidTarget(T(0, 1)));
        Assert.True(TriggerTile.IsNormalOrTriggerTile(power));
        Assert.True(power.isTrigger);
        Assert.True(TileTypeAsset.IsNotNormalNorTrigger(power) == false);
    }
}
