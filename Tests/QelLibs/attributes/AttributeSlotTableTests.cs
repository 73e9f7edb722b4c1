/*
 * Checks the table that maps attribute ids to values and keeps them in the order of appending.
 * Small tables work without an index; from the fifth entry on, an array of slots rented from
 * AttributeBufferPool leads from an id to its entry. One test compares the table with a plain list
 * over random ids, and the others pin down when the index is built and how much room a reservation
 * gives.
 */
using CsCheck;

namespace QelLibs.Tests;

public class AttributeSlotTableTests
{
    /// <summary>
    /// The enumerations need no members, since any value of the underlying type can be cast to
    /// them; only their widths differ.
    /// </summary>
    private enum ByteId : byte;

    private enum IntId;

    private enum LongId : long;

    [Fact]
    public void Ids_are_found_and_listed_in_order_through_growth_reserving_and_reuse()
    {
        // Multiples of 64 all start their probes at slot 0.
        var ids = Gen.OneOf(Gen.Int[0, 1023], Gen.Int[0, 15].Select(id => id * 64)).Array[0, 80];

        // Up to three rounds use the same table, so ids or slots that Clear left behind would show
        // up as false finds in the next round.
        Gen.Select(ids, Gen.Int[0, 20]).Array[1, 3].Sample(threads: 1, assert: rounds =>
        {
            var table = new AttributeSlotTable<IntId, fix64>();
            foreach (var (flags, reserved) in rounds)
            {
                var model = new List<int>();
                table.Clear();
                table.Reserve(reserved);
                foreach (var flag in flags)
                {
                    // IndexOf gives -1 for an id not yet added, so FindIndex has to do the same.
                    // Append runs only for absent ids.
                    Assert.Equal(model.IndexOf(flag), table.FindIndex(flag));
                    if (table.Contains(flag))
                        continue;

                    table.Append(flag, -flag);
                    model.Add(flag);
                }

                var position = -1;
                while (table.MoveNext(ref position, out var id))
                {
                    Assert.True(table.TryGet((int)id, out var index, out var value));
                    Assert.Equal((model[position], position, (fix64)(-model[position])), ((int)id, index, value));
                }

                // The call that finds no further entry still advances the position, so it ends at
                // the count, which is 0 for an empty table.
                Assert.Equal(model.Count, position);
            }
        });
    }

    [Fact]
    public void The_fifth_entry_builds_an_index_of_eight_slots_and_the_sixth_doubles_it()
    {
        // The table rents its first index from the pool, and the pool hands out the array that came back last.
        var firstIndex = new ushort[8];
        AttributeBufferPool.ClearIdle();
        AttributeBufferPool.ReturnSlots(firstIndex);
        var table = new AttributeSlotTable<IntId, fix64>();

        // Multiples of 64 all start their probes at slot 0, so the slots fill in order.
        for (var flag = 0; flag < 4 * 64; flag += 64)
            table.Append(flag, flag);
        Assert.Equal(new ushort[8], firstIndex);

        table.Append(4 * 64, 0);
        // A slot holds the entry's position plus one, which leaves 0 to mean an empty slot.
        Assert.Equal([1, 2, 3, 4, 5, 0, 0, 0], firstIndex);
        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, 5).Select(n => table.FindIndex(n * 64)));

        table.Append(5 * 64, 0);
        // Getting the same array back shows that the table returned its old index when it moved to
        // the larger one.
        Assert.Same(firstIndex, AttributeBufferPool.RentSlots(8));
        Assert.Equal([0, 1, 2, 3, 4, 5], Enumerable.Range(0, 6).Select(n => table.FindIndex(n * 64)));
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(5, 8)]
    [InlineData(9, 16)]
    public void Reserved_room_is_a_power_of_two_that_appending_does_not_outgrow(int reserved, int room)
    {
        var table = new AttributeSlotTable<IntId, fix64>();
        Assert.False(table.HasCapacityFor(0));

        table.Reserve(reserved);
        Assert.Equal((true, false), (table.HasCapacityFor(room), table.HasCapacityFor(room + 1)));

        for (var flag = 0; flag < room; flag++)
            table.Append(flag, flag);

        Assert.False(table.HasCapacityFor(room + 1));
    }

    [Fact]
    public void Enumerations_of_any_width_give_their_ids()
    {
        // 200 does not fit a signed byte, so a conversion that extended the sign would give -56.
        Assert.Equal((200, (ByteId)200), (AttributeId.Of((ByteId)200), AttributeId.As<ByteId>(200)));
        Assert.Equal((1023, (LongId)1023), (AttributeId.Of((LongId)1023), AttributeId.As<LongId>(1023)));
    }
}
