/*
 * Checks the text that PerfStatReportBuilder.Build makes from a summary, without recording
 * anything. Short summaries, each with just the figures that one finding depends on, are looked up
 * by the sentence they must produce, and one full summary is compared with the complete report. A
 * figure that is not set is zero, so the builder must also cope with zero frames, zero time and no
 * windows.
 */
namespace GameMain.Debugger.Tests;

public class PerfStatReportBuilderTests
{
    /// <summary>
    /// Maps expected text to summary; a repeated text would silently replace the earlier entry.
    /// Busy share is work by interval: 4 / 10 = 40%. The trend needs seven windows, skips the first
    /// and compares the next three with the last three: in 99, 1, 2, 3, 99, 2, 3, 4 the averages
    /// are 2 and 3, hence +50%, and neither 99 counts. A start of zero yields +0.0% instead of a
    /// division by zero. A battery level of -1 means unread and prints as a dash.
    /// </summary>
    private static readonly Dictionary<string, PerfStatSummary> Findings = new()
    {
        ["- **CPU 负载低**（忙碌 0.0%）"] = new(),
        ["- 平均帧率：0.0，总帧数 0\n"] = new(),
        ["- **CPU 负载中等**（忙碌 40.0%）"] = new() { workAverage = 4, intervalAverage = 10 },
        ["- **CPU 负载偏高**（忙碌 70.0%）"] = new() { workAverage = 7, intervalAverage = 10 },
        ["记录不足 7 个分段"] = Work(1, 1, 1, 1, 1, 1),
        ["前段 CPU 2.00 ms / 30.0 帧，后段 CPU 3.00 ms / 30.0 帧，变化 +50.0%。后段明显变慢"] = Work(99, 1, 2, 3, 99, 2, 3, 4),
        ["变化 -10.0%。前后稳定"] = Work(1, 10, 10, 10, 9, 9, 9),
        ["变化 +0.0%。前后稳定"] = Work(0, 0, 0, 0, 5, 5, 5),
        ["- **帧稳定**：掉帧占比 1.0%。\n"] = new() { frames = 100, dropFrames = 1 },
        ["- **帧稳定性差**：掉帧占比 2.0%。\n"] = new() { frames = 100, dropFrames = 2 },
        ["- **电量数据无效**：测试期间检测到充电。\n"] = new() { chargingSeen = true },
        ["- 电量：80% → -（期间检测到充电）\n"] = new() { batteryStart = 80, batteryEnd = -1, chargingSeen = true },
        ["- **电量**：未读取到电量数据。\n"] = new() { batteryStart = 80, batteryEnd = -1 },
        ["- **电量**：掉电 0%。录制不足 20 分钟，"] = new(),
        ["托管 +1.0 MB，Qel +51.0 MB，"] = new() { managedEndMB = 1, engineEndMB = 51 },
    };

    /// <summary>
    /// The cases are passed as texts, which a test runner can list by name, and the test looks the
    /// summary up again.
    /// </summary>
    public static TheoryData<string> FindingTexts => [.. Findings.Keys];

    [Theory]
    [MemberData(nameof(FindingTexts))]
    public void Each_finding_appears_at_its_threshold(string text) =>
        Assert.Contains(text, PerfStatReportBuilder.Build(Findings[text]));

    [Fact]
    public void Collections_and_growth_at_their_limits_are_not_warned_of()
    {
        // Two collections in 120 seconds are exactly one a minute, and the growth is exactly 30 MB
        // managed and 50 MB in the engine: a warning needs more than that.
        var report = PerfStatReportBuilder.Build(new() { gcCount = 2, activeSeconds = 120, managedEndMB = 30, engineEndMB = 50 });
        Assert.DoesNotMatch("GC 偏频繁|内存持续增长", report);
    }

