/*
 * Checks Mesh and Bounds as plain data, with no host, camera or frame. The tests cover when bounds
 * are recalculated, how a box is transformed, which vertex and index data is refused, how
 * sub-meshes lie in the index buffer and whether a copy is independent. Order matters throughout:
 * vertices are assigned before the triangles that index them, and a 32-bit index format before a
 * vertex array too large for 16 bits.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

/// <summary>Mesh data on its own: bounds, the rules that keep indices valid, sub-meshes and copies.</summary>
public sealed class MeshTests
{
    /// <summary>
    /// Assigning the triangles also computes the bounds, so the returned mesh has them ready.
    /// </summary>
    private static Mesh Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var mesh = new Mesh("tri") { Vertices = [a, b, c] };
        mesh.Triangles = [0, 1, 2];
        return mesh;
    }

    [Fact]
    public void TrianglesRecalculateTheBoundsUnlessAskedNotTo()
    {
        var mesh = Triangle(new(-1, 0, 2), new(3, 1, 2), new(0, -2, 4));
        // The corners span x from -1 to 3, y from -2 to 1 and z from 2 to 4. Their midpoints give
        // the centre and their differences the size.
        Assert.Equal(new Vector3(1, -0.5f, 3), mesh.Bounds.Center);
        Assert.Equal(new Vector3(4, 3, 2), mesh.Bounds.Size);

        mesh.Bounds = Bounds.FromSize(Vector3.Zero, new Vector3(3.4028233e18f));
        Assert.True(mesh.Bounds.IsInfinite);
        // New triangles would normally replace the bounds; turning that off preserves bounds set
        // by hand until RecalculateBounds is called.
        mesh.SetTriangles([0, 2, 1], 0, calculateBounds: false);
        Assert.True(mesh.Bounds.IsInfinite);
        mesh.RecalculateBounds();
        Assert.False(mesh.Bounds.IsInfinite);
    }

    [Fact]
    public void PlacedBoundsHoldTheRotatedAndScaledBox()
    {
        var box = Bounds.FromSize(new Vector3(1, 0, 0), new Vector3(2, 4, 6));
        // System.Numerics applies the factors from left to right. The centre (1, 0, 0) is scaled
        // to (2, 0, 0), turned to (0, 2, 0) and moved to (10, 2, 0).
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var placed = box.Transformed(m);
        Assert.Equal(10f, placed.Center.X, 4);
        Assert.Equal(2f, placed.Center.Y, 4);
        Assert.Equal(8f, placed.Size.X, 4); // the local y side, doubled, now along x
        Assert.Equal(4f, placed.Size.Y, 4);
        Assert.Equal(12f, placed.Size.Z, 4);
        Assert.True(Bounds.Infinite.Transformed(m).IsInfinite);
    }

    /// <summary>
    /// Each change runs on a mesh of three vertices, so the valid indices are 0 to 2 and per-vertex
    /// arrays need three entries. The last row first grows the mesh legally under 32-bit indices,
    /// leaving the return to 16 bits as the step to refuse.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadData => new()
    {
        { "index out of range", m => m.Triangles = [0, 1, 3] },
        { "not whole triangles", m => m.Triangles = [0, 1] },
        { "negative index", m => m.Triangles = [0, -1, 2] },
        { "colours of another count", m => m.Colors = [Color.Red] },
        { "uvs of another count", m => m.Uv2 = [Vector2.Zero, Vector2.One] },
        { "no such uv channel", m => m.SetUvs(4, [Vector2.Zero, Vector2.Zero, Vector2.Zero]) },
        { "vertices fewer than used", m => { m.Triangles = [0, 1, 2]; m.Vertices = [Vector3.Zero]; } },
        { "too many for 16 bits", m => m.Vertices = new Vector3[Mesh.MaxVertices16 + 1] },
        { "back to 16 bits while large", m => { m.IndexFormat = MeshIndexFormat.UInt32; m.Vertices = new Vector3[70_000]; m.IndexFormat = MeshIndexFormat.UInt16; } },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void InvalidDataIsRefused(string what, Action<Mesh> change)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so a setter may
        // throw the more exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() => change(mesh));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void ThirtyTwoBitMeshesTakeMoreThan65535Vertices()
    {
        // Object initialisers run in written order, so the format is already 32-bit when the
        // 70,000 vertices arrive.
        var mesh = new Mesh { IndexFormat = MeshIndexFormat.UInt32, Vertices = new Vector3[70_000] };
        mesh.Triangles = [0, 69_999, 35_000];
        Assert.Equal(70_000, mesh.VertexCount);
    }

    [Fact]
    public void SubMeshesFollowEachOtherInTheIndexBuffer()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One] };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 3, 2, 0, 3, 1], 1);
        Assert.Equal((0, 3), mesh.SubMeshRange(0));
        Assert.Equal((3, 6), mesh.SubMeshRange(1));
        Assert.Equal([0, 1, 2, 1, 3, 2, 0, 3, 1], mesh.Triangles);
        // Assigning Triangles replaces the whole index buffer and folds the mesh back into one
        // sub-mesh.
        mesh.Triangles = [3, 2, 1];
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void CopiesOwnTheirArrays()
    {
        var mesh = Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        mesh.Colors = [Color.Red, Color.Green, Color.Blue];
        var copy = PlatformObject.Instantiate(mesh);
        // Elements are changed in place because replacing the whole array would not reveal one
        // shared with the source.
        copy.Vertices[0] = new Vector3(9, 9, 9);
        copy.Colors[0] = Color.White;
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal("tri", copy.Name);
        Assert.Equal(mesh.Bounds, copy.Bounds);
    }
}
