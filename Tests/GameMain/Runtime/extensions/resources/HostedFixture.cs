using System.Reflection;
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

/// <summary>The resource component in the host mode, with an empty cache, over published content on a loopback server.</summary>
public abstract class HostedFixture : FrameworkFixture
{
    protected const string Note = "Assets/note.txt";
    protected const string Template = "Assets/thing.template";
    protected const string Level = "Assets/level.scene";
    protected const string Music = "Assets/music.bin";
    protected const string Film = "Assets/film.bin";

    private readonly StaticFields _outerState = new(
        typeof(Define), typeof(QelConst), typeof(VersionRuntimeInfo), typeof(GameModule), typeof(OnDemandDownloadGate),
        typeof(ResourceLoadBusyGate), typeof(BlockingLoadProgressHub));

    protected HostedFixture()
        : base(new TestGame(settings => settings with { ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources") }))
    {
        // A load that an earlier test's loop left waiting for its download keeps its progress sample, in a collection that
        // the hub keeps for the whole process and that no saved field puts back. The tests here count the samples.
        ((System.Collections.IDictionary)typeof(BlockingLoadProgressHub)
            .GetField("s_Samples", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!).Clear();

        Content
            .Put("boot", Note, "hello", "Boot")
            .Put("boot", Template, """{ "name": "Thing" }""")
            .Put("boot", Level, """{ "objects": [{ "name": "Floor" }] }""")
            .Put("music", Music, TestContent.Noise(1000, 1), "Music")
            .Put("film", Film, TestContent.Noise(2000, 2), "Film")
            .Publish();
        Server = new FaultyServer(Content.PublishedRoot);
        Define.CONTENT_PUBLIC_KEY = Content.PublicKeyPem;
        VersionRuntimeInfo.Apply(audit: false, playWhileDownload: true, "");

        // As in the client, the region's address is known only after the component has started.
        QelConst.CDN_URL = "";
        GameModule.Resource = Resources = Root.Add<ResourceComponent>();
        Game.Step();
        QelConst.CDN_URL = Server.Address;
        Game.Await(Resources.InitPackage()!.Completion);
        Assert.True(Game.Await(Resources.ActivateLocalManifestAsync()));
    }

    protected TestContent Content { get; } = new();

    protected FaultyServer Server { get; }

    protected ResourceComponent Resources { get; }

    public override void Dispose()
    {
        // The on-demand gate outlives the loop, so let it come to rest.
        Server.Heal();
        Game.RunUntil(() => !OnDemandDownloadGate.IsBusy, TestGame.FrameSeconds);
        base.Dispose();
        Server.Dispose();
        Content.Dispose();
        _outerState.Dispose();
    }

    protected string BundleOf(string location) => PackageSystem.Default!.GetAssetInfo(location).Bundles[0].FileName;

    protected int RequestsFor(string location) => Server.Requests.Count(request => request.Path.EndsWith(BundleOf(location)));

    protected Task<TextAsset> Load(string location) => Resources.LoadAssetAsync<TextAsset>(location);

    protected string FailureOf(Task load) => Assert.ThrowsAny<FrameworkException>(() => Game.Await(load)).Message;
}
