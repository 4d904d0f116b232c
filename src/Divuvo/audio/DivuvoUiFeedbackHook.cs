using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Audio;

/// <summary>
/// A control's voice: what a screen reader says of it (label, hint, value, selected, expanded), and the tap or
/// refusal sound and haptic a press gives. The control's own code writes the spoken state through
/// <see cref="DivuvoUiAssistive.Update"/>; a panel that takes the reader's focus suppresses everything outside it.
/// </summary>
public sealed class DivuvoUiFeedbackHook : Behaviour, IPointerClickHandler
{
    private Selectable? _control;

    public string Label { get; private set; } = string.Empty;

    public string Hint { get; private set; } = string.Empty;

    public string Value { get; private set; } = string.Empty;

    public bool Selected { get; private set; }

    public bool Expanded { get; private set; }

    public DivuvoUiAccessibilityRole Role { get; private set; }

    public bool SoundFeedback { get; private set; } = true;

    public bool HapticFeedback { get; private set; } = true;

    /// <summary>The reader skips the control while another panel holds its focus.</summary>
    public bool AccessibilitySuppressed { get; private set; }

    /// <summary>Whether the reader may press the control now (its interactable state at the last refresh).</summary>
    public bool AccessibilityEnabled { get; private set; } = true;

    /// <summary>Times the spoken state changed; a refresh that changes nothing leaves it.</summary>
    public int StateChanges { get; private set; }

    internal void Configure(Selectable? control, string label, string hint, bool sound, bool haptic, DivuvoUiAccessibilityRole role)
    {
        _control = control;
        Label = label ?? string.Empty;
        Hint = hint ?? string.Empty;
        SoundFeedback = sound;
        HapticFeedback = haptic;
        Role = role;
    }

    internal void SetState(string label, string value, bool selected, bool expanded)
    {
        label ??= string.Empty;
        value ??= string.Empty;
        if (string.Equals(label, Label, StringComparison.Ordinal) && string.Equals(value, Value, StringComparison.Ordinal)
            && selected == Selected && expanded == Expanded)
        {
            return;
        }

        Label = label;
        Value = value;
        Selected = selected;
        Expanded = expanded;
        StateChanges++;
    }

    public void SetAccessibilitySuppressed(bool suppressed) => AccessibilitySuppressed = suppressed;

    /// <summary>Follows the control's interactable state, for the reader's "dimmed".</summary>
    public void RefreshAccessibilityState()
    {
        bool enabled = _control is null || _control.IsInteractable();
        if (enabled != AccessibilityEnabled)
        {
            AccessibilityEnabled = enabled;
            StateChanges++;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!SoundFeedback || eventData.Button != PointerButton.Left)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(_control is null || _control.IsInteractable() ? DivuvoUiCue.Tap : DivuvoUiCue.Unavailable);
    }
}
