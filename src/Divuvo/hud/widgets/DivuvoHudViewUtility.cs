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

    /// <summary>Checks a row of buttons that belong together: each is there and none stands in two places.</summary>
    public static void ValidateButtonFamily(string family, IReadOnlyList<Button?> buttons)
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
