using System.Text.RegularExpressions;
using Qel.Engine;

namespace Backend;

/// <summary>
/// The drafts that <see cref="AtomicFile"/> writes beside a file and renames, left when a start was killed meanwhile. A draft of
/// a secret holds the secret, so the next start takes them away; only files of exactly that form are, and never a link.
/// </summary>
internal static partial class LeftDrafts
{
    /// <summary>Of the file at <paramref name="path"/>: <c>NAME.xxxxxxxx.xxx.tmp</c>, as random file names go.</summary>
    public static void Remove(string path)
    {
        var (folder, name) = (Path.GetDirectoryName(path)!, Path.GetFileName(path));
        if (!Directory.Exists(folder))
            return;

        foreach (var draft in Directory.EnumerateFiles(folder, name + ".*.tmp"))
        {
            var draftName = Path.GetFileName(draft);
            if (draftName.StartsWith(name, StringComparison.Ordinal)
                && RandomPart().IsMatch(draftName.AsSpan(name.Length))
                && new FileInfo(draft) is { LinkTarget: null } file
                && !file.Attributes.HasFlag(FileAttributes.ReparsePoint)
                && IsRegularFile(draft))
            {
                File.Delete(draft);
            }
        }
    }

    /// <summary>Not a pipe or a device under a draft's name; where the system does not tell, a file.</summary>
    private static bool IsRegularFile(string path)
    {
        try
        {
            using var file = RegularFile.Open(path, followsLinks: false);
            return true;
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return false;
        }
    }

    [GeneratedRegex(@"^\.[a-z0-9]{8}\.[a-z0-9]{3}\.tmp$")]
    private static partial Regex RandomPart();
}
