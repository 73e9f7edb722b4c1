namespace QelLibs;

/// <summary>Grows or shrinks a list at its end.</summary>
public static class ListExtensions
{
    public static void SetLength<T>(this IList<T> list, int length) => list.SetLength(length, static () => default!);

    public static void SetLength<T>(this IList<T> list, int length, Func<T> newElement)
    {
        CheckArguments(list, length, newElement);
        if (list is T[])
        {
            throw new ArgumentException("Cannot use the SetLength extension method on an array. "
                + "Use Array.Resize or the ListUtilities.SetLength(ref IList<T> list, int length) overload.");
        }

        while (list.Count < length)
            list.Add(newElement());

        while (list.Count > length)
            list.RemoveAt(list.Count - 1);
    }

    /// <summary>Takes an array too, and replaces it by a resized copy.</summary>
    public static void SetLength<T>(ref IList<T> list, int length) => SetLength(ref list, length, static () => default!);

    /// <summary>Takes an array too, and replaces it by a resized copy whose new slots hold the default value.</summary>
    public static void SetLength<T>(ref IList<T> list, int length, Func<T> newElement)
    {
        if (list is not T[] array)
        {
            list.SetLength(length, newElement);
            return;
        }

        CheckArguments(list, length, newElement);
        Array.Resize(ref array, length);
        list = array;
    }

    private static void CheckArguments<T>(IList<T> list, int length, Func<T> newElement)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (length < 0)
            throw new ArgumentException("Length must be larger than or equal to 0.");

        ArgumentNullException.ThrowIfNull(newElement);
    }
}
