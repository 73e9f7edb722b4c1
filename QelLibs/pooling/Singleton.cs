using System.Reflection;

namespace QelLibs;

/// <summary>Base of process-wide managers: one lazily created instance per <typeparamref name="T"/>. Main thread only.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                // Stored first, so that code inside Init that asks for the instance gets this one.
                _instance = Create();
                _instance.Init();
            }

            return _instance;
        }
    }

    /// <summary>Short for <see cref="Instance"/>.</summary>
    public static T I => Instance;

    /// <summary>Whether an instance exists. Never creates one.</summary>
    public static bool IsValid => _instance is not null;

    /// <summary>Runs once on each new instance.</summary>
    public virtual void Init() { }

    /// <summary>A hook for the owner to call; the base never does.</summary>
    public virtual void Active() { }

    /// <summary>Forgets the instance without tearing it down. The next access creates a new one.</summary>
    public virtual void Release() => _instance = null;

    // new T() would hand an error of the constructor on wrapped in a TargetInvocationException; the caller gets it as it is.
    private static T Create() => (T)Activator.CreateInstance(
        typeof(T), BindingFlags.Instance | BindingFlags.Public | BindingFlags.DoNotWrapExceptions, null, null, null)!;
}
