using Qel.Engine;

namespace Qel.Widgets;

/// <summary>A named entry of a package: an image or a sound, which has a file, or the definition of a panel.</summary>
internal sealed class PackageItem
{
    private readonly Border _border;
    private readonly Dictionary<string, string?> _namesByBranch;

    public PackageItem(UIPackage package, WidgetData data)
    {
        Package = package;
        Data = data;
        Name = data.RequiredText("name");
        Id = data.Text("id") ?? Name;
        Kind = data.RequiredText("kind");
        AssetType = Kind switch { "image" => typeof(Texture), "sound" => typeof(SoundClip), _ => null };
        File = AssetType is null ? "" : data.RequiredText("file");
        _border = data.Numbers("border", 4) is [var left, var top, var right, var bottom]
            ? new Border(left, top, right, bottom)
            : default;
        _namesByBranch = data.Members("branches").ToDictionary(branch => branch.Name, branch => branch.Value.GetString());
        if (File.AsSpan().ContainsAny('/', '\\'))
            throw new FormatException($"The file '{File}' must lie beside the descriptor.");
    }

    public UIPackage Package { get; }

    public WidgetData Data { get; }

    public string Name { get; }

    public string Id { get; }

    public string Url => UIPackage.UrlPrefix + Package.Id + Id;

    public string Kind { get; }

    public Type? AssetType { get; }

    public string File { get; }

    /// <summary>Null until the file has been loaded.</summary>
    public Asset? Asset
    {
        get;
        set
        {
            field = value;
            Sprite = value is Texture texture ? new Sprite(texture) { Border = _border } : null;
        }
    }

    public Sprite? Sprite { get; private set; }

    public Task Loading { get; set; } = Task.CompletedTask;

    /// <summary>Set while a panel is being made of this item, which is how a panel that contains itself shows.</summary>
    public bool IsBeingBuilt { get; set; }

    /// <summary>The item that stands in for this one on the present branch.</summary>
    public PackageItem OnBranch =>
        _namesByBranch.GetValueOrDefault(UIPackage.Branch) is { } name ? Package.ItemNamed(name) ?? this : this;
}
