/*
 * Builds text from finished numbers and changes none of the records it reads. The public Format
 * writes a battle's metrics in one piece, while AppendModules adds a block for each module to the
 * caller's builder, with the costliest tags from TopDetails beneath it. The private Format
 * overloads write one line of figures each, with times in milliseconds.
 */
using System.Text;
using static QelLibs.Microseconds;

namespace QelLibs;

/// <summary>The profiler's two texts: a battle's frame statistics, and the times of its modules.</summary>
internal static class BattlePerfReport
{
    private const int SummaryTopN = 8;
    private const string Footer = "[BattlePerf] --------------------------------";

    public static string Format(in BattlePerfMetrics metrics) => new StringBuilder()
        .AppendLine("[BattlePerf] ---------- 大盘报告 ----------")
        .AppendLine($"  Logic {Format(metrics.Logic)}")
        .AppendLine($"  View  {Format(metrics.ViewUpdate)}")
        .AppendLine($"  Late  {Format(metrics.ViewLate)}")
        .AppendLine($"  Frame {Format(metrics.Frame)}")
        .AppendLine($"  Jank   {metrics.Jank} | BigJank {metrics.BigJank}")
        .AppendLine($"  Warmup frames={metrics.WarmupFrames} | max {FormatMs(metrics.WarmupMaxFrameUs)}ms")
        .Append(Footer)
        .ToString();

    /// <summary>Each module, with the tags that cost it most.</summary>
    public static void AppendModules(StringBuilder summary, List<FunctionStat> modules, Func<int, string> nameOfTag)
    {
        summary.AppendLine("[BattlePerf] ---------- 模块耗时 ----------");
        foreach (var module in modules)
        {
            summary.AppendLine($"  {(EnumProfileWatchFuncName)module.id}");
            summary.AppendLine($"    {Format(module)} | n {module.count}");
            foreach (var (index, detail) in TopDetails(module).Index())
                summary.AppendLine($"      #{index + 1} {nameOfTag(detail.id)}  {Format(detail)}");
        }

        summary.Append(Footer);
    }

    /// <summary>
    /// A tag whose first measurement is still open has a count of 0 and is left out; a module
    /// without tags yields an empty sequence.
    /// </summary>
    private static IEnumerable<FunctionStat> TopDetails(FunctionStat module) =>
        module.details?.Values.Where(tag => tag.count > 0).OrderByDescending(tag => tag.totalTime).Take(SummaryTopN) ?? [];

    /// <summary>
    /// Divides as double: 50,000 µs over 3 samples is 16,666.7 µs, shown as 16.7 ms.
    /// </summary>
    private static string Format(BattlePerfDurationSnapshot series) => series.Count <= 0
        ? "(no sample)"
        : $"avg {FormatMs((double)series.TotalUs / series.Count)}ms | max {FormatMs(series.MaxUs)}ms"
            + $" | p95 {FormatMs(series.P95Us)}ms | over {series.OverBudget} | n {series.Count}";

    /// <summary>
    /// Needs a count above 0, because this whole-number division would throw; TopDetails and
    /// ProfilerDetectWatch.TryAppendSummary filter for it.
    /// </summary>
    private static string Format(FunctionStat stat) =>
        $"avg {FormatMs(stat.totalTime / stat.count)}ms | max {FormatMs(stat.maxTime)}ms | total {FormatMs(stat.totalTime)}ms";
}
