using System.Globalization;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>Small operations the HUD's views share.</summary>
public static class DivuvoHudViewUtility
{
    /// <summary>Writes <paramref name="value"/> (null counts as empty) only when it differs from the label's text.</summary>
    public static void SetText(TextLabel label, string? value)
    {
        value ??= string.Empty;
        if (!label.TextSpan.SequenceEqual(value))
        {
            label.Text = value;
        }
    }

    /// <summary>Tones a key: its normal colour is <paramref name="tone"/>, highlighted and selected a tenth of the way to
    /// white, pressed its colour at 84 % with the alpha a sixth of the way to opaque; the disabled colour, the
    /// multiplier and the fade stay the key's own. The key's picture takes the tone itself.</summary>
    public static void ApplyTone(Button button, UiColor tone)
    {
        UiColor lighter = new(tone.R + ((1f - tone.R) * 0.1f), tone.G + ((1f - tone.G) * 0.1f), tone.B + ((1f - tone.B) * 0.1f),
            tone.A + ((1f - tone.A) * 0.1f));
        UiColor pressed = new(tone.R * 0.84f, tone.G * 0.84f, tone.B * 0.84f, tone.A + ((1f - tone.A) * 0.16f));
        ColorBlock current = button.Colors;
        button.Colors = current with { NormalColor = tone, HighlightedColor = lighter, SelectedColor = lighter, PressedColor = pressed };
        if (button.TargetGraphic is { } graphic && graphic.Color != tone)
        {
            graphic.Color = tone;
        }
    }

    /// <summary>Takes <paramref name="listeners"/>[i] off the click of <paramref name="buttons"/>[i], for every index both
    /// rows have; a missing button or listener is passed over.</summary>
    public static void RemoveIndexedListeners(IReadOnlyList<Button?>? buttons, IReadOnlyList<Action?>? listeners)
    {
        if (buttons is null || listeners is null)
        {
            return;
        }

        int count = Math.Min(buttons.Count, listeners.Count);
        for (int i = 0; i < count; i++)
        {
            if (buttons[i] is { } button && listeners[i] is { } listener)
            {
                button.OnClick.RemoveListener(listener);
            }
        }
    }

    /// <summary>Checks a row of buttons that belong together: each is there and none stands in two places.</summary>
    public static void ValidateButtons(IReadOnlyList<Button?> buttons, string family)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            Button? button = buttons[i];
            if (button is null)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Missing {0} button at index {1}", family, i));
            }

            for (int j = 0; j < i; j++)
            {
                if (ReferenceEquals(buttons[j], button))
                {
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "The {0} button at {1} is reused from {2}", family, i, j));
                }
            }
        }
    }
}
