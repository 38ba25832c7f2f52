/*
 * Checks that components which come and go with tiles and effects leave no subscription or claim
 * behind, and allocate nothing while leaving. The allocation tests share one pattern: a throwaway
 * object is created and destroyed first, so that one-time allocations are over, then the thread's
 * allocated bytes are read on both sides of a DestroyImmediate call. Each such test also keeps a
 * second subscriber or owner alive, or looks at what the survivor still does, so that removing too
 * much would show as well as removing too little.
 */
using DebugTools.Demo;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Demo;
using QuorCasual.Game.Feedback;

namespace Quor.Game.Tests.Board;

/// <summary>
/// What subscribes to taps and effect sounds as tiles and effects come and go is called as a multicast event calls,
/// and leaves without allocating.
/// </summary>
public class LeavingSubscribersTests : BoardFixture
{
    private static TamblinInputManager MakeInput()
    {
        var o = new SceneObject("Input");
        o.Add<ScreenRaycaster>();
        return o.Add<TamblinInputManager>();
    }

    /// <summary>Handlers named by letter, in subscription order; a minus takes the letter's last subscription out.</summary>
    [Theory]
    [InlineData("a b", "a b")]
    [InlineData("a b a", "a b a")]
    [InlineData("a b a -a", "a b")]
    [InlineData("a b -a", "b")]
    [InlineData("a -a -a", "")]
    public void A_tap_reaches_its_handlers_in_subscription_order(string subscriptions, string expected)
    {
        var input = MakeInput();
        var calls = new List<string>();
        var handlers = new Dictionary<string, Action<InputEventArgs>>();
        // Keeps one delegate for each letter, so that a minus removes the very instance a plus
        // added. A new lambda on each call would capture its own closure, compare as different and
        // never be found by the removal.
        Action<InputEventArgs> Handler(string name) =>
            handlers.TryGetValue(name, out var h) ? h : handlers[name] = _ => calls.Add(name);
        foreach (var s in subscriptions.Split(' '))
        {
            // The slice drops the minus sign. For "a b a -a" the last "a" goes and "a b" is left;
            // for "a -a -a" the second removal finds nothing and is ignored, so the tap reaches
            // nobody.
            if (s.StartsWith('-')) input.Tap -= Handler(s[1..]);
            else input.Tap += Handler(s);
        }
        var selection = new SceneObject("Tapped");
        input.HandleOnGestureEvent(new Gesture { Kind = GestureKind.Tap, Selection = selection });
        Assert.Equal(expected, string.Join(" ", calls));
    }

    [Fact]
    public void A_tile_tap_animation_leaves_the_taps_without_allocating()
    {
        var input = MakeInput();
        // Counts are compared with this starting value, so subscribers that were there before do
        // not matter.
        var before = input.tap.Count;
        new SceneObject("Warm").Add<LaunchAnimOnTileTap>().SceneObject.Destroy();
        // Destroy is given a step before its outcome counts, whereas the DestroyImmediate below is
        // checked straight away. That is why the measured removal uses the immediate form: the
        // unsubscribing falls between the two byte readings.
        host.Step();
        var tapped = new SceneObject("Tapped").Add<LaunchAnimOnTileTap>();
        var other = new SceneObject("Other").Add<LaunchAnimOnTileTap>();
        Assert.Equal(before + 2, input.tap.Count);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        World.Current.DestroyImmediate(tapped.SceneObject);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal(before + 1, input.tap.Count);
        other.SceneObject.Destroy();
        host.Step();
        Assert.Equal(before, input.tap.Count);
    }

