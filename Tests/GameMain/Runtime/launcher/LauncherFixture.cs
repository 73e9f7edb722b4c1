using System.Reflection;
using Client;
using Ptx.SDK;
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using Qel.Testing;
using Qel.Widgets;
using QelLibs;

namespace GameMain.Tests;

/// <summary>
/// The client's start scene on a fake clock, with published content and the three services on a server that can misbehave.
/// The content's gameplay is two assemblies, of which the main one calls <see cref="Gameplay"/>.
/// </summary>
public abstract class LauncherFixture : IDisposable
{
    protected const string LocationService = "/location";
    protected const string ChannelService = "/api/channel/get";
    protected const string VersionService = "/api/version/get";
    protected const string VersionFile = "Assets/Version.json";

    private readonly StaticFields _outerState = new(
        typeof(QelConst), typeof(VersionRuntimeInfo), typeof(AudioUtils), typeof(GameLog), typeof(Log), typeof(Define),
        typeof(SettingsUtils), typeof(MVersionHelper), typeof(IpServerConfigInitializer), typeof(StartupHalt), typeof(Gameplay),
        typeof(GameModule), typeof(AwaitableExtensions), typeof(OnDemandDownloadGate), typeof(ResourceLoadBusyGate),
        typeof(Singleton<UILoadMgr>), typeof(Singleton<PlatformLoginManager>));

    private readonly TestContent _content = new();

    protected LauncherFixture()
    {
        Server = new FaultyServer(_content.PublishedRoot);
        QelConst.CDN_URL = QelConst.RECORD_URL = Server.Address;
        IpServerConfigInitializer.IP_LOCATION_URL = Server.Address + LocationService;
        IpServerConfigInitializer.PackagedRegions = null;
        UILoadMgr.Instance.Release();
        PlatformLoginManager.Instance.Release();
        GameModule.Instance.Shutdown();
        Game.ClearLog();

        Reply(LocationService, """{"countryCode":"SG"}""");
        Put(VersionFile, """{"resourceVersion":"1.2.3","buildId":45}"""u8.ToArray());
        PutAssembly("Library", TestAssembly.Build("Library"));
        PutAssembly("Main", GameApp("Main", nameof(Gameplay.Entrance), nameof(Gameplay.StartGameLogic)));
        PutAssembly("QelLibs", TestAssembly.Build("QelLibs"));
        PutAssembly("Qel.Engine", TestAssembly.Build("Qel.Engine"));
    }

    protected TestGame Game { get; } =
        new(settings => settings with { ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

    protected FaultyServer Server { get; }

    protected HotUpdateSettings HotUpdate { get; set; } =
        new(true, ["Library.dll", "Main.dll"], ["QelLibs.dll", "Qel.Engine.dll"], "Main.dll", "Hotfix", ".bytes");

    /// <summary>The framework's versionFile.</summary>
    protected string VersionFilePath { get; set; } = VersionFile;

    /// <summary>What the offline mode reads as the application's own files.</summary>
    protected string PackageFolder => _content.PackageFolder;

    protected static ProcedureBase? Procedure => GameModule.Procedure.CurrentProcedure;

    protected static LaunchForm? Form => Stage.Root.Children.OfType<LaunchForm>().SingleOrDefault();

    protected static LaunchPop? Dialog => Stage.Root.Children.OfType<LaunchPop>().SingleOrDefault();

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
        _content.Dispose();
        _outerState.Dispose();
    }

    protected static byte[] GameApp(string assemblyName, params string[] methods) =>
        TestAssembly.Build(assemblyName, [.. methods.Select(name => typeof(Gameplay).GetMethod(name)!)]);

    /// <summary>Each file is a bundle of its own.</summary>
    protected void Put(string location, byte[] bytes, string tag = "Boot") =>
        _content.Put(Path.GetFileName(location), location, bytes, tag);

    protected void PutAssembly(string name, byte[] bytes, string tag = "Boot") =>
        Put($"Assets/Hotfix/{name}.dll.bytes", bytes, tag);

    /// <summary>The name under which the server has the bundle of that assembly.</summary>
    protected static string BundleOf(string name) =>
        PackageSystem.Default!.Manifest!.Bundles.Single(bundle => bundle.Name == $"{name}.dll.bytes").FileName;

    /// <summary>Has the server give its published versions under that folder too, named as a request's path names it.</summary>
    protected void ServeAlsoAt(string requestedFolder)
    {
        var folder = Directory.CreateDirectory(Path.Join(_content.PublishedRoot, requestedFolder));
        Directory.CreateSymbolicLink(Path.Join(folder.FullName, "version"), Path.Join(_content.PublishedRoot, "version"));
    }

    protected void Reply(string service, string body)
    {
        var file = Path.Join(_content.PublishedRoot, service);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, body);
    }

