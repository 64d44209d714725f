namespace Orvex.Debugger;

/// <summary>A slider option: <see cref="value"/> is the slider's position, <see cref="Value"/> the number it stands for.</summary>
public class OptionValueSlider : OptionValueBase
{
    public string format = "";
    public float min;
    public float max;
    public float value;
    public Action<float>? action;

    public float Value => min + (max - min) * value;
}
