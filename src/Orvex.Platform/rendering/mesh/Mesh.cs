using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Geometry for a <see cref="MeshRenderer"/>: vertices with optional normals, colours and up to
/// <see cref="UvChannelCount"/> texture-coordinate channels, and triangles in one or more sub-meshes
/// (each drawn with its own material). Texture coordinates have v up, (0, 0) at the bottom left.
/// <para>
/// The arrays are the mesh's own, not copies: set vertices first, then triangles and the other
/// channels (each holds one entry per vertex). After changing an array in place, set it again or call
/// <see cref="UploadMeshData"/> so the backend receives the change before the next draw. The mesh keeps
/// its arrays after upload, since a new backend (a reopened window) must be able to build it again.
/// </para>
/// </summary>
public sealed class Mesh : PlatformObject
{
    public const int UvChannelCount = 4;

    /// <summary>The most vertices a mesh with 16-bit indices addresses.</summary>
    public const int MaxVertices16 = ushort.MaxValue;

    private Vector3[] m_Vertices = [];
    private Vector3[] m_Normals = [];
    private Color[] m_Colors = [];
    private readonly Vector2[][] m_Uvs = [[], [], [], []];
    private int[][] m_SubMeshes = [[]];
    private int m_MaxIndex = -1;
    private MeshIndexFormat m_IndexFormat = MeshIndexFormat.UInt16;
    private Bounds m_Bounds;
    private int m_Version;
    private int m_UploadedVersion = -1;
    private int[]? m_Joined;
    private IRenderBackend? m_Backend;
    private int m_Handle;

    public Mesh() { }

    public Mesh(string name) => Name = name;

    public int VertexCount => m_Vertices.Length;

    /// <summary>16-bit indices address at most <see cref="MaxVertices16"/> vertices.</summary>
    public MeshIndexFormat IndexFormat
    {
        get => m_IndexFormat;
        set
        {
            if (value == MeshIndexFormat.UInt16 && m_Vertices.Length > MaxVertices16)
                throw new ArgumentException($"The mesh has {m_Vertices.Length} vertices, more than 16-bit indices address.", nameof(value));
            m_IndexFormat = value;
            m_Version++;
        }
    }

    public Vector3[] Vertices
    {
        get => m_Vertices;
        set
        {
            value ??= [];
            if (m_IndexFormat == MeshIndexFormat.UInt16 && value.Length > MaxVertices16)
                throw new ArgumentException($"{value.Length} vertices are more than 16-bit indices address; set IndexFormat to UInt32 first.", nameof(value));
            if (m_MaxIndex >= value.Length)
                throw new ArgumentException($"The triangles use vertex {m_MaxIndex}, beyond the {value.Length} vertices given; set the triangles first.", nameof(value));
            m_Vertices = value;
            m_Version++;
        }
    }

    public Vector3[] Normals
    {
        get => m_Normals;
        set => m_Normals = Channel(value, nameof(Normals));
    }

    /// <summary>Per-vertex colours, multiplied into what the material draws.</summary>
    public Color[] Colors
    {
        get => m_Colors;
        set => m_Colors = Channel(value, nameof(Colors));
    }

    public Vector2[] Uv
    {
        get => m_Uvs[0];
        set => SetUvs(0, value);
    }

    public Vector2[] Uv2
    {
        get => m_Uvs[1];
        set => SetUvs(1, value);
    }

    public Vector2[] Uv3
    {
        get => m_Uvs[2];
        set => SetUvs(2, value);
    }

    public Vector2[] Uv4
    {
        get => m_Uvs[3];
        set => SetUvs(3, value);
    }

    public Vector2[] GetUvs(int channel) => m_Uvs[CheckChannel(channel)];

    public void SetUvs(int channel, Vector2[] uvs) => m_Uvs[CheckChannel(channel)] = Channel(uvs, "Uv" + (channel + 1));

    private static int CheckChannel(int channel) =>
        (uint)channel < UvChannelCount ? channel : throw new ArgumentOutOfRangeException(nameof(channel), channel, $"Texture-coordinate channels are 0 to {UvChannelCount - 1}.");

    private T[] Channel<T>(T[]? values, string name)
    {
        values ??= [];
        if (values.Length != 0 && values.Length != m_Vertices.Length)
            throw new ArgumentException($"{name} has {values.Length} entries for {m_Vertices.Length} vertices; set the vertices first.", name);
        m_Version++;
        return values;
    }

