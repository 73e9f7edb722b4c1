using Qel.Widgets;

namespace Qel.Framework;

/// <summary>A full-screen window that the <see cref="UIComponent"/> fills from a UI package and opens.</summary>
public abstract class UIForm : Window
{
    public abstract UIFormConfig Config { get; }

    /// <summary>Runs at every opening, once the form is showing. An exception fails the opening.</summary>
    protected internal virtual void OnOpen(object? userData) { }
}

/// <summary>Where a form's content is.</summary>
public sealed record UIFormConfig(string PackageName, string ComponentName);
