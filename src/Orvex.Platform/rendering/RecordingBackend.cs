using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The headless backend: records every draw call of the current frame and measures text with fixed
/// metrics (wide characters one size across, others half), so layout is the same on every machine.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly List<DrawCommand> m_Commands = new(1024);
    private readonly Dictionary<int, (int Width, int Height)> m_Textures = [];
    private readonly Dictionary<int, int> m_Targets = [];
    private int m_Next = 1;

    /// <summary>The commands of the frame in progress, or of the last frame once it ended.</summary>
    public IReadOnlyList<DrawCommand> Commands => m_Commands;

    public int FramesEnded { get; private set; }

    public int TextureCount => m_Textures.Count;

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

    public void BeginFrame(int width, int height) => m_Commands.Clear();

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

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend draws nothing; it records draw commands instead.");
}
