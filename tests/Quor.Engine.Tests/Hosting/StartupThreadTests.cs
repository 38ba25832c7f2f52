using Quor.Engine.Hosting;

namespace Quor.Engine.Tests.Hosting;

/// <summary>Start-up work on its own thread, handing calls back to the thread that joins it.</summary>
public class StartupThreadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Joins on a thread of the test's own, failing the test instead of hanging when the join never returns.</summary>
    private static Exception? JoinWithin(StartupThread startup, out int joiningThread)
    {
        Exception? thrown = null;
        var id = 0;
        var joiner = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            try { startup.Join(); }
            catch (Exception e) { thrown = e; }
        });
        joiner.Start();
        Assert.True(joiner.Join(Patience), "the join did not return");
        joiningThread = id;
        return thrown;
    }

    [Fact]
    public void Handed_over_calls_run_on_the_joining_thread_in_order_while_the_work_waits_for_each()
    {
        var log = new List<string>();
        var threads = new List<int>();
        StartupThread startup = null!;
        var workThread = 0;
        startup = new StartupThread(() =>
        {
            workThread = Environment.CurrentManagedThreadId;
            log.Add("work begins");
            startup.Run(() => { threads.Add(Environment.CurrentManagedThreadId); log.Add("first call"); });
            log.Add("after the first call");
            var answer = startup.Run(() => { threads.Add(Environment.CurrentManagedThreadId); return 42; });
            log.Add("answer " + answer);
            // A handed-over call that hands over in turn runs at once, where it is.
            startup.Run(() => startup.Run(() => { threads.Add(Environment.CurrentManagedThreadId); log.Add("nested call"); }));
            // Work the start-up passes to other threads runs there; only its own thread hands over.
            var inPlace = Task.Run(() =>
            {
                var here = Environment.CurrentManagedThreadId;
                return startup.Run(() => Environment.CurrentManagedThreadId) == here;
            }).Result;
            log.Add(inPlace ? "pool call ran in place" : "pool call was handed over");
            log.Add("work ends");
        });
        startup.Start();

        Assert.Null(JoinWithin(startup, out var joining));
        Assert.True(startup.IsEnded);
        Assert.False(startup.IsAbandoned);
        Assert.Equal(["work begins", "first call", "after the first call", "answer 42", "nested call", "pool call ran in place", "work ends"], log);
        Assert.Equal([joining, joining, joining], threads);
        Assert.NotEqual(joining, workThread);
        // Once the work has ended, a call runs at once on the caller's thread.
        Assert.Equal(Environment.CurrentManagedThreadId, startup.Run(() => Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void What_the_work_throws_is_thrown_by_the_join_and_what_a_handed_over_call_throws_reaches_the_work()
    {
        string? caught = null;
        StartupThread startup = null!;
        startup = new StartupThread(() =>
        {
            try
            {
                startup.Run(() => throw new FormatException("bad picture"));
            }
            catch (FormatException e)
            {
                caught = e.Message;
            }
            throw new InvalidDataException("the settings file is damaged");
        });
        startup.Start();

        var thrown = JoinWithin(startup, out _);
        Assert.Equal("bad picture", caught);
        var e = Assert.IsType<InvalidDataException>(thrown);
        Assert.Equal("the settings file is damaged", e.Message);
        // The work's own stack is kept in what the join throws.
        Assert.Contains(nameof(What_the_work_throws_is_thrown_by_the_join_and_what_a_handed_over_call_throws_reaches_the_work), e.StackTrace);
    }

    [Theory]
    [InlineData(false)] // the work is already waiting on a call when the main thread gives up
    [InlineData(true)]  // the work hands a call over only after the main thread has given up
    public void A_main_thread_that_gives_up_fails_every_handed_over_call_and_waits_for_the_work_to_end(bool late)
    {
        var handing = new ManualResetEventSlim();
        var given = new ManualResetEventSlim();
        Thread? work = null;
        var ran = false;
        var outcomes = new List<string>();
        StartupThread startup = null!;
        startup = new StartupThread(() =>
        {
            work = Thread.CurrentThread;
            if (late) given.Wait(Patience);
            handing.Set();
            for (var i = 0; i < 2; i++)
            {
                try { startup.Run(() => ran = true); outcomes.Add("ran"); }
                catch (InvalidOperationException e) { outcomes.Add(e.Message); }
            }
        });
        startup.Start();
        if (!late)
        {
            // The work's only wait after saying so is the one for its handed-over call.
            Assert.True(handing.Wait(Patience));
            Assert.True(SpinWait.SpinUntil(() => (work!.ThreadState & ThreadState.WaitSleepJoin) != 0, Patience));
        }

        var abandon = new Thread(() => startup.Abandon(new InvalidOperationException("the window could not be opened")));
        abandon.Start();
        if (late)
        {
            // Giving up waits for the work to end, so it has not returned while the work is held.
            Assert.False(abandon.Join(50));
            given.Set();
        }
        Assert.True(abandon.Join(Patience), "giving up did not return");

        Assert.True(startup.IsEnded);
        Assert.True(startup.IsAbandoned);
        Assert.False(ran);
        Assert.Equal(2, outcomes.Count);
        Assert.All(outcomes, o => Assert.Equal("the main thread gave up waiting for the start-up: the window could not be opened", o));
    }

    [Fact]
    public void The_work_cannot_join_itself()
    {
        Exception? thrown = null;
        StartupThread startup = null!;
        startup = new StartupThread(() =>
        {
            try { startup.Join(); }
            catch (InvalidOperationException e) { thrown = e; }
        });
        startup.Start();
        Assert.Null(JoinWithin(startup, out _));
        Assert.NotNull(thrown);
    }
}
