using System.Security.Cryptography;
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

    /// <summary>
    /// Judged by the root's <see cref="SignerRecord"/>, which damage to a manifest leaves alone. A root without a whole record
    /// (published before there were records, or with a damaged one) is judged by the manifest of the current version, as a client
    /// judges it; when that one is damaged too, the whole manifest that was written last judges instead.
    /// </summary>
    /// <returns>Null when neither the record nor any manifest is whole enough to tell.</returns>
    public static bool? IsSignedBy(string root, string publicKeyPem)
    {
        if (SignerRecord.Read(root) is { } signer)
        {
            using var given = ECDsa.Create();
            given.ImportFromPem(publicKeyPem);
            return given.ExportSubjectPublicKeyInfo().AsSpan().SequenceEqual(signer);
        }

        var folder = PublishedLayout.PackageFolder(root);
        var current = HasVersion(root) ? File.ReadAllText(PublishedLayout.VersionFile(root)).Trim() : "";
        var others = Directory.Exists(folder)
            ? new DirectoryInfo(folder).GetFiles($"{PublishedLayout.PackageName}.*{PackageFiles.ManifestExtension}")
                .OrderByDescending(file => file.LastWriteTimeUtc)
                .Select(file => VersionOf(file.Name))
            : [];

        foreach (var version in (string[])[current, .. others])
        {
            if (!PackageFiles.IsPlainName(version))
                continue;

            var path = Path.Combine(folder, PackageFiles.Manifest(PublishedLayout.PackageName, version));
            if (!File.Exists(path))
                continue;

            var file = File.ReadAllBytes(path);
            try
            {
                ManifestFile.Read(file, publicKeyPem, PublishedLayout.PackageName, version);
                return true;
            }
            catch (InvalidDataException) when (!IsWhole(file, version))
            {
            }
            catch (InvalidDataException)
            {
                return false;
            }
        }

        return null;
    }

    private static string VersionOf(string manifestFileName)
    {
        var start = PublishedLayout.PackageName.Length + 1;
        var end = manifestFileName.Length - PackageFiles.ManifestExtension.Length;
        return start < end ? manifestFileName[start..end] : "";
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
