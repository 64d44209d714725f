using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What draws: the window's GPU, or a recorder in headless runs. Handles are the backend's own
/// (0 is none). Coordinates are target pixels with the origin at the top left. Texture data is RGBA,
/// 8 bits per channel, rows from the top. Called on the main thread only.
/// </summary>
public interface IRenderBackend
{
    int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool pointFilter);
    void UpdateTexture(int texture, ReadOnlySpan<byte> rgba);
    void DestroyTexture(int texture);

    /// <summary>A render target; <see cref="TargetTexture"/> gives the texture to draw it with.</summary>
    int CreateRenderTarget(int width, int height);

    /// <summary>A render target of a colour format and depth (0, 16 or 24 bits); a backend may keep more than asked.</summary>
    int CreateRenderTarget(int width, int height, RenderTextureFormat format, int depthBits) => CreateRenderTarget(width, height);

    /// <summary>How a texture (or a target's texture) samples beyond its edges; textures start repeating.</summary>
    void SetTextureWrap(int texture, TextureWrap wrap) { }
    void DestroyRenderTarget(int target);
    int TargetTexture(int target);

    void BeginFrame(int width, int height);

    /// <summary>Draw into <paramref name="target"/> (0: the screen) until <see cref="EndTarget"/>.</summary>
    void BeginTarget(int target);

    /// <summary>
    /// Draw into <paramref name="target"/> and, at the same time, into the target <paramref name="mask"/>
    /// as a second colour buffer sharing the first one's depth: shaders that write a bloom mask write it
    /// there, everything else covers it with zero by its own alpha. Clearing clears both.
    /// </summary>
    void BeginTarget(int target, int mask) => BeginTarget(target);
    void EndTarget();

    /// <summary>Fills the current target (within the scissor) with <paramref name="color"/> and resets its depth.</summary>
    void Clear(Color color);
    void SetScissor(Rect area);
    void ClearScissor();

    void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend);

    /// <summary>A quad drawn through a colour effect; a backend without the effect draws it plainly.</summary>
    void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend, QuadEffect effect) => DrawQuad(texture, quad, color, blend);
    void DrawLine(Vector2 from, Vector2 to, Color color, float width);

    /// <summary>A filled triangle in one colour, alpha blended; either winding draws.</summary>
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>One line of text with its top-left corner at <paramref name="position"/>; <paramref name="size"/> in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(string text, float size);

    void EndFrame();

    /// <summary>Saves what the screen shows now as a PNG file.</summary>
    void SaveScreenshot(string path);

    // Meshes: geometry the backend keeps, drawn in 3D with depth where a call asks for it.

    int CreateMesh(MeshData data);
    void UpdateMesh(int mesh, MeshData data);
    void DestroyMesh(int mesh);
    void DrawMesh(in MeshDrawCall call);

    /// <summary>Resets the current target's depth, leaving its colours.</summary>
    void ClearDepth();

    /// <summary>Draws a source texture over a whole target (an image effect's step); see <see cref="BlitCall"/>.</summary>
    void Blit(in BlitCall call) { }
}
