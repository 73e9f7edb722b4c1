namespace Qel.Packages;

/// <summary>The request for the version that a package starts with.</summary>
public sealed class VersionOperation : PackageOperation
{
    internal VersionOperation()
    {
    }

    /// <summary>The empty text unless the request succeeded.</summary>
    public string Version { get; internal set; } = "";
}
