namespace Platform.UI;

/// <summary>
/// A nine-sliced image that fills in one direction: the filled part is drawn as a sliced image of its
/// own, so its borders keep their size instead of being cut off with the rest.
/// </summary>
public class UISlicedFilledImage : UIImage
{
    public UISlicedFilledImage() => Type = UIImageType.Sliced;

    public UISlicedFillDirection FillDirection { get; set; }

    private protected override Rect DrawArea
    {
        get
        {
            var r = Rect.Rect;
            float amount = FillAmount;
            if (amount >= 1f) return r;
            if (amount <= 0f) return default;
            return FillDirection switch
            {
                UISlicedFillDirection.Left => new Rect(r.XMax - r.Width * amount, r.Y, r.Width * amount, r.Height),
                UISlicedFillDirection.Up => new Rect(r.X, r.Y, r.Width, r.Height * amount),
                UISlicedFillDirection.Down => new Rect(r.X, r.YMax - r.Height * amount, r.Width, r.Height * amount),
                _ => new Rect(r.X, r.Y, r.Width * amount, r.Height),
            };
        }
    }
}
