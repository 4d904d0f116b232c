namespace Divuvo.Shipyard.View;

/// <summary>
/// Where the rent card goes on a W × H canvas (lower left origin): 1140 wide or as wide as its key needs, never
/// closer than 60 to the canvas's sides; a 240 column for the picture and 150 on the right for the margin and the
/// cross, so the text column is the width less 390. The card is centred, then moved clear of the Go key: to its
/// left (24 apart, at least 36 from the canvas's left edge) or else above it (24 apart, 18 spare at the top); when
/// neither fits it stays over the key (and the key is not lifted above the veil). The Rent key sits at the lower right, or across the whole inner width when
/// the card is too narrow for it.
/// </summary>
public readonly record struct ShipyardRentCardLayout(float X, float Y, float W, float H, float TextW, float LineH, float ButtonX, float ButtonW,
    bool GoClear = true)
{
    public static ShipyardRentCardLayout Of(float canvasW, float canvasH, float buttonW, float lineH, (float X, float Y, float W, float H) go)
    {
        float w = ShipyardRentCard.RentCardWidth(canvasW, buttonW);
        float tw = w - 390;
        float h = lineH + 360;
        float x = (canvasW - w) / 2, y = (canvasH - h) / 2;
        bool clear = true;
        if (go.W > 0 && go.H > 0)
        {
            float gx0 = go.X, gx1 = go.X + go.W, gy0 = go.Y, gy1 = go.Y + go.H;
            bool overlap = !(gx1 <= x || gx0 >= x + w || gy1 <= y || gy0 >= y + h);
            if (overlap)
            {
                float left = gx0 - 24 - w;
                float above = gy1 + 24;
                if (left >= 36)
                {
                    x = Math.Min(x, left);
                }
                else if (above + h <= canvasH - 18)
                {
                    y = Math.Max(y, above);
                }
                else
                {
                    clear = false;
                }
            }
        }

        bool fits = buttonW <= w - 108;
        return new ShipyardRentCardLayout(x, y, w, h, tw, lineH, fits ? w - 54 - buttonW : 54, fits ? buttonW : w - 108, clear);
    }
}
