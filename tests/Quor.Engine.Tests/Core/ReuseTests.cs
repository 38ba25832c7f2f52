/*
 * Checks three promises behind reusing scene trees: ResetStarts makes a used tree receive the
 * calls a new one gets, it refuses an active tree, and an object with an OnHostDestroy handler can
 * move out of a tree being destroyed. Each test opens its HeadlessHost first, because scene
 * objects are created without naming a world and ResetStarts is reached through World.Current.
 * Calls are compared through Recorder journals, and Caller lets a test act from inside a chosen
 * phase of a stepped frame.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

/// <summary>What pools rely on: a used tree that starts again like a new one, and objects lent to a tree that leave it when it goes.</summary>
public class ReuseTests
{
    public static TheoryData<string> Phases => new() { "between frames", "update", "routine", "late update" };

    private sealed class Caller : Component
    {
        public Action? OnUpdateOnce, OnLateOnce;

        protected internal override void OnUpdate()
        {
            // The field is emptied before the call, so the action runs in one update only, and an
            // action that sets the field again keeps its new value.
            var a = OnUpdateOnce;
            OnUpdateOnce = null;
            a?.Invoke();
        }

        protected internal override void OnLateUpdate()
        {
            var a = OnLateOnce;
            OnLateOnce = null;
            a?.Invoke();
        }
    }

    private static System.Collections.IEnumerator AfterAFrame(Action a)
    {
        // StartRoutine runs a routine up to its first yield at once, so this wait is what moves
        // the action into the routine phase of a later step.
        yield return null;
        a();
    }

    /// <summary>Journals of a new tree and of a used one started again, each activated in the phase given, from then on.</summary>
    [Theory]
    [MemberData(nameof(Phases))]
    public void A_used_tree_started_again_gets_the_calls_a_new_one_gets(string phase)
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("caller").Add<Caller>();
        host.Step();

        // Hands the show function to the chosen phase, then steps. Only "between frames" builds or
        // activates the tree right here; the other phases do it during the first of the three
        // steps.
        List<string> Run(Func<List<string>, SceneObject> show)
        {
            var journal = new List<string>();
            void Go() => show(journal);
            switch (phase)
            {
                case "between frames": Go(); break;
                case "update": caller.OnUpdateOnce = Go; break;
                case "routine": caller.StartRoutine(AfterAFrame(Go)); break;
                default: caller.OnLateOnce = Go; break;
            }
            host.Step(3);
            // Fixed steps follow the clock, which is at another time in each run.
            return journal.Where(e => !e.EndsWith(".fixed")).ToList();
        }

        var fresh = Run(j =>
        {
            var o = new SceneObject("fresh");
            o.Add(new Recorder { Journal = j, Label = "root" });
            new SceneObject("child", o.Transform).Add(new Recorder { Journal = j, Label = "child" });
            // Drops what was written while the tree was being built, since a used tree is not
            // built a second time.
            j.Clear();
            return o;
        });

        var used = new SceneObject("used");
        var rootRecorder = used.Add(new Recorder { Label = "root" });
        var childRecorder = new SceneObject("child", used.Transform).Add(new Recorder { Label = "child" });
        host.Step(2);
        used.SetActive(false);
        var again = Run(j =>
        {
            // The journal is attached before activation, so it holds only what the restarted tree
            // receives. ResetStarts must come before SetActive, as it throws for an active tree.
            rootRecorder.Journal = childRecorder.Journal = j;
            World.Current.ResetStarts(used);
            used.SetActive(true);
            j.RemoveAll(e => e.EndsWith(".enable"));
            return used;
        });

        Assert.Equal(fresh.Where(e => !e.EndsWith(".enable")), again);
        // Without this, two journals that both lacked the start call would still compare as equal.
        Assert.Contains("root.start", again);
    }

    [Fact]
    public void Only_an_inactive_tree_can_start_again()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var child = new SceneObject("c", o.Transform);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => World.Current.ResetStarts(o));
        o.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => World.Current.ResetStarts(new SceneObject("active")));
        // The parent is the inactive object from above; the test passes here by not throwing.
        World.Current.ResetStarts(child.Parent!);
    }

    public static TheoryData<string, bool> Lendings => new()
    {
        // what is destroyed, whether the lent object is still alive afterwards
        { "host", true },
        { "host's parent", true },
        { "lent object", false },
        { "host, handler leaves it in place", false },
        { "host, handler throws", false },
    };

    [Theory]
    [MemberData(nameof(Lendings))]
    public void An_object_lent_to_a_tree_leaves_it_when_the_tree_goes(string destroyed, bool survives)
    {
        using var host = new HeadlessHost();
        var home = new SceneObject("home");
        var top = new SceneObject("top");
        var hostObj = new SceneObject("host", top.Transform);
        var sibling = new SceneObject("sibling", hostObj.Transform);
        var lent = new SceneObject("lent", hostObj.Transform);
        var inner = new SceneObject("inner", lent.Transform);
        var released = 0;
        // The end of the case name picks what the handler does after counting itself: throw, leave
        // the object in place, or switch it off and move it to the home object.
        lent.OnHostDestroy = o =>
        {
            released++;
            if (destroyed.EndsWith("throws")) throw new InvalidOperationException("no");
            if (destroyed.EndsWith("in place")) return;
            o.SetActive(false);
            o.SetParent(home, keepWorld: false);
        };
        var target = destroyed switch
        {
            "host's parent" => top,
            "lent object" => lent,
            _ => hostObj,
        };
        World.Current.Destroy(target);
        host.Step();

        Assert.Equal(survives, lent.IsAlive());
        Assert.Equal(survives, inner.IsAlive());
        // The handler answers the loss of the host, so destroying the lent object itself leaves
        // the count at 0.
        Assert.Equal(destroyed == "lent object" ? 0 : 1, released);
        Assert.False(sibling.IsAlive() && target != lent);
        if (survives) Assert.Same(home, lent.Parent);
        // A throwing handler does not break the step: it leaves a log line, and the lent object
        // goes with its host.
        Assert.Equal(destroyed.EndsWith("throws"), host.Log.Lines.Any(l => l.Text.Contains("Releasing 'lent' from")));
    }
}
