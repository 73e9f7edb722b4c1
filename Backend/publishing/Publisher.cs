using System.Security.Cryptography;
using System.Text;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// Turns a content folder into static files, beside the versions published before. Bundles are written first, then the
/// manifest, then the record of its signer, then the version file, so a server that is reading the folder never names something
/// that is not there yet.
/// </summary>
public sealed class Publisher(string contentFolder, string outputFolder, string keyFile)
{
    /// <summary>File times are coarse: a file this young could be changed again without its time moving.</summary>
    private static readonly TimeSpan SettlingTime = TimeSpan.FromSeconds(2);

    private readonly ContentKey _secrets = new(keyFile);

    /// <summary>
    /// Whether the key may be one that did not sign the current version, or be made anew. Clients that hold the old public key
    /// refuse every version signed from then on. Without it such a key is refused, and a key pair is only made for an output
    /// folder that holds no version yet.
    /// </summary>
    public bool ReplacesKey { get; init; }

    private string PackageFolder => PublishedLayout.PackageFolder(outputFolder);

    private string VersionFile => PublishedLayout.VersionFile(outputFolder);

    private string StampFile => Path.Combine(outputFolder, ".published");

    /// <summary>Makes the content the current version, and mends any of its published files that is damaged.</summary>
    /// <returns>The version: sixteen hexadecimal digits that depend on the content alone.</returns>
    /// <exception cref="InvalidDataException">
    /// The content or the key is not valid, or the key did not sign the current version. The current version stays.
    /// </exception>
    public string Publish()
    {
        PublishingPaths.CheckContent(contentFolder);
        PublishingPaths.Check(contentFolder, outputFolder, keyFile);
        var content = new ContentFolder(contentFolder);
        var plan = new PackageManifest(PublishedLayout.PackageName, "planned", PlanBundles(content));
        using var key = LoadKey();
        Directory.CreateDirectory(PackageFolder);

        BundleInfo[] bundles = [.. plan.Bundles.Select(bundle => WriteBundle(bundle, content))];
        var version = ManifestFile.VersionOf(plan.PackageName, bundles);
        WriteManifest(new(plan.PackageName, version, bundles), key);
        SignerRecord.Keep(outputFolder, key);
        if (CurrentVersion() != version)
            AtomicFile.Write(VersionFile, Encoding.UTF8.GetBytes(version));

        return version;
    }

    /// <summary>
    /// Like <see cref="Publish"/>, but reads no content when the names, sizes and times of all files, in and out, are those of
    /// the last call.
    /// </summary>
    public string PublishIfChanged()
    {
        var contentFiles = FilesIn(contentFolder);
        var contentListing = Listing(contentFiles);
        if (CurrentVersion() is { } current && File.Exists(StampFile) && File.ReadAllText(StampFile) == StampOf(current))
            return current;

        var isSettled = contentFiles.All(file => (DateTime.UtcNow - file.LastWriteTimeUtc).Duration() > SettlingTime);
        var version = Publish();
        if (isSettled)
            AtomicFile.Write(StampFile, Encoding.UTF8.GetBytes(StampOf(version)));

        return version;

        // The module id stands for the formats: after they have changed, the same content is published anew.
        string StampOf(string published) =>
            $"{published} {typeof(ManifestFile).Module.ModuleVersionId}\n{contentListing}"
            + Listing([new(keyFile), new(_secrets.PublicKeyFile), new(SignerRecord.FileOf(outputFolder))])
            + Listing(FilesIn(PackageFolder));
    }

    private static BundleInfo[] PlanBundles(ContentFolder content)
    {
        try
        {
            return content.PlanBundles();
        }
        catch (FileNotFoundException exception)
            when (exception.FileName is { } file && new FileInfo(file).LinkTarget is { } target)
        {
            throw new InvalidDataException($"'{file}' is a link to '{target}', which is not there.");
        }
    }

    /// <summary>Refuses a key whose versions the clients of the current one would refuse, before anything is made.</summary>
    private ECDsa LoadKey()
    {
        using (var given = _secrets.ReadPrivateKey())
        {
            if (!ReplacesKey && PublishedSignature.HasVersion(outputFolder))
            {
                var output = Path.GetFullPath(outputFolder);
                if (given is null)
                {
                    throw new InvalidDataException(
                        $"There is no key at '{keyFile}', but '{output}' already holds a version, signed with another key: give"
                        + " the key that signed it, or --replace-key to make a new one (clients then need its public key).");
                }

                if (PublishedSignature.IsSignedBy(outputFolder, given.ExportSubjectPublicKeyInfoPem()) == false)
                {
                    throw new InvalidDataException(
                        $"The key '{keyFile}' did not sign the current version in '{output}': give the key that did, or"
                        + " --replace-key to sign with this one (clients then need its public key).");
                }
            }
        }

        return _secrets.LoadPrivateKey();
    }

    private string? CurrentVersion() => File.Exists(VersionFile) ? File.ReadAllText(VersionFile) : null;

    private BundleInfo WriteBundle(BundleInfo plan, ContentFolder content)
    {
        var (bundle, stored) = BundleFile.Pack(plan, content);
        var path = Path.Combine(PackageFolder, bundle.FileName);
        if (!BundleFile.IsIntact(bundle, path))
            AtomicFile.Write(path, stored);

        return bundle;
    }

    // No two signatures are alike, so a good manifest is left alone: what a cache in between holds of it stays right.
    private void WriteManifest(PackageManifest manifest, ECDsa key)
    {
        var path = Path.Combine(PackageFolder, PackageFiles.Manifest(manifest.PackageName, manifest.Version));
        try
        {
            var publicKeyPem = key.ExportSubjectPublicKeyInfoPem();
            ManifestFile.Read(File.ReadAllBytes(path), publicKeyPem, manifest.PackageName, manifest.Version);
        }
        catch (Exception exception) when (exception is FileNotFoundException or InvalidDataException)
        {
            AtomicFile.Write(path, ManifestFile.Write(manifest, key));
        }
    }

    private static FileInfo[] FilesIn(string folder) =>
        Directory.Exists(folder) ? new DirectoryInfo(folder).GetFiles("*", SearchOption.AllDirectories) : [];

    private static string Listing(FileInfo[] files)
    {
        var listing = new StringBuilder();
        foreach (var entry in files)
        {
            var file = entry.LinkTarget is null ? entry : (FileInfo)entry.ResolveLinkTarget(returnFinalTarget: true)!;
            if (file.Exists)
                listing.Append($"{file.Length} {file.LastWriteTimeUtc.Ticks} {entry.FullName}\n");
        }

        return listing.ToString();
    }
}
