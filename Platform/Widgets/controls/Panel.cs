namespace Qel.Widgets;

/// <summary>
/// A component of the UI: a widget made of others. A package lists its "children", "controllers" and "transitions", and
/// they keep the indices of those lists.
/// </summary>
public class Panel : Widget
{
    private readonly List<Widget> _children = [];

    public IReadOnlyList<Widget> Children => _children;

    public IReadOnlyList<Controller> Controllers { get; private set; } = [];

    public IReadOnlyList<Transition> Transitions { get; private set; } = [];

    /// <exception cref="InvalidCastException">The child is of another kind.</exception>
    public T ChildAt<T>(int index) where T : Widget => Cast<T>(_children[index]);

    /// <exception cref="KeyNotFoundException">No child has that name.</exception>
    /// <exception cref="InvalidCastException">The child is of another kind.</exception>
    public T Child<T>(string name) where T : Widget =>
        Cast<T>(_children.Find(child => child.Name == name) ?? throw new KeyNotFoundException($"{Name} has no child '{name}'."));

    /// <summary>Every widget below this one, depth first.</summary>
    public IEnumerable<Widget> Descendants() =>
        _children.SelectMany(child => child is Panel panel ? panel.Descendants().Prepend(child) : [child]);

    /// <summary>Makes the widget the last child, taking it from wherever it was.</summary>
    public T AddChild<T>(T child) where T : Widget
    {
        child.Parent?.RemoveChild(child);
        child.Node.SetParent(Node);
        _children.Add(child);
        SortChildren();
        child.Parent = this;
        return child;
    }

    /// <summary>Takes a child off the stage without disposing it.</summary>
    public void RemoveChild(Widget child)
    {
        if (!_children.Remove(child))
            return;

        child.Parent = null;
        if (!child.Node.IsDestroyed)
            child.Node.SetParent(null);
    }

    internal void SortChildren()
    {
        foreach (var child in _children.OrderBy(child => child.SortingOrder))
            child.Node.SiblingIndex = int.MaxValue;
    }

    internal void Build(WidgetData definition)
    {
        var children = definition.Items("children")
            .Select(data => (Data: data, Widget: AddChild(WidgetFactory.Create(data)))).ToArray();
        Transitions = [.. definition.Items("transitions").Select(data => new Transition(this, data))];
        Controllers = [.. definition.Items("controllers").Select(data => new Controller(this, data))];
        foreach (var (data, child) in children)
        {
            if (data.Text("group") is { } group)
                child.Node.SetParent(Child<Group>(group).Node);

            child.ShowOnlyOn(
                [.. data.Members("pages").Select(rule => (ControllerNamed(rule.Name), WidgetData.Integers(rule.Value)))]);
        }

        SortChildren();
        Read(definition);
        OnBuilt();
    }

    /// <summary>
    /// Runs once the children, controllers and transitions have been made from the package: the place to bind them.
    /// </summary>
    protected virtual void OnBuilt() { }

    protected override void OnDispose()
    {
        // A group's members go before the group, whose node holds theirs.
        foreach (var child in _children.OrderBy(child => child is Group).ToArray())
            child.Dispose();
    }

    private protected override void OnStageChanged()
    {
        foreach (var transition in Transitions)
        {
            if (transition.PlaysOnStage && IsOnStage)
                transition.Play();
            else if (transition.PlaysOnStage)
                transition.Stop();
        }
    }

    private Controller ControllerNamed(string name) =>
        Controllers.FirstOrDefault(controller => controller.Name == name)
        ?? throw new KeyNotFoundException($"There is no controller '{name}'.");

    private T Cast<T>(Widget child) where T : Widget =>
        child as T
        ?? throw new InvalidCastException($"'{child.Name}' of {Name} is a {child.GetType().Name}, not a {typeof(T).Name}.");
}
