using System.IO.Hashing;
using System.Security.Cryptography;
using Qel.Engine;

namespace Qel.Packages;

/// <summary>Makes bundle files, checks them, and takes them apart again.</summary>
public static class BundleFile
{
    /// <summary>
    /// The planned bundle with its hashes filled in, from one pass over its files, which keeps none of them: the same content
    /// gives the same file, whose name is its hash, without it being made.
    /// </summary>
    /// <exception cref="IOException">A file cannot be read, or changed since the plan.</exception>
    /// <exception cref="InvalidDataException">A file is not to be bundled.</exception>
    public static BundleInfo Describe(BundleInfo plan, ContentFolder content)
    {
        var crc = new Crc32();
        using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var piece in content.ReadInPieces(plan.Assets))
        {
            crc.Append(piece.Span);
            BundleXorCipher.Apply(piece.Span, BundleXorCipher.Key);
            sha256.AppendData(piece.Span);
        }

        return plan with { Sha256 = Convert.ToHexStringLower(sha256.GetCurrentHash()), Crc32 = crc.GetCurrentHashAsUInt32() };
    }

    /// <summary>
    /// Writes the file of a described bundle: the bytes of its assets, one after another, scrambled. The files are read again,
    /// so the caller compares the hash of what was written with <see cref="BundleInfo.Sha256"/>, which a file that changed to
    /// another of the same size does not keep.
    /// </summary>
    /// <exception cref="IOException">A file cannot be read, or changed since the plan.</exception>
    /// <exception cref="InvalidDataException">A file is not to be bundled.</exception>
    public static void Write(BundleInfo bundle, ContentFolder content, Stream output)
    {
        foreach (var piece in content.ReadInPieces(bundle.Assets))
        {
            BundleXorCipher.Apply(piece.Span, BundleXorCipher.Key);
            output.Write(piece.Span);
        }
    }

    /// <summary>
    /// Whether the file exists and is exactly that bundle. Anything else at its place, a link, a pipe or a device included, is
    /// no bundle, and is never read.
    /// </summary>
    public static bool IsIntact(BundleInfo bundle, string path)
    {
        if (!File.Exists(path))
            return false;

        try
        {
            using var file = RegularFile.Open(path, followsLinks: false);
            using var stream = file.OpenStream();
            return file.Length == bundle.Size && Convert.ToHexStringLower(SHA256.HashData(stream)) == bundle.Sha256;
        }
        catch (IOException)
        {
            return false;
        }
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
