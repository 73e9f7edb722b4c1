using System.Text;
using System.Text.Json;
using Backend;

namespace Qel.Testing;

/// <summary>A content folder that a test fills and publishes with the real publisher, all in a folder of its own.</summary>
public sealed class TestContent : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Dictionary<string, (SortedSet<string> Paths, SortedSet<string> Tags)> _bundles = [];

    /// <summary>The loose files, for the editor simulation.</summary>
    public string ContentFolder => _folder.PathOf("content");

    /// <summary>The root to serve.</summary>
    public string PublishedRoot => _folder.PathOf("published");

    /// <summary>The folder with the version file, manifests and bundles, for the offline mode.</summary>
    public string PackageFolder => PublishedLayout.PackageFolder(PublishedRoot);

    public string KeyFile => _folder.PathOf("content.key");

    /// <summary>Exists after the first <see cref="Publish"/>.</summary>
    public string PublicKeyPem => File.ReadAllText(KeyFile + ".pub");

    /// <summary>The same bytes for the same seed, and unlike those of any other.</summary>
    public static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The address of <see cref="PackageFolder"/> on a server of <see cref="PublishedRoot"/>.</summary>
    public static string PackageAddress(string serverAddress) => PublishedLayout.PackageFolder(serverAddress).Replace('\\', '/');

    /// <inheritdoc cref="Put(string, string, byte[], string[])"/>
    public TestContent Put(string bundle, string location, string text, params string[] tags) =>
        Put(bundle, location, Encoding.UTF8.GetBytes(text), tags);

    /// <summary>Adds or replaces a file, and adds the tags to its bundle.</summary>
    /// <param name="location">Begins with "Assets/".</param>
    public TestContent Put(string bundle, string location, byte[] bytes, params string[] tags)
    {
        _bundles.TryAdd(bundle, ([], []));
        _bundles[bundle].Paths.Add(location);
        _bundles[bundle].Tags.UnionWith(tags);
        _folder.Write($"content/{location}", bytes);

        var bundles = _bundles.Select(entry => new { name = entry.Key, paths = entry.Value.Paths, tags = entry.Value.Tags });
        _folder.Write("content/bundles.json", JsonSerializer.Serialize(new { bundles }));
        return this;
    }

    /// <summary>Makes the content the current version, and gives that version.</summary>
    public string Publish() => new Publisher(ContentFolder, PublishedRoot, KeyFile).Publish();

    /// <summary>Like <see cref="Publish"/>, but signed with a new key pair, which takes the place of the old one.</summary>
    public string PublishWithNewKey()
    {
        File.Delete(KeyFile);
        File.Delete(KeyFile + ".pub");
        return new Publisher(ContentFolder, PublishedRoot, KeyFile) { ReplacesKey = true }.Publish();
    }

    public void Dispose() => _folder.Dispose();
}
