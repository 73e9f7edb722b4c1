namespace Qel.Widgets;

/// <summary>
/// Turns a panel between pages. Children name the pages that they show on, and a page may start transitions:
/// <c>{ "name": "c", "pages": [{ "name": "first" }, { "name": "second", "plays": ["In"] }] }</c>.
/// </summary>
public sealed class Controller
{
    private readonly Panel _panel;
    private readonly Transition[][] _transitionsByPage;

    internal Controller(Panel panel, WidgetData data)
    {
        _panel = panel;
        _transitionsByPage = [.. data.Items("pages").Select(page => page.Texts("plays").Select(TransitionNamed).ToArray())];
        Name = data.Text("name") ?? "";
        if (_transitionsByPage.Length == 0)
            throw new FormatException($"The controller '{Name}' has no pages.");
    }

    public string Name { get; }

    /// <summary>0 at first. Turning to the present page does nothing.</summary>
    public int Page
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)value, (uint)_transitionsByPage.Length, nameof(value));
            if (field == value)
                return;

            Array.ForEach(_transitionsByPage[field], transition => transition.Finish());
            field = value;
            Array.ForEach(_transitionsByPage[field], transition => transition.Play());
            foreach (var child in _panel.Children)
                child.RefreshShown();
        }
    }

    private Transition TransitionNamed(string name) =>
        _panel.Transitions.FirstOrDefault(transition => transition.Name == name)
        ?? throw new KeyNotFoundException($"There is no transition '{name}'.");
}
