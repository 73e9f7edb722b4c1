namespace Qel.Engine;

/// <summary>The text in which an address that has been checked is handed to the application that opens it.</summary>
public static class OpenedAddress
{
    /// <summary>Characters that stand in an address as they are, beside letters, digits and escapes.</summary>
    private const string PlainMarks = "-._~:/?#[]@!$&'()*+,;=";

    /// <summary>
    /// The address as it was written when it needs no escaping: a store's app expects its own form of link, and the parsed
    /// form may differ from it (<c>market://details?id=x</c> gains a "/" before the query). Else the parsed address in its
    /// escaped form, which holds no space, quote or character beyond ASCII.
    /// </summary>
    public static string Of(Uri address) =>
        NeedsNoEscaping(address.OriginalString) ? address.OriginalString : address.AbsoluteUri;

    private static bool NeedsNoEscaping(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsAsciiLetterOrDigit(c) && !PlainMarks.Contains(c) && !(c == '%' && Uri.IsHexEncoding(text, i)))
                return false;
        }

        return true;
    }
}
