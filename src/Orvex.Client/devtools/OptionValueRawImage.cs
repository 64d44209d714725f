/*
 * Holds a texture and its UV rectangle, covering the full texture by default.
 */
using Platform;
using Platform.Rendering;

namespace Orvex.Debugger;

public class OptionValueRawImage : OptionValueBase
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
}
