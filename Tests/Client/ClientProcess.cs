using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Client.Tests;

/// <summary>
/// The built client, running as a child process. Its two output streams are kept as one list of lines, in the order in which
/// they were written: both go into one pipe, as on a terminal, since two pipes read side by side can swap a line of either.
/// </summary>
public sealed class ClientProcess : IDisposable
{
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly Process _process = new();
    private readonly List<string> _lines = [];
    private readonly Task _exited;
    private TaskCompletionSource _nextLine = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="folder">A copy of <see cref="BuildFolder"/> to run in its place.</param>
    /// <param name="display">The X display to open the window on; by default there is none.</param>
    /// <param name="workingFolder">The folder to start in; by default the tests' own.</param>
    public ClientProcess(
        IEnumerable<string> arguments, string? folder = null, string? display = null, string? workingFolder = null)
    {
        // The shell gives way to the client, which keeps its process id for the signals of the tests.
        string[] command = ["-c", "exec \"$0\" \"$@\" 2>&1", "dotnet", Path.Combine(folder ?? BuildFolder, "Client.dll")];
        _process.StartInfo = new ProcessStartInfo("sh", [.. command, .. arguments])
        {
            WorkingDirectory = workingFolder ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment =
            {
                ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["LC_ALL"] = "en_US.UTF-8", ["ALSOFT_DRIVERS"] = "null",
            },
        };
        _process.OutputDataReceived += Record;
        _process.ErrorDataReceived += Record;
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _exited = _process.WaitForExitAsync();
    }

    public static string ArtifactsFolder { get; } = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", ".."));

    /// <summary>
    /// The client's build, in the configuration that the tests were built in, as the test project copies it with the sample's
    /// built-in settings, so that the tests run the sample whatever gameplay the developer's settings name.
    /// </summary>
    public static string BuildFolder { get; } =
        Path.Combine(ArtifactsFolder, "bin", "Client.Tests", $"{new DirectoryInfo(AppContext.BaseDirectory).Name}-client");

    /// <summary>The sample's loose content.</summary>
    public static string ContentFolder { get; } = Path.Combine(ArtifactsFolder, "content");

    public string[] Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    public string Output => string.Join('\n', Lines);

    /// <summary>Starts a headless client on a data folder.</summary>
    public static ClientProcess Headless(string dataFolder, params string[] options) =>
        new(["--headless", "--data", dataFolder, .. options]);

    /// <summary>The exit code, once the process has ended and all its output is in.</summary>
    /// <param name="within">How long it has to end, after which it is killed; by default a few minutes.</param>
    public async Task<int> ExitAsync(TimeSpan? within = null)
    {
        await Bounded(_exited, "did not end", within);
        return _process.ExitCode;
    }

    /// <summary>Fails, showing the output, unless the process ends with this code.</summary>
    /// <inheritdoc cref="ExitAsync" path="/param"/>
    public async Task ExpectExitAsync(int exitCode, TimeSpan? within = null)
    {
        var actual = await ExitAsync(within);
        Assert.True(actual == exitCode, $"The client ended with {actual}, not {exitCode}:\n{Output}");
    }

    /// <summary>The first line that holds the text, as soon as there is one.</summary>
    public async Task<string> LineAsync(string text)
    {
        while (true)
        {
            var (hadExited, nextLine) = (_exited.IsCompleted, Volatile.Read(ref _nextLine).Task);
            if (Lines.FirstOrDefault(line => line.Contains(text)) is { } found)
                return found;

            Assert.False(hadExited, $"The client ended without printing '{text}':\n{Output}");
            await Bounded(Task.WhenAny(nextLine, _exited), $"did not print '{text}'");
        }
    }

    /// <summary>Ends the process the way a system does: at once, with no chance to tidy up.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit(Patience);
    }

    /// <summary>Sends a signal, as Ctrl+C or a process manager does.</summary>
    public void Signal(int signalNumber) => Assert.True(SendSignal(_process.Id, signalNumber) == 0, "The signal was not sent.");

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private async Task Bounded(Task task, string complaint, TimeSpan? within = null)
    {
        try
        {
            await task.WaitAsync(within ?? Patience);
        }
        catch (TimeoutException)
        {
            Kill();
            Assert.Fail($"The client {complaint} within {(within ?? Patience).TotalSeconds} seconds:\n{Output}");
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int processId, int signalNumber);

    private void Record(object sender, DataReceivedEventArgs received)
    {
        if (received.Data is not { } line)
            return;

        lock (_lines)
            _lines.Add(line);

        Interlocked.Exchange(ref _nextLine, new(TaskCreationOptions.RunContinuationsAsynchronously)).SetResult();
    }
}
