using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;

namespace Qel.Packages;

/// <summary>
/// A manifest as a file: one line with the signature in Base64 (ECDSA P-256 over SHA-256), then the JSON that it signs.
/// Both are in one file, so that no interruption can part them.
/// </summary>
public static class ManifestFile
{
    internal const int MaxBytes = 64 << 20;

    /// <summary>The error of a manifest that the key did not sign, or that was altered after it was signed.</summary>
    public const string SignatureMismatch = "The manifest's signature does not match the content public key.";

    public static byte[] Write(PackageManifest manifest, ECDsa privateKey)
    {
        var body = Serialize(manifest.PackageName, manifest.Version, manifest.Bundles);
        var signature = Convert.ToBase64String(privateKey.SignData(body, HashAlgorithmName.SHA256));
        return [.. signature.Select(c => (byte)c), (byte)'\n', .. body];
    }

    /// <summary>Sixteen hexadecimal digits that depend on the bundles alone, so the same content is the same version.</summary>
    public static string VersionOf(string packageName, IReadOnlyList<BundleInfo> bundles) =>
        Convert.ToHexStringLower(SHA256.HashData(Serialize(packageName, "", bundles)), 0, 8);

    /// <summary>Nothing of the file is parsed before its signature has been checked.</summary>
    /// <param name="version">The version that was asked for; null accepts any.</param>
    /// <exception cref="InvalidDataException">The file is malformed, wrongly signed, or not the one asked for.</exception>
    public static PackageManifest Read(byte[] file, string publicKeyPem, string packageName, string? version)
    {
        var bodyStart = Array.IndexOf(file, (byte)'\n') + 1;
        Span<byte> signature = stackalloc byte[66];
        Base64.DecodeFromUtf8(file.AsSpan(0, bodyStart), signature, out _, out var signatureLength);

        using var key = ImportKey(publicKeyPem);
        return key.VerifyData(file.AsSpan(bodyStart), signature[..signatureLength], HashAlgorithmName.SHA256)
            ? ReadTrusted(file, packageName, version)
            : throw new InvalidDataException(SignatureMismatch);
    }

    /// <summary>For a manifest that is as much the application's own as a key would be.</summary>
    internal static PackageManifest ReadTrusted(byte[] file, string packageName, string? version)
    {
        var body = PackageJson.Parse(file.AsSpan(Array.IndexOf(file, (byte)'\n') + 1), PackageJson.Default.Body, "The manifest");
        var manifest = new PackageManifest(body.Package, body.Version, body.Bundles) { SignedBytes = file };
        if (manifest.PackageName != packageName)
            throw new InvalidDataException($"The manifest is for the package '{manifest.PackageName}', not '{packageName}'.");
        if (version is not null && manifest.Version != version)
            throw new InvalidDataException($"The manifest is for version {manifest.Version}, not {version}.");

        return manifest;
    }

    private static byte[] Serialize(string packageName, string version, IReadOnlyList<BundleInfo> bundles) =>
        JsonSerializer.SerializeToUtf8Bytes(new Body(packageName, version, [.. bundles]), PackageJson.Default.Body);

    private static ECDsa ImportKey(string publicKeyPem)
    {
        if (string.IsNullOrWhiteSpace(publicKeyPem))
            throw new InvalidDataException("No content public key is set, so nothing that was downloaded is accepted.");

        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
            return key;
        }
        catch (Exception exception) when (exception is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException("The content public key is not an elliptic-curve key in PEM form.");
        }
    }

    internal sealed record Body(string Package, string Version, BundleInfo[] Bundles);
}
