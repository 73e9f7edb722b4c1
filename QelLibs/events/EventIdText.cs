namespace QelLibs;

/// <summary>How the event managers write an id into their error texts.</summary>
internal static class EventIdText
{
    /// <summary>
    /// The name of the member that has the id's value, else the value in decimal. The default text of a value of a
    /// <see cref="FlagsAttribute"/> enumeration would list the members whose bits it holds, and no such id exists.
    /// </summary>
    public static string Of<TKey>(TKey id) => id is Enum value
        ? Enum.GetName(value.GetType(), value) ?? value.ToString("D")
        : $"{id}";
}
