using System.Globalization;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// A slider option: the slider's position (in the slider's own range) goes into the value and to its
/// action; the label shows the number the position stands for, min + (max - min) · position, in the
/// value's format ("{0:0.##}" when it has none).
/// </summary>
public class OptionSlider : OptionItemBase
{
    public const string DefaultFormat = "{0:0.##}";

    public UILabel? label;
    public UISlider? slider;
    public string format = DefaultFormat;
    public OptionValueSlider? optionValue;

    private bool m_Bound;

    protected override void OnCreate() => Bind();

    // SetEntry may come first: a widget made while its page is still being activated wakes afterwards.
    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        slider?.OnValueChanged.AddListener(OnSlide);
    }

    private void OnSlide(float position)
    {
        if (optionValue is null) return;
        optionValue.value = position;
        OnValueChanged();
        optionValue.action?.Invoke(position);
    }

    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueSlider)value;
        Bind();
        optionValue = v;
        format = string.IsNullOrEmpty(optionValue.format) ? DefaultFormat : optionValue.format;
        if (slider is not null) slider.Value = optionValue.value;
        OnValueChanged();
    }

    public void OnValueChanged()
    {
        if (label is null || optionValue is null) return;
        try
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, format, optionValue.Value);
        }
        catch (FormatException)
        {
            logger.warn($"OptionSlider: \"{format}\" is not a number format; showing the value with {DefaultFormat}");
            label.Text = string.Format(CultureInfo.InvariantCulture, DefaultFormat, optionValue.Value);
        }
    }
}
