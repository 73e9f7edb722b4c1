/*
 * Checks how ObjectAllocator hands objects out and takes them back through one pool per exact
 * type. The pools live in a dictionary owned by the caller, so the tests can look into _pools or
 * plant a pool there. Objects from Alloc come back through Release, while those from AllocTemp
 * stay listed until Update or a clearing ClearAll returns them. The last test runs the same cycle
 * on the static QelAllocator.
 */
using static QelLibs.EObjectPoolClearMode;

namespace QelLibs.Tests;

public class ObjectAllocatorTests
{
    private readonly Dictionary<Type, IObjectPool> _pools = [];
    private readonly ObjectAllocator _allocator = new();

    public ObjectAllocatorTests() => _allocator.InitPoolDictionary(_pools, "");

    /// <summary>
    /// Throws if no List&lt;int&gt; has been allocated or released yet, because the pool is
    /// registered only on first use.
    /// </summary>
    private int IdleLists => ((BasePool<List<int>>)_pools[typeof(List<int>)]).CacheCnt;

    [Fact]
    public void Pools_are_added_to_the_callers_registry_and_serve_their_exact_type()
    {
        var list = _allocator.Alloc<List<int>>();

        Assert.True(_allocator.Release(list));
        Assert.False(_allocator.Release(list));
        // No pool is registered for DerivedList, and the one for its base type does not take it.
        Assert.False(_allocator.Release(new DerivedList()));
        Assert.False(_allocator.Release(null));
        Assert.Equal(1, IdleLists);
        Assert.Same(list, _allocator.Alloc<List<int>>());
        Assert.Equal("Unknown", _allocator.Name);

        // A pool of the wrong element type under this key must fail loudly instead of handing out
        // a plain list.
        _pools[typeof(DerivedList)] = new BasePool<List<int>>();
        Assert.Throws<InvalidCastException>(_allocator.Alloc<DerivedList>);
    }

    [Fact]
    public void Temporaries_go_back_once_at_the_update_and_in_order()
    {
        var (first, second) = (_allocator.AllocTemp<List<int>>(), _allocator.AllocTemp<List<int>>());
        // A temporary cannot be released by hand, otherwise the update would return it a second
        // time.
        Assert.False(_allocator.Release(first));

        _allocator.Update(0);
        // The update returns first and then second, so the pool, being last in first out, gives
        // second back first.
        Assert.Same(second, _allocator.Alloc<List<int>>());
        Assert.Same(first, _allocator.Alloc<List<int>>());

        _allocator.Update(0);
        Assert.Equal(0, IdleLists);
    }

    [Fact]
    public void A_failed_reset_at_the_update_leaves_listed_only_the_temporaries_not_yet_returned()
    {
        var (returned, failing, pending) =
            (_allocator.AllocTemp<Resettable>(), _allocator.AllocTemp<Resettable>(), _allocator.AllocTemp<Resettable>());
        failing.Fails = true;

        // The update returns the first object, then stops at the failing one, with the third still
        // listed.
        Assert.Throws<InvalidOperationException>(() => _allocator.Update(0));
        var owned = _allocator.Alloc<Resettable>();
        Assert.Same(returned, owned);

        // Does not throw although failing.Fails is still set, so the failed object has left the
        // list. Nor does it take back the first object, which now belongs to the caller.
        _allocator.Update(0);
        Assert.Same(pending, _allocator.Alloc<Resettable>());
        Assert.Equal(0, ((BasePool<Resettable>)_pools[typeof(Resettable)]).CacheCnt);

        failing.Fails = false;
        Assert.True(_allocator.Release(owned));
        Assert.True(_allocator.Release(failing));
    }

    /// <summary>
    /// One temporary and one idle list exist before the clear. None leaves the temporary out until
    /// the update (1, then 2) and PerformanceFirst returns it at once and keeps both. A temporary
    /// returned only after SyncFirst or MemoryFirst would show up as 1 after the update.
    /// </summary>
    [Theory]
    [InlineData(None, 1, 2)]
    [InlineData(PerformanceFirst, 2, 2)]
    [InlineData(SyncFirst, 0, 0)]
    [InlineData(MemoryFirst, 0, 0)]
    public void Clearing_returns_the_temporaries_before_it_clears_the_pools(EObjectPoolClearMode mode, int idle, int afterUpdate)
    {
        _allocator.AllocTemp<List<int>>();
        _allocator.Release(new List<int>());

        _allocator.ClearAll(mode);
        Assert.Equal(idle, IdleLists);

        _allocator.Update(0);
        Assert.Equal(afterUpdate, IdleLists);
    }

    [Fact]
    public void A_factory_may_allocate_a_new_type_while_the_pools_are_cleared()
    {
        var pool = new BasePool<DerivedList>();
        // The pool is filled before it gets its factory. A factory that had already run would have
        // registered List<int> early, and the clear would no longer add a type.
        pool.Init(0, 1);
        pool.Init(1, 1, () => [.. _allocator.Alloc<List<int>>()]);
        _pools[typeof(DerivedList)] = pool;

        // The factory adds the List<int> pool to the dictionary while the clear is going through
        // it, which would break a plain enumeration.
        _allocator.ClearAll(SyncFirst);

        Assert.Equal(2, _pools.Count);
    }

    [Fact]
    public void Taking_and_returning_makes_no_garbage() => Assert.Equal(0, Garbage.BytesInSteadyState(() =>
    {
        QelAllocator.Release(QelAllocator.Alloc<HashSet<int>>());
        QelAllocator.Release(new ServerInfo());
        QelAllocator.AllocTemp<List<int>>().Add(1);
        // Returns the temporary list, so that the next round finds it idle instead of allocating
        // another.
        QelAllocator.Update(0);
    }));

    private sealed class DerivedList : List<int>;

    private sealed class Resettable : IPoolable
    {
        public bool Fails { get; set; }

        public void OnPoolRecover()
        {
            if (Fails)
                throw new InvalidOperationException("reset failed");
        }
    }
}
