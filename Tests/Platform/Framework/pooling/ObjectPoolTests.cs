/*
 * Checks when a pool lets go of its objects, with room for 2, a sweep every 10 seconds and expiry
 * after 25 unused. Items write their name to _released when the pool drops them, so that list
 * shows both which went and in what order.
 */
namespace Qel.Framework.Tests;

public class ObjectPoolTests : FrameworkFixture
{
    private readonly List<string> _released = [];
    private readonly MultiSpawnPool<Item> _pool;

    public ObjectPoolTests() => _pool = Root.Add<ObjectPoolComponent>()
        .CreateMultiSpawnPool<Item>("Items", autoReleaseIntervalSeconds: 10, capacity: 2, expirySeconds: 25, priority: 0);

    [Fact]
    public void An_object_expires_at_the_first_sweep_after_it_has_been_unused_for_the_expiry_time()
    {
        var target = Register("a", spawned: true);
        // A second user of the same object, so it takes two calls of Unspawn to free it.
        Assert.True(_pool.TrySpawn("a", out _));
        _pool.Unspawn(target);
        Game.Step(100, 1);
        _pool.Unspawn(target);
        Assert.Throws<FrameworkException>(() => _pool.Unspawn(target));

        // Unused since second 100, it has waited only 20 at the sweep of second 120. It is due at
        // 125 but stays until the sweep at 130.
        Game.Step(29, 1);
        Assert.Empty(_released);
        Game.Step(1, 1);
        Assert.Equal(["a"], _released);
        Assert.False(_pool.TrySpawn("a", out _));
    }

    [Fact]
    public void A_full_pool_drops_the_longest_unused_but_neither_a_newcomer_nor_one_in_use()
    {
        var first = Register("used lately", spawned: true);
        Register("idle", spawned: false);
        // Time moves on before the first object is given back, which makes "idle" the longer
        // unused of the two.
        Game.Step();
        _pool.Unspawn(first);

        Register("busy", spawned: true);
        Assert.Equal(["idle"], _released);
        Register("also busy", spawned: true);
        // The pool is full of objects in use and the newcomer is spared, so it grows to 3.
        // Shutdown then releases all of them, used or not.
        Register("newcomer", spawned: false);
        Assert.Equal(["idle", "used lately"], _released);

        Base.Shutdown();
        Assert.Equal(["idle", "used lately", "busy", "also busy", "newcomer"], _released);
    }

    [Fact]
    public void One_target_registered_twice_is_unspawned_once_from_each_object()
    {
        var target = Register("a", spawned: true);
        _pool.Register(new Item("a", target, _released), spawned: true);

        // Each call must pick an object that still has a user; taking the first match twice would
        // fail on the second call.
        _pool.Unspawn(target);
        _pool.Unspawn(target);

        Assert.Equal([0, 0], _pool.Objects.Select(item => item.UserCount));
    }

    private object Register(string name, bool spawned)
    {
        var target = new object();
        _pool.Register(new Item(name, target, _released), spawned);
        return target;
    }

    private sealed class Item : PoolObject
    {
        private readonly List<string> _released;

        public Item(string name, object target, List<string> released)
        {
            Initialize(name, target);
            _released = released;
        }

        protected override void Release() => _released.Add(Name);
    }
}
