namespace Qel.Engine;

/// <summary>
/// Breaks text into lines: at blanks, between ideographs, and inside a word only when the word alone is too long.
/// </summary>
internal readonly struct LineBreaker(IScreen screen, Font? font, int pixelSize, float widthPixels)
{
    private const string NeverStartsLine = "，。、．：；！？）」』】》…ー々っゃゅょッャュョ,.:;!?)%";
    private const string NeverEndsLine = "（「『【《(";

    public void Break(string text, List<TextLine> lines)
    {
        if (text.Length == 0)
            return;

        foreach (var paragraph in text.AsSpan().EnumerateLines())
        {
            var rest = paragraph;
            do
            {
                var length = FirstLineLength(rest);
                var line = rest[..length].TrimEnd(' ');
                lines.Add(new TextLine(line.ToString(), screen.MeasureText(font, line, pixelSize)));
                rest = rest[length..].TrimStart(' ');
            }
            while (!rest.IsEmpty);
        }
    }

    private int FirstLineLength(ReadOnlySpan<char> text)
    {
        if (float.IsPositiveInfinity(widthPixels))
            return text.Length;

        // A line takes at least one character, however narrow the room.
        var fitting = text.IsEmpty ? 0 : NextBoundary(text, 0);
        while (fitting < text.Length && screen.MeasureText(font, text[..NextBoundary(text, fitting)], pixelSize) <= widthPixels)
            fitting = NextBoundary(text, fitting);

        if (fitting == text.Length)
            return fitting;

        for (var length = fitting; length > 0; length--)
        {
            if (MayBreakBetween(text[length - 1], text[length]))
                return length;
        }

        return fitting;
    }

    private static int NextBoundary(ReadOnlySpan<char> text, int index) =>
        Math.Min(index + (char.IsHighSurrogate(text[index]) ? 2 : 1), text.Length);

    private static bool MayBreakBetween(char before, char after) =>
        before == ' ' || after == ' '
        || ((IsIdeographic(before) || IsIdeographic(after))
            && !NeverStartsLine.Contains(after) && !NeverEndsLine.Contains(before));

    // Hangul is left out: Korean puts blanks between its words and breaks there.
    private static bool IsIdeographic(char character) =>
        character is (>= '\u2E80' and <= '\u9FFF') or (>= '\uFF00' and <= '\uFFEF');
}

/// <summary>One line of a <see cref="Label"/>.</summary>
internal readonly record struct TextLine(string Text, float WidthPixels);
