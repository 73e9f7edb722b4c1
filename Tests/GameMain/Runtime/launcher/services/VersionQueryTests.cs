/*
 * Checks how VersionQuery turns a server's reply into a result, static flags and log lines. Some
 * tests hand text straight to Parse; the others run FetchAsync against the fixture's loopback
 * server, which answers with what Reply has written. The flags and the client secret are static,
 * so a test sets what it compares against and relies on the fixture to restore them.
 */
using System.Text.Json;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

public class VersionQueryTests : ServicesFixture
{
    private const string Path = "api/version/get";

    /// <summary>
    /// The reason is taken from msg first and then from error, and an error that is not null fails
    /// the reply even with code 0. An array as data counts as data without a version, not as
    /// missing data.
    /// </summary>
    [Theory]
    [InlineData("", "version response parse failed: ")]
    [InlineData("<html>", "version response parse failed: ")]
    [InlineData("[]", "invalid response")]
    [InlineData("""{"data":{"version":"0.6.6","version_hash":"a"}}""", "invalid response")]
    [InlineData("""{"code":0,"data":null}""", "invalid response")]
    [InlineData("""{"code":0,"msg":null,"data":null,"error":"other"}""", "other")]
    [InlineData("""{"code":1,"msg":"closed","error":"other"}""", "closed")]
    [InlineData("""{"code":0,"error":7}""", "7")]
    [InlineData("""{"code":0,"data":[1]}""", "version is empty")]
    [InlineData("""{"code":0,"data":{"version":"\ud800"}}""", "version response parse failed: ")]
    [InlineData("""{"code":0,"data":{"version":"0.6.9","version_hash":{}}}""", "version_hash is empty")]
    public void A_bad_reply_is_a_failure_with_a_reason_and_changes_no_flag(string body, string error)
    {
        // A known hash is stored first, so that a failed parse which overwrote it would be noticed
        // at the end.
        VersionRuntimeInfo.Apply(audit: false, playWhileDownload: true, "before");
        var result = VersionQuery.Parse(body);

        Assert.False(result.Success);
        Assert.StartsWith(error, result.Error);
        Assert.Contains(result.Error!, Assert.Single(Game.Warnings));
        Assert.Equal("before", VersionQuery.LastVersionHash);
    }

    /// <summary>
    /// A version of another series is accepted, yet its hash is left empty while its flags are
    /// still taken. A missing or null flag reads as audit off and play-while-download on.
    /// </summary>
    [Theory]
    [InlineData(""" "version":"0.6.9","version_hash":"a" """, true, "a", false, true)]
    [InlineData(""" "version":0.6,"version_hash":12,"audit":"TRUE","play_while_download":"no" """, true, "12", true, false)]
    [InlineData(""" "version":"0.7.0","version_hash":"a","audit":1,"play_while_download":true """, false, "", true, true)]
    [InlineData(""" "version":"0.6.0","version_hash":"a","audit":null,"play_while_download":null """, true, "a", false, true)]
    public void An_accepted_reply_is_read_by_its_texts(
        string data, bool sameSeries, string hash, bool audit, bool playWhileDownload)
    {
        // With three dollar signs it takes three braces to enclose the value; the fourth opening
        // brace and the last two closing ones belong to the JSON.
        var result = VersionQuery.Parse($$$"""{"code":"0","data":{{{{data}}}}}""");

        Assert.Equal((true, sameSeries), (result.Success, result.SameSeries));
        Assert.Equal(
            (hash, audit, playWhileDownload), (VersionQuery.LastVersionHash, VersionQuery.Audit, VersionQuery.PlayWhileDownload));
    }

    [Fact]
    public void The_request_is_signed_with_the_time_and_the_salt()
    {
        CoreConst.CLIENT_SECRET = "salt";
        // Nothing was written for this path, so the server answers 404 but still records the
        // request.
        Assert.Equal("HTTP 404 - (404)", Game.Await(VersionQuery.FetchAsync()).Error);

        var request = Assert.Single(Server.Requests);
        Assert.Equal($"/{Path}", request.Path);
        Assert.Equal(
            "version=0.6.6&channel=official_global&platform=Android&mode=official"
            + "&time=1767268800000&md5=e14a25deee98e47f5c2010e1c6447279",
            request.Query);
        Assert.DoesNotContain("salt", string.Join('\n', Game.Infos.Concat(Game.Warnings)));
    }

