namespace Divuvo.Engine.UI.Widgets;

/// <summary>The tints of a selectable's states, times a multiplier, faded over a duration (seconds).</summary>
public readonly record struct ColorBlock(
    UiColor NormalColor,
    UiColor HighlightedColor,
    UiColor PressedColor,
    UiColor SelectedColor,
    UiColor DisabledColor,
    float ColorMultiplier,
    float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        UiColor.White,
        new UiColor(0.96f, 0.96f, 0.96f, 1),
        new UiColor(0.78f, 0.78f, 0.78f, 1),
        new UiColor(0.96f, 0.96f, 0.96f, 1),
        new UiColor(0.78f, 0.78f, 0.78f, 0.5f),
        1,
        0.1f);
}
