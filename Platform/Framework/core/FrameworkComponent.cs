using Qel.Engine;

namespace Qel.Framework;

/// <summary>
/// Base of the framework's services. It keeps the component in the <see cref="ComponentRegistry"/>, so an override of
/// <see cref="OnCreate"/> must call the base.
/// </summary>
public abstract class FrameworkComponent : Component
{
    /// <summary>Once set, work that is still under way drops its result.</summary>
    protected bool IsShutDown { get; private set; }

    private protected static IAssetLoader Assets =>
        ComponentRegistry.Require<BaseComponent>().AssetLoader ?? throw new FrameworkException("No asset loader is installed.");

    internal void ShutDownOnce()
    {
        if (IsShutDown)
            return;

        IsShutDown = true;
        EngineLog.Guard(static component => component.OnShutdown(), this);
    }

    protected override void OnCreate() => ComponentRegistry.Add(this);

    /// <summary>Runs once: when the framework shuts down, or else when the component is destroyed.</summary>
    protected virtual void OnShutdown() { }

    protected sealed override void OnDestroy()
    {
        ShutDownOnce();
        ComponentRegistry.Remove(this);
    }

    private protected void Announce(IEvent raised)
    {
        if (!IsShutDown)
            ComponentRegistry.Require<EventComponent>().Raise(raised);
    }
}
