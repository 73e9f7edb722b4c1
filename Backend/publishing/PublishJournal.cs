using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Qel.Packages;

namespace Backend;

/// <summary>
/// What the next publish needs to take back or carry forward a publish that was cut short. Every file in the out folder is
/// named relative to it, so that the journal holds wherever the folder is moved; and it is judged whole before anything is
/// touched, since anybody who can write the folder can write it: it names nothing but publish's own files.
/// </summary>
/// <param name="Device">With <paramref name="Inode"/>, the out folder that the journal was written in: a copy is another.</param>
/// <param name="Moves">In the order in which they are made.</param>
/// <param name="Folders">What the publish makes, outermost first.</param>
/// <param name="Commit">The move after which a client sees the new version; without one, every move is a mend.</param>
/// <param name="Key">The private key that the publish makes, outside the out folder.</param>
internal sealed partial record PublishJournal(
    ulong? Device, ulong? Inode, PublishJournal.Move[] Moves, string[] Folders, int? Commit, PublishJournal.NewKey? Key)
{
    /// <summary>
    /// A staged file, by its number, moved to its target; the backup is a second name of what the target held before, whose
    /// hash is <paramref name="OldSha256"/>.
    /// </summary>
    internal sealed record Move(string Target, string Staged, string? Backup, string Sha256, string? OldSha256);

    /// <summary>
    /// A key's full path, the name of its partial file beside it, its hash, and its proof: a signature by the key itself of
    /// <see cref="ProofText"/>, which nobody who lacks the key can make, so that a journal written by hand can name no other
    /// key to be taken away.
    /// </summary>
    internal sealed record NewKey(string Path, string Partial, string Sha256, string Proof)
    {
        /// <summary>What the proof signs: the key's place and hash, and the out folder that the journal is written in.</summary>
        public static byte[] ProofText(string path, string sha256, ulong? device, ulong? inode) =>
            System.Text.Encoding.UTF8.GetBytes($"made by a publish into {device}:{inode}, at {path}, with the hash {sha256}");
    }

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, JournalJson.Default.PublishJournal);

    /// <exception cref="InvalidDataException">It is damaged, or names a file that is not publish's own; the message says which.
    /// </exception>
    public static PublishJournal Parse(byte[] bytes)
    {
        PublishJournal? journal;
        try
        {
            journal = JsonSerializer.Deserialize(bytes, JournalJson.Default.PublishJournal);
        }
        catch (JsonException exception)
        {
            var where = exception.Path is null or "$" ? "" : $" at {Shown(exception.Path)}";
            throw new InvalidDataException($"is damaged (it holds what no journal holds{where})");
        }

        var problem = journal is null ? "is damaged (it holds what no journal holds)" : journal.Problem();
        return problem is null ? journal! : throw new InvalidDataException(problem);
    }

    private string? Problem()
    {
        if (Moves is null || Folders is null || Moves.Any(move => move is null) || Folders.Any(folder => folder is null))
            return "is damaged (it holds what no journal holds: a null)";

        if (Moves.FirstOrDefault(move => !IsTarget(move.Target)) is { } outside)
            return $"names '{Shown(outside.Target)}' as a target, which is none of publish's files";

        var staged = Moves.SelectMany(move => (string?[])[move.Staged, move.Backup]).ToList();
        if (Moves.Any(move => !StagedName().IsMatch(move.Staged ?? "") || !IsBackupOf(move.Backup, move.Staged)))
            return "names a staged file or a backup that is not a numbered file of the staging folder";
        if (staged.OfType<string>().Distinct().Count() != staged.OfType<string>().Count())
            return "names one staged file for two moves";
        if (Moves.Select(move => move.Target).Distinct().Count() != Moves.Length)
            return "names one target for two moves";
        if (Moves.Any(move => !IsHash(move.Sha256) || move.OldSha256 is { } old && !IsHash(old)))
            return "holds a hash that is not 64 lower-case hexadecimal digits";

        if (Folders.FirstOrDefault(folder => !IsFolder(folder)) is { } folder)
            return $"names '{Shown(folder)}' as a folder to make, which is none of publish's folders";
        if (Commit is { } commit && (commit < 0 || commit >= Moves.Length))
            return "names a commit that is none of its moves";

        if (Key is { } key && (key.Path is null || key.Partial is null || !IsHash(key.Sha256) || key.Proof is null))
            return "is damaged (its key holds a null or a hash that is none)";
        if (Key is { } made && (made.Path.Contains('\0') || !System.IO.Path.IsPathFullyQualified(made.Path)
            || System.IO.Path.GetFileName(made.Path) is not { Length: > 0 } name
            || !KeyPartial().IsMatch(made.Partial) || made.Partial[1..^21] != name))
        {
            return "names a key, or the key's partial file beside it, that publish would not have made";
        }

        return null;
    }

    /// <summary>The record of the signer, or a package's bundle, manifest or version file.</summary>
    private static bool IsTarget(string? target) => target is ".signer" || target?.Split('/') is
        [PublishedLayout.TopFolderName, var release, var platform, var file]
        && PackageFiles.IsPlainName(release) && PackageFiles.IsPlainName(platform) && PackageFiles.IsPlainFileName(file)
        && System.IO.Path.GetExtension(file)
            is PackageFiles.BundleExtension or PackageFiles.ManifestExtension or PackageFiles.VersionExtension;

    private static bool IsFolder(string folder) => folder.Split('/') is [PublishedLayout.TopFolderName, .. var below]
        && below.Length <= 2 && below.All(PackageFiles.IsPlainName);

    private static bool IsBackupOf(string? backup, string? staged) => backup is null || backup == $"{staged}.old";

    private static bool IsHash(string? hash) => hash is not null && Sha256().IsMatch(hash);

    /// <summary>The start of a name, without its line breaks, for a line.</summary>
    private static string Shown(string name) => string.Concat(name.Take(80).Select(c => char.IsControl(c) ? '?' : c));

    /// <summary>The names that publish stages its files under: a number, and a number with ".old" for a backup.</summary>
    [GeneratedRegex(@"\A[0-9]{1,9}\z")]
    internal static partial Regex StagedName();

    [GeneratedRegex(@"\A[0-9a-f]{64}\z")]
    private static partial Regex Sha256();

    [GeneratedRegex(@"\A\.[^/\0]+\.[a-z0-9]{8}\.[a-z0-9]{3}\.partial\z")]
    private static partial Regex KeyPartial();

    [JsonSourceGenerationOptions(
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(PublishJournal))]
    private sealed partial class JournalJson : JsonSerializerContext;
}
