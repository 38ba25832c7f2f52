/*
 * Drives the touch, prediction and failed-swap feedback of tiles on a small started board and
 * reads back glow, scale, animator state and subscriptions. Tests that need a board go through
 * PlayAt, which sets the static device level, starts the board and steps two frames; they then
 * fetch a tile's controller with Feedback and call its handlers directly instead of simulating
 * input. Effects that run over time are read after host.Step, so the frame counts decide what a
 * test sees. The subscription tests build bare controllers without a board, and others cover the
 * overlay, the trails, the tap animation and particle tints.
 */
using Core.Performance;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.Game.Feedback;

namespace Quor.Game.Tests.Board.Render;

/// <summary>The normal tile's touch and match feedback, the glow overlay and the line tiles' trails, on a started board.</summary>
public class TileFeedbackTests : PlayFixture
{
    /// <summary>
    /// Walks from the tile to the renderer that draws it and gives null when a link on the way is
    /// missing, so callers that use the result with "!" need a tile whose look is already there.
    /// </summary>
    private static QuorNormal_EffectsController? Feedback(AbstractTile tile) =>
        tile.tileGraphicController?.tileRenderer?.Get<QuorNormal_EffectsController>();

    private static string Glowing(IEnumerable<AbstractTile> tiles) =>
        string.Join(" ", tiles.Where(t => Feedback(t) is { isGlowing: true }).Select(t => At(t.BoardPiece)).OrderBy(s => s));

    /// <summary>A board with possible moves (so no reshuffle scales the tiles) and no match.</summary>
    private static readonly string[] Quiet = { "1 2 1 3", "2 1 3 4", "3 4 2 1" };

    /// <summary>
    /// Starts a board at the given quality and steps two frames before the test touches it. Without
    /// rows it plays Quiet, so a test that only needs some normal tiles gets a board where nothing
    /// matches by itself.
    /// </summary>
    private void PlayAt(QualityConfig.DeviceLevel level, params string[] rows)
    {
        // The level is a static field and outlasts one test, so it is set here before the board
        // starts and never taken over from an earlier test.
        QuorNormal_EffectsController.deviceLevel = level;
        Play(rows.Length == 0 ? Quiet : rows);
        host.Step(2);
    }

    // ---- Prediction ----

    public static TheoryData<QualityConfig.DeviceLevel, int, int, bool, bool, bool, string> PredictionGates => new()
    {
        { QualityConfig.DeviceLevel.High, 0, 0, false, false, true, "two normal tiles on High" },
        { QualityConfig.DeviceLevel.VeryHigh, 0, 0, false, false, true, "two normal tiles on VeryHigh" },
        { QualityConfig.DeviceLevel.Medium, 0, 0, false, false, false, "Medium and below never predict" },
        { QualityConfig.DeviceLevel.Low, 0, 0, false, false, false, "the default quality never predicts" },
        { QualityConfig.DeviceLevel.High, TileTypeAsset.COLORBOMB, 0, true, false, false, "a colour bomb matches nothing by shape" },
        { QualityConfig.DeviceLevel.High, 0, TileTypeAsset.COLORBOMB, false, true, false, "a colour bomb as the other tile" },
        { QualityConfig.DeviceLevel.High, TileTypeAsset.BOMB, TileTypeAsset.DIRECTIONAL_HOR, true, true, false, "two special tiles combine instead" },
        { QualityConfig.DeviceLevel.High, TileTypeAsset.BOMB, 0, true, false, true, "one special tile with a normal tile" },
    };

    [Theory]
    [MemberData(nameof(PredictionGates))]
    public void Prediction_runs_only_on_high_quality_for_swaps_that_can_match_by_shape(QualityConfig.DeviceLevel level, int typeA, int typeB, bool triggerA, bool triggerB, bool predicts, string because)
    {
        // CanPredict is asked directly and no swap is played. The two tiles stay the normal ones
        // of the board; only their type and trigger flag are overwritten to stand for the case.
        PlayAt(level);
        var a = T(0, 0);
        var b = T(0, 1);
        (a.tileType, a.isTrigger) = (typeA, triggerA);
        (b.tileType, b.isTrigger) = (typeB, triggerB);
        Assert.True(predicts == Feedback(a)!.CanPredict(a, b), because);
        // The tile at 1,0 is neither a nor b, so its controller must refuse in every row of the
        // data, including those where a's own controller predicts.
        Assert.False(Feedback(T(1, 0))!.CanPredict(a, b), "a controller whose tile is not in the swap");
    }

