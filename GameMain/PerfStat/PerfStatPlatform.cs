using System.Text;
using Qel.Engine;

namespace GameMain.Debugger;

/// <summary>What the recorder needs of the device: its switch, the probes, the report's file and the console.</summary>
public static class PerfStatPlatform
{
    public const string LAUNCH_QUERY_KEY = "perf";
    public const string LAUNCH_QUERY_VALUE = "1";

    private const string REPORT_FOLDER = "PerfStat";
    private const float BYTES_PER_MB = 1 << 20;

    // Device logs cut longer messages short.
    private const int LOG_CHUNK_LENGTH = 1200;

    /// <summary>Off, unless the application was launched with the switch.</summary>
    public static bool IsEnabled() => Application.Settings.LaunchQuery.GetValueOrDefault(LAUNCH_QUERY_KEY) == LAUNCH_QUERY_VALUE;

    public static float GetManagedMB() => GC.GetTotalMemory(forceFullCollection: false) / BYTES_PER_MB;

    public static float GetEngineUsedMB() => Application.AllocatedBytes / BYTES_PER_MB;

    /// <summary>Answers at once with the level in percent, or -1, and whether the device is plugged in.</summary>
    public static void RequestBattery(Action<float, bool> callback)
    {
        var device = Application.Device;
        var level = device.BatteryLevel;
        callback(level >= 0 ? level * 100 : -1, device.BatteryStatus is BatteryStatus.Charging or BatteryStatus.Full);
    }

    public static string BuildDeviceInfo()
    {
        var (device, screen) = (Application.Device, Application.Screen);
        return $"- 机型：{device.Model}\n"
            + $"- 系统：{device.OperatingSystem}\n"
            + $"- GPU：{screen.GraphicsDeviceName}（{screen.GraphicsApiVersion}）\n"
            + $"- 渲染分辨率：{screen.Width}x{screen.Height}\n"
            + $"- 画质档位：{screen.QualityLevelName}\n"
            + $"- 应用版本：{Application.Settings.Version}，{Application.EngineName} {Application.EngineVersion}\n";
    }

    /// <summary>Writes a file into the report folder and gives its path; null, with an error logged, when that fails.</summary>
    public static string? SaveText(string fileName, string content)
    {
        try
        {
            var path = Path.Combine(Application.Settings.PersistentDataFolder, REPORT_FOLDER, fileName);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(content));
            return path;
        }
        catch (Exception exception)
        {
            // Whatever went wrong, the caller can still put the report in the console.
            EngineLog.Error($"[PerfStat] save report failed: {exception.Message}");
            return null;
        }
    }

    /// <summary>Logs the report in numbered chunks, which end with a whole line where they can.</summary>
    public static void LogReport(string? report)
    {
        if (string.IsNullOrEmpty(report))
        {
            EngineLog.Info("[PerfStat] report empty");
            return;
        }

        var rest = report.AsSpan();
        for (var number = 1; !rest.IsEmpty; number++)
        {
            var length = Math.Min(LOG_CHUNK_LENGTH, rest.Length);
            if (length < rest.Length && rest[..length].LastIndexOf('\n') is > 0 and var lineEnd)
                length = lineEnd + 1;

            EngineLog.Info($"[PerfStat] {number}\n{rest[..length]}");
            rest = rest[length..];
        }
    }
}
