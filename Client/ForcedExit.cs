using System.Diagnostics;
using Qel.Engine;

namespace Client;

/// <summary>
/// Ends the process at a deadline, from a thread of its own, unless it is disposed of first: the way out when the main
/// thread, which ends a run in good order, is kept by a gameplay that does not give it back. Nothing on this way waits for the
/// main thread, nor for the thread pool, which a gameplay caught in a deadlock may have used up.
/// </summary>
internal sealed class ForcedExit : IDisposable
{
    /// <summary>How long the frame loop has to answer an end before the process is ended without it.</summary>
    public const int PatienceSeconds = 3;

    // One wait is at most int.MaxValue milliseconds long, and a time limit may be further off.
    private static readonly TimeSpan LongestWait = TimeSpan.FromDays(1);

    // Held from the last line on, so that only one end speaks: a forced exit, and then none once it has been called off or
    // the main thread has written its own last line.
    private static readonly Lock Exiting = new();

    private readonly ManualResetEventSlim _calledOff = new();
    private readonly long _startTimestamp = Stopwatch.GetTimestamp();
    private readonly TimeSpan _delay;
    private readonly Func<string> _lastLine;
    private readonly int _exitCode;

    /// <param name="lastLine">Read at the deadline: the last line that standard output gets before the process ends.</param>
    public ForcedExit(TimeSpan delay, Func<string> lastLine, int exitCode)
    {
        (_delay, _lastLine, _exitCode) = (delay, lastLine, exitCode);
        new Thread(WaitThenExit) { IsBackground = true, Name = "Forced exit" }.Start();
    }

    /// <summary>The last line of a forced end, when no other line has said why the client ends.</summary>
    public static string LastLine(string reason) => $"The client ends without its shut-down: {reason}.";

    /// <summary>
    /// The end in good order: writes the main thread's last line, when it has one, after which no forced exit speaks or ends the
    /// process. Once a forced exit has begun, this waits for the end of the process.
    /// </summary>
    public static void WriteLastLine(string? line)
    {
        lock (Exiting)
            TerminalLog.Close(line);
    }

    /// <summary>Calls the exit off. Once the deadline has come, this waits for the end of the process.</summary>
    public void Dispose()
    {
        lock (Exiting)
            _calledOff.Set();
    }

    private void WaitThenExit()
    {
        for (var left = _delay; left > TimeSpan.Zero; left = _delay - Stopwatch.GetElapsedTime(_startTimestamp))
        {
            if (_calledOff.Wait(left < LongestWait ? left : LongestWait))
                return;
        }

        lock (Exiting)
        {
            if (_calledOff.IsSet || !TerminalLog.Close(_lastLine()))
                return;

            Environment.Exit(_exitCode);
        }
    }
}
