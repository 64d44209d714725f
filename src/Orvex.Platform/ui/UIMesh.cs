namespace Platform.UI;

/// <summary>
/// The triangles a visual emitted for one draw, handed to the mesh modifiers on its object before it is
/// drawn: corners, and three corner indices per triangle. Drawn with the texture and material of the
/// visual's first quad; the backend draws each triangle in one colour, the mean of its corners'.
/// </summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = new(64);

    public List<int> Indices { get; } = new(96);

    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        int first = Vertices.Count;
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        Indices.Add(first);
        Indices.Add(first + 1);
        Indices.Add(first + 2);
    }
}
