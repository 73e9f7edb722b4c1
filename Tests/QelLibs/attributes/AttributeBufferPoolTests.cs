/*
 * Checks the static pool that lends slot arrays and entry arrays by length. The tests rent, return
 * and rent again, and tell a reused array from a new one by reference. The pool outlives a test,
 * so the constructor empties it first; otherwise arrays left by an earlier case could be handed
 * out and spoil the counts.
 */
using static QelLibs.AttributeBufferPool;

namespace QelLibs.Tests;

public class AttributeBufferPoolTests
{
    public AttributeBufferPoolTests() => ClearIdle();

    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 64)]
    [InlineData(6, 0)]
    [InlineData(8192, 64)]
    [InlineData(16384, 0)]
    public void Up_to_64_arrays_of_a_tracked_length_come_back_and_slots_come_back_zeroed(int length, int reused)
    {
        // 65 is one more than the pool keeps: with length 4 or 8192, 64 arrays come back and one
        // is new, while lengths 2, 6 and 16384 reuse none.
        var returned = Rent();
        foreach (var slots in returned)
        {
            // Without this mark, the zero check below would pass even if reused arrays were not
            // cleared.
            slots[^1] = 1;
            ReturnSlots(slots);
        }

        var rented = Rent();
        Assert.Equal(reused, rented.Intersect(returned).Count());
        Assert.All(rented, slots => Assert.Equal((length, 0), (slots.Length, slots[^1])));

        List<ushort[]> Rent() => [.. Enumerable.Range(0, 65).Select(_ => RentSlots(length))];
    }

    [Theory]
    [InlineData(EObjectPoolClearMode.SyncFirst, true)]
    [InlineData(EObjectPoolClearMode.MemoryFirst, false)]
    public void Only_a_clear_for_memory_drops_the_idle_arrays(EObjectPoolClearMode mode, bool kept)
    {
        var (attributes, cooldowns, slots) = (RentEntries<GameAttribute>(8), RentEntries<fix64>(8), RentSlots(8));
        ReturnEntries(attributes);
        ReturnEntries(cooldowns);
        ReturnSlots(slots);

        QelAllocator.ClearAll(mode);

        Assert.Equal(
            (kept, kept, kept),
            (attributes == RentEntries<GameAttribute>(8), cooldowns == RentEntries<fix64>(8), slots == RentSlots(8)));
    }

    [Fact]
    public void Another_value_type_is_reported_and_served_without_pooling()
    {
        using var log = new RecordingLog();

        var entries = RentEntries<int>(8);
        ReturnEntries(entries);

        Assert.Equal(8, entries.Length);
        Assert.Equal(Enumerable.Repeat(("Error", "不支持属性缓冲类型:System.Int32"), 2), log.Lines);
    }
}
