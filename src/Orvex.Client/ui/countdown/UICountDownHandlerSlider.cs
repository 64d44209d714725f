/*
 * Passes the share of time gone or left to a slider that is looked up on first use.
 */
using Platform.UI;

/// <summary>Moves the slider on its object as the time runs.</summary>
public class UICountDownHandlerSlider : UICountDownHandler
{
    public bool m_From0To1 = true;
    private UISlider? m_Slider;

    private UISlider? Slider => m_Slider ??= SceneObject.GetComponent<UISlider>();

    public override void OnProgressChanged(float remainTime, float totalTime)
    {
        if (Slider is { } slider) slider.Value = Progress(remainTime, totalTime, m_From0To1);
    }

    public override void OnCompleted()
    {
        // The last progress update can stop short of the end, so completion writes the end value
        // itself.
        if (Slider is { } slider) slider.Value = m_From0To1 ? 1f : 0f;
    }
}
