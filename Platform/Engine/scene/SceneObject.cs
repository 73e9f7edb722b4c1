namespace Qel.Engine;

/// <summary>A node of the scene tree: a transform, components and children. Later siblings draw over earlier ones.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly World _world = FrameLoop.Current.World;

    /// <param name="transform">A <see cref="CanvasRect"/> makes the object a canvas node.</param>
    public SceneObject(string name, SceneObject? parent = null, Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Object = this;
        Scene = _world.ActiveScene;
        Link(parent);
    }

    public Transform Transform { get; }

    /// <summary>The transform of a canvas node.</summary>
    public CanvasRect Rect => Transform as CanvasRect ?? throw new InvalidOperationException($"{this} is not a canvas node.");

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    /// <summary>One of <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    /// <summary>An inactive object and all below it neither update nor draw nor catch the pointer.</summary>
    public bool Active
    {
        get;
        set
        {
            field = value;
            RefreshActivity();
        }
    } = true;

    public bool IsActiveInTree { get; private set; }

    /// <summary>The place among the parent's children; a value out of range means first or last.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            if (Siblings.Remove(this))
                Siblings.Insert(Math.Clamp(value, 0, Siblings.Count), this);
        }
    }

    /// <summary>The scene that takes this object with it while it is a root; none when it is kept.</summary>
    internal Scene? Scene { get; set; }

    internal List<SceneObject> ChildList { get; } = [];

    internal List<Component> Components { get; } = [];

    private List<SceneObject> Siblings => Parent?.ChildList ?? _world.Roots;

    /// <summary>Lets this root object, with all below it, survive scene loads.</summary>
    public void KeepAcrossScenes() => Scene = null;

    /// <summary>Makes the object the last child of <paramref name="parent"/>, or a root.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (parent?.IsWithin(this) == true)
            throw new InvalidOperationException($"{this} cannot become its own descendant.");

        var position = Transform.Position;
        Link(parent);

        // It outlived its scene below a kept object; as a root of that scene, nothing would ever unload it.
        if (Scene is { IsLoaded: false })
            Scene = _world.ActiveScene;

        if (keepWorldPosition)
            Transform.Position = position;
    }

    /// <summary>Whether this is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsWithin(SceneObject ancestor) => this == ancestor || Parent?.IsWithin(ancestor) == true;

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a new component. Its creation callback runs now, and so sees what an initializer has set.</summary>
    public T Add<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this, _world);
        return component;
    }

    /// <summary>The first component that is a <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var component in Components)
        {
            if (component is T found)
                return found;
        }

        return null;
    }

    /// <summary>This object and all below it, depth first.</summary>
    public IEnumerable<SceneObject> Tree(bool includeInactive = true) =>
        includeInactive || IsActiveInTree ? ChildList.SelectMany(child => child.Tree(includeInactive)).Prepend(this) : [];

    /// <summary>Every <typeparamref name="T"/> on the objects of <see cref="Tree"/>.</summary>
    public IEnumerable<T> FindInTree<T>(bool includeInactive = true) =>
        Tree(includeInactive).SelectMany(node => node.Components.OfType<T>());

    private protected override void TearDown()
    {
        RefreshActivity();
        foreach (var child in ChildList.ToArray())
            child.Destroy();

        foreach (var component in Components.ToArray())
            component.Destroy();

        Siblings.Remove(this);
    }

    private void Link(SceneObject? parent)
    {
        if (parent is not null)
            ObjectDisposedException.ThrowIf(parent.IsDestroyed, parent);

        Siblings.Remove(this);
        Parent = parent;
        Siblings.Add(this);
        RefreshActivity();
    }

    private void RefreshActivity()
    {
        var active = Active && !IsDestroyed && Parent?.IsActiveInTree != false;
        if (active == IsActiveInTree)
            return;

        // The callbacks may change either list.
        IsActiveInTree = active;
        foreach (var component in Components.ToArray())
            component.RefreshRunning();

        foreach (var child in ChildList.ToArray())
            child.RefreshActivity();
    }
}
