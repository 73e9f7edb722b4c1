using System.Text;
using System.Text.RegularExpressions;

namespace Qel.Engine;

/// <summary>
/// Shows log lines on standard output, and warnings and errors on standard error, up to a last line: once that has been
/// written, nothing more reaches either stream, so that a reader can take the last line for the process's own.
/// </summary>
public static partial class TerminalLog
{
    private static readonly GatedWriter Out = new(Console.Out);
    private static readonly GatedWriter Error = new(Console.Error);

    private static volatile bool _isClosed;

    [GeneratedRegex("<color=[^>]*>|</color>")]
    private static partial Regex ColorTag { get; }

    /// <summary>
    /// Held for each write, so that one that has begun when the last line comes is finished first, and none begins after it.
    /// It is the console's own lock, which the runtime takes for each write to either stream: with any other, a write to one
    /// stream and the last line could each hold the lock that the other waits for.
    /// </summary>
    private static object Gate => Console.Out;

    /// <summary>
    /// Puts the rest of the process behind the same gate: whatever writes to <see cref="Console"/> from now on, a gameplay's
    /// thread for one, is held back after the last line as well.
    /// </summary>
    public static void TakeConsole()
    {
        Console.SetOut(Out);
        Console.SetError(Error);
    }

    /// <summary>A handler for <see cref="EngineLog.Written"/>.</summary>
    public static void Write(LogSeverity severity, string text)
    {
        if (text.Contains("<color=", StringComparison.Ordinal))
            text = ColorTag.Replace(text, "");

        if (severity == LogSeverity.Info)
            Out.WriteLine(text);
        else
            Error.WriteLine((severity == LogSeverity.Warning ? "warning: " : "error: ") + text);
    }

    /// <summary>
    /// Writes the last line, when there is one, and lets nothing through from then on. False, with nothing written, when the
    /// last line has come already.
    /// </summary>
    public static bool Close(string? lastLine)
    {
        lock (Gate)
        {
            if (_isClosed)
                return false;

            Error.Flush();
            if (lastLine is not null)
                Out.WriteLine(lastLine);
            Out.Flush();
            _isClosed = true;
            return true;
        }
    }

    /// <summary>Passes whole writes on to one of the process's streams while the gate is open.</summary>
    private sealed class GatedWriter(TextWriter stream) : TextWriter
    {
        public override Encoding Encoding => stream.Encoding;

        public override IFormatProvider FormatProvider => stream.FormatProvider;

        public override void Write(char value) => Pass(() => stream.Write(value));

        public override void Write(string? value) => Pass(() => stream.Write(value));

        public override void Write(char[] buffer, int index, int count) => Pass(() => stream.Write(buffer, index, count));

        public override void Write(ReadOnlySpan<char> buffer) => Write(buffer.ToString());

        public override void WriteLine() => Pass(stream.WriteLine);

        public override void WriteLine(string? value) => Pass(() => stream.WriteLine(value));

        public override void WriteLine(ReadOnlySpan<char> buffer) => WriteLine(buffer.ToString());

        public override void Flush() => Pass(stream.Flush);

        private static void Pass(Action write)
        {
            lock (Gate)
            {
                if (!_isClosed)
                    write();
            }
        }
    }
}
