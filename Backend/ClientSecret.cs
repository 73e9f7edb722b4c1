using System.Security.Cryptography;
using System.Text;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// The deployment's client secret, which signs the clients' requests to the version and channel services: the clients hold it
/// as <c>CLIENT_SECRET</c>. It belongs to the deployment, not to the key, so clients keep it when the key is replaced.
/// </summary>
/// <remarks>
/// It lies beside the root, <c>ROOT.client-secret</c>, since any CDN may serve the root; and the root records it by its SHA-256,
/// <c>ROOT/.client-secret.sha256</c>, which is no secret, since the secret is 128 random bits. So a root that has been served
/// knows it wherever it is moved, copied or restored to, and a secret that was left behind is refused, not made anew behind
/// every client's back. The secret is decided under a lock beside the root, and nothing is written until <see cref="Keep"/>.
/// </remarks>
internal sealed class ClientSecret : IDisposable
{
    private const int Digits = 32;

    private const string AfterNewSecret = "every client then needs the new settings";

    private readonly string _root;
    private readonly IDisposable? _lock;
    private readonly bool _writesSecret;
    private readonly bool _writesFingerprint;

    private ClientSecret(string root, IDisposable? heldLock, string value, bool writesSecret, bool writesFingerprint)
    {
        (_root, _lock, Value) = (root, heldLock, value);
        (_writesSecret, _writesFingerprint) = (writesSecret, writesFingerprint);
    }

    public string Value { get; }

    /// <summary>
    /// Takes the lock and decides the secret: the one beside the root, or one that a serve of an earlier release kept beside
    /// the key (<c>FILE.salt</c>), or a new one. Nothing is written.
    /// </summary>
    /// <param name="renewsLost">
    /// For a root whose only client is the caller: a secret that has gone, or that the root's record does not name, is made anew
    /// instead of refused.
    /// </param>
    /// <exception cref="InvalidDataException">The root names a secret that is not beside it, or one of the files is damaged.</exception>
    public static ClientSecret Take(string root, string keyFile, bool renewsLost = false)
    {
        var (file, fingerprintFile) = (FileOf(root), FingerprintFileOf(root));
        (string Path, string What)[] places = [(file, "client secret"), (fingerprintFile, "record of the client secret")];
        foreach (var (path, what) in places)
        {
            if (Directory.Exists(path))
                throw new IOException($"'{path}' is a folder, where the {what} is kept: move it away.");
        }

        var heldLock = LockOf(file);
        try
        {
            // A start that was killed while it wrote leaves its drafts, and a draft of the secret holds it.
            if (heldLock is not null)
            {
                LeftDrafts.Remove(file);
                LeftDrafts.Remove(fingerprintFile);
            }

            var recorded = File.Exists(fingerprintFile) ? ContentKey.Read(fingerprintFile) : null;
            if (recorded is not null && !IsFingerprint(recorded))
            {
                if (!renewsLost)
                {
                    throw new InvalidDataException(
                        $"'{fingerprintFile}' is damaged, so the client secret that '{Shown(root)}' has been served with cannot"
                        + $" be told: delete it, and serve takes '{file}' as the folder's, or makes a new one where there is"
                        + $" none ({AfterNewSecret}).");
                }

                recorded = null;
            }

            if (File.Exists(file))
            {
                var present = ContentKey.Read(file);
                if (!IsSecret(present) && !renewsLost)
                {
                    var alsoRecord = recorded is null ? "" : $" and '{fingerprintFile}'";
                    throw new InvalidDataException(
                        $"'{file}' does not hold {Digits} lower-case hexadecimal digits: copy the deployment's client secret"
                        + $" there, or delete it{alsoRecord} to make a new one ({AfterNewSecret}).");
                }

                if (IsSecret(present) && (recorded is null || recorded == FingerprintOf(present) || renewsLost))
                    return new(root, heldLock, present, writesSecret: false, recorded != FingerprintOf(present));

                if (IsSecret(present))
                {
                    throw new InvalidDataException(
                        $"'{file}' is not the client secret that '{Shown(root)}' has been served with: copy that one there from"
                        + " beside the folder that this one was moved or copied from, or delete"
                        + $" '{fingerprintFile}' to make this one the folder's (clients then need settings that hold it).");
                }

                return new(root, heldLock, Made(), writesSecret: true, writesFingerprint: true);
            }

            var earlier = EarlierFile(keyFile) is { } earlierFile ? Checked(ContentKey.Read(earlierFile), earlierFile) : null;
            if (recorded is null)
                return new(root, heldLock, earlier ?? Made(), writesSecret: true, writesFingerprint: true);
            if (earlier is not null && recorded == FingerprintOf(earlier))
                return new(root, heldLock, earlier, writesSecret: true, writesFingerprint: false);
            if (renewsLost)
                return new(root, heldLock, Made(), writesSecret: true, writesFingerprint: true);

            throw new InvalidDataException(
                $"'{Shown(root)}' has been served with a client secret that is not at '{file}': copy it there from beside the"
                + $" folder that this one was moved or copied from, or delete '{fingerprintFile}' to make a new one"
                + $" ({AfterNewSecret}).");
        }
        catch
        {
            heldLock?.Dispose();
            throw;
        }
    }

