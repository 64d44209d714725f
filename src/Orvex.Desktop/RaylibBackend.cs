using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using BlendMode = Platform.Rendering.BlendMode;
using PColor = Platform.Color;
using PRect = Platform.Rect;
using QuadEffect = Platform.Rendering.QuadEffect;
using RBlend = Raylib_cs.BlendMode;
using RShader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Orvex.Desktop;

/// <summary>
/// Draws through the window library's batched immediate mode. Handles index one table of textures
/// and render targets; render-target textures are stored upside down by the GPU, so their v
/// coordinate is flipped when drawn. Screenshots are taken at the end of the frame, before the
/// buffers swap, so they show exactly the finished frame.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend, IDisposable
{
    private struct Entry
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public bool Live;
    }

    private Entry[] m_Entries = new Entry[64];
    private int m_Next = 1;
    private readonly Stack<int> m_Free = new();
    private readonly RaylibFont m_Font;
    private int m_CurrentTarget;
    private BlendMode m_Blend = BlendMode.Alpha;
    private QuadEffect m_Effect = QuadEffect.None;
    private RShader m_Grey;
    private bool m_GreyTried;

    // Raylib's default vertex stage feeds these; the colour is sampled, tinted, then turned to its luminance.
    private const string c_GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;
    private string? m_ScreenshotPath;
    private bool m_InFrame;

    public RaylibBackend(RaylibFont font) => m_Font = font;

    public RaylibFont Font => m_Font;

    private int NewEntry()
    {
        int id = m_Free.Count > 0 ? m_Free.Pop() : m_Next++;
        if (id >= m_Entries.Length) Array.Resize(ref m_Entries, m_Entries.Length * 2);
        return id;
    }

    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool pointFilter)
    {
        uint glId;
        fixed (byte* data = rgba)
            glId = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (glId == 0) return 0;
        var texture = new Texture2D { Id = glId, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, pointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        int id = NewEntry();
        m_Entries[id] = new Entry { Texture = texture, Live = true };
        return id;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
        if (!Valid(texture) || m_Entries[texture].IsTarget) return;
        fixed (byte* data = rgba) Raylib.UpdateTexture(m_Entries[texture].Texture, data);
    }

    public void DestroyTexture(int texture)
    {
        if (!Valid(texture) || m_Entries[texture].IsTarget) return;
        Raylib.UnloadTexture(m_Entries[texture].Texture);
        m_Entries[texture] = default;
        m_Free.Push(texture);
    }

    public int CreateRenderTarget(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return 0;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        int id = NewEntry();
        m_Entries[id] = new Entry { Texture = target.Texture, Target = target, IsTarget = true, Live = true };
        return id;
    }

    public void DestroyRenderTarget(int target)
    {
        if (!Valid(target) || !m_Entries[target].IsTarget) return;
        if (m_CurrentTarget == target) EndTarget();
        Raylib.UnloadRenderTexture(m_Entries[target].Target);
        m_Entries[target] = default;
        m_Free.Push(target);
    }

    // The target's own entry doubles as its texture handle; DrawQuad flips v for it.
    public int TargetTexture(int target) => Valid(target) && m_Entries[target].IsTarget ? target : 0;

    private bool Valid(int id) => id > 0 && id < m_Entries.Length && m_Entries[id].Live;

    public void BeginFrame(int width, int height)
    {
        Raylib.BeginDrawing();
        m_InFrame = true;
        m_CurrentTarget = 0;
        Rlgl.DisableBackfaceCulling(); // mirrored sprites wind the other way
        SetBlend(BlendMode.Alpha);
        SetEffect(QuadEffect.None);
    }

    public void BeginTarget(int target)
    {
        if (target == m_CurrentTarget) return;
        if (m_CurrentTarget != 0) Raylib.EndTextureMode();
        m_CurrentTarget = 0;
        if (Valid(target) && m_Entries[target].IsTarget)
        {
            Raylib.BeginTextureMode(m_Entries[target].Target);
            Rlgl.DisableBackfaceCulling();
            m_CurrentTarget = target;
        }
    }

    public void EndTarget()
    {
        if (m_CurrentTarget == 0) return;
        Raylib.EndTextureMode();
        m_CurrentTarget = 0;
    }

    public void Clear(PColor color) => Raylib.ClearBackground(ToRaylib(color));

    public void SetScissor(PRect area) => Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));

    public void ClearScissor() => Raylib.EndScissorMode();

    private void SetBlend(BlendMode blend)
    {
        if (blend == m_Blend) return;
        if (m_Blend != BlendMode.Alpha) Raylib.EndBlendMode();
        m_Blend = blend;
        if (blend != BlendMode.Alpha)
        {
            Raylib.BeginBlendMode(blend switch
            {
                BlendMode.Additive => RBlend.Additive,
                BlendMode.Multiply => RBlend.Multiplied,
                BlendMode.Premultiplied => RBlend.AlphaPremultiply,
                _ => RBlend.Alpha,
            });
        }
    }

    private void SetEffect(QuadEffect effect)
    {
        if (effect == m_Effect) return;
        if (m_Effect != QuadEffect.None) Raylib.EndShaderMode();
        m_Effect = QuadEffect.None;
        if (effect != QuadEffect.Greyscale) return;
        if (!m_GreyTried)
        {
            m_GreyTried = true;
            fixed (byte* code = System.Text.Encoding.UTF8.GetBytes(c_GreyFragment + "\0"))
                m_Grey = Raylib.LoadShaderFromMemory(null, (sbyte*)code);
            if (!Raylib.IsShaderValid(m_Grey)) Platform.PlatformLog.Warning("The greyscale shader did not compile; greyed images draw in colour.");
        }
        if (!Raylib.IsShaderValid(m_Grey)) return;
        Raylib.BeginShaderMode(m_Grey);
        m_Effect = QuadEffect.Greyscale;
    }

    public void DrawQuad(int texture, in Quad quad, PColor color, BlendMode blend) => DrawQuad(texture, quad, color, blend, QuadEffect.None);

    public void DrawQuad(int texture, in Quad quad, PColor color, BlendMode blend, QuadEffect effect)
    {
        if (!Valid(texture)) return;
        ref var entry = ref m_Entries[texture];
        SetBlend(blend);
        SetEffect(effect);
        bool flip = entry.IsTarget;
        var c = ToRaylib(color);
        Rlgl.SetTexture(entry.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corner order of the batch: top-left, bottom-left, bottom-right, top-right.
        Vertex(quad.Uv3, quad.P3, flip);
        Vertex(quad.Uv0, quad.P0, flip);
        Vertex(quad.Uv1, quad.P1, flip);
        Vertex(quad.Uv2, quad.P2, flip);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 uv, Vector2 p, bool flip)
    {
        Rlgl.TexCoord2f(uv.X, flip ? 1f - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawLine(Vector2 from, Vector2 to, PColor color, float width)
    {
        SetBlend(BlendMode.Alpha);
        SetEffect(QuadEffect.None);
        Raylib.DrawLineEx(from, to, width, ToRaylib(color));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, PColor color)
    {
        SetBlend(BlendMode.Alpha);
        var k = ToRaylib(color);
        // Culling is off for the whole frame, so the winding the caller gives does not matter.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    public void DrawText(string text, Vector2 position, float size, PColor color)
    {
        SetBlend(BlendMode.Alpha);
        SetEffect(QuadEffect.None);
        m_Font.Draw(text, position, size, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size) => m_Font.Measure(text, size);

    public void EndFrame()
    {
        if (!m_InFrame) return;
        EndTarget();
        SetBlend(BlendMode.Alpha);
        SetEffect(QuadEffect.None);
        if (m_ScreenshotPath is { } path)
        {
            m_ScreenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            Capture(path);
        }
        Raylib.EndDrawing();
        m_InFrame = false;
        m_Font.AfterFrame();
    }

    /// <summary>Saves the next finished frame (the current one when a frame is being drawn).</summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        m_ScreenshotPath = Path.GetFullPath(path);
    }

    private static void Capture(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            bool saved;
            fixed (byte* name = bytes) saved = Raylib.ExportImage(image, (sbyte*)name);
            if (!saved) throw new IOException($"The screenshot could not be written to {path}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Raylib_cs.Color ToRaylib(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    // Meshes live in their own table; a call's texture handle resolves through this one's.

    private readonly RaylibMeshes m_Meshes = new();

    public int CreateMesh(MeshData data) => m_Meshes.Create(data);

    public void UpdateMesh(int mesh, MeshData data) => m_Meshes.Update(mesh, data);

    public void DestroyMesh(int mesh) => m_Meshes.Destroy(mesh);

    public void DrawMesh(in MeshDrawCall call)
    {
        SetBlend(call.Blend);
        SetEffect(QuadEffect.None);
        bool textured = Valid(call.Texture);
        uint texture = textured ? m_Entries[call.Texture].Texture.Id : Rlgl.GetTextureIdDefault();
        m_Meshes.Draw(call, texture, flipV: !textured || !m_Entries[call.Texture].IsTarget);
    }

    public void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    public void Dispose()
    {
        for (int i = 1; i < m_Entries.Length; i++)
        {
            if (!m_Entries[i].Live) continue;
            if (m_Entries[i].IsTarget) Raylib.UnloadRenderTexture(m_Entries[i].Target);
            else Raylib.UnloadTexture(m_Entries[i].Texture);
            m_Entries[i] = default;
        }
        if (m_GreyTried && Raylib.IsShaderValid(m_Grey)) Raylib.UnloadShader(m_Grey);
        m_Meshes.Dispose();
        m_Font.Dispose();
    }
}
