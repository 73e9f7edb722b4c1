/*
 * Keeps entries in a list for ordered iteration and a hash map from each key to its position
 * there, for lookup without a search. Every change must keep the two in step: the map holds
 * exactly the listed keys, each with its current position. Enumerators go over the list, so the
 * map's own order never shows.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace QelLibs;

/// <summary>
/// A dictionary whose order never depends on hashing: entries iterate as they were added, and a removal moves the last entry
/// into the gap.
/// </summary>
public class DictionaryExt<TKey, TValue> : IReadOnlyCollection<KeyValuePair<TKey, TValue>>, IPoolable where TKey : notnull
{
    private readonly Dictionary<TKey, int> _indices = [];
    private readonly List<KeyValuePair<TKey, TValue>> _entries = [];

    public int Count => _entries.Count;

    public ValueCollection Values => new(this);

    /// <summary>Writing to a key that is present keeps its place in the order.</summary>
    public TValue this[TKey key]
    {
        get => _entries[_indices[key]].Value;
        set
        {
            if (_indices.TryGetValue(key, out var index))
                _entries[index] = new(key, value);
            else
                Add(key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        // Goes first because it throws on a duplicate key, before the list has changed. The count
        // before the append is the new entry's position.
        _indices.Add(key, _entries.Count);
        _entries.Add(new(key, value));
    }

    public bool ContainsKey(TKey key) => _indices.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var found = _indices.TryGetValue(key, out var index);
        // A failed lookup leaves index at 0, which would otherwise read the first entry.
        value = found ? _entries[index].Value : default;
        return found;
    }

    public bool Remove(TKey key)
    {
        if (!_indices.Remove(key, out var index))
            return false;

        // Filling the gap moves one entry instead of shifting all that follow: removing B from A,
        // B, C, D leaves A, D, C, with D remapped from 3 to 1. The last entry needs no move, and
        // remapping it would put the removed key back into the map.
        var last = _entries.Count - 1;
        if (index != last)
        {
            _entries[index] = _entries[last];
            _indices[_entries[index].Key] = index;
        }

        _entries.RemoveAt(last);
        return true;
    }

    public void Clear()
    {
        // Both collections keep their capacity, so a pooled dictionary refills to its former size
        // without growing.
        _indices.Clear();
        _entries.Clear();
    }

    public void OnPoolRecover() => Clear();

    public PositionEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => new(_entries);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A live view of the values, in the dictionary's order.</summary>
    public readonly struct ValueCollection(DictionaryExt<TKey, TValue> dictionary) : IEnumerable<TValue>
    {
        public ValueEnumerator GetEnumerator() => new(dictionary);

        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The enumerator of <see cref="Values"/>.</summary>
    public struct ValueEnumerator(DictionaryExt<TKey, TValue> dictionary) : IEnumerator<TValue>
    {
        private PositionEnumerator<KeyValuePair<TKey, TValue>> _pairs = dictionary.GetEnumerator();

        public readonly TValue Current => _pairs.Current.Value;

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => _pairs.MoveNext();

        public void Reset() => _pairs.Reset();

        public readonly void Dispose() { }
    }
}
