using System.Text;

namespace QelLibs;

public partial class ProfilerWatchMgr
{
    /// <summary>Whether <see cref="Active"/> switches the module timing on.</summary>
    public static bool EnableProfiler;

    private static readonly Dictionary<Type, int> _typeTags = [];

    // Static, so that a timing call costs one test while the timing is off.
    private static bool _detectRunning;

    private readonly ProfilerDetectWatch _detect = new();

    /// <summary>Names the tags in the summary.</summary>
    public static Func<int, string?>? DetectNameResolver
    {
        get => Instance._detect.NameResolver;
        set => Instance._detect.NameResolver = value;
    }

    /// <summary>Kept for the gameplay; <see cref="Clear"/> empties it.</summary>
    public Dictionary<string, int> functionIds => _detect.FunctionIds;

    /// <summary>The status to hand to the end call: 1 started, 0 being measured already, -1 the timing is off.</summary>
    public static int Start(EnumProfileWatchFuncName name) =>
        _detectRunning ? Instance._detect.Start(name) : ProfilerDetectWatch.StatusOff;

    public static void End(EnumProfileWatchFuncName name, int status)
    {
        if (_detectRunning)
            Instance._detect.End(name, status);
    }

    /// <summary>As <see cref="Start"/>, for one tag of the module. The tag -1 stands for none and is never ended.</summary>
    public static int StartEx(EnumProfileWatchFuncName name, int depth, int tag) =>
        _detectRunning ? Instance._detect.StartEx(name, depth, tag) : ProfilerDetectWatch.StatusOff;

    /// <summary>The tag is the hash code of the target's type, or the next free number should two types share one.</summary>
    public static int StartEx(EnumProfileWatchFuncName name, int depth, object target) =>
        _detectRunning ? StartEx(name, depth, TagOf(target.GetType())) : ProfilerDetectWatch.StatusOff;

    public static void EndEx(EnumProfileWatchFuncName name, int status, int tag)
    {
        if (_detectRunning)
            Instance._detect.EndEx(name, status, tag);
    }

    public static void EndEx(EnumProfileWatchFuncName name, int status, object target)
    {
        if (_detectRunning)
            EndEx(name, status, TagOf(target.GetType()));
    }

    public override void Active() => EnsureDetectActive();

    public void EnsureDetectActive()
    {
        if (!EnableProfiler)
            return;

        _detect.Active();
        _detectRunning = true;
    }

    public bool IsEnable() => _detectRunning;

    /// <summary>Switches the module timing off and drops its records.</summary>
    public void Clear()
    {
        _detect.Clear();
        _detectRunning = false;
    }

    /// <summary>The live records by module number, in a new dictionary; null while the timing is off.</summary>
    public Dictionary<int, FunctionStat>? GetFunctionStat() => _detect.GetFunctionStat();

    /// <summary>
    /// The longest time in whole milliseconds: the module's own when it has no tags, otherwise that of the tag
    /// <paramref name="id"/>, where 0 stands for the module's number.
    /// </summary>
    public int GetFuncmaxTime(EnumProfileWatchFuncName funcName, int id) => _detect.GetFuncMaxTimeMs(funcName, id);

    public bool TryAppendDetectSummary(StringBuilder? summary) => _detect.TryAppendSummary(summary);

    /// <summary>Logs the module summary, if there is one.</summary>
    public void DumpDetectSummary()
    {
        var summary = new StringBuilder();
        if (TryAppendDetectSummary(summary))
            GameLog.Log(summary.ToString());
    }

    private static int TagOf(Type type)
    {
        if (_typeTags.TryGetValue(type, out var tag))
            return tag;

        tag = type.GetHashCode();
        while (_typeTags.ContainsValue(tag))
            tag++;

        return _typeTags[type] = tag;
    }
}
