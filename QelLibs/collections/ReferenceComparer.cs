using System.Runtime.CompilerServices;

namespace QelLibs;

/// <summary>Compares objects by identity, whatever equality their class defines.</summary>
public sealed class ReferenceComparer<T> : IEqualityComparer<T> where T : class
{
    public static readonly ReferenceComparer<T> Instance = new();

    private ReferenceComparer() { }

    public bool Equals(T? x, T? y) => ReferenceEquals(x, y);

    public int GetHashCode(T obj) => RuntimeHelpers.GetHashCode(obj);
}
