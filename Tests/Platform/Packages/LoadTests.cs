/*
 * Checks how assets, raw files and scenes load from a published package in each play mode. The
 * constructor publishes four small bundles; a test then starts the package on a source, often one
 * from SourceOf, loads from it and looks at the results, at the requests the server saw and at
 * what stays in memory or on disk. Asynchronous loads are driven to their end by Succeed or
 * Finish, which run the inherited Game. Where a test damages a file or makes the server misbehave,
 * it expects a failed operation that carries its reason.
 */
using System.Numerics;
using Qel.Engine;
using Qel.Testing;

namespace Qel.Packages.Tests;

public class LoadTests : PackageFixture
{
    private const string Text = "Assets/text.txt";

    /// <summary>
    /// Two RGBA pixels in one row, so a loaded width of 2 shows that this image arrived. The
    /// initialiser runs before the base class has made Game and Content, so it cannot depend on
    /// them.
    /// </summary>
    private readonly byte[] _png = new Texture(2, 1, [1, 2, 3, 255, 4, 5, 6, 255]).EncodePng();

    /// <summary>
    /// The references form a chain across bundles: the template in town needs dot.sprite in
    /// sprites, which needs dot.png in images. The text bundle stands apart, and its broken.png
    /// holds plain text, so it arrives whole but cannot be decoded.
    /// </summary>
    public LoadTests() => Content
        .Put("text", Text, "hello")
        .Put("text", "Assets/broken.png", "no image")
        .Put("images", "Assets/Images/dot.png", _png)
        .Put("sprites", "Assets/dot.sprite", """{ "image": "@Images/dot.png", "border": [1, 0, 0, 0] }""")
        .Put("sprites", "Assets/all.sprites", """{ "dot": "@dot.sprite" }""")
        .Put("town", "Assets/tree.template", """{ "components": [{ "type": "SpriteRenderer", "sprite": "@dot.sprite" }] }""")
        .Put("town", "Assets/town.scene", """{ "objects": [{ "name": "Well" }] }""", "Town")
        .Publish();

    [Theory]
    [InlineData(PlayMode.EditorSimulation)]
    [InlineData(PlayMode.Offline)]
    [InlineData(PlayMode.Host)]
    [InlineData(PlayMode.Web)]
    public void Every_kind_of_asset_loads_in_every_mode(PlayMode mode)
    {
        Start(SourceOf(mode));
        var isRemote = mode is PlayMode.Host or PlayMode.Web;
        Assert.Equal(isRemote, Package.NeedsDownload(Text));
        // Host has an empty cache, so all four bundles are due. Web needs the network too but has
        // no cache to fill, so its downloader stays empty.
        Assert.Equal(mode == PlayMode.Host ? 4 : 0, Package.CreateDownloader(1, 0).TotalDownloadCount);

        var template = Package.LoadAssetAsync("Assets/tree.template", typeof(ObjectTemplate));
        var sprites = Package.LoadAssetAsync("Assets/all.sprites", typeof(Asset));
        Assert.Equal(1, ((SpriteCollection)Succeed(sprites).Asset!).GetSprite("dot")!.Border.Left);
        var tree = Succeed(template).Instantiate(null, new Vector3(1, 2, 0), null, inWorldSpace: false)!;
        Assert.Equal((new Vector3(1, 2, 0), 2), (tree.Transform.Position, tree.Find<SpriteRenderer>()!.Sprite!.Texture.Width));

        Assert.Equal("hello", ((TextAsset)Package.LoadAsset(Text, typeof(TextAsset)).Asset!).Text);
        Assert.IsType<Texture>(Package.LoadAsset("Assets/Images/dot.png", typeof(Texture)).Asset);
        Assert.IsType<Sprite>(Package.LoadAsset("Assets/Images/dot.png", typeof(Sprite)).Asset);
        Assert.Equal(_png, Package.LoadRawFile("Assets/Images/dot.png").Bytes);

        Succeed(Package.LoadSceneAsync("Assets/town.scene", SceneLoadMode.Single));
        Assert.Equal("Well", Assert.Single(Scene.Roots).Name);

        // The handles above are still held, so clearing may not cost the text: Host keeps it in
        // the cache, Web in memory. The four requests counted below are one for each bundle,
        // however many assets came from it.
        Succeed(Package.ClearCacheAsync(CacheClearMode.UnusedBundles));
        Assert.False(Package.NeedsDownload(Text));
        Assert.Equal(isRemote ? 4 : 0, BundleRequests.Length);
        Assert.Equal(mode == PlayMode.Host, Directory.Exists(CacheFolder));
    }

