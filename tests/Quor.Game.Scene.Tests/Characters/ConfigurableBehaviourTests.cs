/*
 * Builds small boards from text rows, puts a BaseBehaviour with chosen steps and helpers on a
 * scene object, and checks what its actions do to tiles, cells, input lock, shuffle block and
 * events. A typical test calls Build, then Configurable with a callback that attaches the parts,
 * starts the action, a step or a final logic, and pumps frames through host until the flags say it
 * has ended. Selector, Shooter and AnimationStep wrap Configurable for their own groups of tests.
 * The events listened to are static and shared by all objects, so handlers compare the sender
 * wherever another one could interfere. Frame limits in the loops turn an action that does not end
 * into a failed assertion instead of a hang.
 */
using System.Collections;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Characters;

/// <summary>The configurable behaviour: its chain of steps, target selection, collecting and moving, and its board helpers.</summary>
public class ConfigurableBehaviourTests : MechanicsFixture
{
    /// <summary>A step that logs its start and finishes at once, or after some frames, optionally giving the input back first.</summary>
    private sealed class LoggingStep : AbstractBaseBehaviourActor
    {
        /// <summary>
        /// Step swaps this list for the test's own, so several steps write into one list and their
        /// order across the chain can be read from it.
        /// </summary>
        public List<string> log = new();
        public string name = "";
        /// <summary>
        /// Zero finishes the step inside DoAction; a positive number keeps it busy for that many
        /// yields of Later.
        /// </summary>
        public int frames;
        public bool releaseInputEarly;

        /// <summary>
        /// The name is logged before FinishAction because finishing can let the next step start
        /// inside the same call; logged afterwards, the later names would stand before this one.
        /// The early release also comes first, so it happens in the starting frame even when the
        /// step then runs for several more.
        /// </summary>
        public override void DoAction()
        {
            base.DoAction();
            log.Add(name);
            if (releaseInputEarly) baseBehaviour!.EnableInputEarly();
            if (frames == 0) FinishAction();
            else StartRoutine(Later());
        }

        /// <summary>
        /// Logs " done" before finishing, for the same reason as in DoAction: the following step's
        /// name has to come after it in the list.
        /// </summary>
        private IEnumerator Later()
        {
            for (var i = 0; i < frames; i++) yield return null;
            log.Add(name + " done");
            FinishAction();
        }
    }

    /// <summary>
    /// The cast throws when the manager holds another kind of input, so a test that reads the lock
    /// counter fails at once on the wrong setup.
    /// </summary>
    private QuorTileSwitchInput Input => (QuorTileSwitchInput)demo.manager.tileSwitchInput!;

