/*
 * Builds the scene that the client starts in. Load hooks two start-up steps around the first scene
 * and hands CreateObjects to the frame loop, which puts the framework's components on a single
 * "Game" object. The order of the Add calls is the order in which the components start, so moving
 * one changes the start-up.
 */
using GameMain;
using GameMain.Debugger;
using Qel.Engine;
using Qel.Framework;

namespace Client;

/// <summary>The first scene: the one place where the framework, its extensions and the launcher are wired together.</summary>
internal static class StartScene
{
    /// <summary>
    /// Each group's name goes with its agent count, 35 agents in total; CreateObjects passes each
    /// pair to GetOrAddGroup.
    /// </summary>
    private static readonly (string Name, int Agents)[] SoundGroups =
    [
        ("Music/Battle", 1), ("Music/Town", 1), ("SFX/GameActions", 16), ("SFX/Ambience", 4), ("UISound", 5), ("Sound", 8),
    ];

    public static void Load(FrameLoop loop)
    {
        loop.BeforeFirstScene += Fix64LutLoaderBridge.AutoBind;
        // Does nothing unless the recorder's switch is on; its panel gets an object of its own,
        // kept across scenes.
        loop.AfterFirstScene += PerfStatBootstrap.Initialize;
        loop.LoadFirstScene(CreateObjects);
    }

    private static void CreateObjects()
    {
        var game = new SceneObject("Game");
        game.Add<PointerSystem>();

        game.Add<BaseComponent>();
        game.Add<EventComponent>();
        game.Add<SettingComponent>();
        game.Add<ObjectPoolComponent>();
        game.Add<FileSystemComponent>();
        game.Add<WebRequestComponent>();
        game.Add<DownloadComponent>();
        game.Add<NetworkComponent>();
        game.Add<ConfigComponent>();
        game.Add<DataNodeComponent>();
        game.Add<DataTableComponent>();
        game.Add<DataCenterComponent>();
        game.Add<LogicComponent>();
        game.Add<EntityComponent>();
        game.Add<SceneComponent>();
        // The initializer sets both properties before Add receives the component.
        game.Add(new UIComponent { LaunchPkgNames = ["UI/Launch"], LaunchTipsSettingName = "Settings/LaunchTips" });

        var sound = game.Add<SoundComponent>();
        foreach (var (name, agents) in SoundGroups)
            sound.GetOrAddGroup(name, agents);

        // Taking the name from typeof lets a rename of the helper carry through.
        game.Add(new CustomLocalizationComponent { HelperTypeName = typeof(JsonLocalizationHelper).FullName! });
        game.Add<ResourceComponent>();
        game.Add<TimerComponent>();

        // Components start in this order, and the entry's start is what makes GameModule usable for those after it.
        game.Add<GameEntry>();
        game.Add<TextureSetComponent>();
        game.Add<SpriteCollectionComponent>();
        game.Add<FsmComponent>();
        game.Add<ProcedureComponent>();
    }
}
