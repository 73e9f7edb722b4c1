using System.Diagnostics;
using System.Text.Json.Nodes;
using Qel.Testing;

namespace Backend.Tests;

public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TestContent _content = new TestContent().Put("a", "Assets/a.txt", "a");

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task Publish_prints_the_version_and_where_it_made_keys_and_serve_keeps_its_secrets_to_their_owner()
    {
        string[] publish =
            ["publish", "--content", _content.ContentFolder, "--out", _content.PublishedRoot, "--key", _content.KeyFile];
        var (exitCode, version, said) = await RunAsync(publish);
        Assert.Equal((0, _content.Publish()), (exitCode, version));
        Assert.StartsWith($"Made a new key pair: {_content.KeyFile} signs", said);
        Assert.Contains($" {_content.KeyFile}.pub is the public key", said);
        Assert.Equal((0, version, ""), await RunAsync(publish));

        var settingsFile = _content.KeyFile + ".settings";
        string[] serve = ["serve", "--root", _content.PublishedRoot, "--key", _content.KeyFile];
        using var server = Start([.. serve, "--port", "0", "--write-settings", settingsFile]);
        try
        {
            var greeting = await server.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!;
            Assert.Equal($"Serving at {settings["CDN_URL"]}", greeting);
            Assert.Equal(File.ReadAllText(_content.KeyFile + ".salt").Trim(), $"{settings["CLIENT_SECRET"]}");

            var (servedAgain, _, line) = await RunAsync([.. serve, "--port", $"{new Uri($"{settings["CDN_URL"]}").Port}"]);
            Assert.Equal(1, servedAgain);
            Assert.Contains("address already in use", line);
        }
        finally
        {
            server.Kill();
        }

        foreach (var suffix in (string[])["", ".pub", ".salt", ".settings"])
        {
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_content.KeyFile + suffix));
        }
    }

    [Theory]
    [InlineData(2, "--out", "publish", "--content", "c", "--key", "k")]
    [InlineData(2, "--port", "serve", "--root", "r", "--key", "k", "--port", "70000")]
    [InlineData(1, "bundles.json", "publish", "--content", "missing", "--out", "o", "--key", "k")]
    public async Task A_failure_is_one_line(int expectedExitCode, string linePart, params string[] arguments)
    {
        var (exitCode, output, errors) = await RunAsync(arguments);

        Assert.Equal((expectedExitCode, ""), (exitCode, output));
        Assert.Contains(linePart, Assert.Single(errors.Split('\n')));
    }

    private static Process Start(string[] arguments) => Process.Start(
        new ProcessStartInfo("dotnet", [typeof(Publisher).Assembly.Location, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;

    private static async Task<(int ExitCode, string Output, string Errors)> RunAsync(params string[] arguments)
    {
        using var process = Start(arguments);
        var output = await Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync())
            .WaitAsync(Patience);
        await process.WaitForExitAsync();
        return (process.ExitCode, output[0].Trim(), output[1].Trim());
    }
}
