using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using PColor = Platform.Color;

/// <summary>
/// Draws foam along the shore as one mesh: a diamond on the foam tile map for each sand cell whose pattern
/// has a water side, textured with that pattern's cell of the foam atlas, in alternating colour sets.
/// </summary>
public class FoamTileMgr : Behaviour
{
    public static readonly Vector3 s_V1 = new(0f, -0.75f, 0f);
    public static readonly Vector3 s_V2 = new(-1.5f, 0f, 0f);
    public static readonly Vector3 s_V3 = new(0f, 0.75f, 0f);
    public static readonly Vector3 s_V4 = new(1.5f, 0f, 0f);

    public static readonly List<Vector3> s_Vertices = new();
    public static readonly List<int> s_Indices = new();
    public static readonly List<PColor> s_Colors = new();
    public static readonly List<Vector2> s_UVs = new();

    /// <summary>
    /// Per pattern index, the texture coordinates of the diamond's bottom, left, top and right corners: the
    /// pattern's cell of a 4 x 4 atlas (pattern p in column p % 4, row p / 4 from the bottom), laid on the
    /// diamond in grid space, so u runs along the cell's x edge and v (up, as meshes have it) along its y edge.
    /// </summary>
    public static readonly List<Vector2>[] s_PatternUVs = PatternUVs();

    public TileMap? m_SandTilemap;
    public TileMap? m_FoamTilemap;
    public Material? m_Material;

    private SceneObject? m_Made;

    private static List<Vector2>[] PatternUVs()
    {
        var uvs = new List<Vector2>[16];
        for (int p = 0; p < 16; p++)
        {
            float u0 = p % 4 * 0.25f, v0 = p / 4 * 0.25f, u1 = u0 + 0.25f, v1 = v0 + 0.25f;
            uvs[p] = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        }
        return uvs;
    }

    /// <summary>Waits one frame, for the tile maps to be filled, then builds.</summary>
    public IEnumerator CoroutineCreateTiles()
    {
        yield return null;
        CreateAllTiles();
    }

    public void CreateAllTiles()
    {
        var sand = m_SandTilemap;
        var foam = m_FoamTilemap;
        if (sand is null || sand.IsDestroyed || foam is null || foam.IsDestroyed) return;
        s_Vertices.Clear();
        s_Indices.Clear();
        s_Colors.Clear();
        s_UVs.Clear();
        var bounds = sand.CellBounds;
        var tiles = sand.GetTilesBlock(bounds);
        var origin = bounds.Min;
        int width = bounds.Size.X, height = bounds.Size.Y, k = 0;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                if (tiles[x + y * width] is not SurfaceTile) continue;
                var position = new Vector3Int(x + origin.X, y + origin.Y, origin.Z);
                int p = SurfaceLayer.GetPatternIndex(sand, position);
                // Sand all round, and the two diagonal saddles, have no shore of their own.
                if (p is 6 or 9 or 15) continue;
                var uvs = s_PatternUVs[p];
                var c = foam.GetCellCenterWorld(position);
                int first = s_Vertices.Count;
                s_Indices.Add(first + 0);
                s_Indices.Add(first + 1);
                s_Indices.Add(first + 3);
                s_Indices.Add(first + 1);
                s_Indices.Add(first + 2);
                s_Indices.Add(first + 3);
                s_Vertices.Add(c + s_V1);
                s_Vertices.Add(c + s_V2);
                s_Vertices.Add(c + s_V3);
                s_Vertices.Add(c + s_V4);
                // Neighbouring foam cells take opposite sets, so the shader's wave phases alternate.
                (PColor low, PColor high) = k % 2 == 0
                    ? (new PColor(0.75f, 0.75f, 0.75f, 1f), new PColor(0.75f, 0.25f, 0.25f, 1f))
                    : (new PColor(0.55f, 0.25f, 0.25f, 1f), new PColor(0.55f, 0.75f, 0.75f, 1f));
                s_Colors.Add(low);
                s_Colors.Add(low);
                s_Colors.Add(high);
                s_Colors.Add(high);
                s_UVs.AddRange(uvs);
                k++;
            }
        }
        var mesh = new Mesh("FoamTile") { Vertices = [.. s_Vertices] };
        mesh.Colors = [.. s_Colors];
        mesh.Uv = [.. s_UVs];
        mesh.Triangles = [.. s_Indices];
        mesh.RecalculateBounds();
        mesh.UploadMeshData(true);
        if (PlatformObject.Exists(m_Made)) PlatformObject.Destroy(m_Made);
        m_Made = WaterTileMgr.MeshObject("FoamTile", mesh, m_Material, foam.Transform, 50);
    }
}
