namespace Qel.Packages;

/// <summary>Where a package finds its files. The launcher branches on the numbers.</summary>
public enum PlayMode
{
    /// <summary>The loose content folder: <see cref="EditorSource"/>.</summary>
    EditorSimulation = 0,

    /// <summary>Files shipped with the application: <see cref="BuiltInSource"/>.</summary>
    Offline = 1,

    /// <summary>A content server, and a cache on the device: <see cref="CacheSource"/>.</summary>
    Host = 2,

    /// <summary>A content server, and nothing kept: <see cref="WebSource"/>.</summary>
    Web = 3,

    Custom = 4,
}
