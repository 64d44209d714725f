/*
 * Wraps a render backend and charges the time of each forwarded call to a grand total and to one
 * kind of work. The timed methods share one shape: take a timestamp with Begin, call inner inside
 * a try, and book the time with End in the finally. Results and exceptions therefore reach the
 * caller unchanged, and a call that throws is still counted. Reset starts a new measuring span,
 * which Elapsed, ElapsedIn and Calls report. The counters are plain fields without locking, so the
 * calls need to come from one thread.
 */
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
    /// <summary>
    /// Present has to stay last, because m_KindTicks takes its length from it; a kind placed after
    /// it would index past the end of the array.
    /// </summary>
    public enum Kind { Resources, Targets, Quads, Shapes, Text, Meshes, Blits, Present }

    /// <summary>
    /// Indexed by the numeric value of Kind: Present is 7, which gives eight entries.
    /// </summary>
    private readonly long[] m_KindTicks = new long[(int)Kind.Present + 1];
    /// <summary>
    /// In Stopwatch ticks. It equals the sum of m_KindTicks, because End adds the same span to
    /// both.
    /// </summary>
    private long m_Ticks;
    private long m_Calls;

    /// <summary>
    /// Lets whoever installed the wrapper put the wrapped backend back.
    /// </summary>
    public IRenderBackend Inner => inner;

    /// <summary>Time spent in the backend since the last <see cref="Reset"/>.</summary>
    public TimeSpan Elapsed => TimeSpan.FromSeconds(m_Ticks / (double)Stopwatch.Frequency);

    public long Calls => m_Calls;

    /// <summary>Time spent in one kind of call since the last <see cref="Reset"/>.</summary>
    public TimeSpan ElapsedIn(Kind kind) => TimeSpan.FromSeconds(m_KindTicks[(int)kind] / (double)Stopwatch.Frequency);

    /// <summary>
    /// Clears all the counters together, so the total and the kinds keep agreeing.
    /// </summary>
    public void Reset()
    {
        m_Ticks = 0;
        m_Calls = 0;
        Array.Clear(m_KindTicks);
    }

    private long Begin() => Stopwatch.GetTimestamp();

    /// <summary>
    /// Calls that inner makes on itself do not pass through this wrapper, so no time is booked
    /// twice.
    /// </summary>
    private void End(long start, Kind kind)
    {
        // The unit depends on Stopwatch.Frequency and is not the TimeSpan tick: at 10,000,000 a
        // second, a span of 25,000 is 2.5 ms.
        long spent = Stopwatch.GetTimestamp() - start;
        m_Ticks += spent;
        m_KindTicks[(int)kind] += spent;
        m_Calls++;
    }

    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool pointFilter)
    {
        var t = Begin();
        // The return value is worked out before the finally runs, so the time of the creation is
        // booked before the caller gets the handle.
        try { return inner.CreateTexture(width, height, rgba, pointFilter); } finally { End(t, Kind.Resources); }
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
        var t = Begin();
        try { inner.UpdateTexture(texture, rgba); } finally { End(t, Kind.Resources); }
    }

    public void DestroyTexture(int texture)
    {
        var t = Begin();
        try { inner.DestroyTexture(texture); } finally { End(t, Kind.Resources); }
    }

    public int CreateRenderTarget(int width, int height)
    {
        var t = Begin();
        try { return inner.CreateRenderTarget(width, height); } finally { End(t, Kind.Resources); }
    }

    /// <summary>
    /// Forwarded to the matching overload, so that format and depthBits reach the backend; both
    /// overloads count as Resources.
    /// </summary>
    public int CreateRenderTarget(int width, int height, RenderTextureFormat format, int depthBits)
    {
        var t = Begin();
        try { return inner.CreateRenderTarget(width, height, format, depthBits); } finally { End(t, Kind.Resources); }
    }

    public void SetTextureWrap(int texture, TextureWrap wrap)
    {
        var t = Begin();
        try { inner.SetTextureWrap(texture, wrap); } finally { End(t, Kind.Resources); }
    }

    public void DestroyRenderTarget(int target)
    {
        var t = Begin();
        try { inner.DestroyRenderTarget(target); } finally { End(t, Kind.Resources); }
    }

    /// <summary>
    /// Only a lookup, counted with the use of targets, while creating and destroying them counts as
    /// Resources.
    /// </summary>
    public int TargetTexture(int target)
    {
        var t = Begin();
        try { return inner.TargetTexture(target); } finally { End(t, Kind.Targets); }
    }

    public void BeginFrame(int width, int height)
    {
        var t = Begin();
        try { inner.BeginFrame(width, height); } finally { End(t, Kind.Targets); }
    }

    public void BeginTarget(int target)
    {
        var t = Begin();
        try { inner.BeginTarget(target); } finally { End(t, Kind.Targets); }
    }

    public void BeginTarget(int target, int mask)
    {
        var t = Begin();
        try { inner.BeginTarget(target, mask); } finally { End(t, Kind.Targets); }
    }

    public void EndTarget()
    {
        var t = Begin();
        try { inner.EndTarget(); } finally { End(t, Kind.Targets); }
    }

    public void Clear(Color color)
    {
        var t = Begin();
        try { inner.Clear(color); } finally { End(t, Kind.Targets); }
    }

    public void SetScissor(Rect area)
    {
        var t = Begin();
        try { inner.SetScissor(area); } finally { End(t, Kind.Targets); }
    }

    public void ClearScissor()
    {
        var t = Begin();
        try { inner.ClearScissor(); } finally { End(t, Kind.Targets); }
    }

    public void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend)
    {
        var t = Begin();
        try { inner.DrawQuad(texture, quad, color, blend); } finally { End(t, Kind.Quads); }
    }

    /// <summary>
    /// Shares its kind with the plain overload, so the Quads time does not show what the effects
    /// cost.
    /// </summary>
    public void DrawQuad(int texture, in Quad quad, Color color, BlendMode blend, QuadEffect effect)
    {
        var t = Begin();
        try { inner.DrawQuad(texture, quad, color, blend, effect); } finally { End(t, Kind.Quads); }
    }

    public void DrawLine(Vector2 from, Vector2 to, Color color, float width)
    {
        var t = Begin();
        try { inner.DrawLine(from, to, color, width); } finally { End(t, Kind.Shapes); }
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var t = Begin();
        try { inner.DrawTriangle(a, b, c, color); } finally { End(t, Kind.Shapes); }
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var t = Begin();
        try { inner.DrawText(text, position, size, color); } finally { End(t, Kind.Text); }
    }

    /// <summary>
    /// Measuring draws nothing but is booked with drawing, so text layout also raises the Text
    /// time.
    /// </summary>
    public Vector2 MeasureText(string text, float size)
    {
        var t = Begin();
        try { return inner.MeasureText(text, size); } finally { End(t, Kind.Text); }
    }

    /// <summary>
    /// The only call booked as Present. Work that a backend puts off until the end of the frame
    /// shows up here and not under the kind that queued it.
    /// </summary>
    public void EndFrame()
    {
        var t = Begin();
        try { inner.EndFrame(); } finally { End(t, Kind.Present); }
    }

    /// <summary>
    /// Forwarded without timing, so a screenshot changes neither the totals nor the call count.
    /// </summary>
    public void SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public int CreateMesh(MeshData data)
    {
        var t = Begin();
        try { return inner.CreateMesh(data); } finally { End(t, Kind.Resources); }
    }

    /// <summary>
    /// Mesh uploads count as Resources, which leaves the Meshes time to drawing alone.
    /// </summary>
    public void UpdateMesh(int mesh, MeshData data)
    {
        var t = Begin();
        try { inner.UpdateMesh(mesh, data); } finally { End(t, Kind.Resources); }
    }

    public void DestroyMesh(int mesh)
    {
        var t = Begin();
        try { inner.DestroyMesh(mesh); } finally { End(t, Kind.Resources); }
    }

    public void DrawMesh(in MeshDrawCall call)
    {
        var t = Begin();
        try { inner.DrawMesh(call); } finally { End(t, Kind.Meshes); }
    }

    /// <summary>
    /// Booked as Targets, like Clear, although it serves mesh drawing.
    /// </summary>
    public void ClearDepth()
    {
        var t = Begin();
        try { inner.ClearDepth(); } finally { End(t, Kind.Targets); }
    }

    public void Blit(in BlitCall call)
    {
        var t = Begin();
        try { inner.Blit(call); } finally { End(t, Kind.Blits); }
    }
}
