/*
 * Renders a finished PerfStatSummary as one Markdown string. Build writes the head and then calls
 * one method for each section, all appending to the same StringBuilder in reading order. Small
 * extension methods write the lines and table rows, and the helpers at the end format numbers and
 * guard divisions for the analysis too. The summary is only read here, never changed.
 */
using System.Globalization;
using System.Text;
using Qel.Engine;

namespace GameMain.Debugger;

/// <summary>Writes a recording up as a Markdown report for the testers, in Chinese.</summary>
public static partial class PerfStatReportBuilder
{
    private const string Engine = Application.EngineName;

    public static string Build(PerfStatSummary s)
    {
        var report = new StringBuilder(8192);
        report.Line("# 性能统计报告").Line();
        report.Line($"- 开始时间：{s.startTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        report.Line($"- 记录时长：{FormatDuration(s.wallSeconds)}（有效帧统计 {FormatDuration(s.activeSeconds)}）");
        report.Line($"- 目标帧率：{s.targetFps}");
        // The device text already ends with a line feed, so the one added here makes the blank
        // line before the next heading.
        report.Line(s.deviceInfo);
        AppendOverview(report, s);
        AppendAnalysis(report, s);
        AppendWindows(report, s);
        AppendNotes(report, s);
        return report.ToString();
    }

    private static void AppendOverview(StringBuilder report, PerfStatSummary s)
    {
        report.Line("## 总览").Line();
        report.Header("指标", "平均", "P50", "P95", "P99", "最大");
        AppendSpread("帧间隔 (ms)", s.intervalAverage, s.intervalP50, s.intervalP95, s.intervalP99, s.intervalMax);
        AppendSpread("每帧 CPU 耗时 (ms)", s.workAverage, s.workP50, s.workP95, s.workP99, s.workMax);
        report.Line();
        // Both figures leave out the pauses, so time in the background does not lower the rate:
        // 3600 intervals in 60 active seconds give 60.0.
        report.Line($"- 平均帧率：{F(Ratio(s.frames, s.activeSeconds), 1)}，总帧数 {s.frames}");
        report.Line($"- 主线程忙碌占比：{Percent(Ratio(s.workAverage, s.intervalAverage))}（平均 CPU 耗时 / 平均帧间隔）");
        report.Line($"- 掉帧：{s.dropFrames} 帧（{Percent(Ratio(s.dropFrames, s.frames))}），严重卡顿：{s.severeFrames} 帧");
        report.Line($"- GC 次数：{s.gcCount}（每分钟 {F(PerMinute(s.gcCount, s.activeSeconds), 2)}）");
        AppendMemory("托管内存", s.managedStartMB, s.managedEndMB, s.managedPeakMB);
        AppendMemory($"{Engine} 内存已用", s.engineStartMB, s.engineEndMB, s.enginePeakMB);
        report.Append($"- 电量：{FormatBattery(s.batteryStart)} → {FormatBattery(s.batteryEnd)}");
        report.Line(s.chargingSeen ? "（期间检测到充电）" : "");
        report.Line($"- 切后台/长停顿：{s.pauseCount} 次（已从帧统计中剔除）").Line();

        // Percentiles get one decimal because the histogram's buckets are 0.1 ms wide. The average
        // comes from the exact sum, so a second decimal still means something.
        void AppendSpread(string name, float average, float p50, float p95, float p99, float max) =>
            report.Row(name, F(average, 2), F(p50, 1), F(p95, 1), F(p99, 1), F(max, 1));

        void AppendMemory(string name, float start, float end, float peak) =>
            report.Line($"- {name} (MB)：开始 {F(start, 1)} / 结束 {F(end, 1)} / 峰值 {F(peak, 1)}");
    }

    private static void AppendWindows(StringBuilder report, PerfStatSummary s)
    {
        report.Line($"## 分段明细（每 {F(s.windowSeconds, 0)} 秒）").Line();
        // The twelve titles stand in the order of the twelve cells in the rows below. A new column
        // has to go into both lists at the same place.
        report.Header(
            "时间", "帧率", "CPU 平均", "CPU P95", "CPU 最大", "最长帧间隔", "掉帧", "严重卡顿", "GC", "托管 MB", $"{Engine} MB", "电量");
        foreach (var window in s.windows)
        {
            report.Row(
                FormatClock(window.startSeconds), F(window.fps, 1),
                F(window.workAverage, 2), F(window.workP95, 1), F(window.workMax, 1), F(window.intervalMax, 1),
                window.dropFrames, window.severeFrames, window.gcCount,
                F(window.managedMB, 1), F(window.engineMB, 1), FormatBattery(window.batteryLevel));
        }

        report.Line();
    }

    private static void AppendNotes(StringBuilder report, PerfStatSummary s)
    {
        report.Line("## 指标说明").Line();
        report.Line("- 帧间隔：相邻两帧开始时刻之差，决定帧率。");
        report.Append("- 每帧 CPU 耗时：主线程从帧开始到渲染指令提交完成的时间，不含 GPU 实际绘制。");
        report.Line("WebGL 下帧间隔被锁在刷新节奏上，只有这个值能反映真实负载。");
        // The factors come from the recorder's own constants, so this note stays true when they
        // change.
        report.Append($"- 掉帧：帧间隔超过目标间隔的 {F(PerfStatRecorder.DROP_FACTOR, 1)} 倍；");
        report.Line($"严重卡顿：超过 {F(PerfStatRecorder.SEVERE_FACTOR, 1)} 倍。目标间隔按目标帧率 {s.targetFps} 计算。");
        report.Line("- 内存与电量按分段采样，峰值是采样点峰值；电量为系统估算的整数百分比。");
    }

    // A line feed on every system, which AppendLine would not give.
    private static StringBuilder Line(this StringBuilder report, string text = "") => report.Append(text).Append('\n');

    private static StringBuilder Row(this StringBuilder report, params ReadOnlySpan<object?> cells) =>
        report.Append("| ").AppendJoin(" | ", cells).Line(" |");

    /// <summary>
    /// Markdown takes the rows for a table only with a separator line under the titles. Two titles
    /// give |---|---|.
    /// </summary>
    private static void Header(this StringBuilder report, params ReadOnlySpan<object?> titles) =>
        report.Row(titles).Line(string.Concat(Enumerable.Repeat("|---", titles.Length)) + "|");

    /// <summary>
    /// The invariant culture keeps the decimal mark a point whatever the device's language: 16.666
    /// with one digit gives 16.7.
    /// </summary>
    private static string F(float value, int digits) => value.ToString($"F{digits}", CultureInfo.InvariantCulture);

    private static string Percent(float ratio) => F(ratio * 100, 1) + "%";

    /// <summary>
    /// A negative number brings its own sign, so only the plus is added: 0.153 gives +15.3%.
    /// </summary>
    private static string SignedPercent(float ratio) => (ratio >= 0 ? "+" : "") + Percent(ratio);

    private static string FormatBattery(float level) => level < 0 ? "-" : F(level, 0) + "%";

    /// <summary>
    /// Drops the fraction and does not wrap at the hour: 3725.9 s gives 62:05.
    /// </summary>
    internal static string FormatClock(float seconds) => $"{(int)seconds / 60:00}:{(int)seconds % 60:00}";

    private static string FormatDuration(float seconds) => $"{(int)seconds / 60} 分 {(int)seconds % 60} 秒";

    /// <summary>
    /// A total of 0, as in a recording that ended before its first interval, gives 0 instead of NaN
    /// or infinity, so callers need no check.
    /// </summary>
    private static float Ratio(float part, float total) => total > 0 ? part / total : 0;

    /// <summary>
    /// Turns the seconds into minutes first: 3 in 90 s is 3 / 1.5, or 2 a minute.
    /// </summary>
    private static float PerMinute(int count, float seconds) => Ratio(count, seconds / 60);
}
