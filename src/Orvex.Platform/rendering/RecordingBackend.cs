/*
 * Stands in for a GPU by writing each draw into a list of commands that can be read back. Mesh
 * draws and blits carry more than a command can hold, so their details go to side lists and the
 * command's Index points into them. BeginFrame empties the three lists together, and their
 * contents stay readable after EndFrame until the next BeginFrame. Textures, targets and meshes
 * are kept across frames as sizes and settings only, without pixels or geometry, until they are
 * destroyed.
 */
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
    /// <summary>
    /// Maps a target's handle to the handle of its texture, which has its own entry in m_Textures.
    /// </summary>
    private readonly Dictionary<int, int> m_Targets = [];
    private readonly Dictionary<int, (RenderTextureFormat Format, int DepthBits)> m_TargetKinds = [];
    private readonly Dictionary<int, TextureWrap> m_Wraps = [];
    private readonly List<BlitRecord> m_Blits = new(16);
    /// <summary>
    /// One counter serves textures, targets and meshes, so no two of them share a handle. It starts
    /// at 1 because 0 means none, or the screen as a target.
    /// </summary>
    private int m_Next = 1;

    /// <summary>The commands of the frame in progress, or of the last frame once it ended.</summary>
    public IReadOnlyList<DrawCommand> Commands => m_Commands;

    public int FramesEnded { get; private set; }

    /// <summary>
    /// Includes the textures that belong to render targets.
    /// </summary>
    public int TextureCount => m_Textures.Count;

    /// <summary>The size of a texture or target texture the backend holds.</summary>
    public (int Width, int Height) TextureSize(int texture) => m_Textures.GetValueOrDefault(texture);

    /// <summary>The format and depth bits a target was made with.</summary>
    public (RenderTextureFormat Format, int DepthBits) TargetKind(int target) => m_TargetKinds.GetValueOrDefault(target);

    /// <summary>
    /// A texture whose wrap was not set gives the enum's zero value, the same as an unknown handle.
    /// </summary>
    public TextureWrap WrapOf(int texture) => m_Wraps.GetValueOrDefault(texture);

    /// <summary>The blits of the frame, in drawing order.</summary>
    public IReadOnlyList<BlitRecord> Blits => m_Blits;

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

    public void DestroyTexture(int texture)
    {
        m_Textures.Remove(texture);
        m_Wraps.Remove(texture);
    }

    public void SetTextureWrap(int texture, TextureWrap wrap)
    {
        // Unknown handles are ignored, so m_Wraps has entries only for textures that exist;
        // DestroyTexture keeps this true by removing from both tables.
        if (m_Textures.ContainsKey(texture)) m_Wraps[texture] = wrap;
    }

    public int CreateRenderTarget(int width, int height) => CreateRenderTarget(width, height, RenderTextureFormat.Default, 24);

    /// <summary>
    /// Takes two handles, one for the target and one for the texture it is sampled through. On a
    /// new backend the first target is 1, its texture is 2, and the next object created gets 3.
    /// </summary>
    public int CreateRenderTarget(int width, int height, RenderTextureFormat format, int depthBits)
    {
        int id = m_Next++;
        int texture = m_Next++;
        m_Textures[texture] = (width, height);
        m_Targets[id] = texture;
        m_TargetKinds[id] = (format, depthBits);
        return id;
    }

    public void DestroyRenderTarget(int target)
    {
        // Removing the target also yields its texture, which is destroyed with it. A second call
        // for the same handle finds nothing and has no effect.
        if (m_Targets.Remove(target, out int texture)) DestroyTexture(texture);
        m_TargetKinds.Remove(target);
    }

    public int TargetTexture(int target) => m_Targets.GetValueOrDefault(target);

    public void BeginFrame(int width, int height)
    {
        // The three lists must be cleared together, because the Index of a mesh or blit command is
        // a position in its side list. The frame's size is not recorded.
        m_Commands.Clear();
        m_MeshCalls.Clear();
        m_Blits.Clear();
    }

    public void BeginTarget(int target) => m_Commands.Add(new(DrawCommandKind.BeginTarget, target, default, default, default, default, default, 0, null, default));

    /// <summary>
    /// Implemented here because the interface's default forwards to the one-target overload and
    /// would lose the mask.
    /// </summary>
    public void BeginTarget(int target, int mask) => m_Commands.Add(new(DrawCommandKind.BeginTarget, target, default, default, default, default, default, 0, null, default, Mask: mask));

    /// <summary>
    /// Records nothing, so a reader takes a target's draws to run up to the next BeginTarget
    /// command.
    /// </summary>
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
        // The fourth point repeats the third so that Bounds covers just the triangle. Left at zero
        // it would stretch the box to the origin: corners (10,10), (20,10) and (10,30) would give
        // a box from (0,0) instead of (10,10).
        var corners = new Quad { P0 = a, P1 = b, P2 = c, P3 = c };
        m_Commands.Add(new(DrawCommandKind.Triangle, 0, corners, color, BlendMode.Alpha, default, default, 0, null, corners.Bounds));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var measured = MeasureText(text, size);
        // Area is the measured box with its top-left corner at the position, so text can be found
        // by area as quads can.
        m_Commands.Add(new(DrawCommandKind.Text, 0, default, color, default, position, default, size, text, new Rect(position.X, position.Y, measured.X, measured.Y)));
    }

    public Vector2 MeasureText(string text, float size)
    {
        float width = 0;
        // Counts UTF-16 units, so a character stored as a surrogate pair is two wide units. At
        // size 20, "A" followed by U+4E00 measures 10 + 20 = 30 wide and 20 high; an empty string
        // is 0 wide and still 20 high.
        foreach (char c in text) width += c >= 0x1100 ? size : size * 0.5f;
        return new Vector2(width, size);
    }

    public void EndFrame() => FramesEnded++;

    public int CreateMesh(MeshData data)
    {
        int id = m_Next++;
        // Only the two counts are kept, so later edits to the data do not show in MeshSize until
        // UpdateMesh is called.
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
        // The index is the list's count before the call is added, which is the position the call
        // is about to take. Adding the call first would make each index one too high.
        m_Commands.Add(new(DrawCommandKind.Mesh, call.Mesh, default, call.Color, call.Blend, default, default, 0, null, call.Area, Index: m_MeshCalls.Count));
        m_MeshCalls.Add(call);
    }

    public void Blit(in BlitCall call)
    {
        var material = call.Material;
        // Textures are turned into handles now, so the record keeps what was bound at this draw
        // even if the material changes later. A null or destroyed texture is recorded as 0.
        var textures = new Dictionary<string, int>(StringComparer.Ordinal);
        if (material is not null)
            foreach (var (name, texture) in material.Textures)
                textures[name] = texture is { IsDestroyed: false } ? texture.Handle(this) : 0;
        m_Commands.Add(new(DrawCommandKind.Blit, call.Target, default, default, default, default, default, 0, null, new Rect(0, 0, call.TargetWidth, call.TargetHeight), Index: m_Blits.Count));
        // The material's tables are live, and one material may serve several blits with different
        // values in a frame, so each record takes its own copies. Without a material the tables
        // are empty and the shader name is null. The tint and main texture are not in those tables
        // and so are not recorded.
        m_Blits.Add(new BlitRecord(call.Source, call.Target, call.TargetWidth, call.TargetHeight, material?.Shader.Name, call.Pass,
            material is null ? new Dictionary<string, float>() : new Dictionary<string, float>(material.Floats, StringComparer.Ordinal),
            material is null ? new Dictionary<string, Vector4>() : new Dictionary<string, Vector4>(material.Vectors, StringComparer.Ordinal),
            material is null ? new Dictionary<string, Color>() : new Dictionary<string, Color>(material.Colors, StringComparer.Ordinal),
            textures,
            material is null ? [] : [.. material.Keywords]));
    }

    public void ClearDepth() => m_Commands.Add(new(DrawCommandKind.ClearDepth, 0, default, default, default, default, default, 0, null, default));

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend draws nothing; it records draw commands instead.");
}
