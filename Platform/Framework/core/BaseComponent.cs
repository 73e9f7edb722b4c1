using Qel.Engine;

namespace Qel.Framework;

/// <summary>Holds the framework's asset loader and shuts the framework down when the application quits.</summary>
public sealed class BaseComponent : FrameworkComponent
{
    private readonly List<Action> _shutdownCalls = [];

    /// <summary>Where sounds, entities, scenes, forms and dictionaries get their assets. The application installs it.</summary>
    public IAssetLoader? AssetLoader { get; set; }

    /// <summary>The calls run in the order added, after every component has shut down.</summary>
    public void AddShutdownCall(Action call) => _shutdownCalls.Add(call);

    /// <summary>Only the first call does anything.</summary>
    public void Shutdown() => ShutDownOnce();

    protected override void OnCreate()
    {
        base.OnCreate();
        Application.Quitting += Shutdown;
    }

    protected override void OnShutdown()
    {
        Application.Quitting -= Shutdown;

        // States leave while every service still works, and the services give their assets back before the loader ends.
        foreach (var component in ComponentRegistry.All.OrderByDescending(component => component is FsmComponent).ToList())
            component.ShutDownOnce();
        EngineLog.Guard(static loader => loader?.Shutdown(), AssetLoader);
        foreach (var call in _shutdownCalls.ToList())
            EngineLog.Guard(static call => call(), call);
    }
}
