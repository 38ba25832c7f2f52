/*
 * Checks how board characters pick target tiles, lose life, die and take turns, on small boards
 * written out as rows of colour numbers. Board runs first, since it builds the grid and creates
 * the director; Character then assembles one character and switches it on. For a turn the
 * trigger's ManageAction hands a reservation to the director, which starts it when priority, lone
 * turns and board stability allow, and TestBehaviour then stays in its action state until the test
 * calls Finish. Leaving that state reports the character as done, which lets the director go on
 * and a pending death take place. Tests step frames by hand and look at the state in between.
 */
using System.Collections;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.StatesMachine;

namespace Quor.Game.Tests.Characters;

/// <summary>
/// Board characters without the level scene: a character object built by hand (life, root, trigger, behaviour) over a
/// small board, with the level's director on its own object.
/// </summary>
public class BoardCharacterTests : MechanicsFixture
{
    /// <summary>A behaviour that acts until told to finish and records what happened to it.</summary>
    private sealed class TestBehaviour : AbstractBaseBehaviour
    {
        public int actions;
        public int deaths;

        /// <summary>
        /// Takes the first tile of the first group that has one, so earlier groups are preferred;
        /// when all groups are empty the target becomes null.
        /// </summary>
        public override void SeekTarget(List<List<AbstractTile>> candidates) => currentTile = candidates.FirstOrDefault(g => g.Count > 0)?.First();

        /// <summary>
        /// Enters the action state and stays there. The test decides when the turn ends, which lets
        /// it look at the director and at pending deaths during a running action.
        /// </summary>
        public override void DoAction()
        {
            actions++;
            ChangeStateToAction();
        }

        public override void InitActionState() { }

        public override void UpdateActionState() { }

        public override void EnterActionState(Hashtable? parameters) { }

        /// <summary>
        /// The done report hangs on leaving the state, not on Finish, so it is raised whatever
        /// state comes next.
        /// </summary>
        public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();

        /// <summary>
        /// The counter goes up before anything else, so a second call shows as 2 even if the later
        /// steps have no further effect.
        /// </summary>
        public override void Die()
        {
            deaths++;
            base.Die();
            characterBehaviour?.Die();
            ChangeStateToDead();
        }

        /// <summary>
        /// The change to idle runs ExitActionState, so the done report and what listens to it
        /// happen inside this call, before the next frame.
        /// </summary>
        public void Finish() => ChangeStateToIdle();
    }

    /// <summary>
    /// Null until Board has run; a test that asks for turns must call Board first.
    /// </summary>
    private CharactersDirector director = null!;

    private void Board(params string[] rows)
    {
        Build(rows);
        director = new SceneObject("Director").Add<CharactersDirector>();
    }

    /// <summary>
    /// Builds a character from its parts and returns the three that tests work with. Without a life
    /// argument it dies after 3 tiles of colour 1; setUp changes the trigger before the turn record
    /// is applied.
    /// </summary>
    private (CharacterBehaviour Character, TestBehaviour Behaviour, TTrigger Trigger) Character<TTrigger>(int priority = 0, bool actsAlone = false, bool waitStable = false,
        DestroyTilesPair? life = null, Action<TTrigger>? setUp = null) where TTrigger : AbstractActionController, new()
    {
        var o = new SceneObject("Character " + priority);
        var condition = o.Add<CharacterDestroyTilesCondition>();
        condition.tilePair = life ?? new DestroyTilesPair { isByColor = true, tileColor = 1, number = 3 };
        var character = o.Add<CharacterBehaviour>();
        var trigger = o.Add<TTrigger>();
        setUp?.Invoke(trigger);
        var behaviour = o.Add<TestBehaviour>();
        // The record's priority and manner of acting are passed on to the trigger on the same
        // object, so the trigger must have been added by now.
        behaviour.InitComponent(new CharacterTurnSerializer { priority = priority, actsAlone = actsAlone, invokeOnStableBoard = waitStable }, 0);
        // Switching on comes last, when the life, trigger and behaviour are all present, because
        // this is the step that makes them subscribe.
        character.UpdateState(true);
        return (character, behaviour, trigger);
    }

    /// <summary>
    /// A loose tile that lies on no board. It carries just the type, colour and value that a life
    /// looks at when it counts.
    /// </summary>
    private static AbstractTile Tile(int type, int color, int value = 1)
    {
        var tile = new SceneObject("Tile").Add<NormalTile>();
        tile.tileType = type;
        tile.tileColor = color;
        tile.TileValue = value;
        return tile;
    }

    // ---- Target pickers on a fixed 4 by 4 board ----

    private static readonly string[] PickerBoard =
    {
        "1 2 3 4",
        "2 1 4 3",
        "1 3 2 4",
        "4 4 1 2",
    };

    /// <summary>
    /// PickerBoard holds four tiles of colour 1, at 0,0 1,1 2,0 and 3,2, so a goal of 10 cannot be
    /// used up by them.
    /// </summary>
    private static DestroyTilesPair Red => new() { isByColor = true, tileColor = 1, number = 10 };

