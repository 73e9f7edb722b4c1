namespace Qel.Engine;

/// <summary>The engine's console. Usable from any thread, with or without a frame loop.</summary>
public static class EngineLog
{
    /// <summary>The length of <c>\uXXXX</c>.</summary>
    private const int EscapeLength = 6;

    /// <summary>The most that <see cref="Excerpt"/> writes of a text, escapes included.</summary>
    private const int MaxExcerptLength = 4096;

    /// <summary>Every line, as it was given: it may hold colour tags such as <c>&lt;color=#888888&gt;</c>.</summary>
    public static event Action<LogSeverity, string>? Written;

    public static void Info(string text) => Written?.Invoke(LogSeverity.Info, text);

    public static void Warning(string text) => Written?.Invoke(LogSeverity.Warning, text);

    public static void Error(string text) => Written?.Invoke(LogSeverity.Error, text);

    public static void Exception(Exception exception) => Error(exception.ToString());

    /// <summary>
    /// Outside text as it may stand inside a line: control characters and line breaks are shown as <c>\uXXXX</c>, so that
    /// the text can neither begin a line of its own nor hide what follows it.
    /// </summary>
    public static string Printable(string text) =>
        text.Any(IsHidden) ? string.Concat(text.Select(c => IsHidden(c) ? $"\\u{(int)c:X4}" : c.ToString())) : text;

    /// <summary>
    /// How much of the start of <paramref name="text"/> has a <see cref="Printable(string)"/> form of at most
    /// <paramref name="maxPrintableLength"/> characters, counted in characters of the text. An escape is written whole or
    /// not at all, and so is a pair of surrogates.
    /// </summary>
    public static int PrintableStartLength(string text, int maxPrintableLength)
    {
        var (length, printableLength) = (0, 0);
        while (length < text.Length)
        {
            var characters = char.IsSurrogatePair(text, length) ? 2 : 1;
            var printed = IsHidden(text[length]) ? EscapeLength : characters;
            if (printableLength + printed > maxPrintableLength)
                break;

            (length, printableLength) = (length + characters, printableLength + printed);
        }

        return length;
    }

    /// <summary>
    /// Outside text as a line of the log shows it: whole, unless it would drown the log, and <see cref="Printable"/>, so
    /// that it can neither start a line of its own nor hide the rest of this one. The limit is on what is written, escapes
    /// included, since a text of line breaks grows sixfold; neither an escape nor a pair of surrogates is cut.
    /// </summary>
    public static string Excerpt(string text)
    {
        var length = PrintableStartLength(text, MaxExcerptLength);
        return length == text.Length ? Printable(text) : $"{Printable(text[..length])}...";
    }

    /// <summary>Runs somebody else's code so that its failure is logged and stops nothing else.</summary>
    public static void Guard(Action action) => Guard(static action => action(), action);

    /// <inheritdoc cref="Guard(Action)"/>
    public static void Guard<TState>(Action<TState> action, TState state)
    {
        try
        {
            action(state);
        }
        catch (Exception exception)
        {
            Exception(exception);
        }
    }

    private static bool IsHidden(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}

/// <summary>How serious a line of <see cref="EngineLog"/> is.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
}
