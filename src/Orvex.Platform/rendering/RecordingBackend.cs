using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The headless backend: records every draw call of the current frame and measures text with fixed
/// metrics (wide characters one size across, others half), so layout is the same on every machine.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly List<DrawCommand> m_Commands = new(1024);
    private readonly List<MeshDrawCall> m_MeshCalls = new(64);
    private readonly Dictionary<int, (int Vertices, int Indices)> m_Meshes = [];
    private readonly Dictionary<int, (int Width, int Height)> m_Textures = [];
    private readonly Dictionary<int, int> m_Targets = [];
    private int m_Next = 1;

    /// <summary>The commands of the frame in progress, or of the last frame once it ended.</summary>
    public IReadOnlyList<DrawCommand> Commands => m_Commands;

    public int FramesEnded { get; private set; }

    public int TextureCount => m_Textures.Count;

    /// <summary>The mesh calls of the frame, in drawing order.</summary>
    public IReadOnlyList<MeshDrawCall> MeshCalls => m_MeshCalls;

    public int MeshCount => m_Meshes.Count;

    /// <summary>Vertex and index counts of a mesh the backend holds.</summary>
    public (int Vertices, int Indices) MeshSize(int mesh) => m_Meshes.GetValueOrDefault(mesh);

    /// <summary>The whole call of a mesh command.</summary>
    public MeshDrawCall MeshCallOf(in DrawCommand command) =>
        command.Kind == DrawCommandKind.Mesh ? m_MeshCalls[command.Index] : throw new ArgumentException("Not a mesh command.", nameof(command));

    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool pointFilter)
    {
        int id = m_Next++;
        m_Textures[id] = (width, height);
        return id;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba) { }

    public void DestroyTexture(int texture) => m_Textures.Remove(texture);

    public int CreateRenderTarget(int width, int height)
    {
        int id = m_Next++;
        int texture = m_Next++;
        m_Textures[texture] = (width, height);
        m_Targets[id] = texture;
        return id;
    }

    public void DestroyRenderTarget(int target)
    {
        if (m_Targets.Remove(target, out int texture)) m_Textures.Remove(texture);
    }

    public int TargetTexture(int target) => m_Targets.GetValueOrDefault(target);

    public void BeginFrame(int width, int height)
    {
        m_Commands.Clear();
        m_MeshCalls.Clear();
    }

    public void BeginTarget(int target) => m_Commands.Add(new(DrawCommandKind.BeginTarget, target, default, default, default, default, default, 0, null, default));

    public void EndTarget() { }

    public void Clear(Color color) => m_Commands.Add(new(DrawCommandKind.Clear, 0, default, color, default, default, default, 0, null, default));

    public void SetScissor(Rect area) => m_Commands.Add(new(DrawCommandKind.Scissor, 0, default, default, default, default, default, 0, null, area));

    public void ClearScissor() => m_Commands.Add(new(DrawCommandKind.ClearScissor, 0, default, default, default, default, default, 0, null, default));

    public void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend) =>
        m_Commands.Add(new(DrawCommandKind.Quad, texture, quad, color, blend, default, default, 0, null, quad.Bounds));

    public void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend, QuadEffect effect) =>
        m_Commands.Add(new(DrawCommandKind.Quad, texture, quad, color, blend, default, default, 0, null, quad.Bounds, effect));

    public void DrawLine(Vector2 from, Vector2 to, Color color, float width) =>
        m_Commands.Add(new(DrawCommandKind.Line, 0, default, color, default, from, to, width, null, default));

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var corners = new Quad { P0 = a, P1 = b, P2 = c, P3 = c };
        m_Commands.Add(new(DrawCommandKind.Triangle, 0, corners, color, BlendMode.Alpha, default, default, 0, null, corners.Bounds));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var measured = MeasureText(text, size);
        m_Commands.Add(new(DrawCommandKind.Text, 0, default, color, default, position, default, size, text, new Rect(position.X, position.Y, measured.X, measured.Y)));
    }

    public Vector2 MeasureText(string text, float size)
    {
        float width = 0;
        foreach (char c in text) width += c >= 0x1100 ? size : size * 0.5f;
        return new Vector2(width, size);
    }

    public void EndFrame() => FramesEnded++;

    public int CreateMesh(MeshData data)
    {
        int id = m_Next++;
        m_Meshes[id] = (data.Positions.Length, data.Indices.Length);
        return id;
    }

    public void UpdateMesh(int mesh, MeshData data)
    {
        if (m_Meshes.ContainsKey(mesh)) m_Meshes[mesh] = (data.Positions.Length, data.Indices.Length);
    }

    public void DestroyMesh(int mesh) => m_Meshes.Remove(mesh);

    public void DrawMesh(in MeshDrawCall call)
    {
        m_Commands.Add(new(DrawCommandKind.Mesh, call.Mesh, default, call.Color, call.Blend, default, default, 0, null, call.Area, Index: m_MeshCalls.Count));
        m_MeshCalls.Add(call);
    }

    public void ClearDepth() => m_Commands.Add(new(DrawCommandKind.ClearDepth, 0, default, default, default, default, default, 0, null, default));

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend draws nothing; it records draw commands instead.");
}
