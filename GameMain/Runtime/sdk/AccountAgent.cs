using Qel.Engine;
using QelLibs;

namespace Ptx.SDK;

/// <summary>The client bridge of the platform SDK. It is local: it talks to no service, and answers on the main thread.</summary>
public sealed class AccountAgent
{
    public ITracker Tracker { get; } = new LogTracker();

    public PlatformConfig Config { get; } = new(QelConst.SDK_OTHER_BASE_URL);

    public void Start(Action<object?> done)
    {
        StartAsync().Forget();

        async Task StartAsync()
        {
            await Wait.NextFrame();
            done(Config);
        }
    }

    /// <summary>Answers at once: the launcher drops a level that comes after it has moved on.</summary>
    public void GetDeviceLevel(Action<DeviceLevel> callback) => callback(Application.Device switch
    {
        { MemoryMegabytes: >= 6000, ProcessorCount: >= 8 } => DeviceLevel.High,
        { MemoryMegabytes: >= 3000, ProcessorCount: >= 4 } => DeviceLevel.Mid,
        _ => DeviceLevel.Low,
    });

    public void GetCollectRes(Action<object?> action) => action("""{"source":"local"}""");

    /// <summary>Agrees to any version that has a name.</summary>
    public void ReqVersionInfo(string version, Action<int> action) => action(version.Length > 0 ? 1 : 0);

    public void SetFrameRate(int fps) => EngineTime.TargetFrameRate = fps;

    public void CloseApplication() => Application.Quit();
}

/// <summary>Where the platform's services are, in the chosen region.</summary>
public sealed record PlatformConfig(string ReqResUrl);

/// <summary>How much a device can be asked to do. Settings store the numbers.</summary>
public enum DeviceLevel
{
    Low = 1,
    Mid = 2,
    High = 3,
}
