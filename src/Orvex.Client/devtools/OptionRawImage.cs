/*
 * Shows a raw image option, copying both the texture and the UV rectangle that selects its visible
 * part.
 */
using Platform.UI;

namespace Orvex.Debugger;

public class OptionRawImage : OptionItemBase
{
    public UITextureImage? rawImage;

    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueRawImage)value;
        if (rawImage is null) return;
        rawImage.Texture = v.texture;
        rawImage.UvRect = v.uvRect;
    }
}
