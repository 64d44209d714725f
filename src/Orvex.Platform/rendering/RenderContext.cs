namespace Platform.Rendering;

/// <summary>The camera being rendered and where it draws.</summary>
internal sealed class RenderContext
{
    public IRenderBackend Backend = null!;
    public Camera Camera = null!;
    public Rect TargetArea;
    public int Target;

    public bool InView(Rect bounds) => bounds.Overlaps(TargetArea);
}
