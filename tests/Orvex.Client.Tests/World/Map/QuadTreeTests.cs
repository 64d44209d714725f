/*
 * Tests a quad tree over integer rectangles, in which an item sinks to the smallest node that
 * holds it completely and nodes split on the way down. Nodes collects the rectangles in the order
 * Foreach visits them, a parent before its children, so the tests can check the split by position
 * in that list; others build a node directly and look at its Items and SubNodes.
 */
using Platform;

namespace Orvex.Client.Tests.World;

public class QuadTreeTests
{
    private sealed record Item(RectInt rect) : IRectInt;

    private static List<RectInt> Nodes<T>(QuadTreeInt<T> tree) where T : IRectInt
    {
        var nodes = new List<RectInt>();
        tree.Foreach(nodes.Add);
        return nodes;
    }

    [Fact]
    public void OneSmallItemSubdividesItsPathDownToWidthOne()
    {
        var tree = new QuadTreeInt<Item>(new RectInt(0, 0, 8, 8));
        var item = new Item(new RectInt(0, 0, 1, 1));
        tree.Add(item);

        var nodes = Nodes(tree);
        // root, its four 4x4 nodes, four 2x2 under the first, four 1x1 under the first of those.
        Assert.Equal(13, nodes.Count);
        Assert.Equal(new RectInt(0, 0, 8, 8), nodes[0]);
        Assert.Equal(new RectInt(0, 0, 4, 4), nodes[1]);
        Assert.Equal(new RectInt(0, 0, 2, 2), nodes[2]);
        Assert.Equal(new RectInt(0, 0, 1, 1), nodes[3]);
        Assert.Equal(new RectInt(1, 0, 1, 1), nodes[4]);
        // Sub-nodes step along x before y, so (1, 0) precedes (0, 1).
        Assert.Equal(new RectInt(0, 1, 1, 1), nodes[5]);
        // The walk is depth first: the first 4 x 4 node and its subtree take places 1 to 9, and
        // its three siblings follow at 10 to 12.
        Assert.Equal(new RectInt(4, 4, 4, 4), nodes[12]);
    }

    [Fact]
    public void ItemsStayInTheSmallestNodeThatHoldsThem()
    {
        var root = new QuadTreeInt<Item>.QuadTreeNode(new RectInt(0, 0, 5, 5));
        // Covers columns 1 and 2, across the split at x = 2, so no sub-node can hold it.
        var spanning = new Item(new RectInt(1, 1, 2, 2));
        var lastColumn = new Item(new RectInt(4, 0, 1, 1));
        // Reaches column 5, past the root's last column 4, so it is dropped.
        var outside = new Item(new RectInt(4, 0, 2, 1));
        var corner = new Item(new RectInt(2, 2, 2, 2));
        root.Add(spanning);
        root.Add(lastColumn);
        root.Add(outside);
        root.Add(corner);

        // Width 5 splits into 2-wide halves; column 4 belongs to no sub-node.
        Assert.Equal(new[] { spanning, lastColumn }, root.Items);
        Assert.Equal(new[] { corner }, root.SubNodes![3].Items);
    }

    [Fact]
    public void ItemsOutsideTheTreeAreDropped()
    {
        var tree = new QuadTreeInt<Item>(new RectInt(0, 0, 4, 4));
        tree.Add(new Item(new RectInt(3, 3, 2, 1)));
        tree.Add(new Item(new RectInt(-1, 0, 1, 1)));
        // A dropped item must not split the root either.
        Assert.Single(Nodes(tree));
    }

    [Fact]
    public void FlatNodesGetZeroHeightChildren()
    {
        // Halving 2 x 1 gives 1 x 0, so only an item of zero height can sink; a full 1 x 1 stays
        // in the parent.
        var node = new QuadTreeInt<Item>.QuadTreeNode(new RectInt(0, 0, 2, 1));
        var flat = new Item(new RectInt(0, 0, 1, 0));
        var full = new Item(new RectInt(0, 0, 1, 1));
        node.Add(flat);
        node.Add(full);

        Assert.Equal(new RectInt(0, 0, 1, 0), node.SubNodes![0].rect);
        Assert.Equal(new[] { flat }, node.SubNodes[0].Items);
        Assert.Equal(new[] { full }, node.Items);

        // Width 1 ends the splitting, even with a height of 8 left to halve.
        var thin = new QuadTreeInt<Item>.QuadTreeNode(new RectInt(0, 0, 1, 8));
        thin.Add(new Item(new RectInt(0, 0, 1, 1)));
        Assert.Null(thin.SubNodes);
    }
}
