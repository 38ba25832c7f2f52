/*
 * Checks the list, dictionary, array, byte and Base64 helpers against small worked examples, and
 * the listener that reports changes of screen size. The shuffle tests seed SharedRandom before
 * they shuffle, so that a failure can be repeated. The orientation test swaps in its own screen,
 * subscribes to the listener's event, then alternates between resizing and stepping the host
 * inherited from FoundationTest.
 */
using Quor.Engine.Maths;
using Quor.Engine.Platform;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

/// <summary>
/// Clone builds a new instance around the same Value, so a test can tell a deep copy (equal Value,
/// different reference) from a shared one.
/// </summary>
public sealed class Cloneable(int value) : ICloneable
{
    public int Value { get; } = value;
    public object Clone() => new Cloneable(Value);
}

public sealed class ExtensionsTests : FoundationTest
{
    [Fact]
    public void Two_elements_always_swap()
    {
        // With two elements the swap is the one order in which both move, so the result must be
        // the same whatever the seed.
        for (var seed = 0; seed < 50; seed++)
        {
            SharedRandom.Seed(seed);
            var list = new List<int> { 1, 2 };
            list.Shuffle();
            Assert.Equal(new[] { 2, 1 }, list);
        }
    }

    [Fact]
    public void Three_elements_give_the_two_cycles_about_equally_often()
    {
        // Of the six orders of 1, 2, 3 just 231 and 312 leave nothing in its place. An even split
        // of 4000 shuffles is 2000 each, and the range below allows 200 either way.
        var counts = new Dictionary<string, int>();
        SharedRandom.Seed(7);
        for (var i = 0; i < 4000; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            var key = string.Join("", list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // A dictionary promises no key order, so the keys are sorted first. Equality then demands
        // that both cycles occur and that no other order does.
        Assert.Equal(new[] { "231", "312" }, counts.Keys.Order().ToArray());
        Assert.InRange(counts["231"], 1800, 2200);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(12)]
    public void Every_element_moves_and_the_result_is_one_cycle(int n)
    {
        SharedRandom.Seed(n);
        for (var round = 0; round < 200; round++)
        {
            var list = Enumerable.Range(0, n).ToList();
            list.Shuffle();
            // Sorting the result back to 0..n-1 proves that nothing was lost or duplicated. It
            // also guarantees that the walk below ends, since following a permutation from 0 must
            // lead back to 0.
            Assert.Equal(Enumerable.Range(0, n), list.Order());
            // Following position -> element from 0 must visit every position before coming back.
            int at = 0, steps = 0;
            // For n = 4, [1,2,3,0] goes 0, 1, 2, 3, 0 in four steps and passes. [1,0,3,2] also
            // moves every element, but is back at 0 after two steps and fails.
            do { at = list[at]; steps++; } while (at != 0);
            Assert.Equal(n, steps);
        }
    }

    [Fact]
    public void Short_lists_are_left_alone()
    {
        var empty = new List<string>();
        empty.Shuffle();
        Assert.Empty(empty);
        var one = new List<string> { "x" };
        one.Shuffle();
        Assert.Equal(new[] { "x" }, one);
    }

    [Fact]
    public void Last_and_its_empty_list_error()
    {
        Assert.Equal(5, new List<int> { 4, 5 }.Last());
        // LINQ's own Last throws InvalidOperationException on an empty list, so the exception type
        // also shows that the project's extension is the one bound here.
        var error = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().Last());
        Assert.Equal("Empty List", error.Message);
    }

    [Fact]
    public void Clones_are_deep_and_keep_order_and_comparer()
    {
        var source = new List<Cloneable> { new(1), new(2) };
        var copy = source.CloneList();
        Assert.Equal(new[] { 1, 2 }, copy.Select(c => c.Value));
        Assert.NotSame(source[0], copy[0]);
        var dict = new Dictionary<string, Cloneable>(StringComparer.OrdinalIgnoreCase) { ["a"] = new(3) };
        var dictCopy = dict.CloneDictionaryCloningValues();
        // The copy must carry the comparer over: the key was stored as "a", and the lookups of "A"
        // below would throw under a case-sensitive one.
        Assert.Same(dict.Comparer, dictCopy.Comparer);
        Assert.NotSame(dict["a"], dictCopy["A"]);
        Assert.Equal(3, dictCopy["A"].Value);
    }

    [Fact]
    public void Adding_to_an_array_makes_a_longer_copy()
    {
        Assert.Equal(new[] { 9 }, Array.Empty<int>().AddItemToArray(9));
        var source = new[] { 1, 2 };
        var longer = source.AddItemToArray(3);
        Assert.Equal(new[] { 1, 2, 3 }, longer);
        Assert.Equal(2, source.Length);
        Assert.Equal(new[] { 2, 3 }, longer.SubArray(1, 2));
    }

    /// <summary>
    /// The text has eight digits, highest bit first and padded with zeros: 5 is 4 + 1, hence
    /// 00000101.
    /// </summary>
    [Theory]
    [InlineData(5, "00000101")]
    [InlineData(0, "00000000")]
    [InlineData(255, "11111111")]
    [InlineData(128, "10000000")]
    public void Binary_texts(byte b, string text) => Assert.Equal(text, b.ToBinaryString());

    [Fact]
    public void Bit_operations()
    {
        // Positions count from the least significant bit: bit 7 is worth 128, toggling bit 0 of
        // 255 takes away 1, and clearing bit 1 takes away 2.
        Assert.Equal(128, ((byte)0).SetBit(7));
        Assert.Equal(254, ((byte)255).ToggleBit(0));
        Assert.Equal(1, ((byte)0).ToggleBit(0));
        Assert.Equal(253, ((byte)255).UnsetBit(1));
        Assert.True(((byte)2).IsBitSet(1));
        Assert.False(((byte)2).IsBitSet(0));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void Bit_positions_outside_the_byte_fail(int pos)
    {
        // Each call is wrapped in a delegate so that it throws inside Assert.Throws. The positions
        // 8 and -1 lie just outside either end of 0-7.
        foreach (var op in new Action[] { () => ((byte)2).IsBitSet(pos), () => ((byte)2).SetBit(pos), () => ((byte)2).UnsetBit(pos), () => ((byte)2).ToggleBit(pos) })
        {
            var error = Assert.Throws<ArgumentOutOfRangeException>(op);
            Assert.Equal("pos", error.ParamName);
            // Compared by its start because ArgumentOutOfRangeException appends the parameter name
            // to Message.
            Assert.StartsWith("Index must be in the range of 0-7.", error.Message);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("ñandú — Ёлка 🚀")]
    public void Base64_round_trips_utf8(string text)
    {
        var encoded = EncodeHelper.Base64Encode(text);
        Assert.Equal(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text)), encoded);
        Assert.Equal(text, EncodeHelper.Base64Decode(encoded));
    }

    [Fact]
    public void Base64_of_a_known_text_and_a_bad_input()
    {
        Assert.Equal("aGk=", EncodeHelper.Base64Encode("hi"));
        Assert.Throws<FormatException>(() => EncodeHelper.Base64Decode("not base64!"));
    }
}

public sealed class OrientationListenerTests : FoundationTest
{
    [Fact]
    public void A_change_of_screen_size_is_reported_once_with_its_orientation()
    {
        var screen = new FixedScreen(540, 960);
        // The screen is set before Instance is read, so 540 by 960 is the starting size; the quiet
        // steps show that it isn't reported as a change.
        EngineServices.Screen = screen;
        var seen = new List<ScreenOrientation>();
        OrientationListener.OnOrientationChanged += seen.Add;
        var listener = OrientationListener.Instance!;
        Assert.NotNull(listener.Get<Persistent>());
        host.Step(3);
        Assert.Empty(seen);
        // Both sides change before the next step, so the listener meets 1280 by 720 as one change.
        // Three steps must still give a single entry.
        screen.Width = 1280;
        screen.Height = 720;
        host.Step(3);
        Assert.Equal(new[] { ScreenOrientation.LandscapeLeft }, seen);
        // Going from 1280 by 720 to 600 by 900 turns landscape into portrait, hence a second
        // entry.
        screen.Width = 600; // still portrait, but the size changed
        screen.Height = 900;
        host.Step();
        Assert.Equal(new[] { ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait }, seen);
        screen.Width = 900;
        host.Step();
        Assert.Equal(ScreenOrientation.Portrait, seen[^1]); // a square screen is portrait
    }
}
