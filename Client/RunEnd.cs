using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qel.Engine;

namespace Client;

/// <summary>
/// The end of the client's process, and why it comes. The first reason given holds, whichever thread gives it. The one end
/// that gets there first writes the last line and ends the process with its exit code, whatever threads the gameplay has
/// left: the main thread once the run is over, or a forced end when the main thread is kept from it. From the first line of
/// <c>Main</c> on, SIGINT and SIGTERM end the client: the first in good order, or without it at the patience's end; a second,
/// and any that comes once the end has begun, at once. A gameplay's own handler of them that never returns holds them only
/// until the end of the frame in which it was registered.
/// </summary>
internal sealed class RunEnd
{
    /// <summary>
    /// How long the frame loop has to answer an end, and the exit handlers of an end in good order to return, before the
    /// process is ended without them.
    /// </summary>
    public const int PatienceSeconds = 3;

    // A forced end by a signal, and an unattended run that a signal ends, give 128 and the signal's number, as a shell reports
    // a process that the signal has killed.
    private const int EndedBySignal = 128;

    // An exception that nothing caught gives what the runtime's own abort would: 128 and SIGABRT's number.
    private const int EndedByFailure = 134;

    // How long a forced end waits for a write that has begun, which a stream that its reader has stopped reading can hold.
    private static readonly TimeSpan WritePatience = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private readonly List<PosixSignalRegistration> _signalHandlers = [];
    private readonly ConditionalWeakTable<PosixSignalContext, object> _signalsTaken = [];
    private readonly Action<PosixSignalContext> _onSignal;
    private readonly ManualResetEventSlim _hasLastLine = new();
    private PosixSignalRegistration[] _firstSignalHandlers = [];
    private ExitHook? _exitHook;
    private int _signalsReceived;

    private bool? _isUnattended;
    private string? _reason;
    private int? _signalNumber;
    private bool _isStopAsked;
    private Phase _phase;
    private SynchronizationContext? _loopThread;
    private ForcedExit? _shutDownLimit;
    private int? _endingExitCode;

    private RunEnd()
    {
        _onSignal = OnSignal;
    }

    private delegate void ExitHook(int status, nint argument);

    private enum Phase
    {
        Starting,
        Looping,
        ShuttingDown,
    }

    public bool HasReason
    {
        get
        {
            lock (_lock)
                return _reason is not null;
        }
    }

    /// <summary>
    /// The exit code that the reason calls for, when it is not the one that the course of the run gives: an unattended run
    /// that a signal ends gives the signal's, for the gameplay has not taken over.
    /// </summary>
    public int? ExitCode
    {
        get
        {
            lock (_lock)
                return _isUnattended is true && _signalNumber is { } signalNumber ? EndedBySignal + signalNumber : null;
        }
    }

