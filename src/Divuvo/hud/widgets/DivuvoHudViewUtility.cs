using Divuvo.Engine.UI.Text;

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
}
