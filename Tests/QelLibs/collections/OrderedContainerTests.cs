/*
 * Checks a dictionary and a set that can be enumerated in a defined order and may grow while they
 * are. They differ on removal: the dictionary moves its last entry into the gap, while the set
 * keeps the remaining order.
 */
namespace QelLibs.Tests;

public class OrderedContainerTests
{
    [Fact]
    public void A_dictionary_fills_the_gap_of_a_removal_with_its_last_entry()
    {
        var map = new DictionaryExt<char, int> { ['a'] = 1, ['b'] = 2, ['c'] = 3, ['d'] = 4 };

        // Removing the last entry, d, leaves no gap; removing a then moves c to the front, giving
        // c, b. Setting c keeps its place, and the new a goes to the end.
        Assert.True(map.Remove('d'));
        Assert.True(map.Remove('a'));
        Assert.False(map.Remove('a'));
        map['c'] = 30;
        map.Add('a', 10);

        Assert.Equal("cba", string.Concat(map.Select(pair => pair.Key)));
        Assert.Equal([30, 2, 10], map.Values);
        Assert.Equal((true, 30), (map.TryGetValue('c', out var value), value));
        Assert.Equal((false, 0), (map.TryGetValue('d', out value), value));
    }

    [Fact]
    public void A_missing_or_repeated_key_is_an_error_that_changes_nothing()
    {
        var map = new DictionaryExt<char, int> { ['a'] = 1 };

        Assert.Throws<KeyNotFoundException>(() => map['b']);
        Assert.Throws<ArgumentException>(() => map.Add('a', 2));
        Assert.Equal([1], map.Values);
    }

    [Fact]
    public void A_set_keeps_its_order_across_removals_and_compares_with_its_comparer()
    {
        var set = new HashSetExt<string>(StringComparer.OrdinalIgnoreCase) { "w", "x", "y", "z" };

        Assert.True(set.Remove("X"));
        Assert.False(set.Remove("x"));
        Assert.True(set.Add("x"));
        Assert.False(set.Add("W"));

        Assert.Equal("wyzx", string.Concat(set));
    }

    [Fact]
    public void What_is_added_during_an_iteration_is_reached_by_it()
    {
        var set = new HashSetExt<int> { 1 };
        // The standard HashSet would throw here when its enumeration goes on after an addition.
        // The cap at 3 ends the loop: 1 adds 2, 2 adds 3, and 3 adds nothing.
        foreach (var item in set)
            set.Add(Math.Min(item + 1, 3));

        var map = new DictionaryExt<int, int> { [1] = 1 };
        foreach (var item in map.Values)
            map[Math.Min(item + 1, 3)] = item + 1;

        Assert.Equal((3, 3), (set.Count, map.Count));
    }
}
