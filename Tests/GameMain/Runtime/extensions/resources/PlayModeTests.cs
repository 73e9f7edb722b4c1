/*
 * Publishes one set of content to a local server and reaches it through ResourceComponent in each
 * play mode. The constructor publishes and points the static key and address at the result; Launch
 * then starts a fresh game for a mode, and can be called again within a test to act as a restart
 * on the same device folder. Launch ends the previous game through Quit, and Dispose ends the last
 * one before it puts the statics back and disposes of the server and the folders.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

/// <summary>The same published content, reached through the resource component in each play mode.</summary>
public sealed class PlayModeTests : IDisposable
{
    private const string Note = "Assets/note.txt";
    private const string Template = "Assets/thing.template";
    private const string Music = "Assets/music.bin";

    /// <summary>
    /// Statics that the tests overwrite, saved here and written back by Dispose.
    /// </summary>
    private readonly (PackageArguments, string, string) _outer = (Define.PkgArg, Define.CONTENT_PUBLIC_KEY, QelConst.CDN_URL);
    private readonly TempFolder _device = new();
    private readonly TestContent _content = new();
    private readonly FaultyServer _server;
    private readonly string _version;
    private TestGame? _game;

    public PlayModeTests()
    {
        _version = _content
            .Put("boot", Note, "hello", "Boot")
            .Put("boot", Template, """{ "name": "Thing" }""")
            .Put("music", Music, TestContent.Noise(1000, 1))
            .Publish();
        _server = new FaultyServer(_content.PublishedRoot);
        Define.CONTENT_PUBLIC_KEY = _content.PublicKeyPem;
        QelConst.CDN_URL = _server.Address;
    }

    private TestGame Game => _game!;

    public void Dispose()
    {
        Quit();
        (Define.PkgArg, Define.CONTENT_PUBLIC_KEY, QelConst.CDN_URL) = _outer;
        _server.Dispose();
        _content.Dispose();
        _device.Dispose();
    }

    [Theory]
    [InlineData(PlayMode.EditorSimulation, false, false)]
    [InlineData(PlayMode.Offline, false, false)]
    [InlineData(PlayMode.Host, true, true)]
    [InlineData(PlayMode.Web, true, false)]
    public void Every_mode_serves_the_same_assets_from_its_own_place(PlayMode mode, bool fetches, bool caches)
    {
        var resources = Launch(mode);
        Assert.True(Game.Await(resources.ActivateLocalManifestAsync()));
        Assert.Equal(fetches, resources.IsNeedDownload(Note));
        // Of the modes here only Host fills a cache, so only it has the two bundles left to
        // download; Web needs the server but has nothing to store.
        Assert.Equal(caches ? 2 : 0, resources.CreateResourceDownloader().TotalDownloadCount);
        Assert.Equal(
            (HasAssetResult.AssetOnDisk, HasAssetResult.NotExist),
            (resources.Manager.HasAsset(Note), resources.Manager.HasAsset("Assets/none")));

        var note = Game.Await(resources.LoadAssetAsync<TextAsset>(Note));
        Assert.Equal(("hello", "Thing"), (note.Text, Game.Await(resources.InstantiateAsync(Template)).Name));
        Assert.Equal(TestContent.Noise(1000, 1), resources.LoadRawFileSync(Music));
        Assert.Equal((fetches, caches), (_server.Requests.Length > 0, Directory.Exists(_device.PathOf("Packages"))));

        // What is freed from memory has to be found again, and only the web mode has no copy of it.
        foreach (var location in (string[])[Note, Template])
            resources.UnloadAsset(location);

        Game.Await(resources.ForceUnloadUnusedAssetsAsync(performGCCollect: false));
        // Host finds the note in its cache again, while Web has to fetch it once more: true &&
        // !false.
        Assert.Equal((true, fetches && !caches), (note.IsDestroyed, resources.IsNeedDownload(Note)));
        Assert.Equal("hello", Game.Await(resources.LoadAssetAsync<TextAsset>(Note)).Text);
        Assert.Empty(Game.Errors);
    }

    [Theory]
    [InlineData(PlayMode.Host)]
    [InlineData(PlayMode.Web)]
    public void Without_a_public_key_nothing_from_the_server_is_activated(PlayMode mode)
    {
        Define.CONTENT_PUBLIC_KEY = "";
        var resources = Launch(mode);

        Assert.False(Game.Await(resources.ActivateLocalManifestAsync()));
        Assert.Contains("key", Assert.Single(Game.Errors));
        Assert.False(resources.CheckLocationValid(Note));
    }

    [Fact]
    public void A_device_starts_without_its_server_once_it_has_completed_a_first_pack()
    {
        _server.Misbehave("", Fault.ServerError);
        var resources = Launch(PlayMode.Host);
        Assert.Equal((false, ""), (Game.Await(resources.ActivateLocalManifestAsync()), resources.VersionHash));

        _server.Heal();
        Assert.True(Game.Await(resources.ActivateLocalManifestAsync()));
        // The Boot tag covers the note's bundle but not the music, so the later start without a
        // server relies on a partial cache. Each -1 asks for the default.
        resources.CreateResourceDownloader("Boot", -1, -1).BeginDownload();
        Game.Await(resources.Downloader!.Completion);
        Game.Await(resources.ClearUnusedCacheFilesAsync().Completion);

        _server.Misbehave("", Fault.ServerError);
        // With the server failing again, the new component has to take both the manifest and the
        // note from the device folder that the first game left behind.
        resources = Launch(PlayMode.Host);
        Assert.Equal((true, _version), (Game.Await(resources.ActivateLocalManifestAsync()), resources.VersionHash));
        Assert.Equal("hello", Game.Await(resources.LoadAssetAsync<TextAsset>(Note)).Text);
    }

    private ResourceComponent Launch(PlayMode mode)
    {
        Quit();
        Define.PkgArg = Define.PkgArg with { PlayMode = mode };
        // The simulation reads the content folder directly, the other modes the published package.
        // The device folder is the same for each launch in a test, which is what lets a cache
        // outlive its game.
        _game = new TestGame(settings => settings with
        {
            PersistentDataFolder = _device.Path,
            ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            ShippedContentFolder = mode == PlayMode.EditorSimulation ? _content.ContentFolder : _content.PackageFolder,
        });
        Log.Helper = null;
        var root = new SceneObject("Framework");
        // The base component has to be there before the resource component starts, and the step
        // lets both start before InitPackage is called.
        root.Add<BaseComponent>();
        var resources = root.Add<ResourceComponent>();
        Game.Step();
        Game.Await(resources.InitPackage()!.Completion);
        return resources;
    }

    /// <summary>
    /// Ends the current game, if there is one. Launch calls it before it replaces _game, so that a
    /// game is disposed before its successor is built.
    /// </summary>
    private void Quit()
    {
        // The on-demand gate outlives the loop, so let it come to rest.
        _game?.RunUntil(() => !OnDemandDownloadGate.IsBusy, TestGame.FrameSeconds);
        _game?.Dispose();
    }
}
