namespace Qel.Engine;

/// <summary>What the executable tells the engine about the application that it runs.</summary>
public sealed record ApplicationSettings
{
    /// <summary>Writable, and kept from one start to the next.</summary>
    public required string PersistentDataFolder { get; init; }

    /// <summary>Where the application is installed.</summary>
    public string DataFolder { get; init; } = AppContext.BaseDirectory;

    /// <summary>The root of <see cref="BuiltinResources"/>.</summary>
    public string ResourceFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Read-only content that came with the application: published files, or in the editor the loose ones.</summary>
    public string ShippedContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public string Version { get; init; } = "";

    /// <summary>Whether this is a developer's run on loose content.</summary>
    public bool IsEditor { get; init; }

    /// <summary>Switches that the application was launched with.</summary>
    public IReadOnlyDictionary<string, string> LaunchQuery { get; init; } = new Dictionary<string, string>();
}
