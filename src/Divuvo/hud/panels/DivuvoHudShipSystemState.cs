using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Panels;

/// <summary>One ship system as its slot shows it. <see cref="SourceIndex"/> is the system's index in the host's
/// control list and goes back with every value (−1: an empty slot). A switch or push button sends
/// <see cref="PressedValue"/> to turn on and <see cref="ReleasedValue"/> to turn off; a dial sends values from
/// <see cref="MinimumValue"/> to <see cref="MaximumValue"/> on a grid of <see cref="Step"/>.</summary>
public readonly record struct DivuvoHudShipSystemState(
    int SourceIndex,
    UiSprite? Icon,
    string Label,
    string ValueLabel,
    DivuvoHudShipSystemControlKind ControlKind,
    bool Visible,
    bool Interactable,
    bool IsActive,
    float Value,
    float MinimumValue,
    float MaximumValue,
    float Step,
    float PressedValue,
    float ReleasedValue)
{
    /// <summary>What a slot with no system shows: nothing.</summary>
    public static DivuvoHudShipSystemState Empty => new(-1, null, string.Empty, string.Empty, DivuvoHudShipSystemControlKind.ReadOnly,
        false, false, false, 0f, 0f, 0f, 0f, 0f, 0f);
}
