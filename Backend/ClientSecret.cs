using System.Security.Cryptography;

namespace Backend;

/// <summary>
/// The deployment's client secret, which signs the clients' requests to the version and channel services: the clients hold it
/// as <c>CLIENT_SECRET</c>. It belongs to the deployment, not to the key, so clients keep it when the key is replaced.
/// </summary>
internal static class ClientSecret
{
    private const int Digits = 32;

    /// <summary>
    /// Reads the secret, or makes it. It lies beside the root, not inside it, since any CDN may serve the root. One that was
    /// kept beside the key, where it lay before, is taken over.
    /// </summary>
    public static string Load(string root, string keyFile)
    {
        // A public key FILE.pub is the one of FILE, whose secret it was.
        var file = FileOf(root);
        string[] earlierFiles = keyFile.EndsWith(".pub", StringComparison.Ordinal)
            ? [keyFile + ".salt", Path.ChangeExtension(keyFile, ".salt")]
            : [keyFile + ".salt"];
        var earlierFile = earlierFiles.FirstOrDefault(File.Exists);
        var secret = ContentKey.ReadOrMake(file, () => earlierFile is null
            ? RandomNumberGenerator.GetHexString(Digits, lowercase: true)
            : Checked(ContentKey.Read(earlierFile), earlierFile));
        return Checked(secret, file);
    }

    /// <summary><c>ROOT.client-secret</c>, beside the root; a trailing separator names the same root.</summary>
    public static string FileOf(string root)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (Path.GetFileName(folder) is not { Length: > 0 } name)
            throw new IOException($"'{folder}' has no folder above it to keep the client secret in: serve a folder below it.");

        return Path.Combine(Path.GetDirectoryName(folder)!, name + ".client-secret");
    }

    private static string Checked(string secret, string path) =>
        secret.Length == Digits && secret.All(char.IsAsciiHexDigitLower)
            ? secret
            : throw new InvalidDataException($"'{path}' does not hold {Digits} lower-case hexadecimal digits.");
}
