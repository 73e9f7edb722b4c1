using System.Runtime.CompilerServices;

namespace PathFinding;

// A pairing heap on Weight; each operation returns the root. Which of two equal weights wins differs between the operations
// and decides between equally short paths, so every peer must keep these rules exactly.
public partial class Vertex
{
    /// <summary>The absent vertex of a heap link, and the empty heap. Its <see cref="Parent"/> is never read.</summary>
    public static readonly Vertex NIL = CreateSentinel();

    /// <summary>Makes one root the first child of another.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vertex Link(Vertex parent, Vertex child)
    {
        child.Right = parent.Left;
        parent.Left.Parent = child;
        parent.Left = child;
        child.Parent = parent;
        parent.Right = NIL;
        return parent;
    }

    /// <summary>Merges the heaps of two roots. On a tie <paramref name="b"/> becomes the root.</summary>
    /// <exception cref="InvalidOperationException">Either is a vertex inside a heap, or both are the same root.</exception>
    public static Vertex Merge(Vertex a, Vertex b)
    {
        // A vertex that went into a heap twice would make its links a cycle, which no later pop would leave.
        if (a != NIL && b != NIL && (a == b || a.Parent != NIL || b.Parent != NIL))
            throw new InvalidOperationException($"The vertex at ({b.X},{b.Y}) or at ({a.X},{a.Y}) is in a heap already.");

        return Meld(a, b);
    }

    /// <summary>On a tie the new vertex becomes the root.</summary>
    /// <exception cref="InvalidOperationException">The vertex is in a heap already.</exception>
    public static Vertex Push(Vertex root, Vertex node) => Merge(root, node);

    public static Vertex Pop(Vertex root)
    {
        var trees = root.Left;
        root.Left = NIL;
        while (trees.Right != NIL)
            trees = MergePairs(trees);

        trees.Parent = NIL;
        return trees;
    }

    /// <summary>Restores the order after the weight of a vertex in the heap was lowered. On a tie the root stays.</summary>
    public static Vertex DecreaseKey(Vertex root, Vertex node)
    {
        var holder = node.Parent;
        if (holder.Weight < node.Weight)
            return root;

        node.Right.Parent = holder;
        if (holder.Left == node)
            holder.Left = node.Right;
        else
            holder.Right = node.Right;

        node.Parent = NIL;
        return Meld(node, root);
    }

    /// <summary>Halves a chain of at least two trees. The pairs keep their order; an odd tree goes in front.</summary>
    private static Vertex MergePairs(Vertex trees)
    {
        var rest = trees.Right.Right;
        var first = Meld(trees, trees.Right);
        for (var last = first; rest.Right != NIL;)
        {
            var (a, b) = (rest, rest.Right);
            rest = b.Right;
            last = last.Right = Meld(a, b);
        }

        if (rest == NIL)
            return first;

        rest.Right = first;
        return rest;
    }

    // Merge without its checks, for trees of one heap: siblings being paired have a Parent.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vertex Meld(Vertex a, Vertex b)
    {
        if (a == NIL)
            return b;
        if (b == NIL)
            return a;

        return a.Weight < b.Weight ? Link(a, b) : Link(b, a);
    }

    private static Vertex CreateSentinel()
    {
        var nil = new Vertex(int.MaxValue, int.MaxValue) { Weight = double.MinValue };
        nil.Left = nil.Right = nil.Parent = nil;
        return nil;
    }
}
