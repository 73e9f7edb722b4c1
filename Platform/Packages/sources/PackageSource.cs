using System.Text;

namespace Qel.Packages;

/// <summary>
/// Where a package's files come from; there is one kind for each <see cref="PlayMode"/>. A source serves one initialisation of
/// one package, and does all but <see cref="IsMissing"/> on worker threads.
/// </summary>
public abstract class PackageSource
{
    private protected const int MaxVersionBytes = 256;

    private protected PackageSource()
    {
    }

    private protected string PackageName { get; private set; } = "";

    internal void Initialize(string packageName)
    {
        PackageName = PackageFiles.Checked(packageName, "package name");
        Open();
    }

    /// <param name="timeout">Cancelled when the caller's time is up.</param>
    internal abstract Task<string> RequestVersionAsync(string channel, CancellationToken timeout);

    internal abstract Task<PackageManifest> LoadManifestAsync(string version, CancellationToken timeout);

    /// <summary>Whether the bundle has to be fetched before it can be read.</summary>
    internal virtual bool IsMissing(BundleInfo bundle) => false;

    /// <summary>The checked, plain bytes of the bundle's assets, by location. A bad copy is dropped before this throws.</summary>
    internal abstract Dictionary<string, byte[]> Read(BundleInfo bundle);

    private protected static string ParseVersion(byte[] file) =>
        PackageFiles.Checked(Encoding.UTF8.GetString(file).Trim(), "version");

    private protected virtual void Open()
    {
    }
}
