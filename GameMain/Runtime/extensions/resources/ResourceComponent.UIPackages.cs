using Qel.Widgets;

namespace GameMain;

public sealed partial class ResourceComponent
{
    /// <inheritdoc cref="ResourceManager.LoadUIPackageAsync(string)"/>
    public Task<UIPackage> LoadUIPackageAsync(string pkgName) => m_ResourceManager.LoadUIPackageAsync(pkgName);
}