    /// <summary>An effect that stands still: only its sounds are asked for.</summary>
    private sealed class StillEffect : DestroyEffect
    {
        public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters) { }
    }

    /// <summary>
    /// The position in the sounds list is the step number that RequestSFX asks for, so an empty
    /// string marks a step without a sound.
    /// </summary>
    private static DestroyEffect MakeEffect(string name, params string[] sounds)
    {
        var o = new SceneObject(name);
        var effect = o.Add<StillEffect>();
        o.Add<DestroyEffectSound>().destroyEffectAudioEvents = sounds.ToList();
        return effect;
    }

    [Fact]
    public void An_effect_plays_its_own_sound_steps_only_and_its_sound_leaves_without_allocating()
    {
        var played = new List<string>();
        void Sent(string name, EventOption option) => played.Add(name);
        // The event is static and outlives the test, so the handler is taken out in the finally
        // block even when an assertion fails.
        AudioEventsBroadcaster.EventSent += Sent;
        try
        {
            MakeEffect("Warm", "w").SceneObject.Destroy();
            host.Step();
            var line = MakeEffect("Line", "Line_Launch", "");
            var bomb = MakeEffect("Bomb", "Bomb_Launch", "Bomb_Explosion");
            // Four requests give two sounds: step 1 of the line is an empty name, and step 2 of
            // the bomb lies past its two entries. Neither effect answers the other's request, or
            // the list would hold more names.
            line.RequestSFX(0);
            line.RequestSFX(1);
            bomb.RequestSFX(1);
            bomb.RequestSFX(2);
            Assert.Equal(["Line_Launch", "Bomb_Explosion"], played);

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            World.Current.DestroyImmediate(line.SceneObject);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.Equal(0, bytes);
            // The bomb must still be heard after the line's sound component has left the
            // subscriptions.
            bomb.RequestSFX(0);
            Assert.Equal(["Line_Launch", "Bomb_Explosion", "Bomb_Launch"], played);
        }
        finally
        {
            AudioEventsBroadcaster.EventSent -= Sent;
        }
    }
}

/// <summary>A copy of a tile's graphics (flying to a new power tile, say) goes without touching the tile's subscriptions.</summary>
public class CopiedTileGraphicsTests : BoardFixture
{
    [Fact]
    public void A_copy_of_a_tile_model_goes_without_allocating_and_the_tile_stays_subscribed()
    {
        // No spawners: nothing refills the board.
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        var tile = demo.grid[3, 3]!.Tile!;
        var model = tile.tileModelTransform!.Owner;
        var feedback = model.GetInChildren<QuorNormal_EffectsController>(true)!;
        Assert.True(feedback.IsSubscribed);
        // One copy is made and destroyed before measuring, so that one-time allocations are not
        // charged to the second copy.
        World.Current.DestroyImmediate(World.Current.Instantiate(model, null));

        var copy = World.Current.Instantiate(model, null);
        // The copy starts without a subscription of its own, so its removal has nothing to take
        // out; the last assertion checks that it does not take out the tile's instead.
        Assert.False(copy.GetInChildren<QuorNormal_EffectsController>(true)!.IsSubscribed);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        World.Current.DestroyImmediate(copy);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.True(feedback.IsSubscribed);
    }
}

/// <summary>Claims that effects hold on tiles go with the tiles, once for each effect alive, and an effect goes without allocating.</summary>
public class EffectClaimsTests : BoardFixture
{
    private sealed class Claimer : QuorDestroyEffect
    {
        public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters) { }
    }

    /// <summary>Effects alive when the tile goes, the claims on it, and those left after.</summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 1, 0)]
    public void A_tile_that_goes_loses_one_claim_for_each_effect_alive(int effects, int claims, int left)
    {
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        // One effect that came and went before: only those alive count.
        new SceneObject("Gone").Add<Claimer>().SceneObject.Destroy();
        // Lets the destroyed effect really go before the live ones are made and counted.
        host.Step();
        for (var i = 0; i < effects; i++) new SceneObject("Effect " + i).Add<Claimer>();
        var tile = demo.grid[3, 3]!.Tile!;
        var other = demo.grid[3, 4]!.Tile!;
        // The same tile is added several times on purpose: each entry is one claim. With one
        // effect and two claims one entry stays; with three effects and one claim the removal runs
        // out of entries and ends at zero.
        for (var i = 0; i < claims; i++) QuorDestroyEffect.alreadyHitByEffectTile.Add(tile);
        // A claim on a neighbouring tile, which must survive whatever number of effects is alive.
        QuorDestroyEffect.alreadyHitByEffectTile.Add(other);
        tile.DestroyGameObject();
        host.Step();
        // Counts by reference, so that no equality defined on tiles can affect the result once the
        // tile has been destroyed.
        Assert.Equal(left, QuorDestroyEffect.alreadyHitByEffectTile.Count(t => ReferenceEquals(t, tile)));
        Assert.Contains(other, QuorDestroyEffect.alreadyHitByEffectTile);
    }

    [Fact]
    public void An_effect_goes_without_allocating()
    {
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        World.Current.DestroyImmediate(new SceneObject("Warm").Add<Claimer>().SceneObject);
        var first = new SceneObject("First").Add<Claimer>();
        // A second effect stays alive during the measurement, so the first one leaves while
        // another remains.
        var second = new SceneObject("Second").Add<Claimer>();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        World.Current.DestroyImmediate(first.SceneObject);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        second.SceneObject.Destroy();
    }
}
