using System.Collections;
using Platform;
using Platform.Animation;
using Platform.UI;

/// <summary>A prompt label: a text with a "show" and a "hide" clip.</summary>
public class PromptLabelElement : PromptLabelElementBase
{
    public UILabel? text;
    public ClipPlayer? anima;

    public override IEnumerator Show(float life, string label)
    {
        if (PlatformObject.Exists(text)) text!.Text = label;
        return PromptClips.ShowAndHide(anima, life);
    }
}
