namespace Qel.Widgets;

/// <summary>Makes widgets of package data, as the classes that the application has asked for.</summary>
public static class WidgetFactory
{
    /// <summary>Makes every loader of a package from now on; null means a plain <see cref="Loader"/>.</summary>
    public static Func<Loader>? LoaderCreator
    {
        get => Stage.Current.LoaderCreator;
        set => Stage.Current.LoaderCreator = value;
    }

    /// <summary>
    /// Has the panel at an address ("ui://", package id, item id) built into whatever <paramref name="create"/> gives.
    /// </summary>
    public static void Bind(string url, Func<Panel> create) => Stage.Current.PanelCreators[url] = create;

    /// <summary>A child is of a "kind", or it is the panel that "item" names; what it says overrides that panel's own.</summary>
    internal static Widget Create(WidgetData data)
    {
        Widget widget = data.Item("item") is { } item ? Create(item) : data.RequiredText("kind") switch
        {
            "graph" => new Graph(),
            "group" => new Group(),
            "picture" => new Picture(),
            "strip" => new Strip(),
            "text" => new TextBox(),
            "loader" => LoaderCreator?.Invoke() ?? new Loader(),
            var kind => throw new FormatException($"There is no kind of widget '{kind}'."),
        };
        return Fill(widget, () => widget.Read(data));
    }

    /// <summary>The class bound to an item also serves the items that stand in for it on a branch.</summary>
    internal static Panel Create(PackageItem item)
    {
        if (item.IsBeingBuilt)
            throw new FormatException($"{item.Name} contains itself.");

        var panel = Stage.Current.PanelCreators.GetValueOrDefault(item.Url)?.Invoke() ?? item.Kind switch
        {
            "panel" => new Panel(),
            "button" => new PushButton(),
            "progressBar" => new ProgressBar(),
            _ => throw new FormatException($"{item.Name} is no panel."),
        };
        panel.Name = item.Name;
        item.IsBeingBuilt = true;
        try
        {
            return Fill(panel, () => panel.Build(item.OnBranch.Data));
        }
        finally
        {
            item.IsBeingBuilt = false;
        }
    }

    private static T Fill<T>(T widget, Action fill) where T : Widget
    {
        try
        {
            fill();
            return widget;
        }
        catch
        {
            widget.Dispose();
            throw;
        }
    }
}
