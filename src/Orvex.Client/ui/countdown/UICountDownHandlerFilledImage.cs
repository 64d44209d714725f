/*
 * Turns each countdown update into an image fill amount, looking the image up again until one is
 * found.
 */
using Platform.UI;

/// <summary>Fills the image on its object as the time runs.</summary>
public class UICountDownHandlerFilledImage : UICountDownHandler
{
    public bool m_From0To1 = true;
    private UIImage? m_Image;

    private UIImage? Image => m_Image ??= SceneObject.GetComponent<UIImage>();

    public override void OnProgressChanged(float remainTime, float totalTime)
    {
        // With 3 of 12 seconds left this writes 0.75, or 0.25 when m_From0To1 is false.
        if (Image is { } image) image.FillAmount = Progress(remainTime, totalTime, m_From0To1);
    }

    public override void OnCompleted()
    {
        if (Image is { } image) image.FillAmount = m_From0To1 ? 1f : 0f;
    }
}