    [Fact]
    public void A_whole_report_reads_as_the_testers_know_it()
    {
        // The figures are chosen so that the derived ones can be told apart. 3785.9 seconds are
        // cut to 63 minutes 5 seconds, 10.24 / 40 is 25.6%, 1800 of 90000 frames are 2.0%, and 90
        // collections in 60 active minutes are 1.50 a minute. The battery's 20% is spread over the
        // recorded time, 20 × 3600 / 3785.9 = 19.0% an hour; the active time would give 20.0%.
        // Managed growth of 31 MB is enough for the warning although the engine's 10 MB is not.
        var s = new PerfStatSummary { startTime = new DateTime(2026, 3, 4, 15, 6, 7), deviceInfo = "- 机型：X\n", targetFps = 30 };
        (s.windowSeconds, s.wallSeconds, s.activeSeconds, s.pauseCount, s.frames) = (60, 3785.9f, 3600, 2, 90000);
        (s.intervalAverage, s.intervalP50, s.intervalP95, s.intervalP99, s.intervalMax) = (40, 33.4f, 50, 66.7f, 480);
        (s.workAverage, s.workP50, s.workP95, s.workP99, s.workMax) = (10.24f, 9, 14, 19, 77);
        (s.dropFrames, s.severeFrames, s.gcCount, s.batteryStart, s.batteryEnd) = (1800, 12, 90, 90, 70);
        (s.managedStartMB, s.managedEndMB, s.managedPeakMB) = (10, 41, 55);
        (s.engineStartMB, s.engineEndMB, s.enginePeakMB) = (200, 210, 260);
        // The start of 60.4 seconds must print as 01:00, and the battery level of -1 as a dash.
        var w = new PerfStatWindow { startSeconds = 60.4f, fps = 25, workAverage = 1, workP95 = 2, workMax = 3, intervalMax = 4 };
        (w.dropFrames, w.severeFrames, w.gcCount, w.managedMB, w.engineMB, w.batteryLevel) = (900, 6, 7, 8, 9, -1);
        // Both windows have 900 drops, and the report must name the earlier one as the worst. 3725
        // seconds print as 62:05, in minutes even beyond an hour.
        s.windows = [w, w with { startSeconds = 3725, batteryLevel = 70 }];

        // A raw string has the line endings of the source file, so they are made "\n" to match the
        // report on every checkout. The empty line before the closing quotes gives the text its
        // final line break.
        Assert.Equal("""
            # 性能统计报告

            - 开始时间：2026-03-04 15:06:07
            - 记录时长：63 分 5 秒（有效帧统计 60 分 0 秒）
            - 目标帧率：30
            - 机型：X

            ## 总览

            | 指标 | 平均 | P50 | P95 | P99 | 最大 |
            |---|---|---|---|---|---|
            | 帧间隔 (ms) | 40.00 | 33.4 | 50.0 | 66.7 | 480.0 |
            | 每帧 CPU 耗时 (ms) | 10.24 | 9.0 | 14.0 | 19.0 | 77.0 |

            - 平均帧率：25.0，总帧数 90000
            - 主线程忙碌占比：25.6%（平均 CPU 耗时 / 平均帧间隔）
            - 掉帧：1800 帧（2.0%），严重卡顿：12 帧
            - GC 次数：90（每分钟 1.50）
            - 托管内存 (MB)：开始 10.0 / 结束 41.0 / 峰值 55.0
            - Qel 内存已用 (MB)：开始 200.0 / 结束 210.0 / 峰值 260.0
            - 电量：90% → 70%
            - 切后台/长停顿：2 次（已从帧统计中剔除）

            ## 自动分析

            - **CPU 负载低**（忙碌 25.6%）：CPU 侧余量大。如果仍然发热耗电，优先排查 GPU（渲染分辨率、后处理、特效、Overdraw）和帧率本身。
            - **耗时趋势**：记录不足 7 个分段，无法判断是否发热降频，建议录满 10 分钟以上。
            - **帧稳定性差**：掉帧占比 2.0%。掉帧最多的分段从 01:00 开始（900 帧）。
            - **GC 偏频繁**：每分钟 1.5 次，检查战斗中每帧的内存分配（字符串拼接、LINQ、闭包、装箱、临时集合）。
            - **内存持续增长**：托管 +31.0 MB，Qel +10.0 MB，可能有泄漏或缓存未释放。
            - **电量**：掉电 20%，折算每小时约 19.0%。

            ## 分段明细（每 60 秒）

            | 时间 | 帧率 | CPU 平均 | CPU P95 | CPU 最大 | 最长帧间隔 | 掉帧 | 严重卡顿 | GC | 托管 MB | Qel MB | 电量 |
            |---|---|---|---|---|---|---|---|---|---|---|---|
            | 01:00 | 25.0 | 1.00 | 2.0 | 3.0 | 4.0 | 900 | 6 | 7 | 8.0 | 9.0 | - |
            | 62:05 | 25.0 | 1.00 | 2.0 | 3.0 | 4.0 | 900 | 6 | 7 | 8.0 | 9.0 | 70% |

            ## 指标说明

            - 帧间隔：相邻两帧开始时刻之差，决定帧率。
            - 每帧 CPU 耗时：主线程从帧开始到渲染指令提交完成的时间，不含 GPU 实际绘制。WebGL 下帧间隔被锁在刷新节奏上，只有这个值能反映真实负载。
            - 掉帧：帧间隔超过目标间隔的 1.5 倍；严重卡顿：超过 3.0 倍。目标间隔按目标帧率 30 计算。
            - 内存与电量按分段采样，峰值是采样点峰值；电量为系统估算的整数百分比。

            """.ReplaceLineEndings("\n"), PerfStatReportBuilder.Build(s));
    }

    /// <summary>
    /// One window per average, at a constant frame rate, so that the trend depends on the CPU time
    /// alone.
    /// </summary>
    private static PerfStatSummary Work(params float[] averages) =>
        new() { windows = [.. averages.Select(average => new PerfStatWindow { workAverage = average, fps = 30 })] };
}
