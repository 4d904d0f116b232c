namespace Divuvo.Audio;

/// <summary>What a control is to a screen reader.</summary>
public enum DivuvoUiAccessibilityRole
{
    Button = 0,
    Toggle = 1,
    Adjustable = 2,
}
