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
