using System.Reflection;

namespace Qel.Testing;

/// <summary>Remembers the static fields and properties of some types, and puts their values back on disposal.</summary>
public sealed class StaticFields(params Type[] types) : IDisposable
{
    private readonly (FieldInfo Field, object? Value)[] _saved =
        [.. types.SelectMany(Of).Select(variable => (variable, variable.GetValue(null)))];

    /// <summary>Sets the one field of the type that can hold this value, for what the product reads once and keeps.</summary>
    public static void Replace(Type type, object value) =>
        Of(type).Single(variable => variable.FieldType == value.GetType()).SetValue(null, value);

    public void Dispose()
    {
        foreach (var (variable, value) in _saved)
            variable.SetValue(null, value);
    }

    private static IEnumerable<FieldInfo> Of(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(variable => variable is { IsInitOnly: false, IsLiteral: false });
}
