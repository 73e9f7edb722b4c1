namespace Qel.Testing;

/// <summary>A request that reached a <see cref="FaultyServer"/>, and how it was answered.</summary>
/// <param name="Path">Without the query.</param>
/// <param name="FromByte">The start of the range that was asked for, or 0.</param>
public sealed record ServedRequest(string Path, long FromByte, Fault Fault)
{
    /// <summary>What follows the "?" of the target, as it was sent.</summary>
    public string Query { get; init; } = "";

    public bool IsBundle => Path.EndsWith(".bundle", StringComparison.Ordinal);
}
