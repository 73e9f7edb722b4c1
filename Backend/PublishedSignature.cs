using System.Text.Json;
using Qel.Packages;

namespace Backend;

/// <summary>
/// Whether a key signed what a published root holds. A client that is given another public key refuses every manifest, so
/// neither publishing nor serving goes on with a key that did not sign the current version.
/// </summary>
internal static class PublishedSignature
{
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

        if (SignerRecord.Read(root) is { } signer)
            return given.AsSpan().SequenceEqual(signer);

        var version = HasVersion(root) ? File.ReadAllText(PublishedLayout.VersionFile(root)).Trim() : "";
        var path = PackageFiles.IsPlainName(version)
            ? Path.Combine(PublishedLayout.PackageFolder(root), PackageFiles.Manifest(PublishedLayout.PackageName, version))
            : null;
        if (path is null || !File.Exists(path))
            return null;

        var file = File.ReadAllBytes(path);
        try
        {
            ManifestFile.Read(file, publicKeyPem, PublishedLayout.PackageName, version);
            return true;
        }
        catch (InvalidDataException)
        {
            return IsWhole(file, version) ? false : null;
        }
    }

    /// <summary>Whether the signed part is the JSON of that version's manifest, whoever signed it.</summary>
    private static bool IsWhole(byte[] file, string version)
    {
        try
        {
            using var body = JsonDocument.Parse(file.AsMemory(Array.IndexOf(file, (byte)'\n') + 1));
            return body.RootElement.ValueKind == JsonValueKind.Object
                && Text(body.RootElement, "package") == PublishedLayout.PackageName
                && Text(body.RootElement, "version") == version;
        }
        catch (JsonException)
        {
            return false;
        }

        static string? Text(JsonElement json, string name) =>
            json.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.String ? member.GetString() : null;
    }
}
