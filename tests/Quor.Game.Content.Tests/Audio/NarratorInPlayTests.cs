/*
 * Runs the narrator inside the started program and checks the lines it sends when the player buys
 * items or returns to the map with new stars. Boot() reaches the main scene and then records
 * events whose names start with KESTRO, each with its option. Purchases go through the payments
 * manager, and the map case prepares the memory card and the blackboard as after a win before it
 * loads the map scene. Once-only lines are also checked through the flag they leave in the
 * settings.
 */
using Core.Json;
using Core.Json.Levels;
using Quor.Game.Tests.App;
using Quor.Game.Tests.Map;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Payments;
using SaveGame;

namespace Quor.Game.Tests.Audio;

/// <summary>The narrator the start-up makes, answering what the player does: buying items, and new stars on the map.</summary>
public sealed class NarratorInPlayTests : AppTest
{
    private readonly List<string> lines = new();

    private void Boot()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // Attached after the main scene is reached, so lines spoken during the start are not in
        // the list.
        AudioEventsBroadcaster.EventSent += (n, o) => { if (n.StartsWith("KESTRO", StringComparison.Ordinal)) lines.Add(n + " " + o); };
    }

    /// <summary>
    /// All items go into one purchase, one of each, so a test can tell a single purchase of two
    /// items from two purchases.
    /// </summary>
    private static void Buy(params VirtualItemData.VirtualItemIds[] items) =>
        QuorManager.Instance!.paymentsManager!.PurchaseVirtualProductsList(items.Select(i => new VirtualPaymentItemConfig { virtualItemId = i, amount = 1 }));

    // Lives and moves have their own lines; the first power-up bought has a once-only line; other items say nothing.
    [Theory]
    [InlineData(VirtualItemData.VirtualItemIds.LIFES, "KESTRO_VO_7VLA_Line_46 PLAY")]
    [InlineData(VirtualItemData.VirtualItemIds.MOVES, "KESTRO_VO_7VLA_BuysMoreMoves PLAY")]
    [InlineData(VirtualItemData.VirtualItemIds.PU_SAW, "KESTRO_VO_7VLA_Line_36 PLAY")]
    [InlineData(VirtualItemData.VirtualItemIds.PU_T5K9, "KESTRO_VO_7VLA_Line_36 PLAY")]
    [InlineData(VirtualItemData.VirtualItemIds.SOFT_COIN, null)]
    [InlineData(VirtualItemData.VirtualItemIds.KEYS, null)]
    public void An_item_bought_in_the_store_gets_its_narrator_line(VirtualItemData.VirtualItemIds item, string? line)
    {
        Boot();
        Buy(item);
        // The whole list is compared, so an item with a line must give exactly one entry and an
        // item without one must give none.
        Assert.Equal(line == null ? [] : [line], lines);
    }

    [Fact]
    public void Only_the_first_power_up_bought_is_announced()
    {
        Boot();
        // Two power-ups in one purchase and a third in the next: the line must neither repeat
        // within a purchase nor come back with a later one.
        Buy(VirtualItemData.VirtualItemIds.PU_BLASTER, VirtualItemData.VirtualItemIds.PU_RAY);
        Buy(VirtualItemData.VirtualItemIds.PU_SAW);
        Assert.Equal(["KESTRO_VO_7VLA_Line_36 PLAY"], lines);
        Assert.Equal(1, host.Settings.GetInt(V7LAAudiosManager.FIRST_TIME_BUY_PUP));
    }

    // Back on the map from a first win, the node animates its stars: two stars on a level with tiers are announced.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Back_from_a_win_two_new_stars_get_the_gold_stars_line(int stars, bool announced)
    {
        Boot();
        const string chapter = QuorManager.ORVESSA_MAP;
        // The stars must be stored before the map loads, because the map reads them from the
        // memory card. The progression and the level lookup take index 0 for the level that the
        // blackboard calls number 1.
        QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(chapter, QuorManager.CORE_MEMORY_KEY, 0, stars, 100);
        QuorMemoryCard.Current.user.SetCurrentMap(chapter);
        var board = BlackBoard.Instance!;
        (board.chapterName, board.LevelNumber, board.cameFromGame, board.isWin, board.isFarthestLevel) = (chapter, 1, true, true, true);
        board.Level = LevelDataController.GetAbstractLevel(QuorManager.Instance!.gameLevels!, chapter, 0);
        Quor.Engine.Loop.World.Current.Scenes.Load(QuorManager.MEKKANBAY_SCENE);
        Assert.True(host.RunUntil(() => MapController.IsInstanceValid && MapController.Instance!.Initialized, 900));
        // The star line comes only when the map's flow has run, so counting right after the scene
        // load would be too early.
        Assert.True(MapPlayer.RunFlow(host));
        // Other narrator lines may be spoken on the way, so only this one is counted.
        var gold = lines.Count(l => l == "KESTRO_VO_7VLA_Line_42 PLAY");
        Assert.Equal(announced ? 1 : 0, gold);
        // The flag is set only when the line was announced, so a win with one or three stars does
        // not use it up.
        Assert.Equal(announced ? 1 : 0, host.Settings.GetInt(V7LAAudiosManager.FIRST_TIME_GOLD_STARS, 0));
    }
}
