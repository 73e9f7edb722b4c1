using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>The paths that a publisher is given, checked against each other before anything is made.</summary>
internal static class PublishingPaths
{
    /// <summary>
    /// Every file below the content's Assets is bundled, and bundles.json can name no other, so a version published there, or
    /// reached from there by a link, would be bundled into the next one, and that into the one after; content inside the output
    /// would be served, and so would a secret inside either, under any name. A file where a folder is to be made would only be
    /// found after the content is read.
    /// </summary>
    /// <exception cref="InvalidDataException">One folder lies in the other or is the other, or either holds a secret.</exception>
    /// <exception cref="IOException">A file stands where the output, its package folder or the key's folder is to be.</exception>
    public static void Check(string contentFolder, string outputFolder, string keyFile)
    {
        var (content, output) = (Path.GetFullPath(contentFolder), Path.GetFullPath(outputFolder));
        RefuseFileInTheWay(output, file => file == output
            ? $"'{file}' is a file, not a folder to publish to."
            : $"'{file}' is a file, so there can be no folder '{output}' to publish to.");
        var packageFolder = PublishedLayout.PackageFolder(output);
        RefuseFileInTheWay(packageFolder, file => $"'{file}' is a file, where publish puts the folder '{packageFolder}'.");
        var secrets = new ContentKey(keyFile);
        var key = Path.GetFullPath(secrets.PrivateKeyFile);
        RefuseFileInTheWay(Path.GetDirectoryName(key)!, file => $"'{file}' is a file, so there can be no key at '{key}'.");

        var (realContent, realOutput) = (FilePaths.RealPath(content), FilePaths.RealPath(output));
        var realAssets = Path.Combine(realContent, ContentFolder.AssetsFolderName);
        if (FilePaths.AreSame(realContent, realOutput))
        {
            throw new InvalidDataException(
                $"'{output}' is both the content folder and the folder to publish to: publish to a folder outside the content.");
        }

        if (FilePaths.AreSame(realOutput, realAssets) || FilePaths.IsInside(realOutput, realAssets))
        {
            throw new InvalidDataException(
                $"The folder to publish to, '{output}', is inside the content's Assets folder '{realAssets}', all of which is"
                + " bundled, so each version would bundle the ones before: publish to a folder outside the content.");
        }

        if (FilePaths.IsInside(realContent, realOutput))
        {
            throw new InvalidDataException(
                $"The content folder '{content}' is inside the folder to publish to, '{output}': publish to a folder outside the"
                + " content.");
        }

        // The content's files are bundled for every client, and the output is served to anyone.
        var realKey = FilePaths.RealPath(key);
        if (FilePaths.AreSame(realKey, realContent) || FilePaths.AreSame(realKey, realOutput))
        {
            throw new InvalidDataException(
                $"The key '{key}' is the {(FilePaths.AreSame(realKey, realOutput) ? "folder to publish to" : "content folder")}:"
                + " give a key file outside both the content and the folder to publish to.");
        }

        // Where serve keeps the client secret, or its lock, which serve takes away when it ends.
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(output)) is not ""
            && ((string[])[ClientSecret.FileOf(output), ClientSecret.FileOf(output) + ".lock"])
                .Any(file => FilePaths.AreSame(realKey, FilePaths.RealPath(file))))
        {
            throw new InvalidDataException(
                $"The key '{key}' is where serve keeps the client secret of '{output}', or its lock: give the key another name.");
        }

        if (FilePaths.IsInside(realKey, realContent) || FilePaths.IsInside(realKey, realOutput))
        {
            var (what, folder) = FilePaths.IsInside(realKey, realContent)
                ? ("content folder", content)
                : ("folder to publish to", output);
            throw new InvalidDataException(
                $"The key '{key}' lies inside the {what} '{folder}', where anybody could read it: keep it outside both the"
                + " content and the folder to publish to.");
        }
    }

    /// <summary>
    /// Refuses a secret that the content holds, or the out folder, under any name: told while the folder is the publish's, and
    /// before the content is read.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// The content or the out folder holds a secret, or the content leads into the out folder.
    /// </exception>
    public static void CheckSecrets(string contentFolder, string outputFolder, string keyFile)
    {
        var (content, output) = (Path.GetFullPath(contentFolder), Path.GetFullPath(outputFolder));
        var key = Path.GetFullPath(new ContentKey(keyFile).PrivateKeyFile);
        var realOutput = FilePaths.RealPath(output);

        // An output without a folder above it has no client secret beside it.
        List<string> secretFiles = [key];
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(output)) is not "")
            secretFiles.Add(ClientSecret.FileOf(output));

        Secret[] known = [.. secretFiles.Select(file => new Secret(file, FilePaths.RealPath(file), FilePaths.IdentityOf(file)))];
        // A link to a folder is judged itself too: the out folder that it leads into is there by now, and may hold nothing.
        foreach (var file in FilesBelow(Path.Combine(content, ContentFolder.AssetsFolderName), withFolders: true))
        {
            var real = FilePaths.RealPath(file);
            if (known.FirstOrDefault(secret => secret.Is(file, real)) is { } secret)
            {
                throw new InvalidDataException(
                    $"'{file}' {secret.HowReached(file)} the secret '{secret.File}', and would be bundled for anybody to read:"
                    + " take it out of the content.");
            }

            if (FilePaths.AreSame(real, realOutput) || FilePaths.IsInside(real, realOutput))
            {
                throw new InvalidDataException(
                    $"'{file}' leads into the folder to publish to, '{output}', so each version would bundle the ones before:"
                    + " take the link out of the content.");
            }
        }

        foreach (var file in FilesBelow(output))
        {
            if (known.FirstOrDefault(secret => secret.Is(file, FilePaths.RealPath(file))) is { } secret)
            {
                throw new InvalidDataException(
                    $"'{file}' {secret.HowReached(file)} the secret '{secret.File}', and would be served to anybody: take it out"
                    + " of the folder to publish to.");
            }
        }
    }

    /// <summary>
    /// The content folder holds Assets and bundles.json. Its Assets folder is an easy slip to make, and would otherwise be
    /// answered by what the client misses inside it.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">There is no such folder.</exception>
    /// <exception cref="InvalidDataException">It lacks either.</exception>
    public static void CheckContent(string contentFolder)
    {
        var content = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));
        if (!Directory.Exists(content))
            throw new DirectoryNotFoundException($"There is no content folder at '{content}'.");

        var hasAssets = Directory.Exists(Path.Combine(content, ContentFolder.AssetsFolderName));
        var hasRules = File.Exists(Path.Combine(content, ContentFolder.RulesFileName));
        if (hasAssets && hasRules)
            return;

        const string What = "--content is the folder that holds Assets and bundles.json";
        if (string.Equals(Path.GetFileName(content), ContentFolder.AssetsFolderName, FilePaths.Comparison)
            && Path.GetDirectoryName(content) is { } parent
            && File.Exists(Path.Combine(parent, ContentFolder.RulesFileName)))
        {
            throw new InvalidDataException($"'{content}' is the Assets folder itself; {What}: '{parent}'.");
        }

        throw new InvalidDataException(hasAssets
            ? $"'{content}' holds no bundles.json, which shares the content out into bundles, such as"
                + $$""" { "bundles": [{ "name": "boot", "tags": ["Boot"], "paths": ["Assets"] }] }; {{What}}."""
            : $"'{content}' holds {(hasRules ? "no Assets folder" : "neither an Assets folder nor bundles.json")}; {What}.");
    }

    /// <summary>Every file below the folder, as the content is read: through the links to folders too.</summary>
    private static IEnumerable<string> FilesBelow(string folder, bool withFolders = false)
    {
        if (!Directory.Exists(folder))
            return [];

        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = false };
        return withFolders
            ? Directory.EnumerateFileSystemEntries(folder, "*", options)
            : Directory.EnumerateFiles(folder, "*", options);
    }

    /// <summary>Where the folder or one above it is a file, or a link that leads nowhere, it cannot be made.</summary>
    private static void RefuseFileInTheWay(string folder, Func<string, string> refusal)
    {
        if (FilePaths.FileInTheWay(folder) is not { } file)
            return;

        if (new FileInfo(file) is { LinkTarget: { } target } link
            && link.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
        {
            throw new IOException($"'{file}' is a link to '{target}', which is not there, so no folder can be made there.");
        }

        throw new IOException(refusal(file));
    }

    /// <summary>A file that is never to be bundled or served: what it is, whatever leads to it, and where it will be made.</summary>
    private sealed record Secret(string File, string RealPath, FileIdentity? Identity)
    {
        public bool Is(string file, string realPath) =>
            FilePaths.AreSame(realPath, RealPath) || (Identity is { } identity && FilePaths.IdentityOf(file) == identity);

        public string HowReached(string file) => new FileInfo(file).LinkTarget is null ? "is a hard link to" : "leads to";
    }
}
