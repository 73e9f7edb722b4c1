namespace Qel.Packages;

/// <summary>The names of a package's published files, which all lie in one folder.</summary>
public static class PackageFiles
{
    public const string BundleExtension = ".bundle";
    public const string ManifestExtension = ".manifest";
    public const string VersionExtension = ".version";

    private const int MaxNameLength = 64;

    /// <summary>The file that holds the text of a channel's current version.</summary>
    public static string Version(string packageName, string channel) =>
        $"{Checked(packageName, "package name")}.{Checked(channel, "channel")}{VersionExtension}";

    public static string Manifest(string packageName, string version) =>
        $"{Checked(packageName, "package name")}.{Checked(version, "version")}{ManifestExtension}";

    /// <summary>Whether a text can stand in a path or an address without leading anywhere else.</summary>
    public static bool IsPlainName(string? name) => name is { Length: > 0 and <= MaxNameLength } && IsPlainFileName(name);

    /// <summary>Like <see cref="IsPlainName"/>, for a file name that is made of several names.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0 && char.IsAsciiLetterOrDigit(name[0]) && name.All(IsPlain);

    /// <exception cref="InvalidDataException">The name is not plain.</exception>
    internal static string Checked(string? name, string kind)
    {
        if (IsPlainName(name))
            return name!;

        // The text may come from a server: keep its line breaks and its length out of the log.
        var shown = string.Concat((name ?? "").Take(MaxNameLength).Select(c => char.IsControl(c) ? '?' : c));
        throw new InvalidDataException(
            $"'{shown}' is not a valid {kind}: use 1 to {MaxNameLength} letters, digits, '.', '-' and '_'.");
    }

    private static bool IsPlain(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_';
}