    [Theory]
    [InlineData(QualityConfig.DeviceLevel.High, true)]
    [InlineData(QualityConfig.DeviceLevel.Medium, false)]
    public void A_swap_about_to_match_lights_the_predicted_tiles_on_high_quality_only(QualityConfig.DeviceLevel level, bool lit)
    {
        // Moving the 1 at 1,1 up completes 1 1 1 on the top row; the 3 going down makes nothing.
        PlayAt(level,
            "2 3 1 1 4",
            "3 1 2 4 5",
            "4 5 3 5 2");
        // Rows count downwards, so 1,1 lies below 0,1. After the swap the top row reads 2 1 1 1 4,
        // which makes the match the cells 0,1 to 0,3.
        var dragged = T(1, 1);
        var other = T(0, 1);
        // The dragged tile comes first although it still stands at 1,1; the check on scale tweens
        // at the end relies on this order.
        var match = new[] { dragged, T(0, 2), T(0, 3) };
        Animations.TryToMoveTile(dragged, other);
        // Read without stepping a frame, so the prediction has to light the tiles within the
        // TryToMoveTile call itself.
        var glowing = AbstractTile.allInstantiatedTiles.Where(t => Feedback(t) is { isGlowing: true }).ToList();
        // Both sides are sorted by hash code only to compare them without regard to order. On
        // Medium the expected set is empty.
        Assert.Equal(lit ? match.OrderBy(t => t.GetHashCode()) : Enumerable.Empty<AbstractTile>(), glowing.OrderBy(t => t.GetHashCode()));
        if (!lit) return;
        // A predicted tile gives up its event subscriptions, so a later finger event cannot end
        // its glow; the watch checked next takes over that task.
        Assert.All(match, t => Assert.False(Feedback(t)!.IsSubscribed));
        Assert.All(match, t => Assert.True(Feedback(t)!.IsWatching));
        Assert.Equal(new[] { false, true, true }, match.Select(t => Feedback(t)!.scaleTween != null));   // all but the moved tile grow
    }

    /// <summary>
    /// Builds a move with the wanted number of tiles by repeating the moved tile, because the
    /// candidate scan is tested on count, moved tile and direction and not on which tiles take
    /// part. A count of 3 gives the list moved, moved, moved.
    /// </summary>
    private static PossibleMatch Move(AbstractTile moved, DirectionToMoveTile dir, int count)
    {
        var tiles = new List<AbstractTile> { moved };
        for (var i = 1; i < count; i++) tiles.Add(moved);
        return PossibleMatch.CreatePossibleMatch(tiles, moved, dir);
    }

    /// <summary>
    /// The two numbers are indices into the list of moves for A's and B's candidate, with -1 for
    /// none. In "B3 b6 B4" the b6 is skipped for its direction and B4 beats B3, so B's answer is
    /// index 2 and A's is -1.
    /// </summary>
    public static TheoryData<string, int, int, string> CandidateCases => new()
    {
        // Moves: "A3" = a move of A towards B with 3 tiles, "b4" = a move of B in the wrong direction, "B5" = B towards A.
        { "A3 A4", 1, -1, "a candidate with more tiles replaces the one held" },
        { "A4 A4", 0, -1, "a tie keeps the earlier" },
        { "A3 B3 A5", 0, 1, "the scan stops right after both sides hold one" },
        { "a5 A3", 1, -1, "a move in the other direction is no candidate" },
        { "B3 b6 B4", -1, 2, "the other side alone" },
        { "", -1, -1, "no moves, no candidates" },
    };

