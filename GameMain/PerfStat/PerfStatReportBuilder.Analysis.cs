/*
 * Turns a finished summary into the report's findings, from CPU load to battery. AppendAnalysis
 * goes through them in a fixed order and holds the figures against the thresholds declared first.
 * Load, trend, frame stability and battery give a finding in every report, while collections and
 * memory growth appear only above their limits.
 */
using System.Text;

namespace GameMain.Debugger;

public static partial class PerfStatReportBuilder
{
    private const float BUSY_LOW = 0.4f;
    private const float BUSY_HIGH = 0.7f;
    private const float TREND_THRESHOLD = 0.15f;
    private const int TREND_SAMPLE_WINDOWS = 3;
    private const float DROP_RATIO_WARN = 0.01f;
    private const float GC_PER_MINUTE_WARN = 1;
    private const float MANAGED_GROWTH_WARN_MB = 30;
    private const float ENGINE_GROWTH_WARN_MB = 50;
    private const float MIN_BATTERY_MINUTES = 20;

    private static void AppendAnalysis(StringBuilder report, PerfStatSummary s)
    {
        report.Line("## 自动分析").Line();

        // The share of the average frame interval that the main thread works: 10 ms of work in 16
        // ms gives 0.625, the middle band. A recording without intervals gives 0 and so the lowest
        // band.
        var busy = Ratio(s.workAverage, s.intervalAverage);
        var (load, advice) = busy switch
        {
            < BUSY_LOW => ("低", "CPU 侧余量大。如果仍然发热耗电，优先排查 GPU（渲染分辨率、后处理、特效、Overdraw）和帧率本身。"),
            < BUSY_HIGH => ("中等", "继续降低每帧 CPU 耗时，芯片可以跑在更低频率上，功耗会明显下降。"),
            _ => ("偏高", "接近帧预算，CPU 是主要耗电和发热来源之一，后期容易降频掉帧。"),
        };
        report.Line($"- **CPU 负载{load}**（忙碌 {Percent(busy)}）：{advice}");

        AppendTrend(report, s.windows);

        var drop = Ratio(s.dropFrames, s.frames);
        report.Line(drop > DROP_RATIO_WARN
            ? $"- **帧稳定性差**：掉帧占比 {Percent(drop)}。{FindWorstWindow(s.windows)}"
            : $"- **帧稳定**：掉帧占比 {Percent(drop)}。");

        var gcRate = PerMinute(s.gcCount, s.activeSeconds);
        if (gcRate > GC_PER_MINUTE_WARN)
            report.Line($"- **GC 偏频繁**：每分钟 {F(gcRate, 1)} 次，检查战斗中每帧的内存分配（字符串拼接、LINQ、闭包、装箱、临时集合）。");

        // End minus start, not the peak, so a passing spike that has been freed again raises no
        // warning. Growth of either kind is enough.
        var (managed, engine) = (s.managedEndMB - s.managedStartMB, s.engineEndMB - s.engineStartMB);
        if (managed > MANAGED_GROWTH_WARN_MB || engine > ENGINE_GROWTH_WARN_MB)
            report.Line($"- **内存持续增长**：托管 +{F(managed, 1)} MB，{Engine} +{F(engine, 1)} MB，可能有泄漏或缓存未释放。");

        AppendBattery(report, s);
        report.Line();
    }

    private static void AppendTrend(StringBuilder report, List<PerfStatWindow> windows)
    {
        // The first window is left out: loading and warming up fall into it.
        const int needed = 1 + 2 * TREND_SAMPLE_WINDOWS;
        // Seven windows: the one left out, three early and three late, so the two samples cannot
        // overlap.
        if (windows.Count < needed)
        {
            report.Line($"- **耗时趋势**：记录不足 {needed} 个分段，无法判断是否发热降频，建议录满 10 分钟以上。");
            return;
        }

        // With 10 windows, early takes indices 1 to 3 and late 7 to 9. Each window weighs the same
        // in the averages, even a short last one.
        var (early, late) = (windows.Slice(1, TREND_SAMPLE_WINDOWS), windows[^TREND_SAMPLE_WINDOWS..]);
        // 8 ms early and 10 ms late give 0.25, which is above 0.15 and reads as slower. An early
        // average of 0 counts as no change, which avoids dividing by it.
        var change = AverageWork(early) > 0 ? AverageWork(late) / AverageWork(early) - 1 : 0;
        report.Append($"- **耗时趋势**：前段 CPU {F(AverageWork(early), 2)} ms / {F(AverageFps(early), 1)} 帧，");
        report.Append($"后段 CPU {F(AverageWork(late), 2)} ms / {F(AverageFps(late), 1)} 帧，变化 {SignedPercent(change)}。");
        report.Line(change > TREND_THRESHOLD
            ? "后段明显变慢：如果战斗内容前后一致，通常是发热降频；如果单位或特效数量随时间增加，也会这样，需要结合内容判断。"
            : "前后稳定，没有明显降频迹象。");
    }

    /// <summary>
    /// MaxBy throws on an empty sequence of structs, so DefaultIfEmpty supplies a blank window,
    /// whose 0 drops then lead to the empty text. On a tie the earliest window wins.
    /// </summary>
    private static string FindWorstWindow(List<PerfStatWindow> windows) =>
        windows.DefaultIfEmpty().MaxBy(window => window.dropFrames) is { dropFrames: > 0 } worst
            ? $"掉帧最多的分段从 {FormatClock(worst.startSeconds)} 开始（{worst.dropFrames} 帧）。"
            : "";

    private static void AppendBattery(StringBuilder report, PerfStatSummary s)
    {
        if (s.chargingSeen)
        {
            report.Line("- **电量数据无效**：测试期间检测到充电。");
            return;
        }

        if (s.batteryStart < 0 || s.batteryEnd < 0)
        {
            report.Line("- **电量**：未读取到电量数据。");
            return;
        }

        // A drain of 6 percent in 1800 s is 0.5 hours and so 12 percent an hour.
        var (drain, hours) = (s.batteryStart - s.batteryEnd, s.wallSeconds / 3600);
        report.Append($"- **电量**：掉电 {F(drain, 0)}%");
        report.Append(hours > 0 ? $"，折算每小时约 {F(drain / hours, 1)}%。" : "。");
        if (s.wallSeconds / 60 < MIN_BATTERY_MINUTES)
            report.Append($"录制不足 {F(MIN_BATTERY_MINUTES, 0)} 分钟，电量只有整数精度，这个数字误差很大。");

        report.Line();
    }

    private static float AverageWork(List<PerfStatWindow> windows) => windows.Average(window => window.workAverage);

    private static float AverageFps(List<PerfStatWindow> windows) => windows.Average(window => window.fps);
}
