namespace Divuvo.Shipyard.View;

/// <summary>
/// Where the help panel and the tutorial card go on a W × H canvas (canvas units, lower left origin). The help panel
/// is at most 1680 wide and 96 narrower than the canvas; its three setting pills wrap onto more rows when they do not
/// fit, each extra row making the panel 123 taller; it never grows past the canvas less 48. The tutorial card is at
/// most 1500 wide and 450 narrower than the canvas (room for the page arrows), its picture 2.4 times wider than high
/// and at most 453 high, its body at most 160 high; it never grows past the canvas less 36. Both are centred.
/// </summary>
public static class ShipyardCardsLayout
{
    public const float PillH = 105, PillRow = 123, Inset = 54;

    /// <summary>The help panel: its width, height, corner and the rows of its three setting pills, each pill's x and
    /// row (0 = top).</summary>
    public static (float X, float Y, float W, float H, int Rows) Help(float w, float h, float title, float gestures, float hints,
        ReadOnlySpan<float> pills, Span<(float X, int Row)> placed)
    {
        float p = PanelWidth(w);
        int rows = PillRows(p, pills, placed);
        float ph = title + 54 + 24 + gestures + 18 + hints + 30 + (rows * PillH + (rows - 1) * 18) + 36 + 40 + 18 + PillH + 30 + PillH + 54;
        ph = Math.Min(ph, h - 48);
        return ((w - p) / 2, (h - ph) / 2, p, ph, rows);
    }

    public static float PanelWidth(float w) => Math.Min(w - 96, 1680);

    /// <summary>Lays pills left to right from 54, wrapping one that would pass the panel's right inset (never the
    /// first of a row); the number of rows.</summary>
    public static int PillRows(float panelW, ReadOnlySpan<float> pills, Span<(float X, int Row)> placed)
    {
        float x = Inset;
        int row = 0;
        for (int i = 0; i < pills.Length; i++)
        {
            if (x > Inset && x + pills[i] > panelW - Inset)
            {
                row++;
                x = Inset;
            }

            placed[i] = (x, row);
            x += pills[i] + 24;
        }

        return pills.Length == 0 ? 0 : row + 1;
    }

    /// <summary>The sample pills below the samples title, from 54 with gaps of 18: a pill that would pass the right
    /// inset goes on a new row (the panel does not grow for it).</summary>
    public static void SampleRows(float panelW, ReadOnlySpan<float> pills, Span<(float X, int Row)> placed)
    {
        float x = Inset;
        int row = 0;
        for (int i = 0; i < pills.Length; i++)
        {
            if (x + pills[i] > panelW - Inset && x > Inset)
            {
                row++;
                x = Inset;
            }

            placed[i] = (x, row);
            x += pills[i] + 18;
        }
    }

    /// <summary>The tutorial card: corner, size, the picture's height and the body's height.</summary>
    public static (float X, float Y, float W, float H, float Art, float Body) Tutorial(float w, float h, float bodyText)
    {
        float c = Math.Min(w - 450, 1500);
        float iw = c - 96;
        float a = Math.Min(iw / 2.4f, 453);
        float b = Math.Min(bodyText, 160);
        float ch = Math.Min(a + 42 + 24 + 36 + 18 + 60 + 18 + b + 30 + 72 + 36, h - 36);
        return ((w - c) / 2, (h - ch) / 2, c, ch, a, b);
    }
}
