/*
 * Checks the parts that let a board grow during play: zones of cells, dormant cells that freeze
 * the tile on them, and the extender that wakes those cells when its counter is reached. A dormant
 * cell saves a tile's properties in CachedTileProperties when it freezes it and gives them back on
 * waking. Because destroyed objects are reused for later tiles, several tests follow one object
 * through two lives to show that an old snapshot does not leak into the new one. The extender
 * tests join a counter panel to the extender by hand, then feed it counts or arriving tiles and
 * step the host past the delay.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Mechanics;

public class BoardExtensionTests : PlayFixture
{
    /// <summary>
    /// A default zone contains nothing, not even (0,0) or (-1,-1). A negative end empties the whole
    /// zone: (0,-1,3,5) leaves out (1,1) although that cell lies between its ends.
    /// </summary>
    public static TheoryData<BoardZone, int, int, bool> Zones => new()
    {
        { new BoardZone(), 0, 0, false },
        { new BoardZone(), -1, -1, false },
        { new BoardZone(2, 3, 2, 3), 2, 3, true },
        { new BoardZone(2, 3, 2, 3), 2, 4, false },
        { new BoardZone(2, 3, 2, 3), 1, 3, false },
        { new BoardZone(0, 0, 3, 5), 3, 5, true },
        { new BoardZone(0, -1, 3, 5), 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_zone_contains_the_cells_between_its_ends_both_included(BoardZone zone, int row, int col, bool inside)
    {
        Assert.Equal(inside, zone.Contains(row, col));
        // The default zone comes first in the list, so the search has to go on past a zone that
        // does not match.
        Assert.Equal(inside, BoardZone.AnyContains(new List<BoardZone> { new(), zone }, row, col));
        Assert.False(BoardZone.AnyContains(null, row, col));
    }

    /// <summary>
    /// The E cells of the last row become ExpandableBoardPiece cells. The tests spawn their own
    /// tiles on them.
    /// </summary>
    private static readonly string[] dormantRow = { "1 2 3 4", "2 3 4 1", "3E 4E 1E 2E" };

    [Fact]
    public void A_dormant_cell_freezes_and_hides_its_tile_and_waking_it_gives_the_first_saved_properties_back()
    {
        Play(dormantRow);
        var cell = (ExpandableBoardPiece)P(2, 1);
        var tile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 1), 0, 4, false);
        Assert.False(tile.CanBeMatched);
        Assert.False(tile.isDestructible);
        Assert.True(tile.cantBeTarget);
        Assert.False(tile.tileModelTransform!.Owner.ActiveSelf);
        Assert.True(cell.IsBlocked);
        // Saving a second time would store the frozen values, and waking would then leave
        // CanBeMatched and isDestructible false.
        cell.LockTileUnder(); // already frozen: nothing new is saved

        cell.AwakeBoardPiece();

        Assert.True(cell.isAwaken);
        Assert.True(tile.CanBeMatched);
        Assert.True(tile.isDestructible);
        Assert.False(tile.cantBeTarget);
        Assert.True(tile.tileModelTransform.Owner.ActiveSelf);
        Assert.False(cell.IsBlocked);
        Assert.True(cell.AllowTileFalling);
    }

    [Fact]
    public void A_dormant_cell_that_holds_a_blocker_stays_blocked_when_it_wakes()
    {
        Play(dormantRow);
        // The array is rebuilt with a plain blocker added before a tile of the blocker type is
        // spawned.
        var prefabs = demo.renderer.tilesPrefabs.ToList();
        prefabs.Add(BlockerTemplates.Plain("Plate"));
        demo.renderer.tilesPrefabs = prefabs.ToArray();
        var cell = (ExpandableBoardPiece)P(2, 2);
        var blocker = (BlockerTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 2), TileTemplates.BLOCKER_TYPE, 0, false);
        Assert.False(blocker.hasColateralHits);
        cell.AwakeBoardPiece();
        // Waking ends the dormancy, but the blocker still blocks the cell. The cell at (2,3),
        // woken below without a tile, is free.
        Assert.True(cell.IsBlocked);
        Assert.True(blocker.hasColateralHits);
        var empty = (ExpandableBoardPiece)P(2, 3);
        empty.AwakeBoardPiece();
        Assert.False(empty.IsBlocked);
        Assert.True(empty.IsEmpty); // the caller opens the cell's shape
    }

    [Fact]
    public void A_tile_arriving_on_a_dormant_cell_is_frozen_at_once()
    {
        Play(dormantRow);
        var arriving = demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 0), 0, 1, false);
        Assert.False(arriving.CanBeMatched);
        Assert.False(arriving.tileModelTransform!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_frozen_tile_destroyed_in_place_leaves_no_snapshot_and_its_object_brought_back_onto_a_dormant_cell_is_frozen_again()
    {
        Play(dormantRow);
        var frozen = demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 1), 0, 4, false);
        Assert.Contains(frozen, CachedTileProperties.allCachedTiles);
        frozen.DestroyGameObject();
        host.Step();
        // The snapshot goes with the destroyed tile, although the cell never woke to give it back.
        Assert.DoesNotContain(frozen, CachedTileProperties.allCachedTiles);

        // Turns the delay in seconds into steps at 60 a second and adds two, so the object is free
        // for reuse: a delay of 1 would give 62 steps.
        host.Step((int)(host.World.RecycleDelay * 60) + 2);
        var back = demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 1), 0, 3, false);
        // The same object returns as a new tile, so the checks below show that having been frozen
        // in an earlier life does not make the cell skip it.
        Assert.Same(frozen, back);
        Assert.False(back.CanBeMatched);
        Assert.False(back.isDestructible);
        Assert.False(back.tileModelTransform!.Owner.ActiveSelf);
    }

    [Fact]
    public void Waking_a_dormant_cell_whose_frozen_tile_has_gone_leaves_the_object_brought_back_under_another_dormant_cell_frozen()
    {
        Play(dormantRow);
        var first = (ExpandableBoardPiece)P(2, 1);
        var gone = demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 1), 0, 4, false);
        gone.DestroyGameObject();
        host.Step((int)(host.World.RecycleDelay * 60) + 2);
        var back = demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 2), 0, 3, false);
        // The tile first frozen under (2,1) is now, as an object, the tile frozen under (2,2).
        Assert.Same(gone, back);

        // This cell's own tile is gone. If it went by the object it once froze, it would unfreeze
        // a tile that lies under another cell.
        first.AwakeBoardPiece();

        Assert.False(back.CanBeMatched);
        Assert.False(back.isDestructible);
        Assert.True(back.cantBeTarget);
        Assert.False(back.isTileUserMoveable);
        Assert.Contains(back, CachedTileProperties.allCachedTiles);
        Assert.False(back.tileModelTransform!.Owner.ActiveSelf);

        ((ExpandableBoardPiece)P(2, 2)).AwakeBoardPiece();
        // Only the cell the tile now lies on gives its properties back, and the snapshot is
        // dropped with that.
        Assert.True(back.CanBeMatched);
        Assert.True(back.isDestructible);
        Assert.False(back.cantBeTarget);
        Assert.DoesNotContain(back, CachedTileProperties.allCachedTiles);
    }

    private BoardExtenderController Extender(int target, float delay)
    {
        var owner = new SceneObject("Extender");
        var configurator = owner.Add<UICounterPanelConfigurator>();
        var extender = owner.Add<BoardExtenderController>();
        extender.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = target };
        // The configurator gets a copy, so the panel's count and the extender's are kept in
        // separate objects.
        configurator.uiCounterPanelData.tilePair = (DestroyTilesPair)extender.tilePair.Clone();
        extender.delayToExpand = delay;
        extender.InitComponent();
        // Without a HUD the configurator makes no panel: the panel comes from the HUD's template, reported as the HUD reports it.
        Assert.Null(extender.uiCounterPanel);
        var panel = host.World.Instantiate(CounterPanelTemplate.Template).Get<UICounterPanel>()!;
        panel.InitComponent(configurator.uiCounterPanelData);
        // A panel reported for another owner must be ignored; only the report naming the
        // extender's own object is taken below.
        extender.HandleOnUICounterPanelCreated(new SceneObject("Someone else"), panel);
        Assert.Null(extender.uiCounterPanel);
        extender.HandleOnUICounterPanelCreated(owner, panel);
        // The extender takes its sender from the panel, and later uses it to tell its own arriving
        // tiles from those of other counters.
        Assert.Same(panel.GetSendSpecificTileToUI(), extender.sendSpecificTileToUI);
        return extender;
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, 4, false)] // above the target: ignored
    public void Reaching_the_target_wakes_every_dormant_cell_after_the_delay(int target, int count, bool wakes)
    {
        Play(dormantRow);
        var extender = Extender(target, 0.5f);
        Assert.Equal(4, extender.expandablePieces.Count);
        Assert.All(extender.expandablePieces, p => Assert.True(p.IsEmpty));
        var pre = 0;
        var awake = 0;
        BoardExtenderController.OnPreAwakeAllExpandableBoardPieces += l => pre += l.Count;
        BoardExtenderController.OnAwakeAllExpandableBoardPieces += l => awake += l.Count;

        extender.SetCurrentDestroyTiles(count);
        // The first event is raised within the call itself, before any delay has passed.
        Assert.Equal(wakes ? 4 : 0, pre);
        // Ten steps are about 0.17 seconds, short of the 0.5 delay. The 30 after them bring it to
        // about 0.67, past it.
        host.Step(10);
        Assert.Equal(0, awake);
        host.Step(30);

        Assert.Equal(wakes ? 4 : 0, awake);
        // Waking also has to open the cell: one that is awake but still empty would fail.
        Assert.All(extender.expandablePieces, p => Assert.Equal(wakes, p.isAwaken && !p.IsEmpty));
        if (wakes) Assert.True(extender.uiCounterPanel!.isFinished);
    }

    [Fact]
    public void Tiles_reaching_its_own_counter_add_their_value_and_the_board_grows_once()
    {
        Play(dormantRow);
        var extender = Extender(2, 0f);
        var sender = extender.sendSpecificTileToUI!;
        var other = new SceneObject("Other").Add<QuorCasual.Game.Match3Engine.LevelControllers.SendSpecificTileToUI>();
        var pre = 0;
        BoardExtenderController.OnPreAwakeAllExpandableBoardPieces += _ => pre++;
        var tile = T(0, 0);

        // This sender is not the extender's, so its tile adds nothing.
        extender.HandleOnSpecificTileReachedUI(other, tile);
        Assert.Equal(0, extender.tilePair!.current);
        tile.TileValue = 2;
        extender.HandleOnSpecificTileReachedUI(sender, tile);
        // The first tile is worth 2 and meets the target of 2. The second still raises the count
        // to 4 but must not start another growth.
        extender.HandleOnSpecificTileReachedUI(sender, tile);
        // With a delay of zero, two steps are enough for the cells to wake.
        host.Step(2);

        Assert.Equal(4, extender.tilePair.current);
        Assert.Equal(1, pre);
        Assert.True(((ExpandableBoardPiece)P(2, 3)).isAwaken);
        Assert.True(extender.uiCounterPanel!.isFinished);
    }
}
