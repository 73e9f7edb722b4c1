using System.Security.Cryptography;
using System.Text;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// Turns a content folder into static files, beside the versions published before. The whole publish is one
/// <see cref="PublishTransaction"/>: bundles are moved into place first, then the manifest, then a new private key, then the
/// record of its signer, and the version file last (or, where the version stays, its manifest signed anew), so a server that
/// is reading the folder never names something that is not there yet, and a failure leaves the folder and the key as they
/// were. The public key is derived from the private one, and brought in line with it once the version is published.
/// </summary>
public sealed class Publisher(string contentFolder, string outputFolder, string keyFile)
{
    /// <summary>File times are coarse: a file this young could be changed again without its time moving.</summary>
    private static readonly TimeSpan SettlingTime = TimeSpan.FromSeconds(2);

    // A version file holds sixteen digits, and a stamp a line for each file of the content and of the folder.
    private const int VersionLimitBytes = 4 << 10;
    private const int StampLimitBytes = 64 << 20;

    /// <summary>As much as a client takes of a manifest.</summary>
    private const int ManifestLimitBytes = 64 << 20;

    /// <summary>Far more than the 32 digits of a client secret.</summary>
    private const int SecretLimitBytes = 4 << 10;

    private readonly ContentKey _secrets = new(keyFile);
    private string? _publicKeyPem;

    /// <summary>
    /// Whether the key may be one that did not sign the current version, or be made anew. Clients that hold the old public key
    /// refuse every version signed from then on. Without it such a key is refused, and a key pair is only made for an output
    /// folder that holds nothing published yet.
    /// </summary>
    public bool ReplacesKey { get; init; }

    /// <summary>Whether the content is checked for the file that the client reads its version from.</summary>
    public bool ChecksClientVersionFile { get; init; }

    /// <summary>Whether the last publish made the key pair, which is then on disk.</summary>
    public bool MadeKeyPair { get; private set; }

    /// <summary>
    /// Stops the publish at its next step, as long as the version has not been made current: what it wrote is taken back, and
    /// <see cref="OperationCanceledException"/> is thrown.
    /// </summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Called with the name of each step of the publish before it is taken, so that a test can fail it there.</summary>
    internal Action<string>? BeforeStep { get; init; }

    /// <summary>Full, so that every line names a file as a full path.</summary>
    private string Output => Path.GetFullPath(outputFolder);

    private string PackageFolder => PublishedLayout.PackageFolder(Output);

    private string VersionFile => PublishedLayout.VersionFile(Output);

    private string StampFile => Path.Combine(Output, ".published");

    /// <summary>Makes the content the current version, and mends any of its published files that is damaged.</summary>
    /// <returns>The version: sixteen hexadecimal digits that depend on the content alone.</returns>
    /// <exception cref="InvalidDataException">
    /// The content or the key is not valid, or the key did not sign the current version. The current version stays.
    /// </exception>
    /// <exception cref="IOException">
    /// Another publish has the out folder, or a file cannot be read or written. The folder and the key are as they were.
    /// </exception>
    public string Publish()
    {
        CheckPlaces();
        return PublishTransaction.Run(Output, waits: false, Steps, transaction =>
        {
            CheckWithin();
            return WithPublicKey(PublishWithin(transaction));
        });
    }

    /// <summary>
    /// Like <see cref="Publish"/>, but reads no content when the names, sizes and times of all files, in and out, are those of
    /// the last call; and it waits a while for another publish into the folder to end.
    /// </summary>
    public string PublishIfChanged()
    {
        if (UnchangedVersion() is { } unchanged)
            return unchanged;

        CheckPlaces();
        return PublishTransaction.Run(Output, waits: true, Steps, transaction =>
        {
            // Another publish may have ended meanwhile.
            if (UnchangedVersion() is { } published)
                return published;

            CheckWithin();
            var listing = ContentListing(out var isSettled);
            var version = WithPublicKey(PublishWithin(transaction));
            if (isSettled)
                transaction.Replace(StampFile, Encoding.UTF8.GetBytes(StampOf(version, listing)));

            return version;
        });
    }

    private void Steps(string step)
    {
        Stop.ThrowIfCancellationRequested();
        BeforeStep?.Invoke(step);
    }

    private string? UnchangedVersion()
    {
        var listing = ContentListing(out _);
        var current = CurrentVersion();
        var isStamped = current is not null && File.Exists(StampFile)
            && RegularFile.ReadSmallText(StampFile, StampLimitBytes) == StampOf(current, listing);
        return isStamped ? current : null;
    }

