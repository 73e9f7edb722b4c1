using Qel.Engine;

namespace Qel.Framework;

/// <summary>The root of an object that the <see cref="EntityComponent"/> shows. Destroying the object hides it.</summary>
public sealed class Entity : Component
{
    private readonly Action _forget;

    internal Entity(int id, EntityLogic logic, Action forget)
    {
        (Id, Logic, _forget) = (id, logic, forget);
        logic.Entity = this;
    }

    public int Id { get; }

    public EntityLogic Logic { get; }

    /// <summary>False for good once hidden: showing the id again makes a new entity.</summary>
    public bool IsShown { get; private set; } = true;

    internal void Hide()
    {
        if (!IsShown)
            return;

        IsShown = false;
        EngineLog.Guard(Logic.OnHide);
        Object.Destroy();
        _forget();
    }

    protected override void OnDestroy() => Hide();
}
