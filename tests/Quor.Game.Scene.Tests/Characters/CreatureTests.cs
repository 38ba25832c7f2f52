/*
 * Runs creature behaviours on small fixed boards and checks what they leave behind: tile colours,
 * blocker layers, goal numbers, sounds and the signal that a turn is done. Most tests build a
 * board, assemble a creature in code, call DoAction and step the host until the static done event
 * reports that creature. Others check how a goal record is read at initialisation, how fake tiles
 * fly and land, and which board pieces the character search offers. Because many of the events are
 * static, handlers filter by creature or by sound name where others could raise them too.
 */
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Characters;

/// <summary>The creatures' turns on small fixed boards, their goal records, fake tiles and the character target search.</summary>
public class CreatureTests : MechanicsFixture
{
    /// <summary>
    /// Assembles a creature without a template. The condition and the turn controller are in place
    /// before the behaviour is initialised, and setUp runs before InitComponent because
    /// initialisation reads fields such as the record index. The starting life of 7 tiles of colour
    /// 1 stands for the template's own, so a test can tell whether the record replaced it.
    /// </summary>
    private (CharacterBehaviour Character, T Behaviour) Creature<T>(AbstractCharacterSerializer? record = null, Action<T>? setUp = null) where T : AbstractBaseBehaviour, new()
    {
        var o = new SceneObject("Creature");
        var condition = o.Add<CharacterDestroyTilesCondition>();
        condition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = 7 };
        var character = o.Add<CharacterBehaviour>();
        character.destroyTilesCondition = condition;
        o.Add<TurnActionController>();
        var behaviour = o.Add<T>();
        setUp?.Invoke(behaviour);
        behaviour.InitComponent(record ?? new CharacterCollectSerializer(), 0);
        character.UpdateState(true);
        return (character, behaviour);
    }

    /// <summary>
    /// Writes the board in the form the tests use for their expected values: columns split by
    /// spaces, rows by slashes, and a dot for a cell with no tile.
    /// </summary>
    private string Colours()
    {
        var rows = new List<string>();
        for (var r = 0; r < demo.grid.numRows; r++)
            rows.Add(string.Join(" ", Enumerable.Range(0, demo.grid.numColumns).Select(c => demo.grid[r, c]?.Tile is { } t ? t.tileColor.ToString() : ".")));
        return string.Join(" / ", rows);
    }

    // ---- Voices ----

    public static TheoryData<string, string, int> Voices => new()
    {
        { "grondel-character", "GrondelVoice", 1 },
        { "pyxa-character", "PyxaVoice", 1 },
        { "murlo-character", "MurloVoice", 1 },
        // The thief says its line in its theft, not in its hop.
        { "sovri-character", "SovriVoice", 0 },
    };

    [Theory, MemberData(nameof(Voices))]
    public void A_creature_says_its_own_line_once_as_its_action_hop_plays(string template, string voice, int said)
    {
        global::CharacterTemplates.RegisterResources();
        var character = Quor.Engine.Assets.ResourceLibrary.Instantiate(template)!.Get<CharacterBehaviour>()!;
        var heard = new List<string>();
        void Hear(string name, QuorCasual.Audio.MasterSoundManager.EventOption _) => heard.Add(name);
        // The event is static, so the handler is removed in the finally block; otherwise a failed
        // assertion or exception would leave it listening during later tests.
        global::AudioEventsBroadcaster.EventSent += Hear;
        try
        {
            host.Step();
            // Only the animator trigger is fired, not the creature's action, so a line that is
            // heard must come from the hop animation. Counting by name keeps other sounds out of
            // the result.
            character.myAnimator!.SetTrigger(StealerBehaviour.DO_ACTION_TRIGGER);
            host.RunSeconds(1.5f);
        }
        finally
        {
            global::AudioEventsBroadcaster.EventSent -= Hear;
        }
        Assert.Equal(said, heard.Count(n => n == voice));
    }

    // ---- Splash ----

    public static TheoryData<string, int, int, string, string> Splashes => new()
    {
        { "every tile of the colour turns", 1, 4, "1 2 3 / 2 1 2 / 3 2 1", "4 2 3 / 2 4 2 / 3 2 4" },
        { "no tile of the colour: nothing changes, the turn still ends", 5, 4, "1 2 3 / 2 1 2 / 3 2 1", "1 2 3 / 2 1 2 / 3 2 1" },
    };

    [Theory, MemberData(nameof(Splashes))]
    public void A_splash_recolours_one_colour_and_ends_its_turn(string because, int from, int to, string board, string expected)
    {
        Build(board.Split(" / "));
        var (character, splash) = Creature<WaterSplashBehaviour>(setUp: b => { b.colorToChange = from; b.changeToColor = to; b.afterConversionWaitTime = 0.1f; });
        var done = 0;
        // The done event is shared by all characters, so the reference check makes sure that only
        // this creature's turn is counted.
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        splash.DoAction();
        Assert.True(host.RunUntil(() => done == 1, 300), because);
        Assert.True(splash.IsIdle(), because);
        Assert.Equal(expected, Colours());
    }

    // ---- Earthquake ----

    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 1)]
    public void An_earthquake_hits_every_blocker_once_per_pass(int strength, int layers, int left)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var blockers = new[] { (0, 1), (2, 2) }.Select(p => Spawn<BlockerTile>(p.Item1, p.Item2, TileTemplates.BLOCKER_TYPE, 0, t =>
        {
            t.canHaveColor = false;
            t.canBeTileMatched = false;
            t.hasColateralHits = false;
            t.tileLayers = layers;
        })).ToList();
        var (character, quake) = Creature<EarthquakeBehaviour>(setUp: b => { b.quakeStrength = strength; b.delatyBetweenRows = 0.05f; });
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        quake.DoAction();
        Assert.True(host.RunUntil(() => done == 1, 600));
        // These extra frames come after the turn is reported done, so a late or doubled hit would
        // show up in the layer counts.
        host.Step(30);
        Assert.All(blockers, b => Assert.Equal(left, b.NumLayers));
        Assert.True(quake.actionController!.isEnabled);
    }

    // ---- The goal record ----

    public static TheoryData<string, DifficultEnum, bool, int> Offsets => new()
    {
        { "Expert on a first play adds the offset", DifficultEnum.Expert, false, 13 },
        { "Expert on a restart keeps the level's number", DifficultEnum.Expert, true, 10 },
        { "Normal never adds it", DifficultEnum.Normal, false, 10 },
    };

    [Theory, MemberData(nameof(Offsets))]
    public void The_expert_offset_grows_the_life_once(string because, DifficultEnum difficulty, bool restart, int life)
    {
        Build("1 2", "2 1");
        BlackBoard.Instance!.Difficulty = difficulty;
        BlackBoard.Instance.isRestart = restart;
        var record = new CharacterCollectSerializer
        {
            destroyTilePair = new DestroyTilesPair { isByColor = true, tileColor = 2, number = 10 },
            recipeOffset = new CharactersRecipesOffset { mediumOffset = 3 },
        };
        // Both creatures read the same record. If initialisation wrote the offset back into it,
        // the second Expert creature would get 16 instead of 13, and the record would no longer
        // hold 10.
        var first = Creature<EarthquakeBehaviour>(record);
        var second = Creature<EarthquakeBehaviour>(record);
        Assert.Equal(life, first.Character.destroyTilesCondition!.tilePair.number);
        Assert.Equal(life, second.Character.destroyTilesCondition!.tilePair.number);
        Assert.Equal(10, record.destroyTilePair.number);
        Assert.Equal(2, first.Character.destroyTilesCondition.tilePair.tileColor);
    }

    [Fact]
    public void An_immortal_creature_counts_its_record_on_its_collect_trigger_and_keeps_its_own_life()
    {
        Build("1 2", "2 1");
        var o = new SceneObject("Creature");
        var condition = o.Add<CharacterDestroyTilesCondition>();
        condition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = 7 };
        o.Add<CharacterBehaviour>().destroyTilesCondition = condition;
        // The creature is put together by hand here because the shared helper adds no collect
        // trigger. The trigger has to exist before InitComponent, which hands it the record's
        // goal.
        var trigger = o.Add<CollectTilesActionController>();
        var quake = o.Add<EarthquakeBehaviour>();
        var record = new CharacterCollectSerializer { isInmortal = true, destroyTilePair = new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5 } };
        quake.InitComponent(record, 0);
        Assert.True(condition.inmortal);
        // An immortal creature keeps the template's 7 of colour 1 as its life, and the record's 5
        // of colour 2 goes to the trigger. The trigger holds its own copy, so changing its goal
        // leaves the level's record as it was.
        Assert.Equal((1, 7), (condition.tilePair.tileColor, condition.tilePair.number));
        Assert.Equal((2, 5), (trigger.tilePair.tileColor, trigger.tilePair.number));
        Assert.NotSame(record.destroyTilePair, trigger.tilePair);
    }

    [Fact]
    public void A_splash_record_without_its_entry_leaves_the_templates_life()
    {
        Build("1 2", "2 1");
        var record = new CharacterMultipleCollectSerializer { destroyTilePairs = { new DestroyTilesPair { isByColor = true, tileColor = 3, number = 4 } } };
        // The record has a single entry, so index 2 is out of range and the template's life of 7
        // stays. Index 0 finds the entry and replaces both colour and number.
        var (character, _) = Creature<WaterSplashBehaviour>(record, b => b.destroyTilePairSerializeIndex = 2);
        Assert.Equal((1, 7), (character.destroyTilesCondition!.tilePair.tileColor, character.destroyTilesCondition.tilePair.number));
        var (read, _) = Creature<WaterSplashBehaviour>(record, b => b.destroyTilePairSerializeIndex = 0);
        Assert.Equal((3, 4), (read.destroyTilesCondition!.tilePair.tileColor, read.destroyTilesCondition.tilePair.number));
    }

    // ---- Spawn and throw, the bird ----

    [Fact]
    public void A_throw_without_a_Normal_tile_to_aim_at_is_skipped_and_the_turn_ends()
    {
        Build("1 2", "2 1");
        // Marking all four tiles as untargetable leaves the thrower with nothing to aim at. The
        // turn must still be reported done, or the level would wait on this creature.
        foreach (var p in new[] { (0, 0), (0, 1), (1, 0), (1, 1) }) T(p.Item1, p.Item2).cantBeTarget = true;
        var (character, thrower) = Creature<SpawnAndThrowTileBehaviour>(setUp: b => b.tileToSpawnType = TileTemplates.BLOCKER_TYPE);
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        Assert.Null(thrower.GetTargetBoardPiece());
        thrower.DoAction();
        Assert.True(host.RunUntil(() => done == 1, 60));
        Assert.Equal("1 2 / 2 1", Colours());
    }

    [Fact]
    public void A_landed_throw_replaces_the_tile_without_counting_it()
    {
        Build("1 2", "2 1");
        Spawn<BlockerTile>(0, 0, TileTemplates.BLOCKER_TYPE, 0, t => t.canHaveColor = false);
        var old = T(1, 1);
        var (_, thrower) = Creature<SpawnAndThrowTileBehaviour>(setUp: b => b.tileToSpawnType = TileTemplates.BLOCKER_TYPE);
        var destroyed = 0;
        Match3TurnDirector.OnAnyTileDestroyed += _ => destroyed++;
        // Calls the landing step directly, without a flight. The old tile dies and a blocker takes
        // its cell, yet the any-tile-destroyed event stays silent, so the replacement is not
        // counted as a destroyed tile.
        thrower.SpawnTileOnBoard(P(1, 1));
        host.Step(2);
        Assert.False(old.IsAlive());
        Assert.Equal(TileTemplates.BLOCKER_TYPE, T(1, 1).tileType);
        Assert.Equal(0, destroyed);
    }

    [Fact]
    public void A_bird_without_a_target_and_no_blockers_left_dies_after_its_turn()
    {
        Build("1 2", "2 1");
        var (character, bird) = Creature<SkrevvitBehaviour>();
        // The creature is built without a template, so its voice event has to be named here before
        // the turn starts.
        character.voiceAudioEvent = "SkrevvitVoice";
        var heard = new List<string>();
        void Hear(string name, QuorCasual.Audio.MasterSoundManager.EventOption _) => heard.Add(name);
        global::AudioEventsBroadcaster.EventSent += Hear;
        try
        {
            bird.DoAction();
            // The board holds no blockers, so the bird's count of them ends at zero and it dies
            // once its turn is over, rather than waiting for another one.
            Assert.True(host.RunUntil(() => bird.IsDead(), 60));
        }
        finally
        {
            global::AudioEventsBroadcaster.EventSent -= Hear;
        }
        Assert.Equal(0, bird.inmortalBlockersCount);
        Assert.Equal(1, heard.Count(n => n == "SkrevvitVoice")); // its call as the turn starts
    }

    // ---- The drop collector ----

    [Fact]
    public void Two_drops_within_reach_are_collected_in_one_frame_and_the_lose_lock_comes_back()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var lose = demo.renderer.SceneObject.Add<LoseMoves>();
        demo.renderer.loseCondition = lose;
        // The lock is a number, not a flag, so the test remembers its starting value and expects
        // exactly that value back.
        var before = lose.isLocked;
        // A reach of 100 covers the whole three-column board, so both drops count as within reach
        // wherever the collector stands.
        var (_, dropper) = Creature<DropperDestroyer>(setUp: b => b.xRadius = 100f);
        var drops = new[] { (2, 0), (2, 2) }.Select(p => Spawn<DropTile>(p.Item1, p.Item2, 7, 0, t => t.canHaveColor = false)).ToList();
        foreach (var d in drops)
        {
            d.hasReachedDestination = true;
            // GetDrop is registered before DoAction starts the destruction, so the collector
            // receives each drop while the tile still exists.
            d.AddActionBeforeDestroy(dropper.GetDrop);
            d.DoAction();
        }
        Assert.True(lose.isLocked > before);
        // Two drops are pending at once. A lock raised for each drop but released once would stay
        // above its starting value here, and a drop left behind would remain in the list.
        host.Step(2);
        Assert.Empty(dropper.CurrentTilesToDestroy);
        Assert.Equal(before, lose.isLocked);
        Assert.True(host.RunUntil(() => drops.All(d => !d.IsAlive()), 120));
    }

    // ---- Fake tiles ----

    [Fact]
    public void A_placing_fake_tile_flies_deploys_its_tile_and_destroys_the_one_it_replaces()
    {
        Build("1 2", "2 1");
        var old = T(0, 0);
        var ended = new List<AbstractTile?>();
        AbstractGraphicFakeTile.OnFakeTileEnded += (_, t) => ended.Add(t);
        var fake = new SceneObject("Fake").Add<SpawnerGraphicFakeTile>();
        // Starts the fake two units to the side of its target, so it has a real distance to fly
        // before it ends.
        fake.Transform.Position = P(0, 0).Transform.Position + new Vector3(2, 0, 0);
        fake.Initialize(T(1, 1), P(0, 0), 20f, false);
        Assert.True(host.RunUntil(() => ended.Count == 1, 120));
        host.Step(2);
        Assert.False(old.IsAlive());
        // The tile reported by the event is the one now standing in the target cell, so a listener
        // can rely on it being deployed already.
        Assert.Same(ended[0], T(0, 0));
        Assert.False(fake.IsAlive());
        // Further frames after the landing check that the end is reported once and not again while
        // the fake is being removed.
        host.Step(10);
        Assert.Single(ended);
    }

    [Fact]
    public void A_stealer_fake_tile_that_starts_at_its_target_ends_on_its_first_frame_carrying_no_tile()
    {
        Build("1 2", "2 1");
        var ended = new List<(AbstractGraphicFakeTile, AbstractTile?)>();
        AbstractGraphicFakeTile.OnFakeTileEnded += (f, t) => ended.Add((f, t));
        var fake = new SceneObject("Fake").Add<StealerGraphicFakeTile>();
        // The target is the fake's own position, so the flight has zero length. It must still end,
        // once, and report null because it brings no tile to the board.
        fake.Initialize(fake.Transform.Position, 6f, false);
        host.Step(2);
        Assert.Single(ended);
        Assert.Null(ended[0].Item2);
        Assert.Equal("1 2 / 2 1", Colours());
    }

    // ---- The character target search ----

    [Fact]
    public void The_character_search_ranks_between_coins_and_cage_panels()
    {
        // Compares only the order of the priorities, so the numbers may change as long as
        // Character stays strictly between the other two.
        var ranks = new[] { "Coins", "Character", "Auxiliar Panel" }.Select(n => AISearchController.GetDefaultAISearch(n)!.priority).ToArray();
        Assert.True(ranks[0] < ranks[1] && ranks[1] < ranks[2]);
        Assert.IsType<CharacterAISearch>(AISearchController.GetDefaultAISearch("Character")!.aiSearch);
    }

    [Theory]
    [InlineData("a character that can take hits", true, false, true)]
    [InlineData("a character that has taken all its hits", false, false, false)]
    [InlineData("a character whose tile is already a target", true, true, false)]
    public void The_character_search_offers_characters_that_can_still_take_hits(string because, bool canReceive, bool taken, bool offered)
    {
        Build("1 2", "2 1");
        var listener = new SceneObject("Listener").Add<MatchesListenerAction>();
        listener.Deserialize(new OrderedDictionary<string, object?> { ["numMatches"] = 3 });
        listener.InitComponent();
        // The listener accepts three matches, so setting its count to 3 makes it a character with
        // no hits left.
        if (!canReceive) listener.currentMatches = 3;
        var piece = listener.EmptyBoardPiece!;
        // The second condition sits on the tile instead of the listener: a piece whose tile is
        // already a target is left out even though the character could still take hits.
        piece.Tile!.cantBeTarget = taken;
        var search = new CharacterAISearch();
        search.Init((AISearchController?)null);
        // An empty result may come back with no list at all, so null is read as an empty list
        // before the lookup.
        var cells = search.GetCandidates().Pieces ?? new List<AbstractBoardPiece>();
        Assert.True(offered == cells.Contains(piece), because);
    }

    [Fact]
    public void Without_characters_the_character_search_is_empty()
    {
        Build("1 2", "2 1");
        var search = new CharacterAISearch();
        search.Init((AISearchController?)null);
        Assert.Empty(search.GetCandidates().Pieces ?? new List<AbstractBoardPiece>());
    }
}
