using System.Diagnostics;

namespace Client;

/// <summary>
/// The timer of a forced end: at its deadline, from a thread of its own, it has <see cref="RunEnd"/> end the process without
/// its shut-down, unless it has been disposed of first. Nothing on this way waits for the main thread, nor for the thread
/// pool, which a gameplay caught in a deadlock may have used up.
/// </summary>
internal sealed class ForcedExit : IDisposable
{
    // One wait is at most int.MaxValue milliseconds long, and a time limit may be further off.
    private static readonly TimeSpan LongestWait = TimeSpan.FromDays(1);

    private readonly ManualResetEventSlim _calledOff = new();
    private readonly long _startTimestamp = Stopwatch.GetTimestamp();
    private readonly TimeSpan _delay;
    private readonly RunEnd _end;
    private readonly Func<string> _reason;
    private readonly int _exitCode;

    /// <param name="reason">Read at the deadline: why the client ends without its shut-down.</param>
    internal ForcedExit(TimeSpan delay, RunEnd end, Func<string> reason, int exitCode)
    {
        (_delay, _end, _reason, _exitCode) = (delay, end, reason, exitCode);
        new Thread(WaitThenExit) { IsBackground = true, Name = "Forced exit" }.Start();
    }

    /// <summary>Read by <see cref="RunEnd"/> as it decides, so that once the exit is called off it never comes.</summary>
    public bool IsCalledOff => _calledOff.IsSet;

    /// <summary>The last line of a forced end, when no other line has said why the client ends.</summary>
    public static string LastLine(string reason) => $"The client ends without its shut-down: {reason}.";

    /// <summary>Calls the exit off. Once the deadline has come, the end may have begun all the same.</summary>
    public void Dispose() => _calledOff.Set();

    private void WaitThenExit()
    {
        for (var left = _delay; left > TimeSpan.Zero; left = _delay - Stopwatch.GetElapsedTime(_startTimestamp))
        {
            if (_calledOff.Wait(left < LongestWait ? left : LongestWait))
                return;
        }

        _end.Force(_reason, _exitCode, this);
    }
}