    /// <summary><c>ROOT.client-secret</c>, beside the root; a trailing separator names the same root.</summary>
    public static string FileOf(string root)
    {
        var folder = Shown(Path.GetFullPath(root));
        if (Path.GetFileName(folder) is not { Length: > 0 } name)
            throw new IOException($"'{folder}' has no folder above it to keep the client secret in: serve a folder below it.");

        return Path.Combine(Path.GetDirectoryName(folder)!, name + ".client-secret");
    }

    /// <summary>The root's record of the secret that it has been served with.</summary>
    public static string FingerprintFileOf(string root) => Path.Combine(root, ".client-secret.sha256");

    /// <summary>Where a serve of an earlier release kept the secret: beside the key that it was given.</summary>
    public static string[] EarlierFilesOf(string keyFile) =>
        [.. ((string[])[keyFile + ".salt", new ContentKey(keyFile).PrivateKeyFile + ".salt"]).Distinct()];

    /// <summary>
    /// Writes the secret and the root's record where they are missing, and then does <paramref name="alongside"/>, such as writing
    /// the settings. When either fails, the files that this wrote are taken back before the lock is let go, so that nobody can
    /// have read them.
    /// </summary>
    public void Keep(Action alongside)
    {
        var written = new List<string>();
        try
        {
            if (_writesSecret)
                Write(FileOf(_root), Value, ownerOnly: true, "client secret", written);
            if (_writesFingerprint)
                Write(FingerprintFileOf(_root), FingerprintOf(Value), ownerOnly: false, "record of the client secret", written);

            alongside();
        }
        catch
        {
            foreach (var path in written)
                File.Delete(path);

            throw;
        }
    }

    public void Dispose() => _lock?.Dispose();

    /// <summary>
    /// Where the folder beside the root cannot be written, no secret can be made there either, so one that is there is read
    /// without the lock. The lock is held for a moment only, while a serve decides and writes.
    /// </summary>
    private static IDisposable? LockOf(string file)
    {
        var folder = Path.GetDirectoryName(file)!;
        if (Directory.Exists(file + ".lock"))
            throw new IOException($"'{file}.lock' is a folder, where serve keeps the lock of the client secret: take it away.");

        try
        {
            Directory.CreateDirectory(folder);
            return FileLock.Take(file + ".lock");
        }
        catch (UnauthorizedAccessException) when (File.Exists(file))
        {
            return null;
        }
        catch (IOException exception) when (FileFailure.IsReadOnlyFileSystem(exception) && File.Exists(file))
        {
            return null;
        }
        catch (IOException exception) when (FileFailure.IsLockHeld(exception))
        {
            throw new IOException(
                $"'{file}.lock' has long been held by another serve of the folder beside it: try again when that one has"
                + " started.", exception);
        }
        catch (IOException exception) when (new FileInfo(file + ".lock") is { LinkTarget: not null } or { Length: > 0 })
        {
            throw new IOException(exception.Message, exception);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            throw ServingPaths.CannotWrite("lock of the client secret", file + ".lock", exception);
        }
    }

    /// <summary>Only files that did not exist are written, so taking them back restores what was.</summary>
    private static void Write(string path, string text, bool ownerOnly, string what, List<string> written)
    {
        var existed = File.Exists(path);
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text + "\n"), ownerOnly);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            throw ServingPaths.CannotWrite(what, path, exception);
        }

        if (!existed)
            written.Add(path);
    }

    private static string? EarlierFile(string keyFile) => EarlierFilesOf(keyFile).FirstOrDefault(File.Exists);

    private static string Made() => RandomNumberGenerator.GetHexString(Digits, lowercase: true);

    private static string FingerprintOf(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static bool IsSecret(string text) => text.Length == Digits && text.All(char.IsAsciiHexDigitLower);

    private static bool IsFingerprint(string text) => text.Length == 64 && text.All(char.IsAsciiHexDigitLower);

    private static string Shown(string root) => Path.TrimEndingDirectorySeparator(root);

    private static string Checked(string secret, string path) =>
        IsSecret(secret) ? secret : throw new InvalidDataException($"'{path}' does not hold {Digits} lower-case hexadecimal digits.");
}
