/*
 * Exercises the multiplier tag that sits on a tile and the character turn that hands such tags
 * out. The tag half builds a small board, puts tags on a tile with TileIncremented.AddTo, then
 * alternates Move and Settle, because a tag loses a step only when a settle follows a new move.
 * The incrementer half builds a character with its own colour goal beside other goal holders,
 * checks which tiles it would choose, and then plays a whole turn. The event counter moveHeard
 * links Move to its handler Heard and tells the test when the move has been announced.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Characters;

/// <summary>The value tag on tiles and the character that hands it out.</summary>
public class TileValueTests : MechanicsFixture
{
    private int moveHeard;

    /// <summary>
    /// Two steps run first so that work started by a move gets its frames. The flag is then written
    /// false before true, so that the board becomes stable anew even when it already was.
    /// </summary>
    private void Settle()
    {
        host.Step(2);
        Logic.IsBoardStable = false;
        Logic.IsBoardStable = true;
    }

    /// <summary>
    /// Announces a move without swapping tiles, hence the two nulls. The count is read after
    /// NewMove returns, so the wait ends only on an announcement that arrives during a later step,
    /// within 120 steps at most.
    /// </summary>
    private void Move()
    {
        Match3TurnDirector.OnNewMove += Heard;
        Director.NewMove(null, null);
        var before = moveHeard;
        Assert.True(host.RunUntil(() => moveHeard > before, 120));
        Match3TurnDirector.OnNewMove -= Heard;
    }

    private void Heard(AbstractTile? a, AbstractTile? b) => moveHeard++;

    /// <summary>
    /// Looks for the tag below the tile's model when it has one, otherwise below the tile itself;
    /// null means that no tag was found there.
    /// </summary>
    private static TileIncremented? Tag(AbstractTile tile) => (tile.tileModelTransform ?? tile.Transform).Owner.GetInChildren<TileIncremented>(true);

    // Each case: the tags put on one tile, then after each move-and-settle what the tag shows ("" once gone) and the tile's value.
    public static TheoryData<string, int[], string[], int[]> Decays => new()
    {
        { "x2 goes after one move, the tile keeps counting 2", new[] { 2 }, new[] { "x2", "" }, new[] { 2, 2 } },
        { "x3 drops to x2, then goes", new[] { 3 }, new[] { "x3", "x2", "" }, new[] { 3, 2, 2 } },
        { "two tags of 2 make one x4", new[] { 2, 2 }, new[] { "x4", "x3", "x2", "" }, new[] { 4, 3, 2, 2 } },
    };

    [Theory, MemberData(nameof(Decays))]
    public void A_tag_multiplies_the_tile_and_wears_off_one_step_per_settled_move(string because, int[] tags, string[] shown, int[] values)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.Step(2);
        var tile = T(1, 1);
        // Taken before any tag is added, so the last assertion can compare against the
        // unmultiplied points.
        var points = tile.numPoints;
        foreach (var amount in tags) TileIncremented.AddTo(tile, amount);
        // Step 0 checks the fresh tags before any move. With a single tag of 3, step 0 shows x3,
        // step 1 shows x2 after one move, and step 2 expects no live tag while the value stays 2.
        for (var step = 0; step < shown.Length; step++)
        {
            if (step > 0)
            {
                Move();
                Settle();
                host.Step(1);
            }
            var tag = Tag(tile);
            // An empty expectation passes when the tag is missing or no longer alive; otherwise
            // the text on the tag must match exactly.
            Assert.True(shown[step] == "" ? !tag.IsAlive() : tag?.textMeshPro?.Text == shown[step], because + " at step " + step);
            Assert.Equal(values[step], tile.TileValue);
        }
        // The points follow the value that outlasts the tag: in these cases each tile ends at 2,
        // so it is worth twice its starting points.
        Assert.Equal(points * values[^1], tile.numPoints);
    }

    [Fact]
    public void Several_settles_after_one_move_drop_the_tag_once_and_a_settle_without_a_move_drops_nothing()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.Step(2);
        var tile = T(0, 0);
        TileIncremented.AddTo(tile, 5);
        // No move has happened yet, so this settle must leave the amount at 5. The later move
        // followed by three settles takes off one step, giving 4 and not 2.
        Settle();
        Assert.Equal(5, Tag(tile)!.TileAmmountValue);
        Move();
        Settle();
        Settle();
        Settle();
        Assert.Equal(4, Tag(tile)!.TileAmmountValue);
    }

    [Fact]
    public void A_tag_without_a_tile_picture_stays_inert()
    {
        Build("1 2", "2 1");
        var o = new SceneObject("Loose Tag");
        var tag = o.Add<TileIncremented>();
        // The null leaves the tag without a picture, so neither the starting 2 nor the added 3 is
        // taken up and the amount reads 0.
        tag.InitComponent(2, null);
        tag.IncrementAmmount(3);
        Assert.Equal(0, tag.TileAmmountValue);
    }

    // ---- The incrementer ----

    private TileValueIncrementerBehaviour Incrementer(int affected, params DestroyTilesPair[] otherGoals)
    {
        // Each extra goal gets an object of its own, so the incrementer meets it as another
        // character's goal.
        foreach (var goal in otherGoals)
        {
            var other = new SceneObject("Other Character").Add<CollectTilesActionController>();
            other.tilePair = goal;
        }
        var o = new SceneObject("Incrementer");
        var condition = o.Add<CharacterDestroyTilesCondition>();
        condition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = 7 };
        o.Add<CharacterBehaviour>().destroyTilesCondition = condition;
        var own = o.Add<CollectTilesActionController>();
        own.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 3, number = 10 };
        var behaviour = o.Add<TileValueIncrementerBehaviour>();
        behaviour.numberOfAffectedtiles = affected;
        behaviour.onIncrementAnimationDelay = 0.1f;
        behaviour.graphicTravelSpeed = 40f;
        // The character's own goal is assigned after InitComponent, so that the controller with
        // colour 3 is the one in force whatever the setup left there.
        behaviour.InitComponent(new Core.Json.Levels.CharactersSerializer.CharacterCollectSerializer(), 0);
        behaviour.actionController = own;
        o.Get<CharacterBehaviour>()!.UpdateState(true);
        return behaviour;
    }

    /// <summary>
    /// The board of this test holds colour 2 at 0,1 1,0 1,2 and 2,1. Two open goals for that colour
    /// list each of the four cells twice, while a goal with current 5 of number 5 is met and adds
    /// none.
    /// </summary>
    public static TheoryData<string, DestroyTilesPair[], int, string> Candidates => new()
    {
        { "only tiles an open goal counts, its own goal's colour left out", new[] { new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5 } }, 9, "0,1 1,0 1,2 2,1" },
        { "a met goal wants nothing", new[] { new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5, current = 5 } }, 9, "" },
        { "a tile two open goals want is listed twice", new[] { new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5 }, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 3 } }, 9, "0,1 0,1 1,0 1,0 1,2 1,2 2,1 2,1" },
        { "no more than the number asked for", new[] { new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5 } }, 2, "2" },
    };

    [Theory, MemberData(nameof(Candidates))]
    public void The_incrementer_draws_its_targets_from_open_goals(string because, DestroyTilesPair[] goals, int affected, string expected)
    {
        Build("1 2 3", "2 3 2", "3 2 1");
        var behaviour = Incrementer(affected, goals);
        var targets = behaviour.GetTilesToIncrementValue();
        // A one-character expectation is a count, since which two of the four tiles get drawn is
        // not fixed. Other expectations are cell lists, sorted so that the draw order does not
        // matter; an empty one takes this path too and means no targets.
        var text = expected.Length == 1 ? targets.Count.ToString() : string.Join(" ", targets.Select(t => At(t.BoardPiece)).OrderBy(s => s));
        Assert.True(expected == text, because + ": " + text);
    }

    [Fact]
    public void A_turn_tags_its_targets_after_the_graphics_land_and_ends_with_its_trigger_back_on()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.Step(2);
        // Colour 2 stands on three cells here, fewer than the five tiles allowed, so the tiles
        // checked below are certain to be chosen.
        var behaviour = Incrementer(5, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5 });
        var events = new List<string>();
        TileValueIncrementerBehaviour.OnIncrementStart += b => events.Add("start " + b.actionController!.isEnabled);
        TileValueIncrementerBehaviour.OnIncrementDone += b => events.Add("done " + b.activeTweens);
        var done = 0;
        CharacterBehaviour.OnCharacterDone += c => done++;
        behaviour.DoAction();
        Assert.True(host.RunUntil(() => done == 1, 600));
        // The order matters: the trigger is already off when the start is announced, and no tween
        // is left running when the end is announced. It must be on again once the character is
        // done.
        Assert.Equal(new[] { "start False", "done 0" }, events);
        Assert.True(behaviour.actionController!.isEnabled);
        var blues = new[] { T(0, 1), T(1, 0) };
        Assert.All(blues, t => Assert.Equal(2, t.TileValue));
        Assert.Equal(1, T(0, 0).TileValue);
    }
}
