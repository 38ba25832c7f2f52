using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

/// <summary>A handler list calls exactly as a multicast delegate given the same subscriptions, and changes without allocating.</summary>
public class HandlerListTests
{
    /// <summary>A named handler; what it does the first time it runs is set per case.</summary>
    private sealed class Probe(string name, List<string> log)
    {
        public readonly string Name = name;
        public Action<Probe>? OnFirstRun;
        private bool ran;

        public void Run()
        {
            log.Add(Name);
            if (ran) return;
            ran = true;
            OnFirstRun?.Invoke(this);
        }
    }

    /// <summary>The two event stores driven through the same script.</summary>
    private interface IStore
    {
        void Add(Action a);
        void Remove(Action a);
        void Raise();
    }

    private sealed class MulticastStore : IStore
    {
        private Action? handlers;
        public void Add(Action a) => handlers += a;
        public void Remove(Action a) => handlers -= a;
        public void Raise() => handlers?.Invoke();
    }

    private sealed class ListStore : IStore
    {
        private readonly HandlerList<Action> handlers = new();
        public void Add(Action a) => handlers.Add(a);
        public void Remove(Action a) => handlers.Remove(a);
        public void Raise()
        {
            using var call = handlers.Begin();
            foreach (var h in call.Handlers) h();
        }
    }

    /// <summary>Removes with the ticket of the last subscription equal to the handler given, as a subscriber that keeps its tickets does.</summary>
    private sealed class TicketStore : IStore
    {
        private readonly HandlerList<Action> handlers = new();
        private readonly List<(Action Handler, int Ticket)> kept = new();
        public void Add(Action a) => kept.Add((a, handlers.AddTicketed(a)));
        public void Remove(Action a)
        {
            var i = kept.FindLastIndex(k => k.Handler.Equals(a));
            if (i < 0)
            {
                handlers.Remove(a);
                return;
            }
            var (handler, ticket) = kept[i];
            kept.RemoveAt(i);
            handlers.Remove(handler, ticket);
        }
        public void Raise()
        {
            using var call = handlers.Begin();
            foreach (var h in call.Handlers) h();
        }
    }

    // A script: "+a" subscribes a, "-a" unsubscribes it, "+ab"/"-ab" a combined a-then-b delegate, "!" raises,
    // "a:+c" makes a subscribe c the first time it runs, "a:-b" unsubscribe b, "a:!" raise again (nested), "a:x" throw.
    public static TheoryData<string> Scripts => new()
    {
        "+a +b +c ! -b !",
        "+a +b +a ! -a !",
        "+a +b +a -a -a -a !",
        "+a +ab +b ! -ab ! -ab !",
        "+a +b +c -bc ! -ab !",
        "a:+c +a +b ! !",
        "a:-b +a +b +c ! !",
        "b:-b +a +b +c ! !",
        "a:! +a +b ! !",
        "b:x +a +b +c ! -b !",
        "-a ! +a -b !",
        "+a +b +c +d +e -b -d ! -a +b ! -c -e -b !",
        "+a +b +c -b +bc -bc ! -a -c !",
        "+a +b +c +d -b -c +bc ! -bc !",
        "a:-b +a +b +c +d -c ! !",
        "b:+a +a +b +c -a ! !",
        "c:-a +a +b +c +d -b -d ! !",
        // Changes in call after call, each copying the array a call walks into the one an earlier call walked.
        "a:+d d:-b b:+e e:-c +a +b +c ! ! ! ! !",
        "a:! b:+d d:-a +a +b +c ! ! !",
        "b:! a:-c d:+a +a +b +c +d ! -a ! !",
        LongScript(),
    };

