/*
 * Loads a mesh in two steps: Parse validates the JSON into plain arrays, and Build hands those
 * arrays to a new Mesh. Parse reads the vertices first because their count is the measure for the
 * optional channels and the upper bound for indices. Floats does the length and number checks for
 * vertex data, Channel adds the per-vertex match, and Indices checks triangles while keeping a
 * running total. Build trusts those checks and repeats none, so it should be given what Parse
 * returned.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// Reads a mesh asset: JSON {"vertices": [x, y, z, ...], "normals": [...], "uv": [u, v, ...],
/// "colors": [r, g, b, a, ...], "subMeshes": [[i, j, k, ...], ...]} (or "triangles": [...] for one
/// sub-mesh). Every channel but the vertices may be left out; a channel that is there has one entry
/// per vertex. Sizes are checked before anything is allocated, and every index against the vertices.
/// </summary>
public static class MeshReader
{
    /// <summary>
    /// 262,144 vertices; the limit on numbers in a list is this times the channel's width.
    /// </summary>
    public const int MaxVertices = 1 << 18;
    /// <summary>
    /// 1,572,864 indices, or 524,288 triangles, counted over all sub-meshes together.
    /// </summary>
    public const int MaxIndices = 3 * (1 << 19);
    public const int MaxSubMeshes = 64;

    /// <summary>What a mesh asset holds, read off the main thread; <see cref="Build"/> makes the mesh.</summary>
    public sealed class Parsed
    {
        /// <summary>
        /// Empty arrays stand for channels the asset leaves out; Build skips those instead of
        /// assigning them.
        /// </summary>
        public Vector3[] Vertices = [];
        public Vector3[] Normals = [];
        public Vector2[] Uv = [];
        public Color[] Colors = [];
        public int[][] SubMeshes = [];
    }

    public static Parsed Parse(ReadOnlySpan<byte> json)
    {
        using var document = Document(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("A mesh asset is a JSON object.");
        var parsed = new Parsed();
        // An empty list passes with zero vertices, after which any index is refused because none
        // can be below 0.
        parsed.Vertices = Vectors3(Floats(root, "vertices", 3, MaxVertices * 3, required: true));
        int count = parsed.Vertices.Length;
        parsed.Normals = Vectors3(Channel(root, "normals", 3, count));
        var uv = Channel(root, "uv", 2, count);
        parsed.Uv = new Vector2[uv.Length / 2];
        // Channel has ensured an even length, so entry i takes numbers 2i and 2i + 1: the second
        // vertex uses 2 and 3.
        for (int i = 0; i < parsed.Uv.Length; i++) parsed.Uv[i] = new Vector2(uv[2 * i], uv[2 * i + 1]);
        var colors = Channel(root, "colors", 4, count);
        parsed.Colors = new Color[colors.Length / 4];
        for (int i = 0; i < parsed.Colors.Length; i++) parsed.Colors[i] = new Color(colors[4 * i], colors[4 * i + 1], colors[4 * i + 2], colors[4 * i + 3]);

        // When both members are present, "subMeshes" wins and "triangles" is not read.
        if (root.TryGetProperty("subMeshes", out var subs))
        {
            if (subs.ValueKind != JsonValueKind.Array || subs.GetArrayLength() is 0 or > MaxSubMeshes)
                throw new InvalidDataException($"\"subMeshes\" is a list of 1 to {MaxSubMeshes} index lists.");
            parsed.SubMeshes = new int[subs.GetArrayLength()][];
            // The total is shared by the calls to Indices, so splitting triangles over many lists
            // does not raise the limit.
            int total = 0, s = 0;
            foreach (var sub in subs.EnumerateArray())
            {
                parsed.SubMeshes[s] = Indices(sub, "subMeshes", count, ref total);
                s++;
            }
        }
        else if (root.TryGetProperty("triangles", out var triangles))
        {
            int total = 0;
            parsed.SubMeshes = [Indices(triangles, "triangles", count, ref total)];
        }
        else
        {
            // Without indices the mesh still gets one empty sub-mesh, so Build sets a count of 1.
            parsed.SubMeshes = [[]];
        }
        return parsed;
    }

    public static Mesh Build(Parsed parsed, string name)
    {
        var mesh = new Mesh(name);
        // Vertex numbers past the 16-bit limit need wider indices, so the format is chosen before
        // any triangles are set.
        if (parsed.Vertices.Length > Mesh.MaxVertices16) mesh.IndexFormat = MeshIndexFormat.UInt32;
        mesh.Vertices = parsed.Vertices;
        if (parsed.Normals.Length > 0) mesh.Normals = parsed.Normals;
        if (parsed.Uv.Length > 0) mesh.Uv = parsed.Uv;
        if (parsed.Colors.Length > 0) mesh.Colors = parsed.Colors;
        // The count comes first so that each index passed to SetTriangles names an existing
        // sub-mesh.
        mesh.SubMeshCount = parsed.SubMeshes.Length;
        for (int i = 0; i < parsed.SubMeshes.Length; i++) mesh.SetTriangles(parsed.SubMeshes[i], i);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static float[] Channel(JsonElement root, string name, int width, int vertices)
    {
        var values = Floats(root, name, width, MaxVertices * width, required: false);
        // An empty list counts as a missing channel. Otherwise the match is exact: 4 vertices need
        // 12 numbers for normals, 8 for uv and 16 for colors.
        if (values.Length != 0 && values.Length != vertices * width)
            throw new InvalidDataException($"\"{name}\" has {values.Length / width} entries for {vertices} vertices.");
        return values;
    }

    private static float[] Floats(JsonElement root, string name, int width, int max, bool required)
    {
        if (!root.TryGetProperty(name, out var array))
        {
            if (required) throw new InvalidDataException($"A mesh asset has \"{name}\".");
            return [];
        }
        if (array.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"\"{name}\" is a list of numbers.");
        int length = array.GetArrayLength();
        // Both tests run before the array is allocated. With a width of 3, a list of 10 numbers is
        // refused because one is left over.
        if (length > max || length % width != 0)
            throw new InvalidDataException($"\"{name}\" has {length} numbers: at most {max}, in groups of {width}.");
        var values = new float[length];
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
                throw new InvalidDataException($"\"{name}\" entry {i} is not a finite number.");
            values[i++] = v;
        }
        return values;
    }

    private static int[] Indices(JsonElement array, string name, int vertices, ref int total)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"\"{name}\" holds lists of vertex indices.");
        int length = array.GetArrayLength();
        // Added before the test, so the limit covers this list plus those already read; the caller
        // must start the total at 0.
        total += length;
        if (total > MaxIndices || length % 3 != 0)
            throw new InvalidDataException($"\"{name}\" has {length} indices: whole triangles, at most {MaxIndices} in all.");
        var indices = new int[length];
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            // Accepts whole numbers from 0 to vertices - 1: with 4 vertices, 3 passes and 4
            // throws, as do -1 and 1.5.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var index) || index < 0 || index >= vertices)
                throw new InvalidDataException($"\"{name}\" index {i} is no vertex of the {vertices}.");
            indices[i++] = index;
        }
        return indices;
    }

    /// <summary>
    /// Relies on Floats having refused lengths that are not multiples of 3; the division would
    /// otherwise drop the remainder.
    /// </summary>
    private static Vector3[] Vectors3(float[] values)
    {
        var result = new Vector3[values.Length / 3];
        for (int i = 0; i < result.Length; i++) result[i] = new Vector3(values[3 * i], values[3 * i + 1], values[3 * i + 2]);
        return result;
    }

    // Malformed JSON is a damaged asset like any other: the same exception as every asset reader gives.
    private static JsonDocument Document(ReadOnlySpan<byte> json)
    {
        try
        {
            // The copy gives the document memory of its own to refer to while it is open. Valid
            // assets nest three levels at most: root, "subMeshes" and one index list.
            return JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The mesh asset is not valid JSON: " + e.Message, e);
        }
    }
}
