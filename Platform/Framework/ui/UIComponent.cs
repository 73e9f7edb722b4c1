using Qel.Engine;
using Qel.Widgets;

namespace Qel.Framework;

/// <summary>Opens and closes forms, at most one of each class. Their packages stay loaded for the next opening.</summary>
public sealed class UIComponent : FrameworkComponent
{
    private readonly Dictionary<Type, UIForm> _forms = [];

    /// <summary>The built-in UI packages of the launch screen, in the order they are added.</summary>
    public IReadOnlyList<string> LaunchPkgNames { get; set; } = [];

    /// <summary>The path of the launch tips among the built-in resources.</summary>
    public string LaunchTipsSettingName { get; set; } = "";

    /// <summary>Returns the form at once, and ends in <see cref="UIFormOpened"/> or <see cref="UIFormOpenFailed"/>.</summary>
    /// <param name="closeOther">Closes the other forms that are showing, but only once this one has opened.</param>
    public T OpenUIForm<T>(bool closeOther = false, object? userData = null) where T : UIForm, new()
    {
        if (_forms.GetValueOrDefault(typeof(T)) is not T { IsDisposed: false } form)
            _forms[typeof(T)] = form = new T();

        OpenAsync(form, closeOther, userData).Forget();
        return form;
    }

    /// <summary>Hides and disposes the form. An opening that is still loading fails.</summary>
    public void CloseUIForm(UIForm form)
    {
        if (_forms.GetValueOrDefault(form.GetType()) == form)
            _forms.Remove(form.GetType());

        EngineLog.Guard(form.Hide);
        form.Dispose();
    }

    protected override void OnShutdown() => _forms.Values.ToList().ForEach(CloseUIForm);

    private async Task OpenAsync(UIForm form, bool closeOther, object? userData)
    {
        var (packageName, componentName) = form.Config;
        try
        {
            if (form.Content is null)
                await LoadWithDependenciesAsync(packageName, seen: []);
            if (form.IsDisposed)
                throw new FrameworkException($"Form '{packageName}' was closed while it was loading.");

            form.Content ??= UIPackage.Create(packageName, componentName)
                ?? throw new FrameworkException($"UI package '{packageName}' has no component '{componentName}'.");
            form.Content.FollowParentSize();
            form.FollowParentSize();
            form.Show();
            form.OnOpen(userData);
        }
        catch (Exception exception)
        {
            CloseUIForm(form);
            Announce(new UIFormOpenFailed(packageName, exception.Message, userData));
            return;
        }

        if (closeOther)
            _forms.Values.Where(other => other != form && other.IsShowing).ToList().ForEach(CloseUIForm);
        Announce(new UIFormOpened(form, userData));
    }

    private static async Task LoadWithDependenciesAsync(string packageName, HashSet<string> seen)
    {
        if (!seen.Add(packageName))
            return;

        var package = await Assets.LoadUIPackageAsync(packageName);
        foreach (var dependency in package.Dependencies.Where(name => name.Length > 0))
            await LoadWithDependenciesAsync(dependency, seen);
    }
}

/// <summary>A form is showing.</summary>
public sealed record UIFormOpened(UIForm Form, object? UserData) : IEvent;

/// <summary>A form could not be opened and was disposed. <paramref name="FormAssetName"/> is its package's name.</summary>
public sealed record UIFormOpenFailed(string FormAssetName, string ErrorMessage, object? UserData) : IEvent;
