namespace GameMain;

/// <summary>Lists by ascending key. A key exists for as long as its list is not empty.</summary>
public sealed class MultiMap<T, K> : SortedDictionary<T, List<K>> where T : notnull
{
    private readonly List<K> m_Empty = [];

    /// <summary>An absent key gives a shared empty list, which must not be changed.</summary>
    public new List<K> this[T t] => TryGetValue(t, out var list) ? list : m_Empty;

    public void Add(T t, K k)
    {
        if (TryGetValue(t, out var list))
            list.Add(k);
        else
            Add(t, new List<K> { k });
    }

    public bool Remove(T t, K k)
    {
        if (!TryGetValue(t, out var list) || !list.Remove(k))
            return false;

        if (list.Count == 0)
            Remove(t);

        return true;
    }
}