    /// <summary>Forty handlers, removed and added again in a scattered order between calls: holes, compaction and growth.</summary>
    private static string LongScript()
    {
        const string names = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789efgh";
        var tokens = new List<string>();
        foreach (var c in names) tokens.Add("+" + c);
        tokens.Add("!");
        for (var i = 1; i < names.Length; i += 3) tokens.Add("-" + names[i]);
        tokens.Add("!");
        for (var i = names.Length - 1; i >= 0; i -= 4) tokens.Add("-" + names[i]);
        for (var i = 1; i < names.Length; i += 6) tokens.Add("+" + names[i]);
        tokens.Add("!");
        for (var i = 0; i < names.Length; i += 2) tokens.Add("-" + names[i]);
        tokens.Add("!");
        return string.Join(" ", tokens);
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Calls_the_same_handlers_in_the_same_order_as_a_multicast_delegate(string script)
    {
        var expected = Play(script, new MulticastStore());
        Assert.Equal(expected, Play(script, new ListStore()));
        Assert.Equal(expected, Play(script, new TicketStore()));
    }

    private static string Play(string script, IStore store)
    {
        var log = new List<string>();
        var probes = new Dictionary<char, Probe>();
        Probe P(char c) => probes.TryGetValue(c, out var p) ? p : probes[c] = new Probe(c.ToString(), log);
        // A fresh delegate each time, as `+= Method` makes: removal must go by equality, not identity.
        Action D(string names)
        {
            Action? d = null;
            foreach (var c in names) d += P(c).Run;
            return d!;
        }
        void Nested(Probe _)
        {
            log.Add("(");
            store.Raise();
            log.Add(")");
        }
        foreach (var token in script.Split(' '))
        {
            if (token.Length > 2 && token[1] == ':')
            {
                var act = token[2..];
                P(token[0]).OnFirstRun = act switch
                {
                    "!" => Nested,
                    "x" => _ => throw new InvalidOperationException(),
                    _ when act[0] == '+' => _ => store.Add(D(act[1..])),
                    _ => _ => store.Remove(D(act[1..])),
                };
                continue;
            }
            switch (token[0])
            {
                case '+': store.Add(D(token[1..])); break;
                case '-': store.Remove(D(token[1..])); break;
                default:
                    log.Add("|");
                    try { store.Raise(); }
                    catch (InvalidOperationException) { log.Add("threw"); }
                    break;
            }
        }
        return string.Join(" ", log);
    }

    [ThreadStatic] private static List<string>? staticLog;
    private static void S() => staticLog!.Add("S");
    private static void U() => staticLog!.Add("U");

    // a = t.A, b = t.B, c = v.A, s and u static, e = t.Ext and f = v.Ext (static methods bound to t and v);
    // "+as" subscribes a combined a-then-s delegate.
    public static TheoryData<string> MixedScripts => new()
    {
        "+a +b +e +s +u +c +f ! -e ! -s ! -a -f ! -b -u -c !",
        "+s +u +s -s ! -u -s ! -s !",
        "+e +a +e -a ! -e ! -e !",
        "+a +e +b -b -e ! -a !",
        "+as +e +as -as ! -sa ! -as ! -e !",
        "+a +s +e +s -se ! -as !",
        "+f +c +e +a -c -f ! -a -e !",
    };

    [Theory]
    [MemberData(nameof(MixedScripts))]
    public void Removes_the_same_subscription_as_a_multicast_delegate_for_every_kind_of_handler(string script)
    {
        var expected = PlayMixed(script, new MulticastStore());
        Assert.Equal(expected, PlayMixed(script, new ListStore()));
        Assert.Equal(expected, PlayMixed(script, new TicketStore()));
    }

    private static string PlayMixed(string script, IStore store)
    {
        var log = staticLog = new List<string>();
        var t = new Target("t", log);
        var v = new Target("v", log);
        // Fresh delegates each time, as `+= Method` makes.
        Action One(char k) => k switch
        {
            'a' => t.A,
            'b' => t.B,
            'c' => v.A,
            's' => S,
            'u' => U,
            'e' => t.Ext,
            'f' => v.Ext,
            _ => throw new ArgumentException(k.ToString()),
        };
        Action D(string names)
        {
            Action? d = null;
            foreach (var k in names) d += One(k);
            return d!;
        }
        foreach (var token in script.Split(' '))
        {
            switch (token[0])
            {
                case '+': store.Add(D(token[1..])); break;
                case '-': store.Remove(D(token[1..])); break;
                default:
                    log.Add("|");
                    store.Raise();
                    break;
            }
        }
        return string.Join(" ", log);
    }

    [Fact]
    public void Subscribing_raising_and_unsubscribing_allocate_nothing_once_grown()
    {
        var list = new HandlerList<Action<int>>();
        var sum = 0;
        var handlers = new Action<int>[100];
        for (var i = 0; i < handlers.Length; i++) handlers[i] = v => sum += v;
        void Cycle()
        {
            foreach (var h in handlers) list.Add(h);
            using (var call = list.Begin())
                foreach (var h in call.Handlers) h(1);
            for (var i = handlers.Length - 1; i >= 0; i -= 2) list.Remove(handlers[i]);
            for (var i = 0; i < handlers.Length; i += 2) list.Remove(handlers[i]);
        }
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, list.Count);
        Assert.Equal(1100, sum);
    }

