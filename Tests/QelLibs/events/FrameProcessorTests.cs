/*
 * Pins FrameProcessor: its budgeted and full passes, the pool it may own, and what callbacks may
 * do to it during a pass. Process writes an item's name into _calls and the recover handler set up
 * by Create writes "-" and the name, so "a-a" means processed, then handed back. The constructor
 * sets up the static QelAllocator before each test, as borrowed processors are released to it.
 */
namespace QelLibs.Tests;

public class FrameProcessorTests
{
    private string _calls = "";

    public FrameProcessorTests() => QelAllocator.Init([]);

    [Fact]
    public void Items_wait_for_a_callback_and_then_follow_the_budget()
    {
        var processor = new FrameProcessor<Item>();
        for (var i = 0; i < 45; i++)
            processor.Enqueue(new Item());
        Assert.Equal([0, 0], [processor.FixUpdate(), processor.Update(0)]);

        processor.RegCallback(Process);
        // Without an argument Update keeps to the budget like FixUpdate; Update(0) below drains
        // the rest.
        Assert.Equal([10, 10], [processor.FixUpdate(), processor.Update()]);
        Assert.Equal("队列: 25 | 速率: 10/帧 | 总计: 20", processor.GetStatus());
        Assert.Equal([25, 45], [processor.Update(0), processor.TotalProcessed]);
    }

    /// <summary>
    /// The pool is filled with max * maxDelay items, 5 * 4 = 20, and with at least one when the
    /// product is 0.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 4, 20)]
    [InlineData(1, 0, 10, 1)]
    public void Its_own_pool_is_filled_ahead_and_gets_each_item_back_blank(int min, int max, int maxDelay, int expectedAhead)
    {
        var createdBefore = Item.CreatedCount;
        var processor = new FrameProcessor<Item>(min, max, maxDelay);
        processor.RegCallback(Process);
        // On a processor built by constructor this keeps both the pool and the callback, as the
        // calls below show.
        processor.OnPoolRecover();

        var item = processor.AddItem()!;
        item.Name = "a";
        processor.Update(0);

        Assert.Same(item, processor.AddItem());
        Assert.Equal(("a", "", expectedAhead), (_calls, item.Name, Item.CreatedCount - createdBefore));

        // Init takes away the pool, so AddItem returns null, but the item added just above stays
        // queued.
        processor.Init(min, max, maxDelay, Process, null);
        Assert.Null(processor.AddItem());
        Assert.Equal(1, processor.QueueSize);
    }

    [Fact]
    public void A_borrowed_processor_hands_every_item_back_and_returns_to_the_allocator_blank()
    {
        var processor = Create(Process, "abcd");
        Assert.Null(processor.AddItem());

        processor.FixUpdate();
        // The budget of 2 has covered a and b. Release hands c and d back unprocessed.
        QelAllocator.Release(processor);
        Assert.Equal("a-ab-b-c-d", _calls);

        Assert.Same(processor, QelAllocator.Alloc<FrameProcessor<Item>>());
        processor.Enqueue(new Item());
        Assert.Equal((0, 0, 1), (processor.Update(0), processor.TotalProcessed, processor.QueueSize));
    }

    /// <summary>
    /// A pass covers the items present at its start, so newly enqueued ones wait. A clear hands b
    /// back before the running a, and unregistering leaves b queued.
    /// </summary>
    [Theory]
    [InlineData("enqueue", "a-ab-b", 2, 2)]
    [InlineData("clear", "a-b-a", 1, 0)]
    [InlineData("unregister", "a-a", 1, 1)]
    public void A_callback_may_change_its_processor_during_a_pass(string change, string expected, int processed, int waiting)
    {
        var processor = Create(null, "ab");
        processor.RegCallback(item =>
        {
            Process(item);
            if (change == "enqueue")
                processor.Enqueue(new Item());
            else if (change == "clear")
                processor.Clear();
            else
                processor.RegCallback(null);
        });

        // The tuple is evaluated from left to right, so Update has run before _calls and QueueSize
        // are read.
        Assert.Equal((processed, expected, waiting), (processor.Update(0), _calls, processor.QueueSize));
    }

    [Fact]
    public void A_throwing_callback_loses_only_its_own_item()
    {
        var processor = Create(_ => throw new TimeoutException(), "ab");

        Assert.Throws<TimeoutException>(() => processor.FixUpdate());
        // The item that threw has left the queue but is neither handed back nor counted.
        Assert.Equal(("", 1, 0), (_calls, processor.QueueSize, processor.TotalProcessed));
    }

    private void Process(Item item) => _calls += item.Name;

    private FrameProcessor<Item> Create(Action<Item>? onProcess, string names)
    {
        var processor = FrameProcessor<Item>.Create(2, 2, 2, onProcess, item => _calls += $"-{item.Name}");
        foreach (var name in names)
            processor.Enqueue(new Item { Name = $"{name}" });
        return processor;
    }

    private sealed class Item : IPoolable
    {
        public Item() => CreatedCount++;

        /// <summary>
        /// Static and shared by the tests of this class, so tests compare differences rather than
        /// totals.
        /// </summary>
        public static int CreatedCount { get; private set; }

        public string Name { get; set; } = "";

        public void OnPoolRecover() => Name = "";
    }
}