    /// <summary>
    /// Each string is one group, with its tiles as "row,column" in the order returned. Tiles are
    /// read down each column: for colour 1, column 0 gives 0,0 and 2,0, column 1 gives 1,1 and
    /// column 2 gives 3,2. The last row shows that two equal pairs are not merged.
    /// </summary>
    public static TheoryData<string, string, DestroyTilesPair[], string[]> Pickers => new()
    {
        { "every Normal tile, column by column from the top", nameof(SpawnDefault), Array.Empty<DestroyTilesPair>(),
            new[] { "0,0 1,0 2,0 3,0 0,1 1,1 2,1 3,1 0,2 1,2 2,2 3,2 0,3 1,3 2,3 3,3" } },
        { "the thief's default is the spawner's", nameof(StealDefault), Array.Empty<DestroyTilesPair>(),
            new[] { "0,0 1,0 2,0 3,0 0,1 1,1 2,1 3,1 0,2 1,2 2,2 3,2 0,3 1,3 2,3 3,3" } },
        { "no such tile type on the level: one empty group", nameof(DestroyInmortalBlocker), Array.Empty<DestroyTilesPair>(), new[] { "" } },
        { "a colour pair takes the free tiles of its colour", nameof(SpawnWinDestroyTiles), new[] { Red }, new[] { "0,0 2,0 1,1 3,2" } },
        { "two pairs of one colour list every tile twice", nameof(SpawnWinDestroyTiles), new[] { Red, Red }, new[] { "0,0 2,0 1,1 3,2 0,0 2,0 1,1 3,2" } },
    };

    [Theory]
    [MemberData(nameof(Pickers))]
    public void Pickers_return_their_groups(string because, string picker, DestroyTilesPair[] goal, string[] groups)
    {
        Board(PickerBoard);
        var made = AssetActionForWinCondition.Create(picker)!;
        // Joining the tiles keeps the order inside a group, and comparing arrays keeps the number
        // of groups. A group without tiles becomes an empty string, so one empty group differs
        // from no group at all.
        var found = made.GetTargets(goal).Select(g => string.Join(" ", g.Select(t => At(t.BoardPiece)))).ToArray();
        Assert.True(groups.SequenceEqual(found), because + ": " + string.Join(" | ", found));
    }

    public static TheoryData<string, DestroyTilesPair[]> EveryPicker => new()
    {
        { nameof(SpawnDefault), Array.Empty<DestroyTilesPair>() },
        { nameof(DestroyInmortalBlocker), Array.Empty<DestroyTilesPair>() },
        { nameof(SpawnWinDestroyTiles), new[] { Red, Red } },
        { nameof(StealWinDestroyTiles), new[] { Red } },
    };

    /// <summary>
    /// Turns the groups into text at once, so the comparison does not depend on lists that a later
    /// call might fill again.
    /// </summary>
    private static string[] Shown(List<List<AbstractTile>> groups) => groups.Select(g => string.Join(" ", g.Select(t => At(t.BoardPiece)))).ToArray();

    [Theory]
    [MemberData(nameof(EveryPicker))]
    public void A_picker_asked_again_answers_as_a_new_one_on_the_board_as_it_is_now(string picker, DestroyTilesPair[] goal)
    {
        Board(PickerBoard);
        var kept = AssetActionForWinCondition.Create(picker)!;
        var first = kept.GetTargets(goal);
        first[0].Add(T(3, 3)); // a caller that changes the answer it was given changes nothing for the next call
        // Claiming two tiles of colour 1 between the calls changes what the spawn and steal
        // pickers may offer, so an answer remembered from the first call would differ from that of
        // a new picker.
        T(0, 0).cantBeTarget = true;
        T(1, 1).cantBeTarget = true;
        var again = Shown(kept.GetTargets(goal));
        var fresh = Shown(AssetActionForWinCondition.Create(picker)!.GetTargets(goal));
        // For the picker that finds nothing, both answers must be one empty group; the tile added
        // to its first answer must be gone.
        Assert.Equal(fresh, again);
    }

    [Theory]
    [MemberData(nameof(EveryPicker))]
    public void A_picker_asked_again_allocates_nothing(string picker, DestroyTilesPair[] goal)
    {
        Board(PickerBoard);
        var kept = AssetActionForWinCondition.Create(picker)!;
        // Warm-up calls: lists grow to their size and the code is compiled before the measurement
        // starts.
        for (var i = 0; i < 3; i++) kept.GetTargets(goal);
        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) kept.GetTargets(goal);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_thief_prefers_tiles_of_moves_toward_the_goal_then_free_goal_tiles_then_any_free_Normal_tile()
    {
        Board(PickerBoard);
        T(2, 0).cantBeTarget = true; // claimed: never offered
        var groups = new StealWinDestroyTiles().GetTargets(new[] { Red });
        Assert.Equal(3, groups.Count);
        var moves = new List<PossibleMatch>();
        Search.FindPossibleMatches(moves, true);
        // The expected tiles are worked out independently: every tile of a possible match whose
        // moving tile has colour 1. The first group is checked to lie within this set, not to
        // equal it.
        var towardRed = moves.Where(m => m.toMoveTile?.tileColor == 1).SelectMany(m => m.matcheableTiles!).ToHashSet();
        Assert.NotEmpty(groups[0]);
        Assert.All(groups[0], t => Assert.Contains(t, towardRed));
        // The four tiles of colour 1 without the claimed one at 2,0.
        Assert.Equal("0,0 1,1 3,2", string.Join(" ", groups[1].Select(t => At(t.BoardPiece))));
        // The board has 16 tiles and one is claimed, which leaves 15.
        Assert.Equal(15, groups[2].Count);
        Assert.DoesNotContain(T(2, 0), groups.SelectMany(g => g));
    }

