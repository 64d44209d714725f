using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Bench;

/// <summary>
/// Passes every call on to the real backend and adds up the time spent inside it, so a window frame
/// can be split into the layer's own work and the backend's (drawing, the batch flushes, the swap).
/// Two timestamps a call are its own cost, a few tens of nanoseconds each.
/// </summary>
internal sealed class TimedBackend(IRenderBackend inner) : IRenderBackend
{
    private long m_Ticks;
    private long m_Calls;

    public IRenderBackend Inner => inner;

    /// <summary>Time spent in the backend since the last <see cref="Reset"/>.</summary>
    public TimeSpan Elapsed => TimeSpan.FromSeconds(m_Ticks / (double)Stopwatch.Frequency);

    public long Calls => m_Calls;

    public void Reset()
    {
        m_Ticks = 0;
        m_Calls = 0;
    }

    private long Begin() => Stopwatch.GetTimestamp();

    private void End(long start)
    {
        m_Ticks += Stopwatch.GetTimestamp() - start;
        m_Calls++;
    }

    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool pointFilter)
    {
        var t = Begin();
        try { return inner.CreateTexture(width, height, rgba, pointFilter); } finally { End(t); }
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
        var t = Begin();
        try { inner.UpdateTexture(texture, rgba); } finally { End(t); }
    }

    public void DestroyTexture(int texture)
    {
        var t = Begin();
        try { inner.DestroyTexture(texture); } finally { End(t); }
    }

    public int CreateRenderTarget(int width, int height)
    {
        var t = Begin();
        try { return inner.CreateRenderTarget(width, height); } finally { End(t); }
    }

    public int CreateRenderTarget(int width, int height, RenderTextureFormat format, int depthBits)
    {
        var t = Begin();
        try { return inner.CreateRenderTarget(width, height, format, depthBits); } finally { End(t); }
    }

    public void SetTextureWrap(int texture, TextureWrap wrap)
    {
        var t = Begin();
        try { inner.SetTextureWrap(texture, wrap); } finally { End(t); }
    }

    public void DestroyRenderTarget(int target)
    {
        var t = Begin();
        try { inner.DestroyRenderTarget(target); } finally { End(t); }
    }

    public int TargetTexture(int target)
    {
        var t = Begin();
        try { return inner.TargetTexture(target); } finally { End(t); }
    }

    public void BeginFrame(int width, int height)
    {
        var t = Begin();
        try { inner.BeginFrame(width, height); } finally { End(t); }
    }

    public void BeginTarget(int target)
    {
        var t = Begin();
        try { inner.BeginTarget(target); } finally { End(t); }
    }

    public void BeginTarget(int target, int mask)
    {
        var t = Begin();
        try { inner.BeginTarget(target, mask); } finally { End(t); }
    }

    public void EndTarget()
    {
        var t = Begin();
        try { inner.EndTarget(); } finally { End(t); }
    }

    public void Clear(Color color)
    {
        var t = Begin();
        try { inner.Clear(color); } finally { End(t); }
    }

    public void SetScissor(Rect area)
    {
        var t = Begin();
        try { inner.SetScissor(area); } finally { End(t); }
    }

    public void ClearScissor()
    {
        var t = Begin();
        try { inner.ClearScissor(); } finally { End(t); }
    }

    public void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend)
    {
        var t = Begin();
        try { inner.DrawQuad(texture, quad, color, blend); } finally { End(t); }
    }

    public void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend, QuadEffect effect)
    {
        var t = Begin();
        try { inner.DrawQuad(texture, quad, color, blend, effect); } finally { End(t); }
    }

    public void DrawLine(Vector2 from, Vector2 to, Color color, float width)
    {
        var t = Begin();
        try { inner.DrawLine(from, to, color, width); } finally { End(t); }
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var t = Begin();
        try { inner.DrawTriangle(a, b, c, color); } finally { End(t); }
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var t = Begin();
        try { inner.DrawText(text, position, size, color); } finally { End(t); }
    }

    public Vector2 MeasureText(string text, float size)
    {
        var t = Begin();
        try { return inner.MeasureText(text, size); } finally { End(t); }
    }

    public void EndFrame()
    {
        var t = Begin();
        try { inner.EndFrame(); } finally { End(t); }
    }

    public void SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public int CreateMesh(MeshData data)
    {
        var t = Begin();
        try { return inner.CreateMesh(data); } finally { End(t); }
    }

    public void UpdateMesh(int mesh, MeshData data)
    {
        var t = Begin();
        try { inner.UpdateMesh(mesh, data); } finally { End(t); }
    }

    public void DestroyMesh(int mesh)
    {
        var t = Begin();
        try { inner.DestroyMesh(mesh); } finally { End(t); }
    }

    public void DrawMesh(in MeshDrawCall call)
    {
        var t = Begin();
        try { inner.DrawMesh(call); } finally { End(t); }
    }

    public void ClearDepth()
    {
        var t = Begin();
        try { inner.ClearDepth(); } finally { End(t); }
    }

    public void Blit(in BlitCall call)
    {
        var t = Begin();
        try { inner.Blit(call); } finally { End(t); }
    }
}
