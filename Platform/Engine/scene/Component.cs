namespace Qel.Engine;

/// <summary>Behaviour attached to a <see cref="SceneObject"/>. A callback that throws is logged and stops nothing else.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"The {GetType().Name} is on no object yet.");

    public Transform Transform => Object.Transform;

    /// <summary>The name of the object.</summary>
    public sealed override string Name
    {
        get => _object?.Name ?? "";
        set => Object.Name = value;
    }

    public bool Enabled
    {
        get;
        set
        {
            field = value;
            RefreshRunning();
        }
    } = true;

    /// <summary>Enabled, on an object that is active in the tree.</summary>
    public bool IsRunning { get; private set; }

    internal bool HasStarted { get; private set; }

    internal void Attach(SceneObject owner, World world)
    {
        if (_object is not null)
            throw new InvalidOperationException($"{this} is already on an object.");

        _object = owner;
        owner.Components.Add(this);
        world.Add(this);
        EngineLog.Guard(static component => component.OnCreate(), this);
        RefreshRunning();
    }

    internal void RefreshRunning()
    {
        var running = Enabled && !IsDestroyed && _object?.IsActiveInTree == true;
        if (running == IsRunning)
            return;

        IsRunning = running;
        if (running)
            EngineLog.Guard(static component => component.OnEnable(), this);
        else
            EngineLog.Guard(static component => component.OnDisable(), this);
    }

    internal void Start()
    {
        HasStarted = true;
        EngineLog.Guard(static component => component.OnStart(), this);
    }

    internal void Update() => EngineLog.Guard(static component => component.OnUpdate(), this);

    /// <summary>Runs as the component is added to its object.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs whenever <see cref="IsRunning"/> turns true.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the first update. Components start in the order of their creation.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs every frame, in the order of creation.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Runs whenever <see cref="IsRunning"/> turns false, and so before <see cref="OnDestroy"/>.</summary>
    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    private protected sealed override void TearDown()
    {
        if (_object is null)
            return;

        RefreshRunning();
        EngineLog.Guard(static component => component.OnDestroy(), this);
        _object.Components.Remove(this);
    }
}