    [Fact]
    public void The_download_of_a_tag_brings_the_bundles_that_its_assets_refer_to()
    {
        Start();
        Succeed(Begin(Package.CreateDownloader(["Town"], 2, 0)));

        var needed = Package.GetAssetInfo("Assets/tree.template").Bundles;
        // The asset's own bundle comes first, which BundleOf relies on, and then those it needs,
        // directly or through another.
        Assert.Equal(["town", "sprites", "images"], needed.Select(bundle => bundle.Name));
        Assert.Equal((false, true), (Package.NeedsDownload("Assets/tree.template"), Package.NeedsDownload(Text)));
    }

    [Fact]
    public void Loads_that_cannot_succeed_fail_in_a_later_frame_with_the_reason()
    {
        Restart();
        AssertFailed(Package.LoadRawFile(Text), "no active manifest");

        Start();
        // No count is given, so the fault is still in force for the blocking load at the end.
        Server.Misbehave(BundleOf("Assets/dot.sprite").FileName, Fault.Altered);
        (PackageHandle Load, string ErrorPart)[] cases =
        [
            (Package.LoadAssetAsync("Assets/unknown", typeof(Asset)), "is not in version"),
            (Package.LoadAssetAsync("Assets/broken.png", typeof(Texture)), "Assets/broken.png: "),
            (Package.LoadAssetAsync("Assets/dot.sprite", typeof(Sprite)), "SHA-256"),
            (Package.LoadSceneAsync(Text, SceneLoadMode.Additive), "is no scene"),
        ];

        // No frame has run since the loads began, so even an unknown location, which could be
        // refused at once, must still be pending.
        Assert.DoesNotContain(cases, entry => entry.Load.IsDone);
        Assert.All(cases, entry => AssertFailed(Finish(entry.Load), entry.ErrorPart));
        AssertFailed(Package.LoadAsset("Assets/dot.sprite", typeof(Sprite)), "SHA-256");
    }

