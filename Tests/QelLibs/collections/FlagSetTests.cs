/*
 * Checks two sets of flags kept in 32 bits: FlagBit takes masks, CommonFlagBit takes bit indices.
 */
namespace QelLibs.Tests;

public class FlagSetTests
{
    /// <summary>
    /// With no masks, "any" is false and "all" is true. The set is 5, so masks 1 and 2 give any but
    /// not all.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true, 1, 4)]
    [InlineData(true, false, 1, 2)]
    [InlineData(false, false, 2, 8)]
    public void Has_asks_for_any_of_the_masks_and_cover_for_all(bool has, bool covers, params int[] masks)
    {
        var flags = new FlagBit<DayOfWeek>(0b101);

        Assert.Equal((has, covers), (flags.HasFlag(masks), flags.CoverFlag(masks)));
    }

    [Fact]
    public void Masks_are_listed_in_a_temporary_without_the_top_bit()
    {
        var flags = new FlagBit<DayOfWeek>();
        flags.SetFlag(int.MinValue, 1 << 30, 6);
        flags.Merge(new(1));
        flags.Clear(2);
        var copy = new FlagBit<DayOfWeek>(8);
        // Copy writes into its argument and replaces what was there: the 8 is gone from the list
        // below.
        flags.Copy(copy);

        var masks = copy.GetValues();
        Assert.Equal([1, 4, 1 << 30], masks);
        Assert.True(copy.HasFlag(int.MinValue));

        // The allocator's update empties the list, so a caller must not hold it any longer than
        // that.
        QelAllocator.Update(0);
        Assert.Empty(masks);
    }

    [Fact]
    public void Indices_wrap_at_32_and_only_the_single_cover_form_takes_a_mask()
    {
        var flags = new CommonFlagBit(0);
        flags.SetFlag(34, 3, 30, 31);
        flags.Clear(35);

        // The constructor's 0 counts as index 0, 34 wraps to 2, and 35 clears 3. Bit 31 is set but
        // not listed.
        Assert.Equal([0, 2, 30], flags.GetValues());
        Assert.True(flags.CoverFlag(5));
        Assert.False(flags.HasFlag(5));
        Assert.True(flags.HasFlag(5, 31));
        Assert.False(flags.CoverFlag(5, 31));
        Assert.True(flags.CoverFlag(2, 31));
    }
}
