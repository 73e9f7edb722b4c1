using Microsoft.Win32.SafeHandles;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// The versions that the version service hands out: the current one of a platform and channel, only while its manifest is
/// signed by the serve's key, since a client with that key refuses any other. A root that comes to hold another (a backup of
/// another key's time put back, a publish that replaced the key) is told on standard error, once for each version, and so is
/// a signed one that is back. The verdict is kept by what the two files are, so a request costs nothing more.
/// </summary>
internal sealed class SignedVersions(
    string root, ServingKey key, Func<IEnumerable<string>> secretFiles, string clientSecret)
{
    /// <summary>Far more than a version's name takes.</summary>
    private const int MaxVersionBytes = 4 << 10;

    /// <summary>As much as a client takes of a manifest.</summary>
    private const int MaxManifestBytes = 64 << 20;

    private readonly Lock _judging = new();
    private readonly Dictionary<(string Platform, string Channel), Verdict> _verdicts = [];

    private string Shown => Path.TrimEndingDirectorySeparator(root);

    /// <summary>The text of the version, or null when there is none that may be handed out.</summary>
    public string? Current(string platform, string channel)
    {
        var folder = PublishedLayout.PackageFolder("", platform);
        var versionPath = Path.Join(folder, PackageFiles.Version(PublishedLayout.PackageName, channel));
        using var versionFile = ServedFile.Open(root, versionPath, secretFiles(), clientSecret);
        if (versionFile is null || TextOf(versionFile) is not { } version)
        {
            TellNone(platform, channel, folder);
            return null;
        }

        var manifestPath = Path.Join(folder, PackageFiles.Manifest(PublishedLayout.PackageName, version));
        using var manifest = ServedFile.Open(root, manifestPath, secretFiles(), clientSecret);
        var publicKeyPem = key.PublicKeyPem;
        var stamp = new Stamp(StampOf(versionFile), manifest is null ? null : StampOf(manifest), publicKeyPem);
        lock (_judging)
        {
            var earlier = _verdicts.GetValueOrDefault((platform, channel));
            if (earlier?.Stamp == stamp)
                return earlier.IsSigned ? version : null;

            var isSigned = manifest is not null && publicKeyPem is not null && IsSigned(manifest, publicKeyPem, version);
            var said = isSigned ? false : earlier is { IsTold: true } && earlier.Version == version;
            if (!isSigned && !said && publicKeyPem is not null)
            {
                var why = manifest is null
                    ? "whose manifest is not there"
                    : $"which the key that this serve hands out, read from '{key.Source}', did not sign";
                Console.Error.WriteLine(
                    $"'{Shown}' now holds the version {version} of {platform}, {why}: clients are told that nothing is published"
                    + " until a version that the key signed is there again.");
                said = true;
            }
            else if (isSigned && earlier is { IsTold: true })
            {
                Console.Error.WriteLine(
                    $"'{Shown}' now holds the version {version} of {platform}, which the key that this serve hands out, read from"
                    + $" '{key.Source}', signed: clients are told of it again.");
            }

            _verdicts[(platform, channel)] = new(stamp, version, isSigned, said);
            return isSigned ? version : null;
        }
    }

    /// <summary>Where a version was handed out and none can be now: its file is gone, damaged or reached by a link.</summary>
    private void TellNone(string platform, string channel, string folder)
    {
        lock (_judging)
        {
            if (_verdicts.GetValueOrDefault((platform, channel)) is not { IsSigned: true } earlier)
                return;

            var versionFile = Path.Join(Shown, folder, PackageFiles.Version(PublishedLayout.PackageName, channel));
            Console.Error.WriteLine(
                $"'{Shown}' now holds no version of {platform} to hand out, since '{versionFile}' is gone, is damaged, or is no"
                + " regular file reached through no link: clients are told that nothing is published until a version that the key"
                + " signed is there again.");
            var unjudged = earlier.Stamp with { Version = default };
            _verdicts[(platform, channel)] = earlier with { Stamp = unjudged, IsSigned = false, IsTold = true };
        }
    }

    private static string? TextOf(SafeFileHandle file)
    {
        var length = RandomAccess.GetLength(file);
        if (length > MaxVersionBytes)
            return null;

        var version = System.Text.Encoding.UTF8.GetString(ReadWhole(file, length)).Trim();
        return PackageFiles.IsPlainName(version) ? version : null;
    }

    private static bool IsSigned(SafeFileHandle manifest, string publicKeyPem, string version)
    {
        var length = RandomAccess.GetLength(manifest);
        if (length > MaxManifestBytes)
            return false;

        return PublishedSignature.Verifies(ReadWhole(manifest, length), publicKeyPem, version);
    }

    /// <summary>As long as the file was when it was judged; one that has shrunk meanwhile gives what it holds.</summary>
    private static byte[] ReadWhole(SafeFileHandle file, long length)
    {
        var bytes = new byte[length];
        var count = 0;
        for (int read; count < bytes.Length && (read = RandomAccess.Read(file, bytes.AsSpan(count), count)) > 0;)
            count += read;

        return bytes[..count];
    }

    /// <summary>What a file is, how long, and when it was last written: a file written anew differs in one of them.</summary>
    private static FileStamp StampOf(SafeFileHandle file) =>
        new(FilePaths.StatusOf(file)?.Identity, RandomAccess.GetLength(file), File.GetLastWriteTimeUtc(file));

    private readonly record struct FileStamp(FileIdentity? Identity, long Length, DateTime WrittenAt);

    private sealed record Stamp(FileStamp Version, FileStamp? Manifest, string? PublicKeyPem);

    /// <param name="IsTold">Whether a line has said that this version is not handed out.</param>
    private sealed record Verdict(Stamp Stamp, string Version, bool IsSigned, bool IsTold);
}