    /// <summary>What the content is read from: bundles.json and the files below Assets; the rest is never read.</summary>
    private string ContentListing(out bool isSettled)
    {
        var rules = new FileInfo(Path.Combine(contentFolder, ContentFolder.RulesFileName));
        FileInfo[] files = [rules, .. FilesIn(Path.Combine(contentFolder, ContentFolder.AssetsFolderName))];
        isSettled = files.All(file => (DateTime.UtcNow - file.LastWriteTimeUtc).Duration() > SettlingTime);
        return Listing(files);
    }

    // The module id stands for the formats: after they have changed, the same content is published anew.
    private string StampOf(string published, string contentListing) =>
        $"{published} {typeof(ManifestFile).Module.ModuleVersionId}\n{contentListing}"
        + Listing([new(_secrets.PrivateKeyFile), new(_secrets.PublicKeyFile), new(SignerRecord.FileOf(Output))])
        + Listing(FilesIn(PackageFolder));

    /// <summary>What can be told of the paths before anything is made: nothing that is told here is read again.</summary>
    private void CheckPlaces()
    {
        PublishingPaths.CheckContent(contentFolder);
        PublishingPaths.Check(contentFolder, outputFolder, keyFile);
    }

    /// <summary>
    /// What the content or the out folder could change meanwhile, told while the folder is this publish's and before anything
    /// is written to it.
    /// </summary>
    private void CheckWithin()
    {
        if (ChecksClientVersionFile)
            ClientVersionFile.Check(contentFolder);

        PublishingPaths.CheckSecrets(contentFolder, outputFolder, keyFile);
    }

