/*
 * Shows an image option by copying its sprite once; later changes need another SetEntry.
 */
using Platform.UI;

namespace Orvex.Debugger;

public class OptionImage : OptionItemBase
{
    public UIImage? image;

    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueImage)value;
        if (image is not null) image.Sprite = v.sprite;
    }
}