    [Theory]
    [MemberData(nameof(CandidateCases))]
    public void The_candidate_of_each_side_is_the_move_with_most_tiles_scanned_until_both_are_found(string moves, int expectA, int expectB, string because)
    {
        PlayAt(QualityConfig.DeviceLevel.High);
        var a = T(0, 0);
        var b = T(0, 1);
        // Decodes each move: the letter picks the tile, upper case means towards the other tile,
        // lower case means Down, and the single digit is the tile count. So "b4" is a move of B
        // downwards with 4 tiles.
        var list = moves.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(m =>
        {
            var tile = char.ToUpperInvariant(m[0]) == 'A' ? a : b;
            var toward = tile == a ? DirectionToMoveTile.Right : DirectionToMoveTile.Left;
            return Move(tile, char.IsUpper(m[0]) ? toward : DirectionToMoveTile.Down, m[1] - '0');
        }).ToList();
        // A stands left of B, hence Right for A and Left for B; a move counts as a candidate only
        // with its own side's direction.
        QuorNormal_EffectsController.PickCandidates(list, a, DirectionToMoveTile.Right, b, DirectionToMoveTile.Left, out var ca, out var cb);
        Assert.True((expectA < 0 ? null : list[expectA]) == ca, because + " (A)");
        Assert.True((expectB < 0 ? null : list[expectB]) == cb, because + " (B)");
    }

    /// <summary>
    /// The data are from-row, from-column, to-row, to-column. From 1,1 to 0,1 the column is the
    /// same and the row gets smaller, so Up. From 0,1 to 1,0 both differ, and then only the columns
    /// decide, so Left.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1, DirectionToMoveTile.Up)]
    [InlineData(0, 1, 2, 1, DirectionToMoveTile.Down)]
    [InlineData(0, 1, 1, 0, DirectionToMoveTile.Left)]
    [InlineData(1, 1, 1, 0, DirectionToMoveTile.Left)]
    [InlineData(1, 1, 1, 2, DirectionToMoveTile.Right)]
    public void The_direction_between_two_cells_follows_rows_in_a_column_and_columns_otherwise(int pr, int pc, int qr, int qc, DirectionToMoveTile expected) =>
        Assert.Equal(expected, QuorNormal_EffectsController.GetDirection(new BoardCoord(pr, pc), new BoardCoord(qr, qc)));

    // ---- The cancel watch ----

    [Theory]
    [InlineData(true, false, false, "a predicted tile that starts to fall breaks the prediction")]
    [InlineData(true, true, true, "a tile moving in its swap keeps it")]
    [InlineData(false, false, true, "nothing moves: it stays lit")]
    public void A_predicted_glow_goes_out_when_one_of_its_tiles_falls_outside_a_swap(bool moving, bool switching, bool stillGlowing, string because)
    {
        PlayAt(QualityConfig.DeviceLevel.High);
        var tiles = new List<AbstractTile> { T(0, 0), T(0, 1), T(0, 2) };
        // IsMoving is set by hand further down, so gravity is taken off the tiles to keep it from
        // acting on them during the steps.
        AbstractTile.allInstantiatedTiles.ForEach(t => t.gravity!.AffectsGravity = false);
        var lit = Feedback(T(0, 1))!;
        var rest = T(0, 1).tileModelTransform!.LocalScale;
        // The glow gets the list of tiles it depends on. The tile that moves later is T(0, 2), not
        // the owner T(0, 1), so the test shows that any partner in the list can break the glow.
        lit.ActivateGlowPermanently(tiles);
        lit.LaunchScalePunch();
        host.Step(20);
        // The tile must first have grown by more than 5 percent, or the later check that it is
        // back at its rest scale would prove nothing.
        Assert.True(T(0, 1).tileModelTransform!.LocalScale.X > rest.X * 1.05f);
        T(0, 2).IsMoving = moving;
        T(0, 2).isTileSwitching = switching;
        host.Step(2);
        Assert.True(stillGlowing == lit.isGlowing, because);
        Assert.Equal(stillGlowing, lit.IsWatching);
        // Only two frames have passed since the flag was set, so a broken prediction puts the
        // scale back at once instead of shrinking over many frames.
        if (!stillGlowing) Assert.Equal(rest.X, T(0, 1).tileModelTransform!.LocalScale.X, 3);
        // The controller stays unsubscribed in all three cases, also when the glow was cancelled.
        Assert.False(lit.IsSubscribed);
        T(0, 2).IsMoving = false;
    }

    [Fact]
    public void A_broken_tile_glows_and_grows_for_good_and_stops_listening()
    {
        // Low quality never predicts, so the glow seen below can only come from the break itself.
        PlayAt(QualityConfig.DeviceLevel.Low);
        var tile = T(1, 1);
        var rest = tile.tileModelTransform!.LocalScale.X;
        Assert.True(tile.BreakGem(false));
        host.Step(30);
        var feedback = Feedback(tile)!;
        Assert.True(feedback.isGlowing);
        Assert.False(feedback.IsSubscribed);
        // Unlike a predicted glow, this one depends on no other tiles, so there is nothing to
        // watch and nothing that cancels it.
        Assert.False(feedback.IsWatching);
        // The growth ends at 1.1 times the rest scale, the same size a finger on the tile gives.
        Assert.Equal(rest * 1.1f, tile.tileModelTransform.LocalScale.X, 3);
    }

