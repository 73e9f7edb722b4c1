namespace Qel.Framework;

/// <summary>Base of a module with one instance, which lives from its first use until <see cref="Shutdown"/>.</summary>
public abstract class ModuleManager<T> where T : ModuleManager<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is { } existing)
                return existing;

            // Stored first, so that code inside Init that asks for the instance gets this one.
            var created = _instance = new T();
            created.Init();
            return created;
        }
    }

    /// <summary>A hook for the owner to call; the base never does.</summary>
    public virtual void Active() { }

    /// <summary>Runs once on each new instance.</summary>
    public virtual void Init() { }

    /// <summary>Forgets the instance. The next access creates a new one.</summary>
    public virtual void Shutdown() => _instance = null;
}
