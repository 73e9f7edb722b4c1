using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>The paths that a publisher is given, checked against each other before anything is made.</summary>
internal static class PublishingPaths
{
    /// <summary>
    /// A version published inside its own content would be bundled into the next one, and that into the one after; content
    /// inside the output would be served, and so would a key inside either. A file where a folder is to be made would only be
    /// found after the key pair is.
    /// </summary>
    /// <exception cref="InvalidDataException">One folder lies in the other or is the other, or either holds the key.</exception>
    /// <exception cref="IOException">A file stands where the output or the key's folder is to be.</exception>
    public static void Check(string contentFolder, string outputFolder, string keyFile)
    {
        var (content, output) = (Path.GetFullPath(contentFolder), Path.GetFullPath(outputFolder));
        RefuseFileInTheWay(output, file => file == output
            ? $"'{file}' is a file, not a folder to publish to."
            : $"'{file}' is a file, so there can be no folder '{output}' to publish to.");
        var key = Path.GetFullPath(keyFile);
        RefuseFileInTheWay(Path.GetDirectoryName(key)!, file => $"'{file}' is a file, so there can be no key at '{key}'.");

        var (realContent, realOutput) = (FilePaths.RealPath(content), FilePaths.RealPath(output));
        if (string.Equals(realContent, realOutput, FilePaths.Comparison))
        {
            throw new InvalidDataException(
                $"'{output}' is both the content folder and the folder to publish to: publish to a folder outside the content.");
        }

        if (FilePaths.IsInside(realOutput, realContent))
        {
            throw new InvalidDataException(
                $"The folder to publish to, '{output}', is inside the content folder '{content}', so each version would bundle"
                + " the ones before: publish to a folder outside the content.");
        }

        if (FilePaths.IsInside(realContent, realOutput))
        {
            throw new InvalidDataException(
                $"The content folder '{content}' is inside the folder to publish to, '{output}': publish to a folder outside the"
                + " content.");
        }

        // The content's files are bundled for every client, and the output is served to anyone.
        var realKey = FilePaths.RealPath(key);
        if (FilePaths.IsInside(realKey, realContent) || FilePaths.IsInside(realKey, realOutput))
        {
            var (what, folder) = FilePaths.IsInside(realKey, realContent) ? ("content folder", content) : ("folder to publish to", output);
            throw new InvalidDataException(
                $"The key '{key}' lies inside the {what} '{folder}', where anybody could read it: keep it outside both the"
                + " content and the folder to publish to.");
        }

        // An output without a folder above it has no client secret beside it.
        string[] secrets = Path.GetFileName(Path.TrimEndingDirectorySeparator(output)) is ""
            ? [realKey]
            : [realKey, FilePaths.RealPath(ClientSecret.FileOf(output))];
        RefuseLinkedSecrets(realContent, secrets);
    }

    /// <summary>A link in the content is bundled as the file that it leads to, wherever that lies.</summary>
    private static void RefuseLinkedSecrets(string realContent, params string[] realSecrets)
    {
        var assets = Path.Combine(realContent, ContentFolder.AssetsFolderName);
        if (!Directory.Exists(assets))
            return;

        var everyFile = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = false };
        foreach (var file in Directory.EnumerateFiles(assets, "*", everyFile))
        {
            var real = FilePaths.RealPath(file);
            if (realSecrets.FirstOrDefault(secret => string.Equals(real, secret, FilePaths.Comparison)) is { } secret)
            {
                throw new InvalidDataException(
                    $"'{file}' leads to the secret '{secret}', and would be bundled for anybody to read: take it out of the"
                    + " content.");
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

    /// <summary>Where the folder or one above it is a file, it cannot be made.</summary>
    private static void RefuseFileInTheWay(string folder, Func<string, string> refusal)
    {
        if (FilePaths.FileInTheWay(folder) is { } file)
            throw new IOException(refusal(file));
    }
}