    /// <summary>Publishes the content and runs the first frame.</summary>
    /// <param name="versionMembers">JSON members that are added to the usual reply of the version service.</param>
    protected void Launch(PlayMode playMode = PlayMode.Host, string versionMembers = """ "audit":0 """)
    {
        var hash = _content.Publish();
        var data = $$"""{"version":"{{QelVersion.Version}}","version_hash":"{{hash}}",{{versionMembers}}}""";
        Reply(VersionService, $$"""{"code":0,"data":{{data}}}""");
        Define.CONTENT_PUBLIC_KEY = _content.PublicKeyPem;
        Define.PkgArg = Define.PkgArg with { PlayMode = playMode };
        var settings = SettingsUtils.GlobalSettings;
        var framework = settings.Framework with { m_VersionFilePath = VersionFilePath };
        StaticFields.Replace(typeof(SettingsUtils), settings with { Framework = framework, HotUpdate = HotUpdate });

        StartScene.Load(Game.Loop);
        Game.Step();
        GameModule.Resource.Manager.ReadOnlyPath =
            playMode == PlayMode.Offline ? PackageFolder : _content.ContentFolder;
    }

    /// <summary>Runs frames until the condition holds. The clock moves only for the splash, in which nothing times out.</summary>
    protected void RunUntil(Func<bool> condition)
    {
        while (EngineTime.Seconds < 1.3 && !condition())
            Game.Step();

        Game.RunUntil(condition);
    }

    protected void RunTo<T>() where T : ProcedureBase => RunUntil(() => Procedure is T);

    /// <summary>Runs to a dialog, which must be this one, and gives its text.</summary>
    private protected string RunToDialog(LaunchText id)
    {
        RunUntil(HasComeToRest);
        var content = Dialog?.View.m_Content.Text;
        Assert.StartsWith(LaunchScreen.Text(id).Split('{')[0], content);
        return content!;
    }

    protected void RunToGameplay()
    {
        RunUntil(HasComeToRest);
        Assert.Equal((null, null), (Dialog?.View.m_Content.Text, StartupHalt.Reason));
        Assert.IsType<ProcedureGame>(Procedure);
    }

    protected static void Confirm() => Dialog!.View.m_confirm.Press();

    protected static void Cancel() => Dialog!.View.m_cancel.Press();

    protected static bool HasComeToRest() => Dialog is not null || StartupHalt.Reason is not null || Gameplay.Starts > 0;

    /// <summary>What the downloaded <c>GameApp</c> does.</summary>
    public static class Gameplay
    {
        public static object[]? Arguments { get; private set; }

        public static int Entrances { get; private set; }

        public static int Starts { get; private set; }

        public static Action? OnEntrance { get; set; }

        public static Action? OnStart { get; set; }

        public static IEnumerable<string?> AssemblyNames =>
            Assert.IsType<List<Assembly>>(Assert.Single(Arguments!)).Select(assembly => assembly.GetName().Name);

        public static void Entrance(object[] arguments)
        {
            (Arguments, Entrances) = (arguments, Entrances + 1);
            OnEntrance?.Invoke();
        }

        public static void StartGameLogic()
        {
            Starts++;
            OnStart?.Invoke();
        }
    }
}
