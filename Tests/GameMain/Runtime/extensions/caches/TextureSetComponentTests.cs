/*
 * Tests the texture cache, which fills display targets from its disk file, the web or the
 * resources, and shares textures through an object pool. The first half follows texture lifetime:
 * sharing, release, failures and shutdown during a load. The second half follows the disk file:
 * growth, restarts, the read buffer and damaged data. Set starts a load by source name, Save
 * writes to the disk cache, and Restart replaces the components so that only stored data survives.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Testing;

namespace GameMain.Tests;

public class TextureSetComponentTests : CacheFixture
{
    /// <summary>
    /// The disk cache lives in one of these two files and moves to the other each time it grows.
    /// </summary>
    private const string First = "TextureFileSystem";
    private const string Second = "TextureFileSystemNew";

    private readonly FaultyServer _server;
    /// <summary>
    /// Restart assigns this in the constructor. Its first call finds null here, which is why it
    /// destroys the old component with ?. there.
    /// </summary>
    private TextureSetComponent _textures = null!;

    public TextureSetComponentTests()
    {
        // The server offers the content folder, so the web sources deliver the same files as the
        // resources.
        _server = new FaultyServer(Game.Folder.PathOf("Content"));
        Root.Add<WebRequestComponent>();
        Restart();
    }

    private string?[] Stems =>
        [.. Directory.GetFiles(Game.Folder.PathOf("Data"), "*.dat").Select(Path.GetFileNameWithoutExtension)];

    public override void Dispose()
    {
        // The server reads from the game's folder, so it stops before the base class takes the
        // game down.
        _server.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("disk")]
    [InlineData("web")]
    [InlineData("awaited web")]
    [InlineData("resources")]
    [InlineData("awaited resources")]
    public void Targets_of_one_path_share_a_texture_which_ends_some_time_after_the_last_is_done(string source)
    {
        // Only the disk source needs this entry; the others fetch the picture themselves.
        _textures.SaveTexture(Picture, Texture.Decode(Png));
        var first = Set(source, Picture);
        Game.RunUntil(() => first.Shown is not null);
        var second = Set(source, Picture);
        Assert.Same(first.Shown, second.Shown);
        // One pooled texture with two users, not two textures with one each.
        Assert.Equal([2], UserCounts<TextureItemObject>());

        first.IsDone = true;
        Game.Step(200, 1);
        // The first target is let go on its own, while the second keeps the shared texture alive
        // through 200 steps.
        Assert.Equal((true, false, false), (first.IsCleared, second.IsCleared, first.Shown!.IsDestroyed));

        second.IsDone = true;
        _textures.ReleaseUnused();
        Game.Step(120, 1);
        Assert.True(first.Shown.IsDestroyed);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void Overlapping_loads_each_hold_a_reference_and_each_give_it_back()
    {
        // Both loads start before either has finished, so neither finds a pooled texture to share.
        // Each then makes its own pool item with one user.
        Target[] targets = [Set("resources", Picture), Set("awaited resources", Picture)];
        Game.RunUntil(() => targets.All(target => target.Shown is not null));
        Assert.Equal([1, 1], UserCounts<TextureItemObject>());

        targets[0].IsDone = true;
        Game.Step(200, 1);
        // Giving back the first reference must not destroy the asset that the second item still
        // shows.
        Assert.False(targets[1].Shown!.IsDestroyed);
        targets[1].IsDone = true;
        Game.Step(200, 1);
        AssertUnloaded(Picture);
    }

    [Theory]
    [InlineData("web", Note)]
    [InlineData("awaited web", Note)]
    [InlineData("web", "Assets/missing.png")]
    [InlineData("awaited web", "Assets/missing.png")]
    [InlineData("resources", Note)]
    [InlineData("awaited resources", Note)]
    [InlineData("resources", "Assets/missing.png")]
    public void What_is_missing_or_no_image_is_logged_and_nothing_is_kept(string source, string path)
    {
        var target = Set(source, path);
        Game.RunUntil(() => Game.Errors.Length > 0);

        Assert.Null(target.Shown);
        // "saved" is the name the web sources store under, so a download that isn't an image must
        // not reach the disk.
        Assert.False(_textures.HasFile("saved"));
        Assert.Empty(UserCounts<TextureItemObject>());
        AssertUnloaded(Note);
    }

    [Theory]
    [InlineData("web")]
    [InlineData("awaited web")]
    [InlineData("resources")]
    [InlineData("awaited resources")]
    public void A_load_that_ends_after_the_shut_down_is_dropped_and_holds_nothing(string source)
    {
        // Listening has to begin before the request is made, or the answer that the wait below
        // counts could be missed.
        var answers = Heard<WebRequestSucceeded>();
        var target = Set(source, Picture);
        _textures.Destroy();
        // The component can no longer signal the end of a load, so the test waits for the web
        // answer or for the resource gate. One more step lets late callbacks run.
        Game.RunUntil(() => source.EndsWith("web") ? answers.Count > 0 : ResourceLoadBusyGate.CanStartUnload);
        Game.Step();

        Assert.Null(target.Shown);
        Assert.Empty(UserCounts<TextureItemObject>());
        Assert.False(_textures.HasFile("saved"));
        AssertUnloaded(Picture);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_load_that_ends_without_an_asset_after_the_shut_down_gives_its_reference_back()
    {
        // The reference taken here stands for the one held by the load that is reported as
        // finished below.
        Game.Await(Resources.LoadAssetAsync<Asset>(Picture));
        _textures.Destroy();
        Game.Step();

        SucceedWithoutAsset(_textures, Picture);
        AssertUnloaded(Picture);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_component_that_is_gone_within_its_first_frame_sets_nothing_up()
    {
        // The component and pools set up by the constructor are removed first, so any pool found
        // at the end would come from the short-lived component.
        _textures.Destroy();
        Root.Find<ObjectPoolComponent>()!.Destroy();
        var pools = Root.Add<ObjectPoolComponent>();
        var gone = Root.Add<TextureSetComponent>();
        Root.Add(new Destroyer(gone));
        Game.Step(2);

        Assert.Empty(pools.Pools);
        Assert.Empty(Game.Errors);
    }

    [Theory]
    [InlineData("web")]
    [InlineData("awaited web")]
    public void A_saved_download_is_on_the_disk_after_a_restart(string source)
    {
        // Nothing has been saved yet, so the disk source throws. This proves that the later hit
        // comes from the download.
        Assert.Throws<FrameworkException>(() => Set("disk", "saved"));
        var target = Set(source, Picture);
        Game.RunUntil(() => target.Shown is not null);

        Restart();

        // The disk source fills its target within the call, so Shown can be read at once. The
        // picture is 2 pixels wide.
        Assert.Equal(2, Assert.IsType<Texture>(Set("disk", "saved").Shown).Width);
    }

    [Fact]
    public void A_full_disk_cache_doubles_into_the_other_file_in_place_of_any_leftover()
    {
        Game.Folder.Write($"Data/{Second}.dat", "what a kill left of an earlier try");
        // Restart limits the cache to 2 files, so a and b fill it and c forces a growth to 4. The
        // new file takes the place of the leftover.
        Save("ab");
        Save("c");
        Assert.Equal([Second], Stems);

        Restart();
        // After the restart the cache must find its data in the second file. There d is the fourth
        // entry and fits, while e is the fifth and moves everything back to the first file with
        // room for 8.
        Save("de");
        Assert.Equal([First], Stems);

        Restart();
        Assert.All("abcde", name => Assert.NotNull(Set("disk", $"{name}").Shown));
        // The old component goes first, so the store is opened anew and its counts come from the
        // file.
        Root.Find<FileSystemComponent>()!.Destroy();
        var store = Root.Add<FileSystemComponent>().Open(Game.Folder.PathOf($"Data/{First}.dat"));
        Assert.Equal((5, 8, 64), (store.FileCount, store.MaxFileCount, store.MaxBlockCount));
    }

    [Theory]
    [InlineData(65536, 2, 65536, 65536)]
    [InlineData(65536, 2, 100_000, 131_072)]
    [InlineData(65536, 150, 0, 131_072)]
    [InlineData(1000, 20, 0, 2000)]
    public void The_read_buffer_doubles_until_a_whole_file_fits(int initial, int width, int paddedLength, int grown)
    {
        // Noise hardly compresses, so width 150 gives about 90,000 bytes of pixels and a PNG that
        // needs one doubling from 65,536. Width 20 gives 1,600 bytes, which takes a buffer of
        // 1,000 to 2,000.
        var png = new Texture(width, width, TestContent.Noise(4 * width * width, width)).EncodePng();
        // Zeros after the image bring a small PNG to the wanted length. With 65,536 bytes the file
        // fits exactly and the buffer must not grow.
        var file = new byte[Math.Max(png.Length, paddedLength)];
        png.CopyTo(file, 0);
        Restart(initial);
        Save("file", file);
        Save(Picture, Png);
        // Saving doesn't touch the buffer; only reading a larger file makes it grow.
        Assert.Equal(initial, _textures.m_Buffer.Length);

        Assert.Equal(width, Assert.IsType<Texture>(Set("disk", "file").Shown).Width);
        // A small file read after a larger one must decode correctly, although the buffer keeps
        // its grown size and may still hold old bytes.
        Assert.Equal(2, Assert.IsType<Texture>(Set("disk", Picture).Shown).Width);
        Assert.Equal(grown, _textures.m_Buffer.Length);
        // A length of 0 must be refused, as doubling it would never make room for anything.
        Assert.Throws<ArgumentOutOfRangeException>(() => _textures.m_InitBufferLength = 0);
    }

    [Theory]
    [InlineData($"{Second}.dat")]
    [InlineData("settings.json")]
    public void A_growth_that_is_cut_off_loses_nothing(string blockedFile)
    {
        Save("ab");
        // A directory under the file's name keeps that file from being written. One case stops the
        // new cache file, the other the settings that record the switch.
        var obstacle = Directory.CreateDirectory(Game.Folder.PathOf($"Data/{blockedFile}"));
        Assert.False(_textures.SaveTexture("c", Png));
        obstacle.Delete();

        // Somebody else's save must not carry a half-made switch to the disk.
        Root.Find<SettingComponent>()!.Save();
        Restart();

        // Both earlier entries survive the failed growth and the restart, and c, whose save
        // returned false, left no trace.
        Assert.Equal([true, true, false], "abc".Select(name => _textures.HasFile($"{name}")));
        Save("c");
    }

    [Fact]
    public void A_damaged_disk_cache_is_started_afresh()
    {
        // Replaces the cache file with unreadable content; the restart has to warn once and go on
        // with an empty cache.
        Game.Folder.Write($"Data/{First}.dat", "damaged");
        Restart();

        Assert.Single(Game.Warnings);
        Assert.False(_textures.HasFile("a"));
        Save("a");
    }

    private void Save(string name, byte[] file) => Assert.True(_textures.SaveTexture(name, file));

    /// <summary>
    /// Each character is a file name of its own: "ab" saves one picture as a and another as b.
    /// </summary>
    private void Save(string names) => Assert.All(names, name => Assert.True(_textures.SaveTexture($"{name}", Png)));

    /// <summary>Replaces the components that keep anything, so that only what is on the disk carries over.</summary>
    private void Restart(int initBufferLength = 65536)
    {
        // The cache is destroyed before the pool, file system and settings it works with are
        // replaced.
        _textures?.Destroy();
        Renew<ObjectPoolComponent>();
        Renew<FileSystemComponent>();
        Renew<SettingComponent>();
        // The limits are set before the component is added, and the step then starts it. A
        // capacity of 2 lets a third file trigger growth.
        _textures = Root.Add(new TextureSetComponent { m_FileSystemMaxFileLength = 2, m_InitBufferLength = initBufferLength });
        Game.Step();

        void Renew<T>() where T : Component, new()
        {
            Root.Find<T>()?.Destroy();
            Root.Add<T>();
        }
    }

    /// <summary>Destroys the other component in its first update, after its start and before the end of that frame.</summary>
    private sealed class Destroyer(Component other) : Component
    {
        protected override void OnUpdate() => other.Destroy();
    }

    /// <summary>
    /// Only the disk source, or a texture already held, fills the target before this returns;
    /// otherwise the caller steps the game. An unknown source name falls through to the awaited
    /// resources.
    /// </summary>
    private Target Set(string source, string path)
    {
        var target = new Target(source.EndsWith("web") ? $"{_server.Address}/{path}" : path);
        Action<Target> set = source switch
        {
            "disk" => _textures.SetTextureByFileSystem,
            "web" => target => _textures.SetTextureByNetwork(target, "saved"),
            "awaited web" => target => _textures.SetTextureByNetworkAsync(target, "saved"),
            "resources" => _textures.SetTextureByResources,
            _ => _textures.SetTextureByResourcesAsync,
        };
        set(target);
        return target;
    }
}
