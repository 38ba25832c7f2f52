/*
 * Plays whole turns of the tentacle creatures on a 3×3 board and checks what is left behind.
 * Creature assembles one with its condition, turn controller and tentacle, with or without a way
 * to pick tiles. A test starts the turn with DoAction, steps the host until OnCharacterDone
 * reports the end, and then compares locks, cells and heads with their state before the turn.
 * OnTentacleEnded is used to catch the tentacle's cell and fake tile at the moment it ends.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Characters;

/// <summary>The tentacle creatures' turns: the tile taken, the cell held and reopened, the head, and the locks given back.</summary>
public class TentacleTests : MechanicsFixture
{
    /// <summary>
    /// The parts are added and linked first, and InitComponent and UpdateState come last, when the
    /// behaviour has its prefab and its picker.
    /// </summary>
    private (CharacterBehaviour Character, T Behaviour) Creature<T>(bool withPicker = true) where T : TentacleCreatureBehaviour, new()
    {
        var o = new SceneObject("Tentacle Creature");
        var condition = o.Add<CharacterDestroyTilesCondition>();
        // Colour 5 is not among the colours 1 to 3 the boards start with, so the tile taken does
        // not come from this wish list.
        condition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 5, number = 7 };
        var character = o.Add<CharacterBehaviour>();
        character.destroyTilesCondition = condition;
        o.Add<TurnActionController>();
        var behaviour = o.Add<T>();
        behaviour.tentaclePrefab = BoardCreatureTemplates.Tentacle;
        if (withPicker)
        {
            // A score goal, for which the creature takes any Normal tile.
            var goals = (MultipleWinConditions)demo.renderer.winConditions!;
            // The goal list belongs to the level, so a second creature on the same board finds the
            // goal already there and must not add another.
            if (goals.winConditionsList.Count == 0) goals.winConditionsList.Add(new SceneObject("Score Goal").Add<WinScore>());
            behaviour.winConditionAction = new AssetActionForWinCondition().Add(nameof(WinScore), nameof(StealDefault));
        }
        behaviour.InitComponent(new Core.Json.Levels.CharactersSerializer.CharacterCollectSerializer(), 0);
        character.UpdateState(true);
        return (character, behaviour);
    }

    /// <summary>
    /// Walks the nine cells of a 3×3 board row by row, index 5 being row 1, column 2; missing cells
    /// and cells without a tile are left out.
    /// </summary>
    private List<AbstractTile> Tiles() => Enumerable.Range(0, 9).Select(i => demo.grid[i / 3, i % 3]?.Tile).OfType<AbstractTile>().ToList();

    public static TheoryData<string, bool, bool> Turns => new()
    {
        { "the plain creature takes one tile and gives every lock back", false, true },
        { "the head creature leaves its head in the cell", true, true },
        { "a turn with no tile to take still ends and gives the locks back", false, false },
    };

    [Theory, MemberData(nameof(Turns))]
    public void A_turn_takes_one_tile_and_ends_with_the_locks_released(string because, bool withHead, bool withPicker)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.Step(2);
        // The tiles are noted before the turn because a taken one leaves the grid and could not be
        // found there later.
        var before = Tiles();
        var (character, creature) = withHead ? Creature<OssulakAlternativeBehavior>(withPicker) : ((CharacterBehaviour, TentacleCreatureBehaviour))Creature<OssulakBehavior>(withPicker);
        var done = 0;
        Match3BoardPiece? held = null;
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, character)) done++; };
        // Keeps the cell the tentacle rose from, which can be any of the nine, for the checks
        // after the turn.
        OssulakTentacleBehaviour.OnTentacleEnded += (_, t) => held = t.currentBoardPiece;
        // The lock is compared with its value before the turn, so the test doesn't assume that it
        // starts at zero.
        var unstableBefore = Logic.UnstableLock;
        creature.DoAction();
        host.Step(3);
        // Three frames in, the turn is under way: one more lock, a tile gone and a cell closed to
        // falling tiles. With nothing to take, none of this is expected, only the clean end below.
        if (withPicker)
        {
            Assert.Equal(unstableBefore + 1, Logic.UnstableLock);
            Assert.Contains(before, t => !t.IsAlive());
            Assert.Contains(Enumerable.Range(0, 9), i => P(i / 3, i % 3) is { AllowTileFalling: false });
        }
        Assert.True(host.RunUntil(() => done == 1, 600), because);
        Assert.Equal(unstableBefore, Logic.UnstableLock);
        Assert.True(creature.IsIdle(), because);
        Assert.False(creature.IsBlockingShuffle);
        Assert.True(QuorCasual.Game.Match3Engine.LevelControllers.Abstract.DynamicBoardController.canReduceBoard);
        // Without a picker no tentacle ended, so there is no cell to look at.
        if (!withPicker) return;
        Assert.NotNull(held);
        Assert.True(held!.AllowTileFalling);
        // The cell is open in both cases, but only the head creature leaves an OssulakTile there,
        // the same object it remembers as lastHead.
        Assert.Equal(withHead, held.Tile is OssulakTile);
        if (withHead) Assert.Same(held.Tile, ((OssulakAlternativeBehavior)creature).lastHead);
    }

    [Fact]
    public void The_picture_held_by_the_tentacle_is_a_fake_tile_marked_ended_when_the_tentacle_has_sunk()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.Step(2);
        var (_, creature) = Creature<OssulakBehavior>();
        // Null means the event has not come yet, which lets RunUntil tell that apart from a false
        // reading.
        bool? readyAtEnd = null;
        OssulakTentacleBehaviour.OnTentacleEnded += (_, t) => readyAtEnd = t.fakeTile?.isReadyToDeploy;
        creature.DoAction();
        host.Step(3);
        var tentacle = creature.tentacleInstance;
        Assert.NotNull(tentacle);
        Assert.NotNull(tentacle!.fakeTile);
        Assert.Same(tentacle.copy!.SceneObject, tentacle.fakeTile!.SceneObject);
        Assert.False(tentacle.fakeTile.isReadyToDeploy);
        Assert.True(host.RunUntil(() => readyAtEnd != null, 600));
        Assert.True(readyAtEnd);
    }

    [Fact]
    public void Each_creature_hears_only_its_own_tentacle()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.Step(2);
        var first = Creature<OssulakBehavior>();
        var second = Creature<OssulakBehavior>();
        // Collects the reports of both creatures; a second creature that answered to the first
        // one's tentacle would show up here or would no longer be idle.
        var done = new List<CharacterBehaviour>();
        CharacterBehaviour.OnCharacterDone += c => done.Add(c);
        first.Behaviour.DoAction();
        Assert.True(host.RunUntil(() => done.Count == 1, 600));
        Assert.Same(first.Character, done.Single());
        Assert.True(second.Behaviour.IsIdle());
    }

    [Fact]
    public void The_head_counts_only_a_forced_break()
    {
        // No board is needed, as the answer depends on the argument alone: an ordinary break is
        // refused and a forced one counts.
        var head = new SceneObject("Head").Add<OssulakTile>();
        Assert.False(head.BreakGem(false));
        Assert.True(head.BreakGem(true));
    }

    [Fact]
    public void A_second_catch_sinks_the_previous_head()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.Step(2);
        var (character, creature) = Creature<OssulakAlternativeBehavior>();
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => done++;
        creature.DoAction();
        Assert.True(host.RunUntil(() => done == 1, 600));
        // Taken before the second turn, because lastHead then points to the new head.
        var firstHead = creature.lastHead;
        Assert.True(firstHead.IsAlive());
        host.Step(30);
        creature.DoAction();
        Assert.True(host.RunUntil(() => done == 2, 600));
        // The turn may report its end while the old head is still sinking, so it gets 60 more
        // frames to go.
        host.Step(60);
        Assert.False(firstHead.IsAlive());
        Assert.True(creature.lastHead.IsAlive());
    }
}
