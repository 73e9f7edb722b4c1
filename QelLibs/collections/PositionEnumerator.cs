using System.Collections;

namespace QelLibs;

/// <summary>Walks a list by position and reads its count at each step, so the list may change on the way.</summary>
public struct PositionEnumerator<T> : IEnumerator<T>
{
    private readonly List<T> _items;
    private int _next;

    internal PositionEnumerator(List<T> items) => _items = items;

    public T Current { get; private set; } = default!;

    readonly object? IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_next >= _items.Count)
            return false;

        Current = _items[_next++];
        return true;
    }

    public void Reset() => _next = 0;

    public readonly void Dispose() { }
}
