/*
 * Tests the way from a board event to a sound name: the gameplay bindings, the tile libraries and
 * the board libraries all end in AudioEventsBroadcaster.EventSent, which Listen() copies into the
 * sounds list. A test first lays out a board with Play or Build, then adds the component it needs,
 * listens, and acts through the game or by calling a handler directly. Several tests destroy the
 * component's scene object afterwards to prove that its subscriptions go with it. Sounds that are
 * sent a frame late need host.Step before they can be seen.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.Audio;

namespace Quor.Game.Tests.Audio;

/// <summary>The tile and board libraries and the gameplay bindings on a live board.</summary>
public class GameplayAudioTests : PlayFixture
{
    private readonly List<string> sounds = new();

    /// <summary>
    /// Only sounds sent after this call are recorded, so its place in a test decides what the list
    /// can hold.
    /// </summary>
    private void Listen() => AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);

    /// <summary>
    /// Adding the component is enough to bind the board's events; destroying its scene object is
    /// what unbinds them.
    /// </summary>
    private QuorGameplayAudioEventsBroadcaster Bindings() => new SceneObject("Gameplay audio").Add<QuorGameplayAudioEventsBroadcaster>();

    [Fact]
    public void A_swap_that_makes_no_match_sounds_forward_then_back_once()
    {
        Play("1 2 3", "4 5 6", "1 2 3");
        Bindings();
        Listen();
        // The centre 5 changes places with the 6, which lines up no three, so the board must swap
        // them back.
        Assert.True(Animations.TryToMoveTile(T(1, 1), TileMoveDirection.Right));
        Settle();
        // Other sounds may arrive while the board settles, so only the switch sounds are compared,
        // in order.
        Assert.Equal(["Board_Switch_Forward", "Board_Switch_Back"], sounds.Where(s => s.StartsWith("Board_Switch", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_the_bindings_object_is_gone_no_handler_hears_the_board()
    {
        Play("1 2 3", "4 5 6", "1 2 3");
        var bindings = Bindings();
        // The swap below would send both switch sounds if a handler had stayed subscribed to the
        // board's events.
        host.World.DestroyImmediate(bindings.SceneObject);
        Listen();
        Animations.TryToMoveTile(T(1, 1), TileMoveDirection.Right);
        Settle();
        Assert.DoesNotContain(sounds, s => s.StartsWith("Board_Switch", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("directional pair", 2)]
    [InlineData("directional with bomb", 6)]
    public void Directional_combinations_send_their_blast_several_times_at_once(string combination, int times)
    {
        Build("1");
        var bindings = Bindings();
        Listen();
        // The handlers are called directly, without a real combination on the board. The count
        // picks the case: 2 for the pair, 6 for the directional with a bomb.
        if (times == 2) bindings.HandleOnDirectionalWithDirectionalDestroyed(T(0, 0), T(0, 0));
        else bindings.HandleOnDirectWithBombDestroyed();
        // The whole list is compared and no frame has been stepped, so the repeats must go out
        // inside the call and with nothing else among them.
        Assert.True(Enumerable.Repeat(QuorGameplayAudioEventsBroadcaster.DIRECTIONAL_ACTIVATE, times).SequenceEqual(sounds), combination);
    }

    [Fact]
    public void Regrowths_in_one_move_merge_into_one_sound_a_frame_later_and_a_later_one_sounds_again()
    {
        Build("1");
        var bindings = Bindings();
        Listen();
        // Three reports in one frame leave a single sound pending, and nothing is sent yet.
        for (var i = 0; i < 3; i++) bindings.HandleOnHasBlockerRegenerated(T(0, 0));
        Assert.Empty(sounds);
        // This frame sends the merged sound. The report that follows must start a new wait and not
        // be swallowed by the one just finished, which gives two sounds for four reports.
        host.Step();
        bindings.HandleOnHasBlockerRegenerated(T(0, 0)); // reported in the same frame as the pending sound goes out
        host.Step(3);
        Assert.Equal([QuorGameplayAudioEventsBroadcaster.REGENERATE, QuorGameplayAudioEventsBroadcaster.REGENERATE], sounds);
        // The flag must be down again once the last sound is out, or later regrowths would count
        // as already pending.
        Assert.False(bindings.audioFlag);
    }

    [Fact]
    public void A_regrowth_pending_when_the_bindings_go_is_never_sent()
    {
        Build("1");
        var bindings = Bindings();
        Listen();
        bindings.HandleOnHasBlockerRegenerated(T(0, 0));
        // The object goes while its sound still waits for the next frame, so the delayed send has
        // to end with it.
        host.World.DestroyImmediate(bindings.SceneObject);
        host.Step(3);
        Assert.Empty(sounds);
    }

    [Fact]
    public void Tiles_are_silent_until_the_game_starts_and_play_the_free_fall_variant_in_the_free_fall()
    {
        Build("1 2", "3 4");
        Listen();
        // Setting IsMatched is what makes a tile play its match sound; before the start the same
        // change must stay silent.
        T(0, 0).IsMatched = true;
        Assert.Empty(sounds);

        // The states are entered in the game's order, show board and then start, because the start
        // is what lets the tile libraries sound.
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        T(0, 1).IsMatched = true;
        Assert.Equal(["Tile_Match"], sounds);

        // Set by hand so that the tiles take their free-fall events without a real free fall being
        // played.
        Logic.freeFallState.freeFalling = true;
        T(1, 0).IsMatched = true;                       // an empty free-fall match takes the plain one
        T(1, 1).audioLibrary!.ReproducDestroyedAudio(); // the free fall has its own pop
        Assert.Equal(["Tile_Match", "Tile_Match", "Tile_FreeFall_Pop"], sounds);
    }

    [Fact]
    public void A_tile_type_with_two_default_records_takes_each_empty_event_from_the_first_that_gives_it()
    {
        Build("1");
        var defaults = new SceneObject("defaults").Add<AutoAssignAudioEvents>();
        // Two records share type 0 with one of type 1 between them. For the type 0 tile, created
        // passes over the first record and takes C2, while activated stops at A1 and never reaches
        // A2.
        defaults.specialTilesAudioEvents =
        [
            new() { tileType = 0, created = "", activated = "A1" },
            new() { tileType = 1, created = "other type" },
            new() { tileType = 0, created = "C2", activated = "A2", destroyed = "D2" },
        ];
        var library = new SceneObject("tile").Add<BasicTileAudioLibrary>();
        library.tile = T(0, 0);
        library.autoEvents = defaults;
        // An event the library already has wins over the defaults, so D2 is not used.
        library.destroyed = "own";
        // The order inside matters: free-fall events are copied from the plain ones first, and the
        // defaults fill the gaps afterwards. That is why freeFallDestroyed becomes "own" while
        // freeFallCreated does not become C2.
        library.CompleteEvents();
        Assert.Equal(("C2", "A1", "own", "own"), (library.created, library.activated, library.destroyed, library.freeFallDestroyed));
        Assert.Equal("", library.freeFallCreated); // filled from the empty plain event before the defaults ran
    }

    [Fact]
    public void A_tile_library_made_before_the_start_stays_silent_until_it_and_plays_through_later_starts_until_it_goes()
    {
        Build("1");
        Listen();
        // The start event is static and may already have listeners from the board, so the test
        // compares against this count and not against zero.
        var listeners = Match3Logic.onStartGame.Count;
        BasicTileAudioLibrary Library(string name)
        {
            var library = new SceneObject(name).Add<BasicTileAudioLibrary>();
            library.autoEvents = new SceneObject("no defaults").Add<AutoAssignAudioEvents>();
            library.created = name;
            return library;
        }
        var kept = Library("kept");
        var gone = Library("gone");
        host.World.DestroyImmediate(gone.SceneObject);
        // Two libraries subscribed and one was destroyed, so exactly one more listener than before
        // is left.
        Assert.Equal(listeners + 1, Match3Logic.onStartGame.Count);
        kept.ReproduceCreatedAudio();
        Assert.Empty(sounds);

        // A library must keep its subscription after the first start; the second one shows that a
        // later board's start does not silence it.
        Match3Logic.RaiseStartGame(0);
        Match3Logic.RaiseStartGame(1);      // the next board's start
        kept.ReproduceCreatedAudio();
        Assert.Equal(["kept"], sounds);
        // The listener goes with its object. If it stayed, the static event would keep calling a
        // destroyed library.
        host.World.DestroyImmediate(kept.SceneObject);
        Assert.Equal(listeners, Match3Logic.onStartGame.Count);
    }

    [Fact]
    public void The_robot_combo_index_cycles_one_to_three_and_plays_nothing()
    {
        Build("1");
        var library = new SceneObject("board audio").Add<QuorMatch3BoardAudioLibrary>();
        AudioTemplates.ConfigureBoard(library);
        Listen();
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // The combo number runs from 0 to 4 but does not set the index, which moves one step
            // per call and wraps from 3 to 1.
            library.ReproduceComboClip(i);
            seen.Add(library.mekkanAudioIndex);
        }
        Assert.Equal([1, 2, 3, 1, 2], seen);
        Assert.Empty(sounds);
    }

    /// <summary>
    /// The combo number is held inside the list: 9 takes the last of the three entries and -1 takes
    /// the first.
    /// </summary>
    [Theory]
    [InlineData(0, "C0")]
    [InlineData(2, "C2")]
    [InlineData(9, "C2")]
    [InlineData(-1, "C0")]
    public void The_base_board_library_plays_the_combo_entry_or_the_last_one(int combo, string expected)
    {
        Build("1");
        var library = new SceneObject("board audio").Add<Match3BoardAudioLibrary>();
        library.matchCombosAudioEvents = ["C0", "C1", "C2"];
        Listen();
        library.ReproduceComboClip(combo);
        Assert.Equal([expected], sounds);
    }

    /// <summary>Raises a board event as its owner does, with the arguments given first and none for the rest.</summary>
    private static void Raise(Type owner, string evt, int arguments, object? first)
    {
        // An event declared without accessors keeps its handlers in a private static field of the
        // same name, so the name in the test data must match the event exactly. The field is null
        // when nobody is subscribed, and then nothing is invoked.
        var field = owner.GetField(evt, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        // DynamicInvoke needs as many arguments as the delegate has parameters, so the count in
        // the test data must follow the event's signature.
        var args = new object?[arguments];
        if (arguments > 0) args[0] = first;
        (field.GetValue(null) as Delegate)?.DynamicInvoke(args);
    }

    // Each combination, blocker and versus event the game's bindings sound (the swaps are played above), raised by its
    // owner's own event; after the bindings' object is gone the same event sends nothing.
    [Theory]
    [InlineData(typeof(CombinedDirectionalWithDirectional), "OnDirectionalWithDirectionalDestroyed", 2, null, "Board_DirectionalActivate", 2)]
    [InlineData(typeof(CombinedDirectionalWithBomb), "OnDirectWithBombDestroyed", 0, null, "Board_DirectionalActivate", 6)]
    [InlineData(typeof(QuorCasual.Game.Effects.ColorBombColorBombDestroyEffect), "OnCBombCBombDestroyed", 0, null, "Board_ColorBombColorBombDestroyed", 1)]
    [InlineData(typeof(TileBounceEffect), "OnTileBounced", 1, null, "Board_TileBounced", 1)]
    [InlineData(typeof(QuickSandBlockerTile), "OnQuickSandTileDestroyed", 1, null, "Board_QuickSand_Destroyed", 1)]
    [InlineData(typeof(SurpriseBlockerTile), "OnSurpriseBlockerTileDestroyed", 1, null, "Board_SurpriseBlocker_Destroyed", 1)]
    [InlineData(typeof(MetalGemBlockerTile), "OnMetalGemBlockerTileDestroyed", 1, null, "Board_MetalGemBlocker_Destroyed", 1)]
    [InlineData(typeof(BlockerTile), "OnHasBlockerRegenerated", 1, null, QuorGameplayAudioEventsBroadcaster.REGENERATE, 1)]
    [InlineData(typeof(BattleController), "OnTurnChanged", 1, BattleController.TurnStates.enemyTurn, "UI_ChangeTurn", 1)]
    [InlineData(typeof(BattleController), "OnTurnChanged", 1, BattleController.TurnStates.playerTurn, "UI_ChangeTurn", 1)]
    public void Each_sounding_event_reaches_the_bindings_while_they_live(Type owner, string evt, int arguments, object? first, string sound, int times)
    {
        Build("1");
        var bindings = Bindings();
        Listen();
        Raise(owner, evt, arguments, first);
        // A regrowth sound goes out a frame after its event, so the frames must pass before the
        // list is read.
        host.Step(2);
        // Only this row's sound is counted, which leaves room for others, but its number must be
        // exact: 6 for the directional with a bomb, 1 for a turn change.
        Assert.Equal(Enumerable.Repeat(sound, times), sounds.Where(s => s == sound));
        sounds.Clear();
        host.World.DestroyImmediate(bindings.SceneObject);
        // The same event once more, now without the bindings. The list was cleared, so a hit can
        // only come from a handler that outlived its object.
        Raise(owner, evt, arguments, first);
        host.Step(2);
        Assert.DoesNotContain(sound, sounds);
    }
}
