/*
 * Measures that a warmed-up frame of emits and ticks allocates no managed memory, across the
 * direct bus, the net hub, both frame queues and the pooled processor. Frame drives them all once
 * and the listeners add to sum, which proves that the calls did arrive.
 */
using Google.Protobuf.WellKnownTypes;

namespace QelLibs.Tests;

public class EventAllocationTests
{
    [Fact]
    public void Emits_and_ticks_allocate_nothing_once_the_queues_have_grown()
    {
        var sum = 0L;
        void Listener(int number, EventId id, string text) => sum += number + (int)id + text.Length;
        var bus = new BaseEventMgr<EventId>();
        var hub = new NetEventMgr();
        var delayed = new FrameDelayEvent<EventId>();
        var deferred = new FrameEvent<EventId>();
        var processor = new FrameProcessor<List<int>>(1, 2, 2);
        var message = new Int32Value { Value = 3 };
        bus.AddListener<int, EventId, string>(EventId.A, Listener);
        hub.AddListener<Int32Value>(received => sum += received.Value);
        delayed.AddListener<int, EventId, string>(EventId.A, Listener);
        deferred.AddListener<int, EventId, string>(EventId.A, Listener);
        processor.RegCallback(item => sum += item[0]);

        void Frame()
        {
            bus.Emit(EventId.A, 1, EventId.B, "c");
            hub.Emit<Int32Value>(message);
            delayed.Emit(EventId.A, default, 1, EventId.B, "c");
            delayed.FixUpdate();
            deferred.Emit(EventId.A, 1, EventId.B, "c");
            deferred.FixUpdate();
            deferred.Emit(EventId.A, 1, EventId.B, "c");
            deferred.Update(0);
            // The list has to come back from the pool emptied: left filled, it would outgrow its
            // capacity within the 99 frames and allocate.
            processor.AddItem()!.Add(3);
            processor.FixUpdate();
        }

        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 99; i++)
            Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Six deliveries per frame are worth 3 each: 1 + 1 for EventId.B + 1 for the length of
        // "c", or the value 3 itself.
        Assert.Equal(100 * 6 * 3, sum);
    }
}
