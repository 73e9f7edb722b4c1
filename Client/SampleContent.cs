using Backend;
using Qel.Engine;
using Qel.Packages;

namespace Client;

/// <summary>
/// The content folder that the build assembles. As far as the options need it, it is published into the data folder and served
/// from there by a backend inside this process. The work begins at once, on other threads.
/// </summary>
internal sealed class SampleContent : IDisposable
{
    /// <summary>artifacts/content, seen from artifacts/bin/Client/release.</summary>
    public static readonly string LooseFolder =
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "content"));

    private readonly Task _publishing = Task.CompletedTask;
    private readonly Task<BackendServer>? _serving;

    public SampleContent(ClientOptions options)
    {
        var home = Path.Combine(options.DataFolder, "LocalBackend");
        var (published, keyFile) = (Path.Combine(home, "published"), Path.Combine(home, "content.key"));
        var isEditor = options.PlayMode == PlayMode.EditorSimulation;
        ShippedFolder = isEditor ? LooseFolder : PublishedLayout.PackageFolder(published);

        if (!isEditor && (options.SettingsFile is null || options.PlayMode == PlayMode.Offline))
        {
            if (!Directory.Exists(LooseFolder))
                throw new UsageException($"There is no content at {LooseFolder}. Build the sample, or use --settings.");

            // This client is the only one that the folder serves, and it takes the public key from the server that it starts,
            // so a key that has gone is made anew and signs the sample again.
            var publisher = new Publisher(LooseFolder, published, keyFile) { ReplacesKey = true };
            _publishing = Task.Run(publisher.PublishIfChanged);
        }

        if (options.SettingsFile is null)
            _serving = BackendServer.StartAsync(published, keyFile, renewsLostSecret: true);
    }

    /// <summary>What the offline and editor modes read as the application's own files.</summary>
    public string ShippedFolder { get; }

    /// <summary>Also points the client's settings at the server, when there is one.</summary>
    public void WaitUntilReady()
    {
        try
        {
            // The server's settings are read after the publishing, which may have made a new key pair.
            _publishing.GetAwaiter().GetResult();
            if (_serving?.GetAwaiter().GetResult() is { } server)
                DeploymentSettings.Apply(server.SettingsJson);
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            throw new UsageException($"The sample content cannot be published and served: {exception.Message}");
        }
    }

    public void Dispose()
    {
        if (_serving is { IsCompletedSuccessfully: true })
            _serving.Result.DisposeAsync().AsTask().Wait();
    }
}
