/*
 * Pairs a hash set, which decides membership, with a list that records the order of insertion.
 * Additions and removals ask the set first and touch the list only when the set has changed, so
 * both hold the same items.
 */
using System.Collections;

namespace QelLibs;

/// <summary>A set that iterates in insertion order, also after removals, which take linear time.</summary>
public class HashSetExt<T>(IEqualityComparer<T>? comparer) : ICollection<T>, IReadOnlyCollection<T>, IPoolable
{
    private readonly HashSet<T> _set = new(comparer);
    private readonly List<T> _orderList = [];

    public HashSetExt() : this(null) { }

    public int Count => _set.Count;

    bool ICollection<T>.IsReadOnly => false;

    public bool Contains(T item) => _set.Contains(item);

    public bool Add(T item)
    {
        if (!_set.Add(item))
            return false;

        _orderList.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_set.Remove(item))
            return false;

        // The set's comparer must do the search, since the item given may be equal only by its
        // rules. The loop needs no bound: the set held the item, so the list does too.
        var index = 0;
        while (!_set.Comparer.Equals(_orderList[index], item))
            index++;

        _orderList.RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        _set.Clear();
        _orderList.Clear();
    }

    public void OnPoolRecover() => Clear();

    public void CopyTo(T[] array, int arrayIndex) => _orderList.CopyTo(array, arrayIndex);

    public PositionEnumerator<T> GetEnumerator() => new(_orderList);

    void ICollection<T>.Add(T item) => Add(item);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
