using System.IO.Hashing;
using System.Security.Cryptography;

namespace Qel.Packages;

/// <summary>Makes bundle files, checks them, and takes them apart again.</summary>
public static class BundleFile
{
    /// <summary>The bytes to store for a planned bundle, and the plan with their hashes filled in.</summary>
    public static (BundleInfo Bundle, byte[] Stored) Pack(BundleInfo plan, ContentFolder content)
    {
        var bytes = new byte[plan.Size];
        var offset = 0;
        foreach (var asset in plan.Assets)
        {
            var file = content.Read(asset.Location);
            if (file.Length != asset.Size)
                throw new IOException($"'{asset.Location}' changed while it was being packed.");

            file.CopyTo(bytes, offset);
            offset += file.Length;
        }

        var crc = Crc32.HashToUInt32(bytes);
        BundleXorCipher.Apply(bytes, BundleXorCipher.Key);
        return (plan with { Sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)), Crc32 = crc }, bytes);
    }

    /// <summary>Whether the file exists and is exactly that bundle.</summary>
    public static bool IsIntact(BundleInfo bundle, string path)
    {
        if (!File.Exists(path))
            return false;

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 64 << 10);
        return file.Length == bundle.Size && Convert.ToHexStringLower(SHA256.HashData(file)) == bundle.Sha256;
    }

    internal static Dictionary<string, byte[]> Read(BundleInfo bundle, string path, IDecryptionService decryption)
    {
        if (!IsIntact(bundle, path))
            throw new InvalidDataException($"The file of the bundle '{bundle.Name}' is missing or damaged: {path}");

        using var plain = decryption.OpenStream(path);
        return plain is null ? Read(bundle, File.ReadAllBytes(path), decryption) : Split(bundle, plain);
    }

    /// <summary>Reads bytes whose hash has been checked, and uses them up.</summary>
    internal static Dictionary<string, byte[]> Read(BundleInfo bundle, byte[] stored, IDecryptionService decryption)
    {
        decryption.DecryptInPlace(stored);
        return Split(bundle, new MemoryStream(stored));
    }

    private static Dictionary<string, byte[]> Split(BundleInfo bundle, Stream plain)
    {
        var crc = new Crc32();
        var files = new Dictionary<string, byte[]>(bundle.Assets.Length);
        foreach (var asset in bundle.Assets)
        {
            var bytes = files[asset.Location] = GC.AllocateUninitializedArray<byte>(asset.Size);
            plain.ReadExactly(bytes);
            crc.Append(bytes);
        }

        return crc.GetCurrentHashAsUInt32() == bundle.Crc32
            ? files
            : throw new InvalidDataException($"The bundle '{bundle.Name}' does not have the CRC that the manifest lists.");
    }
}