    [Fact]
    public void A_by_type_goal_names_the_board_s_tile_templates_not_tiles_on_the_board()
    {
        Board(PickerBoard);
        var picker = new SpawnWinDestroyTiles();
        var groups = picker.GetTargets(new[] { new DestroyTilesPair { tileType = TileTypeAsset.NORMAL, number = 5 } });
        // The by-type pair still gets its group, but an empty one; what the picker found is in
        // templates instead.
        Assert.Empty(groups.Single());
        Assert.NotEmpty(picker.templates);
        Assert.All(picker.templates, p => Assert.Equal(TileTypeAsset.NORMAL, p.tileType));
    }

    [Fact]
    public void A_level_without_a_picker_for_its_goals_reports_it_and_the_turn_goes_on()
    {
        Board(PickerBoard);
        var (_, behaviour, _) = Character<GenericActionController>();
        // The only entry is filed under a goal name that the level does not have, so no picker is
        // found. The call must answer false and leave the target null without throwing, as an
        // exception would break off the turn.
        behaviour.winConditionAction = new AssetActionForWinCondition().Add("NoSuchGoal", nameof(StealDefault));
        Assert.False(behaviour.SelectCandidateTile());
        Assert.Null(behaviour.currentTile);
        // Adds an entry under MultipleWinConditions whose picker name matches no picker; the
        // answer has to be false again.
        behaviour.winConditionAction = new AssetActionForWinCondition().Add("NoSuchGoal", nameof(StealDefault)).Add(nameof(MultipleWinConditions), "NoSuchPicker");
        Assert.False(behaviour.SelectCandidateTile());
    }

    // ---- Life ----

