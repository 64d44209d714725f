namespace Platform.Rendering;

public enum DrawCommandKind
{
    BeginTarget,
    Clear,
    Scissor,
    ClearScissor,
    Quad,
    Line,
    Text,
}
