/// <summary>Moves the mask slider on its object as the time runs; an unchanged value is not written again.</summary>
public class UICountDownHandlerMaskSlider : UICountDownHandler
{
    public bool m_From0To1 = true;
    private UIMaskSlider? m_Slider;

    private UIMaskSlider? Slider => m_Slider ??= SceneObject.GetComponent<UIMaskSlider>();

    public override void OnProgressChanged(float remainTime, float totalTime) => Set(Progress(remainTime, totalTime, m_From0To1));

    public override void OnCompleted() => Set(m_From0To1 ? 1f : 0f);

    private void Set(float value)
    {
        if (Slider is { } slider && slider.Value != value) slider.Value = value;
    }
}