    /// <summary>
    /// The secrets that no content file may be, whatever name it is reached by: the key, and the client secret beside the out
    /// folder, where they are there.
    /// </summary>
    private Dictionary<FileIdentity, string> ForbiddenFiles()
    {
        List<string> secrets = [Path.GetFullPath(_secrets.PrivateKeyFile)];
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(Output)) is not "")
            secrets.Add(ClientSecret.FileOf(Output));

        Dictionary<FileIdentity, string> forbidden = [];
        foreach (var secret in secrets)
        {
            if (FilePaths.IdentityOf(secret) is { } identity)
                forbidden.TryAdd(identity, secret);
        }

        return forbidden;
    }

    /// <summary>
    /// The client secret by its text, wherever a copy of it lies in the content: the settings that serve writes hold it, and a
    /// settings file written into the content would be bundled for every player.
    /// </summary>
    private Dictionary<string, string> ForbiddenTexts()
    {
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(Output)) is "")
            return [];

        var file = ClientSecret.FileOf(Output);
        try
        {
            var secret = RegularFile.ReadSmallText(file, SecretLimitBytes).Trim();
            return secret.Length == 32 && secret.All(char.IsAsciiHexDigitLower) ? new() { [secret] = file } : [];
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            // Serve judges the secret; without one that can be read there is nothing to look for.
            return [];
        }
    }

    /// <summary>
    /// Once the version is published: the public key's file, derived from the private key, is written where it is missing or
    /// differs. A stale one beside no private key is thus replaced only by a publish that went through.
    /// </summary>
    private string WithPublicKey(string version)
    {
        var publicKeyFile = _secrets.PublicKeyFile;
        try
        {
            if (PublicKeyIn(publicKeyFile) != _publicKeyPem)
                ContentKey.Write(publicKeyFile, _publicKeyPem!);

            return version;
        }
        catch (Exception exception) when (FileFailure.IsWriteError(exception))
        {
            throw new PublishFailure(
                $"'{publicKeyFile}' cannot be written: {FileFailure.CauseOf(exception, publicKeyFile)}; the version {version} is"
                + " published, but its public key is not written: publish again to write it",
                exception,
                ending: "");
        }
    }

    /// <summary>What the public key's file holds; null where it holds no text of a key that can be read.</summary>
    private static string? PublicKeyIn(string publicKeyFile)
    {
        try
        {
            return File.Exists(publicKeyFile) ? ContentKey.Read(publicKeyFile) : null;
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            return null;
        }
    }

    private string PublishWithin(PublishTransaction transaction)
    {
        MadeKeyPair = false;
        _publicKeyPem = null;
        transaction.RefuseLinksTo(PackageFolder);
        var content = new ContentFolder(contentFolder) { Forbidden = ForbiddenFiles(), ForbiddenTexts = ForbiddenTexts() };
        var plan = PlanBundles(content);
        using var key = ChooseKey(out var isNew);

        BundleInfo[] bundles = [.. plan.Select(bundle => PutBundle(transaction, bundle, content))];
        var version = ManifestFile.VersionOf(PublishedLayout.PackageName, bundles);
        var resigned = PutManifest(transaction, new(PublishedLayout.PackageName, version, bundles), key);
        if (SignerRecord.Read(Output) is not { } recorded || !recorded.AsSpan().SequenceEqual(key.ExportSubjectPublicKeyInfo()))
            transaction.Put(SignerRecord.FileOf(Output), SignerRecord.RecordOf(key));

        if (isNew)
            transaction.PutKey(_secrets.PrivateKeyFile, ContentKey.FileBytesOf(key.ExportPkcs8PrivateKeyPem()));

        // The commit is the move after which a client sees the new version: the version file's, or else the current
        // manifest's when it is signed anew. Without either, every move mends a damaged file of the current version.
        var commit = resigned;
        if (CurrentVersion() != version)
        {
            transaction.Put(VersionFile, Encoding.UTF8.GetBytes(version));
            commit = VersionFile;
        }

        if (transaction.HasChanges)
            transaction.Commit(commit);

        _publicKeyPem = key.ExportSubjectPublicKeyInfoPem();
        MadeKeyPair = isNew;
        return version;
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

    /// <summary>
    /// Refuses a key whose versions the clients of the current one would refuse, before anything is made. A key to be made is
    /// made in memory, and written only when the publish is sure to end.
    /// </summary>
    private ECDsa ChooseKey(out bool isNew)
    {
        var given = _secrets.ReadPrivateKey();
        isNew = given is null;
        if (!ReplacesKey && PublishedSignature.HoldsPublished(Output))
        {
            var output = Output;
            if (given is null)
                throw new InvalidDataException(WhyNoKey(output));

            switch (PublishedSignature.IsSignedBy(Output, given.ExportSubjectPublicKeyInfoPem()))
            {
                case false:
                    given.Dispose();
                    throw new InvalidDataException(
                        $"The key '{keyFile}' did not sign the current version in '{output}': give the key that did, or"
                        + " --replace-key to sign with this one (clients then need its public key).");
                case null:
                    given.Dispose();
                    throw new InvalidDataException(
                        $"Nothing in '{output}' tells which key signed it, since its record of the signer ('.signer') and the"
                        + $" current version's manifest are both missing or damaged: if '{keyFile}' is the key that signed it,"
                        + " publish with --replace-key, which signs the folder anew with it.");
            }
        }

        return given ?? ECDsa.Create(ECCurve.NamedCurves.nistP256);
    }

    /// <summary>A public key where the private one should be is the pair's half that is left, which may be the signer's.</summary>
    private string WhyNoKey(string output)
    {
        var publicKeyFile = _secrets.PublicKeyFile;
        const string Replace = "--replace-key to make a new pair there (clients then need its public key)";
        if (!File.Exists(publicKeyFile))
        {
            return $"There is no key at '{keyFile}', but '{output}' already holds a version, signed with another key: give the key"
                + $" that signed it, or {Replace}.";
        }

        bool? isSigner;
        try
        {
            isSigner = PublishedSignature.IsSignedBy(Output, _secrets.ReadPublicKeyPem()!);
        }
        catch (InvalidDataException)
        {
            isSigner = false;
        }

        return isSigner is true
            ? $"There is no key at '{keyFile}', only its public key '{publicKeyFile}', which signed '{output}': give the private"
                + $" key of that pair, or {Replace}, in place of that public key."
            : $"There is no key at '{keyFile}', only a public key '{publicKeyFile}', and '{output}' already holds a version: give"
                + $" the key that signed it, or {Replace}, in place of that public key.";
    }

    private string? CurrentVersion() =>
        File.Exists(VersionFile) ? RegularFile.ReadSmallText(VersionFile, VersionLimitBytes) : null;

    private BundleInfo PutBundle(PublishTransaction transaction, BundleInfo plan, ContentFolder content)
    {
        var bundle = BundleFile.Describe(plan, content);
        var path = Path.Combine(PackageFolder, bundle.FileName);
        if (BundleFile.IsIntact(bundle, path))
            return bundle;

        var written = transaction.Put(path, stream => BundleFile.Write(bundle, content, stream));
        return written == bundle.Sha256
            ? bundle
            : throw new IOException(
                $"The files of the bundle '{bundle.Name}' changed while they were being published: publish again once they are"
                + " settled.");
    }

    // No two signatures are alike, so a good manifest is left alone: what a cache in between holds of it stays right.
    /// <returns>The manifest's file, where it is signed anew; null where it is left.</returns>
    private string? PutManifest(PublishTransaction transaction, PackageManifest manifest, ECDsa key)
    {
        var path = Path.Combine(PackageFolder, PackageFiles.Manifest(manifest.PackageName, manifest.Version));
        try
        {
            var publicKeyPem = key.ExportSubjectPublicKeyInfoPem();
            var file = RegularFile.ReadSmall(path, ManifestLimitBytes, followsLinks: false);
            ManifestFile.Read(file, publicKeyPem, manifest.PackageName, manifest.Version);
            return null;
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            // Missing, damaged, or no regular file at all, such as a pipe: written anew, in its place.
            transaction.Put(path, ManifestFile.Write(manifest, key));
            return path;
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