    /// <summary>
    /// A handler that unsubscribes and subscribes others while the list is called (a move's tiles coming and going)
    /// allocates nothing once the list has been called so before, and every call runs the handlers it began with.
    /// </summary>
    [Fact]
    public void Changes_during_calls_allocate_nothing_once_done_before()
    {
        var list = new HandlerList<Action<int>>();
        var runs = new int[40];
        var handlers = new Action<int>[runs.Length];
        for (var i = 0; i < handlers.Length; i++)
        {
            var k = i;
            handlers[i] = _ => runs[k]++;
        }
        var swapped = 1;
        // The first handler takes the second or the last one out and puts the other back, so each call sees a change.
        Action<int> swap = _ =>
        {
            list.Remove(handlers[swapped]);
            swapped = swapped == 1 ? handlers.Length - 1 : 1;
            list.Add(handlers[swapped]);
        };
        list.Add(swap);
        foreach (var h in handlers[..^1]) list.Add(h);
        void Call()
        {
            using var call = list.Begin();
            foreach (var h in call.Handlers) h(0);
        }
        Call();
        Call();
        Array.Clear(runs);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++) Call();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A call runs the handlers present when it began: the one it takes out, not the one it puts in.
        Assert.Equal((2, 2), (runs[1], runs[^1]));
        Assert.All(runs[2..^1].Append(runs[0]), n => Assert.Equal(4, n));
        Assert.Equal(handlers.Length, list.Count);
    }

    /// <summary>
    /// Subscribers that go one by one through their tickets (tiles leaving a board) close the holes they leave without
    /// allocating, for handlers of any type of argument: a class of the game's as well as a number.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unsubscribing_by_ticket_closes_holes_without_allocating(bool twoArguments)
    {
        var one = new HandlerList<Action<Subscriber>>();
        var two = new HandlerList<Action<Subscriber, int>>();
        var subscribers = new Subscriber[40];
        for (var i = 0; i < subscribers.Length; i++) subscribers[i] = new Subscriber();
        var tickets = new int[subscribers.Length];
        void Cycle()
        {
            for (var i = 0; i < subscribers.Length; i++)
                tickets[i] = twoArguments ? two.AddTicketed(subscribers[i].OnBoth, subscribers[i]) : one.AddTicketed(subscribers[i].OnOne, subscribers[i]);
            for (var i = 0; i < subscribers.Length; i++)
            {
                if (twoArguments) two.Remove(subscribers[i].OnBoth, tickets[i]);
                else one.Remove(subscribers[i].OnOne, tickets[i]);
            }
        }
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, twoArguments ? two.Count : one.Count);
    }

    /// <summary>
    /// Room made ahead, with subscriptions already in, takes as many again for the first time without allocating; the
    /// ones before and after it are called in subscription order and leave by their tickets.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(3, 100)]
    [InlineData(5, 4)]
    public void Room_made_ahead_takes_that_many_subscriptions_without_allocating(int before, int room)
    {
        var list = new HandlerList<Action<int>>();
        var order = new List<int>(before + room);
        var handlers = new Action<int>[before + room];
        for (var i = 0; i < handlers.Length; i++)
        {
            var k = i;
            handlers[i] = _ => order.Add(k);
        }
        var tickets = new int[handlers.Length];
        for (var i = 0; i < before; i++) tickets[i] = list.AddTicketed(handlers[i]);
        list.EnsureCapacity(handlers.Length);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = before; i < handlers.Length; i++) tickets[i] = list.AddTicketed(handlers[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        using (var call = list.Begin())
            foreach (var h in call.Handlers) h(0);
        Assert.Equal(Enumerable.Range(0, handlers.Length), order);
        for (var i = handlers.Length - 1; i >= 0; i--) list.Remove(handlers[i], tickets[i]);
        Assert.Equal(0, list.Count);
    }

    /// <summary>A subscriber whose handlers are made once, as a component keeps its own.</summary>
    private sealed class Subscriber
    {
        public readonly Action<Subscriber> OnOne;
        public readonly Action<Subscriber, int> OnBoth;

        public Subscriber()
        {
            OnOne = One;
            OnBoth = Both;
        }

        private void One(Subscriber s) { }
        private void Both(Subscriber s, int step) { }
    }
}

/// <summary>Handlers of different kinds: two methods on one object, the same method on two objects, an extension method bound to an object.</summary>
file sealed class Target(string name, List<string> log)
{
    public readonly string Name = name;
    public readonly List<string> Log = log;
    public void A() => Log.Add(Name + ".A");
    public void B() => Log.Add(Name + ".B");
}

file static class TargetExtensions
{
    public static void Ext(this Target t) => t.Log.Add(t.Name + ".Ext");
}
