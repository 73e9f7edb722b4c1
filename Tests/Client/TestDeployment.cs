using System.Text.Json;
using Backend;
using Qel.Testing;

namespace Client.Tests;

/// <summary>
/// A whole deployment for one test: a copy of the sample's content, the real backend with a server in front of it that can
/// misbehave, and one player's data folder.
/// </summary>
public sealed class TestDeployment : IAsyncDisposable
{
    public const string MainAssembly = "Assets/Hotfix/Sample.dll.bytes";
    public const string Metadata = "Assets/Hotfix/QelLibs.dll.bytes";
    public const string VersionFile = "Assets/Version.json";

    private readonly TestContent _content = new();
    private readonly TempFolder _folder = new();
    private readonly BackendServer _backend;

    public TestDeployment(int seed = 0)
    {
        var assets = Path.Combine(ClientProcess.ContentFolder, "Assets");
        foreach (var file in Directory.GetFiles(assets, "*", SearchOption.AllDirectories))
            Put(Path.GetRelativePath(ClientProcess.ContentFolder, file).Replace('\\', '/'), File.ReadAllBytes(file));

        Publish("one");
        _backend = BackendServer.StartAsync(_content.PublishedRoot, _content.KeyFile).GetAwaiter().GetResult();
        Server = new FaultyServer(_content.PublishedRoot, seed) { ServicesAddress = _backend.Address };
        File.WriteAllText(SettingsFile, _backend.SettingsJson.Replace(_backend.Address, Server.Address));
    }

    public FaultyServer Server { get; }

    public string DataFolder => _folder.PathOf("data");

    public string SettingsFile => _folder.PathOf("settings.json");

    public string CacheFolder => Path.Combine(DataFolder, "Packages", PublishedLayout.PackageName);

    public string PublicKeyPem => _content.PublicKeyPem;

    /// <summary>The hash of the version that was published last.</summary>
    public string Version { get; private set; } = "";

    /// <summary>The line that the sample logs once its screen is up on content of that name.</summary>
    public static string ScreenIsUp(string contentName) => $"The screen is up, with content {contentName}.";

    public static byte[] Original(string location) => File.ReadAllBytes(Path.Combine(ClientProcess.ContentFolder, location));

    /// <summary>Each file is a bundle of its own. All but the scenery and the decoration are in the first pack.</summary>
    public void Put(string location, byte[] bytes) => _content.Put(
        Path.GetFileName(location), location, bytes, location.Split('/')[1] is ("Scenery" or "Decor") and var tag ? tag : "Boot");

    public void Publish(string contentName)
    {
        Put(VersionFile, JsonSerializer.SerializeToUtf8Bytes(new { resourceVersion = contentName, buildId = 7 }));
        Publish();
    }

    public void Publish() => Version = _content.Publish();

    /// <summary>Publishes as <c>publish --replace-key</c> with a new path does: a new key pair signs this version.</summary>
    public void PublishWithNewKey(string contentName)
    {
        Put(VersionFile, JsonSerializer.SerializeToUtf8Bytes(new { resourceVersion = contentName, buildId = 7 }));
        Version = _content.PublishWithNewKey();
    }

    /// <summary>Has a service answer with this text, whatever it is asked.</summary>
    public void Reply(string servicePath, string body)
    {
        var file = Path.Join(_content.PublishedRoot, servicePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, body);
    }

    /// <param name="members">JSON members that are added to the usual reply, or take the place of its own.</param>
    public void ReplyToVersionQuery(string members) =>
        Reply("api/version/get", $$$"""{"code":0,"data":{"version":"0.6.6","version_hash":"{{{Version}}}",{{{members}}}}}""");

    /// <summary>Starts an unattended headless client. The options begin with its answers.</summary>
    public ClientProcess Start(string options = "", string? clientFolder = null, string? workingFolder = null) => new(
        ["--headless", "--data", DataFolder, "--settings", SettingsFile, .. $"--unattended {options}".Trim().Split(' ')],
        clientFolder,
        workingFolder: workingFolder);

    /// <summary>Runs such a client to its end, which must come with this exit code.</summary>
    public async Task<ClientRun> RunAsync(
        int exitCode, string options = "", string? clientFolder = null, string? workingFolder = null)
    {
        using var client = Start(options, clientFolder, workingFolder);
        await client.ExpectExitAsync(exitCode);
        return new ClientRun(client.Lines);
    }

    public async ValueTask DisposeAsync()
    {
        Server.Dispose();
        await _backend.DisposeAsync();
        _content.Dispose();
        _folder.Dispose();
    }
}
