namespace Platform.Rendering;

public enum DrawCommandKind
{
    BeginTarget,
    Clear,
    Scissor,
    ClearScissor,
    Quad,
    Line,
    /// <summary>Corners in the quad's first three points.</summary>
    Triangle,
    Text,
    /// <summary>A sub-mesh; <see cref="DrawCommand.Index"/> finds its call in <see cref="RecordingBackend.MeshCalls"/>.</summary>
    Mesh,
    ClearDepth,
    /// <summary>An image effect's draw; <see cref="DrawCommand.Index"/> finds it in <see cref="RecordingBackend.Blits"/>.</summary>
    Blit,
}
