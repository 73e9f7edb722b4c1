using Qel.Engine;

namespace Qel.Packages;

/// <summary>The packages of the application, by name. They end with the frame loop. All is for the main thread.</summary>
public static class PackageSystem
{
    private static readonly List<AssetPackage> AllPackages = [];
    private static (int Frame, double StartSeconds) _delivery;

    /// <summary>In the order of their creation.</summary>
    public static IReadOnlyList<AssetPackage> Packages => AllPackages;

    public static AssetPackage? Default { get; set; }

    /// <summary>Selects the version file that a package asks for.</summary>
    public static string ResourceChannel { get; set; } = "default";

    /// <summary>Once finished loads have kept a frame busy for this long, the others are delivered in the next.</summary>
    public static long FrameBudgetMilliseconds { get; set; } = 30;

    public static AssetPackage? Find(string? name) => AllPackages.Find(package => package.Name == name);

    public static AssetPackage Create(string name)
    {
        if (Find(name) is not null)
            throw new InvalidOperationException($"The package '{name}' exists already.");

        var package = new AssetPackage(name);
        Application.Quitting += package.Destroy;
        AllPackages.Add(package);
        return package;
    }

    internal static void Remove(AssetPackage package)
    {
        AllPackages.Remove(package);
        _delivery = default;
        if (Default == package)
            Default = null;
    }

    internal static bool HasTimeThisFrame()
    {
        if (_delivery.Frame == EngineTime.FrameCount)
            return (EngineTime.RealSeconds - _delivery.StartSeconds) * 1000 <= FrameBudgetMilliseconds;

        _delivery = (EngineTime.FrameCount, EngineTime.RealSeconds);
        return true;
    }
}
