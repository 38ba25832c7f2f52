/*
 * Tests the general object pool and the pool of lists. PoolManager keeps a pool per template; a
 * pool hands out copies, and a copy is busy while it is active, so the Take helper activates what
 * it receives and plain Instantiate calls leave it free. What happens when all copies are busy
 * depends on the template's actionWhenEmpty. ListPoolTests checks that recycled lists come back
 * emptied and in the order they went in.
 */
using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

public sealed class PoolTests : FoundationTest
{
    private readonly PoolManager manager;

    public PoolTests() => manager = PoolManager.Instance!;

    /// <summary>
    /// Without withPoolable, size and action are ignored, and the manager has to supply the
    /// settings itself.
    /// </summary>
    private static ObjectTemplate Template(string name, int size, Poolable.ACTION_WHEN_EMPTY action, bool withPoolable = true, bool withTimer = false) =>
        new(name, o =>
        {
            if (withPoolable)
            {
                var p = o.Add<Poolable>();
                p.poolSize = size;
                p.actionWhenEmpty = action;
            }
            if (withTimer) o.Add<DisableOnTime>();
        });

    private static SceneObject Take(PoolManager m, ObjectTemplate t)
    {
        var o = m.Instantiate(t)!;
        // Activation is what marks the copy as busy; left out, the next request could return the
        // same object.
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void Registering_makes_the_copies_inactive_under_the_pool_object_and_grows_when_all_are_busy()
    {
        var t = Template("Spark", 3, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        var pool = manager.Register(t, null);
        Assert.Equal("Pool Spark", pool.Name);
        Assert.Same(manager.SceneObject, pool.SceneObject.Parent);
        Assert.Equal(3, pool.pooledElements.Count);
        Assert.All(pool.pooledElements, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.All(pool.pooledElements, e => Assert.Same(pool.SceneObject, e.SceneObject.Parent));

        // Four requests against three copies force one extra, and the distinct count shows that no
        // busy copy was handed out twice.
        var handed = Enumerable.Range(0, 4).Select(_ => Take(manager, t)).ToList();
        Assert.Equal(4, handed.Distinct().Count());
        Assert.Equal(4, pool.pooledElements.Count);
        // Registering again returns the existing pool and adds no further copies.
        Assert.Same(pool, manager.Register(t, null));
        Assert.Equal(4, pool.pooledElements.Count);
    }

    [Fact]
    public void A_copy_that_is_not_activated_stays_free_and_is_handed_out_again()
    {
        var t = Template("Label", 2, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        Take(manager, t);
        Take(manager, t);
        var fresh = manager.Instantiate(t); // all busy: a third copy, left inactive
        // The third copy was not activated, so it is still free and comes back again, leaving the
        // pool at three.
        Assert.Same(fresh, manager.Instantiate(t));
        Assert.Equal(3, manager.GetPool(t, false)!.pooledElements.Count);
    }

    [Fact]
    public void Return_oldest_hands_out_the_longest_busy_copy_and_moves_it_back()
    {
        var t = Template("Bolt", 2, Poolable.ACTION_WHEN_EMPTY.RETURN_OLDEST);
        var x = Take(manager, t);
        var y = Take(manager, t);
        // x has been busy longest and goes to the back when reused, turning the order x, y into y,
        // x. The next request therefore gets y.
        Assert.Same(x, manager.Instantiate(t));
        Assert.Same(y, manager.Instantiate(t));
        Assert.Equal(2, manager.GetPool(t, false)!.pooledElements.Count);
    }

    [Fact]
    public void Return_null_gives_none_when_every_copy_is_busy()
    {
        var t = Template("Ring", 1, Poolable.ACTION_WHEN_EMPTY.RETURN_NULL);
        Take(manager, t);
        Assert.Null(manager.Instantiate(t, Vector3.One, Quaternion.Identity, getEnabled: true));
        // The generic form, which returns a component, must also pass on the null instead of
        // failing on a missing object.
        Assert.Null(manager.Instantiate<Poolable>(t));
    }

    [Fact]
    public void A_copy_given_back_by_its_timer_is_reused_before_a_new_one_is_made()
    {
        var t = Template("Flash", 1, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW, withTimer: true);
        var first = Take(manager, t);
        // No time is set on the timer, and its default has run out within 5.1 s. It deactivates
        // the copy, which is what gives it back.
        host.RunSeconds(5.1f);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, Take(manager, t));
        Assert.Single(manager.GetPool(t, false)!.pooledElements);
    }

    [Fact]
    public void A_template_without_pool_settings_starts_empty_and_its_copies_get_them()
    {
        var t = Template("Bare", 0, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW, withPoolable: false);
        var pool = manager.GetPool(t, true)!;
        Assert.Empty(pool.pooledElements);
        // Templates are told apart by object and not by name: a second template called "Bare" is
        // not registered.
        Assert.False(manager.IsRegister(new ObjectTemplate("Bare", _ => { })));
        var o = manager.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(2, 2, 2))!;
        Assert.NotNull(o.Get<Poolable>());
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.Single(pool.pooledElements);
    }

    [Fact]
    public void Initializers_register_their_templates_when_they_start()
    {
        var t = Template("Preloaded", 2, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        var init = new SceneObject("init").Add<PoolInitializer>();
        init.prefabsToRegister = new[] { t };
        // Adding the initializer registers nothing yet; that waits for its start in the next
        // frame.
        Assert.False(manager.IsRegister(t));
        host.Step();
        Assert.Equal(2, manager.GetPool(t, false)!.pooledElements.Count);
    }

    [Fact]
    public void Handing_out_and_giving_back_allocates_nothing_in_steady_state()
    {
        var t = Template("Hot", 4, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        var pool = manager.Register(t, null);
        // Warms up the pool before measuring. Zero bytes over the thousand calls also means that
        // no new copy was made.
        for (var i = 0; i < 10; i++) pool.GetElement(Vector3.One);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) pool.GetElement(Vector3.One, Quaternion.Identity);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public sealed class ListPoolTests : FoundationTest
{
    [Fact]
    public void Lists_come_back_oldest_first_and_empty()
    {
        var fresh = GenericListPool<int>.GetList();
        Assert.Empty(fresh);
        // Lists made outside the pool can be given to it as well.
        var a = new List<int> { 1, 2 };
        var b = new List<int> { 3 };
        GenericListPool<int>.RecycleList(a);
        GenericListPool<int>.RecycleList(b);
        // Balance matches the lists waiting inside: two after two returns, and back to 0 once both
        // are taken. The first GetList, from an empty pool, did not push it below zero.
        Assert.Equal(2, GenericListPool<int>.balance);
        Assert.Same(a, GenericListPool<int>.GetList());
        Assert.Same(b, GenericListPool<int>.GetList());
        // Both lists went in with items, so the pool is what emptied them.
        Assert.Empty(a);
        Assert.Empty(b);
        Assert.Equal(0, GenericListPool<int>.balance);
    }

    [Fact]
    public void Reuse_allocates_nothing_in_steady_state()
    {
        // Adding an item before recycling gives the list its storage. Clearing a list keeps its
        // capacity, so the Add calls in the loop need no new array.
        var warm = GenericListPool<string>.GetList();
        warm.Add("x");
        GenericListPool<string>.RecycleList(warm);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            var list = GenericListPool<string>.GetList();
            list.Add("y");
            GenericListPool<string>.RecycleList(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
