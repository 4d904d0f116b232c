using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Hud.Widgets;

/// <summary>Gives texts an outline of a colour and width. Our text draws its outline from its own vertices with the
/// one text material every label shares, so outlined labels never carry a material of their own and batch with the
/// rest. Widths are kept to a ten-thousandth, so texts given 0.2 and 0.20004 look exactly alike. Every outlined text
/// is remembered with its latest colour and width (labels that were destroyed are forgotten as new ones come).</summary>
public static class DivuvoTextOutline
{
    /// <summary>One outlined text with its latest outline.</summary>
    public readonly record struct Outlined(TextLabel Text, Color32 Colour, float Width);

    private static readonly List<Outlined> s_labels = [];

    /// <summary>The texts outlined so far.</summary>
    public static IReadOnlyList<Outlined> Labels => s_labels;

    /// <summary>Forgets every text; runs once when the game starts.</summary>
    public static void Hook() => s_labels.Clear();

    /// <summary>Outlines <paramref name="text"/> in <paramref name="colour"/> (8-bit RGBA) at <paramref name="width"/>
    /// (0..1 of the text's reach); nothing for a missing text.</summary>
    public static void Apply(TextLabel? text, Color32 colour, float width)
    {
        if (text is null)
        {
            return;
        }

        float kept = KeptWidth(width);
        Remember(text, colour, kept);
        UiColor outline = UiColor.FromBytes(colour.R, colour.G, colour.B, colour.A);
        if (text.OutlineColor != outline)
        {
            text.OutlineColor = outline;
        }

        if (text.OutlineWidth != kept)
        {
            text.OutlineWidth = kept;
        }
    }

    /// <summary>Updates the text's entry or adds one.</summary>
    public static void Remember(TextLabel text, Color32 colour, float width)
    {
        for (int i = s_labels.Count - 1; i >= 0; i--)
        {
            TextLabel known = s_labels[i].Text;
            if (ReferenceEquals(known, text))
            {
                s_labels[i] = new Outlined(text, colour, width);
                return;
            }

            if (known.IsDestroyed)
            {
                s_labels.RemoveAt(i);
            }
        }

        s_labels.Add(new Outlined(text, colour, width));
    }

    /// <summary>The width as it is drawn: clamped to 0..1 and kept to a ten-thousandth.</summary>
    public static float KeptWidth(float width) => MathF.Round(Math.Clamp(width, 0f, 1f) * 10000f, MidpointRounding.ToEven) / 10000f;
}
