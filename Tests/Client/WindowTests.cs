/*
 * Starts the client on a virtual display of its own, clicks at fixed places and checks the colours
 * there. A test first waits for a line of the client's output and then polls the pixels through
 * ExpectAsync, because a line can be written before its frame is drawn. The display exists from
 * construction; the client exists once Start has been called, and ExpectAsync relies on that.
 */
using System.Drawing;
using Qel.Testing;

namespace Client.Tests;

/// <summary>The client in a real window, worked with a real mouse and judged by the pixels on the display.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// 11 × 1,048,576 = 11,534,336 bytes, enough for the client to ask for confirmation on the
    /// carrier network.
    /// </summary>
    private const int FirstPackThatAsksBytes = 11 << 20;

    // Places in the window of 540 x 960, clear of any lettering.
    private static readonly Rectangle ConfirmButton = new(300, 566, 8, 8);
    private static readonly Rectangle FlashButton = new(144, 810, 8, 8);
    private static readonly Rectangle LawnCorner = new(486, 680, 8, 8);
    private static readonly Rectangle Moon = new(468, 58, 8, 8);

    // The recorder lets clicks through, so this is the end of its button that lies beside the lawn.
    private static readonly Rectangle RecordButton = new(8, 360, 4, 4);
    /// <summary>
    /// This area is compared with its own earlier pixels, so no colour is expected of it.
    /// </summary>
    private static readonly Rectangle RecordClock = new(24, 346, 80, 20);

    private readonly TempFolder _folder = new();
    private readonly VirtualDisplay _display = new();
    /// <summary>
    /// Null until Start, so that Dispose also works after a test that failed earlier.
    /// </summary>
    private ClientProcess? _client;

    public void Dispose()
    {
        // The client goes first: it draws on the display and has its data in the folder.
        _client?.Dispose();
        _display.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task A_click_confirms_the_download_and_the_gameplay_appears_and_takes_orders()
    {
        await using var deployment = new TestDeployment();
        // The ballast must be in place before Publish to become part of the version that is
        // downloaded.
        deployment.Put("Assets/ballast.bytes", new byte[FirstPackThatAsksBytes]);
        deployment.Publish();
        var client = Start("--settings", deployment.SettingsFile, "--network", "carrier");

        await client.LineAsync("wait for confirm");
        await ExpectAsync("the dialog", ConfirmButton, IsGold);
        _display.Click(ConfirmButton.Location);

        await client.LineAsync("[Sample] The screen is up");
        await ExpectAsync("the lawn", LawnCorner, IsLawn);
        await ExpectAsync("the sample's button", FlashButton, IsGold);
        await ExpectAsync("the picture that is loaded on demand", Moon, color => color.GetBrightness() > 0.85f);

        _display.Click(LawnCorner.Location);
        // The lawn has R below 70, so a red above 200 can't be the ground that was there before
        // the click.
        await ExpectAsync("a unit where the click was", LawnCorner, color => color.R > 200);

        // At half the size, the whole screen is drawn at half the scale.
        _display.Resize(270, 480);
        // Halving 540 x 960 moves the button from (144, 810) to (72, 405).
        await ExpectAsync("the button in the small window", new Rectangle(FlashButton.X / 2, FlashButton.Y / 2, 4, 4), IsGold);
        Assert.DoesNotContain("Exception", client.Output);
    }

    [Fact]
    public async Task Two_clicks_on_the_recorders_button_write_its_report()
    {
        // Serves both to find the line and to cut the path off behind it.
        const string Saved = "[PerfStat] report saved: ";
        var client = Start("--perf", "1");
        await client.LineAsync("[Sample] The background download is complete");
        await ExpectAsync("the lawn", LawnCorner, IsLawn);

        _display.Click(RecordButton.Location);
        await ExpectAsync("a red button", RecordButton, color => color.R > 2 * color.G);

        // The button ignores a second click that comes too soon. One change may be the lawn's; of two, one is its clock's.
        for (var change = 0; change < 2; change++)
        {
            // The snapshot is taken anew in each round, so two separate changes are needed.
            var before = _display.Read(RecordClock);
            Assert.True(await _display.ShowsAsync(RecordClock, now => !now.SequenceEqual(before)), "The clock stands still.");
        }

        _display.Click(RecordButton.Location);

        var path = (await client.LineAsync(Saved)).Split(Saved)[1];
        Assert.Equal(_folder.PathOf("data/PerfStat"), Path.GetDirectoryName(path));
        Assert.StartsWith("# 性能统计报告", File.ReadAllText(path));
    }

    [Fact]
    public async Task An_unattended_run_saves_its_screenshot_before_its_last_line()
    {
        var file = _folder.PathOf("pictures/last.png");
        var client = Start("--unattended", "--screenshot", file);

        await client.ExpectExitAsync(0);
        Assert.Equal("[unattended] Ending: the gameplay has taken over.", client.Lines[^1]);
        // The last line is a different one, so finding this message proves that the picture was
        // reported before it.
        Assert.Contains($"The screenshot is at {file}", client.Lines);
        // These four bytes open the signature of a PNG file.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(file)[..4]);
    }

    /// <summary>
    /// The limit on blue keeps white lettering out, which passes on red and green.
    /// </summary>
    private static bool IsGold(Color color) => color is { R: > 220, G: > 150, B: < 160 };

    private static bool IsLawn(Color color) => color is { R: < 70, G: > 70 and < 130, B: > 80 and < 140 };

    /// <summary>
    /// Keeps the client in the field for Dispose and for failure messages. The field holds one
    /// client, so call this once per test.
    /// </summary>
    private ClientProcess Start(params string[] options) =>
        _client = new ClientProcess(["--data", _folder.PathOf("data"), .. options], display: _display.Name);

    /// <summary>
    /// More than half of the pixels must match: 33 of 64 in an 8 x 8 area, 9 of 16 in a 4 x 4 one.
    /// The message is built even on success, so Start must have run before.
    /// </summary>
    private async Task ExpectAsync(string what, Rectangle area, Predicate<Color> isWanted) => Assert.True(
        await _display.ShowsAsync(area, pixels => pixels.Count(isWanted.Invoke) > pixels.Length / 2),
        $"The window does not show {what}, but {_display.Read(area)[0]}:\n{_client!.Output}");
}
