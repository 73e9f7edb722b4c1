/*
 * Pins down which Assets/Version.json ClientVersionFile.Check lets through and what it says of the
 * others. A test builds a folder "content" inside its own temporary folder, puts one form of the
 * file there, and calls Check on "content". Refusal is an InvalidDataException whose message opens
 * with the quoted path and the problem, while acceptance is merely that Check returns. xUnit makes
 * a new instance for each case, so no two cases share files.
 */
using System.Text.Json.Nodes;
using Qel.Testing;

namespace Backend.Tests;

public sealed class ClientVersionFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_location_is_the_one_that_the_client_is_built_with()
    {
        // The settings are read from the folder that the tests run from, so the build has to put
        // GlobalSettings.json there.
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "GlobalSettings.json")))!;

        Assert.Equal(ClientVersionFile.Location, $"{settings["framework"]!["versionFile"]}");
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("a folder", "is a folder, not a file")]
    [InlineData("", "is not JSON (see line 1)")]
    [InlineData("{ \"resourceVersion\": \"1.0.0\",\n  \"buildId\": 1, }", "is not JSON (see line 2)")]
    [InlineData("[]", "is not a JSON object")]
    [InlineData("""{ "buildId": 1 }""", "has no text \"resourceVersion\"")]
    [InlineData("""{ "resourceVersion": 1, "buildId": 1 }""", "has no text \"resourceVersion\"")]
    [InlineData("""{ "resourceVersion": "1.0\n[Version] 2.0.0", "buildId": 1 }""", "has a control character, such as a line")]
    [InlineData("""{ "resourceVersion": "1.0.0\u001b[2J", "buildId": 1 }""", "has a control character")]
    [InlineData("""{ "resourceVersion": "1.0.0\u0085", "buildId": 1 }""", "has a control character")]
    [InlineData("""{ "resourceVersion": "1.0\ud800", "buildId": 1 }""", "has a lone surrogate, which is no character, in")]
    [InlineData("""{ "resourceVersion": "1.0.0" }""", "has no \"buildId\" that is a whole number of 32 bits")]
    [InlineData("""{ "resourceVersion": "1.0.0", "buildId": "1" }""", "has no \"buildId\"")]
    [InlineData("""{ "resourceVersion": "1.0.0", "buildId": 1.5 }""", "has no \"buildId\"")]
    [InlineData("""{ "resourceVersion": "1.0.0", "buildId": 2147483648 }""", "has no \"buildId\"")]
    public void A_version_file_that_the_client_cannot_read_is_refused_by_its_path(string? text, string problem)
    {
        // Only "content" is made here, so in the row with null it is the version file that is not
        // there, not the folder given to Check.
        Directory.CreateDirectory(_folder.PathOf("content"));
        if (text is "a folder")
            Directory.CreateDirectory(_folder.PathOf("content/Assets/Version.json"));
        else if (text is not null)
            _folder.Write("content/Assets/Version.json", text);

        // Assert.Throws takes this exact type, so a JSON or file-system exception that escapes
        // from Check fails the row.
        var message = Assert.Throws<InvalidDataException>(() => ClientVersionFile.Check(_folder.PathOf("content"))).Message;

        Assert.StartsWith($"'{_folder.PathOf("content/Assets/Version.json")}' {problem}", message);
        Assert.EndsWith("""the client reads its version from one such as { "resourceVersion": "1.0.0", "buildId": 1 }.""", message);
    }

    [Theory]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("/dev/zero", "is a device, not a regular file")]
    [InlineData("large", "holds more than 65536 bytes")]
    public async Task A_version_file_that_is_no_small_regular_file_is_refused_without_waiting(string kind, string problem)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Named pipes and devices are made on Linux.");
        var path = _folder.PathOf("content/Assets/Version.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The large file is valid JSON of 44 bytes followed by 65536 spaces, 65580 in all, so its
        // size is the only reason to refuse it.
        if (kind is "pipe")
            System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        else if (kind is "large")
            File.WriteAllText(path, $"{{ \"resourceVersion\": \"1.0.0\", \"buildId\": 1 }}{new string(' ', 1 << 16)}");
        else
            File.CreateSymbolicLink(path, kind);

        // A pipe that were opened to be read would wait for a writer for ever.
        var check = Task.Run(() => Assert.Throws<InvalidDataException>(() => ClientVersionFile.Check(_folder.PathOf("content"))));
        // A check that hangs ends here in a TimeoutException after 20 seconds, and does not hold
        // up the whole test run.
        var message = (await check.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken)).Message;

        Assert.StartsWith($"'{path}' {problem}", message);
    }

    [Fact]
    public void A_version_file_as_the_client_reads_it_is_accepted_also_after_a_byte_order_mark()
    {
        // The values are at the edge of what is allowed: a version text may be empty, and
        // -2147483648 is the lowest whole number of 32 bits.
        _folder.Write("content/Assets/Version.json", "\uFEFF{ \"resourceVersion\": \"\", \"buildId\": -2147483648 }");

        ClientVersionFile.Check(_folder.PathOf("content"));
    }
}
