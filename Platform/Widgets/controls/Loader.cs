using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// A picture chosen by its address. "ui://" addresses name a package's image; any other is external, which means a built-in
/// resource unless a subclass knows better.
/// </summary>
public class Loader : Picture
{
    /// <summary>Raised when the present address has turned out to give no image.</summary>
    public event Action? LoadFailed;

    public string Url
    {
        get;
        set
        {
            if (field == value)
                return;

            var wasExternal = IsExternal(field);
            field = value;
            Item = null;
            if (wasExternal)
                FreeExternal();

            if (IsExternal(value))
                LoadExternal();
            else if (value != "" && (Item = UIPackage.FindItem(value)?.OnBranch) is null)
                ReportFailure();
        }
    } = "";

    internal override void Read(WidgetData data)
    {
        base.Read(data);
        Url = data.Text("url") ?? Url;
    }

    /// <summary>
    /// Gets the image at <see cref="Url"/>, and now or later calls <see cref="ShowExternal"/> or <see cref="ReportFailure"/>.
    /// </summary>
    protected virtual void LoadExternal()
    {
        if (BuiltinResources.Load<Sprite>(Url) is { } sprite)
            ShowExternal(sprite);
        else
            ReportFailure();
    }

    /// <summary>Runs when an external address is given up, whether or not its image has arrived.</summary>
    protected virtual void FreeExternal() { }

    /// <summary>A sprite with a border is nine-sliced.</summary>
    protected void ShowExternal(Sprite sprite) => Show(sprite);

    protected void ReportFailure() => LoadFailed?.Invoke();

    protected override void OnDispose() => Url = "";

    private static bool IsExternal(string url) => url != "" && !url.StartsWith(UIPackage.UrlPrefix, StringComparison.Ordinal);
}
