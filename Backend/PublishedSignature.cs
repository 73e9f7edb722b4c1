using System.Security.Cryptography;
using System.Text;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// Whether a key signed what a published root holds. A client that is given another public key refuses every manifest, so
/// neither publishing nor serving goes on with a key that did not sign the current version.
/// </summary>
internal static class PublishedSignature
{
    /// <summary>Far more than a version's name takes.</summary>
    private const int MaxVersionBytes = 4 << 10;

    /// <summary>As much as a client takes of a manifest.</summary>
    private const int MaxManifestBytes = 64 << 20;

    public static bool HasVersion(string root) => File.Exists(PublishedLayout.VersionFile(root));

    /// <summary>Whether the root holds anything that a key signed, or that names one: a version file, a manifest, a record.</summary>
    public static bool HoldsPublished(string root)
    {
        var folder = PublishedLayout.PackageFolder(root);
        return HasVersion(root)
            || File.Exists(SignerRecord.FileOf(root))
            || (Directory.Exists(folder) && Directory.EnumerateFiles(folder).Select(Path.GetExtension).Any(extension =>
                extension is PackageFiles.ManifestExtension or PackageFiles.BundleExtension or PackageFiles.VersionExtension));
    }

    /// <summary>
    /// Judged by the root's <see cref="SignerRecord"/> whenever it is whole, whatever else is missing or damaged. A root without
    /// a whole record (published before there were records, or with a damaged one) is judged by the manifest of the current
    /// version, as a client judges it. The manifests of earlier versions tell nothing: the key may have been replaced since.
    /// </summary>
    /// <returns>
    /// Null when neither the record nor the current manifest is whole enough to tell. A text that is no key signed nothing.
    /// </returns>
    /// <exception cref="InvalidDataException">
    /// The record names another key than the one that signed the whole current manifest, as when one of them has been put back
    /// from a backup of another time: neither may outvote the other in silence, so every key is refused.
    /// </exception>
    /// <exception cref="IOException">A file is no regular file, or cannot be read.</exception>
    public static bool? IsSignedBy(string root, string publicKeyPem)
    {
        byte[] given;
        try
        {
            using var key = ContentKey.Import(publicKeyPem, "the key");
            given = key.ExportSubjectPublicKeyInfo();
        }
        catch (InvalidDataException)
        {
            return false;
        }

        var version = CurrentVersion(root);
        var path = version is not null && PackageFiles.IsPlainName(version) ? ManifestFileOf(root, version) : null;
        var manifest = path is not null && File.Exists(path) ? ReadManifest(path) : null;
        if (SignerRecord.Read(root) is { } signer)
        {
            if (manifest is not null && IsWhole(manifest, version!)
                && !Verifies(manifest, PemEncoding.WriteString("PUBLIC KEY", signer), version!))
            {
                throw new InvalidDataException(
                    $"'{SignerRecord.FileOf(root)}' names another key than the one that signed the current manifest '{path}',"
                    + " so one of them is not of the same time as the other: put back the one that is, or publish with"
                    + " --replace-key to sign the folder anew.");
            }

            return given.AsSpan().SequenceEqual(signer);
        }

        if (manifest is null)
            return null;

        return Verifies(manifest, publicKeyPem, version!) ? true : IsWhole(manifest, version!) ? false : null;
    }

    /// <summary>The text of the current version file, trimmed, or null when there is none; it may name no version.</summary>
    /// <exception cref="IOException">It is no regular file, or cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is far too long for a version file.</exception>
    public static string? CurrentVersion(string root) =>
        HasVersion(root) ? RegularFile.ReadSmallText(PublishedLayout.VersionFile(root), MaxVersionBytes).Trim() : null;

    public static string ManifestFileOf(string root, string version) =>
        Path.Combine(PublishedLayout.PackageFolder(root), PackageFiles.Manifest(PublishedLayout.PackageName, version));

    /// <summary>The whole manifest: a file that never ends can neither hold the process nor fill its memory.</summary>
    public static byte[] ReadManifest(string path) => RegularFile.ReadSmall(path, MaxManifestBytes);

    /// <summary>Whether the key signed the manifest of that version, as a client would judge it.</summary>
    public static bool Verifies(byte[] manifest, string publicKeyPem, string version)
    {
        try
        {
            ManifestFile.Read(manifest, publicKeyPem, PublishedLayout.PackageName, version);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether the signed part is that version's manifest as a publish wrote it, whoever signed it. The version is named by the
    /// digest of the manifest's text without it, so a damaged byte anywhere in that text is told from a whole text.
    /// </summary>
    public static bool IsWhole(byte[] file, string version)
    {
        var body = file.AsSpan(Array.IndexOf(file, (byte)'\n') + 1);
        var named = Encoding.UTF8.GetBytes($"{{\"package\":\"{PublishedLayout.PackageName}\",\"version\":\"{version}\"");
        if (!body.StartsWith(named))
            return false;

        byte[] unnamed = [.. named[..^(version.Length + 1)], (byte)'"', .. body[named.Length..]];
        return Convert.ToHexStringLower(SHA256.HashData(unnamed), 0, 8) == version;
    }
}
