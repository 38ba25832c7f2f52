/*
 * Checks the amount by which the store prices a keys offer on the planet map. SoftCoinsBefore adds
 * up the catalogue's soft-coin rewards independently, and the first test compares that sum, less
 * the keys held, with what GetLeftAmount returns. The second test grants keys through the payments
 * manager while the map is open and looks at the key count and the log. Both need the map open
 * first, since the next gate is read from its path drawer.
 */
using Core.Json.Levels;
using Quor.Game.Tests.Map;
using QuorCasual.AppManager;
using QuorCasual.Maps.Bases;
using QuorCasual.Payments;

namespace Quor.Game.Tests.CoinStore;

/// <summary>The soft coins still to win before the map's next key gate, as the store prices a keys offer by them, on the Orvessa map.</summary>
public sealed class KeysLeftTests : MapFingerTest
{
    private static VirtualPaymentsManager Payments => QuorManager.Instance!.paymentsManager!.virtualPaymentsManager!;

    /// <summary>The "MemoryDiscs" of every tier of the catalogue's levels before the level number.</summary>
    private static int SoftCoinsBefore(int levelNumber)
    {
        var levels = QuorManager.Instance!.gameLevels!;
        var total = 0;
        // Level numbers count from 1 and catalogue indexes from 0, so the loop stops before the
        // gate's own level. For a gate at level 10 it reads indexes 0 to 8, which are levels 1 to
        // 9.
        for (var i = 0; i < levelNumber - 1; i++)
        {
            var level = LevelDataController.GetPlanetLevel(levels, Chapter, i)!;
            total += new[] { level.tier1, level.tier2, level.tier3 }.SelectMany(t => t).Where(r => r.name == QuorManager.SOFT_COIN_KEY).Sum(r => r.quantity);
        }
        return total;
    }

    // keys already bought in the chapter
    public static TheoryData<int> KeysHeld => new() { 0, 1, 3 };

    [Theory]
    [MemberData(nameof(KeysHeld))]
    public void The_keys_left_are_the_soft_coins_of_the_levels_before_the_next_gate_less_the_keys_held(int keys)
    {
        var map = OpenMapWithLevelsWon(3);
        for (var i = 0; i < keys; i++) QuorManager.Instance!.itemController!.AddKey(Chapter);
        var gate = ((PathDrawerPlanet)map.pathDrawer!).NextHeroicLevelButton!;
        // Each key held takes one coin off the amount left, so three keys lower it by 3.
        var expected = SoftCoinsBefore(gate.levelNumber) - keys;
        // Adding the keys back gives the plain sum; if that were 0 the comparison below would
        // prove little.
        Assert.True(expected + keys > 0, "the levels before the gate give soft coins");
        Assert.Equal(expected, Payments.GetLeftAmount(VirtualItemData.VirtualItemIds.KEYS));
        // For an item that is not a key the amount is unknown, which is reported as -1.
        Assert.Equal(-1, Payments.GetLeftAmount(VirtualItemData.VirtualItemIds.SOFT_COIN));
    }

    [Fact]
    public void Granting_keys_on_the_planet_map_changes_nothing_and_finds_the_planet_path()
    {
        OpenMapWithLevelsWon(3);
        var keys = QuorManager.Instance!.itemController!.GetKeys(Chapter);
        // Debug output is switched on before the grant, because the last two checks search the
        // host's log for messages.
        global::Debug.enableDebug = true;
        Payments.AddVirtualProduct(VirtualItemData.VirtualItemIds.KEYS, 2);
        // The grant of 2 must not show up in the chapter's key count.
        Assert.Equal(keys, QuorManager.Instance.itemController.GetKeys(Chapter));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("Path drawer is not PlanetPathDrawer", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("ERROR Purchase Keys", StringComparison.Ordinal));
    }
}
