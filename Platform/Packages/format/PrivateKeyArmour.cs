namespace Qel.Packages;

/// <summary>
/// Finds the line that opens a private key in PEM form, "-----BEGIN … PRIVATE KEY-----", of any kind: EC, RSA, OPENSSH,
/// ENCRYPTED or none. Only the armour is looked for, never what the bytes look like, so a key in any other form passes.
/// </summary>
internal static class PrivateKeyArmour
{
    /// <summary>A kind of key is a word or two; a longer label names no key.</summary>
    private const int MaxLabelBytes = 64;

    /// <summary>
    /// The longest armour that is looked for. Text read a piece at a time is searched with this many bytes of the piece before
    /// in front of it, so that an armour split across two pieces is found.
    /// </summary>
    public const int MaxBytes = 11 + MaxLabelBytes + 5;

    private static ReadOnlySpan<byte> Begin => "-----BEGIN "u8;

    private static ReadOnlySpan<byte> Dashes => "-----"u8;

    private static ReadOnlySpan<byte> PrivateKey => "PRIVATE KEY"u8;

    /// <summary>Whether the text holds the whole armour of a private key.</summary>
    public static bool IsIn(ReadOnlySpan<byte> text)
    {
        for (var at = text.IndexOf(Begin); at >= 0; at = NextBegin(text, at))
        {
            var rest = text[(at + Begin.Length)..];
            var label = rest[..Math.Min(rest.Length, MaxLabelBytes + Dashes.Length)];
            var end = label.IndexOf(Dashes);
            if (end >= 0 && IsPrivateKeyLabel(label[..end]))
                return true;
        }

        return false;
    }

    private static int NextBegin(ReadOnlySpan<byte> text, int at)
    {
        var next = text[(at + 1)..].IndexOf(Begin);
        return next < 0 ? -1 : at + 1 + next;
    }

    /// <summary>"PRIVATE KEY", alone or after the name of its kind, in printable characters on one line.</summary>
    private static bool IsPrivateKeyLabel(ReadOnlySpan<byte> label) =>
        !label.ContainsAnyExceptInRange((byte)' ', (byte)'~')
        && (label.SequenceEqual(PrivateKey) || (label.EndsWith(PrivateKey) && label[^(PrivateKey.Length + 1)] == ' '));
}
