using Platform;
using Platform.UI;

/// <summary>
/// Subdivides the mesh of the visual on its object: each level splits every triangle into four through
/// the midpoints of its edges (for effects that bend the mesh). Each level multiplies the triangles by four.
/// </summary>
public class UITessellator : Behaviour, IUIMeshModifier
{
    // 4^6 triangles for each one drawn: a level read from content cannot make a frame run out of memory.
    private const int c_MaxLevel = 6;
    private static readonly List<UIVertex> s_Vertices = [];

    public int Level;

    public void ModifyMesh(UIMesh mesh)
    {
        int level = Math.Min(Level, c_MaxLevel);
        for (int depth = 0; depth < level; depth++) Subdivide(mesh);
    }

    private static void Subdivide(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        s_Vertices.Clear();
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            s_Vertices.Add(vertices[indices[i]]);
            s_Vertices.Add(vertices[indices[i + 1]]);
            s_Vertices.Add(vertices[indices[i + 2]]);
        }
        mesh.Clear();
        for (int i = 0; i < s_Vertices.Count; i += 3)
        {
            var a = s_Vertices[i];
            var b = s_Vertices[i + 1];
            var c = s_Vertices[i + 2];
            var ab = UIVertex.Midpoint(a, b);
            var bc = UIVertex.Midpoint(b, c);
            var ca = UIVertex.Midpoint(c, a);
            mesh.AddTriangle(a, ab, ca);
            mesh.AddTriangle(ab, b, bc);
            mesh.AddTriangle(ca, bc, c);
            mesh.AddTriangle(ab, bc, ca);
        }
        s_Vertices.Clear();
    }
}