    // ---- Subscriptions ----

    /// <summary>
    /// Tile controllers, as many as a board's cells call for, subscribe to the tiles' events (each for its first time
    /// since that board loaded) in the room made as it loaded.
    /// </summary>
    [Fact]
    public void Tile_controllers_subscribe_in_the_room_made_for_a_board_without_allocating()
    {
        const int cells = 40;
        // One controller for each subscription that ReserveSubscriptions(cells) has to provide
        // for, so the lists are filled right up to the promised room.
        var controllers = new QuorNormal_EffectsController[cells * QuorNormal_EffectsController.SUBSCRIPTIONS_PER_CELL];
        for (var i = 0; i < controllers.Length; i++)
        {
            controllers[i] = new SceneObject("Look " + i).Add<QuorNormal_EffectsController>();
            // Its handlers made, as a tile's look has them after its first life.
            controllers[i].InitComponent(null, false, Direction.Horizontal);
            // Leaves the event lists again but keeps the handlers already made, so the measured
            // pass below pays for list entries only.
            controllers[i].Desubscribe();
        }
        QuorNormal_EffectsController.ReserveSubscriptions(cells);

        // The counter covers this thread only. The difference is taken before the asserts, which
        // may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < controllers.Length; i++) controllers[i].InitComponent(null, false, Direction.Horizontal);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(controllers, c => Assert.True(c.IsSubscribed));
        // Exact equality shows that each controller has one entry here and that no earlier
        // subscriber was left in the static lists.
        Assert.Equal(controllers.Length, Match3TurnDirector.onNewMove.Count);
        Assert.Equal(controllers.Length, QuorDestroyEffect.onTileScalePunchDisable.Count);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The taps a line tile's look heeds get the same room as the tiles' other events: as many looks as a board's cells
    /// call for subscribe to taps without growing the list.
    /// </summary>
    [Fact]
    public void Line_looks_subscribe_to_taps_in_the_room_made_for_a_board_without_allocating()
    {
        const int cells = 40;
        var inputObject = new SceneObject("Input");
        inputObject.Add<ScreenRaycaster>();
        var input = inputObject.Add<TamblinInputManager>();
        // ReserveSubscriptions is handed no input manager, so the test first makes sure that the
        // static lookup finds the one whose tap list is measured.
        Assert.Same(input, TamblinInputManager.ValidInstance);
        var looks = new LaunchAnimOnTileTap[cells * QuorNormal_EffectsController.SUBSCRIPTIONS_PER_CELL];
        var handlers = new Action<InputEventArgs>[looks.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            looks[i] = new SceneObject("Line look " + i).Add<LaunchAnimOnTileTap>();
            // The look's object goes at once, while the component is kept as the target of the
            // handler and as the second argument of AddTicketed; the subscription itself is made
            // by hand below.
            Quor.Engine.Loop.World.Current.DestroyImmediate(looks[i].SceneObject);
            // Turning a method into a delegate allocates, so the handlers are made here, outside
            // the measured loop.
            handlers[i] = looks[i].HandleOnTap;
        }
        var before = input.tap.Count;
        // Handlers already in the list take up room as well, so the cell count is raised by their
        // number.
        QuorNormal_EffectsController.ReserveSubscriptions(cells + before);

        // The variable first holds the starting reading and becomes the difference after the loop.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < looks.Length; i++) input.tap.AddTicketed(handlers[i], looks[i]);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(before + looks.Length, input.tap.Count);
        Assert.Equal(0, bytes);
    }

    // ---- Fingers and failed swaps ----

    private static InputFingerEventArgs FingerOn(SceneObject? selected) =>
        new(new FingerEvent { Kind = FingerEventKind.Down, Selection = selected });

    [Theory]
    [InlineData(true, true, true, "a finger on the tile grows and glows it")]
    [InlineData(false, true, false, "a finger on another tile does nothing here")]
    [InlineData(true, false, false, "with swap input off nothing happens")]
    public void A_finger_down_on_a_tile_grows_and_glows_it_while_swaps_are_allowed(bool onOwner, bool inputOn, bool reacts, string because)
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        var tile = T(0, 0);
        var rest = tile.tileModelTransform!.LocalScale.X;
        // Swap input is switched off in the name of this test object, and the handler must then
        // ignore even a finger on its own tile.
        var input = demo.manager.tileSwitchInput!;
        if (!inputOn) input.DisableInput(this);
        var feedback = Feedback(tile)!;
        // The event goes straight to the controller of 0,0. With 0,1 selected it has to recognise
        // that the finger is on another tile.
        feedback.HandleOnFingerDown(FingerOn(onOwner ? tile.SceneObject : T(0, 1).SceneObject));
        host.Step(20);
        Assert.True(reacts == feedback.isGlowing, because);
        Assert.Equal(reacts ? rest * 1.1f : rest, tile.tileModelTransform.LocalScale.X, 3);
        var animator = feedback.rendererAnimator!;
        Assert.Equal(reacts ? FeedbackTemplates.GLOWING : QuorNormal_EffectsController.IDLE_NOT_GLOWING, animator.GetCurrentStateInfo(0).Name);
        if (!reacts) return;
        // The handler takes null here, as letting go ends the glow wherever the finger is.
        feedback.HandleOnFingerUp(null);
        host.Step(30);
        Assert.False(feedback.isGlowing);
        Assert.Equal(rest, tile.tileModelTransform.LocalScale.X, 3);
        Assert.Equal(QuorNormal_EffectsController.IDLE_NOT_GLOWING, animator.GetCurrentStateInfo(0).Name);
        Assert.False(animator.Enabled);   // an animator at rest switches itself off
    }

