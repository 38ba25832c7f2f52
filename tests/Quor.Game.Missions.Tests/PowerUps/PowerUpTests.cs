/*
 * Drives power-ups through a running board that is stepped by hand, from the HUD button down to
 * the tiles and the save file. A press on a button selects the power-up; its action then either
 * completes at once, waits for a tapped tile, or hands over to a chain effect that collects
 * dragged cells. The selected, cancel and launch events are static, so OpenPlaying attaches
 * handlers that write them to a shared list, and the tests compare that list with the uses left.
 * The tap rules and the chain are also tested without a button, by building the action or the
 * effect directly. The pop-up tests at the end need the open level for its configuration and
 * memory card and play nothing on the board.
 */
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Feedback;
using QuorCasual.Payments;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.PowerUps;

/// <summary>The power-up buttons, their actions and the chain effect on Orvessa 1, headless.</summary>
public sealed class PowerUpTests : BoardSceneTest
{
    /// <summary>
    /// Log of power-up events in the order they are raised, filled by the handlers from
    /// OpenPlaying. xUnit creates a new instance of the class for each test case, so it starts
    /// empty each time.
    /// </summary>
    private readonly List<string> order = new();

    private GameUiController Hud => QuorGame.Instance!.UI!;

    /// <summary>
    /// Has to run first in a test: the HUD, the engine's board and the manager used by the other
    /// helpers exist once the level is open.
    /// </summary>
    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        // The playing state alone is not enough, because the button lookups need a HUD that
        // already holds its power-up objects. The wait gives up after 600 and fails the test here
        // instead of in a later lookup.
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState && Hud.GetPowerUpObjectCount() > 0, 600));
        host.Step(30);
        // Attached after the waiting is over, so that nothing raised while the level was loading
        // ends up in the list.
        AbstractPowerUp.OnSelectedPowerUp += p => order.Add("selected " + p.powerUpKey);
        AbstractPowerUp.OnCancelPowerUp += p => order.Add("cancel " + p.powerUpKey);
        AbstractPowerUp.OnLaunchedPowerUp += p => order.Add("launch " + p.powerUpKey);
    }

    /// <summary>
    /// Turns the key into an index and the index into the button's scene object. The lookup runs
    /// again on each call, so a test may ask for the button anew after a refresh.
    /// </summary>
    private CommonPowerUp Button(string key) => Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(key))!.Get<CommonPowerUp>()!;

    private int Uses(string key) => manager.itemController!.GetPowerUpUsesLeft(key);

    /// <summary>
    /// Answers an empty string while no save file exists, which lets a test compare the text before
    /// and after an action even when the first save is the one being tested.
    /// </summary>
    private string SavedText() => File.Exists(QuorMemoryCard.FilePath) ? File.ReadAllText(QuorMemoryCard.FilePath) : "";

    private AbstractTile NormalTile(int row, int col) => Engine.boardData![row, col]!.Tile!;

    /// <summary>
    /// The press needs no tile and no step of the host: the moves, the events, the stock and the
    /// save are all checked straight after it. The "cancel" in the expected list is the deselection
    /// that belongs to a completed use, so it does not mean that the use was handed back; the stock
    /// still goes from 1 to 0.
    /// </summary>
    [Fact]
    public void A_completed_use_deselects_before_it_counts_the_launch_takes_one_use_and_saves()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp("Motivator", 1);
        // The stock was changed behind the HUD's back, so the buttons are made to read it again
        // before the press.
        Hud.CheckPowerUpStatus();
        var moves = (LoseMoves)Engine.LoseCondition!;
        var before = moves.RemainingMoves;
        Button("Motivator").PressPowerUpButton();
        Assert.Equal(before + 5, moves.RemainingMoves);
        Assert.Equal(new[] { "selected Motivator", "cancel Motivator", "launch Motivator" }, order);
        Assert.Equal(0, Uses("Motivator"));
        Assert.Equal(SwaperStatus.DISABLED, Button("Motivator").buttonGraphicSwaper!.currentStatus);
        // With 0 uses left the number is hidden, not shown as 0.
        Assert.False(Button("Motivator").usesText!.SceneObject.ActiveSelf);
        Assert.Contains("\"Motivator\"", SavedText());
        // A finished use must leave nothing selected and must hand tile switching back to the
        // player, or the board would stay blocked after it.
        Assert.Null(AbstractPowerUp.usingPUP);
        Assert.True(Engine.tileSwitchInput!.IsInputEnabled());
    }

    /// <summary>
    /// The charge is a component of the scene: nothing calls it, it acts by itself once the host
    /// steps.
    /// </summary>
    [Fact]
    public void A_scenes_charge_adds_its_power_ups_saves_and_the_buttons_show_the_new_uses()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp("Motivator", 0);
        Hud.CheckPowerUpStatus();
        Assert.False(Button("Motivator").usesText!.SceneObject.ActiveSelf);
        // Taken after the stock was set to 0, so a text that differs later comes from a save made
        // after this point.
        var before = SavedText();
        var charge = new SceneObject("Charge").Add<AutoChargePowerUp>();
        // Filled in after the component was added, so the charge has to read it in one of the
        // following steps and not while it is being added.
        charge.PowerUps = new() { ["Motivator"] = 2 };
        host.Step(3);
        Assert.Equal(2, Uses("Motivator"));
        Assert.NotEqual(before, SavedText());
        Assert.True(Button("Motivator").usesText!.SceneObject.ActiveSelf, "the buttons were refreshed");
    }

    // how the coin store grants two uses of the motivator during the level
    public static TheoryData<string> Grants => new() { "gift", "offer item" };

    /// <summary>
    /// Both store routes must end in the same state. The host is not stepped between the grant and
    /// the checks, so the refresh of the buttons has to happen inside the grant call; one that
    /// waited for the next frame would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grants))]
    public void A_power_up_granted_during_a_level_shows_its_new_uses_on_its_button_at_once(string grant)
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp("Motivator", 0);
        Hud.CheckPowerUpStatus();
        Assert.Equal(SwaperStatus.DISABLED, Button("Motivator").buttonGraphicSwaper!.currentStatus);
        var payments = manager.paymentsManager!;
        // The gift names the power-up by its key, while the offer names it by its virtual item id.
        // Both must arrive at the same stock of 2.
        if (grant == "gift") payments.GiftPowerUp("Motivator", 2);
        else payments.PurchaseVirtualProductsList(new[] { new Core.Json.VirtualPaymentItemConfig { virtualItemId = VirtualItemData.VirtualItemIds.PU_MOTIVATOR, amount = 2 } });
        Assert.Equal(2, Uses("Motivator"));
        Assert.Equal(SwaperStatus.NORMAL, Button("Motivator").buttonGraphicSwaper!.currentStatus);
        Assert.True(Button("Motivator").usesText!.SceneObject.ActiveSelf, "the buttons were refreshed");
    }

    // tile set-up → whether the tap spawns (or destroys), with the colour rule, the blaster rule and direct destruction
    public static TheoryData<string, bool, bool, bool, bool> Taps => new()
    {
        { "normal", false, false, false, true },
        { "colourless", true, false, false, false },
        { "colourless colour bomb", true, false, false, true },
        { "indestructible", false, true, false, false },
        { "indestructible", false, false, false, true },
        { "untargetable", false, false, false, false },
        { "untargetable", false, false, true, false },
        { "normal", false, false, true, true },
    };

    /// <summary>
    /// Each row changes one tile and sets three switches on the action. A colourless tile is
    /// refused if a colour is needed, unless it is a colour bomb; an indestructible tile is refused
    /// by a blaster but accepted without one; an untargetable tile is refused with or without
    /// direct destruction. For example, ("indestructible", false, true, false) is refused, and the
    /// same tile with the blaster switch off fires.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_fires_only_on_a_tile_that_qualifies(string tile, bool needsColor, bool blaster, bool direct, bool fires)
    {
        OpenPlaying();
        var target = NormalTile(3, 3);
        // "normal" has no case, so that tile keeps the state the level gave it.
        switch (tile)
        {
            case "colourless": target.canHaveColor = false; break;
            case "colourless colour bomb": target.canHaveColor = false; target.tileType = TileTypeAsset.COLORBOMB; break;
            case "indestructible": target.isDestructible = false; break;
            case "untargetable": target.cantBeTarget = true; break;
        }
        var action = new SceneObject("Action").Add<PowerUpEffect>();
        action.tappedTileNeedsColor = needsColor;
        action.isBlaster = blaster;
        action.isSimplyDestroyTile = direct;
        var completed = 0;
        // Counts completions, so that a refused tap must raise none and an accepted one exactly
        // one. Both are checked without a step, which means the event has to come from within
        // TryTap.
        action.OnActionComplete += () => completed++;
        Assert.Equal(fires, action.TryTap(new PowerUpEffect.TapTarget(target, (Match3BoardPiece)target.BoardPiece!, null)));
        Assert.Equal(fires ? 1 : 0, completed);
        // Destruction may still be running or may already have removed the tile, so either state
        // counts.
        if (direct && fires) Assert.True(target.isDestroying || !target.IsAlive());
    }

    /// <summary>
    /// One action and one cell serve for three taps, with the switches changed in between. The last
    /// tap must still succeed, so a refusal may not use up the action or mark the cell.
    /// </summary>
    [Fact]
    public void An_empty_cell_qualifies_for_a_blaster_only_with_layers_left_and_never_when_blank_pieces_are_refused()
    {
        OpenPlaying();
        var cell = (Match3BoardPiece)Engine.boardData![2, 2]!;
        // Emptied by hand, so the tap target is passed with a null tile and the rules have the
        // cell alone to judge by.
        cell.Tile = null;
        var action = new SceneObject("Action").Add<PowerUpEffect>();
        action.isBlaster = true;
        Assert.False(action.TryTap(new PowerUpEffect.TapTarget(null, cell, null)));
        action.isBlaster = false;
        action.canTargetBlankPieces = false;
        Assert.False(action.TryTap(new PowerUpEffect.TapTarget(null, cell, null)));
        // The second and third taps differ in this switch alone, which shows that it decides for
        // an empty cell when the action is no blaster.
        action.canTargetBlankPieces = true;
        Assert.True(action.TryTap(new PowerUpEffect.TapTarget(null, cell, null)));
    }

    /// <summary>
    /// The same button is pressed twice with 0 uses. The first press raises no event; after
    /// infinite mode is switched on the second runs through the full selected, cancel, launch
    /// order, and the stock stays at 0 instead of going to -1.
    /// </summary>
    [Fact]
    public void In_infinite_mode_a_power_up_with_no_uses_is_selected_and_launched_for_free()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp("Motivator", 0);
        Hud.CheckPowerUpStatus();
        var button = Button("Motivator");
        button.PressPowerUpButton();
        Assert.Empty(order); // no uses, not infinite
        button.ActivateInfiniteMode();
        // The graphic still shows the disabled state although the next press works, so the graphic
        // must not be used to decide whether a button can be pressed.
        Assert.Equal(SwaperStatus.DISABLED, button.buttonGraphicSwaper!.currentStatus);
        button.PressPowerUpButton();
        Assert.Equal(new[] { "selected Motivator", "cancel Motivator", "launch Motivator" }, order);
        Assert.Equal(0, Uses("Motivator"));
    }

    /// <summary>
    /// Unlike the motivator, the saw stays selected after the press, which gives the lose condition
    /// something to interrupt. Raising the condition deselects it, sets the temporary lock and
    /// gives tile switching back.
    /// </summary>
    [Fact]
    public void The_lose_condition_and_the_free_fall_deselect_and_lock_and_a_solved_loss_unlocks()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp("Saw", 2);
        Hud.CheckPowerUpStatus();
        var saw = Button("Saw");
        saw.PressPowerUpButton();
        Assert.True(saw.isSelected);
        // Switching tiles is off while the power-up is selected, so that input on the board goes
        // to one of them and not to both.
        Assert.False(Engine.tileSwitchInput!.IsInputEnabled());
        Match3Logic.RaiseLoseConditionReached();
        Assert.False(saw.isSelected);
        Assert.True(saw.isTempLocked);
        Assert.True(Engine.tileSwitchInput.IsInputEnabled());
        // A press under the lock must change nothing. Without this check a button that merely lost
        // its selection would pass as locked.
        saw.PressPowerUpButton();
        Assert.False(saw.isSelected);
        Match3Logic.RaiseLoseConditionReachedSolved();
        saw.PressPowerUpButton();
        Assert.True(saw.isSelected);
        Assert.Equal(2, Uses("Saw")); // a cancel takes nothing
    }

    // ---- The chain ----

    private LinkAndDestroyEffect Chain()
    {
        // Builds the effect straight from its template, with no button or action behind it, so
        // these tests touch no stock. It comes back with the drag already begun, ready for Visit.
        var effect = host.World.Instantiate(LinkAndDestroyTemplates.Effect).Get<LinkAndDestroyEffect>()!;
        effect.InitAndLaunchEffect(null, Array.Empty<object>());
        effect.BeginDrag();
        return effect;
    }

    private Match3BoardPiece Cell(int row, int col) => (Match3BoardPiece)Engine.boardData![row, col]!;

    // from → to (row, col) → direction, link angle, inner angle
    public static TheoryData<int, int, QuorGlowEffectDirection, float, float> Directions => new()
    {
        { 0, -1, QuorGlowEffectDirection.RIGHT, 0f, 0f },
        { -1, -1, QuorGlowEffectDirection.RIGHT_UP, -45f, 45f },
        { -1, 0, QuorGlowEffectDirection.UP, -90f, 0f },
        { 0, 0, QuorGlowEffectDirection.UP, -90f, 0f },
        { -1, 1, QuorGlowEffectDirection.UP_LEFT, -135f, 45f },
        { 0, 1, QuorGlowEffectDirection.LEFT, 180f, 0f },
        { 1, 1, QuorGlowEffectDirection.DOWN_LEFT, 135f, 45f },
        { 1, 0, QuorGlowEffectDirection.DOWN, 90f, 0f },
        { 1, -1, QuorGlowEffectDirection.DOWN_RIGHT, 45f, 45f },
    };

    /// <summary>
    /// Every row is a step away from (4, 4), and the direction is named against that step: going to
    /// a lower column gives RIGHT, to a lower row UP. So (-1, 1) leads to (3, 5) and gives UP_LEFT,
    /// with a link angle of -135 and an inner angle of 45. The inner angle is 45 for the four
    /// diagonals and 0 otherwise, and two equal cells fall to UP.
    /// </summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void A_links_direction_follows_the_signs_of_the_row_and_column_steps(int dr, int dc, QuorGlowEffectDirection direction, float link, float inner)
    {
        var d = LinkAndDestroyEffect.GetDirection(new BoardCoord(4, 4), new BoardCoord(4 + dr, 4 + dc));
        Assert.Equal(direction, d);
        Assert.Equal(link, LinkAndDestroyEffect.LinkAngle(d));
        Assert.Equal(inner, LinkAndDestroyEffect.InnerAngle(d));
    }

    // cells visited in order → chain length after the drag
    public static TheoryData<int[][], int> Drags => new()
    {
        { new[] { new[] { 3, 1 }, new[] { 3, 2 }, new[] { 3, 3 } }, 3 },
        { new[] { new[] { 3, 1 }, new[] { 4, 2 }, new[] { 5, 3 } }, 3 }, // diagonals chain
        { new[] { new[] { 3, 1 }, new[] { 3, 3 } }, 1 }, // two columns away does not
        { new[] { new[] { 3, 1 }, new[] { 3, 2 }, new[] { 3, 3 }, new[] { 3, 4 }, new[] { 3, 5 }, new[] { 3, 6 } }, 5 }, // at most five
        { new[] { new[] { 3, 1 }, new[] { 3, 2 }, new[] { 3, 3 }, new[] { 3, 4 }, new[] { 3, 2 } }, 2 }, // back shortens
        { new[] { new[] { 3, 1 }, new[] { 3, 2 }, new[] { 3, 3 }, new[] { 3, 1 } }, 1 }, // back to the first leaves one
    };

    /// <summary>
    /// Coming back to a chained cell cuts off what follows it. For the cells (3,1), (3,2), (3,3),
    /// (3,4), (3,2) the chain grows to four and then falls to two, because (3,2) is its second
    /// cell. A cell that is not a neighbour of the last one is ignored and leaves the chain as it
    /// was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_chains_neighbours_up_to_five_and_dragging_back_shortens_the_chain(int[][] cells, int length)
    {
        OpenPlaying();
        var chain = Chain();
        foreach (var c in cells) chain.Visit(Cell(c[0], c[1]));
        Assert.Equal(length, chain.piecesSelected.Count);
        // A link joins two successive cells, so there is one fewer than there are cells, and none
        // for a single cell. A link left behind when the chain is shortened would show up here.
        Assert.Equal(length - 1, chain.linksInScene.Count);
        // The two lists run in parallel, the same tiles in the same order, and must be shortened
        // together.
        Assert.Equal(chain.piecesSelected.Select(p => p.Tile), chain.tilesSelected);
    }

    [Fact]
    public void A_chain_is_valid_from_three_to_five_cells_and_a_tile_moving_or_untargetable_is_not_chained()
    {
        OpenPlaying();
        var chain = Chain();
        var moving = Cell(3, 2).Tile!;
        // The refusal is brought about with this flag alone; the tile itself stays at rest in its
        // cell.
        moving.cantBeTarget = true;
        Assert.False(chain.IsValidTile(moving));
        chain.specificTileType.Add(moving.tileType);
        Assert.True(chain.IsValidTile(moving)); // a type list admits its types whatever their flags
        // An empty list brings the ordinary flag rules back. The flag is reset as well, so that
        // the tile is ordinary again.
        chain.specificTileType.Clear();
        moving.cantBeTarget = false;
        foreach (var (n, valid) in new[] { (2, false), (3, true), (5, true) })
        {
            // Sets the list directly instead of dragging, so the length is judged on its own: two
            // cells are too few, three and five are the ends of the valid range.
            chain.piecesSelected = Enumerable.Range(0, n).Select(i => Cell(0, i)).ToList();
            Assert.Equal(valid, chain.EvaluateIsValidSelectionToLaunch());
        }
    }

    /// <summary>
    /// Goes through the button, because the outcome of the chain has to travel back to the action,
    /// the selection and the stock. A release with no cell leaves everything waiting; a release
    /// after two cells, one short of the minimum, ends the effect and cancels the power-up with its
    /// one use kept.
    /// </summary>
    [Fact]
    public void Releasing_before_any_cell_keeps_the_chain_armed_and_a_short_chain_cancels_the_use()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp(PowerUpTemplates.MEKKAN, 1);
        Hud.CheckPowerUpStatus();
        var robot = Button(PowerUpTemplates.MEKKAN);
        robot.PressPowerUpButton();
        // The press has already created the action and its effect, so the chain can be taken from
        // the button without a tap on the board.
        var chain = (LinkAndDestroyEffect)((PowerUpEffect)robot.PowerUpActionInst!).destroyEffect!;
        Assert.False(Engine.tileSwitchInput!.IsInputEnabled());
        chain.BeginDrag();
        chain.EndDrag();
        // Gives an effect that was wrongly ended the chance to disappear before it is checked.
        host.Step();
        Assert.True(chain.IsAlive());
        Assert.True(robot.isSelected);
        // Collects every result the effect reports, so a second report would fail the comparison
        // as surely as a wrong one.
        var finished = new List<bool>();
        chain.OnFinishLinkAndDestroy += finished.Add;
        chain.BeginDrag();
        chain.Visit(Cell(3, 1));
        chain.Visit(Cell(3, 2));
        chain.EndDrag();
        host.Step(2);
        Assert.Equal(new[] { false }, finished);
        Assert.False(chain.IsAlive());
        Assert.Equal(new[] { "selected Mekkan", "cancel Mekkan" }, order);
        Assert.Equal(1, Uses(PowerUpTemplates.MEKKAN));
        Assert.True(Engine.tileSwitchInput.IsInputEnabled());
    }

    /// <summary>
    /// The cells (3,1), (3,2) and (4,3) make the shortest valid chain, the last step being
    /// diagonal. The stock goes from 2 to 1: one use for the whole chain, not one for each tile.
    /// </summary>
    [Fact]
    public void A_valid_chain_destroys_its_tiles_together_and_counts_one_use()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp(PowerUpTemplates.MEKKAN, 2);
        Hud.CheckPowerUpStatus();
        var robot = Button(PowerUpTemplates.MEKKAN);
        robot.PressPowerUpButton();
        var chain = (LinkAndDestroyEffect)((PowerUpEffect)robot.PowerUpActionInst!).destroyEffect!;
        chain.BeginDrag();
        // Visits the cells and picks up their tiles in the same pass, since a cell may no longer
        // hold its tile after the destruction. Select is lazy, so ToList is needed to make the
        // visits happen before EndDrag.
        var tiles = new[] { Cell(3, 1), Cell(3, 2), Cell(4, 3) }.Select(c => { chain.Visit(c); return c.Tile!; }).ToList();
        chain.EndDrag();
        Assert.True(host.RunUntil(() => !chain.IsAlive(), 200));
        Assert.All(tiles, t => Assert.True(!t.IsAlive() || t.isDestroying));
        Assert.Equal(new[] { "selected Mekkan", "cancel Mekkan", "launch Mekkan" }, order);
        Assert.Equal(1, Uses(PowerUpTemplates.MEKKAN));
    }

    /// <summary>
    /// The curve is replaced by a straight line, which makes the size at half time easy to predict:
    /// 0.125 of growth, checked with 0.02 to spare on either side for the length of a frame. The
    /// default ease would stand near 0.1875 there and fall outside that range.
    /// </summary>
    [Fact]
    public void A_chained_tile_scales_up_and_back_along_the_effects_easing_curve()
    {
        OpenPlaying();
        var chain = Chain();
        chain.selectScaleAnimationCurve = Quor.Engine.Maths.Curve.Linear(0f, 0f, 1f, 1f);
        var model = Cell(3, 2).Tile!.tileModelTransform!;
        // The size at rest is read before the tile is visited, so that Grown measures the effect
        // alone: a scale of 1.25 times the rest gives 0.25.
        var rest = model.LocalScale.X;
        float Grown() => model.LocalScale.X / rest - 1f;
        chain.Visit(Cell(3, 1));
        chain.Visit(Cell(3, 2));
        host.RunSeconds(chain.selectScaleDuration / 2f);
        // Half way along a straight curve: half of the 25 % growth (the default ease would be three quarters of it).
        Assert.InRange(Grown(), 0.105f, 0.145f);
        // One and a half durations have now passed in all, so the growth must have stopped at its
        // full size and stayed there.
        host.RunSeconds(chain.selectScaleDuration);
        Assert.Equal(0.25f, Grown(), 3);
        chain.Visit(Cell(3, 1));   // dragging back takes the tile out of the chain: it shrinks along the same curve
        host.RunSeconds(chain.selectScaleDuration / 2f);
        Assert.InRange(Grown(), 0.105f, 0.145f);
    }

    /// <summary>
    /// The cells are locked against falling while the launch is under way, and cancelling has to
    /// undo that by itself. The checks follow Cancel without a step, so the release may not be left
    /// to a later frame.
    /// </summary>
    [Fact]
    public void A_chain_cancelled_during_its_launch_gives_its_tiles_back_their_fall_and_gravity()
    {
        OpenPlaying();
        var chain = Chain();
        var cells = new[] { Cell(3, 1), Cell(3, 2), Cell(3, 3) };
        foreach (var c in cells) chain.Visit(c);
        // Kept apart from the cells, because the launch may change what a cell holds.
        var tiles = cells.Select(c => c.Tile!).ToList();
        chain.EndDrag();
        host.Step(3);
        Assert.All(cells, c => Assert.False(c.AllowTileFalling));
        chain.Cancel();
        Assert.All(cells, c => Assert.True(c.AllowTileFalling));
        // A tile that is gone or carries no gravity has nothing to give back and is left out.
        Assert.All(tiles.Where(t => t.IsAlive() && t.gravity != null), t => Assert.True(t.gravity!.AffectsGravity));
    }

    // ---- Pop-ups ----

    [Theory]
    [InlineData(0, -1, 1)]
    [InlineData(30, 2, 34)]
    public void The_unlocked_pop_up_names_the_next_level_to_play(int earlierNodes, int farthest, int level)
    {
        OpenPlaying();
        // Checks the row itself: the farthest node counts from 0, so one is added to count from 1
        // and one more to reach the next level. 30 earlier nodes and farthest node 2 give 34; -1
        // stands for nothing finished and gives 1.
        Assert.Equal(level, earlierNodes + farthest + 2);
        var card = manager.memoryCard!;
        card.user.SetCurrentMap("Orvessa");
        // With a farthest node of -1 the loop does not run and the card keeps no new progress.
        for (var i = 0; i <= farthest; i++) card.planetProgression.AddOrUpdateProgression("Orvessa", QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        // The start comes from the loaded configuration, so the expected level follows the map's
        // place in it and not the literal numbers of the row.
        var start = manager.configuration!.progression.GetNodeNumberToStart("Orvessa");
        Assert.Equal(start + farthest + 2, PowerUpUnlockedPopupViewConfigurator.NextLevelNumber());
        var view = new SceneObject("Unlocked").Add<PowerUpUnlockedPopupViewConfigurator>();
        view.descriptionText = new SceneObject("Hint").Add<LocalizeNonRomanicSelector>();
        // The selector passes its text to a label, so one is added by hand; no window template
        // supplies it here.
        view.descriptionText.romanic = view.descriptionText.SceneObject.Add<Quor.Engine.UI.Label>();
        view.ConfigureUI(new PowerUpUnlockedInfo { powerUp = "PU_SAW" });
        Assert.Equal(PowerUpPopups.Format(PowerUpUnlockedPopupViewConfigurator.LOC_KEY_POWERUP_UNLOCKED_TIP_GENERIC, start + farthest + 2), view.descriptionText.text);
    }

    // amount, custom text → shown text
    [Theory]
    [InlineData(1, "", "You earned 1 Saw!")]
    [InlineData(2, "", "You earned 2 Saws!")]
    [InlineData(13, "{0} saws for level 3", "13 saws for level 3")]
    public void The_achieved_pop_up_counts_in_the_singular_or_plural_and_writes_the_amount_at_its_placeholder(int amount, string custom, string shown)
    {
        // An empty custom text selects the built-in sentence, singular for 1 and plural for 2. A
        // custom text is used instead of it, with the amount written at {0}, so 13 gives "13 saws
        // for level 3".
        OpenPlaying();
        var view = new SceneObject("Achieved").Add<PowerUpAchievePopupViewConfigurator>();
        view.descriptionText = new SceneObject("Text").Add<LocalizeNonRomanicSelector>();
        view.descriptionText.romanic = view.descriptionText.SceneObject.Add<Quor.Engine.UI.Label>();
        view.uiImage = new SceneObject("Picture").Add<Quor.Engine.UI.Image>();
        view.ConfigureUI(new PowerUpAchieveInfo { powerUp = "PU_SAW", earnedAmount = amount, customDescriptionText = custom });
        Assert.Equal(shown, view.descriptionText.text);
        Assert.NotNull(view.uiImage.Sprite);
    }

    /// <summary>
    /// The name is looked up among the virtual items, and "Hammer" is not one of them. ConfigureUI
    /// must then return without an exception and leave the text that was already there.
    /// </summary>
    [Fact]
    public void A_pop_up_for_a_name_that_is_no_virtual_item_keeps_its_template()
    {
        OpenPlaying();
        var view = new SceneObject("Achieved").Add<PowerUpAchievePopupViewConfigurator>();
        view.descriptionText = new SceneObject("Text").Add<LocalizeNonRomanicSelector>();
        view.descriptionText.romanic = view.descriptionText.SceneObject.Add<Quor.Engine.UI.Label>();
        view.descriptionText.text = "template";
        view.ConfigureUI(new PowerUpAchieveInfo { powerUp = "Hammer", earnedAmount = 2 });
        Assert.Equal("template", view.descriptionText.text);
    }
}
