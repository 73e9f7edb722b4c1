namespace Client;

/// <summary>
/// Why the client ends. The first reason given holds, whichever thread gives it. The line that tells an unattended run's
/// reader is written once everything else is done, so that it is the last one.
/// </summary>
internal sealed class RunEnd(bool isUnattended)
{
    private readonly Lock _lock = new();
    private string? _reason;
    private int? _exitCode;

    public bool IsUnattended => isUnattended;

    public bool HasReason
    {
        get
        {
            lock (_lock)
                return _reason is not null;
        }
    }

    /// <summary>The exit code that the reason calls for, when it is not the one that the course of the run gives.</summary>
    public int? ExitCode
    {
        get
        {
            lock (_lock)
                return _exitCode;
        }
    }

    /// <summary>The last line of an end in good order: an unattended run's says why it ends.</summary>
    public string? LastLine
    {
        get
        {
            lock (_lock)
                return isUnattended && _reason is { } reason ? EndingLine(reason) : null;
        }
    }

    /// <summary>False, and nothing changes, when an earlier reason holds.</summary>
    public bool Give(string reason, int? exitCode = null)
    {
        lock (_lock)
        {
            if (_reason is not null)
                return false;

            (_reason, _exitCode) = (reason, exitCode);
            return true;
        }
    }

    /// <summary>
    /// The last line of an end forced from another thread. It comes before the line of the end in good order, which it
    /// replaces: an unattended run says why it ends all the same.
    /// </summary>
    public string ForcedLine(string reason) => isUnattended ? EndingLine(reason) : ForcedExit.LastLine(reason);

    private static string EndingLine(string reason) => $"[unattended] Ending: {reason}.";
}
