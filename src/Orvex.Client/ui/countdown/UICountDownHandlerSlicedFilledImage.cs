using Platform.UI;

/// <summary>Fills the nine-sliced image on its object in its fill direction as the time runs.</summary>
public class UICountDownHandlerSlicedFilledImage : UICountDownHandler
{
    public bool m_From0To1 = true;
    private UISlicedFilledImage? m_Image;

    private UISlicedFilledImage? Image => m_Image ??= SceneObject.GetComponent<UISlicedFilledImage>();

    public override void OnProgressChanged(float remainTime, float totalTime)
    {
        if (Image is { } image) image.FillAmount = Progress(remainTime, totalTime, m_From0To1);
    }

    public override void OnCompleted()
    {
        if (Image is { } image) image.FillAmount = m_From0To1 ? 1f : 0f;
    }
}
