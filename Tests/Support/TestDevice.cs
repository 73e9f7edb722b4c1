using Qel.Engine;

namespace Qel.Testing;

/// <summary>A device that reports whatever the test sets.</summary>
public sealed class TestDevice : IDevice
{
    public DevicePlatform Platform { get; set; } = DevicePlatform.AndroidPlayer;

    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    public Reachability Reachability { get; set; } = Reachability.LocalArea;

    public string Model => "Test phone";

    public string OperatingSystem => "Test system";

    public int ProcessorCount { get; set; } = 8;

    public int MemoryMegabytes { get; set; } = 8192;

    public float BatteryLevel { get; set; } = -1;

    public BatteryStatus BatteryStatus { get; set; }

    public List<string> OpenedUrls { get; } = [];

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
