using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View;

/// <summary>Where the board camera looks: the ship's box, the fit that shows it whole, the bounds pan and zoom keep
/// to and the easing towards a target that does not depend on the frame rate.</summary>
public static class ShipyardBoardCamera
{
    public const float MinFit = 6, MaxFit = 54;
    public const float EaseSeconds = 0.12f;
    public const float MaxFrameSeconds = 0.05f;
    public const float Margin = 6;

    /// <summary>The box of filled cells; a default box in the middle of the slipway when nothing is filled.</summary>
    public static (int C0, int C1, int R0, int R1) ShipBox(ShipyardGrid grid) =>
        grid.Bounds(out int c0, out int r0, out int c1, out int r1) ? (c0, c1, r0, r1) : (20, 63, 23, 39);

    /// <summary>The scale and centre that fit the ship into the view; parts stages leave room above the deck and
    /// behind the stern for what is added there.</summary>
    public static (float Scale, float X, float Y) FitScale(ShipyardWork work, ShipyardViewRect view)
    {
        (int c0, int c1, int r0, int r1) = ShipBox(work.G);
        if (work.Stage == ShipyardStage.Blocks)
        {
            if (work.KitLive)
            {
                c1 = Math.Min(work.G.Width - 1, c1 + 7);
                r0 = Math.Max(0, Math.Min(r0, ShipyardKitCatalog.Deck(work.G.Kit!, work.G.Height) - 11));
            }
            else if (work.DesignLive)
            {
                c1 = Math.Min(work.G.Width - 1, c1 + 7);
                r0 = Math.Max(0, r0 - 4);
            }
        }

        float scale = Math.Min(view.W / (c1 - c0 + 5), view.H / (r1 + 1 - r0 + 3.5f));
        scale = float.IsFinite(scale) ? Math.Clamp(scale, MinFit, MaxFit) : MinFit;
        return (scale, (c0 + c1 + 1) * 0.5f, (r1 + 1 + r0) * 0.5f + 0.6f);
    }

    /// <summary>Keeps a panned or pinched camera within [0.55 × fit, max(7 × fit, 168)] and its centre within six
    /// cells around the grid.</summary>
    public static ShipyardCam Clamp(ShipyardCam cam, float fit, int width, int height) => cam with
    {
        S = Math.Clamp(cam.S, fit * 0.55f, Math.Max(fit * 7, 168)),
        X = Math.Clamp(cam.X, -Margin, width + Margin),
        Y = Math.Clamp(cam.Y, -Margin, height + Margin),
    };

    /// <summary>One frame of easing towards the target: after 0.12 s of frames the camera has gone 1 − 1/e of the
    /// way, whatever the frame rate; a long frame counts as 0.05 s.</summary>
    public static ShipyardCam Step(ShipyardCam cam, float tx, float ty, float ts, float dt)
    {
        float k = 1 - MathF.Exp(-Math.Clamp(dt, 0, MaxFrameSeconds) / EaseSeconds);
        return cam with { S = cam.S + k * (ts - cam.S), X = cam.X + k * (tx - cam.X), Y = cam.Y + k * (ty - cam.Y) };
    }

    /// <summary>Zooms by a factor about a canvas point, which stays over the same grid point.</summary>
    public static ShipyardCam ZoomAbout(ShipyardCam cam, float factor, float x, float y)
    {
        float col = cam.Col(x), row = cam.Row(y);
        var zoomed = cam with { S = cam.S * factor };
        return zoomed with { X = col - (x - zoomed.Cx) / zoomed.S, Y = row - (zoomed.Cy - y) / zoomed.S };
    }

    /// <summary>The cell index under a canvas point, -1 off the grid; the column and row either way.</summary>
    public static int CellIndex(ShipyardCam cam, ShipyardGrid grid, float x, float y, out int c, out int r)
    {
        c = (int)MathF.Floor(cam.Col(x));
        r = (int)MathF.Floor(cam.Row(y));
        return grid.InGrid(c, r) ? grid.At(c, r) : -1;
    }
}
