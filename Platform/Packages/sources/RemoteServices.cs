namespace Qel.Packages;

/// <summary>The addresses of a package's published folder. A request that fails at one is tried next at the other.</summary>
public sealed record RemoteServices(string MainAddress, string FallbackAddress)
{
    public string MainAddressOf(string fileName) => $"{MainAddress.TrimEnd('/')}/{fileName}";

    public string FallbackAddressOf(string fileName) => $"{FallbackAddress.TrimEnd('/')}/{fileName}";
}
