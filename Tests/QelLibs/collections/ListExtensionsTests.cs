/*
 * Checks SetLength, which resizes a list in place but has to replace an array, whose length is
 * fixed. The overload with a ref parameter can hand the new array back to the caller; the one
 * without refuses arrays.
 */
namespace QelLibs.Tests;

public class ListExtensionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(4, 1, 2, 3, 4)]
    public void A_list_grows_from_the_factory_and_shrinks_at_its_end(int length, params int[] expected)
    {
        var original = new List<int> { 1, 2 };
        IList<int> list = original;
        var next = 3;

        // The factory runs once for each missing element, in order, so length 4 appends 3 and then
        // 4.
        ListExtensions.SetLength(ref list, length, () => next++);

        Assert.Same(original, list);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void An_array_is_replaced_by_a_copy_without_the_factory()
    {
        int[] original = [1, 2];
        IList<int> list = original;

        ListExtensions.SetLength(ref list, 2);
        Assert.Same(original, list);

        // The new places hold the default 0, not the factory's 9.
        ListExtensions.SetLength(ref list, 4, () => 9);
        Assert.Equal([1, 2, 0, 0], list);
    }

    [Fact]
    public void Arguments_are_checked_in_order()
    {
        int[] array = [];

        // Each call breaks several rules at once, so the exception shows which check comes first:
        // list, length, factory, then array. The last call is refused even though the length would
        // not change.
        Assert.Throws<ArgumentNullException>("list", () => ListExtensions.SetLength<int>(null!, -1, null!));
        Assert.Equal(
            "Length must be larger than or equal to 0.",
            Assert.Throws<ArgumentException>(() => array.SetLength(-1, null!)).Message);
        Assert.Throws<ArgumentNullException>("newElement", () => array.SetLength(0, null!));
        Assert.Equal(
            "Cannot use the SetLength extension method on an array. "
                + "Use Array.Resize or the ListUtilities.SetLength(ref IList<T> list, int length) overload.",
            Assert.Throws<ArgumentException>(() => array.SetLength(0)).Message);
    }
}
