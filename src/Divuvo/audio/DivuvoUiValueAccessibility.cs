using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Audio;

/// <summary>The screen reader's node of a value control (a slider or a text field): its label and hint, and the
/// value it reads out, taken from the control at each refresh.</summary>
public sealed class DivuvoUiValueAccessibility : Behaviour
{
    private Selectable? _control;

    public string Label { get; private set; } = string.Empty;

    public string Hint { get; private set; } = string.Empty;

    public string Value { get; private set; } = string.Empty;

    public bool AccessibilitySuppressed { get; private set; }

    public void Initialize(Selectable control, string label, string hint)
    {
        _control = control;
        Label = label ?? string.Empty;
        Hint = hint ?? string.Empty;
    }

    public void SetAccessibilitySuppressed(bool suppressed) => AccessibilitySuppressed = suppressed;

    /// <summary>Reads the control's value; the text changes only when the value did.</summary>
    public void RefreshAccessibilityState()
    {
        if (_control is Slider slider)
        {
            // PERF: the reader's text is formatted only when the slider moved, so an idle refresh allocates nothing.
            if (slider.Value != _sliderValue || Value.Length == 0)
            {
                _sliderValue = slider.Value;
                Value = DivuvoUiAssistive.FormatSliderValue(slider.Value);
            }
        }
        else if (_control is InputField field)
        {
            Value = field.Text;
        }
    }

    private float _sliderValue = float.NaN;
}
