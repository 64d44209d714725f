using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Rendering;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// The window backend's meshes: vertex arrays on the GPU and the shader that draws them (texture ×
/// vertex colour × tint, "_UVOffset" on the first coordinates, "_ZOffset" on depth only), or the
/// program of a shader of our own by the material's shader name (the skies). The batch of quads is
/// flushed before each mesh so drawing order stays as the cameras sorted it. The window library's
/// indexed draw reads 16-bit indices only, so a mesh of more vertices is stored unindexed, three
/// vertices per triangle, each sub-mesh keeping its place; so is a mesh of point triangles (each one
/// vertex three times), whose shader tells the corners apart by their place in the stream.
/// </summary>
internal sealed unsafe class RaylibMeshes : IDisposable
{
    private struct Entry
    {
        public uint Vao;
        public uint Positions, Uvs, Colors, Normals, Uvs2, Uvs3, Elements;
        public bool Indexed;
        public bool Live;
    }

    // Attribute locations, as the window library's own shaders number them.
    private const uint c_Position = 0, c_Uv = 1, c_Normal = 2, c_Color = 3, c_Uv2 = 5, c_Uv3 = 6;
    private const int c_Float = 0x1406, c_UnsignedByte = 0x1401;

    private const string c_Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 objectToView;
        uniform mat4 viewToClip;
        uniform vec4 uvOffset;
        uniform float zOffset;
        uniform float flipV;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 view = objectToView * vec4(vertexPosition, 1.0);
            vec4 clip = viewToClip * view;
            if (zOffset != 0.0)
            {
                // Depth as if the vertex were zOffset further along the view; its place on the target stays.
                vec4 shifted = viewToClip * (view + vec4(0.0, 0.0, zOffset, 0.0));
                if (shifted.w > 0.00001) clip.z = shifted.z / shifted.w * clip.w;
            }
            vec2 uv = uvOffset.xy + vertexTexCoord * uvOffset.zw;
            fragTexCoord = vec2(uv.x, flipV > 0.5 ? 1.0 - uv.y : uv.y);
            fragColor = vertexColor;
            gl_Position = clip;
        }
        """;

    private const string c_Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        layout(location = 0) out vec4 finalColor;
        layout(location = 1) out vec4 maskColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * tint;
            // Fully clear pixels leave depth alone, so cut-out textures do not hide what lies behind.
            if (c.a <= 0.0) discard;
            finalColor = c;
            // No bloom of its own: where drawn, it covers the bloom mask behind it.
            maskColor = vec4(0.0, 0.0, 0.0, c.a);
        }
        """;

    private Entry[] m_Entries = new Entry[16];
    private int m_Next = 1;
    private readonly Stack<int> m_Free = new();
    private uint m_Program;
    private bool m_Tried;
    private int m_ObjectToView, m_ViewToClip, m_UvOffset, m_ZOffset, m_FlipV, m_Tint, m_Texture;
    private readonly RaylibPrograms m_Programs;
    private readonly Func<Texture, uint> m_TextureId;

    /// <param name="textureId">The GL texture of a layer texture, for the textures a shader of our own reads by name.</param>
    public RaylibMeshes(RaylibPrograms programs, Func<Texture, uint> textureId)
    {
        m_Programs = programs;
        m_TextureId = textureId;
    }

    public int Create(MeshData data)
    {
        int id = m_Free.Count > 0 ? m_Free.Pop() : m_Next++;
        if (id >= m_Entries.Length) Array.Resize(ref m_Entries, m_Entries.Length * 2);
        m_Entries[id] = Upload(data);
        return id;
    }

    public void Update(int mesh, MeshData data)
    {
        if (!Valid(mesh)) return;
        Unload(ref m_Entries[mesh]);
        m_Entries[mesh] = Upload(data);
    }

    public void Destroy(int mesh)
    {
        if (!Valid(mesh)) return;
        Unload(ref m_Entries[mesh]);
        m_Entries[mesh] = default;
        m_Free.Push(mesh);
    }

    private bool Valid(int id) => id > 0 && id < m_Entries.Length && m_Entries[id].Live;

    private static Entry Upload(MeshData data)
    {
        int n = data.Positions.Length;
        var indices = data.Indices;
        bool indexed = n <= ushort.MaxValue && !PointTriangles(indices);
        // Unindexed storage holds one vertex per index; every channel is read through the indices.
        int count = indexed ? n : indices.Length;
        var positions = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new byte[count * 4];
        var normals = data.Normals.IsEmpty ? null : new Vector3[count];
        var uvs2 = data.Uv1.IsEmpty ? null : new Vector2[count];
        var uvs3 = data.Uv2.IsEmpty ? null : new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : indices[i];
            positions[i] = data.Positions[v];
            if (!data.Uv0.IsEmpty) uvs[i] = data.Uv0[v];
            var c = data.Colors.IsEmpty ? Platform.Color.White : data.Colors[v];
            colors[i * 4] = c.R8;
            colors[i * 4 + 1] = c.G8;
            colors[i * 4 + 2] = c.B8;
            colors[i * 4 + 3] = c.A8;
            if (normals is not null) normals[i] = data.Normals[v];
            if (uvs2 is not null) uvs2[i] = data.Uv1[v];
            if (uvs3 is not null) uvs3[i] = data.Uv2[v];
        }

        var e = new Entry { Vao = Rlgl.LoadVertexArray(), Indexed = indexed, Live = true };
        Rlgl.EnableVertexArray(e.Vao);
        e.Positions = Attribute(MemoryMarshal.AsBytes(positions.AsSpan()), c_Position, 3, c_Float, false);
        e.Uvs = Attribute(MemoryMarshal.AsBytes(uvs.AsSpan()), c_Uv, 2, c_Float, false);
        e.Colors = Attribute(colors, c_Color, 4, c_UnsignedByte, true);
        if (normals is not null) e.Normals = Attribute(MemoryMarshal.AsBytes(normals.AsSpan()), c_Normal, 3, c_Float, false);
        if (uvs2 is not null) e.Uvs2 = Attribute(MemoryMarshal.AsBytes(uvs2.AsSpan()), c_Uv2, 2, c_Float, false);
        if (uvs3 is not null) e.Uvs3 = Attribute(MemoryMarshal.AsBytes(uvs3.AsSpan()), c_Uv3, 2, c_Float, false);
        if (indexed)
        {
            var shorts = new ushort[indices.Length];
            for (int i = 0; i < shorts.Length; i++) shorts[i] = (ushort)indices[i];
            fixed (ushort* p = shorts) e.Elements = Rlgl.LoadVertexBufferElement(p, shorts.Length * 2, false);
        }
        Rlgl.DisableVertexArray();
        return e;
    }

    private static bool PointTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length < 3) return false;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            if (indices[i] != indices[i + 1] || indices[i] != indices[i + 2]) return false;
        return true;
    }

    private static uint Attribute(ReadOnlySpan<byte> bytes, uint location, int size, int type, bool normalized)
    {
        uint vbo;
        fixed (byte* p = bytes) vbo = Rlgl.LoadVertexBuffer(p, bytes.Length, false);
        Rlgl.SetVertexAttribute(location, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return vbo;
    }

    private static void Unload(ref Entry e)
    {
        if (!e.Live) return;
        foreach (uint vbo in (ReadOnlySpan<uint>)[e.Positions, e.Uvs, e.Colors, e.Normals, e.Uvs2, e.Uvs3, e.Elements])
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(e.Vao);
        e.Live = false;
    }

    private bool Ready()
    {
        if (m_Tried) return m_Program != 0;
        m_Tried = true;
        var vs = System.Text.Encoding.UTF8.GetBytes(c_Vertex + "\0");
        var fs = System.Text.Encoding.UTF8.GetBytes(c_Fragment + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            m_Program = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        if (m_Program == 0)
        {
            PlatformLog.Warning("The mesh shader did not compile; meshes will not draw.");
            return false;
        }
        m_ObjectToView = Location("objectToView");
        m_ViewToClip = Location("viewToClip");
        m_UvOffset = Location("uvOffset");
        m_ZOffset = Location("zOffset");
        m_FlipV = Location("flipV");
        m_Tint = Location("tint");
        m_Texture = Location("texture0");
        return true;
    }

    private int Location(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(m_Program, (sbyte*)p);
    }

    /// <param name="texture">The GL texture to sample (the window library's white one for none).</param>
    /// <param name="flipV">Whether the texture's rows run from the top, as loaded images do (render targets run from the bottom).</param>
    public void Draw(in MeshDrawCall call, uint texture, bool flipV)
    {
        if (!Valid(call.Mesh) || call.IndexCount <= 0) return;
        if (call.Material is { } material && m_Programs.Knows(material.Shader.Name))
        {
            // A shader of our own that did not compile draws nothing rather than something wrong.
            if (m_Programs.Find(material.Shader.Name, 0, material) is { } program) DrawWith(program, call, texture);
            return;
        }
        if (!Ready()) return;
        ref var e = ref m_Entries[call.Mesh];
        Rlgl.DrawRenderBatchActive();
        if (call.DepthTest) Rlgl.EnableDepthTest();
        Rlgl.EnableShader(m_Program);
        // The library hands matrices to GL as it stores them; ours are row-vector, so they go transposed.
        Rlgl.SetUniformMatrix(m_ObjectToView, Matrix4x4.Transpose(call.ObjectToView));
        Rlgl.SetUniformMatrix(m_ViewToClip, Matrix4x4.Transpose(call.ViewToClip));
        var uvOffset = call.UVOffset;
        Rlgl.SetUniform(m_UvOffset, &uvOffset, (int)ShaderUniformDataType.Vec4, 1);
        float zOffset = call.ZOffset, flip = flipV ? 1f : 0f;
        Rlgl.SetUniform(m_ZOffset, &zOffset, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(m_FlipV, &flip, (int)ShaderUniformDataType.Float, 1);
        var tint = new Vector4(call.Color.R, call.Color.G, call.Color.B, call.Color.A);
        Rlgl.SetUniform(m_Tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(m_Texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(e.Vao);
        if (e.Indexed) Rlgl.DrawVertexArrayElements(call.IndexStart, call.IndexCount, null);
        else Rlgl.DrawVertexArray(call.IndexStart, call.IndexCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (call.DepthTest) Rlgl.DisableDepthTest();
    }

    private void DrawWith(RaylibPrograms.Program program, in MeshDrawCall call, uint texture)
    {
        ref var e = ref m_Entries[call.Mesh];
        Rlgl.DrawRenderBatchActive();
        if (call.DepthTest) Rlgl.EnableDepthTest();
        int units = m_Programs.Bind(program, call.Material, texture, call.Color, m_TextureId);
        Rlgl.SetUniformMatrix(program.ObjectToView, Matrix4x4.Transpose(call.ObjectToView));
        Rlgl.SetUniformMatrix(program.ViewToClip, Matrix4x4.Transpose(call.ViewToClip));
        Rlgl.EnableVertexArray(e.Vao);
        if (e.Indexed) Rlgl.DrawVertexArrayElements(call.IndexStart, call.IndexCount, null);
        else Rlgl.DrawVertexArray(call.IndexStart, call.IndexCount);
        Rlgl.DisableVertexArray();
        RaylibPrograms.Unbind(units);
        if (call.DepthTest) Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        for (int i = 1; i < m_Entries.Length; i++) Unload(ref m_Entries[i]);
        if (m_Program != 0) Rlgl.UnloadShaderProgram(m_Program);
        m_Program = 0;
    }
}