    /// <summary>The triangles of every sub-mesh; setting them leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (m_SubMeshes.Length == 1) return m_SubMeshes[0];
            return JoinedIndices().ToArray();
        }
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Setting it keeps the first sub-meshes and adds empty ones.</summary>
    public int SubMeshCount
    {
        get => m_SubMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == m_SubMeshes.Length) return;
            int old = m_SubMeshes.Length;
            Array.Resize(ref m_SubMeshes, value);
            for (int i = old; i < value; i++) m_SubMeshes[i] = [];
            UpdateMaxIndex();
            m_Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => m_SubMeshes[CheckSubMesh(subMesh)];

    /// <summary>Three vertex indices per triangle; with <paramref name="calculateBounds"/> the bounds are recalculated.</summary>
    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true)
    {
        triangles ??= [];
        CheckSubMesh(subMesh);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"{triangles.Length} indices do not make whole triangles (three each).", nameof(triangles));
        int n = m_Vertices.Length;
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)n)
                throw new ArgumentException($"Index {triangles[i]} at position {i} is outside the mesh's {n} vertices.", nameof(triangles));
        }
        m_SubMeshes[subMesh] = triangles;
        UpdateMaxIndex();
        m_Version++;
        if (calculateBounds) RecalculateBounds();
    }

    private int CheckSubMesh(int subMesh) =>
        (uint)subMesh < (uint)m_SubMeshes.Length ? subMesh : throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"The mesh has {m_SubMeshes.Length} sub-meshes.");

    private void UpdateMaxIndex()
    {
        int max = -1;
        foreach (var list in m_SubMeshes)
            foreach (int i in list)
                if (i > max) max = i;
        m_MaxIndex = max;
    }

    /// <summary>Indices over all sub-meshes.</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var list in m_SubMeshes) n += list.Length;
            return n;
        }
    }

    /// <summary>Where sub-mesh <paramref name="subMesh"/> lies in the indices the backend holds.</summary>
    public (int Start, int Count) SubMeshRange(int subMesh)
    {
        CheckSubMesh(subMesh);
        int start = 0;
        for (int i = 0; i < subMesh; i++) start += m_SubMeshes[i].Length;
        return (start, m_SubMeshes[subMesh].Length);
    }

    /// <summary>The box around the vertices in the mesh's own space; set it for meshes a shader moves.</summary>
    public Bounds Bounds
    {
        get => m_Bounds;
        set => m_Bounds = value;
    }

    public void RecalculateBounds() => m_Bounds = Bounds.Of(m_Vertices);

    /// <summary>False once uploaded as no longer readable; the layer still keeps the arrays (see the type's remarks).</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Sends the current arrays to the backend before the next draw.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        m_Version++;
        if (markNoLongerReadable) IsReadable = false;
    }

    /// <summary>Empties every array and sub-mesh; the index format and name stay.</summary>
    public void Clear()
    {
        m_Vertices = [];
        m_Normals = [];
        m_Colors = [];
        for (int i = 0; i < UvChannelCount; i++) m_Uvs[i] = [];
        m_SubMeshes = [[]];
        m_MaxIndex = -1;
        m_Bounds = default;
        m_Version++;
    }

    private ReadOnlySpan<int> JoinedIndices()
    {
        if (m_SubMeshes.Length == 1) return m_SubMeshes[0];
        if (m_Joined is null || m_Joined.Length != IndexCount) m_Joined = new int[IndexCount];
        int at = 0;
        foreach (var list in m_SubMeshes)
        {
            list.CopyTo(m_Joined, at);
            at += list.Length;
        }
        return m_Joined;
    }

    private ReadOnlySpan<T> Matching<T>(T[] channel) => channel.Length == m_Vertices.Length ? channel : default;

    /// <summary>The backend's mesh, built or refreshed as needed; 0 when there is nothing to draw.</summary>
    internal int Handle(IRenderBackend backend)
    {
        if (m_Destroyed || m_Vertices.Length == 0 || m_MaxIndex < 0) return 0;
        bool fresh = !ReferenceEquals(backend, m_Backend) || m_Handle == 0;
        if (!fresh && m_UploadedVersion == m_Version) return m_Handle;
        // Channels whose length no longer matches (vertices replaced, channel not yet) are left out.
        var data = new MeshData
        {
            Positions = m_Vertices,
            Normals = Matching(m_Normals),
            Colors = Matching(m_Colors),
            Uv0 = Matching(m_Uvs[0]),
            Uv1 = Matching(m_Uvs[1]),
            Uv2 = Matching(m_Uvs[2]),
            Indices = JoinedIndices(),
        };
        if (fresh)
        {
            m_Backend = backend;
            m_Handle = backend.CreateMesh(data);
        }
        else
        {
            backend.UpdateMesh(m_Handle, data);
        }
        m_UploadedVersion = m_Version;
        return m_Handle;
    }

    private protected override void DestroyNow()
    {
        base.DestroyNow();
        if (m_Handle != 0) m_Backend?.DestroyMesh(m_Handle);
        m_Handle = 0;
        m_Backend = null;
    }

    private protected override PlatformObject CloneObject(Transform? parent)
    {
        var copy = new Mesh(Name)
        {
            m_Vertices = (Vector3[])m_Vertices.Clone(),
            m_Normals = (Vector3[])m_Normals.Clone(),
            m_Colors = (Color[])m_Colors.Clone(),
            m_SubMeshes = Array.ConvertAll(m_SubMeshes, s => (int[])s.Clone()),
            m_MaxIndex = m_MaxIndex,
            m_IndexFormat = m_IndexFormat,
            m_Bounds = m_Bounds,
        };
        for (int i = 0; i < UvChannelCount; i++) copy.m_Uvs[i] = (Vector2[])m_Uvs[i].Clone();
        return copy;
    }
}
