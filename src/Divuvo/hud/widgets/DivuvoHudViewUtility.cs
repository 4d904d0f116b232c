using System.Globalization;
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

    /// <summary>Gives a button its tone: normal is the tone, highlighted and selected a tenth of the way to white
    /// (alpha included), pressed its colour darkened to 84 % with a sixth more opacity; the disabled colour, the
    /// multiplier and the fade stay. The target graphic (a HUD key's own colours too) takes the tone itself.</summary>
    public static void ApplyTone(Button button, Divuvo.Engine.UI.UiColor tone)
    {
        var light = new Divuvo.Engine.UI.UiColor(tone.R + ((1f - tone.R) * 0.1f), tone.G + ((1f - tone.G) * 0.1f),
            tone.B + ((1f - tone.B) * 0.1f), tone.A + ((1f - tone.A) * 0.1f));
        var pressed = new Divuvo.Engine.UI.UiColor(tone.R * 0.84f, tone.G * 0.84f, tone.B * 0.84f, tone.A + ((1f - tone.A) * 0.16f));
        ColorBlock current = button.Colors;
        var colours = current with { NormalColor = tone, HighlightedColor = light, SelectedColor = light, PressedColor = pressed };
        if (colours != current)
        {
            button.Colors = colours;
        }

        PaintTarget(button, tone);
    }

    /// <summary>Paints a button's target graphic (a HUD key's own colours too) with <paramref name="colour"/>.</summary>
    public static void PaintTarget(Button button, Divuvo.Engine.UI.UiColor colour)
    {
        if (button.GameObject.GetComponent<DivuvoHudButtonView>() is { } key)
        {
            if (key.NormalColour != colour || key.SelectedColour != colour)
            {
                key.SetColours(colour, colour);
            }
        }
        else if (button.TargetGraphic is { } target && target.Color != colour)
        {
            target.Color = colour;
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
