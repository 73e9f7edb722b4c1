/*
 * Lends out arrays for attribute entries and slots and takes them back for reuse. Each element
 * type has its own set of piles, one for each tracked length, and a generic request finds its set
 * by the type of TValue. Nothing here takes a lock, so calls must not overlap.
 */
namespace QelLibs;

/// <summary>The process-wide pool of the arrays behind attribute tables. It keeps lengths that are powers of two.</summary>
internal static class AttributeBufferPool
{
    private const int IDLE_CAP = 64;
    private const int MIN_LENGTH = 4;
    private const int MAX_TRACKED_LENGTH = 8192;
    /// <summary>
    /// One pile for each power of two from 4 to 8192: the last index is log2(8192 / 4) = 11. It
    /// must follow any change of the two bounds.
    /// </summary>
    private const int BUCKET_COUNT = 12;

    // A table never reads an entry that it has not written, but an empty slot must read 0.
    private static readonly Bucket<AttributeEntry<GameAttribute>> _entries = new(clearOnRent: false);
    private static readonly Bucket<AttributeEntry<fix64>> _cdrEntries = new(clearOnRent: false);
    private static readonly Bucket<ushort> _slots = new(clearOnRent: true);

    public static AttributeEntry<TValue>[] RentEntries<TValue>(int capacity) =>
        FindBucket<TValue>()?.Rent(capacity) ?? new AttributeEntry<TValue>[capacity];

    public static void ReturnEntries<TValue>(AttributeEntry<TValue>[]? buffer) => FindBucket<TValue>()?.Return(buffer);

    public static ushort[] RentSlots(int capacity) => _slots.Rent(capacity);

    public static void ReturnSlots(ushort[]? buffer) => _slots.Return(buffer);

    public static void ClearIdle()
    {
        _entries.Clear();
        _cdrEntries.Clear();
        _slots.Clear();
    }

    /// <summary>
    /// For a TValue other than the two pooled ones this logs an error and returns null; renting
    /// then allocates a plain array and returning does nothing.
    /// </summary>
    private static Bucket<AttributeEntry<TValue>>? FindBucket<TValue>()
    {
        var bucket = _entries as Bucket<AttributeEntry<TValue>> ?? _cdrEntries as Bucket<AttributeEntry<TValue>>;
        if (bucket is null)
            GameLog.Error($"不支持属性缓冲类型:{typeof(TValue).FullName}");

        return bucket;
    }

    /// <summary>The idle arrays of one element type, in a pile for each length.</summary>
    private sealed class Bucket<T>(bool clearOnRent)
    {
        private readonly Stack<T[]>?[] _piles = new Stack<T[]>?[BUCKET_COUNT];

        public T[] Rent(int capacity)
        {
            // The capacity is not rounded up: 6 gets a new array of exactly 6, which is dropped
            // when it comes back.
            if (!IsTracked(capacity) || _piles[PileIndex(capacity)] is not { } pile || !pile.TryPop(out var buffer))
                return new T[capacity];

            if (clearOnRent)
                Array.Clear(buffer);

            return buffer;
        }

        /// <summary>
        /// The caller gives the array up here. Returning it twice would put it on the pile twice
        /// and lend it to two tables at once.
        /// </summary>
        public void Return(T[]? buffer)
        {
            if (buffer is null || !IsTracked(buffer.Length))
                return;

            var pile = _piles[PileIndex(buffer.Length)] ??= [];
            if (pile.Count < IDLE_CAP)
                pile.Push(buffer);
        }

        /// <summary>
        /// Drops the piles themselves; the next Return of a length makes its pile anew.
        /// </summary>
        public void Clear() => Array.Clear(_piles);

        private static bool IsTracked(int length) => length is >= MIN_LENGTH and <= MAX_TRACKED_LENGTH && int.IsPow2(length);

        private static int PileIndex(int length) => int.Log2(length / MIN_LENGTH);
    }
}
