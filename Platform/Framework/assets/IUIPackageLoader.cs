using Qel.Widgets;

namespace Qel.Framework;

/// <summary>An asset loader that also brings UI packages, which forms need.</summary>
public interface IUIPackageLoader : IAssetLoader
{
    /// <summary>Adds the package unless it is there. Its dependencies are up to the caller.</summary>
    Task<UIPackage> LoadUIPackageAsync(string pkgName);
}
