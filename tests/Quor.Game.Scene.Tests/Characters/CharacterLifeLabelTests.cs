/*
 * Checks the text and gem that a character's life label shows as counts reach it through
 * UpdateTileCounter. Label builds a small board and one scene object holding the condition, the
 * character and the label, with the text and gem on child objects. Each test then sends counts to
 * the character and reads those two renderers.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using Quor.Game.Tests.Board.Mechanics;

namespace Quor.Game.Tests.Characters;

/// <summary>The life left shown on a board character's chest, as its life condition's counter updates reach it.</summary>
public class CharacterLifeLabelTests : MechanicsFixture
{
    /// <summary>
    /// The life and the immortal flag are set before the single step, after which the label can be
    /// read with no count sent yet: a life of 5 already reads "5".
    /// </summary>
    private (CharacterBehaviour Character, TextRenderer Text, SpriteRenderer Gem) Label(DestroyTilesPair life, bool immortal = false)
    {
        Build("1 2 3", "2 3 1");
        var o = new SceneObject("Character");
        var condition = o.Add<CharacterDestroyTilesCondition>();
        condition.tilePair = life;
        condition.inmortal = immortal;
        var character = o.Add<CharacterBehaviour>();
        var label = o.Add<CharacterLifeLabel>();
        var text = label.text = new SceneObject("Life", o.Transform).Add<TextRenderer>();
        var gem = label.gem = new SceneObject("Gem", o.Transform).Add<SpriteRenderer>();
        host.Step(1);
        return (character, text, gem);
    }

    /// <summary>
    /// Each row's shown texts number one more than its counts, because the first is read before any
    /// update. With life 2 and the count -3, the texts are "2" and then "0".
    /// </summary>
    public static TheoryData<string, int, bool, int[], string[]> Shows => new()
    {
        { "the life it starts with, then each count", 5, false, new[] { 4, 1, 0 }, new[] { "5", "4", "1", "0" } },
        { "a count below zero shows zero", 2, false, new[] { -3 }, new[] { "2", "0" } },
        { "a count above the life it started with", 3, false, new[] { 12, 3 }, new[] { "3", "12", "3" } },
        { "an immortal life shows nothing", 4, true, new[] { 2 }, new[] { "", "" } },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void The_label_shows_the_life_left(string because, int life, bool immortal, int[] counts, string[] shown)
    {
        var (character, text, gem) = Label(new DestroyTilesPair { isByColor = true, tileColor = 1, number = life }, immortal);
        var seen = new List<string> { text.Text };
        foreach (var c in counts)
        {
            character.UpdateTileCounter(c, false, 1);
            seen.Add(text.Text);
        }
        // Compares order and length together, and the message lists the texts seen, so a failing
        // row shows where it went wrong.
        Assert.True(shown.SequenceEqual(seen), because + ": " + string.Join(",", seen));
        Assert.Equal(!immortal, gem.Enabled);
    }

    [Fact]
    public void The_gem_is_the_life_s_colour_and_a_life_by_type_shows_none()
    {
        var (character, _, gem) = Label(new DestroyTilesPair { isByColor = true, tileColor = 2, number = 5 });
        var colour = BoardEngineLinks.Manager!.colorsAsset!.GetName(2);
        Assert.NotNull(gem.Sprite);
        Assert.Same(GameArt.Get(GameArt.GemPath(colour)), gem.Sprite);
        // The goal is replaced on the live condition, and the gem is read after the next count
        // update, which has to bring the sprite in line with the new goal. This pair leaves
        // isByColor false, so no sprite is expected.
        character.destroyTilesCondition!.tilePair = new DestroyTilesPair { tileType = TileTypeAsset.BOMB, number = 5 };
        character.UpdateTileCounter(4, false, 1);
        Assert.Null(gem.Sprite);
        // Going back to a colour proves that the empty gem is not permanent, and that the sprite
        // follows the new colour 3 and not the first colour 2.
        character.destroyTilesCondition.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 3, number = 5 };
        character.UpdateTileCounter(3, false, 1);
        Assert.Same(GameArt.Get(GameArt.GemPath(BoardEngineLinks.Manager.colorsAsset.GetName(3))), gem.Sprite);
    }

    [Fact]
    public void Counting_down_the_life_it_started_with_makes_nothing()
    {
        var (character, text, _) = Label(new DestroyTilesPair { isByColor = true, tileColor = 1, number = 30 });
        // This unmeasured pass sends the same 31 counts first, so one-time costs such as compiling
        // the methods fall outside the measurement.
        for (var c = 30; c >= 0; c--) character.UpdateTileCounter(c, false, 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var c = 30; c >= 0; c--) character.UpdateTileCounter(c, false, 1);
        // The byte counter covers the current thread alone, so work on other threads does not
        // disturb it. A single string built during the second countdown would make the difference
        // non-zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("0", text.Text);
    }
}
