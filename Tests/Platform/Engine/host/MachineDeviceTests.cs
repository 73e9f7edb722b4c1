/*
 * Checks which addresses MachineDevice opens and what it logs. OpenerFor turns a text into the
 * start information of the system's opener, or into null when the text is no address to open;
 * OpenUrl starts the opener or writes an error. The test of long addresses replaces StartOpener,
 * so it starts no program, and the refused addresses never get that far.
 */
using System.ComponentModel;

namespace Qel.Engine.Tests;

public class MachineDeviceTests : EngineFixture
{
    /// <summary>
    /// The second value is the argument expected. A well-formed address is passed on letter for
    /// letter, capitals and .. included; one with a blank, a quote, a lone percent or a raw é is
    /// passed in escaped form, which may also gain a slash, as in details/?id.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/game?id=1", "https://store.example/game?id=1")]
    [InlineData("http://store.example/game", "http://store.example/game")]
    [InlineData("MARKET://details?id=game", "MARKET://details?id=game")]
    [InlineData("itms-apps://game", "itms-apps://game")]
    [InlineData("market://details?id=com.example.game", "market://details?id=com.example.game")]
    [InlineData("itms-apps://apps.example.com", "itms-apps://apps.example.com")]
    [InlineData("HTTPS://Store.Example/a/../game?q=%C3%A9#top", "HTTPS://Store.Example/a/../game?q=%C3%A9#top")]
    [InlineData("mailto:help@store.example", "mailto:help@store.example")]
    [InlineData("market://details?id=game&name=a b", "market://details/?id=game&name=a%20b")]
    [InlineData("https://store.example/100%", "https://store.example/100%25")]
    [InlineData("https://store.example/ --new-window", "https://store.example/%20--new-window")]
    [InlineData("https://store.example/\";rm -rf ~", "https://store.example/%22;rm%20-rf%20~")]
    [InlineData("https://store.example/$(id)", "https://store.example/$(id)")]
    [InlineData("https://store.example/\u00e9", "https://store.example/%C3%A9")]
    public void An_address_is_handed_to_the_systems_opener_as_its_only_argument_as_written_or_if_need_be_escaped(
        string text, string address)
    {
        var opener = MachineDevice.OpenerFor(text)!;

        // No shell reads the address on its way, so $(id) stays plain characters.
        Assert.Equal(("xdg-open", false), (opener.FileName, opener.UseShellExecute));
        // One list entry is one argument, whatever blanks or quotes the text had.
        Assert.Equal([address], opener.ArgumentList);
    }

    [Theory]
    [InlineData("https://../evil.sh", null)]
    [InlineData("evil.sh", null)]
    [InlineData("/tmp/evil.sh", null)]
    [InlineData("file:///tmp/evil.sh", null)]
    [InlineData(@"\\server\share\evil.sh", null)]
    [InlineData("-h", null)]
    [InlineData("", null)]
    [InlineData(null, "")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("data:text/html,<script>alert(1)</script>", null)]
    [InlineData("smb://server/share", null)]
    [InlineData("sftp://server/evil.sh", null)]
    [InlineData("ms-msdt:/id PCWDiagnostic", null)]
    [InlineData("x1:../evil.sh", null)]
    [InlineData("https://store.example/\nOpening https://store.example/", @"https://store.example/\u000AOpening https://store.example/")]
    [InlineData("https://store.example/\r\tgame", @"https://store.example/\u000D\u0009game")]
    [InlineData("https://store.example/\0 --new-window", @"https://store.example/\u0000 --new-window")]
    [InlineData("https://store.example/\u001b[2Kgame", @"https://store.example/\u001B[2Kgame")]
    public void What_is_no_address_to_open_is_refused_in_a_line_of_its_own(string? text, string? shown)
    {
        Assert.Null(MachineDevice.OpenerFor(text));

        new MachineDevice().OpenUrl(text);
        Assert.Equal($"Not an address to open: {shown ?? text}", Assert.Single(Game.Errors));
        // The refusal comes before the line that announces an opening.
        Assert.Empty(Game.Infos);
    }

    /// <summary>The opener is given the whole address; the log, an excerpt.</summary>
    [Theory]
    [InlineData("https://store.example/", false, "Opening {0}")]
    [InlineData("https://store.example/", true, "Cannot open {0}: no opener")]
    [InlineData("https://store.example/\n", false, "Not an address to open: {0}")]
    public void A_long_address_is_cut_in_the_log(string start, bool hasNoOpener, string line)
    {
        // 256 * 1024 = 262144 letters, far beyond what the log keeps.
        var url = start + new string('x', 256 << 10);
        List<string> opened = [];
        // The throw sits inside the argument of Add, so a failed start leaves the list empty.
        // Process.Start throws this type of exception when it finds no program.
        var device = new MachineDevice
        {
            StartOpener = opener => opened.Add(hasNoOpener ? throw new Win32Exception(2, "no opener") : opener.ArgumentList[0]),
        };

        device.OpenUrl(url);
        // Which log holds the line depends on the case, so both are searched.
        string[] lines = [.. Game.Infos, .. Game.Errors];
        // Made printable first, cut second: an escaped newline takes six of the 4096 characters.
        Assert.Contains(string.Format(line, $"{EngineLog.Printable(url)[..4096]}..."), lines);
        // 4096 characters, three dots and the words around them stay below 4200.
        Assert.All(lines, text => Assert.InRange(text.Length, 0, 4200));
        Assert.Equal(line.StartsWith("Opening") ? [url] : [], opened);
    }
}
