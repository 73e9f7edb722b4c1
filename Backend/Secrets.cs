using System.Security.Cryptography;
using System.Text;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// The key pair that signs manifests (<c>FILE</c>, <c>FILE.pub</c>) and the salt that signs the clients' requests. Each is made
/// on first use, readable by its owner only.
/// </summary>
internal sealed class Secrets(string keyFile)
{
    private const int SaltDigits = 32;

    public string PublicKeyFile => keyFile + ".pub";

    /// <summary>Also brings the public key's file in line with it.</summary>
    public ECDsa LoadPrivateKey()
    {
        var key = Import(ReadOrMake(keyFile, () =>
        {
            using var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            return made.ExportPkcs8PrivateKeyPem();
        }));

        var publicPem = key.ExportSubjectPublicKeyInfoPem();
        if (!File.Exists(PublicKeyFile) || Read(PublicKeyFile) != publicPem)
            Write(PublicKeyFile, publicPem);

        return key;
    }

    /// <summary>Null when there is no key. Nothing is made or written.</summary>
    /// <exception cref="InvalidDataException">The file is not a private key.</exception>
    public ECDsa? ReadPrivateKey() => File.Exists(keyFile) ? Import(Read(keyFile)) : null;

    /// <summary>A server needs no private key, as long as it has the public one.</summary>
    public string LoadPublicKeyPem()
    {
        if (!File.Exists(PublicKeyFile))
            LoadPrivateKey().Dispose();

        return Read(PublicKeyFile);
    }

    /// <summary>What <see cref="LoadPublicKeyPem"/> gives, or null when there is neither key. Nothing is written.</summary>
    public string? ReadPublicKeyPem()
    {
        if (File.Exists(PublicKeyFile))
            return Read(PublicKeyFile);

        using var key = ReadPrivateKey();
        return key?.ExportSubjectPublicKeyInfoPem();
    }

    /// <summary>
    /// The salt belongs to the deployment, not to the key: clients keep it when the key is replaced. It lies beside the root,
    /// not inside it, since any CDN may serve the root. One that was kept beside the key, where it lay before, is taken over.
    /// </summary>
    public string LoadSalt(string root)
    {
        var (saltFile, earlierFile) = (SaltFile(root), keyFile + ".salt");
        var salt = ReadOrMake(saltFile, () => File.Exists(earlierFile)
            ? CheckedSalt(Read(earlierFile), earlierFile)
            : RandomNumberGenerator.GetHexString(SaltDigits, lowercase: true));
        return CheckedSalt(salt, saltFile);
    }

    /// <summary><c>ROOT.client-secret</c>, beside the root; a trailing separator names the same root.</summary>
    private static string SaltFile(string root)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (Path.GetFileName(folder) is not { Length: > 0 } name)
            throw new IOException($"'{folder}' has no folder above it to keep the client secret in: serve a folder below it.");

        return Path.Combine(Path.GetDirectoryName(folder)!, name + ".client-secret");
    }

    public static void Write(string path, string text) =>
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(text + "\n"), ownerOnly: true);

    private static string Read(string path) => File.ReadAllText(path).Trim();

    private static string CheckedSalt(string salt, string path) =>
        salt.Length == SaltDigits && salt.All(char.IsAsciiHexDigitLower)
            ? salt
            : throw new InvalidDataException($"'{path}' does not hold {SaltDigits} lower-case hexadecimal digits.");

    private ECDsa Import(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.KeySize != 256 || key.ExportParameters(includePrivateParameters: true).D is null)
                throw new CryptographicException();

            return key;
        }
        catch (Exception exception) when (exception is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"'{keyFile}' is not a private P-256 key in PEM form.");
        }
    }

    private static string ReadOrMake(string path, Func<string> make)
    {
        if (!File.Exists(path))
        {
            // Two processes that start together must end up with the same secret.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var makeLock = FileLock.Take(path + ".lock");
            if (!File.Exists(path))
                Write(path, make());
        }

        return Read(path);
    }
}
