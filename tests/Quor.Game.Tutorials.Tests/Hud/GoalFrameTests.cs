/*
 * Tests goal frames and power-up buttons in a real opened level, mostly by calling the handlers
 * that events would reach during play. A test calls OpenPlaying first, because the HUD and the
 * board exist only once the level runs. ShowGoals then swaps the level's goals for chosen ones,
 * and BoardTile supplies a tile to land or launch. The frames' events are gathered in frameEvents,
 * so their order can be compared as well as the labels. The power-up tests skip the goals and work
 * on button indices, glow and the shared input lock.
 */
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

/// <summary>The HUD's goal frames and power-up bar on Orvessa 1: layouts by goal count, counting by landing tiles, the sequential chain, the bar by index.</summary>
public sealed class GoalFrameTests : BoardSceneTest
{
    private GameUiController Hud => QuorGame.Instance!.UI!;
    private readonly List<string> frameEvents = new();

    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        // Both conditions are needed: the state must accept play and the HUD must have built its
        // frames. The event handlers are attached only afterwards, so nothing raised while the
        // level opens gets into frameEvents.
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState && Hud.goalFrames.Count > 0, 600));
        GoalFrame.OnGoalUpdated += f => frameEvents.Add("updated " + f.order);
        GoalFrame.OnGoalCompleted += f => frameEvents.Add("completed " + f.order);
    }

    /// <summary>
    /// An entry for colour 1 without a picture; the number is how many tiles are needed, current
    /// how many are already counted.
    /// </summary>
    private static DestroyTilesPair Red(int number, int current = 0) => new(TileTypeAsset.NORMAL, true, 1, number, current, null);

    /// <summary>
    /// The tile goals each declare their own destroyTiles, so each type is filled in its own case.
    /// Another type, such as WinScore, comes back without using the entries.
    /// </summary>
    private static T Goal<T>(params DestroyTilesPair[] entries) where T : AbstractWinCondition, new()
    {
        var goal = new SceneObject(typeof(T).Name).Add<T>();
        switch (goal)
        {
            case WinCollectTiles c: c.destroyTiles = entries; break;
            case WinCollectTilesSequential s: s.destroyTiles = entries; break;
            case WinDestroyTiles d: d.destroyTiles = entries; break;
        }
        return goal;
    }

    /// <summary>The HUD's goals replaced by these conditions, laid out again and announced entry by entry.</summary>
    private void ShowGoals(params AbstractWinCondition[] goals)
    {
        // The order matters: the old frames go first, then the new container is set, then
        // SetGoalType picks the layout from it. Only after that are the entries announced, since
        // each new frame is placed on an anchor of that layout.
        Hud.ClearGoalFrames();
        var container = new SceneObject("Goals").Add<QuorMultipleWinCondition>();
        container.winConditionsList = goals.ToList();
        Hud.multipleWinConditions = container;
        Hud.SetGoalType();
        foreach (var goal in goals)
        {
            // A sequential goal announces its first entry only, yet frames for its later entries
            // appear too. A goal without tiles gets one null entry, which gives an empty label.
            // Otherwise the label is what is still missing: 3 needed with 1 counted is announced
            // as 2.
            var entries = goal switch { WinCollectTiles c => c.destroyTiles, WinDestroyTiles d => d.destroyTiles, WinCollectTilesSequential s => s.destroyTiles.Take(1).ToArray(), _ => new DestroyTilesPair[] { null! } };
            foreach (var entry in entries)
                Hud.HandleOnCreateAndInitializeGoalInfo(goal, entry == null ? "" : (entry.number - entry.current).ToString(), entry != null, entry);
        }
    }

    private GoalFrame Frame(int i) => Hud.goalFrames[i].Get<GoalFrame>()!;

    /// <summary>
    /// Borrows a tile already on the board and overwrites its colour and value. Cell (0, 0) is
    /// preferred, with (1, 1) as the fallback when it holds no tile. Later calls normally change
    /// the same tile, so a returned tile should be used before the next call.
    /// </summary>
    private AbstractTile BoardTile(int color, int value = 1)
    {
        var grid = Engine.boardData!;
        var tile = grid[0, 0]!.Tile ?? grid[1, 1]!.Tile!;
        tile.tileColor = color;
        tile.TileValue = value;
        return tile;
    }

    public static IEnumerable<object[]> Layouts() => new[]
    {
        new object[] { new[] { 1 }, 1 },
        new object[] { new[] { 2 }, 2 },
        new object[] { new[] { 3 }, 3 },
        new object[] { new[] { 3, 0 }, 4 }, // a tile goal of three entries and a score goal
        new object[] { new[] { 2, 2 }, 4 },
    };

    // entries of each goal (0: a score goal) → goal count
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_of_the_goal_count_is_applied_and_frame_i_sits_on_anchor_i(int[] entries, int count)
    {
        OpenPlaying();
        // Zero stands for a score goal and n for a tile goal of n entries, so { 3, 0 } gives two
        // goals but 3 + 1 = 4 frames.
        var goals = entries.Select(n => n == 0 ? (AbstractWinCondition)Goal<WinScore>() : Goal<WinCollectTiles>(Enumerable.Range(0, n).Select(_ => Red(5)).ToArray())).ToArray();
        ShowGoals(goals);
        var layout = Hud.GetCollectTypeConfig(count)!;
        Assert.Same(layout.goalFrameAnchors, Hud.appliedGoalFrameAnchors);
        Assert.Equal(count, Hud.appliedGoalFrameAnchors.Count);
        Assert.True(Hud.GetAppliedGoalFrameParent()!.ActiveSelf);
        Assert.Equal(count, Hud.goalFrames.Count);
        for (var i = 0; i < count; i++)
        {
            Assert.Same(Hud.appliedGoalFrameAnchors[i], Hud.goalFrames[i].Transform.Parent);
            Assert.Equal(i, Frame(i).order);
            if (Frame(i).tilePair != null) Assert.NotNull(Frame(i).image!.Sprite); // painted from the tile art when the goal has no thumbnail
        }
        // The dictionary keeps the frames of each goal apart: for { 2, 2 } four frames are shown,
        // but the first goal owns 2. Comparing with entries[0] works because each layout starts
        // with a tile goal, whose entry count equals its frame count.
        Assert.Equal(entries[0], Hud.goalFramesByWinConditionDict[goals[0]].Count);
    }

    // needed, counted before, tile colour, tile value → label, completed, decrement shown
    [Theory]
    [InlineData(3, 0, 1, 1, "2", false, "-1")]
    [InlineData(3, 1, 1, 2, "0", true, "-2")]
    [InlineData(1, 0, 1, 2, "0", true, "-2")] // clamped: never below 0
    [InlineData(3, 0, 2, 1, "3", false, null)] // another colour is not counted
    public void A_tile_counts_when_its_flying_copy_lands(int number, int current, int color, int value, string label, bool completed, string? decrement)
    {
        OpenPlaying();
        // The label is needed minus counted minus the landed tile's value: 3 - 1 - 2 = 0 completes
        // the frame. With 1 needed and a value of 2 the label stops at 0, while the effect still
        // shows the full -2.
        ShowGoals(Goal<WinCollectTiles>(Red(number, current)));
        var frame = Frame(0);
        var sender = frame.sendSpecificTileToUI!;
        Assert.True(sender.isCaptingTiles);
        frame.HandleOnSpecificTileReachedUI(sender, BoardTile(color, value));
        Assert.Equal(label, frame.label!.Text);
        Assert.Equal(completed, frame.hasReachedCero);
        Assert.Equal(completed, frame.tickComplete!.ActiveSelf);
        // Label and tick replace each other, so exactly one of them is active.
        Assert.Equal(!completed, frame.label.SceneObject.ActiveSelf);
        Assert.Equal(!completed, sender.isCaptingTiles);
        // The update is raised before the completion, and a tile that does not count raises
        // neither.
        Assert.Equal(decrement == null ? new string[0] : completed ? new[] { "updated 0", "completed 0" } : new[] { "updated 0" }, frameEvents);
        var shown = host.World.FindAll<DecrementScoreTextController>().Select(d => d.text!.Text).ToList();
        Assert.Equal(decrement == null ? new List<string>() : new List<string> { decrement }, shown);
        Assert.Equal(current, ((WinCollectTiles)frame.winCondition!).destroyTiles[0].current); // the frame counts on its own copy
    }

    [Fact]
    public void Each_frame_s_flying_copies_show_its_own_goal_picture()
    {
        OpenPlaying();
        // Each call makes a new sprite, so comparing by reference can tell the two pictures apart
        // even though they are built alike.
        Sprite Picture() => new(new Texture(1, 1), (0, 0, 1, 1), new System.Numerics.Vector2(0.5f));
        var (red, blue) = (Picture(), Picture());
        ShowGoals(Goal<WinCollectTiles>(new DestroyTilesPair(TileTypeAsset.NORMAL, true, 1, 5, 0, red), new DestroyTilesPair(TileTypeAsset.NORMAL, true, 2, 5, 0, blue)));
        Assert.Same(red, Frame(0).sendSpecificTileToUI!.fakeTileSprite);
        Assert.Same(blue, Frame(1).sendSpecificTileToUI!.fakeTileSprite);
    }

    [Fact]
    public void A_tile_of_another_sender_is_ignored_and_a_flight_to_the_real_frame_lands_on_it()
    {
        OpenPlaying();
        ShowGoals(Goal<WinCollectTiles>(Red(4)));
        var frame = Frame(0);
        // This sender belongs to no frame. The tile has the right colour, so only the sender can
        // be the reason it is refused.
        var other = new SceneObject("Other counter").Add<SendSpecificTileToUI>();
        frame.HandleOnSpecificTileReachedUI(other, BoardTile(1));
        Assert.Equal("4", frame.label!.Text);
        Assert.Same(frame.image!.Transform, frame.sendSpecificTileToUI!.specificTargetToFlyTo);

        var tile = BoardTile(1);
        // From here the real flight is used instead of a direct handler call: the sender launches
        // a copy, and its arrival must reach the frame by itself.
        frame.sendSpecificTileToUI.ManualSendToUI(tile);
        Assert.Equal("4", frame.label.Text); // counted on landing, not on launch
        Assert.True(host.RunUntil(() => frame.label.Text == "3", 300), "the copy never landed");
        // The flight count must return to 0, because it is part of the decision whether the sender
        // may launch more copies.
        Assert.Equal(0, frame.sendSpecificTileToUI.fakeTilesFlying);
    }

    // counted, needed, copies in flight, tile colour → the sender keeps launching
    [Theory]
    [InlineData(0, 3, 2, 1, true)]
    [InlineData(0, 3, 3, 1, false)]
    [InlineData(2, 3, 1, 1, false)]
    [InlineData(0, 3, 5, 2, true)] // another colour's launch stops nothing
    public void The_sender_stops_once_the_copies_in_flight_are_enough(int current, int number, int flying, int color, bool capturing)
    {
        OpenPlaying();
        ShowGoals(Goal<WinCollectTiles>(Red(number, current)));
        var frame = Frame(0);
        var sender = frame.sendSpecificTileToUI!;
        // The count is set by hand to stand for copies already launched, including this one. The
        // sender stops when counted plus flying reaches the need: 0 + 2 is below 3 and goes on,
        // while 0 + 3 and 2 + 1 both stop it.
        sender.fakeTilesFlying = flying;
        frame.HandleOnSpecificTileLaunchedToUI(sender, BoardTile(color));
        Assert.Equal(capturing, sender.isCaptingTiles);
    }

    // with a score goal's frame before the sequential goal's frames, the chain still starts at the goal's own first frame
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequential_goal_counts_frame_after_frame_and_the_last_hands_over_to_nothing(bool afterAnotherGoal)
    {
        OpenPlaying();
        var goal = Goal<WinCollectTilesSequential>(Red(1), new DestroyTilesPair(TileTypeAsset.NORMAL, true, 2, 2, 0, null), new DestroyTilesPair(TileTypeAsset.NORMAL, true, 3, 1, 0, null));
        // Set to true beforehand so that the first frame's completion can be seen clearing it.
        goal.isWaiting = true;
        if (afterAnotherGoal) ShowGoals(Goal<WinScore>(), goal);
        else ShowGoals(goal);
        // The score goal takes frame 0 when it comes first, which moves the chain to frames 1 to
        // 3.
        var first = afterAnotherGoal ? 1 : 0;
        GoalFrame F(int i) => Frame(first + i);
        Assert.Equal(new[] { "1", "?", "?" }, Enumerable.Range(0, 3).Select(i => F(i).label!.Text));
        // Only the first frame may capture at the start; the others hide their need behind a
        // question mark until their turn.
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(i => F(i).sendSpecificTileToUI!.isCaptingTiles));

        // Completing a frame hands over to the next one: its question mark becomes the real need
        // and its sender starts capturing.
        F(0).HandleOnSpecificTileReachedUI(F(0).sendSpecificTileToUI!, BoardTile(1));
        Assert.True(F(0).hasReachedCero);
        Assert.False(goal.isWaiting);
        Assert.Equal("2", F(1).label!.Text);
        Assert.True(F(1).sendSpecificTileToUI!.isCaptingTiles);
        Assert.Contains("-?", host.World.FindAll<DecrementScoreTextController>().Select(d => d.text!.Text));

        // A single tile of value 2 covers the whole need of 2, so the chain moves on after one
        // landing.
        F(1).HandleOnSpecificTileReachedUI(F(1).sendSpecificTileToUI!, BoardTile(2, 2));
        Assert.Equal("1", F(2).label!.Text);
        F(2).HandleOnSpecificTileReachedUI(F(2).sendSpecificTileToUI!, BoardTile(3));
        Assert.True(F(2).hasReachedCero);
        // Each frame completes once and in chain order. The numbers are HUD positions, so with the
        // score goal first they read 1, 2, 3.
        Assert.Equal(Enumerable.Range(first, 3).Select(i => "completed " + i), frameEvents.Where(e => e.StartsWith("completed")));
    }

    [Fact]
    public void A_frame_of_progress_reports_completes_on_0_and_an_unchanged_report_shows_no_effect()
    {
        OpenPlaying();
        var goal = Goal<WinDestroyTiles>(new DestroyTilesPair(TileTypeAsset.NORMAL, false, 0, 2, 0, null));
        Hud.ClearGoalFrames();
        // The goal is announced with false, so this frame follows progress reports and not landing
        // tiles. One entry is announced directly, without the layout step of ShowGoals.
        Hud.HandleOnCreateAndInitializeGoalInfo(goal, "2", false, goal.destroyTiles[0]);
        var frame = Frame(0);
        var tile = BoardTile(1);
        tile.tileType = TileTypeAsset.NORMAL;
        // The label already says 2, so no effect is spawned despite the -1 in the report; the
        // update event is raised all the same.
        frame.HandleOnUpdateGoalInfo(goal, "2", "-1", tile);
        Assert.Empty(host.World.FindAll<DecrementScoreTextController>());
        frame.HandleOnUpdateGoalInfo(goal, "0", "-2", tile);
        Assert.True(frame.hasReachedCero);
        Assert.True(frame.tickComplete!.ActiveSelf);
        frame.HandleOnUpdateGoalInfo(goal, "5", "-1", tile); // a completed frame ignores reports
        Assert.Equal("0", frame.label!.Text);
        // Three reports give only two updates, because the last one arrives after completion.
        Assert.Equal(new[] { "updated 0", "updated 0", "completed 0" }, frameEvents);
    }

    // ---- Power-up bar ----

    private int Buttons => Hud.GetPowerUpObjectCount();

    [Fact]
    public void The_bar_has_a_button_per_power_up_and_indices_outside_it_are_refused()
    {
        OpenPlaying();
        Assert.Equal(5, Buttons); // the bar's four and the robot power-up
        // These are the two nearest indices outside the valid 0 to 4. The calls must neither throw
        // nor leave an entry in the glow list.
        foreach (var index in new[] { -1, Buttons })
        {
            Assert.Null(Hud.GetPowerUpObject(index));
            Hud.PlayPowerUpGlowAnimation(index, 3);
            Hud.SetSelectedPowerUpQuantity(index, 3);
            Hud.StopPowerUpGlowAnimation(index);
            Assert.False(Hud.GetPowerUpActivation(index));
        }
        Assert.Empty(Hud.powerUpGlowing);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { "Blaster", "Motivator", "Saw", "Ray", "Mekkan" }.Select(Hud.GetPowerUpIndexFromKey));
        Assert.Equal(-1, Hud.GetPowerUpIndexFromKey("Hammer"));
    }

    [Fact]
    public void Activation_by_index_leaves_a_locked_button_alone_but_still_glows_it()
    {
        OpenPlaying();
        // The buttons are all set to normal first, so the result does not depend on what the level
        // left unlocked, and button 1 is then the only locked one.
        for (var i = 0; i < Buttons; i++) Hud.GetPowerUpObject(i)!.Get<ButtonGraphicSwaper>()!.SetNormalSprite();
        Hud.GetPowerUpObject(1)!.Get<ButtonGraphicSwaper>()!.SetLockedSprite();
        Hud.DeactivateAllPowerUps();
        Assert.Equal(new[] { false, false, false, false, false }, Enumerable.Range(0, Buttons).Select(Hud.GetPowerUpActivation));
        Hud.ActivateAllPowerUps();
        Assert.Equal(new[] { true, false, true, true, true }, Enumerable.Range(0, Buttons).Select(Hud.GetPowerUpActivation));
        // The lock stops the activation but not the glow asked for by the second argument, so
        // index 1 is listed as glowing while still inactive.
        Hud.ActivatePowerUp(1, true);
        Assert.False(Hud.GetPowerUpActivation(1));
        Assert.Equal(new[] { 1 }, Hud.powerUpGlowing);
        Hud.DeactivatePowerUp(1);
        Assert.Equal(new[] { 1 }, Hud.powerUpGlowing); // a running glow is not stopped
    }

    [Fact]
    public void A_quantity_glow_alone_follows_the_stock_and_a_second_start_changes_nothing()
    {
        OpenPlaying();
        var text = Hud.powerUpsSelectedTexts![2]!;
        Hud.PlayPowerUpGlowAnimation(2, 3);
        Assert.Equal("3", text.Text);
        // The glow is already running, so the new quantity 7 is dropped and the text keeps 3.
        Hud.PlayPowerUpGlowAnimation(2, 7);
        Assert.Equal("3", text.Text);
        // While the glow runs, the text follows reports for its own key: Saw is index 2, so its
        // label goes from 3 to 2.
        CommonPowerUp.RaiseUsesCounterUpdated("Saw", 2);
        Assert.Equal("2", text.Text);
        host.Step(2);
        Assert.Equal(HudWidgets.GLOW_STATE, Hud.powerUpsSelectedAnimators![2]!.GetCurrentStateInfo().Name);
        Hud.StopPowerUpGlowAnimation(2);
        // Stopping the glow also ends the following, so this report leaves the text at 2.
        CommonPowerUp.RaiseUsesCounterUpdated("Saw", 1);
        Assert.Equal("2", text.Text);

        var first = Hud.powerUpsSelectedTexts[0]!;
        // A glow without a quantity is started on button 1 first, so the quantity glow on button 0
        // is not the only one and the report of 1 does not reach its text.
        Hud.PlayPowerUpGlowAnimation(1, -1);
        Hud.PlayPowerUpGlowAnimation(0, 3);
        CommonPowerUp.RaiseUsesCounterUpdated("Blaster", 1);
        Assert.Equal("3", first.Text); // following starts only when a quantity glow is the only one
    }

    [Fact]
    public void A_selected_power_up_shows_its_count_once_its_lit_count_covering_the_uses_badge_all_through_the_pulse()
    {
        OpenPlaying();
        // The stock is set first and CheckPowerUpStatus brings it to the buttons; only then can
        // the uses badge and the glow's count be compared.
        manager.itemController!.SetPowerUp("Saw", 2);
        Hud.CheckPowerUpStatus();
        Hud.PlayPowerUpGlowAnimation(2, 2);
        var uses = Hud.GetPowerUpObject(2)!.Get<CommonPowerUp>()!.usesText!;
        var selected = Hud.powerUpsSelectedTexts![2]!;
        var glow = Hud.powerUpsSelectedAnimators![2]!.SceneObject;
        var usesBadge = uses.SceneObject.Transform.Parent!.Owner;
        Assert.Equal("2", selected.Text);
        Assert.Equal(uses.Text, selected.Text);
        // The normal size and the peak of the pulse are both checked, since the badge moves and
        // grows with the glow's scale.
        foreach (var scale in new[] { 1f, HudWidgets.GLOW_PULSE_SCALE })
        {
            glow.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            // The scale was changed by hand, so the layout is updated before corners are read.
            Quor.Engine.UI.UiSystem.Current.UpdateLayout(Quor.Engine.Platform.EngineServices.Screen.Width, Quor.Engine.Platform.EngineServices.Screen.Height);
            var (badgeMin, badgeMax) = Corners(usesBadge);
            var (textMin, textMax) = Corners(selected.SceneObject);
            // Distance between the centres of the two rectangles. It must stay under a tenth of
            // the uses badge's width, so a badge 40 wide allows less than 4.
            var gap = System.Numerics.Vector3.Distance((textMin + textMax) * 0.5f, (badgeMin + badgeMax) * 0.5f);
            Assert.True(gap < (badgeMax.X - badgeMin.X) * 0.1f, $"at scale {scale} the selected count stands {gap} away from the uses badge: the count shows twice");
            var (litMin, litMax) = Corners(glow.FindChild("Selected Badge")!);
            // The lit badge must contain the uses badge on all four sides; otherwise the old count
            // would peek out beside the lit one.
            Assert.True(litMin.X <= badgeMin.X && litMin.Y <= badgeMin.Y && litMax.X >= badgeMax.X && litMax.Y >= badgeMax.Y,
                $"at scale {scale} the lit badge {litMin}-{litMax} leaves part of the uses badge {badgeMin}-{badgeMax} showing");
        }
        var litBadge = glow.FindChild("Selected Badge")!;
        // The glow is drawn after the button, so its badge lies over the uses badge, not under it.
        var top = glow.Transform;
        while (top.Parent != null) top = top.Parent;
        // The walk starts at the topmost ancestor, so that the glow and the button are placed in
        // one common order. A later index is drawn on top: uses badge, then lit badge, then
        // selected count.
        var order = DrawOrder(top.Owner);
        Assert.True(order.IndexOf(litBadge) > order.IndexOf(uses.SceneObject), "the lit badge is drawn above the uses badge");
        Assert.True(order.IndexOf(selected.SceneObject) > order.IndexOf(litBadge));
    }

    private static (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) Corners(SceneObject o)
    {
        // Corners 0 and 2 are opposite each other and serve as minimum and maximum, which fits as
        // long as the rectangle is not rotated or mirrored.
        var corners = o.Get<Quor.Engine.UI.RectTransform>()!.GetWorldCorners();
        return (corners[0], corners[2]);
    }

    /// <summary>The objects under <paramref name="root"/> in the order the interface draws them: parents first, children in order.</summary>
    private static List<SceneObject> DrawOrder(SceneObject root)
    {
        var order = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            order.Add(o);
            for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).Owner);
        }
        Walk(root);
        return order;
    }

    // take (+) and release (-) of the power-up input lock → lock, input open
    [Theory]
    [InlineData("++-", 1, false)]
    [InlineData("++--", 0, true)]
    [InlineData("++---", 0, true)]
    [InlineData("-", 0, true)]
    [InlineData("+-+", 1, false)]
    public void The_power_up_input_lock_counts_and_never_drops_below_0(string steps, int lockCount, bool open)
    {
        OpenPlaying();
        // For ++--- the lock goes 1, 2, 1, 0, 0: a surplus release is absorbed, so the next take
        // closes the input again, as +-+ ends at 1.
        foreach (var step in steps)
            if (step == '+') Hud.DisablePowerUpsInput(this);
            else Hud.EnablePowerUpsInput(this);
        Assert.Equal(lockCount, Hud.powerUpsInputLock);
        Assert.Equal(open, AbstractPowerUp.isPowerUpsInputEnabled);
        Assert.Equal(open, Hud.IsPowerUpsInputEnabled());
        // A reset opens the input whatever the count is, which matters for ++- and +-+, where one
        // take is still held.
        Hud.ResetPowerUpsInput(this);
        Assert.True(AbstractPowerUp.isPowerUpsInputEnabled);
    }

    [Fact]
    public void A_tap_selects_a_held_power_up_with_its_glow_and_the_cancel_button_deselects_it()
    {
        OpenPlaying();
        var items = manager.itemController!;
        items.SetPowerUp("Saw", 2);
        Hud.CheckPowerUpStatus();
        var saw = Hud.GetPowerUpObject(2)!;
        var powerUp = saw.Get<CommonPowerUp>()!;
        Assert.Equal("2", powerUp.usesText!.Text);
        var selected = new List<string>();
        AbstractPowerUp.OnSelectedPowerUp += p => selected.Add("selected " + p.powerUpKey);
        AbstractPowerUp.OnCancelPowerUp += p => selected.Add("cancelled " + p.powerUpKey);
        // The buttons sit in a drawer, which is opened and given 20 steps to slide before anything
        // is pressed.
        host.World.FindFirst<PowerUpsUiButton>()!.TogglePowerUpsButtons();
        host.Step(20); // the drawer slides open

        // The same button is pressed with the input closed and then open, so only the lock can
        // explain the difference.
        Hud.DisablePowerUpsInput(this);
        saw.Get<Quor.Engine.UI.Button>()!.Press();
        Assert.Empty(selected); // power-up input closed
        Hud.EnablePowerUpsInput(this);
        saw.Get<Quor.Engine.UI.Button>()!.Press();
        Assert.True(powerUp.isSelected);
        Assert.Equal(new[] { 2 }, Hud.powerUpGlowing);
        Assert.Equal("2", Hud.powerUpsSelectedTexts![2]!.Text);
        Assert.True(Hud.powerUpsCancelButton!.SceneObject.ActiveSelf);
        // Cancelling must undo everything the tap did: the selection, the glow and the cancel
        // button itself.
        Hud.powerUpsCancelButton.Press();
        Assert.False(powerUp.isSelected);
        Assert.Empty(Hud.powerUpGlowing);
        Assert.False(Hud.powerUpsCancelButton.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "selected Saw", "cancelled Saw" }, selected);

        // The input is open at this point, so the refusal comes from the empty stock, which also
        // shows as the disabled picture.
        items.SetPowerUp("Ray", 0);
        Hud.CheckPowerUpStatus();
        var ray = Hud.GetPowerUpObject(3)!;
        Assert.Equal(SwaperStatus.DISABLED, ray.Get<ButtonGraphicSwaper>()!.currentStatus);
        ray.Get<Quor.Engine.UI.Button>()!.Press();
        Assert.False(ray.Get<CommonPowerUp>()!.isSelected); // no uses left
    }
}
