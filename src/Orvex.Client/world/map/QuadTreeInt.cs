using Platform;

/// <summary>
/// A quad tree over cell rectangles: each item is kept in the smallest node that wholly contains it. An
/// item reaching outside the tree's rectangle is not stored.
/// </summary>
public sealed class QuadTreeInt<T> where T : IRectInt
{
    public RectInt rect;
    private readonly QuadTreeNode m_Root;

    public QuadTreeInt(RectInt rect)
    {
        this.rect = rect;
        m_Root = new QuadTreeNode(rect);
    }

    public void Add(T item) => m_Root.Add(item);

    /// <summary>Walks the node rectangles in pre-order from the root.</summary>
    public void Foreach(Action<RectInt> action) => m_Root.Foreach(action);

    public sealed class QuadTreeNode
    {
        public RectInt rect;
        private readonly List<T> m_Items = new();
        private List<QuadTreeNode>? m_SubNodes;

        public QuadTreeNode(RectInt rect)
        {
            this.rect = rect;
        }

        public IReadOnlyList<T> Items => m_Items;

        public IReadOnlyList<QuadTreeNode>? SubNodes => m_SubNodes;

        public void Add(T item)
        {
            if (!rect.Contains(item.rect))
                return;
            if (m_SubNodes == null)
                CreateSubNodes();
            if (m_SubNodes != null)
                foreach (var node in m_SubNodes)
                    if (node.rect.Contains(item.rect))
                    {
                        node.Add(item);
                        return;
                    }
            m_Items.Add(item);
        }

        public void Foreach(Action<RectInt> action)
        {
            action(rect);
            if (m_SubNodes != null)
                foreach (var node in m_SubNodes)
                    node.Foreach(action);
        }

        // With an odd side the last column or row belongs to no sub-node; items touching it stay here.
        private void CreateSubNodes()
        {
            if (rect.width < 2)
                return;
            int hw = rect.width / 2, hh = rect.height / 2;
            m_SubNodes = new List<QuadTreeNode>(4)
            {
                new(new RectInt(rect.xMin, rect.yMin, hw, hh)),
                new(new RectInt(rect.xMin + hw, rect.yMin, hw, hh)),
                new(new RectInt(rect.xMin, rect.yMin + hh, hw, hh)),
                new(new RectInt(rect.xMin + hw, rect.yMin + hh, hw, hh)),
            };
        }
    }
}