    public static TheoryData<string, DestroyTilesPair, (int Type, int Color, int Value)[], int, int> Lives => new()
    {
        { "by colour: only the colour is compared, a special tile of it counts", new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5 },
            new[] { (0, 2, 1), (TileTypeAsset.BOMB, 2, 1), (0, 3, 1) }, 2, 0 },
        { "by type: any colour of the type counts", new DestroyTilesPair { tileType = TileTypeAsset.BOMB, number = 5 },
            new[] { (TileTypeAsset.BOMB, 1, 1), (TileTypeAsset.BOMB, 4, 1), (0, 1, 1) }, 2, 0 },
        { "a tile of value 3 takes three at once", new DestroyTilesPair { isByColor = true, tileColor = 1, number = 5 },
            new[] { (0, 1, 3) }, 3, 0 },
        { "overshoot: every counted tile past the life asks again", new DestroyTilesPair { isByColor = true, tileColor = 1, number = 2 },
            new[] { (0, 1, 1), (0, 1, 1), (0, 1, 1), (0, 1, 1) }, 4, 3 },
    };

    /// <summary>
    /// The overshoot row has a life of 2 and four tiles: the count runs 1, 2, 3, 4, and the
    /// requests come at 2, 3 and 4, which makes three. In the row with a tile of value 3 the count
    /// goes from 0 to 3 in one step and stays below 5, so nothing is asked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lives))]
    public void Life_counts_destroyed_tiles_of_its_kind(string because, DestroyTilesPair life, (int Type, int Color, int Value)[] tiles, int current, int deathRequests)
    {
        Board("1 2 3");
        var (character, _, _) = Character<GenericActionController>(life: life);
        var condition = character.destroyTilesCondition!;
        var asked = 0;
        // The event is shared by all characters and passes the object concerned, so the handler
        // has to filter for its own.
        CharacterDeathCondition.OnCharacterDeathNeeded += o => { if (o == character.SceneObject) asked++; };
        character.canDie = false; // keep it counting
        foreach (var (type, color, value) in tiles) condition.TileDestroyed(Tile(type, color, value));
        // The condition counts in the very pair object it was given, which is why the count can be
        // read from the row's own life.
        Assert.True(current == life.current, because + ": counted " + life.current);
        Assert.Equal(deathRequests, asked);
        // The remaining life is not held at zero: in the overshoot row it is 2 - 4 = -2.
        Assert.Equal(life.number - current, condition.CurrentLife);
    }

    [Fact]
    public void A_match_group_moves_the_counter_once_when_its_last_tile_is_counted()
    {
        Board("1 2 3");
        var (character, _, _) = Character<GenericActionController>(life: new DestroyTilesPair { isByColor = true, tileColor = 1, number = 9 });
        var updates = new List<int>();
        CharacterBehaviour.OnUpdateTileCounter += (c, left, _, _) => { if (c == character) updates.Add(left); };
        var group = new List<AbstractTile> { Tile(0, 1), Tile(0, 1), Tile(0, 1) };
        foreach (var t in group)
        {
            // All tiles are marked and linked to the shared list before the first is counted,
            // because the life needs the whole group to know which tile is its last.
            t.IsMatched = true;
            t.matchedWithTiles = group;
        }
        foreach (var t in group) character.destroyTilesCondition!.TileDestroyed(t);
        // Three tiles from a life of 9 give a single update to 6, not 8, 7 and 6.
        Assert.Equal(new[] { 6 }, updates);
        character.destroyTilesCondition!.TileDestroyed(Tile(0, 1)); // destroyed by an effect: at once
        Assert.Equal(new[] { 6, 5 }, updates);
        // The finished group must be forgotten, or the list of open matches would grow during a
        // level.
        Assert.Empty(character.destroyTilesCondition.matchesList);
    }

    [Fact]
    public void A_real_match_is_counted_in_the_destroy_turn_and_an_immortal_life_never_changes()
    {
        Board("1 1 2 1", "2 3 4 3", "3 4 3 4");
        var (mortal, _, _) = Character<GenericActionController>(life: new DestroyTilesPair { isByColor = true, tileColor = 1, number = 10 });
        var immortalObject = Character<GenericActionController>(life: new DestroyTilesPair { isByColor = true, tileColor = 1, number = 10 });
        immortalObject.Character.destroyTilesCondition!.inmortal = true;
        // The character was already subscribed when the flag was set. Switching it off and on
        // makes it go through subscribing again, this time with the flag in force.
        immortalObject.Character.UpdateState(false);
        immortalObject.Character.UpdateState(true); // an immortal life does not subscribe
        StartPlaying();
        // Moving the 1 at 0,3 to the left puts three of colour 1 side by side in the top row, so
        // the mortal life must count 3.
        Animations.TryToMoveTile(T(0, 3), TileMoveDirection.Left);
        Assert.True(host.RunUntil(() => mortal.destroyTilesCondition!.tilePair.current == 3, 600));
        // Extra frames, so that a late count on the immortal life would still be noticed.
        host.Step(60);
        Assert.Equal(0, immortalObject.Character.destroyTilesCondition.tilePair.current);
    }

    private BoardAnimations Animations => demo.manager.boardAnimations!;

    // ---- Death timing ----

    [Fact]
    public void An_idle_character_dies_at_once_and_a_busy_one_at_the_end_of_the_frame_of_its_done_report()
    {
        Board("1 2 3");
        var idle = Character<GenericActionController>();
        var busy = Character<GenericActionController>(priority: 1);
        var doneReports = 0;
        CharacterBehaviour.OnCharacterDone += c => { if (c == busy.Character) doneReports++; };
        // Nothing is running, so the death happens inside this call and can be checked without a
        // step.
        idle.Character.destroyTilesCondition!.TriggerOnCharacterDeathNeeded();
        Assert.Equal(1, idle.Behaviour.deaths);
        Assert.True(idle.Behaviour.IsDead());

        busy.Behaviour.DoAction();
        busy.Character.destroyTilesCondition!.TriggerOnCharacterDeathNeeded();
        busy.Character.destroyTilesCondition.TriggerOnCharacterDeathNeeded(); // twice: still one death
        // However many frames pass, a running action holds the death back; pendingDeath keeps the
        // request meanwhile.
        host.Step(3);
        Assert.Equal(0, busy.Behaviour.deaths);
        Assert.True(busy.Behaviour.pendingDeath);
        busy.Behaviour.Finish();
        Assert.Equal(0, busy.Behaviour.deaths); // not before the end of this frame
        // The death waits for the end of the frame in which the done report was raised, so this
        // step is what carries it out.
        host.Step();
        Assert.Equal(1, busy.Behaviour.deaths);
        Assert.True(busy.Behaviour.IsDead());
        Assert.Equal(2, doneReports); // the action's end, then entering Dead
        // A dead character must ignore further requests, so the count stays at 1.
        busy.Character.destroyTilesCondition.TriggerOnCharacterDeathNeeded();
        Assert.Equal(1, busy.Behaviour.deaths);
    }

    public static TheoryData<string, Action<CharacterBehaviour>> NoDeath => new()
    {
        { "after the free fall", _ => Match3Logic.RaiseFreeFall() },
        { "after a loss", _ => Match3Logic.RaiseLoseGame() },
        { "made immortal", c => c.BecomeInmortal() },
    };

    [Theory]
    [MemberData(nameof(NoDeath))]
    public void Nothing_dies_once_death_is_off_and_the_request_is_not_kept(string because, Action<CharacterBehaviour> turnOff)
    {
        Board("1 2 3");
        var (character, behaviour, _) = Character<GenericActionController>();
        turnOff(character);
        character.destroyTilesCondition!.TriggerOnCharacterDeathNeeded();
        // The end of an action is the moment when a pending death is carried out, so a request
        // that had been kept in spite of the switch would show up here.
        behaviour.DoAction();
        behaviour.Finish();
        host.Step(2);
        Assert.True(behaviour.deaths == 0 && !behaviour.pendingDeath, because);
    }

    [Fact]
    public void A_death_requested_during_the_action_is_dropped_when_the_free_fall_starts_in_that_frame()
    {
        Board("1 2 3");
        var (character, behaviour, _) = Character<GenericActionController>();
        behaviour.DoAction();
        character.destroyTilesCondition!.TriggerOnCharacterDeathNeeded();
        behaviour.Finish();
        // Raised after the done report but before the frame ends. Whether death is allowed must
        // therefore be checked again when the pending death comes due, not just when it was
        // requested.
        Match3Logic.RaiseFreeFall();
        host.Step();
        Assert.Equal(0, behaviour.deaths);
    }

    [Fact]
    public void Another_character_s_death_request_changes_nothing()
    {
        Board("1 2 3");
        var a = Character<GenericActionController>();
        var b = Character<GenericActionController>(priority: 1);
        // Death requests go out on an event that all characters hear, so each one has to compare
        // the object with its own.
        b.Character.destroyTilesCondition!.TriggerOnCharacterDeathNeeded();
        Assert.Equal(0, a.Behaviour.deaths);
        Assert.Equal(1, b.Behaviour.deaths);
    }

    [Fact]
    public void A_re_enabled_behaviour_subscribes_again_and_acts()
    {
        Board("1 2 3");
        var (character, behaviour, trigger) = Character<GenericActionController>();
        character.UpdateState(false);
        Assert.False(behaviour.IsSubscribed);
        // The trigger's delegate is called directly, past the director, so this tests the
        // behaviour's own subscription; the null check covers a delegate with no subscriber left.
        trigger.DoAction?.Invoke();
        Assert.Equal(0, behaviour.actions);
        character.UpdateState(true);
        Assert.True(behaviour.IsIdle());
        trigger.DoAction?.Invoke();
        Assert.Equal(1, behaviour.actions);
        // Goes on to a death during the action, because that path also needs the subscriptions
        // which switching off had removed.
        character.destroyTilesCondition!.TriggerOnCharacterDeathNeeded();
        behaviour.Finish();
        host.Step();
        Assert.Equal(1, behaviour.deaths);
    }

    // ---- The director ----

    private static string Order(IEnumerable<ActionReservation> queue) => string.Join(" ", queue.Select(r => r.priority));

    [Fact]
    public void Requests_queue_by_priority_equal_ones_in_arrival_order()
    {
        Board("1 2 3");
        var a = Character<GenericActionController>(priority: 2).Behaviour;
        var b = Character<GenericActionController>(priority: 0).Behaviour;
        var c = Character<GenericActionController>(priority: 2).Behaviour;
        // They arrive with priorities 2, 0 and 2, so the second must move to the front while the
        // first and third keep their order.
        foreach (var r in new[] { new ActionReservation(null, a, 2, true, false), new ActionReservation(null, b, 0, true, false), new ActionReservation(null, c, 2, true, false) })
            director.ActionAdderToPool(r);
        Assert.Equal("0 2 2", Order(director.actionsReservedPool));
        Assert.Same(a, director.actionsReservedPool[1].behaviour);
        // A null reservation and one without a behaviour are both dropped, so the queue keeps its
        // 3 entries.
        director.AskForTurn(null);
        director.AskForTurn(new ActionReservation(null, null, 0, true, false));
        Assert.Equal(3, director.actionsReservedPool.Count);
    }

    public static TheoryData<string, (int Priority, bool Alone, bool Stable)[], bool, string[]> Schedules => new()
    {
        { "two of one priority start together; the next priority after both are done",
            new[] { (1, false, false), (1, false, false), (2, false, false) }, true, new[] { "0 1", "2" } },
        { "one that acts alone runs by itself", new[] { (0, true, false), (0, false, false) }, true, new[] { "0", "1" } },
        { "one of the same priority that acts alone still joins a started one", new[] { (0, false, false), (0, true, false), (0, false, false) }, true, new[] { "0 1", "2" } },
        { "one that waits for a stable board lets a later one go first", new[] { (0, false, true), (1, false, false) }, false, new[] { "1" } },
    };

    /// <summary>
    /// The numbers in a batch are positions in the request list, not priorities. In the first row
    /// requests 0 and 1 share priority 1 and start together as "0 1", and request 2 follows when
    /// both are done. In the third row request 1 acts alone but still joins request 0, and request
    /// 2 then has to wait for it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schedules))]
    public void The_director_starts_turns_in_batches(string because, (int Priority, bool Alone, bool Stable)[] requests, bool stable, string[] batches)
    {
        Board("1 2 3");
        Logic.IsBoardStable = stable;
        var characters = requests.Select(r => Character<GenericActionController>(r.Priority, r.Alone, r.Stable)).ToList();
        // All requests are made before any frame is stepped, so they compete with each other in
        // arrival order.
        foreach (var c in characters) c.Trigger.ManageAction();
        var seen = new List<string>();
        for (var batch = 0; batch < batches.Length; batch++)
        {
            host.Step(3);
            // A started turn is recognised by the action state, which TestBehaviour keeps until
            // Finish; what is seen is therefore the whole batch now running.
            var acting = characters.Select((c, i) => (c, i)).Where(x => x.c.Behaviour.fsm!.GetCurrentState() == x.c.Behaviour.actionState).ToList();
            seen.Add(string.Join(" ", acting.Select(x => x.i)));
            // Finishing every turn of the batch is what lets the director go on to the next one.
            foreach (var (c, _) in acting) c.Behaviour.Finish();
        }
        Assert.True(batches.SequenceEqual(seen), because + ": " + string.Join(" | ", seen));
    }

    [Fact]
    public void A_waiting_request_starts_once_the_board_is_stable()
    {
        Board("1 2 3");
        Logic.IsBoardStable = false;
        var (_, behaviour, trigger) = Character<GenericActionController>(waitStable: true);
        trigger.ManageAction();
        // The request stays queued through these frames; it is neither dropped nor started while
        // the board is unstable.
        host.Step(5);
        Assert.Equal(0, behaviour.actions);
        Logic.IsBoardStable = true;
        host.Step(2);
        Assert.Equal(1, behaviour.actions);
        Assert.Empty(director.actionsReservedPool);
    }

    [Fact]
    public void A_turn_that_ends_at_once_inside_its_start_does_not_block_the_queue()
    {
        Board("1 2 3");
        Logic.IsBoardStable = true;
        var quick = Character<GenericActionController>(actsAlone: true);
        var next = Character<GenericActionController>(priority: 1);
        // Replaces the normal start by one that reports done within the call. A director that set
        // its block after calling this would miss the report and hold back the next character for
        // good.
        quick.Trigger.DoAction = () => quick.Character.RaiseOnCharacterDone();
        quick.Trigger.ManageAction();
        next.Trigger.ManageAction();
        host.Step(4);
        Assert.False(director.actionBlocksFlow);
        Assert.Equal(1, next.Behaviour.actions);
    }

    [Fact]
    public void A_pass_held_by_a_lone_turn_looks_at_the_queue_again_only_a_frame_after_the_turn_ends()
    {
        Board("1 2 3");
        Logic.IsBoardStable = true;
        var alone = Character<GenericActionController>(actsAlone: true);
        var next = Character<GenericActionController>(priority: 1);
        alone.Trigger.ManageAction();
        next.Trigger.ManageAction();
        host.Step(3);
        Assert.True(director.actionBlocksFlow);
        // The pass is still open while the lone turn runs; it waits instead of ending and being
        // started anew.
        Assert.True(director.isCheckingForActions);
        // The waiting request goes while the lone turn holds the pass: the pass still takes one more look.
        director.actionsReservedPool.Clear();
        alone.Behaviour.Finish();
        Assert.False(director.actionBlocksFlow);
        // Finish lifts the block at once, but the waiting pass notices it a frame later: after one
        // step it is still open, after the second it has found the empty queue and ended.
        host.Step(1);
        Assert.True(director.isCheckingForActions);
        host.Step(1);
        Assert.False(director.isCheckingForActions);
        Assert.Equal(0, next.Behaviour.actions);
        // A later request starts a new pass.
        next.Trigger.ManageAction();
        host.Step(2);
        Assert.Equal(1, next.Behaviour.actions);
    }

    [Fact]
    public void Asking_for_a_turn_with_the_game_log_off_allocates_nothing_once_warm()
    {
        Board("1 2 3");
        Logic.IsBoardStable = true;
        var (_, behaviour, _) = Character<GenericActionController>();
        var logging = global::Debug.enableDebug;
        // A process-wide switch, turned off because the test concerns turns without logging. The
        // finally block puts the old value back even when an assertion fails.
        global::Debug.enableDebug = false;
        try
        {
            // A level's worth of turns: the first warms the director, the later ones (the started list growing) make nothing.
            long bytes = 0;
            for (var turn = 0; turn < 20; turn++)
            {
                // Created before the first reading, so the reservation itself is not part of the
                // measured bytes.
                var reservation = new ActionReservation(null, behaviour, 0, true, false);
                var before = GC.GetAllocatedBytesForCurrentThread();
                director.AskForTurn(reservation);
                // Turn 0 is left out as warm-up. The difference is taken right after the call, so
                // the assertions and the frame steps are not measured.
                if (turn > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Contains(reservation, director.currentActionReservations);
                host.Step(2);
                Assert.False(director.isCheckingForActions);
            }
            Assert.Equal(0, bytes);
        }
        finally
        {
            global::Debug.enableDebug = logging;
        }
    }

    [Fact]
    public void Turns_a_trigger_asks_for_while_one_waits_are_each_queued_and_started_once()
    {
        Board("1 2 3");
        var (_, behaviour, trigger) = Character<GenericActionController>(waitStable: true);
        Logic.IsBoardStable = false;
        trigger.ManageAction();
        trigger.ManageAction();
        Assert.Equal(2, director.actionsReservedPool.Count);
        // The first reservation is still waiting, so the second request must get one of its own;
        // reusing the object would put the same turn in the queue twice.
        Assert.NotSame(director.actionsReservedPool[0], director.actionsReservedPool[1]);
        Logic.IsBoardStable = true;
        host.Step(3);
        behaviour.Finish();
        Assert.Equal(2, behaviour.actions);
        Assert.Empty(director.actionsReservedPool);
        // The next turn, asked once the earlier ones were started, is started once more.
        trigger.ManageAction();
        host.Step(3);
        behaviour.Finish();
        Assert.Equal(3, behaviour.actions);
        // Reservations stay in the started list after their turn has ended, so it holds all three
        // by now.
        Assert.Equal(3, director.currentActionReservations.Count);
    }

    [Fact]
    public void A_trigger_s_turn_asked_once_its_last_one_started_allocates_nothing_once_warm()
    {
        Board("1 2 3");
        Logic.IsBoardStable = true;
        var (_, behaviour, trigger) = Character<GenericActionController>(waitStable: true);
        var logging = global::Debug.enableDebug;
        global::Debug.enableDebug = false;
        try
        {
            // The first two turns warm the director and the executor's records; the later ones make nothing.
            long bytes = 0;
            for (var turn = 0; turn < 10; turn++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                trigger.ManageAction();
                // Turns 0 and 1 are left out, which leaves eight that are measured. The bytes
                // cover the ManageAction call alone, not the frames or Finish after it.
                if (turn > 1) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                host.Step(3);
                behaviour.Finish();
            }
            Assert.Equal(0, bytes);
            Assert.Equal(10, behaviour.actions);
            Assert.Empty(director.actionsReservedPool);
        }
        finally
        {
            global::Debug.enableDebug = logging;
        }
    }

    // ---- Turn triggers ----

    public static TheoryData<int, int, int, int[]> TurnRhythms => new()
    {
        { 3, 0, 0, new[] { 3, 6, 9, 12 } },
        { 3, 2, 0, new[] { 5, 8, 11 } },
        { 3, 0, 2, new[] { 3, 6 } },
    };

    /// <summary>
    /// The first request comes after wait plus every moves, and the next ones follow at every
    /// moves. With 3 and 2 that is 5, 8 and 11, as 14 lies beyond the 12 moves made. A cap of 2
    /// stops the first rhythm after 3 and 6; a cap of 0 means no limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnRhythms))]
    public void A_turn_trigger_asks_on_its_moves_and_never_beyond_its_cap(int every, int wait, int cap, int[] fired)
    {
        Board("1 2 3");
        var (_, behaviour, trigger) = Character<TurnActionController>(setUp: t => t.SetSettings(every, wait, cap));
        var asked = new List<int>();
        for (var move = 1; move <= 12; move++)
        {
            // Waiting and started reservations are added up, because a request may already have
            // moved from one list to the other when it is looked for.
            var before = director.actionsReservedPool.Count + director.currentActionReservations.Count;
            var moves = 0;
            void Count(AbstractTile? x, AbstractTile? y) => moves++;
            // Hooked for one move at a time, so that the wait below ends with this move's own
            // event; it is removed again before the next round adds another.
            Match3TurnDirector.OnNewMove += Count;
            Director.NewMove(null, null);
            Assert.True(host.RunUntil(() => moves == 1, 200));
            Match3TurnDirector.OnNewMove -= Count;
            host.Step(4);
            if (director.actionsReservedPool.Count + director.currentActionReservations.Count > before) asked.Add(move);
            // Ends a turn that was started, so that it does not stand in the way of a later move.
            if (behaviour.fsm!.GetCurrentState() == behaviour.actionState) behaviour.Finish();
        }
        Assert.Equal(fired, asked);
        Assert.Equal(0, Shuffle.ShuffleBlock);
        Assert.Equal(cap > 0, trigger.IsCapReached);
    }

    [Fact]
    public void A_life_switched_off_and_on_again_counts_destroyed_tiles_only_while_on_and_once_each()
    {
        Board("1 1 1 1");
        var (character, _, _) = Character<TurnActionController>(life: new DestroyTilesPair { isByColor = true, tileColor = 1, number = 9 });
        var life = character.Get<CharacterDestroyTilesCondition>()!;
        void DestroyAt(int col)
        {
            T(0, col).Destroy(false, false, false, false);
            host.Step(2);
        }
        DestroyAt(0);
        character.UpdateState(false);
        DestroyAt(1);
        character.UpdateState(true);
        // Switching on twice must not subscribe twice. Otherwise the third tile would count double
        // and the total would be 3; of the three tiles destroyed, the one while off is left out,
        // which gives 2.
        character.UpdateState(true);
        DestroyAt(2);
        Assert.Equal(2, life.tilePair.current);
    }

    [Theory]
    [InlineData("on", false)]
    [InlineData("on off", true)] // switched off (its character dead), the win passes it by
    [InlineData("on off on", false)]
    [InlineData("on off on off on", false)]
    public void The_win_stops_a_turn_trigger_s_move_count_only_while_the_trigger_is_on(string switches, bool countingAfterWin)
    {
        Board("1 2 3");
        var (_, _, trigger) = Character<TurnActionController>(setUp: t => t.SetSettings(3, 0, 0));
        // Character has already switched the trigger on, so it is turned off here to let the list
        // of switches start from a known state.
        trigger.Disable();
        foreach (var change in switches.Split(' '))
            if (change == "on") trigger.Enable();
            else trigger.Disable();
        // Switching the trigger off does not end its move count: this holds for the "on off" row
        // too. What differs is whether the win can still reach the trigger to end it.
        Assert.True(trigger.isSubscribedToNewMove);
        Match3Logic.RaiseWinGame();
        Assert.Equal(countingAfterWin, trigger.isSubscribedToNewMove);
    }

    [Fact]
    public void A_turn_record_s_rhythm_reaches_the_turn_trigger_and_the_scheduling_fields_the_trigger()
    {
        Board("1 2 3");
        var o = new SceneObject("Character");
        o.Add<CharacterDestroyTilesCondition>();
        o.Add<CharacterBehaviour>();
        var trigger = o.Add<TurnActionController>();
        // Earlier settings, which the record below must replace.
        trigger.SetSettings(3, 0, 0);
        var behaviour = o.Add<TestBehaviour>();
        behaviour.InitComponent(new CharacterTurnSerializer { doActionAfterTurns = 4, waitNturnsBeforeFirstActionInvocation = 2, repeatActionInvokeMaxTimes = 3, priority = 2, actsAlone = false, invokeOnStableBoard = false }, 0);
        // The first count is the rhythm plus the initial wait, 4 + 2 = 6, and the maximum of 3
        // repeats ends up in actionsLaunched.
        Assert.Equal((4, 6, 3), (trigger.doActionAfterTurns, trigger.countUntilNextMove, trigger.actionsLaunched));
        Assert.Equal((2, false, false), (trigger.priority, trigger.actsAlone, trigger.invokeDoActionAfterStableBoard));
        Assert.False(behaviour.WaitForStableBoardToDoAction);
    }

    public static TheoryData<string, Action<AbstractActionController>?, int, bool> AskedTurns => new()
    {
        { "as the record set them", null, 2, true },
        { "as changed after the set-up", t => { t.priority = 5; t.actsAlone = false; }, 5, false },
    };

    [Theory]
    [MemberData(nameof(AskedTurns))]
    public void A_turn_asked_for_carries_the_trigger_s_priority_and_manner_at_the_time_it_is_asked(string because, Action<AbstractActionController>? change, int priority, bool actsAlone)
    {
        Board("1 2 3");
        var (_, behaviour, trigger) = Character<GenericActionController>(priority: 2, actsAlone: true);
        change?.Invoke(trigger);
        trigger.ManageAction();
        // Read without a step: with a free director the request is started inside ManageAction, so
        // it is already the last entry of the started list.
        var started = director.currentActionReservations.Last();
        Assert.True((priority, actsAlone) == (started.priority, started.actsAlone), because + $": {started.priority}, {started.actsAlone}");
        Assert.Same(behaviour, started.behaviour);
        Assert.Equal(1, behaviour.actions);
    }

    // ---- Collect triggers ----

    [Fact]
    public void A_collect_trigger_of_five_asks_once_after_seven_arrivals_and_keeps_the_surplus()
    {
        Board("1 1 1 1 2", "1 1 1 2 3");
        // Gives the level a lose condition, so that the lock held during the action can be read;
        // without one the helper at the end returns -1.
        demo.renderer.loseCondition = new SceneObject("Moves").Add<LoseMoves>();
        var (_, behaviour, trigger) = Character<CollectTilesActionController>(setUp: t => t.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = 5 });
        var sender = new SceneObject("Panel").Add<SendSpecificTileToUI>();
        sender.specificSenderData.isByColor = true;
        sender.specificSenderData.specificColor = 1;
        sender.Enable();
        trigger.collectSendSpecificTileToUI = sender;
        // Four tiles from the top row and three from the second, all of colour 1, which makes the
        // seven arrivals.
        var reds = Enumerable.Range(0, 4).Select(c => T(0, c)).Take(4).Concat(Enumerable.Range(0, 3).Select(c => T(1, c))).ToList();
        foreach (var tile in reds) sender.ManualSendToUI(tile);
        // Tiles count as travelling from the moment they are sent; the arrivals lower this number
        // again.
        Assert.Equal(7, trigger.travellingTilesCount);
        Assert.True(host.RunUntil(() => trigger.travellingTilesCount == 0, 1200));
        host.Step(3);
        Assert.Equal(1, behaviour.actions);
        // Seven arrivals less the five that the turn used leave 2 toward the next one.
        Assert.Equal(2, trigger.tilePair.current);
        // The lose condition is locked while the action runs, and Finish releases it through the
        // done report.
        Assert.Equal(1, BoardEngineLinksLoseLocks());
        behaviour.Finish();
        Assert.Equal(0, BoardEngineLinksLoseLocks());
    }

    [Fact]
    public void A_flight_that_lands_after_the_trigger_was_disabled_still_lets_it_settle()
    {
        Board("1 1 1 2");
        var (character, behaviour, trigger) = Character<CollectTilesActionController>(setUp: t => t.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = 2 });
        var sender = new SceneObject("Panel").Add<SendSpecificTileToUI>();
        sender.specificSenderData.isByColor = true;
        sender.specificSenderData.specificColor = 1;
        sender.Enable();
        trigger.collectSendSpecificTileToUI = sender;
        sender.ManualSendToUI(T(0, 0));
        // Switched off while the tile is in flight. Its landing must still lower the travelling
        // count, or the wait below would run out.
        character.UpdateState(false);
        Assert.True(host.RunUntil(() => trigger.travellingTilesCount == 0, 1200));
        // Filled by hand to the needed 2, so that the trigger has a full count to act on when it
        // is switched on again.
        trigger.tilePair.current = 2;
        character.UpdateState(true);
        Assert.True(host.RunUntil(() => behaviour.actions == 1, 200), "the trigger never asked after enabling");
    }

    // ---- Show-board triggers ----

    [Fact]
    public void A_show_board_trigger_acts_once_when_the_board_is_shown_and_holds_input_until_that_action_ends()
    {
        Board("1 2 3");
        var input = (QuorTileSwitchInput)demo.manager.tileSwitchInput!;
        // Other holders may already have locked the input, so the checks compare with this
        // starting value and not with zero.
        var before = input.inputDisableLock;
        var (_, behaviour, _) = Character<ActOnShowBoardActionController>();
        host.Step(2);
        // The lock is taken as soon as the character is in place, before the board is shown, so
        // the player cannot move ahead of the action.
        Assert.Equal(before + 1, input.inputDisableLock);
        Logic.IsBoardStable = true;
        Logic.ChangeStateToShowBoard(0f, 0f);
        host.Step(3);
        Assert.Equal(1, behaviour.actions);
        Assert.True(input.inputDisableLock > before);
        behaviour.Finish();
        Assert.Equal(before, input.inputDisableLock);
        // Showing the board a second time must not start another action; the trigger has used its
        // one turn.
        Logic.ChangeStateToShowBoard(0f, 0f);
        host.Step(3);
        Assert.Equal(1, behaviour.actions);
    }

    /// <summary>
    /// Answers -1 when there is no lose condition, so that a missing one cannot pass for zero
    /// locks.
    /// </summary>
    private int BoardEngineLinksLoseLocks() => demo.renderer.loseCondition?.isLocked ?? -1;
}
