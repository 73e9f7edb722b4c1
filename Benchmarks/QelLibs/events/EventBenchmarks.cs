/*
 * Measures what it costs to send an event through each manager, against calling the listener
 * delegate directly. The constructor hooks up the listeners once, and each benchmark then sends
 * 256 events per invocation, which BenchmarkDotNet divides out to give the cost of one. Immediate
 * and Network only emit; the benchmarks after them also make one update call behind the loop,
 * whose cost is spread over the 256 events. The listeners add to one running sum that is not reset
 * between invocations.
 */
using BenchmarkDotNet.Attributes;
using Google.Protobuf.WellKnownTypes;
using QelLibs;

namespace Benchmarks;

/// <summary>The cost of one event, from its emit to its listener, on each manager. None may allocate.</summary>
public class EventBenchmarks
{
    private const int EventsPerTick = 256;
    private const EQelEventId Id = EQelEventId.KilledEnemy;

    private readonly BaseEventMgr<EQelEventId> _bus = new();
    private readonly NetEventMgr _hub = new();
    private readonly FrameDelayEvent<EQelEventId> _delayed = new();
    private readonly FrameEvent<EQelEventId> _deferred = new();
    private readonly FrameProcessor<Item> _processor = new(EventsPerTick, EventsPerTick, 1);
    private readonly Int32Value _message = new() { Value = 1 };
    /// <summary>
    /// Held in a field so that the benchmarks reuse one delegate: a lambda made inside a loop could
    /// show up as an allocation of the manager.
    /// </summary>
    private readonly Action<int, long, string> _listener;
    private long _sum;

    public EventBenchmarks()
    {
        // An event adds its number, 1 and the 3 letters of "hit", so one DirectCall invocation
        // adds 32,640 + 256 × 4 = 33,664.
        _listener = (number, amount, text) => _sum += number + amount + text.Length;
        _bus.AddListener(Id, _listener);
        _hub.AddListener<Int32Value>(message => _sum += message.Value);
        _delayed.AddListener(Id, _listener);
        _deferred.AddListener(Id, _listener);
        _deferred.InitEvent(Id, EventsPerTick, EventsPerTick, 1);
        _processor.RegCallback(item => _sum += item.Number);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = EventsPerTick)]
    public long DirectCall()
    {
        for (var i = 0; i < EventsPerTick; i++)
            _listener(i, 1L, "hit");
        return _sum;
    }

    [Benchmark(OperationsPerInvoke = EventsPerTick)]
    public void Immediate()
    {
        for (var i = 0; i < EventsPerTick; i++)
            _bus.Emit(Id, i, 1L, "hit");
    }

    [Benchmark(OperationsPerInvoke = EventsPerTick)]
    public void Network()
    {
        for (var i = 0; i < EventsPerTick; i++)
            _hub.Emit<Int32Value>(_message);
    }

    [Benchmark(OperationsPerInvoke = EventsPerTick)]
    public void Delayed()
    {
        // The first argument runs through 0, 1, 2 and 3, which gives 64 events of each before the
        // single FixUpdate.
        for (var i = 0; i < EventsPerTick; i++)
            _delayed.Emit(Id, DelayInfo.Create(i % 4, false, 0), i, 1L, "hit");
        _delayed.FixUpdate();
    }

    [Benchmark(OperationsPerInvoke = EventsPerTick)]
    public void DeferredLimitedPass()
    {
        EmitDeferred();
        _deferred.FixUpdate();
    }

    [Benchmark(OperationsPerInvoke = EventsPerTick)]
    public void DeferredFullPass()
    {
        EmitDeferred();
        _deferred.Update(0);
    }

    [Benchmark(OperationsPerInvoke = EventsPerTick)]
    public void Processor()
    {
        for (var i = 0; i < EventsPerTick; i++)
            _processor.AddItem()!.Number = i;
        _processor.FixUpdate();
    }

    private void EmitDeferred()
    {
        for (var i = 0; i < EventsPerTick; i++)
            _deferred.Emit(Id, i, 1L, "hit");
    }

    private sealed class Item
    {
        public int Number { get; set; }
    }
}
