namespace PathFinding.Tests;

// Which of two equal weights comes out first decides between equally short paths, so every expected order here is worked
// out by hand from the heap's rules, with the vertices named by their X.
public class HeapTieTests
{
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(1, 1, 2)]
    public void Of_two_roots_the_lighter_takes_the_other_as_first_child_and_on_a_tie_the_second_wins(
        double firstWeight, double secondWeight, int winner)
    {
        foreach (var join in new Func<Vertex, Vertex, Vertex>[] { Vertex.Push, Vertex.Merge })
        {
            Vertex first = new(1, 0) { Weight = firstWeight }, second = new(2, 0) { Weight = secondWeight };
            var loser = winner == 1 ? second : first;

            var root = join(first, second);

            Assert.Equal(winner, root.X);
            Assert.Equal((loser, root, Vertex.NIL), (root.Left, loser.Parent, root.Right));
        }
    }

    [Fact]
    public void Equal_pushes_come_out_last_first()
    {
        var heap = Vertex.NIL;
        foreach (var x in (int[])[1, 2, 3, 4])
            heap = Vertex.Push(heap, new Vertex(x, 0) { Weight = 7 });

        Assert.Equal("4 3 2 1", Drain(heap));
    }

    // The root's children are 1 to n, in that order, all of one weight. Four: (1,2) gives 2 and (3,4) gives 4, then (2,4)
    // gives 4. Five: the first pass gives 2 and 4 with 5 left over, put in front: 5 2 4; the next merges (5,2) into 2 and
    // puts 4 in front: 4 2; the last gives 2, holding 4, 5 and 1, with 3 under 4.
    [Theory]
    [InlineData(2, "0 2 1")]
    [InlineData(3, "0 2 1 3")]
    [InlineData(4, "0 4 3 2 1")]
    [InlineData(5, "0 2 5 4 3 1")]
    public void Pop_pairs_the_children_from_the_front_and_puts_an_odd_one_in_front(int children, string order)
    {
        var root = new Vertex(0, 0) { Weight = 0 };
        for (var x = children; x >= 1; x--)
            root = Vertex.Push(root, new Vertex(x, 0) { Weight = 1 });

        Assert.Equal(order, Drain(root));
    }

    [Fact]
    public void A_key_lowered_to_its_previous_siblings_moves_in_front_of_it()
    {
        Vertex root = new(0, 0) { Weight = 1 }, sibling = new(1, 0) { Weight = 5 }, lowered = new(2, 0) { Weight = 9 };
        var heap = Vertex.Push(Vertex.Push(root, lowered), sibling);
        Assert.Equal((sibling, lowered), (root.Left, sibling.Right));

        lowered.Weight = 5;
        heap = Vertex.DecreaseKey(heap, lowered);

        Assert.Equal((root, lowered, sibling, Vertex.NIL), (heap, root.Left, lowered.Right, sibling.Right));
        Assert.Equal("0 1 2", Drain(heap));
    }

    [Theory]
    [InlineData(2, "0 2 1")]
    [InlineData(1, "0 2 1")]
    [InlineData(0, "2 0 1")]
    public void A_lowered_key_is_cut_out_and_takes_the_root_only_when_strictly_lighter(double loweredTo, string order)
    {
        Vertex root = new(0, 0) { Weight = 1 }, parent = new(1, 0) { Weight = 5 }, lowered = new(2, 0) { Weight = 9 };
        var heap = Vertex.Push(root, Vertex.Push(parent, lowered));
        Assert.Equal((parent, lowered), (root.Left, parent.Left));

        lowered.Weight = loweredTo;
        heap = Vertex.DecreaseKey(heap, lowered);

        Assert.Equal(Vertex.NIL, parent.Left);
        Assert.Equal(order, Drain(heap));
    }

    [Fact]
    public void A_key_still_above_its_parents_changes_nothing()
    {
        Vertex root = new(0, 0) { Weight = 1 }, parent = new(1, 0) { Weight = 5 }, lowered = new(2, 0) { Weight = 9 };
        var heap = Vertex.Push(root, Vertex.Push(parent, lowered));

        lowered.Weight = 6;

        Assert.Same(root, Vertex.DecreaseKey(heap, lowered));
        Assert.Equal((parent, lowered), (root.Left, parent.Left));
    }

    private static string Drain(Vertex heap)
    {
        var order = new List<int>();
        for (; heap != Vertex.NIL; heap = Vertex.Pop(heap))
            order.Add(heap.X);

        return string.Join(' ', order);
    }
}
