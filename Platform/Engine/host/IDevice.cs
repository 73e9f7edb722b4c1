namespace Qel.Engine;

/// <summary>The machine that the application runs on.</summary>
public interface IDevice
{
    DevicePlatform Platform { get; }

    SystemLanguage Language { get; }

    Reachability Reachability { get; }

    string Model { get; }

    string OperatingSystem { get; }

    int ProcessorCount { get; }

    int MemoryMegabytes { get; }

    /// <summary>From 0 to 1, or -1 without a battery.</summary>
    float BatteryLevel { get; }

    BatteryStatus BatteryStatus { get; }

    /// <summary>Hands an address to whichever application the system has for it.</summary>
    void OpenUrl(string url);
}

/// <summary>The kind of system, and whether the application runs on it as a player or inside the editor.</summary>
public enum DevicePlatform
{
    AndroidPlayer,
    IPhonePlayer,
    WebPlayer,
    WindowsPlayer,
    MacPlayer,
    LinuxPlayer,
    WindowsEditor,
    MacEditor,
    LinuxEditor,
}

/// <summary>How the device is connected.</summary>
public enum Reachability
{
    None,
    Carrier,
    LocalArea,
}

/// <summary>What the battery is doing.</summary>
public enum BatteryStatus
{
    Unknown,
    Charging,
    Discharging,
    Full,
}
