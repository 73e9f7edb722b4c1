using System.Reflection;
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using Qel.Testing;

namespace GameMain.Tests;

/// <summary>A framework with the real resource component over a small loose content folder.</summary>
public abstract class CacheFixture : FrameworkFixture
{
    protected const string Picture = "Assets/picture.png";
    protected const string Icons = "Assets/icons.sprites";
    protected const string Note = "Assets/note.txt";

    protected static readonly byte[] Png = new Texture(2, 1, new byte[8]).EncodePng();

    private readonly StaticFields _outerState = new(typeof(Define), typeof(GameModule), typeof(AwaitableExtensions));

    protected CacheFixture(Action<TempFolder>? writeMoreContent = null)
        : base(new TestGame(settings => settings with { ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources") }))
    {
        Game.Folder.Write($"Content/{Picture}", Png);
        Game.Folder.Write($"Content/{Icons}", """{ "coin": "@picture.png" }""");
        Game.Folder.Write($"Content/{Note}", "no picture");
        Game.Folder.Write("Content/bundles.json", """{ "bundles": [{ "name": "all", "paths": ["Assets"], "tags": [] }] }""");
        writeMoreContent?.Invoke(Game.Folder);

        Define.PkgArg = Define.PkgArg with { PlayMode = PlayMode.EditorSimulation };
        Root.Add<ObjectPoolComponent>();
        Resources = Root.Add<ResourceComponent>();
        AwaitableExtensions.SubscribeEvent();
        Game.Step();
        Game.Await(Resources.InitPackage()!.Completion);
        Assert.True(Game.Await(Resources.ActivateLocalManifestAsync()));
    }

    protected ResourceComponent Resources { get; }

    public override void Dispose()
    {
        base.Dispose();
        _outerState.Dispose();
    }

    /// <summary>Fails when anybody else holds a reference, which would keep the asset alive.</summary>
    protected void AssertUnloaded(string location)
    {
        var asset = Game.Await(Resources.LoadAssetAsync<Asset>(location));
        Resources.UnloadAsset(asset);
        Assert.True(asset.IsDestroyed);
    }

    /// <summary>
    /// Reports to a cache a load of the location that succeeded without an asset. The callbacks of the resources allow it,
    /// though this resource manager never does it; the load holds its reference all the same.
    /// </summary>
    protected static void SucceedWithoutAsset(FrameworkComponent cache, string location)
    {
        var success = cache.GetType().GetMethod("OnLoadAssetSuccess", BindingFlags.Instance | BindingFlags.NonPublic)!;
        success.Invoke(cache, success.GetParameters().Length == 2 ? [location, null] : [location, null, 0f, new Target(location)]);
    }

    protected int[] UserCounts<T>() where T : PoolObject =>
        [.. Root.Find<ObjectPoolComponent>()!.Pools.OfType<MultiSpawnPool<T>>().Single().Objects.Select(item => item.UserCount)];

    /// <summary>A display target for either cache.</summary>
    protected sealed class Target(string path, string spritePath = "coin") : ISetTexture2dObject, ISetSpriteObject
    {
        private static int _lastTurn;

        public string Texture2dFilePath => path;

        public string CollectionPath => path;

        public string SpritePath => spritePath;

        public Asset? Shown { get; private set; }

        /// <summary>Rises with every target served; 0 until this one is.</summary>
        public int Turn { get; private set; }

        public bool IsDone { get; set; }

        public bool IsCleared { get; private set; }

        public void SetTexture(Texture texture) => (Shown, Turn) = (texture, ++_lastTurn);

        public void SetSprite(Sprite? sprite) => (Shown, Turn) = (sprite, ++_lastTurn);

        public bool IsCanRelease() => IsDone;

        public void Clear() => IsCleared = true;
    }
}
