/*
 * Keeps the framework's components in static properties, backed by a cache keyed by type. Init
 * fills the properties through Get, which looks in the cache before it asks the registry. Code
 * that calls Get directly shares the same cache. Shutdown empties it, so later look-ups go to the
 * registry again.
 */
using Qel.Framework;

namespace GameMain;

/// <summary>
/// Typed access to the framework's components, from the first use of <see cref="ModuleManager{T}.Instance"/> on. A component
/// that the scene lacks is reported once, and its property is null.
/// </summary>
public sealed class GameModule : ModuleManager<GameModule>
{
    /// <summary>
    /// The key is the type asked for, which may differ from the component's runtime type. A null
    /// value means that the registry was asked and had none.
    /// </summary>
    private static readonly Dictionary<Type, FrameworkComponent?> s_Components = [];

    /// <summary>
    /// The null! only silences the compiler. These properties are null until
    /// InitFrameWorkComponents has run, so code that can run earlier must not rely on them.
    /// Assigning one does not touch the cache, and Get goes on returning the component it found.
    /// </summary>
    public static BaseComponent Base { get; set; } = null!;
    public static ConfigComponent Config { get; set; } = null!;
    public static DataNodeComponent DataNode { get; set; } = null!;
    public static DataTableComponent DataTable { get; set; } = null!;
    public static DownloadComponent Download { get; set; } = null!;
    public static EntityComponent Entity { get; set; } = null!;
    public static EventComponent Event { get; set; } = null!;
    public static FileSystemComponent FileSystem { get; set; } = null!;
    public static FsmComponent Fsm { get; set; } = null!;
    public static CustomLocalizationComponent Localization { get; set; } = null!;
    public static NetworkComponent Network { get; set; } = null!;
    public static ObjectPoolComponent ObjectPool { get; set; } = null!;
    public static ProcedureComponent Procedure { get; set; } = null!;
    public static ResourceComponent Resource { get; set; } = null!;
    public static SceneComponent Scene { get; set; } = null!;
    public static SettingComponent Setting { get; set; } = null!;
    public static SoundComponent Sound { get; set; } = null!;
    public static UIComponent UI { get; set; } = null!;
    public static WebRequestComponent WebRequest { get; set; } = null!;
    public static TimerComponent Timer { get; set; } = null!;
    public static LogicComponent Logic { get; set; } = null!;
    public static TextureSetComponent TextureSet { get; set; } = null!;
    public static SpriteCollectionComponent SpriteCollection { get; set; } = null!;
    public static DataCenterComponent DataCenter { get; set; } = null!;

    public static T? Get<T>() where T : FrameworkComponent
    {
        // A hit may be a stored null, so a component that is registered after a failed look-up
        // stays unknown to Get until Shutdown clears the cache.
        if (s_Components.TryGetValue(typeof(T), out var known))
            return known as T;

        var component = ComponentRegistry.Get<T>();
        Log.Assert(component is not null, $"{typeof(T).FullName} is null");
        // Stored even when null, which spares later calls the registry and a second report.
        s_Components[typeof(T)] = component;
        return component;
    }

    /// <summary>
    /// A further component needs both a property above and a line here. Running this again reads
    /// from the cache, and so restores a property that was overwritten, unless Shutdown came in
    /// between.
    /// </summary>
    public static void InitFrameWorkComponents()
    {
        Base = Get<BaseComponent>()!;
        Config = Get<ConfigComponent>()!;
        DataNode = Get<DataNodeComponent>()!;
        DataTable = Get<DataTableComponent>()!;
        Download = Get<DownloadComponent>()!;
        Entity = Get<EntityComponent>()!;
        Event = Get<EventComponent>()!;
        FileSystem = Get<FileSystemComponent>()!;
        Fsm = Get<FsmComponent>()!;
        Localization = Get<CustomLocalizationComponent>()!;
        Network = Get<NetworkComponent>()!;
        ObjectPool = Get<ObjectPoolComponent>()!;
        Procedure = Get<ProcedureComponent>()!;
        Resource = Get<ResourceComponent>()!;
        Scene = Get<SceneComponent>()!;
        Setting = Get<SettingComponent>()!;
        Sound = Get<SoundComponent>()!;
        UI = Get<UIComponent>()!;
        WebRequest = Get<WebRequestComponent>()!;
        Timer = Get<TimerComponent>()!;
        Logic = Get<LogicComponent>()!;
        TextureSet = Get<TextureSetComponent>()!;
        SpriteCollection = Get<SpriteCollectionComponent>()!;
        DataCenter = Get<DataCenterComponent>()!;
    }

    /// <summary>The client has no components beyond those above.</summary>
    public static void InitCustomComponents() { }

    public override void Init() => InitFrameWorkComponents();

    /// <summary>The properties keep their last values.</summary>
    public override void Shutdown()
    {
        base.Shutdown();
        // The cache is static and would outlive this instance, handing the next one components
        // from before the shutdown.
        s_Components.Clear();
    }
}
