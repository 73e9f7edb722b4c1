using System.Security.Cryptography;
using System.Text;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>The key pair that signs manifests, <c>FILE</c> and <c>FILE.pub</c>, readable by its owner only.</summary>
internal sealed class ContentKey(string keyFile)
{
    /// <summary>Far more than a PEM key of P-256 takes.</summary>
    internal const int MaxBytes = 8 << 10;

    /// <summary>The private key's file: the one given, or the one whose public key <c>FILE.pub</c> is.</summary>
    public string PrivateKeyFile => keyFile.EndsWith(".pub", StringComparison.Ordinal) ? keyFile[..^4] : keyFile;

    /// <summary>The public key's file, beside the private one.</summary>
    public string PublicKeyFile => PrivateKeyFile + ".pub";

    /// <summary>
    /// The file that <see cref="ReadPublicKeyPem"/> reads the public key from: the key given, private or public; else
    /// <c>FILE.pub</c> beside it; else the private key whose public key the name given would be.
    /// </summary>
    /// <remarks>A <c>FILE.pub</c> beside a private key may be left from an earlier pair: the private key decides.</remarks>
    public string PublicKeySource => ((string[])[keyFile, PublicKeyFile, PrivateKeyFile]).FirstOrDefault(File.Exists)
        ?? PublicKeyFile;

    /// <summary>
    /// Null when there is no key: neither the file given nor, for a name of a public key's file, the private key beside it.
    /// Nothing is made or written.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a private key.</exception>
    public ECDsa? ReadPrivateKey()
    {
        RefuseWhatIsNoKeyFile();
        var path = File.Exists(keyFile) ? keyFile : PrivateKeyFile;
        return File.Exists(path) ? ImportPrivate(Read(path), path) : null;
    }

    /// <summary>
    /// The public key, or null when there is neither key: only a publish makes a key pair. The file <c>FILE</c> may hold the
    /// public key itself, which is all that a server needs. Nothing is written.
    /// </summary>
    /// <exception cref="InvalidDataException">A file is not a P-256 key.</exception>
    public string? ReadPublicKeyPem()
    {
        RefuseWhatIsNoKeyFile();
        var path = PublicKeySource;
        if (!File.Exists(path))
            return null;

        using var key = Import(Read(path), path);
        return key.ExportSubjectPublicKeyInfoPem();
    }

    public static void Write(string path, string text) => AtomicFile.Write(path, FileBytesOf(text), ownerOnly: true);

    /// <summary>What <see cref="Write"/> writes.</summary>
    internal static byte[] FileBytesOf(string text) => Encoding.UTF8.GetBytes(text + "\n");

    /// <summary>A key, a secret or a record of one: a few lines, and never a pipe or a device that a link leads to.</summary>
    internal static string Read(string path) => RegularFile.ReadSmallText(path, MaxBytes).Trim();

    /// <summary>The system takes a link that leads nowhere for a file that is there, until it is read.</summary>
    private void RefuseWhatIsNoKeyFile()
    {
        if (Directory.Exists(keyFile))
        {
            // A key inside the content or a published folder would be refused, or served: the example lies beside such a one.
            var folder = Path.TrimEndingDirectorySeparator(keyFile);
            var isRefused = ((string[])[ContentFolder.AssetsFolderName, PublishedLayout.TopFolderName])
                    .Any(name => Directory.Exists(Path.Combine(folder, name)))
                || File.Exists(Path.Combine(folder, ContentFolder.RulesFileName)) || File.Exists(SignerRecord.FileOf(folder));
            var example = Path.Combine(isRefused ? Path.GetDirectoryName(folder) ?? folder : folder, "content.key");
            throw new IOException(isRefused
                ? $"'{keyFile}' is a folder, and a key file is wanted, such as '{example}', outside the content and the folder"
                    + " to publish to."
                : $"'{keyFile}' is a folder, and a key file is wanted, such as '{example}'.");
        }

        if (new FileInfo(keyFile) is { LinkTarget: { } target } link
            && link.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
        {
            throw new IOException($"'{keyFile}' is a link to '{target}', which is not there: give the key file itself.");
        }
    }

    /// <param name="path">The file that the text was read from, which the line names.</param>
    private ECDsa ImportPrivate(string pem, string path)
    {
        var key = Import(pem, path);
        try
        {
            _ = key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (CryptographicException)
        {
            key.Dispose();
            var privateKeyFile = PrivateKeyFile != path ? $": '{PrivateKeyFile}'" : "";
            throw new InvalidDataException(
                $"'{path}' is a public key, but publish needs the private key that signs the content{privateKeyFile}.");
        }
    }

    /// <summary>
    /// A private or a public one: the one place where a key's text is read, so that every damage to it is told alike.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not a P-256 key in PEM form.</exception>
    internal static ECDsa Import(string pem, string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            return key.KeySize == 256 ? key : throw new CryptographicException();
        }

        // A damaged key may name a curve that there is none of.
        catch (Exception exception)
            when (exception is ArgumentException or CryptographicException or PlatformNotSupportedException)
        {
            key.Dispose();
            throw new InvalidDataException($"'{path}' is not a P-256 key in PEM form.");
        }
    }
}
