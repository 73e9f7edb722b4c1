using Qel.Engine;

namespace Qel.Framework;

/// <summary>Base of an entity's behaviour. A subclass needs a public constructor without parameters.</summary>
public abstract class EntityLogic : Component
{
    public Entity Entity { get; internal set; } = null!;

    /// <summary>An exception fails the show.</summary>
    protected internal virtual void OnShow(object? userData) { }

    protected internal virtual void OnHide() { }
}
