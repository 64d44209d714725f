using Platform.UI;

/// <summary>
/// An image that shows only where its enclosing mask does not: a cover with a hole, for tutorials. Without
/// a mask above it, or with an active mask of its own, it draws as any image.
/// </summary>
public class HoleImage : UIImage
{
    public override bool DrawsOutsideMask => true;
}