    [Fact]
    public void A_finger_down_on_a_tile_whose_animator_is_busy_does_nothing()
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        var tile = T(0, 0);
        var feedback = Feedback(tile)!;
        // An animator at rest is switched off, so it has to be enabled before the trigger can
        // bring it into a state.
        feedback.rendererAnimator!.Enabled = true;
        feedback.rendererAnimator.SetTrigger(QuorNormal_EffectsController.FAIL_SWITCH);
        host.Step(2);
        // The glow is read straight after the call, while FailSwitch still plays; the busy
        // animator makes the controller drop the touch.
        feedback.HandleOnFingerDown(FingerOn(tile.SceneObject));
        Assert.False(feedback.isGlowing);
    }

    /// <summary>
    /// Only the dragged tile that also glows plays GlowBackward first. A dragged tile without glow,
    /// or the other tile of the swap even when glowing, goes straight to FailSwitch.
    /// </summary>
    [Theory]
    [InlineData(true, true, "GlowBackward FailSwitch")]
    [InlineData(true, false, "FailSwitch")]
    [InlineData(false, true, "FailSwitch")]
    public void A_failed_swap_plays_FailSwitch_after_undoing_the_dragged_tiles_glow(bool asDragged, bool glowing, string states)
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        var tile = T(0, 0);
        var feedback = Feedback(tile)!;
        if (glowing)
        {
            feedback.HandleOnFingerDown(FingerOn(tile.SceneObject));
            host.Step(20);
        }
        var seen = new List<string>();
        var animator = feedback.rendererAnimator!;
        // The first argument is the dragged tile, so swapping the arguments puts the same
        // controller on the other side of the swap.
        if (asDragged) feedback.HandlerOnUserTilesSwitchBad(tile, T(0, 1));
        else feedback.HandlerOnUserTilesSwitchBad(T(0, 1), tile);
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var name = animator.GetCurrentStateInfo(0).Name;
            // Keeps a state's name only when it differs from the last one kept and leaves out the
            // glowing and resting states, so frames in GlowBackward, GlowBackward, FailSwitch
            // become "GlowBackward FailSwitch".
            if (name != FeedbackTemplates.GLOWING && name != QuorNormal_EffectsController.IDLE_NOT_GLOWING && (seen.Count == 0 || seen[^1] != name)) seen.Add(name);
        }
        Assert.Equal(states, string.Join(" ", seen));
        Assert.False(feedback.isSwitching);
    }

    [Fact]
    public void The_dragged_tile_of_a_failed_swap_shrinks_back_although_the_finger_left_during_the_swap()
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        var tile = T(0, 0);
        var rest = tile.tileModelTransform!.LocalScale.X;
        var feedback = Feedback(tile)!;
        feedback.HandleOnFingerDown(FingerOn(tile.SceneObject));
        host.Step(5);
        // From here the tile counts as switching, and the finger going up is ignored. Only the
        // failed swap can then undo the glow; if it did not, the tile would stay lit and enlarged.
        feedback.HandleOnUserStartedTilesSwitch(tile, T(0, 1));
        feedback.HandleOnFingerUp(null);                                // not heard: the tile is switching
        Assert.True(feedback.isGlowing);
        feedback.HandlerOnUserTilesSwitchBad(tile, T(0, 1));
        host.Step(30);
        Assert.False(feedback.isGlowing);
        Assert.Equal(rest, tile.tileModelTransform.LocalScale.X, 3);
    }

    // ---- Overlay and trails ----

    [Fact]
    public void A_glow_overlay_fades_in_and_a_fade_started_meanwhile_starts_from_the_current_alpha()
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        var graphics = (QuorTileGraphicController)T(0, 0).tileGraphicController!;
        var driver = graphics._glowEffectsController!;
        var overlay = driver.glowRenderer!;
        // The overlay object is inactive until a glow is asked for and becomes inactive again once
        // it has faded out.
        Assert.False(overlay.SceneObject.ActiveSelf);
        graphics.ActivateGlow(QuorGlowEffectType.DIRECTIONAL_GLOW, QuorGlowEffectDirection.DOWN);
        host.Step(10);
        var mid = overlay.Material.Color.A;
        // After 10 frames the fade must be about half done, so that the fade-out below starts in
        // the middle of the fade-in.
        Assert.InRange(mid, 0.3f, 0.7f);
        // The direction DOWN reaches the material as an angle in radians, here a quarter turn.
        Assert.Equal(1.5707964f, overlay.Material.GetFloat(QuorGlowEffectsController.ANGLE_PROPERTY), 5);
        graphics.DeactivateGlow();
        host.Step(1);
        // One frame after the reversal the alpha may have dropped only a little: with mid at 0.5
        // it must lie above 0.4 and not exceed 0.5. A fade starting from full alpha would break
        // the upper bound.
        Assert.True(overlay.Material.Color.A <= mid + 1e-4f && overlay.Material.Color.A > mid * 0.8f);
        host.Step(30);
        Assert.Equal(0f, overlay.Material.Color.A);
        Assert.False(overlay.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 1, 0f)]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 3, 90f)]
    public void A_line_tiles_trails_take_its_colours_material_and_its_orientation_among_the_tiles_particles(int type, int color, float turn)
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        // Adds the special tiles' templates to those the board spawns from before the line tile is
        // asked for.
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Concat(EffectTemplates.SpecialTiles()).ToArray();
        var line = demo.renderer.SpawnSpecificTileAt(new BoardCoord(1, 1), type, color, false);
        host.Step(2);
        var trails = line.tileGraphicController!.tileRenderer!.Get<QuorDirectional_EffectsController>()!;
        // Colours count from 1 and the materials from 0, so colour 3 takes the material at index
        // 2.
        Assert.Same(FeedbackTemplates.TrailMaterials[color - 1], trails.material);
        Assert.All(trails.trailRenderers, t => Assert.Same(trails.material, t.SharedMaterial));
        Assert.All(trails.trailRenderers, t => Assert.Equal(BoardTemplates.TILE_PARTICLES_LAYER, t.SortingLayerName));
        // The trails' parent is turned about X: 0 degrees for a horizontal line tile, 90 for a
        // vertical one.
        Assert.Equal(turn, trails.trailsParent!.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_second_tap_during_the_tap_animation_is_ignored_until_the_animators_state_changes()
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Concat(EffectTemplates.SpecialTiles()).ToArray();
        var line = demo.renderer.SpawnSpecificTileAt(new BoardCoord(1, 1), TileTypeAsset.DIRECTIONAL_HOR, 2, false);
        host.Step(2);
        var tap = line.tileGraphicController!.tileRenderer!.Get<LaunchAnimOnTileTap>()!;
        var tapOn = new InputEventArgs(new Gesture { Kind = GestureKind.Tap, Selection = line.SceneObject });
        tap.HandleOnTap(new InputEventArgs(new Gesture { Kind = GestureKind.Tap, Selection = T(0, 0).SceneObject }));
        Assert.False(tap.isAnimating);                                   // another tile's tap
        tap.HandleOnTap(tapOn);
        Assert.True(tap.isAnimating);
        host.Step(3);
        Assert.Equal(FeedbackTemplates.TAPPED, tap.animator!.GetCurrentStateInfo(0).Name);
        // The flag set by the first tap is still up, so this tap changes nothing, and 40 frames
        // later the animation has ended as if it had never come.
        tap.HandleOnTap(tapOn);                                         // ignored: still the same state
        host.Step(40);
        Assert.False(tap.isAnimating);
        Assert.NotEqual(FeedbackTemplates.TAPPED, tap.animator.GetCurrentStateInfo(0).Name);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void Particles_under_an_effect_take_the_effects_colour(int color)
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        var effect = host.World.Instantiate(QuorCasual.Game.Effects.GenericEffectTemplates.Bomb).Get<DestroyEffect>()!;
        // The colour is set before the first frame is stepped, because the tint under the effect
        // picks it up from there.
        effect.destroyColor = color;
        host.Step(1);
        var tint = effect.GetInChildren<QuorParticlesColorChanger>(true)!;
        var expected = demo.manager.colorsAsset!.GetColorType(color).GetColor("Main");
        Assert.Equal(expected, tint.colorToSet);
        Assert.All(tint.particles, p => Assert.Equal(expected, p.StartColor));
        // Assert.All passes on an empty list, so this makes sure the effect really had particles
        // to compare.
        Assert.NotEmpty(tint.particles);
        effect.SceneObject.Destroy();
    }

    [Theory]
    [InlineData(2, true, "a known colour tints")]
    [InlineData(-1, false, "without an effect above it the tint fails and the particles stay")]
    [InlineData(0, false, "colour 0 leaves them")]
    [InlineData(9, false, "a colour without an entry leaves them")]
    public void A_destroy_graphics_changer_tints_from_its_brother_or_its_effect(int color, bool tinted, string because)
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        Transform? parent = null;
        // -1 stands for no effect at all: the graphic then gets no parent, and the lookup upwards
        // finds nothing.
        if (color >= 0)
        {
            var effect = host.World.Instantiate(QuorCasual.Game.Effects.GenericEffectTemplates.Bomb).Get<DestroyEffect>()!;
            effect.destroyColor = color;
            parent = effect.Transform;
        }
        var root = new SceneObject("Graphic", parent);
        var ps = new SceneObject("Sparks", root.Transform).Add<ParticleSystem>();
        var brother = root.Add<QuorSpecificParticlesColorChanger>();   // takes the effect's colour; the changer copies it
        var changer = new SceneObject("Changer", root.Transform).Add<QuorSpecificParticlesColorChanger>();
        changer.brotherTinter = brother;
        changer.particles.Add(ps);
        // Colour n takes entry n - 1, so colour 2 is green, while 0 and 9 fall outside the three
        // entries and leave the particles alone.
        changer.colors.AddRange(new[] { Quor.Engine.Maths.Color.Red, Quor.Engine.Maths.Color.Green, Quor.Engine.Maths.Color.Blue });
        // The brother keeps no particles of its own, so a green Sparks can only have been tinted
        // by the changer.
        brother.particles.Clear();
        host.Step(1);
        Assert.Equal(color, changer.effectColor);
        // Compares in both directions: the known colour must give green, and the other cases must
        // not.
        Assert.True(tinted == (ps.StartColor == Quor.Engine.Maths.Color.Green), because);
    }

    [Fact]
    public void A_board_with_a_glowing_tile_allocates_nothing_per_frame_in_the_feedback()
    {
        PlayAt(QualityConfig.DeviceLevel.Low);
        // A first second of frames lets the work of starting the board run out before the baseline
        // is taken.
        host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var still = GC.GetAllocatedBytesForCurrentThread() - before;
        Feedback(T(0, 0))!.HandleOnFingerDown(FingerOn(T(0, 0).SceneObject));
        // The glow's own start may allocate; these frames take it out of the measurement, which is
        // about the steady state.
        host.Step(60);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        // Compared with the still board's figure and not with zero, so the test judges only what
        // the glow adds.
        Assert.Equal(still, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
