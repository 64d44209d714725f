/*
 * Holds the sprite that OptionImage hands to its image, null included.
 */
using Platform.Rendering;

namespace Orvex.Debugger;

public class OptionValueImage : OptionValueBase
{
    public Sprite? sprite;
}
