/*
 * Keeps one record for a module, and within it one for each tag, filled by pairs of start and end
 * calls. A start opens a record by giving it a stopwatch and returns a status; the caller hands
 * that status to the matching end call, which closes the record only for StatusStarted. The watch
 * in a record is what marks it as open, and closed watches go to a small buffer for later starts.
 * Clear drops the records and turns the timing off, while ResetForBattle only zeroes the numbers.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace QelLibs;

/// <summary>Times the battle modules, whole and by tag, with pooled stopwatches. Off until <see cref="Active"/>.</summary>
internal sealed class ProfilerDetectWatch
{
    public const int StatusOff = -1;
    public const int StatusNotStarted = 0;
    public const int StatusStarted = 1;

    private const int NoTag = -1;
    private const int MaxWatchBufferCount = 20;

    private readonly Stack<Stopwatch> _watchBuffer = [];

    // Empty while off, so only starting has to look at the switch.
    private readonly FunctionStat?[] _functionStats = new FunctionStat?[(int)EnumProfileWatchFuncName.Max];

    public Dictionary<string, int> FunctionIds { get; } = [];

    public Func<int, string?>? NameResolver { get; set; }

    public bool IsEnable { get; private set; }

    private IEnumerable<FunctionStat> Modules => _functionStats.OfType<FunctionStat>();

    public void Active() => IsEnable = true;

    public void Clear()
    {
        foreach (var module in Modules)
            module.Release();

        // An end call that arrives after this finds no record and does nothing, even with
        // StatusStarted in hand.
        Array.Clear(_functionStats);
        _watchBuffer.Clear();
        FunctionIds.Clear();
        IsEnable = false;
    }

    public void ResetForBattle()
    {
        foreach (var module in Modules)
            module.ResetStats();
    }

    public int Start(EnumProfileWatchFuncName name) => IsEnable ? Open(GetOrCreateModule(name)) : StatusOff;

    public void End(EnumProfileWatchFuncName name, int status)
    {
        if (status == StatusStarted)
            Close(_functionStats[(int)name]);
    }

    public int StartEx(EnumProfileWatchFuncName name, int depth, int tag)
    {
        if (!IsEnable)
            return StatusOff;

        // Timing a tag creates its module too, whose own count stays 0 until it is timed as a
        // whole.
        var details = GetOrCreateModule(name).details ??= [];
        // One lookup both finds and adds. The reference holds only while the dictionary is
        // unchanged, and Open does not touch it.
        ref var detail = ref CollectionsMarshal.GetValueRefOrAddDefault(details, tag, out _);
        return Open(detail ??= new() { id = tag, depth = depth });
    }

    public void EndEx(EnumProfileWatchFuncName name, int status, int tag)
    {
        if (status == StatusStarted && tag != NoTag)
            Close(_functionStats[(int)name]?.details?.GetValueOrDefault(tag));
    }

    public Dictionary<int, FunctionStat>? GetFunctionStat() => IsEnable ? Modules.ToDictionary(module => module.id) : null;

    public int GetFuncMaxTimeMs(EnumProfileWatchFuncName funcName, int id)
    {
        var stat = _functionStats[(int)funcName];
        if (stat?.details is { Count: > 0 } details)
            stat = details.GetValueOrDefault(id == 0 ? stat.id : id);

        // Fractions are cut off: 2,900 µs gives 2.
        return stat is null ? 0 : stat.maxTime / 1000;
    }

    public string GetName(int id) => NameResolver?.Invoke(id) is { Length: > 0 } name ? name : id.ToString();

    /// <summary>False, appending nothing, unless some module was timed as a whole.</summary>
    public bool TryAppendSummary(StringBuilder? summary)
    {
        // Also keeps out a count of 0, by which the report's average would divide.
        var timed = Modules.Where(module => module.count > 0).ToList();
        if (summary is null || timed.Count == 0)
            return false;

        BattlePerfReport.AppendModules(summary, timed, GetName);
        return true;
    }

    private FunctionStat GetOrCreateModule(EnumProfileWatchFuncName name) =>
        _functionStats[(int)name] ??= new() { id = (int)name };

    private int Open(FunctionStat stat)
    {
        // A nested start of the same record gets 0, so its end call is ignored and the outer
        // measurement counts once, with the inner time inside it.
        if (stat.watch is not null)
            return StatusNotStarted;

        stat.watch = _watchBuffer.TryPop(out var idle) ? idle : new();
        stat.watch.Restart();
        return StatusStarted;
    }

    private void Close(FunctionStat? stat)
    {
        if (stat?.watch is not { } watch)
            return;

        watch.Stop();
        stat.Record(Microseconds.FromTicks(watch.ElapsedTicks));
        stat.watch = null;
        // Holds at most 20 idle watches; a further one is left to the garbage collector.
        if (_watchBuffer.Count < MaxWatchBufferCount)
            _watchBuffer.Push(watch);
    }
}
