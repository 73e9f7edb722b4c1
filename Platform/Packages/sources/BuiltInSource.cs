namespace Qel.Packages;

/// <summary>Published files that came with the application. They need no signature, but their hashes are checked.</summary>
/// <param name="folder">The folder that holds the version file, the manifests and the bundles.</param>
public sealed class BuiltInSource(string folder, IDecryptionService decryption) : PackageSource
{
    internal override async Task<string> RequestVersionAsync(string channel, CancellationToken timeout) =>
        ParseVersion(await File.ReadAllBytesAsync(Path.Combine(folder, PackageFiles.Version(PackageName, channel)), timeout));

    internal override async Task<PackageManifest> LoadManifestAsync(string version, CancellationToken timeout)
    {
        var file = await File.ReadAllBytesAsync(Path.Combine(folder, PackageFiles.Manifest(PackageName, version)), timeout);
        return ManifestFile.ReadTrusted(file, PackageName, version);
    }

    internal override Dictionary<string, byte[]> Read(BundleInfo bundle) =>
        BundleFile.Read(bundle, Path.Combine(folder, bundle.FileName), decryption);

    private protected override void Open()
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"The folder of built-in files, '{folder}', does not exist.");
    }
}
