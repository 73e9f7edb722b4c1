using Backend;
using Qel.Engine;

namespace Client;

/// <summary>The content folder that the build assembles, published into the data folder and served from there.</summary>
internal sealed class SampleContent(string dataFolder)
{
    /// <summary>artifacts/content, seen from artifacts/bin/Client/release.</summary>
    public static string LooseFolder { get; } = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "content"));

    public string PublishedFolder => Path.Combine(dataFolder, "LocalBackend", "published");

    private string KeyFile => Path.Combine(dataFolder, "LocalBackend", "content.key");

    public Task PublishAsync() => Explain("published", () => Task.Run(() =>
        Directory.Exists(LooseFolder)
            ? new Publisher(LooseFolder, PublishedFolder, KeyFile).PublishIfChanged()
            : throw new UsageException($"There is no content at {LooseFolder}. Build the sample, or name a deployment with --settings.")));

    public Task<BackendServer> ServeAsync() => Explain("served", () => BackendServer.StartAsync(PublishedFolder, KeyFile));

    private static async Task<T> Explain<T>(string done, Func<Task<T>> work)
    {
        try
        {
            return await work().ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            throw new UsageException($"The sample content cannot be {done}: {exception.Message}");
        }
    }
}
