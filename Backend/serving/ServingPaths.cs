using System.Text.Json;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>The paths that serve is given, checked against each other before anything is made, and the lines for what fails.</summary>
internal static class ServingPaths
{
    /// <summary>Far more than the settings take; a file that holds more is no settings, and may never end.</summary>
    private const int MaxSettingsBytes = 1 << 20;

    /// <summary>
    /// The server itself starts before anything is published, as the client's own one does; on the command line, a root or a key
    /// that no client could start from is a slip. Nothing is made before it has been ruled out.
    /// </summary>
    /// <returns>The public key that signed the current version.</returns>
    public static string RefuseWhatNoClientAccepts(string root, string keyFile)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"There is no folder at '{root}'; --root is the folder that was published to.");

        var shown = Path.TrimEndingDirectorySeparator(root);
        // Whatever stands in the journal's place, a folder or a link that leads nowhere too, a publish would refuse to go on.
        var journal = new FileInfo(PublishedLayout.JournalFile(root));
        if (journal.Exists || Directory.Exists(journal.FullName) || journal.LinkTarget is not null)
        {
            throw new InvalidDataException(
                $"An earlier publish into '{shown}' was cut short: publish again, which finishes it or takes it back.");
        }

        if (!PublishedSignature.HasVersion(root))
            throw new InvalidDataException(WhyNoVersion(shown));

        // What serve hands out is reached from the root through no link, so a version reached through one is never served.
        if (LinkOnTheWay(shown, PublishedLayout.VersionFile(root)) is { } link)
        {
            throw new InvalidDataException(
                $"'{link}' is a link, and serve hands out nothing that a link leads to, so no client could be served the version"
                + " that it leads to: put the folder or the file itself there.");
        }

        var secrets = new ContentKey(keyFile);
        var publicKeyPem = secrets.ReadPublicKeyPem()
            ?? throw new FileNotFoundException(
                $"There is no key at '{secrets.PrivateKeyFile}', nor a public key at '{secrets.PublicKeyFile}'.");

        var notSigned = $"The key '{secrets.PublicKeySource}' did not sign the current version in '{root}', so every client would"
            + " refuse it: give the key that did.";
        if (PublishedSignature.IsSignedBy(root, publicKeyPem) == false)
            throw new InvalidDataException(notSigned);

        // What the version service hands out is what every client asks for next: its manifest, signed by this key.
        var versionFile = PublishedLayout.VersionFile(root);
        var version = PublishedSignature.CurrentVersion(root)!;
        if (!PackageFiles.IsPlainName(version))
        {
            throw new InvalidDataException(
                $"'{versionFile}' is damaged, and names no version: publish again, which writes it anew.");
        }

        var manifestFile = PublishedSignature.ManifestFileOf(root, version);
        if (!File.Exists(manifestFile))
        {
            throw new InvalidDataException(
                $"'{versionFile}' names the version {version}, whose manifest '{manifestFile}' is not there: publish again, which"
                + " puts it back.");
        }

        var manifest = PublishedSignature.ReadManifest(manifestFile);
        if (!PublishedSignature.Verifies(manifest, publicKeyPem, version))
        {
            throw new InvalidDataException(PublishedSignature.IsWhole(manifest, version)
                ? notSigned
                : $"'{manifestFile}', the manifest of the current version, is damaged: publish again, which writes it anew.");
        }

        return publicKeyPem;
    }

    /// <summary>The first link on the way from the root to the file, the root itself aside.</summary>
    private static string? LinkOnTheWay(string root, string file)
    {
        var place = root;
        foreach (var name in Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar))
        {
            place = Path.Combine(place, name);
            if (new FileInfo(place).LinkTarget is not null)
                return place;
        }

        return null;
    }

    /// <summary>Publishing first is the wrong advice for the folders that are easily given in place of the root.</summary>
    private static string WhyNoVersion(string root)
    {
        if (Directory.Exists(Path.Combine(root, ContentFolder.AssetsFolderName))
            && File.Exists(Path.Combine(root, ContentFolder.RulesFileName)))
        {
            return $"'{root}' is a content folder, which holds bundles.json and Assets; --root is the folder that publish --out"
                + " wrote.";
        }

        for (var above = Path.GetDirectoryName(root); above is not null; above = Path.GetDirectoryName(above))
        {
            if (PublishedSignature.HasVersion(above))
                return $"'{root}' holds no published version, but '{above}', a folder above it, does: give that as --root.";
        }

        return $"'{root}' holds no published version, which every client needs: publish first.";
    }

    /// <summary>Checked before the server starts, so that a slip leaves nothing made, and no secret is written over.</summary>
    public static void RefuseSettingsFile(string settingsFile, string root, string keyFile)
    {
        if (Directory.Exists(settingsFile))
        {
            throw new IOException(
                $"'{settingsFile}' is a folder; --write-settings names the file to write, such as"
                + $" '{Path.Combine(settingsFile, "my.json")}'.");
        }

        // By the file that each path leads to, since a link to a folder gives one file many names. The root's record of the
        // secret lies inside the root, which is judged so below.
        var key = new ContentKey(keyFile);
        (string File, string What)[] secrets =
        [
            (key.PrivateKeyFile, "key"), (key.PublicKeyFile, "public key"), (ClientSecret.FileOf(root), "client secret"),
            .. ClientSecret.EarlierFilesOf(keyFile).Select(file => (file, "client secret that a serve of an earlier release kept")),
        ];
        if (secrets.FirstOrDefault(secret => IsSameFile(secret.File, settingsFile)).What is { } what)
        {
            throw new IOException(
                $"'{settingsFile}' is the {what}; --write-settings names a file of its own, such as"
                + $" '{Path.Combine(Path.GetDirectoryName(settingsFile)!, "my.json")}'.");
        }

        // The root is static files that anyone may be served, and the settings hold the client secret.
        if (FilePaths.IsInside(FilePaths.RealPath(settingsFile), FilePaths.RealPath(root)))
        {
            var served = Path.TrimEndingDirectorySeparator(root);
            throw new IOException(
                $"'{settingsFile}' lies inside the root '{served}', which is served to anyone: --write-settings names a file"
                + $" outside it, such as '{Path.Combine(Path.GetDirectoryName(served)!, "my.json")}'.");
        }

        if (Path.GetDirectoryName(settingsFile) is { } folder && !Directory.Exists(folder))
            throw new DirectoryNotFoundException($"There is no folder '{folder}' to write the settings '{settingsFile}' into.");

        // Settings are written anew at each start, as a new file: another name of the old one, say in the root, would keep the
        // secret where nothing knows it.
        if (FilePaths.StatusOf(settingsFile) is { Links: > 1 })
        {
            throw new IOException(
                $"'{settingsFile}' has another name, a hard link, which would keep the client secret where serve cannot tell:"
                + " take that name away, or name another file.");
        }

        // Settings are written over, at each start; any other file, a key of an earlier pair or a source, is somebody's work.
        if (File.Exists(settingsFile) && !IsSettingsFile(settingsFile))
        {
            throw new IOException(
                $"'{settingsFile}' is there already, and holds no settings: --write-settings writes a new file, or over the"
                + " settings that it wrote before.");
        }
    }

    /// <summary>Whether two paths lead to one file: the same real path, or where both are there, the same file.</summary>
    private static bool IsSameFile(string path, string other) =>
        FilePaths.AreSame(FilePaths.RealPath(path), FilePaths.RealPath(other))
        || (FilePaths.IdentityOf(path) is { } identity && identity == FilePaths.IdentityOf(other));

    /// <summary>Whether the file is a JSON object with a client secret, as every settings file that is written here is.</summary>
    private static bool IsSettingsFile(string path)
    {
        try
        {
            using var json = JsonDocument.Parse(RegularFile.ReadSmall(path, MaxSettingsBytes));
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty(nameof(QelLibs.CoreConst.CLIENT_SECRET), out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// One line in our own words: the runtime names the temporary file that is written first, and a file system that takes no new
    /// file says that the file is not there.
    /// </summary>
    public static IOException CannotWrite(string what, string path, Exception exception) =>
        new($"The {what} cannot be written to '{path}': {FileFailure.CauseOf(exception, path)}.", exception);
}
