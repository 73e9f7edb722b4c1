/*
 * Checks that event managers pass on arguments for each supported number of parameters. Call picks
 * the generic method by its number of type parameters, and Listener builds a delegate of matching
 * shape that records what it receives in _calls. The tests compare that record with the arguments
 * sent.
 */
using System.Linq.Expressions;

namespace QelLibs.Tests;

/// <summary>Drives every typed shell of the event managers once, with the arguments 1, 2, 3 and so on.</summary>
public class ArityTests
{
    private readonly List<int[]> _calls = [];

    public static TheoryData<int> UpTo(int arity) => [.. Enumerable.Range(0, arity + 1)];

    [Theory]
    [MemberData(nameof(UpTo), 12)]
    public void The_bus_carries_its_arguments(int arity)
    {
        var bus = new BaseEventMgr<EventId>();
        var listener = Listener(arity);

        // Adding and removing must use the same delegate instance. The second Emit then reaches
        // nobody, so just one call is recorded.
        Call(bus, nameof(bus.AddListener), arity, [listener]);
        Call(bus, nameof(bus.Emit), arity, [.. Arguments(arity)]);
        Call(bus, nameof(bus.RemoveListener), arity, [listener]);
        Call(bus, nameof(bus.Emit), arity, [.. Arguments(arity)]);

        Assert.Equal([Arguments(arity)], _calls);
    }

    [Theory]
    [MemberData(nameof(UpTo), 8)]
    public void The_scheduler_and_the_dispatcher_carry_their_arguments(int arity)
    {
        var delayed = new FrameDelayEvent<EventId>();
        Call(delayed, nameof(delayed.AddListener), arity, [Listener(arity)]);
        // The default DelayInfo goes before the arguments and makes the event due at the next
        // FixUpdate.
        Call(delayed, nameof(delayed.Emit), arity, [default(DelayInfo), .. Arguments(arity)]);
        delayed.FixUpdate();

        var deferred = new FrameEvent<EventId>();
        Call(deferred, nameof(deferred.AddListener), arity, [Listener(arity)]);
        Call(deferred, nameof(deferred.Emit), arity, [.. Arguments(arity)]);
        deferred.FixUpdate();

        Assert.Equal([Arguments(arity), Arguments(arity)], _calls);
    }

    private static int[] Arguments(int arity) => [.. Enumerable.Range(1, arity)];

    private static void Call(object manager, string name, int arity, object[] arguments)
    {
        // Single throws if two overloads share a name and a number of type parameters. With arity
        // 0 it finds the non-generic method, which must not go through MakeGenericMethod.
        var method = manager.GetType().GetMethods().Single(m => m.Name == name && m.GetGenericArguments().Length == arity);
        if (arity > 0)
            method = method.MakeGenericMethod([.. Enumerable.Repeat(typeof(int), arity)]);
        method.Invoke(manager, [EventId.A, .. arguments]);
    }

    private Delegate Listener(int arity)
    {
        var parameters = Arguments(arity).Select(_ => Expression.Parameter(typeof(int))).ToArray();
        // The compiled delegate packs its parameters into a new int array and passes it to
        // _calls.Add. As the body returns nothing, Expression.Lambda chooses the matching Action
        // type, which the reflected call needs; arity 0 records an empty array.
        var record = Expression.Constant((Action<int[]>)_calls.Add);
        var body = Expression.Invoke(record, Expression.NewArrayInit(typeof(int), parameters));
        return Expression.Lambda(body, parameters).Compile();
    }
}
