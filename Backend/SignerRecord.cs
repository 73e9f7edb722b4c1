using System.Security.Cryptography;
using System.Text;
using Qel.Engine;

namespace Backend;

/// <summary>
/// The public key that signs what a published root holds, kept in the root: <c>.signer</c>, a checksum of the key's text on the
/// first line and then the key in PEM form. Damage to one manifest tells nothing of its signer, but this outlives it; and the
/// checksum tells damage to the record itself from another key. It is no secret, and the server never hands it out.
/// </summary>
internal static class SignerRecord
{
    /// <summary>The key's DER form, or null when there is no record or it is damaged.</summary>
    /// <exception cref="IOException">The record is no regular file, or cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is far too long for a record.</exception>
    public static byte[]? Read(string root)
    {
        var path = FileOf(root);
        if (!File.Exists(path))
            return null;

        // The checksum is checked first: a damaged key may be one of another curve, or of none.
        var text = RegularFile.ReadSmallText(path, ContentKey.MaxBytes);
        var checksumEnd = text.IndexOf('\n');
        var pem = text[(checksumEnd + 1)..];
        if (checksumEnd < 0 || text[..checksumEnd] != ChecksumOf(pem))
            return null;

        try
        {
            using var key = ContentKey.Import(pem, path);
            return key.ExportSubjectPublicKeyInfo();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The bytes of the record that names the key.</summary>
    public static byte[] RecordOf(ECDsa key)
    {
        var pem = key.ExportSubjectPublicKeyInfoPem() + "\n";
        return Encoding.UTF8.GetBytes($"{ChecksumOf(pem)}\n{pem}");
    }

    public static string FileOf(string root) => Path.Combine(root, ".signer");

    private static string ChecksumOf(string pem) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(pem)));
}
