using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Qel.Engine;

/// <summary>This machine, standing in for a phone: it reports the Android player, and otherwise the truth.</summary>
public sealed class MachineDevice : IDevice
{
    private const string PowerSupplies = "/sys/class/power_supply";

    /// <summary>As <see cref="Uri.Scheme"/> gives them, in lower case.</summary>
    private static readonly string[] OpenedSchemes = ["http", "https", "market", "itms-apps", "mailto"];

    public DevicePlatform Platform => DevicePlatform.AndroidPlayer;

    public SystemLanguage? LanguageOverride { get; init; }

    /// <summary>Starts the system's opener; a test puts something else in its place.</summary>
    internal Action<ProcessStartInfo> StartOpener { get; init; } = static opener => Process.Start(opener)?.Dispose();

    public Reachability? ReachabilityOverride { get; init; }

    public SystemLanguage Language => LanguageOverride ?? LanguageOf(Locale);

    public Reachability Reachability =>
        ReachabilityOverride ?? (NetworkInterface.GetIsNetworkAvailable() ? Reachability.LocalArea : Reachability.None);

    public string Model => ReadSystemFile("/sys/class/dmi/id/product_name") ?? $"{RuntimeInformation.OSArchitecture} computer";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public int ProcessorCount => Environment.ProcessorCount;

    public int MemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20);

    public float BatteryLevel => int.TryParse(ReadBattery("capacity"), out var percent) ? percent / 100f : -1;

    public BatteryStatus BatteryStatus => Enum.TryParse(ReadBattery("status"), out BatteryStatus status) ? status : default;

    private static string Locale =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }
            .Select(Environment.GetEnvironmentVariable)
            .FirstOrDefault(value => value is { Length: > 0 }) ?? "";

    private static string? BatteryFolder { get; } =
        Directory.Exists(PowerSupplies) ? Directory.EnumerateDirectories(PowerSupplies, "BAT*").FirstOrDefault() : null;

    /// <summary>The language of a locale name such as <c>zh_TW.UTF-8</c>.</summary>
    public static SystemLanguage LanguageOf(string locale) => locale.Split('_', '-', '.') switch
    {
        ["zh", "TW" or "HK" or "MO" or "Hant", ..] => SystemLanguage.ChineseTraditional,
        ["zh", "CN" or "SG" or "Hans", ..] => SystemLanguage.ChineseSimplified,
        ["zh", ..] => SystemLanguage.Chinese,
        ["en", ..] => SystemLanguage.English,
        ["fr", ..] => SystemLanguage.French,
        ["de", ..] => SystemLanguage.German,
        ["ja", ..] => SystemLanguage.Japanese,
        ["ko", ..] => SystemLanguage.Korean,
        ["pt", ..] => SystemLanguage.Portuguese,
        ["ru", ..] => SystemLanguage.Russian,
        ["es", ..] => SystemLanguage.Spanish,
        ["th", ..] => SystemLanguage.Thai,
        _ => SystemLanguage.Unknown,
    };

    /// <remarks>
    /// Gameplay may hand over null, which is refused like any other text that is no address. The address comes from
    /// outside, a service's reply or the gameplay, and may be of any length: the log shows an excerpt.
    /// </remarks>
    public void OpenUrl(string? url)
    {
        if (OpenerFor(url) is not { } opener)
        {
            EngineLog.Error($"Not an address to open: {EngineLog.Excerpt(url ?? "")}");
            return;
        }

        var address = EngineLog.Excerpt(opener.ArgumentList[0]);
        EngineLog.Info($"Opening {address}");
        try
        {
            StartOpener(opener);
        }
        catch (Win32Exception exception)
        {
            EngineLog.Error($"Cannot open {address}: {exception.Message}");
        }
    }

    /// <summary>
    /// Starts the system's opener with the address as its only argument, so that an address is never taken for a program
    /// or a file to run. The argument is what <see cref="OpenedAddress.Of"/> gives for the address, with no space, double
    /// quote or control character: what was checked is what is opened, whole, however the opener reads its argument. Null
    /// for null, for a text that holds a control character, and for anything but an absolute address of the web, a store
    /// or mail.
    /// </summary>
    internal static ProcessStartInfo? OpenerFor(string? url)
    {
        if (url is null || url.Any(char.IsControl) || !Uri.TryCreate(url, UriKind.Absolute, out var address)
            || !OpenedSchemes.Contains(address.Scheme))
        {
            return null;
        }

        var opener = new ProcessStartInfo
        {
            FileName = System.OperatingSystem.IsWindows() ? "explorer.exe" : System.OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        opener.ArgumentList.Add(OpenedAddress.Of(address));
        return opener;
    }

    private static string? ReadBattery(string file) =>
        BatteryFolder is null ? null : ReadSystemFile(Path.Combine(BatteryFolder, file));

    private static string? ReadSystemFile(string path)
    {
        try
        {
            return File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } text ? text : null;
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return null;
        }
    }
}