    [Fact]
    public void A_damaged_built_in_bundle_is_refused_and_left_in_place()
    {
        Start(SourceOf(PlayMode.Offline));
        var path = Path.Combine(Content.PackageFolder, BundleOf(Text).FileName);
        // Damaged only after the start, so it is the load that has to notice.
        FlipABit(path);

        AssertFailed(Finish(Package.LoadRawFileAsync(Text)), "damaged");
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_service_that_cannot_stream_decrypts_in_memory_and_the_crc_catches_a_wrong_key()
    {
        Start(new BuiltInSource(Content.PackageFolder, new MemoryOnly(BundleXorCipher.Key)));
        Assert.Equal("hello", LoadText(Text));

        // XOR with another key changes every byte but not the length, so only a check of the
        // content can tell.
        Start(new BuiltInSource(Content.PackageFolder, new MemoryOnly(BundleXorCipher.Key + 1)));
        AssertFailed(Package.LoadRawFile(Text), "CRC");
    }

    [Fact]
    public void A_bundle_stays_in_memory_until_no_handle_or_loaded_scene_needs_it()
    {
        Start(SourceOf(PlayMode.Web));
        var (first, second) = (Package.LoadAsset(Text, typeof(TextAsset)), Package.LoadRawFile(Text));
        var scene = Succeed(Package.LoadSceneAsync("Assets/town.scene", SceneLoadMode.Additive)).Scene!;
        var asset = first.Asset!;
        first.Release();
        // Spoils the array that this handle gave out. The third load must still read hello, so the
        // array may not be the bundle's own memory.
        second.Bytes![0] = 0;
        Package.ReleaseUnusedBundles();

        Assert.True(asset.IsDestroyed);
        // Web has no cache folder, so NeedsDownload tells here whether a bundle is still in
        // memory: text through the second handle, town through the loaded scene.
        Assert.Equal((false, false), (Package.NeedsDownload(Text), Package.NeedsDownload("Assets/town.scene")));
        var third = Package.LoadRawFile(Text);
        Assert.Equal("hello"u8, third.Bytes!);

        second.Release();
        third.Release();
        scene.Unload();
        Package.ReleaseUnusedBundles();
        Assert.Equal((true, true), (Package.NeedsDownload(Text), Package.NeedsDownload("Assets/town.scene")));
    }

    [Fact]
    public void Releasing_a_load_under_way_hangs_up_and_builds_no_scene()
    {
        Start();
        Server.Misbehave(".bundle", Fault.Stalled, times: 1);
        var downloading = Package.LoadSceneAsync("Assets/town.scene", SceneLoadMode.Additive);
        // Waits until the request hangs, so that the release hits a running download. The count
        // falling back to 0 shows that the connection was given up.
        Game.RunUntil(() => Server.StalledCount == 1);
        downloading.Release();
        AssertFailed(downloading, "released");
        Game.RunUntil(() => Server.StalledCount == 0);

        // Brings the bundle in first, so that the released scene load has no download left to cut
        // off. Had it built its scene after all, a second root would appear within the 1000
        // frames.
        Package.LoadRawFile("Assets/town.scene");
        Package.LoadSceneAsync("Assets/town.scene", SceneLoadMode.Additive).Release();
        Succeed(Package.LoadSceneAsync("Assets/town.scene", SceneLoadMode.Additive));
        Game.Step(frames: 1000);
        Assert.Single(Scene.Roots);
    }

    [Fact]
    public void Loads_that_keep_a_frame_busy_beyond_its_budget_are_spread_over_frames()
    {
        Start(SourceOf(PlayMode.Offline));
        List<int> frames = [];

        // Each continuation moves the clock one millisecond past the frame budget, so one load
        // uses up its frame and the next has to wait. Twenty loads must therefore report twenty
        // different frames.
        Game.Await(Task.WhenAll(Enumerable.Range(0, 20).Select(async _ =>
        {
            await Package.LoadRawFileAsync(Text);
            frames.Add(EngineTime.FrameCount);
            Game.Clock.Advance(TimeSpan.FromMilliseconds(PackageSystem.FrameBudgetMilliseconds + 1));
        })));

        Assert.Distinct(frames);
    }

    [Fact]
    public void Destroying_the_package_ends_all_that_waits_on_it()
    {
        Start();
        PackageSystem.Default = Package;
        var loaded = Package.LoadAsset(Text, typeof(TextAsset)).Asset!;
        Server.Misbehave(".bundle", Fault.Stalled);
        PackageOperation[] waiting = [Begin(Package.CreateDownloader(1, 3)), Package.LoadRawFileAsync("Assets/town.scene")];
        Game.RunUntil(() => Server.StalledCount == 2);

        Package.Destroy();

        // Frames still run after the package is gone, because a cancelled operation has to
        // complete and not leave its caller waiting.
        Assert.All(waiting, operation => AssertFailed(Finish(operation), "cancelled"));
        Assert.True(loaded.IsDestroyed);
        Assert.Equal((null, null), (PackageSystem.Find(Name), PackageSystem.Default));
        AssertFailed(Package.RequestVersionAsync(60), "destroyed");
    }

    private PackageSource SourceOf(PlayMode mode) => mode switch
    {
        PlayMode.EditorSimulation => new EditorSource(Content.ContentFolder),
        PlayMode.Offline => new BuiltInSource(Content.PackageFolder, new BundleUnscrambler()),
        PlayMode.Web => new WebSource(Remote, Content.PublicKeyPem, new BundleUnscrambler()),
        _ => Cache(),
    };

    /// <summary>
    /// A null stream makes the source fall back to decrypting the whole bundle in place.
    /// </summary>
    private sealed class MemoryOnly(byte key) : IDecryptionService
    {
        public Stream? OpenStream(string path) => null;

        public void DecryptInPlace(byte[] data) => BundleXorCipher.Apply(data, key);
    }
}
