/*
 * Checks the bounds, the reuse order and the reset rules of BasePool<T> on pools that the tests
 * build themselves. An object goes in through Put, FreeByType or PutByType, is reset on the way
 * and becomes idle only if the pool accepts it; Get and GetObj hand it out again. CacheCnt tells
 * how many objects are idle, while Item counts its own resets and can be told to fail one, so both
 * sides of a return can be checked.
 */
using System.Collections;
using static QelLibs.EObjectPoolClearMode;

namespace QelLibs.Tests;

public class BasePoolTests
{
    /// <summary>
    /// A maximum of 0 sets no limit of zero: (0, 5) creates 5, whereas (2, 5) is cut to 2. Negative
    /// numbers create nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2)]
    [InlineData(0, 5, 5)]
    [InlineData(9, 5, 5)]
    [InlineData(-1, -1, 0)]
    public void Objects_are_created_ahead_within_the_bound_and_again_after_a_sync_clear(int maxCnt, int initCnt, int expected)
    {
        var created = new List<Item>();
        var pool = new BasePool<Item>();
        pool.Init(maxCnt, initCnt, () =>
        {
            created.Add(new());
            return created[^1];
        });
        Assert.Equal((expected, expected), (pool.CacheCnt, created.Count));

        // SyncFirst refills the pool through the same factory: with expected = 2, two new items
        // replace the old ones and four have been created in all.
        pool.ClearAll(SyncFirst);
        Assert.Equal((expected, 2 * expected), (pool.CacheCnt, created.Count));
        Assert.All(created, item => Assert.Equal(0, item.Resets));

        pool.ClearAll(MemoryFirst);
        pool.Init(0, 0);
        // Init without a factory keeps the earlier one. Get has to be the first argument, since it
        // makes the factory append the very item that the index then reads.
        Assert.Same(pool.Get(), created[2 * expected]);
    }

    [Fact]
    public void Reuse_is_last_in_first_out_and_a_double_release_is_refused_by_identity()
    {
        var pool = new BasePool<Item>();
        var (first, second) = (pool.Get(), pool.Get());

        Assert.True(pool.Put(first));
        Assert.True(pool.Put(second));
        // The refusal comes before any reset, which is why Resets stays at 1.
        Assert.False(pool.Put(first));
        Assert.Equal(1, first.Resets);

        Assert.Same(second, pool.Get());
        Assert.Same(first, pool.GetObj());
        Assert.True(pool.Put(first));
    }

    [Fact]
    public void A_full_pool_resets_the_object_and_forgets_it()
    {
        var pool = new BasePool<Item>();
        pool.Init(1, 1);
        var dropped = new Item();

        // Init has already filled the only place, so the object is reset but refused. It is
        // accepted once Get has made room, which shows that the refusal did not leave it marked as
        // idle.
        Assert.False(pool.FreeByType(dropped));
        Assert.Equal((1, 1), (pool.CacheCnt, dropped.Resets));

        pool.Get();
        Assert.True(pool.FreeByType(dropped));
    }

    [Fact]
    public void An_object_whose_reset_fails_is_not_kept_and_can_be_returned_later()
    {
        var pool = new BasePool<Item>();
        var item = new Item { Fails = true };

        Assert.Equal("reset failed", Assert.Throws<InvalidOperationException>(() => pool.Put(item)).Message);
        Assert.Equal(0, pool.CacheCnt);

        item.Fails = false;
        Assert.True(pool.Put(item));
        Assert.Same(item, pool.Get());
    }

    [Fact]
    public void Null_and_objects_of_another_type_are_refused()
    {
        var pool = new BasePool<Item>();

        Assert.False(pool.Put(null));
        Assert.Throws<InvalidCastException>(() => pool.Put("text"));
        // The empty pool has to create an Item to answer this. It is no string, so the caller gets
        // null and the item stays idle, hence the count of 1.
        Assert.Null(pool.GetObj<string>());
        Assert.Equal(1, pool.CacheCnt);
        Assert.IsType<Item>(pool.GetObj<IPoolable>());
    }

    [Fact]
    public void The_type_decides_how_an_object_is_reset_and_whether_a_performance_clear_keeps_it()
    {
        Check(new List<int> { 1 }, emptied: true, kept: true);
        Check(new HashSetExt<int> { 1 }, emptied: true, kept: true);
        Check(new DictionaryExt<int, int> { [1] = 1 }, emptied: true, kept: true);
        Check(new Dictionary<int, int> { [1] = 1 }, emptied: true, kept: false);
        Check(new HashSet<int> { 1 }, emptied: true, kept: false);
        Check(new Queue<int>([1]), emptied: false, kept: false);
        Check(new SelfResettingList { 1 }, emptied: false, kept: true);

        // The type stands in both tuples only so that a failed comparison names it.
        static void Check<T>(T obj, bool emptied, bool kept) where T : class, IEnumerable, new()
        {
            var pool = new BasePool<T>();
            pool.PutByType(obj);
            pool.ClearAll(PerformanceFirst);
            Assert.Equal((typeof(T), emptied, kept), (typeof(T), !obj.Cast<object>().Any(), pool.CacheCnt == 1));
        }
    }

    private sealed class SelfResettingList : List<int>, IPoolable
    {
        /// <summary>
        /// Does nothing on purpose: the element that survives proves that an object's own reset
        /// takes precedence over the clearing of lists.
        /// </summary>
        public void OnPoolRecover() { }
    }

    // All items are equal by value, so that a pool that compared them so would fail.
    private sealed class Item : IPoolable
    {
        public int Resets { get; private set; }

        public bool Fails { get; set; }

        public void OnPoolRecover()
        {
            // Counted before the throw, so that a failed reset is counted too.
            Resets++;
            if (Fails)
                throw new InvalidOperationException("reset failed");
        }

        public override bool Equals(object? obj) => obj is Item;

        public override int GetHashCode() => 0;
    }
}
