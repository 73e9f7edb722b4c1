using System.IO.Hashing;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qel.Testing;

/// <summary>
/// A real HTTP server on loopback that serves a folder and misbehaves: on order (<see cref="Misbehave"/>), or at random
/// (<see cref="FaultRate"/>). Its choices depend only on the seed, the path and how often that path was asked for, so a run
/// can be replayed however its requests interleave.
/// </summary>
public sealed partial class FaultyServer : IDisposable
{
    private readonly string _root;
    private readonly int _seed;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _lock = new();
    private readonly List<ServedRequest> _requests = [];
    private readonly List<(string PathPart, Fault Fault, int Times)> _orders = [];
    private TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _stalledCount;

    public FaultyServer(string root, int seed = 0)
    {
        _root = root;
        _seed = seed;
        _listener.Start();
        Address = $"http://{_listener.LocalEndpoint}";
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>Such as <c>http://127.0.0.1:5000</c>.</summary>
    public string Address { get; }

    /// <summary>
    /// The address of a real backend that answers whatever is not a file of the folder. Its replies suffer the same faults, and
    /// name this server wherever they named the backend; do the same to the backend's settings text.
    /// </summary>
    public string? ServicesAddress { get; set; }

    /// <summary>The share, from 0 to 1, of requests without an order that get one of <see cref="RandomFaults"/>.</summary>
    public double FaultRate { get; set; }

    public IReadOnlyList<Fault> RandomFaults { get; set; } = Enum.GetValues<Fault>()[1..];

    /// <summary>All requests so far, in order of arrival.</summary>
    public ServedRequest[] Requests
    {
        get
        {
            lock (_lock)
                return [.. _requests];
        }
    }

    /// <summary>How many stalled or silent answers a client is still waiting for.</summary>
    public int StalledCount => Volatile.Read(ref _stalledCount);

    /// <summary>Orders a fault for the next requests whose path contains the text. Earlier orders are used up first.</summary>
    public void Misbehave(string pathPart, Fault fault, int times = int.MaxValue)
    {
        lock (_lock)
            _orders.Add((pathPart, fault, times));
    }

    /// <summary>Ends all misbehaviour, and lets the stalled answers go on.</summary>
    public void Heal()
    {
        lock (_lock)
            _orders.Clear();

        FaultRate = 0;
        ReleaseStalled();
    }

    /// <summary>Lets the answers go on that have been stalled so far.</summary>
    public void ReleaseStalled()
    {
        lock (_lock)
        {
            _release.SetResult();
            _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var socket = await _listener.AcceptSocketAsync(_stop.Token);
            socket.NoDelay = true;
            _ = Task.Run(() => AnswerAsync(socket));
        }
    }

    private Decision Decide(string target, long fromByte)
    {
        var (path, query) = target.Split('?', 2) is [var beforeQuery, var afterQuery] ? (beforeQuery, afterQuery) : (target, "");
        lock (_lock)
        {
            var turn = _requests.Count(request => request.Path == path);
            var random = new Random((int)XxHash32.HashToUInt32(Encoding.UTF8.GetBytes($"{path} {turn}"), _seed));
            var fault = TakeOrder(path)
                ?? (random.NextDouble() < FaultRate ? RandomFaults[random.Next(RandomFaults.Count)] : Fault.None);
            _requests.Add(new(path, fromByte, fault) { Query = query });
            return new(fault, Where: 0.1 + (0.8 * random.NextDouble()), _release.Task);
        }
    }

    private Fault? TakeOrder(string path)
    {
        var index = _orders.FindIndex(order => order.Times > 0 && path.Contains(order.PathPart));
        if (index < 0)
            return null;

        _orders[index] = _orders[index] with { Times = _orders[index].Times - 1 };
        return _orders[index].Fault;
    }

    /// <param name="Where">The place in the body, as a share of its length, at which the fault strikes.</param>
    private readonly record struct Decision(Fault Fault, double Where, Task Release);
}
