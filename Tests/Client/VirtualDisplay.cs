using System.Buffers.Binary;
using System.Diagnostics;
using System.Drawing;
using Qel.Testing;

namespace Client.Tests;

/// <summary>An X server of its own, exactly as large as the client's window: its mouse, and the pixels that it shows.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    private readonly TempFolder _folder = new();
    private readonly Process _server;

    public VirtualDisplay()
    {
        // The server picks a free display number and prints it when it is ready. Its screen lives in a file.
        string[] arguments = ["-displayfd", "1", "-screen", "0", "540x960x24", "-fbdir", _folder.Path, "-noreset", "-nocursor"];
        _server = Process.Start(new ProcessStartInfo("Xvfb", arguments) { RedirectStandardOutput = true })!;
        Name = ":" + (_server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start."));
    }

    public string Name { get; }

    /// <summary>Presses and releases at once, far within one frame.</summary>
    public void Click(Point point) => Operate("mousemove", $"{point.X}", $"{point.Y}", "click", "--delay", "0", "1");

    public void Resize(int width, int height) => Operate("search", "--name", "^Wendrel$", "windowsize", $"{width}", $"{height}");

    /// <summary>The colours of an area, row by row from the top.</summary>
    public Color[] Read(Rectangle area)
    {
        // An X window dump: a big-endian header, a palette of 12 bytes an entry, and then blue, green, red and a spare byte.
        var dump = File.ReadAllBytes(_folder.PathOf("Xvfb_screen0"));
        var (start, stride) = (Header(0) + 12 * Header(19), Header(12));
        return
        [
            .. from y in Enumerable.Range(area.Y, area.Height)
               from x in Enumerable.Range(area.X, area.Width)
               let at = start + y * stride + 4 * x
               select Color.FromArgb(dump[at + 2], dump[at + 1], dump[at]),
        ];

        int Header(int field) => BinaryPrimitives.ReadInt32BigEndian(dump.AsSpan(4 * field));
    }

    /// <summary>Watches an area until it looks as wanted: a screen tells nobody when it changes.</summary>
    public async Task<bool> ShowsAsync(Rectangle area, Func<Color[], bool> isWanted)
    {
        using var glances = new PeriodicTimer(TimeSpan.FromMilliseconds(30));
        for (var watch = Stopwatch.StartNew(); watch.Elapsed < Patience; await glances.WaitForNextTickAsync())
        {
            if (isWanted(Read(area)))
                return true;
        }

        return false;
    }

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit(Patience);
        _server.Dispose();
        _folder.Dispose();
    }

    private void Operate(params string[] arguments)
    {
        using var tool = Process.Start(new ProcessStartInfo("xdotool", arguments) { Environment = { ["DISPLAY"] = Name } })!;
        Assert.True(tool.WaitForExit(Patience) && tool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed.");
    }
}