    /// <summary>
    /// Takes SIGINT and SIGTERM over, and every other way that the process can end: an exit that the gameplay calls itself,
    /// and an exception that nothing caught. To be called first thing: until then signals end the process by default.
    /// </summary>
    public static RunEnd Begin()
    {
        var end = new RunEnd();
        end._signalHandlers.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, end._onSignal));
        end._signalHandlers.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, end._onSignal));

        // Before any of the gameplay's: the handlers of an exit run in the order that they were added.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => end.OnExitFromElsewhere(Environment.ExitCode);
        AppDomain.CurrentDomain.UnhandledException += (_, failure) => end.OnUncaught(failure.ExceptionObject);

        // An exit called on the finalizer's thread runs no handler of ProcessExit: only those of the C library's exit run.
        // Every other exit has been through ProcessExit by then, or ends without the C library's.
        if (OperatingSystem.IsLinux())
        {
            end._exitHook = (status, _) => end.OnExitFromElsewhere(status);
            OnExit(end._exitHook, 0);
        }

        return end;
    }

    /// <summary>
    /// From the end of each frame on, puts the client's handlers of SIGINT and SIGTERM before any that the gameplay has
    /// registered since. The runtime calls the handlers of a signal one after another, on one thread, the last registered
    /// first: one of the gameplay's that never returns would keep the client's from ever being called. To be called on the
    /// frame loop's thread, before it runs.
    /// </summary>
    public void KeepSignalHandlersFirst()
    {
        KeepFirstAsync().Forget();

        async Task KeepFirstAsync()
        {
            while (true)
            {
                await Wait.EndOfFrame();

                // The new ones come before the old ones go, so that at no time is a signal left to its default action.
                PosixSignalRegistration[] renewed =
                [
                    PosixSignalRegistration.Create(PosixSignal.SIGINT, _onSignal),
                    PosixSignalRegistration.Create(PosixSignal.SIGTERM, _onSignal),
                ];
                Array.ForEach(_firstSignalHandlers, handler => handler.Dispose());
                _firstSignalHandlers = renewed;
            }
        }
    }

    /// <summary>Once the options are known: an unattended run says why it ends in its last line.</summary>
    public void SetUnattended(bool isUnattended)
    {
        lock (_lock)
            _isUnattended = isUnattended;
    }

    /// <summary>False, and nothing changes, when an earlier reason holds.</summary>
    public bool Give(string reason)
    {
        lock (_lock)
            return GiveHeld(reason);
    }

    /// <summary>False when a signal has asked the client to stop already: then the loop is not to run at all.</summary>
    public bool BeginLoop()
    {
        lock (_lock)
        {
            if (_isStopAsked)
                return false;

            (_loopThread, _phase) = (SynchronizationContext.Current, Phase.Looping);
            return true;
        }
    }

    /// <summary>
    /// Once the run's reason and exit code are known: from here the shut-down has <see cref="PatienceSeconds"/> to reach
    /// <see cref="Exit"/>, so that a gameplay's handler of <see cref="Application.Quitting"/> that never returns cannot hold
    /// the client.
    /// </summary>
    /// <param name="exitCode">The run's, which an end without the shut-down gives as well.</param>
    public void EndLoop(int exitCode)
    {
        lock (_lock)
        {
            (_loopThread, _phase) = (null, Phase.ShuttingDown);
            var stuck = $"{_reason}, and in {PatienceSeconds} seconds its shut-down has not ended";
            _shutDownLimit = ForceAt(TimeSpan.FromSeconds(PatienceSeconds), () => stuck, exitCode);
        }
    }

    /// <summary>
    /// Ends the process at a deadline, from a thread of its own, unless the timer is disposed of first: the way out when the
    /// main thread is kept from the end.
    /// </summary>
    /// <param name="reason">Read at the deadline: why the client ends without its shut-down.</param>
    public ForcedExit ForceAt(TimeSpan delay, Func<string> reason, int exitCode) => new(delay, this, reason, exitCode);

    /// <summary>
    /// The end in good order, once everything else has been written: the last line, when the run has one, then the process's
    /// exit handlers, for <see cref="PatienceSeconds"/> at most. Once a forced end has begun, this waits for it.
    /// </summary>
    [DoesNotReturn]
    public void Exit(int exitCode)
    {
        bool hasBegun;
        string? lastLine;
        lock (_lock)
        {
            hasBegun = _endingExitCode is not null;
            _endingExitCode ??= exitCode;
            lastLine = _isUnattended is true && _reason is { } reason ? EndingLine(reason) : null;

            // The exit handlers have a patience of their own.
            _shutDownLimit?.Dispose();
        }

        if (hasBegun)
            WaitForever();

        EndAtOnceIn(TimeSpan.FromSeconds(PatienceSeconds), exitCode);
        WriteLastLine(lastLine);
        Environment.Exit(exitCode);
        WaitForever();
    }

    /// <summary>
    /// Ends the process without its shut-down, unless the timer has been called off. When an end has begun already, the
    /// process ends at once with that end's exit code, once its last line is out.
    /// </summary>
    internal void Force(Func<string> reason, int exitCode, ForcedExit? timer = null)
    {
        string lastLine;
        int? endingExitCode;
        lock (_lock)
        {
            if (timer is { IsCalledOff: true })
                return;

            endingExitCode = _endingExitCode;
            _endingExitCode ??= exitCode;
            lastLine = _isUnattended is true ? EndingLine(reason()) : ForcedExit.LastLine(reason());
        }

        if (endingExitCode is { } code)
        {
            _hasLastLine.Wait(WritePatience);
            EndAtOnce(code);
        }

        EndAtOnceIn(WritePatience, exitCode);
        WriteLastLine(lastLine);
        EndAtOnce(exitCode);
    }

    /// <summary>
    /// The first signal ends the run in good order: it stops the loop, or keeps it from starting. A client that has not ended
    /// a few seconds later, or that gets a second signal, ends at once: a gameplay that keeps the main thread cannot hold it.
    /// </summary>
    private void OnSignal(PosixSignalContext context)
    {
        // Whatever the phase, something here ends the process: the default action is never wanted once this has run. Both
        // the registrations kept first and the client's first ones call this for one signal: the first call acts, and the
        // last, which comes after the gameplay's handlers, sets this again.
        context.Cancel = true;
        if (!_signalsTaken.TryAdd(context, context))
            return;

        var (signal, exitCode) = (context.Signal, EndedBySignal + (context.Signal == PosixSignal.SIGINT ? 2 : 15));
        if (Interlocked.Increment(ref _signalsReceived) > 1)
        {
            Force(() => $"{signal} has come after an earlier signal to stop", exitCode);
            return;
        }

        var asked = $"{signal} has asked the client to stop";
        bool hasEndBegun;
        lock (_lock)
        {
            hasEndBegun = _endingExitCode is not null;
            if (!hasEndBegun)
            {
                _isStopAsked = true;
                if (GiveHeld(asked))
                    _signalNumber = exitCode - EndedBySignal;
                _loopThread?.Post(static _ => Application.Quit(), null);
            }
        }

        // Once the last line has come, or is on its way, only the exit handlers of a shut-down are left: they get no patience.
        if (hasEndBegun)
        {
            Force(() => asked, exitCode);
            return;
        }

        var stuck = $"{asked}, and in {PatienceSeconds} seconds";
        _ = ForceAt(TimeSpan.FromSeconds(PatienceSeconds), () => _phase switch
        {
            Phase.ShuttingDown => $"{stuck} its shut-down has not ended",
            Phase.Looping => $"{stuck} the gameplay has not given the main thread back",
            _ => $"{stuck} the client has not finished starting",
        }, exitCode);
    }

    /// <summary>
    /// An exit that this did not begin, such as one that the gameplay calls itself, keeps its exit code, and gets the last line
    /// and the patience of an end in good order; the exit handlers after this one run meanwhile.
    /// </summary>
    private void OnExitFromElsewhere(int exitCode)
    {
        string? lastLine;
        lock (_lock)
        {
            if (_endingExitCode is not null)
                return;

            _endingExitCode = exitCode;
            _shutDownLimit?.Dispose();
            GiveHeld($"the gameplay has ended the process, with exit code {exitCode}");
            lastLine = _isUnattended is true ? EndingLine(_reason!) : null;
        }

        EndAtOnceIn(TimeSpan.FromSeconds(PatienceSeconds), exitCode);
        WriteLastLine(lastLine);
    }

    /// <summary>The runtime would abort with its own report, after the last line; the log says what failed, before it.</summary>
    private void OnUncaught(object exception)
    {
        EngineLog.Error($"Nothing caught this exception, and it ends the client: {exception}");
        Force(() => "an exception that nothing caught has ended the client", EndedByFailure);
    }

    private bool GiveHeld(string reason)
    {
        if (_reason is not null)
            return false;

        _reason = reason;
        return true;
    }

    private void WriteLastLine(string? lastLine)
    {
        TerminalLog.Close(lastLine, WritePatience);
        _hasLastLine.Set();
    }

    private static string EndingLine(string reason) => $"[unattended] Ending: {reason}.";

    /// <summary>The way out behind every other: exit handlers that hang, or a write that never ends, cannot hold the process.</summary>
    private static void EndAtOnceIn(TimeSpan delay, int exitCode)
    {
        var thread = new Thread(() =>
        {
            Thread.Sleep(delay);
            EndAtOnce(exitCode);
        })
        {
            IsBackground = true,
            Name = "End at once",
        };
        thread.Start();
    }

    /// <summary>Ends the process with no exit handler, nor any wait for its threads.</summary>
    [DoesNotReturn]
    private static void EndAtOnce(int exitCode)
    {
        if (OperatingSystem.IsWindows())
            TerminateProcess(-1, (uint)exitCode);
        else
            ExitProcess(exitCode);

        WaitForever();
    }

    [DoesNotReturn]
    private static void WaitForever()
    {
        Thread.Sleep(Timeout.Infinite);
        throw new UnreachableException();
    }

    [DllImport("libc", EntryPoint = "on_exit")]
    private static extern int OnExit(ExitHook hook, nint argument);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitProcess(int status);

    [DllImport("kernel32", EntryPoint = "TerminateProcess")]
    private static extern bool TerminateProcess(nint process, uint exitCode);
}
