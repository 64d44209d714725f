using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;

/// <summary>The toast box: a text with a "show" and a "hide" clip, sized to the text.</summary>
public class PromptToastElement : PromptToastElementBase
{
    public UILabel? text;
    public ClipPlayer? anima;

    public override IEnumerator Show(float life, string label)
    {
        if (PlatformObject.Exists(text))
        {
            text!.Text = label;
            if (Transform is UIRect rect) rect.SizeDelta = new Vector2(text.PreferredWidth + 50f, 60f);
        }
        return PromptClips.ShowAndHide(anima, life);
    }
}