    [Fact]
    public void The_services_reason_is_kept_whole_and_only_the_log_line_is_cut()
    {
        var reason = new string('x', 5000);
        var result = VersionQuery.Parse($$"""{"code":3,"msg":"{{reason}}"}""");

        Assert.Equal(reason, result.Error);
        var warning = Assert.Single(Game.Warnings);
        Assert.StartsWith($"[版本] 回包失败 code=3 error={reason[..4096]}... body=", warning);
        // The body holds the long reason too, so the bound leaves room for two cut texts and the
        // fixed words.
        Assert.True(warning.Length < 2 * 4096 + 100);
    }

    [Fact]
    public void A_reason_that_holds_line_breaks_stays_within_its_own_log_line()
    {
        var result = VersionQuery.Parse("""{"code":3,"msg":"closed\n[版本] 回包 version=9.9.9 hash=forged\r"}""");

        // Parsing has turned the JSON escapes into real line breaks here, while the log line must
        // show them as six plain characters each.
        Assert.Equal("closed\n[版本] 回包 version=9.9.9 hash=forged\r", result.Error);
        var warning = Assert.Single(Game.Warnings);
        Assert.StartsWith(@"[版本] 回包失败 code=3 error=closed\u000A[版本] 回包 version=9.9.9 hash=forged\u000D body=", warning);
        Assert.DoesNotContain('\n', warning);
    }

    [Fact]
    public void A_reason_is_not_cut_in_the_middle_of_a_character()
    {
        // The emoji takes two UTF-16 units, at indexes 4095 and 4096. A cut after 4096 units would
        // split it, so the text must end one unit earlier.
        var reason = new string('x', 4095) + "\U0001F600 and more";
        VersionQuery.Parse($$"""{"code":3,"msg":"{{reason}}"}""");

        Assert.StartsWith($"[版本] 回包失败 code=3 error={reason[..4095]}... body=", Assert.Single(Game.Warnings));
    }

    /// <summary>
    /// A line break counts as the six characters of its escape: 682 of them make 4092, and one more
    /// would pass 4096. Likewise 4090 letters and an escape fit exactly, while 4095 and an escape
    /// do not.
    /// </summary>
    [Theory]
    [InlineData("\n", 5000, "", @"\u000A", 682, "...")]
    [InlineData("\n", 682, "", @"\u000A", 682, "")]
    [InlineData("x", 4095, "\n", "x", 4095, "...")]
    [InlineData("x", 4090, "\r", "x", 4090, @"\u000D")]
    [InlineData("x", 4096, "", "x", 4096, "")]
    [InlineData("\U0001F600", 2049, "", "\U0001F600", 2048, "...")]
    public void The_limit_of_a_logged_text_holds_for_what_is_written_and_cuts_no_escape(
        string unit, int count, string tail, string shownUnit, int shownCount, string shownTail)
    {
        var reason = string.Concat(Enumerable.Repeat(unit, count)) + tail;
        VersionQuery.Parse($$"""{"code":3,"msg":{{JsonSerializer.Serialize(reason)}}}""");

        var shown = string.Concat(Enumerable.Repeat(shownUnit, shownCount)) + shownTail;
        var warning = Assert.Single(Game.Warnings);
        Assert.StartsWith($"[版本] 回包失败 code=3 error={shown} body=", warning);
        Assert.True(warning.Length <= 2 * (4096 + 3) + 40, $"{warning.Length} characters");
    }

    [Theory]
    [InlineData(Fault.Endless)]
    [InlineData(Fault.Cut)]
    [InlineData(Fault.Stalled)]
    public void A_body_that_never_ends_properly_is_a_failure(Fault fault)
    {
        // The reply itself is valid, so a failure can come only from the way it is delivered.
        Reply(Path, """{"code":0,"data":{"version":"0.6.6","version_hash":"a"}}""");
        Server.Misbehave(Path, fault);

        var query = VersionQuery.FetchAsync();
        // SitOut waits until a request hangs, so it has to come after FetchAsync has sent one.
        if (fault == Fault.Stalled)
            SitOut(10);

        Assert.False(Game.Await(query).Success);
        Assert.StartsWith("[版本] 请求失败 ", Assert.Single(Game.Warnings));
    }
}
