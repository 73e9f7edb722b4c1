using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Qel.Engine;

/// <summary>
/// Shows log lines on standard output, and warnings and errors on standard error, up to a last line: once that has been
/// written, nothing more reaches either stream, so that a reader can take the last line for the process's own.
/// </summary>
public static partial class TerminalLog
{
    // Held for each write, so that one that has begun when the last line comes is finished first, and none begins after it.
    // It is ours alone, and nothing is taken while it is held: the console's own lock, which the runtime takes for each write
    // to its streams, is one that any code can hold for as long as it likes, a gameplay's thread for one.
    private static readonly Lock Gate = new();

    private static readonly GatedWriter Out = new(OpenStream(1));
    private static readonly GatedWriter Error = new(OpenStream(2));

    private static volatile bool _isClosed;

    [GeneratedRegex("<color=[^>]*>|</color>")]
    private static partial Regex ColorTag { get; }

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
    /// last line has come already, or when a write that has begun has not ended within the patience: a stream that its
    /// reader has stopped reading holds it.
    /// </summary>
    public static bool Close(string? lastLine, TimeSpan patience)
    {
        if (!Gate.TryEnter(patience))
            return false;

        try
        {
            if (_isClosed)
                return false;

            if (lastLine is not null)
                Out.Stream.WriteLine(lastLine);
            _isClosed = true;
            return true;
        }
        finally
        {
            Gate.Exit();
        }
    }

    /// <summary>
    /// One of the process's streams, written with no lock of the runtime's. Where the console's own streams take none, they
    /// serve.
    /// </summary>
    private static TextWriter OpenStream(int fileDescriptor)
    {
        var stream = OperatingSystem.IsWindows()
            ? fileDescriptor == 1 ? Console.OpenStandardOutput() : Console.OpenStandardError()
            : new DescriptorStream(fileDescriptor);
        return new StreamWriter(stream, Console.OutputEncoding, 256) { AutoFlush = true };
    }

    /// <summary>Passes whole writes on to one of the process's streams while the gate is open.</summary>
    private sealed class GatedWriter(TextWriter stream) : TextWriter
    {
        public TextWriter Stream => stream;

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
            if (_isClosed)
                return;

            lock (Gate)
            {
                if (!_isClosed)
                    write();
            }
        }
    }

    /// <summary>
    /// Writes straight to a file descriptor, through the shared offset of the open file, as the shell's redirections expect:
    /// standard output and standard error may be one file. What its reader no longer takes is dropped.
    /// </summary>
    private sealed class DescriptorStream(int fileDescriptor) : Stream
    {
        private const int Interrupted = 4;

        // A non-blocking stream that is full for now.
        private static readonly int WouldBlock = OperatingSystem.IsLinux() ? 11 : 35;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (!buffer.IsEmpty)
            {
                var written = WriteToFile(fileDescriptor, ref MemoryMarshal.GetReference(buffer), buffer.Length);
                if (written >= 0)
                {
                    buffer = buffer[(int)written..];
                    continue;
                }

                var error = Marshal.GetLastPInvokeError();
                if (error == WouldBlock)
                    Thread.Sleep(1);
                else if (error != Interrupted)
                    return;
            }
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        [DllImport("libc", EntryPoint = "write", SetLastError = true)]
        private static extern nint WriteToFile(int fileDescriptor, ref byte bytes, nint count);
    }
}
