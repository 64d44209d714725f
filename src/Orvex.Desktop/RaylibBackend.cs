/*
 * Turns textures, render targets, quads, text, meshes and full-screen blits into calls on Raylib's
 * batch and its low-level GL layer. A frame runs from BeginFrame through any number of target
 * switches and draws to EndFrame, which returns to the screen, takes a pending screenshot and
 * swaps. Blend mode, quad effect, bound mask and batch shader are cached in fields, and their
 * setters skip a change that is already in force, so code that alters GL state directly must put
 * it back. Handle 0 stands for failure when something is created and for the screen when a target
 * is chosen.
 */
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
/// <para>
/// A target drawn together with a bloom mask is a framebuffer of its own holding both textures and the
/// first one's depth; while it is bound the batch draws through a shader that writes the mask too
/// (zero, by the quad's alpha), since the library's own writes only the first colour. Every target
/// keeps four 8-bit channels and a 24-bit depth buffer, whatever format was asked for.
/// </para>
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// A default entry has Live false, which is how freed and unused slots are told from used ones.
    /// For a target, Texture repeats Target.Texture, so drawing code can read one field for both
    /// kinds.
    /// </summary>
    private struct Entry
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public bool Live;
    }

    /// <summary>
    /// Slot 0 stays empty because numbering starts at 1. Growing replaces the array, so a ref into
    /// it must not be held across NewEntry.
    /// </summary>
    private Entry[] m_Entries = new Entry[64];
    private int m_Next = 1;
    private readonly Stack<int> m_Free = new();
    private readonly RaylibFont m_Font;
    /// <summary>
    /// Handle of the colour target being drawn to, or 0 for the screen; a bound mask shows only in
    /// m_MaskBound.
    /// </summary>
    private int m_CurrentTarget;
    private BlendMode m_Blend = BlendMode.Alpha;
    private QuadEffect m_Effect = QuadEffect.None;
    private RShader m_Grey;
    /// <summary>
    /// Set before the one compile attempt, so a shader that fails is neither compiled again nor
    /// warned about at each greyscale quad.
    /// </summary>
    private bool m_GreyTried;
    private RShader m_MaskQuads;
    private bool m_MaskQuadsTried;
    // The batch shader in use: 0 for the library's own.
    private uint m_BatchShader;
    private bool m_MaskBound;
    /// <summary>
    /// Keyed by colour target and mask in that order. These framebuffers borrow the textures and
    /// depth of their targets, so they have to go before either target does.
    /// </summary>
    private readonly Dictionary<(int Target, int Mask), uint> m_MaskFramebuffers = [];
    private readonly RaylibPrograms m_Programs = new();
    /// <summary>
    /// Kept in a field because turning the instance method into a delegate at each blit would
    /// allocate a new one.
    /// </summary>
    private readonly Func<Platform.Rendering.Texture, uint> m_TextureId;

    // Raylib's default vertex stage feeds these; the colour is sampled, tinted, then turned to its luminance.
    private const string c_GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        layout(location = 0) out vec4 finalColor;
        layout(location = 1) out vec4 maskColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
            maskColor = vec4(0.0, 0.0, 0.0, c.a);
        }
        """;

    // The library's batch shader with the bloom mask written as well: nothing of its own, covering by alpha.
    private const string c_MaskQuadFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        layout(location = 0) out vec4 finalColor;
        layout(location = 1) out vec4 maskColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = c;
            maskColor = vec4(0.0, 0.0, 0.0, c.a);
        }
        """;
    /// <summary>
    /// Full path of the screenshot still to be taken, or null when none is wanted; EndFrame
    /// consumes it.
    /// </summary>
    private string? m_ScreenshotPath;
    private bool m_InFrame;

    /// <summary>
    /// The backend takes over the font and disposes it in Dispose. The delegate must be set before
    /// the meshes are built, since they receive it here.
    /// </summary>
    public RaylibBackend(RaylibFont font)
    {
        m_Font = font;
        m_TextureId = GlTexture;
        m_Meshes = new RaylibMeshes(m_Programs, m_TextureId);
    }

    /// <summary>The programs of the shaders of our own (for tests that compile them all).</summary>
    internal RaylibPrograms Programs => m_Programs;

    /// <summary>
    /// Lets the mesh and program code resolve a material's textures to GL ids through this table; a
    /// handle that is not live gives 0.
    /// </summary>
    private uint GlTexture(Platform.Rendering.Texture texture)
    {
        int handle = texture.Handle(this);
        return Valid(handle) ? m_Entries[handle].Texture.Id : 0u;
    }

    public RaylibFont Font => m_Font;

    /// <summary>
    /// Hands out the most recently freed handle first, then a new number. With 64 slots, handle 64
    /// is the first that does not fit and doubles the array to 128. The slot is not live until the
    /// caller fills it.
    /// </summary>
    private int NewEntry()
    {
        int id = m_Free.Count > 0 ? m_Free.Pop() : m_Next++;
        if (id >= m_Entries.Length) Array.Resize(ref m_Entries, m_Entries.Length * 2);
        return id;
    }

    /// <summary>
    /// The span must hold width × height × 4 bytes, because only a pointer reaches the library: a
    /// 16 × 8 image needs 512. The texture has a single mip level, and 0 comes back when the GPU
    /// gives no id.
    /// </summary>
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

    /// <summary>
    /// Replaces the whole picture at the size the texture was created with, so the span needs width
    /// × height × 4 bytes of that size. Render targets and dead handles are ignored.
    /// </summary>
    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
        if (!Valid(texture) || m_Entries[texture].IsTarget) return;
        fixed (byte* data = rgba) Raylib.UpdateTexture(m_Entries[texture].Texture, data);
    }

    /// <summary>
    /// Works on render targets too; a wrap other than Clamp becomes Repeat.
    /// </summary>
    public void SetTextureWrap(int texture, Platform.Rendering.TextureWrap wrap)
    {
        if (!Valid(texture)) return;
        Raylib.SetTextureWrap(m_Entries[texture].Texture, wrap == Platform.Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }

    /// <summary>
    /// The handle goes back on the free stack and may be given to the next texture or target, so
    /// callers must drop it after this call. Targets are left alone here; they go through
    /// DestroyRenderTarget.
    /// </summary>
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

    public int CreateRenderTarget(int width, int height, RenderTextureFormat format, int depthBits) => CreateRenderTarget(width, height);

    /// <summary>
    /// The order matters: drawing leaves the target first, then the mask framebuffers that borrow
    /// its attachments are released, and only then are its own texture and depth deleted.
    /// </summary>
    public void DestroyRenderTarget(int target)
    {
        if (!Valid(target) || !m_Entries[target].IsTarget) return;
        if (m_CurrentTarget == target) EndTarget();
        DropMaskFramebuffers(target);
        Raylib.UnloadRenderTexture(m_Entries[target].Target);
        m_Entries[target] = default;
        m_Free.Push(target);
    }

    // The target's own entry doubles as its texture handle; DrawQuad flips v for it.
    public int TargetTexture(int target) => Valid(target) && m_Entries[target].IsTarget ? target : 0;

    /// <summary>
    /// False for 0, negative numbers, numbers past the table and freed slots, so callers can index
    /// m_Entries without further checks once it holds.
    /// </summary>
    private bool Valid(int id) => id > 0 && id < m_Entries.Length && m_Entries[id].Live;

    /// <summary>
    /// Puts the cached state back to the screen, alpha blending and no effect, so a frame does not
    /// inherit what was drawn before it.
    /// </summary>
    public void BeginFrame(int width, int height)
    {
        Raylib.BeginDrawing();
        m_InFrame = true;
        m_CurrentTarget = 0;
        Rlgl.DisableBackfaceCulling(); // mirrored sprites wind the other way
        SetBlend(BlendMode.Alpha);
        SetEffect(QuadEffect.None);
    }

    /// <summary>
    /// Passing 0 or a handle that is not a live target leaves drawing on the screen.
    /// </summary>
    public void BeginTarget(int target)
    {
        // The same target with a mask bound is still a change: its colour texture is then attached
        // to another framebuffer, which has to be left.
        if (target == m_CurrentTarget && !m_MaskBound) return;
        if (m_CurrentTarget != 0) Raylib.EndTextureMode();
        m_CurrentTarget = 0;
        SetMaskBound(false);
        if (Valid(target) && m_Entries[target].IsTarget)
        {
            Raylib.BeginTextureMode(m_Entries[target].Target);
            Rlgl.DisableBackfaceCulling();
            m_CurrentTarget = target;
        }
    }

    /// <summary>
    /// Draws to the target and the mask together; when no framebuffer can be had for the pair, it
    /// draws to the target alone.
    /// </summary>
    public void BeginTarget(int target, int mask)
    {
        uint framebuffer = MaskFramebuffer(target, mask);
        if (framebuffer == 0)
        {
            BeginTarget(target);
            return;
        }
        if (m_CurrentTarget != 0) Raylib.EndTextureMode();
        ref var colour = ref m_Entries[target];
        // The library's texture mode binds the framebuffer and sets the viewport from the colour texture.
        Raylib.BeginTextureMode(new RenderTexture2D { Id = framebuffer, Texture = colour.Texture, Depth = colour.Target.Depth });
        Rlgl.DisableBackfaceCulling();
        m_CurrentTarget = target;
        SetMaskBound(true);
    }

    /// <summary>
    /// Finds or builds the framebuffer for a pair. It returns 0 when either handle is not a live
    /// target, when both are the same, or when the GPU refuses the combination.
    /// </summary>
    private uint MaskFramebuffer(int target, int mask)
    {
        if (!Valid(target) || !m_Entries[target].IsTarget || !Valid(mask) || !m_Entries[mask].IsTarget || target == mask) return 0;
        if (m_MaskFramebuffers.TryGetValue((target, mask), out uint fbo)) return fbo;
        // Quads still queued belong to the target bound now. Building the framebuffer below
        // changes the binding, so they are drawn first or they would land elsewhere.
        Rlgl.DrawRenderBatchActive();
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return 0;
        Rlgl.FramebufferAttach(fbo, m_Entries[target].Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, m_Entries[mask].Texture.Id, FramebufferAttachType.ColorChannel1, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, m_Entries[target].Target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.EnableFramebuffer(fbo);
        // The list of draw buffers is part of the framebuffer's own state, so setting it once
        // while bound is enough; without it the shader's second output would be dropped.
        Rlgl.ActiveDrawBuffers(2);
        Rlgl.DisableFramebuffer();
        if (!Rlgl.FramebufferComplete(fbo))
        {
            ReleaseFramebuffer(fbo);
            Platform.PlatformLog.Warning("A target with a bloom mask could not be made; the camera draws without its mask.");
            return 0;
        }
        m_MaskFramebuffers[(target, mask)] = fbo;
        return fbo;
    }

    // The library deletes a framebuffer's depth along with it; the depth belongs to the colour target.
    private static void ReleaseFramebuffer(uint fbo)
    {
        // Attaching id 0 detaches the depth buffer, so the unload that follows finds none to
        // delete.
        Rlgl.FramebufferAttach(fbo, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.UnloadFramebuffer(fbo);
    }

    /// <summary>
    /// Releases the pairs in which the handle is either the colour target or the mask. The keys are
    /// copied to a list first because the loop removes entries from the dictionary.
    /// </summary>
    private void DropMaskFramebuffers(int target)
    {
        if (m_MaskFramebuffers.Count == 0) return;
        foreach (var key in m_MaskFramebuffers.Keys.Where(k => k.Target == target || k.Mask == target).ToList())
        {
            // DestroyRenderTarget compares only the colour target with the handle, so a mask
            // destroyed while in use is caught here: with the pair (3, 5) bound, destroying 5 ends
            // target 3.
            if (m_MaskBound && m_CurrentTarget == key.Target) EndTarget();
            ReleaseFramebuffer(m_MaskFramebuffers[key]);
            m_MaskFramebuffers.Remove(key);
        }
    }

    /// <summary>
    /// Goes back to the screen; does nothing when the screen is already current.
    /// </summary>
    public void EndTarget()
    {
        if (m_CurrentTarget == 0) return;
        Raylib.EndTextureMode();
        m_CurrentTarget = 0;
        SetMaskBound(false);
    }

    /// <summary>
    /// Binding or leaving a mask changes which batch shader is needed, so the choice is made again
    /// here.
    /// </summary>
    private void SetMaskBound(bool bound)
    {
        if (m_MaskBound == bound) return;
        m_MaskBound = bound;
        UseBatchShader();
    }

    /// <summary>
    /// Clears depth along with colour. With a mask bound, both colour attachments are active and
    /// the mask takes the same colour.
    /// </summary>
    public void Clear(PColor color) => Raylib.ClearBackground(ToRaylib(color));

    /// <summary>
    /// The corner is cut to whole pixels and the size rounded up: x 10.6 with width 20.2 becomes 10
    /// and 21.
    /// </summary>
    public void SetScissor(PRect area) => Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));

    public void ClearScissor() => Raylib.EndScissorMode();

    /// <summary>
    /// Alpha is the library's default, so it is reached by ending the current mode without
    /// beginning another: Additive to Multiply ends one and begins one, Multiply to Alpha only
    /// ends. Skipping an unchanged mode keeps neighbouring quads in one batch.
    /// </summary>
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
        m_Effect = effect;
        UseBatchShader();
    }

    // The batch's shader follows the effect and whether a bloom mask is bound; both of ours write the mask.
    private void UseBatchShader()
    {
        // Greyscale is tried first because its shader also writes the mask. If it did not compile
        // and a mask is bound, the mask shader takes over and the quad keeps its colour; with
        // neither, wanted stays null and the library's own shader is used.
        RShader? wanted = null;
        if (m_Effect == QuadEffect.Greyscale)
        {
            if (!m_GreyTried)
            {
                m_GreyTried = true;
                m_Grey = LoadBatchShader(c_GreyFragment);
                if (!Raylib.IsShaderValid(m_Grey)) Platform.PlatformLog.Warning("The greyscale shader did not compile; greyed images draw in colour.");
            }
            if (Raylib.IsShaderValid(m_Grey)) wanted = m_Grey;
        }
        if (wanted is null && m_MaskBound)
        {
            if (!m_MaskQuadsTried)
            {
                m_MaskQuadsTried = true;
                m_MaskQuads = LoadBatchShader(c_MaskQuadFragment);
                if (!Raylib.IsShaderValid(m_MaskQuads)) Platform.PlatformLog.Warning("The bloom-mask batch shader did not compile; sprites over a bloom mask leave it as it was.");
            }
            if (Raylib.IsShaderValid(m_MaskQuads)) wanted = m_MaskQuads;
        }
        uint id = wanted?.Id ?? 0;
        // Switching shaders forces the queued quads out, so an unchanged choice returns before
        // touching the library.
        if (id == m_BatchShader) return;
        if (m_BatchShader != 0) Raylib.EndShaderMode();
        m_BatchShader = id;
        if (wanted is { } shader) Raylib.BeginShaderMode(shader);
    }

    /// <summary>
    /// A null vertex source selects the library's default vertex stage, and the added zero byte
    /// ends the string for native code.
    /// </summary>
    private static RShader LoadBatchShader(string fragment)
    {
        fixed (byte* code = System.Text.Encoding.UTF8.GetBytes(fragment + "\0"))
            return Raylib.LoadShaderFromMemory(null, (sbyte*)code);
    }

    public void DrawQuad(int texture, in Quad quad, PColor color, BlendMode blend) => DrawQuad(texture, quad, color, blend, QuadEffect.None);

    /// <summary>
    /// A dead handle draws nothing. Blend and effect are set before the quad begins, since changing
    /// either may flush the batch.
    /// </summary>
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
        // The batch stores the current coordinate with each vertex, so it must be set before the
        // position. Flipping turns v 0.25 into 0.75.
        Rlgl.TexCoord2f(uv.X, flip ? 1f - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawLine(Vector2 from, Vector2 to, PColor color, float width)
    {
        // A line sets no mode of its own, so it would otherwise take over the blend and greyscale
        // of the quad drawn before it.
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

    /// <summary>
    /// Returns at once when no frame is open. The target is ended first so that the capture reads
    /// the screen and the swap happens with the screen bound.
    /// </summary>
    public void EndFrame()
    {
        if (!m_InFrame) return;
        EndTarget();
        SetBlend(BlendMode.Alpha);
        SetEffect(QuadEffect.None);
        if (m_ScreenshotPath is { } path)
        {
            // Cleared before the capture, so a path that cannot be written is not tried again at
            // the next frame.
            m_ScreenshotPath = null;
            // Draws still waiting in the batch have not reached the screen's pixels; without this
            // flush the picture would lack them.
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
        // Throws on a null or empty path at the call, not later inside EndFrame.
        ArgumentException.ThrowIfNullOrEmpty(path);
        // A relative path is resolved against the folder current now, even if that changes before
        // the frame ends. A second request before then replaces the first.
        m_ScreenshotPath = Path.GetFullPath(path);
    }

    /// <summary>
    /// Creates the folder when it is missing and throws an IOException when the export fails; the
    /// finally block frees the native image either way.
    /// </summary>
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

    private readonly RaylibMeshes m_Meshes;

    public int CreateMesh(MeshData data) => m_Meshes.Create(data);

    public void UpdateMesh(int mesh, MeshData data) => m_Meshes.Update(mesh, data);

    public void DestroyMesh(int mesh) => m_Meshes.Destroy(mesh);

    public void DrawMesh(in MeshDrawCall call)
    {
        SetBlend(call.Blend);
        SetEffect(QuadEffect.None);
        // Without a live texture the mesh samples the library's default white one, so its own
        // colours come through unchanged. The v flip is on for images and for no texture, and off
        // for render targets, matching the flip value in Blit.
        bool textured = Valid(call.Texture);
        uint texture = textured ? m_Entries[call.Texture].Texture.Id : Rlgl.GetTextureIdDefault();
        m_Meshes.Draw(call, texture, flipV: !textured || !m_Entries[call.Texture].IsTarget);
    }

    /// <summary>
    /// Draws the source over the whole target through the material's program, or through the plain
    /// copy when there is no material or no program for it. The target stays bound afterwards, so
    /// later draws go to it until it is changed or ended.
    /// </summary>
    public void Blit(in BlitCall call)
    {
        if (!Valid(call.Source)) return;
        var source = m_Entries[call.Source];
        // Handle 0 is the screen, but a dead handle must stop here: BeginTarget would treat it as
        // the screen and the picture would appear there.
        if (call.Target != 0 && !(Valid(call.Target) && m_Entries[call.Target].IsTarget)) return;
        var program = call.Material is { } material ? m_Programs.Find(material.Shader.Name, call.Pass, material) : null;
        if (call.Material is not null && program is null)
        {
            // An effect without a program of ours here passes its picture on unchanged.
            if (m_WarnedBlits.Add(call.Material.Shader.Name))
                Platform.PlatformLog.Warning($"The window backend has no program for \"{call.Material.Shader.Name}\" pass {call.Pass}; its blits are plain copies.");
        }
        program ??= m_Programs.Find(RaylibShaderSources.Copy.Name, 0, null);
        if (program is null) return;
        BeginTarget(call.Target);
        SetEffect(QuadEffect.None);
        // BeginTarget returns early when the target is already current, so queued quads may
        // remain; they must be drawn before the blending below is changed.
        Rlgl.DrawRenderBatchActive();
        if (program.Blend == RaylibPassBlend.Add)
        {
            Rlgl.SetBlendFactors(1, 1, 0x8006); // one, one, add
            Rlgl.SetBlendMode(RBlend.Custom);
        }
        else
        {
            // With blending off the result replaces the target's pixels, alpha included, instead
            // of mixing with them.
            Rlgl.DisableColorBlend();
        }
        // Returns the number of texture units taken, which Unbind needs to release them.
        int units = m_Programs.Bind(program, call.Material, source.Texture.Id, PColor.White, m_TextureId);
        // Render targets hold their rows from the bottom, as the quad's coordinates run; loaded images from the top.
        float flip = source.IsTarget ? 0f : 1f;
        // A negative location means the program has no flip uniform to set.
        if (program.FlipV >= 0) Rlgl.SetUniform(program.FlipV, &flip, (int)ShaderUniformDataType.Float, 1);
        Rlgl.LoadDrawQuad();
        RaylibPrograms.Unbind(units);
        // SetBlend skips a mode equal to m_Blend, so it would not notice what was changed here;
        // blending is switched back on and the cached mode set again by hand.
        Rlgl.EnableColorBlend();
        // Back to the blend the backend believes is set.
        Rlgl.SetBlendMode(m_Blend switch
        {
            BlendMode.Additive => RBlend.Additive,
            BlendMode.Multiply => RBlend.Multiplied,
            BlendMode.Premultiplied => RBlend.AlphaPremultiply,
            _ => RBlend.Alpha,
        });
    }

    /// <summary>
    /// Add returns false for a name already held, so a shader is reported once even when several of
    /// its passes have no program.
    /// </summary>
    private readonly HashSet<string> m_WarnedBlits = new(StringComparer.Ordinal);

    /// <summary>
    /// The library's clear wipes colour and depth together, so colour writing is masked off around
    /// it. The batch is flushed first so that queued draws still meet the old depth.
    /// </summary>
    public void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Mask framebuffers go first because they borrow attachments from the targets freed next. It
    /// needs the window's GL context still open, as the unload calls go to it.
    /// </summary>
    public void Dispose()
    {
        foreach (uint fbo in m_MaskFramebuffers.Values) ReleaseFramebuffer(fbo);
        m_MaskFramebuffers.Clear();
        for (int i = 1; i < m_Entries.Length; i++)
        {
            if (!m_Entries[i].Live) continue;
            // Unloading a target also frees its colour texture, which Texture only repeats, so one
            // branch or the other runs and nothing is deleted twice.
            if (m_Entries[i].IsTarget) Raylib.UnloadRenderTexture(m_Entries[i].Target);
            else Raylib.UnloadTexture(m_Entries[i].Texture);
            m_Entries[i] = default;
        }
        if (m_GreyTried && Raylib.IsShaderValid(m_Grey)) Raylib.UnloadShader(m_Grey);
        if (m_MaskQuadsTried && Raylib.IsShaderValid(m_MaskQuads)) Raylib.UnloadShader(m_MaskQuads);
        m_Meshes.Dispose();
        m_Programs.Dispose();
        m_Font.Dispose();
    }
}