    /// <summary>
    /// Wires one character by hand: condition, character, turn controller, behaviour, then whatever
    /// addSteps attaches. Without a record it uses an empty CharacterCollectSerializer. Board tests
    /// call Build first, since the parts work on the board's cells and tiles.
    /// </summary>
    private (CharacterBehaviour Character, BaseBehaviour Behaviour) Configurable(AbstractCharacterSerializer? record = null, Action<SceneObject>? addSteps = null, string name = "Configurable")
    {
        var o = new SceneObject(name);
        var condition = o.Add<CharacterDestroyTilesCondition>();
        // The tests here start actions directly instead of filling this goal of seven tiles, so
        // its numbers have no bearing on their results.
        condition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = 7 };
        var character = o.Add<CharacterBehaviour>();
        character.destroyTilesCondition = condition;
        o.Add<TurnActionController>();
        var behaviour = o.Add<BaseBehaviour>();
        addSteps?.Invoke(o);
        // Gathered after addSteps and before InitComponent: a step attached later would be missing
        // from the chain. The chain runs in the order of this list, which the tests expect to be
        // the order of adding.
        behaviour.behaviourActors = o.GetAllInChildren<AbstractBaseBehaviourActor>(true);
        // The record reaches the steps and helpers from here, so they must already be attached;
        // the moving test, for example, reads three movements from its step straight after this
        // setup.
        behaviour.InitComponent(record ?? new CharacterCollectSerializer(), 0);
        character.UpdateState(true);
        return (character, behaviour);
    }

    /// <summary>
    /// With the defaults the step is instant and leaves the input alone. The order of the calls to
    /// this method inside addSteps becomes the order of the chain.
    /// </summary>
    private static LoggingStep Step(SceneObject o, List<string> log, string name, int frames = 0, bool early = false)
    {
        var s = o.Add<LoggingStep>();
        s.log = log;
        s.name = name;
        s.frames = frames;
        s.releaseInputEarly = early;
        return s;
    }

    // ---- The chain ----

    [Fact]
    public void Brontel_asks_for_its_turn_only_when_every_collect_goal_is_full_and_its_turn_opens_the_dormant_zone()
    {
        // One string is one row, row 0 first; the digit is the tile's colour, and an E marks a
        // cell that is dormant until a zone opens it. Here the whole of row 2 is dormant.
        Build("1 2 3", "2 3 1", "3E 1E 2E");
        StartPlaying();
        // The test does not start the action itself. Once the trigger asks, the turn has to be
        // carried through while frames are stepped, so the director is put in the scene
        // beforehand.
        new SceneObject("Director").Add<CharactersDirector>();
        // Has to come before Instantiate, which looks the character up by its resource name.
        global::CharacterTemplates.RegisterResources();
        var o = Quor.Engine.Assets.ResourceLibrary.Instantiate("brontel-character")!;
        var behaviour = o.Get<BaseBehaviour>()!;
        var trigger = o.Get<MultipleCollectTilesActionController>()!;
        var helper = o.Get<ExpandBoardBaseBehaviourHelper>()!;
        var record = new CharacterMultipleCollectSerializer { isInmortal = true, expandBoardIsActive = true };
        // Two goals that must both be full: two tiles of colour 1 and one tile of colour 2.
        record.destroyTilePairs.Add(new DestroyTilesPair { isByColor = true, tileColor = 1, number = 2 });
        record.destroyTilePairs.Add(new DestroyTilesPair { isByColor = true, tileColor = 2, number = 1 });
        // The range ends at column 9 while the board has three columns; a zone may reach past the
        // edge, and the cells that exist in it are opened.
        record.characterExpandBoardSerializer.zonesToExpand.Add(new FilterInZone { rangeOriginRow = 2, rangeEndRow = 2, rangeOriginCol = 0, rangeEndCol = 9 });
        behaviour.InitComponent(record, 0);
        o.Get<CharacterBehaviour>()!.UpdateState(true);
        trigger.Enable();
        helper.GetAllExpandablePieces();
        // Copied into a separate list, so the later check covers the same three cells whatever the
        // helper does to its own list while opening the zone.
        var dormant = helper.expandablePieces.ToList();
        Assert.Equal(3, dormant.Count);

        // A goal stops at its number: more of the first colour does not stand in for the second.
        trigger.HandleOnAnyTileDestroyed(P(0, 0).Tile!);
        trigger.HandleOnAnyTileDestroyed(P(0, 0).Tile!);
        trigger.HandleOnAnyTileDestroyed(P(0, 0).Tile!);
        // Three reports of the colour 1 tile against a goal of 2 leave its count at 2, and colour
        // 2 still stands at 0, so no turn is asked for yet.
        Assert.Equal(new[] { 2, 0 }, trigger.tilePairs.Select(p => p.current));
        Assert.False(trigger.isDoingAction);
        // The tile at 0,1 has colour 2 and fills the goal of 1, which completes the set and makes
        // the trigger ask.
        trigger.HandleOnAnyTileDestroyed(P(0, 1).Tile!);
        Assert.True(trigger.isDoingAction);
        // Both counts are back at 0 as soon as the turn is asked for, not when it ends, so
        // collecting for the next turn starts from nothing.
        Assert.Equal(new[] { 0, 0 }, trigger.tilePairs.Select(p => p.current));

        // Being disabled is the sign that the turn got as far as the zone: it was the last one in
        // the list, and using it up switches the behaviour off.
        for (var i = 0; i < 600 && !behaviour.isDisabled; i++) host.Step();
        Assert.True(behaviour.isDisabled, "the turn never opened the zone");
        Assert.All(dormant, p => Assert.True(p.isAwaken && !p.IsEmpty));
        Assert.Empty(helper.zonesToExpand);
        // The behaviour is disabled before the turn is quite over, so the trigger gets more frames
        // to drop its flag.
        for (var i = 0; i < 120 && trigger.isDoingAction; i++) host.Step();
        Assert.False(trigger.isDoingAction);
        // The block is a counter; a value above 0 here would mean the turn took it and did not
        // give it back.
        Assert.Equal(0, Shuffle.ShuffleBlock);
    }

    /// <summary>
    /// Covers what an action takes at its start and returns at its end even with an empty chain:
    /// one input lock, one shuffle block and the trigger's enabled state.
    /// </summary>
    [Fact]
    public void Without_steps_an_action_ends_one_frame_later_and_gives_everything_back()
    {
        Build("1 2 3", "2 3 1");
        var (character, behaviour) = Configurable();
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        // The lock is a counter that may already be above zero, so the test compares against this
        // reading and not against 0.
        var locks = Input.inputDisableLock;
        behaviour.DoAction();
        Assert.Equal(locks + 1, Input.inputDisableLock);
        Assert.Equal(1, Shuffle.ShuffleBlock);
        Assert.False(behaviour.actionController!.isEnabled);
        host.Step(2);
        // Exact ones, not minimums: an end that ran twice would show as 2 in the turn count, the
        // executed count or the done event.
        Assert.Equal((1, 1, 1), (behaviour.turnCount, behaviour.currentActionsExecuted, done));
        Assert.True(behaviour.IsIdle());
        Assert.Equal((locks, 0), (Input.inputDisableLock, Shuffle.ShuffleBlock));
        Assert.True(behaviour.actionController.isEnabled);
    }

    /// <summary>
    /// Checks the order twice: straight after the start, before a frame has passed, and again once
    /// the chain is through.
    /// </summary>
    [Fact]
    public void Steps_run_in_order_one_after_another_and_instant_ones_in_the_frame_the_action_starts()
    {
        Build("1 2 3", "2 3 1");
        var log = new List<string>();
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            Step(o, log, "a");
            Step(o, log, "b");
            Step(o, log, "slow", frames: 3);
            Step(o, log, "c");
        });
        behaviour.DoAction();
        // No frame has been stepped yet. Steps a and b began and finished inside DoAction, slow
        // has started and holds the chain, and c must wait for it.
        Assert.Equal(new[] { "a", "b", "slow" }, log);
        Assert.True(host.RunUntil(() => behaviour.IsIdle(), 30));
        Assert.Equal(new[] { "a", "b", "slow", "slow done", "c" }, log);
    }

    // blocks input, released early → input lock during the action, after it, early-release events
    [Theory]
    [InlineData(true, true, 0, 0, 1)]     // given back early: the end of the action gives nothing back a second time
    [InlineData(true, false, 1, 0, 0)]    // held until the action ends
    [InlineData(false, true, 0, 0, 0)]    // a behaviour that holds no input: no event, nothing given back
    public void The_input_can_be_given_back_before_the_action_ends(bool blocks, bool early, int duringAction, int after, int events)
    {
        Build("1 2 3", "2 3 1");
        var log = new List<string>();
        // Five frames of work keep the action open after the step has started, so the lock can be
        // read while the action is still running.
        var (_, behaviour) = Configurable(addSteps: o => Step(o, log, "throw", frames: 5, early: early));
        // Set after the setup but before DoAction, which is where the lock is taken or left alone.
        behaviour.behaviourBlocksInput = blocks;
        var heard = 0;
        BaseBehaviour.OnInputEnabledEarly += b => { if (ReferenceEquals(b, behaviour)) heard++; };
        var locks = Input.inputDisableLock;   // the engine resting before play holds the input itself
        behaviour.DoAction();
        // For a blocking behaviour with early release the lock went up by one and down by one
        // inside DoAction, which gives 0; without the release it stands at 1.
        Assert.Equal(duringAction, Input.inputDisableLock - locks);
        Assert.True(host.RunUntil(() => behaviour.IsIdle(), 30));
        // A second release at the end of the action would show here as -1, which is what the case
        // with early release guards against.
        Assert.Equal((after, events), (Input.inputDisableLock - locks, heard));
        // The mark is cleared by the end of the action, so the next action starts with its own
        // lock to give back.
        Assert.False(behaviour.hasEnabledInputEarly);
    }

    /// <summary>
    /// With a maximum of 2, the count after the first action is 1 and the trigger comes back on;
    /// after the second it is 2, the limit is reached, and the trigger stays off.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, true)]   // no limit
    [InlineData(2, 2, false)]   // the second action's end leaves the trigger off
    public void The_actions_are_counted_against_the_maximum(int max, int actions, bool enabledAfter)
    {
        Build("1 2 3", "2 3 1");
        var (_, behaviour) = Configurable(new CharacterCollectSerializer { maxActionsExecutions = max });
        for (var i = 0; i < actions; i++)
        {
            // Waiting for idle before the next round makes every pass of the loop one whole
            // action, so the count must equal the number of passes.
            behaviour.ChangeStateToAction();
            Assert.True(host.RunUntil(() => behaviour.IsIdle(), 10));
        }
        Assert.Equal(actions, behaviour.currentActionsExecuted);
        Assert.Equal(enabledAfter, behaviour.actionController!.isEnabled);
    }

    /// <summary>
    /// An ordinary end of an action switches the trigger back on. Disabling halfway has to survive
    /// that end, without cutting off the step that is already running.
    /// </summary>
    [Fact]
    public void Disabling_during_an_action_lets_it_end_but_never_re_enables_the_trigger()
    {
        Build("1 2 3", "2 3 1");
        var log = new List<string>();
        var (_, behaviour) = Configurable(addSteps: o => Step(o, log, "slow", frames: 3));
        var disabled = 0;
        BaseBehaviour.OnActionDisabled += b => { if (ReferenceEquals(b, behaviour)) disabled++; };
        behaviour.DoAction();
        behaviour.DisableBehaviour();
        Assert.True(host.RunUntil(() => behaviour.IsIdle(), 30));
        // The step reached its own end after the disabling, so the chain was left to run out and
        // not stopped.
        Assert.Equal(new[] { "slow", "slow done" }, log);
        Assert.Equal(1, disabled);
        Assert.False(behaviour.actionController!.isEnabled);
    }

    /// <summary>
    /// None and the value 7 must raise none of the events listened to; each other case must raise
    /// its own and no second one.
    /// </summary>
    [Theory]
    [InlineData(BaseBehaviour.FinalLogic.None, "")]
    [InlineData((BaseBehaviour.FinalLogic)7, "")]
    [InlineData(BaseBehaviour.FinalLogic.SpawnTile, "spawn 1,1")]
    [InlineData(BaseBehaviour.FinalLogic.DestroyTile, "destroy 1,1")]
    [InlineData(BaseBehaviour.FinalLogic.RemoveBoardPiece, "remove 1,1")]
    [InlineData(BaseBehaviour.FinalLogic.ExtendBoard, "extend")]
    [InlineData(BaseBehaviour.FinalLogic.ResetTargetUICounter, "reset")]
    public void The_final_logic_raises_the_one_matching_event(BaseBehaviour.FinalLogic logic, string expected)
    {
        Build("1 2 3", "2 3 1");
        var (_, behaviour) = Configurable();
        // All five handlers write into one list, so an extra event would show as a second entry
        // behind a bar in the joined text.
        var heard = new List<string>();
        BaseBehaviour.OnTileSpawnNeeded += (_, c) => heard.Add("spawn " + At(c));
        BaseBehaviour.OnTileDestructionNeeded += (_, c) => heard.Add("destroy " + At(c));
        BaseBehaviour.OnBoardPieceRemovalNeeded += (_, c) => heard.Add("remove " + At(c));
        BaseBehaviour.OnExtendBoardNeeded += _ => heard.Add("extend");
        BaseBehaviour.OnResetTargetUICounter += _ => heard.Add("reset");
        // The target cell travels as the first argument. Extending the board and resetting the
        // counter do not report it, and other tests pass null when they extend.
        behaviour.FinalLogicChooser(logic, new object?[] { P(1, 1) });
        Assert.Equal(expected, string.Join(" | ", heard));
    }

    // ---- Target selection ----

    private SelectTargetsBaseBehaviourActor Selector(int amount, bool useAllBoard, params SpecificSenderData[] kinds)
    {
        // The fields are written after InitComponent has run inside Configurable, so these values,
        // and not ones from the record, are what Select works with.
        var (_, behaviour) = Configurable(addSteps: o => o.Add<SelectTargetsBaseBehaviourActor>());
        var select = behaviour.Get<SelectTargetsBaseBehaviourActor>()!;
        select.ammountOfTargets = amount;
        select.useAllBoard = useAllBoard;
        // Adds to the step's list instead of replacing it; without kinds the list stays as it was.
        select.seekTargetsData.AddRange(kinds);
        return select;
    }

    /// <summary>
    /// True makes the third argument, the colour, decide the match. The spawner cleaning further
    /// down passes false and gives a tile type as the second argument instead.
    /// </summary>
    private static SpecificSenderData Colour(int color) => new(true, 0, color);

    /// <summary>
    /// Arguments go row, column, row, column, and both ends belong to the zone: Zone(2, 0, 2, 2) is
    /// the three cells of row 2.
    /// </summary>
    private static FilterInZone Zone(int r0, int c0, int r1, int c1) => new() { rangeOriginRow = r0, rangeOriginCol = c0, rangeEndRow = r1, rangeEndCol = c1 };

    /// <summary>
    /// The board has three tiles of colour 1 and two are wanted, so one is left over for a second
    /// selection.
    /// </summary>
    [Fact]
    public void The_first_pass_takes_the_wanted_kind_and_locks_what_it_took()
    {
        Build("1 2 1", "2 1 2", "3 3 3");
        var select = Selector(2, true, Colour(1));
        select.Select();
        var cells = select.baseBehaviour!.targetPieces;
        Assert.Equal(2, cells.Count);
        Assert.All(cells, c => Assert.Equal(1, c.Tile!.tileColor));
        // Being taken means more than being a target: the tile can no longer be chosen, matched,
        // moved by the player or affect gravity until the action has dealt with it.
        Assert.All(cells, c => Assert.True(c.Tile!.cantBeTarget && !c.Tile.CanBeMatched && !c.Tile.IsUserMoveable && !c.Tile.gravity!.AffectsGravity));
        select.Select();   // what the first took is claimed: the next takes the rest
        // One cell and not three: a new selection replaces the target list of the behaviour
        // instead of adding to it.
        Assert.Single(select.baseBehaviour.targetPieces);
    }

    [Fact]
    public void Short_of_the_kind_the_zones_give_every_one_of_their_cells_even_beyond_the_amount()
    {
        Build("1 2 1", "2 1 2", "3 3 3");
        // No tile has colour 5, so the first pass finds nothing and the zone steps in. One target
        // was asked for, yet all three cells of the zone come back.
        var select = Selector(1, false, Colour(5));
        select.zoneFilters.Add(Zone(2, 0, 2, 2));
        select.Select();
        // Sorted before comparing, so the test fixes which cells are taken but not the order in
        // which they are chosen.
        Assert.Equal(new[] { "2,0", "2,1", "2,2" }, select.baseBehaviour!.targetPieces.Select(At).OrderBy(s => s));
    }

    [Fact]
    public void With_no_zones_the_third_pass_takes_one_tile_of_each_kind_whatever_its_state()
    {
        Build("1 2 1", "2 1 2", "3 3 3");
        foreach (var t in demo.grid.GetAllTilesInBoard()) t.isDestructible = false;   // the first pass takes none of them
        // Four targets and three kinds, but colour 6 is not on the board. The third pass gives one
        // tile for colour 1, one for colour 3 and nothing for 6, hence two cells in all.
        var select = Selector(4, true, Colour(1), Colour(3), Colour(6));
        select.Select();
        var colours = select.baseBehaviour!.targetPieces.Select(c => c.Tile!.tileColor).OrderBy(c => c);
        Assert.Equal(new[] { 1, 3 }, colours);
    }

    [Fact]
    public void Normal_tiles_stand_in_only_when_the_wanted_kind_is_gone()
    {
        Build("1 2 1", "2 1 2");
        var select = Selector(5, true, Colour(1));
        select.targetNormalTilesWhenNoTarget = true;
        var bomb = Power(0, 1, TileTypeAsset.BOMB, 1);
        select.Select();
        var cells = select.baseBehaviour!.targetPieces;
        Assert.Equal(5, cells.Count);
        // The four tiles of colour 1 (the bomb among them) come first; only then a Normal tile, which may be one of them again.
        Assert.All(cells.Take(4), c => Assert.Equal(1, c.Tile!.tileColor));
        Assert.Contains(cells.Take(4), c => ReferenceEquals(c.Tile, bomb));
        Assert.Equal(TileTypeAsset.NORMAL, cells[4].Tile!.tileType);
    }

    // drops wanted, collected, alive, amount → amount after the cap
    [Theory]
    [InlineData(5, 0, 3, 4, 2)]
    [InlineData(9, 0, 1, 4, 4)]   // enough missing: unchanged
    [InlineData(5, 3, 3, 4, -1)]  // more alive than missing: below 0, and nothing is chosen
    public void A_drop_goal_first_caps_the_amount_for_the_rest_of_the_level(int wanted, int collected, int alive, int amount, int capped)
    {
        // The cap is wanted minus collected minus alive. 5 - 0 - 3 = 2 is below 4, so the amount
        // becomes 2; 9 - 0 - 1 = 8 is enough, so 4 stays; 5 - 3 - 3 = -1 is kept as it is.
        Build("1 2 1", "2 1 2");
        var goals = (MultipleWinConditions)demo.renderer.winConditions!;
        var drop = new SceneObject("Drops").Add<QuorDropWinCondition>();
        drop.destroyTiles = new[] { new DestroyTilesPair { tileType = 7, number = wanted, current = collected } };
        // Inserted at the front because the cap is tested for a drop goal that comes first in the
        // list.
        goals.winConditionsList.Insert(0, drop);
        // A static counter, shared by all tests of the process, which is why it is set back to 0
        // at the end.
        DropTile.aliveDropTiles = alive;
        var select = Selector(amount, true, Colour(1));
        select.Select();
        Assert.Equal(capped, select.ammountOfTargets);
        // The board has three tiles of colour 1, so an amount of 4 yields 3 cells, 2 yields 2, and
        // -1 yields none.
        Assert.Equal(Math.Clamp(capped, 0, 3), select.baseBehaviour!.targetPieces.Count);
        DropTile.aliveDropTiles = 0;
    }

    // ---- Moving characters ----

    [Fact]
    public void Three_destinations_and_two_characters_go_round_then_the_next_one_is_exiled()
    {
        // Destinations are used up in order while the two characters take turns: First to 0,0,
        // Second to 1,1, First to 2,2. The fourth action finds no destination and sends Second
        // away.
        Build("1 2 3", "2 3 1", "3 1 2");
        var (_, first) = Configurable(name: "First");
        var (_, second) = Configurable(name: "Second");
        // The destinations go in through the record, so this also checks that the step reads them
        // at InitComponent.
        var (_, mover) = Configurable(new CharacterCollectSerializer
        {
            moveCharactersAroundIsActive = true,
            charactersMoveCharactersAround = new CharactersMoveCharactersAroundSerializer { moveCharacterToCoords = { new PieceCoords(0, 0), new PieceCoords(1, 1), new PieceCoords(2, 2) } },
        }, o => o.Add<MoveCharactersAroundBaseBehaviorActor>().moveSpeed = 200f);
        var move = mover.Get<MoveCharactersAroundBaseBehaviorActor>()!;
        Assert.Equal(3, move.totalMovements);
        mover.targetCharacters = new List<SceneObject> { first.SceneObject, second.SceneObject };
        var started = new List<string>();
        MoveCharactersAroundBaseBehaviorActor.OnMoveCharacterStarted += (c, n, total) => started.Add(c.Name + " " + n + "/" + total);
        // The character expected to move in each of the first three actions; action i ends at cell
        // i,i.
        var moved = new[] { first, second, first };
        for (var action = 0; action < 4; action++)
        {
            // The step is run on its own, without the behaviour's chain around it, so its own flag
            // is what tells when the move is over.
            move.DoAction();
            Assert.True(host.RunUntil(() => !move.isDoingAction, 120));
            // Without a world layout the board is seen as it is: the character stands over the cell.
            if (action < 3) Assert.Equal(P(action, action).Transform.Position, moved[action].Transform.Position);
        }
        // The running number goes on past the total: the exile is reported as movement 4 of 3, so
        // a listener must not take the total as an upper limit.
        Assert.Equal(new[] { "First 1/3", "Second 2/3", "First 3/3", "Second 4/3" }, started);
        // A destination is removed from the list once used, which is how the step knows that none
        // is left.
        Assert.Empty(move.moveCharacterToCoords);
        // Exile disables the behaviour of the character sent away; the one that stays keeps its
        // turn.
        Assert.True(second.isDisabled);
        Assert.False(first.isDisabled);
    }

    [Fact]
    public void With_no_destination_left_and_no_exile_the_move_asks_for_nothing()
    {
        Build("1 2 3", "2 3 1");
        var (_, mover) = Configurable(addSteps: o => o.Add<MoveCharactersAroundBaseBehaviorActor>());
        var move = mover.Get<MoveCharactersAroundBaseBehaviorActor>()!;
        // With exile switched off and an empty list there is nothing left for the step to do.
        move.canExileCharacters = false;
        // A final logic that raises an event is chosen on purpose, so that a request made without
        // a move would be counted.
        move.onCharacterMoved = BaseBehaviour.FinalLogic.ExtendBoard;
        var asked = 0;
        BaseBehaviour.OnExtendBoardNeeded += _ => asked++;
        move.DoAction();
        // No frame has been stepped, so the step ended inside its own call and cannot hold up the
        // chain.
        Assert.False(move.isDoingAction);
        Assert.Equal(0, asked);
    }

    // ---- Collecting ----

    [Theory]
    [InlineData(true, 3)]    // only Normal tiles of the colour: the bomb stays
    [InlineData(false, 4)]
    public void Once_disabled_the_collect_step_sweeps_its_kind_off_the_board_and_from_the_spawners(bool onlyNormals, int collected)
    {
        Build("1S 2S 1", "2 1 3");
        // The bomb replaces the 3 at 1,2 and brings the tiles of colour 1 to four: three Normal
        // ones and itself.
        var bomb = Power(1, 2, TileTypeAsset.BOMB, 1);
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            var c = o.Add<RecolectTilesOfTypeBaseBehaviourActor>();
            c.collectAnimSpeed = 400f;
            // The flag narrows a match by colour to Normal tiles, which decides whether the bomb
            // goes along with the rest.
            c.toRecolectTilesData.Add(new SpecificSenderData(true, 0, 1) { ifByColorOnlyNormals = onlyNormals });
            o.Add<RemoveRuleFromSpawnersBaseBehaviourHelper>().toRemoveFromSpawnersData.Add(new SpecificSenderData(false, PipeTemplates.COIN_TYPE, 0));
        });
        var spawner = P(0, 0).Get<TileSpawnerBehavior>()!;
        // One rule with two entries: the cleaning has to take out the coin entry and leave the
        // Normal one in the same rule.
        spawner.tileSpawnRules.Add(new TileSpawnRule { ruleEntries = { new RuleEntry(PipeTemplates.COIN_TYPE), new RuleEntry(TileTypeAsset.NORMAL) } });
        var step = behaviour.Get<RecolectTilesOfTypeBaseBehaviourActor>()!;
        step.DoAction();
        host.Step(2);
        Assert.False(step.isDoingAction);   // not disabled: one frame and nothing touched
        Assert.Equal(4, demo.grid.GetAllTilesInBoard().Count(t => t.tileColor == 1));

        // The same step behaves differently from here on, because its sweep depends on the
        // behaviour being disabled.
        behaviour.DisableBehaviour();
        step.DoAction();
        Assert.True(host.RunUntil(() => !step.isDoingAction, 120));
        // Tiles whose destruction is under way may still be listed by the board, so they are
        // counted as gone.
        Assert.Equal(4 - collected, demo.grid.GetAllTilesInBoard().Count(t => t.tileColor == 1 && !t.isDestroying));
        // The bomb must be gone or going exactly when the sweep was not limited to Normal tiles.
        Assert.Equal(!onlyNormals, !bomb.IsAlive() || bomb.isDestroying);
        Assert.DoesNotContain(spawner.tileSpawnRules.SelectMany(r => r.ruleEntries), e => e.spawnType == PipeTemplates.COIN_TYPE);
        Assert.Contains(spawner.tileSpawnRules.SelectMany(r => r.ruleEntries), e => e.spawnType == TileTypeAsset.NORMAL);
    }

    // ---- Taking cells off the board and opening zones ----

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void A_removed_cell_comes_back_at_the_first_stable_board_after_its_moves_with_its_tile_as_it_was(int turns, int movesBeforeReturn)
    {
        // With two turns the cell is still empty at the first stable board and after one move, and
        // comes back after the second. With zero turns the first stable board already returns it.
        Build("1 2 3", "2 3 1", "3 1 2");
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            var h = o.Add<RemovePieceAtBaseBehaviourHelper>();
            h.areTempDisables = true;
            h.turnsToReEnablePieces = turns;
        });
        var helper = behaviour.Get<RemovePieceAtBaseBehaviourHelper>()!;
        var cell = P(1, 1);
        var tile = cell.Tile!;
        // Locks the tile by hand, as a selection would, so the end of the test can show that the
        // return leaves that lock in place.
        SelectTargetsBaseBehaviourActor.LockTargets(new List<AbstractBoardPiece> { cell });
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.RemoveBoardPiece, new object?[] { cell });
        Assert.True(cell.IsEmpty);
        // While its cell is off the board the tile cannot be destroyed; that state is undone when
        // the cell returns.
        Assert.False(tile.isDestructible);
        for (var move = 0; move <= movesBeforeReturn; move++)
        {
            // The first pass has no move in it and shows a stable board on its own; from the
            // second pass on, a move comes before every stable board.
            if (move > 0) helper.HandleOnNewMove(null, null);
            helper.HandleOnStableBoard();
            // Empty in all passes but the last: a cell that came back a move too early would fail
            // here as well as one that came too late.
            Assert.Equal(move < movesBeforeReturn, cell.IsEmpty);
        }
        Assert.Empty(helper.toReEnablePieces);
        Assert.True(tile.isDestructible);
        Assert.True(tile.cantBeTarget && !tile.CanBeMatched);   // the selection's lock comes back with it
    }

    [Fact]
    public void Removing_a_bottom_spawner_cell_keeps_the_spawner_where_it_is_and_still_reports_the_move()
    {
        // The S puts the spawner on the lower cell of column 0, and that is the cell removed.
        Build("1 2", "2S 1");
        var (_, behaviour) = Configurable(addSteps: o => o.Add<RemovePieceAtBaseBehaviourHelper>());
        var moved = 0;
        Match3Logic.OnTileSpawnersMoved += () => moved++;
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.RemoveBoardPiece, new object?[] { P(1, 0) });
        // The event is expected once even though the spawner stays put, so listeners must not read
        // it as proof that one changed its cell.
        Assert.Equal(1, moved);
        // The cell above, the only other one in this column, has not been given the spawner.
        Assert.Null(P(0, 0).Get<TileSpawnerBehavior>());
        Assert.True(P(1, 0).IsEmpty);
    }

    [Fact]
    public void Each_extension_opens_the_next_zone_and_the_last_switches_the_behaviour_off()
    {
        // Five of the six dormant cells are covered by the zones below; 1,2 lies in none of them
        // and stays closed to the end.
        Build("1 2 3", "1E 2E 3E", "2E 3E 1E");
        var (_, behaviour) = Configurable(new CharacterCollectSerializer
        {
            expandBoardIsActive = true,
            characterExpandBoardSerializer = new CharactersExpandBoardSerializer { zonesToExpand = { Zone(1, 0, 1, 1), Zone(0, 0, 0, 2), Zone(2, 0, 2, 2) } },
        }, o => o.Add<ExpandBoardBaseBehaviourHelper>());
        var helper = behaviour.Get<ExpandBoardBaseBehaviourHelper>()!;
        helper.GetAllExpandablePieces();
        Assert.Equal(6, helper.expandablePieces.Count);
        // Lists the open cells in the order of the helper's own list, so the expected texts also
        // rely on that list running row by row.
        string Open() => string.Join(" ", helper.expandablePieces.Where(p => !p.IsEmpty).Select(At));
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.ExtendBoard, null);
        Assert.Equal("1,0 1,1", Open());
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.ExtendBoard, null);   // a zone without expandable cells is used all the same
        Assert.Equal("1,0 1,1", Open());
        // Two of the three zones are used by now, and the behaviour must still be on, although the
        // second one opened nothing.
        Assert.False(behaviour.isDisabled);
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.ExtendBoard, null);
        Assert.Equal("1,0 1,1 2,0 2,1 2,2", Open());
        Assert.True(behaviour.isDisabled);
        // A request after the last zone changes nothing and does not throw.
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.ExtendBoard, null);
        Assert.Equal("1,0 1,1 2,0 2,1 2,2", Open());
    }

    [Fact]
    public void Every_step_class_of_the_table_is_made_by_its_name_and_an_unknown_name_makes_none()
    {
        var o = new SceneObject("Steps");
        // The type made for a name must carry that same name, so renaming a step class without
        // changing the table makes this fail.
        foreach (var name in ConfigurableTemplates.StepNames) Assert.Equal(name, ConfigurableTemplates.AddStep(o, name)!.GetType().Name);
        Assert.Null(ConfigurableTemplates.AddStep(o, "NoSuchStep"));
    }

    // ---- Throwing ----

    private (BaseBehaviour Shooter, ThrowGraphicAtCharacterBaseBehaviourActor Step, List<BaseBehaviour> Targets) Shooter(int targets, int maxThrows)
    {
        // ToList creates the targets now and once. A lazy query would build new characters at
        // every reading, and the targets given to the shooter would not be the ones returned to
        // the test.
        var list = Enumerable.Range(0, targets).Select(i => Configurable(name: "Target " + i).Behaviour).ToList();
        var (_, shooter) = Configurable(addSteps: o =>
        {
            var step = o.Add<ThrowGraphicAtCharacterBaseBehaviourActor>();
            step.placingSpeed = 400f;
            step.maxThrows = maxThrows;
            // The logic and the helper go together: the helper remembers which behaviour the
            // arriving graphic was for, and a later test reads that from it.
            step.onGraphicReachesLogic = BaseBehaviour.FinalLogic.ResetTargetUICounter;
            o.Add<ResetTagetUICountBaseBehaviourHelper>();
        }, name: "Shooter");
        shooter.targetCharacters = list.Select(b => b.SceneObject).ToList();
        return (shooter, shooter.Get<ThrowGraphicAtCharacterBaseBehaviourActor>()!, list);
    }

    /// <summary>
    /// Has to be called before the first action, since it records shots only from the moment it
    /// subscribes. The event's last argument tells a hit from a miss.
    /// </summary>
    private List<string> Shots()
    {
        var shots = new List<string>();
        ThrowGraphicAtCharacterBaseBehaviourActor.OnGraphicEndedMoving += (_, target, direct) => shots.Add(target.Name + (direct ? " hit" : " missed"));
        return shots;
    }

    /// <summary>
    /// The place in the target list carries over between actions. One throw over three targets
    /// gives 0, 1, 2 and then 0 again; -1 throws at the whole list in every action; 0 throws
    /// nothing, and the action still comes to its end.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4, "Target 0 hit | Target 1 hit | Target 2 hit | Target 0 hit")]
    [InlineData(-1, 2, 2, "Target 0 hit | Target 1 hit | Target 0 hit | Target 1 hit")]
    [InlineData(0, 3, 2, "")]
    public void The_shooter_goes_round_its_targets_from_action_to_action(int maxThrows, int targets, int actions, string expected)
    {
        Build("1 2 3", "2 3 1");
        var (shooter, _, _) = Shooter(targets, maxThrows);
        var shots = Shots();
        for (var i = 0; i < actions; i++)
        {
            shooter.ChangeStateToAction();
            Assert.True(host.RunUntil(() => shooter.IsIdle(), 120));
        }
        Assert.Equal(expected, string.Join(" | ", shots));
    }

    [Fact]
    public void After_the_targets_shrink_the_next_shot_still_aims_at_one_of_them()
    {
        Build("1 2 3", "2 3 1");
        var (shooter, step, targets) = Shooter(3, 1);
        var shots = Shots();
        step.currentTargetIndex = 5;   // twice the new count or more: the index is brought back inside the list
        // The list is replaced between actions, so the stored index of 5 refers to a place that
        // two targets do not have; the shot is expected at Target 1.
        shooter.targetCharacters = new List<SceneObject> { targets[0].SceneObject, targets[1].SceneObject };
        shooter.ChangeStateToAction();
        Assert.True(host.RunUntil(() => shooter.IsIdle(), 120));
        Assert.Equal(new[] { "Target 1 hit" }, shots);
    }

    [Fact]
    public void The_record_sets_the_offset_from_its_turn_on_and_every_later_shot_misses()
    {
        Build("1 2 3", "2 3 1");
        var (shooter, step, targets) = Shooter(1, 1);
        // The entries at the same place in the three lists belong together: at turn 2, set the
        // offset, with 1 as its x value.
        step.SetThrowSettings(new ThrowGraphicAtCharacterSerializer
        {
            turns = { 2 },
            actions = { ThrowGraphicAtCharacterBaseBehaviourActor.Actions.SetOffset },
            parameters = { new ThrowGraphicAtCharacterBaseBehaviourActor.Parameter { vector_x = 1f } },
        });
        var shots = Shots();
        var reset = shooter.Get<ResetTagetUICountBaseBehaviourHelper>()!;
        for (var i = 0; i < 3; i++)
        {
            shooter.ChangeStateToAction();
            Assert.True(host.RunUntil(() => shooter.IsIdle(), 120));
        }
        // Turn 1 comes before the change and hits. Turn 2 applies the offset and misses, and turn
        // 3 misses too, because the offset stays without being set again.
        Assert.Equal(new[] { "Target 0 hit", "Target 0 missed", "Target 0 missed" }, shots);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 0f), step.offsetToTarget);
        // The helper still points at the target after the missed shots: an offset moves where the
        // graphic lands, not whom it was meant for.
        Assert.Same(targets[0], reset.targetBehaviour);
    }

    [Fact]
    public void Thrown_copies_land_one_after_another_and_each_asks_for_its_cell_before_the_step_ends()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            var t = o.Add<ThrowFakeTileAtBaseBehaviourActor>();
            t.placingSpeed = 400f;
            // Launching one after another, 0.1 s apart, is what makes the landings follow the
            // order of the target list.
            t.spawnTilesInSteps = true;
            t.timeBetweenSteps = 0.1f;
            t.onFakeTileReachesLogic = BaseBehaviour.FinalLogic.DestroyTile;
            // The step merely asks for the destruction; this helper carries it out, and without it
            // the cells would keep their tiles.
            o.Add<DestroyTileAtBaseBehaviourHelper>();
        });
        behaviour.targetPieces = new List<AbstractBoardPiece> { P(0, 0), P(1, 1), P(2, 2) };
        var step = behaviour.Get<ThrowFakeTileAtBaseBehaviourActor>()!;
        var asked = new List<string>();
        BaseBehaviour.OnTileDestructionNeeded += (_, c) => asked.Add(At(c));
        step.DoAction();
        Assert.True(host.RunUntil(() => !step.isDoingAction, 300));
        Assert.Equal(new[] { "0,0", "1,1", "2,2" }, asked);
        Assert.All(new[] { P(0, 0), P(1, 1), P(2, 2) }, c => Assert.Null(c.Tile));
        // Back at 0, so no copy is still counted as travelling when the step calls itself
        // finished.
        Assert.Equal(0, step.fakeTilesTravelling);
    }

    // Each case: the throwing step, and the target cells of the action. Whatever it throws, a throwing step finishes
    // one frame after its last graphic has landed (one frame after it started when it throws nothing).
    public static TheoryData<string, string[]> ThrowingSteps => new()
    {
        { nameof(ThrowFakeTileAtBaseBehaviourActor), new[] { "0,0", "1,1" } },
        { nameof(ThrowFakeTileAtBaseBehaviourActor), Array.Empty<string>() },
        { nameof(ThrowGraphicAndMoveByBaseBehaviour), new[] { "0,0", "1,1" } },
        { nameof(ThrowGraphicAndMoveByBaseBehaviour), Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(ThrowingSteps))]
    public void A_throwing_step_finishes_one_frame_after_its_last_graphic_has_landed(string stepName, string[] cells)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            var added = ConfigurableTemplates.AddStep(o, stepName)!;
            // AddStep returns the common base type, so the settings that differ between the two
            // throwers are made after a type test.
            if (added is ThrowFakeTileAtBaseBehaviourActor tile)
            {
                tile.placingSpeed = 40f;
                tile.onFakeTileReachesLogic = BaseBehaviour.FinalLogic.DestroyTile;
            }
            else if (added is ThrowGraphicAndMoveByBaseBehaviour fly)
            {
                // A template that attaches nothing is enough, as the test follows the flight by
                // the step's counter and not by what is drawn.
                fly.graphicPrefab = new Quor.Engine.Assets.ObjectTemplate("Comet", _ => { });
                fly.travelCoords.Add(new TravelNodes { entryCoords = new ScreenCoords(0f, 50f), exitCoords = new ScreenCoords(100f, 50f) });
                fly.moveSpeed = 40f;
            }
        });
        // Reads the row from the first character and the column from the third, so "1,1" becomes
        // P(1, 1). This works for single digits only.
        behaviour.targetPieces = cells.Select(c => (AbstractBoardPiece)P(c[0] - '0', c[2] - '0')).ToList();
        var step = behaviour.behaviourActors.Single();
        // The two classes count what is in the air under different names; this gives the loop
        // below one way to ask.
        int Flying() => step is ThrowFakeTileAtBaseBehaviourActor t ? t.fakeTilesTravelling : ((ThrowGraphicAndMoveByBaseBehaviour)step).graphicsFlyingCounter;
        step.DoAction();
        // Holds for the cases without targets too: the step takes at least one frame even when it
        // throws nothing.
        Assert.True(step.isDoingAction, "finished inside its own call");
        // The frame in which the last graphic landed; the step sees it in the next one and waits one frame more.
        int? landed = null;
        var frame = 0;
        while (step.isDoingAction && frame < 600)
        {
            // Read before the frame so that a drop from above zero to zero can be pinned to the
            // frame in which it happens.
            var flying = Flying();
            host.Step();
            frame++;
            if (flying > 0 && Flying() == 0) landed = frame;
        }
        Assert.False(step.isDoingAction);
        Assert.Equal(cells.Length > 0, landed != null);
        // With a landing in frame 30 the step notices in 31 and ends in 32, hence landed plus 2.
        // Without a throw there is no landing, and the step ends after frame 1.
        Assert.Equal(landed is { } l ? l + 2 : 1, frame);
    }

    // Each case: the target cells, how many travel paths the step has, the cells whose final effect was asked for (in
    // order), the path the next action would start with, and whether the player got the input back before the end.
    public static TheoryData<string, int, string[], int, bool> FlyThroughs => new()
    {
        { "three cells over two paths: each asked once, the paths taken in turn", 2, new[] { "0,0", "1,1", "2,2" }, 1, true },
        { "no path: nothing flies", 0, Array.Empty<string>(), 0, false },
    };

    [Theory, MemberData(nameof(FlyThroughs))]
    public void Fly_through_graphics_ask_once_each_on_the_way_in_and_give_the_input_back_after_the_last_launch(
        string because, int paths, string[] asked, int nextPath, bool early)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            var t = o.Add<ThrowGraphicAndMoveByBaseBehaviour>();
            t.graphicPrefab = new Quor.Engine.Assets.ObjectTemplate("Comet", _ => { });
            for (var i = 0; i < paths; i++) t.travelCoords.Add(new TravelNodes { entryCoords = new ScreenCoords(0f, 50f), exitCoords = new ScreenCoords(100f, 50f) });
            // Slow enough for graphics to be still in the air when the last one has been launched,
            // which is the moment the input is expected back.
            t.moveSpeed = 30f;
            t.spawnTilesInSteps = true;
            t.timeBetweenSteps = 0.1f;
            t.onFakeTileReachesLogic = BaseBehaviour.FinalLogic.DestroyTile;
            o.Add<DestroyTileAtBaseBehaviourHelper>();
        });
        behaviour.targetPieces = new List<AbstractBoardPiece> { P(0, 0), P(1, 1), P(2, 2) };
        var step = behaviour.Get<ThrowGraphicAndMoveByBaseBehaviour>()!;
        var heard = new List<string>();
        var earlyWhileFlying = false;
        BaseBehaviour.OnTileDestructionNeeded += (_, c) => heard.Add(At(c));
        // Notes whether something was still flying when the input came back; reading the counter
        // after the step has ended would give 0 in any case.
        BaseBehaviour.OnInputEnabledEarly += _ => earlyWhileFlying = step.graphicsFlyingCounter > 0;
        step.DoAction();
        Assert.True(host.RunUntil(() => !step.isDoingAction, 600), because);
        Assert.Equal(asked, heard);
        // Three graphics over two paths use 0, 1 and 0, so the next action would begin with path
        // 1.
        Assert.Equal(nextPath, step.coordsCounter);
        // The mark is still set because the step was run alone; it is the end of a whole action of
        // the behaviour that clears it.
        Assert.Equal(early, behaviour.hasEnabledInputEarly);
        Assert.Equal(early, earlyWhileFlying);
        Assert.Equal(0, step.graphicsFlyingCounter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_graphic_flying_through_fires_its_stepped_shot_from_where_it_flies_and_the_shot_takes_the_tile_without_counting(bool replace)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var far = new System.Numerics.Vector3(50f, 50f, 0f);
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            // Puts the character far off the board, so a shot leaving from the character could not
            // be mistaken for one leaving from the flying graphic.
            o.Transform.Position = far;
            var t = o.Add<ThrowGraphicAndMoveByBaseBehaviour>();
            t.graphicPrefab = new Quor.Engine.Assets.ObjectTemplate("Comet", _ => { });
            t.travelCoords.Add(new TravelNodes { entryCoords = new ScreenCoords(0f, 50f), exitCoords = new ScreenCoords(100f, 50f) });
            t.moveSpeed = 30f;
            t.onFakeTileReachesLogic = BaseBehaviour.FinalLogic.SteppedShot;
            var shot = o.Add<SteppedShotBaseBehaviourHelper>();
            shot.shotPrefab = new Quor.Engine.Assets.ObjectTemplate("Bolt", _ => { });
            shot.shotAnimSpeed = 40f;
            shot.ReplaceInsteadOfDestroy = replace;
            shot.replaceTile = new DestroyTilesPair { tileType = PipeTemplates.COIN_TYPE };
        });
        Spawn<BombTile>(0, 0, PipeTemplates.COIN_TYPE, 0).DestroyGameObject();   // the board now knows the coin tile
        host.Step(1);
        // Kept from before the shot, because the cell may hold a coin, or nothing, when the test
        // looks again.
        var old = P(1, 1).Tile!;
        behaviour.targetPieces = new List<AbstractBoardPiece> { P(1, 1) };
        var origins = new List<System.Numerics.Vector3>();
        var counted = 0;
        BaseBehaviour.OnSteppedShotNeeded += (_, _, at) => origins.Add(at);
        // Subscribed after the helper coin was destroyed, so a count above 0 could come only from
        // what the action does.
        Match3TurnDirector.OnAnyTileDestroyed += _ => counted++;
        var step = behaviour.Get<ThrowGraphicAndMoveByBaseBehaviour>()!;
        step.DoAction();
        // Waits for both, since the shot flies on its own and may reach the tile after the step
        // has finished.
        Assert.True(host.RunUntil(() => !step.isDoingAction && !old.IsAlive(), 600));
        // Two more frames leave time for the replacing tile to be placed.
        host.Step(2);
        var origin = Assert.Single(origins);
        // The shot leaves from the graphic as it comes within reach of the cell, not from the character.
        Assert.True(System.Numerics.Vector3.Distance(origin, P(1, 1).Transform.Position) <= step.distanceFromTileToDoLogic + 0.01f);
        Assert.True(System.Numerics.Vector3.Distance(origin, far) > 10f);
        Assert.Equal(0, counted);
        // An empty cell fails the pattern as well, so this covers both cases: a coin when
        // replacing, and no coin when destroying.
        Assert.Equal(replace, P(1, 1).Tile is { tileType: PipeTemplates.COIN_TYPE });
    }

    [Fact]
    public void The_ships_cannon_flashes_for_a_moment_as_its_bolt_leaves_and_the_chain_goes_on_at_once()
    {
        Build("1 2 3", "2 3 1");
        CharacterTemplates.RegisterResources();
        var ship = host.World.Instantiate(Quor.Engine.Assets.ResourceLibrary.LoadTemplate("skiff-character")!);
        var behaviour = ship.Get<BaseBehaviour>()!;
        var steps = behaviour.behaviourActors.Select(a => a.GetType().Name).ToList();
        // The pattern keeps the index in at and asks for more than 0, which rules out both a
        // missing step (-1) and one at the head of the chain. The flash must also stand before the
        // throwing step.
        Assert.True(steps.IndexOf(nameof(SpawnGameObjectBaseBehaviourActor)) is var at and > 0 && at < steps.IndexOf(nameof(ThrowFakeTileAtBaseBehaviourActor)), string.Join(", ", steps));
        var flash = behaviour.Get<SpawnGameObjectBaseBehaviourActor>()!;
        var prepared = flash.templateObject!;
        // The prepared object is a model to copy from: it stays inactive, and the flash itself is
        // a copy that is shown and later removed.
        Assert.False(prepared.ActiveSelf);
        flash.DoAction();
        // Done within the call, so the bolt is not held back for as long as the flash is visible.
        Assert.False(flash.isDoingAction);
        // Finds the copy by its name, which begins with that of the prepared object, and leaves
        // the prepared object itself out.
        var shown = host.World.FindAll<Quor.Engine.Rendering.SpriteRenderer>().Where(r => r.SceneObject != prepared && r.SceneObject.Name.StartsWith(prepared.Name, StringComparison.Ordinal)).ToList();
        var copy = Assert.Single(shown).SceneObject;
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector3.Distance(prepared.Transform.Position, copy.Transform.Position) < 0.001f);
        // A tenth of a second beyond the flash time, so that the removal does not hang on the
        // exact frame.
        host.RunSeconds(ConfigurableTemplates.MUZZLE_FLASH_SECONDS + 0.1f);
        Assert.False(copy.IsAlive());
        Assert.False(prepared.ActiveSelf);
    }

    // ---- Animation steps ----

    private T AnimationStep<T>(Action<T>? setUp = null) where T : AbstractBaseBehaviourActor, new()
    {
        // Here the settings are made inside the callback, before InitComponent, unlike in
        // Selector, so a step that reads them during its setup finds them.
        var (_, behaviour) = Configurable(addSteps: o =>
        {
            var step = o.Add<T>();
            setUp?.Invoke(step);
        });
        return behaviour.Get<T>()!;
    }

    /// <summary>Frames until the step is no longer busy (the limit when it never finishes), after an optional event at a frame.</summary>
    private int FramesToFinish(AbstractBaseBehaviourActor step, Action? animationEvent = null, int eventAtFrame = -1, int limit = 200)
    {
        // Returns 0 for a step that ends inside DoAction. An event set for frame n is raised
        // before that frame is stepped, so a step ended by it gives n + 1; an event number of -1
        // is not reached.
        step.DoAction();
        for (var frame = 0; frame < limit; frame++)
        {
            if (!step.isDoingAction) return frame;
            if (frame == eventAtFrame) animationEvent?.Invoke();
            host.Step(1);
        }
        return limit;
    }

    /// <summary>The animation step a case names by its first word, with the animation event that ends its action (null when its time does).</summary>
    private (AbstractBaseBehaviourActor Step, Action? Event) NamedAnimationStep(string step)
    {
        AbstractBaseBehaviourActor actor;
        Action? animationEvent = null;
        // Just the first word counts; the rest of the text tells a failing case apart from others
        // of the same step. Any other first word ends up at the default step.
        switch (step.Split(' ')[0])
        {
            case "vorbul":
                actor = AnimationStep<VorbulAnimationsBaseBehaviourActor>(v => v.animationTimeToNextBehavior = 0.5f);
                break;
            case "holvath":
                var holvath = AnimationStep<HolvathDrinkAnimationsBaseBehaviourActor>();
                animationEvent = holvath.OnEndLaunch;
                actor = holvath;
                break;
            case "brastova":
                var brastova = AnimationStep<BrastovaAnimationsBaseBehaviourActor>();
                animationEvent = brastova.OnDoShot;
                actor = brastova;
                break;
            default:
                var brennoc = AnimationStep<CaptainBrennocCoinsAnimationsBaseBehaviourActor1>();
                animationEvent = brennoc.OnEndLaunch;
                actor = brennoc;
                break;
        }
        return (actor, animationEvent);
    }

    public static TheoryData<string, int> Starts => new()
    {
        { "vorbul by its time", -1 },
        { "holvath at its event", 10 },
        { "holvath by 1.2 s without it", -1 },
        { "brastova at its event", 20 },
        { "brennoc at its event", 5 },
    };

    /// <summary>
    /// The step is run through three whole turns and only its DoAction is measured, not the frames
    /// or the event that ends it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void An_animation_step_starting_its_action_at_every_turn_allocates_nothing_once_warm(string step, int eventAt)
    {
        Build("1 2 3", "2 3 1");
        var (actor, animationEvent) = NamedAnimationStep(step);
        // Starts at -1 so that a loop that measured nothing could not pass as zero bytes.
        long bytes = -1;
        for (var turn = 0; turn < 3; turn++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            actor.DoAction();
            // Overwritten at every turn, so the third one decides; the first two absorb one-time
            // costs such as compiling and filling caches.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            for (var frame = 0; frame < 200 && actor.isDoingAction; frame++)
            {
                if (frame == eventAt) animationEvent?.Invoke();
                host.Step(1);
            }
            // A step that is still busy would make the next measurement cover a restart and not a
            // fresh start.
            Assert.False(actor.isDoingAction);
        }
        Assert.True(bytes == 0, step + ": " + bytes + " B");
    }

    // step, animation event at frame (-1 none) → finished within (frames), or never
    public static TheoryData<string, int, int, int> Finishes => new()
    {
        { "vorbul by its time", -1, 25, 35 },           // 0.5 s
        { "holvath at its event", 10, 10, 12 },
        { "holvath by 1.2 s without it", -1, 70, 76 },
        { "brastova only at its event", 20, 20, 22 },
        { "brastova without its event", -1, 200, 200 },
        { "brennoc at its event", 5, 5, 7 },
    };

    /// <summary>
    /// The ranges fit 60 frames a second: 0.5 s is 30 frames and 1.2 s is 72, with a few frames of
    /// room. A result of 200 is the limit of FramesToFinish and stands for a step that did not end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Finishes))]
    public void Each_animation_step_ends_its_action_by_its_own_rule(string step, int eventAt, int atLeast, int atMost)
    {
        Build("1 2 3", "2 3 1");
        var (actor, animationEvent) = NamedAnimationStep(step);
        var frames = FramesToFinish(actor, animationEvent, eventAt);
        Assert.InRange(frames, atLeast, atMost);
    }

    [Fact]
    public void A_holvath_action_ends_once_even_when_its_event_and_its_time_both_come()
    {
        Build("1 2 3", "2 3 1");
        var step = AnimationStep<HolvathDrinkAnimationsBaseBehaviourActor>();
        step.DoAction();
        host.Step(30);
        step.OnEndLaunch();
        step.DoAction();   // the next action starts before the first one's 1.2 s are over
        host.Step(50);     // the first action's time runs out here: it must not end the second
        // The second action began at frame 30 and the first one's 1.2 s ran out near frame 72,
        // before the 80 frames stepped so far. The second must still be open.
        Assert.True(step.isDoingAction);
        // The second action's own time ends about 72 frames after its start, some 22 from here, so
        // 40 are enough.
        Assert.True(host.RunUntil(() => !step.isDoingAction, 40));
    }

    [Fact]
    public void The_ship_goes_out_and_comes_back_on_alternate_actions_each_ended_by_its_own_event()
    {
        Build("1 2 3", "2 3 1");
        var step = AnimationStep<DrovikAnimationsBaseBehaviourActor>();
        var states = new List<string>();
        // Three actions show the direction turning round twice, starting with the way out.
        for (var action = 0; action < 3; action++)
        {
            step.DoAction();
            states.Add(step.currentState.ToString());
            // The other event leaves the action open.
            if (step.currentState == DrovikAnimationsBaseBehaviourActor.AnimationState.Exit) step.OnEnterEnded();
            else step.OnExitEnded();
            Assert.True(step.isDoingAction);
            if (step.currentState == DrovikAnimationsBaseBehaviourActor.AnimationState.Exit) step.OnExitEnded();
            else step.OnEnterEnded();
            Assert.False(step.isDoingAction);
        }
        Assert.Equal(new[] { "Exit", "Enter", "Exit" }, states);
    }

    [Fact]
    public void The_ship_reacts_only_to_shots_at_its_own_character()
    {
        Build("1 2 3", "2 3 1");
        // The animator and the step sit on a child of the character, while a shot names the
        // character itself as its target, so the step has to compare with its parent and not with
        // its own object.
        var character = new SceneObject("Ship");
        var model = new SceneObject("Model", character.Transform);
        var animator = model.Add<Quor.Engine.Animation.Animator>();
        var controller = new Quor.Engine.Animation.AnimatorController("Ship");
        foreach (var t in new[] { "Hit", "Evade", "Die" }) controller.AddParameter(t, Quor.Engine.Animation.AnimatorParameterType.Trigger);
        // No transitions are added, so a trigger that has been set stays set and can be read back
        // with GetBool.
        controller.AddState("Idle", new Quor.Engine.Animation.AnimationClip("Idle", 1f, loop: true));
        animator.Controller = controller;
        var step = model.Add<DrovikAnimationsBaseBehaviourActor>();
        step.myAnimator = animator;
        // Called by hand because no behaviour stands above the step here to do it.
        step.InitComponent(new CharacterCollectSerializer(), 0);
        var other = new SceneObject("Other");
        var shot = new SceneObject("Shot");
        step.HandleOnGraphicEndedMoving(shot, other, true);
        Assert.False(animator.GetBool("Hit") || animator.GetBool("Evade"));
        // A shot that does not hit directly makes the ship evade. This is tried before the direct
        // hit, so Hit can still be checked as unset.
        step.HandleOnGraphicEndedMoving(shot, character, false);
        Assert.True(animator.GetBool("Evade"));
        Assert.False(animator.GetBool("Hit"));
        step.HandleOnGraphicEndedMoving(shot, character, true);
        Assert.True(animator.GetBool("Hit"));
    }

    /// <summary>
    /// Traced through the first case: 1 is too early, 2.5 nods, 3 comes only 0.5 s later and is
    /// ignored, 5 comes 2.5 s after the nod and counts, which makes two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 2.5f, 3f, 5f }, 2)]   // none within 2 s of the level's start; then at most one every 2 s
    [InlineData(new[] { 2.1f, 4.2f }, 2)]
    public void The_captain_nods_at_most_once_every_few_seconds(float[] times, int nods)
    {
        Build("1 2 3", "2 3 1");
        var step = AnimationStep<CaptainBrennocCoinsAnimationsBaseBehaviourActor1>();
        var reactions = 0;
        foreach (var t in times)
        {
            // A reaction shows only as a change of the stored time, so it is compared before and
            // after the call.
            var before = step.timeSinceLastReaction;
            step.React(t);
            if (step.timeSinceLastReaction != before) reactions++;
        }
        Assert.Equal(nods, reactions);
    }

    // ---- Tile helpers ----

    [Theory]
    [InlineData(true, true, true)]     // the ordinary destruction spares a tile that cannot be destroyed
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]   // the silent removal takes it regardless
    public void The_destroy_helper_destroys_the_cells_tile_by_its_kind_of_destruction(bool normal, bool indestructible, bool stays)
    {
        Build("1 2 3", "2 3 1");
        var (_, behaviour) = Configurable(addSteps: o => o.Add<DestroyTileAtBaseBehaviourHelper>().isNormalDestruction = normal);
        var tile = T(1, 1);
        tile.isDestructible = !indestructible;
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.DestroyTile, new object?[] { P(1, 1) });
        host.Step(2);
        // Staying means all three at once: alive, not in the course of being destroyed, and still
        // the tile of its cell.
        Assert.Equal(stays, tile.IsAlive() && !tile.isDestroying && ReferenceEquals(P(1, 1).Tile, tile));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spawn_helper_puts_its_tile_in_the_cell_and_the_old_one_goes_without_counting(bool occupied)
    {
        Build("1 2 3", "2 3 1");
        var (_, behaviour) = Configurable(addSteps: o => o.Add<SpawnTileAtBaseBehaviourHelper>().tileTypeToSpawn = PipeTemplates.COIN_TYPE);
        Spawn<BombTile>(0, 0, PipeTemplates.COIN_TYPE, 0).DestroyGameObject();   // the board now knows the coin tile
        var old = P(1, 1).Tile!;
        // Empties the cell first and steps a frame so the removal has taken effect before the
        // helper is asked.
        if (!occupied)
        {
            old.DestroyGameObject();
            host.Step(1);
        }
        // Listening starts after the preparations, so what is counted is the helper's replacing
        // alone and not the tiles removed above.
        var destroyed = 0;
        Match3TurnDirector.OnAnyTileDestroyed += _ => destroyed++;
        behaviour.FinalLogicChooser(BaseBehaviour.FinalLogic.SpawnTile, new object?[] { P(1, 1) });
        host.Step(2);
        Assert.Equal(PipeTemplates.COIN_TYPE, P(1, 1).Tile!.tileType);
        Assert.False(old.IsAlive());
        Assert.Equal(0, destroyed);
    }
}
